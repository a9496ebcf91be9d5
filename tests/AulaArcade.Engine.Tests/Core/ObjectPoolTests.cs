using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Engine.Tests.Core;

public class ObjectPoolTests
{
    private readonly GameHost _host = new(seed: 1);
    private readonly HeadlessRunner _run;

    public ObjectPoolTests() => _run = new HeadlessRunner(_host);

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
        Assert.False(first.ActiveSelf || first.ActiveInHierarchy);
        Assert.Equal(1, _host.Pool.Kept);
        Assert.DoesNotContain(ps, _host.Rendering.ParticleSystems);

        var parent = _host.CreateObject("Parent");
        var again = _host.Pool.Take(template, new Vector3(5, 0, 0), Quaternion.Identity, parent.Transform);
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
        var second = _host.Pool.Take(template, Vector3.Zero, Quaternion.Identity, parent.Transform);
        _host.Destroy(parent);
        Assert.True(second.IsDestroyed);
        var third = _host.Pool.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(second, third);
        Assert.False(third.IsDestroyed);
    }

    [Fact]
    public void AnObjectThePoolDidNotMakeIsRemovedWhenHandedBack()
    {
        var stray = _host.CreateObject("Stray");
        _host.Pool.Return(stray);
        Assert.True(stray.IsDestroyed);
        Assert.Equal(0, _host.Pool.Kept);
    }

    [Fact]
    public void KeptCopiesGoWithTheScene()
    {
        _host.Scenes.Register("a", _ => { });
        _host.Scenes.Register("b", _ => { });
        _host.Scenes.LoadScene("a");
        _run.Frames(1);
        var template = Burst();
        var copy = _host.Pool.Take(template, Vector3.Zero, Quaternion.Identity);
        _host.Pool.Return(copy);
        _host.Scenes.LoadScene("b");
        _run.Frames(2);
        Assert.True(copy.IsDestroyed);
        Assert.Equal(0, _host.Pool.Kept);
        Assert.False(_host.Pool.Take(template, Vector3.Zero, Quaternion.Identity).IsDestroyed);
    }
}
