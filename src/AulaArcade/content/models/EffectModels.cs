using System.Numerics;
using AulaArcade.Engine;
using static AulaArcade.Content.ModelKit;

namespace AulaArcade.Content;

/// <summary>Glows, bursts and sparkles made of emissive shapes and particle systems, shared by the games.</summary>
public static class EffectModels
{
    public static readonly Color Orange = Rgb(0xFF, 0x9A, 0x2E);
    public static readonly Color Blue = Rgb(0x4A, 0xA8, 0xFF);
    public static readonly Color[] Confetti =
    {
        Rgb(0xFF, 0x4D, 0x6D), Rgb(0xFF, 0xC8, 0x3A), Rgb(0x3D, 0xD6, 0x8C), Rgb(0x3D, 0x9B, 0xFF), Rgb(0xB0, 0x6B, 0xFF), Color.White,
    };

    /// <summary>A particle system on its own node; the caller sets the rest.</summary>
    public static ParticleSystem Particles(Transform parent, string name, Vector3 position, Vector3? euler = null)
    {
        var go = Node(parent, name, position, euler);
        return go.AddComponent<ParticleSystem>();
    }

    /// <summary>
    /// The glow a character wears at a multiplier level, 1 to 4: a ring at its feet, from level 2 an aura, from
    /// level 3 sparkles, and at 4 a golden flame. Each returned object is hidden until the multiplier shows it.
    /// </summary>
    public static GameObject[] MultiplierGlow(Transform character, int level)
    {
        var colour = level switch
        {
            1 => new Color(1f, 1f, 1f),
            2 => Rgb(0x5C, 0xFF, 0x9A),
            3 => Rgb(0x4A, 0xC8, 0xFF),
            _ => Rgb(0xFF, 0xC4, 0x2E),
        };
        var list = new List<GameObject>();

        var ring = Node(character, $"Glow{level}Ring", new Vector3(0, 0.03f, 0));
        Shape(ring.Transform, "Ring", Primitive.Cylinder, colour.WithAlpha(level == 1 ? 0.28f : 0.45f), Vector3.Zero,
            new Vector3(1.2f + 0.2f * level, 0.02f, 1.2f + 0.2f * level), emissive: true);
        if (level >= 2)
            Shape(ring.Transform, "Core", Primitive.Cylinder, colour.WithAlpha(0.5f), new Vector3(0, 0.01f, 0), new Vector3(0.8f, 0.02f, 0.8f), emissive: true);
        ring.AddComponent<Hover>().DegreesPerSecond = new Vector3(0, 120, 0);
        ring.GetComponent<Hover>()!.BobHeight = 0f;
        list.Add(ring);

        if (level >= 2)
        {
            var aura = Node(character, $"Glow{level}Aura", new Vector3(0, 1.05f, 0));
            Ball(aura.Transform, "Aura", colour.WithAlpha(0.13f + 0.03f * level), Vector3.Zero, new Vector3(1.15f, 2.3f, 1.15f), emissive: true);
            list.Add(aura);
        }
        if (level >= 3)
        {
            var sparks = Particles(character, $"Glow{level}Sparks", new Vector3(0, 0.2f, 0));
            sparks.Shape = ParticleShape.Cone;
            sparks.ShapeRadius = 0.55f;
            sparks.ShapeAngle = 8f;
            sparks.RateOverTime = level == 4 ? 46f : 22f;
            sparks.StartSpeed = new FloatRange(1.2f, 2.6f);
            sparks.StartLifetime = new FloatRange(0.5f, 0.9f);
            sparks.StartSize = new FloatRange(0.08f, 0.18f);
            sparks.StartColor = level == 4 ? Rgb(0xFF, 0xB0, 0x2E) : colour;
            sparks.ColorOverLifetimeEnd = new Color(1, 1, 1, 0);
            sparks.SizeOverLifetime = new FloatOverLife(1f, 0.2f);
            sparks.SimulationSpace = ParticleSpace.World;
            sparks.MaxParticles = 64;
            sparks.Duration = 1f;
            list.Add(sparks.GameObject);
        }
        if (level == 4)
        {
            var flame = Particles(character, "Glow4Flame", new Vector3(0, 0.1f, -0.15f));
            flame.Shape = ParticleShape.Cone;
            flame.ShapeRadius = 0.35f;
            flame.ShapeAngle = 15f;
            flame.RateOverTime = 40f;
            flame.StartSpeed = new FloatRange(2.5f, 4f);
            flame.StartLifetime = new FloatRange(0.25f, 0.45f);
            flame.StartSize = new FloatRange(0.3f, 0.5f);
            flame.StartColor = Rgb(0xFF, 0x6A, 0x1E);
            flame.ColorOverLifetimeStart = new Color(1, 1, 0.6f);
            flame.ColorOverLifetimeEnd = new Color(1, 0.3f, 0.1f, 0);
            flame.SizeOverLifetime = new FloatOverLife(1f, 0.1f);
            flame.SimulationSpace = ParticleSpace.World;
            flame.MaxParticles = 48;
            flame.Duration = 1f;
            list.Add(flame.GameObject);
        }
        foreach (var go in list) go.SetActive(false);
        return list.ToArray();
    }

    /// <summary>
    /// The burst a dash leaves behind it: streaks shooting backwards; <paramref name="special"/> (multiplier 4)
    /// adds a golden ring and more of them. It removes itself.
    /// </summary>
    public static GameObject Boost(string name, bool special)
    {
        var root = Node(null, name);
        var streaks = Particles(root.Transform, "Streaks", new Vector3(0, 1f, 0), new Vector3(-90, 0, 0));
        streaks.Loop = false;
        streaks.Duration = 0.3f;
        streaks.RateOverTime = 0f;
        streaks.Bursts = [new ParticleBurst(0f, special ? 60 : 30)];
        streaks.Shape = ParticleShape.Cone;
        streaks.ShapeAngle = special ? 35f : 25f;
        streaks.ShapeRadius = 0.5f;
        streaks.StartSpeed = new FloatRange(6f, 12f);
        streaks.StartLifetime = new FloatRange(0.25f, 0.5f);
        streaks.StartSize = new FloatRange(0.12f, 0.25f);
        streaks.StartColor = special ? Rgb(0xFF, 0xD2, 0x4A) : Rgb(0x9C, 0xE8, 0xFF);
        streaks.ColorOverLifetimeEnd = new Color(1, 1, 1, 0);
        streaks.SizeOverLifetime = new FloatOverLife(1f, 0.3f);
        streaks.SimulationSpace = ParticleSpace.World;
        streaks.MaxParticles = 80;
        if (special)
        {
            var ring = Node(root.Transform, "Shockwave", new Vector3(0, 1f, 0), new Vector3(90, 0, 0));
            Shape(ring.Transform, "Ring", Primitive.Cylinder, Rgb(0xFF, 0xD2, 0x4A, 0x90), Vector3.Zero, new Vector3(1.6f, 0.04f, 1.6f), emissive: true);
            ring.AddComponent<Swell>();
        }
        root.AddComponent<AutoDestroy>().Seconds = 1f;
        return root;
    }

    /// <summary>
    /// The burst of a hit: red, white and yellow shards flying out and falling, a bright flash and a shockwave ring
    /// across the floor, so a hit is felt from the camera's distance. It removes itself.
    /// </summary>
    public static GameObject HitBurst()
    {
        var root = Node(null, "HitParticles");
        var shards = Particles(root.Transform, "Shards", new Vector3(0, 1.1f, 0));
        shards.Loop = false;
        shards.Duration = 0.2f;
        shards.RateOverTime = 0f;
        shards.Bursts = [new ParticleBurst(0f, 80)];
        shards.Shape = ParticleShape.Sphere;
        shards.ShapeRadius = 0.35f;
        shards.StartSpeed = new FloatRange(4f, 10f);
        shards.StartLifetime = new FloatRange(0.5f, 1.1f);
        shards.StartSize = new FloatRange(0.15f, 0.36f);
        shards.StartColorPalette = [Rgb(0xFF, 0x3B, 0x3B), Color.White, Rgb(0xFF, 0xD2, 0x3A)];
        shards.ColorOverLifetimeEnd = new Color(1, 1, 1, 0);
        shards.GravityModifier = 1f;
        shards.SimulationSpace = ParticleSpace.World;
        shards.MaxParticles = 96;
        var flash = Node(root.Transform, "Flash", new Vector3(0, 1.1f, 0));
        Ball(flash.Transform, "Flash", Rgb(0xFF, 0xF0, 0xB0, 0xC0), Vector3.Zero, 2.2f, emissive: true);
        flash.AddComponent<Swell>().Seconds = 0.25f;
        var ring = Node(root.Transform, "Shockwave", new Vector3(0, 0.06f, 0));
        Shape(ring.Transform, "Ring", Primitive.Cylinder, Rgb(0xFF, 0x5A, 0x4A, 0xA0), Vector3.Zero, new Vector3(1.4f, 0.03f, 1.4f), emissive: true);
        var swell = ring.AddComponent<Swell>();
        swell.Seconds = 0.4f;
        swell.Growth = 4f;
        root.AddComponent<AutoDestroy>().Seconds = 1.5f;
        return root;
    }

    /// <summary>Where a character comes back: a ring that swells on the floor and sparkles rising around it. It removes itself.</summary>
    public static GameObject RespawnRing(Color colour)
    {
        var root = Node(null, "RespawnEffect");
        var ring = Node(root.Transform, "Ring", new Vector3(0, 0.05f, 0));
        Shape(ring.Transform, "Ring", Primitive.Cylinder, colour.WithAlpha(0.6f), Vector3.Zero, new Vector3(1.2f, 0.03f, 1.2f), emissive: true);
        ring.AddComponent<Swell>().Seconds = 0.5f;
        var sparks = Particles(root.Transform, "Sparkles", new Vector3(0, 0.1f, 0));
        sparks.Loop = false;
        sparks.Duration = 0.3f;
        sparks.RateOverTime = 0f;
        sparks.Bursts = [new ParticleBurst(0f, 36)];
        sparks.Shape = ParticleShape.Cone;
        sparks.ShapeRadius = 0.8f;
        sparks.ShapeAngle = 6f;
        sparks.StartSpeed = new FloatRange(1.5f, 4f);
        sparks.StartLifetime = new FloatRange(0.5f, 0.9f);
        sparks.StartSize = new FloatRange(0.12f, 0.24f);
        sparks.StartColorPalette = [colour, Color.White];
        sparks.ColorOverLifetimeEnd = new Color(1, 1, 1, 0);
        sparks.SimulationSpace = ParticleSpace.World;
        sparks.MaxParticles = 40;
        root.AddComponent<AutoDestroy>().Seconds = 1.2f;
        return root;
    }

    /// <summary>Sparkles bursting up from a checkpoint as the character crosses it; started by the checkpoint.</summary>
    public static ParticleSystem CheckpointSparkles(Transform parent, Color colour, float width)
    {
        var sparks = Particles(parent, "Sparkles", new Vector3(0, 0.2f, 0));
        sparks.PlayOnAwake = false;
        sparks.Loop = false;
        sparks.Duration = 0.3f;
        sparks.RateOverTime = 0f;
        sparks.Bursts = [new ParticleBurst(0f, 40)];
        sparks.Shape = ParticleShape.Box;
        sparks.ShapeBoxSize = new Vector3(width, 0.1f, 0.4f);
        sparks.StartSpeed = new FloatRange(2f, 5f);
        sparks.StartLifetime = new FloatRange(0.5f, 1f);
        sparks.StartSize = new FloatRange(0.12f, 0.22f);
        sparks.StartColorPalette = [colour, Color.White, Rgb(0xFF, 0xD2, 0x3A)];
        sparks.ColorOverLifetimeEnd = new Color(1, 1, 1, 0);
        sparks.GravityModifier = 0.6f;
        sparks.SimulationSpace = ParticleSpace.World;
        sparks.MaxParticles = 48;
        return sparks;
    }

    /// <summary>A confetti cannon: two bursts of paper in every colour, shot upwards; started by whoever places it.</summary>
    public static GameObject ConfettiCannon()
    {
        var root = Node(null, "ConfettiEffect");
        // Tilted away from the camera behind it: the paper arcs over the dancers and rains down in view.
        var paper = Particles(root.Transform, "Confetti", Vector3.Zero, new Vector3(32, 0, 0));
        paper.PlayOnAwake = false;
        paper.Loop = false;
        paper.Duration = 1f;
        paper.RateOverTime = 0f;
        paper.Bursts = [new ParticleBurst(0f, 140), new ParticleBurst(0.5f, 90)];
        paper.Shape = ParticleShape.Cone;
        paper.ShapeAngle = 28f;
        paper.ShapeRadius = 0.4f;
        paper.StartSpeed = new FloatRange(6f, 10f);
        paper.StartLifetime = new FloatRange(3.5f, 5f);
        paper.StartSize = new FloatRange(0.12f, 0.24f);
        paper.StartColorPalette = Confetti;
        paper.GravityModifier = 0.35f;
        paper.SimulationSpace = ParticleSpace.World;
        paper.MaxParticles = 240;
        paper.Emissive = false;
        root.AddComponent<AutoDestroy>().Seconds = 7f;
        return root;
    }

    /// <summary>Sparkles rising around a marker, in one colour; hidden until the marker shows it.</summary>
    public static ParticleSystem MarkerSparkles(Transform parent, string name, Color colour, Vector3 position)
    {
        var ps = Particles(parent, name, position);
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 2.6f;
        ps.ShapeAngle = 5f;
        ps.RateOverTime = 28f;
        ps.Duration = 2f;
        ps.StartSpeed = new FloatRange(0.8f, 2f);
        ps.StartLifetime = new FloatRange(1.2f, 2.2f);
        ps.StartSize = new FloatRange(0.1f, 0.22f);
        ps.StartColor = colour;
        ps.ColorOverLifetimeStart = new Color(1, 1, 1, 0.9f);
        ps.ColorOverLifetimeEnd = new Color(1, 1, 1, 0);
        ps.SizeOverLifetime = new FloatOverLife(1f, 0.4f);
        ps.MaxParticles = 64;
        ps.GameObject.SetActive(false);
        return ps;
    }
}

/// <summary>Grows its object and fades it out once (a shockwave, a flash).</summary>
public class Swell : Component
{
    public float Seconds = 0.45f;
    public float Growth = 3f;

    private float _age;
    private Vector3 _start;
    private MeshRenderer[] _renderers = [];
    private float[] _alpha = [];

    // The parts are found when the copy is made (a pooled copy is made while the scene is built), so its first
    // swell during play allocates nothing.
    protected override void Awake() => FindParts();

    protected override void Start()
    {
        _start = Transform.LocalScale;
        if (_renderers.Length == 0) FindParts();
        for (var i = 0; i < _renderers.Length; i++) _alpha[i] = _renderers[i].Color.A;
    }

    private void FindParts()
    {
        _renderers = GameObject.GetComponentsInChildren<MeshRenderer>().ToArray();
        _alpha = new float[_renderers.Length];
    }

    protected override void Update()
    {
        if (_age >= Seconds) return;
        _age += Time.DeltaTime;
        var t = Math.Clamp(_age / Seconds, 0f, 1f);
        Transform.LocalScale = _start * (1f + (Growth - 1f) * t);
        for (var i = 0; i < _renderers.Length; i++) _renderers[i].Color = _renderers[i].Color.WithAlpha(_alpha[i] * (1f - t));
        if (t >= 1f) GameObject.SetActive(false);
    }
}
