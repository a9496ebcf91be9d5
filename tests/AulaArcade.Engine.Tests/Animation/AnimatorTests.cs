/*
 * Drives Animator state machines through a headless host at 60 frames a second and checks which
 * state they reach and when. Many tests take a host, a runner and one animator from Setup, then
 * alternate between setting parameters and running frames or seconds. Setting a parameter only
 * records it; the transition is taken while a frame runs, so a frame must come between the change
 * and the check. Play is different and changes the state at once. Tests about looping, layers or
 * copies build their own small controller or template.
 */
namespace AulaArcade.Engine.Tests.Animation;

public class AnimatorTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A dash character: idle, two dash variants chosen by a bool, a dance at the end.</summary>
    private static AnimatorController DashController()
    {
        // Idle is added first and is the state an animator starts in. The number after a state's
        // name is its length in seconds, and exit times are fractions of that length.
        var c = new AnimatorController("dash");
        c.AddBool("IsDashing").AddBool("GoToDash1").AddBool("LevelComplete").AddTrigger("Hit").AddFloat("Speed").AddInt("Lane", 1);
        c.AddState("Idle", 2f);
        // States that do not loop stay at their end until a transition takes them on.
        c.AddState("Dash", 0.5f, loop: false);
        c.AddState("Dash1", 0.5f, loop: false);
        c.AddState("Recover", 1f, loop: false);
        c.AddState("Dance", 3f);
        c.AddState("Hurt", 1f, loop: false);
        c.AddState("Run", 1f);
        // This and the next transition ask for opposite values of GoToDash1, so at most one of
        // them can match and their order does not matter.
        c.AddTransition("Idle", "Dash").When("IsDashing").When("GoToDash1", false);
        c.AddTransition("Idle", "Dash1").When("IsDashing").When("GoToDash1");
        c.AddTransition("Dash", "Recover").AfterExitTime(1f);
        // Both conditions must hold: half of Recover's second has played and the dash is over.
        c.AddTransition("Recover", "Idle").AfterExitTime(0.5f).When("IsDashing", false);
        // Run starts above 0.5 and ends below 0.1. A speed between them, say 0.3, changes neither
        // state, so small wavering does not flip back and forth.
        c.AddTransition("Idle", "Run").WhenGreater("Speed", 0.5f).Blend(0.25f);
        c.AddTransition("Run", "Idle").WhenLess("Speed", 0.1f);
        c.AddAnyStateTransition("Dance").When("LevelComplete");
        // The trigger is cleared when this transition takes it, unlike LevelComplete, which stays
        // true for as long as it is set.
        c.AddAnyStateTransition("Hurt").WhenTrigger("Hit");
        c.AddTransition("Hurt", "Idle").AfterExitTime();
        return c;
    }

    private static (GameHost Host, HeadlessRunner Run, Animator Animator) Setup()
    {
        var host = new GameHost(seed: 1);
        var animator = host.CreateObject("player").AddComponent<Animator>();
        animator.Controller = DashController();
        return (host, new HeadlessRunner(host, Frame), animator);
    }

    [Fact]
    public void StartsInTheDefaultStateWithDeclaredValues()
    {
        var (_, _, a) = Setup();
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.True(a.IsInState("Idle"));
        Assert.Equal(1, a.GetInteger("Lane"));
        Assert.False(a.GetBool("IsDashing"));
    }

    [Theory]
    [InlineData(false, "Dash")]
    [InlineData(true, "Dash1")]
    public void BoolParametersChooseTheTransition(bool goToDash1, string expected)
    {
        var (_, run, a) = Setup();
        a.SetBool("GoToDash1", goToDash1);
        // GoToDash1 alone must not start a dash, whichever value it has.
        run.Frames(3);
        Assert.Equal("Idle", a.CurrentStateName);

        a.SetBool("IsDashing", true);
        run.Frames(1);
        Assert.Equal(expected, a.CurrentStateName);
    }

    [Fact]
    public void ExitTimeMovesOnWhenTheStateHasPlayed()
    {
        var (_, run, a) = Setup();
        a.SetBool("IsDashing", true);
        run.Frames(1);
        Assert.Equal("Dash", a.CurrentStateName);

        // 0.4 s of Dash's 0.5 s is about 0.8, hence the range below; the frame already run and
        // rounding explain its width.
        run.Seconds(0.4f);
        Assert.Equal("Dash", a.CurrentStateName);
        Assert.InRange(a.NormalizedTime, 0.7f, 0.9f);
        // Takes the total to about 0.55 s, past the exit point at 0.5 s.
        run.Seconds(0.15f);
        Assert.Equal("Recover", a.CurrentStateName);

        // Recover's exit needs IsDashing false too; the exit point alone is not enough.
        run.Seconds(2f);
        Assert.Equal("Recover", a.CurrentStateName);
        // Recover lasts 1 s and does not loop, so after 2 s its phase is held at 1 and has not
        // started over.
        Assert.Equal(1f, a.GetCurrentStateInfo().Phase);
        // The exit point was passed long ago and still counts, so one frame is enough once the
        // bool allows it.
        a.SetBool("IsDashing", false);
        run.Frames(1);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void TriggerIsConsumedOnce()
    {
        var (_, run, a) = Setup();
        a.SetTrigger("Hit");
        Assert.True(a.IsTriggerSet("Hit"));
        run.Frames(1);
        Assert.Equal("Hurt", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("Hit"));

        // Longer than Hurt's 1 s, so the animator returns to Idle with time left in which a
        // trigger still set would fire again.
        run.Seconds(1.1f);
        Assert.Equal("Idle", a.CurrentStateName); // not sent back to Hurt by the same trigger
    }

    [Fact]
    public void ResetTriggerCancelsItBeforeItFires()
    {
        var (_, run, a) = Setup();
        a.SetTrigger("Hit");
        a.ResetTrigger("Hit");
        // Two frames give an uncancelled trigger ample chance to fire.
        run.Frames(2);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void AnyStateTransitionWinsFromEveryStateAndDoesNotRestartItself()
    {
        var (_, run, a) = Setup();
        a.SetBool("IsDashing", true);
        run.Frames(1);
        Assert.Equal("Dash", a.CurrentStateName);

        a.SetBool("LevelComplete", true);
        run.Frames(1);
        Assert.Equal("Dance", a.CurrentStateName);
        run.Seconds(1f);
        Assert.Equal("Dance", a.CurrentStateName);
        // 1 s of Dance's 3 s is about 0.33. LevelComplete is still true, so re-entering the state
        // on each frame would hold this close to 0.
        Assert.InRange(a.NormalizedTime, 0.3f, 0.4f); // kept playing, not re-entered every frame
    }

    [Fact]
    public void BlendKeepsTheSourceCurrentUntilItEnds()
    {
        var (_, run, a) = Setup();
        a.SetFloat("Speed", 0.8f);
        run.Frames(1);
        // During a blend the state being left is still the current one; the target is found
        // through GetNextStateInfo.
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.True(a.IsInTransition());
        Assert.Equal("Run", a.GetNextStateInfo().Name);

        run.Seconds(0.1f);
        // 0.1 s of the 0.25 s blend is about 0.4.
        Assert.InRange(a.GetTransitionProgress(), 0.3f, 0.6f);
        // 0.3 s in all, past the end of the blend, when Run becomes the current state.
        run.Seconds(0.2f);
        Assert.Equal("Run", a.CurrentStateName);
        Assert.False(a.IsInTransition());
    }

    [Fact]
    public void PlayJumpsStraightIntoAStateAndUnknownStatesAreLogged()
    {
        var (host, run, a) = Setup();
        a.SetFloat("Speed", 1f); // keeps Run from falling back to Idle
        a.Play("Run", normalizedTime: 0.5f);
        // No frame has run since Play, so the jump is immediate and does not wait for a blend.
        Assert.Equal("Run", a.CurrentStateName);
        Assert.Equal(0.5f, a.NormalizedTime, 4);

        // An unknown name leaves the current state alone; the log line names the object, the state
        // and the layer.
        a.Play("Flying");
        run.Frames(1);
        Assert.Equal("Run", a.CurrentStateName);
        Assert.Contains("Animator on 'player': no state 'Flying' in layer 0", host.Log.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// Walk's exit points fall at 0.5 s, 1.5 s and so on. Stop is set at 0.7 s, so the animator
    /// still walks at 1.3 s and stands by 1.6 s, having passed 1.5 s.
    /// </summary>
    [Fact]
    public void LoopingExitPointInsideTheCycleFiresAsACyclePassesIt()
    {
        var host = new GameHost();
        var run = new HeadlessRunner(host, Frame);
        var c = new AnimatorController();
        c.AddBool("Stop");
        c.AddState("Walk", 1f);
        c.AddState("Stand", 1f);
        c.AddTransition("Walk", "Stand").AfterExitTime(0.5f).When("Stop");
        var a = host.CreateObject("walker").AddComponent<Animator>();
        a.Controller = c;

        run.Seconds(0.7f);
        a.SetBool("Stop", true); // after this cycle's exit point: waits for the next cycle's
        run.Seconds(0.6f);
        Assert.Equal("Walk", a.CurrentStateName);
        run.Seconds(0.3f);
        Assert.Equal("Stand", a.CurrentStateName);
    }

    [Fact]
    public void AnimationFollowsTimeScaleAndSpeed()
    {
        var (host, run, a) = Setup();
        host.Time.TimeScale = 0.5f;
        a.Speed = 2f;
        run.Seconds(1f);
        Assert.Equal(0.5f, a.NormalizedTime, 2); // Idle lasts 2 s: 1 s × 0.5 × 2

        // A disabled animator keeps its place: another second would otherwise have added 0.5 to
        // the normalized time.
        a.Enabled = false;
        run.Seconds(1f);
        Assert.Equal(0.5f, a.NormalizedTime, 2);
    }

    [Fact]
    public void CopiesOfATemplateKeepTheirOwnParametersAndStates()
    {
        var host = new GameHost();
        var run = new HeadlessRunner(host, Frame);
        var template = new GameObject("character");
        // The controller is one shared description; parameter values and the current state belong
        // to each animator, as the checks below show.
        template.AddComponent<Animator>().Controller = DashController();

        var one = host.Instantiate(template).GetComponent<Animator>()!;
        var two = host.Instantiate(template).GetComponent<Animator>()!;
        one.SetBool("IsDashing", true);
        run.Frames(1);

        Assert.Equal("Dash", one.CurrentStateName);
        Assert.Equal("Idle", two.CurrentStateName);
        Assert.False(two.GetBool("IsDashing"));
        // Changing a copy must not reach back into the template, or later copies would start out
        // dashing.
        Assert.False(template.GetComponent<Animator>()!.GetBool("IsDashing"));
    }

    [Fact]
    public void LayersRunTheirOwnStates()
    {
        var host = new GameHost();
        var run = new HeadlessRunner(host, Frame);
        var c = new AnimatorController();
        c.AddState("Run");
        var face = c.AddLayer("Face");
        face.AddState("Calm");
        face.AddState("Smile");
        // Mood is not declared on this controller; setting it on the animator is enough for the
        // condition to see it.
        face.AddAnyStateTransition("Smile").WhenEquals("Mood", 2);
        var a = host.CreateObject("kid").AddComponent<Animator>();
        a.Controller = c;

        a.SetInteger("Mood", 2);
        run.Frames(1);
        // CurrentStateName reports the base layer. Other layers are asked for by index, and Smile
        // there leaves Run untouched.
        Assert.Equal("Run", a.CurrentStateName);
        Assert.Equal("Smile", a.GetCurrentStateName(a.GetLayerIndex("Face")));
    }

    [Fact]
    public void AParameterSetWithTheWrongTypeIsLoggedOnceAndIgnored()
    {
        var (host, _, a) = Setup();
        // Set twice on purpose: the mistake must not fill the log when it is repeated, as it would
        // be in a per-frame update.
        a.SetFloat("IsDashing", 1f);
        a.SetFloat("IsDashing", 1f);
        Assert.False(a.GetBool("IsDashing"));
        Assert.Equal(1, host.Log.Count("Animator on 'player': parameter 'IsDashing' is a Bool, not a Float"));
    }
    [Fact]
    public void RebindPutsTheAnimatorBackWhereANewOneStartsWithoutAllocating()
    {
        var (host, run, a) = Setup();
        a.SetInteger("Lane", 3);
        a.SetTrigger("Hit");
        a.SetFloat("Extra", 2f); // not declared: a new animator has no such parameter
        a.SetFloat("Speed", 1f);
        run.Frames(2); // the trigger fires, then the run starts blending in
        // Three frames are 0.05 s of this 0.5 s fade, so Rebind is called in the middle of a
        // transition.
        a.CrossFade("Run", 0.5f);
        run.Frames(3);
        a.SetLayerWeight(0, 0.3f);
        Assert.True(a.IsInTransition());

        a.Rebind();

        // A new animator on the same controller supplies the expected values, so this test need
        // not repeat the declared defaults.
        var fresh = host.CreateObject("new").AddComponent<Animator>();
        fresh.Controller = a.Controller;
        Assert.Equal(fresh.CurrentStateName, a.CurrentStateName);
        Assert.Equal(0f, a.NormalizedTime);
        Assert.False(a.IsInTransition());
        Assert.Equal(1f, a.GetLayerWeight(0));
        foreach (var name in new[] { "IsDashing", "GoToDash1", "LevelComplete", "Hit", "Speed", "Lane" })
            Assert.Equal(fresh.GetFloat(name), a.GetFloat(name));
        // Rebind removes an undeclared parameter altogether; putting it back to zero would not be
        // enough.
        Assert.False(a.HasParameter("Extra"));
        // And it moves on as a new one does.
        a.SetBool("IsDashing", true);
        fresh.SetBool("IsDashing", true);
        run.Frames(1);
        Assert.Equal("Dash", a.CurrentStateName);
        Assert.Equal(fresh.NormalizedTime, a.NormalizedTime);

        // The closing Rebind returns the animator to its start, so repeated passes measure the
        // same work: setting parameters, taking a transition and rebinding.
        Assert.Equal(0, Allocations.AtSteadyState(() =>
        {
            a.SetBool("IsDashing", true);
            a.SetTrigger("Hit");
            run.Frames(2);
            a.Rebind();
        }));
    }
}
