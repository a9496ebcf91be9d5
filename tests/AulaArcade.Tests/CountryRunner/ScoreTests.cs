/*
 * Checks the score keeper by calling it directly, by answering through the question panel, and by
 * letting the labels fly. Most tests leave the how-to-play panel open, so the runner stands still
 * and no coin or hit on the street disturbs the count. Tests set the score and multiplier by hand,
 * act once, then compare the number kept, the text on screen, the floating label and the sounds in
 * the log. The last tests look after the labels being used again, which is what lets play go on
 * without new allocations.
 */
using AulaArcade.Engine;
using AulaArcade.Games.CountryRunner;
using AulaArcade.Questions;
using AulaArcade.Session;

namespace AulaArcade.Tests.CountryRunner;

/// <summary>Game 2's points, multiplier and their labels, the answer dispatch and the level-completed panel.</summary>
public class ScoreTests
{
    /// <summary>
    /// Cuts off the five characters of the prefix, so the tests compare bare sound names in the
    /// order they were played.
    /// </summary>
    private static List<string> Sounds(RunnerFixture f) => f.Log.Lines.Where(l => l.Text.StartsWith("SFX: ")).Select(l => l.Text[5..]).ToList();

    /// <summary>
    /// Labels that have finished flying stay in the panel but are inactive, so the filter leaves
    /// just those on screen.
    /// </summary>
    private static List<string> PointLabels(RunnerFixture f) =>
        f.Ui.InnerPanel!.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.GetComponentInChildren<Label>()!.Text).ToList();

    /// <summary>
    /// The label shows what was really gained: from 99990 a coin of 50 gives 9, and 5 * 30000 =
    /// 150000 stops at 99999. A full score or a negative amount gives no label.
    /// </summary>
    [Theory]
    // score, multiplier, points added → new score, label
    [InlineData(0, 1, 50, 50, "+50")]
    [InlineData(0, 4, 50, 200, "+200")]
    [InlineData(99990, 1, 50, 99999, "+9")]
    [InlineData(99999, 1, 50, 99999, null)]
    [InlineData(0, 5, 30000, 99999, "+99999")]
    [InlineData(10, 1, -5, 10, null)]
    public void PointsAreMultipliedAndKeptUnder99999AndTheLabelShowsTheRealGain(int score, int multiplier, int points, int expected, string? label)
    {
        var f = new RunnerFixture(closeHowToPlay: false);
        f.Score.score = score;
        f.Score.scoreMultiplier = multiplier;
        f.Log.Clear();
        f.Score.AddScore(points);
        Assert.Equal(expected, f.Score.Score);
        Assert.Equal(expected.ToString(), f.Ui.CoinText!.Text);
        Assert.Equal(label == null ? [] : [label], PointLabels(f));
        Assert.True(f.Log.Contains("New Score: " + expected));
        // The sound follows the resulting score, not the gain: it also plays at a full score,
        // where nothing was added.
        Assert.Equal(expected > 0, Sounds(f).Contains("Coins"));
        Assert.Equal(multiplier, f.Score.ScoreMultiplier);
    }

    /// <summary>
    /// The loss stops at zero and the label shows the real amount: 100 points lose 100, not 150.
    /// With nothing to lose there is no label.
    /// </summary>
    [Theory]
    [InlineData(100, 3, 0, "-100")]
    [InlineData(1000, 5, 850, "-150")]
    [InlineData(0, 2, 0, null)]
    public void AHitResetsTheMultiplierAndCosts150NotMultiplied(int score, int multiplier, int expected, string? label)
    {
        var f = new RunnerFixture(closeHowToPlay: false);
        f.Score.score = score;
        f.Score.scoreMultiplier = multiplier;
        f.Log.Clear();
        f.Score.LoseCoins();
        Assert.Equal(expected, f.Score.Score);
        Assert.Equal(1, f.Score.ScoreMultiplier);
        Assert.Equal("x1", f.Ui.MultiplierText!.Text);
        Assert.Equal(expected.ToString(), f.Ui.CoinText!.Text);
        Assert.Equal(label == null ? [] : [label], PointLabels(f));
        // A score that ends at zero is silent, even when points were lost on the way there.
        Assert.Equal(expected > 0, Sounds(f).Contains("Coins"));
        Assert.DoesNotContain(Sounds(f), s => s.StartsWith("Fever"));
    }

    /// <summary>
    /// The points use the multiplier from before the answer: at 3 it gives 800 * 3 = 2400 and only
    /// then becomes 4. At 5 it stays at 5, and the sounds stop climbing at Fever04.
    /// </summary>
    [Theory]
    // multiplier before a right answer → points, multiplier after, fever sound
    [InlineData(1, 800, 2, "Fever02")]
    [InlineData(2, 1600, 3, "Fever03")]
    [InlineData(3, 2400, 4, "Fever04")]
    [InlineData(4, 3200, 5, "Fever04")]
    [InlineData(5, 4000, 5, "Fever04")]
    public void ARightAnswerGives800TimesTheMultiplierThenRaisesIt(int multiplier, int points, int after, string sound)
    {
        var f = new RunnerFixture(closeHowToPlay: false);
        f.Score.scoreMultiplier = multiplier;
        f.Log.Clear();
        f.Score.GoodAnswer();
        Assert.Equal(points, f.Score.Score);
        Assert.Equal(after, f.Score.ScoreMultiplier);
        Assert.Equal("x" + after, f.Ui.MultiplierText!.Text);
        Assert.Equal([sound], Sounds(f).Where(s => s.StartsWith("Fever")));
    }

    [Fact]
    public void ARightAnswerAtThreeGives2400AndTheNextCoin200ThroughTheDispatch()
    {
        var f = new RunnerFixture();
        f.Score.scoreMultiplier = 3;
        f.Panels.ShowUI();
        f.AnswerOpenQuestion(right: true);
        Assert.Equal(2400, f.Score.Score);
        Assert.Equal(4, f.Score.ScoreMultiplier);
        // The answer raised the multiplier to 4, so this coin is worth 50 * 4 = 200.
        f.Score.GotCoin();
        Assert.Equal(2600, f.Score.Score);
    }

    [Theory]
    [InlineData(1, null)]
    [InlineData(4, null)]
    public void AWrongAnswerPutsTheMultiplierBackToOneSilentlyAndKeepsTheScore(int multiplier, string? sound)
    {
        var f = new RunnerFixture();
        f.Score.score = 700;
        f.Score.scoreMultiplier = multiplier;
        f.Panels.ShowUI();
        f.Log.Clear();
        f.AnswerOpenQuestion(right: false);
        Assert.Equal(700, f.Score.Score);
        Assert.Equal(1, f.Score.ScoreMultiplier);
        // With no fever sound in the log the search gives null, which is what both cases expect.
        Assert.Equal(sound, Sounds(f).FirstOrDefault(s => s.StartsWith("Fever")));
    }

    /// <summary>
    /// The sum is cut to the range: 3 + 10 = 13 becomes 5, and 3 - 10 = -7 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 5)]
    [InlineData(3, -10, 1)]
    [InlineData(1, 4, 5)]
    [InlineData(5, -4, 1)]
    [InlineData(2, 0, 2)]
    public void TheMultiplierStaysBetweenOneAndFive(int from, int delta, int to)
    {
        var f = new RunnerFixture(closeHowToPlay: false);
        f.Score.scoreMultiplier = from;
        f.Score.MoveMultiplier(delta);
        Assert.Equal(to, f.Score.ScoreMultiplier);
    }

    [Fact]
    public void PointLabelsRiseOrSinkForTheirTimeThenGoAndTheMultiplierSwells()
    {
        var f = new RunnerFixture(closeHowToPlay: false);
        f.Score.AddScore(50);
        var up = f.Ui.InnerPanel!.Children.Single(c => c.GameObject.ActiveSelf && c.GameObject.GetComponent<Game2_AddCoinTween>() != null);
        var rect = RectTransform.Of(up.GameObject);
        // Halfway through its flight the label is still on its way up; by 0.55 seconds it has
        // gone.
        f.Runner.Seconds(0.25f);
        Assert.InRange(rect.AnchoredY, 130f, 270f);
        f.Runner.Seconds(0.3f);
        Assert.False(up.GameObject.ActiveSelf); // gone, kept for a later gain

        f.Score.LoseCoins();
        var down = f.Ui.InnerPanel.Children.Single(c => c.GameObject.ActiveSelf && c.GameObject.GetComponent<Game2_LoseCoinTween>() != null);
        // A loss label lasts longer than a gain label: still there at 0.6 seconds, gone at 0.8.
        f.Runner.Seconds(0.6f);
        Assert.True(down.GameObject.ActiveSelf);
        f.Runner.Seconds(0.2f);
        Assert.False(down.GameObject.ActiveSelf);

        f.Score.MoveMultiplier(1);
        var label = f.Ui.MultiplierText!.Transform;
        // The swell is near its largest, 1.15, after 0.3 seconds and back to normal size by 0.65.
        f.Runner.Seconds(0.3f);
        Assert.Equal(1.15f, label.LocalScale.X, 1);
        f.Runner.Seconds(0.35f);
        Assert.Equal(1f, label.LocalScale.X, 2);
    }

    /// <summary>
    /// A missing best score with a result of 0 stores 0 but earns no badge; 1200 beats 300 and
    /// earns it; 5000 stands against 1200.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0, false)]
    [InlineData(300, 1200, 1200, true)]
    [InlineData(5000, 1200, 5000, false)]
    public void TheLevelCompletedPanelShowsTheCountsAndKeepsTheBestScore(int? stored, int score, int best, bool badge)
    {
        var f = new RunnerFixture();
        var prefs = f.Host.Services.Preferences;
        if (stored is { } s) prefs.SetInt(StoredKeys.Game2BestPoints, s);
        f.Panels.ShowUI();
        f.AnswerOpenQuestion(right: true);
        f.Panels.ShowUI();
        f.AnswerOpenQuestion(right: false);
        // Replaces the points the right answer gave, so the panel shows the number of the case.
        // The counts of right and wrong answers stay.
        f.Score.score = score;
        f.Score.UpdateLevelCompletedUI();
        Assert.Equal(score.ToString(), f.Score.scoreText!.Text);
        Assert.Equal("1", f.Score.CorrectQuestions!.Text);
        Assert.Equal("1", f.Score.WrongQuestions!.Text);
        Assert.Equal("2", f.Score.TotalQuestions!.Text);
        // The default of -1 tells a key that was never written from a stored 0.
        Assert.Equal(best, prefs.GetInt(StoredKeys.Game2BestPoints, -1));
        Assert.Equal(best.ToString(), f.Score.BestPoints!.Text);
        Assert.Equal(badge, f.Score.NewBestBadge!.ActiveSelf);
        // The statistics took game 2's score.
        Assert.Equal(Math.Max(score, 0), prefs.GetInt(nameof(Stadistic.Data.Game2BestScore), -1));
    }

    [Fact]
    public void WithoutAScoreKeeperTheEndNeverShowsThePanelAndSendsNothing()
    {
        var f = new RunnerFixture();
        // Goes before the fade, whose end looks for the score keeper. Without it the flag for the
        // end of the game stays unset, and so does the one that sends the result.
        f.Host.Destroy(f.Score);
        f.Runner.Frames(1);
        f.Host.FindObjectOfType<Game2_FadeIn>()!.FadeOut();
        // Longer than the four seconds the panel normally takes, so a late one would have shown.
        f.Runner.Seconds(5f);
        Assert.True(f.Log.Contains("Could not find Score Manager to set the final UI"));
        Assert.False(f.Player!.GameOver);
        Assert.False(f.Player.SendResult);
    }

    [Fact]
    public void ALabelThatHasFlownFliesAgainFromTheTemplatesPlaceOverTheLabelsStillFlying()
    {
        var f = new RunnerFixture(closeHowToPlay: false);
        var template = f.Ui.AddCoinEffect!;
        // The template sits in the same panel with the same component, so it is left out by
        // identity.
        List<GameObject> Flying() => f.Ui.InnerPanel!.Children.Select(c => c.GameObject)
            .Where(g => g.ActiveSelf && g != template && g.GetComponent<Game2_AddCoinTween>() != null).ToList();
        f.Score.AddScore(50);
        var first = Flying().Single();
        f.Runner.Seconds(0.6f);
        Assert.Empty(Flying());

        // The label that flew is the next one taken: from the template's place and size, drawn over the others.
        f.Score.AddScore(50);
        // The same object is used again, and being the last child puts it over the others.
        Assert.Same(first, f.Ui.InnerPanel!.Children[^1].GameObject);
        Assert.Equal(RectTransform.Of(template).AnchoredY, RectTransform.Of(first).AnchoredY, 3);
        Assert.Equal(template.Transform.LocalScale, first.Transform.LocalScale);
        // The first label is still in the air after a tenth of a second, so the next gain must
        // take another one and leave the first one's text alone.
        f.Runner.Seconds(0.1f);
        f.Score.AddScore(100);
        var flying = Flying();
        Assert.Equal(2, flying.Count);
        var newest = f.Ui.InnerPanel.Children[^1].GameObject;
        Assert.NotSame(first, newest);
        Assert.Equal("+100", newest.GetComponentInChildren<Label>()!.Text);
        Assert.Equal("+50", first.GetComponentInChildren<Label>()!.Text);
        f.Runner.Seconds(0.6f);
        Assert.Empty(Flying());
    }

    [Fact]
    public void CoinsHitsAndAnswersAllocateNothingOnceUnderWay()
    {
        var f = new RunnerFixture(closeHowToPlay: false);
        // Made outside Play, so that creating it is not counted.
        var answers = new CountryRunnerAnswers();
        void Play()
        {
            for (var i = 0; i < 3; i++)
            {
                f.Score.GotCoin();
                f.Runner.Frames(12);
            }
            f.Score.LoseCoins();
            f.Runner.Frames(5);
            answers.Answer(f.Score, right: true);
            // A full second outlasts the gain and loss labels, so the next round finds them free
            // to use again.
            f.Runner.Seconds(1f);
        }
        // One round beforehand creates the labels and whatever else is made on first use; the
        // measured rounds must then allocate nothing.
        Play();
        Assert.Equal(0, AulaArcade.Engine.Tests.Allocations.AtSteadyState(Play));
    }
}
