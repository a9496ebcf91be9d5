/*
 * Tests how a preference store splits its values between one small file and a folder with a file
 * for each large text, and how it recovers when a save is cut short. The tests share a temporary
 * folder, removed on Dispose, and open store after store on it: a later store knows only what an
 * earlier one put on disk, so reading through it proves the save. The BeforeRename hook is the way
 * in: it sees each temporary file just before it takes its final name, so a test can list the
 * writes or throw to stop one.
 */
using AulaArcade.Desktop.Platform;
using AulaArcade.Engine;

namespace AulaArcade.Desktop.Tests;

/// <summary>Large texts (the stored courses and module) in files of their own beside the preferences.</summary>
public class LargePreferenceTests : IDisposable
{
    private readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    /// <summary>About 600 KB, as a big course's reply.</summary>
    private static string Courses(char mark) => "[" + string.Join(",", Enumerable.Range(0, 6000).Select(i => $"{{\"pk\":\"{i}\",\"q\":\"¿Qué {mark}?\"}}")) + "]";

    /// <summary>
    /// Each call opens a separate store on the same folder, so a second call acts as a restart of
    /// the program. With a list, the names of the temporary files are collected in the order they
    /// are about to be renamed.
    /// </summary>
    private FilePreferenceStore Store(List<string>? written = null) =>
        new(_dir.Path, new Log()) { BeforeRename = temp => written?.Add(Path.GetFileName(temp)) };

    private long PreferencesFileBytes => new FileInfo(Path.Combine(_dir.Path, FilePreferenceStore.FileName)).Length;

    [Fact]
    public void ALargeValueLivesInItsOwnFileAndIsNotWrittenAgainForSmallChanges()
    {
        // The list is cleared before each later save, so it holds the writes of that save alone.
        var written = new List<string>();
        var store = Store(written);
        store.SetString("courses", Courses('a'));
        store.SetString("moduleList", Courses('m'));
        store.SetInt("gameSelected", 2);
        store.Save();
        // Two texts of hundreds of thousands of characters were just saved, so a file under 200
        // bytes can't contain either of them.
        Assert.True(PreferencesFileBytes < 200, $"preferences.json is {PreferencesFileBytes} bytes");
        // The student's courses are as private as the rest of the preferences.
        if (!OperatingSystem.IsWindows())
            foreach (var file in Directory.GetFiles(store.LargeFolder))
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

        written.Clear();
        store.SetInt("gameSelected", 3);
        store.SetString("courses", Courses('a')); // the same value again
        store.Save();
        // A temporary name is a dot, the final name, then more parts, so splitting at the dots
        // gives an empty piece first and the final name in pieces 1 and 2. Equality with a
        // one-item list also shows that setting the same courses again wrote no large file.
        Assert.Equal([FilePreferenceStore.FileName], written.Select(w => w.Split('.')[1] + "." + w.Split('.')[2]));

        written.Clear();
        // The text for 'b' is exactly as long as the one for 'a', so the store must notice a
        // change of content and not only of length.
        store.SetString("courses", Courses('b'));
        store.Save();
        Assert.Single(written); // the courses file only
        Assert.DoesNotContain(FilePreferenceStore.FileName, written[0]);

        var next = Store();
        Assert.Equal(Courses('b'), next.GetString("courses"));
        Assert.Equal(Courses('m'), next.GetString("moduleList"));
        Assert.Equal(3, next.GetInt("gameSelected"));
        // Loading must not count as a change, or a store would be due for saving as soon as it was
        // opened.
        Assert.False(next.IsDirty);
    }

    /// <summary>
    /// The second item is the value set last: null means the key is deleted, and "big" is a marker
    /// that the test swaps for a large text.
    /// </summary>
    public static TheoryData<string, string?> Moves => new()
    {
        { "large to small", "[]" },
        { "large to gone", null },
        { "small to large", "big" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void AValueThatChangesSizeOrGoesReadsBackAsLastSet(string @case, string? last)
    {
        var store = Store();
        // Only the "small to large" case starts small; the others start with a large file that the
        // change has to make go away.
        store.SetString("courses", @case == "small to large" ? "[]" : Courses('a'));
        store.Save();
        if (last is null) store.DeleteKey("courses");
        else store.SetString("courses", last == "big" ? Courses('z') : last);
        store.Save();

        var next = Store();
        if (last is null) Assert.False(next.HasKey("courses"), @case);
        else Assert.Equal(last == "big" ? Courses('z') : last, next.GetString("courses"));
        // The folder may not exist when no large value is stored, and Directory.GetFiles throws on
        // a missing folder.
        var files = Directory.Exists(next.LargeFolder) ? Directory.GetFiles(next.LargeFolder) : [];
        // One file is expected for a value that ended large and none otherwise, so a value that
        // shrank or went leaves nothing behind.
        Assert.Equal(last == "big" ? 1 : 0, files.Length);
    }

    /// <summary>
    /// Each row names the file whose rename fails and the change being saved. The test also reads
    /// the change text itself: it picks the old and new courses by it, and sets the score only if
    /// it contains "small value".
    /// </summary>
    public static TheoryData<string, string> Crashes => new()
    {
        // Which file's rename the power cut stops, and what was being saved.
        { "courses", "new courses" },
        { FilePreferenceStore.FileName, "new courses and a small value" },
        { FilePreferenceStore.FileName, "courses made small" },
        { "courses", "small courses made large" },
    };

    /// <summary>A crash mid-save leaves each value old or new, never torn, and the store reads and saves on.</summary>
    [Theory]
    [MemberData(nameof(Crashes))]
    public void ACrashMidSaveLeavesEveryValueOldOrNew(string crashingFile, string change)
    {
        var store = Store();
        var oldCourses = change == "small courses made large" ? "[]" : Courses('a');
        store.SetString("courses", oldCourses);
        store.SetInt("score", 1);
        store.Save();

        // The failing hook goes on a second store, so the old values are already complete on disk
        // when the crash comes.
        var crashing = Store();
        crashing.BeforeRename = temp =>
        {
            // A large file is named by its key's UTF-8 bytes in lower-case hex: "courses" gives
            // 636f7572736573, so its temporary file starts with ".636f7572736573.". Renames of
            // other files go through, which leaves the disk half-way between two states.
            var target = crashingFile == "courses" ? Convert.ToHexStringLower("courses"u8.ToArray()) : FilePreferenceStore.FileName;
            if (Path.GetFileName(temp).StartsWith("." + target + ".", StringComparison.Ordinal)) throw new IOException("power cut");
        };
        var newCourses = change switch { "courses made small" => "[]", _ => Courses('b') };
        crashing.SetString("courses", newCourses);
        if (change.Contains("small value")) crashing.SetInt("score", 2);
        // The IOException from the hook must stay inside Save, as nothing here catches it.
        crashing.Save();

        var after = Store();
        var courses = after.GetString("courses");
        // Both texts are accepted because the crash may fall before or after the step that makes
        // the new one count. A mix of the two, or a cut-off text, equals neither and fails.
        Assert.True(courses == oldCourses || courses == newCourses, $"{change}: courses read as {courses.Length} characters");
        Assert.Contains(after.GetInt("score"), new[] { 1, 2 });
        // Whatever was left, the next save and load agree.
        after.SetString("courses", Courses('c'));
        after.DeleteKey("score");
        after.Save();
        var last = Store();
        Assert.Equal(Courses('c'), last.GetString("courses"));
        Assert.False(last.HasKey("score"));
        // The search goes into subfolders, so it also covers the temporary file that the failed
        // rename left in the large folder.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void TemporaryFilesOfAKilledWriterAreIgnoredAndCleanedUp()
    {
        var folder = Path.Combine(_dir.Path, FilePreferenceStore.LargeFolderName);
        Directory.CreateDirectory(folder);
        var hex = Convert.ToHexStringLower("moduleList"u8.ToArray());
        // The name has the form of a large file's temporary name and the text stops in mid-JSON,
        // as when the process dies while writing.
        File.WriteAllText(Path.Combine(folder, $".{hex}.txt.123.abc.tmp"), "{\"questions\": [");

        var store = Store();
        Assert.False(store.HasKey("moduleList"));
        // No Save was called, so opening the store is enough to clear the leftover.
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public void AStaleLargeFileLeftBesideASmallValueIsRemovedAndNeverComesBack()
    {
        var store = Store();
        store.SetString("courses", "[]");
        store.Save();
        // What a crash between writing the large file and the small values' file leaves.
        Directory.CreateDirectory(store.LargeFolder);
        // The planted file has the proper final name for the key, so its name alone doesn't give
        // it away as stale.
        File.WriteAllText(Path.Combine(store.LargeFolder, Convert.ToHexStringLower("courses"u8.ToArray()) + ".txt"), Courses('x'));

        var next = Store();
        // When a key has both a small value and a large file, the small value wins.
        Assert.Equal("[]", next.GetString("courses"));
        next.DeleteKey("courses");
        next.Save();

        // Deleting the key must not uncover the old large file: if that were still there and read,
        // the courses would be back in this new store.
        Assert.False(Store().HasKey("courses"));
    }
}
