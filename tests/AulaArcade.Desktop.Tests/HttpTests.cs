/*
 * Tests NetHttpService over real loopback connections: size limits, redirects, HTTP errors and a
 * refused connection. Both servers start a background accept loop in their constructor, record the
 * request line before answering, and close the connection after one reply; Dispose ends the loop.
 * LoopbackServer serves clients one after another with a fixed answer, while ScriptedServer gives
 * each client its own task and asks the test's delegate what to send. A test creates the server,
 * calls the service with its Url, then checks the reply and RequestLines.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using AulaArcade.Engine;


namespace AulaArcade.Desktop.Tests;

/// <summary>A one-route HTTP server on 127.0.0.1 that answers every request with a fixed status and body.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer(int status, string body)
    {
        _listener.Start();
        _ = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                // Dispose cancels the token and stops the listener; either makes a waiting accept
                // throw, and the catch then ends the task.
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                using (client)
                {
                    var stream = client.GetStream();
                    var reader = new StreamReader(stream, Encoding.ASCII);
                    var requestLine = await reader.ReadLineAsync() ?? "";
                    RequestLines.Add(requestLine);
                    // Reads past the headers to the empty line that ends them, so the answer
                    // starts only after the request head is complete.
                    while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                    var bytes = Encoding.UTF8.GetBytes(body);
                    // The length must be that of the UTF-8 bytes, not of the string: "¡hola!" has
                    // 6 characters but 7 bytes.
                    var head = $"HTTP/1.1 {status} {(HttpStatusCode)status}\r\nContent-Type: text/plain; charset=utf-8\r\n" +
                               $"Content-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                    await stream.WriteAsync(bytes);
                }
            }
        });
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
    public List<string> RequestLines { get; } = new();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

/// <summary>An HTTP server on 127.0.0.1 that answers each request line as the test scripts it, in one piece or chunked.</summary>
public sealed class ScriptedServer : IDisposable
{
    /// <summary>
    /// A Chunked answer announces no Content-Length, so the client learns its size only while
    /// reading. Location adds the header a redirect needs and is left out when null.
    /// </summary>
    public sealed record Answer(int Status, byte[] Body, bool Chunked = false, string? Location = null);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public ScriptedServer(Func<string, Answer> answer)
    {
        _listener.Start();
        _ = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                // Serving in a task of its own lets the loop accept the next client while a long
                // body is still being written.
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        try
                        {
                            var stream = client.GetStream();
                            var reader = new StreamReader(stream, Encoding.ASCII);
                            var requestLine = await reader.ReadLineAsync() ?? "";
                            // Several client tasks may add at once, which List does not support
                            // without a lock.
                            lock (RequestLines) RequestLines.Add(requestLine);
                            var length = 0;
                            string? line;
                            // "Content-Length:" is 15 characters long, so the slice leaves the
                            // number. Without that header, as on a GET, length stays 0 and no body
                            // is read.
                            while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync()))
                                if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
                            // Takes the posted form off the connection, since closing a socket
                            // with unread data can reset it before the client has the reply. ASCII
                            // decoding gives one char per byte, so the byte count fits as the
                            // buffer size.
                            if (length > 0) await reader.ReadAsync(new char[length]);
                            var a = answer(requestLine);
                            var head = new StringBuilder($"HTTP/1.1 {a.Status} {(HttpStatusCode)a.Status}\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n");
                            if (a.Location != null) head.Append($"Location: {a.Location}\r\n");
                            head.Append(a.Chunked ? "Transfer-Encoding: chunked\r\n\r\n" : $"Content-Length: {a.Body.Length}\r\n\r\n");
                            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
                            if (!a.Chunked)
                            {
                                await stream.WriteAsync(a.Body);
                                return;
                            }
                            // Each chunk is its size in hex, the data and a line break. A body of
                            // 100,000 bytes goes out as chunks of 10000 and 86A0 hex, that is
                            // 65,536 and 34,464 bytes.
                            for (var at = 0; at < a.Body.Length; at += 65536)
                            {
                                var n = Math.Min(65536, a.Body.Length - at);
                                await stream.WriteAsync(Encoding.ASCII.GetBytes($"{n:X}\r\n"));
                                await stream.WriteAsync(a.Body.AsMemory(at, n));
                                await stream.WriteAsync("\r\n"u8.ToArray());
                            }
                            // A chunk of size zero ends the body; without it the client would take
                            // the closed connection for a reply cut short. An empty body consists
                            // of this alone.
                            await stream.WriteAsync("0\r\n\r\n"u8.ToArray());
                        }
                        catch (IOException) { } // the client gave up on an oversized reply
                    }
                });
            }
        });
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
    public List<string> RequestLines { get; } = new();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

public class HttpTests
{
    /// <summary>
    /// Blanks between brackets make a valid empty JSON array of exactly the wanted size, with one
    /// character per byte. The length must be at least 2, or the two brackets don't both fit.
    /// </summary>
    private static byte[] Json(long length)
    {
        var bytes = new byte[length];
        Array.Fill(bytes, (byte)' ');
        bytes[0] = (byte)'[';
        bytes[^1] = (byte)']';
        return bytes;
    }

    /// <summary>
    /// A reply of exactly the limit is still read, and one byte more fails. Both sizes run with and
    /// without a Content-Length, because a chunked reply can only be refused while it is arriving.
    /// </summary>
    [Theory]
    [InlineData(NetHttpService.DefaultMaxTextBytes, false, true)]
    [InlineData(NetHttpService.DefaultMaxTextBytes, true, true)]
    [InlineData(NetHttpService.DefaultMaxTextBytes + 1, false, false)]
    [InlineData(NetHttpService.DefaultMaxTextBytes + 1, true, false)]
    [InlineData(50L * 1024 * 1024, true, false)]
    public async Task ATextReplyOverTheLimitIsAFailedRequest(long length, bool chunked, bool read)
    {
        using var server = new ScriptedServer(_ => new ScriptedServer.Answer(200, Json(length), chunked));
        using var http = new NetHttpService();

        var reply = await http.Get(server.Url + "api/modules/m1/");

        Assert.Equal(!read, reply.IsNetworkError);
        Assert.Equal(read, reply.Succeeded);
        // A refused reply keeps no partial text: Text is empty, not cut off at the limit.
        Assert.Equal(read ? length : 0, reply.Text.Length);
        if (!read) Assert.StartsWith("Reply too large", reply.Error);
    }

    [Theory]
    [InlineData(NetHttpService.DefaultMaxPictureBytes + 1, false)]
    [InlineData(NetHttpService.DefaultMaxPictureBytes + 1, true)]
    public async Task APictureReplyOverTheLimitIsAFailedRequest(long length, bool chunked)
    {
        using var server = new ScriptedServer(_ => new ScriptedServer.Answer(200, new byte[length], chunked));
        using var http = new NetHttpService();
        var reply = await http.GetTexture(server.Url + "pictures/big.png");
        Assert.False(reply.Reply.Succeeded);
        Assert.Null(reply.Texture);
        // A body of zero bytes is no picture either, so the message is what tells a refusal for
        // size from a failure to decode.
        Assert.StartsWith("Reply too large", reply.Reply.Error);
    }

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    [InlineData(307)]
    [InlineData(308)]
    public async Task APostIsNeverRedirectedAndAGetIs(int status)
    {
        // Paths other than /elsewhere/ answer with the redirect status. The Location is relative,
        // so the client has to resolve it against the server's address.
        using var server = new ScriptedServer(line => line.Contains("/elsewhere/")
            ? new ScriptedServer.Answer(200, "{\"id\":1}"u8.ToArray())
            : new ScriptedServer.Answer(status, "moved"u8.ToArray(), Location: "/elsewhere/"));
        using var http = new NetHttpService();

        var post = await http.PostForm(server.Url + "api/result/", [new("note", "80")]);
        Assert.Equal(status, post.StatusCode);
        // One recorded request means the form was not sent again, not even for 307 and 308, which
        // by the HTTP standard keep the POST method.
        Assert.Equal(["POST /api/result/ HTTP/1.1"], server.RequestLines);

        var get = await http.Get(server.Url + "api/courses/");
        Assert.Equal((200, "{\"id\":1}"), (get.StatusCode, get.Text));
        Assert.Equal("GET /elsewhere/ HTTP/1.1", server.RequestLines[^1]);
    }

    [Theory]
    [InlineData(200, "¡hola!", false)]
    [InlineData(404, "no such module", true)]
    [InlineData(500, "boom", true)]
    public async Task ReplyWithStatusIsAnHttpErrorOnlyFrom400(int status, string body, bool httpError)
    {
        using var server = new LoopbackServer(status, body);
        using var http = new NetHttpService();

        var reply = await http.Get(server.Url + "courses", new Dictionary<string, string> { ["Authorization"] = "Bearer t" });

        Assert.False(reply.IsNetworkError);
        Assert.Equal(httpError, reply.IsHttpError);
        Assert.Equal(status, reply.StatusCode);
        // The body stays readable on 404 and 500 as well; what sets those replies apart is
        // IsHttpError and a filled Error.
        Assert.Equal(body, reply.Text);
        Assert.Equal(httpError, reply.Error != "");
        // Single also shows that a failed status is not retried.
        Assert.Equal("GET /courses HTTP/1.1", server.RequestLines.Single());
    }

    [Fact]
    public async Task NobodyListeningIsANetworkError()
    {
        int port;
        // Borrowing a port from the system and releasing it gives a number that is very likely
        // unused, where a fixed one might be taken.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        } // closed again: connections to it are refused
        using var http = new NetHttpService();

        var reply = await http.PostForm($"http://127.0.0.1:{port}/result", [new("note", "80")]);

        Assert.True(reply.IsNetworkError);
        Assert.False(reply.IsHttpError);
        // Without a reply there is no status to report, so StatusCode is 0 and the failure counts
        // as a network error, not an HTTP one.
        Assert.Equal(0, reply.StatusCode);
        Assert.NotEqual("", reply.Error);
    }
}
