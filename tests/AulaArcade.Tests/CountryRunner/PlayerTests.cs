/*
 * Drives the runner through the real scene with key presses and simulated time, then checks its
 * state, the objects around it and the log. Running builds a fixture with frames of 0.02 seconds
 * and an empty street, so a test can place its own obstacles by distance and read frames as time.
 * The log is the record of sounds and events; where earlier lines would blur a count, a test
 * clears it just before the act it judges. The later tests join the runner to the question panel,
 * the barriers, the camera and a loopback server, where the order of stop, answer and lift
 * matters.
 */
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.CountryRunner;
using AulaArcade.Session;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.CountryRunner;

/// <summary>The runner: lanes, jumps, rolls, what it meets on the street, the dizzy spell, the end at the airport.</summary>
public class PlayerTests
{
    /// <summary>A running game whose frames are one physics step each, with no rows in the way.</summary>
    private static RunnerFixture Running(int questions = 5, int seed = 7, Uri? backend = null)
    {
        var f = new RunnerFixture(questions: questions, seed: seed, backend: backend);
        // The step length is set once the fixture has brought the runner up to speed. At the
        // normal speed of 7 a frame then covers 0.14 units, which the distances and frame limits
        // in the tests rely on.
        f.Runner.FrameSeconds = 0.02f;
        f.ClearRows();
        f.Runner.Frames(5);
        return f;
    }

    /// <summary>
    /// Matches the whole line, so a longer line that merely contains the text does not count.
    /// </summary>
    private static int Count(RunnerFixture f, string line) => f.Log.Lines.Count(l => l.Text == line);

    /// <summary>
    /// Each case gives the start lane, key, end lane, target x and whether the move sounds. The
    /// last two press outward from an edge lane, where the lane and target must stay put and the
    /// log must stay silent.
    /// </summary>
    [Theory]
    [InlineData(SIDE.Mid, Key.Left, SIDE.Left, -3.45f, true)]
    [InlineData(SIDE.Mid, Key.A, SIDE.Left, -3.45f, true)]
    [InlineData(SIDE.Mid, Key.Right, SIDE.Right, 3.45f, true)]
    [InlineData(SIDE.Mid, Key.D, SIDE.Right, 3.45f, true)]
    [InlineData(SIDE.Left, Key.Right, SIDE.Mid, 0f, true)]
    [InlineData(SIDE.Right, Key.Left, SIDE.Mid, 0f, true)]
    [InlineData(SIDE.Left, Key.Left, SIDE.Left, -3.45f, false)]
    [InlineData(SIDE.Right, Key.D, SIDE.Right, 3.45f, false)]
    public void ALaneChangeMovesOneLaneAndSoundsOnlyWhenItHappens(SIDE from, Key key, SIDE to, float x, bool sound)
    {
        var f = Running();
        var p = f.Player!;
        p.m_Side = from;
        // Both values are set to the start lane, so the thirty frames just bring the body there
        // and the key press starts from rest.
        p.NewXPos = p.x = p.LaneX(from);
        f.Runner.Frames(30);
        f.Log.Clear();
        f.Press(key);
        Assert.Equal(to, p.m_Side);
        Assert.Equal(x, p.NewXPos);
        Assert.Equal(sound ? 1 : 0, Count(f, "SFX: G2_LateralMove"));
        // The runner eases over: two thirds of the way in a tenth of a second, there within half a second.
        if (from != to)
        {
            var start = p.LaneX(from);
            f.Runner.Seconds(0.1f);
            // The share of the way covered, which is positive in both directions: from 0 towards
            // -3.45, a position of -2.3 gives 0.67. With no lane change the divisor would be zero,
            // hence the condition around it.
            Assert.InRange((p.Transform.Position.X - start) / (x - start), 0.5f, 0.8f);
            f.Runner.Seconds(0.5f);
            Assert.Equal(x, p.Transform.Position.X, 0.05);
        }
    }

    [Fact]
    public void LeftWinsOverRightInOneFrameAndNoLaneChangesWhileMovementIsOffOrTheGameIsOver()
    {
        var f = Running();
        var p = f.Player!;
        // Both keys go down before a single frame runs. From the middle lane, Right winning would
        // end in the right lane and both moves counting would end in the middle, so the left lane
        // proves that Left alone was taken.
        f.Host.Input.KeyDown(Key.Left);
        f.Host.Input.KeyDown(Key.Right);
        f.Runner.Frames(1);
        f.Host.Input.KeyUp(Key.Left);
        f.Host.Input.KeyUp(Key.Right);
        f.Runner.Frames(1);
        Assert.Equal(SIDE.Left, p.m_Side);

        // The runner stands in the left lane, so Right would be a valid move if it were heard.
        // Movement is switched on again before GameOver is set, so that each flag is shown to
        // block the key by itself.
        p.MovementEnabled = false;
        f.Press(Key.Right);
        Assert.Equal(SIDE.Left, p.m_Side);
        p.MovementEnabled = true;
        p.GameOver = true;
        f.Press(Key.Right);
        Assert.Equal(SIDE.Left, p.m_Side);
    }

    /// <summary>
    /// The figures fit the gravity of 14 used in the air roll test: a start speed of 7 is used up
    /// in 7 / 14 = 0.5 seconds and carries the runner 7 * 7 / 28 = 1.75 units up.
    /// </summary>
    [Fact]
    public void AJumpRisesHalfASecondToOneAndThreeQuartersAndLandsAfterASecond()
    {
        var f = Running();
        var p = f.Player!;
        var ground = p.Transform.Position.Y;
        f.Log.Clear();
        f.Press(Key.Up);
        Assert.True(p.InJump);
        Assert.True(p.animator!.GetBool("IsJumping"));
        Assert.Equal(1, Count(f, "SFX: G2_Jump"));
        var top = ground;
        var airborne = 0f;
        var sawFalling = false;
        // The first tenth of a second is exempt from the height test, because the runner may still
        // be at ground level when the loop begins. The limit of 100 frames, two seconds, ends the
        // loop if the runner does not come down.
        for (var i = 0; i < 100 && (airborne < 0.1f || p.Transform.Position.Y > ground + 0.01f); i++)
        {
            f.Runner.Frames(1);
            airborne += 0.02f;
            top = MathF.Max(top, p.Transform.Position.Y);
            sawFalling |= p.animator.CurrentStateName == "Falling";
        }
        Assert.Equal(1.75f, top - ground, 1);
        // Allows 48 to 53 frames of 0.02 seconds, which leaves room for the frames spent on the
        // key press and the landing.
        Assert.InRange(airborne, 0.96f, 1.06f);
        Assert.True(sawFalling, "the pose passes through \"Falling\" after the top");
        f.Runner.Frames(3);
        Assert.False(p.InJump);
        Assert.False(p.animator.GetBool("IsJumping"));
        // On the ground no second jump comes by itself, and a jump in the air is none.
        f.Press(Key.Up);
        // Ten frames are 0.2 seconds into a jump of one second, so the second press comes while
        // the runner is in the air. The log is cleared in between, since the first jump sounded
        // too.
        f.Runner.Frames(10);
        f.Log.Clear();
        f.Press(Key.Up);
        Assert.Equal(0, Count(f, "SFX: G2_Jump"));
    }

    [Fact]
    public void ARollLowersTheHeadForNineTenthsOfASecondAndAJumpEndsItAtOnce()
    {
        var f = Running();
        var p = f.Player!;
        f.Press(Key.Down);
        Assert.True(p.InRoll);
        Assert.False(p.HeadCollider!.Enabled);
        Assert.True(p.animator!.GetBool("IsSliding"));
        f.Runner.Seconds(0.5f);
        f.Log.Clear();
        f.Press(Key.Down); // a roll does not start again while one runs
        Assert.Equal(0, Count(f, "SFX: G2_SlideUnder"));
        // The pieces add up to the length of the roll: 0.5 + 0.36 seconds and the frames of the
        // key press stay under 0.9, and 0.06 more goes past it. Had the second press started the
        // roll anew, the head would still be down here.
        f.Runner.Seconds(0.36f);
        Assert.False(p.HeadCollider.Enabled);
        f.Runner.Seconds(0.06f);
        Assert.True(p.HeadCollider.Enabled);
        Assert.False(p.InRoll);

        // A second roll, cut short by a jump after 0.2 seconds. The head collider must come back
        // on with the jump and not when the roll's time would have run out.
        f.Press(Key.Down);
        Assert.False(p.HeadCollider.Enabled);
        f.Runner.Seconds(0.2f);
        f.Press(Key.Up);
        Assert.True(p.HeadCollider.Enabled);
        Assert.False(p.InRoll);
        Assert.False(p.animator.GetBool("IsSliding"));
        Assert.Equal(0f, p.RollCounter);
        Assert.True(p.InJump);
    }

    [Fact]
    public void ARollInTheAirDropsTheRunnerAtOnce()
    {
        var f = Running();
        var p = f.Player!;
        f.Press(Key.Up);
        f.Runner.Seconds(0.2f);
        var ys = new List<float>();
        // The key is held by hand instead of through Press, so that a sample can be taken after
        // each frame. The two samples differ by 10 + 0.28 = 10.28 only when the step between them
        // took the roll.
        f.Host.Input.KeyDown(Key.Down);
        f.Runner.Frames(1);
        ys.Add(p.y);
        f.Host.Input.KeyUp(Key.Down);
        f.Runner.Frames(1);
        ys.Add(p.y);
        // The step that took the roll lowered the vertical speed by 10 on top of its gravity.
        Assert.Equal(10f + 14f * 0.02f, ys[0] - ys[1], 3);
        Assert.False(p.InJump);
        Assert.True(p.InRoll);
        f.Runner.Seconds(0.2f);
        Assert.True(p.characterController!.IsGrounded);
    }

    /// <summary>
    /// What the runner does as the obstacle nears. It is public because a public test method takes
    /// it as a parameter.
    /// </summary>
    public enum Move { None, Jump, Roll }

    [Theory]
    [InlineData("JumpObstacle", Move.None, true)]
    [InlineData("JumpObstacle", Move.Jump, false)]
    [InlineData("JumpObstacle", Move.Roll, true)]
    [InlineData("SlideObstacle", Move.None, true)]
    [InlineData("SlideObstacle", Move.Jump, true)]
    [InlineData("SlideObstacle", Move.Roll, false)]
    [InlineData("JumpSlideObstacle", Move.None, true)]
    [InlineData("JumpSlideObstacle", Move.Jump, false)]
    [InlineData("JumpSlideObstacle", Move.Roll, false)]
    [InlineData("Bus", Move.Jump, true)]
    [InlineData("Bus", Move.Roll, true)]
    [InlineData("Tram", Move.Jump, true)]
    public void EachObstacleIsPassedOnlyTheWayItAsks(string obstacle, Move move, bool hit)
    {
        var f = Running();
        var p = f.Player!;
        var template = obstacle switch
        {
            "JumpObstacle" => f.Rows.JumpObstacle,
            "SlideObstacle" => f.Rows.SlideObstacle,
            "JumpSlideObstacle" => f.Rows.JumpSlideObstacle,
            "Bus" => f.Rows.Bus,
            _ => f.Rows.Tram,
        };
        var z = p.Transform.Position.Z + 12f;
        f.Rows.CreateObstacle(z, SIDE.Mid, template);
        var before = f.Score.score = 1000;
        // At speed 7 a jump started 3.4 units ahead is near its top, half a second later, when the
        // runner reaches the obstacle. A roll started 2.6 units ahead has 0.37 of its 0.9 seconds
        // behind it there, so the head stays down all the way past.
        f.Runner.Until(() => p.Transform.Position.Z >= z - (move == Move.Jump ? 3.4f : 2.6f), 200);
        if (move == Move.Jump) f.Press(Key.Up);
        if (move == Move.Roll) f.Press(Key.Down);
        // The wait goes on five units past the obstacle, so a second hit on the same obstacle
        // would show in Hits. A score of 1000 leaves room for the full cost of 150 without
        // reaching zero.
        f.Runner.Until(() => p.Transform.Position.Z > z + 5f, 400);
        Assert.Equal(hit ? 1 : 0, p.Hits);
        Assert.Equal(hit ? before - 150 : before, f.Score.score);
    }

    [Fact]
    public void AHitCostsPointsAndTheMultiplierAndMakesTheRunnerDizzyForTwoAndAHalfSeconds()
    {
        var f = Running();
        var p = f.Player!;
        f.Score.score = 1000;
        f.Score.scoreMultiplier = 3;
        var z = p.Transform.Position.Z + 6f;
        f.Rows.CreateObstacle(z, SIDE.Mid, f.Rows.JumpObstacle);
        var ahead = f.Rows.RowsRoot!.Children[^1].GameObject;
        // The bus stands in another lane and far ahead, so it is not hit itself. It gives the
        // check on switched-off colliders an obstacle besides the one just struck.
        f.Rows.CreateObstacle(z + 60f, SIDE.Left, f.Rows.Bus);
        f.Runner.Until(() => p.Hits == 1, 200);
        Assert.True(f.Ui.HitFlash!.GameObject.ActiveSelf, "the view flashes red");
        // The cost is not multiplied: at a multiplier of 3 the score goes from 1000 to 850, not to
        // 550.
        Assert.Equal(850, f.Score.score);
        Assert.Equal(1, f.Score.scoreMultiplier);
        Assert.Equal(1, ((RecordingVibration)f.Host.Services.Vibration).Count);
        Assert.True(f.Log.Contains("entered dizzy"));
        Assert.True(f.Log.Contains("camera shake"));
        Assert.True(f.Log.Contains("SFX: G2_Hit"));
        Assert.Equal(3.5f, p.fwdSpeed);
        Assert.All(f.Host.FindGameObjectsWithTag("ObstacleGame2"), o => Assert.False(o.GetComponent<Collider>()!.Enabled));
        Assert.True(p.DizzyStars!.IsPlaying);
        // The body blinks: hidden, shown, hidden again a tenth of a second apart.
        var shown = new HashSet<bool>();
        // Twenty frames are 0.4 seconds, several times the blink's tenth of a second, so the set
        // gathers both true and false when the body blinks and holds one value when it does not.
        for (var i = 0; i < 20; i++)
        {
            f.Runner.Frames(1);
            shown.Add(p.PlayerBodyRenderer!.Shown);
        }
        Assert.Equal(2, shown.Count);
        // An obstacle made during the spell can still be hit.
        f.Rows.CreateObstacle(p.Transform.Position.Z + 200f, SIDE.Right, f.Rows.Tram);
        Assert.True(f.Rows.RowsRoot.Children[^1].GameObject.GetComponent<Collider>()!.Enabled);

        f.Runner.Until(() => f.Log.Contains("Exit dizzy"), 200);
        Assert.False(f.Ui.HitFlash.GameObject.ActiveSelf);
        Assert.Equal(7f, p.fwdSpeed);
        Assert.True(ahead.GetComponent<Collider>()!.Enabled);
        // The spell may end while the body is hidden, so two more frames run before the renderer
        // must show it for good.
        f.Runner.Frames(2);
        Assert.True(p.PlayerBodyRenderer!.Shown);
        Assert.Equal(1, p.Hits);
    }

    /// <summary>
    /// Two things want to set the speed here. The end of the spell normally brings it back to 7,
    /// but while a question holds the runner it must stay at 0 until the barrier has lifted.
    /// </summary>
    [Fact]
    public void DizzyAtAQuestionPlaceTheRunnerWaitsForTheBarrierNotForTheSpell()
    {
        var f = Running();
        var p = f.Player!;
        // A hit just before the first question place.
        f.Runner.Until(() => p.Transform.Position.Z > 104f, 60 * 30);
        // The stop lies between 109 and 110. Hit at about 105.5 and slowed to 3.5, the runner gets
        // there in a little over a second, well inside the spell of 2.5 seconds.
        f.Rows.CreateObstacle(p.Transform.Position.Z + 1.5f, SIDE.Mid, f.Rows.JumpObstacle);
        f.Runner.Until(() => p.InQuestion, 200);
        Assert.True(f.Log.Contains("entered dizzy"));
        Assert.Equal(0f, p.fwdSpeed);
        f.Runner.Until(() => f.Log.Contains("Exit dizzy"), 200);
        Assert.Equal(0f, p.fwdSpeed);
        f.AnswerOpenQuestion(right: true);
        f.Runner.Until(() => !p.InQuestion, 200);
        Assert.Equal(7f, p.fwdSpeed);
    }

    [Fact]
    public void CoinsGiveFiftyTimesTheMultiplierOnceEachAndGo()
    {
        var f = Running();
        var p = f.Player!;
        f.Score.scoreMultiplier = 2;
        var z = p.Transform.Position.Z + 8f;
        f.Rows.CreateObstacle(z, SIDE.Mid, f.Rows.SlideCoins);
        var group = f.Rows.RowsRoot!.Children[^1];
        Assert.Equal(5, group.Children.Count);
        f.Runner.Until(() => p.Transform.Position.Z > z + 4f, 200);
        // Five coins of 50 at a multiplier of 2 make 500. The five score lines below show that
        // they were taken one by one, and the group itself stays in the row when its coins are
        // gone.
        Assert.Equal(500, f.Score.score);
        Assert.Empty(group.Children);
        Assert.Equal(5, f.Log.Lines.Count(l => l.Text.StartsWith("New Score: ")));

        // Jump coins are taken on the way over a jump.
        z = p.Transform.Position.Z + 10f;
        f.Rows.CreateObstacle(z, SIDE.Mid, f.Rows.JumpCoins);
        // Half a second of running before the coins, so the top of the jump falls over the middle
        // of the group. The five coins add another 500 to the score.
        f.Runner.Until(() => p.Transform.Position.Z >= z - 3.5f, 200);
        f.Press(Key.Up);
        f.Runner.Until(() => p.Transform.Position.Z > z + 4f, 200);
        Assert.Equal(1000, f.Score.score);
    }

    [Fact]
    public void AtAQuestionPlaceTheRunnerStopsTheQuestionOpensAndTheAnswerLiftsTheBarrier()
    {
        var f = Running();
        var p = f.Player!;
        f.Runner.Until(() => p.InQuestion, 60 * 30);
        Assert.Equal(3, f.Round.questionsPlaced);
        // More than one barrier stands in the street; the one with the smallest z is the one the
        // runner has reached.
        var barrier = f.Placed("QuestionPlataform").OrderBy(g => g.Transform.Position.Z).First().GetComponentInChildren<Game2_LogsTween>()!;
        Assert.True(barrier.Active);
        Assert.False(p.MovementEnabled);
        Assert.Equal(0f, p.fwdSpeed);
        Assert.True(f.Panels.IsOpen);
        var stop = p.Transform.Position.Z;
        Assert.InRange(stop, 109f, 110f);
        f.Runner.Seconds(1f);
        Assert.Equal(stop, p.Transform.Position.Z, 3);
        var arm = barrier.Log2!.Rotation;

        f.Log.Clear();
        // A wrong answer is given on purpose: the barrier lifts for it as well, so a mistake does
        // not end the run.
        f.AnswerOpenQuestion(right: false);
        Assert.True(f.Log.Contains("SFX: G2_TrainBlock"));
        Assert.True(p.InQuestion); // the arms take two seconds
        f.Runner.Until(() => !p.InQuestion, 60 * 3);
        Assert.False(barrier.Active);
        Assert.True(p.MovementEnabled);
        Assert.Equal(7f, p.fwdSpeed);
        Assert.NotEqual(arm, barrier.Log2.Rotation);
        // Both arms point up now, out of the way.
        Assert.True(barrier.Log1!.TransformPoint(new Vector3(5, 0, 0)).Y > barrier.Log1.Position.Y + 4f);
        Assert.True(barrier.Log2.TransformPoint(new Vector3(-5, 0, 0)).Y > barrier.Log2.Position.Y + 4f);

        // The next-block trigger reaches back to the stop: the third block went up while the question was open.
        Assert.Equal(3, f.Round.questionsPlaced);
        Assert.Equal(396f, f.Round.initialPosition);
    }

    [Fact]
    public void OnlyTheActiveBarrierLifts()
    {
        var f = Running();
        var barriers = f.Host.FindObjectsOfType<Game2_LogsTween>();
        Assert.Equal(2, barriers.Count);
        // The list fixes the rotations as they are now. A lazy query would be read again at the
        // assert and would compare the arms with themselves.
        var rest = barriers.Select(b => b.Log1!.LocalRotation).ToList();
        f.Log.Clear();
        // No barrier is active yet, so the calls must do nothing. The wait of 2.5 seconds outlasts
        // the two seconds a lift takes.
        foreach (var b in barriers) b.LiftLogs();
        f.Runner.Seconds(2.5f);
        Assert.Equal(rest, barriers.Select(b => b.Log1!.LocalRotation));
        Assert.False(f.Log.Contains("SFX: G2_TrainBlock"));

        var p = f.Player!;
        // Sets by hand what a stop at a question leaves behind, because the finished lift has to
        // undo it: movement on, question over, speed back to 7.
        p.MovementEnabled = false;
        p.fwdSpeed = 0f;
        p.InQuestion = true;
        barriers[1].Active = true;
        foreach (var b in barriers) b.LiftLogs();
        f.Runner.Seconds(2.5f);
        Assert.Equal(rest[0], barriers[0].Log1!.LocalRotation);
        Assert.NotEqual(rest[1], barriers[1].Log1!.LocalRotation);
        Assert.Equal(1, f.Log.Lines.Count(l => l.Text == "SFX: G2_TrainBlock"));
        Assert.True(p.MovementEnabled);
        Assert.False(p.InQuestion);
        Assert.Equal(7f, p.fwdSpeed);
    }

    [Fact]
    public void AtTheAirportTheRunnerTurnsRoundAndTheEndPlaysOutOnceWithTheResultInItsFirstFrame()
    {
        using var server = new LoopbackBackend { Handler = _ => LoopbackBackend.Response.Text(201, "{\"id\":1}") };
        // With no questions the airport is the first thing the runner comes to. The token is
        // stored before the end of the run, when the result is sent.
        var f = Running(questions: 0, backend: server.BaseAddress);
        f.Host.Services.Credentials.Set(CanvasSession.KeyToken, "token-1");
        var p = f.Player!;
        // Leaves the middle lane first, so that the return to it at the airport is an effect the
        // test can see.
        f.Press(Key.Left);
        f.Runner.Until(() => !p.MovementEnabled, 60 * 10);
        Assert.Equal(0f, p.fwdSpeed);
        Assert.Equal(SIDE.Mid, p.m_Side);
        Assert.Equal(0f, p.NewXPos);
        Assert.True(p.animator!.GetBool("FinishedLevel"));
        Assert.Equal(180f, p.Transform.EulerAngles.Y, 1);
        Assert.True(f.Log.Contains("SFX: G2_ArriveAirport"));
        Assert.Equal(2, f.Host.Roots.Count(r => r.Name == "ConfettiEffect"));
        var follow = f.Host.FindObjectOfType<Game2_CameraFollow>()!;
        var before = follow.Transform.Position;
        // The camera lets go of the runner half a second after the arrival: still attached at 0.45
        // seconds, free at 0.55. Its offset from the old place is measured once its own move has
        // had 2.1 seconds.
        f.Runner.Seconds(0.45f);
        Assert.True(follow.HasCharacterRef);
        f.Runner.Seconds(0.1f);
        Assert.False(follow.HasCharacterRef);
        f.Runner.Seconds(2.1f);
        Assert.Equal(new Vector3(0, 2.8f, -15).Y, follow.Transform.Position.Y - before.Y, 1);
        Assert.Equal(-15f, follow.Transform.Position.Z - before.Z, 0);
        Assert.Equal(8.6f, follow.Transform.EulerAngles.X, 1);

        f.Runner.Until(() => p.GameOver, 60 * 10);
        // The frame that set the flag sent the result.
        Assert.True(p.SendResult);
        Assert.True(f.Log.Contains("FADEIN!!!"));
        Assert.True(f.Log.Contains("SetLevelCompleted"));
        // Brackets the panel's delay of four seconds: not shown at 3.9, shown at 4.1.
        f.Runner.Seconds(3.9f);
        Assert.False(f.Score.LevelCompleteShown);
        f.Runner.Seconds(0.2f);
        Assert.True(f.Score.LevelCompleteShown);
        Assert.True(f.Score.LevelCompleted!.ActiveSelf);
        Assert.Equal(1, f.Log.Lines.Count(l => l.Text == "SetLevelCompleted"));
        // The reply comes over a real connection, which simulated frames do not hurry, so this
        // waits in real time for the sender to go.
        Assert.True(f.Runner.UntilRealTime(() => f.Host.FindObjectsOfType<SendResults>().Count == 0, TimeSpan.FromSeconds(10)),
            "the result's reply arrives");
        // One more second gives a repeated send the chance to reach the server before the requests
        // are counted.
        f.Runner.Seconds(1f);
        Assert.Single(server.Requests, r => r.Method == "POST");
    }
}
