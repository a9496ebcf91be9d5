using System.Diagnostics;
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Session;

namespace AulaArcade.Games.Dash;

/// <summary>
/// Plays game 1 to the end as a student would, for demos, end-to-end checks and benchmarks: it closes the
/// how-to-play panel, waits for a gap in the obstacles ahead and dashes, answers each question (right, wrong or at
/// random) and, once the level-complete panel has shown and the result is delivered or kept for a later upload,
/// quits the program. It only presses keys and clicks at the start of each frame, through the same input a
/// person's window fills, and reads the scene to decide.
/// </summary>
public class DashAutoPlayer : Component
{
    public BotAnswers Answers = BotAnswers.Right;
    /// <summary>Seconds a person takes to react: before a dash, a click, a confirmation.</summary>
    public float ReactionSeconds = 0.35f;
    public float ThinkSeconds = 0.9f;
    /// <summary>Longest wait for a gap before dashing anyway.</summary>
    public float PatienceSeconds = 8f;
    /// <summary>Longest wall-clock wait for the result's reply after the level-complete panel.</summary>
    public double DeliveryWaitSeconds = 20;
    /// <summary>How long the level-complete panel stays up before the bot quits, so a demo shows it.</summary>
    public float LingerSeconds = 3f;
    public bool QuitWhenDone = true;

    /// <summary>Where the bot is: for tests and the log.</summary>
    public string Phase { get; private set; } = "starting";
    public int Dashes { get; private set; }
    public bool Finished { get; private set; }

    /// <summary>
    /// The bot looks at the game this often, on a clock of its own, not once a frame: frames of 1/30, 1/60 and
    /// 1/144 s all meet its looks, so it sees and does the same whatever the frame rate.
    /// </summary>
    public const float LookSeconds = 1f / 6f;

    // The dash corridor: ten units ahead, wider than the character by what a part sweeps while it passes, and
    // rays closer together than the thinnest bar is tall. Tables in the program's data, not arrays: arrays would be
    // made by the type's set-up at the bot's first look at a dash, during play.
    private static ReadOnlySpan<float> RayX => [-1.1f, -0.55f, 0f, 0.55f, 1.1f];
    private static ReadOnlySpan<float> RayY => [0.15f, 0.45f, 0.75f, 1.05f, 1.35f, 1.65f, 1.95f, 2.25f, 2.5f];
    private const float Reach = 11f;
    private const int ObstacleMask = ~(1 << 2); // helper triggers and the character live on "Ignore Raycast"

    private GameHost? _host;
    private Action? _tick;
    private float _readyAt;
    private float _waitingSince = -1f;
    private int _clearLooks;
    private float _nextLook;
    private Key _held = Key.None;
    private bool _pointerHeld;
    private readonly BotAnswerer _answerer = new();
    private System.Random _choices = new(1);
    private Stopwatch? _delivery;
    private float? _shownAt;

    protected override void OnEnable()
    {
        _host = Host;
        _tick ??= Tick;
        if (_host != null) _host.FrameStarting += _tick;
        _choices = new System.Random(Host?.Random.Range(0, int.MaxValue) ?? 1);
    }

    protected override void OnDisable()
    {
        if (_host != null && _tick != null) _host.FrameStarting -= _tick;
        _host = null;
    }

    private float Now => _host!.Time.UnscaledTime;

    private void Tick()
    {
        var host = _host;
        if (host == null || Finished) return;
        var input = host.Input;
        // Finish what the last frame began: a key or a button is let go one frame after it went down.
        if (_held != Key.None)
        {
            input.KeyUp(_held);
            _held = Key.None;
            return;
        }
        if (_pointerHeld)
        {
            input.PointerUp();
            _pointerHeld = false;
            return;
        }
        // A little slack: the clock is a float sum of frame times.
        var now = Now + 1e-3f;
        if (now < _nextLook) return;
        _nextLook = (MathF.Floor(now / LookSeconds) + 1f) * LookSeconds;
        if (now < _readyAt) return;

        var hud = host.FindObjectOfType<Game1Hud>();
        var score = host.FindObjectOfType<ScoreManager>();
        var panels = host.FindObjectOfType<QuestionUI_Handler>(includeInactive: true);
        if (hud == null || score == null) return;

        if (score.LevelCompleteShown)
        {
            FinishWhenDelivered(host);
            return;
        }
        if (hud.HowToPlayOpen)
        {
            Phase = "how to play";
            if (hud.GotItButton != null) Click(hud.GotItButton);
            _readyAt = Now + ReactionSeconds;
            return;
        }
        if (hud.Paused)
        {
            if (hud.ResumeButton != null) Click(hud.ResumeButton);
            return;
        }
        if (panels is { IsOpen: true })
        {
            AnswerQuestion(panels);
            return;
        }
        _answerer.Forget();
        if (PlayerController.GameOver)
        {
            Phase = "finished the course";
            return;
        }
        TryDash(host);
    }

    private void TryDash(GameHost host)
    {
        var player = host.FindObjectOfType<PlayerController>();
        // What the dash itself would refuse, so every press is a dash.
        if (player == null || player.isDashing || !PlayerController.CanDash || PlayerController.GameOver ||
            player.playerAnimator is { } animator && (animator.GetBool("IsDashing") || animator.GetCurrentStateName(0) == "Dash"))
        {
            _clearLooks = 0;
            return;
        }
        Phase = "waiting for a gap";
        if (_waitingSince < 0f) _waitingSince = Now;
        _clearLooks = DashIsSafe(host, player) ? _clearLooks + 1 : 0;
        var impatient = Now - _waitingSince > PatienceSeconds;
        if (_clearLooks < 1 && !impatient) return;
        Press(Key.Space);
        Dashes++;
        Phase = "dashing";
        _waitingSince = -1f;
        _clearLooks = 0;
        _readyAt = Now + ReactionSeconds + PlayerController.DashStartUp + player.startDashTime;
    }

    /// <summary>True when no obstacle's hit shape lies on the rays of the coming dash.</summary>
    public static bool CorridorClear(GameHost host, Vector3 feet)
    {
        foreach (var x in RayX)
            foreach (var y in RayY)
                if (ObstacleOnRay(host, new Vector3(feet.X + x, feet.Y + y, feet.Z + 0.2f), Reach)) return false;
        return true;
    }

    // Past whatever else the ray meets first (a trigger, a post): an obstacle may stand behind it.
    private static bool ObstacleOnRay(GameHost host, Vector3 origin, float reach)
    {
        for (var i = 0; i < 8 && host.Physics.Raycast(origin, Vector3.UnitZ, reach, ObstacleMask, out var hit); i++)
        {
            if (hit.Collider.Tag == "Obstacle") return true;
            var on = hit.Distance + 0.05f;
            origin.Z += on;
            reach -= on;
            if (reach <= 0f) break;
        }
        return false;
    }

    // The character's body as rays one body deep: a little wider and taller than its capsule.
    private static ReadOnlySpan<float> BodyX => [-0.5f, -0.25f, 0f, 0.25f, 0.5f];
    private static ReadOnlySpan<float> BodyY => [0.1f, 0.4f, 0.7f, 1f, 1.3f, 1.6f, 1.9f, 2.2f];
    private const float BodyDepth = 0.55f;
    private const float RehearsalStep = 1f / 60f;
    /// <summary>How long the character stands where a dash leaves it before the bot could move it again.</summary>
    private const float StandAfter = 0.3f;

    // Sized for the obstacles near a dash, so the first rehearsal does not grow them during play.
    private readonly List<ObstacleController> _ahead = new(64);
    private readonly List<(Vector3 Position, Quaternion Rotation, bool Target1)> _parts = new(256);
    private readonly List<(Vector3 Velocity, float Factor)> _obstacles = new(64);

    /// <summary>
    /// Rehearses the coming dash: moves the obstacles ahead as they will move (slowed during the dash, at their own
    /// speed after it), checks where the character will be at each moment, then puts everything back. True when
    /// the character would touch nothing.
    /// </summary>
    public bool DashIsSafe(GameHost host, PlayerController player)
    {
        var feet = player.Transform.Position;
        var length = player.dashSpeed * player.startDashTime;
        _ahead.Clear();
        var all = host.AllComponents;
        for (var i = 0; i < all.Count; i++)
            if (all[i] is ObstacleController o && !o.IsDestroyed && o.IsActiveAndEnabled &&
                o.Transform.Position.Z > feet.Z - 8f && o.Transform.Position.Z < feet.Z + length + 8f)
                _ahead.Add(o);
        _parts.Clear();
        _obstacles.Clear();
        foreach (var o in _ahead)
        {
            _obstacles.Add((o.Velocity, o.speedMultiplier));
            foreach (var b in o.ObjectsBehaviors)
            {
                var t = b?.Object?.Transform;
                _parts.Add(t == null ? default : (t.LocalPosition, t.LocalRotation, b!.Target1Selected));
            }
        }
        var safe = true;
        try
        {
            // The factors are set by hand: the obstacles' own setters would move them on to now first.
            foreach (var o in _ahead) o.speedMultiplier = o.slowMoSpeedX;
            var dashEnds = PlayerController.DashStartUp + player.startDashTime + Time.FixedDeltaTime;
            for (var s = 0f; s <= dashEnds + StandAfter && safe; s += RehearsalStep)
            {
                if (s > dashEnds && s - RehearsalStep <= dashEnds)
                    foreach (var o in _ahead) o.speedMultiplier = o.normalSpeedX;
                var z = feet.Z + Math.Clamp(player.dashSpeed * (s - PlayerController.DashStartUp - Time.FixedDeltaTime), 0f, length);
                foreach (var x in BodyX)
                    foreach (var y in BodyY)
                        if (ObstacleOnRay(host, new Vector3(feet.X + x, feet.Y + y, z - BodyDepth), 2f * BodyDepth))
                        {
                            safe = false;
                            break;
                        }
                foreach (var o in _ahead) o.MoveAllObjects(RehearsalStep);
            }
        }
        finally
        {
            var k = 0;
            for (var i = 0; i < _ahead.Count; i++)
            {
                var o = _ahead[i];
                (o.Velocity, o.speedMultiplier) = _obstacles[i];
                foreach (var b in o.ObjectsBehaviors)
                {
                    var (position, rotation, target1) = _parts[k++];
                    var t = b?.Object?.Transform;
                    if (t == null) continue;
                    t.LocalPosition = position;
                    t.LocalRotation = rotation;
                    b!.Target1Selected = target1;
                }
            }
        }
        return safe;
    }

    private void AnswerQuestion(QuestionUI_Handler panels)
    {
        if (_answerer.Next(panels, Answers, _choices) is not { } step) return;
        Phase = step.Phase;
        if (step.Press != null) Click(step.Press);
        _readyAt = Now + (step.Press == null ? ThinkSeconds : ReactionSeconds);
    }

    private void FinishWhenDelivered(GameHost host)
    {
        Phase = "sending the result";
        _delivery ??= Stopwatch.StartNew();
        _shownAt ??= Now;
        if (Now - _shownAt < LingerSeconds) return;
        var sending = host.FindObjectsOfType<SendResults>().Count > 0;
        if (sending && _delivery.Elapsed.TotalSeconds < DeliveryWaitSeconds) return;
        Finished = true;
        Phase = "done";
        host.Log.Info(sending
            ? "Autoplay done; the result is kept and will be sent later"
            : $"Autoplay done after {Dashes} dashes");
        if (QuitWhenDone) host.Quit();
    }

    private void Press(Key key)
    {
        _host!.Input.KeyDown(key);
        _held = key;
    }

    private void Click(Component element)
    {
        var host = _host!;
        host.Input.MovePointer(host.Ui.ScreenPointOf(RectTransform.Of(element.GameObject)));
        host.Input.PointerDown();
        _pointerHeld = true;
    }
}
