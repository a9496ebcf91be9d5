using System.Runtime.CompilerServices;

namespace AulaArcade.Engine;

/// <summary>Steps a host with a fixed frame time and scripted input, for tests and benchmarks.</summary>
public sealed class HeadlessRunner
{
    public HeadlessRunner(GameHost host, float frameSeconds = 1f / 60f)
    {
        Host = host;
        FrameSeconds = frameSeconds;
    }

    public GameHost Host { get; }
    public float FrameSeconds { get; set; }

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Host.Frame(FrameSeconds);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of wall time passed.</summary>
    public void Seconds(float seconds)
    {
        var n = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Frames(n);
    }

    /// <summary>
    /// Runs frames until the condition holds. A wait whose condition never holds within the frame budget is a
    /// failure of whatever waited: it throws, naming the condition (and <paramref name="state"/> at that moment), so
    /// a test fails where it waited instead of later and misleadingly.
    /// While HTTP replies are in flight the runner yields the thread briefly so they can arrive.
    /// </summary>
    /// <exception cref="TimeoutException">The condition did not hold within <paramref name="maxFrames"/> frames.</exception>
    public void Until(Func<bool> condition, int maxFrames = 60 * 60, bool waitForIo = false, Func<string>? state = null,
        [CallerArgumentExpression(nameof(condition))] string waitedFor = "")
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Host.Frame(FrameSeconds);
            if (waitForIo) Thread.Sleep(1);
        }
        if (condition()) return;
        var detail = state == null ? "" : $" ({state()})";
        throw new TimeoutException($"Waited {maxFrames} frames for {waitedFor}; it never held{detail}");
    }

    /// <summary>Runs frames (sleeping a little between them) until the condition holds or wall time runs out.</summary>
    public bool UntilRealTime(Func<bool> condition, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Host.Frame(FrameSeconds);
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>A key pressed for one frame.</summary>
    public void Press(Key key)
    {
        Host.Input.KeyDown(key);
        Host.Frame(FrameSeconds);
        Host.Input.KeyUp(key);
        Host.Frame(FrameSeconds);
    }
}
