/*
 * Checks how ObstacleController moves its parts, first through the static SmoothStep alone and
 * then on a live obstacle. Live builds a small obstacle with two parts, instantiates it in a bare
 * host and runs one frame, so the motion tests begin with one step already taken. Each part
 * follows a SingleObjectBehavior, which holds its own end points and the flag for the end it heads
 * to, while the speed factor and the sliding velocity belong to the controller and are shared by
 * its parts. The last test holds the game's real templates to the rules that hits rely on.
 */
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.Dash;

namespace AulaArcade.Tests.Dash;

/// <summary>The three motion steps of an obstacle and its speed factor.</summary>
public class ObstacleMotionTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// With x as twice the frame time over the smooth time, the expected share from rest is 1 - (1
    /// + x) / (1 + x + 0.48x² + 0.235x³). For x = 2 that is 1 - 3 / 6.8 = 0.559, and for x = 0.4 it
    /// is 1 - 1.4 / 1.492 = 0.062.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.559f)] // x = 2
    [InlineData(0.2f, 0.062f)] // x = 0.4
    public void ASlideAtRestCoversItsShareOfTheWayInTheFirstFrame(float factor, float share)
    {
        var v = Vector3.Zero;
        var target = new Vector3(10, 0, 0);
        // Dividing by the factor lengthens the smooth time: at 0.2 it is five frames, so x falls
        // from 2 to 0.4. The slide thus slows by much more than a fifth in its first frame.
        var p = ObstacleController.SmoothStep(Vector3.Zero, target, ref v, 1f / factor * Frame, Frame);
        Assert.Equal(share, p.X / 10f, 3);
        Assert.True(v.X > 0);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void TheShareOfAFrameDoesNotDependOnTheFrameTime(float dt)
    {
        var v = Vector3.Zero;
        // The smooth time grows with the frame time, so their ratio, and with it the share, stays
        // the same at each rate.
        var p = ObstacleController.SmoothStep(Vector3.Zero, Vector3.UnitX, ref v, 1f * dt, dt);
        Assert.Equal(0.559f, p.X, 3);
    }

    [Fact]
    public void ASlideThatWouldPassItsTargetStopsThere()
    {
        // At this speed one frame would carry the part more than 16 units, past a target 1 unit
        // away. The step must then land exactly on the target and clear the velocity, or the next
        // frame would start with the leftover speed.
        var v = new Vector3(1000, 0, 0);
        var p = ObstacleController.SmoothStep(Vector3.Zero, Vector3.UnitX, ref v, 0.5f, Frame);
        Assert.Equal(Vector3.UnitX, p);
        Assert.Equal(Vector3.Zero, v);
    }

    /// <summary>A live obstacle with one part, on a bare scene.</summary>
    private static (HeadlessRunner Runner, ObstacleController Controller, GameObject Part, GameObject Second) Live(params SingleObjectBehavior[] behaviors)
    {
        var host = new GameHost(seed: 1);
        var runner = new HeadlessRunner(host);
        var root = new GameObject("Obstacle");
        var part = new GameObject("Part");
        part.Transform.SetParent(root.Transform, false);
        var second = new GameObject("Second");
        second.Transform.SetParent(root.Transform, false);
        var c = root.AddComponent<ObstacleController>();
        // The behaviours are copied and given this obstacle's own parts. An Object named "Second"
        // only marks the second part; anything else, null included, means the first.
        c.ObjectsBehaviors = behaviors.Select(b => b with { Object = b.Object?.Name == "Second" ? second : part }).ToArray();
        // The moving obstacle is the instantiated copy, so the parts are looked up in it. The ones
        // built above are only its template and would stand still in a test.
        var copy = host.Instantiate(root);
        runner.Frames(1);
        return (runner, copy.GetComponent<ObstacleController>()!, copy.Transform.Find("Part")!.GameObject, copy.Transform.Find("Second")!.GameObject);
    }

    private static float Turned(Quaternion before, Quaternion after) => Rotation3.Angle(before, after);

    [Fact]
    public void ASpinningPartTurnsAtAFifthOfItsSpeedDuringADashAndAtFullSpeedAfter()
    {
        var (runner, c, part, _) = Live(new SingleObjectBehavior { movementType = MovementType.Rotation, rotationSpeed = new Vector3(0, 90, 0) });
        var q = part.Transform.Rotation;
        runner.Frames(6);
        var normal = Turned(q, part.Transform.Rotation);
        // 90 degrees a second for 6 frames of 1/60 s is 9 degrees; at the slow factor of 0.2 it
        // becomes 1.8.
        Assert.Equal(9f, normal, 1);
        c.MoveInSlowMotion();
        q = part.Transform.Rotation;
        runner.Frames(6);
        Assert.Equal(normal / 5f, Turned(q, part.Transform.Rotation), 1);
        // Two factor changes in a row: the normal one has to replace the 1.2 of the bad answer,
        // not multiply with it.
        c.MoveInBadAnswer();
        c.MoveNormalSpeed();
        q = part.Transform.Rotation;
        runner.Frames(6);
        Assert.Equal(normal, Turned(q, part.Transform.Rotation), 1);
    }

    [Theory]
    [InlineData("slow", 0.2f)]
    [InlineData("normal", 1f)]
    [InlineData("bad", 1.2f)]
    [InlineData("good", 0.8f)]
    public void EachCallSetsItsSpeedFactor(string call, float factor)
    {
        // Starts from 7, a factor that none of the calls sets, so a call that left the value alone
        // or scaled it would fail.
        var c = new ObstacleController { speedMultiplier = 7f };
        switch (call)
        {
            case "slow": c.MoveInSlowMotion(); break;
            case "normal": c.MoveNormalSpeed(); break;
            case "bad": c.MoveInBadAnswer(); break;
            default: c.MoveInGoodAnswer(); break;
        }
        Assert.Equal(factor, c.speedMultiplier);
    }

    [Fact]
    public void ASlidingPartAtItsEndPointTurnsBackInTheSameFrame()
    {
        // The part starts at the origin, which is also the end it is told to head for. It has
        // therefore arrived before its first step and must choose the other end at once, without
        // losing a frame standing still.
        var (runner, c, part, _) = Live(new SingleObjectBehavior
        {
            movementType = MovementType.Translation, lerpSpeed = 1f, Target1Selected = true,
            targetPoint1 = Vector3.Zero, targetPoint2 = new Vector3(4, 0, 0),
        });
        // Frame 1 already ran: the part sat on point 1, turned and moved towards point 2.
        Assert.False(c.ObjectsBehaviors[0].Target1Selected);
        Assert.True(part.Transform.LocalPosition.X > 0.5f);
        runner.Frames(120);
        Assert.True(c.ObjectsBehaviors[0].Target1Selected || part.Transform.LocalPosition.X < 4f);
    }

    [Fact]
    public void TwoSlidingPartsShareTheObstaclesVelocity()
    {
        var slide = new SingleObjectBehavior
        {
            movementType = MovementType.Translation, lerpSpeed = 10f, Target1Selected = true,
            targetPoint1 = new Vector3(4, 0, 0), targetPoint2 = Vector3.Zero,
        };
        // Both parts start at the origin and head for x 4 with equal settings, so any difference
        // between them can come only from the velocity they share. The second is stepped after the
        // first and picks up the speed the first has just gained.
        var (runner, c, part, second) = Live(slide, slide with { Object = new GameObject("Second") });
        runner.Frames(3);
        // Alone each would be where the other is; sharing, the second part runs ahead on the first one's speed.
        Assert.NotEqual(part.Transform.LocalPosition.X, second.Transform.LocalPosition.X);
        Assert.True(second.Transform.LocalPosition.X > part.Transform.LocalPosition.X);
        Assert.NotEqual(Vector3.Zero, c.Velocity);
    }

    [Fact]
    public void ASwingMovesTowardsItsEndAndTurnsBackWithinADegree()
    {
        var (runner, c, part, _) = Live(new SingleObjectBehavior
        {
            movementType = MovementType.Pendulum, lerpSpeed = 3f, Target1Selected = true,
            targetPoint1 = new Vector3(0, 0, 50), targetPoint2 = new Vector3(0, 0, -50),
        });
        // The share of a swing's step is 3 × 1/60 = 0.05, and the one frame run by Live covers it
        // from 0 towards 50 degrees: 2.5 degrees.
        Assert.Equal(50f * 0.05f, Rotation3.Angle(Quaternion.Identity, part.Transform.Rotation), 1);
        // Each step leaves 95 % of the angle, so the end is approached but never quite met; the
        // turn needs the one-degree margin. From 50 degrees that takes about 77 frames, well
        // within the 600.
        runner.Until(() => !c.ObjectsBehaviors[0].Target1Selected, 600);
        // Turned back within a degree of the end, then took one step (5 % of the 100 degrees) towards the other.
        Assert.InRange(Rotation3.Angle(part.Transform.Rotation, Rotation3.Euler(0, 0, 50)), 4f, 6.1f);
    }

    [Fact]
    public void ASwingWhoseEndsAreTheSameOrientationStaysStill()
    {
        // 390 degrees is a full turn plus 30, so both ends are one orientation. The part reaches
        // it and may swap ends from then on, but neither end pulls it away.
        var (runner, _, part, _) = Live(new SingleObjectBehavior
        {
            movementType = MovementType.Pendulum, lerpSpeed = 3f, Target1Selected = true,
            targetPoint1 = new Vector3(0, 0, 30), targetPoint2 = new Vector3(0, 0, 390),
        });
        // After 200 steps of 5 % about 0.001 of the 30 degrees is left, so the swing in has died
        // out before the still phase is measured.
        runner.Frames(200);
        var q = part.Transform.Rotation;
        runner.Frames(30);
        Assert.True(Rotation3.Angle(q, part.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void EveryObstacleTemplateMovesAndCanHurt()
    {
        var templates = AulaArcade.Games.Dash.DashObstacles.All();
        Assert.True(templates.Count >= 6);
        var kinds = templates.SelectMany(t => t.GetComponent<ObstacleController>()!.ObjectsBehaviors.Select(b => b.movementType)).ToHashSet();
        // The templates together must use all three movement types, so each motion step appears in
        // the game.
        Assert.Equal(3, kinds.Count);
        Assert.Contains(templates, t => t.GetComponentsInChildren<Collider>().Any(c => c.Tag == "SlowMotion"));
        foreach (var t in templates)
        {
            // A new template has to meet these rules as well: at least one collider tagged
            // "Obstacle", an ObstacleColliderRemover on each of them, and a part set for each
            // behaviour.
            var hits = t.GetComponentsInChildren<Collider>().Where(c => c.Tag == "Obstacle").ToList();
            Assert.NotEmpty(hits);
            Assert.All(hits, h => Assert.NotNull(h.GetComponent<ObstacleColliderRemover>()));
            Assert.All(t.GetComponent<ObstacleController>()!.ObjectsBehaviors, b => Assert.NotNull(b.Object));
        }
    }
}
