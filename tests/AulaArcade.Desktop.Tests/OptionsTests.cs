using AulaArcade.Engine;

namespace AulaArcade.Desktop.Tests;

public class OptionsTests
{
    /// <summary>
    /// The rows also fix some finer rules: a value may follow a space or an equals sign, --backend
    /// gets a closing slash, and --start turns on Embedded. The word after --start is taken as its
    /// value even if it begins with two dashes.
    /// </summary>
    public static TheoryData<string[], DesktopOptions> Good => new()
    {
        { [], new DesktopOptions() },
        { ["--frames", "60", "--screenshot", "artifacts/shot.png"], new DesktopOptions { Frames = 60, Screenshot = "artifacts/shot.png" } },
        { ["--headless", "--fast", "--frames=600"], new DesktopOptions { Headless = true, Fast = true, Frames = 600 } },
        { ["--scene", "game-1", "--autoplay", "--answers", "random"], new DesktopOptions { Scene = "game-1", Autoplay = true, Answers = AutoAnswers.Random } },
        { ["--backend", "https://school.example/aula"], new DesktopOptions { Backend = new Uri("https://school.example/aula/") } },
        { ["--start", "--looks-like-a-flag"], new DesktopOptions { Start = "--looks-like-a-flag", Embedded = true } },
        { ["--embedded", "--demo", "--export-sounds", "out/sfx"], new DesktopOptions { Embedded = true, Demo = true, ExportSounds = "out/sfx" } },
        { ["--autoplay", "--seed", "0"], new DesktopOptions { Autoplay = true, Seed = 0 } },
        { ["--seed=2147483647", "--scene", "game-6"], new DesktopOptions { Seed = int.MaxValue, Scene = "game-6" } },
        { ["-h"], new DesktopOptions { Help = true } },
        { ["--help", "--scene", "menu"], new DesktopOptions { Help = true, Scene = "menu" } },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void FlagsAreParsed(string[] args, DesktopOptions expected)
    {
        var (options, error) = DesktopOptions.Parse(args);
        Assert.Null(error);
        // The expected object is a separate one, so this relies on DesktopOptions comparing by
        // value. It also catches an option that was set without being asked for.
        Assert.Equal(expected, options);
    }

    [Fact]
    public void TheStartStringIsKeptButNeverPrinted()
    {
        var (options, _) = DesktopOptions.Parse(["--start", "secret-token;m1;1;1;2;c9;Maths;Sums", "--frames", "5"]);
        // The semicolons mean nothing to Parse; the string is kept whole.
        Assert.Equal("secret-token;m1;1;1;2;c9;Maths;Sums", options!.Start);
        // ToString is what a log or message would show, so it must replace the start string while
        // still printing the other options.
        var printed = options.ToString();
        Assert.DoesNotContain("secret-token", printed);
        Assert.Contains("Frames = 5", printed);
        Assert.Contains("Start = (hidden)", printed);
    }

    /// <summary>
    /// Besides unknown names and missing or malformed values, some rows are refused for their
    /// combination: --fast without --headless, --screenshot with --headless, --demo with --backend,
    /// and the same option twice.
    /// </summary>
    [Theory]
    [InlineData("--fly")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--answers", "maybe")]
    [InlineData("--seed")]
    [InlineData("--backend", "ftp://school.example/")]
    [InlineData("--backend", "school.example")]
    [InlineData("--fast")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--demo", "--backend", "http://x.example/")]
    [InlineData("--scene")]
    [InlineData("--headless=yes")]
    [InlineData("stray")]
    [InlineData("--start")]
    [InlineData("--scene", "a", "--scene", "b")]
    public void BadFlagsGiveOneLine(params string[] args)
    {
        var (options, error) = DesktopOptions.Parse(args);
        Assert.Null(options);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// The first two values lie just outside the range on either side: 2147483648 is one more than
    /// int.MaxValue, which the good rows accept.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("2147483648")]
    [InlineData("seven")]
    public void ABadSeedSaysWhatItTakes(string value)
    {
        var (_, error) = DesktopOptions.Parse(["--seed", value]);
        Assert.Equal($"--seed needs a whole number from 0 to 2147483647, not '{value}'", error);
    }

    [Fact]
    public void UnknownFlagExitsWithCode2()
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // Location is the path of the program's own assembly, which the dotnet command runs in a
        // process of its own.
        psi.ArgumentList.Add(typeof(DesktopOptions).Assembly.Location);
        psi.ArgumentList.Add("--no-such-flag");
        using var p = System.Diagnostics.Process.Start(psi)!;
        // The error text is read to its end before waiting, because a process blocked on a full
        // pipe would not exit.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(2, p.ExitCode);
        Assert.StartsWith("Unknown option '--no-such-flag'", err);
    }
}

public class BackendAddressTests : IDisposable
{
    private readonly TempFolder _config = new();
    public void Dispose() => _config.Dispose();

    /// <summary>
    /// Null means that source is not set. An environment value that is not a URL is passed over, so
    /// the settings file is used, and an address without a closing slash gets one.
    /// </summary>
    [Theory]
    [InlineData("https://flag.example/", "https://env.example/", "https://file.example/", "https://flag.example/")]
    [InlineData(null, "https://env.example/x", "https://file.example/", "https://env.example/x/")]
    [InlineData(null, null, "https://file.example/", "https://file.example/")]
    [InlineData(null, "not a url", "https://file.example/", "https://file.example/")]
    [InlineData(null, null, null, null)]
    public void FlagBeatsEnvironmentBeatsSettingsFile(string? flag, string? env, string? file, string? expected)
    {
        if (file != null)
            File.WriteAllText(Path.Combine(_config.Path, BackendAddress.SettingsFile), $"{{\"backend\": \"{file}\"}}");
        var options = new DesktopOptions { Backend = flag == null ? null : new Uri(flag) };
        // The environment comes in as a function, so the test leaves the real process variables
        // alone; another name than the expected one gets null.
        var uri = BackendAddress.Resolve(options, _config.Path, name => name == BackendAddress.EnvironmentVariable ? env : null, new Log());
        Assert.Equal(expected, uri?.ToString());
    }

    [Fact]
    public void DemoIgnoresEveryConfiguredAddress()
    {
        File.WriteAllText(Path.Combine(_config.Path, BackendAddress.SettingsFile), "{\"backend\": \"https://file.example/\"}");
        // Both the file and the environment offer a valid address here, so null can only come from
        // Demo.
        var uri = BackendAddress.Resolve(new DesktopOptions { Demo = true }, _config.Path, _ => "https://env.example/", new Log());
        Assert.Null(uri);
    }

    [Fact]
    public void BrokenSettingsFileIsLoggedAndSkipped()
    {
        File.WriteAllText(Path.Combine(_config.Path, BackendAddress.SettingsFile), "{\"backend\": ");
        var log = new Log();
        Assert.Null(BackendAddress.Resolve(new DesktopOptions(), _config.Path, _ => null, log));
        // The JSON breaks off after the colon. Resolve must not throw: it gives no address and
        // leaves one log line.
        Assert.Single(log.Lines);
    }
}
