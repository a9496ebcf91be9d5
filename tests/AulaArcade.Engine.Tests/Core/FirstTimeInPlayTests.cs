using System.Numerics;

namespace AulaArcade.Engine.Tests.Core;

/// <summary>What play does for the first time, once a scene is built, finds room made while it was built.</summary>
public class FirstTimeInPlayTests
{
    /// <summary>Switches its shadow off with it and removes it with it, as a thing and the disc it casts.</summary>
    private sealed class Shadowed : Component
    {
        public GameObject? Shadow;
        protected internal override void OnDisable() => Shadow?.SetActive(false);
        protected internal override void OnDestroy() => Destroy(Shadow!);
    }

    // The scratch lists of removals are kept per thread, and another test on this thread may have made them already.
    private static long OnFreshThread(Func<long> body)
    {
        long result = 0;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { result = body(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure != null) throw new InvalidOperationException("the body failed on its thread", failure);
        return result;
    }

    /// <summary>The first removal in play of a thing whose callbacks switch off and remove its shadow, while a tween runs.</summary>
    private static long FirstNestedRemoval()
    {
        var host = new GameHost(seed: 1);
        var run = new HeadlessRunner(host);
        var spinner = host.CreateObject("spinner");
        spinner.Transform.TweenRotateAround(Vector3.UnitY, 360f, 2f).SetLoops(-1);
        var coin = host.CreateObject("coin");
        host.CreateObject("shine", coin.Transform);
        var shadow = host.CreateObject("shadow");
        host.CreateObject("disc", shadow.Transform);
        var coinSpin = coin.Transform.TweenRotateAround(Vector3.UnitY, 360f, 2f).SetLoops(-1);
        coin.AddComponent<Shadowed>().Shadow = shadow;
        run.Frames(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Destroy(coin);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(shadow.IsDestroyed);
        Assert.False(coinSpin.IsActive);
        Assert.Equal(1, host.Tweens.ActiveCount);
        return allocated;
    }

    [Fact]
    public void AFirstRemovalWhoseCallbacksRemoveMoreAllocatesNothing()
    {
        OnFreshThread(FirstNestedRemoval); // the same code once, so what the runtime compiles is not counted
        Assert.Equal(0, OnFreshThread(FirstNestedRemoval));
    }

    private static void AddDrawn(GameObject go, string kind)
    {
        switch (kind)
        {
            case "renderer": go.AddComponent<MeshRenderer>(); break;
            case "particles": go.AddComponent<ParticleSystem>().PlayOnAwake = false; break;
            case "shadow": go.AddComponent<BlobShadow>(); break;
            default: throw new ArgumentException(kind);
        }
    }

    private static int Listed(GameHost host, string kind) => kind switch
    {
        "renderer" => host.Rendering.Renderers.Count,
        "particles" => host.Rendering.ParticleSystems.Count,
        _ => host.Rendering.Shadows.Count,
    };

    /// <summary>Forty of a kind, each switched on once while the scene is built and then kept off, switched on together.</summary>
    private static long FirstShownTogether(string kind)
    {
        var host = new GameHost(seed: 1);
        var run = new HeadlessRunner(host);
        var kept = new List<GameObject>();
        for (var i = 0; i < 40; i++)
        {
            var go = host.CreateObject("kept" + i);
            go.Transform.Position = new Vector3(i, 0, 0);
            AddDrawn(go, kind);
            run.Frames(1);
            go.SetActive(false);
            kept.Add(go);
        }
        run.Frames(2);
        Assert.Equal(0, Listed(host, kind));

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < kept.Count; i++) kept[i].SetActive(true);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(40, Listed(host, kind));
        return allocated;
    }

    [Theory]
    [InlineData("renderer")]
    [InlineData("particles")]
    [InlineData("shadow")]
    public void KeptThingsSwitchedOnTogetherForTheFirstTimeAllocateNothing(string kind)
    {
        FirstShownTogether(kind);
        Assert.Equal(0, FirstShownTogether(kind));
    }
    /// <summary>The first removals in play asked for a while ahead (a picked coin's cue and the coin), until they are done.</summary>
    private static long FirstDelayedRemovals()
    {
        var host = new GameHost(seed: 1);
        var run = new HeadlessRunner(host);
        var things = new List<GameObject>();
        for (var i = 0; i < 4; i++) things.Add(host.CreateObject("cue" + i));
        run.Frames(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < things.Count; i++) host.Destroy(things[i], 0.1f + 0.1f * i);
        run.Seconds(0.6f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(things, t => Assert.True(t.IsDestroyed));
        return allocated;
    }

    [Fact]
    public void FirstRemovalsAskedForAheadAllocateNothing()
    {
        FirstDelayedRemovals();
        Assert.Equal(0, FirstDelayedRemovals());
    }
}
