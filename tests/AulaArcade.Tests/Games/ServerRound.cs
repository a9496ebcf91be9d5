using System.Net.Http.Headers;
using System.Runtime.CompilerServices;
using System.Text.Json;
using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Questions;
using AulaArcade.Server;
using AulaArcade.Server.Teacher;
using AulaArcade.Session;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.Games;

/// <summary>
/// A round played against the real backend on loopback, in a temporary folder: a five-question course imported and
/// the demo student enrolled by the teacher commands, the token and module reply a sign-in and the module screen
/// leave behind stored in a fresh headless host (exam mode). The test registers its scene and bot, then plays.
/// </summary>
public sealed class ServerRound : IAsyncDisposable
{
    public const string CourseId = "7001";
    public const string ModuleId = "7101";

    private const string CourseFile = """
        {"canvas_id": "7001", "name": "Autoplay course", "modules": [{"canvas_id": "7101", "name": "Five", "state": true, "questions": [
          {"question_text": "2 + 2?", "correct_answer": "4", "wrong_answer_one": "3", "wrong_answer_two": "5"},
          {"question_text": "Capital of Italy?", "correct_answer": "Rome", "wrong_answer_one": "Milan", "wrong_answer_two": "Turin", "wrong_answer_three": "Naples"},
          {"question_text": "The Moon orbits the Earth.", "correct_answer": "True", "wrong_answer_one": "False"},
          {"question_text": "3 × 4?", "correct_answer": "12", "wrong_answer_one": "7", "wrong_answer_two": "9"},
          {"question_text": "Which is a fruit?", "correct_answer": "Apple", "wrong_answer_one": "Carrot", "wrong_answer_two": "Potato"}
        ]}]}
        """;

    private readonly string _folder;
    private readonly EmbeddedServer _server;
    private readonly Dictionary<string, string?> _settings;

    public GameHost Host { get; }
    public HeadlessRunner Runner { get; }
    public IPreferenceStore Preferences => Host.Services.Preferences;

    private ServerRound(string folder, EmbeddedServer server, Dictionary<string, string?> settings, GameHost host)
    {
        _folder = folder;
        _server = server;
        _settings = settings;
        Host = host;
        Runner = new HeadlessRunner(host);
    }

    public static async Task<ServerRound> StartAsync(int seed)
    {
        var folder = Directory.CreateTempSubdirectory("aula-autoplay-e2e-").FullName;
        var database = Path.Combine(folder, "aula.db");
        var server = await EmbeddedServer.StartAsync(database, autoSignIn: true);
        try
        {
            var settings = new Dictionary<string, string?> { ["Database:Provider"] = "Sqlite", ["Database:Path"] = database };
            var file = Path.Combine(folder, "course.json");
            await File.WriteAllTextAsync(file, CourseFile);
            Assert.Equal(0, await TeacherCommands.RunAsync(["courses", "import", file], TextReader.Null, TextWriter.Null, TextWriter.Null, settings));
            Assert.Equal(0, await TeacherCommands.RunAsync(["enroll", "demo", CourseId], TextReader.Null, TextWriter.Null, TextWriter.Null, settings));

            using var client = new HttpClient { BaseAddress = new Uri(server.BaseAddress, "api/") };
            var tokens = JsonDocument.Parse(await client.GetStringAsync($"token/?mobile_id={Guid.NewGuid()}"));
            var token = tokens.RootElement[0].GetProperty("key").GetString()!;
            client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Token", token);
            var module = await client.GetStringAsync($"modules/{ModuleId}/");

            var host = TestHosts.Make(server.BaseAddress, seed);
            host.Services.Credentials.Set(CanvasSession.KeyToken, token);
            host.Services.Preferences.SetString(CanvasSession.KeyModuleList, module);
            host.Services.Preferences.SetString(CanvasSession.KeyModuleSelected, ModuleId);
            host.Services.Preferences.SetInt(StoredKeys.IsPractice, 0);
            return new ServerRound(folder, server, settings, host);
        }
        catch
        {
            await server.DisposeAsync();
            Delete(folder);
            throw;
        }
    }

    /// <summary>
    /// Loads the scene and steps it until its end screen shows, then on the wall clock until the bot has quit (the
    /// result's reply comes on real time); fails with what it waited for when either never holds.
    /// </summary>
    public void PlayToTheEnd(string scene, Func<bool> endShown, int maxFrames,
        [CallerArgumentExpression(nameof(endShown))] string waitedFor = "")
    {
        Host.Scenes.LoadScene(scene);
        Runner.Until(endShown, maxFrames, waitedFor: waitedFor);
        Assert.True(Runner.UntilRealTime(() => Host.QuitRequested, TimeSpan.FromSeconds(30)), "the bot never quit after the end screen");
    }

    /// <summary>The cells of the one result the backend stored for the module, as the teacher's export gives them.</summary>
    public async Task<string[]> StoredResult()
    {
        var csv = new StringWriter();
        Assert.Equal(0, await TeacherCommands.RunAsync(["results", "export", "--module", ModuleId], TextReader.Null, csv, TextWriter.Null, _settings));
        var rows = csv.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(2, rows.Length); // the header and one result
        return rows[1].Split(',');
    }

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        Delete(_folder);
    }

    private static void Delete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>What every bot's whole round must show, whatever the game: each question answered, as its mode asks.</summary>
public static class AutoplayChecks
{
    public static void AnsweredAsAsked(QuestionController round, BotAnswers mode, int questions = 5)
    {
        Assert.Equal(questions, round.answers.Count);
        round.GetQuestionsSummary();
        if (mode == BotAnswers.Right) Assert.Equal(questions, round.correctQuestions);
        if (mode == BotAnswers.Wrong) Assert.Equal(questions, round.wrongQuestions);
    }
}
