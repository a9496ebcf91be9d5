using System.Diagnostics;
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Session;

namespace AulaArcade.Games.TowerClimb;

/// <summary>
/// Plays the tower climb to the chest as a student would, for demos, end-to-end checks and benchmarks: it closes
/// the how-to-play panel, pulls down and lets go to launch, taps while the ball flies when the face in front of
/// it takes a pole (at once over a target, otherwise near the top of the arc), answers each question (right,
/// wrong or at random) and, once the level-complete panel has shown and the result is delivered or kept for a later
/// upload, quits the program. It only moves and presses the pointer at the start of each frame, through the same
/// input a person's window fills, and reads the scene to decide.
/// </summary>
public class TowerAutoPlayer : Component
{
    public BotAnswers Answers = BotAnswers.Right;
    public float ReactionSeconds = 0.35f;
    public float ThinkSeconds = 0.9f;
    /// <summary>How far the bot pulls, in window pixels (the longest pull counts from 300).</summary>
    public float PullPixels = 320f;
    /// <summary>Frames the pull takes from press to release.</summary>
    public int PullFrames = 12;
    /// <summary>Upward speed below which the ball counts as near the top of its arc.</summary>
    public float ApexSpeed = 4f;
    public double DeliveryWaitSeconds = 20;
    public float LingerSeconds = 3f;
    public bool QuitWhenDone = true;

    public string Phase { get; private set; } = "starting";
    public int Pulls { get; private set; }
    public int Taps { get; private set; }
    public bool Finished { get; private set; }

    private GameHost? _host;
    private Action? _tick;
    private float _readyAt;
    private bool _pointerHeld;
    private int _pullFrame = -1;
    private Vector2 _pullStart;
    private readonly BotAnswerer _answerer = new();
    private System.Random _choices = new(1);
    private Stopwatch? _delivery;
    private float? _shownAt;
    private int _mask;

    protected override void OnEnable()
    {
        _host = Host;
        _tick ??= Tick;
        if (_host != null) _host.FrameStarting += _tick;
        _choices = new System.Random(Host?.Random.Range(0, int.MaxValue) ?? 1);
        // Found now: the look-up makes its array of names, and the first tap comes during play.
        TowerModels.DefineLayers();
        _mask = Layers.GetMask(G3_PlayerController.AttachLayer);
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
        if (_pullFrame >= 0)
        {
            ContinuePull(input);
            return;
        }
        if (_pointerHeld)
        {
            input.PointerUp();
            _pointerHeld = false;
            return;
        }
        if (Now < _readyAt) return;

        var hud = host.FindObjectOfType<G3_Hud>();
        var score = host.FindObjectOfType<G3_ScoreManager>();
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
        var player = host.FindObjectOfType<G3_PlayerController>();
        if (player == null || player.InPause || player.InQuestion) return;
        if (player.GameOver)
        {
            Phase = "flying to the chest";
            return;
        }
        if (player.attached) StartPull(input);
        else TryTap(host, player);
    }

    private Vector2 Middle => new(_host!.ScreenWidth / 2f, _host.ScreenHeight * 0.4f);

    private void StartPull(InputState input)
    {
        Phase = "pulling";
        _pullStart = Middle;
        input.MovePointer(_pullStart);
        input.PointerDown();
        _pullFrame = 0;
    }

    private void ContinuePull(InputState input)
    {
        _pullFrame++;
        if (_pullFrame <= PullFrames)
        {
            input.MovePointer(_pullStart + new Vector2(0, PullPixels * _pullFrame / PullFrames));
            return;
        }
        input.PointerUp();
        _pullFrame = -1;
        Pulls++;
        Phase = "flying";
        _readyAt = Now + 0.1f;
    }

    /// <summary>Taps when a pole would hold in front of the ball: over a target at once, otherwise near the top of the arc.</summary>
    private void TryTap(GameHost host, G3_PlayerController player)
    {
        var body = player.rigidBody;
        if (body == null) return;
        var origin = player.Transform.Position + new Vector3(0, 0, G3_PlayerController.RayStart);
        if (!host.Physics.Raycast(origin, Vector3.UnitZ, G3_PlayerController.RayLength, _mask, out var hit))
            return;
        var tag = hit.Collider.Tag;
        var nearTop = body.Velocity.Y < ApexSpeed;
        var worth = tag == "TargetG3" || (tag == "TowerBase_G3" && nearTop);
        if (!worth) return;
        Phase = "tapping";
        host.Input.MovePointer(Middle);
        host.Input.PointerDown();
        _pointerHeld = true;
        Taps++;
        _readyAt = Now + 0.05f;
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
            : $"Autoplay done after {Pulls} launches");
        if (QuitWhenDone) host.Quit();
    }

    private void Click(Component element)
    {
        var host = _host!;
        host.Input.MovePointer(host.Ui.ScreenPointOf(RectTransform.Of(element.GameObject)));
        host.Input.PointerDown();
        _pointerHeld = true;
    }
}
