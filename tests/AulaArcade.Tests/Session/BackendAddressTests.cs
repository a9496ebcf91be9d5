/*
 * Checks how Backend builds addresses from the configured base address, and which requests carry
 * the student's token. BaseAddress is static, so the first three tests restore the default as
 * their last step, and the last one gets its address through TestHosts.Make. That test sends real
 * HTTP requests to a LoopbackBackend and compares what the server recorded.
 */
using AulaArcade.Engine;
using AulaArcade.Session;

namespace AulaArcade.Tests.Session;

public class BackendAddressTests
{
    [Theory]
    [InlineData("http://school.example/aula", "http://school.example/aula/", "http://school.example/aula/api/")]
    [InlineData("http://school.example/aula/", "http://school.example/aula/", "http://school.example/aula/api/")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/", "http://127.0.0.1:5080/api/")]
    public void BaseAddressGetsItsSlashAndTheApiRootFollows(string given, string expectedBase, string expectedApi)
    {
        // The trailing slash matters when relative addresses are resolved: without it, "api/"
        // would replace the last segment "aula" and not go below it.
        Backend.BaseAddress = new Uri(given);
        Assert.Equal(expectedBase, Backend.BaseAddress.AbsoluteUri);
        Assert.Equal(expectedApi, Backend.ApiRoot.AbsoluteUri);
        // The CanvasSession addresses have to follow the current setting, so they cannot be fixed
        // once at start-up.
        Assert.Equal(expectedApi + "check_permision/", CanvasSession._login.AbsoluteUri);
        Assert.Equal(expectedApi + "token/", CanvasSession._tokenUrl.AbsoluteUri);
        Backend.BaseAddress = Backend.DefaultBaseAddress;
    }

    /// <summary>
    /// Reserved characters are escaped, so an id with slashes stays one segment. "." and ".." give
    /// null because escaping leaves dots as they are, and a URI parser would read such a segment as
    /// a step within the path.
    /// </summary>
    [Theory]
    [InlineData("42", "http://h/a/api/modules/42/")]
    [InlineData("a b/c?d#e", "http://h/a/api/modules/a%20b%2Fc%3Fd%23e/")]
    [InlineData("..", null)]
    [InlineData(".", null)]
    [InlineData("../../admin", "http://h/a/api/modules/..%2F..%2Fadmin/")]
    public void ModuleIdIsOnePathSegment(string canvasId, string? expected)
    {
        Backend.BaseAddress = new Uri("http://h/a/");
        Assert.Equal(expected, Backend.ModuleAddress(canvasId));
        Backend.BaseAddress = Backend.DefaultBaseAddress;
    }

    /// <summary>
    /// A relative address goes below the base path, a leading slash starts at the host's root, and
    /// a full https address is kept. A file address and an empty one give null, meaning there is no
    /// picture to load.
    /// </summary>
    [Theory]
    [InlineData("media/q1.png", "http://h/a/media/q1.png")]
    [InlineData("/media/q1.png", "http://h/media/q1.png")]
    [InlineData("https://cdn.example/p.png", "https://cdn.example/p.png")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("", null)]
    public void PicturesResolveAgainstTheBaseNotTheApiRoot(string address, string? expected)
    {
        Backend.BaseAddress = new Uri("http://h/a/");
        Assert.Equal(expected, Backend.PictureAddress(address));
        Backend.BaseAddress = Backend.DefaultBaseAddress;
    }

    [Fact]
    public async Task RequestsCarryTheTokenExceptTokenPollAndPictures()
    {
        using var server = new LoopbackBackend();
        // Picture paths get a 2 by 2 PNG and all others an empty JSON array, enough for each call
        // to succeed.
        server.Handler = r => r.PathAndQuery.StartsWith("/media/")
            ? new LoopbackBackend.Response(200, "image/png", LoopbackBackend.Png(2, 2, 1, 2, 3))
            : LoopbackBackend.Response.Text(200, "[]");
        var host = TestHosts.Make(server.BaseAddress);
        host.Services.Credentials.Set("token", "tok123");

        Assert.True((await Backend.Courses(host)).Succeeded);
        Assert.True((await Backend.Module(host, "m 1")).Succeeded);
        Assert.True((await Backend.TokenPoll(host, "dev-id")).Succeeded);
        var picture = await Backend.Picture(host, "media/p.png");
        Assert.Equal(2, picture.Texture?.Width);

        var seen = server.Requests.ToArray();
        // The calls were awaited one after another, so the recorded order is the call order and
        // the header list below lines up with it. The null entries are the token poll and the
        // picture.
        Assert.Equal(["/api/courses/", "/api/modules/m%201/", "/api/token/?mobile_id=dev-id", "/media/p.png"], seen.Select(r => r.PathAndQuery));
        Assert.Equal(["Token tok123", "Token tok123", null, null], seen.Select(r => r.Header("Authorization")));
        Assert.Equal(server.BaseAddress.AbsoluteUri + "api/check_permision/?id=dev-id", Backend.SignInPage("dev-id"));
    }
}
