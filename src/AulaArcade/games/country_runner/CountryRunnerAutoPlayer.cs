using System.Diagnostics;
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Session;

namespace AulaArcade.Games.CountryRunner;

/// <summary>
/// Plays game 2 to the end as a student would, for demos, end-to-end checks and benchmarks: it closes the
/// how-to-play panel, looks at the next row of obstacles, changes to a lane it can pass (an empty one if there is
/// one), jumps or rolls as the obstacle there asks, answers each question (right, wrong or at random) and, once the
/// level-completed panel has shown and the result is delivered or kept for later, quits. It presses keys and clicks
/// at the start of each frame, through the same input a person's window fills, and reads the scene to decide.
/// </summary>
public class CountryRunnerAutoPlayer : Component
{
    public BotAnswers Answers = BotAnswers.Right;
    public float ThinkSeconds = 0.9f;
    public float ReactionSeconds = 0.35f;
    public double DeliveryWaitSeconds = 20;
    public float LingerSeconds = 3f;
    public bool QuitWhenDone = true;

    /// <summary>How far ahead a row is looked at, and where the jump or the roll begins before it.</summary>
    public const float LookAhead = 14f;
    public const float JumpDistance = 3.4f;
    public const float RollDistance = 2.6f;

    public string Phase { get; private set; } = "starting";
    public bool Finished { get; private set; }

    private enum Lane { Empty, Jump, Roll, Blocked }

    private GameHost? _host;
    private Action? _tick;
    private Key _held = Key.None;
    private bool _pointerHeld;
    private float _readyAt;
    private readonly BotAnswerer _answerer = new();
    private System.Random _choices = new(1);
    private Stopwatch? _delivery;
    private float? _shownAt;
    private float _actedOnRow = float.NegativeInfinity;
    private readonly Lane[] _lanes = new Lane[3];
    // Room for every row piece the street stands at once.
    private readonly List<GameObject> _obstacles = new(Game2_GameController.ROW_PIECES_AT_ONCE);
    private float _scannedAt = -1f;
    private Game2_ObstacleManager? _rows;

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

        var hud = host.FindObjectOfType<Game2Hud>();
        var score = host.FindObjectOfType<Game2_ScoreManager>();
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
        var panels = host.FindObjectOfType<QuestionUI_Handler>(includeInactive: true);
        if (panels is { IsOpen: true })
        {
            AnswerQuestion(panels);
            return;
        }
        _answerer.Forget();
        var player = host.FindObjectOfType<Game2_PlayerController>();
        if (player == null) return;
        if (player.GameOver || player.InQuestion || !player.MovementEnabled)
        {
            Phase = player.GameOver ? "at the airport" : "waiting";
            return;
        }
        Run(host, player);
    }

    private void Run(GameHost host, Game2_PlayerController player)
    {
        Phase = "running";
        var p = player.Transform.Position;
        if (_scannedAt < 0f || Now - _scannedAt > 0.25f)
        {
            ScanObstacles(host);
            _scannedAt = Now;
        }
        // The next row: the nearest obstacle whose front the runner has not yet reached.
        var row = float.PositiveInfinity;
        foreach (var o in _obstacles)
        {
            if (o.IsDestroyed) continue;
            var z = o.Transform.Position.Z;
            if (z > p.Z + 0.3f && z < row) row = z;
        }
        if (row - p.Z > LookAhead) return;
        for (var i = 0; i < 3; i++) _lanes[i] = Lane.Empty;
        foreach (var o in _obstacles)
        {
            if (o.IsDestroyed || MathF.Abs(o.Transform.Position.Z - row) > 0.5f) continue;
            var x = o.Transform.Position.X;
            var lane = x < -1f ? 0 : x > 1f ? 2 : 1;
            _lanes[lane] = o.Name switch
            {
                "JumpObstacle" => Lane.Jump,
                "SlideObstacle" or "JumpSlideObstacle" => Lane.Roll,
                _ => Lane.Blocked,
            };
        }
        var current = (int)player.m_Side;
        var target = BestLane(current);
        if (target != current)
        {
            Press(target < current ? Key.Left : Key.Right);
            _readyAt = Now + 0.05f;
            return;
        }
        if (_actedOnRow == row) return;
        var distance = row - p.Z;
        if (_lanes[current] == Lane.Jump && distance <= JumpDistance)
        {
            Press(Key.Up);
            _actedOnRow = row;
        }
        else if (_lanes[current] == Lane.Roll && distance <= RollDistance)
        {
            Press(Key.Down);
            _actedOnRow = row;
        }
    }

    // The obstacles are the row builder's copies: their roots, under its rows root. Walking only those, not the whole
    // street, keeps a look from costing a frame.
    private void ScanObstacles(GameHost host)
    {
        _obstacles.Clear();
        if (_rows == null || _rows.IsDestroyed) _rows = host.FindObjectOfType<Game2_ObstacleManager>();
        if (_rows?.RowsRoot is not { } root)
        {
            _obstacles.AddRange(host.FindGameObjectsWithTag(RunnerObstacles.HitTag));
            return;
        }
        for (var i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).GameObject is { Tag: RunnerObstacles.HitTag, ActiveInHierarchy: true } o) _obstacles.Add(o);
    }

    // An empty lane if there is one, else one that can be passed; the nearest wins.
    private int BestLane(int current)
    {
        var best = current;
        var bestCost = int.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var cost = _lanes[i] switch { Lane.Empty => 0, Lane.Jump or Lane.Roll => 10, _ => 100 } + Math.Abs(i - current);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = i;
            }
        }
        return best;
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
        var hits = host.FindObjectOfType<Game2_PlayerController>()?.Hits ?? 0;
        host.Log.Info(sending
            ? "Autoplay done; the result is kept and will be sent later"
            : $"Autoplay done with {hits} hits");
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
