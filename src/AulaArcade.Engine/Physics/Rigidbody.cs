using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over the next physics step (Δv = F·dt/m).</summary>
    Force,
    /// <summary>An acceleration acting over the next physics step, whatever the mass (Δv = a·dt).</summary>
    Acceleration,
    /// <summary>An instant push (Δv = J/m).</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>World axes along which a body may not move or about which it may not turn.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A body moved by the physics step: gravity, forces, velocity, pushed out of solid colliders. Its colliders are
/// the ones on its object and on children that have no body of their own. A kinematic body is moved by the game
/// (transform or <see cref="MovePosition"/>) and pushes dynamic bodies without being pushed.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;

    internal Vector3 PendingForce;        // Force: integrated over the step, divided by the mass
    internal Vector3 PendingAcceleration; // Acceleration: integrated over the step
    internal Vector3 PendingVelocity;     // Impulse (already divided by the mass) and VelocityChange
    internal Vector3 PendingTorque;
    internal Vector3? TargetPosition;
    internal Quaternion? TargetRotation;
    internal Vector3 StepVelocity;        // velocity over the last step, also for kinematic bodies
    internal Vector3 LastPosition;
    internal bool HasLastPosition;

    public float Mass { get => _mass; set => _mass = float.IsFinite(value) ? MathF.Max(value, 1e-7f) : 1f; }
    public Vector3 Velocity { get; set; }
    /// <summary>Radians per second about world axes. Contacts do not spin bodies; only the game does.</summary>
    public Vector3 AngularVelocity { get; set; }
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>The body's world position (its transform's).</summary>
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic || !float.IsFinite(force.X + force.Y + force.Z)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingVelocity += force / _mass; break;
            case ForceMode.VelocityChange: PendingVelocity += force; break;
        }
    }

    /// <summary>A torque over the next step; the body is treated as a unit sphere of its mass.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (IsKinematic || !float.IsFinite(torque.X + torque.Y + torque.Z)) return;
        PendingTorque += torque;
    }

    /// <summary>Moves the body to <paramref name="position"/> in the next physics step (kinematic bodies slide there).</summary>
    public void MovePosition(Vector3 position) => TargetPosition = position;

    public void MoveRotation(Quaternion rotation) => TargetRotation = rotation;

    /// <summary>
    /// Stops the body as a new one stands: no velocity or spin, no force or move waiting for the next step, and no
    /// motion remembered, so a kinematic body put somewhere else is not taken to have swept there.
    /// </summary>
    public void ResetMotion()
    {
        Velocity = AngularVelocity = StepVelocity = Vector3.Zero;
        ClearPending();
        TargetPosition = null;
        TargetRotation = null;
        HasLastPosition = false;
    }

    internal Vector3 PositionMask => new(
        (Constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0 : 1,
        (Constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0 : 1,
        (Constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0 : 1);

    internal Vector3 RotationMask => new(
        (Constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0 : 1,
        (Constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0 : 1,
        (Constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0 : 1);

    internal bool IsDynamic => !IsKinematic;

    internal void ClearPending()
    {
        PendingForce = PendingAcceleration = PendingVelocity = PendingTorque = Vector3.Zero;
    }
}
