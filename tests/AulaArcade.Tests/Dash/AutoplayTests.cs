using System.Net.Http.Headers;
using System.Text.Json;
using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Games.Dash;
using AulaArcade.Questions;
using AulaArcade.Scenes;
using AulaArcade.Server;
using AulaArcade.Server.Teacher;
using AulaArcade.Session;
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
        bot.Answers = mode;
        // Frames as fast as they go: the reply arrives while the level-complete panel lingers.
        f.Runner.Until(() => f.Host.QuitRequested, 60 * 600, state: () => bot.Phase);
        Assert.True(f.Score.LevelCompleteShown);
        Assert.Equal(5, f.Questions.answers.Count);
        f.Questions.GetQuestionsSummary();
        if (mode == BotAnswers.Right) Assert.Equal(5, f.Questions.correctQuestions);
        if (mode == BotAnswers.Wrong) Assert.Equal(5, f.Questions.wrongQuestions);
        // A student loses a run now and then, never the game.
        Assert.InRange(f.Log.Count("Collided with Obstacle"), 0, 6);
    }

    private const string CourseFile = """
        {"canvas_id": "7001", "name": "Dash course", "modules": [{"canvas_id": "7101", "name": "Five", "state": true, "questions": [
          {"question_text": "2 + 2?", "correct_answer": "4", "wrong_answer_one": "3", "wrong_answer_two": "5"},
          {"question_text": "Capital of Italy?", "correct_answer": "Rome", "wrong_answer_one": "Milan", "wrong_answer_two": "Turin", "wrong_answer_three": "Naples"},
          {"question_text": "The Moon orbits the Earth.", "correct_answer": "True", "wrong_answer_one": "False"},
          {"question_text": "3 × 4?", "correct_answer": "12", "wrong_answer_one": "7", "wrong_answer_two": "9"},
          {"question_text": "Which is a fruit?", "correct_answer": "Apple", "wrong_answer_one": "Carrot", "wrong_answer_two": "Potato"}
        ]}]}
        """;

    [Fact]
    public async Task AnAutoplayedGameAgainstTheRealServerPostsOneResultAndFillsTheStatistics()
    {
        var folder = Directory.CreateTempSubdirectory("aula-dash-e2e-").FullName;
        try
        {
            var database = Path.Combine(folder, "aula.db");
            await using var server = await EmbeddedServer.StartAsync(database, autoSignIn: true);
            var settings = new Dictionary<string, string?> { ["Database:Provider"] = "Sqlite", ["Database:Path"] = database };
            var file = Path.Combine(folder, "course.json");
            await File.WriteAllTextAsync(file, CourseFile);
            Assert.Equal(0, await TeacherCommands.RunAsync(["courses", "import", file], TextReader.Null, TextWriter.Null, TextWriter.Null, settings));
            Assert.Equal(0, await TeacherCommands.RunAsync(["enroll", "demo", "7001"], TextReader.Null, TextWriter.Null, TextWriter.Null, settings));

            // What the sign-in and the module screen leave behind: the token and the module's reply.
            using var client = new HttpClient { BaseAddress = new Uri(server.BaseAddress, "api/") };
            var tokens = JsonDocument.Parse(await client.GetStringAsync($"token/?mobile_id={Guid.NewGuid()}"));
            var token = tokens.RootElement[0].GetProperty("key").GetString()!;
            client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Token", token);
            var module = await client.GetStringAsync("modules/7101/");

            var host = TestHosts.Make(server.BaseAddress, seed: 5);
            host.Services.Credentials.Set(CanvasSession.KeyToken, token);
            host.Services.Preferences.SetString(CanvasSession.KeyModuleList, module);
            host.Services.Preferences.SetString(CanvasSession.KeyModuleSelected, "7101");
            host.Services.Preferences.SetInt(StoredKeys.IsPractice, 0);
            PlayerController.GameOver = false;
            host.Scenes.Register(SceneList.Game1, Game1Builder.Build);
            host.Scenes.SceneLoaded += name =>
            {
                if (name == SceneList.Game1) host.CreateObject("AutoPlayer").AddComponent<DashAutoPlayer>();
            };
            host.Scenes.LoadScene(SceneList.Game1);
            var runner = new HeadlessRunner(host);
            runner.Until(() => host.FindObjectOfType<ScoreManager>() is { LevelCompleteShown: true }, 60 * 600);
            Assert.True(runner.UntilRealTime(() => host.QuitRequested, TimeSpan.FromSeconds(30)));
            Assert.Contains(host.Log.Lines, l => l.Text.StartsWith("Autoplay done after"));
            Assert.Empty(ResultOutbox.Store.Load()); // delivered, nothing left to send

            var csv = new StringWriter();
            Assert.Equal(0, await TeacherCommands.RunAsync(["results", "export", "--module", "7101"], TextReader.Null, csv, TextWriter.Null, settings));
            var rows = csv.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(2, rows.Length); // the header and one result
            var cells = rows[1].Split(',');
            Assert.Equal("demo", cells[0]);
            Assert.Equal("100", cells[2]);
            Assert.Equal(["0", "0", "0", "0", "0"], cells[5..]);

            var prefs = host.Services.Preferences;
            var score = host.FindObjectOfType<ScoreManager>()!.score;
            Assert.True(score > 0);
            Assert.Equal(score, prefs.GetInt(nameof(Stadistic.Data.Game1BestScore), -1));
            Assert.Equal(score, prefs.GetInt(nameof(Stadistic.Data.BestScore), -1));
            Assert.Equal(5, prefs.GetInt(nameof(Stadistic.Data.TotalQuestion), -1));
            Assert.Equal(5, prefs.GetInt(nameof(Stadistic.Data.TotalQuestionsAnsweredCorrectly), -1));
            Assert.Equal(5, prefs.GetInt(nameof(Stadistic.Data.BestCombo), -1));
            Assert.True(prefs.GetInt(nameof(Stadistic.Data.TotalTime), 0) > 0);
            Assert.Equal(score, prefs.GetInt(StoredKeys.Game1BestPoints, -1));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
