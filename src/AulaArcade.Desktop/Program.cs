using AulaArcade.Desktop;
using AulaArcade.Desktop.Platform;
using AulaArcade.Engine;

// Flags: a mistake is one line and exit code 2.
var (options, error) = DesktopOptions.Parse(args);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}

try
{
    return Startup.Run(options);
}
catch (Exception e)
{
    // Last line of defence: a crash is reported, never a stack dump to the player.
    Console.Error.WriteLine($"Aula Arcade stopped: {e.Message}");
    if (Environment.GetEnvironmentVariable("AULA_TRACE") == "1") Console.Error.WriteLine(e);
    return 1;
}
