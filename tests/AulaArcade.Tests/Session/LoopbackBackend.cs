/*
 * Provides the network side and the host for tests of sessions, questions and results.
 * LoopbackBackend listens on a free local port, and its Serve loop records each request, asks
 * Handler for the reply and writes it back. Handler runs on a background task while the test runs
 * on its own thread, so state they share has to allow for that. UnansweredHttp leaves requests
 * pending, and TestHosts.Make resets the static session state before it builds a GameHost.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using AulaArcade.Engine;
using AulaArcade.Session;

namespace AulaArcade.Tests.Session;

/// <summary>A real HTTP server on 127.0.0.1 that records requests and answers as the test scripts it.</summary>
public sealed class LoopbackBackend : IDisposable
{
    public sealed record Request(string Method, string PathAndQuery, IReadOnlyDictionary<string, string> Headers, string Body)
    {
        /// <summary>
        /// A missing header gives null, so a test can assert that none was sent. Serve fills the
        /// dictionary with a comparer that ignores case.
        /// </summary>
        public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;

        /// <summary>The form fields in the order they were sent.</summary>
        public List<KeyValuePair<string, string>> Form() => Body.Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2))
            .Select(kv => new KeyValuePair<string, string>(WebUtility.UrlDecode(kv[0]), WebUtility.UrlDecode(kv.Length > 1 ? kv[1] : "")))
            .ToList();
    }

    public sealed record Response(int Status, string ContentType, byte[] Body, IReadOnlyDictionary<string, string>? Headers = null)
    {
        public static Response Text(int status, string text, string type = "application/json") => new(status, type, Encoding.UTF8.GetBytes(text));
    }

    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();

    /// <summary>
    /// The listener is started before the constructor returns, so a test can send a request at
    /// once.
    /// </summary>
    public LoopbackBackend()
    {
        var port = FreePort();
        BaseAddress = new Uri($"http://127.0.0.1:{port}/");
        _listener.Prefixes.Add(BaseAddress.AbsoluteUri);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public Uri BaseAddress { get; }
    /// <summary>
    /// Serve adds entries from a background task while tests read them, hence the concurrent queue.
    /// </summary>
    public ConcurrentQueue<Request> Requests { get; } = new();
    /// <summary>
    /// Can be replaced during a test; the next request uses the new one. Until then each request
    /// gets a 404.
    /// </summary>
    public Func<Request, Response> Handler { get; set; } = _ => Response.Text(404, "not found", "text/plain");

    private static int FreePort()
    {
        // Port 0 asks the system to choose a free port. The probe has to be stopped before the
        // HTTP listener can bind the same number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Handles one request at a time: a Handler that sleeps also holds up the requests behind it.
    /// </summary>
    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Stopping the listener in Dispose makes this wait throw, and that exception is what
            // ends the loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            try
            {
                using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
                var body = await reader.ReadToEndAsync();
                var headers = ctx.Request.Headers.AllKeys.Where(k => k != null)
                    .ToDictionary(k => k!, k => ctx.Request.Headers[k]!, StringComparer.OrdinalIgnoreCase);
                var request = new Request(ctx.Request.HttpMethod, ctx.Request.RawUrl ?? "", headers, body);
                // Recorded before Handler runs, so a test can see the request while its reply is
                // still held back, or when Handler throws.
                Requests.Enqueue(request);
                var response = Handler(request);
                ctx.Response.StatusCode = response.Status;
                ctx.Response.ContentType = response.ContentType;
                foreach (var (k, v) in response.Headers ?? new Dictionary<string, string>()) ctx.Response.AddHeader(k, v);
                await ctx.Response.OutputStream.WriteAsync(response.Body);
                ctx.Response.Close();
            }
            catch (Exception)
            {
                // If Handler throws or the client has gone, the connection is dropped without a
                // full reply and the loop goes on to the next request.
                try { ctx.Response.Abort(); } catch (Exception) { }
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }

    /// <summary>A PNG of one colour, encoded here so the test owns its bytes.</summary>
    public static byte[] Png(int width, int height, byte r, byte g, byte b)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter byte, 0 for no filter, followed by four bytes per
            // pixel. A 2 by 2 picture gives 2 * (1 + 8) = 18 bytes.
            raw.WriteByte(0);
            for (var x = 0; x < width; x++) { raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); raw.WriteByte(255); }
        }
        var packed = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so packed must not be read
        // before this statement ends.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        WriteBig(header, 0, width);
        WriteBig(header, 4, height);
        header[8] = 8; header[9] = 6; // 8-bit RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length field counts the data alone, while the checksum covers the type and the data. For
    /// IEND the length is 0 and the checksum is taken over its four letters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBig(len, 0, data.Length);
        s.Write(len);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        WriteBig(crc, 0, (int)Crc32(typed));
        s.Write(crc);
    }

    /// <summary>
    /// PNG numbers are written with the highest byte first: 258 becomes 0, 0, 1, 2.
    /// </summary>
    private static void WriteBig(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    /// <summary>
    /// Computes the standard CRC-32 bit by bit, with the register starting at all ones and inverted
    /// at the end, as PNG readers expect.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var d in data)
        {
            crc ^= d;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}

/// <summary>
/// A backend that never answers, for tests that count bytes: a reply (or a refused connection) coming back at a
/// moment of the machine's choosing, inside or outside the measured frames, made the count depend on the load.
/// </summary>
public sealed class UnansweredHttp : IHttpService
{
    /// <summary>
    /// The task of a new completion source that nobody completes stays pending, so code awaiting it
    /// does not resume.
    /// </summary>
    public Task<HttpReply> Get(string url, IReadOnlyDictionary<string, string>? headers = null) => new TaskCompletionSource<HttpReply>().Task;
    public Task<HttpReply> PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, IReadOnlyDictionary<string, string>? headers = null) =>
        new TaskCompletionSource<HttpReply>().Task;
    public Task<TextureReply> GetTexture(string url, IReadOnlyDictionary<string, string>? headers = null) => new TaskCompletionSource<TextureReply>().Task;
}

/// <summary>A game host for session and question tests, pointed at a backend, with fresh class-wide state.</summary>
public static class TestHosts
{
    public static GameHost Make(Uri? backend = null, int seed = 1, ICredentialStore? credentials = null, IHttpService? http = null)
    {
        // These settings are static and shared by all hosts. Making a second host therefore also
        // redirects an earlier one and takes away its outbox; a test that wants another store or
        // clock has to set it after this call.
        Backend.BaseAddress = backend ?? Backend.DefaultBaseAddress;
        ResultOutbox.Store = new MemoryResultOutboxStore();
        ResultOutbox.Clock = TimeProvider.System;
        StudentNotices.Clear();
        var services = PlatformServices.InMemory(http);
        // Replaces the credential store alone and keeps the other in-memory services, so that a
        // test can hand one store to several hosts.
        if (credentials != null)
            services = new PlatformServices
            {
                Preferences = services.Preferences, Credentials = credentials, Http = services.Http,
                Browser = services.Browser, Vibration = services.Vibration,
            };
        var host = new GameHost(services, seed);
        // Two empty scenes: "game" to start in, and "next" so that a test or a controller has
        // somewhere to go.
        host.Scenes.Register("game", _ => { });
        host.Scenes.Register("next", _ => { });
        host.Scenes.LoadScene("game");
        host.Frame(1f / 60f);
        return host;
    }
}
