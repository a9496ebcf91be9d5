using System.IO.Compression;
using AulaArcade.Server.Teacher.Banks;

namespace AulaArcade.Server.Teacher;

/// <summary>
/// A course file uploaded with its pictures as one .zip: unpacked into a folder of its own, so the course
/// file's relative picture names find them as "courses import" would beside the file. Refused whole when an
/// entry would land outside the folder, is a symbolic link, or when there are too many entries or bytes.
/// </summary>
public static class CoursePackage
{
    /// <summary>Unpacks the package into the (empty) folder; the path of its one course file, or the reason it is refused.</summary>
    public static (string? CourseFile, string? Refused) Unpack(Stream package, string folder, PageTexts t)
    {
        try
        {
            using var zip = new ZipArchive(package, ZipArchiveMode.Read);
            if (zip.Entries.Count > BankReader.MaxZipEntries) return (null, t.Format(t.PackageTooMany, zip.Entries.Count, BankReader.MaxZipEntries));
            var courseFiles = new List<string>();
            long total = 0;
            foreach (var entry in zip.Entries)
            {
                var name = entry.FullName.Replace('\\', '/');
                var target = Path.GetFullPath(Path.Combine(folder, name));
                if (name.StartsWith('/') || name.Contains(':') || name.Split('/').Any(part => part == "..") || !CourseImport.Inside(target, folder))
                    return (null, t.Format(t.PackageEntryRefused, entry.FullName));
                // The upper 16 bits hold the Unix mode; 0xA000 is a symbolic link.
                if (((entry.ExternalAttributes >> 16) & 0xF000) == 0xA000) return (null, t.Format(t.PackageEntryRefused, entry.FullName));
                if (name.EndsWith('/')) continue;
                total += entry.Length;
                if (total > BankReader.MaxZipBytes) return (null, t.Format(t.PackageTooLarge, BankReader.MaxZipBytes / (1024 * 1024)));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                using (var from = entry.Open())
                using (var to = File.Create(target))
                {
                    // At most what the header promised: a lying header cannot make it bigger.
                    if (CopyAtMost(from, to, entry.Length + 1) > entry.Length) return (null, t.Format(t.PackageEntryRefused, entry.FullName));
                }
                if (name.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) courseFiles.Add(target);
            }
            return courseFiles.Count == 1 ? (courseFiles[0], null) : (null, t.Format(t.PackageCourseFiles, courseFiles.Count));
        }
        catch (InvalidDataException)
        {
            return (null, t.PackageUnreadable);
        }
    }

    static long CopyAtMost(Stream from, Stream to, long limit)
    {
        var buffer = new byte[81920];
        long copied = 0;
        int read;
        while (copied < limit && (read = from.Read(buffer, 0, (int)Math.Min(buffer.Length, limit - copied))) > 0)
        {
            to.Write(buffer, 0, read);
            copied += read;
        }
        return copied;
    }
}
