/*
 * Lets TowerAutoPlayer play complete climbs and checks how they end. One test adds the bot by hand
 * to a fixture whose backend is a loopback stub that accepts every request. The other starts a
 * server round, attaches the bot when the scene loads, and follows the result through to the
 * stored row and the saved preferences.
 */
using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Games.TowerClimb;
using AulaArcade.Questions;
using AulaArcade.Scenes;
using AulaArcade.Session;
using AulaArcade.Tests.Games;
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
        // The how-to-play panel stays open, so the bot has to get past it before it can climb.
        var f = new TowerFixture(seed: seed, closeHowToPlay: false, backend: server.BaseAddress);
        var bot = f.Host.CreateObject("AutoPlayer").AddComponent<TowerAutoPlayer>();
        bot.Answers = mode;
        // The state callback describes where the bot and ball are, which tells a stalled climb
        // from a slow one.
        f.Runner.Until(() => f.Host.QuitRequested, 60 * 900, state: () => $"{bot.Phase}, ball at {f.Player?.Transform.Position}");
        Assert.True(f.Score.LevelCompleteShown);
        AutoplayChecks.AnsweredAsAsked(f.Questions, mode);
    }

    [Theory]
    [InlineData(SceneList.Game3, BotAnswers.Right, "100")]
    [InlineData(SceneList.Game4, BotAnswers.Wrong, "0")]
    [InlineData(SceneList.Game5, BotAnswers.Right, "100")]
    public async Task AnAutoplayedClimbAgainstTheRealServerPostsOneResultWithItsNote(string scene, BotAnswers answers, string note)
    {
        await using var round = await ServerRound.StartAsync(seed: 5);
        var host = round.Host;
        SceneList.RegisterAll(host);
        // The handler must be attached before the scene is loaded, as that event is what starts
        // the bot. Scenes without a catalogue entry or a bot are passed over by the null checks.
        host.Scenes.SceneLoaded += name => GameCatalog.ForScene(name)?.Bot?.Invoke(host, answers);
        round.PlayToTheEnd(scene, () => host.FindObjectOfType<G3_ScoreManager>() is { LevelCompleteShown: true }, 60 * 900);
        Assert.Contains(host.Log.Lines, l => l.Text.StartsWith("Autoplay done after"));
        // An empty outbox shows that the result was delivered and not kept back for a later
        // attempt.
        Assert.Empty(ResultOutbox.Store.Load());

        var cells = await round.StoredResult();
        Assert.Equal("demo", cells[0]);
        // The note is a percentage: all answers right gives 100 and all wrong gives 0.
        Assert.Equal(note, cells[2]);

        var prefs = round.Preferences;
        var score = host.FindObjectOfType<G3_ScoreManager>()!.score;
        Assert.True(score > 0);
        // All three scenes save under the same Game3 keys. The fallback of -1 separates a missing
        // entry from a stored zero.
        Assert.Equal(score, prefs.GetInt(nameof(Stadistic.Data.Game3BestScore), -1));
        Assert.Equal(score, prefs.GetInt(StoredKeys.Game3BestPoints, -1));
        Assert.Equal(5, prefs.GetInt(nameof(Stadistic.Data.TotalQuestion), -1));
    }
}
