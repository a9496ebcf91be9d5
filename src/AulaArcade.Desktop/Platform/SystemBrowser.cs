using System.ComponentModel;
using System.Diagnostics;
using AulaArcade.Engine;

namespace AulaArcade.Desktop.Platform;

/// <summary>
/// The in-app browser on the desktop: the system's browser, started with the address as a single argument (never
/// through a shell). It cannot see page loads, so <see cref="IInAppBrowser.PageFinished"/> never fires; when no
/// browser can be started it logs one line and raises <see cref="PageFailed"/> so the game can show the address.
/// </summary>
public sealed class SystemBrowser : IInAppBrowser
{
    private readonly Func<ProcessStartInfo, bool> _start;

    public SystemBrowser(Log? log = null, Func<ProcessStartInfo, bool>? start = null)
    {
        Log = log;
        _start = start ?? StartProcess;
    }

    public Log? Log { get; set; }
    public bool IsOpen { get; private set; }
    public string? LastAddress { get; private set; }

#pragma warning disable CS0067 // the system browser reports no page loads
    public event Action<string>? PageFinished;
#pragma warning restore CS0067
    public event Action<string, string>? PageFailed;

    /// <summary>The system browser keeps its own cache; there is nothing of ours to clear.</summary>
    public void ClearCache() { }

    public void Open(string url, BrowserOptions options)
    {
        LastAddress = url;
        // Only web addresses: anything else could make the opener run a local file or read an option.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Fail(url, $"Not a web address, not opened: {url}");
            return;
        }
        var info = new ProcessStartInfo(Opener()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(uri.AbsoluteUri);
        bool started;
        string error;
        try
        {
            started = _start(info);
            error = started ? "" : $"{info.FileName} did not start";
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            started = false;
            error = e.Message;
        }
        if (!started)
        {
            Fail(url, $"Could not open the system browser ({error}); open this address yourself: {uri.AbsoluteUri}");
            return;
        }
        IsOpen = true;
    }

    public void Close() => IsOpen = false;

    private void Fail(string url, string line)
    {
        IsOpen = false;
        if (Log != null) Log.Warning(line);
        else Console.Error.WriteLine(line);
        PageFailed?.Invoke(url, line);
    }

    private static string Opener() =>
        OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    private static bool StartProcess(ProcessStartInfo info)
    {
        var p = Process.Start(info);
        if (p == null) return false;
        // Drain and forget the opener's chatter; it must not block on a full pipe.
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.EnableRaisingEvents = true;
        p.Exited += static (s, _) => ((Process)s!).Dispose();
        return true;
    }
}

/// <summary>Desktops do not vibrate: one log line stands for it.</summary>
public sealed class LogVibration(Log? log = null) : IVibration
{
    public Log? Log { get; set; } = log;

    public void Vibrate()
    {
        if (Log != null) Log.Info("Vibrate");
        else Console.Error.WriteLine("Vibrate");
    }
}
