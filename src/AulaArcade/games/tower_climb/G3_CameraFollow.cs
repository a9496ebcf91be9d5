using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Games.TowerClimb;

/// <summary>
/// The camera of the climb: it glides towards the ball plus <see cref="Offset"/> every physics step, and at the end
/// moves up to the top and then towards the chest. It only ever stands in front of the tower face.
/// </summary>
public class G3_CameraFollow : Component
{
    public Transform? Target;
    public Vector3 Offset;
    public float smoothSpeed = 3f;
    public bool HasCharacterRef;

    public const float TopSeconds = 0.8f;
    public const float EndSeconds = 1f;
    public static readonly Vector3 TopShift = new(2, 10, -15);
    public static readonly Vector3 EndShift = new(4, 8, 20);

    /// <summary>How fast a kick dies away, per second.</summary>
    public const float KickFade = 14f;

    private Vector3 _kick;

    /// <summary>A jolt of the picture, as when a pole goes into the stone; it dies away in a fraction of a second.</summary>
    public void Kick(Vector3 by)
    {
        if (HasCharacterRef) _kick += by;
    }

    protected override void FixedUpdate()
    {
        if (!HasCharacterRef || Target == null || Target.GameObject.IsDestroyed)
        {
            _kick = Vector3.Zero;
            return;
        }
        var dt = Time.FixedDeltaTime;
        var k = Math.Clamp(smoothSpeed * dt, 0f, 1f);
        // The follow works on the steady position; the kick rides on top of it.
        var steady = Transform.Position - _shownKick;
        steady = Vector3.Lerp(steady, Target.Position + Offset, k);
        _kick *= MathF.Exp(-KickFade * dt);
        if (_kick.LengthSquared() < 1e-6f) _kick = Vector3.Zero;
        _shownKick = _kick;
        Transform.Position = steady + _shownKick;
    }

    private Vector3 _shownKick;

    public void SetCameraPosition(float PositionY)
    {
        var p = Transform.Position;
        Transform.TweenMove(new Vector3(p.X + TopShift.X, PositionY + TopShift.Y, p.Z + TopShift.Z), TopSeconds);
    }

    public void SetEndCamera()
    {
        if (Host == null) return;
        Host.Tweens.Kill(Transform);
        var to = Transform.Position + EndShift;
        Transform.TweenMove(to, EndSeconds);
        // It also turns to the chest, so the open lid and the coins are in the middle of the picture.
        var chest = FindObjectOfType<G3_OpenChest>();
        if (chest == null) return;
        var from = Transform.Rotation;
        var look = Rotation3.LookRotation(chest.Transform.Position + new Vector3(0, 1.5f, 0) - to, Vector3.UnitY);
        Host.Tweens.To(() => 0f, t => Transform.Rotation = Quaternion.Slerp(from, look, t), 1f, EndSeconds).SetTarget(this);
    }
}
