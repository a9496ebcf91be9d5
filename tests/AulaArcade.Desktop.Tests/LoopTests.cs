/*
 * Runs the desktop loop without a window, against a host with a real preference store in a
 * temporary folder and other services in memory. Make builds a one-scene host and runs its first
 * frame, so the loop of DesktopApp carries on from frame 1. A scripted component then acts at
 * fixed frame numbers, and the tests check the frame count, the saved value and the exit code.
 */
using AulaArcade.Desktop.Platform;
using AulaArcade.Engine;

namespace AulaArcade.Desktop.Tests;

public class LoopTests : IDisposable
{
    private readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    private sealed class Scripted : Component
    {
        /// <summary>
        /// The default is a frame the tests don't reach, so the script quits only when a test sets
        /// this.
        /// </summary>
        public int QuitAt = int.MaxValue;
        protected override void Update()
        {
            var frame = Time.FrameCount;
            if (frame == 3) Services.Preferences.SetInt("reached", frame);
            if (frame == QuitAt) Host!.Quit();
        }
    }

    private (GameHost Host, FilePreferenceStore Prefs, Scripted Script) Make()
    {
        var prefs = new FilePreferenceStore(_dir.Path, new Log());
        var host = HostWith(prefs);
        // The scene builder fills this in, and it runs during the Frame call below; before that
        // call the script is still null.
        Scripted script = null!;
        host.Scenes.Register("s", h => script = h.CreateObject("script").AddComponent<Scripted>());
        host.Scenes.LoadScene("s");
        host.Frame(0f); // builds the scene
        return (host, prefs, script);
    }

    /// <summary>A host whose preferences are the store on disk, the other services in memory.</summary>
    internal static GameHost HostWith(FilePreferenceStore prefs)
    {
        var services = PlatformServices.InMemory();
        // Preferences is replaced and the rest taken over from the in-memory set. The seed is
        // fixed so that runs start alike.
        return new GameHost(new PlatformServices
        {
            Preferences = prefs,
            Credentials = services.Credentials,
            Http = services.Http,
            Browser = services.Browser,
            Vibration = services.Vibration,
        }, seed: 1);
    }

    [Fact]
    public void HeadlessFastRunsTheFramesAskedAndSavesChangedPreferences()
    {
        var (host, _, _) = Make();
        var frames = new List<FrameReport>();
        // The loop saves the store at the end of each frame that changed it: the value reaches the disk unasked.
        var app = new DesktopApp(host, new DesktopOptions { Headless = true, Fast = true, Frames = 10 },
            (FilePreferenceStore)host.Services.Preferences) { FrameFinished = frames.Add };

        Assert.Equal(0, app.Run());

        Assert.Equal(10, frames.Count);
        Assert.All(frames, f => Assert.False(f.Drawn));
        // Ten frames of the loop plus the one that Make ran to build the scene.
        Assert.Equal(11, host.Time.FrameCount);
        // A new store reads the folder after Run has returned, so this shows the value on disk by
        // then, not in which frame it was written.
        Assert.Equal(3, new FilePreferenceStore(_dir.Path).GetInt("reached"));
    }

    [Fact]
    public void QuittingEndsTheLoopAndTheWaitForTheBackendComesFirst()
    {
        var (host, _, script) = Make();
        script.QuitAt = 6;
        var ready = 0;
        var order = new List<string>();
        // No frame limit is given, so only the script's Quit ends this run.
        var app = new DesktopApp(host, new DesktopOptions { Headless = true, Fast = true })
        {
            ReadyToStart = () => ++ready >= 3,
            Starting = () => order.Add($"start at frame {host.Time.FrameCount}"),
        };

        Assert.Equal(0, app.Run());

        // The third call is the first to return true, and there is no fourth: the loop stops
        // asking once it is ready.
        Assert.Equal(3, ready);
        // The host is still at frame 1, so waiting ran no game frames, and Starting was called
        // once.
        Assert.Equal(["start at frame 1"], order);
        Assert.True(host.QuitRequested);
        // The frame that asks to quit is the last one: frames 2 to 6 ran in the loop.
        Assert.Equal(6, host.Time.FrameCount);
    }
}
