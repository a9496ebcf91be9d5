using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>
/// Marks a piece of scenery (an obstacle, a building, a tree) whose drawn parts may stand between the camera and
/// what it follows. An <see cref="OcclusionFader"/> fades the whole piece together, so a spinning part does not
/// flicker in and out on its own; the piece's renderers are gathered when it starts (<see cref="Gather"/> again
/// after adding parts).
/// </summary>
public sealed class Occluder : Component, IRegistered
{
    private MeshRenderer[] _parts = [];
    private float _applied = 1f;

    int IRegistered.RegistrySlot { get; set; } = -1;

    /// <summary>How visible the piece is now: 1 drawn as built, 0 not drawn.</summary>
    public float Opacity { get; private set; } = 1f;

    public IReadOnlyList<MeshRenderer> Parts => _parts;

    protected internal override void Start() => Gather();

    protected internal override void OnEnable() => Host?.Rendering.OccluderList.Add(this);

    protected internal override void OnDisable()
    {
        Host?.Rendering.OccluderList.Remove(this);
        SetOpacity(1f);
    }

    /// <summary>Collects the renderers of the piece (inactive ones too, they may be shown later).</summary>
    public void Gather()
    {
        _parts = GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
        _applied = -1f;
        SetOpacity(Opacity);
    }

    internal void SetOpacity(float opacity)
    {
        Opacity = Math.Clamp(opacity, 0f, 1f);
        if (Opacity == _applied) return;
        _applied = Opacity;
        foreach (var r in _parts)
            if (!r.IsDestroyed) r.Opacity = Opacity;
    }
}

/// <summary>
/// On a camera: keeps the line of sight to <see cref="Target"/> clear. Every frame after movement, each
/// <see cref="Occluder"/> with a drawn part (its primitive's box) reaching into the sight line (a tube of
/// <see cref="Radius"/> from the camera to the target) fades to <see cref="FadedOpacity"/>, and one with a part around the camera itself is
/// hidden at once, so no frame shows the inside of scenery. Pieces fade back when the line is clear. Fading runs
/// on unscaled time: slow motion does not keep an obstacle in the way longer.
/// </summary>
public sealed class OcclusionFader : Component
{
    /// <summary>What the camera must keep in sight; nothing fades while it is empty.</summary>
    public Transform? Target { get; set; }
    /// <summary>The point looked at, in the target's own space (its chest rather than its feet).</summary>
    public Vector3 TargetOffset { get; set; } = new(0f, 1f, 0f);
    /// <summary>Half the thickness of the sight line.</summary>
    public float Radius { get; set; } = 0.5f;
    /// <summary>Margin around the camera within which a piece is hidden rather than faded.</summary>
    public float CameraMargin { get; set; } = 0.6f;
    public float FadedOpacity { get; set; } = 0.25f;
    /// <summary>Opacity change per second while fading out or back in.</summary>
    public float FadeSpeed { get; set; } = 4f;

    protected internal override void LateUpdate() => Apply(Time.UnscaledDeltaTime);

    protected internal override void OnDisable()
    {
        var list = Host?.Rendering.Occluders;
        if (list == null) return;
        for (var i = 0; i < list.Count; i++) list[i].SetOpacity(1f);
    }

    /// <summary>Fades the pieces as <paramref name="dt"/> seconds have passed (runs by itself after each frame).</summary>
    public void Apply(float dt)
    {
        var host = Host;
        if (host == null) return;
        var list = host.Rendering.Occluders;
        var eye = Transform.Position;
        var hasTarget = Target != null && !Target.GameObject.IsDestroyed && Target.GameObject.ActiveInHierarchy;
        var look = hasTarget ? Target!.TransformPoint(TargetOffset) : eye;
        var step = MathF.Max(FadeSpeed, 0f) * MathF.Max(dt, 0f);
        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i];
            var goal = 1f;
            if (hasTarget)
            {
                var (around, between) = Reach(o, eye, look);
                goal = around ? 0f : between ? Math.Clamp(FadedOpacity, 0f, 1f) : 1f;
            }
            if (goal == 0f) o.SetOpacity(0f);
            else if (o.Opacity < goal) o.SetOpacity(MathF.Min(goal, o.Opacity + step));
            else if (o.Opacity > goal) o.SetOpacity(MathF.Max(goal, o.Opacity - step));
        }
    }

    // Whether a drawn part of the piece is around the camera, or reaches into the sight line. Each part is taken as
    // its primitive's box in its own space (the tests run there), grown by the margins: a long thin blade fades only
    // when it really crosses the line, not whenever the sphere around it does.
    private (bool Around, bool Between) Reach(Occluder o, Vector3 eye, Vector3 look)
    {
        var between = false;
        var parts = o.Parts;
        for (var i = 0; i < parts.Count; i++)
        {
            var r = parts[i];
            if (r.IsDestroyed || !r.IsActiveAndEnabled) continue;
            var t = r.Transform;
            var world = t.LocalToWorld;
            // Cheap reject first: the sight line is far from the part's bounding sphere.
            var centre = world.Translation;
            var radius = r.BoundingRadius + MathF.Max(Radius, CameraMargin);
            if (SegmentDistanceSquared(centre, eye, look) > radius * radius) continue;
            if (!Matrix4x4.Invert(world, out var toLocal)) continue;
            var scale = t.LossyScale;
            var half = MeshRenderer.HalfExtents(r.Primitive);
            var localEye = Vector3.Transform(eye, toLocal);
            if (Inside(localEye, half + Grow(CameraMargin, scale))) return (true, true);
            if (!between && SegmentHitsBox(localEye, Vector3.Transform(look, toLocal), half + Grow(Radius, scale))) between = true;
        }
        return (false, between);
    }

    // A margin in world units, in the part's own (scaled) units along each axis.
    private static Vector3 Grow(float margin, Vector3 scale) => new(
        margin / MathF.Max(MathF.Abs(scale.X), 1e-4f), margin / MathF.Max(MathF.Abs(scale.Y), 1e-4f), margin / MathF.Max(MathF.Abs(scale.Z), 1e-4f));

    private static bool Inside(Vector3 p, Vector3 half) => MathF.Abs(p.X) <= half.X && MathF.Abs(p.Y) <= half.Y && MathF.Abs(p.Z) <= half.Z;

    // Slab test of the segment a..b against the box of half size `half` around the origin.
    private static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        float enter = 0f, exit = 1f;
        var d = b - a;
        for (var axis = 0; axis < 3; axis++)
        {
            float o = a[axis], v = d[axis], h = half[axis];
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            var t0 = (-h - o) / v;
            var t1 = (h - o) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        return true;
    }

    private static float SegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len > 1e-8f ? Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + ab * t);
    }

}
