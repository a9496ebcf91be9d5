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
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                using (client)
                {
                    var stream = client.GetStream();
                    var reader = new StreamReader(stream, Encoding.ASCII);
                    var requestLine = await reader.ReadLineAsync() ?? "";
                    RequestLines.Add(requestLine);
                    while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                    var bytes = Encoding.UTF8.GetBytes(body);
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

public class HttpTests
{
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
        Assert.Equal(body, reply.Text);
        Assert.Equal(httpError, reply.Error != "");
        Assert.Equal("GET /courses HTTP/1.1", server.RequestLines.Single());
    }

    [Fact]
    public async Task NobodyListeningIsANetworkError()
    {
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        } // closed again: connections to it are refused
        using var http = new NetHttpService();

        var reply = await http.PostForm($"http://127.0.0.1:{port}/result", [new("note", "80")]);

        Assert.True(reply.IsNetworkError);
        Assert.False(reply.IsHttpError);
        Assert.Equal(0, reply.StatusCode);
        Assert.NotEqual("", reply.Error);
    }
}
