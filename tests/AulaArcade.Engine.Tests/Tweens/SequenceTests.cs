/*
 * Checks tween sequences: steps placed one after another or side by side, callbacks and pauses
 * between them, and what restarting, looping, reversing and killing do to the chain. Each test
 * builds a sequence on a new host, advances it in frames of 1/60 s and looks at the values in
 * mid-run and after the end. A step takes its start value when its turn comes, not when the chain
 * is built, and several expected numbers depend on that.
 */
using System.Numerics;

namespace AulaArcade.Engine.Tests.Tweens;

public class SequenceTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void ClosingChainInflatesDeflatesThenPopsDownInOrder()
    {
        var host = new GameHost(seed: 1);
        var run = new HeadlessRunner(host, Frame);
        var button = host.CreateObject("button").Transform;
        var panel = host.CreateObject("panel").Transform;
        var steps = new List<string>();

        // The steps take 0.3, 0.2 and 0.2 s, so they end at 0.30, 0.50 and 0.70 s. The callbacks
        // record game time, which checks order and timing together.
        host.Tweens.Sequence()
            .Append(button.TweenScale(1.08f, 0.3f).OnComplete(() => steps.Add($"inflated {host.Time.Time:0.00}")))
            .Append(button.TweenScale(1f, 0.2f).OnComplete(() => steps.Add($"deflated {host.Time.Time:0.00}")))
            .Append(panel.TweenScale(0f, 0.2f))
            .AppendCallback(() => steps.Add($"closed {host.Time.Time:0.00}"));

        run.Seconds(0.3f);
        Assert.Equal(1.08f, button.LocalScale.X, 4);
        // The panel's step begins at 0.5 s; until then its scale must not be touched.
        Assert.Equal(Vector3.One, panel.LocalScale);
        run.Seconds(0.1f);
        Assert.InRange(button.LocalScale.X, 1.0001f, 1.0799f); // deflating from where the inflate left it
        run.Seconds(0.3f);

        Assert.Equal(["inflated 0.30", "deflated 0.50", "closed 0.70"], steps);
        Assert.Equal(1f, button.LocalScale.X, 4);
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        // A finished sequence leaves nothing behind in the host, neither itself nor its steps.
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void ARestartedSequenceReplaysItsStepsFromWhereTheValuesAreAndItsCallsAgain()
    {
        var host = new GameHost(seed: 1);
        var run = new HeadlessRunner(host, Frame);
        var button = host.CreateObject("button").Transform;
        var panel = host.CreateObject("panel").Transform;
        var closed = new List<float>();
        // Stopped at the end keeps the chain from running until Restart; the second that follows
        // must change nothing.
        var chain = host.Tweens.Sequence()
            .Append(button.TweenScale(2f, 0.3f).SetEase(Ease.Linear))
            .Append(panel.TweenScale(0f, 0.2f))
            .AppendCallback(() => closed.Add(host.Time.Time))
            .Stopped();
        run.Seconds(1f);
        Assert.Empty(closed);
        Assert.Equal(Vector3.One, button.LocalScale);

        // Restarted at 1 s. The steps take 0.5 s, so the first call is recorded at about 1.5.
        chain.Restart();
        run.Seconds(1f);
        Assert.Equal(Vector3.Zero, panel.LocalScale);

        // The second time: the panel shown again, the button elsewhere; each step starts from what it finds.
        panel.LocalScale = Vector3.One;
        button.LocalScale = new Vector3(4f);
        chain.Restart();
        run.Seconds(0.15f);
        // Half of the first step, from the 4 it found towards 2. Had it kept the start value of
        // the first run, 1, this would be 1.5.
        Assert.Equal(3f, button.LocalScale.X, 2);
        Assert.Equal(Vector3.One, panel.LocalScale);
        run.Seconds(0.6f);
        Assert.Equal(2f, button.LocalScale.X, 4);
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        Assert.Equal(2, closed.Count);
        Assert.Equal(1.5f, closed[0], 1);
        Assert.Equal(0, host.Tweens.ActiveCount);

        // A kill by a step's target still reaches a restarted step.
        panel.LocalScale = Vector3.One;
        chain.Restart();
        // 0.1 s into the panel's step, which lasts from 0.3 to 0.5 s, so the kill leaves the panel
        // partly shrunk.
        run.Seconds(0.4f);
        host.Tweens.Kill(panel);
        run.Seconds(0.5f);
        Assert.NotEqual(Vector3.Zero, panel.LocalScale);
    }

    [Fact]
    public void JoinIntervalAndCallbacksKeepTheirTimes()
    {
        var host = new GameHost(seed: 1);
        var run = new HeadlessRunner(host, Frame);
        float a = 0, b = 0;
        var calls = new List<string>();
        // Both value tweens start at 0, the joined one ending at 0.25 s. The interval counts from
        // the end of the longer one at 0.5 s, so the last call and the end of the chain fall at 1
        // s. InsertCallback takes an absolute time, so being written last does not make it run
        // last.
        var seq = host.Tweens.Sequence()
            .Append(host.Tweens.To(() => a, v => a = v, 1f, 0.5f))
            .Join(host.Tweens.To(() => b, v => b = v, 1f, 0.25f))
            .AppendInterval(0.5f)
            .AppendCallback(() => calls.Add("end"))
            .InsertCallback(0f, () => calls.Add("begin"));
        Assert.Equal(1f, seq.Duration, 4);

        run.Seconds(0.3f);
        Assert.Equal(1f, b);
        Assert.True(a < 1f);
        Assert.Equal(["begin"], calls);
        // 0.8 s, inside the interval: neither call may fire now, nor the first one twice.
        run.Seconds(0.5f);
        Assert.Equal(["begin"], calls);
        run.Seconds(0.25f);
        Assert.Equal(["begin", "end"], calls);
    }

    [Fact]
    public void LoopingSequenceReplaysItsStepsAndCalls()
    {
        var host = new GameHost(seed: 1);
        var run = new HeadlessRunner(host, Frame);
        var panel = host.CreateObject("label").Transform;
        var ends = 0;
        var seq = host.Tweens.Sequence()
            .Append(panel.TweenScale(1.15f, 0.3f))
            .Append(panel.TweenScale(1f, 0.3f))
            .AppendCallback(() => ends++)
            .SetLoops(3);

        // One cycle takes 0.6 s, so this is 0.3 s into the second, at the peak, with one end call
        // behind it. All three cycles are over at 1.8 s, before the next check at 1.9 s.
        run.Seconds(0.9f);
        Assert.Equal(1.15f, panel.LocalScale.X, 2);
        Assert.Equal(1, ends);
        run.Seconds(1f);
        Assert.Equal(3, ends);
        Assert.False(seq.IsActive);
        Assert.Equal(1f, panel.LocalScale.X, 4);
    }

    [Fact]
    public void KillingAStepsTargetStopsOnlyThatStep()
    {
        var host = new GameHost(seed: 1);
        var run = new HeadlessRunner(host, Frame);
        var a = host.CreateObject("a").Transform;
        var b = host.CreateObject("b").Transform;
        var done = false;
        var seq = host.Tweens.Sequence()
            .Append(a.TweenMoveX(5f, 1f))
            .Join(b.TweenMoveX(5f, 1f))
            .OnComplete(() => done = true);
        run.Seconds(0.5f);
        var held = a.Position.X;

        // Kill by target reaches into the sequence. The killed step keeps the value it had, its
        // neighbour runs on, and the sequence still completes at its full time.
        host.Tweens.Kill(a);
        run.Seconds(1f);
        Assert.Equal(held, a.Position.X);
        Assert.Equal(5f, b.Position.X);
        Assert.True(done);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void PingPongSequencePlaysItsStepsBackwards()
    {
        var host = new GameHost(seed: 1);
        var run = new HeadlessRunner(host, Frame);
        var t = host.CreateObject("lift").Transform;
        // The way there climbs from 0 to 1 and then from 1 to 3, half a second each; the way back
        // has to undo the second step first.
        host.Tweens.Sequence()
            .Append(t.TweenMoveY(1f, 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenMoveY(3f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        run.Seconds(1f);
        Assert.Equal(3f, t.Position.Y, 3);
        run.Seconds(0.75f); // a quarter from the end of the way back: inside the first step
        // 0.75 s into the way back matches 0.25 s on the way there, half way through the first
        // step: 0.5.
        Assert.Equal(0.5f, t.Position.Y, 2);
        run.Seconds(0.5f);
        Assert.Equal(0f, t.Position.Y, 3);
    }

    [Fact]
    public void ForeverLoopInsideASequenceCountsOneCycle()
    {
        var host = new GameHost(seed: 1);
        var run = new HeadlessRunner(host, Frame);
        float v = 0;
        var done = false;
        var seq = host.Tweens.Sequence()
            .Append(host.Tweens.To(() => v, x => v = x, 1f, 0.5f).SetLoops(-1))
            .OnComplete(() => done = true);
        // An endless step would give the sequence no end, so it is counted as one cycle of 0.5 s
        // and OnComplete can still fire.
        Assert.Equal(0.5f, seq.Duration, 4);
        run.Seconds(0.6f);
        Assert.True(done);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void KilledSequenceNeitherRunsNorCompletesItsSteps()
    {
        var host = new GameHost(seed: 1);
        var run = new HeadlessRunner(host, Frame);
        float v = 0;
        var stepDone = false;
        var step = host.Tweens.To(() => v, x => v = x, 1f, 1f).OnComplete(() => stepDone = true);
        var seq = host.Tweens.Sequence().Append(step);
        run.Seconds(0.5f);
        // Killing the chain also ends the step that is running, without its OnComplete; the value
        // stays where it was.
        seq.Kill();
        run.Seconds(1f);
        Assert.False(step.IsActive);
        Assert.False(stepDone);
        Assert.True(v < 1f);
    }
}
