/*
 * Exercises the file-backed preference and credential stores, the data folder's permissions and
 * sign-out against real files in a temporary folder. A restart is imitated by building a second
 * store over the same folder, so whatever it returns must have come from disk. Failed reads and
 * saves are observed through the Log handed to a store, because they are reported there and not
 * thrown. Preferences reach the disk on Save, while credentials are written by Set and Delete
 * themselves. Checks of Unix file modes are skipped on Windows.
 */
using AulaArcade.Desktop.Platform;
using AulaArcade.Engine;

namespace AulaArcade.Desktop.Tests;

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The Guid keeps test classes that run in parallel out of each other's folders. System.IO.Path
    /// is spelled out because this property hides the class name inside the type.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "aula-desktop-" + Guid.NewGuid().ToString("N"));
    public TempFolder() => Directory.CreateDirectory(Path);
    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so a folder that is already gone or
        // still in use does not fail a test that passed. Other exceptions, such as
        // UnauthorizedAccessException, still come through.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

public class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    [Fact]
    public void ValuesSurviveARestartWithTheirTypes()
    {
        var first = new FilePreferenceStore(_dir.Path, new Log());
        first.SetInt("gameSelected", 3);
        // Accents, quotation marks and the euro sign would come back changed if writing and
        // reading used different encodings.
        first.SetString("playerName", "Iñés «Ç» €");
        // Digits stored as text must keep their type on disk, or the text and integer reads below
        // would give other results.
        first.SetString("number-like", "42");
        first.SetInt("gone", 1);
        first.DeleteKey("gone");
        first.Save();

        // Equality, not a mask: one extra group or other bit fails the test.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(first.FilePath));
        var second = new FilePreferenceStore(_dir.Path, new Log());
        Assert.Equal(3, second.GetInt("gameSelected"));
        Assert.Equal("Iñés «Ç» €", second.GetString("playerName"));
        Assert.Equal("42", second.GetString("number-like"));
        Assert.Equal(7, second.GetInt("number-like", 7)); // a text is not an integer
        Assert.False(second.HasKey("gone"));
    }

    [Fact]
    public void CrashBetweenTempWriteAndRenameLeavesOldFileReadable()
    {
        var store = new FilePreferenceStore(_dir.Path, new Log());
        store.SetInt("score", 10);
        store.Save();

        var log = new Log();
        var crashing = new FilePreferenceStore(_dir.Path, log);
        crashing.SetInt("score", 99);
        // The hook runs once the temporary file is written and before it takes the real file's
        // place. Throwing here stops the save at the point where a crash could do most harm.
        crashing.BeforeRename = temp =>
        {
            Assert.True(File.Exists(temp));
            throw new IOException("power cut");
        };
        crashing.Save();

        Assert.Single(log.Lines); // reported, not thrown
        // The change is still unsaved, so a later Save has something to retry.
        Assert.True(crashing.IsDirty);
        var after = new FilePreferenceStore(_dir.Path, new Log());
        // 10 is the value of the completed save; 99 existed only in memory and in the temporary
        // file.
        Assert.Equal(10, after.GetInt("score"));
        Assert.Single(Directory.GetFiles(_dir.Path)); // no temporary file left behind
    }

    [Fact]
    public void TemporaryFileOfAKilledWriterIsIgnoredAndCleanedUp()
    {
        var store = new FilePreferenceStore(_dir.Path, new Log());
        store.SetString("a", "old");
        store.Save();
        // A process killed mid-write leaves a half-written temporary file beside the real one.
        File.WriteAllText(Path.Combine(_dir.Path, $".{FilePreferenceStore.FileName}.123.abc.tmp"), "{\"a\": \"ne");

        // Opening the store and reading a value is enough to clear the leftover file; no Save is
        // needed.
        var next = new FilePreferenceStore(_dir.Path, new Log());
        Assert.Equal("old", next.GetString("a"));
        Assert.Single(Directory.GetFiles(_dir.Path));
    }

    /// <summary>
    /// Three ways to be unreadable: broken JSON, valid JSON whose root is an array and not an
    /// object, and a file with no content.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void UnreadableFileReadsAsEmptyWithOneLogLine(string content)
    {
        File.WriteAllText(Path.Combine(_dir.Path, FilePreferenceStore.FileName), content);
        var log = new Log();
        var store = new FilePreferenceStore(_dir.Path, log);

        Assert.False(store.HasKey("anything"));
        Assert.Equal(5, store.GetInt("x", 5));
        Assert.Single(log.Lines);

        // A bad file must not block later saves: the next one replaces it with content that a new
        // store can read.
        store.SetInt("x", 1);
        store.Save();
        Assert.Equal(1, new FilePreferenceStore(_dir.Path, new Log()).GetInt("x"));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsReportedOnce()
    {
        // A folder under a plain file can never be made (permissions would not stop the root user of a test run).
        var blocker = Path.Combine(_dir.Path, "blocker");
        File.WriteAllText(blocker, "");
        var log = new Log();
        var store = new FilePreferenceStore(Path.Combine(blocker, "data"), log);
        for (var frame = 0; frame < 30; frame++)
        {
            // The number differs on each pass, so the store has a change to write and all 30 saves
            // really are attempted.
            store.SetInt("frame", frame);
            store.Save(); // as the program does after every frame that changed something
        }
        // Thirty failed saves give one warning, which keeps a lasting disk problem from filling
        // the log. Lines of other levels are not counted here.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.True(store.IsDirty);
        // Values stay usable in memory although nothing could be written; 29 is the last frame
        // set.
        Assert.Equal(29, store.GetInt("frame"));
    }

    [Fact]
    public void MissingFileReadsAsEmptyQuietly()
    {
        var log = new Log();
        var store = new FilePreferenceStore(Path.Combine(_dir.Path, "not-yet"), log);
        Assert.Equal("d", store.GetString("k", "d"));
        // A missing file is the normal first start, so unlike an unreadable one it leaves no log
        // line.
        Assert.Empty(log.Lines);
        store.SetString("k", "v");
        store.Save(); // creates the folder
        Assert.Equal("v", new FilePreferenceStore(Path.Combine(_dir.Path, "not-yet")).GetString("k"));
    }
}

public class CredentialStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public void CredentialFileIsOwnerOnlyFromItsFirstVersion()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Path.Combine(_dir.Path, "data");
        var store = new FileCredentialStore(folder, new Log());
        store.Set("token", "secret-1");

        Assert.Equal(OwnerOnly, File.GetUnixFileMode(store.FilePath));
        // The mask keeps just the two read bits, so this says nothing about the folder's other
        // permissions.
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(folder) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead));

        // The second write goes over an existing file, a different case from creating it, and must
        // end with the same mode.
        store.Set("token", "secret-2");
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(store.FilePath));
        Assert.Equal("secret-2", new FileCredentialStore(folder).Get("token"));
    }

    [Fact]
    public void LooselyPermittedOldFileIsReplacedByAnOwnerOnlyOne()
    {
        if (OperatingSystem.IsWindows()) return;
        var path = Path.Combine(_dir.Path, FileCredentialStore.FileName);
        File.WriteAllText(path, "{\"token\":\"old\"}");
        // Mode 0644: owner may write, everyone may read.
        File.SetUnixFileMode(path, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var store = new FileCredentialStore(_dir.Path, new Log());
        // Loose permissions do not stop the old value from being read; they are tightened by the
        // next write.
        Assert.Equal("old", store.Get("token"));
        store.Set("token", "new");
        // Writing into the existing file would have kept 0644, so this holds only if Set replaces
        // the file or resets its mode.
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(path));
    }

    [Fact]
    public void DeleteRemovesTheValueAndNeverLogsIt()
    {
        var log = new Log();
        var store = new FileCredentialStore(_dir.Path, log);
        store.Set("token", "do-not-print");
        store.Delete("token");
        Assert.Null(store.Get("token"));
        // A second store sees the deletion without any Save call, so Delete itself must have
        // updated the file.
        Assert.Null(new FileCredentialStore(_dir.Path).Get("token"));

        // The value lacks its quotes, so parsing fails right at the secret. A parser's message may
        // quote the text it stopped at, and that must not reach the log.
        File.WriteAllText(store.FilePath, "{\"token\": do-not-print");
        Assert.Null(new FileCredentialStore(_dir.Path, log).Get("token"));
        // Both stores share this log, so the single line also shows that Set and Delete did not
        // add lines of their own.
        Assert.Single(log.Lines);
        Assert.DoesNotContain("do-not-print", log.Lines[0].Text);
    }
}

public class DataFolderTests : IDisposable
{
    private readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A folder needs the execute bit to be entered, hence 0700 here where files use 0600.
    /// </summary>
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// Null means the folder does not exist yet. The others are existing folders with modes 0755,
    /// 0777 and 0700, the last being right already.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0b111_101_101)]
    [InlineData(0b111_111_111)]
    [InlineData(0b111_000_000)]
    public void TheDataFolderIsOwnerOnlyWhetherNewOrOld(int? existingMode)
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Path.Combine(_dir.Path, "aula-arcade");
        if (existingMode is { } mode)
        {
            Directory.CreateDirectory(folder);
            File.SetUnixFileMode(folder, (UnixFileMode)mode);
        }
        var warnings = new List<string>();
        // Creating the folder and tightening an old one are both this call's job; problems would
        // arrive through the callback.
        AppFolders.EnsurePrivate(folder, warnings.Add);
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(folder));
        Assert.Empty(warnings);
    }

    [Fact]
    public void SignOutLeavesNoTokenOnDisk()
    {
        var credentials = new FileCredentialStore(_dir.Path, new Log());
        var host = new GameHost(new PlatformServices
        {
            Preferences = new FilePreferenceStore(_dir.Path, new Log()), Credentials = credentials,
            Http = new NetHttpService(), Browser = new RecordingBrowser(), Vibration = new RecordingVibration(),
        });
        host.Scenes.Register("menu", _ => { });
        host.Scenes.LoadScene("menu");
        host.Frame(1f / 60f);
        // The results folder lies under the test folder so that the recursive search below covers
        // it too.
        Session.ResultOutbox.UseFolder(Path.Combine(_dir.Path, "results"));
        credentials.Set("token", "tok-secret-1");
        Session.ResultOutbox.SignedIn(host, "Ana");
        // A result waiting for the backend keeps its copy of the token.
        Session.ResultOutbox.Enqueue(host, "80", "true", "m1", "[]");
        host.Services.Preferences.Save();
        // Shows that the token was on disk before signing out; without this the later searches
        // could pass for nothing.
        Assert.Contains("tok-secret-1", File.ReadAllText(credentials.FilePath));

        Session.ResultOutbox.SignOut(host);

        Assert.Null(new FileCredentialStore(_dir.Path).Get("token"));
        // Reads preferences, credentials and queued results alike, since a copy of the token in
        // any of them would outlive the sign-out.
        foreach (var file in Directory.EnumerateFiles(_dir.Path, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain("tok-secret", File.ReadAllText(file));
        Assert.Single(Session.ResultOutbox.Store.Load()); // the result itself stays
    }
}

public class PreferenceStoreWritesTests : IDisposable
{
    private readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    [Fact]
    public void RaisingAStoredIntegerAllocatesNothingUntilItIsSaved()
    {
        var store = new FilePreferenceStore(_dir.Path, new Log());
        var best = 0;
        // The key is stored and saved first, so the measured writes change an existing entry and
        // do not add one.
        store.SetInt("best", best);
        store.SetString("name", "Ana");
        store.Save();
        void Raise()
        {
            // One call adds 100 × 50 = 5000. The total depends on how often the measurement
            // repeats the call, so later checks compare with best and not with a fixed number.
            for (var i = 0; i < 100; i++) store.SetInt("best", best += 50);
        }
        Assert.Equal(0, AulaArcade.Engine.Tests.Allocations.AtSteadyState(Raise));
        Assert.True(store.IsDirty);
        store.Save();

        var next = new FilePreferenceStore(_dir.Path, new Log());
        Assert.Equal(best, next.GetInt("best"));
        Assert.Equal("Ana", next.GetString("name"));
        Assert.Contains($"\"best\": {best}", File.ReadAllText(next.FilePath)); // still a JSON number
    }

    [Fact]
    public void WritingTheStoredValueAgainLeavesNothingToSave()
    {
        var store = new FilePreferenceStore(_dir.Path, new Log());
        store.SetInt("best", 300);
        store.SetString("name", "Ana");
        store.Save();
        // Setting equal values must not mark the store dirty, or a program that saves after each
        // changed frame would rewrite the file for nothing.
        store.SetInt("best", 300);
        store.SetString("name", "Ana");
        Assert.False(store.IsDirty);
        store.SetString("best", "300"); // the same digits as a text are a change
        Assert.True(store.IsDirty);
    }
}
