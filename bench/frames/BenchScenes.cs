using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Bench.Frames;

/// <summary>Scenes made to be measured. The game's own scenes are measured by name through the program's list.</summary>
public static class BenchScenes
{
    public const string Primitives = "bench-primitives";

    public static void RegisterAll(GameHost host, int objects, float cullDistance = 120f)
    {
        host.Scenes.Register(Primitives, h => BuildPrimitives(h, objects, cullDistance));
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
