/*
 * Adds protective headers to responses by a callback registered before the rest of the pipeline
 * runs, so later code can still choose its own content policy.
 */
namespace AulaArcade.Server.Web;

/// <summary>Headers on every reply; pages that need more (the sign-in form's style nonce) set their own policy first.</summary>
public static class SecurityHeaders
{
    public const string DefaultPolicy = "default-src 'none'; frame-ancestors 'none'; base-uri 'none'; form-action 'none'";

    public static IApplicationBuilder UseSecurityHeaders(this IApplicationBuilder app) => app.Use((http, next) =>
    {
        // Waiting until the response starts lets the check below see a policy set by a page.
        http.Response.OnStarting(() =>
        {
            var headers = http.Response.Headers;
            headers.XContentTypeOptions = "nosniff";
            headers["Referrer-Policy"] = "no-referrer";
            headers.XFrameOptions = "DENY";
            if (!headers.ContainsKey("Content-Security-Policy"))
                headers.ContentSecurityPolicy = DefaultPolicy;
            return Task.CompletedTask;
        });
        return next(http);
    });

    /// <summary>
    /// The nonce must equal the one on the page's style element, or the browser ignores that style.
    /// </summary>
    public static string PagePolicy(string styleNonce) =>
        $"default-src 'none'; style-src 'nonce-{styleNonce}'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
}
