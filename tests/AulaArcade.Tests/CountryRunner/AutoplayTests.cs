using AulaArcade.Games;
using AulaArcade.Games.CountryRunner;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.CountryRunner;

/// <summary>The bot plays whole games of game 2 on the headless engine.</summary>
public class AutoplayTests
{
    [Theory]
    [InlineData(BotAnswers.Right, 1)]
    [InlineData(BotAnswers.Wrong, 2)]
    [InlineData(BotAnswers.Random, 3)]
    public void TheBotRunsToTheAirportAnswersEveryQuestionAndQuits(BotAnswers mode, int seed)
    {
        using var server = new LoopbackBackend { Handler = _ => LoopbackBackend.Response.Text(201, "{\"id\":1}") };
        var f = new RunnerFixture(seed: seed, closeHowToPlay: false, backend: server.BaseAddress);
        var bot = f.Host.CreateObject("AutoPlayer").AddComponent<CountryRunnerAutoPlayer>();
        bot.Answers = mode;
        f.Runner.Until(() => f.Host.QuitRequested, 60 * 400, state: () => $"{bot.Phase} at z {f.Player?.Transform.Position.Z}");
        Assert.True(f.Score.LevelCompleteShown);
        Assert.Equal(5, f.Questions.answers.Count);
        f.Questions.GetQuestionsSummary();
        if (mode == BotAnswers.Right) Assert.Equal(5, f.Questions.correctQuestions);
        if (mode == BotAnswers.Wrong) Assert.Equal(5, f.Questions.wrongQuestions);
        // It dodges like a student who knows the game: a knock now and then, never a stumble from row to row.
        Assert.InRange(f.Player!.Hits, 0, 3);
    }
}
