/*
 * Recognises a bank by its leading bytes and content, not by its extension, and passes it to the
 * reader for that format. ReadFile checks the size and loads the bytes, and Read then chooses
 * between a zip package, XML and text. Pictures are reached through a lookup function: BesideFile
 * for a file on disk, the unpacked entries for a package. A file that fails as a whole raises
 * BankException, while a single unusable question or a missing package item is recorded as a skip
 * in the returned Bank.
 */
using System.IO.Compression;
using System.Xml.Linq;

namespace AulaArcade.Server.Teacher.Banks;

/// <summary>
/// Reads a question bank from a file, telling its format by its content: a zip package (QTI with its
/// manifest), XML (Moodle XML or QTI 1.2/2.1), or text (GIFT or Aiken). Pictures named by a plain file are
/// read from its folder; those of a package from the package.
/// </summary>
public static class BankReader
{
    public const long MaxFileBytes = 50L * 1024 * 1024;
    public const int MaxZipEntries = 2000;
    /// <summary>
    /// Limit on the sum of all entries once unpacked; MaxFileBytes limits the file as it lies on
    /// disk.
    /// </summary>
    public const long MaxZipBytes = 200L * 1024 * 1024;
    const long MaxPictureBytes = 5L * 1024 * 1024;

    public static Bank ReadFile(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new BankException($"{path} was not found.");
        // The length is tested before ReadAllBytes, so an oversized file is never loaded into
        // memory.
        if (info.Length > MaxFileBytes) throw new BankException($"{path} is larger than {MaxFileBytes / (1024 * 1024)} MB.");
        var data = File.ReadAllBytes(path);
        // The path is made full first because a bare "bank.txt" has an empty directory name, which
        // would leave pictures without a folder to start from.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        return Read(data, Path.GetFileName(path), name => BesideFile(folder, name));
    }

    /// <summary>A bank from bytes; findPicture reads a picture a plain (not zipped) file names.</summary>
    public static Bank Read(byte[] data, string fileName, Func<string, byte[]?> findPicture)
    {
        if (data.AsSpan().StartsWith("PK\u0003\u0004"u8)) return ReadPackage(data, fileName);
        var text = BankText.Decode(data);
        // Trimmed only to find the first meaningful character; the parsers below still get the
        // whole text.
        var start = text.TrimStart('\uFEFF', ' ', '\t', '\r', '\n');
        if (start.StartsWith('<'))
        {
            var document = BankXml.Parse(text, fileName);
            if (document.Root?.Name.LocalName == "quiz") return MoodleXmlReader.Read(document, findPicture);
            // A null version means the document is not QTI, and control falls through to the
            // messages for other XML.
            if (QtiReader.Version(document) is { } version)
            {
                var builder = new BankBuilder(findPicture);
                var title = QtiReader.Add(builder, document);
                return builder.Build(version, title);
            }
            if (document.Root?.Name.LocalName == "manifest")
                throw new BankException($"{fileName} is a package manifest: import the whole .zip package instead.");
            throw new BankException($"{fileName} is XML but neither Moodle XML nor QTI (its root is <{document.Root?.Name.LocalName}>).");
        }
        // The same text can pass both tests, and GIFT then wins: Aiken is chosen only when
        // GiftReader.Looks says no.
        if (AikenReader.Looks(text) && !GiftReader.Looks(text)) return AikenReader.Read(text);
        if (GiftReader.Looks(text)) return GiftReader.Read(text, findPicture);
        throw new BankException($"{fileName} is not a question bank this server reads (GIFT, Aiken, Moodle XML, QTI 1.2/2.1 or a QTI .zip package).");
    }

    /// <summary>
    /// Gives null for every refusal, which BankBuilder turns into a "was not found" skip of that
    /// one question, so a bad picture name does not stop the import.
    /// </summary>
    static byte[]? BesideFile(string folder, string name)
    {
        // Web addresses end here and are not downloaded. A rooted path can parse as a file
        // address, so that scheme goes on to the next test, which refuses it.
        if (Uri.TryCreate(name, UriKind.Absolute, out var uri) && uri.Scheme is not "file") return null;
        // The query and fragment are cut before unescaping, so an escaped # stays part of the
        // name: "a%23b.png?x=1" becomes "a%23b.png" and then "a#b.png".
        var relative = Uri.UnescapeDataString(name.Split('?', '#')[0]);
        if (Path.IsPathRooted(relative) || relative.Contains(':')) return null;
        // GetFullPath works out any ".." first, so "../x.png" is judged by where it ends up and
        // not by how it is written.
        var full = Path.GetFullPath(Path.Combine(folder, relative));
        if (!CourseImport.Inside(full, folder) || !File.Exists(full)) return null;
        // The same containment test is repeated on what RealPath gives for both the file and the
        // folder; a null from either refuses the picture.
        if (CourseImport.RealPath(full) is not { } real || CourseImport.RealPath(folder) is not { } realFolder
            || !CourseImport.Inside(real, realFolder)) return null;
        // A picture over the limit also gives null, so its question is skipped with the same "was
        // not found" reason.
        return new FileInfo(full).Length > MaxPictureBytes ? null : File.ReadAllBytes(full);
    }

    /// <summary>
    /// A QTI content package: refused whole when an entry would land outside it, is a symbolic link, or when
    /// it has too many entries or too many bytes unpacked.
    /// </summary>
    static Bank ReadPackage(byte[] data, string fileName)
    {
        // Keys are case-sensitive and use forward slashes, the form Normalize produces, so
        // addresses in the manifest can be looked up directly. If two entries have the same name,
        // the later one replaces the earlier.
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        try
        {
            using var zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
            if (zip.Entries.Count > MaxZipEntries)
                throw new BankException($"{fileName} has {zip.Entries.Count} entries; a package may have at most {MaxZipEntries}.");
            // Sums the sizes the headers state. Since an entry with more bytes than stated is
            // refused below, this also bounds the bytes really unpacked.
            long total = 0;
            foreach (var entry in zip.Entries)
            {
                var name = entry.FullName.Replace('\\', '/');
                // Only a whole part equal to ".." is refused, so a name such as "a..b.png" passes.
                if (name.StartsWith('/') || name.Contains(':') || name.Split('/').Any(part => part == ".."))
                    throw new BankException($"{fileName} is refused: entry '{entry.FullName}' points outside the package.");
                // The upper 16 bits hold the Unix mode; 0xA000 is a symbolic link.
                if (((entry.ExternalAttributes >> 16) & 0xF000) == 0xA000)
                    throw new BankException($"{fileName} is refused: entry '{entry.FullName}' is a symbolic link.");
                if (name.EndsWith('/')) continue;
                // Added and tested before the entry is opened, so the package is refused before
                // the entry that breaks the limit is unpacked.
                total += entry.Length;
                if (total > MaxZipBytes)
                    throw new BankException($"{fileName} unpacks to more than {MaxZipBytes / (1024 * 1024)} MB.");
                using var stream = entry.Open();
                var buffer = new MemoryStream();
                // Read at most what the header promised: a lying header cannot make it bigger.
                var copied = CopyAtMost(stream, buffer, entry.Length + 1);
                // The copy may run one byte past the stated length, and that extra byte is the
                // proof: for a stated 100, a count of 101 shows there is more.
                if (copied > entry.Length) throw new BankException($"{fileName} is refused: entry '{entry.FullName}' is larger than it says.");
                entries[name] = buffer.ToArray();
            }
        }
        catch (InvalidDataException e)
        {
            throw new BankException($"{fileName} is not a readable zip package: {e.Message}");
        }

        if (!entries.TryGetValue("imsmanifest.xml", out var manifestData))
            throw new BankException($"{fileName} has no imsmanifest.xml: it is not a QTI content package.");
        var manifest = BankXml.Parse(BankText.Decode(manifestData), $"{fileName}: imsmanifest.xml");
        // One builder collects the questions of all items into a single bank. It starts with no
        // pictures, and the loop gives it a new lookup for each item.
        var builder = new BankBuilder(_ => null);
        string? version = null;
        // The organization's title is preferred; without one, the first item that yields a title
        // names the bank.
        string? title = manifest.Root?.All("organization").FirstOrDefault()?.First("title")?.Value.Trim();
        var seen = new HashSet<string>();
        foreach (var resource in manifest.Root!.All("resource"))
        {
            // A resource without its own href is located by its first file element.
            var href = resource.Attribute("href")?.Value ?? resource.First("file")?.Attribute("href")?.Value;
            var type = resource.Attribute("type")?.Value ?? "";
            if (href is null || !type.Contains("qti", StringComparison.OrdinalIgnoreCase)) continue;
            var path = Normalize(Uri.UnescapeDataString(href));
            // Passes over addresses that leave the package, and files that an earlier resource
            // already named, so no question is added twice.
            if (path is null || !seen.Add(path)) continue;
            if (!entries.TryGetValue(path, out var itemData))
            {
                builder.Skip(href, $"resource {resource.Attribute("identifier")?.Value}", $"'{href}' is not in the package");
                continue;
            }
            var document = BankXml.Parse(BankText.Decode(itemData), $"{fileName}: {path}");
            var itemVersion = QtiReader.Version(document);
            if (itemVersion is null) continue;
            version ??= itemVersion;
            var folder = path.Contains('/') ? path[..(path.LastIndexOf('/') + 1)] : "";
            // Set before QtiReader.Add, because pictures are looked up while questions are being
            // built. Addresses are relative to the item's folder: for "items/q1.xml",
            // "../img/a.png" becomes "items/../img/a.png" and then "img/a.png".
            builder.FindPicture = source => Normalize(folder + Uri.UnescapeDataString(Strip(source))) is { } p ? entries.GetValueOrDefault(p) : null;
            var itemTitle = QtiReader.Add(builder, document);
            title ??= itemTitle;
        }
        if (version is null) throw new BankException($"{fileName}: its manifest names no QTI items.");
        return builder.Build(version, title);
    }

    /// <summary>Course platforms write the package's own folder as a marker in front of a picture's address.</summary>
    static string Strip(string source)
    {
        foreach (var marker in (string[])["$IMS-CC-FILEBASE$/", "$IMS-CC-FILEBASE$"])
            if (source.StartsWith(marker, StringComparison.Ordinal)) return source[marker.Length..];
        return source.Split('?', '#')[0];
    }

    /// <summary>A path inside the package with "." and ".." worked out; null when it leaves the package.</summary>
    static string? Normalize(string path)
    {
        var parts = new List<string>();
        foreach (var part in path.Replace('\\', '/').Split('/'))
        {
            if (part is "" or ".") continue;
            // Each ".." removes the part before it, so "a/b/../c.png" gives "a/c.png"; with
            // nothing left to remove, the path would leave the package.
            if (part == "..") { if (parts.Count == 0) return null; parts.RemoveAt(parts.Count - 1); continue; }
            parts.Add(part);
        }
        return string.Join('/', parts);
    }

    /// <summary>
    /// Returns the number of bytes copied, which is below the limit only when the stream ended
    /// first.
    /// </summary>
    static long CopyAtMost(Stream from, Stream to, long limit)
    {
        var buffer = new byte[81920];
        long copied = 0;
        while (copied < limit)
        {
            // The smaller of the two values never exceeds the buffer's length, so the cast to int
            // cannot overflow, and the last read stops exactly at the limit.
            var read = from.Read(buffer, 0, (int)Math.Min(buffer.Length, limit - copied));
            if (read == 0) break;
            to.Write(buffer, 0, read);
            copied += read;
        }
        return copied;
    }
}
