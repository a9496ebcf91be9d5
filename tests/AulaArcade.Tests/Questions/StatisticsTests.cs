/*
 * Checks how a finished round is merged into the stored statistics and read back through
 * Stadistic. PlayGame plays a round on a RoundFixture and ends it with GetQuestionsSummary and
 * FillStatistics, the call that writes the figures to preferences. The tests then read either
 * Stadistic.GetData or the raw preference keys. Stadistic.Get takes no host, so each test makes
 * its host before asking for the instance.
 */
using AulaArcade.Engine;
using AulaArcade.Games.CountryRunner;
using AulaArcade.Games.Crossing;
using AulaArcade.Games.Dash;
using AulaArcade.Games.TowerClimb;
using AulaArcade.Questions;
using AulaArcade.Session;
using AulaArcade.Tests.Session;
using static AulaArcade.Questions.Stadistic.Data;

namespace AulaArcade.Tests.Questions;

public class StatisticsTests
{
    /// <summary>
    /// Reloading "round" gives each game a new controller, so f.Controller must be read after the
    /// load. The score component is created after the load too, since it has to live in the scene
    /// being played. Right answers come first, so the combo equals the number of right answers.
    /// </summary>
    private static void PlayGame(RoundFixture f, int score, int right, int wrong)
    {
        f.Host.Scenes.LoadScene("round");
        f.Runner.Frames(2);
        f.Host.CreateObject("Score").AddComponent<ScoreManager>().score = score;
        for (var i = 0; i < right; i++) f.Answer(true);
        for (var i = 0; i < wrong; i++) f.Answer(false);
        f.Controller.GetQuestionsSummary();
        f.Controller.FillStatistics();
    }

    [Fact]
    public void TwoGamesMergeByEachRule()
    {
        var f = new RoundFixture(RoundFixture.Module(5), numberOfQuestions: 5, gameSelected: 0);
        // The first game sets both ends of each range: 500 is best and worst score, 3 + 1 = 4 is
        // the highest and lowest number answered.
        PlayGame(f, score: 500, right: 3, wrong: 1);
        var s = Stadistic.Get()!;
        Assert.Equal([500, 500, 4, 4, 3, 1, 4, 3, 500],
            new[] { BestScore, WorstScore, HighestNumberQuestionAnswered, LowestNumberQuestionAnswered,
                TotalQuestionsAnsweredCorrectly, TotalQuestionsAnsweredIncorrectly, TotalQuestion, BestCombo, Game1BestScore }.Select(s.GetData));

        // The second game lowers the worst score to 200 and the fewest answered to 2, while the
        // sums grow: 3 + 1 = 4 right, 1 + 1 = 2 wrong, 4 + 2 = 6 in total. Its combo of 1 does not
        // replace 3, nor its score the best of 500.
        PlayGame(f, score: 200, right: 1, wrong: 1);
        s = Stadistic.Get()!;
        Assert.Equal([500, 200, 4, 2, 4, 2, 6, 3, 500],
            new[] { BestScore, WorstScore, HighestNumberQuestionAnswered, LowestNumberQuestionAnswered,
                TotalQuestionsAnsweredCorrectly, TotalQuestionsAnsweredIncorrectly, TotalQuestion, BestCombo, Game1BestScore }.Select(s.GetData));
    }

    /// <summary>
    /// Preferences hold seconds and GetData returns hours rounded down, so 7199 is still 1 and 3599
    /// is 0.
    /// </summary>
    [Theory]
    [InlineData(7199, 1)]
    [InlineData(7200, 2)]
    [InlineData(3599, 0)]
    public void TotalTimeReadsInWholeHours(int seconds, int hours)
    {
        TestHosts.Make().Services.Preferences.SetInt("TotalTime", seconds);
        Assert.Equal(hours, Stadistic.Get()!.GetData(TotalTime));
    }

    [Fact]
    public void TotalTimeAddsTheRoundRoundedUpToWholeSeconds()
    {
        var f = new RoundFixture(RoundFixture.Module(1), numberOfQuestions: 1);
        f.Host.Services.Preferences.SetInt("TotalTime", 100);
        // The fixture's own two frames add a little to 10.5 seconds, which stays under 11.
        // Rounding up therefore adds 11 to the stored 100.
        f.Runner.Seconds(10.5f);
        f.Controller.GetQuestionsSummary();
        f.Controller.FillStatistics();
        Assert.Equal(111, f.Host.Services.Preferences.GetInt("TotalTime"));
    }

    [Fact]
    public void TotalQuestionIsNotWritableAndAFreshDeviceReadsZero()
    {
        TestHosts.Make();
        var s = Stadistic.Get()!;
        s.SetData(TotalQuestion, 10);
        // There are 13 data values, numbered from zero, so 13 names none of them. Neither this
        // write nor the one to the computed TotalQuestion may change a figure.
        s.SetData((Stadistic.Data)13, 10);
        Assert.All(Enum.GetValues<Stadistic.Data>(), d => Assert.Equal(0, s.GetData(d)));
    }

    [Fact]
    public void UnknownGameLogsBothLinesOnceAndSkipsOnlyTheGameBest()
    {
        // Games are numbered 0 to 3, so 7 has neither a score keeper nor a best-score key.
        var f = new RoundFixture(RoundFixture.Module(2), numberOfQuestions: 2, gameSelected: 7);
        f.Answer(true);
        f.Controller.GetQuestionsSummary();
        f.Controller.FillStatistics();
        Assert.Equal(1, f.Host.Log.Count("Bad gameSelected in statistics"));
        Assert.Equal(1, f.Host.Log.Count("Bad gameSelected in fillStatistics"));
        var prefs = f.Host.Services.Preferences;
        // The default of -1 tells a stored 0 from a missing key: BestScore was written, with a
        // score of 0, although the game is unknown.
        Assert.Equal((0, 1, 1), (prefs.GetInt("BestScore", -1), prefs.GetInt("TotalQuestion"), prefs.GetInt("BestCombo")));
        Assert.All(new[] { "Game1BestScore", "Game2BestScore", "Game3BestScore", "Game4BestScore" }, k => Assert.False(prefs.HasKey(k)));
    }

    /// <summary>
    /// Pairs each game number with the component that holds its score and the preference key for
    /// its best. A game whose score keeper changes has to be changed here and in the switch of the
    /// test below.
    /// </summary>
    public static TheoryData<int, Type, string> Games => new()
    {
        { 0, typeof(ScoreManager), "Game1BestScore" },
        { 1, typeof(Game2_ScoreManager), "Game2BestScore" },
        { 2, typeof(G3_ScoreManager), "Game3BestScore" },
        { 3, typeof(CR_ScoreController), "Game4BestScore" },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void EachGameReadsItsOwnScoreKeeper(int game, Type keeper, string bestKey)
    {
        var f = new RoundFixture(RoundFixture.Module(1), numberOfQuestions: 1, gameSelected: game);
        var go = f.Host.CreateObject("Score");
        // The score is set before the component is added. Game 3 keeps it in maxScore, the others
        // in score.
        Component c = keeper.Name switch
        {
            nameof(ScoreManager) => new ScoreManager { score = 321 },
            nameof(Game2_ScoreManager) => new Game2_ScoreManager { score = 321 },
            nameof(G3_ScoreManager) => new G3_ScoreManager { score = 321 },
            _ => new CR_ScoreController { maxScore = 321 },
        };
        go.AddComponent(c);
        Assert.Equal(321, f.Controller.GetScore());
        f.Controller.FillStatistics();
        Assert.Equal(321, f.Host.Services.Preferences.GetInt(bestKey));
        // Exactly one of the four keys may exist, which shows that the score did not also land
        // under another game.
        Assert.Equal(1, Games.Count(row => f.Host.Services.Preferences.HasKey((string)row[2])));
    }

    [Fact]
    public void InstanceIsRemadeAfterItsSceneIsGone()
    {
        var f = new RoundFixture(RoundFixture.Module(1), numberOfQuestions: 1);
        var first = Stadistic.Get();
        Assert.Same(first, Stadistic.Get());
        // Changing the scene removes the object that carried the instance, so the next Get has to
        // build a new one and not hand out the dead one.
        f.Host.Scenes.LoadScene("next");
        f.Runner.Frames(1);
        var second = Stadistic.Get();
        Assert.NotSame(first, second);
        Assert.Equal("Stadistic", second!.GameObject.Name);
    }
}
