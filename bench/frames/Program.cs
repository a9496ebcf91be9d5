using System.Diagnostics;
using System.Globalization;
using AulaArcade.Bench.Frames;
using AulaArcade.Desktop;
using AulaArcade.Engine;

// Frame-cost benchmark: runs one scene for a number of frames, headless or drawn, and reports the figures.
//   dotnet run -c Release --project bench/frames -- [--scene NAME] [--frames N] [--warmup N] [--objects N] [--cull M] [--drawn]
//     [--size WxH] [--capped] [--sections] [--fixed-step] [--screenshot FILE] [--alloc-trace]
// --fixed-step steps the game 1/60 s per drawn frame, so runs with the same AULA_RENDER_SCALE show the same pictures.
// Drawn runs need a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run ... -- --drawn
if (args is ["--game2-shots", var shotsFolder, var shotsSeed, var shot]) return Game2Shots.Run(shotsFolder, int.Parse(shotsSeed, CultureInfo.InvariantCulture), shot);

var scene = BenchScenes.Primitives;
int frames = 600, warmup = 120, objects = 5000;
var cull = 120f;
var drawn = false;
var capped = false;
var allocTrace = false;
double? slowMs = null;
var sections = false;
var fixedStep = false;
string? screenshot = null;
int width = DesktopApp.StartWidth, height = DesktopApp.StartHeight;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--scene": scene = args[++i]; break;
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--objects": objects = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--drawn": drawn = true; break;
        case "--capped": capped = true; break;
        case "--alloc-trace": allocTrace = true; break;
        case "--slow": slowMs = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--sections": sections = true; break;
        case "--fixed-step": fixedStep = true; break;
        case "--screenshot": screenshot = args[++i]; break;
        case "--size":
            var wh = args[++i].Split('x');
            width = int.Parse(wh[0], CultureInfo.InvariantCulture);
            height = int.Parse(wh[1], CultureInfo.InvariantCulture);
            break;
        case "--cull": cull = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine($"Unknown option '{args[i]}'");
            return 2;
    }
}

var host = new GameHost(seed: 1);
host.Log.EchoToConsole = false;
host.Log.Keep = false;
DesktopScenes.RegisterAll(host);
BenchScenes.RegisterAll(host, objects, cull);
if (!host.Scenes.IsRegistered(scene))
{
    Console.Error.WriteLine($"Unknown scene '{scene}'. Scenes: {string.Join(", ", host.Scenes.Registered.Select(s => s.Name))}");
    return 2;
}
host.Scenes.LoadScene(scene);
// --alloc-trace: every frame after the first that allocates, with the log lines written during it and the size of the
// runtime's cast cache before and after it.
var frameLines = new List<string>(256); // sized: the trace must not count its own list growing
if (allocTrace || slowMs != null) host.Log.Written += line => frameLines.Add(line.Text);

var castEntriesBefore = RuntimeCaches.CastCacheEntries();
var costs = new List<double>(frames);
// Every frame's allocation after the scene is built (frame 1 builds it, frame 2 starts what it built): the first
// 2,000 include the JIT's tiering and what play does for the first time.
var earlyAllocations = new List<long>(2000);
var allocations = new List<long>(frames);
var drawnObjects = new List<int>(frames);
var scales = new List<float>(frames);
var parts = new List<FrameSections>(frames);
double? firstFrame = null;
// The process's processor time over the measured frames (every thread, the rasteriser's too): the work a frame
// costs, which the machine's load moves much less than the frame's wall time.
var cpuAtWarmup = TimeSpan.Zero;
var total = warmup + frames;

void Record(FrameReport r)
{
    if (r.Frame == 1) firstFrame ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
    // --slow MS: each frame busier than MS, with its parts (--sections), its 3D view's scale and its log lines.
    if (r.WorkMilliseconds > slowMs)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"slow frame {r.Frame}: {r.WorkMilliseconds:F1} ms | {r.AllocatedBytes} B | scale {r.RenderScale} | {r.Sections} | {string.Join(" | ", frameLines)}"));
    if (!allocTrace) frameLines.Clear();
    if (allocTrace)
    {
        var castEntries = RuntimeCaches.CastCacheEntries();
        if (r.Frame > 1 && r.AllocatedBytes > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame {r.Frame}: {r.AllocatedBytes} B | cast cache {castEntriesBefore} -> {castEntries} | {string.Join(" | ", frameLines)}"));
        castEntriesBefore = castEntries;
        frameLines.Clear();
    }
    if (r.Frame is > 2 and <= 2000) earlyAllocations.Add(r.AllocatedBytes);
    if (r.Frame == warmup) cpuAtWarmup = Process.GetCurrentProcess().TotalProcessorTime;
    if (r.Frame <= warmup) return;
    costs.Add(r.WorkMilliseconds);
    allocations.Add(r.AllocatedBytes);
    drawnObjects.Add(r.ObjectsDrawn);
    scales.Add(r.RenderScale);
    parts.Add(r.Sections);
}

if (drawn)
{
    var app = new DesktopApp(host, new DesktopOptions { Frames = total, Screenshot = screenshot })
    {
        Uncapped = !capped, FrameFinished = Record, WindowWidth = width, WindowHeight = height, TraceSections = sections,
        FixedFrameSeconds = fixedStep ? 1f / DesktopApp.FramesPerSecond : null,
    };
    var code = app.Run();
    if (code != 0) return code;
}
else
{
    // The program's headless loop with a fixed frame time, as fast as it goes.
    var app = new DesktopApp(host, new DesktopOptions { Frames = total, Headless = true, Fast = true }) { FrameFinished = Record };
    app.Run();
}

if (sections && parts.Count > 0)
{
    // Each part's median and p99 on its own (the slow frames of one part need not be those of another).
    string Part(string name, Func<FrameSections, double> of)
    {
        var v = parts.Select(of).Order().ToList();
        return string.Create(CultureInfo.InvariantCulture, $"{name}_median_ms={v[v.Count / 2]:F3} {name}_p99_ms={v[Math.Clamp((int)Math.Ceiling(0.99 * v.Count) - 1, 0, v.Count - 1)]:F3}");
    }
    Console.WriteLine(string.Join(' ', Part("step", p => p.Step), Part("scene", p => p.Scene), Part("ui", p => p.Ui),
        Part("raster", p => p.Raster), Part("present", p => p.Present)));
}

var cpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtWarmup).TotalMilliseconds / Math.Max(1, costs.Count);
costs.Sort();
double Pct(double p) => costs[Math.Clamp((int)Math.Ceiling(p * costs.Count) - 1, 0, costs.Count - 1)];
var steadyAlloc = allocations.Count == 0 ? 0 : allocations.Skip(allocations.Count / 2).Average();
// Most frames of a game allocate nothing; the few that do are events (a hit, a sound, a panel).
var allocSorted = allocations.Order().ToList();
var allocMedian = allocSorted.Count == 0 ? 0 : allocSorted[allocSorted.Count / 2];
var allocFrames = allocations.Count(a => a > 0);
var peakMb = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
var earlyAlloc = earlyAllocations.Count == 0 ? 0 : earlyAllocations.Average();
var earlyFrames = earlyAllocations.Count(a => a > 0);
var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
// At the 60 fps cap a frame whose work does not fit in its sixtieth of a second is shown late.
var late = costs.Count(c => c > 1000.0 / DesktopApp.FramesPerSecond);
var scaleSorted = scales.Order().ToList();
var visible = drawn ? string.Create(CultureInfo.InvariantCulture,
    $"size={width}x{height} {(capped ? "capped" : "uncapped")} visible_avg={drawnObjects.Average():F0} " +
    $"late_pct={100.0 * late / Math.Max(1, costs.Count):F2} scale_min={scaleSorted[0]:F2} scale_median={scaleSorted[scaleSorted.Count / 2]:F2} ") : "";
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"scene={scene} mode={(drawn ? "drawn" : "headless")} objects={host.Rendering.Renderers.Count} {visible}frames={costs.Count} " +
    $"median_ms={Pct(0.5):F3} p99_ms={Pct(0.99):F3} max_ms={costs[^1]:F3} cpu_ms_per_frame={cpuPerFrame:F2} " +
    $"alloc_bytes_per_frame={steadyAlloc:F1} alloc_median_bytes={allocMedian} frames_allocating={allocFrames} " +
    $"first2000_alloc_bytes_per_frame={earlyAlloc:F1} first2000_frames_allocating={earlyFrames} " +
    $"peak_mb={peakMb:F1} first_frame_s={firstFrame:F3} cast_cache_entries={RuntimeCaches.CastCacheEntries()} load={load} cores={Environment.ProcessorCount}"));
return 0;

static class RuntimeCaches
{
    // The runtime's cast cache: it doubles (up to 4,096 entries, 24 B each) on the thread whose cast finds its bucket
    // full, so a frame that allocates (entries + 1) x 24 + 24 B with the count doubled is the cache's, not the game's.
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.StaticField, Name = "s_table")]
    private static extern ref int[]? CastTable([System.Runtime.CompilerServices.UnsafeAccessorType("System.Runtime.CompilerServices.CastHelpers")] object? owner);

    /// <summary>Entries the cast cache has room for; -1 where the runtime keeps it elsewhere.</summary>
    public static int CastCacheEntries()
    {
        try { return CastTable(null) is { } t ? t.Length * sizeof(int) / 24 - 1 : -1; }
        catch (MissingMemberException) { return -1; }
    }
}
