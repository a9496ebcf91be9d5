/*
 * Checks that a requested memory trim runs once, a fixed number of frames later, and that nothing
 * trims without a request. Most tests pass in their own trim action to count the runs or to fail.
 * They drive the object as a game loop would, with one EndFrame a frame, and note the frames on
 * which it returns true.
 */
using AulaArcade.Engine;

namespace AulaArcade.Desktop.Tests;

public class MemoryTrimTests
{
    // Which of the frames after the start trimmed.
    private static List<int> TrimmedFrames(MemoryTrim trim, int frames, Action<int>? beforeFrame = null)
    {
        var trimmed = new List<int>();
        for (var f = 0; f < frames; f++)
        {
            // The action comes before EndFrame, so a request made in it already counts for frame
            // f.
            beforeFrame?.Invoke(f);
            if (trim.EndFrame()) trimmed.Add(f);
        }
        return trimmed;
    }

    [Fact]
    public void TrimsOnceAFewFramesAfterARequestAndNeverUnasked()
    {
        var runs = 0;
        var trim = new MemoryTrim(trim: () => runs++);
        Assert.Empty(TrimmedFrames(trim, 10));

        trim.Request();
        // Frames count from 0, so EndFrame returns false DelayFrames times and trims on the call
        // after those.
        Assert.Equal([MemoryTrim.DelayFrames], TrimmedFrames(trim, 20));
        Assert.Equal(1, runs);
    }

    [Fact]
    public void ARequestWhileOneWaitsMovesItLaterInsteadOfTrimmingTwice()
    {
        var runs = 0;
        var trim = new MemoryTrim(trim: () => runs++);
        trim.Request();
        var trimmed = TrimmedFrames(trim, 20, f => { if (f == 2) trim.Request(); });
        // The second request starts the wait again from frame 2. This holds while DelayFrames is
        // at least 2; with less, the first request would be trimmed before the second arrives.
        Assert.Equal([2 + MemoryTrim.DelayFrames], trimmed);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void AWaitingRequestCanBeTrimmedAtOnceAndOnlyOnce()
    {
        var runs = 0;
        var trim = new MemoryTrim(trim: () => runs++);
        Assert.False(trim.TrimNowIfRequested());
        trim.Request();
        Assert.True(trim.TrimNowIfRequested());
        Assert.False(trim.TrimNowIfRequested());
        // Trimming at once uses up the request, so the frames that follow find nothing waiting.
        Assert.Empty(TrimmedFrames(trim, 10));
        Assert.Equal(1, runs);
    }

    [Fact]
    public void AFailedTrimIsOneWarningAndTheLoopGoesOn()
    {
        var log = new Log();
        var trim = new MemoryTrim(log, () => throw new InvalidOperationException("no"));
        trim.Request();
        // EndFrame still returns true for the frame whose trim threw, and the request is spent:
        // the later frames don't try again.
        Assert.Equal([MemoryTrim.DelayFrames], TrimmedFrames(trim, 10));
        Assert.Single(log.Lines, l => l.Text.Contains("no"));
    }

    [Fact]
    public void TheRealTrimRuns()
    {
        // Whatever the platform: no exception, and the program's objects survive it.
        var kept = new byte[200_000];
        MemoryTrim.Collect();
        Assert.Equal(200_000, kept.Length);
    }
}
