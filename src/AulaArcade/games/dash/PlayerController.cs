using System.Numerics;
using AulaArcade.Audio;
using AulaArcade.Engine;
using AulaArcade.Questions;

namespace AulaArcade.Games.Dash;

/// <summary>
/// Game 1's character. It stands still until the player asks for a dash (the dash control or Space); a dash moves
/// it along +z at <see cref="dashSpeed"/> for <see cref="startDashTime"/> while every obstacle slows down.
/// Touching an obstacle throws it as a rag doll and the round controller respawns it; checkpoints and question
/// markers give points and raise the multiplier; the finish line starts the dance and the level end.
/// </summary>
public class PlayerController : Component
{
    public Rigidbody? rb;
    public Animator? playerAnimator;
    public GameController? gameController;
    public float dashSpeed;
    public float dashTime;
    public float startDashTime;
    public bool isDashing;
    public GameObject? HitParticles;
    public GameObject[] EffectsLevel1 = [];
    public GameObject[] EffectsLevel2 = [];
    public GameObject[] EffectsLevel3 = [];
    public GameObject[] EffectsLevel4 = [];
    public GameObject? EffectBoost1;
    public GameObject? EffectBoost2;
    public GameObject? DancingPartner;
    public GameObject? ConfettiEffect;
    public TimeManager? timeManager;
    public ScoreManager? scoreManager;
    public CameraFollow? cameraController;
    public Light? directionalLight;
    public Vector3 finalLightRotation = new(10.8f, -6.5f, -63.5f);
    public const float FINAL_INTENSITY = 0.2f;

    /// <summary>Dashing allowed; cleared while a question panel or the pause panel is open.</summary>
    public static bool CanDash = true;
    /// <summary>The level is completed; set by the score keeper.</summary>
    public static bool GameOver;

    public List<Collider> RagdollParts = new();
    public bool SendResult;

    public const float DashStartUp = 0.1f;
    public const float HipForce = 10000f;
    public const int PointsPerGain = 100;

    private GameController? Round => gameController ??= FindObjectOfType<GameController>();
    private ScoreManager? Score => scoreManager ??= FindObjectOfType<ScoreManager>();
    private TimeManager? Slowdown => timeManager ??= FindObjectOfType<TimeManager>();
    private Light? SceneLight => directionalLight ??= Host?.Rendering.Lights.Count > 0 ? Host.Rendering.Lights[0] : FindObjectOfType<Light>();

    protected override void Awake()
    {
        SetRagdollParts();
        RememberAsMade();
    }

    // ---------------------------------------------------------------- respawn in place

    // The character as it was made (a copy is woken right after it is copied), so a respawn can put it back so.
    private Transform[] _parts = [];
    private Vector3[] _madePositions = [];
    private Quaternion[] _madeRotations = [];
    private Vector3[] _madeScales = [];
    private bool[] _madeActive = [];
    private Rigidbody[] _bodies = [];
    private bool[] _madeKinematic = [];
    private bool[] _madeGravity = [];

    private void RememberAsMade()
    {
        // Below the root: the root itself is put where the respawn asks.
        var parts = new List<Transform>();
        GameObject.ForEachInHierarchy(go => { if (go != GameObject) parts.Add(go.Transform); });
        _parts = parts.ToArray();
        _madePositions = new Vector3[_parts.Length];
        _madeRotations = new Quaternion[_parts.Length];
        _madeScales = new Vector3[_parts.Length];
        _madeActive = new bool[_parts.Length];
        for (var i = 0; i < _parts.Length; i++)
        {
            _madePositions[i] = _parts[i].LocalPosition;
            _madeRotations[i] = _parts[i].LocalRotation;
            _madeScales[i] = _parts[i].LocalScale;
            _madeActive[i] = _parts[i].GameObject.ActiveSelf;
        }
        _bodies = GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true).ToArray();
        _madeKinematic = new bool[_bodies.Length];
        _madeGravity = new bool[_bodies.Length];
        for (var i = 0; i < _bodies.Length; i++)
        {
            _madeKinematic[i] = _bodies[i].IsKinematic;
            _madeGravity[i] = _bodies[i].UseGravity;
        }
    }

    /// <summary>
    /// Brings the character back at <paramref name="positionZ"/> standing as a new copy would: its pose, rag doll,
    /// bodies, animation and dash state as made, its effects started afresh, its contacts found again and its Start
    /// run again before its next update. Nothing is made, so a respawn allocates nothing.
    /// </summary>
    public void Respawn(float positionZ)
    {
        if (Host == null) return;
        // Switched off while it is put back: effects and the animator start again when it is switched on, and the
        // physics ends the doll's contacts.
        GameObject.SetActive(false);
        for (var i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            if (part.GameObject.IsDestroyed) continue;
            part.LocalPosition = _madePositions[i];
            part.LocalRotation = _madeRotations[i];
            part.LocalScale = _madeScales[i];
            part.GameObject.SetActive(_madeActive[i]);
        }
        Transform.Position = new Vector3(0, 0, positionZ);
        Transform.Rotation = Quaternion.Identity;
        foreach (var part in RagdollParts)
        {
            if (part.IsDestroyed) continue;
            part.IsTrigger = true;
            part.Enabled = false;
        }
        for (var i = 0; i < _bodies.Length; i++)
        {
            var body = _bodies[i];
            if (body.IsDestroyed) continue;
            body.IsKinematic = _madeKinematic[i];
            body.UseGravity = _madeGravity[i];
            body.ResetMotion();
        }
        if (playerAnimator != null)
        {
            playerAnimator.Rebind();
            playerAnimator.Enabled = true;
        }
        isDashing = false;
        dashTime = startDashTime;
        _dashStartsAt = -1;
        SendResult = false;
        Host.Restart(GameObject);
        GameObject.SetActive(true);
    }

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        dashTime = startDashTime;
        // A dash a second keeps two boosts alive at once; made now, they come from the pool during play.
        Host!.Pool.Prepare(EffectBoost1, 2);
        Host.Pool.Prepare(EffectBoost2, 2);
        Host.Pool.Prepare(HitParticles, 1);
        // The look-up a dash makes, once now: its first run makes the runtime's own objects for it.
        Host.FindObjectsOfType(_obstacles);
        _obstacles.Clear();
        FindCameraFollow();
        UpdateDashEffect();
        GameOver = false;
        TutorialCheck();
    }

    /// <summary>Attaches the scene's camera to this character.</summary>
    public void FindCameraFollow()
    {
        var camera = FindObjectOfType<Camera>();
        var follow = camera?.GetComponent<CameraFollow>();
        if (follow == null) return;
        cameraController = follow;
        follow.SetNormalOffset();
        follow.target = Transform;
        follow.HasCharacterRef = true;
    }

    public void TutorialCheck()
    {
        if (Round == null)
        {
            Log.Info("Could not find game controller in tutorial check");
            return;
        }
        CanDash = Round.WentThroughTutorial;
    }

    // ---------------------------------------------------------------- dash

    public void DoDash()
    {
        if (!CanDash || GameOver) return;
        if (playerAnimator != null && (playerAnimator.GetCurrentStateName(0) == "Dash" || playerAnimator.GetBool("IsDashing"))) return;
        playerAnimator?.SetBool("IsDashing", true);
        SlowObstaclesDown(true);
        CreateBoostEffect();
        PlayDashSound();
        startDash();
        Log.Info("Dash");
    }

    // The start-up wait is a deadline in a field, not a routine: a dash every second must not allocate. It is
    // checked after the frame's updates, where a routine waiting on game time would resume.
    private double _dashStartsAt = -1;

    private void startDash() => _dashStartsAt = Time.TimeExact + DashStartUp;

    protected override void LateUpdate()
    {
        if (_dashStartsAt < 0 || Time.TimeExact < _dashStartsAt) return;
        _dashStartsAt = -1;
        isDashing = true;
    }

    public void PlayDashSound()
    {
        if (Score == null) return;
        AudioController.GetInstance().PlaySFX(Score.GetMultiplier() == 4 ? AudioController.SFXEnum.DashSpecial : AudioController.SFXEnum.Dash);
    }

    protected override void FixedUpdate()
    {
        if (!isDashing || rb == null) return;
        if (dashTime <= 0f)
        {
            isDashing = false;
            playerAnimator?.SetBool("GoToDash1", Random.Value > 0.5f);
            playerAnimator?.SetBool("IsDashing", false);
            SlowObstaclesDown(false);
            Log.Info("Finished Dash");
            dashTime = startDashTime;
            rb.Velocity = Vector3.Zero;
            return;
        }
        dashTime -= Time.FixedDeltaTime;
        rb.Velocity = new Vector3(0, 0, dashSpeed);
    }

    protected override void Update()
    {
        if (!isDashing && Input.GetKeyDown(Key.Space)) DoDash();
        if (GameOver) SendResultOnce();
    }

    /// <summary>Hands the round's result on, once per round.</summary>
    public void SendResultOnce()
    {
        if (SendResult) return;
        SendResult = true;
        FindObjectOfType<QuestionController>()?.SendResult();
    }

    /// <summary>Every obstacle of the scene takes its dash factor (true) or its normal factor (false).</summary>
    public void SlowObstaclesDown(bool slowThemDown)
    {
        Host?.FindObjectsOfType(_obstacles);
        foreach (var obstacle in _obstacles)
            if (slowThemDown) obstacle.MoveInSlowMotion();
            else obstacle.MoveNormalSpeed();
        _obstacles.Clear();
    }

    // Sized for a course's obstacles, so the first dash does not grow it.
    private readonly List<ObstacleController> _obstacles = new(128);

    // ---------------------------------------------------------------- points and effects

    public void UpdatePoints()
    {
        if (Score == null) return;
        Score.AddScore(PointsPerGain);
        Score.MoveMultiplier(ScoreManager.MULTADD);
        UpdateDashEffect();
    }

    public void LoseMultiplier()
    {
        if (Score == null) return;
        Score.MoveMultiplier(ScoreManager.MULTSUB);
        UpdateDashEffect();
    }

    public void UpdateDashEffect()
    {
        if (Score == null) return;
        var m = Score.GetMultiplier();
        if (m is < 1 or > 4)
        {
            Log.Info("Problem with multiplier integer");
            return;
        }
        ToggleEffectsOnPlayer(EffectsLevel1, m == 1);
        ToggleEffectsOnPlayer(EffectsLevel2, m == 2);
        ToggleEffectsOnPlayer(EffectsLevel3, m == 3);
        ToggleEffectsOnPlayer(EffectsLevel4, m == 4);
    }

    public void ToggleEffectsOnPlayer(GameObject[] effects, bool On)
    {
        foreach (var effect in effects)
            if (effect != null && !effect.IsDestroyed) effect.SetActive(On);
    }

    public void CreateBoostEffect()
    {
        if (Score == null) return;
        var m = Score.GetMultiplier();
        GameObject? boost;
        switch (m)
        {
            case 1: return;
            case 2:
            case 3:
                boost = EffectBoost1;
                Log.Info("Created Boost 1");
                break;
            case 4:
                boost = EffectBoost2;
                Log.Info("Created Boost 2");
                break;
            default:
                Log.Info("Problem with multiplier integer in Boost Spawner");
                return;
        }
        if (boost == null) return;
        var at = (rb?.Position ?? Transform.Position) + new Vector3(0, 0, -0.5f);
        // Made once and reused: a dash every second must not allocate.
        Host!.Pool.Take(boost, at, Quaternion.Identity, Transform);
    }

    public void GoInSlowMotion() => Slowdown?.DoSlowMotion();

    // ---------------------------------------------------------------- contacts

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.Tag)
        {
            case "Obstacle":
                if (HitParticles != null)
                    Host!.Pool.Take(HitParticles, (rb?.Position ?? Transform.Position) + new Vector3(0, 0, 0.5f), Quaternion.Identity);
                LoseMultiplier();
                other.GetComponent<ObstacleColliderRemover>()?.DisableObstacleColliders();
                AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.Hit);
                FindObjectOfType<CameraShake>()?.Shake(CameraShake.GameDuration, CameraShake.GameAmount);
                FindObjectOfType<Game1Feedback>()?.Hit();
                Services.Vibration.Vibrate();
                HitEvent();
                Log.Info("Collided with Obstacle");
                break;
            case "NoQuestionCollider":
                UpdatePoints();
                Log.Info("No Question Collider");
                PassPlatform(other);
                break;
            case "FinishLine":
                if (Score == null) break;
                // The result goes to disk before the end's effects, music and panel: a kill during them loses nothing.
                SendResultOnce();
                UpdatePoints();
                playerAnimator?.SetBool("LevelComplete", true);
                Transform.Rotation = Rotation3.Euler(0, 180, 0);
                var p = other.Transform.Position;
                CreateDancingEffect(p);
                CreateConfettiEffect(p);
                CreateFinalScene();
                Score.SetLevelCompleted();
                break;
            case "ObstacleDestroyer":
                other.GetComponentInParent<ObstacleDestroyer>()?.DestroyObstacle();
                Log.Info("Collided with Destroyer");
                break;
            case "QuestionCollider":
                UpdatePoints();
                var marker = other.GetComponentInParent<QuestionPlatform>();
                marker?.TurnOff();
                marker?.TurnOnQuestionUI();
                PassPlatform(other);
                break;
            case "SlowMotion":
                if (Score == null) break;
                if (Score.GetMultiplier() == 4) GoInSlowMotion();
                else Slowdown?.ResetSlowMotion();
                break;
        }
    }

    /// <summary>A checkpoint or question marker passed: it becomes the respawn point and counts only once.</summary>
    private void PassPlatform(Collider trigger)
    {
        if (Round == null) return;
        Round.UpdateLastPlatformPassed(trigger.Transform.Position.Z);
        trigger.Enabled = false;
    }

    public void HitEvent()
    {
        Log.Info("Entered hit event");
        CanDash = false;
        TurnOnRagdoll();
        Round?.DoCrashEvent();
    }

    // ---------------------------------------------------------------- rag doll

    /// <summary>Every collider of the hierarchy below the root becomes a trigger part of the rag doll.</summary>
    public void SetRagdollParts()
    {
        RagdollParts.Clear();
        var own = GetComponent<Collider>();
        foreach (var c in GameObject.GetComponentsInChildren<Collider>())
        {
            if (c.GameObject == GameObject) continue;
            c.IsTrigger = true;
            // The limbs move with bodies of their own, so nothing they touch reaches the character: they stay
            // out of the physics until the doll falls.
            c.Enabled = false;
            RagdollParts.Add(c);
            // The limbs lie inside the character's own capsule; they must fall free of it, not be pushed out.
            if (own != null) Host?.Physics.IgnoreCollision(own, c);
        }
    }

    public void TurnOnRagdoll()
    {
        Transform.Position += new Vector3(0, 0.0001f, 0);
        if (rb != null)
        {
            rb.UseGravity = false;
            rb.Velocity = Vector3.Zero;
        }
        dashTime = 0f;
        foreach (var part in RagdollParts)
        {
            if (part.IsDestroyed) continue;
            part.IsTrigger = false;
            part.Enabled = true;
            var body = part.AttachedRigidbody;
            if (body == null) continue;
            body.Velocity = Vector3.Zero;
            // A limb's own body follows the character until now; from here on physics moves it.
            if (body != rb) body.IsKinematic = false;
        }
        // A loop, not a predicate: its delegate would be made at the first fall of play.
        Collider? hip = null;
        foreach (var part in RagdollParts)
            if (!part.IsDestroyed && part.GameObject.Tag == "HipBone")
            {
                hip = part;
                break;
            }
        var hipBody = hip?.AttachedRigidbody;
        if (hipBody != null)
        {
            hipBody.AddForce(new Vector3(0, HipForce, 0));
            hipBody.AddForce(new Vector3(0, 0, -HipForce));
            Log.Info("Hip Force");
        }
        if (playerAnimator != null) playerAnimator.Enabled = false;
    }

    public IEnumerator<object?> GoToRagdollEvent()
    {
        isDashing = false;
        rb?.AddForce(new Vector3(0, 200, 0));
        Log.Info("add force");
        yield return new WaitForSeconds(0.5f);
        TurnOnRagdoll();
    }

    public void ZoomInCamera() => FindObjectOfType<Camera>()?.GetComponent<CameraFollow>()?.SetZoomOffset();

    // ---------------------------------------------------------------- finish

    public void CreateDancingEffect(Vector3 position)
    {
        if (DancingPartner == null) return;
        var turned = Rotation3.Euler(0, 180, 0);
        foreach (var offset in DancerOffsets) Instantiate(DancingPartner, position + offset, turned);
    }

    public static readonly Vector3[] DancerOffsets =
    {
        new(1.5f, -1, 1.5f), new(-1.5f, -1, 1.5f), new(3, -1, 3), new(-3, -1, 3),
    };

    public static readonly Vector3[] ConfettiOffsets = { new(1.5f, 2, -6), new(-1.5f, 2, -6) };

    public void CreateConfettiEffect(Vector3 position)
    {
        if (ConfettiEffect == null) return;
        foreach (var offset in ConfettiOffsets)
        {
            var copy = Instantiate(ConfettiEffect, position + offset, Quaternion.Identity);
            foreach (var ps in copy.GetComponentsInChildren<ParticleSystem>()) ps.Play();
        }
    }

    public void CreateFinalScene()
    {
        var light = SceneLight;
        if (light == null) return;
        light.Transform.Rotation = Rotation3.Euler(finalLightRotation);
        light.Intensity = FINAL_INTENSITY;
        (cameraController ?? FindObjectOfType<CameraFollow>())?.ChangeCameraSettings();
    }
}
