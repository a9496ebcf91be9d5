using System.Net.Http.Headers;
using System.Text.Json;
using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Games.CountryRunner;
using AulaArcade.Questions;
using AulaArcade.Scenes;
using AulaArcade.Server;
using AulaArcade.Server.Teacher;
using AulaArcade.Session;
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

    private const string CourseFile = """
        {"canvas_id": "8001", "name": "Runner course", "modules": [{"canvas_id": "8101", "name": "Five", "state": true, "questions": [
          {"question_text": "2 + 3?", "correct_answer": "5", "wrong_answer_one": "4", "wrong_answer_two": "6"},
          {"question_text": "Capital of France?", "correct_answer": "Paris", "wrong_answer_one": "Lyon", "wrong_answer_two": "Nice", "wrong_answer_three": "Lille"},
          {"question_text": "Water boils at 100 °C at sea level.", "correct_answer": "True", "wrong_answer_one": "False"},
          {"question_text": "6 × 7?", "correct_answer": "42", "wrong_answer_one": "36", "wrong_answer_two": "48"},
          {"question_text": "Which is a colour?", "correct_answer": "Blue", "wrong_answer_one": "Table", "wrong_answer_two": "Seven"}
        ]}]}
        """;

    [Fact]
    public async Task AnAutoplayedGameAgainstTheRealServerPostsOneResultWithItsNote()
    {
        var folder = Directory.CreateTempSubdirectory("aula-runner-e2e-").FullName;
        try
        {
            var database = Path.Combine(folder, "aula.db");
            await using var server = await EmbeddedServer.StartAsync(database, autoSignIn: true);
            var settings = new Dictionary<string, string?> { ["Database:Provider"] = "Sqlite", ["Database:Path"] = database };
            var file = Path.Combine(folder, "course.json");
            await File.WriteAllTextAsync(file, CourseFile);
            Assert.Equal(0, await TeacherCommands.RunAsync(["courses", "import", file], TextReader.Null, TextWriter.Null, TextWriter.Null, settings));
            Assert.Equal(0, await TeacherCommands.RunAsync(["enroll", "demo", "8001"], TextReader.Null, TextWriter.Null, TextWriter.Null, settings));

            using var client = new HttpClient { BaseAddress = new Uri(server.BaseAddress, "api/") };
            var tokens = JsonDocument.Parse(await client.GetStringAsync($"token/?mobile_id={Guid.NewGuid()}"));
            var token = tokens.RootElement[0].GetProperty("key").GetString()!;
            client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Token", token);
            var module = await client.GetStringAsync("modules/8101/");

            var host = TestHosts.Make(server.BaseAddress, seed: 9);
            host.Services.Credentials.Set(CanvasSession.KeyToken, token);
            host.Services.Preferences.SetString(CanvasSession.KeyModuleList, module);
            host.Services.Preferences.SetString(CanvasSession.KeyModuleSelected, "8101");
            host.Services.Preferences.SetInt(StoredKeys.IsPractice, 0);
            host.Services.Preferences.SetInt(StoredKeys.IsBoy, 1);
            host.Scenes.Register(SceneList.Game2, Game2Builder.Build);
            host.Scenes.SceneLoaded += name =>
            {
                if (name == SceneList.Game2) GameCatalog.Find(GameCatalog.CountryRunner)!.Bot!(host, BotAnswers.Wrong);
            };
            host.Scenes.LoadScene(SceneList.Game2);
            var runner = new HeadlessRunner(host);
            runner.Until(() => host.FindObjectOfType<Game2_ScoreManager>() is { LevelCompleteShown: true }, 60 * 400);
            Assert.True(runner.UntilRealTime(() => host.QuitRequested, TimeSpan.FromSeconds(30)));
            Assert.Contains(host.Log.Lines, l => l.Text.StartsWith("Autoplay done with"));
            Assert.Empty(ResultOutbox.Store.Load());

            var csv = new StringWriter();
            Assert.Equal(0, await TeacherCommands.RunAsync(["results", "export", "--module", "8101"], TextReader.Null, csv, TextWriter.Null, settings));
            var rows = csv.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(2, rows.Length); // the header and one result
            var cells = rows[1].Split(',');
            Assert.Equal("demo", cells[0]);
            Assert.Equal("0", cells[2]); // every answer wrong: the note is 0
            Assert.All(cells[5..], c => Assert.NotEqual("0", c));

            var prefs = host.Services.Preferences;
            var score = host.FindObjectOfType<Game2_ScoreManager>()!.score;
            Assert.Equal(score, prefs.GetInt(nameof(Stadistic.Data.Game2BestScore), -1));
            Assert.Equal(score, prefs.GetInt(StoredKeys.Game2BestPoints, -1));
            Assert.Equal(5, prefs.GetInt(nameof(Stadistic.Data.TotalQuestion), -1));
            Assert.Equal(0, prefs.GetInt(nameof(Stadistic.Data.TotalQuestionsAnsweredCorrectly), -1));
            Assert.Equal(1, prefs.GetInt(StoredKeys.GameSelected, -1));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
