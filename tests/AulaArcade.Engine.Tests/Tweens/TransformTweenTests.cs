/*
 * Checks the tweens that act on a Transform: moves in world and local space, rotations, scales,
 * punches and kills by target. Setup hangs a child below a parent at x 10, so the child's world
 * and local X differ by 10 and a tween that works in the wrong space misses its mark. The tests
 * start a tween, run the host a little past its end and compare positions, scales or angles.
 */
using System.Numerics;

namespace AulaArcade.Engine.Tests.Tweens;

public class TransformTweenTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Compares by distance, because floats that pass through the parent's transform need not come
    /// back exactly.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static (GameHost Host, HeadlessRunner Run, Transform Parent, Transform Child) Setup()
    {
        var host = new GameHost(seed: 1);
        var parent = host.CreateObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var child = host.CreateObject("child", parent).Transform;
        return (host, new HeadlessRunner(host, Frame), parent, child);
    }

    /// <summary>
    /// The child starts at world (10, 0, 0), local zero, and the axes a tween does not name keep
    /// those values. "move x" to 4 therefore ends at local 4 - 10 = -6, while "local move x" to 4
    /// ends at world 14.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Moves => new()
    {
        // tween, world position of the child afterwards, its local position
        { "move", new Vector3(1, 2, 3), new Vector3(-9, 2, 3) },
        { "local move", new Vector3(11, 2, 3), new Vector3(1, 2, 3) },
        { "move x", new Vector3(4, 0, 0), new Vector3(-6, 0, 0) },
        { "move y", new Vector3(10, 4, 0), new Vector3(0, 4, 0) },
        { "move z", new Vector3(10, 0, 4), new Vector3(0, 0, 4) },
        { "local move x", new Vector3(14, 0, 0), new Vector3(4, 0, 0) },
        { "local move y", new Vector3(10, 4, 0), new Vector3(0, 4, 0) },
        { "local move z", new Vector3(10, 0, 4), new Vector3(0, 0, 4) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void MovesReachTheirTargetInTheirSpace(string which, Vector3 world, Vector3 local)
    {
        var (_, run, _, child) = Setup();
        // The names must match the rows of Moves; one that is not listed falls through to the
        // local Z move.
        var tween = which switch
        {
            "move" => child.TweenMove(new Vector3(1, 2, 3), 0.5f),
            "local move" => child.TweenLocalMove(new Vector3(1, 2, 3), 0.5f),
            "move x" => child.TweenMoveX(4, 0.5f),
            "move y" => child.TweenMoveY(4, 0.5f),
            "move z" => child.TweenMoveZ(4, 0.5f),
            "local move x" => child.TweenLocalMoveX(4, 0.5f),
            "local move y" => child.TweenLocalMoveY(4, 0.5f),
            _ => child.TweenLocalMoveZ(4, 0.5f),
        };
        // The tween carries the transform as its target, which is what lets Kill find it later.
        Assert.Same(child, tween.Target);
        run.Seconds(0.6f);
        Near(world, child.Position);
        Near(local, child.LocalPosition);
    }

    [Fact]
    public void OneAxisMoveLeavesTheOtherAxesToOtherCode()
    {
        var (_, run, _, child) = Setup();
        // There and back takes 3 s, and the two runs add up to 3.1 s, so X has returned to 0.
        child.TweenLocalMoveX(-3f, 1.5f).SetLoops(2, LoopType.Yoyo);
        run.Seconds(0.5f);
        // Other code changes Z in mid-tween. A tween that wrote the whole vector from its start
        // value would put Z back to 0.
        child.LocalPosition = child.LocalPosition with { Z = 7f };
        run.Seconds(2.6f);
        Near(new Vector3(0, 0, 7), child.LocalPosition);
    }

    [Fact]
    public void RotateTakesTheShortWayUnlessToldToGoBeyond360()
    {
        var (_, run, parent, child) = Setup();
        var seen = new List<float>();
        parent.TweenRotate(new Vector3(0, 90, 0), 1f);
        // 360 degrees is the same rotation as the start, so a tween taking the short way would not
        // move at all. The end state cannot tell the two apart, hence the angles collected on the
        // way.
        child.TweenLocalRotate(new Vector3(360, 0, 0), 1f, RotateMode.FastBeyond360)
            .OnUpdate(() => seen.Add(Rotation3.Angle(Quaternion.Identity, child.LocalRotation)));
        run.Seconds(1.1f);

        Assert.True(Rotation3.Angle(Rotation3.Euler(0, 90, 0), parent.Rotation) < 0.1f);
        Assert.True(Rotation3.Angle(Quaternion.Identity, child.LocalRotation) < 0.1f);
        // Angle measures the short way and peaks at 180 half way round; a frame may not hit that
        // exactly, so 170 is enough.
        Assert.True(seen.Max() > 170f); // went all the way round
    }

    [Fact]
    public void RotateAroundSpinsFullTurnsForever()
    {
        var (_, run, parent, _) = Setup();
        var spin = parent.TweenRotateAround(Vector3.UnitY, 360f, 2f).SetEase(Ease.Linear).SetLoops(-1);
        run.Seconds(0.5f);
        // A quarter of the 2 s turn is 90 degrees. After two more turns the angle must be the
        // same, which also shows that loops join without a jump or drift.
        Assert.True(Rotation3.Angle(Rotation3.Euler(0, 90, 0), parent.Rotation) < 0.1f);
        run.Seconds(4f); // two more full turns
        Assert.True(Rotation3.Angle(Rotation3.Euler(0, 90, 0), parent.Rotation) < 0.1f);
        Assert.True(spin.IsPlaying);
    }

    [Fact]
    public void ScaleTweensAndPunchSettleWhereExpected()
    {
        var (_, run, parent, child) = Setup();
        parent.TweenScale(1.5f, 0.5f);
        child.LocalScale = new Vector3(2, 2, 2);
        var biggest = 0f;
        // A punch swings around the scale it finds, 2, and returns to it. The peak is recorded
        // because the end value alone would look as if nothing had happened.
        child.TweenPunchScale(new Vector3(0.5f), 0.5f).OnUpdate(() => biggest = MathF.Max(biggest, child.LocalScale.X));
        run.Seconds(0.6f);
        Near(new Vector3(1.5f), parent.LocalScale);
        Near(new Vector3(2f), child.LocalScale);
        Assert.True(biggest > 2.2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillByTransformOrItsObjectCancelsItsTweensOnly(bool byObject)
    {
        var (host, run, parent, child) = Setup();
        parent.TweenMoveY(5f, 1f);
        child.TweenScale(3f, 1f);
        run.Seconds(0.2f);
        // The returned count is 1: the child's tween is not included although it sits below the
        // parent, and it goes on to reach 3.
        Assert.Equal(1, byObject ? host.Tweens.Kill(parent.GameObject) : host.Tweens.Kill(parent));
        run.Seconds(1f);
        Assert.True(parent.Position.Y < 5f);
        Near(new Vector3(3f), child.LocalScale);
    }
}
