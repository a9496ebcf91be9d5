/*
 * Checks the static CR_EventController by subscribing plain callbacks, raising through its
 * lower-case methods and comparing the recorded calls. The subscriptions are static and would
 * outlive a test, so the bus is emptied before and after each one. Wire gives the events, whose
 * delegate types differ, one shape (a raise and an unsubscribe), which lets a single theory cover
 * them. The other tests use one event each for a finer rule, such as removal order, a change in
 * mid-raise or a throwing listener. Only one test loads the real game scene, to see that leaving
 * it empties the bus.
 */
using AulaArcade.Engine;
using AulaArcade.Games.Crossing;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.Crossing;

/// <summary>The event bus: order of listeners, double subscriptions, removal of the last match, changes during a raise.</summary>
public class EventBusTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every theory row as well
    /// as every fact.
    /// </summary>
    public EventBusTests() => CR_EventController.ClearForTests();
    public void Dispose() => CR_EventController.ClearForTests();

    public static TheoryData<string> Events => new()
    {
        "OnDamage", "OnPlay", "OnStop", "OnAddCountCheckPoint", "OnExecuteQuestion", "OnEndEvent", "OnResetPressButton", "OnResetCamera",
    };

    /// <summary>
    /// One node serves both the raise and the check in Wire, so the reference comparison there can
    /// only pass if the bus hands on the very object it was given.
    /// </summary>
    private static readonly Transform RespawnPoint = new GameObject("respawn point").Transform;

    // Subscribes a callback to the named event and returns the raise and the unsubscribe.
    private static (Action Raise, Action Unsubscribe) Wire(string name, Action callback)
    {
        switch (name)
        {
            case "OnDamage":
                // The wrapper is held in a variable because += and -= must be given the same
                // delegate. A second lambda with the same body would not match, and the
                // unsubscribe would remove nothing.
                CR_EventController.Damage d = () => callback();
                CR_EventController.OnDamage += d;
                return (CR_EventController.takeDamage, () => CR_EventController.OnDamage -= d);
            case "OnPlay":
                CR_EventController.PlayerPlay p = () => callback();
                CR_EventController.OnPlay += p;
                return (CR_EventController.playerPlay, () => CR_EventController.OnPlay -= p);
            case "OnStop":
                CR_EventController.PlayerPlay s = () => callback();
                CR_EventController.OnStop += s;
                return (CR_EventController.playerStop, () => CR_EventController.OnStop -= s);
            case "OnAddCountCheckPoint":
                CR_EventController.Default a = () => callback();
                CR_EventController.OnAddCountCheckPoint += a;
                return (CR_EventController.addCountCheckPoint, () => CR_EventController.OnAddCountCheckPoint -= a);
            case "OnExecuteQuestion":
                CR_EventController.Default q = () => callback();
                CR_EventController.OnExecuteQuestion += q;
                return (CR_EventController.executeQuestion, () => CR_EventController.OnExecuteQuestion -= q);
            case "OnEndEvent":
                CR_EventController.Default e = () => callback();
                CR_EventController.OnEndEvent += e;
                return (CR_EventController.executeEndFinalEvent, () => CR_EventController.OnEndEvent -= e);
            case "OnResetPressButton":
                CR_EventController.Default r = () => callback();
                CR_EventController.OnResetPressButton += r;
                return (CR_EventController.executeResetPressButton, () => CR_EventController.OnResetPressButton -= r);
            default:
                // The remaining event, OnResetCamera, is the one that carries an argument. The
                // check comes before the callback, so a wrong node leaves the call unrecorded and
                // the test's list comparison fails too.
                var node = RespawnPoint;
                CR_EventController.ResetCamera c = at => { Assert.Same(node, at); callback(); };
                CR_EventController.OnResetCamera += c;
                return (() => CR_EventController.resetCamera(node), () => CR_EventController.OnResetCamera -= c);
        }
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void EachEventReachesItsListenersInOrderOncePerSubscription(string name)
    {
        var calls = new List<string>();
        var first = Wire(name, () => calls.Add("first"));
        // The second handle is dropped on purpose: this listener stays subscribed, to show that
        // the first one's unsubscribe leaves it alone.
        Wire(name, () => calls.Add("second"));
        first.Raise();
        Assert.Equal(["first", "second"], calls);
        first.Unsubscribe();
        calls.Clear();
        first.Raise();
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void RaisingWithoutListenersDoesNothing()
    {
        var host = TestHosts.Make();
        host.MakeCurrent();
        // Counted after the host is made current, so only lines written by the raises below can
        // change the number.
        var before = host.Log.Lines.Count;
        CR_EventController.takeDamage();
        CR_EventController.executeQuestion();
        CR_EventController.resetCamera(new GameObject("p").Transform);
        Assert.Equal(0, CR_EventController.SubscriptionCount());
        Assert.Equal(before, host.Log.Lines.Count);
    }

    [Fact]
    public void ACallbackSubscribedTwiceIsCalledTwiceAndOneUnsubscribeLeavesOne()
    {
        var n = 0;
        // Subscribed twice as the same delegate. The count goes 0 to 2 with both in place, to 3
        // with one left, and stays 3 once none is left.
        CR_EventController.Default count = () => n++;
        CR_EventController.OnEndEvent += count;
        CR_EventController.OnEndEvent += count;
        CR_EventController.executeEndFinalEvent();
        Assert.Equal(2, n);
        CR_EventController.OnEndEvent -= count;
        CR_EventController.executeEndFinalEvent();
        Assert.Equal(3, n);
        CR_EventController.OnEndEvent -= count;
        CR_EventController.OnEndEvent -= count; // no match left: nothing changes
        CR_EventController.executeEndFinalEvent();
        Assert.Equal(3, n);
    }

    [Fact]
    public void UnsubscribingRemovesTheLastMatchSoAReSubscribedListenerMovesToTheEnd()
    {
        var calls = new List<string>();
        CR_EventController.Damage a = () => calls.Add("a");
        CR_EventController.Damage b = () => calls.Add("b");
        CR_EventController.OnDamage += a;
        CR_EventController.OnDamage += b;
        // What a touched checkpoint strip does: out and in again, now last.
        CR_EventController.OnDamage -= a;
        CR_EventController.OnDamage += a;
        CR_EventController.takeDamage();
        Assert.Equal(["b", "a"], calls);
    }

    [Fact]
    public void AListenerThatChangesTheListDuringARaiseChangesOnlyLaterRaises()
    {
        var calls = new List<string>();
        CR_EventController.Default late = () => calls.Add("late");
        // Declared before it is assigned because the lambda refers to itself. It captures the
        // variable, not the null, and the variable is set by the time the event is raised.
        CR_EventController.Default self = null!;
        self = () =>
        {
            calls.Add("self");
            CR_EventController.OnExecuteQuestion -= self;
            CR_EventController.OnExecuteQuestion += late;
        };
        CR_EventController.Default other = () => calls.Add("other");
        CR_EventController.OnExecuteQuestion += self;
        CR_EventController.OnExecuteQuestion += other;
        // The listeners are self, other when this raise starts. self removes itself and appends
        // late while the raise runs, yet other is not skipped and late is not called. The next
        // raise sees other, late.
        CR_EventController.executeQuestion();
        Assert.Equal(["self", "other"], calls);
        calls.Clear();
        CR_EventController.executeQuestion();
        Assert.Equal(["other", "late"], calls);
    }

    [Fact]
    public void AFailingListenerIsReportedAndTheOthersStillHear()
    {
        var host = TestHosts.Make();
        host.MakeCurrent();
        var heard = false;
        // The throwing listener subscribes first, so the healthy one is reached only if the raise
        // carries on after the exception.
        CR_EventController.OnPlay += () => throw new InvalidOperationException("boom");
        CR_EventController.OnPlay += () => heard = true;
        CR_EventController.playerPlay();
        Assert.True(heard);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }

    [Fact]
    public void LeavingTheGameSceneLeavesNoSubscriptionBehind()
    {
        var f = new CrossingFixture();
        f.Hop(Key.Up); // the start ground touched: its strip listens for deaths
        // Guards the final check: without a live subscription here, a count of zero after the
        // scene change would prove nothing.
        Assert.True(CR_EventController.SubscriptionCount() > 0);
        // The fixture registers this scene with an empty builder, so nothing in it subscribes and
        // any count left over would come from the game scene.
        f.Host.Scenes.LoadScene("game-select");
        f.Runner.Frames(2);
        Assert.Equal(0, CR_EventController.SubscriptionCount());
    }

    private sealed class Strip
    {
        public int Heard;
        public void Respawn() => Heard++;
    }

    [Fact]
    public void StripsJoiningTheDamageListenersAndADeathAllocateNothingWithRoomKept()
    {
        // Room for 128 covers the 100 strips below, so adding them need not grow the list while
        // allocations are measured.
        CR_EventController.ReserveDamageListeners(128);
        var strips = Enumerable.Range(0, 100).Select(_ => new Strip()).ToArray();
        // The delegates are made up front, since turning a method into a delegate allocates and
        // would be counted against the bus.
        var listeners = strips.Select(s => (CR_EventController.Damage)s.Respawn).ToArray();
        void Game()
        {
            // Each strip joins when first touched, a landing again leaves it; a death reaches them all; the scene goes.
            foreach (var l in listeners)
            {
                CR_EventController.ListenLastToDamage(l);
                // The second call moves the listener instead of adding it again: the single
                // removal per listener below is enough to bring the count to zero.
                CR_EventController.ListenLastToDamage(l);
            }
            CR_EventController.takeDamage();
            foreach (var l in listeners) CR_EventController.OnDamage -= l;
        }
        Assert.Equal(0, AulaArcade.Engine.Tests.Allocations.AtSteadyState(Game));
        // Each run of Game raises one death, so two or more heard means the measured action ran
        // repeatedly. The next check compares both ends of the list, which must have heard equally
        // often.
        Assert.All(strips, s => Assert.True(s.Heard >= 2));
        Assert.Equal(strips[0].Heard, strips[^1].Heard);
        Assert.Equal(0, CR_EventController.SubscriptionCount());
    }
}
