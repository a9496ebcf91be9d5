/*
 * Checks which contact callbacks colliders receive, in what order and how often, by running small
 * scenes built with PhysicsScene. A test places boxes and balls, sets velocities or moves objects,
 * lets fixed 0.02 s steps pass, then compares the text lines a ContactLog gathered. Trigger
 * contacts read as "enter" and "exit", solid ones as "hit" and "leave", so the exact list shows
 * missing, doubled and misordered events at once. Positions are checked as well where a body must
 * pass or be stopped. CollisionCopies takes the place of ContactLog where the details of a
 * collision matter.
 */
using System.Numerics;

namespace AulaArcade.Engine.Tests.Physics;

public class ContactTests
{
    // speed in units per second; 60 u/s crosses the 0.2-thick gate within one step.
    [Theory]
    [InlineData(5f)]
    [InlineData(60f)]
    public void BodyPassingThroughTriggerEntersAndExitsOnce(float speed)
    {
        var s = new PhysicsScene();
        var gate = s.Box("Gate", new Vector3(0, 0, 5), new Vector3(4, 4, 0.2f), trigger: true);
        // Box adds no log, unlike Ball, so the gate needs its own to show that both sides of the
        // pair hear of the contact.
        var gateLog = gate.GameObject.AddComponent<ContactLog>();
        var ball = s.Ball("Ball", Vector3.Zero, radius: 0.25f);
        ball.Velocity = new Vector3(0, 0, speed);

        // Run time shrinks with speed so that both cases travel about 20 units: 5 u/s takes 200
        // steps, while 60 u/s takes 17 steps of 1.2 units, ending near z = 20.4.
        s.Seconds(20f / speed);

        Assert.Equal(["enter Gate", "exit Gate"], ball.GetComponent<ContactLog>()!.Lines);
        Assert.Equal(["enter Ball", "exit Ball"], gateLog.Lines);
        Assert.True(ball.Position.Z > 15f); // a trigger never blocks
    }

    [Fact]
    public void ContactsAfterEarlierOnesEndedAreReportedAfresh()
    {
        // Ended contacts are kept for reuse: a later one must start as new, whoever it is between.
        var s = new PhysicsScene();
        s.Box("A", new Vector3(0, 0, 3), new Vector3(4, 4, 0.2f), trigger: true);
        s.Box("B", new Vector3(0, 0, 6), new Vector3(4, 4, 0.2f), trigger: true);
        var ball = s.Ball("Ball", Vector3.Zero, radius: 0.25f);
        // Two seconds at 5 u/s carry the ball to about z = 10, beyond both boxes, so the four
        // contact events of the way out are over before it turns.
        ball.Velocity = new Vector3(0, 0, 5);
        s.Seconds(2f);
        // The way back meets B before A, which is why the second half of the expected list is in
        // reverse order.
        ball.Velocity = new Vector3(0, 0, -5);
        s.Seconds(2f);

        Assert.Equal(["enter A", "exit A", "enter B", "exit B", "enter B", "exit B", "enter A", "exit A"], ball.GetComponent<ContactLog>()!.Lines);
    }

    [Fact]
    public void ChildColliderReportsToItsOwnObjectAndToTheBodyObject()
    {
        var s = new PhysicsScene();
        s.Box("Coin", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        var player = s.Host.CreateObject("Player");
        // The body sits on the player, which has no collider of its own; the collider sits on the
        // child, which has no body. One contact must therefore reach two objects, and each log
        // expects a single pair of lines.
        var rb = player.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var rootLog = player.AddComponent<ContactLog>();
        var hand = s.Host.CreateObject("Hand", player.Transform);
        hand.AddComponent<SphereCollider>().Radius = 0.3f;
        var handLog = hand.AddComponent<ContactLog>();
        // The hand touches the coin from z = 2.2 to 3.8 (half size 0.5 plus radius 0.3), so one
        // second at 5 u/s takes it in and out again.
        rb.Velocity = new Vector3(0, 0, 5);

        s.Seconds(1f);

        Assert.Equal(["enter Coin", "exit Coin"], rootLog.Lines);
        Assert.Equal(["enter Coin", "exit Coin"], handLog.Lines);
    }

    [Fact]
    public void TwoStaticCollidersNeverReportContacts()
    {
        var s = new PhysicsScene();
        var a = s.Box("A", Vector3.Zero, Vector3.One, trigger: true).GameObject.AddComponent<ContactLog>();
        // The boxes overlap by 0.8 along x and one is a trigger, so the lack of a Rigidbody on
        // either is what keeps the log empty.
        s.Box("B", new Vector3(0.2f, 0, 0), Vector3.One);
        s.Seconds(0.2f);
        Assert.Empty(a.Lines);
    }

    /// <summary>
    /// Three ways for a touching collider to drop out: the component is disabled, its object is
    /// deactivated, or its object is destroyed. All must give the same two lines.
    /// </summary>
    public enum SwitchOff { Disable, Deactivate, Remove }

    [Theory]
    [InlineData(SwitchOff.Disable)]
    [InlineData(SwitchOff.Deactivate)]
    [InlineData(SwitchOff.Remove)]
    public void TriggerSwitchedOffWhileTouchingReportsExitOnce(SwitchOff how)
    {
        var s = new PhysicsScene();
        var zone = s.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var ball = s.Ball("Ball", Vector3.Zero);
        // Five steps let the enter be reported first; without them there would be no contact to
        // end.
        s.Seconds(0.1f);
        switch (how)
        {
            case SwitchOff.Disable: zone.Enabled = false; break;
            case SwitchOff.Deactivate: zone.GameObject.SetActive(false); break;
            case SwitchOff.Remove: s.Host.Destroy(zone.GameObject); break;
        }
        // Ten further steps leave room for a repeated exit to show up. In the Remove case the exit
        // line still needs the name of the destroyed zone, because ContactLog reads it inside the
        // callback.
        s.Seconds(0.2f);
        Assert.Equal(["enter Zone", "exit Zone"], ball.GetComponent<ContactLog>()!.Lines);
    }

    [Fact]
    public void DisabledColliderIsIgnoredByContactsBodiesAndQueries()
    {
        var s = new PhysicsScene();
        var gate = s.Box("Gate", new Vector3(0, 0, 3), new Vector3(4, 4, 0.5f), trigger: true);
        var floor = s.Box("Floor", new Vector3(0, -1, 0), new Vector3(40, 1, 40));
        // Both colliders are switched off before the first step, so no contact has begun and not
        // even an exit may be logged.
        gate.Enabled = false;
        floor.Enabled = false;
        var ball = s.Ball("Ball", Vector3.Zero, gravity: true);
        ball.Velocity = new Vector3(0, 0, 10);

        s.Seconds(1f);

        Assert.Empty(ball.GetComponent<ContactLog>()!.Lines);
        Assert.True(ball.Position.Y < -2f, "the ball falls through the switched-off floor");
        // The ray runs from y = 5 to y = -5 and would cross the floor's top at y = -0.5. The ball
        // is near z = 10 by now, out of the way of both queries.
        Assert.False(s.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, Layers.AllLayers, out _));
        // This sphere reaches the gate's centre and also the floor's top 0.5 below it, so an empty
        // result covers both colliders.
        Assert.Empty(s.World.OverlapSphere(new Vector3(0, 0, 3), 1f));
    }

    [Fact]
    public void ObstacleMovedByTransformIsSeenByATouchingBodyTrigger()
    {
        var s = new PhysicsScene();
        var player = s.Host.CreateObject("Player");
        var rb = player.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var sensor = player.AddComponent<SphereCollider>();
        sensor.IsTrigger = true;
        var log = player.AddComponent<ContactLog>();
        var car = s.Box("Car", new Vector3(-10, 0, 0), Vector3.One);

        // The car has no body and is moved by its Transform alone, one frame per position. A
        // stride of 0.25 is small beside its 1-unit size, and since 0.25 is exact in binary the
        // loop does reach x = 10.
        for (var x = -10f; x <= 10f; x += 0.25f)
        {
            car.Transform.Position = new Vector3(x, 0, 0);
            s.Run.Frames(1);
        }

        Assert.Equal(["enter Car", "exit Car"], log.Lines);
    }

    [Fact]
    public void BallLandingOnFloorHitsOnceAndStaysInContact()
    {
        var s = new PhysicsScene();
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = s.Ball("Ball", new Vector3(0, 3, 0), gravity: true);
        s.Seconds(3f);
        // The ball has long been at rest after 150 steps, so a single line means that resting does
        // not flicker between leaving and hitting again.
        Assert.Equal(["hit Floor"], ball.GetComponent<ContactLog>()!.Lines);
        // An upward push ends the contact; 15 steps are enough to lift the ball clear.
        ball.Velocity = new Vector3(0, 8, 0);
        s.Seconds(0.3f);
        Assert.Equal(["hit Floor", "leave Floor"], ball.GetComponent<ContactLog>()!.Lines);
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ThrowingCallbackBecomesALogLineAndOthersStillRun()
    {
        var s = new PhysicsScene();
        var zone = s.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        // The thrower is on the zone and the log on the ball, so a single contact calls both: the
        // exception must end up in the host's log and must not cost the ball its line.
        zone.GameObject.AddComponent<Thrower>();
        var ball = s.Ball("Ball", Vector3.Zero);
        s.Seconds(0.1f);
        Assert.Contains(s.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
        Assert.Equal(["enter Zone"], ball.GetComponent<ContactLog>()!.Lines);
    }

    [Fact]
    public void AnIgnoredColliderPairPassesThatOneOnly()
    {
        // The ball is made first, so both of its pairs share its id: only the second id tells them apart.
        var s = new PhysicsScene();
        var ball = s.Ball("Ball", Vector3.Zero);
        var near = s.Box("Near", new Vector3(0, 0, 3), new Vector3(4, 4, 0.5f));
        s.Box("Far", new Vector3(0, 0, 6), new Vector3(4, 4, 0.5f));
        // The ignored pair is made of colliders, not bodies, hence the lookup of the ball's
        // sphere.
        s.World.IgnoreCollision(ball.GetComponent<SphereCollider>()!, near);
        ball.Velocity = new Vector3(0, 0, 4);

        s.Seconds(3f);

        Assert.Equal(["hit Far"], ball.GetComponent<ContactLog>()!.Lines);
        // Near's back face is at z = 3.25 and Far's front face at 5.75, where a ball of radius 0.5
        // stops at 5.25. The range thus shows that Near was passed and Far was not.
        Assert.InRange(ball.Position.Z, 3.5f, 5.3f);
    }

    [Fact]
    public void ATriggerTurnedSolidWhileTouchedEndsItsTriggerContactAndIsHit()
    {
        var s = new PhysicsScene();
        var zone = s.Box("Zone", new Vector3(0, 0, 2), new Vector3(4, 4, 0.5f), trigger: true);
        var ball = s.Ball("Ball", Vector3.Zero);
        ball.Velocity = new Vector3(0, 0, 2);
        // Forty steps bring the ball to z = 1.6, its front at 2.1, inside a zone that spans 1.75
        // to 2.25.
        s.Seconds(0.8f); // half through the zone
        Assert.Equal(["enter Zone"], ball.GetComponent<ContactLog>()!.Lines);

        // The colliders still overlap after the change, yet the contact changes kind: the trigger
        // contact has to end before the solid one is reported.
        zone.IsTrigger = false;
        s.Seconds(0.5f);

        Assert.Equal(["enter Zone", "exit Zone", "hit Zone"], ball.GetComponent<ContactLog>()!.Lines);
    }

    [Fact]
    public void IgnoredLayerPairPassesThroughWithoutContacts()
    {
        var s = new PhysicsScene();
        s.World.IgnoreLayerCollision(9, 10);
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: 10);
        var ball = s.Ball("Ball", new Vector3(0, 1, 0), gravity: true);
        // Ball takes no layer, so it is set here, before the first step can pair the ball with the
        // floor.
        ball.GameObject.Layer = 9;
        s.Seconds(1f);
        // The floor's underside is at y = -1, so a centre below that has gone right through.
        Assert.True(ball.Position.Y < -1f);
        Assert.Empty(ball.GetComponent<ContactLog>()!.Lines);
    }

    /// <summary>What a collision callback saw, copied while it ran (the object it got is filled again for the next contact).</summary>
    private readonly record struct Seen(string Event, int Frame, string Other, Rigidbody? Body, ContactPoint Contact, int Contacts, ContactPoint First, Vector3 Relative);

    /// <summary>
    /// Stores values instead of the Collision itself, since that object is refilled and a kept
    /// reference would later show another contact.
    /// </summary>
    private sealed class CollisionCopies : Component
    {
        public readonly List<Seen> Lines = new();
        protected internal override void OnCollisionEnter(Collision c) => Lines.Add(Copy("enter", c));
        protected internal override void OnCollisionExit(Collision c) => Lines.Add(Copy("exit", c));
        /// <summary>
        /// Reads Contacts[0] on exit as well as on enter, so a Collision with an empty contact list
        /// would throw here and its line would be missing.
        /// </summary>
        private Seen Copy(string e, Collision c) =>
            new(e, Time.FrameCount, c.GameObject.Name, c.Rigidbody, c.Contact, c.Contacts.Count, c.Contacts[0], c.RelativeVelocity);
    }

    [Fact]
    public void EachCollisionCallbackSeesItsOwnContactAlsoWhenSeveralComeInOneStep()
    {
        var s = new PhysicsScene();
        // Two balls falling alike onto two floors far apart, the second floor a kinematic body: their contacts begin
        // in the same step, and each floor hears of its ball too.
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var pad = s.Box("Pad", new Vector3(10, -0.5f, 0), new Vector3(4, 1, 4));
        var padBody = pad.GameObject.AddComponent<Rigidbody>();
        // With a body of its own the pad is reported as a Rigidbody, whereas the plain floor is
        // reported as null; the table below checks both.
        padBody.IsKinematic = true;
        var padSeen = pad.GameObject.AddComponent<CollisionCopies>();
        var a = s.Ball("A", new Vector3(0, 1, 0));
        var b = s.Ball("B", new Vector3(10, 1, 0));
        var aSeen = a.GameObject.AddComponent<CollisionCopies>();
        var bSeen = b.GameObject.AddComponent<CollisionCopies>();
        // Equal height and speed make both balls cover the 0.5 gap in the same step, which the
        // frame comparison relies on.
        a.Velocity = b.Velocity = new Vector3(0, -5, 0);
        s.Seconds(0.5f);
        a.Velocity = b.Velocity = new Vector3(0, 8, 0);
        s.Seconds(0.3f);

        Assert.Equal(["enter", "exit"], aSeen.Lines.Select(l => l.Event));
        Assert.Equal(["enter", "exit"], bSeen.Lines.Select(l => l.Event));
        Assert.Equal(["enter", "exit"], padSeen.Lines.Select(l => l.Event));
        Assert.Equal(aSeen.Lines[0].Frame, bSeen.Lines[0].Frame);
        // The last column is the sign of the normal's Y for the receiver: a ball is pushed up
        // (+1), the pad down (-1). Relative velocity is the receiver's minus the other's, so a
        // ball sees about -5 and the pad +5, and both products with the sign are negative.
        foreach (var (seen, other, body, x, up) in new[]
                 {
                     (aSeen.Lines[0], "Floor", (Rigidbody?)null, 0f, 1f),
                     (bSeen.Lines[0], "Pad", padBody, 10f, 1f),
                     (padSeen.Lines[0], "B", b, 10f, -1f),
                 })
        {
            Assert.Equal(other, seen.Other);
            Assert.Same(body, seen.Body);
            Assert.Equal(1, seen.Contacts);
            Assert.Equal(seen.Contact, seen.First);
            // The floors are 10 apart, so a tolerance of 0.6 is enough to catch a contact point
            // taken from the other pair.
            Assert.True(MathF.Abs(seen.Contact.Point.X - x) < 0.6f, $"{other}: contact at {seen.Contact.Point}");
            Assert.True(seen.Contact.Normal.Y * up > 0.9f, $"{other}: normal {seen.Contact.Normal}");
            // The receiver was falling onto the floor, or the floor was met by a falling ball.
            Assert.True(seen.Relative.Y * up < 0f, $"{other}: relative velocity {seen.Relative}");
        }
        Assert.Equal("Floor", aSeen.Lines[1].Other);
        Assert.Equal("Pad", bSeen.Lines[1].Other);
        Assert.Equal("B", padSeen.Lines[1].Other);
    }
}
