namespace AulaArcade.Desktop.Platform;

/// <summary>Where the program keeps its files, following the XDG conventions on Linux.</summary>
public static class AppFolders
{
    public const string AppName = "aula-arcade";

    /// <summary>$XDG_DATA_HOME/aula-arcade, else ~/.local/share/aula-arcade (preferences, sign-in, demo database).</summary>
    public static string Data(Func<string, string?>? env = null) =>
        Path.Combine(Base(env ?? Environment.GetEnvironmentVariable, "XDG_DATA_HOME", Path.Combine(".local", "share"),
            Environment.SpecialFolder.LocalApplicationData), AppName);

    /// <summary>$XDG_CONFIG_HOME/aula-arcade, else ~/.config/aula-arcade (settings.json).</summary>
    public static string Config(Func<string, string?>? env = null) =>
        Path.Combine(Base(env ?? Environment.GetEnvironmentVariable, "XDG_CONFIG_HOME", ".config",
            Environment.SpecialFolder.ApplicationData), AppName);

    private static string Base(Func<string, string?> env, string variable, string underHome, Environment.SpecialFolder windows)
    {
        var xdg = env(variable);
        // The XDG rules say a relative value is to be ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        if (OperatingSystem.IsWindows()) return Environment.GetFolderPath(windows);
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, underHome);
    }

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// The folder, readable by its owner only (it holds the sign-in token and the results): created so, and an
    /// existing one made so. A folder that cannot be changed is left as it is with one warning.
    /// </summary>
    public static void EnsurePrivate(string folder, Action<string>? warn = null)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
                return;
            }
            if (!Directory.Exists(folder))
            {
                Directory.CreateDirectory(folder, OwnerOnly);
                return;
            }
            if ((File.GetUnixFileMode(folder) & ~OwnerOnly) != 0) File.SetUnixFileMode(folder, OwnerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (warn ?? Console.Error.WriteLine)($"Data folder {folder} could not be made private: {e.Message}");
        }
    }
}
