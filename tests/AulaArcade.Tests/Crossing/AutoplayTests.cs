using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Games.Crossing;
using AulaArcade.Questions;
using AulaArcade.Scenes;
using AulaArcade.Session;
using AulaArcade.Tests.Games;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.Crossing;

/// <summary>The bot crosses whole roads: on the headless engine, and against the real backend on loopback.</summary>
public class AutoplayTests
{
    // Among them the courses where an earlier bot went round in circles: lanes whose gaps never lined up for
    // minutes (seed 3), a bank reachable only from the row before (seed 8), lilies whose next lane's trunks only
    // pass the next lilies from the lily it stands on (seed 24), long waits for a ride (seed 27), and lily lanes
    // whose first lily reached is too near the rapids to board from while the good ones are further along the lane
    // (seeds 42, 47 and 54: back and forth between the bank and two lilies, or waiting on one for good).
    [Theory]
    [InlineData(BotAnswers.Right, 1)]
    [InlineData(BotAnswers.Wrong, 2)]
    [InlineData(BotAnswers.Random, 5)]
    [InlineData(BotAnswers.Right, 4)]
    [InlineData(BotAnswers.Random, 3)]
    [InlineData(BotAnswers.Random, 8)]
    [InlineData(BotAnswers.Wrong, 8)]
    [InlineData(BotAnswers.Random, 9)]
    [InlineData(BotAnswers.Wrong, 11)]
    [InlineData(BotAnswers.Right, 24)]
    [InlineData(BotAnswers.Wrong, 24)]
    [InlineData(BotAnswers.Right, 27)]
    [InlineData(BotAnswers.Wrong, 42)]
    [InlineData(BotAnswers.Random, 42)]
    [InlineData(BotAnswers.Wrong, 47)]
    [InlineData(BotAnswers.Wrong, 54)]
    public void TheBotCrossesToTheEndOfTheRoadAnsweringEveryQuestion(BotAnswers mode, int seed)
    {
        using var server = new LoopbackBackend { Handler = _ => LoopbackBackend.Response.Text(201, "{\"id\":1}") };
        var f = new CrossingFixture(seed: seed, play: false, backend: server.BaseAddress);
        var bot = f.Host.CreateObject("AutoPlayer").AddComponent<CrossingAutoPlayer>();
        bot.Answers = mode;
        // Fifteen minutes of play: a whole road takes the bot two or three.
        f.Runner.Until(() => f.Host.QuitRequested, 60 * 900,
            state: () => $"the bot ({mode} answers, seed {seed}) is stuck at {f.Player?.PlayerPoint?.Position} after {f.Round.QuestionsAsked} questions, {bot.Phase}: {string.Join("; ", bot.Trail)}");
        Assert.Equal(CR_EndRoadController.LevelCompletedScreen, f.Ui.CurrentScreen);
        AutoplayChecks.AnsweredAsAsked(f.Questions, mode);
        Assert.Equal(5, f.Round.QuestionsAsked);
        Assert.Equal(f.Questions.correctQuestions + f.Questions.wrongQuestions, f.Score.questionsTotal);
        Assert.Equal(f.Questions.correctQuestions, f.Score.questionsRight);
    }

    [Fact]
    public void AMinuteWithoutNewGroundIsLoggedOnceAndBringsMovesAtRandom()
    {
        var f = new CrossingFixture(seed: 1, play: false);
        // A wall across the band at the first row of the course: the plan has nowhere to go.
        for (var z = -7; z <= 9; z += 2) f.Block(new Vector3(7, 0, z));
        var bot = f.Host.CreateObject("AutoPlayer").AddComponent<CrossingAutoPlayer>();
        bool Chances(LogLine l) => l.Text.StartsWith("Autoplay: no new ground for 60 s", StringComparison.Ordinal);

        f.Runner.Seconds(55);
        Assert.DoesNotContain(f.Log.Lines, Chances);
        Assert.DoesNotContain(bot.Trail, m => m.Contains("trying another way"));
        f.Runner.Seconds(40);
        var line = Assert.Single(f.Log.Lines, Chances);
        Assert.Contains("last moves:", line.Text);
        Assert.Contains(bot.Trail, m => m.Contains("trying another way"));
    }

    [Fact]
    public async Task AnAutoplayedCrossingAgainstTheRealServerPostsOneResultWithItsNote()
    {
        CR_EventController.ClearForTests();
        await using var round = await ServerRound.StartAsync(seed: 5);
        var host = round.Host;
        SceneList.RegisterAll(host);
        // Three right answers, then two wrong: the note is 60.
        var answered = 0;
        host.Scenes.SceneLoaded += name =>
        {
            if (name != SceneList.Game6) return;
            var bot = host.CreateObject("AutoPlayer").AddComponent<CrossingAutoPlayer>();
            bot.Answers = BotAnswers.Right;
            CR_EventController.OnPlay += () =>
            {
                if (host.FindObjectOfType<QuestionController>() is { } q && q.answers.Count > answered)
                {
                    answered = q.answers.Count;
                    if (answered == 3) bot.Answers = BotAnswers.Wrong;
                }
            };
        };
        round.PlayToTheEnd(SceneList.Game6, () => host.FindObjectOfType<CR_UIController>()?.CurrentScreen == CR_EndRoadController.LevelCompletedScreen, 60 * 900);
        Assert.Contains(host.Log.Lines, l => l.Text.StartsWith("Autoplay done after"));
        Assert.Empty(ResultOutbox.Store.Load());

        var cells = await round.StoredResult();
        Assert.Equal("demo", cells[0]);
        Assert.Equal("60", cells[2]);
        Assert.Equal(3, cells[5..].Count(c => c == "0"));

        var prefs = round.Preferences;
        var keeper = host.FindObjectOfType<CR_ScoreController>()!;
        Assert.True(keeper.GetScoreTotal() > 0);
        Assert.Equal(keeper.maxScore, prefs.GetInt(nameof(Stadistic.Data.Game4BestScore), -1));
        Assert.Equal(keeper.GetScoreTotal(), prefs.GetInt(StoredKeys.Game6BestPoints, -1));
        Assert.Equal(5, prefs.GetInt(nameof(Stadistic.Data.TotalQuestion), -1));
        Assert.Equal(3, prefs.GetInt(nameof(Stadistic.Data.TotalQuestionsAnsweredCorrectly), -1));
    }
}
