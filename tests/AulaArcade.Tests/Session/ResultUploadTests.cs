/*
 * Plays rounds against a loopback HTTP server and checks the result form each one posts. Round
 * builds a fixture aimed at the server's address and stores a token and a selected module; a test
 * then answers questions, triggers SendResult and reads the captured request. The upload runs
 * while a host object named SendResults exists, so a test must wait on Delivered before it looks
 * at the server's requests. The last test covers the opposite case, where an unreadable module
 * must leave nothing sent or queued.
 */
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Session;
using AulaArcade.Tests.Questions;

namespace AulaArcade.Tests.Session;

public class ResultUploadTests : IDisposable
{
    private readonly LoopbackBackend _server = new();

    public ResultUploadTests() =>
        _server.Handler = _ => LoopbackBackend.Response.Text(201, "{\"id\":1}");

    public void Dispose() => _server.Dispose();

    private RoundFixture Round(int questions = 8)
    {
        var f = new RoundFixture(RoundFixture.Module(questions), questions, _server.BaseAddress);
        f.Host.Services.Credentials.Set("token", "tok-1");
        f.Host.Services.Preferences.SetString(CanvasSession.KeyModuleSelected, "m1");
        return f;
    }

    /// <summary>
    /// Completion is inferred from the SendResults object disappearing, within ten seconds of real
    /// time. Call it only after the upload has started, because the object is equally absent
    /// beforehand and the wait would end at once.
    /// </summary>
    private static bool Delivered(RoundFixture f) => f.Runner.UntilRealTime(
        () => f.Host.Find("SendResults") == null, TimeSpan.FromSeconds(10));

    /// <summary>
    /// The divisor is the number of questions answered, not the eight in the round: 3 right and 1
    /// wrong gives 75. Fractions are dropped, so 5 of 8 (62.5) becomes 62 and 2 of 3 (66.67)
    /// becomes 66. With no answers the note must be 0 despite the zero divisor.
    /// </summary>
    [Theory]
    [InlineData(5, 3, "62")]
    [InlineData(3, 1, "75")]
    [InlineData(2, 1, "66")]
    [InlineData(0, 0, "0")]
    [InlineData(4, 0, "100")]
    [InlineData(0, 3, "0")]
    public void NoteIsThePercentageTruncated(int right, int wrong, string note)
    {
        var f = Round(8);
        for (var i = 0; i < right; i++) f.Answer(true);
        for (var i = 0; i < wrong; i++) f.Answer(false);
        f.Controller.SendResult();
        Assert.True(Delivered(f));
        var form = _server.Requests.Single().Form();
        Assert.Equal(["note", "oficial", "module", "exam_questions"], form.Select(kv => kv.Key));
        Assert.Equal(note, form[0].Value);
        // Splitting yields one more piece than there are occurrences, so this counts the entries
        // sent. Unanswered questions must not appear; an empty "[]" gives 1 - 1 = 0.
        Assert.Equal(right + wrong, form[3].Value.Split("question").Length - 1);
    }

    [Fact]
    public void AnswersTextIsJoinedExactly()
    {
        var questions = new[] { ("12", 0), ("7", 2), ("31", 0) }
            .Select(x => new Question { QuestionPK = x.Item1, AnswerSelected = x.Item2 }).ToList();
        // Spacing is part of the expected text: a space follows each colon and each comma between
        // objects, but not the comma between the two fields. The string keys are written without
        // quotes.
        Assert.Equal("[{\"question\": 12,\"answer\": 0}, {\"question\": 7,\"answer\": 2}, {\"question\": 31,\"answer\": 0}]",
            SendResults.AnswersText(questions));
        Assert.Equal("[]", SendResults.AnswersText([]));
    }

    /// <summary>
    /// Only a stored 1 makes the round unofficial; 2 counts as official, and null leaves the
    /// preference unset to exercise the default.
    /// </summary>
    [Theory]
    [InlineData(1, "false")]
    [InlineData(0, "true")]
    [InlineData(null, "true")]
    [InlineData(2, "true")]
    public void PracticeRoundsAreNotOfficial(int? isPractice, string oficial)
    {
        var f = Round(2);
        if (isPractice is { } p) f.Host.Services.Preferences.SetInt(StoredKeys.IsPractice, p);
        f.Controller.SendResult();
        Assert.True(Delivered(f));
        Assert.Equal(oficial, _server.Requests.Single().Form()[1].Value);
    }

    [Fact]
    public void UploadCarriesTokenAndKeyAndOutlivesTheScene()
    {
        var f = Round(3);
        f.Answer(true);
        f.Answer(false);
        // Raising the flag instead of calling SendResult checks that the next frame starts the
        // upload and clears the flag, so one request is sent.
        f.Controller.SendResultBool = true;
        f.Runner.Frames(1);
        Assert.False(f.Controller.SendResultBool);
        f.Host.Scenes.LoadScene("next");
        f.Runner.Frames(1);
        Assert.NotNull(f.Host.Find("SendResults")); // still waiting for the reply after the change of scene
        Assert.True(Delivered(f));

        var request = _server.Requests.Single();
        Assert.Equal(("POST", "/api/result/"), (request.Method, request.PathAndQuery));
        Assert.Equal("Token tok-1", request.Header("Authorization"));
        Assert.True(Guid.TryParseExact(request.Header("Idempotency-Key"), "D", out _));
        var form = request.Form();
        Assert.Equal(("50", "m1"), (form[0].Value, form[2].Value));
        var q0 = f.Controller.QuestionsInGame[0];
        // The first answer was right, which is index 0. The second was wrong, so only the start of
        // its entry is checked.
        Assert.StartsWith($"[{{\"question\": {q0.QuestionPK},\"answer\": 0}}, {{\"question\": ", form[3].Value);
        // Once delivered, neither the queued result nor the token saved under its idempotency key
        // may remain.
        Assert.Empty(ResultOutbox.Store.Load());
        Assert.Null(f.Host.Services.Credentials.Get(ResultOutbox.TokenKey(request.Header("Idempotency-Key")!)));
    }

    [Fact]
    public void AnswerSelectedIsTheOriginalIndexOfTheConfirmedOption()
    {
        var f = Round(2);
        f.Answer(false);
        f.Answer(true);
        f.Controller.SendResult();
        Assert.True(Delivered(f));
        var q = f.Controller.QuestionsInGame;
        Assert.NotEqual(0, q[0].AnswerSelected);
        Assert.Equal(0, q[1].AnswerSelected);
        Assert.Contains($"{{\"question\": {q[0].QuestionPK},\"answer\": {q[0].AnswerSelected}}}", _server.Requests.Single().Form()[3].Value);
    }

    /// <summary>
    /// Covers a web page, truncated JSON, a wrong root type, missing fields, empty text and a
    /// non-numeric key.
    /// </summary>
    [Theory]
    [InlineData("<html><body>Sign in to the school wifi</body></html>")]
    [InlineData("{\"canvas_id\":\"m1\",\"questions\":[{\"pk\":\"4\",\"question_te")]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("")]
    [InlineData("{\"canvas_id\":\"m1\",\"questions\":[{\"pk\":\"four\"}]}")]
    public void AnUnreadableModulePostsNoResult(string moduleList)
    {
        var f = new RoundFixture(moduleList, 5, _server.BaseAddress);
        f.Host.Services.Credentials.Set("token", "tok-1");
        Assert.True(f.Controller.ModuleUnreadable);
        Assert.Empty(f.Controller.QuestionsInGame);
        Assert.Equal([StudentNotices.Kind.ModuleUnreadable], StudentNotices.Pending);

        f.Controller.SendResult();
        // Running some frames gives an upload started by mistake time to show up before its
        // absence is asserted.
        f.Runner.Frames(5);
        Assert.Null(f.Host.Find("SendResults"));
        Assert.Empty(ResultOutbox.Store.Load());
        Assert.Empty(_server.Requests);
    }
}
