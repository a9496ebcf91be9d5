/*
 * Exercises GameHost through whole frames: component callbacks, template copies, routines, scene
 * changes, reparenting, restarts, the fixed physics step and transforms, with a few checks of
 * rotations and random ranges beside them. Small private components write down or count the
 * callbacks they get; a test builds its own host, advances it with Frame or a HeadlessRunner, and
 * then reads what they collected. Destroying an object takes effect at once, while a scene load
 * waits for a frame to run, so tests step the host after LoadScene before looking at the result. A
 * separate class starts the clocks two days in to check precision.
 */
using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Engine.Tests;

public class CoreTests
{
    /// <summary>
    /// Writes one word per callback in the order they come, so that a test can compare a whole
    /// sequence. The words are not the method names: Awake writes "created", FixedUpdate "physics"
    /// and Update "frame".
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("created");
        protected internal override void OnEnable() => Calls.Add("enabled");
        protected internal override void Start() => Calls.Add("start");
        protected internal override void FixedUpdate() => Calls.Add("physics");
        protected internal override void Update() => Calls.Add("frame");
        protected internal override void LateUpdate() => Calls.Add("late");
        protected internal override void OnDisable() => Calls.Add("disabled");
        protected internal override void OnDestroy() => Calls.Add("removed");
    }

    /// <summary>
    /// Has a field for each kind of reference a template copy must sort out: an object inside the
    /// template, the component itself, something outside the template, and four collections whose
    /// entries point inside.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? Child;
        public Holder? Self;
        public Transform? Outside;
        public List<Transform> Parts = new();
        /// <summary>
        /// The comparer is part of what must be copied: the entry is stored as "Child" and read
        /// from the copy as "CHILD", which throws if the copy falls back to the default comparer.
        /// </summary>
        public Dictionary<string, Transform> ByName = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<Transform> Touching = new();
        public OrderedDictionary<int, Transform> InOrder = new();
    }

    [Fact]
    public void NewObjectGetsCreatedEnabledStartThenFrames()
    {
        var host = new GameHost(seed: 1);
        var rec = host.CreateObject("a").AddComponent<Recorder>();
        // Awake and OnEnable have already run inside AddComponent, before any frame. Start waits
        // for the first frame, where it comes ahead of the physics step.
        Assert.Equal(["created", "enabled"], rec.Calls);

        host.Frame(0.02f);
        Assert.Equal(["created", "enabled", "start", "physics", "frame", "late"], rec.Calls);

        host.Destroy(rec.GameObject);
        // The callbacks run inside Destroy itself, OnDisable before OnDestroy, with no frame
        // needed in between.
        Assert.Equal(["disabled", "removed"], rec.Calls.TakeLast(2));
        Assert.True(rec.GameObject.IsDestroyed);
    }

    [Fact]
    public void ObjectsRemovedMidFrameGetNoMoreCallsAreNotFoundAndLeaveTheListsByTheFramesEnd()
    {
        var host = new GameHost(seed: 1);
        // A callback early in the frame removes objects whose turn comes later, as a remover volume takes a module.
        var remover = host.CreateObject("remover").AddComponent<Remover>();
        var kept = host.CreateObject("kept").AddComponent<Recorder>();
        // Five in a row, made after the remover and after the kept one, so that several neighbours
        // leave the host's lists during a single pass over them.
        var gone = Enumerable.Range(0, 5).Select(i => host.CreateObject("gone" + i).AddComponent<Recorder>()).ToList();
        remover.Targets = gone.Select(r => r.GameObject).ToList();
        host.Frame(0.02f);
        host.Frame(0.02f);

        // Start and the physics step come before any Update, so these are still recorded. The
        // removal happens during the Update pass, so "frame" and "late" are missing.
        Assert.All(gone, r => Assert.Equal(["created", "enabled", "start", "physics", "disabled", "removed"], r.Calls));
        Assert.Same(kept, host.FindObjectOfType<Recorder>());
        Assert.Single(host.FindObjectsOfType<Recorder>());
        Assert.DoesNotContain(host.AllComponents, c => c.IsDestroyed);
        // Two frames with one "frame" and one "late" each make four: the survivor is neither
        // skipped nor called twice while others are removed around it.
        Assert.Equal(4, kept.Calls.Count(c => c is "frame" or "late"));
    }

    /// <summary>
    /// Destroys its targets from inside its own Update. Clearing the list afterwards keeps the
    /// second frame from destroying the same objects again.
    /// </summary>
    private sealed class Remover : Component
    {
        public List<GameObject> Targets = new();
        protected internal override void Update()
        {
            foreach (var t in Targets) Host!.Destroy(t);
            Targets.Clear();
        }
    }

    [Fact]
    public void InactiveObjectIsCreatedOnlyWhenFirstActivated()
    {
        var host = new GameHost();
        // Built by its constructor and not by the host, which makes it a template: it belongs to
        // no host, and its components get no callbacks.
        var go = new GameObject("t");
        go.SetActive(false);
        var rec = go.AddComponent<Recorder>();
        var live = host.Instantiate(go);
        var copy = live.GetComponent<Recorder>()!;
        host.Frame(0.02f);
        // The copy takes over the switched-off state, so even Awake is held back through a whole
        // frame.
        Assert.Empty(copy.Calls);
        live.SetActive(true);
        host.Frame(0.02f);
        Assert.Equal(["created", "enabled", "start"], copy.Calls.Take(3));
        Assert.Empty(rec.Calls); // the template itself never comes alive
    }

    [Fact]
    public void TemplateCopyPointsIntoTheCopy()
    {
        var host = new GameHost();
        var outside = host.CreateObject("outside");
        var template = new GameObject("template");
        var child = new GameObject("child");
        child.Transform.SetParent(template.Transform, false);
        var holder = template.AddComponent<Holder>();
        holder.Child = child;
        holder.Self = holder;
        holder.Outside = outside.Transform;
        holder.Parts.Add(child.Transform);
        holder.ByName["Child"] = child.Transform;
        holder.Touching.Add(child.Transform);
        holder.InOrder[7] = child.Transform;

        // References to something within the template must lead to the matching part of the copy,
        // while a reference to something outside it stays as it was. The assertions below check
        // this field by field.
        var copy = host.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;

        Assert.NotSame(holder, h);
        Assert.Same(copy.Transform.Find("child")!.GameObject, h.Child);
        Assert.Same(h, h.Self);
        Assert.Same(outside.Transform, h.Outside);
        Assert.NotSame(holder.Parts, h.Parts);
        Assert.Same(copy.Transform.Find("child"), h.Parts[0]);
        // Sets and maps are the copy's own too (a shared one would leak state between copies).
        Assert.NotSame(holder.ByName, h.ByName);
        Assert.Same(copy.Transform.Find("child"), h.ByName["CHILD"]); // with the template's comparer
        Assert.NotSame(holder.Touching, h.Touching);
        Assert.Contains(copy.Transform.Find("child")!, h.Touching);
        Assert.NotSame(holder.InOrder, h.InOrder);
        Assert.Same(copy.Transform.Find("child"), h.InOrder[7]);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Same(child, holder.Child); // the template is untouched
        // Instantiating attaches only the copy to the host, so the template stays outside it and
        // can be copied again.
        Assert.Null(template.Host);
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Stays null until the wait is over, which lets the test tell "not yet" from a time.
        /// </summary>
        public float? DoneAtRealTime;
        protected internal override void Start() => StartCoroutine(Run());

        private IEnumerator<object?> Run()
        {
            yield return new WaitForSeconds(2f);
            DoneAtRealTime = Time.UnscaledTime;
        }
    }

    [Fact]
    public void WaitingTwoSecondsAtHalfSpeedTakesFourSecondsOfRealTime()
    {
        var host = new GameHost();
        // Waits run on scaled time: two game seconds at half speed take 2 / 0.5 = 4 real seconds.
        // The wait must therefore still be pending after 3.9 s and over by 4.1 s.
        host.Time.TimeScale = 0.5f;
        var w = host.CreateObject("w").AddComponent<Waiter>();
        var runner = new HeadlessRunner(host, 0.01f);
        runner.Seconds(3.9f);
        Assert.Null(w.DoneAtRealTime);
        runner.Seconds(0.2f);
        Assert.NotNull(w.DoneAtRealTime);
        // The routine can only resume on a frame, so the range leaves room for the 0.01 s frame
        // length and for rounding in the summed time.
        Assert.InRange(w.DoneAtRealTime!.Value, 3.99f, 4.02f);
    }

    /// <summary>
    /// Counts in two places of a frame: Frames after a plain yield, Ends after the end-of-frame
    /// wait. If a routine is cut off, both numbers stop growing.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Frames, Ends;
        /// <summary>
        /// The handle is kept so that tests can stop this one routine or ask whether it still runs.
        /// </summary>
        public Routine? Loop;
        protected internal override void Start() => Loop = StartCoroutine(Run());

        private IEnumerator<object?> Run()
        {
            while (true)
            {
                yield return null;
                Frames++;
                yield return WaitForEndOfFrame.Instance;
                Ends++;
            }
        }
    }

    [Fact]
    public void RoutinesStopOneByOneOrWithTheirObject()
    {
        var host = new GameHost();
        var a = host.CreateObject("a").AddComponent<Counter>();
        var b = host.CreateObject("b").AddComponent<Counter>();
        var runner = new HeadlessRunner(host);
        runner.Frames(3);
        // Three frames give a count of two, because the first one only runs Start and takes the
        // routine to its first yield.
        Assert.Equal(2, a.Frames);
        Assert.Equal(2, a.Ends);

        // Two ways to end a routine: one is stopped through its handle while its object lives on,
        // the other ends because its object is destroyed. After three more frames neither count
        // may have moved from 2.
        a.StopCoroutine(a.Loop);
        host.Destroy(b.GameObject);
        runner.Frames(3);
        Assert.Equal(2, a.Frames);
        Assert.Equal(2, b.Frames);
    }

    private sealed class TaskWaiter : Component
    {
        public readonly TaskCompletionSource<string> Source = new();
        public string? Got;
        public int Thread;
        protected internal override void Start() => StartCoroutine(Run());

        private IEnumerator<object?> Run()
        {
            // The routine yields the task itself and reads Result only after being resumed, when
            // the task is complete, so the read does not block.
            var t = Source.Task;
            yield return t;
            Got = t.Result;
            Thread = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public async Task RoutineWaitingForATaskResumesOnTheSteppingThread()
    {
        var host = new GameHost();
        var w = host.CreateObject("w").AddComponent<TaskWaiter>();
        host.Frame(0.02f);
        // The task is completed on a pool thread. That alone must not run the routine, so Got is
        // still null until the next Frame picks it up.
        await Task.Run(() => w.Source.SetResult("reply"));
        Assert.Null(w.Got);
        host.Frame(0.02f);
        // Read here and not at the top of the test, because the code after an await may continue
        // on another thread. No await lies between the last Frame and this line, so this is the
        // thread that stepped.
        var stepping = Environment.CurrentManagedThreadId;
        Assert.Equal("reply", w.Got);
        Assert.Equal(stepping, w.Thread);
    }

    [Fact]
    public void SceneChangeKeepsOnlySurvivingObjects()
    {
        var host = new GameHost();
        GameObject? keeper = null, local = null;
        host.Scenes.Register("one", h =>
        {
            keeper = h.CreateObject("keeper");
            h.SurviveSceneChange(keeper);
            local = h.CreateObject("local");
        });
        host.Scenes.Register("two", h => h.CreateObject("fresh"));
        // A scene can be loaded by its place in the order of registration as well as by name: 0 is
        // "one".
        host.Scenes.LoadScene(0);
        host.Frame(0.02f);
        Assert.Equal("one", host.Scenes.ActiveSceneName);

        host.Scenes.LoadScene("two");
        Assert.False(local!.IsDestroyed); // loading waits for the end of the frame
        host.Frame(0.02f);
        Assert.Equal("two", host.Scenes.ActiveSceneName);
        Assert.True(local.IsDestroyed);
        Assert.False(keeper!.IsDestroyed);
        Assert.NotNull(host.Find("fresh"));
        Assert.NotNull(host.Find("keeper"));
    }

    [Fact]
    public void ReparentingLiveObjectsMovesThemInAndOutOfTheSceneRoots()
    {
        var host = new GameHost();
        GameObject? keeper = null, adopted = null, released = null, holder = null;
        host.Scenes.Register("one", h =>
        {
            keeper = h.CreateObject("keeper");
            h.SurviveSceneChange(keeper);
            adopted = h.CreateObject("adopted");
            holder = h.CreateObject("holder");
            released = h.CreateObject("released", holder.Transform);
        });
        host.Scenes.Register("two", h => h.CreateObject("fresh"));
        host.Scenes.LoadScene("one");
        host.Frame(0.02f);

        // One object crosses the list of roots in each direction: adopted leaves it by joining the
        // surviving keeper, and released enters it by losing its parent. The scene change must go
        // by these new places, not by where the objects were created.
        adopted!.Transform.SetParent(keeper!.Transform);
        released!.Transform.SetParent(null);
        Assert.DoesNotContain(adopted, host.Roots);
        Assert.Contains(released, host.Roots);

        host.Scenes.LoadScene("two");
        host.Frame(0.02f);
        Assert.False(adopted.IsDestroyed); // it went with the surviving object
        Assert.True(released.IsDestroyed); // a root of the old scene now
        Assert.True(holder!.IsDestroyed);
        // The order counts here: the survivor keeps its place ahead of what the new scene creates.
        Assert.Equal(new[] { "keeper", "fresh" }, host.Roots.Select(r => r.Name));
    }

    /// <summary>
    /// Gives a frame work in each phase, and its routine goes through a next-frame wait, an
    /// end-of-frame wait and a timed wait, so that the allocation test covers them all.
    /// </summary>
    private sealed class Busy : Component
    {
        public int Frames;
        protected internal override void Start() => StartCoroutine(Wait());
        protected internal override void FixedUpdate() => Frames++;
        protected internal override void Update() => Frames++;
        protected internal override void LateUpdate() => Frames++;

        private IEnumerator<object?> Wait()
        {
            // Made once and yielded again on each pass. Creating a wait inside the loop would
            // itself allocate and spoil the count of zero.
            var pause = new WaitForSeconds(0.5f);
            while (true)
            {
                yield return null;
                yield return WaitForEndOfFrame.Instance;
                yield return pause;
            }
        }
    }

    private sealed class StepCounter : Component
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    [Theory]
    // frame time, physics step: physics keeps up with game time however many steps a frame needs
    [InlineData(1f / 30f, 0.001f)]
    [InlineData(1f / 60f, 0.001f)]
    [InlineData(1f / 144f, 0.001f)]
    [InlineData(1f / 30f, 0.02f)]
    public void PhysicsKeepsUpWithGameTimeAtAnyFrameRateAndStep(float frame, float step)
    {
        var host = new GameHost();
        host.Time.FixedDeltaTime = step;
        var counter = host.CreateObject("counter").AddComponent<StepCounter>();
        var run = new HeadlessRunner(host, frame);
        run.Seconds(2f);
        // Floor of game time over step: about 2 / 0.02 = 100 steps in the last case and about
        // 2,000 with a step of 0.001. The added 0.001 keeps a quotient that rounding left just
        // below a whole number from losing a step.
        var expected = (int)MathF.Floor(host.Time.Time / step + 1e-3f);
        // One step fewer is accepted, one more is not: physics may trail game time by up to a step
        // but must not run ahead of it. The next line checks the same rule on the clocks.
        Assert.InRange(counter.Steps, expected - 1, expected);
        Assert.InRange(host.Time.Time - host.Time.FixedTime, 0f, step + 1e-4f);
    }

    [Fact]
    public void AHitchDoesNotMakePhysicsRaceToCatchUp()
    {
        var host = new GameHost();
        var counter = host.CreateObject("counter").AddComponent<StepCounter>();
        // An ordinary frame first, so that starting up is over and the difference in steps belongs
        // to the long frame alone.
        host.Frame(1f / 60f);
        var before = counter.Steps;
        host.Frame(5f); // one frame of five seconds: a breakpoint, a stalled machine
        // It counts as the longest frame there is, and physics takes just that frame's steps.
        Assert.InRange(counter.Steps - before, 1, (int)MathF.Ceiling(host.Time.MaximumDeltaTime / host.Time.FixedDeltaTime) + 1);
        // The physics clock is again within one step of game time, so nothing of the five seconds
        // is left over for later frames to work off.
        Assert.InRange(host.Time.Time - host.Time.FixedTime, 0f, host.Time.FixedDeltaTime);
    }

    [Fact]
    public void RestartRunsStartAgainBeforeAnyMoreUpdatesForTheWholeHierarchy()
    {
        var host = new GameHost(seed: 1);
        var root = host.CreateObject("character");
        var own = root.AddComponent<Recorder>();
        var child = host.CreateObject("arm", root.Transform).AddComponent<Recorder>();
        var off = host.CreateObject("glow", root.Transform).AddComponent<Recorder>();
        // Switched off before the first frame, so it has been created and enabled but has never
        // had its Start.
        off.GameObject.SetActive(false);
        host.Frame(0.02f);
        own.Calls.Clear();
        child.Calls.Clear();

        host.Restart(root);
        host.Frame(0.02f);
        // No "created", "enabled" or "disabled" appears: a restart only makes Start due again, for
        // the children as well as for the object itself.
        Assert.Equal(["start", "physics", "frame", "late"], own.Calls);
        Assert.Equal(["start", "physics", "frame", "late"], child.Calls);
        // One switched off meanwhile starts when it is first switched on, as a new one would.
        Assert.DoesNotContain("start", off.Calls);
        off.GameObject.SetActive(true);
        host.Frame(0.02f);
        // Exactly one Start, although the object was both waiting for its first one and covered by
        // the restart while it was off.
        Assert.Single(off.Calls, "start");

        // Restarted from inside a frame's update, it gets no more calls in that frame.
        var restarter = host.CreateObject("round").AddComponent<Restarter>();
        restarter.Target = root;
        own.Calls.Clear();
        host.Frame(0.02f);
        host.Frame(0.02f);
        // The first frame gives "physics" and "frame", then the restarter, which was made later,
        // has its Update and the "late" call is dropped. The second frame opens with "start" and
        // runs in full.
        Assert.Equal(["physics", "frame", "start", "physics", "frame", "late"], own.Calls.Take(6));

        restarter.Target = null;
        var found = new List<Recorder>();
        Assert.Equal(0, Allocations.AtSteadyState(() =>
        {
            host.Restart(root);
            host.Frame(0.02f);
            root.GetComponentsInChildren(found);
        }));
        // The object's own component comes first, then those of its children in the order they
        // were added.
        Assert.Equal([own, child, off], found);
    }

    /// <summary>
    /// Restarts its target a single time. Without the _done flag the second frame would restart it
    /// too, and the "late" the test expects at its end would be cut off again.
    /// </summary>
    private sealed class Restarter : Component
    {
        public GameObject? Target;
        private bool _done;
        protected internal override void Update()
        {
            if (Target == null || _done) return;
            _done = true;
            Host!.Restart(Target);
        }
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        var host = new GameHost();
        for (var i = 0; i < 20; i++) host.CreateObject("busy" + i).AddComponent<Busy>();
        var canvas = UiBuilder.Canvas(host);
        var button = UiBuilder.Button(canvas.Transform, "Play", "Jugar");
        host.Ui.Selected = button;
        var runner = new HeadlessRunner(host);
        runner.Frames(3);
        // With the pointer over the button and the button also selected, the measured frames
        // include the interface's work for a hovered and selected control, not just the
        // components.
        host.Input.MovePointer(host.Ui.ScreenPointOf(button.GetComponent<RectTransform>()!));
        runner.Frames(3);

        Assert.Equal(0, Allocations.AtSteadyState(() => runner.Frames(60)));
    }

    /// <summary>
    /// Searches the host from inside its own OnDestroy and notes what can still be found, which
    /// shows the state in the middle of a scene change.
    /// </summary>
    private sealed class Goodbye : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void OnDestroy() =>
            Seen.Add($"{FindObjectsOfType<Counter>().Count} counters, part7 {(Host!.Find("part7") == null ? "gone" : "found")}");
    }

    [Fact]
    public void SceneChangeRemovesEverythingOfTheOldSceneTogether()
    {
        var host = new GameHost();
        Counter? gone = null, kept = null;
        Goodbye? goodbye = null;
        host.Scenes.Register("one", h =>
        {
            var keeper = h.CreateObject("keeper");
            h.SurviveSceneChange(keeper);
            kept = keeper.AddComponent<Counter>();
            // Each counter sits on a child of its own group object, so the scene change has to
            // reach below the roots to remove the fifty of them.
            for (var i = 0; i < 50; i++) h.CreateObject("part" + i, h.CreateObject("group" + i).Transform).AddComponent<Counter>();
            // Made last, after the fifty parts, so that it can report on the objects removed
            // before it.
            goodbye = h.CreateObject("last").AddComponent<Goodbye>();
            gone = h.Find("part7")!.GetComponent<Counter>();
            // The ten-second tween is nowhere near done when the scene changes, so the count of
            // zero further down can only come from its target being destroyed.
            h.Tweens.To(() => gone!.Transform.LocalPosition, v => gone!.Transform.LocalPosition = v, Vector3.One, 10f).SetTarget(gone!.Transform);
        });
        host.Scenes.Register("two", h => h.CreateObject("fresh"));
        var runner = new HeadlessRunner(host);
        host.Scenes.LoadScene("one");
        runner.Frames(3);

        host.Scenes.LoadScene("two");
        runner.Frames(1);
        Assert.False(gone!.Loop!.IsRunning);
        Assert.True(kept!.Loop!.IsRunning);
        Assert.Equal(0, host.Tweens.ActiveCount);
        Assert.Equal(new[] { "keeper", "fresh" }, host.Roots.Select(r => r.Name));
        Assert.Single(host.FindObjectsOfType<Counter>());
        // Objects removed earlier in the same scene change are gone from look-ups.
        Assert.Equal(["1 counters, part7 gone"], goodbye!.Seen);
        // The survivor's routine must carry on undisturbed: exactly one count for each of the two
        // frames after the change.
        var frames = kept.Frames;
        runner.Frames(2);
        Assert.Equal(frames + 2, kept.Frames);
    }

    [Fact]
    public void LoadingAnUnknownSceneLogsOneErrorAndStays()
    {
        var host = new GameHost();
        host.Scenes.Register("one", h => h.CreateObject("x"));
        host.Scenes.LoadScene("one");
        host.Frame(0.02f);
        // An unknown name throws neither here nor in the frame that follows. The failure shows
        // only as a line in the log.
        host.Scenes.LoadScene("nowhere");
        host.Frame(0.02f);
        Assert.Equal("one", host.Scenes.ActiveSceneName);
        Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AFailingSceneLoadedListenerIsOneErrorLine()
    {
        var host = new GameHost();
        host.Scenes.Register("one", h => h.CreateObject("x"));
        var heard = new List<string>();
        // The failing listener is added first on purpose. An ordinary event call would stop at its
        // exception and the second listener would hear nothing, so the listeners have to be called
        // one by one.
        host.Scenes.SceneLoaded += _ => throw new InvalidOperationException("listener broke");
        host.Scenes.SceneLoaded += heard.Add;
        host.Scenes.LoadScene("one");
        host.Frame(0.02f);
        Assert.Equal("one", host.Scenes.ActiveSceneName);
        Assert.Equal(["one"], heard);
        Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("listener broke"));
    }

    [Fact]
    public void DelayedRemovalWaitsGameTime()
    {
        var host = new GameHost();
        var go = host.CreateObject("x");
        host.Destroy(go, 1f);
        var runner = new HeadlessRunner(host, 0.1f);
        // Nine frames are 0.9 s and eleven are 1.1 s. The test steps over the tenth, where the sum
        // lies right at 1 s and rounding could tip it either way.
        runner.Frames(9);
        Assert.False(go.IsDestroyed);
        runner.Frames(2);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void WorldTransformsFollowParentsAndSetParentCanKeepThem()
    {
        var host = new GameHost();
        var parent = host.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = host.CreateObject("c");
        child.Transform.Position = new Vector3(10, 0, 5);

        // Keeping the world position means working out a new local one: the child is (0, 0, 5)
        // away from a parent turned by 90 degrees, which makes its local position (-5, 0, 0).
        child.Transform.SetParent(parent.Transform, keepWorld: true);
        AssertClose(new Vector3(10, 0, 5), child.Transform.Position);

        var other = host.CreateObject("o");
        other.Transform.SetParent(parent.Transform, keepWorld: false);
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Yaw 90 turns local forward (+Z) into world +X.
        AssertClose(new Vector3(11, 0, 0), other.Transform.Position);
        Assert.Same(other.Transform, parent.Transform.Find("o"));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 10, 5)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        // The angles must come back as given and not as an equal turn: 270 may not return as -90,
        // nor 350 as -10.
        var e = Rotation3.ToEuler(Rotation3.Euler(x, y, z));
        AssertClose(new Vector3(x, y, z), e, 0.01f);
    }

    [Fact]
    public void IntegerRangesExcludeTheTopAndRealRangesIncludeBothEnds()
    {
        var r = new RandomSource(7);
        var ints = Enumerable.Range(0, 2000).Select(_ => r.Range(0, 3)).ToHashSet();
        Assert.Equal([0, 1, 2], ints.Order());
        // An empty range gives back its lower bound instead of failing.
        Assert.Equal(5, r.Range(5, 5));
        for (var i = 0; i < 2000; i++) Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
    }

    /// <summary>
    /// Compares by the distance between the two points, not axis by axis, so eps limits the
    /// combined error.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}

public class LongRunningClockTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void PhysicsStepsKeepPaceAfterTwoDaysOfRunning()
    {
        var host = new GameHost();
        // Two days are 172,800 s, where neighbouring float values lie about 0.016 s apart, almost
        // a whole frame of 1/60 s. The three clocks are set together so that physics does not
        // begin two days behind game time.
        host.Time.TimeD = host.Time.FixedTimeD = host.Time.UnscaledTimeD = 2 * 24 * 3600;
        var counter = host.CreateObject("c").AddComponent<StepCounter>();
        host.Frame(1f / 60f); // start
        counter.Steps = 0;
        new HeadlessRunner(host, 1f / 60f).Frames(300);
        // 300 frames of 1/60 s are 5 s, which is 250 steps of 0.02 s, give or take one at the
        // edges.
        Assert.InRange(counter.Steps, 249, 251);
    }
}
