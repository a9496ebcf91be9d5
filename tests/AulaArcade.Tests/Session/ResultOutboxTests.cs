using System.Collections.Concurrent;
using AulaArcade.Engine;
using AulaArcade.Session;
using AulaArcade.Tests.Questions;

namespace AulaArcade.Tests.Session;

public class ResultOutboxTests : IDisposable
{
    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    private readonly LoopbackBackend _server = new();
    private readonly ManualClock _clock = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "aula-outbox-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryCredentialStore _credentials = new();
    /// <summary>What the backend stored, by Idempotency-Key, as a real one does.</summary>
    private readonly ConcurrentDictionary<string, string> _stored = new();
    private volatile int _status = 500;

    public ResultOutboxTests()
    {
        _server.Handler = r =>
        {
            if (_status == 201) _stored.TryAdd(r.Header("Idempotency-Key") ?? "", r.Body);
            return _status == 429
                ? new LoopbackBackend.Response(429, "text/plain", "slow down"u8.ToArray(), new Dictionary<string, string> { ["Retry-After"] = "120" })
                : LoopbackBackend.Response.Text(_status, "{}");
        };
    }

    public void Dispose()
    {
        _server.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>A launch of the app: a new host over the same folder and credential storage.</summary>
    private (GameHost Host, HeadlessRunner Runner) Launch()
    {
        var host = new GameHost(new PlatformServices
        {
            Preferences = new MemoryPreferenceStore(),
            Credentials = _credentials,
            Http = new NetHttpService(),
            Browser = new RecordingBrowser(),
            Vibration = new RecordingVibration(),
        }, seed: 5);
        Backend.BaseAddress = _server.BaseAddress;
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

    private bool Settled(HeadlessRunner runner, int requests) =>
        runner.UntilRealTime(() => _server.Requests.Count >= requests && !Busy(runner.Host), TimeSpan.FromSeconds(10));

    private static bool Busy(GameHost host) =>
        host.Find("SendResults") != null || ResultOutbox.Sending > 0;

    [Fact]
    public void FailedResultSurvivesARestartAndIsDeliveredOnce()
    {
        var first = PlayAndSend();
        Assert.True(Settled(first.Runner, 1));
        var pending = new FileResultOutboxStore(_folder).Load().Single();
        Assert.Equal(1, pending.Attempts);
        Assert.True(pending.NextAttemptAt > _clock.Now);
        Assert.Empty(_stored);

        // The app is closed; the student signs out on the next launch before the queue is sent.
        _status = 201;
        var (host, runner) = Launch();
        _credentials.Delete("token");
        ResultOutbox.Start(host, _folder);
        Assert.True(Settled(runner, 2));
        Assert.Empty(new FileResultOutboxStore(_folder).Load());

        ResultOutbox.Resume(host);
        _clock.Now += TimeSpan.FromHours(1);
        runner.Frames(30);
        var requests = _server.Requests.ToArray();
        Assert.Equal(2, requests.Length);
        Assert.Single(requests.Select(r => r.Header("Idempotency-Key")).Distinct());
        Assert.Single(requests.Select(r => r.Body).Distinct());
        Assert.All(requests, r => Assert.Equal("Token tok-A", r.Header("Authorization"))); // the player's own token
        Assert.Single(_stored);
        Assert.Null(_credentials.Get(ResultOutbox.TokenKey(pending.Id)));
    }

    [Fact]
    public void ResultIsOnDiskBeforeTheReplyComes()
    {
        _server.Handler = _ => { Thread.Sleep(300); return LoopbackBackend.Response.Text(500, "{}"); };
        var f = PlayAndSend();
        var onDisk = new FileResultOutboxStore(_folder).Load().Single(); // a crash now would keep it
        Assert.Equal("66", onDisk.Note);
        Assert.Equal("m1", onDisk.Module);
        Assert.DoesNotContain("tok-A", File.ReadAllText(Directory.GetFiles(_folder).Single()));
        Assert.True(Settled(f.Runner, 1));
    }

    [Fact]
    public void RetriesFollowTheBackoffWhileTheAppRuns()
    {
        var f = PlayAndSend();
        Assert.True(Settled(f.Runner, 1));
        var next = ResultOutbox.Store.Load().Single().NextAttemptAt;
        _clock.Now = next - TimeSpan.FromMilliseconds(10);
        f.Runner.Frames(20);
        Assert.Single(_server.Requests);
        _clock.Now = next;
        Assert.True(Settled(f.Runner, 2));
        var again = ResultOutbox.Store.Load().Single();
        Assert.Equal(2, again.Attempts);
        Assert.InRange(again.NextAttemptAt - _clock.Now, TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(10));
    }

    /// <summary>Records where results are posted and accepts them all.</summary>
    private sealed class PostRecorder : IHttpService
    {
        public readonly List<(string Url, string? Authorization)> Posts = new();
        private static readonly HttpReply Created = new(false, false, 201, "{}", "", HttpReply.NoHeaders);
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
        Assert.Equal(_clock.Now + TimeSpan.FromSeconds(120), pending.NextAttemptAt);

        _status = 201;
        var (host, runner) = Launch();
        ResultOutbox.Resume(host);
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
        var second = PlayAndSend();
        Assert.True(Settled(second.Runner, 3));
        Assert.Empty(ResultOutbox.Store.Load());
        Assert.Equal(2, _stored.Count);
    }

    [Theory]
    [InlineData(400, true)]
    [InlineData(403, true)]
    [InlineData(404, true)]
    [InlineData(422, true)]
    [InlineData(401, false)]
    [InlineData(408, false)]
    [InlineData(429, false)]
    [InlineData(500, false)]
    [InlineData(503, false)]
    public void OnlyPlainRefusalsAreFinal(int status, bool final)
    {
        _status = status;
        var f = PlayAndSend();
        Assert.True(Settled(f.Runner, 1));
        Assert.Equal(final ? 0 : 1, ResultOutbox.Store.Load().Count);
        Assert.Equal(final ? 1 : 0, f.Host.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("not sent again")));
        Assert.Contains(f.Host.Log.Lines, l => l.Text.StartsWith($"HTTP/1.1 {status}"));
    }

    [Fact]
    public void NetworkErrorIsKeptForLater()
    {
        var f = PlayAndSend();
        _server.Dispose(); // nobody listens any more
        Assert.True(f.Runner.UntilRealTime(() => f.Host.Find("SendResults") == null, TimeSpan.FromSeconds(20)));
        Assert.Equal(1, ResultOutbox.Store.Load().Single().Attempts);
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 10)]
    [InlineData(4, 40)]
    [InlineData(9, 600)]
    [InlineData(40, 600)]
    public void BackoffDoublesUpToItsCapWithJitter(int attempt, double ceilingSeconds)
    {
        var random = new RandomSource(attempt);
        var waits = Enumerable.Range(0, 50).Select(_ => ResultOutbox.Backoff(attempt, random).TotalSeconds).ToArray();
        Assert.All(waits, w => Assert.InRange(w, ceilingSeconds / 2, ceilingSeconds));
        Assert.True(waits.Distinct().Count() > 10);
    }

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
        ResultOutbox.Store.Save(new PendingResult(Guid.NewGuid().ToString("D"), "75", "true", "m1", "[]", now, 0, now, false));
        ResultOutbox.Resume(host);
        new HeadlessRunner(host).Frames(60);
        Assert.Single(http.Posts);
        Assert.Equal(now + ResultOutbox.MinServerWait, ResultOutbox.Store.Load().Single().NextAttemptAt);
    }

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
        Assert.Equal(seconds, ResultOutbox.RetryAfter(reply, _clock.Now)?.TotalSeconds is { } s ? (int)s : null);
    }

    [Fact]
    public void BrokenFilesInTheFolderAreSkipped()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, Guid.NewGuid().ToString("D") + ".result.json"), "{\"Id\": \"cut sho");
        File.WriteAllText(Path.Combine(_folder, "x.result.json"), "{\"Id\":\"../../evil\"}");
        File.WriteAllText(Path.Combine(_folder, Guid.NewGuid().ToString("D") + ".result.json.tmp"), "half");
        var store = new FileResultOutboxStore(_folder);
        var lines = new List<string>();
        store.Report = lines.Add;
        var entry = new PendingResult(Guid.NewGuid().ToString("D"), "50", "true", "m1", "[]", _clock.Now, 0, _clock.Now, false);
        Assert.True(store.Save(entry));
        Assert.Equal(entry, store.Load().Single());
        Assert.Equal(2, lines.Count);
        Assert.False(store.Save(entry with { Id = "../../evil" }));
    }
}
