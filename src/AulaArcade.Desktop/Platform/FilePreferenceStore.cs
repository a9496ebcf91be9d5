using System.Text.Json;
using System.Text.Json.Nodes;
using AulaArcade.Engine;

namespace AulaArcade.Desktop.Platform;

/// <summary>
/// The preference store as a JSON object in the data folder: integers as JSON numbers, texts as JSON strings.
/// Changes are kept in memory and written (atomically) by <see cref="Save"/>; the program saves at the end of
/// every frame that changed something and on exit. A missing or unreadable file reads as empty. The file is read
/// on first use, so that a problem with it reaches the log the program set.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string FileName = "preferences.json";
    private readonly Dictionary<string, object> _values = new();
    private bool _loaded, _dirty, _saveFailing;

    public FilePreferenceStore(string folder, Log? log = null)
    {
        Folder = folder;
        Log = log;
    }

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);
    /// <summary>Where problems go; the program sets it to its host's log before the first use.</summary>
    public Log? Log { get; set; }
    /// <summary>Test hook: runs after the temporary file is written, before it replaces the old file.</summary>
    internal Action<string>? BeforeRename { get; set; }
    public bool IsDirty => _dirty;

    public int GetInt(string key, int defaultValue = 0) =>
        Loaded.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Loaded.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => Loaded.ContainsKey(key);

    public void SetInt(string key, int value) => Put(key, value);
    public void SetString(string key, string value) => Put(key, value ?? "");

    public void DeleteKey(string key)
    {
        if (Loaded.Remove(key)) _dirty = true;
    }

    private void Put(string key, object value)
    {
        if (Loaded.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
    }

    private Dictionary<string, object> Loaded
    {
        get
        {
            if (!_loaded) Load();
            return _values;
        }
    }

    private void Load()
    {
        _loaded = true;
        AtomicFile.RemoveLeftovers(FilePath);
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(FilePath)) as JsonObject
                       ?? throw new JsonException("it does not hold a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonValue v) continue;
                if (v.GetValueKind() == JsonValueKind.String) _values[key] = v.GetValue<string>();
                else if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i)) _values[key] = i;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _values.Clear();
            Warn($"Preferences file {FilePath} could not be read, starting with empty preferences: {e.Message}");
        }
    }

    /// <summary>Writes the store if anything changed since the last save. Never throws: a failure is one log line.</summary>
    public void Save()
    {
        if (!_dirty) return;
        try
        {
            var root = new JsonObject();
            foreach (var (key, value) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                root[key] = value is int i ? JsonValue.Create(i) : JsonValue.Create((string)value);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
            // Owner-only like the folder: the name and the courses of the student are in it.
            AtomicFile.Write(FilePath, bytes, ownerOnly: true, beforeRename: BeforeRename);
            _dirty = false;
            if (_saveFailing) Log?.Info($"Preferences are saved to {FilePath} again");
            _saveFailing = false;
        }
        catch (Exception e)
        {
            // The program saves after every frame that changed something: a folder that stays read-only is said once.
            if (!_saveFailing) Warn($"Preferences could not be saved to {FilePath}: {e.Message}");
            _saveFailing = true;
        }
    }

    private void Warn(string line)
    {
        if (Log != null) Log.Warning(line);
        else Console.Error.WriteLine(line);
    }
}
