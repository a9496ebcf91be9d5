using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Content;

/// <summary>
/// Short hands for building procedural models out of the engine's primitives as templates: a named node, a
/// coloured shape, a collider. Positions and sizes are local; angles are Euler degrees.
/// </summary>
public static class ModelKit
{
    /// <summary>An empty node under <paramref name="parent"/> (a template when the parent is one).</summary>
    public static GameObject Node(Transform? parent, string name, Vector3 position = default, Vector3? euler = null, Vector3? scale = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, keepWorld: false);
        go.Transform.LocalPosition = position;
        if (euler is { } e) go.Transform.LocalRotation = Rotation3.Euler(e);
        if (scale is { } s) go.Transform.LocalScale = s;
        return go;
    }

    /// <summary>A shape: <paramref name="size"/> is the scale of the unit primitive.</summary>
    public static MeshRenderer Shape(Transform parent, string name, Primitive primitive, Color color, Vector3 position, Vector3 size,
        Vector3? euler = null, bool emissive = false, Texture2D? texture = null)
    {
        var go = Node(parent, name, position, euler, size);
        var r = go.AddComponent<MeshRenderer>();
        r.Primitive = primitive;
        r.Color = color;
        r.Emissive = emissive;
        r.Texture = texture;
        return r;
    }

    public static MeshRenderer Box(Transform parent, string name, Color color, Vector3 position, Vector3 size, Vector3? euler = null, bool emissive = false) =>
        Shape(parent, name, Primitive.Cube, color, position, size, euler, emissive);

    public static MeshRenderer Ball(Transform parent, string name, Color color, Vector3 position, float diameter, bool emissive = false) =>
        Shape(parent, name, Primitive.Sphere, color, position, new Vector3(diameter), null, emissive);

    public static MeshRenderer Ball(Transform parent, string name, Color color, Vector3 position, Vector3 size, bool emissive = false) =>
        Shape(parent, name, Primitive.Sphere, color, position, size, null, emissive);

    /// <summary>A cylinder standing on the y axis: <paramref name="diameter"/> across, <paramref name="height"/> tall.</summary>
    public static MeshRenderer Column(Transform parent, string name, Color color, Vector3 position, float diameter, float height,
        Vector3? euler = null, bool emissive = false) =>
        Shape(parent, name, Primitive.Cylinder, color, position, new Vector3(diameter, height, diameter), euler, emissive);

    public static BoxCollider BoxTrigger(GameObject go, Vector3 size, Vector3 center = default, string? tag = null)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = center;
        c.IsTrigger = true;
        if (tag != null) go.Tag = tag;
        return c;
    }

    /// <summary>
    /// A child that undoes <paramref name="placedEuler"/>: the course places some pieces turned (floor pieces at
    /// (270, 0, 0)), and their models are built upright under this node.
    /// </summary>
    public static GameObject Upright(Transform parent, Vector3 placedEuler)
    {
        var go = Node(parent, "Model");
        go.Transform.LocalRotation = Quaternion.Inverse(Rotation3.Euler(placedEuler));
        return go;
    }

    /// <summary>A colour from 0..255 components.</summary>
    public static Color Rgb(byte r, byte g, byte b, byte a = 255) => Color.FromBytes(r, g, b, a);

    public static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}

/// <summary>
/// Removes its object a while after it appears (bursts, boosts, confetti), in game time; a copy taken from the
/// scene's pool goes back to it instead, to appear again.
/// </summary>
public class AutoDestroy : Component
{
    public float Seconds = 2f;

    private float _left;

    protected override void OnEnable() => _left = Seconds;

    protected override void Update()
    {
        _left -= Time.DeltaTime;
        if (_left > 0f) return;
        if (PooledCopy.IsPooled(GameObject)) Host!.Pool.Return(GameObject);
        else Destroy(GameObject);
    }
}

/// <summary>A steady decorative spin and bob, for markers and signs.</summary>
public class Hover : Component
{
    public Vector3 DegreesPerSecond = new(0, 90, 0);
    public float BobHeight = 0.2f;
    public float BobSeconds = 2f;

    private Vector3 _rest;
    private float _phase;

    protected override void Start()
    {
        _rest = Transform.LocalPosition;
        _phase = Transform.Position.Z * 0.37f; // neighbours do not bob in step
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        Transform.Rotate(DegreesPerSecond * dt);
        if (BobHeight <= 0f || BobSeconds <= 0f) return;
        _phase += dt * MathF.Tau / BobSeconds;
        Transform.LocalPosition = _rest + new Vector3(0, MathF.Sin(_phase) * BobHeight, 0);
    }
}
