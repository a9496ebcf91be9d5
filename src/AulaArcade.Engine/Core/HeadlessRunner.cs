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
    /// Runs frames until the condition holds or the frame budget is spent; true when it held.
    /// While HTTP replies are in flight the runner yields the thread briefly so they can arrive.
    /// </summary>
    public bool Until(Func<bool> condition, int maxFrames = 60 * 60, bool waitForIo = false)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Frame(FrameSeconds);
            if (waitForIo) Thread.Sleep(1);
        }
        return condition();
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
