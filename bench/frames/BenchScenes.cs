using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Bench.Frames;

/// <summary>Scenes made to be measured. The game's own scenes are measured by name through the program's list.</summary>
public static class BenchScenes
{
    public const string Primitives = "bench-primitives";
    /// <summary>Game 1 with ten questions, played by its autoplay bot.</summary>
    public const string Game1 = "bench-game-1";
    /// <summary>Game 1 with ten questions, dashing once a second without looking (no bot work in the figures).</summary>
    public const string Game1Dashing = "bench-game-1-dash";
    /// <summary>Game 3 (the castle tower) with ten questions, climbed by its autoplay bot.</summary>
    public const string Game3 = "bench-game-3";

    /// <summary>Game 6 with ten questions (the course grows during play, traffic on every lane), crossed by its autoplay bot.</summary>
    public const string Game6 = "bench-game-6";
    /// <summary>Game 6 with ten questions and nobody playing: the traffic on every lane of the first two stretches, no bot work.</summary>
    public const string Game6Traffic = "bench-game-6-traffic";
    public const int Game6Questions = 10;

    public static void RegisterAll(GameHost host, int objects, float cullDistance = 120f)
    {
        host.Scenes.Register(Game6, h => BuildGame6(h, bot: true));
        host.Scenes.Register(Game6Traffic, h => BuildGame6(h, bot: false));
        host.Scenes.Register(Primitives, h => BuildPrimitives(h, objects, cullDistance));
        host.Scenes.Register(Game1, h => BuildGame1(h, bot: true));
        host.Scenes.Register(Game1Dashing, h => BuildGame1(h, bot: false));
        Game2Bench.Register(host);
        host.Scenes.Register(Game3, BuildGame3);
    }

    public const int Game1Questions = 10;
    public const int Game3Questions = 10;

    /// <summary>Game 3 over a stored ten-question module, the bot closing its how-to-play panel and climbing.</summary>
    public static void BuildGame3(GameHost host)
    {
        StoreModule(host, Game3Questions);
        AulaArcade.Games.TowerClimb.TowerClimbBuilder.Build(host, AulaArcade.Games.TowerClimb.TowerLook.Castle, Game3Questions);
        host.CreateObject("Bench driver").AddComponent<AulaArcade.Games.TowerClimb.TowerAutoPlayer>().QuitWhenDone = false;
    }

    /// <summary>Game 6 over a stored ten-question module, the bot pressing play and crossing.</summary>
    public static void BuildGame6(GameHost host, bool bot)
    {
        StoreModule(host, Game6Questions);
        AulaArcade.Games.Crossing.CrossingBuilder.Build(host, Game6Questions);
        if (bot) host.CreateObject("Bench driver").AddComponent<AulaArcade.Games.Crossing.CrossingAutoPlayer>().QuitWhenDone = false;
    }

    /// <summary>Game 1 over a stored ten-question module, its how-to-play panel closed by the player.</summary>
    public static void BuildGame1(GameHost host, bool bot)
    {
        StoreModule(host, Game1Questions);
        AulaArcade.Games.Dash.Game1Builder.Build(host, Game1Questions);
        var driver = host.CreateObject("Bench driver");
        if (bot) driver.AddComponent<AulaArcade.Games.Dash.DashAutoPlayer>().QuitWhenDone = false;
        else driver.AddComponent<DashEverySecond>();
    }

    private static void StoreModule(GameHost host, int questions)
    {
        var module = new AulaArcade.Session.Module
        {
            canvas_id = "bench", name = "Bench", state = true,
            questions = Enumerable.Range(0, questions).Select(i => new AulaArcade.Session.QuestionJson
            {
                pk = (1 + i).ToString(System.Globalization.CultureInfo.InvariantCulture),
                question_text = $"{i} + {i} = ?",
                correct_answer = (2 * i).ToString(System.Globalization.CultureInfo.InvariantCulture),
                wrong_answer_one = (2 * i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                wrong_answer_two = (2 * i + 2).ToString(System.Globalization.CultureInfo.InvariantCulture),
            }).ToArray(),
        };
        host.Services.Preferences.SetString(AulaArcade.Session.CanvasSession.KeyModuleList, AulaArcade.Session.JsonHelper.ToJson(module));
    }

    /// <summary>
    /// A field of static primitives in a grid, each with a collider, a few that move every frame, a light,
    /// a particle emitter and a camera flying slowly over it, so culling, transforms and drawing all work.
    /// </summary>
    public static void BuildPrimitives(GameHost host, int objects, float cullDistance = 120f)
    {
        var camera = host.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        cam.CullDistance = cullDistance;
        cam.FarClip = 400f;
        camera.AddComponent<Flyover>();

        var sun = host.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>();

        var columns = (int)MathF.Ceiling(MathF.Sqrt(objects));
        Primitive[] shapes = [Primitive.Cube, Primitive.Sphere, Primitive.Cylinder, Primitive.Cone, Primitive.Cube];
        for (var i = 0; i < objects; i++)
        {
            var o = host.CreateObject("Block " + i);
            var x = i % columns;
            var z = i / columns;
            o.Transform.Position = new Vector3((x - columns / 2f) * 2.5f, 0.5f, z * 2.5f);
            var r = o.AddComponent<MeshRenderer>();
            r.Primitive = shapes[i % shapes.Length];
            r.Color = new Color(0.3f + 0.7f * (x % 7) / 6f, 0.35f + 0.5f * (z % 5) / 4f, 0.6f);
            o.AddComponent<BoxCollider>();
            if (i % 100 == 0) o.AddComponent<Bob>();
        }

        var fx = host.CreateObject("Sparks");
        fx.Transform.Position = new Vector3(0f, 1f, 10f);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.RateOverTime = 200f;
        ps.StartLifetime = new FloatRange(1f, 2f);
        ps.StartSize = 0.3f;
        ps.GravityModifier = 0.5f;
        ps.StartColor = new Color(1f, 0.8f, 0.3f);
    }
}

/// <summary>Moves the camera along the field at walking pace, looking ahead and down.</summary>
public sealed class Flyover : Component
{
    protected override void LateUpdate()
    {
        var t = Time.Time;
        Transform.Position = new Vector3(MathF.Sin(t * 0.2f) * 20f, 14f, -12f + (t * 3f) % 80f);
        Transform.EulerAngles = new Vector3(30f, 0f, 0f);
    }
}

/// <summary>Bobs up and down: a moving transform every frame.</summary>
public sealed class Bob : Component
{
    private float _phase;

    protected override void Start() => _phase = Transform.Position.X;

    protected override void Update()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0.5f + MathF.Abs(MathF.Sin(Time.Time * 2f + _phase)), p.Z);
    }
}

/// <summary>Closes the how-to-play panel, then presses Space once a second and answers every question right away.</summary>
public sealed class DashEverySecond : Component
{
    private Action? _tick;
    private GameHost? _host;
    private int _frame;

    protected override void OnEnable()
    {
        _host = Host;
        _tick ??= Tick;
        _host!.FrameStarting += _tick;
    }

    protected override void OnDisable()
    {
        if (_host != null && _tick != null) _host.FrameStarting -= _tick;
    }

    private void Tick()
    {
        var host = _host!;
        _frame++;
        host.Input.KeyUp(Key.Space);
        host.Input.KeyUp(Key.Enter);
        host.Input.KeyUp(Key.Digit1);
        if (_frame == 5) host.Input.KeyDown(Key.Enter); // how to play: Enter closes it
        else if (_frame % 60 == 0) host.Input.KeyDown(Key.Space);
        else if (_frame % 60 == 20) host.Input.KeyDown(Key.Digit1); // a question, if one is open
        else if (_frame % 60 == 40) host.Input.KeyDown(Key.Enter);
    }
}
