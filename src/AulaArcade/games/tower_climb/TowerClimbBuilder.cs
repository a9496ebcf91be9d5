/*
 * Puts a whole tower-climb scene together in code: Build makes the objects one after another, and
 * the look passed in supplies the colours and picks the scenery. References are wired by hand as
 * the parts are made, so the order of calls matters: Hud creates the panels and fills the fields
 * of G3_Hud, G3_MainUI_Manager and G3_ScoreManager, and only then can the summary button go to the
 * question panels. World gets the same number of questions as the round controller, which keeps
 * the scenery in step with the tower's height. The class keeps nothing between calls but constants
 * and fixed colours.
 */
using System.Numerics;
using AulaArcade.Audio;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Menus;
using AulaArcade.Questions;
using AulaArcade.Scenes;
using static AulaArcade.Content.ModelKit;
using static AulaArcade.Scenes.GamePanels;
using Style = AulaArcade.Scenes.PanelArt.Style;

namespace AulaArcade.Games.TowerClimb;

/// <summary>
/// The scenes "game-3", "game-4" and "game-5", the tower climb in three looks: the tower (built by
/// <see cref="G3_GameController"/> from the templates made here), the six balls, the camera and light, the
/// scenery of the look, the question round with its panels and summary, the sound service, and the screens: HUD
/// (coins, climb bar, flying labels), pause, how-to-play and level-complete panels.
/// </summary>
public static class TowerClimbBuilder
{
    public const int NumQuestions = 5;
    /// <summary>
    /// World uses this twice: as the camera's starting position, as if the ball stood at the
    /// origin, and as the offset G3_CameraFollow keeps. Sharing one value stops the view from
    /// jumping when following begins.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(5.5f, 3.5f, -20);
    /// <summary>Where the camera looks, from the ball: the face a little above it, so the climb ahead shows.</summary>
    public static readonly Vector3 CameraAim = new(0, 5, 8.9f);

    /// <summary>
    /// Forwards to the full overload with five questions, for callers that have no number of their
    /// own.
    /// </summary>
    public static void Build(GameHost host, TowerLook look) => Build(host, look, NumQuestions);

    /// <summary>
    /// The number of questions goes both to the round controller and to World. Giving them
    /// different values would end the scenery too low or too high for the tower.
    /// </summary>
    public static void Build(GameHost host, TowerLook look, int numQuestions)
    {
        // The layer names must exist before templates or objects are made; TowerAutoPlayer
        // likewise calls this before it asks for the mask of the attach layer.
        TowerModels.DefineLayers();
        // The round controller comes first: it writes "gameSelected" before the sound service reads it.
        var round = host.CreateObject("G3_GameController").AddComponent<G3_GameController>();
        // From here the round controller receives its question count and one template for each
        // kind of tower part. Most are made for the look, so their colours match the scenery; the
        // coins, the end route and the hit dot take no look and are made the same way in all three
        // scenes.
        round.NumQuestions = numQuestions;
        round.BaseCube = TowerModels.BaseCube(look);
        // The second argument picks one of three variants, 0 to 2, of the same metal cube.
        round.MetalCube1 = TowerModels.MetalCube(look, 0);
        round.MetalCube2 = TowerModels.MetalCube(look, 1);
        round.MetalCube3 = TowerModels.MetalCube(look, 2);
        round.SeparatedCube = TowerModels.SeparatedCube(look);
        round.Ring = TowerModels.Ring(look);
        round.FinalRing = TowerModels.FinalRing(look);
        round.SavePlataform = TowerModels.SavePlataform(look);
        round.QuestionCube = TowerModels.QuestionCube(look);
        round.TowerBase = TowerModels.TowerBase(look);
        round.BullEye = TowerModels.BullEye(look);
        round.FinalPlataform = TowerModels.FinalPlataform(look);
        round.StaticCoins = TowerModels.StaticCoins();
        round.MovingCoins = TowerModels.MovingCoins();
        round.TresureChest = TowerModels.TresureChest(look);
        round.EndRoute = TowerModels.EndRoute();
        round.KorvaniPartition = TowerModels.KorvaniPartition(look);
        round.BlackDot = TowerModels.HitDot();
        round.BallStick = TowerModels.ThrownPole(look);
        // Added in order, so a ball's index in Players equals the number it was made with, 0 to 5.
        // Code that picks a ball by number relies on this.
        for (var i = 0; i < 6; i++) round.Players.Add(TowerModels.PlayerBall(i, look));

        host.CreateObject("QuestionController").AddComponent<QuestionController>();
        // The swipe results are static, but it is this object's Update that refreshes them each
        // frame. Without it Tap and swipeDelta would stay as they were, and the ball could not be
        // launched or made to throw a pole.
        host.CreateObject("G3_SwipeManager").AddComponent<G3_SwipeManager>();
        AudioContent.CreateAudioController(host);

        World(host, look, numQuestions);
        // Must run before the next line: LevelCompletePanel, called from within Hud, is what
        // creates SummaryButton.
        var hud = Hud(host, look);
        GamePanels.QuestionsAndSummary(host, hud.SummaryButton);
    }

    /// <summary>Height of the end ring for a number of questions, as the tower builder places it.</summary>
    public static float TowerHeight(int numQuestions) =>
        -10f + G3_GameController.SectionHeight + Math.Max(0, numQuestions) *
        (4 * G3_GameController.SectionHeight + G3_GameController.QuestionSectionHeight) + G3_GameController.TopAboveLastSection;

    // ---------------------------------------------------------------- camera, light, scenery

    private static void World(GameHost host, TowerLook look, int numQuestions)
    {
        // Sets up the view and the sun, then the backdrop of the look up to a height worked out
        // from the number of questions.
        var cameraObject = host.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = CameraOffset;
        // CameraAim is used as a world point, again as for a ball at the origin. The view
        // direction is the aim minus the offset, (-5.5, 1.5, 28.9): almost straight along +Z, a
        // little to the left and slightly upward. Moving the offset alone therefore turns the
        // camera as well.
        cameraObject.Transform.LookAt(CameraAim);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = look.Sky;
        camera.CullDistance = 240f;
        camera.NearClip = 0.3f;
        cameraObject.AddComponent<G3_CameraFollow>().Offset = CameraOffset;

        var sun = host.CreateObject("Directional Light");
        sun.Transform.Rotation = Rotation3.Euler(38, -24, 0);
        var light = sun.AddComponent<Light>();
        light.Color = look.Light;
        // Ice gets a slightly weaker sun than the other two looks, which share 0.95.
        light.Intensity = look.Scenery == TowerScenery.Ice ? 0.85f : 0.95f;
        light.AmbientColor = look.Ambient;

        // The scenery goes 30 units past the end ring, so the backdrop does not stop at the chest.
        // For five questions TowerHeight gives -10 plus 21 normal sections (1 + 5 * 4), 5 question
        // sections and the top part. A negative count is treated as zero.
        var top = TowerHeight(numQuestions) + 30f;
        var scenery = host.CreateObject("Scenery").Transform;
        // The default case serves Ice and any scenery value without a case of its own, so a newly
        // added one shows the ice backdrop until it gets its own method here.
        switch (look.Scenery)
        {
            case TowerScenery.Castle: CastleScenery(host, scenery, look, top); break;
            case TowerScenery.Desert: DesertScenery(host, scenery, look, top); break;
            default: IceScenery(host, scenery, look, top); break;
        }
    }

    /// <summary>
    /// Makes one coloured primitive of the backdrop. Position is in world space but size is a local
    /// scale, and the two agree because the Scenery root is left unmoved and unscaled. Without
    /// euler the rotation stays as created. The renderer is returned for callers that want to
    /// change it further.
    /// </summary>
    private static MeshRenderer Piece(GameHost host, Transform parent, string name, Primitive primitive, Color colour, Vector3 at, Vector3 size,
        Vector3? euler = null, bool emissive = false)
    {
        var go = host.CreateObject(name, parent);
        go.Transform.Position = at;
        go.Transform.LocalScale = size;
        if (euler is { } e) go.Transform.Rotation = Rotation3.Euler(e);
        var r = go.AddComponent<MeshRenderer>();
        r.Primitive = primitive;
        r.Color = colour;
        r.Emissive = emissive;
        return r;
    }

    /// <summary>Far scenery by height: something passes by at every stage of the climb, on both sides of the tower.</summary>
    private static void Along(float top, Action<float, int> place)
    {
        // Calls place at heights 20, 65, 110 and so on while below top, with k counting the steps
        // from 0. The callers derive side, distance and offsets from k alone, so the layout is the
        // same on each run. With top at 20 or less nothing is placed.
        var k = 0;
        for (var y = 20f; y < top; y += 45f) place(y, k++);
    }

    /// <summary>
    /// Hills behind, houses at the foot and clouds up the whole climb. The remainders scatter the
    /// pieces without random numbers, so the scene can be compared between runs.
    /// </summary>
    private static void CastleScenery(GameHost host, Transform root, TowerLook look, float top)
    {
        // Nine hills, 40 apart from x = -160 to 160, in two alternating shades so that neighbours
        // stand out from each other. The remainder keeps the sign of i, so depth and height vary
        // both ways: for i = -4 the hill is at z = 150 - 28 = 122 and 26 high, for i = 4 at z =
        // 178 and 34 high.
        for (var i = -4; i <= 4; i++)
            Piece(host, root, "Hill", Primitive.Sphere, i % 2 == 0 ? look.Far : Color.Lerp(look.Far, look.Ground, 0.5f),
                new Vector3(i * 40, -14, 150 + (i * 37 % 30)), new Vector3(70, 30 + (i * 13 % 12), 40));
        foreach (var side in new[] { -1f, 1f })
        {
            // Small towers of the town round the foot.
            for (var k = 0; k < 3; k++)
            {
                // Each house stands further out and further back than the one before: x = 22, 36,
                // 50 and z = 40, 58, 76 on the right, mirrored on the left. The roof's centre is 9
                // above the house's, which is half of 12 plus half of 6.
                var x = side * (22 + k * 14);
                var z = 40 + k * 18;
                Piece(host, root, "House", Primitive.Cube, look.Stone, new Vector3(x, -4, z), new Vector3(8, 12, 8));
                Piece(host, root, "Roof", Primitive.Cone, look.Trim, new Vector3(x, 5, z), new Vector3(10, 6, 10));
            }
        }
        Along(top, (y, k) =>
        {
            // The side swaps at each step, and the second, paler cloud goes opposite, higher and
            // further away. Multiplication and remainder bind before the plus: for k = 1 the first
            // cloud is at x = 24 + 7 = 31, y = 65 + 11 = 76, z = 57, and the second at x = -39, y
            // = 94, z = 83.
            var side = k % 2 == 0 ? -1f : 1f;
            Cloud(host, root, new Vector3(side * (24 + k * 7 % 16), y + k * 11 % 20, 40 + k * 17 % 40), Color.White);
            Cloud(host, root, new Vector3(-side * (34 + k * 5 % 20), y + 22 + k * 7 % 10, 70 + k * 13 % 30), Color.Lerp(Color.White, look.Sky, 0.25f));
        });
    }

    /// <summary>
    /// Dunes and two pyramids behind, palms near the foot, a low sun on the left and one dust cloud
    /// per height step.
    /// </summary>
    private static void DesertScenery(GameHost host, Transform root, TowerLook look, float top)
    {
        // Same scheme as the castle's hills, with signed remainders: z runs from 140 - 26 = 114 at
        // i = -4 to 166 at i = 4. The height stays at 26.
        for (var i = -4; i <= 4; i++)
            Piece(host, root, "Dune", Primitive.Sphere, i % 2 == 0 ? look.Far : Color.Lerp(look.Far, look.Ground, 0.5f),
                new Vector3(i * 42, -16, 140 + (i * 29 % 30)), new Vector3(80, 26, 45));
        foreach (var side in new[] { -1f, 1f })
        {
            Piece(host, root, "Pyramid", Primitive.Cone, Color.Lerp(look.Stone, look.Far, 0.4f), new Vector3(side * 70, -10, 170), new Vector3(60, 50, 60));
            for (var k = 0; k < 3; k++)
            {
                // Palms at x = 16, 27, 38 and z = 10, 26, 42 on each side. The tilt takes the sign
                // of side, so the two rows lean as mirror images.
                var x = side * (16 + k * 11);
                var z = 10 + k * 16;
                Piece(host, root, "Trunk", Primitive.Cylinder, Rgb(0x8A, 0x5E, 0x3A), new Vector3(x, -3, z), new Vector3(0.9f, 14, 0.9f), new Vector3(0, 0, side * 6));
                for (var leaf = 0; leaf < 5; leaf++)
                {
                    // Five leaves at steps of 72 degrees make a full circle of radius 2.4 round
                    // the crown. MathF wants radians, hence the factor PI / 180, while the
                    // rotation takes degrees. Leaf 1 sits at about (0.74, 2.28) from the trunk in
                    // x and z, and its turn of -72 about Y matches that place on the circle.
                    var a = leaf * 72f;
                    Piece(host, root, "Leaf", Primitive.Sphere, Rgb(0x3E, 0xA0, 0x5A),
                        new Vector3(x + MathF.Cos(a * MathF.PI / 180) * 2.4f, 4.2f, z + MathF.Sin(a * MathF.PI / 180) * 2.4f), new Vector3(4.5f, 0.6f, 1.6f), new Vector3(0, -a, 20));
                }
            }
        }
        // Warm glows of the setting sun and drifting dust clouds up the height.
        Piece(host, root, "Sun", Primitive.Sphere, Rgb(0xFF, 0xE6, 0xA8), new Vector3(-60, 60, 220), new Vector3(40, 40, 2), emissive: true);
        Along(top, (y, k) =>
        {
            // Starts on the right, unlike the castle's first cloud. For k = 1 the cloud is at x =
            // -35, y = 65, z = 73.
            var side = k % 2 == 0 ? 1f : -1f;
            Cloud(host, root, new Vector3(side * (30 + k * 5 % 14), y, 60 + k * 13 % 30), Rgb(0xFF, 0xD8, 0xC0));
        });
    }

    /// <summary>
    /// Snowy mountains behind, pines at the foot, a moon on the right and stars that keep pace with
    /// the climb.
    /// </summary>
    private static void IceScenery(GameHost host, Transform root, TowerLook look, float top)
    {
        for (var i = -4; i <= 4; i++)
        {
            var x = i * 38f;
            // The mountain's height varies with i * 17 % 20, for example 55 + 17 = 72 at i = 1 and
            // 38 at i = -1. The snowcap repeats the same two expressions, so they must be changed
            // together: it moves by half the extra height, since the mountain's centre stays at
            // -12, and stands 2 nearer to the camera. Dividing by 2f keeps the half, 8.5 for 17.
            Piece(host, root, "Mountain", Primitive.Cone, look.Far, new Vector3(x, -12, 170 + (i * 23 % 25)), new Vector3(46, 55 + (i * 17 % 20), 46));
            Piece(host, root, "Snowcap", Primitive.Cone, look.Ground, new Vector3(x, 26 + (i * 17 % 20) / 2f, 170 + (i * 23 % 25) - 2), new Vector3(18, 16, 18));
        }
        foreach (var side in new[] { -1f, 1f })
            for (var k = 0; k < 4; k++)
                Piece(host, root, "Pine", Primitive.Cone, Rgb(0x2E, 0x6A, 0x6A), new Vector3(side * (15 + k * 8), -6, 10 + k * 14), new Vector3(5, 12, 5));
        Piece(host, root, "Moon", Primitive.Sphere, Rgb(0xF4, 0xF4, 0xFF), new Vector3(50, 80, 230), new Vector3(26, 26, 2), emissive: true);
        Along(top, (y, k) =>
        {
            // Stars on both sides, all the way up.
            for (var s = 0; s < 6; s++)
            {
                // Even stars go left and odd ones right, 24 to 83 units from the middle, so none
                // stands in front of the tower. For k = 1, s = 2 the remainder of 65 by 60 is 5,
                // which gives x = -29, y = 79, z = 138. The sixth star is 35 above its step, short
                // of the next step at 45.
                var x = (s % 2 == 0 ? -1 : 1) * (24 + (k * 31 + s * 17) % 60);
                Piece(host, root, "Star", Primitive.Sphere, Color.White, new Vector3(x, y + s * 7, 120 + s * 9), new Vector3(0.7f), emissive: true);
            }
        });
    }

    /// <summary>
    /// Builds a cloud from three flattened spheres under one parent. Offsets and sizes are local,
    /// so the whole cloud is placed by its parent alone.
    /// </summary>
    private static void Cloud(GameHost host, Transform parent, Vector3 at, Color colour)
    {
        var cloud = host.CreateObject("Cloud", parent);
        cloud.Transform.Position = at;
        // The offsets are smaller than the puffs are wide (4.5 to one side against widths of 9 and
        // 6), so the three overlap and read as one shape.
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
            r.Color = colour;
            r.Emissive = true;
        }
    }

    // ---------------------------------------------------------------- screens

    private static readonly Color Ink = Theme.Ink;
    /// <summary>
    /// Shared by coins, gain labels and the chest icon, so that everything to do with coins has one
    /// colour.
    /// </summary>
    private static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x3A);

    /// <summary>
    /// Builds the screen over the game and every panel that belongs to it, and returns the G3_Hud
    /// holding their buttons. Score keeper, label manager, HUD and pause controller sit on the same
    /// canvas object and are linked here by assignment.
    /// </summary>
    private static G3_Hud Hud(GameHost host, TowerLook look)
    {
        var canvasObject = host.CreateObject("HudCanvas");
        canvasObject.AddComponent<Canvas>().SortOrder = 10;
        UiBuilder.Stretch(canvasObject);
        var score = canvasObject.AddComponent<G3_ScoreManager>();
        var ui = canvasObject.AddComponent<G3_MainUI_Manager>();
        score.MainUI_Manager = ui;
        var hud = canvasObject.AddComponent<G3_Hud>();
        hud.GameScene = look.Scene;
        hud.PauseController = canvasObject.AddComponent<G3_PauseController>();

        // Flying labels rise and fall around the ball in the middle of the screen; they never catch the pointer.
        var inner = UiBuilder.Node(canvasObject.Transform, "InnerPanel", new Vector2(0, -60), new Vector2(900, 700));
        // The parent under which FlyingLabels later puts its templates.
        ui.InnerPanel = inner;

        // Coins: a chip with a coin, top left.
        var coinChip = UiBuilder.Node(canvasObject.Transform, "CoinChip", new Vector2(40, -36), new Vector2(360, 110),
            anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
        // Images that only show something switch RaycastTarget off. G3_SwipeManager drops a press
        // that the UI reports as its own, so an image catching the pointer here would leave a dead
        // spot for pulls and taps.
        UiBuilder.AddImage(coinChip, PanelArt.Card(Style.Card), Color.White).RaycastTarget = false;
        var coin = UiBuilder.Node(coinChip.Transform, "Coin", new Vector2(-118, 0), new Vector2(72, 72));
        UiBuilder.AddImage(coin, PanelArt.Dot, Gold).RaycastTarget = false;
        var coinMark = UiBuilder.Node(coin.Transform, "CoinMark", Vector2.Zero, new Vector2(40, 40));
        UiBuilder.AddImage(coinMark, PanelArt.Dot, Color.FromBytes(0xFF, 0xE6, 0x8A)).RaycastTarget = false;
        var coinText = UiBuilder.Node(coinChip.Transform, "CoinText", new Vector2(48, 0), new Vector2(230, 90));
        ui.CoinText = UiBuilder.AddLabel(coinText, "0", 64, Ink, bold: true, align: TextAlignment.MiddleLeft);

        ClimbBar(host, canvasObject.Transform, ui, look);

        // Pause, top right.
        var pauseButton = RoundButton(host, canvasObject.Transform, "PauseButton", new Vector2(-300, -36), 104, new Vector2(1, 1), Theme.Blue);
        // Two bars 13 wide with centres 26 apart leave a gap of 13, which draws the pause sign
        // without a picture.
        foreach (var x in new[] { -13f, 13f })
        {
            var bar = UiBuilder.Node(pauseButton.Transform, "Bar", new Vector2(x, 0), new Vector2(13, 42));
            var barImg = UiBuilder.AddImage(bar, null, Color.White);
            barImg.CornerRadius = 4;
            barImg.RaycastTarget = false;
        }
        // The button is also kept on the HUD, besides being wired to Pause.
        pauseButton.OnClick.AddListener(hud.Pause);
        hud.PauseButton = pauseButton;

        // How the mouse plays, along the bottom.
        var hint = UiBuilder.Node(canvasObject.Transform, "ControlsHint", new Vector2(0, 30), new Vector2(1300, 64),
            anchor: new Vector2(0.5f, 0), pivot: new Vector2(0.5f, 0));
        var hintBack = UiBuilder.AddImage(hint, null, new Color(0.05f, 0.07f, 0.14f, 0.45f));
        // Half of the height of 64, which rounds the ends fully; the climb bar and its track use
        // the same rule with 64 and 30 wide.
        hintBack.CornerRadius = 32;
        hintBack.RaycastTarget = false;
        var hintText = UiBuilder.Node(hint.Transform, "Text", Vector2.Zero, new Vector2(1260, 56));
        MenuParts.Localized(UiBuilder.AddLabel(hintText, "", 32, Color.White, bold: true), TowerTexts.Controls).RaycastTarget = false;
        hud.ControlsHint = hint;

        FlyingLabels(host, ui, inner);
        PausePanel(host, hud);
        LevelCompletePanel(host, score, hud);
        HowToPlayPanel(host, hud);
        return hud;
    }

    /// <summary>The climb bar on the right: it fills from the foot to the chest as the ball rises.</summary>
    private static void ClimbBar(GameHost host, Transform canvas, G3_MainUI_Manager ui, TowerLook look)
    {
        // The icon and the caption are children of the bar, so they move with it. The bar reaches
        // 300 above and below its middle: the chest at 330 sits on its upper end and the caption
        // at -335 just below the lower one.
        var bar = UiBuilder.Node(canvas, "ClimbBar", new Vector2(-70, -20), new Vector2(64, 600), anchor: new Vector2(1, 0.5f));
        var back = UiBuilder.AddImage(bar, null, new Color(0.05f, 0.07f, 0.14f, 0.4f));
        back.CornerRadius = 32;
        back.RaycastTarget = false;
        var track = UiBuilder.Node(bar.Transform, "Track", Vector2.Zero, new Vector2(30, 540));
        var trackImage = UiBuilder.AddImage(track, null, Color.FromBytes(0xE4, 0xE0, 0xF4));
        trackImage.CornerRadius = 15;
        trackImage.RaycastTarget = false;
        // Same size as the track, so an amount of 1 covers it exactly. Progress is shown by
        // changing FillAmount rather than the size, and starts at 0; G3_MainUI_Manager gets the
        // image to do so.
        var fill = UiBuilder.Node(track.Transform, "ProgressBar", Vector2.Zero, new Vector2(30, 540));
        var fillImage = UiBuilder.AddImage(fill, null, look.Accent);
        fillImage.CornerRadius = 15;
        fillImage.FillMethod = FillMethod.Vertical;
        fillImage.FillOrigin = FillOrigin.Start;
        fillImage.FillAmount = 0f;
        fillImage.RaycastTarget = false;
        ui.ProgressBar = fillImage;
        var chest = UiBuilder.Node(bar.Transform, "ChestIcon", new Vector2(0, 330), new Vector2(64, 64));
        UiBuilder.AddImage(chest, PanelArt.Dot, Gold).RaycastTarget = false;
        var lid = UiBuilder.Node(chest.Transform, "Lid", new Vector2(0, 8), new Vector2(40, 14));
        UiBuilder.AddImage(lid, null, Color.FromBytes(0x9A, 0x5A, 0x2E)).RaycastTarget = false;
        var caption = UiBuilder.Node(bar.Transform, "Caption", new Vector2(0, -335), new Vector2(160, 40));
        MenuParts.Localized(UiBuilder.AddLabel(caption, "", 28, Color.White, bold: true), TowerTexts.Climb).RaycastTarget = false;
    }

    /// <summary>The hidden templates of every label that flies from the middle of the screen.</summary>
    private static void FlyingLabels(GameHost host, G3_MainUI_Manager ui, GameObject inner)
    {
        // Makes one label as an outer object with the text in a child, and returns the outer one,
        // already inactive, for the effect component to be added. The wording comes either from
        // text or, when localized is given, from the translation, in which case text is left
        // empty.
        GameObject Template(string name, Vector2 at, Vector2 size, string text, LocalizedText? localized, float fontSize, Color colour)
        {
            var go = UiBuilder.Node(inner.Transform, name, at, size);
            var child = UiBuilder.Node(go.Transform, "Text", Vector2.Zero, size);
            var label = UiBuilder.AddLabel(child, text, fontSize, colour, bold: true);
            label.RaycastTarget = false;
            if (localized != null) MenuParts.Localized(label, localized);
            go.SetActive(false);
            return go;
        }

        ui.AddTargetNumberEffect = Template("AddTargetNumberEffect", new Vector2(0, -80), new Vector2(420, 110), "+0", null, 84, Gold);
        ui.AddTargetNumberEffect.AddComponent<G3_PointsTargetEffect>();
        ui.AddCoinEffect = Template("AddCoinEffect", new Vector2(0, 170), new Vector2(300, 80), "+0", null, 56, Gold);
        ui.AddCoinEffect.AddComponent<G3_CoinLabelTween>();
        ui.LoseCoinEffect = Template("LoseCoinEffect", new Vector2(0, 170), new Vector2(300, 80), "-0", null, 56, Theme.Red);
        ui.LoseCoinEffect.AddComponent<G3_CoinLabelTween>();
        ui.AddMultiplierEffect = Template("AddMultiplierEffect", new Vector2(0, 60), new Vector2(260, 110), "x2", null, 90, Theme.DeepPurple);
        // One component type serves both multiplier labels, and this flag tells a gain from a
        // reset. The great and perfect messages are told apart by their flag in the same way.
        ui.AddMultiplierEffect.AddComponent<G3_TweenMultiplier>().GainedMultiplier = true;
        ui.ResetMultiplierEffect = Template("ResetMultiplierEffect", new Vector2(0, 60), new Vector2(260, 110), "x1", null, 90, Theme.Red);
        ui.ResetMultiplierEffect.AddComponent<G3_TweenMultiplier>().GainedMultiplier = false;
        ui.AddGreatMessageEffect = Template("AddGreatMessageEffect", new Vector2(0, 90), new Vector2(640, 120), "", TowerTexts.Great, 92, Theme.Blue);
        ui.AddGreatMessageEffect.AddComponent<G3_TweenTargetMessage>().perfect = false;
        ui.AddPerfectMessageEffect = Template("AddPerfectMessageEffect", new Vector2(0, -40), new Vector2(700, 130), "", TowerTexts.Perfect, 104, Theme.Orange);
        ui.AddPerfectMessageEffect.AddComponent<G3_TweenTargetMessage>().perfect = true;
    }

    /// <summary>
    /// Makes a round button in a corner: the same value is used as anchor and pivot, so position is
    /// the distance from that corner, negative x and y leading inward from the top right.
    /// </summary>
    private static Button RoundButton(GameHost host, Transform parent, string name, Vector2 position, float size, Vector2 corner, Color colour)
    {
        var go = UiBuilder.Node(parent, name, position, new Vector2(size, size), anchor: corner, pivot: corner);
        var shadow = UiBuilder.Node(go.Transform, "Shadow", new Vector2(0, -8), new Vector2(size, size));
        UiBuilder.AddImage(shadow, PanelArt.Dot, new Color(0, 0, 0, 0.22f)).RaycastTarget = false;
        var face = UiBuilder.Node(go.Transform, "Face", Vector2.Zero, new Vector2(size, size));
        var image = UiBuilder.AddImage(face, PanelArt.Dot, colour);
        image.RaycastTarget = false;
        // This almost invisible image on the button's own object is the one that takes the
        // pointer, since shadow and face have RaycastTarget off. Removing it would leave nothing
        // to press. The face is the TargetGraphic, so it is what shows the button's state.
        UiBuilder.AddImage(go, null, new Color(1, 1, 1, 0.001f));
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>
    /// Made hidden; the HUD gets the panel to show it later. The resume button is kept as well,
    /// because TowerAutoPlayer presses it when it finds the game paused.
    /// </summary>
    private static void PausePanel(GameHost host, G3_Hud hud)
    {
        var panel = Dim(host, "PauseCanvas", 30);
        panel.SetActive(false);
        hud.PausePanel = panel;
        var card = Card(host, panel, new Vector2(900, 620), Texts.Pause.Title, Theme.DeepPurple);
        var resume = WideButton(host, card.Transform, "Resume", Texts.Pause.Resume, new Vector2(0, 20), new Vector2(560, 130), Style.Confirm);
        resume.OnClick.AddListener(hud.Resume);
        hud.ResumeButton = resume;
        var quit = WideButton(host, card.Transform, "Quit", Texts.Pause.Exit, new Vector2(0, -160), new Vector2(560, 120), Style.Card);
        quit.OnClick.AddListener(hud.QuitToGames);
    }

    /// <summary>
    /// Unlike the pause and level-complete panels, this one is not switched off here: it greets the
    /// player, and TowerAutoPlayer closes it through GotItButton before its first pull. The look is
    /// not passed in, so the three scenes share one name and one set of instructions.
    /// </summary>
    private static void HowToPlayPanel(GameHost host, G3_Hud hud)
    {
        var panel = Dim(host, "HowToPlayCanvas", 40);
        hud.HowToPlayPanel = panel;
        var card = Card(host, panel, new Vector2(1300, 820), Texts.Games.HowToPlay, Theme.DeepPurple);
        var name = UiBuilder.Node(card.Transform, "GameName", new Vector2(0, 220), new Vector2(1100, 70));
        MenuParts.Localized(UiBuilder.AddLabel(name, "", 46, Theme.Blue, bold: true), Texts.Games.Game3Name);
        var body = UiBuilder.Node(card.Transform, "Body", new Vector2(0, 20), new Vector2(1120, 300));
        MenuParts.Localized(UiBuilder.AddLabel(body, "", 38, Ink), Texts.Games.Game3HowTo);
        var gotIt = WideButton(host, card.Transform, "GotIt", Texts.Games.GotIt, new Vector2(0, -300), new Vector2(520, 130), Style.Confirm);
        gotIt.OnClick.AddListener(hud.CloseHowToPlay);
        hud.GotItButton = gotIt;
    }

    /// <summary>
    /// Builds the end panel, gives its number labels to the score keeper and its buttons to the
    /// HUD, and hides it once it is complete.
    /// </summary>
    private static void LevelCompletePanel(GameHost host, G3_ScoreManager score, G3_Hud hud)
    {
        var panel = Dim(host, "LevelCompleteCanvas", 35, 0.5f);
        var size = new Vector2(1240, 960);
        var card = Card(host, panel, size, Texts.LevelComplete.Title, Theme.DeepPurple);
        score.LevelCompleted = panel;

        // Half the card's height plus 10 puts the chest's centre at 490, just over the upper edge
        // at 480, so the chest straddles that edge.
        var chest = UiBuilder.Node(card.Transform, "Chest", new Vector2(0, size.Y / 2 + 10), new Vector2(200, 110));
        UiBuilder.AddImage(chest, null, Color.FromBytes(0x9A, 0x5A, 0x2E)).CornerRadius = 18;
        var band = UiBuilder.Node(chest.Transform, "Band", new Vector2(0, 10), new Vector2(200, 18));
        UiBuilder.AddImage(band, null, Gold);
        var coinRow = UiBuilder.Node(chest.Transform, "Coins", new Vector2(0, 62), new Vector2(200, 40));
        for (var i = -2; i <= 2; i++)
        {
            // Five coins 38 apart and 42 wide overlap by 4. The even ones, -2, 0 and 2, are raised
            // by 6 to make the row look heaped.
            var c = UiBuilder.Node(coinRow.Transform, "Coin", new Vector2(i * 38, i % 2 == 0 ? 6 : 0), new Vector2(42, 42));
            UiBuilder.AddImage(c, PanelArt.Dot, Gold);
        }

        var scoreCaption = UiBuilder.Node(card.Transform, "ScoreCaption", new Vector2(0, 250), new Vector2(600, 50));
        MenuParts.Localized(UiBuilder.AddLabel(scoreCaption, "", 36, Theme.MutedInk, bold: true), Texts.LevelComplete.Score);
        var points = UiBuilder.Node(card.Transform, "Points", new Vector2(0, 165), new Vector2(700, 140));
        score.scoreText = UiBuilder.AddLabel(points, "0", 110, Ink, bold: true);

        // Boxes 300 wide at steps of 360 leave gaps of 60. Figure returns the number's label,
        // which is what the score keeper needs to write into.
        score.CorrectQuestions = Figure(host, card, "Right", Texts.LevelComplete.Right, new Vector2(-360, 20), Theme.Green);
        score.WrongQuestions = Figure(host, card, "Wrong", Texts.LevelComplete.Wrong, new Vector2(0, 20), Theme.Red);
        score.TotalQuestions = Figure(host, card, "Total", Texts.LevelComplete.Total, new Vector2(360, 20), Theme.Blue);

        var best = UiBuilder.Node(card.Transform, "Best", new Vector2(0, -120), new Vector2(760, 80));
        UiBuilder.AddImage(best, PanelArt.Card(Style.Placeholder), Color.White);
        var bestCaption = UiBuilder.Node(best.Transform, "BestCaption", new Vector2(-100, 0), new Vector2(460, 70));
        MenuParts.Localized(UiBuilder.AddLabel(bestCaption, "", 36, Theme.MutedInk, bold: true, align: TextAlignment.MiddleRight), Texts.LevelComplete.BestScore);
        var bestPoints = UiBuilder.Node(best.Transform, "BestPoints", new Vector2(280, 0), new Vector2(220, 70));
        score.BestPoints = UiBuilder.AddLabel(bestPoints, "0", 44, Ink, bold: true, align: TextAlignment.MiddleLeft);
        var badge = UiBuilder.Node(card.Transform, "NewBest", new Vector2(430, -80), new Vector2(260, 64));
        UiBuilder.AddImage(badge, PanelArt.Card(Style.Confirm), Color.White);
        var badgeText = UiBuilder.Node(badge.Transform, "Text", Vector2.Zero, new Vector2(240, 56));
        MenuParts.Localized(UiBuilder.AddLabel(badgeText, "", 30, Color.White, bold: true), Texts.LevelComplete.NewBest);
        // Hidden from the start, so that it shows only if the score keeper turns it on.
        badge.SetActive(false);
        score.NewBestBadge = badge;

        // Gets no click handler here, unlike the two buttons below; Build passes it on to the
        // question panels and summary.
        hud.SummaryButton = WideButton(host, card.Transform, "SeeAnswers", Texts.LevelComplete.Summary, new Vector2(0, -245), new Vector2(560, 100), Style.Chip);
        hud.PlayAgainButton = WideButton(host, card.Transform, "PlayAgain", Texts.LevelComplete.PlayAgain, new Vector2(-280, -380), new Vector2(500, 120), Style.Confirm);
        hud.PlayAgainButton.OnClick.AddListener(hud.PlayAgain);
        hud.BackToGamesButton = WideButton(host, card.Transform, "BackToGames", Texts.LevelComplete.BackToGames, new Vector2(280, -380), new Vector2(500, 120), Style.Card);
        hud.BackToGamesButton.OnClick.AddListener(hud.BackToGames);
        panel.SetActive(false);
    }

    /// <summary>
    /// Makes a box with a number above a translated caption and returns only the number's label,
    /// which starts at 0. The caption needs no reference, as its text is set here.
    /// </summary>
    private static Label Figure(GameHost host, GameObject card, string name, LocalizedText caption, Vector2 at, Color colour)
    {
        var box = UiBuilder.Node(card.Transform, name, at, new Vector2(300, 150));
        UiBuilder.AddImage(box, PanelArt.Card(Style.Placeholder), Color.White);
        var value = UiBuilder.Node(box.Transform, "Value", new Vector2(0, 20), new Vector2(280, 92));
        var label = UiBuilder.AddLabel(value, "0", 72, colour, bold: true);
        var text = UiBuilder.Node(box.Transform, "Caption", new Vector2(0, -46), new Vector2(280, 44));
        MenuParts.Localized(UiBuilder.AddLabel(text, "", 30, Theme.MutedInk, bold: true), caption);
        return label;
    }
}
