using System.Diagnostics;

namespace AulaArcade.Desktop.Tests;

/// <summary>The program itself, as CI runs it: a bot on a fresh data folder with the demo course's questions.</summary>
public class AutoplayRunTests
{
    // Courses laid out by these seeds where an earlier game 6 bot went round in circles for good: the lily it
    // reached first was too near the rapids to board a trunk from, and the good lilies were further along the lane
    // (seed 4 with the bank behind walled off, seed 73 stepping back and forth between the bank and two lilies).
    // And courses where it hopped onto a lane and was sent back at the same moment of every try (two lanes in
    // step) until a minute without new ground made it take chances: it should try another column long before.
    [Theory]
    [InlineData("game-6", "right", 4)]
    [InlineData("game-6", "right", 73)]
    [InlineData("game-6", "right", 112)]
    [InlineData("game-6", "right", 122)]
    [InlineData("game-6", "wrong", 202007849)]
    public async Task TheBotReachesTheEndWithoutStalling(string scene, string answers, int seed)
    {
        using var fresh = new TempFolder();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(typeof(DesktopOptions).Assembly.Location);
        // Fifteen minutes of game time (the program quits after them): a whole road takes the bot two or three.
        foreach (var arg in (string[])["--scene", scene, "--headless", "--fast", "--autoplay", "--answers", answers, "--seed", $"{seed}", "--frames", $"{60 * 900}"])
            psi.ArgumentList.Add(arg);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(fresh.Path, "data");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(fresh.Path, "config");
        psi.Environment.Remove(BackendAddress.EnvironmentVariable);

        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var log = p.StandardError.ReadToEndAsync();
        // The frame limit ends the run; this only guards against a program that hangs outside its loop.
        using var hung = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        try { await p.WaitForExitAsync(hung.Token); }
        catch (OperationCanceledException) { p.Kill(entireProcessTree: true); }
        var lines = (await log + await output).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Any(l => l.StartsWith("Autoplay done after", StringComparison.Ordinal)),
            $"the {scene} bot ({answers} answers, seed {seed}) did not reach the end (exit {p.ExitCode}); last lines:\n{string.Join('\n', lines.TakeLast(12))}");
        Assert.Contains($"Autoplay seed: {seed}", lines);
        var stall = lines.FirstOrDefault(l => l.StartsWith("Autoplay: no new ground", StringComparison.Ordinal));
        Assert.True(stall == null, $"the {scene} bot ({answers} answers, seed {seed}) stalled: {stall}");
    }
}
