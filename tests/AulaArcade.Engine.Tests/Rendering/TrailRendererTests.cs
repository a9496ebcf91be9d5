/*
 * Checks when a trail adds points, how they age out and how many it keeps. Make puts a
 * TrailRenderer and a Mover on one object; the Mover shifts it in Update, and the tests change its
 * velocity between runs of 0.02 s frames. Points are indexed from oldest to newest.
 */
using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Engine.Tests.Rendering;

public class TrailRendererTests
{
    private sealed class Mover : Component
    {
        public Vector3 Velocity;
        protected internal override void Update() => Transform.Position += Velocity * Time.DeltaTime;
    }

    private static (GameHost, HeadlessRunner, TrailRenderer, Mover) Make(float speed)
    {
        var host = new GameHost(seed: 1);
        var go = host.CreateObject("ball");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.5f;
        trail.MinVertexDistance = 0.1f;
        var mover = go.AddComponent<Mover>();
        mover.Velocity = new Vector3(speed, 0, 0);
        return (host, new HeadlessRunner(host, 0.02f), trail, mover);
    }

    [Fact]
    public void PointsFollowTheObjectAndExpireAfterTheirLifetime()
    {
        var (_, run, trail, mover) = Make(speed: 10f); // 0.2 units a frame: one point a frame
        run.Frames(10);
        Assert.Equal(10, trail.PointCount);
        Assert.True(trail.GetPoint(trail.PointCount - 1).X > trail.GetPoint(0).X);
        Assert.True(trail.AgeOf(0) > trail.AgeOf(trail.PointCount - 1));

        mover.Velocity = Vector3.Zero;
        // 26 frames, just over the 0.5 s lifetime, so even the newest point has expired.
        run.Seconds(0.52f);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void StandingStillAddsNoPointsAndTheRingHoldsAtMostMaxPoints()
    {
        var (_, run, trail, mover) = Make(speed: 0f);
        run.Frames(10);
        // The first point needs no movement. It expires after 0.5 s, and standing still brings no
        // replacement.
        Assert.Equal(1, trail.PointCount);
        run.Frames(20);
        Assert.Equal(0, trail.PointCount);

        trail.MaxPoints = 8;
        trail.Lifetime = 100f;
        mover.Velocity = new Vector3(10f, 0, 0);
        run.Frames(50);
        Assert.Equal(8, trail.PointCount);
        // After 50 points the ring holds the newest 8. The last equals the current position, so
        // the trail samples after the Mover's Update; one frame of lag would show as 0.2.
        Assert.Equal(trail.Transform.Position.X, trail.GetPoint(7).X, 3);
    }

    [Fact]
    public void NotEmittingLetsTheTrailShrinkAway()
    {
        var (_, run, trail, _) = Make(speed: 10f);
        run.Frames(10);
        trail.Emitting = false;
        run.Seconds(0.4f); // the first half has outlived its 0.5 s
        // The ages now run in steps of 0.02 from about 0.4 to 0.58. Roughly half are below 0.5,
        // and the range allows for rounding at the edge.
        Assert.InRange(trail.PointCount, 4, 6);
        run.Seconds(0.2f);
        Assert.Equal(0, trail.PointCount);
    }
}
