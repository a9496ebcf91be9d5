/*
 * Pins down movements and durations in the tower climb by running the fixture for a known time and
 * comparing positions. Most fixtures here have no questions, which keeps the tower at its
 * shortest, with its top at 76. Tests that compare against a resting camera first run enough
 * frames for the follow to settle on the ball's position plus the camera's Offset. Frame length
 * matters: where one physics step is examined, FrameSeconds is set to 0.02 first.
 */
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.TowerClimb;

namespace AulaArcade.Tests.TowerClimb;

/// <summary>The camera's follow and its two end moves; the pieces' places and times that the eye relies on.</summary>
public class CameraAndTimingTests
{
    [Fact]
    public void TheCameraGlidesTowardsTheBallByThreeTimesTheStepEachPhysicsStep()
    {
        var f = new TowerFixture(questions: 0);
        var camera = f.Camera;
        f.Runner.Frames(120);
        Assert.Equal(f.Ball + camera.Offset, camera.Transform.Position, new Vector3Comparer(0.01f));
        // Pushing the camera 10 units down gives the follow a known distance to close. Start and
        // target are both read before the frame, because the frame changes the camera.
        camera.Transform.Position += new Vector3(0, -10, 0);
        var before = camera.Transform.Position;
        var target = f.Ball + camera.Offset;
        // One frame of 1/50 s is one physics step.
        f.Runner.FrameSeconds = 0.02f;
        f.Runner.Frames(1);
        // The fraction is 3 × 0.02 = 0.06, so one step closes 0.6 of the 10 units and leaves 9.4.
        var expected = Vector3.Lerp(before, target, 3f * 0.02f);
        Assert.Equal(expected, camera.Transform.Position, new Vector3Comparer(0.001f));
    }

    [Fact]
    public void AtTheEndTheCameraRisesToTheTopThenMovesOnToTheChest()
    {
        var f = new TowerFixture(questions: 0);
        var camera = f.Camera;
        f.Runner.Frames(60);
        var start = camera.Transform.Position;
        // While the camera still has its character reference it follows the ball, which would
        // compete with the end moves.
        camera.HasCharacterRef = false; // as the end ring does
        camera.SetCameraPosition(76f);
        f.Runner.Seconds(0.85f);
        // The first move goes to 10 above the given height, 76 + 10 = 86, as well as 2 to the side
        // and 15 further back.
        var top = new Vector3(start.X + 2, 86, start.Z - 15);
        Assert.Equal(top, camera.Transform.Position, new Vector3Comparer(0.01f));
        camera.SetEndCamera();
        f.Runner.Seconds(1.05f);
        // The second move is relative to where the first one ended, so its height is 86 + 8 = 94.
        // The first must therefore have finished before SetEndCamera is called.
        Assert.Equal(top + new Vector3(4, 8, 20), camera.Transform.Position, new Vector3Comparer(0.01f));
        // It ends looking at the chest.
        var chest = f.Round.TresureChest!.Transform.Position;
        var toChest = Vector3.Normalize(chest - camera.Transform.Position);
        // Both vectors have length one, so the dot product is the cosine of the angle between
        // them. Above 0.99 means within about 8 degrees.
        Assert.True(Vector3.Dot(camera.Transform.Forward, toChest) > 0.99f);
    }

    [Fact]
    public void TheFinalFlightTakesTwoSecondsAlongTheCurve()
    {
        var f = new TowerFixture(questions: 0);
        f.Pull(300);
        f.Runner.Frames(2);
        // The ball is put 3 units under the final ring at 76. At 30 units a second it gets there
        // in about a tenth of a second, so the test need not play the climb.
        f.Player!.Transform.Position = new Vector3(0, 73, 0);
        f.Body.Velocity = new Vector3(0, 30, 0);
        f.Runner.Until(() => f.Player.endGame, 60);
        f.Runner.Seconds(1f);
        // One second of a two-second flight is half way, 0.5. The margin covers the frame in which
        // the ring was met.
        Assert.InRange(f.Player.tParam, 0.47f, 0.53f);
        var route = f.Round.EndRoute!.Transform;
        // The route's four children, in child order, are the control points of the curve.
        // Reordering them would change the flight.
        var p = Enumerable.Range(0, 4).Select(i => route.GetChild(i).Position).ToArray();
        Assert.Equal(G3_Bezier.Point(f.Player.tParam, p[0], p[1], p[2], p[3]), f.Ball, new Vector3Comparer(0.05f));
        f.Runner.Seconds(1.05f);
        // 1 + 1.05 seconds is just past the full two seconds, so the parameter has reached its end
        // and the flight flag is down.
        Assert.True(f.Player.tParam >= 1f);
        Assert.False(f.Player.Flying);
    }

    [Fact]
    public void ALaunchLeavesTheBallInItsColumnAndMarksGoWhereTheyBelong()
    {
        var f = new TowerFixture(questions: 0);
        // The dot is looked for both among the host's root objects and under the tower root, so
        // the test does not depend on which of them is its parent.
        var dot = f.Host.Roots.Concat(f.Round.TowerRoot!.Children.Select(c => c.GameObject)).First(g => g.Name.StartsWith("VaraHitDot"));
        Assert.Equal(new Vector3(0, 0, G3_PlayerController.HitDotZ), dot.Transform.Position);
        f.Pull(300);
        f.Runner.Frames(10);
        Assert.Equal(0f, f.Ball.X);
        Assert.Equal(0f, f.Ball.Z, 4);
        // A refused pole sparks in front of the face.
        f.Player!.CreateObstacleHitEffect();
        var fx = f.Host.Roots.Last(g => g.Name.StartsWith("FX_ObstacleHit"));
        Assert.Equal(G3_PlayerController.ObstacleHitZ, fx.Transform.Position.Z);
    }

    [Fact]
    public void ACoinTurnsOnceEveryTwoSeconds()
    {
        var f = new TowerFixture(questions: 0);
        // At height 300 the coin is far above the top at 76, so the ball cannot collect it during
        // the test.
        var coin = f.Host.Instantiate(f.Round.StaticCoins!, new Vector3(0, 300, 17), Quaternion.Identity).GetComponentInChildren<G3_CoinMovement>()!;
        f.Runner.Frames(1);
        var start = coin.Transform.Rotation;
        f.Runner.Seconds(0.5f);
        // A quarter of the two seconds gives a quarter turn, 360 × 0.5 / 2 = 90 degrees.
        Assert.Equal(90f, Rotation3.Angle(start, coin.Transform.Rotation), 0);
        // The cross product of parallel vectors is zero, so this shows that the coin turns about
        // the vertical and does not tilt.
        Assert.Equal(0f, Vector3.Cross(coin.Transform.Up, Vector3.UnitY).Length(), 3);
    }

    [Fact]
    public void AStuckPoleJoltsThePictureBrieflyAndTheFollowGoesOn()
    {
        var f = new TowerFixture(questions: 0);
        var camera = f.Camera;
        f.Runner.Frames(120);
        var steady = camera.Transform.Position;
        camera.Kick(G3_PlayerController.ThudKick);
        f.Runner.FrameSeconds = 0.02f;
        f.Runner.Frames(1);
        // The camera had settled and the ball is at rest, so a shift within a single frame can
        // only come from the kick.
        Assert.True(Vector3.Distance(steady, camera.Transform.Position) > 0.2f);
        f.Runner.Seconds(0.5f);
        Assert.Equal(f.Ball + camera.Offset, camera.Transform.Position, new Vector3Comparer(0.01f));
    }
}
