/*
 * Builds a showcase scene entirely in code and holds the small components that keep it moving.
 * Build creates the objects on the host, sets component values and starts the looping tweens;
 * after that the components act through their own callbacks. The parts that depend on each other
 * are the ball, the gate and the status line: a tween carries the ball through the gate,
 * GateCounter adds to Passes, and DemoHud reads that count through the reference Build gives it.
 * Checker makes the pixel data for the two textures used here.
 */
using System.Numerics;
using AulaArcade.Engine;
using Color = AulaArcade.Engine.Color;

namespace AulaArcade.Desktop.Demo;

/// <summary>
/// A small scene of the desktop program's own: every primitive, a picture, a light that turns, a particle fountain,
/// the interface, a tween, a routine and a trigger contact, so a screenshot shows that drawing works
/// (`--scene demo`).
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    /// <summary>
    /// Order matters where objects refer to each other: the colour array comes before the shapes
    /// and both particle systems, and the counter and status label must exist before the HUD is
    /// wired up at the end.
    /// </summary>
    public static void Build(GameHost host)
    {
        var camera = host.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.45f, 0.68f, 0.92f);
        cam.FieldOfView = 55f;
        // No position is set for the camera, because Orbit writes both position and direction in
        // its LateUpdate.
        camera.AddComponent<Orbit>();

        var sun = host.CreateObject("Directional Light");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>();
        sun.AddComponent<SunCycle>();

        var ground = host.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(30f, 1f, 30f);
        var g = ground.AddComponent<MeshRenderer>();
        g.Primitive = Primitive.Plane;
        g.Texture = Checker(8, new Color(0.36f, 0.62f, 0.32f), new Color(0.3f, 0.55f, 0.27f));

        // Shared by the shapes, the confetti and the fountain. The loop below reads colors[i] for
        // each shape, so this needs at least as many entries as shapes.
        Color[] colors =
        [
            new(0.95f, 0.33f, 0.3f), new(0.98f, 0.7f, 0.2f), new(0.3f, 0.75f, 0.45f),
            new(0.25f, 0.55f, 0.95f), new(0.65f, 0.4f, 0.9f), new(0.95f, 0.5f, 0.75f),
        ];
        Primitive[] shapes = [Primitive.Cube, Primitive.Sphere, Primitive.Cylinder, Primitive.Capsule, Primitive.Cone, Primitive.Cube];
        for (var i = 0; i < shapes.Length; i++)
        {
            var o = host.CreateObject(shapes[i].ToString());
            // Centres the row on x = 0 with 2.2 between neighbours: with six shapes, i = 0 gives
            // -2.5 × 2.2 = -5.5 and i = 5 gives 5.5.
            var x = (i - (shapes.Length - 1) / 2f) * 2.2f;
            var h = shapes[i] == Primitive.Capsule ? 1f : 0.5f;
            o.Transform.Position = new Vector3(x, h, 0f);
            var r = o.AddComponent<MeshRenderer>();
            r.Primitive = shapes[i];
            r.Color = colors[i];
            var shadow = o.AddComponent<BlobShadow>();
            shadow.GroundHeight = 0f;
            shadow.Size = new Vector2(1.4f, 1.4f);
            // The last entry is a second cube, so it gets a texture and a spin to tell it from the
            // first. Appending a shape moves both to the new last one.
            if (i == shapes.Length - 1)
            {
                r.Texture = Checker(4, Color.White, new Color(0.2f, 0.25f, 0.35f));
                o.AddComponent<Spin>();
            }
        }

        var glow = host.CreateObject("Glow");
        glow.Transform.Position = new Vector3(0f, 2.6f, 0f);
        glow.Transform.LocalScale = new Vector3(0.6f);
        var gr = glow.AddComponent<MeshRenderer>();
        gr.Primitive = Primitive.Sphere;
        gr.Emissive = true;
        gr.Color = new Color(1f, 0.9f, 0.4f);
        glow.AddComponent<Blink>();
        var glowShadow = glow.AddComponent<BlobShadow>();
        glowShadow.GroundHeight = 0f;
        glowShadow.Size = new Vector2(0.8f, 0.8f);
        glow.Transform.TweenMoveY(3.3f, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        // A ball shuttles through a gate; the gate's trigger counts it and bursts confetti.
        var gate = host.CreateObject("Gate");
        // The gate stands at x = 0 on the same z = 3 line as the ball, whose tween runs from x =
        // -3 to 3 and so crosses it.
        gate.Transform.Position = new Vector3(0f, 0.75f, 3f);
        gate.Transform.LocalScale = new Vector3(0.3f, 1.5f, 1.5f);
        var gr2 = gate.AddComponent<MeshRenderer>();
        gr2.Color = new Color(1f, 1f, 1f, 0.35f);
        gr2.Emissive = true;
        // As a trigger the box reports the ball's contact to GateCounter.OnTriggerEnter.
        gate.AddComponent<BoxCollider>().IsTrigger = true;
        var confetti = gate.AddComponent<ParticleSystem>();
        // Nothing should burst before the first pass; GateCounter emits the particles itself.
        confetti.PlayOnAwake = false;
        confetti.SimulationSpace = ParticleSpace.World;
        confetti.Shape = ParticleShape.Sphere;
        confetti.ShapeRadius = 0.3f;
        confetti.StartSpeed = new FloatRange(2f, 4f);
        confetti.StartLifetime = new FloatRange(0.8f, 1.2f);
        confetti.StartSize = 0.18f;
        confetti.GravityModifier = 0.5f;
        confetti.StartColorPalette = colors;
        // Must sit on the same object as the confetti, which it finds with GetComponent.
        var counter = gate.AddComponent<GateCounter>();

        var ball = host.CreateObject("Ball");
        ball.Transform.Position = new Vector3(-3f, 0.4f, 3f);
        ball.Transform.LocalScale = new Vector3(0.8f);
        ball.AddComponent<MeshRenderer>().Primitive = Primitive.Sphere;
        ball.GetComponent<MeshRenderer>()!.Color = new Color(0.98f, 0.98f, 0.98f);
        ball.AddComponent<SphereCollider>();
        var body = ball.AddComponent<Rigidbody>();
        // The tween alone moves the ball: a kinematic body without gravity does not fall or get
        // pushed off its path.
        body.IsKinematic = true;
        body.UseGravity = false;
        var ballShadow = ball.AddComponent<BlobShadow>();
        ballShadow.GroundHeight = 0f;
        ballShadow.Size = new Vector2(0.9f, 0.9f);
        var trail = ball.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.6f;
        trail.StartWidth = 0.5f;
        trail.StartColor = new Color(0.6f, 0.85f, 1f, 0.8f);
        trail.EndColor = new Color(0.6f, 0.85f, 1f, 0f);
        // Each leg takes 1.5 seconds and crosses the gate once, so the count rises about every 1.5
        // seconds, in both directions.
        ball.Transform.TweenMoveX(3f, 1.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var fountain = host.CreateObject("Fountain");
        fountain.Transform.Position = new Vector3(0f, 0.2f, -3f);
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.RateOverTime = 60f;
        ps.StartLifetime = new FloatRange(1.2f, 1.8f);
        ps.StartSpeed = new FloatRange(4f, 6f);
        ps.StartSize = new FloatRange(0.15f, 0.3f);
        ps.GravityModifier = 0.8f;
        ps.ShapeAngle = 15f;
        ps.ShapeRadius = 0.2f;
        ps.StartColorPalette = [colors[0], colors[1], colors[2], colors[3], colors[4]];
        ps.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
        ps.SizeOverLifetime = new FloatOverLife(1f, 0.4f);

        var canvas = UiBuilder.Canvas(host);
        var panel = UiBuilder.Panel(canvas.Transform, "Panel", UiAnchor.TopLeft, new Vector2(36f, -36f), new Vector2(980f, 220f),
            new Color(0.05f, 0.08f, 0.14f, 0.78f));
        UiBuilder.Label(panel.Transform, "Title", "Aula Arcade", UiAnchor.TopLeft, new Vector2(32f, -22f), new Vector2(900f, 64f),
            52f, new Color(1f, 0.84f, 0.35f), TextAlignment.MiddleLeft, bold: true);
        UiBuilder.Label(panel.Transform, "Letters", "¡Hola! ¿Qué tal? Ça va · Ação · Œuvre · Über · 12 €", UiAnchor.TopLeft,
            new Vector2(32f, -88f), new Vector2(920f, 54f), 40f, Color.White, TextAlignment.MiddleLeft);
        var status = UiBuilder.Label(panel.Transform, "Status", "", UiAnchor.TopLeft, new Vector2(32f, -146f), new Vector2(920f, 54f),
            36f, new Color(0.8f, 0.87f, 1f), TextAlignment.MiddleLeft);
        // A ring that fills and empties: a radial fill driven by an interface tween.
        var ring = UiBuilder.Panel(canvas.Transform, "Ring", UiAnchor.TopRight, new Vector2(-60f, -50f), new Vector2(150f, 150f),
            new Color(1f, 0.84f, 0.35f, 0.9f), cornerRadius: 0f);
        ring.FillMethod = FillMethod.Radial;
        ring.FillAmount = 0f;
        ring.TweenFill(1f, 2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // The references are filled in after the component is added; DemoHud.Update copes with
        // either still being null.
        var hud = canvas.GameObject.AddComponent<DemoHud>();
        hud.Status = status;
        hud.Gate = counter;
    }

    /// <summary>A checkerboard picture, <paramref name="cells"/> squares a side.</summary>
    public static Texture2D Checker(int cells, Color a, Color b, int size = 64)
    {
        // Four bytes a pixel, in the order red, green, blue, alpha, row after row; the default
        // size of 64 needs 16,384 bytes.
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Integer division gives the square's column and row, and an even sum picks a.
                // With 8 cells in 64 pixels, x = 10, y = 0 gives 80 / 64 = 1 plus 0, which is odd,
                // so b. If size is not a multiple of cells, some squares are a pixel wider than
                // others.
                var c = ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b;
                var i = (y * size + x) * 4;
                // Channels are expected between 0 and 1, and the cast drops the fraction: 0.36 ×
                // 255 = 91.8 becomes 91. The alpha of a and b is ignored, as the picture is
                // written fully opaque.
                px[i] = (byte)(c.R * 255);
                px[i + 1] = (byte)(c.G * 255);
                px[i + 2] = (byte)(c.B * 255);
                px[i + 3] = 255;
            }
        return new Texture2D(size, size, px, "checker");
    }
}

/// <summary>The camera circles the scene slowly, looking at its middle.</summary>
public sealed class Orbit : Component
{
    public float Radius = 9f, Height = 4.5f, DegreesPerSecond = 12f;
    /// <summary>
    /// In degrees; LateUpdate converts to radians for the sine and cosine. At 12 degrees a second a
    /// full circle takes 30 seconds.
    /// </summary>
    private float _angle = -20f;

    protected internal override void LateUpdate()
    {
        _angle += DegreesPerSecond * Time.DeltaTime;
        var a = _angle * Rotation3.Deg2Rad;
        // Worked out afresh from the angle, so no error builds up in the distance and a changed
        // Radius or Height shows at once. Angle 0 puts the camera at (0, 4.5, -9).
        Transform.Position = new Vector3(MathF.Sin(a) * Radius, Height, -MathF.Cos(a) * Radius);
        Transform.LookAt(new Vector3(0f, 0.8f, 0f));
    }
}

/// <summary>Turns the light about the vertical axis so the shading visibly moves.</summary>
public sealed class SunCycle : Component
{
    /// <summary>
    /// Scaling by the frame time keeps the speed at 20 degrees a second at any frame rate, a full
    /// turn in 18 seconds.
    /// </summary>
    protected internal override void Update() => Transform.RotateAround(Vector3.UnitY, 20f * Time.DeltaTime);
}

/// <summary>
/// Turns its object about the y axis at 90 degrees a second, one turn in four seconds, whatever the
/// frame rate.
/// </summary>
public sealed class Spin : Component
{
    protected internal override void Update() => Transform.Rotate(new Vector3(0f, 90f * Time.DeltaTime, 0f));
}

/// <summary>A routine that waits a second of game time, then changes the glow's colour.</summary>
public sealed class Blink : Component
{
    /// <summary>
    /// The first colour matches the one Build gives the glow, which is why Cycle begins with the
    /// second.
    /// </summary>
    private static readonly Color[] Colors = [new(1f, 0.9f, 0.4f), new(0.4f, 1f, 0.9f), new(1f, 0.5f, 0.8f)];

    protected internal override void Start() => StartCoroutine(Cycle());

    private IEnumerator<object?> Cycle()
    {
        // Looked up once for the whole routine, so the renderer must already be on this object
        // when Start runs.
        var r = GetComponent<MeshRenderer>()!;
        // Has no end of its own; each pass hands control back at the yield. The remainder walks
        // the colours 1, 2, 0, 1 and so on.
        for (var i = 1; ; i++)
        {
            yield return new WaitForSeconds(1f);
            r.Color = Colors[i % Colors.Length];
        }
    }
}

/// <summary>Counts what passes through the gate's trigger and celebrates each pass.</summary>
public sealed class GateCounter : Component
{
    /// <summary>
    /// Read by DemoHud each frame; a change makes it redraw the line at once.
    /// </summary>
    public int Passes;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Passes++;
        // The pass is counted even when the object has no particle system.
        GetComponent<ParticleSystem>()?.Emit(40);
    }
}

/// <summary>The status line: objects, frame rate and gate passes, refreshed twice a second.</summary>
public sealed class DemoHud : Component
{
    public Label? Status;
    public GateCounter? Gate;
    /// <summary>
    /// Starts huge so that the first Update with a label writes the text without waiting half a
    /// second.
    /// </summary>
    private float _timer = float.MaxValue;
    private int _frames, _shownPasses = -1;

    protected internal override void Update()
    {
        _frames++;
        _timer += Time.UnscaledDeltaTime;
        var passes = Gate?.Passes ?? 0;
        // Waits only while under half a second has passed and the count is unchanged, so a gate
        // pass shows immediately. Without a label the frames and time simply go on adding up.
        if ((_timer < 0.5f && passes == _shownPasses) || Status == null) return;
        _shownPasses = passes;
        // Averages over the time since the last refresh: 30 frames in 0.5 s give 60. The range
        // test catches the huge starting timer, so the first line shows 0 fps.
        var fps = _timer is > 0 and < 1e6f ? (int)MathF.Round(_frames / _timer) : 0;
        Status.Text = $"{Host!.Rendering.Renderers.Count} objects · {fps} fps · gate passes: {passes}";
        _frames = 0;
        _timer = 0;
    }
}
