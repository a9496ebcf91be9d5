/*
 * Drives the runner through one game, from the wait before the countdown to the fade at the
 * airport. Update latches key presses and swipes into flags and advances the countdown, the dizzy
 * spells and the blink; FixedUpdate spends the flags on one movement step and clears them. Trigger
 * contacts change the same shared state, mainly MovementEnabled, InQuestion and fwdSpeed, which
 * Game2_LogsTween and Game2_PauseController also write. MovementEnabled only gates commands and
 * the start of a dizzy spell: the body moves by fwdSpeed and y whatever its value, so stopping the
 * runner means setting both.
 */
using System.Numerics;
using AulaArcade.Audio;
using AulaArcade.Engine;
using AulaArcade.Games.Dash;
using AulaArcade.Questions;

namespace AulaArcade.Games.CountryRunner;

/// <summary>
/// Game 2's runner. After the how-to-play panel and a three-second countdown it runs along +z by itself; the player
/// changes between three lanes, jumps and rolls (keys or swipes). An obstacle costs points and makes it dizzy for a
/// while (half speed, blinking, passing through obstacles); coins give points; a question place stops it until the
/// barrier lifts; the next-block trigger grows the street; the airport ends the game.
///
/// Commands are read every frame and carried out in the physics steps, so the run, the jump's height and the lane
/// changes are the same whatever the frame rate.
/// </summary>
public class Game2_PlayerController : Component
{
    public SIDE m_Side = SIDE.Mid;
    /// <summary>
    /// Centre of the lane being steered to; x trails behind it, a little nearer each physics step.
    /// </summary>
    public float NewXPos;
    /// <summary>
    /// Commands latched between physics steps. Update only ever sets them and FixedUpdate clears
    /// them, so a press on a frame without a physics step is not lost.
    /// </summary>
    public bool SwipeLeft, SwipeRight, SwipeUp, SwipeDown;
    public float XValue = 3.45f;
    public CharacterController? characterController;
    public float x;
    public float DogdeSpeed = 10f;
    public float JumpPower = 7f;
    public float FallSpeed = 2f;
    public float RollDownwardSpeed = 10f;
    public float MaxFwdSpeed = 7f;
    /// <summary>
    /// Vertical speed in units per second, not a height. It is not reset on landing, so it keeps
    /// the last falling value until a jump sets it.
    /// </summary>
    public float y;
    public float fwdSpeed;
    public bool InJump, InRoll;
    public float DizzyModeDuration = 2.5f;
    public float DelayGameDuration = 3f;
    public GameObject? Body;
    public ParticleSystem? DizzyStars, DizzyWhirlwind, CoinEffect, CoinDropEffect;
    public GameObject? ConfettiEffect;
    public BodyPartRenderer? PlayerBodyRenderer, PlayerBagRenderer, PlayerBag1Renderer, PlayerCapRenderer,
        PlayerVestRenderer, PlayerGlasesRenderer, PlayerHairRenderer;
    public float FlashLength = 0.1f;
    /// <summary>
    /// Seconds left until the next blink toggle, and seconds left of the whole blink.
    /// </summary>
    public float flashCounter, invinbilityCounter;
    /// <summary>
    /// The visibility the next toggle will apply, not the present one. A first spell hides the
    /// parts itself, so this starts true and the first toggle shows them again.
    /// </summary>
    public bool renderVisibility = true;
    public float secBeforeStart = 2.5f;
    public float cameraSecWait = 0.5f;
    public Game2_ScoreManager? scoreManager;
    public Game2_GameController? gameController;
    public QuestionUI_Handler? questionUI_Handler;
    public Game2_CameraFollow? cameraFollow;
    public Animator? animator;
    public bool MovementEnabled = true;
    public bool GameOver;
    public bool InQuestion;
    public Collider? HeadCollider;
    public Game2_FadeIn? EndCanvas;
    /// <summary>
    /// True once the result has been handed over; it keeps LateUpdate from sending it again.
    /// </summary>
    public bool SendResult;
    /// <summary>
    /// Seconds left of the current roll; zero or less means no roll is running.
    /// </summary>
    public float RollCounter;

    /// <summary>
    /// At the full speed of 7 a roll covers about 6.3 units of street (7 × 0.9), which is the room
    /// an obstacle has to pass overhead.
    /// </summary>
    public const float ROLL_SECONDS = 0.9f;
    public const float DIZZY_SPEED_FACTOR = 0.5f;
    public const int COIN_POINTS = 50;
    public static readonly Vector3 BodyPosition = new(0, -1, 0);
    /// <summary>
    /// One burst on each side of the finish trigger, 2 units up and 6 units back towards the
    /// arriving runner.
    /// </summary>
    public static readonly Vector3[] ConfettiOffsets = { new(1.5f, 2, -6), new(-1.5f, 2, -6) };

    /// <summary>Hits taken (each starts a dizzy spell), for the bot and the statistics of a run.</summary>
    public int Hits { get; private set; }
    /// <summary>The delayed start has begun.</summary>
    public bool Started { get; private set; }

    private QuestionController? _questions;
    /// <summary>
    /// Last obstacle met and the physics time of that contact; together they tell a second
    /// collider's contact in the same step from a new hit.
    /// </summary>
    private GameObject? _lastHit;
    private double _lastHitTime = -1;

    /// <summary>
    /// Looked up at first use and kept. It is still null when the scene has none, so callers check
    /// it.
    /// </summary>
    private Game2_ScoreManager? Score => scoreManager ??= FindObjectOfType<Game2_ScoreManager>();
    private Game2_GameController? Round => gameController ??= FindObjectOfType<Game2_GameController>();

    protected override void Start()
    {
        EndCanvas = FindObjectOfType<Game2_FadeIn>(includeInactive: true);
        characterController = GetComponent<CharacterController>();
        cameraFollow = FindObjectOfType<Game2_CameraFollow>();
        if (cameraFollow != null)
        {
            cameraFollow.Target = Transform;
            cameraFollow.HasCharacterRef = true;
        }
        Transform.Position = Vector3.Zero;
        animator?.Play("IdleRun");
        if (Body != null) Body.Transform.LocalPosition = BodyPosition;

        DizzyStars?.Stop();
        DizzyWhirlwind?.Stop();
        CoinEffect?.Stop();
        CoinDropEffect?.Stop();
        InQuestion = false;
        // The field starts true, so it is closed here: no command counts until RunWhenCountedDown
        // opens it. fwdSpeed is still 0, which keeps the runner standing.
        MovementEnabled = false;
        GameOver = false;
        Log.Info("START!");
        // The blink's parts and their shapes, found now rather than at the first hit.
        foreach (var part in Parts()) part?.FindShapes();
        if (HeadCollider != null) HeadCollider.Enabled = true;
    }

    /// <summary>The how-to-play panel closed: count down, then run.</summary>
    public void StartDelayStart()
    {
        Started = true;
        FindObjectOfType<Game2_MainUI_Manager>()?.StartCountDown();
        // Uses game time, so a pause during the countdown also holds back the start.
        _runsAt = Time.TimeExact + DelayGameDuration;
    }

    // When the countdown ends, by game time: counted here rather than by a routine made at the start.
    private double _runsAt = double.PositiveInfinity;

    private void RunWhenCountedDown()
    {
        // Infinity means no countdown is pending, so this returns on every frame except the one
        // that ends a countdown; resetting it below makes the start happen once.
        if (Time.TimeExact < _runsAt) return;
        _runsAt = double.PositiveInfinity;
        MovementEnabled = true;
        fwdSpeed = MaxFwdSpeed;
    }

    // ---------------------------------------------------------------- every frame

    protected override void Update()
    {
        RunWhenCountedDown();
        // Comes after the countdown check, which sets full speed: a spell that was waiting then
        // lowers it to half instead of being overwritten.
        EnterDizzyWhenRunning();
        EndDizziness();
        Blink(Time.DeltaTime);

        // The commands wait for the next physics step; none are taken while time stands still (the pause).
        if (Time.TimeScale > 0f)
        {
            var input = Input;
            SwipeLeft |= input.GetKeyDown(Key.A) || input.GetKeyDown(Key.Left) || SwipeManager.SwipeLeft;
            SwipeRight |= input.GetKeyDown(Key.D) || input.GetKeyDown(Key.Right) || SwipeManager.SwipeRight;
            SwipeUp |= input.GetKeyDown(Key.W) || input.GetKeyDown(Key.Up) || SwipeManager.SwipeUp;
            SwipeDown |= input.GetKeyDown(Key.S) || input.GetKeyDown(Key.Down) || SwipeManager.SwipeDown;
        }
        if (Input.GetKeyDown(Key.R)) Run();
        if (Input.GetKeyDown(Key.B)) Brake();
    }

    private void Blink(float dt)
    {
        // Works only during a spell. With the defaults, 2.5 seconds and a toggle every 0.1, the
        // parts change about 25 times.
        if (invinbilityCounter <= 0f) return;
        invinbilityCounter -= dt;
        flashCounter -= dt;
        if (flashCounter <= 0f)
        {
            SetRendererVisibility(renderVisibility);
            renderVisibility = !renderVisibility;
            flashCounter = FlashLength;
        }
        if (invinbilityCounter <= 0f)
        {
            // The last toggle may have left the parts hidden, so the blink ends by showing them
            // and resetting the next state.
            SetRendererVisibility(true);
            renderVisibility = true;
        }
    }

    protected override void FixedUpdate()
    {
        var dt = Time.DeltaTime;
        if (MovementEnabled && !GameOver)
        {
            // One lane per step, and left wins if both flags are set.
            if (SwipeLeft) ChangeLane(-1);
            else if (SwipeRight) ChangeLane(1);
        }

        // Closes a share of the remaining gap: with a step of 0.02 s and a speed of 10, a fifth,
        // so a move from 0 to 3.45 starts with 0.69. The clamp stops a long step from overshooting
        // the lane. It runs even without MovementEnabled, so a lane change under way is completed
        // at a question or the finish.
        x = MathX.Lerp(x, NewXPos, Math.Clamp(dt * DogdeSpeed, 0f, 1f));
        var cc = characterController;
        // The sideways part is the difference from the actual position, so any drift is corrected
        // at the next step. Move uses the y left by the previous step; a jump started below lifts
        // the body one step later.
        if (cc != null) cc.Move(new Vector3(x - Transform.Position.X, y * dt, fwdSpeed * dt));
        Jump(dt);
        Roll(dt);
        if (animator != null && cc != null)
            animator.SetFloat("Speed", Math.Clamp(cc.Velocity.Z / MaxFwdSpeed, 0f, 1f));

        // Cleared even when nothing used them: a swipe made while movement is off is dropped, not
        // saved for when the barrier lifts.
        SwipeLeft = SwipeRight = SwipeUp = SwipeDown = false;
    }

    // The result goes out in the very frame the level end sets the flag, whatever set it.
    protected override void LateUpdate()
    {
        // The flag is set before the lookup, so a missing QuestionController is not searched for
        // again on later frames.
        if (!GameOver || SendResult) return;
        SendResult = true;
        (_questions ??= FindObjectOfType<QuestionController>())?.SendResult();
    }

    private void ChangeLane(int direction)
    {
        var from = m_Side;
        m_Side = (m_Side, direction) switch
        {
            (SIDE.Right, -1) => SIDE.Mid,
            (SIDE.Mid, -1) => SIDE.Left,
            (SIDE.Left, 1) => SIDE.Mid,
            (SIDE.Mid, 1) => SIDE.Right,
            _ => m_Side,
        };
        // A swipe towards the kerb from an outer lane changes nothing and makes no sound.
        if (m_Side == from) return;
        NewXPos = LaneX(m_Side);
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G2_LateralMove);
    }

    /// <summary>
    /// Must give the same positions as Game2_ObstacleManager.CreateObstacle, which has its own
    /// XValue with the same default; otherwise the runner would not line up with the rows.
    /// </summary>
    public float LaneX(SIDE side) => side switch
    {
        SIDE.Left => -XValue,
        SIDE.Right => XValue,
        _ => 0f,
    };

    /// <summary>
    /// With the defaults gravity is 7 × 2 = 14 units per second squared, so a jump at 7 peaks after
    /// half a second, about 1.75 units up. Without a controller the runner counts as airborne.
    /// </summary>
    public void Jump(float dt)
    {
        var grounded = characterController?.IsGrounded ?? false;
        if (grounded)
        {
            // The landing is accepted only once the animation has reached its falling state.
            // InJump does not block a new jump; being grounded is what allows one.
            if (animator != null && animator.GetCurrentStateName(0) == "Falling")
            {
                InJump = false;
                animator.SetBool("IsJumping", false);
            }
            if (SwipeUp && MovementEnabled && !GameOver)
            {
                AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G2_Jump);
                InJump = true;
                y = JumpPower;
                animator?.SetBool("IsJumping", true);
                // A jump cuts a roll short and gives the head its collider back. Roll runs next,
                // so a down command in the same step starts a new roll at once.
                FinishRoll();
            }
        }
        else y -= JumpPower * FallSpeed * dt;
    }

    public void Roll(float dt)
    {
        RollCounter -= dt;
        // Runs on every step without a roll, so HeadCollider switched off from elsewhere would
        // come back on at the next step. A down command during a roll is ignored.
        if (RollCounter <= 0f) FinishRoll();
        if (SwipeDown && MovementEnabled && !GameOver && RollCounter <= 0f) StartRoll();
    }

    public void StartRoll()
    {
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G2_SlideUnder);
        RollCounter = ROLL_SECONDS;
        // Added to the present speed, so a roll in the air dives: right after take-off 7 becomes
        // -3.
        y -= RollDownwardSpeed;
        if (HeadCollider != null) HeadCollider.Enabled = false;
        InRoll = true;
        animator?.SetBool("IsSliding", true);
        InJump = false;
    }

    public void FinishRoll()
    {
        RollCounter = 0f;
        if (HeadCollider != null) HeadCollider.Enabled = true;
        InRoll = false;
        animator?.SetBool("IsSliding", false);
    }

    public void Brake() => fwdSpeed = 0f;
    public void Run() => fwdSpeed = MaxFwdSpeed;
    public void SlowDown() => fwdSpeed = MaxFwdSpeed * DIZZY_SPEED_FACTOR;

    public void SetRendererVisibility(bool RendererEnable)
    {
        foreach (var part in Parts())
            if (part != null && !part.IsDestroyed) part.Shown = RendererEnable;
    }

    private BodyPartRenderer?[]? _parts;

    /// <summary>
    /// Built once, and Start already asks for it, so a renderer assigned to these fields later will
    /// not blink.
    /// </summary>
    private BodyPartRenderer?[] Parts() => _parts ??=
    [
        PlayerBodyRenderer, PlayerBagRenderer, PlayerBag1Renderer, PlayerCapRenderer, PlayerVestRenderer,
        PlayerGlasesRenderer, PlayerHairRenderer,
    ];

    // ---------------------------------------------------------------- contacts

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.Tag)
        {
            case "ObstacleGame2":
                // The body and the head meet an obstacle in the same step: that is one hit.
                if (other.GameObject == _lastHit && Time.FixedTime == _lastHitTime) return;
                _lastHit = other.GameObject;
                _lastHitTime = Time.FixedTime;
                HitObstacle();
                break;
            case "QuestionColliderGame2":
                fwdSpeed = 0f;
                MovementEnabled = false;
                InQuestion = true;
                var barrier = other.Transform.Parent?.GameObject.GetComponent<Game2_LogsTween>();
                // Must precede showing the question: LiftLogs ignores an inactive barrier, and its
                // CharacterRun is what gives back movement and speed.
                if (barrier != null) barrier.Active = true;
                TurnOnQuestionUI();
                other.Enabled = false;
                break;
            case "CoinGame2":
                var coin = other.Transform.Parent?.GameObject;
                // A coin already destroyed by an earlier contact scores nothing.
                if (coin == null || coin.IsDestroyed) return;
                if (Score == null)
                {
                    Log.Info("Could not find score manager to add points through coins.");
                    return;
                }
                Score.AddScore(COIN_POINTS);
                // A coin of a group the street's pool places again is only switched off: it comes back with the group.
                if (InPooledPiece(coin)) coin.SetActive(false);
                else Destroy(coin);
                break;
            case "CreatePlatformGame2":
                if (Round == null)
                {
                    Log.Info("Could not find game manager to create new buildings.");
                    return;
                }
                Round.CreateWorld();
                // Switched off so that one trigger grows the street once.
                other.Enabled = false;
                break;
            case "EndColliderGame2":
                EndEvent();
                CreateConfettiEffect(other.Transform.Position);
                AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G2_ArriveAirport);
                other.Enabled = false;
                StartCoroutine(WaitStartFadeIn());
                break;
        }
    }

    private static bool InPooledPiece(GameObject go)
    {
        // Climbs from the coin itself to the root, since the pooled mark may sit on a group above
        // it.
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<PooledCopy>() != null) return true;
        return false;
    }

    private void HitObstacle()
    {
        var shake = FindObjectOfType<CameraShake>();
        if (shake != null)
        {
            shake.Shake(CameraShake.GameDuration, CameraShake.GameAmount);
            Log.Info("camera shake");
        }
        Services.Vibration.Vibrate();
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G2_Hit);
        if (Score == null)
        {
            Log.Info("Could not find score manager to add points through coins.");
            return;
        }
        Score.LoseCoins();
        Hits++;
        Log.Info("entered dizzy");
        // Counted first, then entered at once if the runner may move. A hit taken at a question
        // waits, because CharacterRun sets full speed and would wipe out the slowdown.
        _dizzyWaiting++;
        EnterDizzyWhenRunning();
    }

    // Each hit's dizziness, counted by game time here rather than by a routine made at every hit: the hits waiting for
    // the run to move again, and when each one's dizziness ends (a hit while dizzy has its own end).
    private int _dizzyWaiting;
    private readonly List<double> _dizzyEnds = new(4);

    private void EnterDizzyWhenRunning()
    {
        while (_dizzyWaiting > 0 && MovementEnabled)
        {
            _dizzyWaiting--;
            EnterDizzyMode();
        }
    }

    private void EndDizziness()
    {
        for (var i = 0; i < _dizzyEnds.Count; i++)
        {
            if (Time.TimeExact < _dizzyEnds[i]) continue;
            // Stepping the index back makes the loop check the entry that slides into the removed
            // place.
            _dizzyEnds.RemoveAt(i--);
            ToggleAllObstacleColliders(true);
            Log.Info("Exit dizzy");
            // At a question the runner must stay stopped; the lifted barrier restores the speed.
            if (!InQuestion) fwdSpeed = MaxFwdSpeed;
        }
    }

    private void EnterDizzyMode()
    {
        SetRendererVisibility(false);
        flashCounter = FlashLength;
        invinbilityCounter = DizzyModeDuration;
        ToggleAllObstacleColliders(false);
        DizzyStars?.Play();
        DizzyWhirlwind?.Play();
        CoinEffect?.Play();
        CoinDropEffect?.Play();
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G2_CoinDrop);
        fwdSpeed = MaxFwdSpeed * DIZZY_SPEED_FACTOR;
        _dizzyEnds.Add(Time.TimeExact + DizzyModeDuration);
    }

    // Kept between hits, with room for every row piece the street stands at once.
    private readonly List<GameObject> _obstacles = new(Game2_GameController.ROW_PIECES_AT_ONCE);

    public void ToggleAllObstacleColliders(bool on)
    {
        if (Host == null) return;
        Host.FindGameObjectsWithTag("ObstacleGame2", _obstacles);
        for (var i = 0; i < _obstacles.Count; i++) ToggleObstacleColliders(_obstacles[i], on);
        // Emptied so the kept list does not hold on to street pieces between calls.
        _obstacles.Clear();
    }

    /// <summary>The colliders on the obstacle's own object; its parts below keep theirs.</summary>
    public void ToggleObstacleColliders(GameObject obstacle, bool on)
    {
        var components = obstacle.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider c) c.Enabled = on;
    }

    public void TurnOnQuestionUI()
    {
        // Inactive objects are included so the panel is found while it is switched off.
        questionUI_Handler ??= FindObjectOfType<QuestionUI_Handler>(includeInactive: true);
        questionUI_Handler?.ShowUI();
    }

    // ---------------------------------------------------------------- the airport

    public void EndEvent()
    {
        CreateEndScene();
        fwdSpeed = 0f;
        MovementEnabled = false;
        // The run goes along +z, so half a turn makes the runner face back down the street.
        Transform.Rotation = Rotation3.Euler(0, 180, 0);
        animator?.SetBool("FinishedLevel", true);
    }

    public void CreateEndScene()
    {
        // Only the target changes here; FixedUpdate glides the runner to the middle although
        // commands are already off.
        if (m_Side is SIDE.Left or SIDE.Right)
        {
            m_Side = SIDE.Mid;
            NewXPos = 0f;
        }
        StartCoroutine(WaitToMoveCCamera());
        Log.Info("camera end");
    }

    private IEnumerator<object?> WaitToMoveCCamera()
    {
        yield return new WaitForSeconds(cameraSecWait);
        var follow = cameraFollow ?? FindObjectOfType<Game2_CameraFollow>();
        if (follow == null) yield break;
        follow.HasCharacterRef = false;
        follow.SetEndCamera();
    }

    public void CreateConfettiEffect(Vector3 position)
    {
        if (ConfettiEffect == null) return;
        foreach (var offset in ConfettiOffsets)
        {
            var copy = Instantiate(ConfettiEffect, position + offset, Quaternion.Identity);
            foreach (var ps in copy.GetComponentsInChildren<ParticleSystem>()) ps.Play();
        }
    }

    private IEnumerator<object?> WaitStartFadeIn()
    {
        // With the defaults the end camera takes over after 0.5 seconds and the fade begins at
        // 2.5, leaving about two seconds of the final view.
        yield return new WaitForSeconds(secBeforeStart);
        EndCanvas?.FadeIn();
    }
}
