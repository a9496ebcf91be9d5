/*
 * Signs a teacher in with a user name and password and sends them back to the teacher page they
 * came from. A post passes the anti-forgery check, then the failure limits, then the password
 * check, and only then gets the cookie of the teacher scheme. Failures are counted under three
 * keys, which the next attempt consults before any password is looked at. Refusals after the form
 * type check show the page again with Error set and the typed name kept.
 */
using AulaArcade.Server.Auth;
using AulaArcade.Server.Data;
using AulaArcade.Server.Teacher;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace AulaArcade.Server.Pages.Teacher;

/// <summary>The teachers' sign-in: the students' hashing and failure limits, under keys of their own.</summary>
[IgnoreAntiforgeryToken] // checked below, so an expired form says so instead of a bare 400
public sealed class SignInModel(AulaDb db, PasswordHasher hasher, RateLimitBook limits, IAntiforgery antiforgery,
    IOptions<AuthOptions> authOptions, ILogger<SignInModel> log) : PageModel
{
    public string? Error { get; private set; }
    public string UserName { get; private set; } = "";
    [BindProperty(SupportsGet = true)] public string? ReturnUrl { get; set; }

    public IActionResult OnGet()
    {
        if (User.Identity?.IsAuthenticated == true) return LocalRedirect(Target());
        return Page();
    }

    public async Task<IActionResult> OnPostAsync(CancellationToken ct)
    {
        if (!Request.HasFormContentType) return BadRequest("The sign-in form must be sent as a form.");
        if (!await antiforgery.IsRequestValidAsync(HttpContext))
        {
            Error = PageTexts.Current.FormExpired;
            Response.StatusCode = StatusCodes.Status400BadRequest;
            return Page();
        }

        var form = await Request.ReadFormAsync(ct);
        UserName = form["username"].ToString().Trim();
        // The lower-case form serves both the limit keys and the lookup, so "Ana" and "ana" share
        // their counts and their account.
        var userName = UserName.ToLowerInvariant();
        var password = form["password"].ToString();

        var auth = authOptions.Value;
        var address = HttpContext.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        var accountAtAddressKey = "teacher-signin-account-address:" + address + "|" + userName;
        var accountKey = "teacher-signin-account:" + userName;
        var addressKey = "teacher-signin-address:" + address;
        // The first limit that blocks gives the wait; the later ones are then not asked. A blocked
        // attempt returns before the counting below, so it adds no failure there.
        var wait = await limits.BlockedAsync(db, accountAtAddressKey, auth.SignInFailuresPerAccountAndAddress, ct)
                   ?? await limits.BlockedAsync(db, addressKey, auth.SignInFailuresPerAddress, ct)
                   ?? await limits.BlockedAsync(db, accountKey, auth.SignInFailuresPerAccount, ct);
        if (wait is { } w)
        {
            Response.Headers.RetryAfter = RateLimitBook.Seconds(w);
            Response.StatusCode = StatusCodes.Status429TooManyRequests;
            Error = PageTexts.Current.TooManyAttempts;
            return Page();
        }

        // Empty or over-long input skips the query and ends as wrong credentials, with no separate
        // message.
        var teacher = userName.Length is > 0 and <= 100 && password.Length <= 1000
            ? await db.Teachers.FirstOrDefaultAsync(t => t.UserName == userName, ct)
            : null;
        var valid = teacher is not null && hasher.Verify(password, teacher.PasswordHash);
        // An unknown name still goes through the hasher, and gets the same message and counts as a
        // wrong password, so the reply does not tell which names exist.
        if (teacher is null) hasher.VerifyNothing(password);
        if (!valid)
        {
            // The account-wide count has a window of its own; the other two share one.
            await limits.CountAsync(db, accountAtAddressKey, TimeSpan.FromMinutes(auth.SignInWindowMinutes), ct);
            await limits.CountAsync(db, addressKey, TimeSpan.FromMinutes(auth.SignInWindowMinutes), ct);
            await limits.CountAsync(db, accountKey, TimeSpan.FromMinutes(auth.SignInAccountWindowMinutes), ct);
            Error = PageTexts.Current.WrongCredentials;
            return Page();
        }

        // Success clears only this account's count at this address. The address-wide and
        // account-wide counts stay, so one good sign-in does not wipe failures made against other
        // accounts or from other addresses.
        await limits.ClearAsync(db, accountAtAddressKey, ct);
        // Only here is the plain password at hand and known to be right, so an outdated hash is
        // renewed now.
        if (hasher.NeedsRehash(teacher!.PasswordHash))
        {
            teacher.PasswordHash = hasher.Hash(password);
            await db.SaveChangesAsync(ct);
        }
        await HttpContext.SignInAsync(TeacherAuth.Scheme, TeacherAuth.Principal(teacher));
        log.LogInformation("Teacher {TeacherId} signed in", teacher.Id);
        return LocalRedirect(Target());
    }

    /// <summary>Back to the page that asked for the sign-in, when it is one of ours.</summary>
    string Target() => ReturnUrl is { } url && Url.IsLocalUrl(url) && url.StartsWith(TeacherAuth.PagesPath, StringComparison.OrdinalIgnoreCase)
        ? url : TeacherAuth.PagesPath;
}
