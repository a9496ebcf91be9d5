using System.Net;

namespace AulaArcade.Engine;

/// <summary>
/// What a request gave back. A network error means no HTTP reply arrived (refused, timed out, bad address);
/// an HTTP error means a reply with a status of 400 or more.
/// </summary>
public sealed record HttpReply(
    bool IsNetworkError,
    bool IsHttpError,
    int StatusCode,
    string Text,
    string Error,
    IReadOnlyDictionary<string, string> Headers)
{
    public bool Succeeded => !IsNetworkError && !IsHttpError;
    public static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    public static HttpReply NetworkFailure(string error) => new(true, false, 0, "", error, NoHeaders);

    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
}

public sealed record TextureReply(HttpReply Reply, Texture2D? Texture);

/// <summary>The HTTP client of the platform. Requests run off the main thread; routines wait on the task.</summary>
public interface IHttpService
{
    Task<HttpReply> Get(string url, IReadOnlyDictionary<string, string>? headers = null);
    Task<HttpReply> PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, IReadOnlyDictionary<string, string>? headers = null);
    /// <summary>GET of a picture decoded into a texture; a reply that does not decode counts as an error.</summary>
    Task<TextureReply> GetTexture(string url, IReadOnlyDictionary<string, string>? headers = null);
}

/// <summary>
/// The platform HTTP client over <see cref="HttpClient"/>. It never throws: failures come back as flags.
/// Replies are read up to a size limit (<see cref="MaxTextBytes"/>, <see cref="MaxPictureBytes"/>); a longer
/// one is a failed request, so a hostile or broken server cannot fill the memory or the preference file.
/// GETs follow redirects; a POST never does, because a redirect turns it into a GET and the form is lost.
/// </summary>
public sealed class NetHttpService : IHttpService, IDisposable
{
    // The courses reply carries every module with its questions: a large school stays well under this.
    public const long DefaultMaxTextBytes = 8L * 1024 * 1024;
    public const long DefaultMaxPictureBytes = 20L * 1024 * 1024;

    private readonly HttpClient _client;
    private readonly HttpClient _noRedirects;
    private readonly TimeSpan _timeout;

    public NetHttpService(TimeSpan? timeout = null)
    {
        _timeout = timeout ?? TimeSpan.FromSeconds(15);
        // The clients' own timeout only covers the headers; the whole reply is timed below.
        // Replies may come compressed (the backend sends courses and modules so); the limits below count the
        // decompressed bytes, so a small compressed body cannot grow past them.
        const DecompressionMethods compressed = DecompressionMethods.Brotli | DecompressionMethods.GZip;
        _client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5, AutomaticDecompression = compressed })
            { Timeout = Timeout.InfiniteTimeSpan };
        _noRedirects = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, AutomaticDecompression = compressed })
            { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Longest text reply read (JSON: courses, module, token, result receipt).</summary>
    public long MaxTextBytes { get; init; } = DefaultMaxTextBytes;
    /// <summary>Longest picture reply read, before its header is even looked at.</summary>
    public long MaxPictureBytes { get; init; } = DefaultMaxPictureBytes;

    public Task<HttpReply> Get(string url, IReadOnlyDictionary<string, string>? headers = null) =>
        Send(_client, () => new HttpRequestMessage(HttpMethod.Get, url), headers);

    public Task<HttpReply> PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, IReadOnlyDictionary<string, string>? headers = null) =>
        Send(_noRedirects, () => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) }, headers);

    public async Task<TextureReply> GetTexture(string url, IReadOnlyDictionary<string, string>? headers = null)
    {
        var (reply, bytes) = await SendRaw(_client, () => new HttpRequestMessage(HttpMethod.Get, url), headers, MaxPictureBytes, keepBytes: true)
            .ConfigureAwait(false);
        if (!reply.Succeeded || bytes == null) return new TextureReply(reply, null);
        var (texture, error) = await PictureDecoder.Decode(bytes, url).ConfigureAwait(false);
        return texture == null
            ? new TextureReply(reply with { IsHttpError = true, Error = error }, null)
            : new TextureReply(reply, texture);
    }

    private async Task<HttpReply> Send(HttpClient client, Func<HttpRequestMessage> make, IReadOnlyDictionary<string, string>? headers) =>
        (await SendRaw(client, make, headers, MaxTextBytes, keepBytes: false).ConfigureAwait(false)).Reply;

    private async Task<(HttpReply Reply, byte[]? Bytes)> SendRaw(HttpClient client, Func<HttpRequestMessage> make,
        IReadOnlyDictionary<string, string>? headers, long limit, bool keepBytes)
    {
        HttpRequestMessage request;
        try
        {
            request = make();
            if (headers != null)
                foreach (var (k, v) in headers)
                    if (!request.Headers.TryAddWithoutValidation(k, v))
                        request.Content?.Headers.TryAddWithoutValidation(k, v);
        }
        catch (Exception e)
        {
            return (HttpReply.NetworkFailure($"Malformed request: {e.Message}"), null);
        }

        using var timeout = new CancellationTokenSource(_timeout);
        try
        {
            using (request)
            using (var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false))
            {
                var bytes = await ReadLimited(response.Content, limit, timeout.Token).ConfigureAwait(false);
                if (bytes == null)
                    return (HttpReply.NetworkFailure($"Reply too large: more than {limit / (1024 * 1024)} MB from {request.RequestUri?.Host}"), null);
                var text = keepBytes ? "" : DecodeText(bytes, response);
                var code = (int)response.StatusCode;
                var isError = code >= 400;
                var hs = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var h in response.Headers) hs[h.Key] = string.Join(", ", h.Value);
                foreach (var h in response.Content.Headers) hs[h.Key] = string.Join(", ", h.Value);
                var error = isError ? $"HTTP/1.1 {code} {ReasonPhrase(response)}" : "";
                return (new HttpReply(false, isError, code, text, error, hs), bytes);
            }
        }
        catch (OperationCanceledException)
        {
            return (HttpReply.NetworkFailure("Request timeout"), null);
        }
        catch (Exception e)
        {
            return (HttpReply.NetworkFailure(e.InnerException?.Message ?? e.Message), null);
        }
    }

    /// <summary>The body, or null when it is longer than <paramref name="limit"/> (said up front or found while reading).</summary>
    private static async Task<byte[]?> ReadLimited(HttpContent content, long limit, CancellationToken ct)
    {
        if (content.Headers.ContentLength is { } announced && announced > limit) return null;
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var buffer = new MemoryStream(content.Headers.ContentLength is { } n ? (int)n : 0);
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > limit) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static string ReasonPhrase(HttpResponseMessage r) =>
        string.IsNullOrEmpty(r.ReasonPhrase) ? ((HttpStatusCode)r.StatusCode).ToString() : r.ReasonPhrase;

    private static string DecodeText(byte[] bytes, HttpResponseMessage response)
    {
        try
        {
            var charset = response.Content.Headers.ContentType?.CharSet;
            var enc = string.IsNullOrEmpty(charset) ? System.Text.Encoding.UTF8 : System.Text.Encoding.GetEncoding(charset.Trim('"'));
            return enc.GetString(bytes);
        }
        catch
        {
            return System.Text.Encoding.UTF8.GetString(bytes);
        }
    }

    public void Dispose()
    {
        _client.Dispose();
        _noRedirects.Dispose();
    }
}
