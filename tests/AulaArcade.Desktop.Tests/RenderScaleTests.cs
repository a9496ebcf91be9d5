/*
 * Tests the scale at which the 3D view is drawn, which follows the busy time of the frames.
 * Observe takes one time per frame and the scale is judged a window of frames at a time: slow
 * windows shrink it at once, while growing back takes several quiet windows for each step. Some
 * tests also measure the memory allocated, since this code runs on each frame.
 */
using AulaArcade.Desktop.Rendering;

namespace AulaArcade.Desktop.Tests;

public class RenderScaleTests
{
    private static float After(RenderScale s, double ms, int frames)
    {
        for (var i = 0; i < frames; i++) s.Observe(ms);
        return s.Scale;
    }

    [Theory]
    // busy time of every frame, scale after one window
    [InlineData(10.0, 1f)]
    [InlineData(14.0, 0.9f)]
    [InlineData(26.0, 0.7f)] // twice the budget: about half the pixels
    [InlineData(200.0, RenderScale.Smallest)]
    public void FramesOverTheBudgetShrinkTheViewByWhatTheyAskFor(double ms, float expected)
    {
        // Exactly one window is fed in, so the expected scale is reached in a single change,
        // however far it has to drop.
        var s = new RenderScale();
        Assert.Equal(expected, After(s, ms, s.Window), 3);
    }

    [Theory]
    [InlineData(14.0)]
    [InlineData(26.0)]
    [InlineData(200.0)]
    public void TheLineThatTellsANewScaleIsMadeOnce(double ms)
    {
        var s = new RenderScale();
        Assert.Equal("3D view drawn at " + 1f.ToString("P0") + " of the window", s.Line);
        After(s, ms, s.Window);
        // The first read after a change may build the text. The next one is measured and must
        // allocate nothing, so it has to return a text already made.
        _ = s.Line;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var line = s.Line;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The percent format depends on the culture of the machine, so the expected text is
        // formatted here too and not written out.
        Assert.Equal($"3D view drawn at {s.Scale:P0} of the window", line);
        Assert.Equal("3D view drawn at " + 0.55f.ToString("P0") + " of the window", new RenderScale { Fixed = 0.55f }.Line);
    }

    [Theory]
    // two slow frames of a window (place and time each), the rest at 8 ms: the second slowest decides
    [InlineData(0, 30.0, 1, 14.0)]
    [InlineData(0, 14.0, 1, 30.0)]
    [InlineData(3, 30.0, 19, 14.0)]
    [InlineData(19, 30.0, 3, 14.0)]
    [InlineData(5, 14.0, 12, 14.0)]
    public void TheSecondSlowestFrameOfAWindowDecides(int first, double firstMs, int second, double secondMs)
    {
        var s = new RenderScale();
        // The slow frames stand in both orders and at both ends of the window, so the result can't
        // depend on which one is seen first.
        for (var i = 0; i < s.Window; i++) s.Observe(i == first ? firstMs : i == second ? secondMs : 8);
        Assert.Equal(0.9f, s.Scale, 3); // as a whole window at 14 ms
        var before = GC.GetAllocatedBytesForCurrentThread();
        // A full window at 200 ms takes in the decision at its end too, so that must not allocate
        // either.
        for (var i = 0; i < s.Window; i++) s.Observe(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void OneSlowFrameInAWindowChangesNothing()
    {
        var s = new RenderScale();
        for (var i = 0; i < s.Window - 1; i++) s.Observe(8);
        // The second slowest frame is still 8 ms, so a single hitch of 90 ms has no say.
        s.Observe(90);
        Assert.Equal(1f, s.Scale);
        Assert.Equal(0, s.Changes);
    }

    [Fact]
    public void ItGrowsBackOneStepAtATimeOnlyAfterSeveralQuietWindows()
    {
        var s = new RenderScale();
        After(s, 40, s.Window);
        var small = s.Scale;
        // The scale must be well below 1 here, or there would be no room to see it grow by a step.
        Assert.True(small < 0.8f);
        // One quiet window short of the number needed, so nothing may move yet; the window after
        // it brings exactly one step.
        After(s, 5, s.Window * (s.CalmWindowsToGrow - 1));
        Assert.Equal(small, s.Scale);
        After(s, 5, s.Window);
        Assert.Equal(small + RenderScale.Step, s.Scale, 3);
        // Frames in the middle band neither grow nor shrink it.
        After(s, s.BudgetMilliseconds * 0.8, s.Window * 10);
        Assert.Equal(small + RenderScale.Step, s.Scale, 3);
        // Enough quiet windows for twenty steps, to show that growth stops at full size.
        After(s, 5, s.Window * s.CalmWindowsToGrow * 20);
        Assert.Equal(1f, s.Scale);
    }

    [Fact]
    public void AFixedScaleNeverMoves()
    {
        var s = new RenderScale { Fixed = 0.5f };
        Assert.Equal(0.5f, s.Scale);
        Assert.False(s.Observe(500));
        Assert.Equal(0.5f, After(s, 1, 1000));
        // A scale fixed at 1 must differ from the default, which also starts at 1 but would shrink
        // under frames of 500 ms.
        Assert.Equal(1f, After(new RenderScale { Fixed = 1f }, 500, 100));
    }
}
