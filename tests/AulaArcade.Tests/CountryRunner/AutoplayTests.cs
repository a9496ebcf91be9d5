/*
 * Plays the country runner to its end with a bot instead of a student. The theory attaches the bot
 * to a headless fixture whose loopback backend accepts the result, and checks the answers per
 * mode. The server test goes through a real server round instead: it registers the scene, attaches
 * the bot when that scene loads, then compares the stored row and the saved preferences with the
 * score on screen.
 */
using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Games.CountryRunner;
using AulaArcade.Questions;
using AulaArcade.Scenes;
using AulaArcade.Session;
using AulaArcade.Tests.Games;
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
        // Any request gets a 201 with an id, so the game can finish its posting without a real
        // server.
        using var server = new LoopbackBackend { Handler = _ => LoopbackBackend.Response.Text(201, "{\"id\":1}") };
        var f = new RunnerFixture(seed: seed, closeHowToPlay: false, backend: server.BaseAddress);
        var bot = f.Host.CreateObject("AutoPlayer").AddComponent<CountryRunnerAutoPlayer>();
        bot.Answers = mode;
        // The limit is 24000 frames, 400 seconds at 60 a second; the state text tells where a
        // stuck bot stood.
        f.Runner.Until(() => f.Host.QuitRequested, 60 * 400, state: () => $"{bot.Phase} at z {f.Player?.Transform.Position.Z}");
        Assert.True(f.Score.LevelCompleteShown);
        AutoplayChecks.AnsweredAsAsked(f.Questions, mode);
        // It dodges like a student who knows the game: a knock now and then, never a stumble from row to row.
        Assert.InRange(f.Player!.Hits, 0, 3);
    }

    [Fact]
    public async Task AnAutoplayedGameAgainstTheRealServerPostsOneResultWithItsNote()
    {
        await using var round = await ServerRound.StartAsync(seed: 9);
        var host = round.Host;
        host.Services.Preferences.SetInt(StoredKeys.IsBoy, 1);
        host.Scenes.Register(SceneList.Game2, Game2Builder.Build);
        // Subscribed before the game starts, because the bot can only be attached once the scene
        // exists.
        host.Scenes.SceneLoaded += name =>
        {
            if (name == SceneList.Game2) GameCatalog.Find(GameCatalog.CountryRunner)!.Bot!(host, BotAnswers.Wrong);
        };
        round.PlayToTheEnd(SceneList.Game2, () => host.FindObjectOfType<Game2_ScoreManager>() is { LevelCompleteShown: true }, 60 * 400);
        Assert.Contains(host.Log.Lines, l => l.Text.StartsWith("Autoplay done with"));
        // An empty outbox shows that no result was left waiting to be sent.
        Assert.Empty(ResultOutbox.Store.Load());

        var cells = await round.StoredResult();
        Assert.Equal("demo", cells[0]);
        Assert.Equal("0", cells[2]); // every answer wrong: the note is 0
        Assert.All(cells[5..], c => Assert.NotEqual("0", c));

        var prefs = round.Preferences;
        var score = host.FindObjectOfType<Game2_ScoreManager>()!.score;
        // The -1 default keeps a key that was never written from passing as a real 0, which
        // matters for the count of right answers below.
        Assert.Equal(score, prefs.GetInt(nameof(Stadistic.Data.Game2BestScore), -1));
        Assert.Equal(score, prefs.GetInt(StoredKeys.Game2BestPoints, -1));
        Assert.Equal(5, prefs.GetInt(nameof(Stadistic.Data.TotalQuestion), -1));
        Assert.Equal(0, prefs.GetInt(nameof(Stadistic.Data.TotalQuestionsAnsweredCorrectly), -1));
        Assert.Equal(1, prefs.GetInt(StoredKeys.GameSelected, -1));
    }
}
