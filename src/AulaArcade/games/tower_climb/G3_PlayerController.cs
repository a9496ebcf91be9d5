using System.Globalization;
using System.Numerics;
using AulaArcade.Audio;
using AulaArcade.Engine;
using AulaArcade.Questions;

namespace AulaArcade.Games.TowerClimb;

/// <summary>
/// Game 3's ball. It hangs from a pole stuck in the tower face; a pull down bends the pole and letting go launches
/// the ball straight up, harder the longer the pull. While it flies, a tap sticks a new pole into the face in front
/// of it, unless metal is there; targets score by how close to their centre the pole lands; a ring catches the
/// ball for a question; a save platform below the last ring throws a falling ball back up; the end ring sends it
/// along a curve into the chest.
/// </summary>
public class G3_PlayerController : Component
{
    public float LaunchForce = 10f;
    public float MinLaunchForceMult = 1f;
    public float MaxLaunchForceMult = 3f;
    public float GravityForce = 10f;
    public GameObject? VaraDardo;
    public GameObject? VaraDardoAnimated;
    public GameObject? VaraHitDot;
    public float varaMoveAnimTime = 0.3f;
    public bool collidedWithObstacle;
    public GameObject? FX_ObstacleHit;
    public GameObject? FX_TowerHit;
    public GameObject? FX_CoinDestruction;
    public bool InQuestion;
    /// <summary>True from creation until the how-to-play panel closes, and while the pause panel is open.</summary>
    public bool InPause = true;
    public bool GameOver;
    public Rigidbody? rigidBody;
    public G3_CameraFollow? cameraFollow;
    public G3_GameController? gameController;
    public G3_ScoreManager? scoreManager;
    public G3_MainUI_Manager? mainUI_Manager;
    public QuestionUI_Handler? questionUI_Handler;
    public bool attached = true;
    public const float MIN_SWIPE_DISTANCE = 50f;
    public const float MAX_SWIPE_DISTANCE = 300f;
    public bool isDraggingLastFrame;
    public float dragDistanceLastFrame;
    public GameObject? instantiatedVara;
    public GameObject? animatedVara;
    public float tParam;
    public float speedModifier = 0.5f;
    public bool corutineAlowed = true;
    public bool endGame;
    public bool SendResult;

    public const string PoleTag = "VaraAnimadaG3";
    public const string AttachLayer = "Obstaculo_Game3";
    /// <summary>The attach ray starts this far in front of the ball and is this long.</summary>
    public const float RayStart = 5f, RayLength = 5f;
    public const float HitDotZ = 8.88f, PoleZ = -0.2f, TowerHitZ = 8.5f, ObstacleHitZ = 7f;
    public const float SavePlatformBelowRing = 10f, SavePlatformZ = 3.7f;
    public const float BounceSpeed = 70f;

    public const RigidbodyConstraints HangingLocks =
        RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;
    public const RigidbodyConstraints FlyingLocks =
        RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;

    /// <summary>The ball has reached the chest and the lid is opening.</summary>
    public bool InChest { get; private set; }
    /// <summary>Launches so far (for the bot and the log).</summary>
    public int Launches { get; private set; }

    private int _gameOverFrame = -1;
    private int _attachMask;
    private Routine? _flight;

    private G3_ScoreManager? Score => scoreManager ??= FindObjectOfType<G3_ScoreManager>();
    private G3_GameController? Round => gameController ??= FindObjectOfType<G3_GameController>();

    protected override void Start()
    {
        rigidBody = GetComponent<Rigidbody>();
        // Found now: the look-up makes its array of names, and the first tap comes during play.
        TowerModels.DefineLayers();
        _attachMask = Layers.GetMask(AttachLayer);
        // The bursts (they remove themselves) come from the pool: a coin or a hit during play must not make one.
        // A group holds up to four coins, and a ball a save platform throws up meets the next section's group within
        // a burst's life; two poles can go in within a burst's life: their bursts play at once.
        Host!.Pool.Prepare(FX_CoinDestruction, 2 * CoinsInAGroup);
        Host.Pool.Prepare(FX_TowerHit, 2);
        Host.Pool.Prepare(FX_ObstacleHit, 2);
        // The pole the ball hangs from goes back to the pool when the ball leaves it; the marks of the poles stay on
        // the face, made ahead for a long climb.
        Host.Pool.Prepare(VaraDardoAnimated, 2);
        Host.Pool.Prepare(VaraHitDot, PreparedHitDots);
        cameraFollow = FindObjectOfType<G3_CameraFollow>();
        mainUI_Manager = FindObjectOfType<G3_MainUI_Manager>(includeInactive: true);
        gameController = FindObjectOfType<G3_GameController>();
        if (cameraFollow != null)
        {
            cameraFollow.Target = Transform;
            cameraFollow.HasCharacterRef = true;
        }
        if (mainUI_Manager != null) mainUI_Manager.HasCharacterRef = true;

        endGame = GameOver = InQuestion = false;
        InPause = true;
        SetLocks(HangingLocks);
        CreateVaraDotHit();
        attached = true;
        CreateVaraAnimated();
    }

    protected override void Update()
    {
        if (!G3_SwipeManager.isDragging && isDraggingLastFrame) Launch();
        AnimateVara();
        if (G3_SwipeManager.Tap && !attached && !GameOver && !InPause) TryToAttach();
        AddGravityForce();
        isDraggingLastFrame = G3_SwipeManager.isDragging;
        dragDistanceLastFrame = G3_SwipeManager.swipeDelta.Y;
        // The result leaves in the frame after the end ring was passed, once.
        if (GameOver && !SendResult && Time.FrameCount > _gameOverFrame)
        {
            SendResult = true;
            FindObjectOfType<QuestionController>()?.SendResult();
        }
    }

    // ---------------------------------------------------------------- launch

    public void Launch()
    {
        if (!attached || InQuestion || GameOver || InPause) return;
        var d = dragDistanceLastFrame;
        if (d > -MIN_SWIPE_DISTANCE) return;
        var m = SwipeMultiplier(d);
        if (m <= 0f) return;
        Detach();
        if (rigidBody == null) return;
        rigidBody.Velocity = Vector3.Zero;
        rigidBody.AddForce(Vector3.UnitY * (LaunchForce * m));
        Launches++;
        GetComponent<G3_BallSquash>()?.Stretch();
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G3_ThrowBall);
    }

    /// <summary>The launch multiplier of a vertical drag (negative is down): linear from the shortest to the longest pull.</summary>
    public float SwipeMultiplier(float swipeLength)
    {
        if (swipeLength <= -MAX_SWIPE_DISTANCE) return MaxLaunchForceMult;
        if (swipeLength > -MIN_SWIPE_DISTANCE) return 0f;
        return MinLaunchForceMult + (-MIN_SWIPE_DISTANCE - swipeLength) * (MaxLaunchForceMult - MinLaunchForceMult) /
            (MAX_SWIPE_DISTANCE - MIN_SWIPE_DISTANCE);
    }

    public void Detach()
    {
        SetLocks(FlyingLocks);
        Transform.SetParent(null, keepWorld: true);
        if (animatedVara == null || animatedVara.IsDestroyed) return;
        Transform.Position = animatedVara.Transform.Position + new Vector3(0, 0, 0.2f);
        DestroyAnimatedVara();
        attached = false;
        Log.Info("Detached");
    }

    public void AnimateVara()
    {
        if (animatedVara == null || animatedVara.IsDestroyed || InQuestion || GameOver || InPause) return;
        var animator = animatedVara.GetComponent<Animator>();
        animator?.SetFloat("Force", Math.Clamp(G3_SwipeManager.swipeDelta.Y / -MAX_SWIPE_DISTANCE, 0f, 1f));
    }

    /// <summary>An extra pull downwards, by game time, so the ball's arc is snappy.</summary>
    public void AddGravityForce() => rigidBody?.AddForce(Vector3.UnitY * (-GravityForce * Time.DeltaTime));

    // ---------------------------------------------------------------- attach

    public void TryToAttach()
    {
        Transform.Rotation = Quaternion.Identity;
        if (rigidBody != null) rigidBody.AngularVelocity = Vector3.Zero;
        var origin = Transform.Position + new Vector3(0, 0, RayStart);
        if (Host == null || !Host.Physics.Raycast(origin, Vector3.UnitZ, RayLength, _attachMask, out var hit)) return;
        switch (hit.Collider.Tag)
        {
            case "Obstaculo_G3":
                Log.Info("HIT AN OBSTACLE");
                CreateObstacleHitEffect();
                AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G3_HitMetal);
                cameraFollow?.Kick(ClangKick);
                break;
            case "TargetG3":
                Log.Info("HIT A TARGET");
                hit.Collider.GetComponent<G3_TargetPoint>()?.HitTarget(Transform.Position.Y);
                AttachNew();
                break;
            case "TowerBase_G3":
                Log.Info("HIT TOWER");
                AttachNew();
                break;
        }
    }

    public void AttachNew()
    {
        SetLocks(HangingLocks);
        if (rigidBody != null) rigidBody.Velocity = Vector3.Zero;
        CreateVaraDotHit();
        attached = true;
        CreateVaraAnimated();
        CreateTowerHitEffect();
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G3_NormalHit);
        cameraFollow?.Kick(ThudKick);
        GetComponent<G3_BallSquash>()?.Squash();
    }

    /// <summary>The picture's jolt when a pole goes in, and the smaller one when metal refuses it.</summary>
    public static readonly Vector3 ThudKick = new(0, -0.35f, 0.3f), ClangKick = new(0.25f, 0, 0);

    public void Attach()
    {
        if (!collidedWithObstacle)
        {
            SetLocks(HangingLocks);
            CreateVaraDotHit();
            attached = true;
            CreateTowerHitEffect();
            AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G3_NormalHit);
        }
        Log.Info("Attached");
    }

    private void SetLocks(RigidbodyConstraints locks)
    {
        if (rigidBody != null) rigidBody.Constraints = locks;
    }

    // ---------------------------------------------------------------- pole pieces

    /// <summary>The most coins a group of the tower holds.</summary>
    public const int CoinsInAGroup = 4;

    /// <summary>Marks of poles made while the scene is built; a climb with more attaches makes the rest.</summary>
    public const int PreparedHitDots = 96;

    public void CreateVaraDotHit()
    {
        if (VaraHitDot != null && Host != null)
            Host.Pool.Take(VaraHitDot, new Vector3(0, Transform.Position.Y, HitDotZ), Quaternion.Identity, Round?.TowerRoot);
    }

    // The poles standing now, taken from the pool.
    private readonly List<GameObject> _poles = new(2);

    public void CreateVaraAnimated()
    {
        if (VaraDardoAnimated == null || Host == null) return;
        animatedVara = Host.Pool.TakeAsMade(VaraDardoAnimated, new Vector3(0, Transform.Position.Y, PoleZ), Quaternion.Identity);
        _poles.Add(animatedVara);
        // A pole from the pool: its animator at its defaults and its body still, as a new one's.
        animatedVara.GetComponent<Animator>()?.Rebind();
        animatedVara.GetComponent<Rigidbody>()?.ResetMotion();
        var punta = animatedVara.GetComponent<G3_AnimatedVara>()?.Punta;
        if (punta != null) AttachPlayerToPunta(punta);
    }

    public void AttachPlayerToPunta(Transform punta) => Transform.SetParent(punta, keepWorld: true);

    public void DestroyAnimatedVara()
    {
        if (Host == null) return;
        foreach (var pole in _poles)
        {
            if (pole.IsDestroyed) continue;
            // The ball may still hang from it: it must not go with the pole.
            if (IsUnder(Transform, pole.Transform)) Transform.SetParent(null, keepWorld: true);
            Host.Pool.Return(pole);
        }
        _poles.Clear();
        animatedVara = null;
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    public void CreateTowerHitEffect()
    {
        if (FX_TowerHit != null) Host!.Pool.Take(FX_TowerHit, new Vector3(0, Transform.Position.Y, TowerHitZ), Quaternion.Identity);
    }

    public void CreateObstacleHitEffect()
    {
        if (FX_ObstacleHit != null) Host!.Pool.Take(FX_ObstacleHit, new Vector3(0, Transform.Position.Y, ObstacleHitZ), Quaternion.Identity);
    }

    /// <summary>The thrown pole (offered): it flies from behind the ball into the face.</summary>
    public void CreateVaraDardo()
    {
        if (VaraDardo == null) return;
        instantiatedVara = Instantiate(VaraDardo, Transform);
        instantiatedVara.Transform.LocalPosition = new Vector3(0, 0, -4);
        instantiatedVara.Transform.Rotation = Quaternion.Identity;
        var thrown = instantiatedVara.GetComponent<G3_VaraPlayerController>();
        if (thrown != null) thrown.playerController = this;
        instantiatedVara.SetActive(true);
        instantiatedVara.Transform.TweenLocalMoveZ(-0.2f, varaMoveAnimTime);
        Log.Info("Created Vara");
    }

    public void DestroyInstantiatedVara()
    {
        if (instantiatedVara != null) collidedWithObstacle = false;
        if (attached) CreateVaraAnimated();
    }

    // ---------------------------------------------------------------- questions

    public void TurnOnQuestionUI()
    {
        questionUI_Handler ??= FindObjectOfType<QuestionUI_Handler>(includeInactive: true);
        questionUI_Handler?.ShowUI();
    }

    // ---------------------------------------------------------------- contacts

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.Tag)
        {
            case "QuestionColliderGame3":
                EnterRing(other);
                break;
            case "EndColliderGame3":
                EnterEndRing(other);
                break;
            case "CoinGame2":
                TakeCoin(other);
                break;
        }
    }

    private void EnterRing(Collider ring)
    {
        if (rigidBody != null) rigidBody.Velocity = Vector3.Zero;
        Attach();
        CreateVaraAnimated();
        InQuestion = true;
        Round?.CreateSavePointCube(ring.Transform.Position.Y - SavePlatformBelowRing, SavePlatformZ);
        var tween = ring.GetComponentInParent<AroTween>();
        if (tween == null) Log.Info("could not find aro tween component");
        else tween.TweenScaleDown();
    }

    private void EnterEndRing(Collider ring)
    {
        endGame = true;
        GameOver = true;
        _gameOverFrame = Time.FrameCount;
        var tween = ring.GetComponentInParent<AroTweenFinal>();
        if (tween == null) Log.Info("could not find aro tween component");
        else tween.TweenScaleDown();
        var height = Round?.GetTowerHigh() ?? Transform.Position.Y;
        Log.Info(height.ToString(CultureInfo.InvariantCulture));
        if (rigidBody != null) rigidBody.Velocity = Vector3.Zero;
        GravityForce = 1f;
        if (cameraFollow != null)
        {
            cameraFollow.HasCharacterRef = false;
            cameraFollow.SetCameraPosition(height);
        }
        if (corutineAlowed) _flight = StartCoroutine(FollowPath());
        Transform.Rotation = Quaternion.Identity;
    }

    private void TakeCoin(Collider coin)
    {
        if (Score == null)
        {
            Log.Info("Could not find score manager to add points through coins.");
            return;
        }
        if (FX_CoinDestruction != null) Host!.Pool.Take(FX_CoinDestruction, coin.Transform.Position, Quaternion.Identity);
        Score.AddScore(G3_ScoreManager.GOTPOINTSCOIN, true);
        var owner = coin.Transform.Parent?.GameObject ?? coin.GameObject;
        Destroy(owner);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (endGame)
        {
            // The lid opens once, however often the ball bumps about inside the chest.
            if (InChest) return;
            InChest = true;
            var route = Round?.EndRoute;
            if (route != null && route.Transform.ChildCount > 3) Transform.Position = route.Transform.GetChild(3).Position;
            if (rigidBody != null) rigidBody.Velocity = Vector3.Zero;
            cameraFollow?.SetEndCamera();
            Round?.OpenChest();
            return;
        }
        if (rigidBody != null) rigidBody.Velocity = new Vector3(0, BounceSpeed, 0);
    }

    /// <summary>The final flight: along the end curve at <see cref="speedModifier"/> of it per second, once.</summary>
    public IEnumerator<object?> FollowPath()
    {
        var route = Round?.EndRoute;
        corutineAlowed = false;
        if (route == null || route.Transform.ChildCount < 4) yield break;
        var p0 = route.Transform.GetChild(0).Position;
        var p1 = route.Transform.GetChild(1).Position;
        var p2 = route.Transform.GetChild(2).Position;
        var p3 = route.Transform.GetChild(3).Position;
        while (tParam < 1f)
        {
            tParam += Time.DeltaTime * speedModifier;
            Transform.Position = G3_Bezier.Point(tParam, p0, p1, p2, p3);
            // The curve, not gravity, carries the ball until it drops into the chest.
            if (rigidBody != null) rigidBody.Velocity = Vector3.Zero;
            yield return WaitForEndOfFrame.Instance;
        }
        _flight = null;
    }

    /// <summary>The final flight is under way.</summary>
    public bool Flying => _flight != null;
}
