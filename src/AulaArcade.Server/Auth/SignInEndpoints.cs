/*
 * Links a game device to a student through a browser form, then hands the game an access token for
 * that link. SignIn checks the form, the failure limits and the password, and writes a DeviceLink
 * whose TokenIssuedAt is null. PollToken claims such a link by setting TokenIssuedAt and stores a
 * new token in the same transaction. The DeviceLinks row is how the browser's sign-in reaches the
 * game's polls, so both sides normalize the device id first. With demo auto sign-in, a poll for an
 * id without a row creates the link itself.
 */
using AulaArcade.Server.Data;
using AulaArcade.Server.Demo;
using AulaArcade.Server.Web;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace AulaArcade.Server.Auth;

/// <summary>
/// The device sign-in: the student signs in on the page opened with the game's device id, and the game
/// polls "token/" with the same id until the token is handed out, once.
/// </summary>
public static class SignInEndpoints
{
    /// <summary>
    /// SignIn redirects here after a success. It must keep matching the response_oauth2/ route and
    /// the exact "True" that SignedIn compares with.
    /// </summary>
    public const string SignedInPath = "/api/response_oauth2/?authorized=True";

    /// <summary>
    /// The names are pinned, so the JSON keys stay the same whatever naming policy the serializer
    /// uses. PollToken sends an array: empty while there is nothing to hand out, one item with the
    /// token.
    /// </summary>
    public sealed record TokenReply(
        [property: System.Text.Json.Serialization.JsonPropertyName("key")] string Key,
        [property: System.Text.Json.Serialization.JsonPropertyName("name")] string Name);

    public static RouteGroupBuilder MapSignIn(this RouteGroupBuilder api)
    {
        api.MapGet("check_permision/", ShowForm);
        api.MapPost("check_permision/", SignIn);
        api.MapGet("response_oauth2/", SignedIn);
        api.MapGet("token/", PollToken);
        return api;
    }

    const string BadLink = "This sign-in link is not valid: open the sign-in page again from the game.";

    static Results<ContentHttpResult, BadRequestText> ShowForm(HttpContext http, IAntiforgery antiforgery, string? id)
    {
        var deviceId = DeviceIds.Normalize(id);
        if (deviceId is null) return Reply.BadRequest(BadLink);
        return FormPage(http, antiforgery, deviceId, error: null, userName: "");
    }

    static ContentHttpResult FormPage(HttpContext http, IAntiforgery antiforgery, string deviceId, string? error, string userName,
        int status = StatusCodes.Status200OK)
    {
        var texts = SignInPage.Current;
        // Also sets the antiforgery cookie on the response, so it has to run before the body is
        // written.
        var tokens = antiforgery.GetAndStoreTokens(http);
        return SignInPage.Render(http, texts,
            SignInPage.Form(texts, deviceId, tokens.FormFieldName, tokens.RequestToken ?? "", error, userName), status);
    }

    static async Task<Results<ContentHttpResult, RedirectHttpResult, BadRequestText>> SignIn(HttpContext http, IAntiforgery antiforgery, AulaDb db, PasswordHasher hasher,
        RateLimitBook limits, TimeProvider clock, IOptions<AuthOptions> authOptions, ILoggerFactory logs, string? id)
    {
        var deviceId = DeviceIds.Normalize(id);
        if (deviceId is null) return Reply.BadRequest(BadLink);
        // Comes before the antiforgery check and ReadFormAsync, which need a form body;
        // ReadFormAsync throws on other content types.
        if (!http.Request.HasFormContentType) return Reply.BadRequest("The sign-in form must be sent as a form.");

        var texts = SignInPage.Current;
        if (!await antiforgery.IsRequestValidAsync(http))
            return FormPage(http, antiforgery, deviceId, texts.FormExpired, "", StatusCodes.Status400BadRequest);

        var form = await http.Request.ReadFormAsync(http.RequestAborted);
        var typedName = form["username"].ToString().Trim();
        // Lookups and limit keys use the lower-case name, so "Ana" and " ana " share one count;
        // typedName only refills the form.
        var userName = typedName.ToLowerInvariant();
        var password = form["password"].ToString();

        var auth = authOptions.Value;
        var window = TimeSpan.FromMinutes(auth.SignInWindowMinutes);
        var accountWindow = TimeSpan.FromMinutes(auth.SignInAccountWindowMinutes);
        // Requests without a remote address all count under the one name "unknown".
        var address = http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        var accountAtAddressKey = "signin-account-address:" + address + "|" + userName;
        var accountKey = "signin-account:" + userName;
        var addressKey = "signin-address:" + address;
        // These calls only look and count nothing. The first limit reached decides the wait. With
        // the default of 5 per account and address, the fifth failure still gets the form back,
        // and the sixth attempt gets 429 before its password is checked.
        var wait = await limits.BlockedAsync(db, accountAtAddressKey, auth.SignInFailuresPerAccountAndAddress, http.RequestAborted)
                   ?? await limits.BlockedAsync(db, addressKey, auth.SignInFailuresPerAddress, http.RequestAborted)
                   ?? await limits.BlockedAsync(db, accountKey, auth.SignInFailuresPerAccount, http.RequestAborted);
        if (wait is { } w)
        {
            http.Response.Headers.RetryAfter = RateLimitBook.Seconds(w);
            return SignInPage.Render(http, texts, SignInPage.Message(texts.TooManyAttempts), StatusCodes.Status429TooManyRequests);
        }

        // An empty or overlong name or an overlong password skips the query and is handled like an
        // unknown user. The student is tracked, so a new hash set below is saved with the link.
        var student = userName.Length is > 0 and <= 100 && password.Length <= 1000
            ? await db.Students.FirstOrDefaultAsync(s => s.UserName == userName, http.RequestAborted)
            : null;
        var valid = student is not null && hasher.Verify(password, student.PasswordHash);
        if (student is null) hasher.VerifyNothing(password);
        if (!valid)
        {
            // Each failure counts in all three windows, also when the name matches no student.
            await limits.CountAsync(db, accountAtAddressKey, window, http.RequestAborted);
            await limits.CountAsync(db, addressKey, window, http.RequestAborted);
            await limits.CountAsync(db, accountKey, accountWindow, http.RequestAborted);
            return FormPage(http, antiforgery, deviceId, texts.WrongCredentials, typedName);
        }

        // The account-wide count stays: it is the limit on guessing from many addresses at once.
        await limits.ClearAsync(db, accountAtAddressKey, http.RequestAborted);
        // Only here is the plain password known to be right, so this is where an old hash can be
        // renewed; SaveChangesAsync below writes it.
        if (hasher.NeedsRehash(student!.PasswordHash)) student.PasswordHash = hasher.Hash(password);

        var now = clock.GetUtcNow().UtcDateTime;
        // There is one row per device id, so a later sign-in on the device replaces the student
        // instead of adding a link.
        var link = await db.DeviceLinks.FindAsync([deviceId], http.RequestAborted);
        if (link is null) db.DeviceLinks.Add(link = new DeviceLink { DeviceId = deviceId });
        link.StudentId = student.Id;
        link.LinkedAt = now;
        // Makes the link claimable again, even if an earlier sign-in on this device already got
        // its token.
        link.TokenIssuedAt = null;
        await db.SaveChangesAsync(http.RequestAborted);

        // Links are useless after their lifetime; clear old ones now and then so the table stays small.
        var stale = now - TimeSpan.FromDays(1);
        // Runs at once as its own statement, on each successful sign-in. The one-day limit must
        // stay longer than DeviceLinkMinutes, or links that can still be claimed would be deleted.
        await db.DeviceLinks.Where(l => l.LinkedAt < stale).ExecuteDeleteAsync(http.RequestAborted);

        logs.CreateLogger("AulaArcade.Server.SignIn").LogInformation("Student {StudentId} signed in a device", student.Id);
        return TypedResults.Redirect(http.Request.PathBase + SignedInPath);
    }

    static ContentHttpResult SignedIn(HttpContext http, string? authorized)
    {
        var texts = SignInPage.Current;
        return SignInPage.Render(http, texts, SignInPage.Message(authorized == "True" ? texts.SignedIn : texts.NotSignedIn));
    }

    static async Task<Results<Ok<TokenReply[]>, BadRequestText, TooManyText>> PollToken(HttpContext http, AulaDb db, RateLimitBook limits, TimeProvider clock,
        IOptions<AuthOptions> authOptions, IOptions<DemoOptions> demoOptions, string? mobile_id)
    {
        // Set before any return, so it covers the reply that carries the key as well as the
        // errors.
        http.Response.Headers.CacheControl = "no-store";
        var deviceId = DeviceIds.Normalize(mobile_id);
        if (deviceId is null) return Reply.BadRequest("mobile_id must be a device id: a GUID in its 36-character form.");

        var auth = authOptions.Value;
        // Refused polls count too. With the default of 4, the fifth poll within a one-second
        // window is refused.
        var (allowed, wait) = await limits.TakeAsync(db, "poll:" + deviceId, auth.TokenPollsPerSecond, TimeSpan.FromSeconds(1), http.RequestAborted);
        if (!allowed)
            return Reply.TooMany(http, wait, "Polling too fast: ask for the token at most a few times a second.");

        var now = clock.GetUtcNow().UtcDateTime;
        // The comparison is strict: with 10 minutes, a link made at 12:00:00 can be claimed until
        // just before 12:10:00.
        var linkedAfter = now - TimeSpan.FromMinutes(auth.DeviceLinkMinutes);
        var ct = http.RequestAborted;

        // Most polls find nothing to hand out; they stay reads, so waiting devices never queue for SQLite's write lock.
        var demo = demoOptions.Value;
        var claimable = await db.DeviceLinks.AnyAsync(l => l.DeviceId == deviceId && l.TokenIssuedAt == null && l.LinkedAt > linkedAfter, ct);
        // Auto sign-in goes on only for an id with no row at all; a link already claimed or too
        // old ends here with an empty array.
        if (!claimable && (!demo.AutoSignIn || await db.DeviceLinks.AnyAsync(l => l.DeviceId == deviceId, ct)))
            return TypedResults.Ok(Array.Empty<TokenReply>());

        // Holds the claim and the new token together. Leaving before CommitAsync rolls both back,
        // so a failed save does not use up the link.
        await using var transaction = await db.Database.BeginTransactionAsync(ct);
        // The claim is one conditional update, so two polls (or two servers) cannot both hand out the token.
        var claimed = await db.DeviceLinks
            .Where(l => l.DeviceId == deviceId && l.TokenIssuedAt == null && l.LinkedAt > linkedAfter)
            .ExecuteUpdateAsync(s => s.SetProperty(l => l.TokenIssuedAt, now), ct);

        int? studentId = null;
        if (claimed == 1)
            studentId = await db.DeviceLinks.Where(l => l.DeviceId == deviceId).Select(l => l.StudentId).FirstAsync(ct);
        else if (demo.AutoSignIn)
            studentId = await AutoLinkAsync(db, demo, deviceId, now, ct);
        if (studentId is null) return TypedResults.Ok(Array.Empty<TokenReply>());

        // The plain key exists only in this call and its reply; the database gets its hash, so the
        // key cannot be read back later.
        var key = TokenKeys.NewKey();
        db.AccessTokens.Add(new AccessToken
        {
            KeyHash = TokenKeys.HashOf(key),
            StudentId = studentId.Value,
            CreatedAt = now,
            ExpiresAt = now.AddDays(auth.TokenLifetimeDays),
        });
        try
        {
            // In the demo case this also inserts the link added by AutoLinkAsync, where a second
            // row for the same device id fails.
            await db.SaveChangesAsync(ct);
        }
        catch (DbUpdateException)
        {
            // A simultaneous first poll of the same id linked it; that poll hands out the token.
            return TypedResults.Ok(Array.Empty<TokenReply>());
        }
        // Committed before the reply is built, so the game does not receive a key that was not
        // stored.
        await transaction.CommitAsync(ct);

        var name = await db.Students.Where(s => s.Id == studentId).Select(s => s.DisplayName).FirstAsync(ct);
        return TypedResults.Ok(new[] { new TokenReply(key, name) });
    }

    /// <summary>The desktop demo: a device id never seen before is linked to the demo student on its first poll.</summary>
    static async Task<int?> AutoLinkAsync(AulaDb db, DemoOptions demo, string deviceId, DateTime now, CancellationToken ct)
    {
        // Looks again inside the transaction, since another poll may have linked the id after
        // PollToken's first look.
        if (await db.DeviceLinks.AnyAsync(l => l.DeviceId == deviceId, ct)) return null;
        var demoUser = demo.StudentUser.Trim().ToLowerInvariant();
        var student = await db.Students.Where(s => s.UserName == demoUser).Select(s => (int?)s.Id).FirstOrDefaultAsync(ct);
        if (student is null) return null;
        // TokenIssuedAt is set from the start because the calling poll hands out the token itself;
        // left null, the next poll could claim another. The row is only added here, and PollToken
        // saves it.
        db.DeviceLinks.Add(new DeviceLink { DeviceId = deviceId, StudentId = student.Value, LinkedAt = now, TokenIssuedAt = now });
        return student;
    }
}
