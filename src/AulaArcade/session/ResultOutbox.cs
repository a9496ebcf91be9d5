using System.Globalization;
using AulaArcade.Engine;

namespace AulaArcade.Session;

/// <summary>
/// Results keep their place on the device until the backend confirms them, so a failed upload is sent again:
/// at the next start (<see cref="Resume"/>), after each later upload, and on a capped exponential backoff with
/// jitter, or when the backend's Retry-After says. Every result carries a unique id sent as "Idempotency-Key",
/// so the backend stores it once however often it arrives. A 4xx other than 401, 408 and 429 is final.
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
    /// <summary>A Retry-After longer than this is taken as this.</summary>
    public static readonly TimeSpan MaxServerWait = TimeSpan.FromHours(6);
    /// <summary>An attempt not answered within this is taken as lost (the HTTP client times out far sooner).</summary>
    private static readonly TimeSpan InFlightLimit = TimeSpan.FromMinutes(2);

    private static readonly Dictionary<string, DateTimeOffset> InFlight = new();
    private static IResultOutboxStore _store = new MemoryResultOutboxStore();

    public static IResultOutboxStore Store
    {
        get => _store;
        set
        {
            _store = value ?? new MemoryResultOutboxStore();
            InFlight.Clear();
        }
    }

    /// <summary>Wall clock of the schedule (it spans restarts); tests give their own.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Attempts waiting for their reply.</summary>
    public static int Sending => InFlight.Count;

    public static void UseFolder(string folder)
    {
        var store = new FileResultOutboxStore(folder) { Report = line => (GameHost.Current?.Log ?? Log.Fallback).Info(line) };
        Store = store;
    }

    /// <summary>At program start: keep results in <paramref name="folder"/> and send what an earlier run left.</summary>
    public static void Start(GameHost host, string folder)
    {
        UseFolder(folder);
        Resume(host);
    }

    /// <summary>Credential entry holding the token a pending result was made under.</summary>
    public static string TokenKey(string id) => "result-token-" + id;

    /// <summary>Keeps a new result (with the current token, in the protected storage) before its first attempt.</summary>
    public static PendingResult Enqueue(GameHost host, string note, string oficial, string module, string examQuestions)
    {
        var now = Clock.GetUtcNow();
        var entry = new PendingResult(Guid.NewGuid().ToString("D"), note, oficial, module, examQuestions, now, 0, now, false,
            Backend.ResultAddress);
        var token = StoredKeys.Token(host);
        if (token.Length > 0) host.Services.Credentials.Set(TokenKey(entry.Id), token);
        if (!Store.Save(entry)) host.Log.Info("The result could not be kept on the device; it is sent once");
        return entry;
    }

    /// <summary>Makes sure the resending object runs in this host and sends what is waiting now.</summary>
    public static void Resume(GameHost host)
    {
        var now = Clock.GetUtcNow();
        foreach (var entry in Store.Load())
            if (!entry.ServerAskedToWait && entry.NextAttemptAt > now)
                Store.Save(entry with { NextAttemptAt = now });
        Runner(host).Wake();
    }

    /// <summary>One attempt of one result: POST, then keep, reschedule or drop it by the reply.</summary>
    public static IEnumerator<object?> Deliver(GameHost host, PendingResult entry, bool freshUpload)
    {
        var now = Clock.GetUtcNow();
        if (InFlight.TryGetValue(entry.Id, out var since) && now - since < InFlightLimit) yield break;
        InFlight[entry.Id] = now;

        var token = host.Services.Credentials.Get(TokenKey(entry.Id)) ?? StoredKeys.Token(host);
        var request = Backend.Result(host, entry.Form(), entry.Id, token, AddressFor(entry));
        yield return request;
        InFlight.Remove(entry.Id);
        var reply = request.Result;

        if (reply.Succeeded)
        {
            Forget(host, entry.Id);
        }
        else
        {
            host.Log.Info(reply.Error);
            if (IsFinal(reply))
            {
                host.Log.Warning($"The backend refused result {entry.Id} ({reply.StatusCode}); it is not sent again");
                Forget(host, entry.Id);
            }
            else
            {
                Reschedule(host, entry, reply);
            }
        }

        // A fresh upload that the backend took shows it is reachable: send what is waiting now.
        if (freshUpload && reply.Succeeded) Resume(host);
        else if (freshUpload) Runner(host).Wake();
    }

    /// <summary>
    /// The backend the round was played for: its token must never reach a backend set up later. The built-in demo
    /// backend listens on a new local port at every start, so between two addresses of this machine the current
    /// one is taken.
    /// </summary>
    public static string AddressFor(PendingResult entry)
    {
        var now = Backend.ResultAddress;
        if (entry.ResultAddress.Length == 0) return now;
        return IsLoopback(entry.ResultAddress) && IsLoopback(now) ? now : entry.ResultAddress;
    }

    private static bool IsLoopback(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.IsLoopback;

    /// <summary>4xx replies are final except 401 (signed out), 408 (timeout) and 429 (too many requests).</summary>
    public static bool IsFinal(HttpReply reply) =>
        !reply.IsNetworkError && reply.StatusCode is >= 400 and < 500 and not (401 or 408 or 429);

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

    /// <summary>Whether an entry may be attempted now (due, and not already on its way).</summary>
    internal static bool IsDue(PendingResult entry, DateTimeOffset now) =>
        entry.NextAttemptAt <= now && !(InFlight.TryGetValue(entry.Id, out var since) && now - since < InFlightLimit);

    /// <summary>The earliest attempt time of the entries not on their way; null when there is none.</summary>
    internal static DateTimeOffset? NextDue(IReadOnlyList<PendingResult> entries, DateTimeOffset now)
    {
        DateTimeOffset? next = null;
        foreach (var e in entries)
        {
            if (InFlight.TryGetValue(e.Id, out var since) && now - since < InFlightLimit) continue;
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
            var entries = ResultOutbox.Store.Load();
            var due = entries.FirstOrDefault(e => ResultOutbox.IsDue(e, now));
            if (due != null)
            {
                yield return ResultOutbox.Deliver(host, due, freshUpload: false);
                continue;
            }
            var next = ResultOutbox.NextDue(entries, now);
            yield return new WaitUntil(() => _woken || (next is { } at && ResultOutbox.Clock.GetUtcNow() >= at));
        }
    }
}
