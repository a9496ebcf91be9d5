using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>
/// A soft dark oval on the ground under the object: the cheapest shadow that still tells how high a thing is
/// and where it will land. After everything has moved each frame, the ground is found by a ray cast straight down
/// from the object (solid colliders on <see cref="GroundMask"/>, none of the object's own), or taken as the plane
/// y = <see cref="GroundHeight"/> when one is given. The higher the object, the wider and fainter its shadow;
/// above <see cref="FadeHeight"/> there is none. Plain data: the desktop draws it.
/// </summary>
public sealed class BlobShadow : Component, IRegistered
{
    /// <summary>Width (along the object's right) and length (along its forward) of the shadow when it touches the ground.</summary>
    public Vector2 Size { get; set; } = new(1f, 1f);
    /// <summary>Darkness of the shadow's centre at ground contact, 0 to 1.</summary>
    public float Opacity { get; set; } = 0.45f;
    /// <summary>Height above the ground at which the shadow has faded away.</summary>
    public float FadeHeight { get; set; } = 8f;
    /// <summary>How much wider the shadow grows per unit of height (a soft light spreads it).</summary>
    public float SpreadPerUnit { get; set; } = 0.12f;
    /// <summary>Where the ray starts, in the object's own space (e.g. the middle of a swinging head).</summary>
    public Vector3 Offset { get; set; }
    /// <summary>Layers the ground is looked for on. Everything but "Ignore Raycast" (characters) by default.</summary>
    public int GroundMask { get; set; } = Layers.AllLayers & ~(1 << 2);
    /// <summary>How far down the ground is looked for.</summary>
    public float MaxDistance { get; set; } = 30f;
    /// <summary>A flat ground at this height instead of a ray cast (cheaper, and it works without colliders).</summary>
    public float? GroundHeight { get; set; }

    int IRegistered.RegistrySlot { get; set; } = -1;

    /// <summary>Ground was found under the object in the last frame and the shadow shows.</summary>
    public bool Visible { get; private set; }
    /// <summary>The point of the ground under the object, lifted a hair so the shadow does not flicker into it.</summary>
    public Vector3 GroundPoint { get; private set; }
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;
    /// <summary>Height of the ray's start above the ground.</summary>
    public float Height { get; private set; }
    /// <summary>Darkness drawn this frame (0 when too high).</summary>
    public float Strength { get; private set; }
    /// <summary>Half the width and half the length drawn this frame.</summary>
    public Vector2 HalfSize { get; private set; }
    /// <summary>The object's forward laid on the ground (unit length): the shadow's long axis.</summary>
    public Vector3 Along { get; private set; } = Vector3.UnitZ;

    public const float Lift = 0.03f;

    protected internal override void OnEnable() => Host?.Rendering.ShadowList.Add(this);

    protected internal override void OnDisable()
    {
        Host?.Rendering.ShadowList.Remove(this);
        Visible = false;
    }

    protected internal override void Start() => Refresh();

    protected internal override void LateUpdate() => Refresh();

    /// <summary>Finds the ground under the object now and works out what to draw (runs by itself after each frame's movement).</summary>
    public void Refresh()
    {
        Visible = false;
        var host = Host;
        if (host == null) return;
        var origin = Offset == Vector3.Zero ? Transform.Position : Transform.TransformPoint(Offset);
        Vector3 point, normal;
        if (GroundHeight is { } ground)
        {
            if (origin.Y < ground - 0.5f) return;
            point = new Vector3(origin.X, ground, origin.Z);
            normal = Vector3.UnitY;
        }
        else if (!FindGround(host.Physics, origin, out point, out normal)) return;

        var height = MathF.Max(0f, origin.Y - point.Y);
        var fade = FadeHeight > 0f ? 1f - height / FadeHeight : 1f;
        if (fade <= 0f) return;
        Height = height;
        Strength = Math.Clamp(Opacity, 0f, 1f) * fade;
        var grow = 1f + MathF.Max(SpreadPerUnit, 0f) * height;
        HalfSize = Size * (0.5f * grow);
        // The long axis is the object's forward laid flat on the ground; straight up or down it is world +Z.
        var forward = Transform.Forward;
        var along = forward - normal * Vector3.Dot(forward, normal);
        if (along.LengthSquared() < 1e-6f) along = Vector3.UnitZ - normal * normal.Z;
        Along = along.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(along);
        GroundNormal = normal;
        GroundPoint = point + normal * Lift;
        Visible = true;
    }

    // The nearest solid collider below that is not part of this object; its own parts are passed through.
    private bool FindGround(PhysicsWorld physics, Vector3 origin, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = Vector3.UnitY;
        var from = origin;
        var left = MaxDistance;
        for (var tries = 0; tries < 4 && left > 0f; tries++)
        {
            if (!physics.Raycast(from, -Vector3.UnitY, left, GroundMask, out var hit, includeTriggers: false)) return false;
            if (!IsOwn(hit.Collider.Transform))
            {
                point = hit.Point;
                normal = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
                if (normal.Y < 0f) normal = -normal;
                return true;
            }
            // A ray that starts inside a shape does not meet it, so stepping into our own part passes it.
            var step = hit.Distance + 0.01f;
            from -= new Vector3(0f, step, 0f);
            left -= step;
        }
        return false;
    }

    private bool IsOwn(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (ReferenceEquals(p, Transform)) return true;
        return false;
    }
}
