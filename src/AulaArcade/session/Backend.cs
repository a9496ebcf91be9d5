using AulaArcade.Engine;

namespace AulaArcade.Session;

/// <summary>
/// The course backend's requests. Addresses are resolved against <see cref="BaseAddress"/> (pictures) or the API
/// root, base + "api/" (everything else). Authorised requests carry "Authorization: Token &lt;token&gt;" with the
/// token from the protected credential storage.
/// </summary>
public static class Backend
{
    public static readonly Uri DefaultBaseAddress = new("http://127.0.0.1:5080/");

    private static Uri _baseAddress = DefaultBaseAddress;

    /// <summary>An absolute address; a value without the trailing "/" gets one, so relative paths append to it.</summary>
    public static Uri BaseAddress
    {
        get => _baseAddress;
        set => _baseAddress = Normalise(value);
    }

    public static Uri ApiRoot => new(_baseAddress, "api/");

    /// <summary>The sign-in page for the in-app browser.</summary>
    public static string SignInPage(string deviceId) =>
        new Uri(ApiRoot, "check_permision/").AbsoluteUri + "?id=" + Uri.EscapeDataString(deviceId);

    /// <summary>Asks whether the device id has been linked to a signed-in student (no authorization).</summary>
    public static Task<HttpReply> TokenPoll(GameHost host, string deviceId) =>
        host.Services.Http.Get(new Uri(ApiRoot, "token/").AbsoluteUri + "?mobile_id=" + Uri.EscapeDataString(deviceId));

    public static Task<HttpReply> Courses(GameHost host) =>
        host.Services.Http.Get(new Uri(ApiRoot, "courses/").AbsoluteUri, Authorization(host));

    /// <summary>One module with its questions; the canvas id is one path segment whatever it holds.</summary>
    public static Task<HttpReply> Module(GameHost host, string canvasId)
    {
        var url = ModuleAddress(canvasId);
        return url == null
            ? Task.FromResult(HttpReply.NetworkFailure($"Not a module id: \"{canvasId}\""))
            : host.Services.Http.Get(url, Authorization(host));
    }

    /// <summary>
    /// The module's address, or null for the ids "." and "..", which no escaping keeps as one segment (address
    /// parsing decodes the dots and removes the segment).
    /// </summary>
    public static string? ModuleAddress(string canvasId)
    {
        if (canvasId is "." or "..") return null;
        return new Uri(ApiRoot, "modules/" + PathSegment(canvasId) + "/").AbsoluteUri;
    }

    public static string ResultAddress => new Uri(ApiRoot, "result/").AbsoluteUri;

    /// <summary>
    /// Posts a result form. <paramref name="token"/> is the token it was made under; <paramref name="address"/>
    /// the result address of the backend it was made for (by default the one set now).
    /// </summary>
    public static Task<HttpReply> Result(GameHost host, IReadOnlyList<KeyValuePair<string, string>> fields, string idempotencyKey, string token,
        string? address = null)
    {
        var headers = new Dictionary<string, string>
        {
            ["Authorization"] = "Token " + token,
            ["Idempotency-Key"] = idempotencyKey,
        };
        return host.Services.Http.PostForm(address ?? ResultAddress, fields, headers);
    }

    /// <summary>
    /// A picture address resolved against the base address (not the API root); null for an address that is not
    /// http or https after resolution, so a record cannot point the app at local files.
    /// </summary>
    public static string? PictureAddress(string address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        if (!Uri.TryCreate(_baseAddress, address.Trim(), out var resolved)) return null;
        return resolved.Scheme is "http" or "https" ? resolved.AbsoluteUri : null;
    }

    /// <summary>Fetches a picture without authorization; a refused address comes back as a network error.</summary>
    public static Task<TextureReply> Picture(GameHost host, string address)
    {
        var url = PictureAddress(address);
        if (url == null)
            return Task.FromResult(new TextureReply(HttpReply.NetworkFailure($"Not a picture address: {address}"), null));
        return host.Services.Http.GetTexture(url);
    }

    public static IReadOnlyDictionary<string, string> Authorization(GameHost host) =>
        new Dictionary<string, string> { ["Authorization"] = "Token " + StoredKeys.Token(host) };

    /// <summary>Escapes a value as one path segment ("/", "?", "#" and the rest become escapes).</summary>
    public static string PathSegment(string value) => Uri.EscapeDataString(value ?? "");

    private static Uri Normalise(Uri value)
    {
        if (value == null || !value.IsAbsoluteUri)
            return DefaultBaseAddress;
        var text = value.AbsoluteUri;
        return text.EndsWith('/') ? value : new Uri(text + "/");
    }
}
