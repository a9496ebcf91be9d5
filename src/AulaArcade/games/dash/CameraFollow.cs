using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Games.Dash;

/// <summary>Keeps the camera behind the character, easing towards it every physics step and looking at it.</summary>
public class CameraFollow : Component
{
    public Transform? target;
    public const float NORMAL_SMOOTH_SPEED = 20f;
    public const float FINAL_SMOOTH_SPEED = 1f;
    public float smoothSpeed = 10f;
    public Vector3 offset;
    public Vector3 normalOffset = new(0, 6, -15);
    public Vector3 zoomOffset = new(0, 4, -9);
    public bool HasCharacterRef;
    public Vector3 finalCameraOffset = new(0, 3, -12.5f);

    protected override void Start() => smoothSpeed = NORMAL_SMOOTH_SPEED;

    protected override void FixedUpdate() => UpdateCamera();

    private OcclusionFader? _fader;

    public void UpdateCamera()
    {
        // What stands between the camera and the character fades: the fader keeps the same character in sight.
        _fader ??= GetComponent<OcclusionFader>();
        if (_fader != null && _fader.Target != target) _fader.Target = target;
        if (!HasCharacterRef || target == null || target.GameObject.IsDestroyed) return;
        var desired = target.Position + offset;
        Transform.Position = Vector3.Lerp(Transform.Position, desired, Math.Clamp(smoothSpeed * Time.FixedDeltaTime, 0f, 1f));
        Transform.LookAt(target.Position);
    }

    public void ChangeCameraSettings()
    {
        smoothSpeed = FINAL_SMOOTH_SPEED;
        offset = finalCameraOffset;
    }

    public void SetNormalOffset() => offset = normalOffset;

    public void SetZoomOffset() => offset = zoomOffset;
}
