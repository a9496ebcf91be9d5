/*
 * Posts game results to api/result/ and checks both the reply and what the database holds
 * afterwards. Form supplies a valid result, a test changes the part it is about, and PostAsync
 * sends it with or without an Idempotency-Key. Covered are storing, repeats under one key,
 * refusals that must store nothing, and the writer that commits waiting uploads together. That
 * last test holds the writer back through the server's own ResultWriter, so the order of its steps
 * matters.
 */
using AulaArcade.Server.Demo;
using Microsoft.EntityFrameworkCore;

namespace AulaArcade.Server.Tests;

public class ResultTests
{
    /// <summary>A result for the demo text module whose questions are 1..9 (9 has two options).</summary>
    static Dictionary<string, string> Form(string? answers = null) => new()
    {
        ["note"] = "66",
        ["oficial"] = "true",
        ["module"] = DemoSeed.TextModuleId,
        ["exam_questions"] = answers ?? """[{"question": 3,"answer": 0}, {"question": 1,"answer": 2}, {"question": 9,"answer": 0}]""",
    };

    /// <summary>
    /// Without a key the header is left out altogether, not sent empty. The reply is awaited inside
    /// the method so that the request is disposed only after it has been sent.
    /// </summary>
    static async Task<HttpResponseMessage> PostAsync(HttpClient client, Dictionary<string, string> fields, string? key = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/result/") { Content = new FormUrlEncodedContent(fields) };
        if (key is not null) request.Headers.Add("Idempotency-Key", key);
        return await client.SendAsync(request);
    }

    [Theory, Sqlite, Postgres]
    public async Task ResultIsStoredWithItsAnswersInOrder(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var student = server.NewClient(await server.SignInDemoAsync());

        var form = Form();
        form["oficial"] = "false";
        var reply = await PostAsync(student, form);

        Assert.Equal(HttpStatusCode.Created, reply.StatusCode);
        // SingleAsync also fails if the upload stored no result or more than one.
        var stored = await server.WithDbAsync(db => db.Results.Include(r => r.Answers).SingleAsync());
        Assert.Equal(66, stored.Note);
        Assert.False(stored.Oficial);
        // The server runs on the test's clock, so the time received can be compared exactly.
        Assert.Equal(server.Clock.GetUtcNow().UtcDateTime, stored.ReceivedAt);
        Assert.Null(stored.IdempotencyKey);
        // The form carries the module's CanvasId while the stored row points to its internal Id,
        // so the expected value is looked up.
        Assert.Equal(await server.WithDbAsync(db => db.Modules.Where(m => m.CanvasId == form["module"]).Select(m => m.Id).SingleAsync()), stored.ModuleId);
        Assert.Equal(await server.WithDbAsync(db => db.Students.Where(s => s.UserName == TestBackend.DemoUser).Select(s => s.Id).SingleAsync()), stored.StudentId);
        // The questions were answered in the order 3, 1, 9, which is not the order of their ids,
        // so sorting by id instead of Position would show.
        Assert.Equal([(3, 0), (1, 2), (9, 0)], stored.Answers.OrderBy(a => a.Position).Select(a => (a.QuestionId, a.Answer)));
    }

    [Theory, Sqlite, Postgres]
    public async Task ResultWithNoAnswerIsStored(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var student = server.NewClient(await server.SignInDemoAsync());
        // An empty list is a valid set of answers, unlike a missing field, and 0 is the lowest
        // note accepted.
        var form = Form("[]");
        form["note"] = "0";

        Assert.Equal(HttpStatusCode.Created, (await PostAsync(student, form)).StatusCode);
        Assert.Equal(1, await server.CountResultsAsync());
    }

    [Theory, Sqlite, Postgres]
    public async Task ResultWithSameKeyIsStoredOnce(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var student = server.NewClient(await server.SignInDemoAsync());

        var first = await PostAsync(student, Form(), key: "game-42");
        var again = await PostAsync(student, Form(), key: "game-42");

        Assert.Equal(HttpStatusCode.Created, first.StatusCode);
        Assert.Equal(first.StatusCode, again.StatusCode);
        // Equal bodies mean that the repeat gets the first result's reply, so a client that lost a
        // reply can send again and learn the same id.
        Assert.Equal(await first.Content.ReadAsStringAsync(), await again.Content.ReadAsStringAsync());
        Assert.Equal(1, await server.CountResultsAsync());

        // The key is not a way to overwrite or lose a different result; another key stores another one.
        var changed = Form();
        changed["note"] = "100";
        // The same key with different content is neither stored nor answered as a repeat. The same
        // content under another key, below, is a result of its own, which makes two.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await PostAsync(student, changed, key: "game-42")).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await PostAsync(student, Form(), key: "game-43")).StatusCode);
        Assert.Equal(2, await server.CountResultsAsync());
    }

    [Theory, Sqlite, Postgres]
    public async Task SimultaneousRepeatsOfOneKeyStoreOneResult(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var student = server.NewClient(await server.SignInDemoAsync());

        // Starts eight uploads without waiting between them, so a repeat can arrive before the
        // first is stored. Each must still get 201 with the same body.
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => PostAsync(student, Form(), key: "same")));

        Assert.All(replies, r => Assert.Equal(HttpStatusCode.Created, r.StatusCode));
        // Reading Result does not block here, because SendAsync has already buffered the content
        // by the time it completes.
        Assert.Single(replies.Select(r => r.Content.ReadAsStringAsync().Result).Distinct());
        Assert.Equal(1, await server.CountResultsAsync());
    }

    /// <summary>
    /// Each row spoils one field of an otherwise valid form; null leaves the field out, which
    /// differs from sending it empty. Notes must be whole numbers from 0 to 100 without spaces or
    /// exponents, and an answer must be the index of an option its question has.
    /// </summary>
    public static IEnumerable<object?[]> BadResults() =>
        new (string Field, string? Value)[]
        {
            ("note", "101"), ("note", "-1"), ("note", "5.5"), ("note", ""), ("note", " 50"), ("note", "1e2"),
            ("note", "50; DROP TABLE \"Results\""), ("note", null),
            ("oficial", "yes"), ("oficial", "True"), ("oficial", null),
            ("module", "3101"), ("module", "9999"), ("module", "2001' OR '1'='1"), ("module", ""), ("module", null),
            ("exam_questions", "[{"), ("exam_questions", "{}"), ("exam_questions", "[1, 2]"),
            ("exam_questions", """[{"question": 1}]"""), ("exam_questions", """[{"question": 1,"answer": 4}]"""),
            ("exam_questions", """[{"question": 1,"answer": -1}]"""), ("exam_questions", """[{"question": "1","answer": 0}]"""),
            ("exam_questions", """[{"question": 1.5,"answer": 0}]"""), ("exam_questions", """[{"question": 1,"answer": 0,"x": 1}]"""),
            ("exam_questions", """[{"question": 1,"answer": 0,"answer": 1}]"""),
            ("exam_questions", """[{"question": 10,"answer": 0}]"""),   // a question of the other module
            ("exam_questions", """[{"question": 9,"answer": 2}]"""),    // question 9 has two options only
            ("exam_questions", "[{\"question\": 1,\"answer\": 0}]; DROP TABLE \"Results\""), ("exam_questions", null),
        }.Select(c => new object?[] { c.Field, c.Value });

    [Theory, Sqlite(nameof(BadResults)), Postgres(nameof(BadResults))]
    public async Task BadResultIsRefusedWithOneLineAndNothingIsStored(Backend backend, string field, string? value)
    {
        await using var server = await TestBackend.StartAsync(backend);
        // Makes 3101 an existing module in a course the demo student is not enrolled in, so that
        // row tests enrollment and not an unknown module.
        await server.AddCourseAsync("3001", "3101", enrollDemo: false);
        using var student = server.NewClient(await server.SignInDemoAsync());
        var form = Form();
        if (value is null) form.Remove(field);
        else form[field] = value;

        var reply = await PostAsync(student, form, key: "k1");

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        var reason = await reply.Content.ReadAsStringAsync();
        // The reason must name the field at fault, so a refusal for some other cause does not
        // pass.
        Assert.Contains(field, reason);
        Assert.DoesNotContain('\n', reason);
        Assert.Equal(0, await server.CountResultsAsync());
        // A refused upload must not use up its key. If it did, this corrected form under k1 would
        // be taken for a different result and get 422.
        Assert.Equal(HttpStatusCode.Created, (await PostAsync(student, Form(), key: "k1")).StatusCode);
    }

    [Theory, Sqlite, Postgres]
    public async Task ResultWithoutAValidTokenIs401AndStoresNothing(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var anonymous = server.NewClient();
        // Has the form of a token but did not come from a sign-in, so it tests the lookup, while
        // the other client sends no token.
        using var stranger = server.NewClient(new string('f', 64));

        Assert.Equal(HttpStatusCode.Unauthorized, (await PostAsync(anonymous, Form())).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await PostAsync(stranger, Form())).StatusCode);
        Assert.Equal(0, await server.CountResultsAsync());
    }

    [Theory, Sqlite]
    public async Task ResultThatIsNotAFormIsRefused(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var student = server.NewClient(await server.SignInDemoAsync());

        var json = await student.PostAsync("api/result/", new StringContent("""{"note": 50}""", System.Text.Encoding.UTF8, "application/json"));
        // The answers alone are 116,000 characters before form encoding: 4000 items of 27, 3999
        // separators of 2 and two brackets. The form is refused for its size, with 413.
        var huge = await student.PostAsync("api/result/", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["note"] = "50", ["oficial"] = "true", ["module"] = DemoSeed.TextModuleId,
            ["exam_questions"] = "[" + string.Join(", ", Enumerable.Repeat("""{"question": 1,"answer": 0}""", 4000)) + "]",
        }));

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, json.StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.StatusCode);
        Assert.Equal(0, await server.CountResultsAsync());
    }

    [Theory, Sqlite]
    public async Task BadIdempotencyKeyIsRefused(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var student = server.NewClient(await server.SignInDemoAsync());

        // An overlong key refuses the whole upload; the result is not stored without its key
        // instead.
        var reply = await PostAsync(student, Form(), key: new string('k', 201));

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Equal(0, await server.CountResultsAsync());
    }

    /// <summary>
    /// Uploads that queue while SQLite commits go in together: one commit for a full batch, and a batch holding two
    /// uploads under one Idempotency-Key still stores every other result, the twin answering as the first did.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task WaitingResultsAreCommittedTogether(bool twinKeys)
    {
        await using var server = await TestBackend.StartAsync(Backend.Sqlite);
        using var student = server.NewClient(await server.SignInDemoAsync());
        // Taken from the running server, so the hold and the counters belong to the queue that the
        // uploads below go through.
        var writer = server.Service<Data.ResultWriter>();
        var hold = new TaskCompletionSource();
        // Must be set before the first upload is sent, or the writer could commit some of them
        // before the rest arrive.
        writer.HoldBatches = hold;
        // Remembered so that only the commits made from here on are counted, as differences at the
        // end.
        var before = writer.Committed;

        // ToList starts all ten uploads now. A lazy sequence would send nothing until WhenAll, and
        // the loop below would wait for a queue that never fills.
        var uploads = Enumerable.Range(0, 10).Select(i =>
        {
            var form = Form();
            // With twins, the last upload is the first one again under its key.
            form["note"] = twinKeys && i == 9 ? "0" : i.ToString();
            // The twin repeats both note 0 and key-0. With another note under that key it would be
            // refused with 422 instead of answered as a repeat.
            var key = twinKeys && i == 9 ? "key-0" : $"key-{i}";
            return PostAsync(student, form, key);
        }).ToList();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Waits until all ten are queued, since releasing earlier could split them over several
        // commits. The time limit turns a hang into a failure that says how many arrived.
        while (writer.Queued < 10)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), $"only {writer.Queued} of 10 uploads reached the queue");
            await Task.Delay(10);
        }
        hold.SetResult();
        var replies = await Task.WhenAll(uploads);

        Assert.All(replies, r => Assert.Equal(HttpStatusCode.Created, r.StatusCode));
        var ids = await Task.WhenAll(replies.Select(async r => System.Text.Json.JsonDocument.Parse(await r.Content.ReadAsStringAsync())
            .RootElement.GetProperty("id").GetInt32()));
        // Ids are read from the replies, so the twin must be told the id of the first upload: nine
        // different ids, with the first and last equal.
        Assert.Equal(twinKeys ? 9 : 10, ids.Distinct().Count());
        if (twinKeys) Assert.Equal(ids[0], ids[9]);
        Assert.Equal(twinKeys ? 9 : 10, await server.CountResultsAsync());
        var notes = await server.WithDbAsync(db => db.Results.Include(r => r.Answers).OrderBy(r => r.Note).ToListAsync());
        // Checks that each result kept its own three answers in order, though the rows were
        // written in one batch or one by one.
        Assert.All(notes, r => Assert.Equal([(3, 0), (1, 2), (9, 0)], r.Answers.OrderBy(a => a.Position).Select(a => (a.QuestionId, a.Answer))));
        var (commits, results, _) = writer.Committed;
        // Ten in one commit; with twins, that commit is refused and each is tried alone (nine stored).
        Assert.Equal(twinKeys ? (9, 9) : (1, 10), (commits - before.Commits, results - before.Results));
    }
}
