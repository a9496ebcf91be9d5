using System.Diagnostics;
using System.Globalization;
using AulaArcade.Desktop.Platform;
using AulaArcade.Engine;
using AulaArcade.Session;

// The kill window at a game's end: how long after the round hands its result on until the result is a whole
// file on disk, for the first result of a fresh process (what a student's game meets), with and without the
// warm-up the program does at start. One process measures one case, since preparing the code is per process.
//   dotnet run -c Release --project bench/results -- [--no-warmup]
var warm = !args.Contains("--no-warmup");
var folder = Directory.CreateTempSubdirectory("aula-bench-results-").FullName;
try
{
    var log = new Log();
    var credentials = new FileCredentialStore(folder, log);
    var host = new GameHost(new PlatformServices
    {
        Preferences = new FilePreferenceStore(folder, log), Credentials = credentials, Http = new NetHttpService(),
        Browser = new RecordingBrowser(), Vibration = new RecordingVibration(),
    });
    host.Scenes.Register("menu", _ => { });
    host.Scenes.LoadScene("menu");
    host.Frame(1f / 60f);
    credentials.Set("token", "tok");
    ResultOutbox.UseFolder(Path.Combine(folder, "results"));
    if (warm) ResultOutbox.WarmUp();

    // The result's file is written first, then the token's copy; the file's own write time says when it was whole.
    var start = DateTime.UtcNow;
    var clock = Stopwatch.StartNew();
    var entry = ResultOutbox.Enqueue(host, "80", "true", "m1", "[{\"question\": 1,\"answer\": 0}]");
    var both = clock.Elapsed.TotalMilliseconds;
    var file = Path.Combine(folder, "results", entry.Id + ".result.json");
    var kept = File.Exists(file);
    var written = kept ? (File.GetLastWriteTimeUtc(file) - start).TotalMilliseconds : double.NaN;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"warmup={(warm ? "yes" : "no")} result_written_ms={written:F2} with_token_copy_ms={both:F2} kept={kept}"));
    return kept ? 0 : 1;
}
finally
{
    Directory.Delete(folder, recursive: true);
}
