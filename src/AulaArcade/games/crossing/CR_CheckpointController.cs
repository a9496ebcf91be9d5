using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Games.Crossing;

/// <summary>
/// On each rest strip (its ground tagged "Respawn"): the first touch counts as a checkpoint; every touch makes it
/// the respawn point. After a death it puts the character back at once, the camera follows 0.5 s later and play
/// comes back after 0.8 s.
/// </summary>
public class CR_CheckpointController : Component
{
    public Vector3 _PlayerPointPosition;
    public Transform? _PlayerPoint;
    public GameObject? _Player;
    public CRPlayerController? _CrPlayerController;
    public bool AddCountCheckpoint;

    public const string RespawnTag = "Respawn";
    public const float CameraDelay = 0.5f;
    public const float PlayDelay = 0.8f;

    private readonly WaitForSeconds _cameraDelay = new(CameraDelay);
    private readonly WaitForSeconds _playDelay = new(PlayDelay);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!GameObject.CompareTag(RespawnTag)) return;
        var controller = collision.GameObject.GetComponent<CRPlayerController>();
        if (controller == null) return;
        if (!AddCountCheckpoint)
        {
            CR_EventController.addCountCheckPoint();
            AddCountCheckpoint = true;
        }
        // Last in the list, so this strip's position wins when every touched strip responds to a death.
        CR_EventController.ListenLastToDamage(_respawn ??= respawn);
        saveCheckpoint(collision.GameObject, controller);
        GetComponent<CR_VFX_Checkpoint>()?.StopVFX();
    }

    protected override void OnDisable() => CR_EventController.OnDamage -= _respawn ??= respawn;

    // Made when the strip is first switched on (while the scene loads, for the pool's), not at its first touch in play.
    protected override void OnEnable() => _respawn ??= respawn;

    private CR_EventController.Damage? _respawn;

    public void saveCheckpoint(GameObject player, CRPlayerController controller)
    {
        _Player = player;
        _CrPlayerController = controller;
        _PlayerPoint = controller.PlayerPoint;
        if (_PlayerPoint != null) _PlayerPointPosition = _PlayerPoint.Position;
    }

    public void respawn()
    {
        if (_Player == null || _PlayerPoint == null || _Player.IsDestroyed) return;
        _CrPlayerController?.StopHop();
        _Player.Transform.Position = _PlayerPointPosition;
        _PlayerPoint.Position = _PlayerPointPosition;
        _Player.Transform.Find("Character")?.GameObject.SetActive(false);
        // A shadow with nobody over it would look like a fault.
        if (_Player.GetComponent<BlobShadow>() is { } shadow) shadow.Enabled = false;
        if (_PlayerPoint.GameObject.GetComponent<SphereCollider>() is { } sphere) sphere.Enabled = false;
        _PlayerPoint.SetParent(null, keepWorld: true);
        _Player.Transform.SetParent(null, keepWorld: true);
        StartCoroutine(resetCamera());
        StartCoroutine(playerPlay());
    }

    private IEnumerator<object?> resetCamera()
    {
        yield return _cameraDelay;
        if (_PlayerPoint != null) CR_EventController.resetCamera(_PlayerPoint);
    }

    private IEnumerator<object?> playerPlay()
    {
        yield return _playDelay;
        if (_Player == null || _Player.IsDestroyed) yield break;
        _Player.Transform.Find("Character")?.GameObject.SetActive(true);
        if (_Player.GetComponent<BlobShadow>() is { } shadow) shadow.Enabled = true;
        if (_PlayerPoint?.GameObject.GetComponent<SphereCollider>() is { } sphere) sphere.Enabled = true;
        _Player.GetComponent<CR_VFX_Character>()?.PlayVFXBirth();
        CR_EventController.playerPlay();
    }
}
