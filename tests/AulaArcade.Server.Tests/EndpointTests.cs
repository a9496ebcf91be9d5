/*
 * Holds the endpoints to their statuses from two sides. One test reads the metadata each route
 * carries and compares it with the table in Documented, without sending a request to the route.
 * The other provokes refusals over HTTP and compares status, content type and exact text. That
 * second test depends on order, because an earlier poll and an earlier upload set up two of its
 * cases.
 */
using Microsoft.AspNetCore.Http.Metadata;
using Microsoft.AspNetCore.Routing;

namespace AulaArcade.Server.Tests;

public class EndpointTests
{
    /// <summary>
    /// One row per method and route. The statuses must be in ascending order, because the test
    /// sorts the declared ones and compares in sequence. They are the ones declared in metadata,
    /// which can be fewer than those sent: a picture that is found answers 200, yet its row holds
    /// only 404.
    /// </summary>
    public static IEnumerable<object?[]> Documented() => new (string Method, string Route, int[] Statuses)[]
    {
        ("GET", "/api/courses/", [200, 401]),
        ("GET", "/api/modules/{canvasId}/", [200, 401, 404]),
        ("POST", "/api/result/", [201, 400, 401, 415, 422]),
        ("GET", "/api/token/", [200, 400, 429]),
        ("GET", "/api/check_permision/", [400]),
        ("POST", "/api/check_permision/", [400]),
        ("GET", "/pictures/{name}", [404]),
    }.Select(r => new object?[] { r.Method, r.Route, r.Statuses });

    /// <summary>The handlers' result types name every status they answer with, and the endpoints carry them.</summary>
    [Theory, Sqlite(nameof(Documented))]
    public async Task EachEndpointDeclaresTheStatusesItAnswersWith(Backend backend, string method, string route, int[] statuses)
    {
        await using var server = await TestBackend.StartAsync(backend);
        // The route text alone is not enough, as check_permision has a row for GET and one for
        // POST. Single fails if no endpoint matches or if two do.
        var endpoint = Assert.Single(server.Endpoints, e => e.RoutePattern.RawText == route
            && e.Metadata.GetMetadata<HttpMethodMetadata>()?.HttpMethods.Contains(method) == true);
        // Several declared results may share a status, so duplicates are dropped before comparing.
        var declared = endpoint.Metadata.GetOrderedMetadata<IProducesResponseTypeMetadata>().Select(p => p.StatusCode).Distinct().Order();
        Assert.Equal(statuses, declared);
    }

    /// <summary>Each kind of refusal, as a client sees it: its status, plain text, its one-line reason.</summary>
    [Theory, Sqlite]
    public async Task RefusalsArePlainTextWithTheirStatusAndReason(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend, new Dictionary<string, string?> { ["Auth:TokenPollsPerSecond"] = "1" });
        using var student = server.NewClient(await server.SignInDemoAsync());
        using var anonymous = server.NewClient();
        var device = Guid.NewGuid().ToString();
        // Uses up this device's one poll per second, so that the "polled too fast" case, which
        // polls with the same id, is refused.
        await anonymous.GetAsync($"api/token/?mobile_id={device}");
        // Only the note varies, so Result("100") and Result("50") are different results with the
        // rest equal.
        Dictionary<string, string> Result(string note) => new()
        {
            ["note"] = note, ["oficial"] = "true", ["module"] = Demo.DemoSeed.TextModuleId,
            ["exam_questions"] = """[{"question": 1,"answer": 0}]""",
        };
        async Task<HttpResponseMessage> Upload(Dictionary<string, string> form)
        {
            // A request message can be sent only once, so each upload builds its own; the key
            // stays the same on purpose.
            using var request = new HttpRequestMessage(HttpMethod.Post, "api/result/") { Content = new FormUrlEncodedContent(form) };
            request.Headers.Add("Idempotency-Key", "same-key");
            return await student.SendAsync(request);
        }
        // Ties "same-key" to the result with note 100. The later upload with note 50 under that
        // key must then get 422.
        Assert.Equal(HttpStatusCode.Created, (await Upload(Result("100"))).StatusCode);

        // Each request is wrapped in a function, so nothing is sent until the loop reaches its
        // case.
        var cases = new (string Case, Func<Task<HttpResponseMessage>> Send, HttpStatusCode Status, string Reason)[]
        {
            ("bad device id", () => anonymous.GetAsync("api/token/?mobile_id=nope"), HttpStatusCode.BadRequest,
                "mobile_id must be a device id: a GUID in its 36-character form."),
            ("no token", () => anonymous.GetAsync("api/courses/"), HttpStatusCode.Unauthorized,
                "Sign in again: the token is missing, unknown, expired or revoked."),
            ("unknown module", () => student.GetAsync("api/modules/nope/"), HttpStatusCode.NotFound, "No such module among your courses."),
            ("unknown picture", () => anonymous.GetAsync("pictures/0123456789abcdef.png"), HttpStatusCode.NotFound, "No such picture."),
            ("result not a form", () => student.PostAsync("api/result/", new StringContent("{}", System.Text.Encoding.UTF8, "application/json")),
                HttpStatusCode.UnsupportedMediaType, "The result must be sent as a form."),
            ("key reused", () => Upload(Result("50")), HttpStatusCode.UnprocessableEntity,
                "This Idempotency-Key was already used for a different result."),
            ("polled too fast", () => anonymous.GetAsync($"api/token/?mobile_id={device}"), HttpStatusCode.TooManyRequests,
                "Polling too fast: ask for the token at most a few times a second."),
            ("no route", () => anonymous.GetAsync("api/nothing/"), HttpStatusCode.NotFound, "Not found."),
        };
        foreach (var (@case, send, status, reason) in cases)
        {
            var reply = await send();
            // Written as a condition with a message so that a failure names the case and the
            // status received.
            Assert.True(status == reply.StatusCode, $"{@case}: {reply.StatusCode}");
            Assert.Equal("text/plain", reply.Content.Headers.ContentType?.MediaType);
            Assert.Equal("utf-8", reply.Content.Headers.ContentType?.CharSet);
            Assert.Equal(reason, await reply.Content.ReadAsStringAsync());
        }
    }
}
