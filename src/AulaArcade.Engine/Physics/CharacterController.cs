using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>Which sides of the capsule mover touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// The capsule mover: an upright capsule moved by the game with <see cref="Move"/>, sliding along solid colliders
/// (triggers never block it). It is itself a solid collider for rigid bodies and queries, and fires trigger
/// callbacks like a body does. The capsule stays upright whatever the object's rotation.
/// </summary>
public sealed class CharacterController : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    /// <summary>Whole height including both rounded ends.</summary>
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    /// <summary>Ledges up to this height above the capsule's foot are climbed instead of blocking it.</summary>
    public float StepOffset { get; set; } = 0.3f;
    /// <summary>Steepest ground, in degrees, that counts as floor; steeper faces are walls.</summary>
    public float SlopeLimit { get; set; } = 45f;
    /// <summary>Surfaces this close that the move pushes towards still count as touched (for the flags).</summary>
    public float SkinWidth { get; set; } = 0.08f;

    /// <summary>Flags of the last <see cref="Move"/>.</summary>
    public CollisionFlags CollisionFlags { get; internal set; }
    /// <summary>The last move ended touching ground below.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;
    /// <summary>The last move's actual displacement divided by the time step it was made in.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Moves by <paramref name="motion"/>, sliding along what blocks it. Does nothing while disabled.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var host = Host;
        if (host == null || !IsLive || !float.IsFinite(motion.X + motion.Y + motion.Z)) return CollisionFlags.None;
        return host.Physics.MoveController(this, motion);
    }

    internal override Shape ComputeShape()
    {
        Frame(Transform, out var m, out _, out _, out _, out var scale);
        var radius = MathF.Abs(_radius) * MathF.Max(scale.X, scale.Z);
        var half = MathF.Max(0f, MathF.Abs(_height) * scale.Y * 0.5f - radius);
        var c = Vector3.Transform(_center, m);
        return Shape.MakeRound(c - Vector3.UnitY * half, c + Vector3.UnitY * half, radius);
    }
}
