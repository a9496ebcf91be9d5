using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Games.Crossing;

/// <summary>
/// The game camera: it advances with the player but never follows a hop back along the course (x), follows the
/// player sideways (z), and jumps to the respawn point half a second after a death.
/// </summary>
public class CRCameraController : Component
{
    public Transform? PlayerTransform;
    /// <summary>Follow speed, units per second.</summary>
    public float CameraVelocity = 12f;
    /// <summary>Camera position relative to the player (x and z are used).</summary>
    public Vector3 offset;
    /// <summary>The farthest camera position reached, or the respawn point after a reset.</summary>
    public Vector3 CameraPosition;
    public bool canUpdateValue = true;

    public const float UpdateDelay = 0.5f;

    private readonly WaitForSeconds _updateDelay = new(UpdateDelay);
    private Routine? _setCanUpdate;

    protected override void Start()
    {
        CameraPosition = Transform.Position;
        CR_EventController.OnResetCamera += resetCamera;
    }

    protected override void OnDisable() => CR_EventController.OnResetCamera -= resetCamera;

    protected override void LateUpdate()
    {
        if (PlayerTransform == null || PlayerTransform.GameObject.IsDestroyed) return;
        // Scenery between the camera and whoever it follows fades out of the way.
        if (GetComponent<OcclusionFader>() is { } fader && fader.Target != PlayerTransform) fader.Target = PlayerTransform;
        var startX = Transform.Position.X;
        var player = PlayerTransform.Position;
        if (player.X + offset.X > CameraPosition.X) moveCamera("x");
        if (player.Z + offset.Z != CameraPosition.Z) moveCamera("z");
        if (startX > CameraPosition.X && canUpdateValue) CameraPosition = Transform.Position;
    }

    /// <summary>One axis towards the player plus the offset, at most <see cref="CameraVelocity"/> × frame time.</summary>
    public void moveCamera(string eje)
    {
        var here = Transform.Position;
        var player = PlayerTransform!.Position;
        var target = eje switch
        {
            "x" => new Vector3(player.X + offset.X, here.Y, here.Z),
            "z" => new Vector3(here.X, here.Y, player.Z + offset.Z),
            _ => here,
        };
        Transform.Position = MoveTowards(here, target, CameraVelocity * Time.DeltaTime);
    }

    /// <summary>After a death: stand at the respawn point plus the offset at once; the reference waits 0.5 s to advance.</summary>
    public void resetCamera(Transform lastPosition)
    {
        if (lastPosition == null || GameObject.IsDestroyed) return;
        canUpdateValue = false;
        var p = lastPosition.Position;
        CameraPosition = p;
        var here = Transform.Position;
        Transform.Position = new Vector3(p.X + offset.X, here.Y, p.Z + offset.Z);
        StopCoroutine(_setCanUpdate);
        _setCanUpdate = StartCoroutine(setCanUpdate());
    }

    private IEnumerator<object?> setCanUpdate()
    {
        yield return _updateDelay;
        canUpdateValue = true;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        var length = d.Length();
        if (length <= maxDelta || length < 1e-9f) return target;
        return current + d / length * maxDelta;
    }
}
