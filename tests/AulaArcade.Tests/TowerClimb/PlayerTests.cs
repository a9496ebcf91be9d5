/*
 * Plays the ball of the tower climb frame by frame and checks what becomes of it: launches, taps,
 * rings, save platforms, coins and the end ring. A test builds a TowerFixture, sends pointer input
 * through Pull, Tap or the host's Input, advances time with the fixture's Runner, and then reads
 * the player, the body, the tagged poles and the log lines. Nothing moves until the Runner is told
 * to run, so the order of input, frames and asserts matters. LaunchAndRise brings the ball into
 * free flight for the tests that need it there, and Vector3Comparer at the end lets one velocity
 * be compared within a tolerance.
 */
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.TowerClimb;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.TowerClimb;

/// <summary>The ball: pulls and launches, taps that stick a pole or are refused, rings, save platforms and the end.</summary>
public class PlayerTests
{
    /// <summary>A tower with no questions and no random pieces in the way: foot, one plain section, the top.</summary>
    private static TowerFixture Plain(int questions = 0, Uri? backend = null) => new(questions: questions, backend: backend);

    /// <summary>
    /// The drag is signed: pulling down is negative here. Below 50 pixels or upwards the result is
    /// 0, and past 300 it stays at 3. The middle row fits a straight line between the ends: 1 + 2 *
    /// (175 - 50) / 250 = 2.
    /// </summary>
    [Theory]
    [InlineData(-49f, 0f)]
    [InlineData(-50f, 1f)]
    [InlineData(-175f, 2f)]
    [InlineData(-300f, 3f)]
    [InlineData(-450f, 3f)]
    [InlineData(120f, 0f)]
    public void ThePullMultiplierRunsFromOneAtFiftyPixelsToThreeAtThreeHundred(float drag, float expected)
    {
        var f = Plain();
        Assert.Equal(expected, f.Player!.SwipeMultiplier(drag), 3);
    }

    /// <summary>
    /// Pull takes the length downwards as a positive number, the opposite sign of SwipeMultiplier's
    /// argument. A length of 49 is refused and 50 launches, so the limit itself counts as a launch.
    /// </summary>
    [Theory]
    [InlineData(49f, false, 0f)]
    [InlineData(50f, true, 1f)]
    [InlineData(175f, true, 2f)]
    [InlineData(300f, true, 3f)]
    [InlineData(400f, true, 3f)]
    [InlineData(-200f, false, 0f)] // dragged up
    public void LettingGoOfAPullLaunchesTheBallStraightUpByItsLength(float pixels, bool launches, float multiplier)
    {
        var f = Plain();
        var start = f.Ball;
        f.Pull(pixels);
        Assert.Equal(!launches, f.Player!.attached);
        Assert.Equal(launches ? 1 : 0, f.Log.Count("Detached"));
        Assert.Equal(launches ? 1 : 0, f.Log.Count("SFX: G3_ThrowBall"));
        if (!launches)
        {
            // A refused pull must leave the ball where it hung, so the pole gets 30 frames to
            // spring back before the height is compared.
            f.Runner.Frames(30);
            Assert.Equal(start.Y, f.Ball.Y, 2);
            return;
        }
        // One physics step of the launch force: 20 units a second per unit of multiplier, less a step of gravity.
        var fastest = 0f;
        // The speed peaks in the step that applies the force and gravity eats it from then on, so
        // the highest of six frames is kept instead of guessing the right frame. For multiplier 2
        // it must lie between 39 and 40.01.
        for (var i = 0; i < 6; i++)
        {
            f.Runner.Frames(1);
            fastest = MathF.Max(fastest, f.Body.Velocity.Y);
        }
        Assert.InRange(fastest, 20f * multiplier - 1f, 20f * multiplier + 0.01f);
        // Sideways speed has to be exactly zero: the launch has only a vertical part, whatever its
        // strength.
        Assert.Equal(0f, f.Body.Velocity.X);
        Assert.Equal(0f, f.Body.Velocity.Z);
        Assert.Equal(G3_PlayerController.FlyingLocks, f.Body.Constraints);
        // The pole that was left is no longer found by its tag once the ball has gone.
        Assert.Empty(f.Host.FindGameObjectsWithTag(G3_PlayerController.PoleTag));
    }

    [Fact]
    public void APullBendsThePoleAndTheBallSinksWithItsTip()
    {
        var f = Plain();
        var start = f.Ball;
        var pole = f.Host.FindGameObjectsWithTag(G3_PlayerController.PoleTag).Single();
        var animator = pole.GetComponent<Animator>()!;
        // The press gets a frame of its own at 300 so that the pull is measured from there. Moving
        // to 450 then makes 150 pixels, half of the 300 that bend the pole fully.
        f.Host.Input.MovePointer(new Vector2(640, 300));
        f.Host.Input.PointerDown();
        f.Runner.Frames(1);
        f.Host.Input.MovePointer(new Vector2(640, 450));
        f.Runner.Frames(30);
        Assert.Equal(0.5f, animator.GetFloat("Force"), 3);
        Assert.True(f.Ball.Y < start.Y - 0.5f, $"the ball hangs at {f.Ball.Y}, it started at {start.Y}");
        // Let go at once from a short pull: the pole springs back and the ball with it.
        f.Host.Input.MovePointer(new Vector2(640, 330));
        // From 300 to 330 is a pull of only 30 pixels, under the 50 that launch, so letting go
        // here has to leave the ball attached.
        f.Runner.Frames(1);
        f.Host.Input.PointerUp();
        f.Runner.Frames(60);
        Assert.True(f.Player!.attached);
        Assert.Equal(start.Y, f.Ball.Y, 1);
    }

    /// <summary>
    /// The force is held between 0 and 1: 600 pixels give no more than 300 do, and a pull upwards
    /// gives 0 instead of a negative bend.
    /// </summary>
    [Theory]
    [InlineData(150f, 0.5f)]
    [InlineData(300f, 1f)]
    [InlineData(600f, 1f)]
    [InlineData(-150f, 0f)]
    public void ThePolesForceIsThePullOverThreeHundredPixels(float pixels, float force)
    {
        var f = Plain();
        var animator = f.Host.FindGameObjectsWithTag(G3_PlayerController.PoleTag).Single().GetComponent<Animator>()!;
        f.Host.Input.MovePointer(new Vector2(640, 300));
        f.Host.Input.PointerDown();
        f.Runner.Frames(1);
        f.Host.Input.MovePointer(new Vector2(640, 300 + pixels));
        f.Runner.Frames(2);
        Assert.Equal(force, animator.GetFloat("Force"), 3);
    }

    /// <summary>
    /// The fall is measured as a change of speed over half a second, which makes the launch speed
    /// itself irrelevant. At about 29.8 a second the change is near -14.9, with 0.8 allowed either
    /// way for the steps that fall on the edges of the interval.
    /// </summary>
    [Fact]
    public void AFlyingBallIsPulledDownByTheEnginesGravityAndItsOwnExtraPull()
    {
        var f = Plain();
        f.Pull(300);
        // These frames let the launch force act before the first speed is read; otherwise the jump
        // upwards would be counted as part of the fall.
        f.Runner.Frames(3);
        var v0 = f.Body.Velocity.Y;
        f.Runner.Seconds(0.5f);
        // 9.81 of the engine plus GravityForce (10) per second per unit of mass step: about 29.8 a second.
        var expected = -(9.81f + f.Player!.GravityForce * 0.02f / f.Body.Mass) * 0.5f;
        Assert.InRange(f.Body.Velocity.Y - v0, expected - 0.8f, expected + 0.8f);
    }

    [Fact]
    public void TheArcOfALaunchIsTheSameAtAnyFrameRate()
    {
        // Returns the greatest height seen in three simulated seconds, which is 90 frames at 30 a
        // second and about 432 at 144. A full launch starts near 60 units a second and loses about
        // 29.8 a second, so the top comes after roughly two seconds, well inside the loop.
        float Apex(float frameSeconds)
        {
            var f = Plain();
            f.Runner.FrameSeconds = frameSeconds;
            f.Pull(300);
            var top = f.Ball.Y;
            var seconds = 0f;
            while (seconds < 3f)
            {
                f.Runner.Frames(1);
                seconds += frameSeconds;
                top = MathF.Max(top, f.Ball.Y);
            }
            return top;
        }
        var slow = Apex(1f / 30f);
        var fast = Apex(1f / 144f);
        // Two runs that never launched would also agree with each other, so a real flight is
        // demanded before the two heights are compared within three percent.
        Assert.True(slow > 40f, $"the ball rose to {slow}");
        Assert.InRange(fast, slow * 0.97f, slow * 1.03f);
    }

    [Fact]
    public void NoLaunchAfterTheEnd()
    {
        // The flag is set while the ball still hangs, and the pull is the longest that counts, so
        // only GameOver can be what holds it back.
        var f = Plain();
        f.Player!.GameOver = true;
        f.Pull(300);
        Assert.True(f.Player.attached);
        Assert.Equal(0, f.Log.Count("Detached"));
    }

    [Fact]
    public void ThePoleDoesNotBendWhilePausedOrInAQuestion()
    {
        var f = Plain();
        var pole = f.Host.FindGameObjectsWithTag(G3_PlayerController.PoleTag).Single();
        var animator = pole.GetComponent<Animator>()!;
        // The second action clears InPause before it sets InQuestion, so the second round shows
        // that a question alone is enough to block the pole.
        foreach (var block in new Action[] { () => f.Player!.InPause = true, () => { f.Player!.InPause = false; f.Player.InQuestion = true; } })
        {
            block();
            f.Host.Input.MovePointer(new Vector2(640, 300));
            f.Host.Input.PointerDown();
            f.Runner.Frames(1);
            f.Host.Input.MovePointer(new Vector2(640, 600));
            f.Runner.Frames(5);
            // The pointer is 300 pixels below the press, which would give a force of 1 if nothing
            // blocked it.
            Assert.Equal(0f, animator.GetFloat("Force"));
            f.Host.Input.PointerUp();
            f.Runner.Frames(2);
            Assert.True(f.Player!.attached); // and no launch either
        }
    }

    /// <summary>Launches and flies until the ball has risen <paramref name="above"/> units, still going up.</summary>
    private static void LaunchAndRise(TowerFixture f, float above = 3f)
    {
        // The start height is read before the pull, because the ball sinks with the bending pole
        // and a later reading would be too low.
        var start = f.Ball.Y;
        f.Pull(300);
        f.Runner.Until(() => f.Ball.Y > start + above, 120);
    }

    [Fact]
    public void ATapInFlightSticksAPoleIntoTheStoneWithADotDustAndAThud()
    {
        var f = Plain();
        LaunchAndRise(f, 8f);
        // Dots are counted before the tap, so marks already on the tower do not disturb the check
        // for exactly one more.
        var dots = f.Host.FindObjectsOfType<MeshRenderer>().Count(r => r.Name == "Dot");
        f.Tap();
        var p = f.Player!;
        Assert.True(p.attached);
        Assert.Equal(1, f.Log.Count("HIT TOWER"));
        Assert.Equal(1, f.Log.Count("SFX: G3_NormalHit"));
        Assert.Equal(G3_PlayerController.HangingLocks, f.Body.Constraints);
        var pole = f.Host.FindGameObjectsWithTag(G3_PlayerController.PoleTag).Single();
        // The expected height is taken from the pole itself, so this checks only that it stands in
        // the middle and at the depth PoleZ.
        Assert.Equal(new Vector3(0, pole.Transform.Position.Y, G3_PlayerController.PoleZ), pole.Transform.Position);
        Assert.Equal(dots + 1, f.Host.FindObjectsOfType<MeshRenderer>().Count(r => r.Name == "Dot"));
        Assert.Contains(f.Host.Roots, g => g.Name.StartsWith("FX_TowerHit") && MathF.Abs(g.Transform.Position.Z - G3_PlayerController.TowerHitZ) < 1e-3f);
        // The height is read right after the tap and again 60 frames later: a ball that is
        // attached but still drifting or falling would fail here.
        var hung = f.Ball.Y;
        f.Runner.Frames(60);
        Assert.Equal(hung, f.Ball.Y, 2);
    }

    [Fact]
    public void ATapOnMetalGivesSparksAndAClangButNoPoleAndTheBallFlies()
    {
        var f = Plain();
        LaunchAndRise(f, 4f);
        // A plate right in front of the ball's path.
        var plate = f.Host.CreateObject("Plate");
        // The tag makes the tap answer as for metal, and the plate shares the layer index the
        // tower models use for attaching. Its 60 units of height reach 30 above and below the
        // ball, so the ball is still in front of it after the frame that follows.
        plate.Tag = "Obstaculo_G3";
        plate.Layer = TowerModels.AttachLayerIndex;
        plate.Transform.Position = new Vector3(0, f.Ball.Y, 8.4f);
        plate.AddComponent<BoxCollider>().Size = new Vector3(14, 60, 0.5f);
        f.Runner.Frames(1);
        f.Tap();
        Assert.False(f.Player!.attached);
        Assert.Equal(1, f.Log.Count("HIT AN OBSTACLE"));
        Assert.Equal(1, f.Log.Count("SFX: G3_HitMetal"));
        Assert.Contains(f.Host.Roots, g => g.Name.StartsWith("FX_ObstacleHit"));
        Assert.Empty(f.Host.FindGameObjectsWithTag(G3_PlayerController.PoleTag));
        // A refused tap must not stop the ball, so its height has to change over the next frames.
        var y = f.Ball.Y;
        f.Runner.Frames(10);
        Assert.NotEqual(y, f.Ball.Y);
    }

    [Fact]
    public void ATapOverAGapFindsNothingAndTheBallFlies()
    {
        var f = Plain();
        LaunchAndRise(f, 4f);
        // Switching off the stone's box colliders makes a gap of the whole tower, so it does not
        // matter how high the ball is when the tap comes.
        foreach (var c in f.Host.FindObjectsOfType<BoxCollider>().Where(c => c.Tag == "TowerBase_G3")) c.Enabled = false;
        f.Runner.Frames(1);
        f.Tap();
        Assert.False(f.Player!.attached);
        // Adding the two counts checks both at once, since neither can be negative.
        Assert.Equal(0, f.Log.Count("HIT TOWER") + f.Log.Count("HIT AN OBSTACLE"));
    }

    [Fact]
    public void TapsWhileHangingPausedOrAfterTheEndDoNothing()
    {
        var f = Plain();
        // The ball still hangs from its first pole here; a tap that was taken would log a hit or
        // leave a second pole.
        f.Tap();
        Assert.Equal(0, f.Log.Count("HIT TOWER"));
        Assert.Single(f.Host.FindGameObjectsWithTag(G3_PlayerController.PoleTag));

        LaunchAndRise(f, 4f);
        f.Player!.InPause = true;
        f.Tap();
        Assert.False(f.Player.attached);
        // The pause is lifted before GameOver is set, so the last tap is refused by GameOver
        // alone.
        f.Player.InPause = false;
        f.Player.GameOver = true;
        f.Tap();
        Assert.False(f.Player.attached);
        Assert.Equal(0, f.Log.Count("HIT TOWER"));
    }

    [Fact]
    public void APressOnAButtonOfTheScreenIsNotATap()
    {
        var f = Plain();
        LaunchAndRise(f, 4f);
        // The pointer is put on the pause button itself. The press has to reach the button, shown
        // by the open pause, and must not reach the ball, which would stick a pole in the stone.
        f.Host.Input.MovePointer(f.Host.Ui.ScreenPointOf(RectTransform.Of(f.Hud.PauseButton!.GameObject)));
        f.Host.Input.PointerDown();
        f.Runner.Frames(1);
        f.Host.Input.PointerUp();
        f.Runner.Frames(1);
        Assert.False(f.Player!.attached);
        Assert.True(f.Hud.Paused);
    }

    /// <summary>
    /// The speeds go from slow to one where a physics step of 0.02 seconds carries the ball 150 *
    /// 0.02 = 3 units, far enough to jump over a thin trigger if only the end positions were looked
    /// at.
    /// </summary>
    [Theory]
    [InlineData(8f)]
    [InlineData(60f)]
    [InlineData(150f)]
    public void ARingStopsTheBallAtAnySpeedAndAsksItsQuestion(float speed)
    {
        var f = Plain(questions: 1);
        var ring = f.Placed("Ring").Single().Transform.Position.Y;
        Assert.Equal(195f, ring);
        // The ball is launched first so that it has left its pole; only then are its place and
        // speed set by hand, just below the ring.
        LaunchAndRise(f, 1f);
        f.Player!.Transform.Position = new Vector3(0, ring - 1.8f, 0);
        f.Body.Velocity = new Vector3(0, speed, 0);
        f.Runner.Until(() => f.Player.InQuestion, 120);
        Assert.Equal(Vector3.Zero, f.Body.Velocity);
        Assert.Equal(G3_PlayerController.HangingLocks, f.Body.Constraints);
        Assert.True(f.Player.attached);
        // The ball may stop up to one step's travel past the ring's edge: at speed 8 that allows
        // 1.66 units above the ring's centre, at 150 it allows 4.5.
        Assert.InRange(f.Ball.Y, ring - 1.5f, ring + 1.5f + speed * 0.02f);
        var caught = f.Ball.Y;
        // Catching the ball also puts a platform 10 units under the ring, at height 185.
        Assert.Contains(f.Host.FindObjectsOfType<G3_MovePlataform>(), p => p.Transform.Position == new Vector3(0, ring - 10, 3.7f));
        f.Runner.Frames(20);
        Assert.Equal(caught, f.Ball.Y, 3);
        Assert.Equal(1, f.Log.Count("SFX: G3_RingEffect"));
        // InQuestion is set when the ball is caught, while the panel opens some frames later, so
        // the panel is waited for separately. By then the ring has gone.
        f.Runner.Until(() => f.Panels.IsOpen, 60);
        Assert.Empty(f.Placed("Ring"));
        // No launch while the question is open, and the answer lets the ball go again.
        f.Pull(300);
        Assert.True(f.Player.attached);
        f.AnswerOpenQuestion(right: true);
        // The answer clears InQuestion but leaves the ball attached, so it takes a new pull to fly
        // on.
        Assert.False(f.Player.InQuestion);
        f.Pull(300);
        Assert.False(f.Player.attached);
    }

    [Fact]
    public void ABallFallingOntoASavePlatformIsThrownStraightUpAgain()
    {
        var f = Plain();
        // A pull of 60 pixels gives a multiplier of 1 + 2 * 10 / 250 = 1.08, a hop of about 21.6
        // units a second that soon falls back below the start.
        f.Pull(60);
        // The hop itself never comes near 60, so a speed above that can only come from the
        // platform's throw.
        f.Runner.Until(() => f.Body.Velocity.Y > 60f, 600);
        Assert.InRange(f.Ball.Y, -10f, -8f);
        Assert.Equal(new Vector3(0, 70f, 0), f.Body.Velocity, new Vector3Comparer(2f));
    }

    [Fact]
    public void TakingACoinScoresItRemovesItAndBursts()
    {
        var f = Plain();
        LaunchAndRise(f, 2f);
        // The group's root goes 12 units below the spot aimed at, 3 units above the ball, which
        // brings the group's coins into the ball's way.
        var coin = f.Host.Instantiate(f.Round.StaticCoins!, new Vector3(0, f.Ball.Y + 3 - 12, 17), Quaternion.Identity);
        var before = coin.Transform.ChildCount;
        f.Runner.Until(() => f.Score.score > 0, 60);
        // The wait ends in the first frame with points, and the score equals one coin at
        // multiplier 1, so exactly one coin was taken and exactly one child may be missing.
        Assert.Equal(G3_ScoreManager.GOTPOINTSCOIN, f.Score.score);
        Assert.Equal(before - 1, coin.Transform.ChildCount);
        Assert.Contains(f.Host.Roots, g => g.Name.StartsWith("FX_CoinDestruction"));
    }

    [Fact]
    public void ACoinsBurstIsTakenFromThePoolAndGoesBackToIt()
    {
        var f = Plain();
        LaunchAndRise(f, 2f);
        // Read only after the launch, because the pole that was left adds itself to the pool and
        // would shift the count.
        var kept = f.Host.Pool.Kept; // the pole the ball left is back there too
        f.Host.Instantiate(f.Round.StaticCoins!, new Vector3(0, f.Ball.Y + 3 - 12, 17), Quaternion.Identity);
        f.Runner.Until(() => f.Score.score > 0, 60);
        var burst = f.Host.Roots.Single(g => g.Name.StartsWith("FX_CoinDestruction"));
        Assert.Equal(kept - 1, f.Host.Pool.Kept); // one of those made with the scene
        f.Runner.Seconds(1.2f); // it has played and removed itself
        // Inactive but not destroyed is the mark of an object put back in the pool; a destroyed
        // one could not be used again.
        Assert.False(burst.ActiveInHierarchy);
        Assert.False(burst.IsDestroyed);
        // The ball takes the group's other coins on its way; once their bursts have played, every one is back.
        f.Runner.Seconds(1.5f);
        Assert.Equal(kept, f.Host.Pool.Kept);
    }

    [Fact]
    public void AtTheEndRingTheResultLeavesInTheNextFrameOnceAndTheBallFliesIntoTheChest()
    {
        // Answers 201 to whatever is asked, so the result counts as stored and there is no failure
        // that would call for a second attempt.
        using var server = new LoopbackBackend { Handler = _ => LoopbackBackend.Response.Text(201, "{\"id\":1}") };
        var f = Plain(backend: server.BaseAddress);
        var top = f.Round.GetTowerHigh();
        Assert.Equal(76f, top);
        LaunchAndRise(f, 1f);
        // Three units below the end ring at 30 units a second, the ball arrives within a few
        // frames.
        f.Player!.Transform.Position = new Vector3(0, top - 3, 0);
        f.Body.Velocity = new Vector3(0, 30, 0);
        // The counter ends the loop after 60 frames, so a ball that misses the ring fails at the
        // next assert instead of running for ever.
        var frames = 0;
        while (!f.Player.endGame && frames++ < 60) f.Runner.Frames(1);
        Assert.True(f.Player.GameOver);
        Assert.True(f.Log.Contains("76"));
        // The order of the end is fixed: GameOver, weaker gravity and a camera that lets go in the
        // frame of the touch, the result one frame later, and the chest only after the flight.
        Assert.False(f.Player.SendResult);
        Assert.Equal(1f, f.Player.GravityForce);
        Assert.False(f.Camera.HasCharacterRef);
        f.Runner.Frames(1);
        Assert.True(f.Player.SendResult);
        Assert.False(f.Host.FindObjectOfType<G3_OpenChest>()!.Opened);

        // Touching the end ring again does not start a second flight.
        f.Runner.Frames(30);
        // Switching the ring's collider off and on, with the ball moved into it, forces a new
        // touch. tParam has to keep growing through that; a flight begun again would show as a
        // value that fell back.
        var t = f.Player.tParam;
        var ring = f.Round.FinalRing!.GetComponentInChildren<BoxCollider>()!;
        ring.Enabled = false;
        f.Runner.Frames(1);
        ring.Enabled = true;
        f.Player.Transform.Position = ring.Transform.Position;
        f.Runner.Frames(2);
        Assert.True(f.Player.tParam > t);

        f.Runner.Until(() => f.Host.FindObjectOfType<G3_OpenChest>()!.Opened, 600);
        var chest = f.Round.TresureChest!.Transform.Position;
        // The ball has to end inside the chest: at most 1.5 units off in depth, and between its
        // base and 2.4 units above.
        Assert.InRange(f.Ball.Z, chest.Z - 1.5f, chest.Z + 1.5f);
        Assert.InRange(f.Ball.Y, chest.Y, chest.Y + 2.4f);
        f.Runner.Until(() => f.Score.LevelCompleteShown, 600);
        // The request travels over a real loopback connection, outside simulated time, so this
        // wait must also give the server time to receive it. The 60 frames after it leave room for
        // a second request to show up before the count.
        f.Runner.Until(() => server.Requests.Count(r => r.Method == "POST") >= 1, 600, waitForIo: true);
        f.Runner.Frames(60);
        Assert.Equal(1, server.Requests.Count(r => r.Method == "POST"));
        Assert.Equal(1, f.Log.Count("Entre ChestLid"));
    }

    [Fact]
    public void ABallTemplateOutsideTheSixIsNeverCreated()
    {
        // Both sides of the allowed range are tried, and 6 is the first number past its end.
        // Without a ball the player is null, and the log names the preference at fault.
        foreach (var ball in new[] { -1, 6, 7 })
        {
            var f = new TowerFixture(ball: ball);
            Assert.Null(f.Player);
            Assert.True(f.Log.Contains("Problem with Int game-3:player-ball in Preferences"));
        }
        // Copies made from a template carry "(Clone)" in their name, which is taken off before
        // comparing.
        for (var ball = 0; ball <= 5; ball++)
            Assert.Equal($"PlayerBall{ball}", new TowerFixture(ball: ball).Player!.Name.Replace("(Clone)", ""));
    }
}

/// <summary>
/// Treats two vectors as equal when the distance between them is at most the tolerance. Equality of
/// this kind does not carry over from one pair to the next, so it suits a single assert but not a
/// set or dictionary.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance must share a hash code, and no hash of the coordinates could
    /// promise that, so all get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
