using System.Diagnostics;

namespace AulaArcade.Engine.Tests;

/// <summary>
/// Runs a check in a new process: the test assembly started as a program. For what the runtime keeps once per
/// process, which the test process has long set up by the time a test runs.
/// </summary>
public static class FreshProcess
{
    private static readonly Dictionary<string, Func<string>> Checks = new()
    {
        ["casts after a scene load"] = Core.RuntimeWarmupTests.BytesOfNewCastsAfterASceneLoad,
    };

    /// <summary>The check's output, or why it failed.</summary>
    public static string Run(string check)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(FreshProcess).Assembly.Location);
        psi.ArgumentList.Add(check);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            p.Kill(entireProcessTree: true);
            return $"'{check}' did not finish within a minute";
        }
        return p.ExitCode == 0 ? output.Result.Trim() : $"'{check}' failed (exit {p.ExitCode}): {errors.Result}{output.Result}";
    }

    public static int Main(string[] args)
    {
        if (args is not [var check] || !Checks.TryGetValue(check, out var run))
        {
            Console.Error.WriteLine($"Checks: {string.Join(", ", Checks.Keys)}");
            return 2;
        }
        Console.WriteLine(run());
        return 0;
    }
}
