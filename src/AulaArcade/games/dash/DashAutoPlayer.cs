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
    public enum AnswerMode { Right, Wrong, Random }

    public AnswerMode Answers = AnswerMode.Right;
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

    // The dash corridor: ten units ahead, a little wider and taller than the character.
    private static readonly float[] RayX = { -0.65f, -0.3f, 0f, 0.3f, 0.65f };
    private static readonly float[] RayY = { 0.15f, 0.7f, 1.3f, 1.9f, 2.4f };
    private const float Reach = 11f;
    private static readonly int ObstacleMask = ~(1 << 2); // helper triggers and the character live on "Ignore Raycast"

    private GameHost? _host;
    private Action? _tick;
    private float _readyAt;
    private float _waitingSince = -1f;
    private int _clearFrames;
    private Key _held = Key.None;
    private bool _pointerHeld;
    private int _questionStep;
    private Question? _question;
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
        if (Now < _readyAt) return;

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
        _questionStep = 0;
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
        if (player == null || player.isDashing || !PlayerController.CanDash || player.playerAnimator?.GetBool("IsDashing") == true)
        {
            _clearFrames = 0;
            return;
        }
        Phase = "waiting for a gap";
        if (_waitingSince < 0f) _waitingSince = Now;
        _clearFrames = CorridorClear(host, player.Transform.Position) ? _clearFrames + 1 : 0;
        var impatient = Now - _waitingSince > PatienceSeconds;
        if (_clearFrames < 2 && !impatient) return;
        Press(Key.Space);
        Dashes++;
        Phase = "dashing";
        _waitingSince = -1f;
        _clearFrames = 0;
        _readyAt = Now + ReactionSeconds + PlayerController.DashStartUp + player.startDashTime;
    }

    /// <summary>True when no obstacle's hit shape lies on the rays of the coming dash.</summary>
    public static bool CorridorClear(GameHost host, Vector3 feet)
    {
        foreach (var x in RayX)
            foreach (var y in RayY)
            {
                var origin = new Vector3(feet.X + x, feet.Y + y, feet.Z + 0.2f);
                if (host.Physics.Raycast(origin, Vector3.UnitZ, Reach, ObstacleMask, out var hit) && hit.Collider.Tag == "Obstacle")
                    return false;
            }
        return true;
    }

    private void AnswerQuestion(QuestionUI_Handler panels)
    {
        var panel = panels.CurrentQuestionPanel;
        var question = panels.CurrentQuestion;
        if (panel == null || question == null || panel.OptionsButtons.Length == 0) return;
        if (!ReferenceEquals(question, _question) || _questionStep == 0)
        {
            // A new question: read it first.
            _question = question;
            _questionStep = 1;
            Phase = "reading a question";
            _readyAt = Now + ThinkSeconds;
            return;
        }
        if (_questionStep == 1)
        {
            var count = Math.Min(question.Options.Length, panel.OptionsButtons.Length);
            var right = Math.Clamp(question.RightAnswerIndex, 0, count - 1);
            var choice = Answers switch
            {
                AnswerMode.Right => right,
                AnswerMode.Wrong => count > 1 ? (right + 1) % count : right,
                _ => _choices.Next(count),
            };
            Phase = "choosing";
            Click(panel.OptionsButtons[choice]);
            _questionStep = 2;
            _readyAt = Now + ReactionSeconds;
            return;
        }
        if (_questionStep == 2 && panel.SelectButton is { } confirm && confirm.Interactable)
        {
            Phase = "confirming";
            Click(confirm);
            _questionStep = 3;
            _readyAt = Now + ReactionSeconds;
        }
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
