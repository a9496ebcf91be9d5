/*
 * Tests how a device gets its access token: a browser signs in on a page opened with the device's
 * id, and the device polls with that id until the key is handed over. Each test starts its own
 * server and drives it through HTTP clients, some bound to a chosen local address because failed
 * sign-ins are counted by address too. Time comes from the server's test clock, so expiries and
 * lockouts are reached by advancing it, not by waiting. Two checks also read the database directly
 * to see what was stored.
 */
using System.Text.RegularExpressions;

namespace AulaArcade.Server.Tests;

public class SignInTests
{
    /// <summary>
    /// A well-formed id with dashes. Its first six digits are what the sign-in page shows as the
    /// confirmation code.
    /// </summary>
    const string DeviceId = "3f2a9c1e-0b1d-4c2e-9f00-123456789abc";

    [Theory, Sqlite, Postgres]
    public async Task SignInPageShowsFormConfirmationCodeAndSafetyHeaders(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var browser = server.NewClient();

        var page = await browser.GetAsync($"api/check_permision/?id={DeviceId}");

        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        var html = await page.Content.ReadAsStringAsync();
        Assert.Contains("name=\"username\"", html);
        Assert.Contains("name=\"password\"", html);
        Assert.Contains("type=\"hidden\"", html);
        // The code is the start of the device id in capitals, split in the middle: 3f2a9c becomes
        // 3F2-A9C. The angle brackets make sure it is the whole text of its element.
        Assert.Contains(">3F2-A9C<", html);
        // Single also fails when a header is sent twice.
        Assert.Equal("nosniff", page.Headers.GetValues("X-Content-Type-Options").Single());
        Assert.Contains("frame-ancestors 'none'", page.Headers.GetValues("Content-Security-Policy").Single());
        Assert.True(page.Headers.Contains("Referrer-Policy"));
    }

    /// <summary>
    /// Walks the whole path: a poll before signing in, the sign-in, the poll that receives the key,
    /// and one more that finds nothing. These three polls stay below the five in a row that would
    /// be refused with 429.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task TokenIsHandedOutOnce(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var browser = server.NewClient();
        Assert.Empty(await TestBackend.PollAsync(browser, DeviceId));

        var signedIn = await server.SignInAsync(browser, DeviceId, "Demo", TestBackend.DemoPassword);

        // The test client does not follow redirects, so the target can be checked first and then
        // opened by hand.
        Assert.Equal(HttpStatusCode.Redirect, signedIn.StatusCode);
        Assert.Equal(SignInTargets.SignedIn, signedIn.Headers.Location!.OriginalString);
        var done = await browser.GetAsync(signedIn.Headers.Location);
        Assert.Equal(HttpStatusCode.OK, done.StatusCode);

        // Polled directly rather than through PollAsync because the headers matter here: a reply
        // that carries a key must not be kept by a cache.
        var first = await browser.GetAsync($"api/token/?mobile_id={DeviceId}");
        Assert.Equal("no-store", first.Headers.CacheControl!.ToString());
        var token = Assert.Single(System.Text.Json.JsonSerializer.Deserialize<List<Dictionary<string, string>>>(
            await first.Content.ReadAsStringAsync())!);
        // 64 lowercase hex digits, which is 32 bytes.
        Assert.Matches("^[0-9a-f]{64}$", token["key"]);
        Assert.Equal(TestBackend.DemoName, token["name"]);
        Assert.Empty(await TestBackend.PollAsync(browser, DeviceId));

        // Only the hash of the key is stored.
        var stored = await server.WithDbAsync(db => Task.FromResult(db.AccessTokens.Select(t => t.KeyHash).ToList()));
        // Compares the key with the stored values as whole strings. The single row shows that the
        // repeated polling created no second token.
        Assert.DoesNotContain(token["key"], stored);
        Assert.Single(stored);
    }

    /// <summary>
    /// The two replies must look alike, so that nobody can learn from the page which user names
    /// exist.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task WrongPasswordOrUnknownUserShowsTheSameNeutralMessage(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var browser = server.NewClient();

        var wrongPassword = await server.SignInAsync(browser, DeviceId, TestBackend.DemoUser, "not-the-password");
        var unknownUser = await server.SignInAsync(browser, DeviceId, "nobody", TestBackend.DemoPassword);

        foreach (var reply in new[] { wrongPassword, unknownUser })
        {
            // A failed sign-in is an ordinary page with the form shown again, hence 200. Other
            // tests rely on this to tell failure from the redirect of success.
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            var html = await reply.Content.ReadAsStringAsync();
            Assert.Contains("The username or password is not correct.", html);
            Assert.Contains("name=\"password\"", html);
        }
        Assert.Empty(await TestBackend.PollAsync(browser, DeviceId));
    }

    /// <summary>
    /// The sign-in succeeds, but the device does not poll in time. One second past the ten minutes,
    /// the waiting token can no longer be collected.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task DeviceLinkExpiresAfterTenMinutes(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var browser = server.NewClient();
        await server.SignInAsync(browser, DeviceId, TestBackend.DemoUser, TestBackend.DemoPassword);

        server.Clock.Advance(TimeSpan.FromMinutes(10) + TimeSpan.FromSeconds(1));

        Assert.Empty(await TestBackend.PollAsync(browser, DeviceId));
    }

    /// <summary>
    /// Ids that must be refused. The third, without dashes, and the fourth, in braces, are forms
    /// that Guid.Parse would accept, so they pin the rule that just the dashed form counts. The
    /// others are empty, too short, or hold characters that are not hex digits.
    /// </summary>
    public static TheoryData<string> NotDeviceIds => new()
    {
        "",
        "abc",
        "3f2a9c1e0b1d4c2e9f00123456789abc",
        "{3f2a9c1e-0b1d-4c2e-9f00-123456789abc}",
        "3f2a9c1e-0b1d-4c2e-9f00-123456789ab'",
        "' OR '1'='1",
        "3f2a9c1e-0b1d-4c2e-9f00-123456789abc; DROP TABLE \"Students\"",
    };

    [Theory, Sqlite(nameof(NotDeviceIds)), Postgres(nameof(NotDeviceIds))]
    public async Task DeviceIdThatIsNotAGuidIsRefused(Backend backend, string id)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var browser = server.NewClient();
        // Escaped so that quotes, spaces and semicolons arrive as part of the id.
        var escaped = Uri.EscapeDataString(id);

        Assert.Equal(HttpStatusCode.BadRequest, (await browser.GetAsync($"api/check_permision/?id={escaped}")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await browser.GetAsync($"api/token/?mobile_id={escaped}")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await browser.PostAsync($"api/check_permision/?id={escaped}",
            new FormUrlEncodedContent(new Dictionary<string, string> { ["username"] = "demo", ["password"] = "demo" }))).StatusCode);
        // A refused id must not leave a row behind, whichever of the three requests carried it.
        Assert.Equal(0, await server.WithDbAsync(db => Task.FromResult(db.DeviceLinks.Count())));
    }

    /// <summary>
    /// The user name and password are right, so the refusal comes from the missing hidden field.
    /// The page is opened first, as a real browser would, and its field is then left out of the
    /// post.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task FormWithoutAntiforgeryTokenIsRefused(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var browser = server.NewClient();
        await browser.GetAsync($"api/check_permision/?id={DeviceId}");

        var forged = await browser.PostAsync($"api/check_permision/?id={DeviceId}", new FormUrlEncodedContent(
            new Dictionary<string, string> { ["username"] = TestBackend.DemoUser, ["password"] = TestBackend.DemoPassword }));

        Assert.Equal(HttpStatusCode.BadRequest, forged.StatusCode);
        Assert.Empty(await TestBackend.PollAsync(browser, DeviceId));
    }

    /// <summary>
    /// The clock stands still during the loop, so the five polls fall in the same moment: four are
    /// answered and the fifth gets 429 with a wait of one second.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task PollingFasterThanAFewTimesASecondGets429(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var client = server.NewClient();

        var replies = new List<HttpResponseMessage>();
        for (var i = 0; i < 5; i++) replies.Add(await client.GetAsync($"api/token/?mobile_id={DeviceId}"));

        Assert.All(replies.Take(4), r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        Assert.Equal(HttpStatusCode.TooManyRequests, replies[4].StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(1), replies[4].Headers.RetryAfter!.Delta);

        // Another id is not held back, and after a second this one may poll again.
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync($"api/token/?mobile_id={Guid.NewGuid()}")).StatusCode);
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync($"api/token/?mobile_id={DeviceId}")).StatusCode);
    }

    /// <summary>
    /// Five wrong passwords lock the account for this address. The sixth try is refused although
    /// its password is right, and works again once 15 minutes have passed.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task RepeatedWrongPasswordsLockTheAccountForAWhile(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var browser = server.NewClient();
        for (var i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.OK, (await server.SignInAsync(browser, DeviceId, TestBackend.DemoUser, "guess" + i)).StatusCode);

        var locked = await server.SignInAsync(browser, DeviceId, TestBackend.DemoUser, TestBackend.DemoPassword);

        Assert.Equal(HttpStatusCode.TooManyRequests, locked.StatusCode);
        // The reply must tell the browser how long to wait.
        Assert.True(locked.Headers.RetryAfter!.Delta > TimeSpan.Zero);
        Assert.Empty(await TestBackend.PollAsync(browser, DeviceId));

        server.Clock.Advance(TimeSpan.FromMinutes(15));
        Assert.Equal(HttpStatusCode.Redirect,
            (await server.SignInAsync(browser, DeviceId, TestBackend.DemoUser, TestBackend.DemoPassword)).StatusCode);
    }

    /// <summary>
    /// The lock after five failures belongs to account and address together. The first address is
    /// locked out, while the same account can still sign in from the second.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task AClassmateGuessingElsewhereDoesNotLockTheStudentOut(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var classmate = server.NewClient(from: "127.0.0.2");
        using var student = server.NewClient(from: "127.0.0.3");
        for (var i = 0; i < 5; i++) await server.SignInAsync(classmate, DeviceId, TestBackend.DemoUser, "guess" + i);
        Assert.Equal(HttpStatusCode.TooManyRequests,
            (await server.SignInAsync(classmate, DeviceId, TestBackend.DemoUser, TestBackend.DemoPassword)).StatusCode);

        // A separate device id, so the student's sign-in has nothing to do with the link the
        // classmate was trying.
        var own = Guid.NewGuid().ToString();
        Assert.Equal(HttpStatusCode.Redirect, (await server.SignInAsync(student, own, TestBackend.DemoUser, TestBackend.DemoPassword)).StatusCode);
    }

    /// <summary>
    /// Three addresses with four guesses each make 12 failures, the account-wide limit set here.
    /// Four per address stays below the five that would lock a single address, so it is the
    /// account's own limit that refuses the thirteenth try, from an address without failures.
    /// </summary>
    [Theory, Sqlite]
    public async Task GuessesFromManyAddressesMeetTheSlowerLimitOfTheAccount(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend, new Dictionary<string, string?> { ["Auth:SignInFailuresPerAccount"] = "12" });
        for (var address = 2; address <= 4; address++)
        {
            using var guesser = server.NewClient(from: $"127.0.0.{address}");
            for (var i = 0; i < 4; i++)
                Assert.Equal(HttpStatusCode.OK, (await server.SignInAsync(guesser, DeviceId, TestBackend.DemoUser, "guess" + i)).StatusCode);
        }
        using var student = server.NewClient(from: "127.0.0.9");
        var locked = await server.SignInAsync(student, DeviceId, TestBackend.DemoUser, TestBackend.DemoPassword);
        Assert.Equal(HttpStatusCode.TooManyRequests, locked.StatusCode);
        // This lock lasts up to an hour, longer than the 15 minutes of the lock for one address.
        // The range leaves room for rounding.
        Assert.InRange(locked.Headers.RetryAfter!.Delta!.Value, TimeSpan.FromMinutes(59), TimeSpan.FromMinutes(60));

        server.Clock.Advance(TimeSpan.FromMinutes(60));
        Assert.Equal(HttpStatusCode.Redirect, (await server.SignInAsync(student, DeviceId, TestBackend.DemoUser, TestBackend.DemoPassword)).StatusCode);
    }

    /// <summary>
    /// The limit is 3. Two failures, a correct sign-in and a third failure must end in a refusal.
    /// If the correct sign-in cleared the count, it would stand at 1 and the last sign-in would
    /// succeed.
    /// </summary>
    [Theory, Sqlite]
    public async Task TheStudentsOwnSignInDoesNotResetTheAccountWideCount(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend, new Dictionary<string, string?> { ["Auth:SignInFailuresPerAccount"] = "3" });
        using var student = server.NewClient(from: "127.0.0.9");
        for (var address = 2; address <= 3; address++)
        {
            using var guesser = server.NewClient(from: $"127.0.0.{address}");
            await server.SignInAsync(guesser, DeviceId, TestBackend.DemoUser, "guess");
        }
        // Two of three: the student still gets in, and the guessing goes on counting.
        Assert.Equal(HttpStatusCode.Redirect,
            (await server.SignInAsync(student, Guid.NewGuid().ToString(), TestBackend.DemoUser, TestBackend.DemoPassword)).StatusCode);
        // A new address again, so the third failure counts toward the account without bringing any
        // one address near its own limit.
        using (var another = server.NewClient(from: "127.0.0.4"))
            await server.SignInAsync(another, DeviceId, TestBackend.DemoUser, "guess");
        Assert.Equal(HttpStatusCode.TooManyRequests,
            (await server.SignInAsync(student, Guid.NewGuid().ToString(), TestBackend.DemoUser, TestBackend.DemoPassword)).StatusCode);
    }

    /// <summary>
    /// Three failures under three different names use up the address's limit of 3. The demo account
    /// has no failures of its own, yet its correct password is refused from there.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task FailuresFromOneAddressAreLimitedAcrossAccounts(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend, new Dictionary<string, string?> { ["Auth:SignInFailuresPerAddress"] = "3" });
        using var browser = server.NewClient();
        for (var i = 0; i < 3; i++) await server.SignInAsync(browser, DeviceId, "user" + i, "guess");

        var blocked = await server.SignInAsync(browser, DeviceId, TestBackend.DemoUser, TestBackend.DemoPassword);

        Assert.Equal(HttpStatusCode.TooManyRequests, blocked.StatusCode);
        Assert.NotNull(blocked.Headers.RetryAfter);
    }

    /// <summary>
    /// With the demo setting on, polling alone is enough: the first poll of an unknown id receives
    /// the demo student's token. It is still handed out once, so the second poll is empty.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task AutoSignInLinksTheFirstPollOfAnIdToTheDemoStudent(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend, new Dictionary<string, string?> { ["Demo:AutoSignIn"] = "true" });
        using var client = server.NewClient();

        var token = Assert.Single(await TestBackend.PollAsync(client, DeviceId));
        Assert.Equal(TestBackend.DemoName, token.Name);
        Assert.Empty(await TestBackend.PollAsync(client, DeviceId));

        // The key obtained this way must open the courses like one from a normal sign-in.
        using var student = server.NewClient(token.Key);
        Assert.Equal(HttpStatusCode.OK, (await student.GetAsync("api/courses/")).StatusCode);
    }

    /// <summary>
    /// The default counterpart. It polls twice because a link made by the first poll could show up
    /// in the second.
    /// </summary>
    [Theory, Sqlite]
    public async Task WithoutAutoSignInAPollLinksNothing(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var client = server.NewClient();
        Assert.Empty(await TestBackend.PollAsync(client, DeviceId));
        Assert.Empty(await TestBackend.PollAsync(client, DeviceId));
    }

    [Theory, Sqlite]
    public async Task OversizedFormIsRefusedWith413(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var browser = server.NewClient();
        // 70 * 1024 is 71,680 letters, and the 23 characters before them bring the body to 71,703
        // bytes. It has no antiforgery field either, so a 413 instead of 400 shows that the size
        // is judged first.
        var body = new StringContent("username=demo&password=" + new string('x', 70 * 1024), System.Text.Encoding.ASCII,
            "application/x-www-form-urlencoded");

        var reply = await browser.PostAsync($"api/check_permision/?id={DeviceId}", body);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
        // Looks for the marks of a stack trace, such as "at Name.", so the error page cannot show
        // the server's inner workings.
        Assert.DoesNotMatch(new Regex(@"\bat \w+\.|Exception"), await reply.Content.ReadAsStringAsync());
    }

    static class SignInTargets
    {
        /// <summary>
        /// Written out rather than taken from the server's code, so a change of this address makes
        /// the test fail.
        /// </summary>
        public const string SignedIn = "/api/response_oauth2/?authorized=True";
    }
}
