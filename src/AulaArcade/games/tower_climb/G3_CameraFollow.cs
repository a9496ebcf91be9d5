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

    protected override void FixedUpdate()
    {
        if (!HasCharacterRef || Target == null || Target.GameObject.IsDestroyed) return;
        var k = Math.Clamp(smoothSpeed * Time.FixedDeltaTime, 0f, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, Target.Position + Offset, k);
    }

    public void SetCameraPosition(float PositionY)
    {
        var p = Transform.Position;
        Transform.TweenMove(new Vector3(p.X + TopShift.X, PositionY + TopShift.Y, p.Z + TopShift.Z), TopSeconds);
    }

    public void SetEndCamera()
    {
        Host?.Tweens.Kill(Transform);
        Transform.TweenMove(Transform.Position + EndShift, EndSeconds);
    }
}
