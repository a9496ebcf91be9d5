/*
 * Checks the host's object pool: which copy a take hands out, what state it is in, when a copy is
 * dropped, and that reuse allocates nothing. Templates are built outside the host by Burst or
 * Group, and the pool instantiates, keeps and reissues copies of them. Take restarts a copy where
 * it is put, while TakeAsMade also restores parts changed during play; Parts turns an object tree
 * into text so that a restored copy can be compared with a new one. The allocation tests measure
 * bytes on the current thread, so setup such as filling lists has to happen before the first
 * reading.
 */
using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Engine.Tests.Core;

public class ObjectPoolTests
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test case, so each one
    /// starts with its own host and an empty pool.
    /// </summary>
    private readonly GameHost _host = new(seed: 1);
    private readonly HeadlessRunner _run;

    public ObjectPoolTests() => _run = new HeadlessRunner(_host);

    /// <summary>
    /// Exactly ten particles appear at time zero and live for one second, with no steady emission.
    /// A count of ten after two frames therefore shows that the burst has fired.
    /// </summary>
    private static GameObject Burst()
    {
        var root = new GameObject("Burst");
        var ps = root.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 0.2f;
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, 10)];
        ps.StartLifetime = new FloatRange(1f, 1f);
        ps.MaxParticles = 10;
        return root;
    }

    [Fact]
    public void AReturnedCopyIsTheNextOneTakenAndStartsOverWhereItIsPut()
    {
        var template = Burst();
        var first = _host.Pool.Take(template, new Vector3(1, 0, 0), Quaternion.Identity);
        _run.Frames(2);
        var ps = first.GetComponent<ParticleSystem>()!;
        Assert.Equal(10, ps.ParticleCount);
        _host.Pool.Return(first);
        // Being kept means being inactive, counted in Kept and absent from the renderer's list, so
        // waiting copies cost nothing to draw.
        Assert.False(first.ActiveSelf || first.ActiveInHierarchy);
        Assert.Equal(1, _host.Pool.Kept);
        Assert.DoesNotContain(ps, _host.Rendering.ParticleSystems);

        var parent = _host.CreateObject("Parent");
        var again = _host.Pool.Take(template, new Vector3(5, 0, 0), Quaternion.Identity, parent.Transform);
        // The same object must come back, under the new parent and at the new position, with
        // nothing left of where it was before.
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Same(parent.Transform, again.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 0), again.Transform.Position);
        _run.Frames(2);
        Assert.Equal(10, ps.ParticleCount); // a fresh burst, not the old particles
        Assert.Equal(0, _host.Pool.Kept);
    }

    [Fact]
    public void PreparedCopiesAreTopUpsAndTheFirstTakesHandThemOut()
    {
        var template = Burst();
        _host.Pool.Prepare(template, 2);
        _host.Pool.Prepare(template, 2); // a second character starting asks again: still two
        Assert.Equal(2, _host.Pool.Kept);
        var a = _host.Pool.Take(template, Vector3.Zero, Quaternion.Identity);
        var b = _host.Pool.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(0, _host.Pool.Kept);
        // Only waiting copies count towards the number asked for. Both earlier copies are out, so
        // asking for one makes a new one.
        _host.Pool.Prepare(template, 1);
        Assert.Equal(1, _host.Pool.Kept);
        Assert.NotSame(a, b);
        _run.Frames(2);
        Assert.Equal(10, a.GetComponent<ParticleSystem>()!.ParticleCount); // a prepared copy plays like a new one
    }

    [Fact]
    public void ACopyRemovedWithItsParentIsNotHandedOutAgain()
    {
        var template = Burst();
        var parent = _host.CreateObject("Character");
        var copy = _host.Pool.Take(template, Vector3.Zero, Quaternion.Identity, parent.Transform);
        _host.Pool.Return(copy);
        // Taken again after a return, so the pool already knows this copy when its parent takes it
        // down.
        var second = _host.Pool.Take(template, Vector3.Zero, Quaternion.Identity, parent.Transform);
        _host.Destroy(parent);
        Assert.True(second.IsDestroyed);
        var third = _host.Pool.Take(template, Vector3.Zero, Quaternion.Identity);
        // The pool must notice that the copy was destroyed from outside, or the next take would
        // hand out a dead object.
        Assert.NotSame(second, third);
        Assert.False(third.IsDestroyed);
    }

    [Fact]
    public void AnObjectThePoolDidNotMakeIsRemovedWhenHandedBack()
    {
        var stray = _host.CreateObject("Stray");
        // The pool has no template to file this object under, so handing it back destroys it at
        // once and keeps nothing.
        _host.Pool.Return(stray);
        Assert.True(stray.IsDestroyed);
        Assert.Equal(0, _host.Pool.Kept);
    }

    [Fact]
    public void KeptCopiesGoWithTheScene()
    {
        _host.Scenes.Register("a", _ => { });
        _host.Scenes.Register("b", _ => { });
        // The copy has to be made while scene "a" is loaded, so a frame is run to let the load
        // happen before anything is taken.
        _host.Scenes.LoadScene("a");
        _run.Frames(1);
        var template = Burst();
        var copy = _host.Pool.Take(template, Vector3.Zero, Quaternion.Identity);
        _host.Pool.Return(copy);
        _host.Scenes.LoadScene("b");
        _run.Frames(2);
        Assert.True(copy.IsDestroyed);
        Assert.Equal(0, _host.Pool.Kept);
        // The template was never part of a scene, so it outlives the change and the pool can still
        // make copies from it.
        Assert.False(_host.Pool.Take(template, Vector3.Zero, Quaternion.Identity).IsDestroyed);
    }

    // A pickup group: a root with a trigger, two parts below it, one of them off and turned as made.
    private static GameObject Group()
    {
        var root = new GameObject("Group");
        root.AddComponent<BoxCollider>().IsTrigger = true;
        var a = new GameObject("A");
        a.Transform.SetParent(root.Transform, keepWorld: false);
        a.Transform.LocalPosition = new Vector3(0, 1, 2);
        a.AddComponent<SphereCollider>();
        var b = new GameObject("B");
        b.Transform.SetParent(root.Transform, keepWorld: false);
        // Turn, scale and active state all differ from the defaults, so a reset to plain defaults
        // would not pass for a return to the template's state.
        b.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        b.Transform.LocalScale = new Vector3(2);
        b.SetActive(false);
        return root;
    }

    /// <summary>
    /// Lists each object depth first with its active state, local placement and components with
    /// their enabled flags. PooledCopy is left out because it belongs to the pool's bookkeeping,
    /// and a directly instantiated copy would otherwise not compare equal.
    /// </summary>
    private static List<string> Parts(GameObject go)
    {
        var list = new List<string>();
        void Walk(GameObject o, string path)
        {
            var t = o.Transform;
            list.Add($"{path} {o.ActiveSelf} {t.LocalPosition} {t.LocalRotation} {t.LocalScale} "
                + string.Join(",", o.Components.Where(c => c is not PooledCopy).Select(c => $"{c.GetType().Name}:{c.Enabled}")));
            foreach (var child in t.Children) Walk(child.GameObject, path + "/" + child.Name);
        }
        Walk(go, go.Name);
        return list;
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("moved")]
    [InlineData("switched on")]
    [InlineData("collider off")]
    [InlineData("root's collider off")]
    public void ACopyTakenAsMadeComesBackAsANewCopyWouldWhateverPlayChangedInIt(string change)
    {
        var template = Group();
        var copy = _host.Pool.TakeAsMade(template, Vector3.Zero, Quaternion.Identity);
        var a = copy.Transform.GetChild(0).GameObject;
        var b = copy.Transform.GetChild(1).GameObject;
        // Each case disturbs one kind of state: a child's active flag in either direction, its
        // placement, or a collider's enabled flag on a child or on the root.
        switch (change)
        {
            case "switched off": a.SetActive(false); break;
            case "moved":
                b.Transform.LocalPosition = new Vector3(5, 5, 5);
                b.Transform.LocalRotation = Quaternion.Identity;
                b.Transform.LocalScale = Vector3.One;
                break;
            case "switched on": b.SetActive(true); break;
            case "collider off": a.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "root's collider off": copy.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        _host.Pool.Return(copy);

        var again = _host.Pool.TakeAsMade(template, new Vector3(0, 0, 40), Quaternion.Identity);
        // The reference is made from the untouched template at the same place, since the root's
        // own position is part of the compared text.
        var fresh = _host.Instantiate(template, new Vector3(0, 0, 40), Quaternion.Identity);
        // Guards against passing by simply building a new copy: the disturbed object itself has to
        // be reused.
        Assert.Same(copy, again);
        Assert.Equal(Parts(fresh), Parts(again));
        Assert.Equal(fresh.Transform.Position, again.Transform.Position);
        Assert.True(again.ActiveInHierarchy);
    }

    [Fact]
    public void ACopyThatLostAPartIsRemovedAndANewOneTakenAsMade()
    {
        var template = Group();
        var copy = _host.Pool.TakeAsMade(template, Vector3.Zero, Quaternion.Identity);
        _host.Destroy(copy.Transform.GetChild(0).GameObject);
        // Lets the child's removal finish before the copy is handed back.
        _run.Frames(1);
        _host.Pool.Return(copy);
        var again = _host.Pool.TakeAsMade(template, Vector3.Zero, Quaternion.Identity);
        // A missing part cannot be switched or moved back, so the damaged copy is destroyed and
        // replaced. It must not stay counted as kept either.
        Assert.NotSame(copy, again);
        Assert.True(copy.IsDestroyed);
        Assert.Equal(Parts(_host.Instantiate(template)), Parts(again));
        Assert.Equal(0, _host.Pool.Kept);
    }

    [Fact]
    public void TakingAsMadeAKeptCopyAllocatesNothing()
    {
        var template = Group();
        // One waiting copy is enough, because each pass returns what it took. The measured code
        // then never needs to instantiate.
        _host.Pool.Prepare(template, 1);
        Assert.Equal(0, Allocations.AtSteadyState(() =>
        {
            var copy = _host.Pool.TakeAsMade(template, new Vector3(0, 0, 10), Quaternion.Identity);
            // Leaves something to restore on the next take, so the measurement covers the repair
            // and not just an unchanged copy.
            copy.Transform.GetChild(0).GameObject.SetActive(false);
            _host.Pool.Return(copy);
        }));
    }

    [Fact]
    public void HandingBackMoreCopiesThanEverWaitedAllocatesNothing()
    {
        // A template of its own each round: the first hand-back of all its copies is what is measured.
        var fewest = long.MaxValue;
        // The lowest of four rounds is kept, so one-off costs in a round, such as compiling the
        // code on first use, do not fail the test. A cost that recurs in each round still does.
        for (var round = 0; round < 4; round++)
        {
            var template = Group();
            _host.Pool.Prepare(template, 2);
            var live = new List<GameObject>();
            // Two copies were prepared but forty are out, so returning them all exceeds any
            // earlier number waiting. Room for them must have been made when the copies were, not
            // on return.
            for (var i = 0; i < 40; i++) live.Add(_host.Pool.Take(template, Vector3.Zero, Quaternion.Identity));
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var copy in live) _host.Pool.Return(copy);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }

    /// <summary>Forty copies made ahead in a scene of few roots, then all taken out to its top level for the first time.</summary>
    private static long FirstTakenOutTogether()
    {
        // A host of its own for each call, so its lists have not already grown in an earlier run.
        var host = new GameHost(seed: 1);
        var run = new HeadlessRunner(host);
        host.CreateObject("ground");
        var template = Burst();
        host.Pool.Prepare(template, 40);
        run.Frames(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // With no parent given, each copy moves to the top level, so the host's root list grows
        // from 2 to 42 entries within the measured stretch.
        for (var i = 0; i < 40; i++) host.Pool.Take(template, new Vector3(i, 0, 0), Quaternion.Identity);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(42, host.Roots.Count); // the ground, the pool's shelf and the copies
        return allocated;
    }

    [Fact]
    public void CopiesMadeAheadTakenOutToTheTopOfTheSceneTogetherAllocateNothing()
    {
        // The first run only warms up the code, and its result is ignored. The second repeats the
        // work on a new host, where growth of its lists would still show.
        FirstTakenOutTogether();
        Assert.Equal(0, FirstTakenOutTogether());
    }
}
