using System.Text.Json;

namespace AulaArcade.Session;

/// <summary>
/// A finished round's result that the backend has not confirmed yet. <see cref="ResultAddress"/> is the backend
/// it was played for (empty in files kept before it was recorded: the backend set now); <see cref="Student"/>
/// the name the backend gave the student it was played by (empty when not known), so that after a sign-out it
/// goes out only once the same student has signed in again.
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
    string ResultAddress = "",
    string Student = "")
{
    /// <summary>The four form fields, in the order the backend expects.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Form() =>
    [
        new("note", Note),
        new("oficial", Oficial),
        new("module", Module),
        new("exam_questions", ExamQuestions),
    ];

    /// <summary>Whether a record read from a file can be sent: an id we make and every text present.</summary>
    public bool IsWellFormed() =>
        Guid.TryParseExact(Id, "D", out _)
        && Note != null && Oficial != null && Module != null && ExamQuestions != null && ResultAddress != null && Student != null;
}

/// <summary>
/// A result the backend refused as it stands (400, 422), with its answer; kept, never sent again.
/// <see cref="Seen"/>: the student has closed the notice about it.
/// </summary>
public sealed record RefusedResult(PendingResult Result, int StatusCode, string Reason, DateTimeOffset RefusedAt, bool Seen = false);

/// <summary>Where pending results wait. Implementations never throw: a failed write returns false.</summary>
public interface IResultOutboxStore
{
    IReadOnlyList<PendingResult> Load();
    bool Save(PendingResult entry);
    void Delete(string id);
    /// <summary>Moves a refused result out of the queue into the refused ones; false when it could not be kept.</summary>
    bool Refuse(RefusedResult refused);
    IReadOnlyList<RefusedResult> Refused();
    /// <summary>The student has been told of every refused result kept now.</summary>
    void MarkRefusedSeen();
}

/// <summary>Pending results for one run only (tests, or a program that gave no folder).</summary>
public sealed class MemoryResultOutboxStore : IResultOutboxStore
{
    private readonly Dictionary<string, PendingResult> _entries = new();
    private readonly List<RefusedResult> _refused = new();

    public IReadOnlyList<PendingResult> Load() => _entries.Values.OrderBy(e => e.CreatedAt).ToArray();

    public bool Save(PendingResult entry)
    {
        _entries[entry.Id] = entry;
        return true;
    }

    public void Delete(string id) => _entries.Remove(id);

    public bool Refuse(RefusedResult refused)
    {
        _refused.Add(refused);
        _entries.Remove(refused.Result.Id);
        return true;
    }

    public IReadOnlyList<RefusedResult> Refused() => _refused.ToArray();

    public void MarkRefusedSeen()
    {
        for (var i = 0; i < _refused.Count; i++) _refused[i] = _refused[i] with { Seen = true };
    }
}

/// <summary>
/// One JSON file per pending result in a folder. Each write goes to a temporary file that is flushed to disk and
/// then renamed over the entry, so a crash leaves either the old entry or the new one, never half of one; a
/// complete temporary file that a crash kept from its rename is taken on the next load, an incomplete one removed.
/// Files that are not a sendable result are moved to <see cref="UnreadableFolder"/>, results the backend refused
/// to <see cref="RefusedFolder"/>: neither stops the queue, neither is deleted.
/// </summary>
public sealed class FileResultOutboxStore(string folder) : IResultOutboxStore
{
    private const string Extension = ".result.json";
    private const string TempExtension = Extension + ".tmp";
    public const string UnreadableFolderName = "unreadable";
    public const string RefusedFolderName = "not-accepted";

    public string Folder { get; } = folder;
    public string UnreadableFolder => Path.Combine(Folder, UnreadableFolderName);
    public string RefusedFolder => Path.Combine(Folder, RefusedFolderName);

    /// <summary>Set by the owner to report problems (the game log); silent by default.</summary>
    public Action<string>? Report { get; set; }

    public IReadOnlyList<PendingResult> Load()
    {
        var list = new List<PendingResult>();
        try
        {
            if (!Directory.Exists(Folder)) return list;
            foreach (var temp in Directory.EnumerateFiles(Folder, "*" + TempExtension)) Recover(temp);
            foreach (var path in Directory.EnumerateFiles(Folder, "*" + Extension))
            {
                if (Read(path) is { } entry) list.Add(entry);
                else MoveAside(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report?.Invoke($"Pending results could not be listed: {e.Message}");
        }
        return list.OrderBy(e => e.CreatedAt).ToArray();
    }

    /// <summary>The entry in <paramref name="path"/> when it is a sendable result named by its own id; else null.</summary>
    private PendingResult? Read(string path)
    {
        try
        {
            var entry = JsonSerializer.Deserialize<PendingResult>(File.ReadAllText(path));
            // The id names the file, so only ids we make (GUIDs) are accepted.
            if (entry != null && entry.IsWellFormed() && PathOf(entry.Id) == Path.GetFullPath(path.EndsWith(".tmp") ? path[..^4] : path))
                return entry;
            Report?.Invoke($"Pending result file {Path.GetFileName(path)} is not a result");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Report?.Invoke($"Pending result file {Path.GetFileName(path)} could not be read: {e.Message}");
        }
        return null;
    }

    /// <summary>A write that a crash stopped before its rename: complete, it is the newest copy; else it goes.</summary>
    private void Recover(string temp)
    {
        var target = temp[..^4];
        try
        {
            if (new FileInfo(temp).Length > 0 && Read(temp) is not null)
            {
                File.Move(temp, target, overwrite: true);
                Report?.Invoke($"Pending result {Path.GetFileName(target)} recovered from an interrupted write");
            }
            else
            {
                File.Delete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report?.Invoke($"Temporary file {Path.GetFileName(temp)} could not be cleaned up: {e.Message}");
        }
    }

    private void MoveAside(string path)
    {
        try
        {
            Directory.CreateDirectory(UnreadableFolder);
            var target = Path.Combine(UnreadableFolder, Path.GetFileName(path));
            if (File.Exists(target)) target = Path.Combine(UnreadableFolder, $"{Path.GetFileNameWithoutExtension(path)}.{Guid.NewGuid():N}.json");
            File.Move(path, target);
            Report?.Invoke($"Pending result file {Path.GetFileName(path)} moved to {UnreadableFolderName}/; the other results go on");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report?.Invoke($"Pending result file {Path.GetFileName(path)} could not be moved aside: {e.Message}");
        }
    }

    public bool Save(PendingResult entry)
    {
        if (!entry.IsWellFormed()) return false;
        var path = PathOf(entry.Id);
        return WriteAtomically(path, stream => JsonSerializer.Serialize(stream, entry));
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

    public bool Refuse(RefusedResult refused)
    {
        if (!refused.Result.IsWellFormed()) return false;
        var path = Path.Combine(RefusedFolder, refused.Result.Id + Extension);
        if (!WriteAtomically(path, stream => JsonSerializer.Serialize(stream, refused))) return false;
        Delete(refused.Result.Id);
        return true;
    }

    public IReadOnlyList<RefusedResult> Refused()
    {
        var list = new List<RefusedResult>();
        try
        {
            if (!Directory.Exists(RefusedFolder)) return list;
            foreach (var path in Directory.EnumerateFiles(RefusedFolder, "*" + Extension))
            {
                try
                {
                    if (JsonSerializer.Deserialize<RefusedResult>(File.ReadAllText(path)) is { } r) list.Add(r);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
                {
                    Report?.Invoke($"Refused result file {Path.GetFileName(path)} could not be read: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report?.Invoke($"Refused results could not be listed: {e.Message}");
        }
        return list.OrderBy(r => r.RefusedAt).ToArray();
    }

    public void MarkRefusedSeen()
    {
        foreach (var refused in Refused())
            if (!refused.Seen)
                WriteAtomically(Path.Combine(RefusedFolder, refused.Result.Id + Extension),
                    stream => JsonSerializer.Serialize(stream, refused with { Seen = true }));
    }

    /// <summary>
    /// One write the way a result is written, under a name the loader never reads, then removed: the first real
    /// result then meets file code that is ready.
    /// </summary>
    internal void WarmUp(PendingResult sample)
    {
        var path = Path.Combine(Folder, ".warm-up");
        if (WriteAtomically(path, stream => JsonSerializer.Serialize(stream, sample)))
            try { File.Delete(path); } catch (Exception) { /* a leftover is ignored by the loader */ }
    }

    private bool WriteAtomically(string path, Action<Stream> write)
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Report?.Invoke($"Pending result could not be written: {e.Message}");
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
            return false;
        }
    }

    private string PathOf(string id) => Path.GetFullPath(Path.Combine(Folder, id + Extension));
}
