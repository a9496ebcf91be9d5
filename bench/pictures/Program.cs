using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using AulaArcade.Desktop;
using AulaArcade.Engine;
using AulaArcade.Session;

// Peak memory of one headless round of game 1 whose five questions carry three answer pictures each (fifteen
// pictures), every one a real PNG of SIDExSIDE pixels served by a local backend.
//   dotnet run -c Release --project bench/pictures -- [--side N] [--frames N]
// With the default side of 16000 each picture is about 750 KB on the wire and a gigabyte decoded.
int side = 16000, frames = 900;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--side": side = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine($"Unknown option '{args[i]}'");
            return 2;
    }
}

var made = Stopwatch.StartNew();
var png = Png(side, side);
made.Stop();
var before = Process.GetCurrentProcess();
before.Refresh();
var baseline = before.WorkingSet64;

// The backend: the module is in the preferences already; every picture address answers with the same bytes.
var listener = new TcpListener(IPAddress.Loopback, 0);
listener.Start();
var port = ((IPEndPoint)listener.LocalEndpoint).Port;
var served = 0;
_ = Task.Run(async () =>
{
    while (true)
    {
        var client = await listener.AcceptTcpClientAsync();
        _ = Task.Run(async () =>
        {
            using (client)
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                var head = $"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {png.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(png);
                Interlocked.Increment(ref served);
            }
        });
    }
});

using var http = new NetHttpService();
var services = PlatformServices.InMemory(http);
var host = new GameHost(services, seed: 1);
host.Log.EchoToConsole = false;
Backend.BaseAddress = new Uri($"http://127.0.0.1:{port}/");
var module = new Module
{
    canvas_id = "m1", name = "Pictures", state = true,
    questions = Enumerable.Range(0, 5).Select(q => new QuestionJson
    {
        pk = (q + 1).ToString(CultureInfo.InvariantCulture), question_text = "Which one?",
        correct_answer_image = $"pictures/{q}-a.png", wrong_answer_one_image = $"pictures/{q}-b.png", wrong_answer_two_image = $"pictures/{q}-c.png",
    }).ToArray(),
};
services.Preferences.SetString(CanvasSession.KeyModuleList, JsonHelper.ToJson(module));
DesktopScenes.RegisterAll(host);
host.Scenes.LoadScene("game-1");

var run = Stopwatch.StartNew();
var app = new DesktopApp(host, new DesktopOptions { Frames = frames, Headless = true }) { };
app.Run();
run.Stop();

var process = Process.GetCurrentProcess();
process.Refresh();
var peakMb = process.PeakWorkingSet64 / (1024.0 * 1024.0);
var refused = host.Log.Lines.Count(l => l.Text == "Error");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"pictures=15 side={side} png_bytes={png.Length} served={served} not_kept={refused} frames={frames} " +
    $"peak_working_set_mb={peakMb:F0} baseline_mb={baseline / (1024.0 * 1024.0):F0} run_s={run.Elapsed.TotalSeconds:F1} " +
    $"png_made_s={made.Elapsed.TotalSeconds:F1} goal_peak_mb=300"));
return 0;

// A real PNG of one grey, written a row at a time so that making it needs no gigabyte either.
static byte[] Png(int width, int height)
{
    var packed = new MemoryStream();
    using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
    {
        var row = new byte[1 + width * 4];
        for (var x = 0; x < width; x++) (row[1 + x * 4], row[2 + x * 4], row[3 + x * 4], row[4 + x * 4]) = (128, 128, 128, 255);
        for (var y = 0; y < height; y++) z.Write(row);
    }
    var png = new MemoryStream();
    png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
    var header = new byte[13];
    WriteBig(header, 0, width);
    WriteBig(header, 4, height);
    header[8] = 8; header[9] = 6;
    Chunk(png, "IHDR", header);
    Chunk(png, "IDAT", packed.ToArray());
    Chunk(png, "IEND", []);
    return png.ToArray();
}

static void Chunk(Stream s, string type, byte[] data)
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

static uint Crc32(byte[] data)
{
    var crc = 0xFFFFFFFFu;
    foreach (var d in data)
    {
        crc ^= d;
        for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
    }
    return ~crc;
}

static void WriteBig(byte[] b, int at, int v)
{
    b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
}
