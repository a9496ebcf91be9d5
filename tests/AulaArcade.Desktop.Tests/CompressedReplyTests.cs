/*
 * Checks how NetHttpService reads compressed replies, first against a raw socket server whose
 * encoding the test picks, then against the embedded backend. EncodingServer listens from its
 * constructor on and serves one request; a test sends that request through the service, then
 * awaits Answered to learn which encoding went out. The last test compares the service's text with
 * what a client that decompresses nothing receives.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using AulaArcade.Engine;
using AulaArcade.Server;

namespace AulaArcade.Desktop.Tests;

public class CompressedReplyTests
{
    /// <summary>One request on 127.0.0.1: keeps its headers and answers the body, compressed as the client allows.</summary>
    sealed class EncodingServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so servers of several tests don't collide. The
        /// real number is known only after Start, which the constructor calls before Url can be
        /// read.
        /// </summary>
        readonly TcpListener listener = new(IPAddress.Loopback, 0);

        public EncodingServer(byte[] body, string[] encodings)
        {
            listener.Start();
            Answered = Task.Run(async () =>
            {
                using var client = await listener.AcceptTcpClientAsync();
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                // The request line is dropped: whatever the path, the body is the same.
                await reader.ReadLineAsync();
                string? line;
                // An empty line ends the headers, and null means the client closed.
                // "Accept-Encoding:" is 16 characters long, so the slice leaves the value alone.
                while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync()))
                    if (line.StartsWith("Accept-Encoding:", StringComparison.OrdinalIgnoreCase)) AcceptEncoding = line[16..].Trim();
                var offered = AcceptEncoding.Split(',', StringSplitOptions.TrimEntries);
                // The first of the test's encodings that the client also offers wins. With none in
                // common, chosen is null and the body goes out plain without a Content-Encoding
                // header.
                var chosen = encodings.FirstOrDefault(offered.Contains);
                var sent = chosen is null ? body : Compress(chosen, body);
                // Content-Length counts the bytes as sent, after compression, not the size of the
                // original body.
                var head = $"HTTP/1.1 200 OK\r\nContent-Type: application/json; charset=utf-8\r\n" +
                           (chosen is null ? "" : $"Content-Encoding: {chosen}\r\n") +
                           $"Content-Length: {sent.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(sent);
                return chosen;
            });
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/api/courses/";
        public string AcceptEncoding { get; private set; } = "";
        /// <summary>The encoding the body went out in; null for none.</summary>
        public Task<string?> Answered { get; }

        public void Dispose() => listener.Stop();
    }

    static byte[] Compress(string encoding, byte[] body)
    {
        using var output = new MemoryStream();
        // The encoder must be disposed before ToArray, since only then has it written its last
        // bytes; ToArray still works on the MemoryStream this closes. An encoding other than "br"
        // is written as gzip.
        using (Stream encoder = encoding == "br" ? new BrotliStream(output, CompressionLevel.Optimal) : new GZipStream(output, CompressionLevel.Optimal))
            encoder.Write(body);
        return output.ToArray();
    }

    /// <summary>A courses reply of some size with accents, as a school's would be.</summary>
    static byte[] CoursesText() => JsonSerializer.SerializeToUtf8Bytes(Enumerable.Range(1, 400).Select(i => new
    {
        canvas_id = i.ToString(), name = $"Geografía {i}", modules = new[] { new { canvas_id = $"m{i}", name = "Ríos y montañas", state = true } },
    }));

    [Theory]
    [InlineData("br")]
    [InlineData("gzip")]
    public async Task ACompressedReplyReadsAsTheSameText(string encoding)
    {
        var body = CoursesText();
        using var server = new EncodingServer(body, [encoding]);
        using var http = new NetHttpService();

        var reply = await http.Get(server.Url);

        // Without this check the test could pass on a plain reply, because the server falls back
        // to one when the client does not offer the encoding.
        Assert.Equal(encoding, await server.Answered);
        Assert.Contains(encoding, server.AcceptEncoding.Split(',', StringSplitOptions.TrimEntries));
        Assert.True(reply.Succeeded, reply.Error);
        Assert.Equal(Encoding.UTF8.GetString(body), reply.Text);
    }

    [Fact]
    public async Task AReplyThatGrowsPastTheLimitWhenDecompressedIsRefused()
    {
        // 8 MB of blanks in a Brotli body of a few kilobytes.
        var body = Encoding.ASCII.GetBytes("[" + new string(' ', 8 * 1024 * 1024) + "]");
        // The body is 8,388,610 bytes, but the Content-Length the client sees is the small
        // compressed size. The refusal therefore has to come from counting bytes as they are
        // decompressed.
        using var server = new EncodingServer(body, ["br"]);
        using var http = new NetHttpService();

        var reply = await http.Get(server.Url);

        Assert.Equal("br", await server.Answered);
        Assert.True(reply.IsNetworkError);
        Assert.Contains("Reply too large", reply.Error);
    }

    /// <summary>The built-in backend sends its courses compressed; the app reads them as the plain reply reads.</summary>
    [Fact]
    public async Task TheBackendsCompressedCoursesReadAsItsPlainOnes()
    {
        var folder = Directory.CreateTempSubdirectory("aula-compressed-").FullName;
        try
        {
            // With autoSignIn a single poll with a new mobile_id already yields a token, read from
            // the key of the first array element.
            await using var backend = await EmbeddedServer.StartAsync(Path.Combine(folder, "demo.db"), autoSignIn: true);
            using var http = new NetHttpService();
            var poll = await http.Get(new Uri(backend.BaseAddress, $"api/token/?mobile_id={Guid.NewGuid()}").AbsoluteUri);
            var token = JsonDocument.Parse(poll.Text).RootElement[0].GetProperty("key").GetString();
            var courses = new Uri(backend.BaseAddress, "api/courses/").AbsoluteUri;
            var authorised = new Dictionary<string, string> { ["Authorization"] = "Token " + token };

            var read = await http.Get(courses, authorised);

            // With decompression off, this client sends no Accept-Encoding of its own and leaves
            // bodies as received. Its first request thus gets the plain text to compare with, and
            // the second, asking for br by hand, proves that the backend does compress this route.
            using var plain = new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None });
            plain.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", "Token " + token);
            using var asPlain = await plain.GetAsync(courses);
            Assert.Empty(asPlain.Content.Headers.ContentEncoding);
            using var brotli = new HttpRequestMessage(HttpMethod.Get, courses);
            brotli.Headers.TryAddWithoutValidation("Accept-Encoding", "br");
            using var asBrotli = await plain.SendAsync(brotli);
            Assert.Equal("br", Assert.Single(asBrotli.Content.Headers.ContentEncoding));

            Assert.True(read.Succeeded, read.Error);
            Assert.Equal(await asPlain.Content.ReadAsStringAsync(), read.Text);
        }
        finally
        {
            // Pooled connections can keep demo.db open after the backend is disposed, and on
            // Windows an open file cannot be deleted. Clearing the pools first lets the folder go.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
