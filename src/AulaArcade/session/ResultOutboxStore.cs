using System.Text.Json;

namespace AulaArcade.Session;

/// <summary>
/// A finished round's result that the backend has not confirmed yet. <see cref="ResultAddress"/> is the backend
/// it was played for (empty in files kept before it was recorded: the backend set now).
/// </summary>
public sealed record PendingResult(
    string Id,
    string Note,
    string Oficial,
    string Module,
    string ExamQuestions,
    DateTimeOffset CreatedAt,
    int Attempts,
    DateTimeOffset NextAttemptAt,
    bool ServerAskedToWait,
    string ResultAddress = "")
{
    /// <summary>The four form fields, in the order the backend expects.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Form() =>
    [
        new("note", Note),
        new("oficial", Oficial),
        new("module", Module),
        new("exam_questions", ExamQuestions),
    ];
}

/// <summary>Where pending results wait. Implementations never throw: a failed write returns false.</summary>
public interface IResultOutboxStore
{
    IReadOnlyList<PendingResult> Load();
    bool Save(PendingResult entry);
    void Delete(string id);
}

/// <summary>Pending results for one run only (tests, or a program that gave no folder).</summary>
public sealed class MemoryResultOutboxStore : IResultOutboxStore
{
    private readonly Dictionary<string, PendingResult> _entries = new();

    public IReadOnlyList<PendingResult> Load() => _entries.Values.OrderBy(e => e.CreatedAt).ToArray();

    public bool Save(PendingResult entry)
    {
        _entries[entry.Id] = entry;
        return true;
    }

    public void Delete(string id) => _entries.Remove(id);
}

/// <summary>
/// One JSON file per pending result in a folder. Each write goes to a temporary file that is flushed to disk and
/// then renamed over the entry, so a crash leaves either the old entry or the new one, never half of one.
/// </summary>
public sealed class FileResultOutboxStore(string folder) : IResultOutboxStore
{
    private const string Extension = ".result.json";

    public string Folder { get; } = folder;

    /// <summary>Set by the owner to report problems (the game log); silent by default.</summary>
    public Action<string>? Report { get; set; }

    public IReadOnlyList<PendingResult> Load()
    {
        var list = new List<PendingResult>();
        try
        {
            if (!Directory.Exists(Folder)) return list;
            foreach (var path in Directory.EnumerateFiles(Folder, "*" + Extension))
            {
                try
                {
                    var entry = JsonSerializer.Deserialize<PendingResult>(File.ReadAllText(path));
                    // The id names the file, so only ids we make (GUIDs) are accepted.
                    if (entry != null && Guid.TryParseExact(entry.Id, "D", out _) && PathOf(entry.Id) == Path.GetFullPath(path))
                        list.Add(entry);
                    else
                        Report?.Invoke($"Pending result file {Path.GetFileName(path)} is not a result; left as it is");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
                {
                    Report?.Invoke($"Pending result file {Path.GetFileName(path)} could not be read: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report?.Invoke($"Pending results could not be listed: {e.Message}");
        }
        return list.OrderBy(e => e.CreatedAt).ToArray();
    }

    public bool Save(PendingResult entry)
    {
        if (!Guid.TryParseExact(entry.Id, "D", out _)) return false;
        var path = PathOf(entry.Id);
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, entry);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report?.Invoke($"Pending result could not be written: {e.Message}");
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
            return false;
        }
    }

    public void Delete(string id)
    {
        if (!Guid.TryParseExact(id, "D", out _)) return;
        try { File.Delete(PathOf(id)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report?.Invoke($"Pending result could not be removed: {e.Message}");
        }
    }

    private string PathOf(string id) => Path.GetFullPath(Path.Combine(Folder, id + Extension));
}
