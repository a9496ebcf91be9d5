using System.Diagnostics;
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Session;

namespace AulaArcade.Games.Crossing;

/// <summary>
/// Plays game 6 to the end of the road as a student would, for demos, end-to-end checks and benchmarks: it presses
/// play, hops forward when the next cell is safe (no car coming through it soon, a trunk or a lily to land on),
/// steps round obstacles, gets off a trunk before it leaves the river, answers each question (right, wrong or at
/// random) and, once "LevelCompleted" has shown and the result is delivered or kept for later, quits. It only
/// presses keys and clicks at the start of a frame, through the same input a person's window fills.
/// </summary>
public class CrossingAutoPlayer : Component
{
    public BotAnswers Answers = BotAnswers.Right;
    public float ReactionSeconds = 0.12f;
    public float ThinkSeconds = 0.9f;
    public double DeliveryWaitSeconds = 20;
    public float LingerSeconds = 3f;
    public bool QuitWhenDone = true;

    public string Phase { get; private set; } = "starting";
    public bool Finished { get; private set; }

    /// <summary>How long a road cell must stay clear after the bot hops onto it.</summary>
    public const float RoadClearSeconds = 1.0f;
    /// <summary>A car closer than this (in seconds) to the bot's road cell sends it back.</summary>
    public const float DangerSeconds = 0.45f;
    /// <summary>A trunk is boarded only when it leaves this long before it carries the rider off.</summary>
    public const float BoardSeconds = 2.2f;
    private const float BandLow = -7f, BandHigh = 9f;

    private GameHost? _host;
    private Action? _tick;
    private float _readyAt;
    private Key _held = Key.None;
    private bool _pointerHeld;
    private readonly BotAnswerer _answerer = new();
    private System.Random _choices = new(1);
    private Stopwatch? _delivery;
    private float? _shownAt;
    private readonly Dictionary<Transform, (float Z, float Time)> _seen = new();
    /// <summary>Cells with no way on from them: the bot goes round them from the row before.</summary>
    private readonly HashSet<(int X, int Z)> _stuckCells = new();
    private float _stuckRow = float.MinValue;
    private float _stuckSince;

    private void Remember(Vector3 cell)
    {
        _stuckCells.Add(((int)MathF.Round(cell.X), (int)MathF.Round(cell.Z)));
        _stuckRow = MathF.Max(_stuckRow, cell.X);
        _stuckSince = Now;
    }

    private bool Avoided(Vector3 cell) => _stuckCells.Contains(((int)MathF.Round(cell.X), (int)MathF.Round(cell.Z)));
    private readonly Dictionary<Transform, float> _speeds = new();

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
        TrackTraffic(host);
        if (Now < _readyAt) return;

        var ui = host.FindObjectOfType<CR_UIController>();
        if (ui == null) return;
        if (ui.CurrentScreen == CR_EndRoadController.LevelCompletedScreen)
        {
            FinishWhenDelivered(host);
            return;
        }
        if (ui.CurrentScreen == CrossingBuilder.StartScreen)
        {
            Phase = "pressing play";
            if (host.Find("Play")?.GetComponent<Button>() is { } play) Click(play);
            _readyAt = Now + ThinkSeconds;
            return;
        }
        var panels = host.FindObjectOfType<QuestionUI_Handler>(includeInactive: true);
        if (panels is { IsOpen: true })
        {
            AnswerQuestion(panels);
            return;
        }
        _answerer.Forget();
        var player = host.FindObjectOfType<CRPlayerController>();
        if (player == null || player.GameOver)
        {
            Phase = "at the end of the road";
            return;
        }
        if (!player._CanPlay || !player._CanMove || player.PlayerPoint == null) return;
        var flat = player.Transform.Position - player.PlayerPoint.Position;
        if (new Vector2(flat.X, flat.Z).Length() > CRPlayerController.OnPointDistance) return;
        Decide(host, player);
    }

    // ---------------------------------------------------------------- hopping

    private void Decide(GameHost host, CRPlayerController player)
    {
        var here = player.PlayerPoint!.Position;
        var cell = new Vector3(here.X, 0, MathF.Round(here.Z));
        var forward = cell + new Vector3(2, 0, 0);
        var onTrunk = player.Transform.Parent != null;
        _rideSpeed = onTrunk && player.Transform.Parent!.Parent?.Parent is { } group ? Speed(group) : 0f;
        if (onTrunk)
        {
            cell.Z = here.Z;
            // Off a trunk the point lands on the odd column above where it stands.
            forward.Z = CRTrunkRiverController.SnapToColumn(here.Z);
        }
        if (_stuckCells.Count > 0 && (cell.X > _stuckRow + 1 || Now - _stuckSince > 20f))
        {
            _stuckCells.Clear();
            _stuckRow = float.MinValue;
        }
        var avoid = Avoided(forward);
        if (!avoid && Safe(host, forward))
        {
            Go(Key.Up, "hopping forward");
            return;
        }
        var ground = GroundAt(host, cell, out _);
        if (ground == Ground.Firm && !onTrunk)
        {
            // Along the row to where the way ahead is open: round an obstacle, or to a lily.
            if (avoid || !Open(host, forward))
            {
                var best = float.NaN;
                foreach (var step in new[] { 2f, -2f })
                    for (var z = cell.Z + step; z >= BandLow && z <= BandHigh; z += step)
                    {
                        var side = new Vector3(cell.X, 0, z);
                        if (Blocked(host, side) || GroundAt(host, side, out _) != Ground.Firm) break;
                        var ahead = side + new Vector3(2, 0, 0);
                        if (!Open(host, ahead) || Avoided(ahead)) continue;
                        if (float.IsNaN(best) || MathF.Abs(z - cell.Z) < MathF.Abs(best - cell.Z)) best = z;
                        break;
                    }
                if (!float.IsNaN(best))
                {
                    Go(best < cell.Z ? Key.Right : Key.Left, "going round");
                    return;
                }
                // Walled in on this row: one row back, and round from there.
                var back = cell - new Vector3(2, 0, 0);
                if (!avoid && Safe(host, back) && GroundAt(host, back, out _) == Ground.Firm)
                {
                    Remember(cell);
                    Go(Key.Down, "going back round");
                    return;
                }
            }
            Phase = "waiting for a gap";
            return;
        }
        if (!InDanger(host, cell, onTrunk))
        {
            if (_waitingSince < 0f) _waitingSince = Now;
            // A while on a lily with no way on: to the lily beside it, then back to the bank, to try elsewhere.
            if (!onTrunk && ground == Ground.River && Now - _waitingSince > PatienceSeconds / 2 && !_triedBeside)
            {
                _triedBeside = true;
                foreach (var key in _choices.Next(2) == 0 ? new[] { Key.Left, Key.Right } : new[] { Key.Right, Key.Left })
                {
                    var beside = cell + new Vector3(0, 0, key == Key.Left ? 2 : -2);
                    if (!Safe(host, beside)) continue;
                    Go(key, "to the lily beside");
                    return;
                }
            }
            // Too long on a lily with no way on: back to the bank, to try elsewhere.
            if (!onTrunk && ground == Ground.River && Now - _waitingSince > PatienceSeconds && Safe(host, cell - new Vector3(2, 0, 0)))
            {
                Remember(cell);
                Go(Key.Down, "giving up on this lily");
                return;
            }
            Phase = "waiting for a gap";
            return;
        }
        if (onTrunk)
        {
            if (Safe(host, cell - new Vector3(2, 0, 0)))
            {
                Go(Key.Down, "backing off");
                // The same ride would end the same way: a while on the bank first, to catch other trunks.
                _readyAt = Now + 0.5f + (float)_choices.NextDouble() * 3f;
                return;
            }
            // Along the trunk against the current, to a place further back on it, if there is one.
            var up = here + new Vector3(0, 0, _rideSpeed > 0 ? -2 : 2);
            var ride = player.Transform.Parent!.GameObject.GetComponent<Collider>();
            if (ride != null && up.Z > ride.Bounds.Min.Z + 0.4f && up.Z < ride.Bounds.Max.Z - 0.4f)
            {
                Go(_rideSpeed > 0 ? Key.Right : Key.Left, "walking up the trunk");
                return;
            }
            Phase = "riding it out";
            return;
        }
        // A car is coming: out of its way, whichever way is clear for a moment.
        var towardsMiddle = cell.Z > 1 ? Key.Right : Key.Left;
        foreach (var key in new[] { Key.Up, Key.Down, towardsMiddle, towardsMiddle == Key.Right ? Key.Left : Key.Right })
        {
            var to = cell + key switch
            {
                Key.Up => new Vector3(2, 0, 0),
                Key.Down => new Vector3(-2, 0, 0),
                Key.Right => new Vector3(0, 0, -2),
                _ => new Vector3(0, 0, 2),
            };
            if (!Escape(host, to)) continue;
            Go(key, "dodging");
            return;
        }
        Phase = "in a tight spot";
    }

    /// <summary>The bot's last moves, for a test that wants to say where it went wrong.</summary>
    public Queue<string> Trail { get; } = new();

    private void Go(Key key, string phase)
    {
        Phase = phase;
        _waitingSince = -1f;
        if (key != Key.Left && key != Key.Right) _triedBeside = false;
        var at = _host!.FindObjectOfType<CRPlayerController>()?.PlayerPoint?.Position ?? Vector3.Zero;
        Trail.Enqueue($"{Now:F1} {phase} {key} from ({at.X:F0}, {at.Z:F1})");
        if (Trail.Count > 12) Trail.Dequeue();
        _host!.Input.KeyDown(key);
        _held = key;
        _readyAt = Now + ReactionSeconds;
    }

    /// <summary>The cell can be waited for: not blocked; on a river, a lily or the middle of a trunk lane.</summary>
    private bool Open(GameHost host, Vector3 cell)
    {
        if (cell.Z < BandLow - 0.5f || cell.Z > BandHigh + 0.5f || Blocked(host, cell)) return false;
        if (GroundAt(host, cell, out var module) != Ground.River) return true;
        if (Lane(module!, cell.X) is not { } info) return false;
        var lilies = info.Lane.GetComponent<CR_WaterLiliGenerator>();
        // Trunks are best boarded mid-river: near the edge the current soon carries the rider off.
        if (info.Lane.shouldInit) return SecondsToEdge(cell.Z, LaneSpeed(info.Lane)) >= BoardSeconds;
        return lilies != null && lilies.Positions.Contains((int)MathF.Round(cell.Z));
    }

    private static bool Blocked(GameHost host, Vector3 cell) =>
        host.Physics.CheckSphere(cell, CRPlayerController.BlockRadius, CRTrunkRiverController.BlockingMask);

    private enum Ground { Firm, Road, River, Nothing }

    private static Ground GroundAt(GameHost host, Vector3 cell, out GameObject? module)
    {
        module = null;
        var world = host.FindObjectOfType<CR_WorldGenerationController>();
        if (cell.X < CR_WorldGenerationController.FirstModulePosition.X) return Ground.Firm;
        if (world == null) return Ground.Nothing;
        foreach (var m in world.Placed)
        {
            if (m.IsDestroyed) continue;
            var x0 = m.Transform.Position.X;
            var depth = m.GetComponent<Collider>()?.Bounds.Size.X ?? 0f;
            if (cell.X < x0 || cell.X >= x0 + depth) continue;
            module = m;
            if (m.GetComponent<CR_LinesController>() != null) return Ground.River;
            if (m.GetComponent<CR_CarsDirectionController>() != null) return Ground.Road;
            return Ground.Firm;
        }
        return Ground.Nothing;
    }

    private bool Safe(GameHost host, Vector3 cell)
    {
        if (cell.Z < BandLow - 0.5f || cell.Z > BandHigh + 0.5f || Blocked(host, cell)) return false;
        return GroundAt(host, cell, out var module) switch
        {
            Ground.Firm => true,
            Ground.Road => RoadClear(module!, cell, 0f, RoadClearSeconds) && RoadGoesOn(host, module!, cell),
            Ground.River => Floating(host, module!, cell),
            _ => false,
        };
    }

    /// <summary>Seconds before a rider at <paramref name="z"/> moving at <paramref name="v"/> reaches the rapids beyond the band.</summary>
    private static float SecondsToEdge(float z, float v)
    {
        if (MathF.Abs(v) < 0.01f) return float.PositiveInfinity;
        var edge = v > 0 ? BandHigh + 1.5f : BandLow - 1.5f;
        return (edge - z) / v;
    }

    private float _rideSpeed;
    private float _waitingSince = -1f;
    private bool _triedBeside;
    public const float PatienceSeconds = 5f;

    private bool InDanger(GameHost host, Vector3 cell, bool onTrunk)
    {
        if (onTrunk) return SecondsToEdge(cell.Z, _rideSpeed) < 0.9f;
        return GroundAt(host, cell, out var module) == Ground.Road && !RoadClear(module!, cell, 0f, DangerSeconds);
    }

    private LaneInfo? Lane(GameObject module, float x)
    {
        foreach (var lane in module.GetComponentsInChildren<CR_ObjectGeneratorController>())
            if (MathF.Abs(lane.Transform.Position.X - x) < 0.5f) return new LaneInfo(lane);
        return null;
    }

    private readonly record struct LaneInfo(CR_ObjectGeneratorController Lane);

    /// <summary>No car of the lane passes through the cell between <paramref name="from"/> and <paramref name="until"/> seconds from now.</summary>
    private bool RoadClear(GameObject module, Vector3 cell, float from, float until)
    {
        if (Lane(module, cell.X) is not { } info || info.Lane.groupsContainer == null) return true;
        foreach (var car in Objects(info.Lane))
        {
            var bounds = car.GameObject.GetComponent<Collider>()?.Bounds;
            if (bounds is not { } b) continue;
            var v = Speed(car.Parent!);
            var half = b.Size.Z / 2 + 0.4f + 0.3f;
            for (var t = from; t <= until; t += 0.05f)
                if (MathF.Abs(b.Center.Z + v * t - cell.Z) < half) return false;
        }
        return true;
    }

    /// <summary>Good for a moment: firm ground, a road cell clear for a little while, or something afloat.</summary>
    private bool Escape(GameHost host, Vector3 cell)
    {
        if (cell.Z < BandLow - 0.5f || cell.Z > BandHigh + 0.5f || Blocked(host, cell)) return false;
        return GroundAt(host, cell, out var module) switch
        {
            Ground.Firm => true,
            Ground.Road => RoadClear(module!, cell, 0f, 0.7f),
            Ground.River => Floating(host, module!, cell),
            _ => false,
        };
    }

    /// <summary>
    /// Onto a road lane only with a way on: the lane after it will be clear by the time the next hop gets there, or
    /// this one stays clear long enough to wait on it.
    /// </summary>
    private bool RoadGoesOn(GameHost host, GameObject module, Vector3 cell)
    {
        var next = cell + new Vector3(2, 0, 0);
        if (Blocked(host, next)) return RoadClear(module, cell, 0f, 2.4f);
        if (GroundAt(host, next, out var nextModule) != Ground.Road) return true;
        return RoadClear(nextModule!, next, 0.3f, 1.4f) || RoadClear(module, cell, 0f, 2.4f);
    }

    /// <summary>A lily stands on the cell, or a trunk lies under it now with room to spare.</summary>
    private bool Floating(GameHost host, GameObject module, Vector3 cell)
    {
        if (Lane(module, cell.X) is not { } info) return false;
        var lilies = info.Lane.GetComponent<CR_WaterLiliGenerator>();
        if (lilies is { shouldInit: true } && lilies.Positions.Contains((int)MathF.Round(cell.Z))) return true;
        if (info.Lane.groupsContainer == null) return false;
        foreach (var trunk in Objects(info.Lane))
        {
            var ride = trunk.Find("Ride")?.GameObject.GetComponent<Collider>();
            if (ride == null) continue;
            var b = ride.Bounds;
            var v = Speed(trunk.Parent!);
            // Where the trunk will be when the character lands, with room for the point to find its place on it.
            var lead = v * 0.15f;
            if (cell.Z > b.Min.Z + lead + 0.5f && cell.Z < b.Max.Z + lead - 0.5f)
            {
                // And it must leave the rider time to go on before it reaches the rapids.
                if (RideGoesOn(host, cell, v)) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A ride from <paramref name="cell"/> at <paramref name="v"/> leads on: to the bank (a short ride will do), past a
    /// lily of the next lane before the rapids, or long enough for a trunk of the next lane to come by.
    /// </summary>
    private bool RideGoesOn(GameHost host, Vector3 cell, float v)
    {
        var seconds = SecondsToEdge(cell.Z, v);
        var next = cell + new Vector3(2, 0, 0);
        switch (GroundAt(host, next, out var module))
        {
            case Ground.Firm:
            case Ground.Road:
                return seconds >= 1.1f;
            case Ground.River when module != null && Lane(module, next.X) is { } info && !info.Lane.shouldInit:
                var lilies = info.Lane.GetComponent<CR_WaterLiliGenerator>();
                if (lilies == null) return false;
                foreach (var z in lilies.Positions)
                {
                    var ahead = (z - cell.Z) * MathF.Sign(v);
                    if (ahead >= 1f && (z - cell.Z) / v <= seconds - 0.6f) return true;
                }
                return false;
            default:
                return seconds >= BoardSeconds;
        }
    }

    private static IEnumerable<Transform> Objects(CR_ObjectGeneratorController lane)
    {
        var container = lane.groupsContainer!.Transform;
        for (var g = 0; g < container.ChildCount; g++)
        {
            var group = container.GetChild(g);
            for (var i = 0; i < group.ChildCount; i++)
                if (group.GetChild(i).GameObject.GetComponent<Collider>() != null) yield return group.GetChild(i);
        }
    }

    private float LaneSpeed(CR_ObjectGeneratorController lane)
    {
        if (lane.groupsContainer != null)
        {
            var container = lane.groupsContainer.Transform;
            for (var g = 0; g < container.ChildCount; g++)
                if (Speed(container.GetChild(g)) is var v && v != 0f) return v;
        }
        return lane.direction * 5f;
    }

    private float Speed(Transform group) => _speeds.TryGetValue(group, out var v) ? v : 0f;

    /// <summary>How fast each group moves along z, from its positions in the last frames.</summary>
    private void TrackTraffic(GameHost host)
    {
        var now = host.Time.Time;
        foreach (var lane in host.FindObjectsOfType<CR_ObjectGeneratorController>())
        {
            if (lane.groupsContainer == null || lane.groupsContainer.IsDestroyed) continue;
            var container = lane.groupsContainer.Transform;
            for (var g = 0; g < container.ChildCount; g++)
            {
                var group = container.GetChild(g);
                var z = group.Position.Z;
                if (_seen.TryGetValue(group, out var last) && now > last.Time)
                    _speeds[group] = (z - last.Z) / (now - last.Time);
                _seen[group] = (z, now);
            }
        }
        if (_seen.Count > 400)
            foreach (var stale in _seen.Keys.Where(t => t.GameObject.IsDestroyed).ToList())
            {
                _seen.Remove(stale);
                _speeds.Remove(stale);
            }
    }

    // ---------------------------------------------------------------- questions and the end

    private void AnswerQuestion(QuestionUI_Handler panels)
    {
        if (_answerer.Next(panels, Answers, _choices) is not { } step) return;
        Phase = step.Phase;
        if (step.Press != null) Click(step.Press);
        _readyAt = Now + (step.Press == null ? ThinkSeconds : ThinkSeconds / 2);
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
        var hops = host.FindObjectOfType<CRPlayerController>(includeInactive: true)?.Hops ?? 0;
        host.Log.Info(sending ? "Autoplay done; the result is kept and will be sent later" : $"Autoplay done after {hops} hops");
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
