/*
 * Lets the Dash bot play complete games and checks what they leave behind. The first test drives a
 * fixture whose backend gives a canned reply, once for each way of answering. The second goes
 * through scene loading and a real server round, then compares the stored result and the local
 * statistics with the final score.
 */
using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Games.Dash;
using AulaArcade.Questions;
using AulaArcade.Scenes;
using AulaArcade.Session;
using AulaArcade.Tests.Games;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.Dash;

/// <summary>The bot plays whole games: on the headless engine, and against the real backend on loopback.</summary>
public class AutoplayTests
{
    [Theory]
    [InlineData(BotAnswers.Right, 1)]
    [InlineData(BotAnswers.Wrong, 2)]
    [InlineData(BotAnswers.Random, 3)]
    public void TheBotPlaysToTheEndAndQuits(BotAnswers mode, int seed)
    {
        using var server = new LoopbackBackend { Handler = _ => LoopbackBackend.Response.Text(201, "{\"id\":1}") };
        var f = new DashFixture(seed: seed, closeHowToPlay: false, backend: server.BaseAddress);
        var bot = f.Host.CreateObject("AutoPlayer").AddComponent<DashAutoPlayer>();
        // The mode has to be set before the runner steps any frames, so that it governs the first
        // question too.
        bot.Answers = mode;
        // Frames as fast as they go: the reply arrives while the level-complete panel lingers.
        f.Runner.Until(() => f.Host.QuitRequested, 60 * 600, state: () => bot.Phase);
        Assert.True(f.Score.LevelCompleteShown);
        AutoplayChecks.AnsweredAsAsked(f.Questions, mode);
        // A student loses a run now and then, never the game.
        Assert.InRange(f.Log.Count("Collided with Obstacle"), 0, 6);
    }

    [Fact]
    public async Task AnAutoplayedGameAgainstTheRealServerPostsOneResultAndFillsTheStatistics()
    {
        await using var round = await ServerRound.StartAsync(seed: 5);
        var host = round.Host;
        // This flag is static and outlives a game, so a value left by an earlier test would carry
        // over into this one.
        PlayerController.GameOver = false;
        host.Scenes.Register(SceneList.Game1, Game1Builder.Build);
        // Subscribed before the game starts, so the bot joins as soon as the scene has loaded.
        host.Scenes.SceneLoaded += name =>
        {
            if (name == SceneList.Game1) host.CreateObject("AutoPlayer").AddComponent<DashAutoPlayer>();
        };
        // While no ScoreManager exists the pattern is simply false, so the wait goes on through
        // loading.
        round.PlayToTheEnd(SceneList.Game1, () => host.FindObjectOfType<ScoreManager>() is { LevelCompleteShown: true }, 60 * 600);
        Assert.Contains(host.Log.Lines, l => l.Text.StartsWith("Autoplay done after"));
        Assert.Empty(ResultOutbox.Store.Load()); // delivered, nothing left to send

        var cells = await round.StoredResult();
        Assert.Equal("demo", cells[0]);
        Assert.Equal("100", cells[2]);
        Assert.Equal(["0", "0", "0", "0", "0"], cells[5..]);

        var prefs = round.Preferences;
        var score = host.FindObjectOfType<ScoreManager>()!.score;
        Assert.True(score > 0);
        // The fallback of -1 marks a missing key, so a value that was never stored cannot pass.
        // With one game on record, its score is also the best.
        Assert.Equal(score, prefs.GetInt(nameof(Stadistic.Data.Game1BestScore), -1));
        Assert.Equal(score, prefs.GetInt(nameof(Stadistic.Data.BestScore), -1));
        Assert.Equal(5, prefs.GetInt(nameof(Stadistic.Data.TotalQuestion), -1));
        Assert.Equal(5, prefs.GetInt(nameof(Stadistic.Data.TotalQuestionsAnsweredCorrectly), -1));
        Assert.Equal(5, prefs.GetInt(nameof(Stadistic.Data.BestCombo), -1));
        Assert.True(prefs.GetInt(nameof(Stadistic.Data.TotalTime), 0) > 0);
        Assert.Equal(score, prefs.GetInt(StoredKeys.Game1BestPoints, -1));
    }
}
