using System.Globalization;
using AulaArcade.Engine;

namespace AulaArcade.Session;

/// <summary>
/// Results keep their place on the device until the backend confirms them, so a failed upload is sent again:
/// at the next start (<see cref="Resume"/>), after each later upload, and on a capped exponential backoff with
/// jitter, or when the backend's Retry-After says. Every result carries a unique id sent as "Idempotency-Key",
/// so the backend stores it once however often it arrives.
///
/// Only the backend's own receipt (a 2xx whose body is the JSON object with the stored result's "id") counts as
/// delivered: a captive portal's page, a redirect, a proxy's 404 or 413 leave the result queued. A result the
/// backend refuses as it stands (400, 422) is kept among the refused ones and the student is told. A 401 means
/// the token it was played under is gone: the result waits for the same student to sign in again on the same
/// backend and then goes out with the new token.
///
/// The desktop program calls <see cref="Start"/> once at start with a data folder; without a folder the queue
/// lasts for the run only.
/// </summary>
public static class ResultOutbox
{
    public static readonly TimeSpan FirstDelay = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan MaxDelay = TimeSpan.FromMinutes(10);
    /// <summary>A Retry-After of "now" (0, or a date already past) still waits this long: no request every frame.</summary>
    public static readonly TimeSpan MinServerWait = TimeSpan.FromSeconds(1);
    /// <summary>A Retry-After longer than this is taken as this, also when it was kept across a restart.</summary>
    public static readonly TimeSpan MaxServerWait = TimeSpan.FromHours(6);
    /// <summary>An attempt not answered within this is taken as lost (the HTTP client times out far sooner).</summary>
    private static readonly TimeSpan InFlightLimit = TimeSpan.FromMinutes(2);

    /// <summary>Credential entry naming the student the current token was handed out to: backend address, newline, name.</summary>
    public const string StudentKey = "result-student";

    private static readonly Dictionary<string, DateTimeOffset> InFlight = new();
    /// <summary>Entries whose handling failed in this run; they stay on disk and are tried again at the next start.</summary>
    private static readonly HashSet<string> Broken = new();
    private static IResultOutboxStore _store = new MemoryResultOutboxStore();

    public static IResultOutboxStore Store
    {
        get => _store;
        set
        {
            _store = value ?? new MemoryResultOutboxStore();
            InFlight.Clear();
            Broken.Clear();
        }
    }

    /// <summary>Wall clock of the schedule (it spans restarts); tests give their own.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Attempts waiting for their reply.</summary>
    public static int Sending => InFlight.Count;

    /// <summary>What a reply means for the result it answers.</summary>
    public enum Outcome { Delivered, Retry, SignInNeeded, Refused }

    public static void UseFolder(string folder)
    {
        var store = new FileResultOutboxStore(folder) { Report = line => (GameHost.Current?.Log ?? Log.Fallback).Info(line) };
        Store = store;
    }

    /// <summary>At program start: keep results in <paramref name="folder"/> and send what an earlier run left.</summary>
    public static void Start(GameHost host, string folder)
    {
        UseFolder(folder);
        WarmUp();
        // A refusal the student has not seen yet (the program was closed first) is told again.
        if (Store.Refused().Any(r => !r.Seen)) StudentNotices.Post(StudentNotices.Kind.ResultNotAccepted);
        Resume(host);
    }

    /// <summary>The student closed the notice of results not accepted: it is not shown again for these.</summary>
    public static void RefusedSeen() => Store.MarkRefusedSeen();

    /// <summary>
    /// Runs the JSON writer once on a throwaway result, so that the first real one at a game's end is written in
    /// well under a millisecond instead of waiting for the writer to be prepared: a kill in that gap loses it.
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            var now = Clock.GetUtcNow();
            var sample = new PendingResult(Guid.Empty.ToString("D"), "0", "true", "", "[]", now, 0, now, false);
            System.Text.Json.JsonSerializer.Deserialize<PendingResult>(System.Text.Json.JsonSerializer.Serialize(sample));
            if (Store is FileResultOutboxStore files) files.WarmUp(sample);
            else System.Text.Json.JsonSerializer.Serialize(Stream.Null, sample);
        }
        catch (Exception e)
        {
            (GameHost.Current?.Log ?? Log.Fallback).Info($"Result writer could not be prepared: {e.Message}");
        }
    }

    /// <summary>Credential entry holding the token a pending result was made under.</summary>
    public static string TokenKey(string id) => "result-token-" + id;

    /// <summary>
    /// Keeps a new result before its first attempt: the result first (it is what must survive a kill), then its
    /// copy of the current token in the protected storage.
    /// </summary>
    public static PendingResult Enqueue(GameHost host, string note, string oficial, string module, string examQuestions)
    {
        var now = Clock.GetUtcNow();
        var address = Backend.ResultAddress;
        var entry = new PendingResult(Guid.NewGuid().ToString("D"), note, oficial, module, examQuestions, now, 0, now, false,
            address, SignedInStudent(host, address) ?? "");
        if (!Store.Save(entry)) host.Log.Info("The result could not be kept on the device; it is sent once");
        var token = StoredKeys.Token(host);
        if (token.Length > 0) host.Services.Credentials.Set(TokenKey(entry.Id), token);
        return entry;
    }

    /// <summary>The sign-in poll got a token for <paramref name="name"/>: results of that student may go out with it.</summary>
    public static void SignedIn(GameHost host, string name)
    {
        host.Services.Credentials.Set(StudentKey, Backend.ResultAddress + "\n" + (name ?? ""));
        Resume(host);
    }

    /// <summary>A token was set without a known student (the embedded start): it is used by no waiting result.</summary>
    public static void StudentUnknown(GameHost host) => host.Services.Credentials.Delete(StudentKey);

    /// <summary>
    /// Sign-out: the token and every copy of it go, those of waiting results too. The results stay queued until
    /// their student signs in again.
    /// </summary>
    public static void SignOut(GameHost host)
    {
        var credentials = host.Services.Credentials;
        credentials.Delete(CanvasSession.KeyToken);
        credentials.Delete(StudentKey);
        foreach (var key in credentials.Keys.ToArray())
            if (key.StartsWith(TokenKey(""), StringComparison.Ordinal)) credentials.Delete(key);
    }

    /// <summary>The student the current token belongs to when it was handed out by <paramref name="address"/>'s backend.</summary>
    public static string? SignedInStudent(GameHost host, string address)
    {
        var value = host.Services.Credentials.Get(StudentKey);
        if (value == null || StoredKeys.Token(host).Length == 0) return null;
        var cut = value.IndexOf('\n');
        if (cut < 0 || !SameBackend(value[..cut], address)) return null;
        return value[(cut + 1)..];
    }

    /// <summary>
    /// The token to send an entry with: the copy it was made under, else the current one when the same student
    /// signed in on the same backend; null while it waits for that sign-in.
    /// </summary>
    public static string? TokenFor(GameHost host, PendingResult entry)
    {
        var own = host.Services.Credentials.Get(TokenKey(entry.Id));
        if (!string.IsNullOrEmpty(own)) return own;
        var address = AddressFor(entry);
        if (entry.Student.Length == 0 || SignedInStudent(host, address) != entry.Student) return null;
        var token = StoredKeys.Token(host);
        return token.Length > 0 ? token : null;
    }

    /// <summary>Makes sure the resending object runs in this host and sends what is waiting now.</summary>
    public static void Resume(GameHost host)
    {
        var now = Clock.GetUtcNow();
        foreach (var entry in Store.Load())
        {
            // A wait the backend asked for is kept across a restart, but never longer than the cap from now:
            // a clock that was wrong when it was saved must not hold a result back for days.
            var latest = entry.ServerAskedToWait ? now + MaxServerWait : now;
            if (entry.NextAttemptAt > latest) Store.Save(entry with { NextAttemptAt = latest });
        }
        Runner(host).Wake();
    }

    /// <summary>One attempt of one result: POST, then keep, reschedule, park or refuse it by the reply.</summary>
    public static IEnumerator<object?> Deliver(GameHost host, PendingResult entry, bool freshUpload)
    {
        Task<HttpReply>? request = null;
        try
        {
            request = Begin(host, entry);
        }
        catch (Exception e)
        {
            Fail(host, entry, e);
        }
        if (request == null)
        {
            if (freshUpload) Runner(host).Wake();
            yield break;
        }
        yield return request;
        var delivered = false;
        try
        {
            delivered = Finish(host, entry, request.Result);
        }
        catch (Exception e)
        {
            Fail(host, entry, e);
        }
        // A fresh upload that the backend took shows it is reachable: send what is waiting now.
        if (freshUpload && delivered) Resume(host);
        else if (freshUpload) Runner(host).Wake();
    }

    private static Task<HttpReply>? Begin(GameHost host, PendingResult entry)
    {
        var now = Clock.GetUtcNow();
        if (InFlight.TryGetValue(entry.Id, out var since) && now - since < InFlightLimit) return null;
        var token = TokenFor(host, entry);
        if (token == null) return null; // waits for its student's next sign-in
        InFlight[entry.Id] = now;
        return Backend.Result(host, entry.Form(), entry.Id, token, AddressFor(entry));
    }

    private static bool Finish(GameHost host, PendingResult entry, HttpReply reply)
    {
        InFlight.Remove(entry.Id);
        var outcome = Classify(reply);
        switch (outcome)
        {
            case Outcome.Delivered:
                Forget(host, entry.Id);
                return true;
            case Outcome.SignInNeeded:
                host.Log.Info(reply.Error);
                // The token it was played under is revoked or expired: it waits for a new sign-in of its student.
                host.Services.Credentials.Delete(TokenKey(entry.Id));
                if (TokenFor(host, entry) == null)
                    host.Log.Info($"Result {entry.Id} waits for its student to sign in again");
                Reschedule(host, entry, reply);
                return false;
            case Outcome.Refused:
                host.Log.Info(reply.Error);
                var reason = reply.Text.Length > 300 ? reply.Text[..300] : reply.Text;
                if (Store.Refuse(new RefusedResult(entry, reply.StatusCode, reason, Clock.GetUtcNow())))
                {
                    host.Log.Warning($"The backend refused result {entry.Id} ({reply.StatusCode}); it is kept with the results not accepted");
                    host.Services.Credentials.Delete(TokenKey(entry.Id));
                    StudentNotices.Post(StudentNotices.Kind.ResultNotAccepted);
                }
                else
                {
                    Reschedule(host, entry, reply);
                }
                return false;
            default:
                host.Log.Info(reply.Error.Length > 0 ? reply.Error : $"Result {entry.Id} not confirmed by the backend (HTTP {reply.StatusCode}); kept for later");
                Reschedule(host, entry, reply);
                return false;
        }
    }

    /// <summary>An entry whose handling failed is left on disk for the next start; the others go on.</summary>
    private static void Fail(GameHost host, PendingResult entry, Exception e)
    {
        InFlight.Remove(entry.Id ?? "");
        Broken.Add(entry.Id ?? "");
        host.Log.Warning($"Result {entry.Id} could not be handled, skipped in this run: {e.Message}");
    }

    /// <summary>
    /// The backend the round was played for: its token must never reach a backend set up later. The built-in demo
    /// backend listens on a new local port at every start, so between two addresses of this machine the current
    /// one is taken.
    /// </summary>
    public static string AddressFor(PendingResult entry)
    {
        var now = Backend.ResultAddress;
        if (string.IsNullOrEmpty(entry.ResultAddress)) return now;
        return IsLoopback(entry.ResultAddress) && IsLoopback(now) ? now : entry.ResultAddress;
    }

    private static bool SameBackend(string a, string b) =>
        a == b || (IsLoopback(a) && IsLoopback(b));

    private static bool IsLoopback(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.IsLoopback;

    /// <summary>
    /// Delivered only on the backend's receipt; 401 asks for a sign-in; 400 and 422 are the backend refusing the
    /// result itself; everything else (no reply, redirects, 404 and 413 from whatever stands in between, 2xx
    /// pages that are not a receipt, 5xx) is tried again later.
    /// </summary>
    public static Outcome Classify(HttpReply reply)
    {
        if (reply.IsNetworkError) return Outcome.Retry;
        return reply.StatusCode switch
        {
            >= 200 and < 300 => IsReceipt(reply.Text) ? Outcome.Delivered : Outcome.Retry,
            401 => Outcome.SignInNeeded,
            400 or 422 => Outcome.Refused,
            _ => Outcome.Retry,
        };
    }

    /// <summary>The backend's answer to a stored result: a JSON object whose "id" is a number.</summary>
    public static bool IsReceipt(string body)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(body);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                   && doc.RootElement.TryGetProperty("id", out var id)
                   && id.ValueKind == System.Text.Json.JsonValueKind.Number;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    /// <summary>Capped exponential backoff with jitter: half to all of min(max, first × 2^(attempt-1)).</summary>
    public static TimeSpan Backoff(int attempt, RandomSource random)
    {
        var exponent = Math.Clamp(attempt - 1, 0, 30);
        var capped = Math.Min(MaxDelay.TotalSeconds, FirstDelay.TotalSeconds * Math.Pow(2, exponent));
        return TimeSpan.FromSeconds(capped * random.Range(0.5f, 1f));
    }

    /// <summary>Retry-After as seconds or an HTTP date; null when absent or unreadable.</summary>
    public static TimeSpan? RetryAfter(HttpReply reply, DateTimeOffset now)
    {
        var value = reply.Header("Retry-After")?.Trim();
        if (string.IsNullOrEmpty(value)) return null;
        TimeSpan wait;
        if (long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds))
            wait = TimeSpan.FromSeconds(Math.Min(seconds, (long)MaxServerWait.TotalSeconds));
        else if (DateTimeOffset.TryParseExact(value, "r", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at))
            wait = at - now;
        else
            return null;
        if (wait < TimeSpan.Zero) wait = TimeSpan.Zero;
        return wait > MaxServerWait ? MaxServerWait : wait;
    }

    private static void Reschedule(GameHost host, PendingResult entry, HttpReply reply)
    {
        var now = Clock.GetUtcNow();
        var attempts = entry.Attempts + 1;
        var serverWait = RetryAfter(reply, now);
        var wait = serverWait is { } asked ? (asked < MinServerWait ? MinServerWait : asked) : Backoff(attempts, host.Random);
        Store.Save(entry with { Attempts = attempts, NextAttemptAt = now + wait, ServerAskedToWait = serverWait != null });
    }

    private static void Forget(GameHost host, string id)
    {
        Store.Delete(id);
        host.Services.Credentials.Delete(TokenKey(id));
    }

    private static ResultOutboxRunner Runner(GameHost host)
    {
        var runner = host.FindObjectOfType<ResultOutboxRunner>(includeInactive: true);
        if (runner != null) return runner;
        var go = host.CreateObject("ResultOutbox");
        host.SurviveSceneChange(go);
        return go.AddComponent<ResultOutboxRunner>();
    }

    /// <summary>Whether an entry may be attempted now (due, not on its way, not broken, and with a token to go with).</summary>
    internal static bool IsDue(GameHost host, PendingResult entry, DateTimeOffset now) =>
        entry.NextAttemptAt <= now && !Broken.Contains(entry.Id)
        && !(InFlight.TryGetValue(entry.Id, out var since) && now - since < InFlightLimit)
        && HasToken(host, entry);

    /// <summary>Whether the entry has a token to go with; an entry whose look-up fails is set aside for this run.</summary>
    private static bool HasToken(GameHost host, PendingResult entry)
    {
        try
        {
            return TokenFor(host, entry) != null;
        }
        catch (Exception e)
        {
            Fail(host, entry, e);
            return false;
        }
    }

    /// <summary>The earliest attempt time of the entries not on their way; null when there is none.</summary>
    internal static DateTimeOffset? NextDue(GameHost host, IReadOnlyList<PendingResult> entries, DateTimeOffset now)
    {
        DateTimeOffset? next = null;
        foreach (var e in entries)
        {
            if (InFlight.TryGetValue(e.Id, out var since) && now - since < InFlightLimit) continue;
            // Waiting for a sign-in is not a time: a sign-in wakes the queue.
            if (Broken.Contains(e.Id) || !HasToken(host, e)) continue;
            if (next == null || e.NextAttemptAt < next) next = e.NextAttemptAt;
        }
        return next;
    }
}

/// <summary>The surviving scene object that sends waiting results one at a time when they fall due.</summary>
public sealed class ResultOutboxRunner : Component
{
    private bool _woken;
    private Routine? _loop;

    /// <summary>Looks at the queue again now.</summary>
    public void Wake()
    {
        _woken = true;
        if (_loop is not { IsRunning: true }) _loop = StartCoroutine(Loop());
    }

    private IEnumerator<object?> Loop()
    {
        while (true)
        {
            _woken = false;
            var host = Host!;
            var now = ResultOutbox.Clock.GetUtcNow();
            IReadOnlyList<PendingResult> entries = [];
            PendingResult? due = null;
            DateTimeOffset? next = null;
            try
            {
                entries = ResultOutbox.Store.Load();
                due = entries.FirstOrDefault(e => ResultOutbox.IsDue(host, e, now));
                next = ResultOutbox.NextDue(host, entries, now);
            }
            catch (Exception e)
            {
                // Nothing here may end the loop: the queue would stop for the rest of the run.
                host.Log.Warning($"Pending results could not be looked at: {e.Message}");
                next = now + ResultOutbox.MaxDelay;
            }
            if (due != null)
            {
                yield return ResultOutbox.Deliver(host, due, freshUpload: false);
                yield return null;
                continue;
            }
            yield return new WaitUntil(() => _woken || (next is { } at && ResultOutbox.Clock.GetUtcNow() >= at));
        }
    }
}
