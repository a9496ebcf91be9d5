/*
 * Checks on Unix that a started server leaves its SQLite database, the WAL files beside it and a
 * folder it had to create open to their owner only, whether the database is new or was there with
 * wider rights.
 */
using Microsoft.Data.Sqlite;

namespace AulaArcade.Server.Tests;

public class DatabaseFileTests
{
    const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const UnixFileMode OwnerFolder = OwnerFile | UnixFileMode.UserExecute;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TheDatabaseIsReadableByTheServersUserOnly(bool existingWorldReadable)
    {
        // Unix file modes are not supported on Windows, so the test passes there without checking.
        if (OperatingSystem.IsWindows()) return;
        var root = Directory.CreateTempSubdirectory("aula-db-files-").FullName;
        try
        {
            var folder = Path.Combine(root, "data");
            var path = Path.Combine(folder, "aula.db");
            if (existingWorldReadable)
            {
                // A database made by an earlier version, with the usual 0644 of a new file.
                Directory.CreateDirectory(folder);
                // SQLite takes a file of zero length as an empty database, so the server can still
                // build its schema in it.
                File.WriteAllBytes(path, []);
                File.SetUnixFileMode(path, OwnerFile | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            }
            await using (var server = await TestBackend.StartAsync(Backend.Sqlite, new Dictionary<string, string?> { ["Database:Path"] = path }))
            {
                await server.SignInDemoAsync();
                // A connection of our own keeps the WAL files in place (other tests may empty the shared pool).
                await using var open = new SqliteConnection($"Data Source={path};Pooling=False");
                await open.OpenAsync();
                await using (var read = open.CreateCommand())
                {
                    // SQLite opens its files lazily, so a real read is needed before this
                    // connection takes part in the WAL.
                    read.CommandText = "SELECT count(*) FROM sqlite_master";
                    await read.ExecuteScalarAsync();
                }
                // In the other case the test made the folder itself, with the default mode.
                if (!existingWorldReadable) Assert.Equal(OwnerFolder, File.GetUnixFileMode(folder));
                var files = Directory.GetFiles(folder);
                Assert.Contains(path + "-wal", files);
                // The path is paired with the mode so that a failure names the file.
                foreach (var file in files) Assert.Equal((file, OwnerFile), (file, File.GetUnixFileMode(file)));
            }
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(root, recursive: true);
        }
    }
}
