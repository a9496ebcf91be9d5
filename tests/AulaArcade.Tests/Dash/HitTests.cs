using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.Dash;

namespace AulaArcade.Tests.Dash;

/// <summary>What touching a real obstacle does: to the multiplier, to that obstacle's colliders, to the camera, and the respawn after it.</summary>
public class HitTests
{
    /// <summary>The nearest obstacle, frozen, and one of its hit colliders.</summary>
    private static (ObstacleController Obstacle, Collider Hit) FirstObstacle(DashFixture f)
    {
        var obstacle = f.Obstacles.OrderBy(o => o.Transform.Position.Z).First();
        obstacle.Enabled = false; // it stands still, so the character can be put on one of its parts
        var hit = obstacle.GameObject.GetComponentsInChildren<Collider>()
            .First(c => c.Tag == "Obstacle" && c.GetComponent<ObstacleColliderRemover>() != null);
        return (obstacle, hit);
    }

    /// <summary>Puts the character's middle on the part, as running into it would.</summary>
    private static void TouchPart(DashFixture f, Collider part)
    {
        f.Player!.Transform.Position = part.Bounds.Center - new Vector3(0, 1.08f, 0);
        f.Runner.Frames(2);
    }

    [Theory]
    // multiplier before the hit, after it, and the glow worn after it
    [InlineData(1f, 1f, 1)]
    [InlineData(1.5f, 1f, 1)]
    [InlineData(2.5f, 1.5f, 1)]
    [InlineData(3f, 2f, 2)]
    [InlineData(4f, 3f, 3)]
    public void AHitCostsAWholeMultiplierStepAndChangesTheGlow(float before, float after, int glow)
    {
        var f = new DashFixture();
        var (_, part) = FirstObstacle(f);
        f.Score.MoveMultiplier(before - 1f);
        f.Player!.UpdateDashEffect();
        var player = f.Player;
        var score = f.Score.score;
        TouchPart(f, part);

        Assert.Equal(after, f.Score.scoreMultiplier);
        Assert.Equal(score, f.Score.score);
        Assert.Equal(1, f.Log.Count("Collided with Obstacle"));
        var levels = new[] { player.EffectsLevel1, player.EffectsLevel2, player.EffectsLevel3, player.EffectsLevel4 };
        for (var i = 0; i < 4; i++) Assert.All(levels[i], e => Assert.Equal(i + 1 == glow, e.ActiveSelf));
    }

    [Fact]
    public void AHitSwitchesOffThatObstaclesHitCollidersOnlyAndTheRespawnSwitchesThemBackOn()
    {
        var f = new DashFixture();
        var (obstacle, part) = FirstObstacle(f);
        var colliders = obstacle.GameObject.GetComponentsInChildren<Collider>();
        var hits = colliders.Where(c => c.Tag == "Obstacle").ToList();
        var helpers = colliders.Where(c => c.Tag != "Obstacle").ToList();
        var others = f.Obstacles.Where(o => o != obstacle)
            .SelectMany(o => o.GameObject.GetComponentsInChildren<Collider>()).ToList();
        Assert.NotEmpty(helpers);
        TouchPart(f, part);

        Assert.All(hits, c => Assert.False(c.Enabled));
        Assert.All(helpers, c => Assert.True(c.Enabled));
        Assert.All(others, c => Assert.True(c.Enabled));
        // One touch, one hit: the doll lying in the switched-off obstacle does not count again.
        f.Runner.Seconds(1f);
        Assert.Equal(1, f.Log.Count("Collided with Obstacle"));

        f.Runner.Seconds(1.2f);
        Assert.All(hits, c => Assert.True(c.Enabled));
    }

    [Fact]
    public void AHitBurstsWhereTheCharacterIsAndShakesTheCameraForHalfASecond()
    {
        var f = new DashFixture();
        var (_, part) = FirstObstacle(f);
        var camera = f.Host.FindObjectOfType<CameraShake>()!;
        camera.GetComponent<CameraFollow>()!.HasCharacterRef = false; // only the shake moves it
        var height = camera.Transform.LocalPosition.Y;
        f.Player!.Transform.Position = part.Bounds.Center - new Vector3(0, 1.08f, 0);
        var at = f.Player.Transform.Position;
        f.Runner.Frames(1);
        var burst = f.Host.Find("HitParticles");
        Assert.NotNull(burst);
        Assert.True(Vector3.Distance(at + new Vector3(0, 0, 0.5f), burst!.Transform.Position) < 0.01f);

        // Each frame of the shake moves the camera up or down by at most 0.1; at 0.5 s it is back where it was.
        var last = camera.Transform.LocalPosition.Y;
        var moved = false;
        for (var t = 0f; t < 0.45f; t += f.Runner.FrameSeconds)
        {
            f.Runner.Frames(1);
            var y = camera.Transform.LocalPosition.Y;
            Assert.InRange(MathF.Abs(y - last), 0f, 0.1001f);
            moved |= y != height;
            last = y;
        }
        Assert.True(moved);
        f.Runner.Seconds(0.1f);
        Assert.Equal(height, camera.Transform.LocalPosition.Y);
    }

    [Fact]
    public void TheRespawnedCharacterTakesTheCameraAndStandsAtTheLastCheckpoint()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        for (var i = 0; i < 4; i++) f.DashAndSettle(); // past the checkpoint at 30
        f.HitWith("Obstacle").SetActive(false);
        f.Runner.Seconds(2.1f);
        var player = f.Player!;
        var follow = f.Host.FindObjectOfType<CameraFollow>()!;
        Assert.Equal(new Vector3(0, 0, 30), player.Transform.Position);
        Assert.Equal(Quaternion.Identity, player.Transform.Rotation);
        Assert.Same(player.Transform, follow.target);
        Assert.True(follow.HasCharacterRef);
        Assert.Equal(follow.normalOffset, follow.offset);
    }

    [Fact]
    public void TheRespawnWaitStretchesInSlowMotion()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        var feedback = f.Host.FindObjectOfType<Game1Feedback>()!;
        f.HitWith("Obstacle").SetActive(false);
        f.Host.FindObjectOfType<TimeManager>()!.DoSlowMotion();
        f.Runner.Seconds(2.2f);
        Assert.Equal(0, feedback.Respawns); // under 2 s of game time have passed
        f.Runner.Seconds(1.5f);
        Assert.Equal(1, feedback.Respawns);
    }

    [Fact]
    public void ASecondCrashDuringTheWaitLeavesOneCharacter()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        f.HitWith("Obstacle").SetActive(false);
        f.Runner.Seconds(0.5f);
        f.Round.DoCrashEvent();
        f.Runner.Seconds(2.5f);
        Assert.Equal(2, f.Log.Count("Entered the enumerator"));
        Assert.Single(f.Host.FindGameObjectsWithTag("Player"));
        Assert.Single(f.Host.FindObjectsOfType<PlayerController>());
    }
}
