// Cost of the engine's physics on a headless host: one physics step per frame over 5,000 static colliders
// (floor tiles, posts, trigger gates, walls), idle and with 50 moving bodies, and the cost of single queries.
//
//   dotnet run -c Release --project bench/physics -- [--steps 3000]
using System.Diagnostics;
using System.Numerics;
using AulaArcade.Engine;

// The option counts only as the first argument, followed by a whole number; anything else quietly
// leaves 3,000. Measure needs at least one step, as it indexes into the sorted times.
var steps = args.Length >= 2 && args[0] == "--steps" && int.TryParse(args[1], out var n) ? n : 3000;
Console.WriteLine($"Physics bench: 5,000 static colliders, {steps} steps per scenario, {Environment.ProcessorCount} cores");

var host = new GameHost(seed: 7);
var statics = BuildCourse(host);
// Long warm-ups: the first few hundred steps run before the JIT has optimised the physics code.
Frames(host, 1500);
Report("5,000 static colliders, nothing moving", Measure(host, steps));

var bodies = new List<Rigidbody>();
var rnd = new Random(7);
for (var i = 0; i < 50; i++)
{
    var go = host.CreateObject("Body" + i);
    // x falls in 4 to 116 and z in 4 to 96, inside the walls around the 120 x 100 floor; 1.5 up,
    // the bodies start above the floor and drop onto it.
    go.Transform.Position = new Vector3(4 + rnd.NextSingle() * 112, 1.5f, 4 + rnd.NextSingle() * 92);
    if (i % 2 == 0) go.AddComponent<SphereCollider>().Radius = 0.4f;
    else
    {
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.6f;
    }
    bodies.Add(go.AddComponent<Rigidbody>());
    var roller = go.AddComponent<Roller>();
    var angle = rnd.NextSingle() * MathF.Tau;
    // A level direction times a speed between 2 and 8 units a second.
    roller.Heading = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (2f + rnd.NextSingle() * 6f);
}
// 1,500 frames of 0.02 s are 30 s of game time, so the drop onto the floor stays out of the
// figures.
Frames(host, 1500);
Report("5,000 static colliders + 50 moving bodies", Measure(host, steps));

var world = host.Physics;
// Query steps no frames, so the 50 bodies stand still from here on and still count as colliders.
Report("ray cast, 10 units down", Query(20000, i => world.Raycast(new Vector3(i % 120, 5, i % 100), -Vector3.UnitY, 10f)));
// At y = 0.5 the ray clears the floor, and the far wall's face at x = 120 stops it if nothing
// nearer does.
Report("ray cast, endless, across the course", Query(20000, i => world.Raycast(new Vector3(0.5f, 0.5f, i % 100 + 0.5f), Vector3.UnitX)));
Report("overlap sphere, radius 0.3", Query(20000, i => world.CheckSphere(new Vector3(i % 120 + 0.5f, 1, i % 100 + 0.5f), 0.3f)));
var mover = host.CreateObject("Mover");
mover.Transform.Position = new Vector3(60, 1.05f, 50);
var cc = mover.AddComponent<CharacterController>();
// The heading turns 0.05 rad per move of 0.2, so the path is a circle of radius 0.2 / 0.05 = 4,
// closed in about 126 moves. The small downward part presses the mover to the floor. The
// comparison only makes the bool that Query expects.
Report("capsule mover, one move of 0.2", Query(20000, i => cc.Move(new Vector3(0.2f * MathF.Cos(i * 0.05f), -0.05f, 0.2f * MathF.Sin(i * 0.05f))) != 0));
Console.WriteLine($"mover ended grounded: {cc.IsGrounded}");

// Returns the number of colliders made: 3,000 + 1,996 + 4 = 5,000. The fixed seed gives the same
// layout each run.
static int BuildCourse(GameHost host)
{
    var count = 0;
    // 3,000 floor tiles of 2 x 2 (60 x 50), top at y = 0
    for (var x = 0; x < 60; x++)
        for (var z = 0; z < 50; z++, count++)
        {
            var tile = host.CreateObject("Tile");
            tile.Transform.Position = new Vector3(x * 2 + 1, -0.5f, z * 2 + 1);
            tile.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
        }
    // 998 posts and 998 trigger gates scattered over the floor
    var rnd = new Random(11);
    for (var i = 0; i < 1996; i++, count++)
    {
        var go = host.CreateObject(i % 2 == 0 ? "Post" : "Gate");
        go.Transform.Position = new Vector3(2 + rnd.NextSingle() * 116, 0.5f, 2 + rnd.NextSingle() * 96);
        if (i % 2 == 0) go.AddComponent<SphereCollider>().Radius = 0.3f;
        else
        {
            var gate = go.AddComponent<BoxCollider>();
            gate.IsTrigger = true;
            gate.Size = new Vector3(2, 1, 0.2f);
        }
    }
    // 4 walls around
    foreach (var (pos, size) in new[]
             {
                 (new Vector3(60, 1, -0.5f), new Vector3(120, 2, 1)), (new Vector3(60, 1, 100.5f), new Vector3(120, 2, 1)),
                 (new Vector3(-0.5f, 1, 50), new Vector3(1, 2, 100)), (new Vector3(120.5f, 1, 50), new Vector3(1, 2, 100)),
             })
    {
        var wall = host.CreateObject("Wall");
        wall.Transform.Position = pos;
        wall.AddComponent<BoxCollider>().Size = size;
        count++;
    }
    return count;
}

static void Frames(GameHost host, int count)
{
    for (var i = 0; i < count; i++) host.Frame(0.02f);
}

static (double Median, double P99, double Bytes) Measure(GameHost host, int steps)
{
    var times = new double[steps];
    // Read after the array is made, so the array is not counted; only this thread's allocations
    // are.
    var before = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < steps; i++)
    {
        var t0 = Stopwatch.GetTimestamp();
        host.Frame(0.02f);
        times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
    }
    var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)steps;
    Array.Sort(times);
    // With 3,000 steps these are the sorted entries 1500 and 2970.
    return (times[steps / 2], times[(int)(steps * 0.99)], bytes);
}

// Times calls in batches of 100, since one call is too short to time well, so the p99 is that of
// batch averages: 20,000 calls give 200 of them. The count must be a multiple of 100, or the
// remainder is never run.
static (double Median, double P99, double Bytes) Query(int count, Func<int, bool> query)
{
    for (var i = 0; i < 1000; i++) query(i);
    var times = new double[count / 100];
    var before = GC.GetAllocatedBytesForCurrentThread();
    for (var b = 0; b < times.Length; b++)
    {
        var t0 = Stopwatch.GetTimestamp();
        for (var i = 0; i < 100; i++) query(b * 100 + i);
        times[b] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / 100;
    }
    var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)count;
    Array.Sort(times);
    return (times[times.Length / 2], times[(int)(times.Length * 0.99)], bytes);
}

static void Report(string name, (double Median, double P99, double Bytes) r) =>
    Console.WriteLine($"{name,-60} median {r.Median,8:F1} us   p99 {r.P99,8:F1} us   {r.Bytes,8:F0} B allocated each");

/// <summary>Keeps a body rolling at its speed, turning back when it meets something (like a dash set every step).</summary>
internal sealed class Roller : Component
{
    public Vector3 Heading;
    private Rigidbody? _body;

    protected override void Start() => _body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (_body == null) return;
        var v = _body.Velocity;
        var flat = new Vector3(v.X, 0, v.Z);
        // Squared lengths, so 0.25 means half the speed: a heading of 6 turns back once the body
        // is slower than 3 (9 against 36).
        if (flat.LengthSquared() < Heading.LengthSquared() * 0.25f && Time.Time > 0.5f) Heading = -Heading;
        // The vertical speed is kept so that falling goes on; the level speed is set anew, so a
        // loss seen in the next step comes from what happened in between.
        _body.Velocity = new Vector3(Heading.X, v.Y, Heading.Z);
    }
}
