using System.Net;
using StbImageSharp;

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

/// <summary>The platform HTTP client over <see cref="HttpClient"/>. It never throws: failures come back as flags.</summary>
public sealed class NetHttpService : IHttpService, IDisposable
{
    private readonly HttpClient _client;

    public NetHttpService(TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        _client = handler == null ? new HttpClient() : new HttpClient(handler);
        _client.Timeout = timeout ?? TimeSpan.FromSeconds(15);
    }

    public Task<HttpReply> Get(string url, IReadOnlyDictionary<string, string>? headers = null) =>
        Send(() => new HttpRequestMessage(HttpMethod.Get, url), headers);

    public Task<HttpReply> PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, IReadOnlyDictionary<string, string>? headers = null) =>
        Send(() => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) }, headers);

    public async Task<TextureReply> GetTexture(string url, IReadOnlyDictionary<string, string>? headers = null)
    {
        var (reply, bytes) = await SendRaw(() => new HttpRequestMessage(HttpMethod.Get, url), headers, keepBytes: true).ConfigureAwait(false);
        if (!reply.Succeeded || bytes == null) return new TextureReply(reply, null);
        try
        {
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new TextureReply(reply, new Texture2D(img.Width, img.Height, img.Data, url));
        }
        catch (Exception e)
        {
            return new TextureReply(reply with { IsHttpError = true, Error = $"Picture could not be decoded: {e.Message}" }, null);
        }
    }

    private async Task<HttpReply> Send(Func<HttpRequestMessage> make, IReadOnlyDictionary<string, string>? headers) =>
        (await SendRaw(make, headers, keepBytes: false).ConfigureAwait(false)).Reply;

    private async Task<(HttpReply Reply, byte[]? Bytes)> SendRaw(Func<HttpRequestMessage> make, IReadOnlyDictionary<string, string>? headers, bool keepBytes)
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

        try
        {
            using (request)
            using (var response = await _client.SendAsync(request).ConfigureAwait(false))
            {
                var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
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
        catch (TaskCanceledException)
        {
            return (HttpReply.NetworkFailure("Request timeout"), null);
        }
        catch (Exception e)
        {
            return (HttpReply.NetworkFailure(e.InnerException?.Message ?? e.Message), null);
        }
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

    public void Dispose() => _client.Dispose();
}
