using AulaArcade.Server.Data;
using AulaArcade.Server.Web;
using Microsoft.EntityFrameworkCore;

namespace AulaArcade.Server.Auth;

/// <summary>The student whose token authorised this request; set by <see cref="StudentTokenFilter"/>.</summary>
public sealed class CurrentStudent
{
    public int Id { get; set; }
}

/// <summary>Accepts "Authorization: Token KEY" for a known, unexpired, unrevoked token; anything else is 401.</summary>
public sealed class StudentTokenFilter : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var studentId = await AuthenticateAsync(http);
        if (studentId is null)
        {
            http.Response.Headers.WWWAuthenticate = "Token";
            return Reply.Unauthorized("Sign in again: the token is missing, unknown, expired or revoked.");
        }
        http.RequestServices.GetRequiredService<CurrentStudent>().Id = studentId.Value;
        return await next(context);
    }

    /// <summary>The stored hash of the request's "Token KEY", or null when the header holds no key.</summary>
    public static string? TokenHash(HttpContext http)
    {
        var header = http.Request.Headers.Authorization.ToString();
        const string scheme = "Token ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        var key = header[scheme.Length..].Trim();
        return TokenKeys.LooksLikeKey(key) ? TokenKeys.HashOf(key.ToLowerInvariant()) : null;
    }

    static async Task<int?> AuthenticateAsync(HttpContext http)
    {
        if (TokenHash(http) is not { } hash) return null;
        var now = http.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow().UtcDateTime;
        var db = http.RequestServices.GetRequiredService<AulaDb>();
        return await db.AccessTokens.AsNoTracking()
            .Where(t => t.KeyHash == hash && t.RevokedAt == null && t.ExpiresAt > now)
            .Select(t => (int?)t.StudentId)
            .FirstOrDefaultAsync(http.RequestAborted);
    }
}
