/*
 * Checks that a pooled effect plays again in full when it is reused. The effect is taken, run
 * until its swells have finished and hidden their shapes, returned, and taken again. The second
 * take must give the same object with its size, visibility and colour started afresh.
 */
using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;

namespace AulaArcade.Tests.Games;

public class EffectReuseTests
{
    public static TheoryData<string> PooledEffects => ["hit", "special boost"];

    /// <summary>
    /// The one template is passed to both takes, as the test expects the pool to hand back the
    /// object made from it.
    /// </summary>
    static GameObject Template(string effect) => effect == "hit" ? EffectModels.HitBurst() : EffectModels.Boost("EffectBoost2", special: true);

    [Theory, MemberData(nameof(PooledEffects))]
    public void AnEffectTakenFromThePoolAgainSwellsAgainFromItsOwnSize(string effect)
    {
        var host = new GameHost(seed: 1);
        var run = new HeadlessRunner(host);
        var template = Template(effect);

        var first = host.Pool.Take(template, Vector3.Zero, Quaternion.Identity);
        var swells = first.GetComponentsInChildren<Swell>().ToArray();
        Assert.NotEmpty(swells);
        // The start size is read after three frames, when the swells have begun to run, so the
        // later comparison allows half as much again.
        run.Frames(3);
        var startScale = swells.Select(s => s.Transform.LocalScale).ToArray();
        run.Frames(60);
        Assert.All(swells, s => Assert.All(s.GameObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled, "a finished swell hides its shapes")));

        host.Pool.Return(first);
        var again = host.Pool.Take(template, Vector3.Zero, Quaternion.Identity);
        // Being the same object keeps the swells found earlier valid for the checks below; a new
        // copy would pass them without testing reuse.
        Assert.Same(first, again);
        run.Frames(1);
        for (var i = 0; i < swells.Length; i++)
        {
            Assert.True(swells[i].GameObject.ActiveInHierarchy, "the swell's object is live again");
            Assert.True(swells[i].Transform.LocalScale.X <= startScale[i].X * 1.5f, "it starts from its own size, not the grown one");
            Assert.All(swells[i].GameObject.GetComponentsInChildren<MeshRenderer>(), r =>
            {
                Assert.True(r.Enabled, "its shapes show again");
                Assert.True(r.Color.A > 0.2f, "and are not faded out");
            });
        }
    }
}
