using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Games.CountryRunner;

/// <summary>
/// Keeps the camera behind game 2's runner: it follows sideways and forward at its own height, and at the airport
/// flies back and up to a last view of the character. It sits on the camera's rig, so a shake of the camera below
/// it is not undone by the follow; it also tells the camera's occlusion fader whom to keep in sight.
/// </summary>
public class Game2_CameraFollow : Component
{
    public Transform? Target;
    public Vector3 Offset;
    public bool HasCharacterRef;

    public static readonly Vector3 EndOffset = new(0, 2.8f, -15);
    public const float END_FLIGHT_SECONDS = 2f;
    public const float END_PITCH = 8.6f;

    private OcclusionFader? _fader;

    protected override void Awake()
    {
        Offset = Transform.Position;
        _fader = GetComponentInChildren<OcclusionFader>();
    }

    protected override void LateUpdate()
    {
        if (_fader != null) _fader.Target = Target;
        if (!HasCharacterRef) return;
        UpdateCameraPosition();
    }

    public void UpdateCameraPosition()
    {
        if (Target == null || Target.GameObject.IsDestroyed) return;
        var p = Target.Position + Offset;
        Transform.Position = new Vector3(p.X, Offset.Y, p.Z);
    }

    public void SetEndCamera()
    {
        Offset = EndOffset;
        Transform.TweenMove(Transform.Position + Offset, END_FLIGHT_SECONDS);
        var e = Transform.EulerAngles;
        Transform.TweenRotate(new Vector3(END_PITCH, e.Y, e.Z), END_FLIGHT_SECONDS);
    }
}
