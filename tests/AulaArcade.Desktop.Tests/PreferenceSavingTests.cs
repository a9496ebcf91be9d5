/*
 * Tests when changed preferences reach the disk: two seconds after a change is first seen, or at
 * once when the scene changes. PreferenceSaving is told the time at the end of each frame, so the
 * first tests pass in times of their own and need no waiting. The last test runs the real loop
 * with a script that changes a value and then loads another scene. Results are read through a
 * second store on the same folder, which sees only what was saved.
 */
using AulaArcade.Desktop.Platform;
using AulaArcade.Engine;

namespace AulaArcade.Desktop.Tests;

public class PreferenceSavingTests : IDisposable
{
    private readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A new store is opened on each call, so unsaved values of the store under test don't show.
    /// The answer is -1 when the key is not on disk.
    /// </summary>
    private int OnDisk(string key) => new FilePreferenceStore(_dir.Path, new Log()).GetInt(key, -1);

    [Fact]
    public void AChangeWaitsForTheDelayAndChangesEveryFrameAreWrittenOncePerDelay()
    {
        var store = new FilePreferenceStore(_dir.Path, new Log());
        var writes = 0;
        // One small value means one file per save, so renames count saves. The stores that OnDisk
        // opens don't have this hook.
        store.BeforeRename = _ => writes++;
        var saving = new PreferenceSaving(store);

        store.SetInt("best", 1);
        // This call first sees the change and starts the delay at 10 s. At 11.9 s it is still too
        // early, and at exactly 12 s the save is due.
        saving.EndFrame(TimeSpan.FromSeconds(10));
        saving.EndFrame(TimeSpan.FromSeconds(11.9));
        Assert.Equal(-1, OnDisk("best"));
        saving.EndFrame(TimeSpan.FromSeconds(12));
        Assert.Equal(1, OnDisk("best"));

        // A score rising on every frame for 6.5 s: the disk follows it about every two seconds, never later.
        var best = 1;
        for (var frame = 1; frame <= 390; frame++)
        {
            store.SetInt("best", ++best);
            saving.EndFrame(TimeSpan.FromSeconds(12 + frame / 60.0));
        }
        // One write came before the loop, and 6.5 s has room for three full delays of two seconds.
        // A delay that restarted on each change would not have written at all here.
        Assert.Equal(1 + 3, writes);
        // Two seconds at 60 frames a second are 120 steps of the score; the limit of 122 leaves
        // two frames to spare.
        Assert.True(OnDisk("best") >= best - 122, $"the disk holds {OnDisk("best")} while the game is at {best}");

        // The last changes are written once their delay is over, and then nothing more.
        saving.EndFrame(TimeSpan.FromSeconds(30));
        Assert.Equal(5, writes);
        Assert.Equal(best, OnDisk("best"));
        saving.EndFrame(TimeSpan.FromSeconds(40));
        saving.SaveNow();
        // With nothing changed since the last write, neither a later frame nor SaveNow writes
        // again.
        Assert.Equal(5, writes);
    }

    [Fact]
    public void ASaveThatFailedIsTriedAgainSoNothingIsLost()
    {
        var store = new FilePreferenceStore(_dir.Path, new Log());
        var failing = true;
        store.BeforeRename = _ => { if (failing) throw new IOException("disk full"); };
        var saving = new PreferenceSaving(store);

        store.SetInt("best", 7);
        saving.EndFrame(TimeSpan.Zero);
        saving.EndFrame(TimeSpan.FromSeconds(2));
        // The failed save must leave the store dirty, as that is what makes a later frame try
        // again.
        Assert.True(store.IsDirty);
        failing = false;
        // The failure at 2 s is followed by a new delay that starts here, so the retry is due at 5
        // s and 4.5 s is too early.
        saving.EndFrame(TimeSpan.FromSeconds(3));
        saving.EndFrame(TimeSpan.FromSeconds(4.5));
        Assert.Equal(-1, OnDisk("best"));
        saving.EndFrame(TimeSpan.FromSeconds(5));
        Assert.Equal(7, OnDisk("best"));
    }

    private sealed class Script : Component
    {
        public readonly List<string> Seen = [];
        /// <summary>
        /// The scene builder sets this, which must happen before frame 4 reads it.
        /// </summary>
        public Func<int>? ReadDisk;
        protected override void Update()
        {
            var frame = Time.FrameCount;
            if (frame == 3) Services.Preferences.SetInt("reached", frame);
            if (frame == 4) Seen.Add($"before the scene change: {ReadDisk!()}");
            if (frame == 5) Host!.Scenes.LoadScene("next");
        }
    }

    [Fact]
    public void TheLoopSavesAtOnceWhenTheSceneChanges()
    {
        var prefs = new FilePreferenceStore(_dir.Path, new Log());
        var host = LoopTests.HostWith(prefs);
        Script? made = null;
        host.Scenes.Register("first", h => { made = h.CreateObject("script").AddComponent<Script>(); made.ReadDisk = () => OnDisk("reached"); });
        host.Scenes.Register("next", _ => { });
        host.Scenes.LoadScene("first");
        host.Frame(0f);
        // Ten fast frames take far less than the delay: only the scene change can have written the value.
        var app = new DesktopApp(host, new DesktopOptions { Headless = true, Fast = true, Frames = 10 }, prefs);
        var onDiskAfterFrame = new List<int>();
        app.FrameFinished = f => onDiskAfterFrame.Add(OnDisk("reached"));

        Assert.Equal(0, app.Run());

        Assert.Equal(["before the scene change: -1"], made!.Seen);
        // The scene was built in frame 1, so the loop's first report, at index 0, is for frame 2,
        // and index n is for frame n + 2.
        Assert.Equal(-1, onDiskAfterFrame[1]); // frame 3 changed it
        Assert.Equal(3, onDiskAfterFrame[3]); // frame 5 changed the scene
        Assert.Equal(3, onDiskAfterFrame[^1]);
    }
}
