/*
 * Checks the score keeper on a small host without a course or a round. The nested Keeper builds
 * the host, writes a best score if one is given, adds the component, records its updates and runs
 * one frame. The tests then call the score methods directly and compare the fields, the recorded
 * updates and the preference store. Label tests add a text object bound to one value and read its
 * text after awards, since labels follow the same keeper.
 */
using AulaArcade.Engine;
using AulaArcade.Games.Crossing;
using AulaArcade.Session;
using AulaArcade.Tests.Session;
using Data = AulaArcade.Games.Crossing.CR_ScoreSuscriptable.TypeOfData;

namespace AulaArcade.Tests.Crossing;

/// <summary>The score keeper: awards by multiplier, the right-answer rule, the best score in the store, the labels.</summary>
public class ScoreTests
{
    /// <summary>
    /// The order in the constructor matters: the stored best is written before the keeper exists,
    /// and the listener is attached before the first frame, so early updates are recorded as well.
    /// </summary>
    private sealed class Keeper
    {
        public GameHost Host { get; } = TestHosts.Make();
        public CR_ScoreController Score { get; }
        public List<OnScoreUpdatedEventArgs> Updates { get; } = new();

        public Keeper(int? storedBest = null)
        {
            if (storedBest is { } b) Host.Services.Preferences.SetInt(StoredKeys.Game6BestPoints, b);
            Score = Host.CreateObject("Score").AddComponent<CR_ScoreController>();
            Score.OnScoreUpdate += (_, e) => Updates.Add(e);
            Host.Frame(1f / 60f);
        }

        /// <summary>
        /// The fallback of -1 tells a missing entry from a stored zero.
        /// </summary>
        public int Stored => Host.Services.Preferences.GetInt(StoredKeys.Game6BestPoints, -1);
        public bool HasStored => Host.Services.Preferences.HasKey(StoredKeys.Game6BestPoints);
    }

    /// <summary>
    /// The multiplier rises before it is used: 2 * 500 = 1000, then 3 * 500 makes 2500 and 4 * 500
    /// makes 4500. At the cap of 4 each further answer adds 2000.
    /// </summary>
    [Fact]
    public void RightAnswersRaiseTheMultiplierFirstThenScoreItTimes500()
    {
        var k = new Keeper();
        var seen = new List<(int Multiplier, int Questions)>();
        for (var i = 0; i < 5; i++)
        {
            k.Score.IncrementScoreQuestions();
            seen.Add((k.Score.multiplier, k.Score.scoreQuestions));
        }
        Assert.Equal([(2, 1000), (3, 2500), (4, 4500), (4, 6500), (4, 8500)], seen);
        Assert.Equal(8500, k.Score.GetScoreTotal());
    }

    /// <summary>
    /// At multiplier 2 a step gives 50 * 2 = 100 and a coin adds 150 * 2 = 300, so the game score
    /// is 400. Question points passed in directly are multiplied too: 10 becomes 20.
    /// </summary>
    [Theory]
    [InlineData(1, 50)]
    [InlineData(2, 100)]
    [InlineData(4, 200)]
    public void AStepAndACoinAreWorthTheirPointsTimesTheMultiplier(int multiplier, int step)
    {
        var k = new Keeper();
        k.Score.multiplier = multiplier;
        k.Score.IncrementScoreGame();
        Assert.Equal(step, k.Score.scoreGame);
        k.Score.UpdateScoreGame(150);
        Assert.Equal(step + 150 * multiplier, k.Score.scoreGame);
        k.Score.UpdateScoreQuestions(10);
        Assert.Equal(10 * multiplier, k.Score.GetScoreQuestions());
        Assert.Equal(k.Score.scoreGame + k.Score.scoreQuestions, k.Score.GetScoreTotal());
    }

    [Fact]
    public void ADeathAtMultiplierThreeLeavesOneAndTheNextStepScores50()
    {
        var k = new Keeper();
        k.Score.IncrementScoreQuestions();
        k.Score.IncrementScoreQuestions();
        Assert.Equal(3, k.Score.multiplier);
        // Drops from 3 straight to 1, which the next step proves by scoring 50 and not 150.
        k.Score.ResetMultiplier();
        var before = k.Score.scoreGame;
        k.Score.IncrementScoreGame();
        Assert.Equal(before + 50, k.Score.scoreGame);
    }

    /// <summary>
    /// Values outside 1 to 3 are ignored and the old multiplier stays. So 4 can be reached by
    /// raising it step by step, but not through this method.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(1, 2, 2)]
    [InlineData(2, 1, 1)]
    [InlineData(2, 3, 3)]
    public void SetMultiplierTakesOnlyOneToThree(int from, int to, int expected)
    {
        var k = new Keeper();
        k.Score.multiplier = from;
        k.Score.SetMultiplier(to);
        Assert.Equal(expected, k.Score.GetMultiplier());
    }

    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(3, 2, 4)]
    [InlineData(4, 3, 4)]
    [InlineData(2, 1, 3)]
    public void TheMultiplierMovesByOneWithinOneToFour(int from, int afterDecrement, int afterIncrement)
    {
        var k = new Keeper();
        k.Score.multiplier = from;
        k.Score.DecrementMultiplier();
        Assert.Equal(afterDecrement, k.Score.multiplier);
        // Put back to the starting value, so that the raise is tested apart from the lowering.
        k.Score.multiplier = from;
        k.Score.IncrementMultiplier();
        Assert.Equal(afterIncrement, k.Score.multiplier);
    }

    /// <summary>
    /// Reading the best score must not create the entry; only an award does.
    /// </summary>
    [Fact]
    public void WithoutAStoredBestTheBestIsZeroAndTheFirstAwardWritesIt()
    {
        var k = new Keeper();
        Assert.Equal(0, k.Score.GetMaxScore());
        Assert.False(k.HasStored);
        k.Score.IncrementScoreGame();
        Assert.Equal(50, k.Stored);
        Assert.Equal(50, k.Score.maxScore);
    }

    /// <summary>
    /// With 100 stored, steps of 50 bring the total to 50, 100 and 150. The field stays 0 until the
    /// total reaches the stored best, and from then on both move together.
    /// </summary>
    [Fact]
    public void ATotalEqualToTheStoredBestRewritesIt()
    {
        var k = new Keeper(storedBest: 100);
        k.Score.IncrementScoreGame();
        Assert.Equal(0, k.Score.maxScore); // 50 is below 100
        k.Score.IncrementScoreGame();
        Assert.Equal(100, k.Score.maxScore); // equal counts
        Assert.Equal(100, k.Stored);
        k.Score.IncrementScoreGame();
        Assert.Equal(150, k.Stored);
        Assert.Equal(150, k.Updates[^1].scoreMaxScore);
    }

    /// <summary>
    /// Ten steps make 500 and the right answer 1000, so 1500 stays under 5000. Updates carry the
    /// stored best, while the keeper's own field is still 0.
    /// </summary>
    [Fact]
    public void AGameBelowTheRecordLeavesMaxScoreAtZeroAndTheOldBestInTheStore()
    {
        var k = new Keeper(storedBest: 5000);
        for (var i = 0; i < 10; i++) k.Score.IncrementScoreGame();
        k.Score.IncrementScoreQuestions();
        Assert.Equal(0, k.Score.maxScore);
        Assert.Equal(5000, k.Stored);
        Assert.All(k.Updates, u => Assert.Equal(5000, u.scoreMaxScore));
    }

    [Fact]
    public void EveryUpdateCarriesTheValuesOfTheMoment()
    {
        var k = new Keeper();
        k.Score.IncrementScoreQuestions();
        k.Score.IncrementScoreGame();
        k.Score.SetQuestionsResults(5, 3, 2);
        // The right answer gives 1000 and multiplier 2, so the step is worth 100 and total and
        // best are both 1100. The last three numbers are the question results just set.
        Assert.Equal(new OnScoreUpdatedEventArgs(1100, 1000, 100, 1100, 2, 5, 3, 2), k.Updates[^1]);
    }

    [Fact]
    public void ASecondKeeperRemovesItself()
    {
        var k = new Keeper();
        var second = k.Host.CreateObject("Score2").AddComponent<CR_ScoreController>();
        // The check for an existing keeper needs a frame to run and take the second one away.
        k.Host.Frame(1f / 60f);
        Assert.True(second.IsDestroyed);
        Assert.Same(k.Score, CR_ScoreController.Instance);
    }

    /// <summary>
    /// Values after one right answer and 75 game points at multiplier 2: 1000 + 150 = 1150, which
    /// is also the best because nothing was stored.
    /// </summary>
    public static TheoryData<Data, string> Labels => new()
    {
        { Data.SCORE_TOTAL, "1150" }, { Data.SCORE_QUESTIONS, "1000" }, { Data.SCORE_GAME, "150" }, { Data.SCORE_MAX_SCORE, "1150" },
        { Data.SCORE_MULTIPLIER, "2" }, { Data.QUESTIONS_TOTAL, "7" }, { Data.QUESTIONS_RIGHT, "4" }, { Data.QUESTIONS_WRONG, "3" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void ALabelShowsItsValue(Data data, string text)
    {
        var k = new Keeper();
        var label = Label(k.Host, data);
        k.Score.IncrementScoreQuestions();
        k.Score.UpdateScoreGame(75);
        k.Score.SetQuestionsResults(7, 4, 3);
        Assert.Equal(text, label.Text);
    }

    /// <summary>
    /// The multiplier label is filled without any award, while the one with a value outside the
    /// enum keeps its dash even after an update.
    /// </summary>
    [Fact]
    public void AMultiplierLabelShowsOneAtTheStartAndALabelOutOfRangeStaysAsItIs()
    {
        var k = new Keeper();
        var multiplier = Label(k.Host, Data.SCORE_MULTIPLIER);
        var odd = Label(k.Host, (Data)8);
        Assert.Equal("1", multiplier.Text);
        k.Score.IncrementScoreGame();
        Assert.Equal("-", odd.Text);
    }

    /// <summary>
    /// While hidden, the label keeps the 0 it got at the start; showing it again reads the current
    /// 50 without waiting for a new award.
    /// </summary>
    [Fact]
    public void AHiddenLabelStopsListening()
    {
        var k = new Keeper();
        var label = Label(k.Host, Data.SCORE_GAME);
        label.GameObject.SetActive(false);
        k.Score.IncrementScoreGame();
        Assert.Equal("0", label.Text);
        label.GameObject.SetActive(true);
        Assert.Equal("50", label.Text);
    }

    /// <summary>
    /// Builds a label bound to one value. The dash marks text that nothing has written yet, and the
    /// value to show is set before the frame in which the label first fills itself.
    /// </summary>
    private static Label Label(GameHost host, Data data)
    {
        var go = host.CreateObject("Label " + data);
        var label = go.AddComponent<Label>();
        label.Text = "-";
        go.AddComponent<CR_ScoreSuscriptable>().dataToShow = data;
        host.Frame(1f / 60f);
        return label;
    }
}
