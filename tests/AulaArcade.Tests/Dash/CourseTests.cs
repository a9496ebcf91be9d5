/*
 * Checks how the Dash round controller lays out its course and how it creates and respawns the
 * character. Each test builds a DashFixture, which has the course standing already, and then reads
 * the children of CourseRoot by name or the live obstacles. The course runs along Z in steps of
 * 30, and its length follows from the number of questions. The last tests cover colliders being
 * switched off and on, and the game number stored by the scene.
 */
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.Dash;

namespace AulaArcade.Tests.Dash;

/// <summary>Course building and the character's creation and respawn (the round controller).</summary>
public class CourseTests
{
    private static List<Vector3> Placed(DashFixture f, string name) =>
        f.Round.CourseRoot!.Children.Where(c => c.Name == name).Select(c => c.Position).ToList();

    /// <summary>
    /// Rounded to two decimals so that float noise does not upset the exact comparisons. The order
    /// is that of the children, not sorted, so the lists below also fix the building order.
    /// </summary>
    private static float[] Zs(DashFixture f, string name) => Placed(f, name).Select(p => MathF.Round(p.Z, 2)).ToArray();

    [Fact]
    public void OneQuestionBuildsTheCourseOfTheTable()
    {
        var f = new DashFixture(questions: 1);
        // A question takes three steps of 30 and one more step leads to the finish, so one
        // question puts the line at 30 * (3 + 1) = 120. Platforms start a step early, at -15,
        // which gives one more platform than there are obstacles.
        Assert.Equal([-15f, 15f, 45f, 75f, 105f], Zs(f, "ObstaclePlatform"));
        Assert.All(Placed(f, "ObstaclePlatform"), p => Assert.Equal(-2f, p.Y, 3));
        Assert.Equal([0f, 30f, 60f, 90f], Zs(f, "Isla"));
        Assert.Equal([90f], Zs(f, "QuestionLogo"));
        Assert.Equal(-1.1f, Placed(f, "QuestionLogo")[0].Y, 3);
        Assert.Equal([30f, 60f], Zs(f, "NoQuestionCollider"));
        // The closing pieces hang on the finish line at 120: the platform 7.5 beyond it, the logo
        // 10 and the wall 20.
        Assert.Equal(new Vector3(0, -2, 127.5f), Placed(f, "FinalPlatform").Single());
        Assert.Equal(new Vector3(0, 0, 120), Placed(f, "FinishLineCollider").Single());
        Assert.Equal(new Vector3(0, -1, 140), Placed(f, "ParedMeta").Single());
        Assert.Equal(new Vector3(-0.3f, 1.75f, 130), Placed(f, "FinalLogo").Single());
        Assert.Equal([15f, 45f, 75f, 105f], f.Obstacles.Select(o => o.Transform.Position.Z).Order().ToArray());
    }

    [Theory]
    [InlineData("ObstaclePlatform", 270f, 0f, 0f)]
    [InlineData("FinalPlatform", 270f, 0f, 0f)]
    [InlineData("ParedMeta", 270f, 0f, 0f)]
    [InlineData("QuestionLogo", 270f, 0f, 180f)]
    [InlineData("FinalLogo", 0f, 180f, 0f)]
    [InlineData("NoQuestionCollider", 0f, 0f, 0f)]
    [InlineData("FinishLineCollider", 0f, 0f, 0f)]
    public void EachPieceOfTheCourseIsTurnedAsTheTableSays(string name, float x, float y, float z)
    {
        var f = new DashFixture(questions: 2);
        var pieces = f.Round.CourseRoot!.Children.Where(c => c.Name == name).ToList();
        Assert.NotEmpty(pieces);
        // Compares the angle between two rotations, not their Euler numbers, because one rotation
        // can be written in several ways: -90 and 270 about X are the same turn.
        Assert.All(pieces, p => Assert.True(Rotation3.Angle(p.Rotation, Rotation3.Euler(x, y, z)) < 0.1f, $"{name} turned {p.EulerAngles}"));
    }

    [Fact]
    public void NoQuestionsLeaveOneObstacleBeforeTheFinish()
    {
        var f = new DashFixture(questions: 0);
        // Without questions only the last step remains: one obstacle at 15 and the finish at 30.
        Assert.Equal([-15f, 15f], Zs(f, "ObstaclePlatform"));
        Assert.Single(Zs(f, "Isla"));
        Assert.Empty(Zs(f, "QuestionLogo"));
        Assert.Empty(Zs(f, "NoQuestionCollider"));
        Assert.Equal([15f], f.Obstacles.Select(o => o.Transform.Position.Z).ToArray());
        Assert.Equal(30f, Placed(f, "FinishLineCollider").Single().Z);
    }

    [Fact]
    public void IslandsAlternateSidesWithinTheirRanges()
    {
        var f = new DashFixture(questions: 3);
        var islands = f.Round.CourseRoot!.Children.Where(c => c.Name == "Isla").ToList();
        // Three islands for each of the three questions and one for the closing step.
        Assert.Equal(10, islands.Count);
        for (var j = 0; j < islands.Count; j++)
        {
            var p = islands[j].Position;
            var yaw = islands[j].EulerAngles.Y;
            // Even islands stand on the negative X side and odd ones on the positive. Yaw is read
            // in the range 0 to 360, so -120 to -60 appears as 240 to 300; the extra 0.1 at the
            // ends allows for conversion error.
            if (j % 2 == 0)
            {
                Assert.InRange(p.X, -20f, -18f);
                Assert.InRange(p.Y, -1.6f, -1.2f);
                Assert.InRange(yaw, 59.9f, 120.1f);
            }
            else
            {
                Assert.InRange(p.X, 18f, 20f);
                Assert.InRange(p.Y, -4f, -1.2f);
                Assert.InRange(yaw, 239.9f, 300.1f); // -120 .. -60
            }
        }
    }

    [Fact]
    public void TwoTemplatesAreDrawnWithoutRepeatsInEachRound()
    {
        for (var seed = 1; seed <= 6; seed++)
        {
            var f = new DashFixture(questions: 1, seed: seed);
            var round = f.Round;
            // A second course from two templates, built by the same controller.
            foreach (var o in f.Obstacles) f.Host.Destroy(o.GameObject);
            round.ObstaclesOriginals = round.ObstaclesOriginals.Take(2).ToList();
            // Refilled after the template list has been cut down, so that the draws come from the
            // two that are left and not from what was filled in earlier.
            round.FillRemainingList();
            for (var m = 0; m < 4; m++) round.CreateRandomObstacle(15 + 30 * m);
            f.Runner.Frames(1);
            var names = f.Obstacles.OrderBy(o => o.Transform.Position.Z).Select(o => o.Name).ToArray();
            var templates = round.ObstaclesOriginals.Select(t => t.Name).Order().ToArray();
            // Two templates give rounds of two draws, so each pair must hold both names. A, B, B,
            // A is valid, as a name may repeat where two rounds meet; A, A, B, B is not.
            Assert.Equal(templates, names.Take(2).Order().ToArray());
            Assert.Equal(templates, names.Skip(2).Order().ToArray());
        }
    }

    [Fact]
    public void ObstaclesTakeTheirTemplatesOffsetAndRotation()
    {
        var f = new DashFixture(questions: 0);
        var round = f.Round;
        var template = round.ObstaclesOriginals[0];
        var controller = template.GetComponent<ObstacleController>()!;
        // Changed on the template before the obstacle is created, since the placed piece takes its
        // offset and turn from there.
        controller.PositionInPlatform = new Vector3(1, 0.5f, -2);
        controller.SpawnRotation = new Vector3(0, 90, 0);
        round.ObstaclesOriginals = [template];
        round.FillRemainingList();
        round.CreateRandomObstacle(45);
        f.Runner.Frames(1);
        // The course without questions has its own obstacle at 15, so the filter on Z picks out
        // the new one. It was asked for at 45 and the offset of -2 moves it to 43.
        var placed = f.Obstacles.Single(o => o.Transform.Position.Z > 40);
        Assert.Equal(new Vector3(1, 0.5f, 43), placed.Transform.Position);
        Assert.Equal(90f, placed.Transform.EulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(null, "PlayerGirl")]
    [InlineData(0, "PlayerGirl")]
    [InlineData(1, "PlayerBoy")]
    public void TheStoredCharacterIsCreatedAtTheStart(int? isBoy, string expected)
    {
        var f = new DashFixture(isBoy: isBoy);
        Assert.Equal(expected, f.Player!.Name);
        Assert.Equal(Vector3.Zero, f.Player.Transform.Position);
    }

    [Fact]
    public void AnUnknownCharacterLeavesTheSceneWithoutOne()
    {
        var f = new DashFixture(isBoy: 2);
        Assert.Null(f.Player);
        Assert.True(f.Log.Contains("Problem with Int isBoy in Preferences"));
        f.Round.DoDashCharacter(); // nothing to dash: no failure
        f.Round.DoCrashEvent();
        // Runs past the two-second respawn delay, so the delayed part of the crash also meets the
        // missing player and logs it instead of throwing.
        f.Runner.Seconds(2.2f);
        Assert.True(f.Log.Contains("Failed to destroy player"));
    }

    [Fact]
    public void ACrashBeforeTheFirstCheckpointRespawnsAtTheStartTwoSecondsLater()
    {
        var f = new DashFixture();
        // Cleared first, so the dash ends near Z 10 without a hit and the only crash is the one
        // caused below.
        f.ClearObstacles();
        f.DashAndSettle();
        var first = f.Player!;
        Assert.InRange(first.Transform.Position.Z, 9.9f, 10.1f);
        f.HitWith("Obstacle");
        Assert.True(f.Log.Contains("Entered the enumerator"));
        Assert.False(PlayerController.CanDash);
        var feedback = f.Host.FindObjectOfType<Game1Feedback>()!;
        // The checks at 1.9 and 2.1 seconds enclose the two-second delay: no respawn at the first,
        // exactly one at the second.
        f.Runner.Seconds(1.9f);
        Assert.Equal(0, feedback.Respawns);
        Assert.False(first.playerAnimator!.Enabled); // still the fallen doll
        f.Runner.Seconds(0.2f);
        var second = f.Player!;
        Assert.Equal(1, feedback.Respawns);
        Assert.Same(first, second); // put back in place, not made again
        Assert.Equal(0f, second.Transform.Position.Z);
        Assert.True(PlayerController.CanDash); // taken from the closed how-to-play panel
        Assert.Single(f.Host.FindGameObjectsWithTag("Player"));
    }

    [Fact]
    public void ARespawnSwitchesTheHitObstacleBackOn()
    {
        var f = new DashFixture();
        var obstacle = f.Obstacles.OrderBy(o => o.Transform.Position.Z).First();
        // Collected before anything is switched off, so the same colliders can be checked in both
        // states.
        var hits = obstacle.GameObject.GetComponentsInChildren<Collider>().Where(c => c.Tag == "Obstacle").ToList();
        // Called on a single collider's remover, yet it must switch off all the colliders tagged
        // "Obstacle" on that obstacle and leave those with other tags on.
        hits[0].GetComponent<ObstacleColliderRemover>()!.DisableObstacleColliders();
        Assert.All(hits, c => Assert.False(c.Enabled));
        Assert.True(obstacle.GameObject.GetComponentsInChildren<Collider>().Where(c => c.Tag != "Obstacle").All(c => c.Enabled));
        f.Round.EnableAllObstacleColliders();
        Assert.All(hits, c => Assert.True(c.Enabled));
    }

    [Fact]
    public void TurnOffCollidersSwitchesOffItsParentsActiveCollidersOnly()
    {
        var f = new DashFixture();
        var parent = f.Host.CreateObject("Parent");
        var own = parent.AddComponent<BoxCollider>();
        var child = f.Host.CreateObject("Child", parent.Transform);
        var childCollider = child.AddComponent<SphereCollider>();
        var hidden = f.Host.CreateObject("Hidden", parent.Transform);
        var hiddenCollider = hidden.AddComponent<BoxCollider>();
        hidden.SetActive(false);
        var outside = f.Host.CreateObject("Outside").AddComponent<BoxCollider>();
        var switcher = f.Host.CreateObject("Switch", child.Transform).AddComponent<TurnOffColliders>();
        f.Runner.Frames(1);

        switcher.TurnOff(); // its parent is the child: the child's colliders go off, the rest stay
        Assert.False(childCollider.Enabled);
        Assert.True(own.Enabled);

        // Moving the switch under the outer parent widens its reach to that parent's own collider.
        // The hidden one stays enabled because its object is inactive, and the outside one because
        // it is not below the parent.
        switcher.Transform.SetParent(parent.Transform, keepWorld: false);
        switcher.TurnOff();
        Assert.False(own.Enabled);
        Assert.True(hiddenCollider.Enabled);
        Assert.True(outside.Enabled);
    }

    [Fact]
    public void TheSceneStoresItsGameNumber()
    {
        var f = new DashFixture();
        // The fallback of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, f.Host.Services.Preferences.GetInt("gameSelected", -1));
    }
}
