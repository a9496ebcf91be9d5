using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using AulaArcade.Engine;

namespace AulaArcade.Desktop.Platform;

/// <summary>
/// The preference store as a JSON object in the data folder: integers as JSON numbers, texts as JSON strings.
/// Texts of <see cref="LargeValueBytes"/> or more (the stored courses and module) live in files of their own in
/// <see cref="LargeFolder"/>, so saving a small change never writes them again, and they are written only when
/// they change. Changes are kept in memory and written (each file atomically) by <see cref="Save"/>; the program
/// saves a moment after a change, on a scene change and on exit (<see cref="PreferenceSaving"/>). A missing or
/// unreadable file reads as empty. The files are read on first use, so that a problem with them reaches the log
/// the program set.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string FileName = "preferences.json";
    public const string LargeFolderName = "preferences.large";
    public const int LargeValueBytes = 4096;
    private readonly Dictionary<string, PreferenceValue> _values = new();
    /// <summary>Keys whose value is in a file of its own on disk now.</summary>
    private readonly HashSet<string> _onDiskLarge = new(StringComparer.Ordinal);
    /// <summary>Keys whose large file must be written or removed at the next save.</summary>
    private readonly HashSet<string> _changedLarge = new(StringComparer.Ordinal);
    private bool _loaded, _dirty, _saveFailing;

    public FilePreferenceStore(string folder, Log? log = null)
    {
        Folder = folder;
        Log = log;
    }

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);
    public string LargeFolder => Path.Combine(Folder, LargeFolderName);
    /// <summary>Where problems go; the program sets it to its host's log before the first use.</summary>
    public Log? Log { get; set; }
    /// <summary>Test hook: runs after the temporary file is written, before it replaces the old file.</summary>
    internal Action<string>? BeforeRename { get; set; }
    public bool IsDirty => _dirty || _changedLarge.Count > 0;

    public int GetInt(string key, int defaultValue = 0) =>
        Loaded.TryGetValue(key, out var v) && v.TryGetInt(out var i) ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Loaded.TryGetValue(key, out var v) && v.Text is { } s ? s : defaultValue;

    public bool HasKey(string key) => Loaded.ContainsKey(key);

    public void SetInt(string key, int value) => Put(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => Put(key, PreferenceValue.Of(value ?? ""));

    public void DeleteKey(string key)
    {
        if (!Loaded.Remove(key, out var old)) return;
        if (IsLarge(old)) _changedLarge.Add(key);
        else _dirty = true;
    }

    private void Put(string key, PreferenceValue value)
    {
        var had = Loaded.TryGetValue(key, out var old);
        if (had && old.Equals(value)) return;
        _values[key] = value;
        var large = IsLarge(value);
        var wasLarge = had && IsLarge(old);
        if (large || wasLarge) _changedLarge.Add(key);
        // The small values' file changes unless a large value only replaced another large one (or none).
        if (!large || (had && !wasLarge)) _dirty = true;
    }

    private static bool IsLarge(PreferenceValue value) => value.Text is { } s && Encoding.UTF8.GetByteCount(s) >= LargeValueBytes;

    /// <summary>The file of a large value: the key's UTF-8 bytes in hexadecimal, so any key makes a safe name.</summary>
    private string LargeFile(string key) => Path.Combine(LargeFolder, Convert.ToHexStringLower(Encoding.UTF8.GetBytes(key)) + ".txt");

    private static string? KeyOfLargeFile(string name)
    {
        try
        {
            return Encoding.UTF8.GetString(Convert.FromHexString(Path.GetFileNameWithoutExtension(name)));
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private Dictionary<string, PreferenceValue> Loaded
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
        LoadSmall();
        LoadLarge();
    }

    private void LoadSmall()
    {
        AtomicFile.RemoveLeftovers(FilePath);
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(FilePath)) as JsonObject
                       ?? throw new JsonException("it does not hold a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonValue v) continue;
                if (v.GetValueKind() == JsonValueKind.String) _values[key] = PreferenceValue.Of(v.GetValue<string>());
                else if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i)) _values[key] = PreferenceValue.Of(i);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _values.Clear();
            Warn($"Preferences file {FilePath} could not be read, starting with empty preferences: {e.Message}");
        }
    }

    /// <summary>
    /// Large values from their files. A key that is also in the small values' file keeps that value: a save
    /// writes new large files before the small values' file and removes old ones after it, so whatever a crash
    /// left, each key reads as its old or its new value.
    /// </summary>
    private void LoadLarge()
    {
        if (!Directory.Exists(LargeFolder)) return;
        // Temporary files of a writer that was killed, also of values that never reached their file.
        foreach (var temp in Directory.EnumerateFiles(LargeFolder, ".*.tmp"))
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        foreach (var file in Directory.EnumerateFiles(LargeFolder, "*.txt"))
        {
            if (KeyOfLargeFile(Path.GetFileName(file)) is not { } key) continue;
            _onDiskLarge.Add(key);
            if (_values.ContainsKey(key))
            {
                // Left by a save that a crash cut short; the next save removes it.
                _changedLarge.Add(key);
                continue;
            }
            try
            {
                _values[key] = PreferenceValue.Of(File.ReadAllText(file, Encoding.UTF8));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Warn($"Preference {key} could not be read from {file}: {e.Message}");
            }
        }
    }

    /// <summary>Writes what changed since the last save. Never throws: a failure is one log line.</summary>
    public void Save()
    {
        if (!IsDirty) return;
        try
        {
            // New large values first, then the small values, then the files of values no longer large or gone.
            foreach (var key in _changedLarge.Order(StringComparer.Ordinal).ToList())
            {
                if (!_values.TryGetValue(key, out var value) || !IsLarge(value)) continue;
                // Owner-only like the folder: the courses of the student are in them.
                AtomicFile.Write(LargeFile(key), Encoding.UTF8.GetBytes(value.Text!), ownerOnly: true, beforeRename: BeforeRename);
                _onDiskLarge.Add(key);
                _changedLarge.Remove(key);
            }
            if (_dirty)
            {
                var root = new JsonObject();
                foreach (var (key, value) in _values.Where(kv => !IsLarge(kv.Value)).OrderBy(kv => kv.Key, StringComparer.Ordinal))
                    root[key] = value.TryGetInt(out var i) ? JsonValue.Create(i) : JsonValue.Create(value.Text!);
                var bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
                AtomicFile.Write(FilePath, bytes, ownerOnly: true, beforeRename: BeforeRename);
                _dirty = false;
            }
            foreach (var key in _changedLarge.ToList())
            {
                if (_onDiskLarge.Remove(key)) File.Delete(LargeFile(key));
                _changedLarge.Remove(key);
            }
            if (_saveFailing) Log?.Info($"Preferences are saved to {FilePath} again");
            _saveFailing = false;
        }
        catch (Exception e)
        {
            // The program saves again after each later change: a folder that stays read-only is said once.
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
