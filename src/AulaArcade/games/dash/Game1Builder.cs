/*
 * Assembles the dash scene in code and wires its parts together by direct references. Build first
 * makes the GameController and hands it the templates for the course, then adds the services, the
 * world and the HUD, and last the question panels. The order matters: the HUD looks up the
 * GameController to connect its dash controls, and the question panels need the summary button
 * that the HUD made. ScoreManager, Game1Hud and Game1Feedback share the HUD canvas object and
 * receive the labels, images and buttons they drive as the screens are built. Nothing here runs
 * per frame; play is left to the components added.
 */
using System.Numerics;
using AulaArcade.Audio;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Scenes;
using static AulaArcade.Scenes.GamePanels;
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
    /// <summary>
    /// Kept half a slow-motion step short of 0.4, so a sum of float steps cannot tip the count: 399
    /// steps of 0.001 s make 0.399, still too little, and the 400th ends the dash. At 0.02 s, 19
    /// steps make 0.38 and the 20th ends it. A value of exactly 0.4 could need one step more on
    /// rounding, and the dash would overshoot its safe spot.
    /// </summary>
    public const float StartDashTime = 0.3995f;

    public static readonly Color Sky = Color.FromBytes(0x8F, 0xD3, 0xFF);

    public static void Build(GameHost host) => Build(host, NumberOfQuestions);

    /// <summary>
    /// Builds the scene for a round of the given length. The number goes to the GameController as
    /// it is, with no range check here.
    /// </summary>
    public static void Build(GameHost host, int numberOfQuestions)
    {
        // The round controller comes first: it writes "gameSelected" before the sound service reads it.
        var round = host.CreateObject("GameController").AddComponent<GameController>();
        round.NumberOfQuestions = numberOfQuestions;
        // The templates that take a position stand at x = 270, well to the side of the line x = 0
        // that the camera looks along, so they stay clear of the course made from them.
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
        // Must follow the GameController's creation, because Hud finds it in the scene to wire the
        // dash controls, and must precede the next call, because the summary button exists only
        // once Hud has built the level-complete panel.
        Hud(host, out var hud);
        GamePanels.QuestionsAndSummary(host, hud.SummaryButton);
    }

    // ---------------------------------------------------------------- templates

    private static GameObject QuestionMarker()
    {
        // The two particle effects come back through the out parameters and are handed to the
        // platform component, which therefore needs no search by name.
        var marker = CourseModels.QuestionMarker("QuestionCollider", new Vector3(270, 0, 180), 1.1f, out var blue, out var orange);
        var platform = marker.AddComponent<QuestionPlatform>();
        platform.ParticlesBlue = blue;
        platform.ParticlesOrange = orange;
        return marker;
    }

    /// <summary>
    /// Makes one character template: body, capsule, animator and PlayerController with its effects.
    /// The same method serves both looks, so the girl and the boy differ only in their look and in
    /// their dancing partner.
    /// </summary>
    private static GameObject Character(string name, CharacterLook look)
    {
        // FinishLineController reacts only to the tag "Player", and the layer keeps the character
        // out of DashAutoPlayer's obstacle rays. Changing either breaks the finish or makes the
        // bot's rays meet the character itself.
        var root = new GameObject(name) { Tag = "Player", Layer = CharacterModel.IgnoreRaycast };
        var body = root.AddComponent<Rigidbody>();
        // The dash is straight along the course: the character neither falls nor turns.
        body.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        body.Mass = 60f;
        var capsule = root.AddComponent<CapsuleCollider>();
        // Just clear of the floor: the character never rests on it (it cannot fall), so no contact is kept every step.
        capsule.Center = new Vector3(0, 1.08f, 0);
        capsule.Radius = 0.36f;
        // Half of 2.1 is 1.05, so around a centre at 1.08 the capsule reaches from 0.03 to 2.13
        // above the floor's top at y = 0. DashAutoPlayer's body rays go up to 2.2 and 0.5 to each
        // side, just outside this shape; resize them together.
        capsule.Height = 2.1f;
        var hips = CharacterModel.Body(root.Transform, look, ragdoll: true);
        // On the hips, so the shadow follows the rag doll as it flies.
        GroundShadow(hips, new Vector2(0.9f, 0.7f));

        // Added before CharacterPose and PlayerController, since both are given this reference
        // rather than looking it up.
        var animator = root.AddComponent<Animator>();
        animator.Controller = CharacterModel.Controller;
        root.AddComponent<CharacterPose>().Animator = animator;

        var player = root.AddComponent<PlayerController>();
        player.playerAnimator = animator;
        // DashAutoPlayer multiplies these two player fields to rehearse where a dash ends, so
        // speed and time set here also decide which gaps it takes.
        player.dashSpeed = DashSpeed;
        player.startDashTime = StartDashTime;
        player.dashTime = StartDashTime;
        // The four multiplier glows are given the character's transform as they are made; the
        // boosts, the hit burst and the confetti below are made without it.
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
        // Relies on the dancer's model having a node named "Hips" somewhere below its root; if
        // that node is renamed, building the scene fails here.
        GroundShadow(player.DancingPartner.Transform.FindDeep("Hips")!.GameObject, new Vector2(0.9f, 0.7f));
        return root;
    }

    /// <summary>A blob shadow on the course's floor, whose top is at y = 0 all along.</summary>
    public static BlobShadow GroundShadow(GameObject caster, Vector2 size)
    {
        // The shadow is told a fixed ground height, so it suits only casters above this flat
        // floor.
        var shadow = caster.AddComponent<BlobShadow>();
        shadow.GroundHeight = 0f;
        shadow.Size = size;
        return shadow;
    }

    // ---------------------------------------------------------------- camera, light, sky

    private static void World(GameHost host)
    {
        var cameraObject = host.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0, 6, -15);
        // From 6 up and 15 back to a point 1 up, the view drops 5 over 15 units, about 18 degrees
        // downwards.
        cameraObject.Transform.LookAt(new Vector3(0, 1, 0));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 48f;
        camera.BackgroundColor = Sky;
        camera.CullDistance = 150f;
        camera.NearClip = 0.3f;
        // Equal to the camera's starting position, so for a character at the origin the camera
        // already stands where the follow offset puts it. Change both together, or the view will
        // shift when following begins.
        cameraObject.AddComponent<CameraFollow>().offset = new Vector3(0, 6, -15);
        cameraObject.AddComponent<CameraShake>();
        // The follow offset puts the camera among the obstacles just passed: those between it and the character
        // fade, and one around the camera is not drawn.
        var fader = cameraObject.AddComponent<OcclusionFader>();
        // Aims at the middle of the body, close to the capsule's centre at 1.08, instead of at the
        // feet on the floor.
        fader.TargetOffset = new Vector3(0, 1.1f, 0);
        fader.Radius = 0.7f;
        fader.CameraMargin = 0.8f;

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
        // Comes to 1080 units. With a start at -20 and steps of 55, the loop below makes 20 rows,
        // the last at z = 1025, and so 40 clouds of three puffs each.
        var length = 90f * 12;
        // The remainders scatter the clouds without a random source, so the sky is the same in
        // each build. At z = 35, 245 % 23 = 15 puts the pair 53 units out and 455 % 11 = 4 puts it
        // 12 up. At z = -20 the remainders are negative, -2 and -7, which gives 36 out and 1 up.
        // The side also shifts z by 12 either way, so the two clouds of a row never face each
        // other squarely.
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
            // Placed relative to the cloud, whose own position is set above, so the three puffs
            // keep their arrangement wherever the cloud stands.
            puff.Transform.LocalPosition = offset;
            puff.Transform.LocalScale = size;
            var r = puff.AddComponent<MeshRenderer>();
            r.Primitive = Primitive.Sphere;
            r.Color = white;
            r.Emissive = true;
        }
    }

    // ---------------------------------------------------------------- screens


    private static ScoreManager Hud(GameHost host, out Game1Hud hud)
    {
        var canvasObject = host.CreateObject("HudCanvas");
        // The panels built later use 30 for pause, 35 for level complete and 40 for how-to-play,
        // all above this, so each of them comes in front of the HUD.
        canvasObject.AddComponent<Canvas>().SortOrder = 10;
        UiBuilder.Stretch(canvasObject);
        var score = canvasObject.AddComponent<ScoreManager>();
        hud = canvasObject.AddComponent<Game1Hud>();
        // Throws a null reference further down if the GameController has not been created yet;
        // Build takes care of that order.
        var round = host.FindObjectOfType<GameController>()!;
        var screens = hud;

        // The whole screen dashes when tapped (behind every other control).
        var tapArea = UiBuilder.Node(canvasObject.Transform, "TapToDash");
        UiBuilder.Stretch(tapArea);
        // Nearly transparent: the eye sees nothing, yet the button has a full-screen image to be
        // tapped on.
        UiBuilder.AddImage(tapArea, null, new Color(1, 1, 1, 0.001f));
        tapArea.AddComponent<Button>().OnClick.AddListener(round.DoDashCharacter);

        // A hit flashes the whole view, under the chips and buttons.
        var feedback = canvasObject.AddComponent<Game1Feedback>();
        var flash = UiBuilder.Node(canvasObject.Transform, "HitFlash");
        UiBuilder.Stretch(flash);
        feedback.HitFlash = UiBuilder.AddImage(flash, null, Color.FromBytes(0xFF, 0x3B, 0x4E, 0));
        // The flash covers the whole screen, so if it took taps it would swallow those meant for
        // the dash area beneath it while it shows.
        feedback.HitFlash.RaycastTarget = false;
        flash.SetActive(false);
        feedback.RespawnEffect = EffectModels.RespawnRing(Color.FromBytes(0x8E, 0xE8, 0xFF));

        // Score: a chip with a coin, top left; the "+points" pop-up rises from it.
        var scoreChip = UiBuilder.Node(canvasObject.Transform, "ScoreChip", new Vector2(40, -36), new Vector2(360, 110),
            anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
        UiBuilder.AddImage(scoreChip, PanelArt.Card(Style.Card), Color.White);
        var coin = UiBuilder.Node(scoreChip.Transform, "Coin", new Vector2(-118, 0), new Vector2(72, 72));
        UiBuilder.AddImage(coin, PanelArt.Dot, Theme.Gold);
        var coinMark = UiBuilder.Node(coin.Transform, "CoinMark", Vector2.Zero, new Vector2(40, 40));
        UiBuilder.AddImage(coinMark, PanelArt.Dot, Color.FromBytes(0xFF, 0xE6, 0x8A));
        var scoreText = UiBuilder.Node(scoreChip.Transform, "ScoreText", new Vector2(48, 0), new Vector2(230, 90));
        // Left-aligned so that a longer number grows away from the coin: the text box starts at 48
        // - 115 = -67, 15 units right of the coin's edge at -118 + 36 = -82.
        score.ScoreText = UiBuilder.AddLabel(scoreText, "0", 64, Theme.Ink, bold: true, align: TextAlignment.MiddleLeft);

        // Beside the chip, not over it: it rises from below the chip's right end to the chip's height. Deep purple
        // reads on the pale sky and floor.
        var pop = UiBuilder.Node(canvasObject.Transform, "PointsEffect", new Vector2(560, -290), new Vector2(320, 100),
            anchor: new Vector2(0, 1));
        score.PointsEffect = UiBuilder.AddLabel(pop, "+0", 72, Theme.DeepPurple, bold: true);
        pop.SetActive(false);

        // Multiplier: "x1" and the bar under it, top centre.
        var multiplier = UiBuilder.Node(canvasObject.Transform, "Multiplier", new Vector2(0, -36), new Vector2(420, 130),
            anchor: new Vector2(0.5f, 1), pivot: new Vector2(0.5f, 1));
        score.MultiplierChip = UiBuilder.AddImage(multiplier, PanelArt.Card(Style.Card), Color.White);
        var multText = UiBuilder.Node(multiplier.Transform, "MultiplierText", new Vector2(0, 22), new Vector2(200, 70));
        score.MultiplierText = UiBuilder.AddLabel(multText, "x1", 58, Theme.DeepPurple, bold: true);
        var track = UiBuilder.Node(multiplier.Transform, "BarTrack", new Vector2(0, -36), new Vector2(340, 26));
        var trackImage = UiBuilder.AddImage(track, null, Color.FromBytes(0xE4, 0xE0, 0xF4));
        trackImage.CornerRadius = 13;
        var bar = UiBuilder.Node(track.Transform, "MultiplierBar", Vector2.Zero, new Vector2(340, 26));
        var barImage = UiBuilder.AddImage(bar, null, Theme.DeepPurple);
        barImage.CornerRadius = 13;
        barImage.FillMethod = FillMethod.Horizontal;
        // One quarter of the bar, which ends exactly at the first of the three ticks added below.
        barImage.FillAmount = 0.25f;
        score.MultiplierImage = barImage;
        for (var i = 1; i < 4; i++)
        {
            // Divides the 340-wide track into four parts of 85: the ticks fall at -85, 0 and 85.
            // They are added after the bar, so the filled part does not hide them.
            var tick = UiBuilder.Node(track.Transform, "Tick", new Vector2(-170 + 85 * i, 0), new Vector2(4, 26));
            UiBuilder.AddImage(tick, null, new Color(1, 1, 1, 0.8f));
        }

        // Pause, top right beside the answered-questions counter.
        var pauseButton = RoundButton(host, canvasObject.Transform, "PauseButton", new Vector2(-300, -30), 104, new Vector2(1, 1), Theme.Blue);
        // Bars 13 wide with centres 26 apart leave a gap of 13, as wide as each bar.
        foreach (var x in new[] { -13f, 13f })
        {
            var bar2 = UiBuilder.Node(pauseButton.Transform, "Bar", new Vector2(x, 0), new Vector2(13, 42));
            var barImg = UiBuilder.AddImage(bar2, null, Color.White);
            barImg.CornerRadius = 4;
            barImg.RaycastTarget = false;
        }
        pauseButton.OnClick.AddListener(screens.Pause);
        hud.PauseButton = pauseButton;

        // Dash, bottom right: a big orange button with a double chevron.
        var dash = RoundButton(host, canvasObject.Transform, "DashButton", new Vector2(-60, 60), 230, new Vector2(1, 0), Theme.Orange);
        var chevrons = UiBuilder.Node(dash.Transform, "Chevrons", new Vector2(8, 10), new Vector2(200, 180));
        UiBuilder.AddLabel(chevrons, "\u00BB", 170, Color.White, bold: true).RaycastTarget = false;
        // The same handler as the full-screen tap area, so both ways of tapping start a dash
        // through the GameController.
        dash.OnClick.AddListener(round.DoDashCharacter);
        hud.DashButton = dash;
        // Centred over the dash button: that button's middle lies at -60 - 115 = -175 and its top
        // at 60 + 230 = 290, so a hint 40 high around 330 clears it by 20.
        var hint = UiBuilder.Node(canvasObject.Transform, "SpaceHint", new Vector2(-175, 330), new Vector2(300, 40), anchor: new Vector2(1, 0));
        MenuParts.Localized(UiBuilder.AddLabel(hint, Texts.Games.DashKey.Current, 30, Color.White, bold: true), Texts.Games.DashKey);

        PausePanel(host, hud);
        LevelCompletePanel(host, score, hud);
        HowToPlayPanel(host, hud);
        return score;
    }

    /// <summary>
    /// Builds a round button whose corner argument is both anchor and pivot, so the position is the
    /// distance between matching corners: the pause button's top right corner sits 300 left of the
    /// screen's and 30 below it.
    /// </summary>
    private static Button RoundButton(GameHost host, Transform parent, string name, Vector2 position, float size, Vector2 corner, Color colour)
    {
        var go = UiBuilder.Node(parent, name, position, new Vector2(size, size), anchor: corner, pivot: corner);
        var shadow = UiBuilder.Node(go.Transform, "Shadow", new Vector2(0, -8), new Vector2(size, size));
        UiBuilder.AddImage(shadow, PanelArt.Dot, new Color(0, 0, 0, 0.22f)).RaycastTarget = false;
        var face = UiBuilder.Node(go.Transform, "Face", Vector2.Zero, new Vector2(size, size));
        var image = UiBuilder.AddImage(face, PanelArt.Dot, colour);
        var hit = UiBuilder.AddImage(go, null, new Color(1, 1, 1, 0.001f));
        var button = go.AddComponent<Button>();
        // The coloured face shows the button's state; the nearly transparent image on the root, as
        // large as the face, gives the button itself an area to be hit.
        button.TargetGraphic = image;
        _ = hit;
        return button;
    }

    private static void PausePanel(GameHost host, Game1Hud hud)
    {
        var panel = Dim(host, "PauseCanvas", 30);
        panel.SetActive(false); // hidden before the controller is added, so building is not showing
        panel.AddComponent<PauseController>();
        // Game1Hud keeps the panel by reference because it is inactive from here on, and a scene
        // search may pass over inactive objects.
        hud.PausePanel = panel;
        var card = Card(host, panel, new Vector2(900, 620), Texts.Pause.Title, Theme.DeepPurple);
        var resume = WideButton(host, card.Transform, "Resume", Texts.Pause.Resume, new Vector2(0, 20), new Vector2(560, 130), Style.Confirm);
        resume.OnClick.AddListener(hud.Resume);
        hud.ResumeButton = resume;
        var quit = WideButton(host, card.Transform, "Quit", Texts.Pause.Exit, new Vector2(0, -160), new Vector2(560, 120), Style.Card);
        quit.OnClick.AddListener(hud.QuitToGames);
    }

    private static void HowToPlayPanel(GameHost host, Game1Hud hud)
    {
        var panel = Dim(host, "HowToPlayCanvas", 40);
        // Unlike the pause and level-complete panels, this one is not hidden here, so the hud is
        // handed an open panel and the "got it" button closes it.
        hud.HowToPlayPanel = panel;
        var card = Card(host, panel, new Vector2(1300, 820), Texts.Games.HowToPlay, Theme.DeepPurple);
        var name = UiBuilder.Node(card.Transform, "GameName", new Vector2(0, 220), new Vector2(1100, 70));
        MenuParts.Localized(UiBuilder.AddLabel(name, "", 46, Theme.Blue, bold: true), Texts.Games.Game1Name);
        var body = UiBuilder.Node(card.Transform, "Body", new Vector2(0, 20), new Vector2(1120, 300));
        MenuParts.Localized(UiBuilder.AddLabel(body, "", 38, Theme.Ink), Texts.Games.Game1HowTo);
        var gotIt = WideButton(host, card.Transform, "GotIt", Texts.Games.GotIt, new Vector2(0, -300), new Vector2(520, 130), Style.Confirm);
        gotIt.OnClick.AddListener(hud.CloseHowToPlay);
        hud.GotItButton = gotIt;
    }

    private static void LevelCompletePanel(GameHost host, ScoreManager score, Game1Hud hud)
    {
        var panel = Dim(host, "LevelCompleteCanvas", 35, 0.5f);
        var size = new Vector2(1240, 960);
        var card = Card(host, panel, size, Texts.LevelComplete.Title, Theme.DeepPurple);
        // Takes the backdrop image that Dim is expected to have put on the panel's root, so
        // ScoreManager holds the whole panel through it.
        score.LevelCompleted = panel.GetComponent<Image>();

        // The stars sit on the card's top edge, inside the screen; the title moves down to make room for them.
        var title = RectTransform.Of(card.Transform.Find("Title")!.GameObject);
        title.AnchoredPosition -= new Vector2(0, 24);
        var stars = UiBuilder.Node(card.Transform, "Stars", new Vector2(0, size.Y / 2 - 30), new Vector2(380, 120));
        var earned = stars.AddComponent<LevelStars>();
        var images = new List<Image>();
        for (var i = -1; i <= 1; i++)
        {
            // The middle star is larger and 14 higher. Neighbours are 118 apart and their half
            // widths are 54 and 44, which leaves 20 units between them.
            var side = i == 0 ? 108f : 88f;
            var shadow = UiBuilder.Node(stars.Transform, "StarShadow", new Vector2(i * 118, (i == 0 ? 14 : 0) - 5), new Vector2(side, side));
            UiBuilder.AddImage(shadow, PanelArt.Star, new Color(0.1f, 0.08f, 0.2f, 0.25f));
            var star = UiBuilder.Node(stars.Transform, "Star", new Vector2(i * 118, i == 0 ? 14 : 0), new Vector2(side, side));
            images.Add(UiBuilder.AddImage(star, PanelArt.Star, Theme.Gold));
        }
        // The loop runs from -1 to 1, so the array holds the stars from left to right and the
        // middle one has index 1; LevelStars receives them in that order.
        earned.Stars = images.ToArray();
        earned.Earned = Theme.Gold;
        score.Stars = earned;

        var scoreCaption = UiBuilder.Node(card.Transform, "ScoreCaption", new Vector2(0, 250), new Vector2(600, 50));
        MenuParts.Localized(UiBuilder.AddLabel(scoreCaption, "", 36, Theme.MutedInk, bold: true), Texts.LevelComplete.Score);
        var points = UiBuilder.Node(card.Transform, "Points", new Vector2(0, 170), new Vector2(700, 120));
        score.Points = UiBuilder.AddLabel(points, "0", 110, Theme.Ink, bold: true);

        // Three boxes 300 wide at steps of 360 leave 60 between them. ScoreManager gets only the
        // number labels; the captions look after themselves.
        score.CorrectQuestions = Figure(host, card, "Right", Texts.LevelComplete.Right, new Vector2(-360, 20), Theme.Green);
        score.WrongQuestions = Figure(host, card, "Wrong", Texts.LevelComplete.Wrong, new Vector2(0, 20), Theme.Red);
        score.TotalQuestions = Figure(host, card, "Total", Texts.LevelComplete.Total, new Vector2(360, 20), Theme.Blue);

        var best = UiBuilder.Node(card.Transform, "Best", new Vector2(0, -120), new Vector2(760, 80));
        UiBuilder.AddImage(best, PanelArt.Card(Style.Placeholder), Color.White);
        var bestCaption = UiBuilder.Node(best.Transform, "BestCaption", new Vector2(-100, 0), new Vector2(460, 70));
        MenuParts.Localized(UiBuilder.AddLabel(bestCaption, "", 36, Theme.MutedInk, bold: true, align: TextAlignment.MiddleRight), Texts.LevelComplete.BestScore);
        var bestPoints = UiBuilder.Node(best.Transform, "BestPoints", new Vector2(280, 0), new Vector2(220, 70));
        // The caption is right-aligned and ends at 130, and the figure is left-aligned and starts
        // at 170, so the two stay 40 apart whatever their lengths.
        score.BestPoints = UiBuilder.AddLabel(bestPoints, "0", 44, Theme.Ink, bold: true, align: TextAlignment.MiddleLeft);
        var badge = UiBuilder.Node(card.Transform, "NewBest", new Vector2(430, -80), new Vector2(260, 64));
        UiBuilder.AddImage(badge, PanelArt.Card(Style.Confirm), Color.White);
        var badgeText = UiBuilder.Node(badge.Transform, "Text", Vector2.Zero, new Vector2(240, 56));
        MenuParts.Localized(UiBuilder.AddLabel(badgeText, "", 30, Color.White, bold: true), Texts.LevelComplete.NewBest);
        badge.SetActive(false);
        score.NewBestBadge = badge;

        // Gets no listener here: Build passes it on to QuestionsAndSummary, which builds the
        // summary it belongs to.
        hud.SummaryButton = WideButton(host, card.Transform, "SeeAnswers", Texts.LevelComplete.Summary, new Vector2(0, -245), new Vector2(560, 100), Style.Chip);
        hud.PlayAgainButton = WideButton(host, card.Transform, "PlayAgain", Texts.LevelComplete.PlayAgain, new Vector2(-280, -380), new Vector2(500, 120), Style.Confirm);
        hud.PlayAgainButton.OnClick.AddListener(hud.PlayAgain);
        hud.BackToGamesButton = WideButton(host, card.Transform, "BackToGames", Texts.LevelComplete.BackToGames, new Vector2(280, -380), new Vector2(500, 120), Style.Card);
        hud.BackToGamesButton.OnClick.AddListener(hud.BackToGames);
        // Hidden only once it is complete. ScoreManager and Game1Hud already hold references to
        // its parts, so they can fill them in while it is inactive.
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds a captioned number box and returns the number's label, not the box, so the caller can
    /// write the figure later; it reads 0 until then.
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
