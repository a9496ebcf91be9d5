using System.Text.Json;
using AulaArcade.Engine;

namespace AulaArcade.Desktop.Platform;

/// <summary>
/// The sign-in credential in a file of its own next to the preferences, readable and writable by its owner only:
/// every version of the file is created with mode 0600 before a byte of it is written, then renamed into place.
/// Values never reach the log.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    public const string FileName = "credentials.json";
    private Dictionary<string, string>? _values;

    public FileCredentialStore(string folder, Log? log = null)
    {
        Folder = folder;
        Log = log;
    }

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);
    public Log? Log { get; set; }

    public string? Get(string key) => Values.TryGetValue(key, out var v) ? v : null;

    public void Set(string key, string value)
    {
        Values[key] = value ?? "";
        Persist();
    }

    public void Delete(string key)
    {
        if (Values.Remove(key)) Persist();
    }

    public IReadOnlyCollection<string> Keys => Values.Keys.ToArray();

    private Dictionary<string, string> Values => _values ??= Load();

    private Dictionary<string, string> Load()
    {
        AtomicFile.RemoveLeftovers(FilePath);
        if (!File.Exists(FilePath)) return new Dictionary<string, string>();
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(FilePath))
                   ?? new Dictionary<string, string>();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Warn($"Credentials file {FilePath} could not be read; you will need to sign in again ({e.GetType().Name})");
            return new Dictionary<string, string>();
        }
    }

    private void Persist()
    {
        try
        {
            AppFolders.EnsurePrivate(Folder);
            AtomicFile.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(Values), ownerOnly: true);
        }
        catch (Exception e)
        {
            // The message names the file, never the value.
            Warn($"Credentials could not be saved to {FilePath}: {e.Message}");
        }
    }

    private void Warn(string line)
    {
        if (Log != null) Log.Warning(line);
        else Console.Error.WriteLine(line);
    }
}
