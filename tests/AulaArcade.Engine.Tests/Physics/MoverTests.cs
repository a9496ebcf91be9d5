/*
 * Exercises CharacterController.Move against floors, walls, ledges, slopes and triggers. Move
 * shifts the Transform and returns its flags at once, so most tests call it in a loop without
 * running frames and then read the position. Frames are run where contact callbacks, Start and
 * Update or the frame time matter. With the default radius 0.5 and height 2, a mover stands with
 * its centre 1 above the ground, and the expected positions follow from that.
 */
using System.Numerics;

namespace AulaArcade.Engine.Tests.Physics;

public class MoverTests
{
    private static PhysicsScene Floor()
    {
        var s = new PhysicsScene();
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40)); // top at y = 0
        return s;
    }

    [Fact]
    public void MoverFallsOntoTheFloorAndIsGrounded()
    {
        var s = Floor();
        var cc = s.Mover("Runner", new Vector3(0, 3, 0));
        var vy = 0f;
        for (var i = 0; i < 120; i++)
        {
            vy -= 14f * 0.02f;
            // While grounded the fall speed is reset to a small downward one instead of growing,
            // so every move still presses onto the floor by 0.02 and the mover stays grounded.
            if (cc.IsGrounded) vy = -1f;
            cc.Move(new Vector3(0, vy * 0.02f, 0));
            s.Run.Frames(1);
        }
        Assert.True(cc.IsGrounded);
        Assert.Equal(CollisionFlags.Below, cc.CollisionFlags);
        Assert.Equal(1f, cc.Transform.Position.Y, 2); // capsule of height 2 stands on its foot
    }

    [Fact]
    public void MoverSlidesAlongAWallItRunsInto()
    {
        var s = Floor();
        s.Box("Wall", new Vector3(2, 1, 0), new Vector3(1, 4, 40)); // face at x = 1.5
        var cc = s.Mover("Runner", new Vector3(0, 1, 0));
        var flags = CollisionFlags.None;
        // The moves ask for 6 units along both x and z; only x is cut short, at 1.5 - 0.5 = 1.
        // Flags are gathered over the loop, so a stray Above in any single move would show.
        for (var i = 0; i < 60; i++) flags |= cc.Move(new Vector3(0.1f, -0.01f, 0.1f));
        var p = cc.Transform.Position;
        Assert.Equal(1f, p.X, 2);          // stopped by the face (radius 0.5)
        Assert.Equal(6f, p.Z, 2);          // kept all of its motion along the wall
        Assert.Equal(1f, p.Y, 2);
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, flags);
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(0.2f, true)]   // below the step offset: climbed
    [InlineData(0.6f, false)]  // above it: a wall
    public void MoverStepsOntoLowLedgesOnly(float ledge, bool climbs)
    {
        var s = Floor();
        s.Box("Ledge", new Vector3(7, ledge / 2, 0), new Vector3(10, ledge, 4)); // near face at x = 2
        var cc = s.Mover("Runner", new Vector3(0, 1, 0));
        cc.StepOffset = 0.3f;
        // The moves ask for 6 units of x, enough to get well past the ledge's face at x = 2. A
        // blocked mover stops a radius short, at 1.5; a climbing one ends with its centre at 1 +
        // 0.2.
        for (var i = 0; i < 60; i++) cc.Move(new Vector3(0.1f, -0.05f, 0));
        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.X > 3f, $"stopped at {p}");
            Assert.Equal(1f + ledge, p.Y, 2);
        }
        else Assert.Equal(1.5f, p.X, 2);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(3f)] // crosses the whole trigger between two physics steps
    public void MoverIsNotBlockedByTriggersButReportsThem(float perFrame)
    {
        var s = Floor();
        s.Box("Question", new Vector3(0, 1, 5), new Vector3(4, 2, 0.5f), trigger: true);
        var cc = s.Mover("Runner", new Vector3(0, 1, 0));
        // The loop ends by position, so it relies on the trigger letting the mover through. At 3
        // per frame the mover stands at z = 3 and then 6, while it touches the trigger only
        // between 4.25 and 5.75: the path between has to count.
        while (cc.Transform.Position.Z < 12f)
        {
            cc.Move(new Vector3(0, -0.01f, perFrame));
            s.Run.Frames(1);
        }
        s.Run.Frames(2);
        Assert.Equal(["enter Question", "exit Question"], cc.GetComponent<ContactLog>()!.Lines);
    }

    /// <summary>
    /// Motions start from a mover standing at y = 1. The sideways move has no downward part and
    /// expects no Below even though the mover stands on the floor; the wall case presses down by
    /// 0.01 and expects both flags.
    /// </summary>
    public static TheoryData<string, Vector3, CollisionFlags> Bumps => new()
    {
        { "floor", new Vector3(0, -0.3f, 0), CollisionFlags.Below },
        { "ceiling", new Vector3(0, 2f, 0), CollisionFlags.Above },
        { "wall", new Vector3(0, -0.01f, 3f), CollisionFlags.Sides | CollisionFlags.Below },
        { "nothing", new Vector3(-2f, 0, 0), CollisionFlags.None },
    };

    [Theory]
    [MemberData(nameof(Bumps))]
    public void FlagsTellWhichSideTouched(string what, Vector3 motion, CollisionFlags expected)
    {
        var s = Floor();
        s.Box("Ceiling", new Vector3(0, 3.5f, 0), new Vector3(4, 1, 4));   // underside at y = 3
        s.Box("Wall", new Vector3(0, 1, 2.5f), new Vector3(4, 4, 1));      // face at z = 2
        var cc = s.Mover("Runner", new Vector3(0, 1, 0));
        Assert.Equal(expected, cc.Move(motion));
        // The ceiling's underside at y = 3 leaves room for the centre to rise from 1 to 2, half of
        // the 2 units asked for.
        Assert.True(cc.Transform.Position.Y is >= 1f - 1e-3f and <= 2f + 1e-3f, what);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void MoverWalksUpSlopesWithinTheLimitOnly(float degrees, bool walksUp)
    {
        var s = Floor();
        // an 8-long ramp whose foot lies on the floor at z = 2, rising towards +z
        var a = degrees * MathF.PI / 180f;
        // The centre is half the ramp's length along the slope from its foot: at 30 degrees, y = 2
        // and z = 5.46.
        var ramp = s.Box("Ramp", new Vector3(0, 4 * MathF.Sin(a), 2 + 4 * MathF.Cos(a)), new Vector3(4, 0.01f, 8));
        ramp.Transform.EulerAngles = new Vector3(-degrees, 0, 0);
        var cc = s.Mover("Runner", new Vector3(0, 1, 0));
        cc.SlopeLimit = 45f;
        // The downward part equals the forward part, holding the mover against the ramp as it
        // climbs.
        for (var i = 0; i < 100; i++) cc.Move(new Vector3(0, -0.05f, 0.05f));
        var p = cc.Transform.Position;
        Assert.Equal(walksUp, p.Y > 1.5f);
        if (!walksUp) Assert.True(p.Z < 3f, $"got through at {p}");
    }

    [Fact]
    public void MoverIsBlockedByAnObstacleMovedIntoItsWay()
    {
        var s = Floor();
        var gate = s.Box("Gate", new Vector3(20, 1, 3), new Vector3(4, 2, 0.5f));
        var cc = s.Mover("Runner", new Vector3(0, 1, 0));
        // No frame runs between this and the moves, so Move itself has to see the new place rather
        // than the one from creation.
        gate.Transform.Position = new Vector3(0, 1, 3); // swung in by a script
        for (var i = 0; i < 30; i++) cc.Move(new Vector3(0, -0.01f, 0.2f));
        Assert.Equal(3f - 0.25f - 0.5f, cc.Transform.Position.Z, 2);
    }

    [Fact]
    public void VelocityIsTheMoveOverTheFrameTime()
    {
        var s = Floor();
        // Built by hand instead of through Mover because the Driver has to move the controller
        // from inside Update, where the frame time applies.
        var mover = s.Host.CreateObject("Runner");
        mover.Transform.Position = new Vector3(0, 1, 0);
        var cc = mover.AddComponent<CharacterController>();
        var driver = mover.AddComponent<Driver>();
        s.Run.Frames(3);
        // The y part is masked out because the floor stops the downward motion; x and z come back
        // as the speeds the Driver multiplied by DeltaTime.
        Assert.Equal(new Vector3(3, 0, 6), driver.Controller!.Velocity * new Vector3(1, 0, 1));
        Assert.Same(cc, driver.Controller);
    }

    private sealed class Driver : Component
    {
        public CharacterController? Controller;
        /// <summary>
        /// Start runs before the first Update, so the controller is set by the time Update uses it.
        /// </summary>
        protected internal override void Start() => Controller = GetComponent<CharacterController>();
        protected internal override void Update() => Controller!.Move(new Vector3(3, -1, 6) * Time.DeltaTime);
    }

    [Fact]
    public void DisabledMoverDoesNotMove()
    {
        var s = Floor();
        var cc = s.Mover("Runner", new Vector3(0, 1, 0));
        cc.Enabled = false;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(5, 0, 0)));
        Assert.Equal(new Vector3(0, 1, 0), cc.Transform.Position);
    }
}
