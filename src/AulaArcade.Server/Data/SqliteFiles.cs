namespace AulaArcade.Server.Data;

/// <summary>
/// The SQLite database holds password hashes, tokens and every student's results: its folder is created for the
/// server's user only (0700) and its files are made 0600 before SQLite opens them. SQLite gives the -wal and
/// -shm files it creates the mode of the database file. Backups made beside it are prepared the same way.
/// </summary>
public static class SqliteFiles
{
    const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void Prepare(string databasePath)
    {
        var path = Path.GetFullPath(databasePath);
        var folder = Path.GetDirectoryName(path);
        if (OperatingSystem.IsWindows())
        {
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return;
        }
        // A folder that already exists may be shared (the current directory); only one we make is closed.
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder, OwnerFolder);
        if (!File.Exists(path))
        {
            using var created = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.OpenOrCreate, Access = FileAccess.Write, UnixCreateMode = OwnerFile,
            });
        }
        foreach (var file in new[] { path, path + "-wal", path + "-shm", path + "-journal" })
            if (File.Exists(file) && (File.GetUnixFileMode(file) & ~OwnerFile) != 0) File.SetUnixFileMode(file, OwnerFile);
    }
}
