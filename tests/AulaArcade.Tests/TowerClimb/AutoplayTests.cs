using AulaArcade.Games;
using AulaArcade.Games.TowerClimb;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.TowerClimb;

/// <summary>The bot climbs whole towers: on the headless engine, and against the real backend on loopback.</summary>
public class AutoplayTests
{
    [Theory]
    [InlineData(BotAnswers.Right, 1)]
    [InlineData(BotAnswers.Wrong, 2)]
    [InlineData(BotAnswers.Random, 3)]
    public void TheBotClimbsToTheChestAndQuits(BotAnswers mode, int seed)
    {
        using var server = new LoopbackBackend { Handler = _ => LoopbackBackend.Response.Text(201, "{\"id\":1}") };
        var f = new TowerFixture(seed: seed, closeHowToPlay: false, backend: server.BaseAddress);
        var bot = f.Host.CreateObject("AutoPlayer").AddComponent<TowerAutoPlayer>();
        bot.Answers = mode;
        f.Runner.Until(() => f.Host.QuitRequested, 60 * 900, state: () => $"{bot.Phase}, ball at {f.Player?.Transform.Position}");
        Assert.True(f.Score.LevelCompleteShown);
        Assert.Equal(5, f.Questions.answers.Count);
        f.Questions.GetQuestionsSummary();
        if (mode == BotAnswers.Right) Assert.Equal(5, f.Questions.correctQuestions);
        if (mode == BotAnswers.Wrong) Assert.Equal(5, f.Questions.wrongQuestions);
    }
}
