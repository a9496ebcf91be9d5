namespace AulaArcade.Desktop.Platform;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content, never a torn one:
/// the new bytes go to a temporary file in the same folder, are flushed to the disk, and the temporary file is
/// renamed over the old one (a rename within one file system is atomic).
/// </summary>
public static class AtomicFile
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <param name="ownerOnly">Create the temporary file with mode 0600 before a byte is written.</param>
    /// <param name="beforeRename">Test hook: runs after the temporary file is complete, before the rename.</param>
    public static void Write(string path, byte[] bytes, bool ownerOnly = false, Action<string>? beforeRename = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Removes temporary files a crashed writer left next to <paramref name="path"/>.</summary>
    public static void RemoveLeftovers(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(folder)) return;
        foreach (var f in Directory.EnumerateFiles(folder, $".{Path.GetFileName(path)}.*.tmp")) TryDelete(f);
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
