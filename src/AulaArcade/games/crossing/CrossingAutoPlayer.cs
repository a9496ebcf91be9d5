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
    /// <summary>While desperate, a road cell clear for this long will do.</summary>
    public const float DesperateRoadSeconds = 0.6f;
    /// <summary>While desperate, any ride lasting this long will do: at worst the rapids send it back to a checkpoint.</summary>
    public const float DesperateBoardSeconds = 0.7f;
    /// <summary>A car closer than this (in seconds) to the bot's road cell sends it back.</summary>
    public const float DangerSeconds = 0.45f;
    /// <summary>A trunk is boarded only when it leaves this long before it carries the rider off.</summary>
    public const float BoardSeconds = 2.2f;
    /// <summary>The same after a long time without new ground: shorter rides, more chances.</summary>
    public const float BoldBoardSeconds = 1.2f;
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
    /// <summary>On firm ground, a wait this long at one column sends the bot along the row to try another.</summary>
    public const float FirmPatienceSeconds = 4f;
    /// <summary>No new ground for this long and the bot takes chances: a death only sets it back to a checkpoint.</summary>
    public const float BoldAfterSeconds = 25f;
    /// <summary>
    /// No new ground for this long and the bot takes bigger chances and now and then a random move instead of the
    /// plan's: whatever kept it going round (a rhythm of the lanes, a plan that keeps changing its mind) is broken.
    /// </summary>
    public const float DesperateAfterSeconds = 60f;
    /// <summary>While desperate, the chance each second that the next move is drawn at random instead of planned.</summary>
    public const double RandomMoveShare = 0.3;

    // The scene's parts, found once (a lookup walks the whole scene) and again only when they are gone.
    private CR_UIController? _ui;
    private QuestionUI_Handler? _panels;
    private CRPlayerController? _player;
    private CR_WorldGenerationController? _world;
    // Each module's lanes as a run of one list: the course's modules come back from the pool again and again, and
    // a module seen for the first time adds no array of its own.
    private readonly Dictionary<GameObject, (int Start, int Count)> _lanesOf = new(256, ReferenceEqualityComparer.Instance);
    private readonly List<CR_ObjectGeneratorController> _lanes = new(1024);
    private readonly List<CR_ObjectGeneratorController> _found = new(8);
    private readonly List<GameObject> _gone = new();
    private readonly Key[] _dodges = new Key[4];
    private static readonly float[] Sideways = [2f, -2f];
    private static readonly Key[] Moves = [Key.Up, Key.Left, Key.Right, Key.Down];
    private float _bestX = float.MinValue;
    private float _bestAt;
    private bool _bold;
    private bool _desperate;
    private float _nextDrawAt;
    /// <summary>A cell that led nowhere is not aimed at again for this long: time enough to try the others.</summary>
    public const float AvoidSeconds = 12f;

    /// <summary>Cells that led nowhere (a lily with no way on, a bank whose gaps never came), with when that was found.</summary>
    /// <remarks>Sized for what is kept between two clean-ups (past 32 cells), so the first cells found make nothing.</remarks>
    private readonly Dictionary<(int X, int Z), float> _avoided = new(64);
    private readonly List<(int X, int Z)> _expired = new(64);
    private int _avoidVersion;

    private void Remember(Vector3 cell)
    {
        if (_avoided.Count > 32)
        {
            _expired.Clear();
            foreach (var (key, at) in _avoided)
                if (Now - at > AvoidSeconds) _expired.Add(key);
            foreach (var key in _expired) _avoided.Remove(key);
        }
        _avoided[Key2(cell)] = Now;
        _avoidVersion++;
    }

    private bool Avoided(Vector3 cell) => _avoided.TryGetValue(Key2(cell), out var at) && Now - at <= AvoidSeconds;

    private static (int X, int Z) Key2(Vector3 cell) => ((int)MathF.Round(cell.X), (int)MathF.Round(cell.Z));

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

        if (_ui == null || _ui.IsDestroyed) _ui = host.FindObjectOfType<CR_UIController>();
        var ui = _ui;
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
        if (_panels == null || _panels.IsDestroyed) _panels = host.FindObjectOfType<QuestionUI_Handler>(includeInactive: true);
        var panels = _panels;
        if (panels is { IsOpen: true })
        {
            AnswerQuestion(panels);
            return;
        }
        _answerer.Forget();
        if (_player == null || _player.IsDestroyed) _player = host.FindObjectOfType<CRPlayerController>();
        var player = _player;
        if (player == null || player.GameOver || !player.GameObject.ActiveInHierarchy)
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
        if (cell.X > _bestX + 0.5f)
        {
            _bestX = cell.X;
            _bestAt = Now;
            _bold = _desperate = false;
            _retreats.Clear();
        }
        else
        {
            if (Now - _bestAt > BoldAfterSeconds) _bold = true;
            if (Now - _bestAt > DesperateAfterSeconds && !_desperate)
            {
                _desperate = true;
                host.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"Autoplay: no new ground for {DesperateAfterSeconds:F0} s at ({cell.X:F0}, {here.Z:F1}), taking chances; last moves: {string.Join("; ", Trail)}"));
            }
        }
        if (onTrunk)
        {
            cell.Z = here.Z;
            // Off a trunk the point lands on the odd column above where it stands.
            forward.Z = CRTrunkRiverController.SnapToColumn(here.Z);
        }
        var avoid = Avoided(forward);
        var ground = GroundAt(host, cell, out _);
        if (!onTrunk && (ground == Ground.Firm || LilyAt(host, cell)))
        {
            if (_desperate && Now >= _nextDrawAt)
            {
                // One draw a second of game time, whatever the frame rate.
                _nextDrawAt = Now + 1f;
                if (_choices.NextDouble() < RandomMoveShare && RandomMove(host, cell)) return;
            }
            // Over firm ground and lilies (round obstacles, back a row when walled in, along a lily lane) to the
            // nearest cell with a way on; every move there is the plan's, so a hop forward never undoes a step back.
            var step = PlanOnFirm(host, cell);
            if (step != Key.None)
            {
                if (step == Key.Up) _entered = forward;
                Go(step, step switch { Key.Up => "hopping forward", Key.Down => "going back round", _ => "going round" });
                return;
            }
            if (!avoid && Safe(host, forward))
            {
                _entered = forward;
                Go(Key.Up, "hopping forward");
                return;
            }
            // Wait for a gap. The lanes may keep one rhythm for minutes; elsewhere it is another.
            if (_waitingSince < 0f) _waitingSince = Now;
            else if (Now - _waitingSince > FirmPatienceSeconds)
            {
                Remember(forward);
                _waitingSince = -1f;
            }
            Phase = "waiting for a gap";
            return;
        }
        if (!avoid && Safe(host, forward))
        {
            Go(Key.Up, "hopping forward");
            return;
        }
        if (!InDanger(host, cell, onTrunk))
        {
            if (_waitingSince < 0f) _waitingSince = Now;
            // A long wait on a road lane or a trunk while desperate: a move at random, to change the rhythm.
            if (_desperate && Now - _waitingSince > FirmPatienceSeconds && RandomMove(host, cell)) return;
            Phase = "waiting for a gap";
            return;
        }
        if (onTrunk)
        {
            if (Safe(host, cell - new Vector3(2, 0, 0)))
            {
                Retreated();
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
        _dodges[0] = Key.Up;
        _dodges[1] = Key.Down;
        _dodges[2] = towardsMiddle;
        _dodges[3] = towardsMiddle == Key.Right ? Key.Left : Key.Right;
        foreach (var key in _dodges)
        {
            if (!Escape(host, cell + Offset(key))) continue;
            if (key == Key.Down) Retreated();
            Go(key, "dodging");
            return;
        }
        Phase = "in a tight spot";
    }

    /// <summary>Sent back this many times from the lane cell entered from one bank cell, the bot tries elsewhere.</summary>
    public const int RetreatsBeforeElsewhere = 3;
    private Vector3 _entered = new(float.NaN, 0, 0);
    // Room for the lane cells of the rows around the bot: it forgets them at new ground.
    private readonly Dictionary<(int X, int Z), int> _retreats = new(64);

    /// <summary>
    /// Back to the bank from the lane cell last entered: two lanes in step send the bot back at the same moment of
    /// every try, and hopping on and off never waits long enough at the bank to count as waiting.
    /// </summary>
    private void Retreated()
    {
        if (float.IsNaN(_entered.X)) return;
        var key = Key2(_entered);
        var n = _retreats.GetValueOrDefault(key) + 1;
        if (n < RetreatsBeforeElsewhere)
        {
            _retreats[key] = n;
            return;
        }
        _retreats.Remove(key);
        Remember(_entered);
    }

    private readonly record struct Move(float Time, string Phase, Key Key, float X, float Z);

    private const int TrailLength = 12;
    private readonly Move[] _trail = new Move[TrailLength];
    private int _moves;

    /// <summary>The bot's last moves, oldest first, for a test that wants to say where it went wrong.</summary>
    public IEnumerable<string> Trail
    {
        get
        {
            for (var i = Math.Max(0, _moves - TrailLength); i < _moves; i++)
            {
                var m = _trail[i % TrailLength];
                yield return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{m.Time:F1} {m.Phase} {m.Key} from ({m.X:F0}, {m.Z:F1})");
            }
        }
    }

    private const int PlanRows = 10, PlanColumns = 9, PlanBack = 2;
    private readonly int[] _dist = new int[PlanRows * PlanColumns];
    private readonly int[] _cameFrom = new int[PlanRows * PlanColumns];
    private readonly int[] _queue = new int[PlanRows * PlanColumns];
    private Vector3 _planCell = new(float.NaN, 0, 0);
    private int _planVersion = -1;
    private Key _planKey;
    private float _planAt;

    /// <summary>
    /// The first step of the shortest way over firm ground (two rows back to eight ahead, the playable columns) to a
    /// bank cell whose next cell is a lane worth waiting for, not one that led nowhere lately; none when the bot is
    /// on such a cell (or no other is reachable). The ground hardly changes: a plan is kept for two seconds at one cell.
    /// </summary>
    private Key PlanOnFirm(GameHost host, Vector3 cell)
    {
        if (cell == _planCell && _planVersion == _avoidVersion && Now - _planAt < 2f) return _planKey;
        _planAt = Now;
        _planCell = cell;
        _planVersion = _avoidVersion;
        _planKey = Key.None;
        var column = (int)MathF.Round((cell.Z - BandLow) / 2f);
        if (column < 0 || column >= PlanColumns) return Key.None;
        var x0 = cell.X - PlanBack * 2f;
        Array.Fill(_dist, -1);
        var start = PlanBack * PlanColumns + column;
        _dist[start] = 0;
        int head = 0, tail = 0, goal = -1, farthest = start;
        _queue[tail++] = start;
        while (head < tail)
        {
            var i = _queue[head++];
            if (goal >= 0 && _dist[i] > _dist[goal]) break;
            int r = i / PlanColumns, c = i % PlanColumns;
            var at = new Vector3(x0 + 2f * r, 0, BandLow + 2f * c);
            var ahead = at + new Vector3(2, 0, 0);
            var next = GroundAt(host, ahead, out _);
            if ((next == Ground.Road || next == Ground.River && !LilyAt(host, ahead)) && Open(host, ahead) && !Avoided(ahead))
            {
                // Of the nearest, the one nearer the middle of the band.
                if (goal < 0 || MathF.Abs(at.Z - 1f) < MathF.Abs(BandLow + 2f * (goal % PlanColumns) - 1f)) goal = i;
                continue;
            }
            if (r > farthest / PlanColumns) farthest = i;
            for (var n = 0; n < 4; n++)
            {
                int nr = r + (n == 0 ? 1 : n == 3 ? -1 : 0), nc = c + (n == 1 ? 1 : n == 2 ? -1 : 0);
                if (nr < 0 || nr >= PlanRows || nc < 0 || nc >= PlanColumns) continue;
                var j = nr * PlanColumns + nc;
                if (_dist[j] >= 0) continue;
                var to = new Vector3(x0 + 2f * nr, 0, BandLow + 2f * nc);
                if (!Standing(host, to)) continue;
                _dist[j] = _dist[i] + 1;
                _cameFrom[j] = i;
                _queue[tail++] = j;
            }
        }
        var target = goal >= 0 ? goal : farthest;
        if (target == start) return Key.None;
        var first = target;
        while (_cameFrom[first] != start) first = _cameFrom[first];
        var dr = first / PlanColumns - PlanBack;
        var dc = first % PlanColumns - column;
        // Left is +z, right is -z.
        _planKey = dr > 0 ? Key.Up : dr < 0 ? Key.Down : dc > 0 ? Key.Left : Key.Right;
        return _planKey;
    }

    private void Go(Key key, string phase)
    {
        Phase = phase;
        _waitingSince = -1f;
        var at = _player?.PlayerPoint?.Position ?? Vector3.Zero;
        _trail[_moves++ % TrailLength] = new Move(Now, phase, key, at.X, at.Z);
        _host!.Input.KeyDown(key);
        _held = key;
        _readyAt = Now + ReactionSeconds;
    }

    /// <summary>The lane cell can be waited for: not blocked; on a trunk lane, a ride from it would lead on.</summary>
    private bool Open(GameHost host, Vector3 cell)
    {
        if (cell.Z < BandLow - 0.5f || cell.Z > BandHigh + 0.5f || Blocked(host, cell)) return false;
        if (GroundAt(host, cell, out var module) != Ground.River) return true;
        if (Lane(module!, cell.X) is not { } info || !info.Lane.shouldInit) return false;
        // Trunks are best boarded where the ride leaves time for the next hop: near the edge the current soon
        // carries the rider off.
        return RideGoesOn(host, cell, LaneSpeed(info.Lane));
    }

    /// <summary>Somewhere to stand and wait: firm ground not blocked, or a lily.</summary>
    private bool Standing(GameHost host, Vector3 cell)
    {
        if (cell.Z < BandLow - 0.5f || cell.Z > BandHigh + 0.5f || Blocked(host, cell)) return false;
        return GroundAt(host, cell, out _) == Ground.Firm || LilyAt(host, cell);
    }

    private bool LilyAt(GameHost host, Vector3 cell)
    {
        if (GroundAt(host, cell, out var module) != Ground.River || Lane(module!, cell.X) is not { } info) return false;
        var lilies = info.Lane.GetComponent<CR_WaterLiliGenerator>();
        return lilies is { shouldInit: true } && lilies.Positions.Contains((int)MathF.Round(cell.Z));
    }

    /// <summary>
    /// A move drawn at random among those that are good for a moment (forward first, half the time), to break a
    /// rhythm the plan keeps falling into; false when none is.
    /// </summary>
    private bool RandomMove(GameHost host, Vector3 cell)
    {
        var first = _choices.NextDouble() < 0.5 ? 0 : _choices.Next(Moves.Length);
        for (var n = 0; n < Moves.Length; n++)
        {
            var key = Moves[(first + n) % Moves.Length];
            if (!Escape(host, cell + Offset(key))) continue;
            Go(key, "trying another way");
            return true;
        }
        return false;
    }

    private static Vector3 Offset(Key key) => key switch
    {
        Key.Up => new Vector3(2, 0, 0),
        Key.Down => new Vector3(-2, 0, 0),
        Key.Right => new Vector3(0, 0, -2),
        _ => new Vector3(0, 0, 2),
    };

    private static bool Blocked(GameHost host, Vector3 cell) =>
        host.Physics.CheckSphere(cell, CRPlayerController.BlockRadius, CRTrunkRiverController.BlockingMask);

    private enum Ground { Firm, Road, River, Nothing }

    private Ground GroundAt(GameHost host, Vector3 cell, out GameObject? module)
    {
        module = null;
        if (_world == null || _world.IsDestroyed) _world = host.FindObjectOfType<CR_WorldGenerationController>();
        var world = _world;
        if (cell.X < CR_WorldGenerationController.FirstModulePosition.X) return Ground.Firm;
        if (world == null) return Ground.Nothing;
        var placed = world.Placed;
        for (var i = 0; i < placed.Count; i++)
        {
            var m = placed[i];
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
            Ground.Road => RoadClear(module!, cell, 0f, _desperate ? DesperateRoadSeconds : RoadClearSeconds) && (_bold || RoadGoesOn(host, module!, cell)),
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

    private bool InDanger(GameHost host, Vector3 cell, bool onTrunk)
    {
        if (onTrunk) return SecondsToEdge(cell.Z, _rideSpeed) < 0.9f;
        return GroundAt(host, cell, out var module) == Ground.Road && !RoadClear(module!, cell, 0f, DangerSeconds);
    }

    private LaneInfo? Lane(GameObject module, float x)
    {
        if (!_lanesOf.TryGetValue(module, out var run))
        {
            if (_lanesOf.Count > 192) ForgetRemovedModules();
            module.GetComponentsInChildren(_found);
            _lanesOf[module] = run = (_lanes.Count, _found.Count);
            _lanes.AddRange(_found);
            _found.Clear();
        }
        for (var i = run.Start; i < run.Start + run.Count; i++)
        {
            var lane = _lanes[i];
            if (!lane.IsDestroyed && MathF.Abs(lane.Transform.Position.X - x) < 0.5f) return new LaneInfo(lane);
        }
        return null;
    }

    private void ForgetRemovedModules()
    {
        _gone.Clear();
        foreach (var m in _lanesOf.Keys)
            if (m.IsDestroyed) _gone.Add(m);
        foreach (var m in _gone) _lanesOf.Remove(m);
        // The runs of modules that are gone stay in the list; start it again once nothing refers to them.
        if (_lanesOf.Count == 0) _lanes.Clear();
    }

    private readonly record struct LaneInfo(CR_ObjectGeneratorController Lane);

    /// <summary>No car of the lane passes through the cell between <paramref name="from"/> and <paramref name="until"/> seconds from now.</summary>
    private bool RoadClear(GameObject module, Vector3 cell, float from, float until)
    {
        if (Lane(module, cell.X) is not { } info || info.Lane.groupsContainer == null) return true;
        var container = info.Lane.groupsContainer.Transform;
        for (var g = 0; g < container.ChildCount; g++)
        {
            var group = container.GetChild(g);
            if (!group.GameObject.ActiveSelf) continue;
            var v = Speed(group);
            for (var i = 0; i < group.ChildCount; i++)
            {
                if (group.GetChild(i).GameObject.GetComponent<Collider>() is not { } body) continue;
                var b = body.Bounds;
                var half = b.Size.Z / 2 + 0.4f + 0.3f;
                for (var t = from; t <= until; t += 0.05f)
                    if (MathF.Abs(b.Center.Z + v * t - cell.Z) < half) return false;
            }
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
        var container = info.Lane.groupsContainer.Transform;
        for (var g = 0; g < container.ChildCount; g++)
        {
            var group = container.GetChild(g);
            if (!group.GameObject.ActiveSelf) continue;
            var v = Speed(group);
            for (var i = 0; i < group.ChildCount; i++)
            {
                var ride = RideOf(group.GetChild(i))?.GameObject.GetComponent<Collider>();
                if (ride == null) continue;
                var b = ride.Bounds;
                // Where the trunk will be when the character lands, with room for the point to find its place on it.
                var lead = v * 0.15f;
                // And it must leave the rider time to go on before it reaches the rapids.
                // After a long time without new ground any ride will do: at worst the rapids send it back to a checkpoint.
                if (cell.Z > b.Min.Z + lead + 0.5f && cell.Z < b.Max.Z + lead - 0.5f &&
                    (RideGoesOn(host, cell, v) || _bold && SecondsToEdge(cell.Z, v) >= (_desperate ? DesperateBoardSeconds : BoldBoardSeconds))) return true;
            }
        }
        return false;
    }

    /// <summary>A trunk's "Ride" part, looked up without the path splitting of a search by path (it runs every frame).</summary>
    private static Transform? RideOf(Transform trunk)
    {
        for (var i = 0; i < trunk.ChildCount; i++)
            if (trunk.GetChild(i).Name == "Ride") return trunk.GetChild(i);
        return null;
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
                return seconds >= (_bold ? 0.8f : 1.1f) && LandingOnTheWay(host, next, v, seconds);
            case Ground.River when module != null && Lane(module, next.X) is { } info && !info.Lane.shouldInit:
                var lilies = info.Lane.GetComponent<CR_WaterLiliGenerator>();
                if (lilies == null) return false;
                foreach (var z in lilies.Positions)
                    if (PassesLily(cell.Z, v, z, seconds)) return true;
                return false;
            default:
                return seconds >= (_bold ? BoldBoardSeconds : BoardSeconds);
        }
    }

    /// <summary>
    /// Some column of the row ahead that the ride passes before the rapids is open to hop onto (off a trunk the
    /// point lands on the odd column at or above the rider): a ride past a wall of trees leads nowhere.
    /// </summary>
    private static bool LandingOnTheWay(GameHost host, Vector3 ahead, float v, float seconds)
    {
        for (var t = 0.5f; t <= seconds - 0.3f; t += 0.1f)
        {
            var z = CRTrunkRiverController.SnapToColumn(ahead.Z + v * t);
            if (z > BandLow - 0.5f && z < BandHigh + 0.5f && !Blocked(host, ahead with { Z = z })) return true;
        }
        return false;
    }

    /// <summary>
    /// A rider at <paramref name="z"/> moving at <paramref name="v"/> can hop onto the lily at <paramref name="lily"/>
    /// before the rapids: off a trunk the point lands on the odd column at or above the rider, so the lily is reached
    /// from anywhere between 1.5 below it and 0.5 above, for long enough to land on the trunk and hop again.
    /// </summary>
    private static bool PassesLily(float z, float v, float lily, float seconds)
    {
        if (MathF.Abs(v) < 0.01f) return z >= lily - 1.5f && z < lily + 0.5f;
        float from = (lily - 1.5f - z) / v, to = (lily + 0.5f - z) / v;
        if (from > to) (from, to) = (to, from);
        from = MathF.Max(from, 0.5f);
        return to - from >= 0.2f && from <= seconds - 0.6f;
    }

    private static float LaneSpeed(CR_ObjectGeneratorController lane)
    {
        if (lane.groupsContainer != null)
        {
            var container = lane.groupsContainer.Transform;
            for (var g = 0; g < container.ChildCount; g++)
                if (Speed(container.GetChild(g)) is var v && v != 0f) return v;
        }
        return lane.direction * 5f;
    }

    /// <summary>How fast a group moves along z: its own run, read as a person would judge it by eye.</summary>
    private static float Speed(Transform group) => group.GameObject.GetComponent<CR_GroupMotion>()?.Velocity ?? 0f;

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
        var sending = host.FindObjectOfType<SendResults>() != null;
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
