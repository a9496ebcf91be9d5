using System.Net.Http.Headers;
using System.Text.Json;
using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Games.Crossing;
using AulaArcade.Questions;
using AulaArcade.Scenes;
using AulaArcade.Server;
using AulaArcade.Server.Teacher;
using AulaArcade.Session;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.Crossing;

/// <summary>The bot crosses whole roads: on the headless engine, and against the real backend on loopback.</summary>
public class AutoplayTests
{
    // Among them the courses where an earlier bot went round in circles: lanes whose gaps never lined up for
    // minutes (seed 3), a bank reachable only from the row before (seed 8), and both with every answer wrong.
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
        Assert.Equal(5, f.Questions.answers.Count);
        Assert.Equal(5, f.Round.QuestionsAsked);
        f.Questions.GetQuestionsSummary();
        if (mode == BotAnswers.Right) Assert.Equal(5, f.Questions.correctQuestions);
        if (mode == BotAnswers.Wrong) Assert.Equal(5, f.Questions.wrongQuestions);
        Assert.Equal(f.Questions.correctQuestions + f.Questions.wrongQuestions, f.Score.questionsTotal);
        Assert.Equal(f.Questions.correctQuestions, f.Score.questionsRight);
    }

    private const string CourseFile = """
        {"canvas_id": "7006", "name": "Crossing course", "modules": [{"canvas_id": "7106", "name": "Five", "state": true, "questions": [
          {"question_text": "2 + 2?", "correct_answer": "4", "wrong_answer_one": "3", "wrong_answer_two": "5"},
          {"question_text": "Capital of Italy?", "correct_answer": "Rome", "wrong_answer_one": "Milan", "wrong_answer_two": "Turin", "wrong_answer_three": "Naples"},
          {"question_text": "The Moon orbits the Earth.", "correct_answer": "True", "wrong_answer_one": "False"},
          {"question_text": "3 × 4?", "correct_answer": "12", "wrong_answer_one": "7", "wrong_answer_two": "9"},
          {"question_text": "Which is a fruit?", "correct_answer": "Apple", "wrong_answer_one": "Carrot", "wrong_answer_two": "Potato"}
        ]}]}
        """;

    [Fact]
    public async Task AnAutoplayedCrossingAgainstTheRealServerPostsOneResultWithItsNote()
    {
        var folder = Directory.CreateTempSubdirectory("aula-crossing-e2e-").FullName;
        try
        {
            var database = Path.Combine(folder, "aula.db");
            await using var server = await EmbeddedServer.StartAsync(database, autoSignIn: true);
            var settings = new Dictionary<string, string?> { ["Database:Provider"] = "Sqlite", ["Database:Path"] = database };
            var file = Path.Combine(folder, "course.json");
            await File.WriteAllTextAsync(file, CourseFile);
            Assert.Equal(0, await TeacherCommands.RunAsync(["courses", "import", file], TextReader.Null, TextWriter.Null, TextWriter.Null, settings));
            Assert.Equal(0, await TeacherCommands.RunAsync(["enroll", "demo", "7006"], TextReader.Null, TextWriter.Null, TextWriter.Null, settings));

            using var client = new HttpClient { BaseAddress = new Uri(server.BaseAddress, "api/") };
            var tokens = JsonDocument.Parse(await client.GetStringAsync($"token/?mobile_id={Guid.NewGuid()}"));
            var token = tokens.RootElement[0].GetProperty("key").GetString()!;
            client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Token", token);
            var module = await client.GetStringAsync("modules/7106/");

            CR_EventController.ClearForTests();
            var host = TestHosts.Make(server.BaseAddress, seed: 5);
            host.Services.Credentials.Set(CanvasSession.KeyToken, token);
            host.Services.Preferences.SetString(CanvasSession.KeyModuleList, module);
            host.Services.Preferences.SetString(CanvasSession.KeyModuleSelected, "7106");
            host.Services.Preferences.SetInt(StoredKeys.IsPractice, 0);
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
            host.Scenes.LoadScene(SceneList.Game6);
            var runner = new HeadlessRunner(host);
            runner.Until(() => host.FindObjectOfType<CR_UIController>()?.CurrentScreen == CR_EndRoadController.LevelCompletedScreen, 60 * 900);
            Assert.True(runner.UntilRealTime(() => host.QuitRequested, TimeSpan.FromSeconds(30)));
            Assert.Contains(host.Log.Lines, l => l.Text.StartsWith("Autoplay done after"));
            Assert.Empty(ResultOutbox.Store.Load());

            var csv = new StringWriter();
            Assert.Equal(0, await TeacherCommands.RunAsync(["results", "export", "--module", "7106"], TextReader.Null, csv, TextWriter.Null, settings));
            var rows = csv.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(2, rows.Length); // the header and one result
            var cells = rows[1].Split(',');
            Assert.Equal("demo", cells[0]);
            Assert.Equal("60", cells[2]);
            Assert.Equal(3, cells[5..].Count(c => c == "0"));

            var prefs = host.Services.Preferences;
            var keeper = host.FindObjectOfType<CR_ScoreController>()!;
            Assert.True(keeper.GetScoreTotal() > 0);
            Assert.Equal(keeper.maxScore, prefs.GetInt(nameof(Stadistic.Data.Game4BestScore), -1));
            Assert.Equal(keeper.GetScoreTotal(), prefs.GetInt(StoredKeys.Game6BestPoints, -1));
            Assert.Equal(5, prefs.GetInt(nameof(Stadistic.Data.TotalQuestion), -1));
            Assert.Equal(3, prefs.GetInt(nameof(Stadistic.Data.TotalQuestionsAnsweredCorrectly), -1));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
