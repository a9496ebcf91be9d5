/*
 * Checks how rigid bodies move in a PhysicsScene: landing and stacking, fast bodies, locked axes,
 * force modes, kinematic bodies, moving parents and clearing a body's motion. A test places boxes
 * and balls, runs the scene for some seconds or frames, and compares positions, velocities and the
 * lines in a ball's contact log with numbers worked out by hand. Those numbers rest on a physics
 * step of 0.02 s and a ball radius of 0.5 unless one is given. Balls fall only when made with
 * gravity switched on.
 */
using System.Numerics;

namespace AulaArcade.Engine.Tests.Physics;

public class BodyTests
{
    public static TheoryData<string, float> FallingShapes => new()
    {
        // name, distance from the body's centre to its bottom
        { "sphere", 0.5f },
        { "box", 0.5f },
        { "capsule", 1f },
    };

    [Theory]
    [MemberData(nameof(FallingShapes))]
    public void FallingBodyLandsOnABoxAndComesToRest(string shape, float bottom)
    {
        var s = new PhysicsScene();
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)); // top at y = 0
        var go = s.Host.CreateObject(shape);
        go.Transform.Position = new Vector3(0.3f, 5f, -0.2f);
        switch (shape)
        {
            case "sphere": go.AddComponent<SphereCollider>(); break;
            case "box": go.AddComponent<BoxCollider>(); break;
            default: go.AddComponent<CapsuleCollider>(); break;
        }
        var rb = go.AddComponent<Rigidbody>();

        s.Seconds(3f);

        // The floor's top is at zero, so the resting height is just the distance from centre to
        // bottom. The sideways position must be the one it was dropped from.
        Assert.Equal(bottom, rb.Position.Y, 2);
        Assert.Equal(0.3f, rb.Position.X, 3);
        Assert.Equal(-0.2f, rb.Position.Z, 3);
        Assert.True(rb.Velocity.Length() < 0.25f, $"still moving at {rb.Velocity}");
        // A little speed may remain in the reading, so rest is judged by place: another second may
        // not move the body by 0.001.
        var rested = rb.Position;
        s.Seconds(1f);
        Assert.True(Vector3.Distance(rested, rb.Position) < 1e-3f, "it stays where it came to rest");
    }

    [Fact]
    public void DroppedBoxesSettleIntoAStack()
    {
        var s = new PhysicsScene();
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var boxes = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            var go = s.Host.CreateObject("Crate" + i);
            // Centres start 1.5 apart while the boxes are 1 high, so the upper two fall onto the
            // one below. They must settle 1 apart and keep their sideways offsets of 0.1.
            go.Transform.Position = new Vector3(0.1f * i, 0.5f + i * 1.5f, 0);
            go.AddComponent<BoxCollider>();
            boxes.Add(go.AddComponent<Rigidbody>());
        }
        s.Seconds(3f);
        Assert.Equal([0.5f, 1.5f, 2.5f], boxes.Select(b => MathF.Round(b.Position.Y, 2)));
        Assert.Equal([0f, 0.1f, 0.2f], boxes.Select(b => MathF.Round(b.Position.X, 2)));
    }

    [Fact]
    public void FastBallDoesNotTunnelThroughAThinPlatform()
    {
        var s = new PhysicsScene();
        s.Box("Save", new Vector3(0, 0, 0), new Vector3(4, 0.2f, 4));
        var ball = s.Ball("Ball", new Vector3(0, 10, 0), radius: 0.3f, gravity: true);
        // Platform and ball together are 0.2 + 0.6 = 0.8 thick, less than one step's travel, so
        // checking only the end positions could miss the hit. The ball must stop at 0.1 + 0.3 =
        // 0.4.
        ball.Velocity = new Vector3(0, -70, 0); // 1.4 units per step
        s.Seconds(0.5f);
        Assert.Equal(0.4f, ball.Position.Y, 2);
        Assert.Equal(["hit Save"], ball.GetComponent<ContactLog>()!.Lines);
    }

    /// <summary>
    /// The vector has 1 for each axis the locks leave free and 0 for each locked one.
    /// </summary>
    public static TheoryData<RigidbodyConstraints, Vector3> Locks => new()
    {
        { RigidbodyConstraints.None, new Vector3(1, 1, 1) },
        { RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ, new Vector3(0, 1, 0) },
        { RigidbodyConstraints.FreezePositionY, new Vector3(1, 0, 1) },
        { RigidbodyConstraints.FreezePosition, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void PositionLocksKeepTheBodyOnItsFreeAxes(RigidbodyConstraints locks, Vector3 free)
    {
        var s = new PhysicsScene();
        var rb = s.Ball("Ball", Vector3.Zero);
        rb.Constraints = locks;
        rb.Velocity = new Vector3(2, 2, 2);
        // Velocity and impulse both push along all three axes, so a locked axis has to withstand a
        // speed set directly as well as a force.
        rb.AddForce(new Vector3(50, 50, 50), ForceMode.Impulse);
        s.Seconds(1f);
        Assert.Equal(free.X != 0, MathF.Abs(rb.Position.X) > 1f);
        Assert.Equal(free.Y != 0, MathF.Abs(rb.Position.Y) > 1f);
        Assert.Equal(free.Z != 0, MathF.Abs(rb.Position.Z) > 1f);
        // Multiplying by one minus the free axes leaves just the locked parts of the velocity,
        // which must be exactly zero and not merely small.
        Assert.Equal(Vector3.Zero, rb.Velocity * (Vector3.One - free));
    }

    [Fact]
    public void RotationLocksStopTurningAboutLockedAxes()
    {
        var s = new PhysicsScene();
        var rb = s.Ball("Ball", Vector3.Zero);
        // Without drag the free spin about x keeps its speed, so one second turns the ball by the
        // full 90 degrees.
        rb.AngularDrag = 0f;
        rb.Constraints = RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;
        rb.AngularVelocity = new Vector3(MathF.PI / 2, 3, 3); // a quarter turn per second about x
        s.Seconds(1f);
        Assert.Equal(new Vector3(0, 0, 0), rb.AngularVelocity * new Vector3(0, 1, 1));
        Assert.Equal(90f, rb.Transform.EulerAngles.X, 0);
        Assert.Equal(0f, rb.Transform.EulerAngles.Y, 1);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.04f)]          // F·dt/m = 4·0.02/2
    [InlineData(ForceMode.Acceleration, 0.08f)]   // a·dt
    [InlineData(ForceMode.Impulse, 2f)]           // J/m
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void ForceModesChangeVelocityOnceAtTheNextStep(ForceMode mode, float expected)
    {
        var s = new PhysicsScene();
        var rb = s.Ball("Ball", Vector3.Zero);
        rb.Mass = 2f;
        rb.AddForce(new Vector3(0, 4, 0), mode);
        // The force is only noted for now; the velocity changes when the next step runs.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        // Three steps, but the force may count in only one of them. Applied in each,
        // ForceMode.Force would reach 0.12 instead of 0.04.
        s.Run.Frames(3);
        Assert.Equal(expected, rb.Velocity.Y, 4);
    }

    [Fact]
    public void GravityIsSettableAndKinematicBodiesIgnoreIt()
    {
        var s = new PhysicsScene();
        s.World.Gravity = new Vector3(0, -20, 0);
        var falling = s.Ball("Falling", new Vector3(0, 0, 0), gravity: true);
        var still = s.Ball("Still", new Vector3(5, 0, 0), gravity: true);
        still.IsKinematic = true;
        still.AddForce(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        s.Seconds(1f);
        Assert.Equal(-20f, falling.Velocity.Y, 2);
        Assert.Equal(Vector3.Zero, still.Velocity);
        Assert.Equal(new Vector3(5, 0, 0), still.Position);
    }

    [Fact]
    public void KinematicBodyPushesADynamicOneAside()
    {
        var s = new PhysicsScene();
        var pusher = s.Ball("Pusher", new Vector3(-3, 0, 0));
        pusher.IsKinematic = true;
        var ball = s.Ball("Ball", Vector3.Zero);
        for (var i = 1; i <= 50; i++)
        {
            pusher.MovePosition(new Vector3(-3 + i * 0.1f, 0, 0));
            s.Run.Frames(1);
        }
        Assert.Equal(2f, pusher.Position.X, 3);
        // The pusher ends at -3 + 50 × 0.1 = 2. With two radii of 0.5 between the centres the ball
        // must have been moved to about 3.
        Assert.True(ball.Position.X >= 2.99f, $"ball at {ball.Position}");
        Assert.Contains("hit Pusher", ball.GetComponent<ContactLog>()!.Lines);
    }

    [Fact]
    public void BodyRidingAMovingPlatformStaysOnItWithOneContact()
    {
        var s = new PhysicsScene();
        var trunk = s.Box("Trunk", Vector3.Zero, new Vector3(2, 1, 6)); // top at y = 0.5
        trunk.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var rider = s.Ball("Rider", new Vector3(0, 1.5f, 0), gravity: true);
        // The ball settles on the trunk before the ride begins, so the single contact line comes
        // from this landing.
        s.Seconds(1f);
        rider.Transform.SetParent(trunk.Transform); // carried along, as a rider of a river trunk is
        for (var i = 0; i < 100; i++)
        {
            trunk.Transform.Position += new Vector3(0, 0, 0.1f);
            s.Run.Frames(1);
        }
        // A hundred moves of 0.1 carry the rider 10 along z, and its height stays at 0.5 for the
        // trunk's top plus its own radius of 0.5.
        Assert.Equal(new Vector3(0, 1, 10), Round(rider.Position));
        Assert.Equal(["hit Trunk"], rider.GetComponent<ContactLog>()!.Lines);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    [Fact]
    public void BallHangingFromAMovingParentFollowsItWhileLocked()
    {
        var s = new PhysicsScene();
        var tip = s.Host.CreateObject("Tip");
        var ball = s.Ball("Ball", Vector3.Zero, gravity: true);
        ball.Transform.SetParent(tip.Transform);
        ball.Constraints = RigidbodyConstraints.FreezePosition;
        // The ball sits at its parent's origin, so it has to end up exactly where the parent goes.
        // The position lock stops gravity and forces, not being carried.
        tip.Transform.Position = new Vector3(0, 3, 1);
        s.Seconds(0.5f);
        Assert.Equal(new Vector3(0, 3, 1), ball.Position);
        // let go: flying locks leave only the vertical axis free
        ball.Transform.SetParent(null);
        ball.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        ball.AddForce(new Vector3(0, 500, 0));
        s.Run.Frames(5);
        Assert.True(ball.Position.Y > 3f);
        Assert.Equal(1f, ball.Position.Z);
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResetMotionStopsABodyAsANewOneStands(bool kinematic)
    {
        var s = new PhysicsScene();
        // Builds both bodies the same way, so that any difference at the end can only come from
        // what the used one went through.
        Rigidbody Body(string name, Vector3 at)
        {
            var go = s.Host.CreateObject(name);
            go.Transform.Position = at;
            go.AddComponent<SphereCollider>();
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = kinematic;
            return rb;
        }
        var used = Body("used", new Vector3(0, 10, 0));
        used.Velocity = new Vector3(3, 0, 0);
        used.AngularVelocity = new Vector3(0, 5, 0);
        s.Run.Frames(5);
        if (kinematic) used.Position += new Vector3(0, 0, 0.5f); // moved by the game: a kinematic body's motion is measured
        // Force, torque and target position are all still waiting for a step when the reset comes,
        // and none of them may show afterwards.
        used.AddForce(new Vector3(0, 500, 0));
        used.AddTorque(new Vector3(1, 0, 0));
        used.MovePosition(new Vector3(4, 4, 4));

        // Put somewhere else, far away: a new body made there has no motion to show.
        used.Position = new Vector3(50, 10, 0);
        // Called after the move, so that the jump to the new place is not taken for motion either.
        used.ResetMotion();
        var fresh = Body("new", new Vector3(-50, 10, 0));
        s.Run.Frames(1);
        Assert.Equal(fresh.StepVelocity, used.StepVelocity); // for a kinematic body, the teleport is no sweep
        s.Run.Frames(2);

        Assert.Equal(fresh.Velocity, used.Velocity);
        Assert.Equal(fresh.AngularVelocity, used.AngularVelocity);
        // The bodies stand 100 apart, so each one's starting point is taken off and only the
        // distance moved since then is compared.
        Assert.Equal(fresh.Position - new Vector3(-50, 10, 0), used.Position - new Vector3(50, 10, 0));
    }
}
