/*
 * Checks that a result the backend did not take is kept on disk and delivered once, to the right
 * backend and under the right student's token. PlayAndSend plays a round and uploads it, Launch
 * imitates a restart over the same folder and credentials, and Settled steps frames until the
 * server has seen enough requests and sending is over. The tests steer the replies through _status
 * or a Handler of their own and move time with ManualClock. Outbox store, clock, notices and
 * backend address are static, so they must be set again after each new host.
 */
using System.Collections.Concurrent;
using AulaArcade.Engine;
using AulaArcade.Session;
using AulaArcade.Tests.Questions;

namespace AulaArcade.Tests.Session;

public class ResultOutboxTests : IDisposable
{
    /// <summary>
    /// Time stands still until a test moves Now, so waits of hours pass at once and due times can
    /// be compared exactly. The Retry-After dates in the tests below are chosen relative to this
    /// start.
    /// </summary>
    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    private readonly LoopbackBackend _server = new();
    private readonly ManualClock _clock = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "aula-outbox-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Outlives the hosts, as the device's credential storage outlives a run of the app. It holds
    /// the signed-in "token" and one token copy for each waiting result.
    /// </summary>
    private readonly MemoryCredentialStore _credentials = new();
    /// <summary>What the backend stored, by Idempotency-Key, as a real one does.</summary>
    private readonly ConcurrentDictionary<string, string> _stored = new();
    /// <summary>
    /// Written by the test and read by the server's background task, hence volatile. It starts at
    /// 500, so uploads fail until a test changes it.
    /// </summary>
    private volatile int _status = 500;

    public ResultOutboxTests()
    {
        StudentNotices.Clear();
        _server.Handler = r =>
        {
            // TryAdd keeps the first body for each key, so a result uploaded twice with the same
            // key still counts as one in _stored.
            if (_status == 201) _stored.TryAdd(r.Header("Idempotency-Key") ?? "", r.Body);
            return _status switch
            {
                429 => new LoopbackBackend.Response(429, "text/plain", "slow down"u8.ToArray(), new Dictionary<string, string> { ["Retry-After"] = "120" }),
                201 => LoopbackBackend.Response.Text(201, "{\"id\":" + _stored.Count + "}"),
                _ => LoopbackBackend.Response.Text(_status, "{}"),
            };
        };
    }

    public void Dispose()
    {
        _server.Dispose();
        // Tests that use the in-memory store never create the folder, so its absence is fine.
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>A launch of the app: a new host over the same folder and credential storage.</summary>
    private (GameHost Host, HeadlessRunner Runner) Launch()
    {
        // Preferences start empty on each launch. What carries over from the last run is the
        // credential store here and the folder set below.
        var host = new GameHost(new PlatformServices
        {
            Preferences = new MemoryPreferenceStore(),
            Credentials = _credentials,
            Http = new NetHttpService(),
            Browser = new RecordingBrowser(),
            Vibration = new RecordingVibration(),
        }, seed: 5);
        Backend.BaseAddress = _server.BaseAddress;
        // Points the outbox at the folder but sends nothing by itself: each test calls Start or
        // Resume when it is ready, after changing the credentials or the reply if needed.
        ResultOutbox.UseFolder(_folder);
        ResultOutbox.Clock = _clock;
        host.Scenes.Register("menu", _ => { });
        host.Scenes.LoadScene("menu");
        host.Frame(1f / 60f);
        return (host, new HeadlessRunner(host));
    }

    private RoundFixture PlayAndSend()
    {
        var f = new RoundFixture(RoundFixture.Module(3), 3, _server.BaseAddress, credentials: _credentials);
        // Has to come after the fixture, whose host factory puts an in-memory store and the system
        // clock in place. The token and the module are also set before SendResult, which needs
        // both.
        ResultOutbox.UseFolder(_folder);
        ResultOutbox.Clock = _clock;
        _credentials.Set("token", "tok-A");
        f.Host.Services.Preferences.SetString(CanvasSession.KeyModuleSelected, "m1");
        f.Answer(true);
        f.Answer(true);
        f.Answer(false);
        f.Controller.SendResult();
        return f;
    }

    /// <summary>
    /// The count covers all requests since the test began, not those since the last call. A request
    /// is recorded before its reply is sent, so the count alone is not enough: the client also has
    /// to finish dealing with the answer.
    /// </summary>
    private bool Settled(HeadlessRunner runner, int requests) =>
        runner.UntilRealTime(() => _server.Requests.Count >= requests && !Busy(runner.Host), TimeSpan.FromSeconds(10));

    /// <summary>
    /// An upload can run in two ways: right after a round, through the SendResults object, or from
    /// the queue, which Sending counts.
    /// </summary>
    private static bool Busy(GameHost host) =>
        host.Find("SendResults") != null || ResultOutbox.Sending > 0;

    [Fact]
    public void FailedResultSurvivesARestartAndIsDeliveredOnce()
    {
        var first = PlayAndSend();
        Assert.True(Settled(first.Runner, 1));
        var pending = new FileResultOutboxStore(_folder).Load().Single();
        Assert.Equal(1, pending.Attempts);
        // The failed attempt is counted and the next one put off, which shows that the file was
        // updated after the 500 and not just written before sending.
        Assert.True(pending.NextAttemptAt > _clock.Now);
        Assert.Empty(_stored);

        // The app is closed; the student signs out on the next launch before the queue is sent.
        _status = 201;
        var (host, runner) = Launch();
        // This removes the signed-in token but not the copy kept for the result, so the upload can
        // still go out under the player's own token.
        _credentials.Delete("token");
        // The clock has not moved and NextAttemptAt is still ahead, yet the result goes out: a new
        // start does not wait for the app's own backoff.
        ResultOutbox.Start(host, _folder);
        Assert.True(Settled(runner, 2));
        Assert.Empty(new FileResultOutboxStore(_folder).Load());

        // Another Resume, an hour and thirty frames must cause no further request once the result
        // is delivered.
        ResultOutbox.Resume(host);
        _clock.Now += TimeSpan.FromHours(1);
        runner.Frames(30);
        var requests = _server.Requests.ToArray();
        Assert.Equal(2, requests.Length);
        // Both attempts carry the same key and the same body, which is what lets a backend
        // recognise the second as a repeat.
        Assert.Single(requests.Select(r => r.Header("Idempotency-Key")).Distinct());
        Assert.Single(requests.Select(r => r.Body).Distinct());
        Assert.All(requests, r => Assert.Equal("Token tok-A", r.Header("Authorization"))); // the player's own token
        Assert.Single(_stored);
        Assert.Null(_credentials.Get(ResultOutbox.TokenKey(pending.Id)));
    }

    [Fact]
    public void ResultIsOnDiskBeforeTheReplyComes()
    {
        // Holding the reply back for 300 ms gives the test time to read the folder while the
        // request is still open.
        _server.Handler = _ => { Thread.Sleep(300); return LoopbackBackend.Response.Text(500, "{}"); };
        var f = PlayAndSend();
        var onDisk = new FileResultOutboxStore(_folder).Load().Single(); // a crash now would keep it
        // Two right answers out of three are 66.67 percent, kept as "66".
        Assert.Equal("66", onDisk.Note);
        Assert.Equal("m1", onDisk.Module);
        // The token belongs in the credential store and must not show up in the result's file.
        Assert.DoesNotContain("tok-A", File.ReadAllText(Directory.GetFiles(_folder).Single()));
        Assert.True(Settled(f.Runner, 1));
    }

    [Fact]
    public void RetriesFollowTheBackoffWhileTheAppRuns()
    {
        var f = PlayAndSend();
        Assert.True(Settled(f.Runner, 1));
        var next = ResultOutbox.Store.Load().Single().NextAttemptAt;
        // Ten milliseconds before the due time nothing may be sent; at exactly the due time the
        // attempt is made.
        _clock.Now = next - TimeSpan.FromMilliseconds(10);
        f.Runner.Frames(20);
        Assert.Single(_server.Requests);
        _clock.Now = next;
        Assert.True(Settled(f.Runner, 2));
        var again = ResultOutbox.Store.Load().Single();
        Assert.Equal(2, again.Attempts);
        // The second attempt has a ceiling of 10 seconds and jitter takes off at most half of it,
        // hence 5 to 10.
        Assert.InRange(again.NextAttemptAt - _clock.Now, TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(10));
    }

    /// <summary>Records where results are posted and accepts them all.</summary>
    private sealed class PostRecorder : IHttpService
    {
        /// <summary>
        /// Each call returns a finished task, so tests that use this class need a few frames but no
        /// real time.
        /// </summary>
        public readonly List<(string Url, string? Authorization)> Posts = new();
        private static readonly HttpReply Created = new(false, false, 201, "{\"id\":7}", "", HttpReply.NoHeaders);
        public HttpReply Reply = Created;

        public Task<HttpReply> Get(string url, IReadOnlyDictionary<string, string>? headers = null) => Task.FromResult(Created);
        public Task<TextureReply> GetTexture(string url, IReadOnlyDictionary<string, string>? headers = null) =>
            Task.FromResult(new TextureReply(Created, null));

        public Task<HttpReply> PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, IReadOnlyDictionary<string, string>? headers = null)
        {
            Posts.Add((url, headers?.GetValueOrDefault("Authorization")));
            return Task.FromResult(Reply);
        }
    }

    /// <summary>
    /// A kept address wins over the current setting, except when both are on the local machine,
    /// where the new port is used. The second row shows that a remote result does not move to a
    /// local backend.
    /// </summary>
    [Theory]
    // Another school's backend set up later never receives the result, nor the token it was made under.
    [InlineData("https://school-a.example/", "https://school-b.example/", "https://school-a.example/api/result/")]
    [InlineData("https://school-a.example/", "http://127.0.0.1:5080/", "https://school-a.example/api/result/")]
    // The built-in demo backend listens on a new local port at every start: a result kept on this machine follows it.
    [InlineData("http://127.0.0.1:40001/", "http://127.0.0.1:40002/", "http://127.0.0.1:40002/api/result/")]
    // Results kept before the address was recorded go where the backend setting points now.
    [InlineData("", "https://school-b.example/", "https://school-b.example/api/result/")]
    public void KeptResultGoesToTheBackendItWasPlayedFor(string playedFor, string setNow, string expected)
    {
        var http = new PostRecorder();
        var host = new GameHost(PlatformServices.InMemory(http), seed: 3);
        var runner = new HeadlessRunner(host);
        var now = _clock.Now;
        ResultOutbox.Store = new MemoryResultOutboxStore();
        ResultOutbox.Clock = _clock;
        var id = Guid.NewGuid().ToString("D");
        var address = playedFor.Length == 0 ? "" : new Uri(new Uri(playedFor), "api/result/").AbsoluteUri;
        // The entry has one failed attempt behind it and is due now, so Resume may send it at
        // once. Its token is stored separately under TokenKey.
        ResultOutbox.Store.Save(new PendingResult(id, "75", "true", "m1", "[]", now, 1, now, false, address));
        host.Services.Credentials.Set(ResultOutbox.TokenKey(id), "tok-A");

        Backend.BaseAddress = new Uri(setNow);
        ResultOutbox.Resume(host);
        runner.Frames(5);

        Assert.Equal([(expected, "Token tok-A")], http.Posts);
        Assert.Empty(ResultOutbox.Store.Load());
    }

    [Fact]
    public void RetryAfterIsHonouredEvenAtTheNextStart()
    {
        _status = 429;
        var f = PlayAndSend();
        Assert.True(Settled(f.Runner, 1));
        var pending = ResultOutbox.Store.Load().Single();
        // The reply's Retry-After of 120 seconds replaces the app's own backoff, which would have
        // been at most 5 seconds here.
        Assert.Equal(_clock.Now + TimeSpan.FromSeconds(120), pending.NextAttemptAt);

        _status = 201;
        var (host, runner) = Launch();
        ResultOutbox.Resume(host);
        // Unlike the app's own backoff, a wait the backend asked for survives a restart: nothing
        // goes out after 119 seconds, and the result goes at 120.
        _clock.Now += TimeSpan.FromSeconds(119);
        runner.Frames(20);
        Assert.Single(_server.Requests);
        _clock.Now += TimeSpan.FromSeconds(1);
        Assert.True(Settled(runner, 2));
        Assert.Single(_stored);
    }

    [Fact]
    public void ALaterUploadSendsWhatIsWaiting()
    {
        var first = PlayAndSend();
        Assert.True(Settled(first.Runner, 1));
        _status = 201;
        // The clock has not moved, so the first result is still waiting for its turn. The new
        // upload brings it along: one failed request, one for the new result and one for the old
        // make three.
        var second = PlayAndSend();
        Assert.True(Settled(second.Runner, 3));
        Assert.Empty(ResultOutbox.Store.Load());
        Assert.Equal(2, _stored.Count);
    }

    /// <summary>Answers the result POST as scripted, and takes it with a receipt once <see cref="_status"/> is 201.</summary>
    private void Answer(int status, string contentType, string body, string? location = null)
    {
        // Takes the place of the constructor's handler. The scripted reply is given again and
        // again until the test sets _status to 201.
        _server.Handler = r =>
        {
            if (r.Method == "POST" && _status == 201)
            {
                _stored.TryAdd(r.Header("Idempotency-Key") ?? "", r.Body);
                return LoopbackBackend.Response.Text(201, "{\"id\":" + _stored.Count + "}");
            }
            // A redirect's target would take anything: a client that follows it loses the form.
            if (r.PathAndQuery.StartsWith("/elsewhere")) return LoopbackBackend.Response.Text(200, "{\"id\":99}");
            var headers = location == null ? null : new Dictionary<string, string> { ["Location"] = location };
            return new LoopbackBackend.Response(status, contentType, System.Text.Encoding.UTF8.GetBytes(body), headers);
        };
    }

    /// <summary>
    /// The last column is the expected fate. "delivered" needs a receipt with an id, "refused" is
    /// for 400 and 422, and the rest stay queued, even 404 and 413, because a proxy could have sent
    /// them.
    /// </summary>
    public static TheoryData<int, string, string, string> Replies => new()
    {
        // The backend's own receipt.
        { 201, "application/json", "{\"id\":12}", "delivered" },
        { 200, "application/json", "{\"id\":12}", "delivered" },
        // Something between us and the backend answered, or the backend did not say it stored the result.
        { 200, "text/html", "<html><body>Welcome to the school wifi</body></html>", "queued" },
        { 200, "application/json", "{}", "queued" },
        { 204, "text/plain", "", "queued" },
        { 301, "text/html", "moved", "queued" },
        { 302, "text/html", "found", "queued" },
        { 303, "text/html", "see other", "queued" },
        { 307, "text/html", "temporary", "queued" },
        { 404, "text/html", "<h1>Not Found</h1>", "queued" },
        { 413, "text/html", "<h1>Request Entity Too Large</h1>", "queued" },
        { 403, "text/html", "forbidden by proxy", "queued" },
        { 408, "text/plain", "timeout", "queued" },
        { 500, "text/plain", "boom", "queued" },
        { 503, "text/plain", "later", "queued" },
        // The backend read the result and will not take it as it is.
        { 400, "text/plain", "module is not a module of your courses.", "refused" },
        { 422, "text/plain", "This Idempotency-Key was already used for a different result.", "refused" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void OnlyTheBackendsReceiptDeliversAndOnlyItsRefusalParksTheResult(int status, string contentType, string body, string outcome)
    {
        // The Location header goes out with each scripted reply, not just the redirects; a client
        // that follows one would send a request to "elsewhere".
        Answer(status, contentType, body, location: _server.BaseAddress + "elsewhere/");
        var f = PlayAndSend();
        Assert.True(Settled(f.Runner, 1));
        Assert.All(_server.Requests, r => Assert.Equal("POST", r.Method)); // no redirect was followed
        var store = new FileResultOutboxStore(_folder);
        var refused = store.Refused();
        switch (outcome)
        {
            case "delivered":
                Assert.Empty(store.Load());
                Assert.Empty(refused);
                return;
            case "refused":
                Assert.Empty(store.Load());
                var kept = Assert.Single(refused);
                // A refused result is moved out of the queue and keeps the status and the
                // backend's own words as the reason.
                Assert.Equal((status, body, "66"), (kept.StatusCode, kept.Reason, kept.Result.Note));
                Assert.Equal([StudentNotices.Kind.ResultNotAccepted], StudentNotices.Pending);
                // The token copy goes as well, since a refused result is not sent again.
                Assert.Null(_credentials.Get(ResultOutbox.TokenKey(kept.Result.Id)));
                // Never sent again.
                _clock.Now += TimeSpan.FromDays(1);
                ResultOutbox.Resume(f.Host);
                f.Runner.Frames(20);
                Assert.Single(_server.Requests);
                return;
        }
        // Queued: kept, and delivered once when the backend itself answers.
        Assert.Empty(refused);
        Assert.Empty(StudentNotices.Pending);
        Assert.Equal(1, store.Load().Single().Attempts);
        _status = 201;
        // MaxDelay is the longest backoff, so the result is due whatever the jitter was. The app
        // is still running, so frames are enough and no Resume is needed.
        _clock.Now += ResultOutbox.MaxDelay;
        Assert.True(Settled(f.Runner, 2));
        Assert.Empty(store.Load());
        Assert.Single(_stored);
        // After delivery even a later due time may not cause a third request.
        _clock.Now += TimeSpan.FromHours(1);
        f.Runner.Frames(20);
        Assert.Equal(2, _server.Requests.Count);
    }

    [Fact]
    public void ARefusalIsToldAgainAtEachStartUntilTheStudentClosesTheNotice()
    {
        var store = new FileResultOutboxStore(_folder);
        var now = _clock.Now;
        var entry = new PendingResult(Guid.NewGuid().ToString("D"), "80", "true", "m1", "[]", now, 1, now, false);
        // Writes the refusal straight to disk, as an earlier run would have left it, before any
        // host exists.
        Assert.True(store.Refuse(new RefusedResult(entry, 400, "module is not a module of your courses.", now)));

        // The program was closed before the student saw the notice.
        var (host, _) = Launch();
        ResultOutbox.Start(host, _folder);
        Assert.Equal([StudentNotices.Kind.ResultNotAccepted], StudentNotices.Pending);

        // RefusedSeen marks the refusal on disk, while Clear empties the notices in memory. Launch
        // does not clear them, so without that call the final check would find the old notice.
        ResultOutbox.RefusedSeen();
        StudentNotices.Clear();
        (host, _) = Launch();
        ResultOutbox.Start(host, _folder);
        Assert.Empty(StudentNotices.Pending);
        // A refusal that was seen stays in the folder with its mark; it is neither deleted nor
        // shown again.
        Assert.True(Assert.Single(new FileResultOutboxStore(_folder).Refused()).Seen);
    }

    /// <summary>
    /// Delivered takes a status from 200 to 299 and a JSON object whose id is a number. A text id,
    /// an array or JSON cut short means Retry, because the receipt cannot be relied on, and 401
    /// asks for a new sign-in.
    /// </summary>
    [Theory]
    [InlineData(201, "{\"id\":3}", ResultOutbox.Outcome.Delivered)]
    [InlineData(201, "{\"id\":\"3\"}", ResultOutbox.Outcome.Retry)]
    [InlineData(201, "[{\"id\":3}]", ResultOutbox.Outcome.Retry)]
    [InlineData(201, "{\"id\":3", ResultOutbox.Outcome.Retry)]
    [InlineData(299, "{\"id\":3}", ResultOutbox.Outcome.Delivered)]
    [InlineData(300, "{\"id\":3}", ResultOutbox.Outcome.Retry)]
    [InlineData(401, "", ResultOutbox.Outcome.SignInNeeded)]
    [InlineData(429, "", ResultOutbox.Outcome.Retry)]
    public void RepliesAreReadByStatusAndBody(int status, string body, ResultOutbox.Outcome outcome)
    {
        var reply = new HttpReply(false, status >= 400, status, body, "", HttpReply.NoHeaders);
        Assert.Equal(outcome, ResultOutbox.Classify(reply));
        Assert.Equal(ResultOutbox.Outcome.Retry, ResultOutbox.Classify(HttpReply.NetworkFailure("refused")));
    }

    [Fact]
    public void NetworkErrorIsKeptForLater()
    {
        var f = PlayAndSend();
        _server.Dispose(); // nobody listens any more
        // However this attempt fails, through the default 500 or a broken connection, the result
        // has to stay queued with one attempt counted.
        Assert.True(f.Runner.UntilRealTime(() => f.Host.Find("SendResults") == null, TimeSpan.FromSeconds(20)));
        Assert.Equal(1, ResultOutbox.Store.Load().Single().Attempts);
    }

    /// <summary>
    /// The ceiling is 5 seconds doubled for each earlier attempt, up to 600: attempt 4 gives 5 * 8
    /// = 40, and attempt 9 would give 1280 and is capped. Attempt 40 checks that the doubling does
    /// not overflow.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 10)]
    [InlineData(4, 40)]
    [InlineData(9, 600)]
    [InlineData(40, 600)]
    public void BackoffDoublesUpToItsCapWithJitter(int attempt, double ceilingSeconds)
    {
        // A seeded source makes the 50 waits the same on each run. More than 10 different values
        // show that the waits are really spread.
        var random = new RandomSource(attempt);
        var waits = Enumerable.Range(0, 50).Select(_ => ResultOutbox.Backoff(attempt, random).TotalSeconds).ToArray();
        Assert.All(waits, w => Assert.InRange(w, ceilingSeconds / 2, ceilingSeconds));
        Assert.True(waits.Distinct().Count() > 10);
    }

    /// <summary>
    /// Both headers mean a wait of zero. Without a lower limit the result would be due again at
    /// once and be posted in each of the 60 frames.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("Mon, 02 Mar 2026 08:00:00 GMT")] // already past
    public void ABackendThatSaysRetryNowIsNotAskedEveryFrame(string retryAfter)
    {
        var http = new PostRecorder
        {
            Reply = new HttpReply(false, true, 429, "", "HTTP/1.1 429 Too Many Requests", new Dictionary<string, string> { ["Retry-After"] = retryAfter }),
        };
        var host = new GameHost(PlatformServices.InMemory(http), seed: 3);
        ResultOutbox.Store = new MemoryResultOutboxStore();
        ResultOutbox.Clock = _clock;
        var now = _clock.Now;
        var id = Guid.NewGuid().ToString("D");
        ResultOutbox.Store.Save(new PendingResult(id, "75", "true", "m1", "[]", now, 0, now, false));
        host.Services.Credentials.Set(ResultOutbox.TokenKey(id), "tok-A");
        ResultOutbox.Resume(host);
        new HeadlessRunner(host).Frames(60);
        Assert.Single(http.Posts);
        // The due time is raised to MinServerWait, counted from a clock that stood still
        // throughout.
        Assert.Equal(now + ResultOutbox.MinServerWait, ResultOutbox.Store.Load().Single().NextAttemptAt);
    }

    /// <summary>
    /// Seconds and HTTP dates are both read: a date one minute ahead of the clock gives 60, one in
    /// the past gives 0 and not a negative wait. Huge values are cut to six hours, and unreadable
    /// or negative ones give null, so that the app's own backoff applies.
    /// </summary>
    [Theory]
    [InlineData("30", 30)]
    [InlineData("Mon, 02 Mar 2026 09:01:00 GMT", 60)]
    [InlineData("Mon, 02 Mar 2026 08:00:00 GMT", 0)]
    [InlineData("999999999", 6 * 3600)]
    [InlineData("soon", null)]
    [InlineData("-5", null)]
    public void RetryAfterReadsSecondsOrADate(string header, int? seconds)
    {
        var reply = new HttpReply(false, true, 503, "", "HTTP/1.1 503", new Dictionary<string, string> { ["Retry-After"] = header });
        // The pattern turns a missing wait into null and a found one into whole seconds, so both
        // can be compared with the nullable expectation.
        Assert.Equal(seconds, ResultOutbox.RetryAfter(reply, _clock.Now)?.TotalSeconds is { } s ? (int)s : null);
    }

    [Fact]
    public void BrokenFilesInTheFolderAreMovedAsideAndTheOthersLoad()
    {
        Directory.CreateDirectory(_folder);
        // This file has a proper name but its JSON stops midway. The next one is complete JSON,
        // but its Id is no GUID and would lead out of the folder if used as a file name.
        var cut = Guid.NewGuid().ToString("D") + ".result.json";
        File.WriteAllText(Path.Combine(_folder, cut), "{\"Id\": \"cut sho");
        File.WriteAllText(Path.Combine(_folder, "x.result.json"), "{\"Id\":\"../../evil\"}");
        var store = new FileResultOutboxStore(_folder);
        var lines = new List<string>();
        store.Report = lines.Add;
        var entry = new PendingResult(Guid.NewGuid().ToString("D"), "50", "true", "m1", "[]", _clock.Now, 0, _clock.Now, false);
        Assert.True(store.Save(entry));
        // Loading is what moves the broken files aside. The second Load further down shows that
        // the good entry is still there afterwards.
        Assert.Equal(entry, store.Load().Single());
        Assert.Equal([cut, "x.result.json"], Directory.GetFiles(store.UnreadableFolder).Select(Path.GetFileName).Order());
        Assert.Equal(entry, store.Load().Single());
        // Save applies the same rules as Load and returns false for an entry that could not be
        // read back.
        Assert.False(store.Save(entry with { Id = "../../evil" }));
        Assert.False(store.Save(entry with { Module = null! }));
    }

    /// <summary>
    /// Writes the JSON by hand so that a test can put a value of the wrong type in ResultAddress,
    /// which a PendingResult cannot hold. Id and Note come from the entry, while the other members
    /// are fixed and due in the past.
    /// </summary>
    private static string ResultFile(PendingResult entry, string? resultAddress = "\"\"") =>
        $$"""
        {"Id":"{{entry.Id}}","Note":"{{entry.Note}}","Oficial":"true","Module":"m1","ExamQuestions":"[]",
         "CreatedAt":"2026-03-02T08:00:00+00:00","Attempts":0,"NextAttemptAt":"2026-03-02T08:00:00+00:00",
         "ServerAskedToWait":false,"ResultAddress":{{resultAddress}}}
        """;

    [Theory]
    [InlineData("null")]
    [InlineData("7")]
    [InlineData("{}")]
    public void APoisonedFileDoesNotStopTheGoodOneBesideIt(string resultAddress)
    {
        _status = 201;
        Directory.CreateDirectory(_folder);
        var now = _clock.Now;
        var bad = new PendingResult(Guid.NewGuid().ToString("D"), "10", "true", "m1", "[]", now - TimeSpan.FromHours(2), 0, now, false);
        var good = new PendingResult(Guid.NewGuid().ToString("D"), "90", "true", "m1", "[]", now - TimeSpan.FromHours(1), 0, now, false);
        // The file name and the Id inside it agree, so the address is the one thing wrong with
        // this file.
        File.WriteAllText(Path.Combine(_folder, bad.Id + ".result.json"), ResultFile(bad, resultAddress));
        File.WriteAllText(Path.Combine(_folder, good.Id + ".result.json"), ResultFile(good));
        _credentials.Set(ResultOutbox.TokenKey(bad.Id), "tok-A");
        _credentials.Set(ResultOutbox.TokenKey(good.Id), "tok-A");

        var (host, runner) = Launch();
        ResultOutbox.Start(host, _folder);
        Assert.True(Settled(runner, 1));

        var sent = Assert.Single(_server.Requests);
        // The note is the first form field, and 90 identifies the good result.
        Assert.Equal("90", sent.Form()[0].Value);
        Assert.Empty(new FileResultOutboxStore(_folder).Load());
        // The bad file is set aside for someone to look at, not deleted.
        Assert.Single(Directory.GetFiles(Path.Combine(_folder, FileResultOutboxStore.UnreadableFolderName)));
    }

    [Fact]
    public void AFailureInsideTheQueueSkipsThatResultAndSendsTheNext()
    {
        _status = 201;
        var now = _clock.Now;
        var throwing = new ThrowingCredentials(_credentials);
        var host = new GameHost(new PlatformServices
        {
            Preferences = new MemoryPreferenceStore(), Credentials = throwing, Http = new NetHttpService(),
            Browser = new RecordingBrowser(), Vibration = new RecordingVibration(),
        }, seed: 5);
        Backend.BaseAddress = _server.BaseAddress;
        ResultOutbox.Store = new MemoryResultOutboxStore();
        ResultOutbox.Clock = _clock;
        var first = new PendingResult(Guid.NewGuid().ToString("D"), "10", "true", "m1", "[]", now - TimeSpan.FromHours(2), 0, now, false);
        // Differs from the first in id, note and age. The first is an hour older, and its failure
        // must not keep the second from going out.
        var second = first with { Id = Guid.NewGuid().ToString("D"), Note = "90", CreatedAt = now - TimeSpan.FromHours(1) };
        ResultOutbox.Store.Save(first);
        ResultOutbox.Store.Save(second);
        _credentials.Set(ResultOutbox.TokenKey(first.Id), "tok-A");
        _credentials.Set(ResultOutbox.TokenKey(second.Id), "tok-A");
        // Set after both tokens are stored. From here on, reading the first result's token throws,
        // while the second's still works.
        throwing.FailOn = ResultOutbox.TokenKey(first.Id);
        host.Scenes.Register("menu", _ => { });
        host.Scenes.LoadScene("menu");
        var runner = new HeadlessRunner(host);
        runner.Frames(1);

        ResultOutbox.Resume(host);
        Assert.True(Settled(runner, 1));
        Assert.Equal("90", Assert.Single(_server.Requests).Form()[0].Value);
        Assert.Equal(first.Id, ResultOutbox.Store.Load().Single().Id); // kept for the next start
    }

    /// <summary>Credentials whose read of one key fails, as a broken storage would.</summary>
    private sealed class ThrowingCredentials(ICredentialStore inner) : ICredentialStore
    {
        /// <summary>
        /// While this is null, each read goes to the inner store. Writes and deletes are passed on
        /// in either case.
        /// </summary>
        public string? FailOn;
        public string? Get(string key) => key == FailOn ? throw new IOException("storage failed") : inner.Get(key);
        public void Set(string key, string value) => inner.Set(key, value);
        public void Delete(string key) => inner.Delete(key);
        public IReadOnlyCollection<string> Keys => inner.Keys;
    }

    /// <summary>
    /// A temporary file is the new version of a result before it is renamed over the old one. If it
    /// is whole and alone it is taken as the result; if it is empty or cut short it is dropped, and
    /// an existing result file stands.
    /// </summary>
    [Fact]
    public void TemporaryFilesLeftByAKillAreRecoveredOrRemoved()
    {
        _status = 201;
        Directory.CreateDirectory(_folder);
        var now = _clock.Now;
        // Killed before the first rename: the complete temporary file is the only copy of the result.
        var complete = new PendingResult(Guid.NewGuid().ToString("D"), "80", "true", "m1", "[]", now, 0, now, false);
        File.WriteAllText(Path.Combine(_folder, complete.Id + ".result.json.tmp"), ResultFile(complete));
        _credentials.Set(ResultOutbox.TokenKey(complete.Id), "tok-A");
        // Killed as the file was created: nothing in it.
        var empty = Path.Combine(_folder, Guid.NewGuid().ToString("D") + ".result.json.tmp");
        File.WriteAllBytes(empty, []);
        // Killed halfway through an update of a result that is still on disk whole.
        var older = new PendingResult(Guid.NewGuid().ToString("D"), "70", "true", "m1", "[]", now, 3, now, false);
        File.WriteAllText(Path.Combine(_folder, older.Id + ".result.json"), ResultFile(older));
        // The first 40 characters end in the middle of the JSON, so this copy cannot be parsed and
        // the full file beside it must be used.
        File.WriteAllText(Path.Combine(_folder, older.Id + ".result.json.tmp"), ResultFile(older)[..40]);
        _credentials.Set(ResultOutbox.TokenKey(older.Id), "tok-A");

        var (host, runner) = Launch();
        ResultOutbox.Start(host, _folder);
        Assert.True(Settled(runner, 2));

        Assert.Equal(["70", "80"], _server.Requests.Select(r => r.Form()[0].Value).Order());
        // After both deliveries neither result files nor temporary files may remain in the folder.
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void AWaitTheBackendAskedForIsCappedAtTheNextStart()
    {
        Directory.CreateDirectory(_folder);
        var now = _clock.Now;
        var store = new FileResultOutboxStore(_folder);
        // Saved by a run whose clock was a month ahead.
        store.Save(new PendingResult(Guid.NewGuid().ToString("D"), "80", "true", "m1", "[]", now, 1, now + TimeSpan.FromDays(30), true));
        var (host, runner) = Launch();
        // The id was generated inline above, so it is read back from the store to file the token
        // under the right key.
        _credentials.Set(ResultOutbox.TokenKey(store.Load().Single().Id), "tok-A");
        _status = 201;
        ResultOutbox.Start(host, _folder);
        // Start cuts the 30-day wait to MaxServerWait from now and writes it back, so a wrong
        // clock in an earlier run cannot hold a result for weeks.
        Assert.Equal(now + ResultOutbox.MaxServerWait, store.Load().Single().NextAttemptAt);
        _clock.Now += ResultOutbox.MaxServerWait;
        Assert.True(Settled(runner, 1));
        Assert.Single(_stored);
    }

    [Fact]
    public void AfterARevokeTheResultWaitsForItsStudentAndGoesOutWithTheNewToken()
    {
        // The backend revoked tok-A; it knows tok-B (Ana again) and tok-C (Luis).
        _server.Handler = r =>
        {
            if (r.Header("Authorization") == "Token tok-A") return LoopbackBackend.Response.Text(401, "Invalid token.", "text/plain");
            // Puts the Authorization header in front of the body, so the end of the test can tell
            // whose token delivered the result.
            _stored.TryAdd(r.Header("Idempotency-Key") ?? "", r.Header("Authorization") + " " + r.Body);
            return LoopbackBackend.Response.Text(201, "{\"id\":1}");
        };
        var f = new RoundFixture(RoundFixture.Module(3), 3, _server.BaseAddress, credentials: _credentials);
        ResultOutbox.UseFolder(_folder);
        ResultOutbox.Clock = _clock;
        _credentials.Set("token", "tok-A");
        // Tells the outbox who is playing. The name is stored with the result and later decides
        // whose sign-in may send it.
        ResultOutbox.SignedIn(f.Host, "Ana");
        f.Host.Services.Preferences.SetString(CanvasSession.KeyModuleSelected, "m1");
        f.Answer(true);
        f.Controller.SendResult();
        Assert.True(Settled(f.Runner, 1));
        var pending = ResultOutbox.Store.Load().Single();
        Assert.Equal("Ana", pending.Student);
        // The 401 makes the copied token useless, so it is deleted, and the result now waits for a
        // sign-in and not for a time.
        Assert.Null(_credentials.Get(ResultOutbox.TokenKey(pending.Id)));

        // The courses check drops the refused token; nothing is sent while nobody is signed in, however long.
        _credentials.Delete("token");
        _clock.Now += TimeSpan.FromDays(2);
        ResultOutbox.Resume(f.Host);
        f.Runner.Frames(30);
        Assert.Single(_server.Requests);

        // Another student on this computer: the result is not theirs.
        _credentials.Set("token", "tok-C");
        // A valid token is not enough: the name has to match the one kept with the result, so no
        // request may go out for Luis.
        ResultOutbox.SignedIn(f.Host, "Luis");
        f.Runner.Frames(30);
        Assert.Single(_server.Requests);
        ResultOutbox.SignOut(f.Host);

        // Ana signs in again: it goes out once, with her new token.
        _credentials.Set("token", "tok-B");
        ResultOutbox.SignedIn(f.Host, "Ana");
        // The second request in total: the first was refused under the old token, and none was
        // made in between.
        Assert.True(Settled(f.Runner, 2));
        Assert.StartsWith("Token tok-B ", Assert.Single(_stored).Value);
        Assert.Empty(ResultOutbox.Store.Load());
        _clock.Now += TimeSpan.FromHours(1);
        f.Runner.Frames(30);
        Assert.Equal(2, _server.Requests.Count);
    }

    [Fact]
    public void ASignInOnAnotherBackendDoesNotRescueTheResult()
    {
        // Refuses everything, which leaves the result without a token and waiting for Ana to sign
        // in.
        _server.Handler = _ => LoopbackBackend.Response.Text(401, "Invalid token.", "text/plain");
        var f = new RoundFixture(RoundFixture.Module(3), 3, _server.BaseAddress, credentials: _credentials);
        ResultOutbox.UseFolder(_folder);
        ResultOutbox.Clock = _clock;
        _credentials.Set("token", "tok-A");
        ResultOutbox.SignedIn(f.Host, "Ana");
        f.Controller.SendResult();
        Assert.True(Settled(f.Runner, 1));
        ResultOutbox.SignOut(f.Host);

        // Accepts anything it is sent, so an empty Posts list proves that no upload was tried, not
        // that one failed.
        var http = new PostRecorder();
        var other = new GameHost(new PlatformServices
        {
            Preferences = new MemoryPreferenceStore(), Credentials = _credentials, Http = http,
            Browser = new RecordingBrowser(), Vibration = new RecordingVibration(),
        }, seed: 2);
        other.Scenes.Register("menu", _ => { });
        other.Scenes.LoadScene("menu");
        // The name is the same but the backend is another one, and "Ana" there need not be the
        // same student. Both have to match before the result goes out.
        Backend.BaseAddress = new Uri("https://another-school.example/");
        _credentials.Set("token", "tok-X");
        ResultOutbox.SignedIn(other, "Ana");
        new HeadlessRunner(other).Frames(30);
        Assert.Empty(http.Posts);
        Assert.Single(ResultOutbox.Store.Load()); // kept, not lost
    }

    [Fact]
    public void SignOutErasesEveryCopyOfTheToken()
    {
        var f = PlayAndSend();
        // The upload fails with 500, so the result stays queued and its token copy stays in the
        // credential store for the retry.
        Assert.True(Settled(f.Runner, 1));
        f.Host.Services.Credentials.Set("unrelated", "kept");
        Assert.Contains(_credentials.Keys, k => k.StartsWith("result-token-"));
        ResultOutbox.SignOut(f.Host);
        // Sign-out deletes the session token and the copy for each result, and leaves keys it does
        // not own.
        Assert.Equal(["unrelated"], _credentials.Keys);
        // The result itself outlives the sign-out and stays queued without a token.
        Assert.Single(ResultOutbox.Store.Load());
    }
}
