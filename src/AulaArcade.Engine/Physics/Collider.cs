using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>
/// Base of every collider shape. A collider follows its transform's world position, rotation and scale.
/// A solid collider blocks rigid bodies and the capsule mover; a trigger only reports overlaps
/// (<see cref="Component.OnTriggerEnter"/> and friends) with colliders that move with a <see cref="Rigidbody"/>
/// or a <see cref="CharacterController"/>. <see cref="Component.Enabled"/> switches the collider off.
/// </summary>
public abstract class Collider : Component
{
    // Broad-phase bookkeeping, owned by PhysicsWorld (reset whenever the collider is registered, so template
    // copies never share it).
    internal int Id;
    internal Shape Shape;
    internal bool Pending;
    internal bool InLarge;
    internal bool InGrid;
    internal int Cx0, Cy0, Cz0, Cx1, Cy1, Cz1;
    internal int Stamp;

    public bool IsTrigger { get; set; }

    /// <summary>The world-space box around the shape as it is now.</summary>
    public Bounds Bounds
    {
        get
        {
            var b = ComputeShape().Box;
            return Bounds.FromMinMax(b.Min, b.Max);
        }
    }

    /// <summary>The rigid body this collider moves with: the nearest one on its object or a parent.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>Enabled, on an active object and not removed: the only colliders physics sees.</summary>
    internal bool IsLive => Id != 0 && IsActiveAndEnabled;

    /// <summary>The shape in world space from the current transform.</summary>
    internal abstract Shape ComputeShape();

    /// <summary>Shape values changed: the broad phase must look again.</summary>
    protected void ShapeChanged()
    {
        if (Id != 0) GameObject.Host?.Physics.MarkPending(this);
    }

    /// <summary>The body or mover this collider moves with (null for a static collider).</summary>
    internal Component? Owner
    {
        get
        {
            if (this is CharacterController) return this;
            for (var t = Transform; t != null; t = t.Parent)
            {
                foreach (var c in t.GameObject.ComponentList)
                    if (!c.Destroyed && c is Rigidbody or CharacterController) return c;
            }
            return null;
        }
    }

    /// <summary>The world axes of the transform with the scale split off.</summary>
    internal static void Frame(Transform t, out Matrix4x4 m, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 scale)
    {
        m = t.LocalToWorld;
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        scale = new Vector3(x.Length(), y.Length(), z.Length());
        ax = scale.X > 1e-9f ? x / scale.X : Vector3.UnitX;
        ay = scale.Y > 1e-9f ? y / scale.Y : Vector3.UnitY;
        az = scale.Z > 1e-9f ? z / scale.Z : Vector3.UnitZ;
    }
}

/// <summary>A box collider: <see cref="Size"/> around <see cref="Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override Shape ComputeShape()
    {
        Frame(Transform, out var m, out var ax, out var ay, out var az, out var scale);
        var half = Vector3.Abs(_size * scale) * 0.5f;
        return Shape.MakeBox(Vector3.Transform(_center, m), ax, ay, az, half);
    }
}

/// <summary>A sphere collider; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override Shape ComputeShape()
    {
        Frame(Transform, out var m, out _, out _, out _, out var scale);
        var c = Vector3.Transform(_center, m);
        return Shape.MakeRound(c, c, MathF.Abs(_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }
}

/// <summary>Axis of a capsule in its object's local space.</summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule collider: <see cref="Height"/> is the whole length including both rounded ends.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    public CapsuleDirection Direction { get => _direction; set { _direction = value; ShapeChanged(); } }

    internal override Shape ComputeShape()
    {
        Frame(Transform, out var m, out var ax, out var ay, out var az, out var scale);
        var (axis, along, r1, r2) = _direction switch
        {
            CapsuleDirection.X => (ax, scale.X, scale.Y, scale.Z),
            CapsuleDirection.Z => (az, scale.Z, scale.X, scale.Y),
            _ => (ay, scale.Y, scale.X, scale.Z),
        };
        var radius = MathF.Abs(_radius) * MathF.Max(r1, r2);
        var half = MathF.Max(0f, MathF.Abs(_height) * along * 0.5f - radius);
        var c = Vector3.Transform(_center, m);
        return Shape.MakeRound(c - axis * half, c + axis * half, radius);
    }
}

/// <summary>A point where two colliders touch, with the normal pointing towards the receiver.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// What a collision callback receives: the other collider and how they met. The physics fills the same object for
/// each contact it reports, so it holds for the callback only: copy what must be kept.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[1];

    internal Collision() { }

    public Collider Collider { get; private set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody { get; private set; }
    /// <summary>Velocity of the receiver relative to the other side when they met.</summary>
    public Vector3 RelativeVelocity { get; private set; }
    public ContactPoint Contact => _contacts[0];
    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    internal Collision Fill(Collider other, Vector3 relative, ContactPoint contact)
    {
        Collider = other;
        Rigidbody = other.AttachedRigidbody;
        RelativeVelocity = relative;
        _contacts[0] = contact;
        return this;
    }
}
