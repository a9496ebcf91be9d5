/*
 * Drives a whole crossing round through a fixture that hops the character, touches hazards and
 * advances frames, then reads the round, score, traffic and camera. Many tests skip the walking
 * and raise checkpoints or damage straight on the static event hub, which the round listens to.
 * Traffic checks note every running lane's first speed and compare later speeds with a factor of
 * it. A hop covers 2 units, Up along X and Left along Z, from a start at (3, 1), which is how the
 * expected positions come about. The second class covers the removal of passed modules and the
 * return from a fall.
 */
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.Crossing;
using AulaArcade.Questions;
using AulaArcade.Session;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.Crossing;

/// <summary>The round: checkpoints and questions, answers and deaths on the traffic, respawn, coins, the end of the road.</summary>
public class RoundTests
{
    /// <summary>
    /// Pairs each lane that runs with its first speed. The list is built at once, so it keeps those
    /// speeds however the lanes change later.
    /// </summary>
    private static List<(CR_ObjectGeneratorController Lane, float First)> Lanes(CrossingFixture f) =>
        f.Lanes.Where(l => l.shouldInit).Select(l => (l, l.originalSpeed)).ToList();

    /// <summary>
    /// Works out each lane's expected speed from its first one and compares to three decimals. The
    /// check for an empty list comes first, because the loop would pass without any lanes.
    /// </summary>
    private static void AssertSpeeds(List<(CR_ObjectGeneratorController Lane, float First)> lanes, Func<float, float> expected)
    {
        Assert.NotEmpty(lanes);
        foreach (var (lane, first) in lanes) Assert.Equal(expected(first), lane.speed, 3);
    }

    /// <summary>A bare checkpoint strip: ground tagged "Respawn" with its controller, <paramref name="depth"/> deep from x.</summary>
    private static GameObject Strip(CrossingFixture f, float x, float depth)
    {
        var strip = f.Host.CreateObject("Strip");
        strip.Tag = CR_CheckpointController.RespawnTag;
        strip.Transform.Position = new Vector3(x, 0, 0);
        var box = strip.AddComponent<BoxCollider>();
        // The box runs from x to x + depth with its top at height 0: a strip at 6 that is 4 deep
        // covers X 6 to 10, so hops to 7 and 9 land on it and 11 does not.
        box.Center = new Vector3(depth / 2, -0.5f, 0);
        box.Size = new Vector3(depth, 1, 60);
        strip.AddComponent<CR_CheckpointController>();
        // Gives the new controller a frame before the caller moves the character onto it.
        f.Runner.Frames(1);
        return strip;
    }

    /// <summary>
    /// Landing makes the count 1 and two more make 3, still without a question; the next one asks
    /// it and sets the count to 0. From there two checkpoints are again too few and the third asks
    /// the second question.
    /// </summary>
    [Fact]
    public void TheStartGroundCountsAndTheFourthCheckpointBringsTheFirstQuestionThenEveryThird()
    {
        var f = new CrossingFixture(questions: 5);
        Assert.Equal(1, f.Round.CountCheckpoint); // the start ground, on landing
        var modules = f.World.Placed.Count;
        for (var i = 0; i < 2; i++)
        {
            CR_EventController.addCountCheckPoint();
            f.Runner.Frames(1);
        }
        Assert.Equal(0, f.Round.QuestionsAsked);
        CR_EventController.addCountCheckPoint();
        f.Runner.Frames(1);
        Assert.Equal(1, f.Round.QuestionsAsked);
        Assert.Equal(0, f.Round.CountCheckpoint);
        // Measured over all three raised checkpoints: the course has grown by six modules by the
        // time the question opens.
        Assert.Equal(modules + 6, f.World.Placed.Count);
        Assert.True(f.Panels.IsOpen);
        // Play is blocked while the panel is open and comes back with the answer.
        Assert.False(f.Player!._CanPlay);
        f.AnswerOpenQuestion(right: true);
        Assert.True(f.Player._CanPlay);
        for (var i = 0; i < 2; i++)
        {
            CR_EventController.addCountCheckPoint();
            f.Runner.Frames(1);
        }
        Assert.Equal(1, f.Round.QuestionsAsked);
        CR_EventController.addCountCheckPoint();
        f.Runner.Frames(1);
        Assert.Equal(2, f.Round.QuestionsAsked);
    }

    [Fact]
    public void AStripCountsOnceHoweverOftenItIsTouched()
    {
        var f = new CrossingFixture();
        f.Flatten();
        // Taken after the landing on the start ground, so that strip's own listener is already in
        // the number.
        var listening = CR_EventController.SubscriptionCount();
        f.Hop(Key.Up);
        f.Hop(Key.Down);
        f.Hop(Key.Left);
        Assert.Equal(1, f.Round.CountCheckpoint);
        Assert.Equal(listening, CR_EventController.SubscriptionCount()); // re-touching moves its listener, adds none
    }

    /// <summary>
    /// Answers set the speed from the first value and do not pile up. With a first speed of 10,
    /// three wrong answers give 9, not 7.29, and the right one then gives 11, not 9.9. The
    /// multiplier stays at 1 through the wrong answers, so the right one lifts it to 2 and scores 2
    /// * 500 = 1000.
    /// </summary>
    [Fact]
    public void ARightAnswerAfterThreeWrongLeavesEveryLaneAtTenPercentSlowerThanItsFirstTime()
    {
        var f = new CrossingFixture();
        var lanes = Lanes(f);
        var answers = new CrossingAnswers();
        for (var i = 0; i < 3; i++) answers.Answer(f.Round, right: false);
        AssertSpeeds(lanes, s => s * 0.9f);
        Assert.Equal(1, f.Score.multiplier);
        answers.Answer(f.Round, right: true);
        AssertSpeeds(lanes, s => s * 1.1f);
        Assert.Equal(2, f.Score.multiplier);
        Assert.Equal(1000, f.Score.scoreQuestions);
    }

    /// <summary>
    /// Unlike the answers, these changes build on the current speed. From 10, two deaths change
    /// nothing, the third gives 11, the fourth leaves it there and the checkpoint makes it 11 * 0.9
    /// = 9.9.
    /// </summary>
    [Fact]
    public void ThreeDeathsWithoutANewCheckpointSlowTheTrafficOnceAndTheNextCheckpointSpeedsItUp()
    {
        var f = new CrossingFixture();
        var lanes = Lanes(f);
        for (var i = 0; i < 2; i++) CR_EventController.takeDamage();
        f.Runner.Frames(2);
        AssertSpeeds(lanes, s => s);
        CR_EventController.takeDamage();
        f.Runner.Frames(2);
        AssertSpeeds(lanes, s => s * 1.1f);
        // While this is false, further deaths leave the speed alone; the checkpoint below sets it
        // back to true and clears the death count.
        Assert.False(f.Round._CanResetDeads);
        CR_EventController.takeDamage();
        f.Runner.Frames(2);
        AssertSpeeds(lanes, s => s * 1.1f);
        CR_EventController.addCountCheckPoint();
        f.Runner.Frames(1);
        AssertSpeeds(lanes, s => s * 1.1f * 0.9f);
        Assert.Equal(0, f.Round._CountDeads);
        Assert.True(f.Round._CanResetDeads);
    }

    /// <summary>
    /// The waits add up from the touch: at 0.4 s the camera has not moved, at 0.55 s it has jumped,
    /// at 0.7 s play is still blocked, at 0.82 s it is open, and by 1.27 s the camera follows
    /// again. Each delay is caught between two readings, so changing one wait shifts all the later
    /// ones.
    /// </summary>
    [Fact]
    public void AfterADeathTheCharacterIsBackAtOnceTheCameraFollowsAfterHalfASecondAndPlayAfterPointEight()
    {
        var f = new CrossingFixture();
        f.Flatten();
        f.Hop(Key.Up);  // (5, 1): the start ground's last landing
        f.Hop(Key.Up);  // (7, 1): plain ground, no checkpoint
        // Moves to (7, 3), so the return to (5, 1) has to restore both axes.
        f.Hop(Key.Left);
        var camera = f.Camera;
        var cameraBefore = camera.Transform.Position;
        f.Touch(CRDamageController.CarTag);
        var character = f.Player!.Transform.Find("Character")!.GameObject;
        var sphere = f.Point.GameObject.GetComponent<SphereCollider>()!;
        var shadow = f.Player.GetComponent<BlobShadow>()!;
        Assert.Equal(new Vector3(5, 0, 1), Flat(f.At));
        // The movement point must go back along with the character.
        Assert.Equal(new Vector3(5, 0, 1), Flat(f.Point.Position));
        Assert.False(character.ActiveSelf);
        // No shadow without the character it belongs to.
        Assert.False(shadow.Enabled);
        Assert.False(sphere.Enabled);
        f.Runner.Seconds(0.4f);
        Assert.True(camera.canUpdateValue);
        f.Runner.Seconds(0.15f);
        Assert.False(camera.canUpdateValue);
        var offset = camera.offset;
        // X and Z come from the return spot plus the offset, while the height stays what it was
        // before the death.
        Assert.Equal(new Vector3(5 + offset.X, cameraBefore.Y, 1 + offset.Z), camera.Transform.Position);
        f.Runner.Seconds(0.15f);
        Assert.False(f.Player._CanPlay);
        f.Runner.Seconds(0.12f);
        Assert.True(f.Player._CanPlay);
        Assert.True(character.ActiveSelf);
        Assert.True(shadow.Enabled);
        Assert.True(sphere.Enabled);
        f.Runner.Seconds(0.45f);
        Assert.True(camera.canUpdateValue);
    }

    /// <summary>
    /// Drops the height, so that landings are compared on the ground plane only.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };

    /// <summary>
    /// The character returns to its last landing on the newest strip, (9, 1), and not to where it
    /// first stepped on it, (7, 1). Without that strip the return spot falls back to the start
    /// ground's (5, 1).
    /// </summary>
    [Fact]
    public void TheStripTouchedLastIsWhereTheCharacterComesBack()
    {
        var f = new CrossingFixture();
        f.Flatten();
        var strip = Strip(f, 6, 4);
        f.Hop(Key.Up);
        f.Hop(Key.Up);  // (7, 1): the new strip
        Assert.Equal(2, f.Round.CountCheckpoint);
        f.Hop(Key.Up);  // (9, 1) on it: its last landing
        f.Hop(Key.Up);  // (11, 1) beyond
        f.Touch(CRDamageController.RiverTag);
        Assert.Equal(new Vector3(9, 0, 1), Flat(f.At));
        // Once the strip goes, the start ground is the one left.
        f.Host.Destroy(strip);
        // Longer than the 0.8 s or so that a return takes, so the second touch meets a character
        // that is in play again.
        f.Runner.Seconds(1);
        f.Touch(CRDamageController.RiverTag);
        Assert.Equal(new Vector3(5, 0, 1), Flat(f.At));
    }

    /// <summary>
    /// Each pair is the multiplier and 150 times it.
    /// </summary>
    public static TheoryData<int, int> Coins => new() { { 1, 150 }, { 2, 300 }, { 3, 450 }, { 4, 600 } };

    [Theory]
    [MemberData(nameof(Coins))]
    public void ACoinIsWorth150TimesTheMultiplierShowsItsCueAndGoesOnce(int multiplier, int points)
    {
        var f = new CrossingFixture();
        f.Flatten();
        // Placed one Left hop from the start, so a single move picks it up.
        var coin = f.Host.Instantiate(f.World.RestTemplateList[0].GetComponent<CR_ElementsGenerator>()!.pickables[0], new Vector3(3, 0, 3), Quaternion.Identity);
        var controller = coin.GetComponent<CR_CoinController>()!;
        var cue = controller.cueEffect!;
        // Looked up before the pick-up, to be compared with what the cue shows afterwards.
        var picture = controller.CueFor(multiplier);
        f.Score.multiplier = multiplier;
        f.Hop(Key.Left);
        Assert.Equal(points, f.Score.scoreGame);
        Assert.Equal(1, f.Log.Count("SFX: G6_Coin"));
        // Either outcome will do: the model is destroyed or no longer hangs under the coin.
        Assert.True(controller.coinModel!.IsDestroyed || controller.coinModel.Transform.Parent == null);
        // The cue is cut loose from the coin, which is itself destroyed a little later.
        Assert.Null(cue.Transform.Parent);
        Assert.Same(picture, cue.Transform.Find("Points")!.GameObject.GetComponent<MeshRenderer>()!.Texture);
        // Stepping off and back on while the coin is on its way out must not score again.
        f.Hop(Key.Right);
        f.Hop(Key.Left);
        Assert.Equal(points, f.Score.scoreGame);
        f.Runner.Seconds(1.1f);
        Assert.True(coin.IsDestroyed);
    }

    /// <summary>
    /// Multipliers outside 1 to 4 fall back to the 150 picture, as the rows for 0 and 5 show.
    /// </summary>
    [Theory]
    [InlineData(1, "points150")]
    [InlineData(2, "points300")]
    [InlineData(3, "points450")]
    [InlineData(4, "points600")]
    [InlineData(0, "points150")]
    [InlineData(5, "points150")]
    public void TheCuePictureFollowsTheMultiplier(int multiplier, string picture)
    {
        var coin = CrossingModels.Coin().GetComponent<CR_CoinController>()!;
        Assert.Equal(picture, coin.CueFor(multiplier)!.Name);
    }

    /// <summary>
    /// Follows the finish in order: arrival, the swap of player and camera for the celebration, the
    /// counts screen, and the stored result. The two-second delay is held between readings at 1.9 s
    /// and 2.1 s.
    /// </summary>
    [Fact]
    public void TheEndOfTheRoadSendsTheResultOnceCelebratesAndOpensTheCountsAfterTwoSeconds()
    {
        var f = new CrossingFixture(questions: 5);
        f.ClearCourse();
        var end = f.Host.Instantiate(f.World.EndOfRoad!, new Vector3(6, 0, 0), Quaternion.Identity);
        var road = end.GetComponent<CR_EndRoadController>()!;
        var controlsHidden = false;
        CR_EventController.OnEndEvent += () => controlsHidden = true;
        // Gives the round 1000 points, so the best score checked at the end is not just zero.
        f.Score.IncrementScoreQuestions();
        f.Hop(Key.Up);
        // Starts the hop from 5 towards 7, over the road end placed at 6; the wait below watches
        // for the arrival itself.
        f.Runner.Press(Key.Up);
        f.Wait(() => road.Reached, 2, "the end of the road is reached");
        // Arrival switches the player object off, so a search among active objects alone would
        // miss it.
        var player = f.Host.FindObjectOfType<CRPlayerController>(includeInactive: true)!;
        Assert.True(player.GameOver);
        Assert.False(player.GameObject.ActiveSelf);
        Assert.True(controlsHidden);
        Assert.True(road.Animated_Girl!.ActiveSelf);
        Assert.False(road.Animated_Boy!.ActiveSelf);
        Assert.True(road.ConfetiVFX1!.ActiveSelf && road.ConfetiVFX2!.ActiveSelf);
        Assert.True(road.LocalCamera!.ActiveSelf);
        Assert.False(f.Camera.GameObject.ActiveSelf);
        Assert.Equal(1, f.Log.Count("SFX: G6_Cheers"));
        Assert.Equal(1, f.Log.Count("Abrir UI"));
        f.Runner.Seconds(1.9f);
        Assert.NotEqual(CR_EndRoadController.LevelCompletedScreen, f.Ui.CurrentScreen);
        f.Runner.Seconds(0.2f);
        Assert.Equal(CR_EndRoadController.LevelCompletedScreen, f.Ui.CurrentScreen);
        var lens = road.LocalCamera.Transform.Find("Main Camera")!.GameObject.GetComponent<Camera>()!;
        Assert.True(lens.Orthographic);
        f.Runner.Seconds(1);
        // By now the lens has settled on the road's own size, to two decimals.
        Assert.Equal(road.Size, lens.OrthographicSize, 2);
        // Not signed in here: the one result waits in the outbox, and touching the end again is impossible.
        f.Runner.Seconds(2);
        Assert.Single(ResultOutbox.Store.Load());
        Assert.Equal(f.Score.maxScore, f.Host.Services.Preferences.GetInt(nameof(Stadistic.Data.Game4BestScore), -1));
        // The call to IncrementScoreQuestions raised points and multiplier only; it does not count
        // an answered question.
        Assert.Equal(0, f.Score.questionsTotal); // no question was answered on this short road
    }

    [Fact]
    public void WithoutAPlayerTheEndStillCelebratesAndSendsNothing()
    {
        var f = new CrossingFixture();
        f.ClearCourse();
        var end = f.Host.Instantiate(f.World.EndOfRoad!, new Vector3(6, 0, 0), Quaternion.Identity);
        f.Host.Destroy(f.Player!.GameObject);
        f.Runner.Frames(1);
        // Called directly, since no player is left to touch the end.
        end.GetComponent<CR_EndRoadController>()!.FinalEvent();
        Assert.Empty(f.Host.FindObjectsOfType<SendResults>());
        Assert.True(end.GetComponent<CR_EndRoadController>()!.ConfetiVFX1!.ActiveSelf);
    }

    /// <summary>
    /// Starting from multiplier 1, a right answer gives 2 and 1000 points, while a wrong one stays
    /// at the floor of 1 and scores nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 1000, 1.1f, "Correct")]
    [InlineData(false, 1, 0, 0.9f, "Incorrect")]
    public void AnAnsweredQuestionMovesScoreTrafficAndBadgeAndPlayGoesOn(bool right, int multiplier, int points, float factor, string badge)
    {
        var f = new CrossingFixture();
        var lanes = Lanes(f);
        // Opens the question directly, without the checkpoints that normally lead to it.
        f.Round.ExecuteQuestion();
        f.Runner.Frames(2);
        Assert.False(f.Player!._CanPlay);
        f.AnswerOpenQuestion(right);
        Assert.Equal(multiplier, f.Score.multiplier);
        Assert.Equal(points, f.Score.scoreQuestions);
        AssertSpeeds(lanes, s => s * factor);
        Assert.True(f.Player._CanPlay);
        Assert.Equal(right ? 1 : 0, f.Log.Count("Bien"));
        var group = f.Host.Find(badge)!.GetComponent<CanvasGroup>()!;
        f.Runner.Seconds(0.2f);
        // The badge is visible after 0.2 s; a second later it has faded out and is back at full
        // scale, ready to be shown again.
        Assert.True(group.Alpha > 0.2f);
        f.Runner.Seconds(1f);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(Vector3.One, group.Transform.LocalScale);
    }

    [Fact]
    public void WithoutAScoreKeeperARightAnswerOnlySaysSo()
    {
        var host = TestHosts.Make();
        // The answer only needs some component from the scene, so this one serves although it has
        // no part in scoring.
        var scene = host.CreateObject("Scene").AddComponent<CR_VFX_LilyWater>();
        var played = 0;
        // Must come before the handler below is added, or it would remove that one too.
        CR_EventController.ClearForTests();
        CR_EventController.OnPlay += () => played++;
        new CrossingAnswers().Answer(scene, right: true);
        new CrossingAnswers().Answer(scene, right: false);
        Assert.Equal(1, host.Log.Count("Bien"));
        Assert.Equal(0, played);
    }

    /// <summary>
    /// Both keys work from the first speed: O after U gives 1.1 times it, not 0.99.
    /// </summary>
    [Fact]
    public void TheGameMarksItselfSelectedAndTheKeysUAndOChangeTheTraffic()
    {
        var f = new CrossingFixture();
        Assert.Equal(3, f.Host.Services.Preferences.GetInt(StoredKeys.GameSelected, -1));
        var lanes = Lanes(f);
        f.Runner.Press(Key.U);
        AssertSpeeds(lanes, s => s * 0.9f);
        f.Runner.Press(Key.O);
        AssertSpeeds(lanes, s => s * 1.1f);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void TheOnScreenButtonsShowWithPlayWhenAskedForAndHideAtTheEnd(bool onDesktop, float alpha)
    {
        // Play is held back so that the desktop setting is in place before PlayerPlay reads it.
        var f = new CrossingFixture(play: false);
        f.Round.ControlsOnDesktop = onDesktop;
        f.Round.PlayerPlay();
        var controls = f.Round.ControlsMobile!;
        Assert.Equal(alpha, controls.Alpha);
        Assert.Equal(onDesktop, controls.Interactable && controls.BlocksRaycasts);
        // Hiding applies to both rows, so the buttons also go when they were shown on desktop.
        CR_EventController.executeEndFinalEvent();
        Assert.Equal(0f, controls.Alpha);
        Assert.False(controls.Interactable || controls.BlocksRaycasts);
    }
}

/// <summary>What keeps a long course light and a lost character coming back.</summary>
public class CourseUpkeepTests
{
    /// <summary>
    /// Entries 0 and 2 of the course are roads or rivers and 1 and 3 are rest strips, so after the
    /// camera has moved 60 units only the even ones may be switched off.
    /// </summary>
    [Fact]
    public void RoadsAndRiversLeftFarBehindAreRemovedAndRestStripsStay()
    {
        var f = new CrossingFixture(questions: 5);
        var first = f.World.Placed.Take(4).ToList(); // road or river, rest, road or river, rest
        var camera = f.Camera;
        // The camera moving far ahead, as over a long crossing.
        for (var i = 0; i < 60; i++)
        {
            // The new position is worked out once and written to both places, so the camera's
            // stored position and its transform agree.
            camera.CameraPosition = camera.Transform.Position = camera.Transform.Position + new Vector3(1, 0, 0);
            f.Runner.Frames(1);
        }
        f.Runner.Frames(2);
        // Gone from the course: back in the scene's pool (switched off) for the stretches ahead.
        Assert.True(!first[0].ActiveInHierarchy && !first[2].ActiveInHierarchy);
        Assert.True(first[1].ActiveInHierarchy && first[3].ActiveInHierarchy);
        Assert.False(f.Player!.GameObject.IsDestroyed);
        // Modules 8 to 11 must still be active, which shows that the clean-up does not take the
        // whole course.
        Assert.All(f.World.Placed.Skip(8).Take(4), m => Assert.True(m.ActiveInHierarchy));
    }

    [Fact]
    public void ACharacterThatFallsOffTheCourseIsLostToTheWaterAndComesBack()
    {
        var f = new CrossingFixture();
        f.ClearCourse();
        f.Hop(Key.Up);
        f.Runner.Press(Key.Up); // off the start ground into nothing
        f.Wait(() => f.Log.Count("SFX: G6_DroppedToWater") == 1, 5, "the fall ends in the deep water");
        // Covers the delay before play returns; the character is then back at X 5, its last
        // landing on the start ground.
        f.Runner.Seconds(1);
        Assert.Equal(5f, f.At.X, 2);
        Assert.True(f.Player!._CanPlay);
    }
}
