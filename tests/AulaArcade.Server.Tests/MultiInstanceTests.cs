using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.RegularExpressions;
using AulaArcade.Server.Demo;

namespace AulaArcade.Server.Tests;

/// <summary>Two server instances behind one address, on one PostgreSQL database, each request reaching either.</summary>
public partial class MultiInstanceTests
{
    [GeneratedRegex("""<input type="hidden" name="([^"]+)" value="([^"]*)">""")]
    private static partial Regex AntiforgeryField();

    /// <summary>A browser whose requests go to one instance or the other; cookies are kept across both (same host).</summary>
    static (HttpClient A, HttpClient B) Browser(TestBackend one, TestBackend two)
    {
        var cookies = new CookieContainer();
        HttpClient To(TestBackend server) => new(new HttpClientHandler { CookieContainer = cookies, AllowAutoRedirect = false })
        {
            BaseAddress = server.BaseAddress,
        };
        return (To(one), To(two));
    }

    static async Task<HttpResponseMessage> SignInAcrossAsync(HttpClient page, HttpClient post, string deviceId)
    {
        var html = await page.GetStringAsync($"api/check_permision/?id={deviceId}");
        var field = AntiforgeryField().Match(html);
        Assert.True(field.Success, "the sign-in page carries an anti-forgery field");
        return await post.PostAsync($"api/check_permision/?id={deviceId}", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            [field.Groups[1].Value] = WebUtility.HtmlDecode(field.Groups[2].Value),
            ["username"] = TestBackend.DemoUser,
            ["password"] = TestBackend.DemoPassword,
        }));
    }

    [Theory, Postgres]
    public async Task ASignInAndAnUploadWorkWhicheverInstanceEachRequestReaches(Backend backend)
    {
        await using var database = TestDatabase.Empty(backend);
        var settings = new Dictionary<string, string?>(database.Settings) { ["DataProtection:Keys"] = "Database" };
        var starting = new[] { TestBackend.StartAsync(backend, settings), TestBackend.StartAsync(backend, settings) };
        await using var one = await starting[0];
        await using var two = await starting[1];
        var (a, b) = Browser(one, two);

        // The page from one instance, its form to the other.
        var deviceId = Guid.NewGuid().ToString();
        var signedIn = await SignInAcrossAsync(a, b, deviceId);
        Assert.Equal(HttpStatusCode.Redirect, signedIn.StatusCode);

        // The token is handed out once, whichever instance the polls reach.
        var polls = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => TestBackend.PollAsync(i % 2 == 0 ? a : b, deviceId)));
        var key = Assert.Single(polls.SelectMany(p => p)).Key;

        // Courses from one, the result to the other, the result seen by the first.
        foreach (var client in new[] { a, b }) client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Token", key);
        using var module = JsonDocument.Parse(await a.GetStringAsync($"api/modules/{DemoSeed.TextModuleId}/"));
        var pk = module.RootElement.GetProperty("questions")[0].GetProperty("pk").GetString();
        var posted = await b.PostAsync("api/result/", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["note"] = "100", ["oficial"] = "true", ["module"] = DemoSeed.TextModuleId,
            ["exam_questions"] = $$"""[{"question": {{pk}},"answer": 0}]""",
        }));
        Assert.Equal(HttpStatusCode.Created, posted.StatusCode);
        Assert.Equal(1, await one.CountResultsAsync());
    }

    /// <summary>Without the shared key ring each instance has its own keys: the cross-instance form is refused.</summary>
    [Theory, Postgres]
    public async Task WithKeysInMemoryAFormShownByOneInstanceIsRefusedByTheOther(Backend backend)
    {
        await using var database = TestDatabase.Empty(backend);
        await using var one = await TestBackend.StartAsync(backend, database.Settings);
        await using var two = await TestBackend.StartAsync(backend, database.Settings);
        var (a, b) = Browser(one, two);

        var refused = await SignInAcrossAsync(a, b, Guid.NewGuid().ToString());

        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
    }

    /// <summary>
    /// With the limits counted in the database, polls and wrong passwords sent through one instance count at the
    /// other; kept in memory (the default) each instance counts its own.
    /// </summary>
    [Theory, Postgres]
    public async Task ALimitReachedThroughOneInstanceRefusesAtTheOther(Backend backend)
    {
        foreach (var shared in new[] { true, false })
        {
            await using var database = TestDatabase.Empty(backend);
            var settings = new Dictionary<string, string?>(database.Settings) { ["DataProtection:Keys"] = "Database" };
            if (shared) settings["Auth:RateLimits"] = "Database";
            await using var one = await TestBackend.StartAsync(backend, settings);
            await using var two = await TestBackend.StartAsync(backend, settings);
            var refused = shared ? HttpStatusCode.TooManyRequests : HttpStatusCode.OK;

            var deviceId = Guid.NewGuid().ToString();
            using (var client = one.NewClient())
                for (var i = 0; i < 4; i++) Assert.Equal(HttpStatusCode.OK, (await client.GetAsync($"api/token/?mobile_id={deviceId}")).StatusCode);
            using (var client = two.NewClient())
                Assert.Equal(refused, (await client.GetAsync($"api/token/?mobile_id={deviceId}")).StatusCode);

            using var browser = one.NewClient();
            for (var i = 0; i < 5; i++)
                Assert.Equal(HttpStatusCode.OK, (await one.SignInAsync(browser, deviceId, TestBackend.DemoUser, "guess" + i)).StatusCode);
            using var other = two.NewClient();
            var locked = await two.SignInAsync(other, deviceId, TestBackend.DemoUser, TestBackend.DemoPassword);
            Assert.Equal(shared ? HttpStatusCode.TooManyRequests : HttpStatusCode.Redirect, locked.StatusCode);
        }
    }
}
