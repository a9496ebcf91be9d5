/*
 * Assembles the country runner's scene in code: Build creates the round controller and the row
 * builder and hands them their templates, then World adds the camera rig, removal volume, light
 * and land, and Screens adds the HUD and the panels. The parts are joined by assigning references
 * to public fields, so the order of the calls matters wherever one part reads what another has
 * set. The panel helpers fill in the Game2Hud and Game2_ScoreManager that Screens creates, and the
 * hud's methods serve as click handlers for most of the buttons. FollowAlongZ then keeps the
 * removal volume and the land moving with the camera rig during play.
 */
using System.Numerics;
using AulaArcade.Audio;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Games.Dash;
using AulaArcade.Questions;
using AulaArcade.Scenes;
using static AulaArcade.Scenes.GamePanels;
using Style = AulaArcade.Scenes.PanelArt.Style;
using Country = AulaArcade.Games.CountryRunner.Game2_GameController.Country;

namespace AulaArcade.Games.CountryRunner;

/// <summary>
/// Scene "game-2", the country runner: the street builder with every template, the row builder, the swipe
/// detector, the camera on its rig, light, sky and ground, the question round with its panels and summary, the sound
/// service, and the screens: HUD, countdown, how-to-play, pause, end fade and level-completed panels.
/// </summary>
public static class Game2Builder
{
    /// <summary>
    /// The round length when the scene is opened through the one-parameter Build, which is the form
    /// the game catalogue registers.
    /// </summary>
    public const int NumberOfQuestions = 5;
    /// <summary>
    /// Goes to the row builder and to both runners, so one change here reaches all three; changing
    /// it for only one side would let the obstacles and the runner disagree about where the lanes
    /// are.
    /// </summary>
    public const float XValue = 3.45f;

    public static readonly Color Sky = Color.FromBytes(0x9E, 0xD8, 0xFF);
    /// <summary>
    /// Where the rig starts. Its z also fixes the removal volume's starting place, so moving the
    /// camera back moves the volume with it.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0, 4.6f, -7.5f);
    public const float CameraPitch = 15f;
    /// <summary>The removal volume follows the camera this far behind it, from just above the road up.</summary>
    public const float RemovalBehindCamera = -12f;
    public const float RemovalBottom = -0.9f;
    public const float RemovalHeight = 10f;

    /// <summary>
    /// Has exactly the shape of the Action&lt;GameHost&gt; that the scene table stores, which an
    /// optional parameter on the longer overload would not give.
    /// </summary>
    public static void Build(GameHost host) => Build(host, NumberOfQuestions);

    /// <summary>
    /// Builds everything in one pass, with the templates made first and the objects that refer to
    /// each other joined afterwards. The caller chooses the round length; the value is passed on
    /// unchecked to the round controller.
    /// </summary>
    public static void Build(GameHost host, int numberOfQuestions)
    {
        // The round controller comes first: it writes "gameSelected" before the sound service reads it.
        var round = host.CreateObject("Game2_GameController").AddComponent<Game2_GameController>();
        // This and the assignments below happen after AddComponent has returned, so code that runs
        // while the component is being added does not see them yet.
        round.numQuestions = numberOfQuestions;
        round.AirportPlataform = StreetModels.AirportPlataform();
        round.QuestionCollider = null;
        round.QuestionPlataform = StreetModels.QuestionPlataform();
        round.BaseBuildingMorvesta = StreetModels.BaseBuildingMorvesta();
        round.BaseBuilding = StreetModels.BaseBuilding();
        round.TallBuildings = StreetModels.TallBuildings();
        round.Awnings = StreetModels.Awnings();
        round.BaseBushes = StreetModels.BaseBushes();
        round.MorvestaBushes = StreetModels.MorvestaBushes();
        round.PosterMorvesta = StreetModels.PosterMorvesta();
        // Each of the six countries gets a poster here and a statue below from the same Country
        // value. The field names do not follow the enum throughout: PosterParis and StatueParis
        // take France, PosterCol and StatueCol take Colombia.
        round.PosterUK = CountryModels.Poster(Country.UK);
        round.PosterUSA = CountryModels.Poster(Country.USA);
        round.PosterParis = CountryModels.Poster(Country.France);
        round.PosterBrazil = CountryModels.Poster(Country.Brazil);
        round.PosterCol = CountryModels.Poster(Country.Colombia);
        round.PosterGermany = CountryModels.Poster(Country.Germany);
        round.StatueUK = CountryModels.Statue(Country.UK);
        round.StatueUSA = CountryModels.Statue(Country.USA);
        round.StatueParis = CountryModels.Statue(Country.France);
        round.StatueBrazil = CountryModels.Statue(Country.Brazil);
        round.StatueCol = CountryModels.Statue(Country.Colombia);
        round.StatueGermany = CountryModels.Statue(Country.Germany);
        round.CreatePlataformCollider = StreetModels.CreatePlataformCollider();
        round.AirportCollider = StreetModels.AirportCollider();
        // Both characters are prepared whichever one the student chose; the round controller
        // receives the two and no choice is made here.
        round.PlayerGirl = Runner("PlayerGirl", CharacterLook.Girl, boy: false);
        round.PlayerBoy = Runner("PlayerBoy", CharacterLook.Boy, boy: true);

        var rows = host.CreateObject("Game2_ObstacleManager").AddComponent<Game2_ObstacleManager>();
        rows.SlideObstacle = RunnerObstacles.SlideObstacle();
        rows.JumpObstacle = RunnerObstacles.JumpObstacle();
        rows.JumpSlideObstacle = RunnerObstacles.JumpSlideObstacle();
        rows.Bus = RunnerObstacles.Bus();
        rows.Tram = RunnerObstacles.Tram();
        rows.JumpCoins = RunnerObstacles.JumpCoins();
        rows.SlideCoins = RunnerObstacles.SlideCoins();
        rows.XValue = XValue;

        host.CreateObject("QuestionController").AddComponent<QuestionController>();
        host.CreateObject("SwipeManager").AddComponent<SwipeManager>();
        AudioContent.CreateAudioController(host);

        World(host, round);
        // Has to run before the next line, which looks up the Game2Hud made here and takes its
        // SummaryButton. In the other order the lookup would find no hud and the question panels
        // would be given null.
        Screens(host);
        GamePanels.QuestionsAndSummary(host, host.FindObjectOfType<Game2Hud>()?.SummaryButton);
    }

    /// <summary>
    /// Prepares one character template and gives it the shared lane distance. The template must
    /// carry a Game2_PlayerController on its own object: the result of GetComponent is used without
    /// a check, so a missing one stops the build with a null reference.
    /// </summary>
    private static GameObject Runner(string name, CharacterLook look, bool boy)
    {
        var runner = RunnerCharacter.Player(name, look, boy);
        runner.GetComponent<Game2_PlayerController>()!.XValue = XValue;
        return runner;
    }

    // ---------------------------------------------------------------- camera, light, sky, ground

    private static void World(GameHost host, Game2_GameController round)
    {
        // The follow moves the rig; the camera below it shakes on its own.
        var rig = host.CreateObject("Camera rig");
        // Position and pitch belong to the rig, and the lens below it is given no offset of its
        // own. Moving the lens instead would mix the camera's framing with whatever the shake does
        // to it.
        rig.Transform.Position = CameraPosition;
        rig.Transform.Rotation = Rotation3.Euler(CameraPitch, 0, 0);
        var lens = host.CreateObject("Main Camera", rig.Transform);
        lens.Tag = "MainCamera";
        var camera = lens.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.BackgroundColor = Sky;
        camera.CullDistance = 150f;
        camera.NearClip = 0.3f;
        lens.AddComponent<CameraShake>();
        var fader = lens.AddComponent<OcclusionFader>();
        fader.Radius = 0.6f;
        rig.AddComponent<Game2_CameraFollow>();

        // Behind the camera, a removal volume takes away the obstacles and coin pickups passed, so the work per frame
        // does not grow with the street. Its underside stays above the road, which the runner still stands on.
        var removal = host.CreateObject("Removal volume");
        // The centre lies half the height above the bottom: -0.9 + 10 / 2 = 4.1, so the volume
        // spans y from -0.9 to 9.1. Its z starts at -7.5 - 12 = -19.5, the same place the follower
        // below works out while the rig is at its start.
        removal.Transform.Position = new Vector3(0, RemovalBottom + RemovalHeight / 2, CameraPosition.Z + RemovalBehindCamera);
        removal.Layer = CharacterModel.IgnoreRaycast;
        var volume = removal.AddComponent<BoxCollider>();
        // As a trigger the volume reports what overlaps it without pushing it, and the kinematic
        // body leaves its movement to the follower instead of to forces.
        volume.IsTrigger = true;
        volume.Size = new Vector3(30, RemovalHeight, 2);
        removal.AddComponent<Rigidbody>().IsKinematic = true;
        removal.AddComponent<Game2_DestroyObject>();
        var keep = removal.AddComponent<FollowAlongZ>();
        keep.Target = rig.Transform;
        // A negative distance puts the object behind its target: with the rig at z = 100 the
        // volume stands at z = 88.
        keep.Ahead = RemovalBehindCamera;
        // The round gets the transform and not a fixed z, so what it reads moves along with the
        // camera.
        round.PassedLine = removal.Transform;

        var sun = host.CreateObject("Directional Light");
        sun.Transform.Rotation = Rotation3.Euler(52, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.95f;
        light.AmbientColor = new Color(0.52f, 0.55f, 0.64f);

        // The land round the town, kept under the camera wherever the street has grown.
        var land = host.CreateObject("Land plane");
        land.Transform.Position = new Vector3(0, -1.35f, 60);
        land.Transform.LocalScale = new Vector3(600, 1, 600);
        var grass = land.AddComponent<MeshRenderer>();
        grass.Primitive = Primitive.Plane;
        grass.Color = Color.FromBytes(0x8C, 0xC8, 0x6A);
        // Ahead keeps its default of 60 here. With the rig still at its start, the first late
        // update therefore moves the land from z = 60 to -7.5 + 60 = 52.5; the height of -1.35 is
        // kept.
        land.AddComponent<FollowAlongZ>().Target = rig.Transform;

        // The street behind the start line, where the camera begins.
        if (round.BaseBuilding != null)
            foreach (var z in new[] { -30f, -60f })
                host.Instantiate(round.BaseBuilding, new Vector3(0, Game2_GameController.POSITION_IN_Y, z), Quaternion.Identity);
    }

    // ---------------------------------------------------------------- screens

    private static readonly Color Ink = Theme.Ink;
    /// <summary>
    /// Used for the coin in the score chip and for the label of gained points, so that the two read
    /// as the same thing.
    /// </summary>
    private static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x3A);

    /// <summary>
    /// Creates the HUD canvas with its three components first, because everything after that is
    /// handed to one of them: texts and effects to ui, buttons and panels to hud, the closing
    /// figures to score. Elements are added back to front, since later siblings are drawn over
    /// earlier ones.
    /// </summary>
    private static void Screens(GameHost host)
    {
        var canvasObject = host.CreateObject("HudCanvas");
        canvasObject.AddComponent<Canvas>().SortOrder = 10;
        UiBuilder.Stretch(canvasObject);
        var ui = canvasObject.AddComponent<Game2_MainUI_Manager>();
        var score = canvasObject.AddComponent<Game2_ScoreManager>();
        score.MainUI_Manager = ui;
        var hud = canvasObject.AddComponent<Game2Hud>();

        // A hit flashes the whole view red, under the chips and buttons.
        var flash = UiBuilder.Node(canvasObject.Transform, "HitFlash");
        UiBuilder.Stretch(flash);
        // The last byte is the alpha, so the flash starts fully transparent as well as switched
        // off; showing it takes both an active object and a raised alpha. It covers the whole
        // canvas, which is why it must not take part in pointer tests.
        ui.HitFlash = UiBuilder.AddImage(flash, null, Color.FromBytes(0xFF, 0x3B, 0x4E, 0));
        ui.HitFlash.RaycastTarget = false;
        flash.SetActive(false);

        // Score, top left: a chip with a coin.
        var scoreChip = UiBuilder.Node(canvasObject.Transform, "ScoreChip", new Vector2(40, -36), new Vector2(360, 110),
            anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
        UiBuilder.AddImage(scoreChip, PanelArt.Card(Style.Card), Color.White);
        var coin = UiBuilder.Node(scoreChip.Transform, "Coin", new Vector2(-118, 0), new Vector2(72, 72));
        UiBuilder.AddImage(coin, PanelArt.Dot, Gold);
        var coinMark = UiBuilder.Node(coin.Transform, "CoinMark", Vector2.Zero, new Vector2(40, 40));
        UiBuilder.AddImage(coinMark, PanelArt.Dot, Color.FromBytes(0xFF, 0xE6, 0x8A));
        var coinText = UiBuilder.Node(scoreChip.Transform, "CoinText", new Vector2(48, 0), new Vector2(230, 90));
        // The text box reaches from 48 - 115 = -67 to 163 and the coin ends at -118 + 36 = -82, so
        // 15 units stay free between them. Left alignment keeps the first digit in place as the
        // score grows.
        ui.CoinText = UiBuilder.AddLabel(coinText, "0", 64, Ink, bold: true, align: TextAlignment.MiddleLeft);

        // The point labels rise from (or sink to) the score chip.
        var inner = UiBuilder.Node(canvasObject.Transform, "InnerPanel", new Vector2(220, -300), new Vector2(320, 400),
            anchor: new Vector2(0, 1));
        ui.InnerPanel = inner.Transform;
        // The chain ends in GameObject so that the field holds the label's object and not the
        // tween just added. The gain label sits at 120 and the loss label at 200, in keeping with
        // one rising and the other sinking.
        ui.AddCoinEffect = PointLabel(host, inner, "AddCoinEffect", Gold, 120).AddComponent<Game2_AddCoinTween>().GameObject;
        ui.LoseCoinEffect = PointLabel(host, inner, "LoseCoinEffect", Theme.Red, 200).AddComponent<Game2_LoseCoinTween>().GameObject;

        // Multiplier, top centre.
        var multiplier = UiBuilder.Node(canvasObject.Transform, "Multiplier", new Vector2(0, -36), new Vector2(240, 110),
            anchor: new Vector2(0.5f, 1), pivot: new Vector2(0.5f, 1));
        UiBuilder.AddImage(multiplier, PanelArt.Card(Style.Card), Color.White);
        var multText = UiBuilder.Node(multiplier.Transform, "MultiplierText", Vector2.Zero, new Vector2(200, 90));
        ui.MultiplierText = UiBuilder.AddLabel(multText, "x1", 64, Theme.DeepPurple, bold: true);

        // Pause, top right.
        var pauseButton = RoundButton(host, canvasObject.Transform, "PauseButton", new Vector2(-300, -30), 104, new Vector2(1, 1), Theme.Blue);
        // Bars 13 wide centred on -13 and 13 leave a gap from -6.5 to 6.5, as wide as a bar.
        foreach (var x in new[] { -13f, 13f })
        {
            var bar = UiBuilder.Node(pauseButton.Transform, "Bar", new Vector2(x, 0), new Vector2(13, 42));
            var barImage = UiBuilder.AddImage(bar, null, Color.White);
            barImage.CornerRadius = 4;
            // The bars lie over the button's face; taken out of pointer tests, they leave a press
            // in the middle to the button.
            barImage.RaycastTarget = false;
        }
        pauseButton.OnClick.AddListener(hud.Pause);
        hud.PauseButton = pauseButton;

        // How the keys work, bottom centre.
        var keys = UiBuilder.Node(canvasObject.Transform, "KeysHint", new Vector2(0, 40), new Vector2(1100, 50), anchor: new Vector2(0.5f, 0));
        // The label is made empty because its wording comes from the LocalizedText handed to
        // Localized; the other localized labels of this scene are made the same way.
        MenuParts.Localized(UiBuilder.AddLabel(keys, "", 32, Color.White, bold: true), CountryRunnerTexts.Keys);
        hud.KeysHint = keys;

        // Countdown in the middle of the screen.
        var countObject = UiBuilder.Node(canvasObject.Transform, "CountDown", new Vector2(0, 80), new Vector2(600, 260));
        var countDown = countObject.AddComponent<Game2_CountDown>();
        countDown.CountDownText = UiBuilder.AddLabel(countObject, "1", 150, Color.White, bold: true);
        countDown.GoText = CountryRunnerTexts.Go;
        // Switched off once its fields are filled, so the countdown does not show as the scene
        // opens. The ui keeps the component, through which the object can be reached again.
        countObject.SetActive(false);
        ui.CountDown = countDown;

        PausePanel(host, hud);
        EndFade(host);
        LevelCompletePanel(host, score, hud);
        HowToPlayPanel(host, hud);
    }

    /// <summary>
    /// Makes a label in two levels: the outer node is the one returned and given a tween, and the
    /// text sits in a child. It is returned switched off, so the tween the caller adds does not
    /// play when the scene opens.
    /// </summary>
    private static GameObject PointLabel(GameHost host, GameObject inner, string name, Color colour, float y)
    {
        var go = UiBuilder.Node(inner.Transform, name, new Vector2(0, y), new Vector2(320, 100), anchor: new Vector2(0.5f, 0));
        var text = UiBuilder.Node(go.Transform, "Text", Vector2.Zero, new Vector2(320, 100));
        UiBuilder.AddLabel(text, "+0", 64, colour, bold: true);
        go.SetActive(false);
        return go;
    }

    private static Button RoundButton(GameHost host, Transform parent, string name, Vector2 position, float size, Vector2 corner, Color colour)
    {
        // The corner serves as both anchor and pivot, so the position is the distance between
        // matching corners. For the pause button, (1, 1) with (-300, -30) puts its right edge 300
        // units in from the right side and its top 30 below the top.
        var go = UiBuilder.Node(parent, name, position, new Vector2(size, size), anchor: corner, pivot: corner);
        // Added before the face so that the face covers it, leaving just the lowest 8 units
        // showing as a shadow.
        var shadow = UiBuilder.Node(go.Transform, "Shadow", new Vector2(0, -8), new Vector2(size, size));
        UiBuilder.AddImage(shadow, PanelArt.Dot, new Color(0, 0, 0, 0.22f)).RaycastTarget = false;
        var face = UiBuilder.Node(go.Transform, "Face", Vector2.Zero, new Vector2(size, size));
        var image = UiBuilder.AddImage(face, PanelArt.Dot, colour);
        // A nearly invisible image gives the button's own object a graphic of full size, since the
        // visible circles are children of it.
        UiBuilder.AddImage(go, null, new Color(1, 1, 1, 0.001f));
        var button = go.AddComponent<Button>();
        // State changes are shown on the coloured face; on the root's image they could hardly be
        // seen.
        button.TargetGraphic = image;
        return button;
    }

    private static void PausePanel(GameHost host, Game2Hud hud)
    {
        var panel = Dim(host, "PauseCanvas", 30);
        // Switched off before the controller is added, so that the controller does not become
        // active while the scene is being built.
        panel.SetActive(false);
        hud.PauseController = panel.AddComponent<Game2_PauseController>();
        hud.PausePanel = panel;
        var card = Card(host, panel, new Vector2(900, 620), Texts.Pause.Title, Theme.DeepPurple);
        // The button is kept on the hud as well as wired: the self-playing bot finds it there and
        // clicks it to leave a pause.
        hud.ResumeButton = WideButton(host, card.Transform, "Resume", Texts.Pause.Resume, new Vector2(0, 20), new Vector2(560, 130), Style.Confirm);
        hud.ResumeButton.OnClick.AddListener(hud.Resume);
        hud.QuitButton = WideButton(host, card.Transform, "Quit", Texts.Pause.Exit, new Vector2(0, -160), new Vector2(560, 120), Style.Card);
        hud.QuitButton.OnClick.AddListener(hud.QuitToGames);
    }

    private static void HowToPlayPanel(GameHost host, Game2Hud hud)
    {
        var panel = Dim(host, "HowToPlayCanvas", 40);
        // This panel is left switched on, unlike the pause and level-completed panels, so the
        // scene opens with it. The bot likewise waits for it and clicks GotItButton before it
        // starts to run.
        hud.HowToPlayPanel = panel;
        var card = Card(host, panel, new Vector2(1300, 820), Texts.Games.HowToPlay, Theme.DeepPurple);
        var name = UiBuilder.Node(card.Transform, "GameName", new Vector2(0, 220), new Vector2(1100, 70));
        MenuParts.Localized(UiBuilder.AddLabel(name, "", 46, Theme.Blue, bold: true), Texts.Games.Game2Name);
        var body = UiBuilder.Node(card.Transform, "Body", new Vector2(0, 20), new Vector2(1120, 300));
        MenuParts.Localized(UiBuilder.AddLabel(body, "", 38, Ink), Texts.Games.Game2HowTo);
        hud.GotItButton = WideButton(host, card.Transform, "GotIt", Texts.Games.GotIt, new Vector2(0, -300), new Vector2(520, 130), Style.Confirm);
        hud.GotItButton.OnClick.AddListener(hud.CloseHowToPlay);
    }

    /// <summary>The end: a sky-blue fade, then the chosen character waving in front of a plane.</summary>
    private static void EndFade(GameHost host)
    {
        // Sorts above the HUD's 10. The panels made with Dim are given 30 for pause, 35 for level
        // completed and 40 for how-to-play, so a new number here has to be weighed against those.
        var canvasObject = host.CreateObject("EndCanvas");
        canvasObject.AddComponent<Canvas>().SortOrder = 32;
        UiBuilder.Stretch(canvasObject);
        var fade = canvasObject.AddComponent<Game2_FadeIn>();
        var background = UiBuilder.Node(canvasObject.Transform, "Background");
        UiBuilder.Stretch(background);
        // The same bytes as Sky, so the fade ends in the colour of the camera's background; a
        // change to one needs the other changed too.
        fade.Background = UiBuilder.AddImage(background, null, Color.FromBytes(0x9E, 0xD8, 0xFF));
        fade.Background.RaycastTarget = false;

        var end = UiBuilder.Node(canvasObject.Transform, "EndImage", new Vector2(0, 40), new Vector2(700, 560));
        // The fade gets the parent of the card, both pictures and the caption, so a single switch
        // shows or hides them together.
        fade.EndImage = end;
        var card = UiBuilder.Node(end.Transform, "Card", Vector2.Zero, new Vector2(700, 560));
        UiBuilder.AddImage(card, PanelArt.Card(Style.Card), Color.White).RaycastTarget = false;
        // Both pictures are put in the same place and left switched on here. The fade component
        // receives each one separately, which lets it tell the girl's from the boy's.
        fade.EndImageGirl = EndPicture(host, end, "EndImageGirl", boy: false);
        fade.EndImageBoy = EndPicture(host, end, "EndImageBoy", boy: true);
        var caption = UiBuilder.Node(end.Transform, "Caption", new Vector2(0, -210), new Vector2(640, 90));
        MenuParts.Localized(UiBuilder.AddLabel(caption, "", 44, Theme.DeepPurple, bold: true), CountryRunnerTexts.Arrived);
    }

    private static GameObject EndPicture(GameHost host, GameObject end, string name, bool boy)
    {
        var go = UiBuilder.Node(end.Transform, name, new Vector2(0, 40), new Vector2(380, 380));
        UiBuilder.AddImage(go, MenuArt.Character(boy), Color.White).RaycastTarget = false;
        return go;
    }

    private static void LevelCompletePanel(GameHost host, Game2_ScoreManager score, Game2Hud hud)
    {
        var panel = Dim(host, "LevelCompleteCanvas", 35, 0.5f);
        var size = new Vector2(1240, 960);
        var card = Card(host, panel, size, Texts.LevelComplete.Title, Theme.DeepPurple);
        // The score keeper holds the panel itself and the labels below, while the buttons go to
        // the hud: one side fills in the result, the other handles what is pressed afterwards.
        score.LevelCompleted = panel;

        var scoreCaption = UiBuilder.Node(card.Transform, "ScoreCaption", new Vector2(0, 250), new Vector2(600, 50));
        MenuParts.Localized(UiBuilder.AddLabel(scoreCaption, "", 36, Theme.MutedInk, bold: true), Texts.LevelComplete.Score);
        var points = UiBuilder.Node(card.Transform, "Points", new Vector2(0, 170), new Vector2(700, 120));
        score.scoreText = UiBuilder.AddLabel(points, "0", 110, Ink, bold: true);

        // Three boxes 300 wide at -360, 0 and 360 leave gaps of 60 and span -510 to 510, within
        // the card's -620 to 620. A fourth would need narrower boxes.
        score.CorrectQuestions = Figure(host, card, "Right", Texts.LevelComplete.Right, new Vector2(-360, 20), Theme.Green);
        score.WrongQuestions = Figure(host, card, "Wrong", Texts.LevelComplete.Wrong, new Vector2(0, 20), Theme.Red);
        score.TotalQuestions = Figure(host, card, "Total", Texts.LevelComplete.Total, new Vector2(360, 20), Theme.Blue);

        var best = UiBuilder.Node(card.Transform, "Best", new Vector2(0, -120), new Vector2(760, 80));
        UiBuilder.AddImage(best, PanelArt.Card(Style.Placeholder), Color.White);
        var bestCaption = UiBuilder.Node(best.Transform, "BestCaption", new Vector2(-100, 0), new Vector2(460, 70));
        // Right alignment ends the caption at -100 + 230 = 130 and the left-aligned number starts
        // at 280 - 110 = 170, so the two stay 40 apart however long the translation or the number
        // is, as long as each fits its box.
        MenuParts.Localized(UiBuilder.AddLabel(bestCaption, "", 36, Theme.MutedInk, bold: true, align: TextAlignment.MiddleRight), Texts.LevelComplete.BestScore);
        var bestPoints = UiBuilder.Node(best.Transform, "BestPoints", new Vector2(280, 0), new Vector2(220, 70));
        score.BestPoints = UiBuilder.AddLabel(bestPoints, "0", 44, Ink, bold: true, align: TextAlignment.MiddleLeft);
        var badge = UiBuilder.Node(card.Transform, "NewBest", new Vector2(430, -80), new Vector2(260, 64));
        UiBuilder.AddImage(badge, PanelArt.Card(Style.Confirm), Color.White);
        var badgeText = UiBuilder.Node(badge.Transform, "Text", Vector2.Zero, new Vector2(240, 56));
        MenuParts.Localized(UiBuilder.AddLabel(badgeText, "", 30, Color.White, bold: true), Texts.LevelComplete.NewBest);
        // Hidden from the start and handed to the score keeper, so the badge does not show unless
        // something switches it on.
        badge.SetActive(false);
        score.NewBestBadge = badge;

        // Gets no click handler here, unlike the two buttons below: Build passes it on to
        // QuestionsAndSummary once the screens exist.
        hud.SummaryButton = WideButton(host, card.Transform, "SeeAnswers", Texts.LevelComplete.Summary, new Vector2(0, -245), new Vector2(560, 100), Style.Chip);
        hud.PlayAgainButton = WideButton(host, card.Transform, "PlayAgain", Texts.LevelComplete.PlayAgain, new Vector2(-280, -380), new Vector2(500, 120), Style.Confirm);
        hud.PlayAgainButton.OnClick.AddListener(hud.PlayAgain);
        hud.BackToGamesButton = WideButton(host, card.Transform, "BackToGames", Texts.LevelComplete.BackToGames, new Vector2(280, -380), new Vector2(500, 120), Style.Card);
        hud.BackToGamesButton.OnClick.AddListener(hud.BackToGames);
        // Hidden last, after its parts are in place; the reference in score.LevelCompleted is the
        // way back to it.
        panel.SetActive(false);
    }

    /// <summary>
    /// Returns the label of the number and not the box, so the score keeper can write the figure
    /// directly while the caption is left to the localization.
    /// </summary>
    private static Label Figure(GameHost host, GameObject card, string name, LocalizedText caption, Vector2 at, Color colour)
    {
        var box = UiBuilder.Node(card.Transform, name, at, new Vector2(300, 150));
        UiBuilder.AddImage(box, PanelArt.Card(Style.Placeholder), Color.White);
        var value = UiBuilder.Node(box.Transform, "Value", new Vector2(0, 18), new Vector2(280, 80));
        var label = UiBuilder.AddLabel(value, "0", 72, colour, bold: true);
        var text = UiBuilder.Node(box.Transform, "Caption", new Vector2(0, -46), new Vector2(280, 44));
        MenuParts.Localized(UiBuilder.AddLabel(text, "", 30, Theme.MutedInk, bold: true), caption);
        return label;
    }
}

/// <summary>Keeps its object a set distance ahead of a target along z (the land under a street that keeps growing).</summary>
public class FollowAlongZ : Component
{
    /// <summary>
    /// With no target the object simply stays where it is.
    /// </summary>
    public Transform? Target;
    /// <summary>
    /// Measured towards positive z; a negative value trails the target instead.
    /// </summary>
    public float Ahead = 60f;

    /// <summary>
    /// Works in the late phase, after the frame's ordinary updates, so that movement made in those
    /// is already included.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Target == null) return;
        var p = Transform.Position;
        // The place is computed afresh from the target and not added up, so skipped frames leave
        // no drift. Only z changes; x and y stay as the builder set them.
        Transform.Position = p with { Z = Target.Position.Z + Ahead };
    }
}
