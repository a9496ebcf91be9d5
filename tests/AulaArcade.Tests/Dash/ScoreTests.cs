/*
 * Drives game 1's score manager through a DashFixture and checks the points, the multiplier, their
 * labels and the level-end panel. Some tests play for real, by dashing and answering question
 * panels, while others set the score or multiplier directly and call one method. Game time moves
 * on as the fixture's runner steps it, so animations and delays are checked by stepping to a
 * moment and reading the state there. Sounds and score changes are read from the host's log, which
 * many tests clear first so that lines from the set-up are not counted.
 */
using AulaArcade.Engine;
using AulaArcade.Games.Dash;
using AulaArcade.Questions;
using AulaArcade.Scenes;
using AulaArcade.Session;

namespace AulaArcade.Tests.Dash;

/// <summary>Score, multiplier, their displays, the answer dispatch of game 1 and the level end.</summary>
public class ScoreTests
{
    /// <summary>
    /// A gain is multiplied by the whole part of the multiplier, and the multiplier moves up half a
    /// step after it. From 1 that gives 100 x 1, then 100 x 1 at 1.5, then 100 x 2 at 2, for totals
    /// of 100, 200 and 400 and a multiplier of 2.5.
    /// </summary>
    [Fact]
    public void CheckpointsAndTheMarkerScoreWithTheMultiplierAndARightAnswerPlaysFever03()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        var gains = new List<string>();
        // The totals are collected as they are written, so the order and number of gains are
        // checked as well as the last score. The handler must be attached before the first dash.
        f.Host.Log.Written += l => { if (l.Text.StartsWith("New Score: ")) gains.Add(l.Text); };
        for (var i = 0; i < 9; i++) f.DashAndSettle();
        Assert.Equal(["New Score: 100", "New Score: 200", "New Score: 400"], gains);
        Assert.Equal(2.5f, f.Score.scoreMultiplier);
        // The ninth dash ends with a question panel open, which the answer below needs.
        Assert.True(f.Panels.IsOpen);
        f.Log.Clear();
        f.AnswerOpenQuestion(right: true);
        // The answer scores at the multiplier from before its own step: 2.5 counts as 2, so 400 +
        // 200 = 600. Only then does the multiplier reach 3, a new whole step, which plays Fever03.
        Assert.Equal(600, f.Score.score);
        Assert.Equal(3f, f.Score.scoreMultiplier);
        Assert.True(f.Log.Contains("SFX: Fever03"));
        Assert.All(f.Obstacles, o => Assert.Equal(o.goodAnswerSpeedX, o.speedMultiplier));
    }

    /// <summary>
    /// The multiplier is first raised from 1 to 2.5, so that the full step down to 1.5 shows
    /// without meeting the lower bound of 1.
    /// </summary>
    [Fact]
    public void AWrongAnswerCostsAWholeStepGivesNoPointsAndSpeedsTheObstaclesUp()
    {
        var f = new DashFixture();
        f.Score.MoveMultiplier(1.5f);
        f.Panels.ShowUI();
        f.AnswerOpenQuestion(right: false);
        Assert.Equal(0, f.Score.score);
        Assert.Equal(1.5f, f.Score.scoreMultiplier);
        Assert.All(f.Obstacles, o => Assert.Equal(o.badAnswerSpeedX, o.speedMultiplier));
    }

    /// <summary>
    /// A sound is expected only when the whole part of the multiplier rises: 1.5 to 2 cheers, while
    /// 3 to 3.5 does not, nor does 4 held at its bound. Going down is silent, and 1.5 - 1 is held
    /// at 1. A jump over several steps, from 1 to 4, plays just the sound of the step it lands on.
    /// </summary>
    [Theory]
    [InlineData(1.5f, -1f, 1f, null)]
    [InlineData(4f, -1f, 3f, null)]
    [InlineData(4f, 0.5f, 4f, null)]
    [InlineData(1.5f, 0.5f, 2f, "SFX: Fever02")]
    [InlineData(3.5f, 0.5f, 4f, "SFX: Fever04")]
    [InlineData(1f, 10f, 4f, "SFX: Fever04")] // the step is kept within -3 and 3, the multiplier within 1 and 4
    [InlineData(3f, 0.5f, 3.5f, null)]
    public void TheMultiplierMovesWithinItsBoundsAndCheersOnlyWholeStepsUp(float from, float delta, float to, string? sound)
    {
        var f = new DashFixture();
        f.Score.scoreMultiplier = from;
        f.Runner.Frames(20); // the bar settles, so the old value is the start value
        f.Log.Clear();
        f.Score.MoveMultiplier(delta);
        Assert.Equal(to, f.Score.scoreMultiplier);
        // The label drops the fraction, so a multiplier of 3.5 reads x3.
        Assert.Equal("x" + (int)to, f.Score.MultiplierText!.Text);
        // The whole list of fever lines is compared, so a second cheer for the same move would
        // fail too.
        var fevers = f.Log.Lines.Where(l => l.Text.StartsWith("SFX: Fever")).Select(l => l.Text).ToList();
        if (sound == null) Assert.Empty(fevers);
        else Assert.Equal([sound], fevers);
    }

    /// <summary>
    /// The move is 1 + 3 = 4, the upper bound, so the bar must end completely full. At 8 frames it
    /// is about half way through its time, hence the wide range. The old multiplier has caught up
    /// with the new one by the end of the fill.
    /// </summary>
    [Fact]
    public void TheBarFillsFromTheOldToTheNewMultiplierInAQuarterSecond()
    {
        var f = new DashFixture();
        f.Runner.Frames(20);
        f.Score.MoveMultiplier(3f);
        f.Runner.Frames(8); // about 0.13 s: on its way
        Assert.InRange(f.Score.MultiplierImage!.FillAmount, 0.3f, 0.9f);
        f.Runner.Seconds(0.3f);
        Assert.Equal(1f, f.Score.MultiplierImage.FillAmount, 2);
        Assert.Equal(4f, f.Score.oldMultiplier);
    }

    /// <summary>
    /// The gain is points times multiplier, and the total is held at 99999: 99949 + 200 would be
    /// 100149. Zero points leave 500 as it is, yet the label, the log line and the coin sound still
    /// follow.
    /// </summary>
    [Theory]
    [InlineData(99949, 200, 1, 99999)]
    [InlineData(0, 200, 4, 800)]
    [InlineData(500, 0, 1, 500)]
    [InlineData(99999, 99999, 4, 99999)]
    public void TheScoreStaysWithinItsBounds(int start, int points, int multiplier, int expected)
    {
        var f = new DashFixture();
        f.Score.score = start;
        f.Score.scoreMultiplier = multiplier;
        f.Log.Clear();
        f.Score.AddScore(points);
        Assert.Equal(expected, f.Score.score);
        Assert.Equal(expected.ToString(), f.Score.ScoreText!.Text);
        Assert.True(f.Log.Contains("New Score: " + expected));
        Assert.True(f.Log.Contains("SFX: Coins"));
    }

    [Fact]
    public void ThePopUpShowsTheGainGrowsRisesAndHides()
    {
        var f = new DashFixture();
        var pop = f.Score.PointsEffect!;
        // The resting place is read before any gain, because the rise is measured from it.
        var rest = pop.Transform.LocalPosition;
        Assert.False(pop.GameObject.ActiveSelf);
        f.Score.scoreMultiplier = 3;
        f.Score.AddScore(100);
        Assert.Equal("+300", pop.Text);
        Assert.True(pop.GameObject.ActiveSelf);
        // At an eighth of a second the pop-up is near half size and part of the way up. It is
        // still shown at 0.325 s and hidden by 0.575 s, so the three steps enclose its lifetime.
        f.Runner.Seconds(0.125f);
        Assert.InRange(pop.Transform.LocalScale.X, 0.3f, 0.7f);
        Assert.InRange(pop.Transform.LocalPosition.Y - rest.Y, 60f, 140f);
        f.Runner.Seconds(0.2f);
        Assert.True(pop.GameObject.ActiveSelf);
        f.Runner.Seconds(0.25f);
        Assert.False(pop.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The coin sound depends on the resulting total and not on the gain: adding 0 to a score of 10
    /// jingles, adding 0 to 0 does not. The pop-up appears in both cases.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(0, false)]
    public void AddingNothingStillShowsPlusZeroAndJinglesOnlyAboveZero(int score, bool coins)
    {
        var f = new DashFixture();
        f.Score.score = score;
        f.Log.Clear();
        f.Score.AddScore(0);
        Assert.Equal("+0", f.Score.PointsEffect!.Text);
        Assert.True(f.Score.PointsEffect.GameObject.ActiveSelf);
        Assert.Equal(coins, f.Log.Contains("SFX: Coins"));
    }

    [Theory]
    [InlineData("score")]
    [InlineData("multiplier")]
    public void AGainPopsItsLabelUpAndBack(string which)
    {
        var f = new DashFixture();
        // One second lets any animation from the start of the scene finish, so the label's scale
        // is at rest before the gain.
        f.Runner.Seconds(1f);
        var label = which == "score" ? f.Score.ScoreText! : f.Score.MultiplierText!;
        if (which == "score") f.Score.AddScore(100);
        else f.Score.MoveMultiplier(1f);
        // The label is at its peak of 1.15 after 0.3 s and back at 1 after 0.62 s. Both are
        // compared to two decimals, as frames do not land exactly on the peak.
        f.Runner.Seconds(0.3f);
        Assert.Equal(1.15f, label.Transform.LocalScale.X, 2);
        f.Runner.Seconds(0.32f);
        Assert.Equal(1f, label.Transform.LocalScale.X, 2);
    }

    /// <summary>
    /// One right and one wrong answer are given first, so the panel's counts can be told apart from
    /// its total of 2. The game is over at once, but the panel waits about four seconds, and its
    /// score then counts up.
    /// </summary>
    [Fact]
    public void TheLevelCompletePanelShowsTheRoundAndKeepsTheBestScore()
    {
        var f = new DashFixture();
        var round = f.Questions;
        f.Panels.ShowUI();
        f.AnswerOpenQuestion(right: true);
        f.Panels.ShowUI();
        f.AnswerOpenQuestion(right: false);
        // Overwrites what the answers earned, so the panel's points and the stored best have a
        // known value.
        f.Score.score = 500;
        f.Log.Clear();
        f.Score.SetLevelCompleted();
        Assert.True(PlayerController.GameOver);
        Assert.True(f.Log.Contains("Win"));
        Assert.True(f.Log.Contains("SFX: Cheer"));
        // 3.9 s is just short of the delay, and the further 0.2 s carries it past four seconds.
        f.Runner.Seconds(3.9f);
        Assert.False(f.Score.LevelCompleted!.GameObject.ActiveSelf);
        f.Runner.Seconds(0.2f);
        Assert.True(f.Score.LevelCompleted.GameObject.ActiveSelf);
        Assert.True(f.Log.Contains("SFX: EndCard"));
        // The score counts up to its value on the panel.
        Assert.True(f.Score.CountingUp);
        Assert.InRange(int.Parse(f.Score.Points!.Text), 0, 499);
        // The best score and statistics are checked after the count-up has ended. The extra 0.1 s
        // keeps frame rounding from leaving the count one step short.
        f.Runner.Seconds(f.Score.CountUpSeconds + 0.1f);
        Assert.False(f.Score.CountingUp);
        Assert.Equal(("500", "1", "1", "2", "500"), (f.Score.Points!.Text, f.Score.CorrectQuestions!.Text, f.Score.WrongQuestions!.Text,
            f.Score.TotalQuestions!.Text, f.Score.BestPoints!.Text));
        // The default of -1 tells a key that was never written from a stored 0. The same best is
        // kept under two keys, one of them named after the statistics field.
        Assert.Equal(500, f.Host.Services.Preferences.GetInt(StoredKeys.Game1BestPoints, -1));
        Assert.Equal(500, f.Host.Services.Preferences.GetInt(nameof(Stadistic.Data.Game1BestScore), -1));
        Assert.Equal(2, f.Host.Services.Preferences.GetInt(nameof(Stadistic.Data.TotalQuestion), -1));
        Assert.False(f.Score.NewBestBadge!.ActiveSelf); // a first game has nothing to beat
        _ = round;
    }

    /// <summary>
    /// The first game always becomes the best. After 800, a 500 leaves it alone and shows no badge,
    /// while after 300, a 500 replaces it and shows the badge.
    /// </summary>
    [Theory]
    [InlineData(800, 500, "800", false)]
    [InlineData(300, 500, "500", true)]
    public void ALaterGameKeepsTheGreaterBest(int first, int second, string shown, bool newBest)
    {
        var f = new DashFixture();
        f.Score.score = first;
        // Calling the panel's update directly skips the four-second wait and the end-of-level
        // sounds.
        f.Score.UpdateLevelCompletedUI();
        // Reloading the scene starts a second game on the same host, so the best score has to come
        // back from its preferences.
        f.Host.Scenes.LoadScene(AulaArcade.Scenes.SceneList.Game1);
        f.Runner.Frames(3);
        f.Score.score = second;
        f.Score.UpdateLevelCompletedUI();
        Assert.Equal(shown, f.Score.BestPoints!.Text);
        Assert.Equal(int.Parse(shown), f.Host.Services.Preferences.GetInt(StoredKeys.Game1BestPoints, -1));
        Assert.Equal(newBest, f.Score.NewBestBadge!.ActiveSelf);
    }

    [Fact]
    public void TheSummaryButtonOpensTheQuestionsOfTheRound()
    {
        var f = new DashFixture();
        f.Panels.ShowUI();
        f.AnswerOpenQuestion(right: false);
        f.Score.SetLevelCompleted();
        // The panel must be up before its button can be clicked, and 4.2 s is past its delay. The
        // same wait is used for the other buttons of the panel.
        f.Runner.Seconds(4.2f);
        f.Runner.Click(f.Hud.SummaryButton!);
        var summary = f.Host.FindObjectOfType<SummaryController>()!;
        Assert.True(summary.SummaryPanel!.ActiveSelf);
        // One question was answered, so the summary holds one entry.
        Assert.Single(summary.summaryPanels);
    }

    [Theory]
    [InlineData("PlayAgain", "game-1")]
    [InlineData("BackToGames", "game-select")]
    public void TheLevelCompleteButtonsLeaveTheGame(string button, string scene)
    {
        var f = new DashFixture();
        f.Score.SetLevelCompleted();
        f.Runner.Seconds(4.2f);
        f.Runner.Click(button == "PlayAgain" ? f.Hud.PlayAgainButton! : f.Hud.BackToGamesButton!);
        Assert.Equal(scene, f.Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void AScorePointColliderScoresWhateverEntersIt()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        var go = f.Host.CreateObject("ScorePoint");
        // The collider sits at z 5, in the middle of a dash that ends near z 10, so the character
        // passes through it.
        go.Transform.Position = new System.Numerics.Vector3(0, 1, 5);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new System.Numerics.Vector3(8, 3, 1);
        var panel = f.Host.CreateObject("TempQuestionsPanel");
        panel.SetActive(false);
        var point = go.AddComponent<ScorePointCollider>();
        point.scoreManager = f.Score;
        point.TempQuestionsPanel = panel;
        f.Score.scoreMultiplier = 2;
        f.DashAndSettle();
        Assert.True(panel.ActiveSelf);
        // More than one gain is allowed here, but at multiplier 2 each must be worth 200, so the
        // total has to be a multiple of it.
        Assert.True(f.Score.score >= 200);
        Assert.Equal(0, f.Score.score % 200);
    }

    [Fact]
    public void AScorePointColliderScoresAnythingThatEntersButShowsThePanelOnlyForTheCharacter()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        var go = f.Host.CreateObject("ScorePoint");
        // At z 40 the collider is far from the character, who does not dash in this test, so only
        // the ball can enter it.
        go.Transform.Position = new System.Numerics.Vector3(0, 1, 40);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new System.Numerics.Vector3(2, 2, 2);
        var panel = f.Host.CreateObject("TempQuestionsPanel");
        panel.SetActive(false);
        var point = go.AddComponent<ScorePointCollider>();
        point.scoreManager = f.Score;
        point.TempQuestionsPanel = panel;
        f.Score.scoreMultiplier = 3;
        var ball = f.Host.CreateObject("Ball");
        ball.Transform.Position = new System.Numerics.Vector3(0, 1, 36);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        var body = ball.AddComponent<Rigidbody>();
        // Without gravity the ball keeps its height of 1 and moves 8 units in the second, from z
        // 36 to 44. That takes it right through the box, which spans z 39 to 41, for exactly one
        // gain of 100 x 3.
        body.UseGravity = false;
        body.Velocity = new System.Numerics.Vector3(0, 0, 8);
        f.Runner.Seconds(1f);
        Assert.Equal(300, f.Score.score);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// The fixture is built with isBoy 2 so that there is no character to find. The ball is not
    /// moved away from the finish box, so it triggers the line, which must log the warning and
    /// leave the game running.
    /// </summary>
    [Fact]
    public void AFinishLineControllerWithoutACharacterOnlyWarns()
    {
        var f = new DashFixture(isBoy: 2);
        var go = f.Host.CreateObject("Finish");
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        go.AddComponent<FinishLineController>();
        var body = f.Host.CreateObject("Ball");
        body.AddComponent<SphereCollider>();
        body.AddComponent<Rigidbody>().UseGravity = false;
        f.Runner.Frames(3);
        Assert.Contains(f.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "Problemas encontrando al player character.");
        Assert.False(PlayerController.GameOver);
    }
}
