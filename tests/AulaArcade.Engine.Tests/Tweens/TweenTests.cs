/*
 * Checks single value tweens: easing curves, timing, loops, delays, restarts, pauses, kills and
 * what happens when a callback or setter throws. Most tests tween the float in a Box through a
 * getter and a setter, step the host in frames of 1/60 s and read the value at a moment where it
 * can be worked out by hand. Linear easing is set where a value in the middle is checked, since it
 * makes that value a plain proportion of the time.
 */
using System.Numerics;

namespace AulaArcade.Engine.Tests.Tweens;

public class TweenTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A plain value holder. The tween reads and writes it through the two lambdas, so a test can
    /// also change Value from outside while a tween waits or after it ends.
    /// </summary>
    private sealed class Box
    {
        public float Value;
        public Tween To(GameHost host, float to, float seconds) => host.Tweens.To(() => Value, v => Value = v, to, seconds);
    }

    private static (GameHost Host, HeadlessRunner Run, Box Box) Setup()
    {
        var host = new GameHost(seed: 1);
        return (host, new HeadlessRunner(host, Frame), new Box());
    }

    /// <summary>
    /// Taken from the enum itself, so an ease added later is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 4);
        // Between the ends each curve stays near the 0..1 band (back and elastic overshoot a little).
        for (var x = 0.05f; x < 1f; x += 0.05f)
            Assert.InRange(EaseCurves.Evaluate(ease, x), -0.5f, 1.5f);
    }

    /// <summary>
    /// Worked at 0.5: InQuad is 0.5² = 0.25, OutQuad is 1 - 0.5² = 0.75, InOutCubic is 4 × 0.5³ =
    /// 0.5. OutBounce is in its second arc there: 7.5625 × (0.5 - 1.5/2.75)² + 0.75 = 0.765625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void EaseShapesMatchTheClassicCurves(Ease ease, float x, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, x), 4);

    [Fact]
    public void ARestartedTweenRunsAgainFromWhereTheValueIsWithItsCallbacks()
    {
        var (host, run, box) = Setup();
        int started = 0, completed = 0;
        var tween = box.To(host, 10f, 0.5f).SetEase(Ease.Linear).OnStart(() => started++).OnComplete(() => completed++);
        run.Seconds(1f);
        Assert.False(tween.IsActive);

        // After it completed: from the value it finds now, to the same target, callbacks again.
        box.Value = 4f;
        tween.Restart();
        Assert.True(tween.IsPlaying);
        run.Seconds(0.25f);
        // Half way from the 4 it found to the unchanged target 10.
        Assert.Equal(7f, box.Value, 2);
        // While it runs: it starts over from where it is.
        tween.Restart();
        run.Seconds(0.25f);
        // The second restart began at 7, so half of its 0.5 s gives 8.5.
        Assert.Equal(8.5f, box.Value, 2);
        run.Seconds(0.5f);
        Assert.Equal(10f, box.Value);
        // Three runs began, but the middle one was cut short by a restart and never completed.
        Assert.Equal(3, started);
        Assert.Equal(2, completed);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void AStoppedTweenWaitsAndRestartingItTwiceStillStepsItOncePerFrame()
    {
        var (host, run, box) = Setup();
        var tween = box.To(host, 60f, 1f).SetEase(Ease.Linear).Stopped();
        run.Seconds(0.5f);
        Assert.Equal(0f, box.Value);
        Assert.False(tween.IsActive);

        tween.Restart();
        // Must not enter the tween in the host's list a second time: at 60 units a second one
        // frame is worth 1, and a tween stepped twice would show 2.
        tween.Restart();
        run.Frames(1);
        Assert.Equal(1f, box.Value, 3);
        Assert.Equal(1, host.Tweens.ActiveCount);
    }

    [Fact]
    public void ATweenWhoseObjectIsGoneIsNotRestarted()
    {
        var (host, run, _) = Setup();
        var go = host.CreateObject("pop");
        var tween = go.Transform.TweenScale(2f, 0.5f).Stopped();
        host.Destroy(go);
        run.Frames(1);
        // Restart would otherwise bring back a tween that writes to a destroyed object; here it
        // has no effect.
        tween.Restart();
        Assert.False(tween.IsActive);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void TweenReachesItsTargetAfterItsDurationAndCompletesOnce()
    {
        var (host, run, box) = Setup();
        var completed = 0;
        var tween = box.To(host, 10f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);

        run.Seconds(0.25f);
        Assert.Equal(5f, box.Value, 2);
        Assert.True(tween.IsPlaying);

        run.Seconds(0.25f);
        // Compared without tolerance: the last step has to land on the target itself, whatever
        // rounding went before.
        Assert.Equal(10f, box.Value);
        run.Seconds(1f);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void ChainOfCompletionCallbacksKeepsItsTotalTime()
    {
        var (host, run, box) = Setup();
        box.Value = 1f;
        float? backAt = null;
        // The second tween is made inside the first one's completion callback. Both together must
        // take 0.6 s; losing a frame at the handover would add about 0.017 s and fail at three
        // decimals.
        box.To(host, 1.15f, 0.3f).OnComplete(() => box.To(host, 1f, 0.3f).OnComplete(() => backAt = host.Time.Time));
        run.Seconds(0.7f);
        Assert.Equal(1f, box.Value);
        Assert.NotNull(backAt);
        Assert.Equal(0.6f, backAt!.Value, 3);
    }

    /// <summary>
    /// Starts one tween from within a frame, at the first Update from 0.2 s on. StartedAt is -1
    /// until then and afterwards keeps later frames from starting another.
    /// </summary>
    private sealed class StartsTweenInUpdate : Component
    {
        public Box Box = new();
        public float StartedAt = -1, EndedAt = -1;

        protected internal override void Update()
        {
            if (StartedAt >= 0 || Time.Time < 0.2f) return;
            StartedAt = Time.Time;
            Box.To(Host!, 1f, 0.5f).OnComplete(() => EndedAt = Time.Time);
        }
    }

    [Fact]
    public void TweenMadeDuringAFrameEndsItsDurationLater()
    {
        var (host, run, _) = Setup();
        var c = host.CreateObject("starter").AddComponent<StartsTweenInUpdate>();
        run.Seconds(1f);
        // If the tween were already stepped in the frame that made it, it would end one frame
        // early.
        Assert.Equal(c.StartedAt + 0.5f, c.EndedAt, 3);
    }

    [Theory]
    [InlineData(1, 10f)]   // one ping-pong cycle ends at the target
    [InlineData(2, 0f)]    // there and back ends where it began
    [InlineData(3, 10f)]
    public void YoyoLoopsCountCycles(int loops, float end)
    {
        var (host, run, box) = Setup();
        var completed = 0;
        box.To(host, 10f, 0.2f).SetLoops(loops, LoopType.Yoyo).OnComplete(() => completed++);

        // Stops 0.05 s before the end of the last cycle, then runs 0.05 s past it, so completion
        // is pinned between the two.
        run.Seconds(0.2f * loops - 0.05f);
        Assert.Equal(0, completed);
        run.Seconds(0.1f);
        Assert.Equal(end, box.Value, 4);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void YoyoHalfWayBackIsMirrored()
    {
        var (host, run, box) = Setup();
        box.To(host, 10f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        run.Seconds(0.5f);
        var there = box.Value;
        run.Seconds(1f);
        // The way back runs the same curve in reverse: 0.5 s before its end the value is again
        // 2.5. Easing the return as a new InQuad movement from 10 to 0 would give 7.5.
        Assert.Equal(there, box.Value, 2);
    }

    [Fact]
    public void RestartLoopsJumpBackToTheStartValue()
    {
        var (host, run, box) = Setup();
        box.To(host, 10f, 1f).SetEase(Ease.Linear).SetLoops(3);
        run.Seconds(1.25f);
        // A quarter into the second cycle. SetLoops without a loop type starts again from 0, so
        // the value is 2.5.
        Assert.Equal(2.5f, box.Value, 2);
    }

    [Fact]
    public void InfiniteLoopKeepsGoingAndNeverCompletes()
    {
        var (host, run, box) = Setup();
        var completed = false;
        var tween = box.To(host, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);

        // Also a test for drift: over some 6000 frames the cycle position may not slip by more
        // than the tolerance of the last check.
        run.Seconds(100.25f); // 200 cycles and a half
        Assert.True(tween.IsPlaying);
        Assert.False(completed);
        Assert.Equal(0.5f, box.Value, 2);
    }

    [Theory]
    [InlineData(0.5f, false, 2f)] // follows the slowed game time
    [InlineData(0.5f, true, 1f)]  // told to ignore it
    [InlineData(0f, true, 1f)]    // runs even while the game is paused
    public void TimeScaleStretchesTweensUnlessIgnored(float scale, bool ignore, float wallSeconds)
    {
        var (host, run, box) = Setup();
        // At scale 0.5 a 1 s tween takes 2 s of wall time. One told to ignore the scale takes 1 s,
        // even at scale 0 where game time stands still.
        host.Time.TimeScale = scale;
        var done = false;
        box.To(host, 1f, 1f).SetUpdate(ignore).OnComplete(() => done = true);

        run.Seconds(wallSeconds - 0.05f);
        Assert.False(done);
        run.Seconds(0.1f);
        Assert.True(done);
    }

    [Fact]
    public void DelayWaitsBeforeCapturingTheStartValue()
    {
        var (host, run, box) = Setup();
        var started = 0;
        box.To(host, 10f, 0.5f).SetDelay(1f).SetEase(Ease.Linear).OnStart(() => started++);

        run.Seconds(0.5f);
        box.Value = 4f; // changed during the delay: the tween starts from here
        // 0.95 s in, still waiting: OnStart has not fired and the outside change to 4 is
        // untouched.
        run.Seconds(0.45f);
        Assert.Equal(0, started);
        Assert.Equal(4f, box.Value);

        run.Seconds(0.3f);
        Assert.Equal(1, started);
        // 0.25 s after the delay, half of the duration: half way from 4 to 10. A start value
        // captured at creation would give 5.
        Assert.Equal(7f, box.Value, 1);
    }

    [Fact]
    public void KillByTargetStopsWithoutCompletion()
    {
        var (host, run, box) = Setup();
        var other = new Box();
        var completed = 0;
        // The getter and setter do not tell the host whose value this is; SetTarget names the
        // owner that Kill looks for.
        box.To(host, 1f, 1f).SetTarget(box).OnComplete(() => completed++);
        other.To(host, 1f, 1f).SetTarget(other);
        run.Seconds(0.5f);
        var held = box.Value;

        Assert.Equal(1, host.Tweens.Kill(box));
        run.Seconds(1f);
        Assert.Equal(held, box.Value);
        Assert.Equal(0, completed);
        Assert.Equal(1f, other.Value);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndAndCallsBackOnce()
    {
        var (host, run, box) = Setup();
        var completed = 0;
        var tween = box.To(host, 8f, 1f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completed++);
        run.Seconds(0.3f);
        // Completing jumps to the end of the whole loop count, not of the current cycle, so two
        // yoyo cycles end at 0. The second call finds the tween finished and does not call back
        // again.
        tween.Kill(complete: true);
        tween.Kill(complete: true);
        run.Seconds(1f);
        Assert.Equal(0f, box.Value); // the end of "there and back"
        Assert.Equal(1, completed);
    }

    [Fact]
    public void PauseHoldsTheTweenAndPlayGoesOn()
    {
        var (host, run, box) = Setup();
        var tween = box.To(host, 1f, 1f).SetEase(Ease.Linear);
        run.Seconds(0.5f);
        tween.Pause();
        // Much longer than the time left, so a pause that merely hid the progress would show.
        // After Play the remaining half still takes 0.5 s.
        run.Seconds(2f);
        Assert.Equal(0.5f, box.Value, 2);
        Assert.False(tween.IsPlaying);
        tween.Play();
        run.Seconds(0.5f);
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void CustomCurveAndFromAreApplied()
    {
        var (host, run, box) = Setup();
        box.Value = 3f;
        // From swaps the ends: the value jumps to 10 and travels back to the 3 it held. The curve
        // is a step at half time, so the checks at 0.25 and 0.75 s see 10 and then 3 with nothing
        // in between.
        box.To(host, 10f, 1f).SetEase(x => x < 0.5f ? 0f : 1f).From();
        Assert.Equal(10f, box.Value); // jumps to the "from" value at once
        run.Seconds(0.25f);
        Assert.Equal(10f, box.Value);
        run.Seconds(0.5f);
        Assert.Equal(3f, box.Value);
    }

    [Fact]
    public void RelativeTweenMovesByTheOffset()
    {
        var (host, run, _) = Setup();
        var at = new Vector3(1, 2, 3);
        // The given vector is an offset to the start value: (1, 2, 3) + (4, 8, 20).
        host.Tweens.To(() => at, v => at = v, new Vector3(4, 8, 20), 1f).SetRelative();
        run.Seconds(1f);
        Assert.Equal(new Vector3(5, 10, 23), at);
    }

    [Fact]
    public void ThrowingCallbackIsOneLogLineAndTheTweenGoesOn()
    {
        var (host, run, box) = Setup();
        var completed = false;
        // Throws on updates past 0.5 until the tween completes. Such an exception is logged as an
        // error and must not keep the tween from finishing.
        box.To(host, 1f, 0.1f).OnUpdate(() => { if (box.Value > 0.5f && !completed) throw new InvalidOperationException("boom"); })
            .OnComplete(() => completed = true);
        run.Seconds(0.05f);
        run.Frames(1);
        var before = host.Log.Lines.Count(l => l.Level == LogLevel.Error);
        Assert.True(before >= 1);
        run.Seconds(0.2f);
        Assert.True(completed);
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void ThrowingSetterLogsOnceAndStopsTheTween()
    {
        var (host, run, _) = Setup();
        var tween = host.Tweens.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);
        run.Seconds(0.5f);
        // A setter that throws ends the tween, unlike a throwing callback. It is therefore logged
        // once, although 30 frames have run.
        Assert.False(tween.IsActive);
        Assert.Single(host.Log.Lines, l => l.Text == "Tween of a value failed: gone");
    }

    [Fact]
    public void RemovingTheTargetObjectKillsItsTweens()
    {
        var (host, run, _) = Setup();
        var go = host.CreateObject("coin");
        var child = host.CreateObject("shine", go.Transform);
        var completed = 0;
        var spin = go.Transform.TweenRotateAround(Vector3.UnitY, 360f, 2f).SetLoops(-1);
        var pulse = child.Transform.TweenScale(2f, 1f).OnComplete(() => completed++);
        run.Seconds(0.2f);

        // Unlike a Kill by transform, destroying the object also ends the tweens of its children.
        // It takes effect at once, before another frame runs, and without completion callbacks.
        host.Destroy(go);
        Assert.False(spin.IsActive);
        Assert.False(pulse.IsActive);
        run.Seconds(2f);
        Assert.Equal(0, completed);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void TemplateGetsAnInertTween()
    {
        var (host, run, _) = Setup();
        var template = new GameObject("template");
        var called = false;
        // The template belongs to no host that could step a tween. The call still returns an
        // object, so the chained settings work, but it never runs or calls back.
        var tween = template.Transform.TweenScale(3f, 0.1f).OnComplete(() => called = true).SetLoops(2);
        run.Seconds(1f);
        Assert.False(tween.IsActive);
        Assert.False(called);
        Assert.Equal(Vector3.One, template.Transform.LocalScale);
    }
}
