using System.Diagnostics;
using AulaArcade.Desktop.Platform;
using AulaArcade.Desktop.Rendering;
using AulaArcade.Engine;
using Raylib_cs;

namespace AulaArcade.Desktop;

/// <summary>What the loop reports after each frame (the benchmark listens).</summary>
public readonly record struct FrameReport(int Frame, double WorkMilliseconds, long AllocatedBytes, bool Drawn, int ObjectsDrawn = 0,
    float RenderScale = 1f, FrameSections Sections = default);

/// <summary>
/// Milliseconds of a drawn frame's parts when <see cref="DesktopApp.TraceSections"/> is on: the game step, the 3D
/// view's calls, the interface's calls, the rasterising they queued (waited for), and the show.
/// </summary>
public readonly record struct FrameSections(double Step, double Scene, double Ui, double Raster, double Present);

/// <summary>
/// The program's loop. One frame: window input → <see cref="GameHost.Step"/> → 3D view → interface →
/// <see cref="GameHost.EndFrame"/>, then sound is refilled and changed preferences are saved when due
/// (<see cref="PreferenceSaving"/>). The 3D view is drawn at a
/// <see cref="RenderScale"/> that follows the frames' busy time. With
/// <see cref="DesktopOptions.Headless"/> the same loop runs without a window, paced at 60 frames a second of wall
/// time, or as fast as it can with a fixed frame time under <see cref="DesktopOptions.Fast"/>.
/// </summary>
public sealed class DesktopApp
{
    public const int StartWidth = 1280, StartHeight = 720, FramesPerSecond = 60;
    private const float FrameSeconds = 1f / FramesPerSecond;

    private readonly GameHost _host;
    private readonly DesktopOptions _options;
    private readonly PreferenceSaving? _preferences;
    private readonly Action<Span<float>> _audio;

    public DesktopApp(GameHost host, DesktopOptions options, FilePreferenceStore? preferences = null,
        Action<Span<float>>? renderAudio = null)
    {
        _host = host;
        _options = options;
        _preferences = preferences is null ? null : new PreferenceSaving(preferences);
        _audio = renderAudio ?? (static span => span.Clear());
        Trim = new MemoryTrim(host.Log);
    }

    /// <summary>Called after every frame with its cost (used by the benchmark).</summary>
    public Action<FrameReport>? FrameFinished { get; set; }
    /// <summary>The window's size when it opens.</summary>
    public int WindowWidth { get; init; } = StartWidth;
    public int WindowHeight { get; init; } = StartHeight;
    /// <summary>Draw as fast as the machine allows instead of waiting for 60 frames a second (benchmarks).</summary>
    public bool Uncapped { get; set; }
    /// <summary>
    /// Times each part of a drawn frame (benchmarks). It waits for the rasteriser before the show, so the frame
    /// itself takes a little longer than without it.
    /// </summary>
    public bool TraceSections { get; set; }
    /// <summary>Steps the game by this many seconds each drawn frame whatever the clock says, so two runs show the same frames (benchmarks, pictures).</summary>
    public float? FixedFrameSeconds { get; set; }
    /// <summary>
    /// Checked before the first game frame: while it says false (the demo backend still starting) the window shows
    /// a waiting screen and the game does not run. <see cref="Starting"/> runs once when it turns true.
    /// </summary>
    public Func<bool>? ReadyToStart { get; set; }
    public Action? Starting { get; set; }
    /// <summary>Gives start-up's free memory back a few frames after each scene is built (window only).</summary>
    internal MemoryTrim Trim { get; }

    /// <summary>Seconds from process start to the end of the first drawn frame, once there was one.</summary>
    public double? FirstFrameSeconds { get; private set; }

    /// <summary>Runs until the window closes, the game quits or the frame count is reached; returns the exit code.</summary>
    public int Run() => _options.Headless ? RunHeadless() : RunWindow();

    private int RunHeadless()
    {
        while (ReadyToStart != null && !ReadyToStart()) Thread.Sleep(5);
        Starting?.Invoke();
        _host.Scenes.SceneLoaded += SaveOnSceneChange;
        var clock = Stopwatch.StartNew();
        var next = 0.0;
        var last = 0.0;
        for (var frame = 1; !_host.QuitRequested; frame++)
        {
            float dt;
            if (_options.Fast) dt = FrameSeconds;
            else
            {
                var now = clock.Elapsed.TotalSeconds;
                dt = frame == 1 ? FrameSeconds : (float)(now - last);
                last = now;
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            _host.Step(dt);
            _host.EndFrame();
            _preferences?.EndFrame(clock.Elapsed);
            Report(frame, start, before, drawn: false, objects: 0);
            if (_options.Frames is { } n && frame >= n) break;
            if (!_options.Fast)
            {
                next += FrameSeconds;
                var wait = next - clock.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                else if (wait < -0.25) next = clock.Elapsed.TotalSeconds; // fell far behind: do not race to catch up
            }
        }
        _host.Scenes.SceneLoaded -= SaveOnSceneChange;
        _preferences?.SaveNow();
        return 0;
    }

    private void SaveOnSceneChange(string _) => _preferences?.SaveNow();

    private int RunWindow()
    {
        // The interface's letters are rasterised while the window opens.
        FontAtlas.StartEarly();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (UseMultisampling() ? ConfigFlags.Msaa4xHint : 0) | (Uncapped ? 0 : ConfigFlags.VSyncHint));
        Raylib.InitWindow(WindowWidth, WindowHeight, "Aula Arcade");
        if (!Raylib.IsWindowReady())
        {
            _host.Log.Error("The window could not be opened (is there a display? try --headless)");
            return 1;
        }
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause, back)
        // The loop keeps its own pace (below), so a frame's busy time is known apart from its wait.
        Raylib.SetTargetFPS(0);

        var exit = 0;
        var input = new RaylibInput();
        var scene = new SceneRenderer(_host.Log.Warning, allowBatching: Environment.GetEnvironmentVariable("AULA_BATCHING") != "0");
        var ui = new UiRenderer(_host.Log);
        var sound = new AudioOutput(_audio, _host.Log);
        var renderScale = RenderScale.FromEnvironment();
        void OnSceneLoaded(string _)
        {
            Trim.Request();
            _preferences?.SaveNow();
        }
        _host.Scenes.SceneLoaded += OnSceneLoaded;
        try
        {
            if (!WaitUntilReady(ui)) return 0;
            var clock = Stopwatch.StartNew();
            var next = 0.0;
            var lastStart = 0.0;
            for (var frame = 1; !Raylib.WindowShouldClose() && !_host.QuitRequested; frame++)
            {
                var now = clock.Elapsed.TotalSeconds;
                var dt = FixedFrameSeconds ?? (frame == 1 ? FrameSeconds : (float)(now - lastStart));
                lastStart = now;
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();

                input.Poll(_host.Input);
                _host.ScreenWidth = Math.Max(Raylib.GetScreenWidth(), 1);
                _host.ScreenHeight = Math.Max(Raylib.GetScreenHeight(), 1);
                _host.Step(dt);
                var afterStep = Stopwatch.GetTimestamp();

                Raylib.BeginDrawing();
                ui.Prepare(_host);
                var afterPrepare = Stopwatch.GetTimestamp();
                scene.Draw(_host, _host.ScreenWidth, _host.ScreenHeight, renderScale.Scale, ui.Covers);
                var afterScene = Stopwatch.GetTimestamp();
                ui.Draw();
                var afterUi = Stopwatch.GetTimestamp();
                if (TraceSections) WaitForRasteriser();
                var afterRaster = Stopwatch.GetTimestamp();
                var last = _options.Frames is { } n && frame >= n;
                if (last && _options.Screenshot != null && !SaveScreenshot(_options.Screenshot)) exit = 1;
                Raylib.EndDrawing();
                var sections = TraceSections
                    ? new FrameSections(Ms(start, afterStep), Ms(afterPrepare, afterScene), Ms(afterStep, afterPrepare) + Ms(afterScene, afterUi), Ms(afterUi, afterRaster),
                        Ms(afterRaster, Stopwatch.GetTimestamp()))
                    : default;

                _host.EndFrame();
                sound.Pump();
                _preferences?.EndFrame(clock.Elapsed);
                NoteFirstFrame();
                if (frame == 1) NoteFirstInteractive();
                var scaleDrawn = renderScale.Scale;
                if (renderScale.Observe(Stopwatch.GetElapsedTime(start).TotalMilliseconds))
                    _host.Log.Info(renderScale.Line);
                Report(frame, start, before, drawn: true, objects: scene.DrawnLastFrame, scaleDrawn, sections);
                if (last) break;
                // Outside the measured busy time: the render scale must not shrink for one collection.
                Trim.EndFrame();
                if (!Uncapped)
                {
                    next += FrameSeconds;
                    var wait = next - clock.Elapsed.TotalSeconds;
                    if (wait > 0) WaitPrecisely(clock, next);
                    else if (wait < -0.1) next = clock.Elapsed.TotalSeconds; // fell far behind: do not race to catch up
                }
            }
        }
        finally
        {
            _host.Scenes.SceneLoaded -= OnSceneLoaded;
            _preferences?.SaveNow();
            // GPU objects go before the window that owns their context.
            ui.Dispose();
            scene.Dispose();
            sound.Dispose();
            Raylib.CloseWindow();
        }
        return exit;
    }

    // Sleeps most of the wait and spins the last stretch: a sleep alone wakes a millisecond or more late.
    private static void WaitPrecisely(Stopwatch clock, double until)
    {
        var left = until - clock.Elapsed.TotalSeconds;
        if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
        while (clock.Elapsed.TotalSeconds < until) Thread.SpinWait(50);
    }

    /// <summary>Seconds from process start to the end of the first frame of the game itself (past any waiting screen).</summary>
    public double? FirstInteractiveSeconds { get; private set; }

    private void NoteFirstInteractive()
    {
        FirstInteractiveSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        _host.Log.Info($"First interactive frame drawn {FirstInteractiveSeconds:F2} s after start");
    }

    private void NoteFirstFrame()
    {
        if (FirstFrameSeconds != null) return;
        FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        _host.Log.Info($"First frame drawn {FirstFrameSeconds:F2} s after start");
    }

    // The waiting screen: the title and a bar that sweeps while the game cannot start yet. False when the window
    // was closed meanwhile.
    private bool WaitUntilReady(UiRenderer ui)
    {
        var started = Stopwatch.StartNew();
        while (ReadyToStart != null && !ReadyToStart())
        {
            if (Raylib.WindowShouldClose()) return false;
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(20, 28, 44, 255));
            const float size = 64f;
            var title = "Aula Arcade";
            ui.Font.Draw(title, new System.Numerics.Vector2((w - ui.Font.Measure(title, size)) / 2f, h / 2f - size * 1.5f), size,
                new Raylib_cs.Color(255, 214, 90, 255));
            var barWidth = MathF.Min(w * 0.4f, 480f);
            var x0 = (w - barWidth) / 2f;
            Raylib.DrawRectangleRounded(new Rectangle(x0, h / 2f + 10f, barWidth, 10f), 1f, 6, new Raylib_cs.Color(255, 255, 255, 40));
            var t = (float)(started.Elapsed.TotalSeconds * 0.8 % 1.0);
            var seg = barWidth * 0.3f;
            var sx = x0 + (barWidth - seg) * (0.5f - 0.5f * MathF.Cos(t * MathF.Tau));
            Raylib.DrawRectangleRounded(new Rectangle(sx, h / 2f + 10f, seg, 10f), 1f, 6, new Raylib_cs.Color(255, 214, 90, 255));
            Raylib.EndDrawing();
            NoteFirstFrame();
        }
        // What the wait left free (the demo backend's start) goes before the first scene is built on top of it.
        Trim.TrimNowIfRequested();
        Starting?.Invoke();
        return true;
    }

    /// <summary>
    /// 4× multisampling smooths edges but costs a software renderer half its frame rate, so it is on only where a
    /// graphics device exists (on Linux: a DRI node); AULA_MSAA=1 or 0 decides instead.
    /// </summary>
    private static bool UseMultisampling()
    {
        var setting = Environment.GetEnvironmentVariable("AULA_MSAA");
        if (setting is "0" or "1") return setting == "1";
        return !OperatingSystem.IsLinux() || Directory.Exists("/dev/dri");
    }

    private void Report(int frame, long start, long allocatedBefore, bool drawn, int objects, float scale = 1f,
        FrameSections sections = default)
    {
        if (FrameFinished == null) return;
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        FrameFinished(new FrameReport(frame, ms, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, drawn, objects, scale, sections));
    }

    private static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    // Sends rlgl's queued vertices and waits until the driver has drawn them, so the show that follows is timed alone.
    private static void WaitForRasteriser()
    {
        Rlgl.DrawRenderBatchActive();
        try { GlFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    // Raylib's own screenshot writes beside the working folder's name rules; reading the frame before it is
    // shown and exporting to an absolute path puts the picture exactly where asked.
    private bool SaveScreenshot(string file)
    {
        var path = Path.GetFullPath(file);
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Log.Error($"Screenshot folder could not be made for {path}: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) _host.Log.Info($"Screenshot saved to {path}");
        else _host.Log.Error($"Screenshot could not be saved to {path}");
        return ok;
    }
}
