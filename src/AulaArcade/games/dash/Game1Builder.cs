using System.Numerics;
using AulaArcade.Audio;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Scenes;
using Style = AulaArcade.Scenes.PanelArt.Style;

namespace AulaArcade.Games.Dash;

/// <summary>
/// Scene "game-1", the obstacle dash: a floating course in the sky (built by <see cref="GameController"/> from the
/// templates made here), the girl and boy characters, the camera and light, the question round with its panels
/// and summary, the sound service, and the screens: HUD, dash and pause buttons, how-to-play, pause and
/// level-complete panels.
/// </summary>
public static class Game1Builder
{
    public const int NumberOfQuestions = 5;

    /// <summary>
    /// A dash of 0.3995 s covers exactly 20 physics steps of 0.02 s (and 400 of the 0.001 s steps of slow motion),
    /// so at 25 units a second every dash is 10 units long: from one safe spot to the next, obstacles in between.
    /// </summary>
    public const float DashSpeed = 25f;
    public const float StartDashTime = 0.3995f;

    public static readonly Color Sky = Color.FromBytes(0x8F, 0xD3, 0xFF);

    public static void Build(GameHost host) => Build(host, NumberOfQuestions);

    public static void Build(GameHost host, int numberOfQuestions)
    {
        // The round controller comes first: it writes "gameSelected" before the sound service reads it.
        var round = host.CreateObject("GameController").AddComponent<GameController>();
        round.NumberOfQuestions = numberOfQuestions;
        round.ObstaclePlatform = CourseModels.Floor("ObstaclePlatform", new Vector3(270, 0, 0));
        round.FinalPlatform = CourseModels.FinalPlaza(new Vector3(270, 0, 0));
        round.ParedMeta = CourseModels.FinishWall(new Vector3(270, 0, 0));
        round.FinalLogo = CourseModels.FinishSign();
        round.QuestionLogo = QuestionMarker();
        round.NoQuestionCollider = CourseModels.Checkpoint("NoQuestionCollider");
        round.Isla = CourseModels.Island();
        round.FinishLineCollider = CourseModels.FinishLine("FinishLine");
        round.ObstaclesOriginals = DashObstacles.All();
        round.PlayerGirl = Character("PlayerGirl", CharacterLook.Girl);
        round.PlayerBoy = Character("PlayerBoy", CharacterLook.Boy);

        host.CreateObject("QuestionController").AddComponent<QuestionController>();
        host.CreateObject("TimeManager").AddComponent<TimeManager>();
        AudioContent.CreateAudioController(host);

        World(host);
        Hud(host, out var hud);
        QuestionPanelsBuilder.Build(host);
        var summary = SummaryBuilder.Build(host);
        hud.SummaryButton?.OnClick.AddListener(summary.FillQuestionSummary);
    }

    // ---------------------------------------------------------------- templates

    private static GameObject QuestionMarker()
    {
        var marker = CourseModels.QuestionMarker("QuestionCollider", new Vector3(270, 0, 180), 1.1f, out var blue, out var orange);
        var platform = marker.AddComponent<QuestionPlatform>();
        platform.ParticlesBlue = blue;
        platform.ParticlesOrange = orange;
        return marker;
    }

    private static GameObject Character(string name, CharacterLook look)
    {
        var root = new GameObject(name) { Tag = "Player", Layer = CharacterModel.IgnoreRaycast };
        var body = root.AddComponent<Rigidbody>();
        // The dash is straight along the course: the character neither falls nor turns.
        body.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        body.Mass = 60f;
        var capsule = root.AddComponent<CapsuleCollider>();
        // Just clear of the floor: the character never rests on it (it cannot fall), so no contact is kept every step.
        capsule.Center = new Vector3(0, 1.08f, 0);
        capsule.Radius = 0.36f;
        capsule.Height = 2.1f;
        CharacterModel.Body(root.Transform, look, ragdoll: true);

        var animator = root.AddComponent<Animator>();
        animator.Controller = CharacterModel.Controller;
        root.AddComponent<CharacterPose>().Animator = animator;

        var player = root.AddComponent<PlayerController>();
        player.playerAnimator = animator;
        player.dashSpeed = DashSpeed;
        player.startDashTime = StartDashTime;
        player.dashTime = StartDashTime;
        player.EffectsLevel1 = EffectModels.MultiplierGlow(root.Transform, 1);
        player.EffectsLevel2 = EffectModels.MultiplierGlow(root.Transform, 2);
        player.EffectsLevel3 = EffectModels.MultiplierGlow(root.Transform, 3);
        player.EffectsLevel4 = EffectModels.MultiplierGlow(root.Transform, 4);
        player.EffectBoost1 = EffectModels.Boost("EffectBoost1", special: false);
        player.EffectBoost2 = EffectModels.Boost("EffectBoost2", special: true);
        player.HitParticles = EffectModels.HitBurst();
        player.ConfettiEffect = EffectModels.ConfettiCannon();
        // The dancers wear the other character's colours and two more.
        player.DancingPartner = CharacterModel.Dancer("DancingPartner", look == CharacterLook.Girl ? CharacterLook.Boy : CharacterLook.Girl);
        return root;
    }

    // ---------------------------------------------------------------- camera, light, sky

    private static void World(GameHost host)
    {
        var cameraObject = host.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0, 6, -15);
        cameraObject.Transform.LookAt(new Vector3(0, 1, 0));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 48f;
        camera.BackgroundColor = Sky;
        camera.CullDistance = 150f;
        camera.NearClip = 0.3f;
        cameraObject.AddComponent<CameraFollow>().offset = new Vector3(0, 6, -15);
        cameraObject.AddComponent<CameraShake>();

        var sun = host.CreateObject("Directional Light");
        sun.Transform.Rotation = Rotation3.Euler(50, -30, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.95f;
        light.AmbientColor = new Color(0.5f, 0.53f, 0.64f);

        // A sea far below and clouds on both sides: the course floats in the sky.
        var sea = host.CreateObject("Sea");
        sea.Transform.Position = new Vector3(0, -38, 400);
        sea.Transform.LocalScale = new Vector3(1400, 1, 1400);
        var water = sea.AddComponent<MeshRenderer>();
        water.Primitive = Primitive.Plane;
        water.Color = Color.FromBytes(0x4F, 0xA8, 0xE8);

        var clouds = host.CreateObject("Clouds").Transform;
        var length = 90f * 12;
        for (var z = -20f; z < length; z += 55f)
            for (var side = -1; side <= 1; side += 2)
                Cloud(host, clouds, new Vector3(side * (38 + (z * 7 % 23)), 8 + (z * 13 % 11), z + side * 12));
    }

    private static void Cloud(GameHost host, Transform parent, Vector3 at)
    {
        var cloud = host.CreateObject("Cloud", parent);
        cloud.Transform.Position = at;
        var white = Color.White; // opaque: drawn in batches, not sorted one by one
        var puffs = new (Vector3 Offset, Vector3 Size)[]
        {
            (Vector3.Zero, new(9, 4, 6)), (new(4.5f, 0.8f, 0.5f), new(6, 3.6f, 5)), (new(-4.2f, -0.2f, -0.4f), new(6.5f, 3.2f, 5)),
        };
        foreach (var (offset, size) in puffs)
        {
            var puff = host.CreateObject("Puff", cloud.Transform);
            puff.Transform.LocalPosition = offset;
            puff.Transform.LocalScale = size;
            var r = puff.AddComponent<MeshRenderer>();
            r.Primitive = Primitive.Sphere;
            r.Color = white;
            r.Emissive = true;
        }
    }

    // ---------------------------------------------------------------- screens

    private static readonly Color Ink = PanelArt.Ink;
    private static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x3A);

    private static ScoreManager Hud(GameHost host, out Game1Hud hud)
    {
        var canvasObject = host.CreateObject("HudCanvas");
        canvasObject.AddComponent<Canvas>().SortOrder = 10;
        UiParts.Stretch(canvasObject);
        var score = canvasObject.AddComponent<ScoreManager>();
        hud = canvasObject.AddComponent<Game1Hud>();
        var round = host.FindObjectOfType<GameController>()!;
        var screens = hud;

        // The whole screen dashes when tapped (behind every other control).
        var tapArea = UiParts.Node(host, "TapToDash", canvasObject.Transform);
        UiParts.Stretch(tapArea);
        UiParts.Image(tapArea, null, new Color(1, 1, 1, 0.001f));
        tapArea.AddComponent<Button>().OnClick.AddListener(round.DoDashCharacter);

        // Score: a chip with a coin, top left; the "+points" pop-up rises from it.
        var scoreChip = UiParts.Node(host, "ScoreChip", canvasObject.Transform, new Vector2(40, -36), new Vector2(360, 110),
            anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
        UiParts.Image(scoreChip, PanelArt.Card(Style.Card, 360, 110), Color.White);
        var coin = UiParts.Node(host, "Coin", scoreChip.Transform, new Vector2(-118, 0), new Vector2(72, 72));
        UiParts.Image(coin, PanelArt.Dot, Gold);
        var coinMark = UiParts.Node(host, "CoinMark", coin.Transform, Vector2.Zero, new Vector2(40, 40));
        UiParts.Image(coinMark, PanelArt.Dot, Color.FromBytes(0xFF, 0xE6, 0x8A));
        var scoreText = UiParts.Node(host, "ScoreText", scoreChip.Transform, new Vector2(48, 0), new Vector2(230, 90));
        score.ScoreText = UiParts.Text(scoreText, "0", 64, Ink, bold: true, align: TextAlignment.MiddleLeft);

        var pop = UiParts.Node(host, "PointsEffect", canvasObject.Transform, new Vector2(220, -260), new Vector2(320, 100),
            anchor: new Vector2(0, 1));
        score.PointsEffect = UiParts.Text(pop, "+0", 72, Gold, bold: true);
        pop.SetActive(false);

        // Multiplier: "x1" and the bar under it, top centre.
        var multiplier = UiParts.Node(host, "Multiplier", canvasObject.Transform, new Vector2(0, -36), new Vector2(420, 130),
            anchor: new Vector2(0.5f, 1), pivot: new Vector2(0.5f, 1));
        UiParts.Image(multiplier, PanelArt.Card(Style.Card, 420, 130), Color.White);
        var multText = UiParts.Node(host, "MultiplierText", multiplier.Transform, new Vector2(0, 22), new Vector2(200, 70));
        score.MultiplierText = UiParts.Text(multText, "x1", 58, PanelArt.Purple, bold: true);
        var track = UiParts.Node(host, "BarTrack", multiplier.Transform, new Vector2(0, -36), new Vector2(340, 26));
        var trackImage = UiParts.Image(track, null, Color.FromBytes(0xE4, 0xE0, 0xF4));
        trackImage.CornerRadius = 13;
        var bar = UiParts.Node(host, "MultiplierBar", track.Transform, Vector2.Zero, new Vector2(340, 26));
        var barImage = UiParts.Image(bar, null, PanelArt.Purple);
        barImage.CornerRadius = 13;
        barImage.FillMethod = FillMethod.Horizontal;
        barImage.FillAmount = 0.25f;
        score.MultiplierImage = barImage;
        for (var i = 1; i < 4; i++)
        {
            var tick = UiParts.Node(host, "Tick", track.Transform, new Vector2(-170 + 85 * i, 0), new Vector2(4, 26));
            UiParts.Image(tick, null, new Color(1, 1, 1, 0.8f));
        }

        // Pause, top right beside the answered-questions counter.
        var pauseButton = RoundButton(host, canvasObject.Transform, "PauseButton", new Vector2(-300, -30), 104, new Vector2(1, 1), PanelArt.Accent);
        foreach (var x in new[] { -13f, 13f })
        {
            var bar2 = UiParts.Node(host, "Bar", pauseButton.Transform, new Vector2(x, 0), new Vector2(13, 42));
            var barImg = UiParts.Image(bar2, null, Color.White);
            barImg.CornerRadius = 4;
            barImg.RaycastTarget = false;
        }
        pauseButton.OnClick.AddListener(screens.Pause);
        hud.PauseButton = pauseButton;

        // Dash, bottom right: a big orange button with a double chevron.
        var dash = RoundButton(host, canvasObject.Transform, "DashButton", new Vector2(-60, 60), 230, new Vector2(1, 0), PanelArt.Confirm);
        var chevrons = UiParts.Node(host, "Chevrons", dash.Transform, new Vector2(8, 10), new Vector2(200, 180));
        UiParts.Text(chevrons, "\u00BB", 170, Color.White, bold: true).RaycastTarget = false;
        dash.OnClick.AddListener(round.DoDashCharacter);
        hud.DashButton = dash;
        var hint = UiParts.Node(host, "SpaceHint", canvasObject.Transform, new Vector2(-175, 330), new Vector2(300, 40), anchor: new Vector2(1, 0));
        UiParts.Localized(UiParts.Text(hint, Texts.Games.DashKey.Current, 30, Color.White, bold: true), Texts.Games.DashKey);

        PausePanel(host, hud);
        LevelCompletePanel(host, score, hud);
        HowToPlayPanel(host, hud);
        return score;
    }

    private static Button RoundButton(GameHost host, Transform parent, string name, Vector2 position, float size, Vector2 corner, Color colour)
    {
        var go = UiParts.Node(host, name, parent, position, new Vector2(size, size), anchor: corner, pivot: corner);
        var shadow = UiParts.Node(host, "Shadow", go.Transform, new Vector2(0, -8), new Vector2(size, size));
        UiParts.Image(shadow, PanelArt.Dot, new Color(0, 0, 0, 0.22f)).RaycastTarget = false;
        var face = UiParts.Node(host, "Face", go.Transform, Vector2.Zero, new Vector2(size, size));
        var image = UiParts.Image(face, PanelArt.Dot, colour);
        var hit = UiParts.Image(go, null, new Color(1, 1, 1, 0.001f));
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        _ = hit;
        return button;
    }

    private static Button WideButton(GameHost host, Transform parent, string name, LocalizedText text, Vector2 position, Vector2 size, Style style)
    {
        var go = UiParts.Node(host, name, parent, position, size);
        var image = UiParts.Image(go, PanelArt.Card(style, size.X, size.Y), Color.White);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = UiParts.Node(host, "Text", go.Transform, Vector2.Zero, size - new Vector2(30, 10));
        var colour = style == Style.Card ? Ink : Color.White;
        UiParts.Localized(UiParts.Text(label, "", 40, colour, bold: true), text);
        return button;
    }

    private static GameObject Dim(GameHost host, string name, int sortOrder, float alpha = 0.6f)
    {
        var canvasObject = host.CreateObject(name);
        canvasObject.AddComponent<Canvas>().SortOrder = sortOrder;
        UiParts.Stretch(canvasObject);
        var panel = UiParts.Node(host, "Panel", canvasObject.Transform);
        UiParts.Stretch(panel);
        UiParts.Image(panel, null, new Color(0.05f, 0.07f, 0.14f, alpha));
        return panel;
    }

    private static GameObject Card(GameHost host, GameObject panel, Vector2 size, LocalizedText title, Color titleColour)
    {
        var card = UiParts.Node(host, "Card", panel.Transform, Vector2.Zero, size);
        UiParts.Image(card, PanelArt.Card(Style.Card, size.X, size.Y), Color.White);
        var heading = UiParts.Node(host, "Title", card.Transform, new Vector2(0, size.Y / 2 - 90), new Vector2(size.X - 120, 100));
        UiParts.Localized(UiParts.Text(heading, "", 72, titleColour, bold: true), title);
        return card;
    }

    private static void PausePanel(GameHost host, Game1Hud hud)
    {
        var panel = Dim(host, "PauseCanvas", 30);
        panel.SetActive(false); // hidden before the controller is added, so building is not showing
        panel.AddComponent<PauseController>();
        hud.PausePanel = panel;
        var card = Card(host, panel, new Vector2(900, 620), Texts.Pause.Title, PanelArt.Purple);
        var resume = WideButton(host, card.Transform, "Resume", Texts.Pause.Resume, new Vector2(0, 20), new Vector2(560, 130), Style.Confirm);
        resume.OnClick.AddListener(hud.Resume);
        hud.ResumeButton = resume;
        var quit = WideButton(host, card.Transform, "Quit", Texts.Pause.Exit, new Vector2(0, -160), new Vector2(560, 120), Style.Card);
        quit.OnClick.AddListener(hud.QuitToGames);
    }

    private static void HowToPlayPanel(GameHost host, Game1Hud hud)
    {
        var panel = Dim(host, "HowToPlayCanvas", 40);
        hud.HowToPlayPanel = panel;
        var card = Card(host, panel, new Vector2(1300, 820), Texts.Games.HowToPlay, PanelArt.Purple);
        var name = UiParts.Node(host, "GameName", card.Transform, new Vector2(0, 220), new Vector2(1100, 70));
        UiParts.Localized(UiParts.Text(name, "", 46, PanelArt.Accent, bold: true), Texts.Games.Game1Name);
        var body = UiParts.Node(host, "Body", card.Transform, new Vector2(0, 20), new Vector2(1120, 300));
        UiParts.Localized(UiParts.Text(body, "", 38, Ink), Texts.Games.Game1HowTo);
        var gotIt = WideButton(host, card.Transform, "GotIt", Texts.Games.GotIt, new Vector2(0, -300), new Vector2(520, 130), Style.Confirm);
        gotIt.OnClick.AddListener(hud.CloseHowToPlay);
        hud.GotItButton = gotIt;
    }

    private static void LevelCompletePanel(GameHost host, ScoreManager score, Game1Hud hud)
    {
        var panel = Dim(host, "LevelCompleteCanvas", 35, 0.5f);
        var size = new Vector2(1240, 960);
        var card = Card(host, panel, size, Texts.LevelComplete.Title, PanelArt.Purple);
        score.LevelCompleted = panel.GetComponent<Image>();

        var stars = UiParts.Node(host, "Stars", card.Transform, new Vector2(0, size.Y / 2 + 10), new Vector2(300, 100));
        for (var i = -1; i <= 1; i++)
        {
            var star = UiParts.Node(host, "Star", stars.Transform, new Vector2(i * 95, i == 0 ? 20 : 0), new Vector2(i == 0 ? 110 : 84, i == 0 ? 110 : 84));
            UiParts.Image(star, PanelArt.Dot, Gold);
            var shine = UiParts.Node(host, "Shine", star.Transform, new Vector2(-8, 8), new Vector2(i == 0 ? 50 : 38, i == 0 ? 50 : 38));
            UiParts.Image(shine, PanelArt.Dot, Color.FromBytes(0xFF, 0xE8, 0x9A));
        }

        var scoreCaption = UiParts.Node(host, "ScoreCaption", card.Transform, new Vector2(0, 250), new Vector2(600, 50));
        UiParts.Localized(UiParts.Text(scoreCaption, "", 36, PanelArt.MutedInk, bold: true), Texts.LevelComplete.Score);
        var points = UiParts.Node(host, "Points", card.Transform, new Vector2(0, 170), new Vector2(700, 120));
        score.Points = UiParts.Text(points, "0", 110, Ink, bold: true);

        score.CorrectQuestions = Figure(host, card, "Right", Texts.LevelComplete.Right, new Vector2(-360, 20), PanelArt.Good);
        score.WrongQuestions = Figure(host, card, "Wrong", Texts.LevelComplete.Wrong, new Vector2(0, 20), PanelArt.Bad);
        score.TotalQuestions = Figure(host, card, "Total", Texts.LevelComplete.Total, new Vector2(360, 20), PanelArt.Accent);

        var best = UiParts.Node(host, "Best", card.Transform, new Vector2(0, -120), new Vector2(760, 80));
        UiParts.Image(best, PanelArt.Card(Style.Placeholder, 760, 80), Color.White);
        var bestCaption = UiParts.Node(host, "BestCaption", best.Transform, new Vector2(-100, 0), new Vector2(460, 70));
        UiParts.Localized(UiParts.Text(bestCaption, "", 36, PanelArt.MutedInk, bold: true, align: TextAlignment.MiddleRight), Texts.LevelComplete.BestScore);
        var bestPoints = UiParts.Node(host, "BestPoints", best.Transform, new Vector2(280, 0), new Vector2(220, 70));
        score.BestPoints = UiParts.Text(bestPoints, "0", 44, Ink, bold: true, align: TextAlignment.MiddleLeft);
        var badge = UiParts.Node(host, "NewBest", card.Transform, new Vector2(430, -80), new Vector2(260, 64));
        UiParts.Image(badge, PanelArt.Card(Style.Confirm, 260, 64), Color.White);
        var badgeText = UiParts.Node(host, "Text", badge.Transform, Vector2.Zero, new Vector2(240, 56));
        UiParts.Localized(UiParts.Text(badgeText, "", 30, Color.White, bold: true), Texts.LevelComplete.NewBest);
        badge.SetActive(false);
        score.NewBestBadge = badge;

        hud.SummaryButton = WideButton(host, card.Transform, "SeeAnswers", Texts.LevelComplete.Summary, new Vector2(0, -245), new Vector2(560, 100), Style.Chip);
        hud.PlayAgainButton = WideButton(host, card.Transform, "PlayAgain", Texts.LevelComplete.PlayAgain, new Vector2(-280, -380), new Vector2(500, 120), Style.Confirm);
        hud.PlayAgainButton.OnClick.AddListener(hud.PlayAgain);
        hud.BackToGamesButton = WideButton(host, card.Transform, "BackToGames", Texts.LevelComplete.BackToGames, new Vector2(280, -380), new Vector2(500, 120), Style.Card);
        hud.BackToGamesButton.OnClick.AddListener(hud.BackToGames);
        panel.SetActive(false);
    }

    private static Label Figure(GameHost host, GameObject card, string name, LocalizedText caption, Vector2 at, Color colour)
    {
        var box = UiParts.Node(host, name, card.Transform, at, new Vector2(300, 150));
        UiParts.Image(box, PanelArt.Card(Style.Placeholder, 300, 150), Color.White);
        var value = UiParts.Node(host, "Value", box.Transform, new Vector2(0, 18), new Vector2(280, 80));
        var label = UiParts.Text(value, "0", 72, colour, bold: true);
        var text = UiParts.Node(host, "Caption", box.Transform, new Vector2(0, -46), new Vector2(280, 44));
        UiParts.Localized(UiParts.Text(text, "", 30, PanelArt.MutedInk, bold: true), caption);
        return label;
    }
}
