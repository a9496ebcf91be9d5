/*
 * Assembles the crossing scene in code: controllers first, then the templates for the world
 * generator, then camera, light and land, and last the screens and question panels. Build runs the
 * private methods in an order they depend on, since later steps look up or receive objects made by
 * earlier ones. While the game runs, the screens act through two shared controllers: the round
 * controller takes direction presses and the start of play, and the UI controller switches
 * screens, restarts and leaves. Score figures are not pushed from here; each label carries a
 * component told which figure to show.
 */
using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Scenes;
using Style = AulaArcade.Scenes.PanelArt.Style;
using Data = AulaArcade.Games.Crossing.CR_ScoreSuscriptable.TypeOfData;

namespace AulaArcade.Games.Crossing;

/// <summary>
/// Scene "game-6", the road-and-river crossing: the course builder with its module templates, the start ground, the
/// two characters, the camera and light, the score keeper, the round controller, the question round with its panels
/// and summary, the sound service with the street and river loops, and the screens: the start screen with the play
/// control, the HUD with the on-screen direction buttons and the answer badges, and "LevelCompleted".
/// </summary>
public static class CrossingBuilder
{
    /// <summary>
    /// The count for a normal game; the overload with a parameter lets a caller choose another, as
    /// the previews do with 2.
    /// </summary>
    public const int NumberQuestions = 5;
    /// <summary>
    /// The two screen names are keys: the list filled in Screens, the OpenScreen calls and checks
    /// of CurrentScreen must agree on them, so use the constants and not new literals.
    /// </summary>
    public const string StartScreen = "StartScreen";
    public const string GameScreen = "GameScreen";

    /// <summary>Where the camera stands from the player, and how fast it catches up.</summary>
    public static readonly Vector3 CameraOffset = new(-6.5f, 14f, -5f);
    public const float CameraVelocity = 7f;

    /// <summary>The desktop's setting for the on-screen direction buttons (1 shows them).</summary>
    public const string OnScreenButtonsKey = "game-6:on-screen-buttons";

    public static readonly Color Sky = Color.FromBytes(0x9C, 0xDB, 0xFF);

    public static void Build(GameHost host) => Build(host, NumberQuestions);

    /// <summary>
    /// The question count goes only to the world generator, which lays out the course from it;
    /// nothing else built here is told the number.
    /// </summary>
    public static void Build(GameHost host, int numberQuestions)
    {
        // Done before any object exists, so the collision layers are in place when the first
        // colliders are made.
        CrossingModels.SetUpLayers(host.Physics);

        // The round controller comes first: it writes "gameSelected" before the sound service reads it.
        var round = host.CreateObject("GameController").AddComponent<CR_GameController>();
        // A missing key reads as 0, so a desktop starts without the direction buttons until the
        // switch is turned on. The start screen's toggle takes its first state from this field, so
        // it must be set before Screens runs.
        round.ControlsOnDesktop = host.Services.Preferences.GetInt(OnScreenButtonsKey, 0) == 1;
        // The sound service next: the course builder plays the checkpoint sound when it starts.
        AudioContent.CreateAudioController(host);
        host.CreateObject("ScoreController").AddComponent<CR_ScoreController>();

        // The generator's fields are filled after it is added, which relies on its Start running
        // later than AddComponent. Keep all its templates assigned within this build, or it starts
        // with some of them unset.
        var world = host.CreateObject("WorldGeneration").AddComponent<CR_WorldGenerationController>();
        world.NumberQuestions = numberQuestions;
        world.MapContainer = host.CreateObject("Map").Transform;
        // One set of trees, obstacles and coins is made and passed to both rest templates, instead
        // of a set for each.
        var trees = CrossingModels.Trees();
        var obstacles = CrossingModels.RestObstacles();
        var coins = new List<GameObject> { CrossingModels.Coin() };
        world.RestTemplateList = [CrossingModels.Rest("Rest2", 2, trees, obstacles, coins), CrossingModels.Rest("Rest3", 3, trees, obstacles, coins)];
        var cars = CrossingModels.Cars();
        world.RoadTemplateList = [CrossingModels.Road("Road2", 2, cars), CrossingModels.Road("Road3", 3, cars)];
        // The list holds one Trunk(2) and two separate Trunk(3) models, so an even pick from it
        // gives a Trunk(3) two times in three.
        var trunks = new List<GameObject> { CrossingModels.Trunk(2), CrossingModels.Trunk(3), CrossingModels.Trunk(3) };
        var lily = CrossingModels.Lily();
        world.RiverTemplateList = [CrossingModels.River("River2", 2, trunks, lily), CrossingModels.River("River3", 3, trunks, lily)];
        world.EndOfRoad = CrossingModels.EndOfRoad();
        // The same death effect model is given to both characters; only their look and effect
        // colour differ.
        var death = CrossingModels.DeathEffect();
        world.modelGirl = CrossingModels.Character("PlayerGirl", CharacterLook.Girl, EffectModels.Orange, death);
        world.modelBoy = CrossingModels.Character("PlayerBoy", CharacterLook.Boy, EffectModels.Blue, death);
        world.IconUsa = CrossingModels.Sign(CR_WorldGenerationController.Country.USA);
        world.IconFrance = CrossingModels.Sign(CR_WorldGenerationController.Country.France);
        world.IconBrazil = CrossingModels.Sign(CR_WorldGenerationController.Country.Brazil);
        world.iconColumbia = CrossingModels.Sign(CR_WorldGenerationController.Country.Colombia);
        world.IconGermany = CrossingModels.Sign(CR_WorldGenerationController.Country.Germany);
        // The models above are handed over as templates, but the start ground is needed once and
        // at a fixed place, so it is instantiated here.
        host.Instantiate(CrossingModels.StartGround());
        CrossingModels.Safety(host);

        host.CreateObject("QuestionController").AddComponent<QuestionController>();
        var zones = host.CreateObject("ZoneSounds").AddComponent<CR_ZoneSounds>();
        var effects = SoundBank.Effects;
        zones.zoneList =
        [
            new Zone(CR_ZoneSounds.Street, Clip(effects, Audio.AudioController.SFXEnum.G6_AmbStreet)),
            new Zone(CR_ZoneSounds.River, Clip(effects, Audio.AudioController.SFXEnum.G6_AmbRiver)),
        ];

        World(host);
        Screens(host, round);
        // Must follow Screens: the "SeeAnswers" button is found by name and exists only after
        // LevelCompleted has made it. With an earlier call or a changed name, the ?. would quietly
        // pass null instead of failing, and the summary would get no button to open it.
        GamePanels.QuestionsAndSummary(host, host.Find("SeeAnswers")?.GetComponent<Button>(), answeredCounter: false);
    }

    /// <summary>
    /// Uses the enum's number as an index into the sound bank. If the bank is too short the result
    /// is null, so the zone gets no clip instead of the build stopping with an index exception:
    /// with 10 clips, value 9 gives the last one and value 10 gives null.
    /// </summary>
    private static AudioClip? Clip(AudioClip[] clips, Audio.AudioController.SFXEnum effect) =>
        (int)effect < clips.Length ? clips[(int)effect] : null;

    // ---------------------------------------------------------------- camera, light, land

    private static void World(GameHost host)
    {
        var cameraObject = host.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        var start = CR_WorldGenerationController.CharacterStart;
        // Starts at the same offset the follow controller is given below, so the camera is already
        // in its resting place and does not slide in at the beginning. Change both together
        // through CameraOffset.
        cameraObject.Transform.Position = start + CameraOffset;
        // Aims at a point 3.5 ahead along X, the direction of the course, and 1.2 to the side, not
        // at the character itself. From the camera that is the direction (10, -14, 6.2), which
        // leaves more of the road ahead in view than behind.
        cameraObject.Transform.LookAt(start + new Vector3(3.5f, 0, 1.2f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.BackgroundColor = Sky;
        camera.CullDistance = 65f;
        cameraObject.AddComponent<OcclusionFader>();
        var follow = cameraObject.AddComponent<CRCameraController>();
        follow.offset = CameraOffset;
        follow.CameraVelocity = CameraVelocity;

        var sun = host.CreateObject("Directional Light");
        sun.Transform.Rotation = Rotation3.Euler(55, -40, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 0.95f;
        light.AmbientColor = new Color(0.55f, 0.58f, 0.66f);

        // Fields far out on both sides and ahead, below the course, so its edges never show the sky.
        var land = host.CreateObject("Land");
        // Centred at X 300 because the course runs towards positive X, so far more of the land
        // lies ahead of the start than behind it.
        land.Transform.Position = new Vector3(300, -1.3f, 0);
        land.Transform.LocalScale = new Vector3(800, 1, 400);
        var r = land.AddComponent<MeshRenderer>();
        r.Primitive = Primitive.Plane;
        r.Color = CrossingModels.GrassOut;
    }

    // ---------------------------------------------------------------- screens

    private static readonly Color Ink = Theme.Ink;
    private static readonly Color Gold = CrossingModels.Gold;

    /// <summary>
    /// Builds the three screens and registers them with the UI controller. The sort orders 10, 20
    /// and 35 put the start screen over the HUD and the completed screen over both. The buttons may
    /// refer to the controller before its list is filled, because they use it only when pressed.
    /// </summary>
    private static void Screens(GameHost host, CR_GameController round)
    {
        var ui = host.CreateObject("UIController").AddComponent<CR_UIController>();
        ui.initialScreen = StartScreen;

        var hud = Canvas(host, "GameScreen", 10);
        Hud(host, hud, round);
        var startScreen = Canvas(host, "StartScreen", 20);
        Start(host, startScreen, round, ui);
        var complete = Canvas(host, "LevelCompleted", 35);
        LevelCompleted(host, complete, ui);
        ui.screens =
        [
            new UIScreen(StartScreen, startScreen),
            new UIScreen(GameScreen, hud),
            new UIScreen(CR_EndRoadController.LevelCompletedScreen, complete),
        ];
        // Only the start screen, named as initialScreen above, is left showing; these two wait
        // until they are opened.
        CR_UIController.Hide(hud);
        CR_UIController.Hide(complete);
    }

    /// <summary>
    /// Makes a canvas object and a full-size panel inside it, and returns the panel, not the
    /// canvas. For "GameScreen" the canvas is "GameScreenCanvas" and the panel "GameScreen";
    /// showing and hiding act on the panel.
    /// </summary>
    private static GameObject Canvas(GameHost host, string name, int sortOrder)
    {
        var canvasObject = host.CreateObject(name + "Canvas");
        canvasObject.AddComponent<Canvas>().SortOrder = sortOrder;
        UiBuilder.Stretch(canvasObject);
        var panel = UiBuilder.Node(canvasObject.Transform, name);
        UiBuilder.Stretch(panel);
        return panel;
    }

    private static void Hud(GameHost host, GameObject hud, CR_GameController round)
    {
        // Swipes anywhere behind the other controls hop.
        var swipe = UiBuilder.Node(hud.Transform, "SwipeArea");
        UiBuilder.Stretch(swipe);
        // Nearly zero opacity keeps the image unseen while still giving the pointer something to
        // hit. The area is made first so that the controls added later lie in front of it and get
        // their presses.
        UiBuilder.AddImage(swipe, null, new Color(1, 1, 1, 0.001f));
        swipe.AddComponent<CR_SwipeArea>().round = round;

        // Points, top left, with a coin.
        var chip = Chip(host, hud.Transform, "ScoreChip", new Vector2(36, -30), new Vector2(330, 104), new Vector2(0, 1));
        var coin = UiBuilder.Node(chip.Transform, "Coin", new Vector2(-110, 0), new Vector2(66, 66));
        UiBuilder.AddImage(coin, PanelArt.Dot, Gold);
        var mark = UiBuilder.Node(coin.Transform, "CoinMark", Vector2.Zero, new Vector2(36, 36));
        UiBuilder.AddImage(mark, PanelArt.Dot, Color.FromBytes(0xFF, 0xE6, 0x8A));
        // The number spans 46 ± 110, from -64 to 156. The coin ends at -110 + 33 = -77, so there
        // is a gap of 13, and the right end stays inside the chip's half width of 165.
        Value(host, chip.Transform, "ScoreTotal", new Vector2(46, 0), new Vector2(220, 84), 58, Ink, Data.SCORE_TOTAL, TextAlignment.MiddleLeft);

        // Multiplier, top centre.
        var mult = Chip(host, hud.Transform, "MultiplierChip", new Vector2(0, -30), new Vector2(190, 104), new Vector2(0.5f, 1));
        Value(host, mult.Transform, "Multiplier", Vector2.Zero, new Vector2(170, 84), 60, Theme.DeepPurple, Data.SCORE_MULTIPLIER, prefix: "x");

        // Best, top right.
        var best = Chip(host, hud.Transform, "BestChip", new Vector2(-36, -30), new Vector2(330, 104), new Vector2(1, 1));
        var caption = UiBuilder.Node(best.Transform, "BestCaption", new Vector2(-78, 0), new Vector2(150, 70));
        MenuParts.Localized(UiBuilder.AddLabel(caption, "", 34, Theme.MutedInk, bold: true, align: TextAlignment.MiddleRight), CrossingTexts.Best);
        // The caption ends at -78 + 75 = -3 and the value starts at 90 - 75 = 15, so a
        // right-aligned caption and a left-aligned number stay 18 apart.
        Value(host, best.Transform, "BestScore", new Vector2(90, 0), new Vector2(150, 80), 46, Ink, Data.SCORE_MAX_SCORE, TextAlignment.MiddleLeft);

        // The answer badges, big in the middle, hidden until an answer.
        var badges = host.CreateObject("AnswerStatus", hud.Transform).AddComponent<CR_AnswerStatusEffect>();
        UiBuilder.Stretch(badges.GameObject);
        badges.correct = Badge(host, badges.Transform, "Correct", Theme.Green, PanelArt.RightIcon);
        badges.incorrect = Badge(host, badges.Transform, "Incorrect", Theme.Red, PanelArt.WrongIcon);

        // The on-screen direction buttons, bottom right: hidden until play starts on a phone (or the desktop asks).
        var controls = UiBuilder.Node(hud.Transform, "ControlsMobile", new Vector2(-60, 60), new Vector2(420, 420), new Vector2(1, 0), new Vector2(1, 0));
        // Alpha only makes the buttons invisible. Interactable and BlocksRaycasts are off as well,
        // since otherwise unseen buttons would take presses and swipes in that corner. The round
        // controller holds this group, and showing the buttons means changing all three.
        var group = controls.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        round.ControlsMobile = group;
        Arrow(host, controls.Transform, "Up", new Vector2(0, 140), 0, round.PressUp);
        Arrow(host, controls.Transform, "Down", new Vector2(0, -140), 180, round.PressDown);
        Arrow(host, controls.Transform, "Left", new Vector2(-140, 0), 90, round.PressLeft);
        Arrow(host, controls.Transform, "Right", new Vector2(140, 0), -90, round.PressRight);
    }

    /// <summary>
    /// The corner serves as both anchor and pivot, so the position is an inset from that point of
    /// the screen: (36, -30) with corner (0, 1) puts the chip's top left corner 36 in and 30 down.
    /// Its card ignores raycasts, so a swipe begun on it reaches the swipe area behind.
    /// </summary>
    private static GameObject Chip(GameHost host, Transform parent, string name, Vector2 at, Vector2 size, Vector2 corner)
    {
        var chip = UiBuilder.Node(parent, name, at, size, corner, corner);
        UiBuilder.AddImage(chip, PanelArt.Card(Style.Card), Color.White).RaycastTarget = false;
        return chip;
    }

    /// <summary>
    /// Makes a label bound to one score figure. The text built here, the prefix and "0", shows only
    /// until the score component writes its own, so the prefix is given to that component too.
    /// </summary>
    private static Label Value(GameHost host, Transform parent, string name, Vector2 at, Vector2 size, float fontSize, Color colour, Data data,
        TextAlignment align = TextAlignment.MiddleCenter, string prefix = "")
    {
        var node = UiBuilder.Node(parent, name, at, size);
        var label = UiBuilder.AddLabel(node, prefix + "0", fontSize, colour, bold: true, align: align);
        label.RaycastTarget = false;
        // Lets long numbers shrink to 55 percent of the wanted size, for example from 100 to 55.
        UiBuilder.FitText(label, fontSize * 0.55f);
        var value = node.AddComponent<CR_ScoreSuscriptable>();
        value.dataToShow = data;
        value.prefix = prefix;
        return label;
    }

    /// <summary>
    /// Both badges use the same spot, so only one should be visible at a time. The group is
    /// returned because the effect shows a badge through it, and raycasts stay off so that a badge
    /// never blocks the controls under it.
    /// </summary>
    private static CanvasGroup Badge(GameHost host, Transform parent, string name, Color colour, Texture2D icon)
    {
        var badge = UiBuilder.Node(parent, name, new Vector2(0, 60), new Vector2(240, 240));
        var group = badge.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        UiBuilder.AddImage(badge, PanelArt.Dot, colour).RaycastTarget = false;
        var glyph = UiBuilder.Node(badge.Transform, "Icon", Vector2.Zero, new Vector2(140, 140));
        UiBuilder.AddImage(glyph, icon, Color.White).RaycastTarget = false;
        return group;
    }

    /// <summary>
    /// Builds one direction button. Holding it calls the given press method on the round
    /// controller; sliding the pointer off raises the shared reset event instead.
    /// </summary>
    private static void Arrow(GameHost host, Transform parent, string name, Vector2 at, float degrees, Action press)
    {
        // Moves the whole cross 140 left and 140 up inside its panel: "Up", given as (0, 140),
        // lands at (-140, 280). Buttons are 130 wide and their centres differ by 140 on each axis
        // from the next arm, so they do not overlap.
        var go = UiBuilder.Node(parent, name, at + new Vector2(-140, 140), new Vector2(130, 130));
        // The listeners come before the button: they take the presses, the button only shows them.
        var hold = go.AddComponent<ButtonLongPressListener>();
        hold.onLongPress.AddListener(press);
        var exit = go.AddComponent<ButtonPointerExitListener>();
        exit.onPointerExit.AddListener(CR_EventController.executeResetPressButton);
        var face = UiBuilder.AddImage(go, PanelArt.Dot, new Color(1, 1, 1, 0.85f));
        var button = go.AddComponent<Button>();
        button.TargetGraphic = face;
        // Both listeners were added before the button existed, so they get their reference to it
        // only now.
        hold.button = button;
        exit.button = button;
        var chevron = UiBuilder.Node(go.Transform, "Chevron", new Vector2(0, 6), new Vector2(110, 110));
        // One upward triangle serves all four directions. Positive angles turn anticlockwise, so
        // 90 points left, -90 right and 180 down.
        chevron.Transform.LocalRotation = Rotation3.Euler(0, 0, degrees);
        UiBuilder.AddLabel(chevron, "\u25B2", 64, Theme.Blue, bold: true).RaycastTarget = false;
    }

    private static void Start(GameHost host, GameObject screen, CR_GameController round, CR_UIController ui)
    {
        // The dimming layer covers the full screen and keeps its raycast target on, so taps beside
        // the card do not reach the HUD behind it.
        UiBuilder.AddImage(screen, null, new Color(0.05f, 0.07f, 0.14f, 0.45f));
        var size = new Vector2(1240, 760);
        var card = UiBuilder.Node(screen.Transform, "Card", new Vector2(0, -10), size);
        UiBuilder.AddImage(card, PanelArt.Card(Style.Card), Color.White);
        var title = UiBuilder.Node(card.Transform, "Title", new Vector2(0, 290), new Vector2(1100, 100));
        MenuParts.Localized(UiBuilder.AddLabel(title, "", 76, Theme.DeepPurple, bold: true), Texts.Games.Game6Name);
        var howTo = UiBuilder.Node(card.Transform, "HowTo", new Vector2(0, 95), new Vector2(1100, 260));
        UiBuilder.FitText(MenuParts.Localized(UiBuilder.AddLabel(howTo, "", 38, Ink), Texts.Games.Game6HowTo), 26);

        var play = UiBuilder.Node(card.Transform, "Play", new Vector2(0, -215), new Vector2(520, 130));
        var face = UiBuilder.AddImage(play, PanelArt.Card(Style.Confirm), Color.White);
        var button = play.AddComponent<Button>();
        button.TargetGraphic = face;
        var label = UiBuilder.Node(play.Transform, "Text", Vector2.Zero, new Vector2(480, 110));
        MenuParts.Localized(UiBuilder.AddLabel(label, "", 56, Color.White, bold: true), Texts.Players.Play);
        // Two listeners on one button: the first changes the screen, the second starts the round.
        button.OnClick.AddListener(() => ui.OpenScreen(GameScreen));
        button.OnClick.AddListener(round.PlayerPlay);

        // Keyboard play: the keys, and a switch for the on-screen buttons.
        var pc = host.CreateObject("PC", card.Transform);
        UiBuilder.Stretch(pc);
        var keys = UiBuilder.Node(pc.Transform, "Keys", new Vector2(0, -105), new Vector2(1000, 60));
        MenuParts.Localized(UiBuilder.AddLabel(keys, "", 34, Theme.MutedInk, bold: true), CrossingTexts.Keys);
        var toggle = UiBuilder.Toggle(pc.Transform, "OnScreenButtons", CrossingTexts.OnScreenButtons.Current, UiAnchor.Bottom, new Vector2(-40, 28), 48,
            round.ControlsOnDesktop);
        // The toggle was made with the text of the current language only; binding its label lets
        // the text follow a language change. If no such child is found, the first text simply
        // stays.
        if (toggle.Transform.Find("Label")?.GameObject.GetComponent<Label>() is { } toggleLabel) MenuParts.Localized(toggleLabel, CrossingTexts.OnScreenButtons);
        toggle.OnValueChanged.AddListener(on =>
        {
            // The choice applies to this round at once and is also saved as 1 or 0, the form Build
            // reads back, so it holds the next time the scene is built.
            round.ControlsOnDesktop = on;
            host.Services.Preferences.SetInt(OnScreenButtonsKey, on ? 1 : 0);
        });
        pc.SetActive(false);
        ui.PC = pc;
        // This group has no content, but the controller's field still gets an object to switch.
        var mobile = host.CreateObject("Mobile", card.Transform);
        mobile.SetActive(false);
        ui.Mobile = mobile;
    }

    /// <summary>
    /// Built once with the scene and kept hidden. Its numbers are all bound to score data through
    /// Value, so nothing has to be filled in when the screen opens.
    /// </summary>
    private static void LevelCompleted(GameHost host, GameObject screen, CR_UIController ui)
    {
        UiBuilder.AddImage(screen, null, new Color(0.05f, 0.07f, 0.14f, 0.5f));
        var size = new Vector2(1240, 940);
        var card = UiBuilder.Node(screen.Transform, "Card", Vector2.Zero, size);
        UiBuilder.AddImage(card, PanelArt.Card(Style.Card), Color.White);
        var title = UiBuilder.Node(card.Transform, "Title", new Vector2(0, 370), new Vector2(1100, 100));
        MenuParts.Localized(UiBuilder.AddLabel(title, "", 72, Theme.DeepPurple, bold: true), Texts.LevelComplete.Title);
        var caption = UiBuilder.Node(card.Transform, "ScoreCaption", new Vector2(0, 270), new Vector2(600, 50));
        MenuParts.Localized(UiBuilder.AddLabel(caption, "", 36, Theme.MutedInk, bold: true), Texts.LevelComplete.Score);
        Value(host, card.Transform, "Points", new Vector2(0, 190), new Vector2(700, 110), 100, Ink, Data.SCORE_TOTAL);

        // The three boxes are 300 wide with centres 360 apart, which leaves gaps of 60; the outer
        // edges at ±510 stay inside the card's ±620.
        Figure(host, card.Transform, "Right", Texts.LevelComplete.Right, new Vector2(-360, 30), Theme.Green, Data.QUESTIONS_RIGHT);
        Figure(host, card.Transform, "Wrong", Texts.LevelComplete.Wrong, new Vector2(0, 30), Theme.Red, Data.QUESTIONS_WRONG);
        Figure(host, card.Transform, "Total", Texts.LevelComplete.Total, new Vector2(360, 30), Theme.Blue, Data.QUESTIONS_TOTAL);

        var best = UiBuilder.Node(card.Transform, "Best", new Vector2(0, -110), new Vector2(760, 80));
        UiBuilder.AddImage(best, PanelArt.Card(Style.Placeholder), Color.White);
        // A gap between the caption's right edge and the value's left edge, whatever the language.
        var bestCaption = UiBuilder.Node(best.Transform, "BestCaption", new Vector2(-112, 0), new Vector2(460, 70));
        MenuParts.Localized(UiBuilder.AddLabel(bestCaption, "", 36, Theme.MutedInk, bold: true, align: TextAlignment.MiddleRight), Texts.LevelComplete.BestScore);
        // The caption ends at -112 + 230 = 118 and the value starts at 272 - 130 = 142, which
        // makes the gap 24.
        Value(host, best.Transform, "BestPoints", new Vector2(272, 0), new Vector2(260, 70), 44, Ink, Data.SCORE_MAX_SCORE, TextAlignment.MiddleLeft);

        // No action is given here: Build finds this button by its name and passes it to the
        // summary panel, so the name must stay the same in both places.
        Wide(host, card.Transform, "SeeAnswers", Texts.LevelComplete.Summary, new Vector2(0, -230), new Vector2(560, 100), Style.Chip, null);
        Wide(host, card.Transform, "PlayAgain", Texts.LevelComplete.PlayAgain, new Vector2(-280, -370), new Vector2(500, 120), Style.Confirm, ui.Restart);
        Wide(host, card.Transform, "BackToGames", Texts.LevelComplete.BackToGames, new Vector2(280, -370), new Vector2(500, 120), Style.Card,
            () => ui.OpenScene(SceneList.GameSelect));
    }

    /// <summary>
    /// A number over its caption in one box. The number takes -22 to 58 and the caption -68 to -24,
    /// so they do not touch and both fit in the box's ±75.
    /// </summary>
    private static void Figure(GameHost host, Transform card, string name, LocalizedText caption, Vector2 at, Color colour, Data data)
    {
        var box = UiBuilder.Node(card, name, at, new Vector2(300, 150));
        UiBuilder.AddImage(box, PanelArt.Card(Style.Placeholder), Color.White);
        Value(host, box.Transform, "Value", new Vector2(0, 18), new Vector2(280, 80), 72, colour, data);
        var text = UiBuilder.Node(box.Transform, "Caption", new Vector2(0, -46), new Vector2(280, 44));
        MenuParts.Localized(UiBuilder.AddLabel(text, "", 30, Theme.MutedInk, bold: true), caption);
    }

    /// <summary>
    /// Makes a text button. A null action leaves it without a listener, for a caller that connects
    /// it later.
    /// </summary>
    private static Button Wide(GameHost host, Transform parent, string name, LocalizedText text, Vector2 at, Vector2 size, Style style, Action? onClick)
    {
        var go = UiBuilder.Node(parent, name, at, size);
        var image = UiBuilder.AddImage(go, PanelArt.Card(style), Color.White);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = UiBuilder.Node(go.Transform, "Text", Vector2.Zero, size - new Vector2(30, 10));
        // The card style gets dark ink and the other styles white text, so a new light style would
        // need adding to this test. The label is 15 narrower on each side and 5 at top and bottom
        // than the button.
        MenuParts.Localized(UiBuilder.AddLabel(label, "", 40, style == Style.Card ? Ink : Color.White, bold: true), text);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }
}
