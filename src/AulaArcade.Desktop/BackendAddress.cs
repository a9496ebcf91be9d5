using System.Text.Json;
using AulaArcade.Engine;

namespace AulaArcade.Desktop;

/// <summary>
/// Which course backend the program talks to: <c>--backend</c> wins, then the AULA_BACKEND environment variable,
/// then "backend" in the config folder's settings.json; with none of them (or <c>--demo</c>) the built-in demo
/// backend runs.
/// </summary>
public static class BackendAddress
{
    public const string EnvironmentVariable = "AULA_BACKEND";
    public const string SettingsFile = "settings.json";

    /// <summary>An absolute http(s) address ending in "/", or null.</summary>
    public static Uri? Normalize(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var t = text.Trim();
        if (!t.EndsWith('/')) t += "/";
        if (!Uri.TryCreate(t, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment)) return null;
        return uri;
    }

    /// <summary>The configured address, or null for the demo backend. Bad settings are logged and skipped.</summary>
    public static Uri? Resolve(DesktopOptions options, string configFolder, Func<string, string?> env, Log log)
    {
        if (options.Demo) return null;
        if (options.Backend != null) return options.Backend;

        var fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            var uri = Normalize(fromEnv);
            if (uri != null) return uri;
            log.Warning($"{EnvironmentVariable} is not an http or https address, ignored: '{fromEnv}'");
        }

        var path = Path.Combine(configFolder, SettingsFile);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("backend", out var b) || b.ValueKind != JsonValueKind.String)
                return null;
            var uri = Normalize(b.GetString());
            if (uri == null) log.Warning($"\"backend\" in {path} is not an http or https address, ignored");
            return uri;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings file {path} could not be read, ignored: {e.Message}");
            return null;
        }
    }
}
