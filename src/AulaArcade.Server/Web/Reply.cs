namespace AulaArcade.Server.Web;

/// <summary>Error replies: a status code and a one-line plain-text reason, never a stack trace.</summary>
public static class Reply
{
    public static IResult Text(int status, string reason) =>
        TypedResults.Text(reason, "text/plain; charset=utf-8", statusCode: status);

    public static IResult BadRequest(string reason) => Text(StatusCodes.Status400BadRequest, reason);

    public static IResult TooMany(HttpContext http, TimeSpan wait, string reason)
    {
        http.Response.Headers.RetryAfter = Auth.RateLimitBook.Seconds(wait);
        return Text(StatusCodes.Status429TooManyRequests, reason);
    }
}
