/*
 * Takes the character over a finish line and checks the points, the scenery and the camera
 * afterwards, then checks CameraFollow's own rules apart from any finish. ShortCourse prepares a
 * cleared course and leaves the character one dash before the line; DashToTheEnd makes that last
 * dash and waits for the static PlayerController.GameOver. The camera tests rest on physics steps
 * of 0.02 s, in each of which the camera covers smoothSpeed times 0.02 of the remaining way.
 */
using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Games.Dash;

namespace AulaArcade.Tests.Dash;

/// <summary>The finish line: what it gives, the dance and confetti around it, and the camera's slow glide; the camera's follow rule.</summary>
public class FinishTests
{
    /// <summary>A course without questions, cleared, with the character two dashes from the finish line at z 30.</summary>
    private static DashFixture ShortCourse()
    {
        // Two settled dashes of ten units bring the character to z 20, so the single dash in
        // DashToTheEnd crosses the line at 30. The fixture still stores a module with one
        // question, as it never makes an empty one.
        var f = new DashFixture(questions: 0);
        f.ClearObstacles();
        f.DashAndSettle();
        f.DashAndSettle();
        return f;
    }

    /// <summary>Dashes until the level is over (the character then dances instead of standing idle).</summary>
    internal static void DashToTheEnd(DashFixture f)
    {
        // DashAndSettle would not do here: it waits for the idle state, which a dancing character
        // does not enter. The two extra frames let the reactions to the finish run before a test
        // looks at them.
        f.PressDash();
        f.Runner.Until(() => PlayerController.GameOver, 120);
        f.Runner.Frames(2);
    }

    /// <summary>
    /// Only the whole part of the multiplier counts for the points: 2.5 gives 200, not 250. Half a
    /// step is added afterwards, so it does not raise the finish's own points, and the multiplier
    /// stays at 4 when it is already there.
    /// </summary>
    [Theory]
    // multiplier on arrival, points the finish gives, multiplier after it
    [InlineData(1f, 100, 1.5f)]
    [InlineData(2.5f, 200, 3f)]
    [InlineData(3f, 300, 3.5f)]
    [InlineData(4f, 400, 4f)]
    public void TheFinishGivesAHundredTimesTheMultiplierAndHalfAStep(float multiplier, int points, float after)
    {
        var f = ShortCourse();
        // The multiplier starts at 1 and MoveMultiplier takes a change, so arriving with 2.5 needs
        // a move of 1.5.
        f.Score.MoveMultiplier(multiplier - 1f);
        DashToTheEnd(f);
        Assert.True(PlayerController.GameOver);
        Assert.Equal(points, f.Score.score);
        Assert.Equal(after, f.Score.scoreMultiplier);
    }

    [Fact]
    public void DancersAndConfettiStandAroundTheFinishLine()
    {
        var f = ShortCourse();
        DashToTheEnd(f);
        var line = new Vector3(0, 0, 30);
        // Sorted by X because the search promises no order here; the expected places are listed
        // from left to right to match.
        var placed = f.Host.FindObjectsOfType<CharacterPose>().Where(p => p.Name == "DancingPartner")
            .Select(p => p.Transform).OrderBy(t => t.Position.X).ToList();
        Vector3[] expected = [new(-3, -1, 3), new(-1.5f, -1, 1.5f), new(1.5f, -1, 1.5f), new(3, -1, 3)];
        Assert.Equal(expected.Length, placed.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(line + expected[i], placed[i].Position) < 0.01f, $"dancer {i} at {placed[i].Position}");
            // A yaw of 180 degrees turns the dancers towards the arriving character, who runs
            // along positive z.
            Assert.Equal(180f, placed[i].EulerAngles.Y, 1);
        }
        var confetti = f.Host.FindObjectsOfType<ParticleSystem>().Where(p => p.Name == "Confetti")
            .Select(p => p.Transform.Position).OrderBy(p => p.X).ToList();
        Assert.Equal(2, confetti.Count);
        Assert.True(Vector3.Distance(line + new Vector3(-1.5f, 2, -6), confetti[0]) < 0.01f);
        Assert.True(Vector3.Distance(line + new Vector3(1.5f, 2, -6), confetti[1]) < 0.01f);
    }

    [Fact]
    public void AfterTheFinishTheCameraGlidesSlowlyToALowerCloserView()
    {
        var f = ShortCourse();
        DashToTheEnd(f);
        var follow = f.Host.FindObjectOfType<CameraFollow>()!;
        Assert.Equal(CameraFollow.FINAL_SMOOTH_SPEED, follow.smoothSpeed);
        Assert.Equal(1f, follow.smoothSpeed);
        Assert.Equal(new Vector3(0, 3, -12.5f), follow.offset);
        // The character no longer travels after the finish, so this point stays fixed and the
        // remaining distance can be compared with the first one.
        var target = f.Player!.Transform.Position + follow.offset;
        var start = Vector3.Distance(follow.Transform.Position, target);
        // At speed 1 a physics step goes 2 % of the way: after a second 0.98^50 (about a third) of the way remains.
        f.Runner.Seconds(1f);
        // 0.98^50 is about 0.364. The range leaves room for a physics step more or less within the
        // second.
        Assert.InRange(Vector3.Distance(follow.Transform.Position, target) / start, 0.33f, 0.40f);
        f.Runner.Seconds(8f);
        Assert.True(Vector3.Distance(follow.Transform.Position, target) < 0.05f);
    }

    [Theory]
    // smooth speed, share of the way one physics step covers
    [InlineData(CameraFollow.NORMAL_SMOOTH_SPEED, 0.4f)]
    [InlineData(CameraFollow.FINAL_SMOOTH_SPEED, 0.02f)]
    public void EachPhysicsStepTheCameraGoesItsShareOfTheWayAndLooksAtTheCharacter(float speed, float share)
    {
        // The rows above use the constants themselves, so these two lines pin their values: 20
        // times 0.02 s gives the share 0.4, and 1 times 0.02 s gives 0.02.
        Assert.Equal(20f, CameraFollow.NORMAL_SMOOTH_SPEED);
        Assert.Equal(1f, CameraFollow.FINAL_SMOOTH_SPEED);
        var f = new DashFixture();
        var follow = f.Host.FindObjectOfType<CameraFollow>()!;
        var target = f.Player!.Transform;
        follow.smoothSpeed = speed;
        // Starts off to the side, so that the sideways part of the move is tested too. Towards x
        // 0, a share of 0.4 leads from x 4 to 2.4 and a share of 0.02 to 3.92.
        follow.Transform.Position = new Vector3(4, 10, -30);
        var desired = target.Position + follow.offset;
        follow.UpdateCamera();
        var expected = Vector3.Lerp(new Vector3(4, 10, -30), desired, share);
        Assert.True(Vector3.Distance(expected, follow.Transform.Position) < 0.001f, $"at {follow.Transform.Position}");
        // The direction is taken from the camera's new place, so the camera has to turn after it
        // moves. A dot product above 0.9999 allows less than one degree of error.
        var towards = Vector3.Normalize(target.Position - follow.Transform.Position);
        Assert.True(Vector3.Dot(towards, follow.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void TheCameraStaysPutWhileItHasNoCharacter()
    {
        var f = new DashFixture();
        var follow = f.Host.FindObjectOfType<CameraFollow>()!;
        follow.HasCharacterRef = false;
        follow.Transform.Position = new Vector3(4, 10, -30);
        // About 25 physics steps pass. Even one of them would have moved the camera visibly, so
        // the exact comparison shows that none was applied.
        f.Runner.Seconds(0.5f);
        Assert.Equal(new Vector3(4, 10, -30), follow.Transform.Position);
    }

    [Theory]
    [InlineData("zoom", 0f, 4f, -9f)]
    [InlineData("normal", 0f, 6f, -15f)]
    public void TheOffsetsOfTheCamera(string which, float x, float y, float z)
    {
        var f = new DashFixture();
        var follow = f.Host.FindObjectOfType<CameraFollow>()!;
        // The closer view is asked for through the character, the normal one on the camera itself;
        // both must end up in the same offset field.
        if (which == "zoom") f.Player!.ZoomInCamera();
        else follow.SetNormalOffset();
        Assert.Equal(new Vector3(x, y, z), follow.offset);
    }

    [Fact]
    public void AFinishLineControllerEndsTheLevelForTheCharacter()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        var go = f.Host.CreateObject("Finish");
        // Placed halfway along the first ten-unit dash, so DashToTheEnd needs no dashes before it.
        // The box must be a trigger and carry the FinishLineController, which makes touching it
        // end the level.
        go.Transform.Position = new Vector3(0, 1, 5);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(8, 3, 0.5f);
        go.AddComponent<FinishLineController>();
        DashToTheEnd(f);
        Assert.True(PlayerController.GameOver);
        Assert.True(f.Player!.playerAnimator!.GetBool("LevelComplete"));
        Assert.Equal(180f, f.Player.Transform.EulerAngles.Y, 1);
        Assert.True(f.Log.Contains("SetLevelCompleted"));
        Assert.Equal(0, f.Score.score); // the controller ends the level; it gives no points
    }
}
