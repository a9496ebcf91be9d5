/*
 * Turns a font file's character map into sorted ranges of code points, then answers by binary
 * search whether a code point is covered. Reading by path opens the file and hands the stream on;
 * the table directory leads to the map, one of its subtables is chosen, and the parser for that
 * format collects ranges for the constructor to sort and merge. The parsers may add ranges in
 * whatever order the font lists them, because only the constructor sets the order that the search
 * relies on. Read, seek and format errors listed in the catch filters end as the shared empty
 * coverage.
 */
using System.Buffers.Binary;

namespace AulaArcade.Desktop.Rendering;

/// <summary>
/// Which code points a TrueType/OpenType font file draws, read from its character map ("cmap" table, formats 4
/// and 12). Only the table directory and the map are read, so asking a font costs little. A file that cannot be
/// read covers nothing.
/// </summary>
internal sealed class FontCoverage
{
    /// <summary>
    /// Parallel arrays: range i runs from _starts[i] to _ends[i].
    /// </summary>
    private readonly int[] _starts, _ends; // inclusive, sorted, disjoint

    private FontCoverage(List<(int Start, int End)> ranges)
    {
        ranges.Sort((a, b) => a.Start.CompareTo(b.Start));
        var merged = new List<(int Start, int End)>(ranges.Count);
        foreach (var r in ranges)
        {
            // The + 1 also joins ranges that only touch: 65-70 and 71-80 become 65-80. Math.Max
            // keeps a range nested in the previous one from shortening it: 10-50 followed by 20-30
            // stays 10-50.
            if (merged.Count > 0 && r.Start <= merged[^1].End + 1)
                merged[^1] = (merged[^1].Start, Math.Max(merged[^1].End, r.End));
            else merged.Add(r);
        }
        _starts = merged.Select(r => r.Start).ToArray();
        _ends = merged.Select(r => r.End).ToArray();
    }

    public static readonly FontCoverage Empty = new([]);

    public bool IsEmpty => _starts.Length == 0;

    public bool Contains(int codepoint)
    {
        // With ranges 32-126 and 160-383, code point 130 lies above the first and below the
        // second, so lo passes hi and the answer is false.
        int lo = 0, hi = _starts.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (codepoint < _starts[mid]) hi = mid - 1;
            else if (codepoint > _ends[mid]) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>The coverage of the font file at <paramref name="path"/>; <see cref="Empty"/> when it cannot be read.</summary>
    public static FontCoverage Read(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            return Read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException)
        {
            return Empty;
        }
    }

    /// <summary>
    /// Needs a seekable stream, since tables are reached by position and checked against the
    /// length. The stream stays open for the caller to dispose.
    /// </summary>
    public static FontCoverage Read(Stream file)
    {
        try { return ReadMap(file); }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException) { return Empty; }
    }

    private static FontCoverage ReadMap(Stream file)
    {
        var header = ReadAt(file, 0, 12);
        var tag = BinaryPrimitives.ReadUInt32BigEndian(header);
        // TrueType outlines (0x00010000 or 'true') or CFF ('OTTO'); collections ('ttcf') are not loadable by the renderer.
        if (tag is not (0x00010000u or 0x74727565u or 0x4F54544Fu)) return Empty;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(4));
        var directory = ReadAt(file, 12, tables * 16);
        for (var i = 0; i < tables; i++)
        {
            // A directory entry is 16 bytes: tag, checksum, offset, length.
            var entry = directory.AsSpan(i * 16, 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(entry) != 0x636D6170u) continue; // 'cmap'
            var offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            // Checked before the cast to int, which would turn a huge length negative, and before
            // a buffer of that size is allocated.
            if (length > 64 * 1024 * 1024) return Empty;
            return FromCmap(ReadAt(file, offset, (int)length));
        }
        return Empty;
    }

    private static byte[] ReadAt(Stream file, long offset, int length)
    {
        // The sum is done in long, so a 32-bit offset plus a length cannot wrap past this check.
        if (length < 0 || offset + length > file.Length) throw new InvalidDataException("truncated font");
        var buffer = new byte[length];
        file.Position = offset;
        file.ReadExactly(buffer);
        return buffer;
    }

    private static FontCoverage FromCmap(byte[] cmap)
    {
        var span = cmap.AsSpan();
        int count = U16(span, 2);
        // The fullest Unicode map: a format 12 map (all planes) beats a format 4 one (the basic plane).
        var best = -1;
        var bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = 4 + i * 8;
            int platform = U16(span, rec), encoding = U16(span, rec + 2);
            var offset = (int)U32(span, rec + 4);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 is the basic plane
            // and 10 the full range.
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || offset + 2 > cmap.Length) continue;
            int format = U16(span, offset);
            // The first format 12 map wins for good; a format 4 map is taken only while nothing is
            // chosen. With neither, the ranges stay empty.
            if (format == 12 && bestFormat != 12 || format == 4 && bestFormat == 0)
            {
                best = offset;
                bestFormat = format;
            }
        }
        var ranges = new List<(int, int)>();
        if (bestFormat == 12) Format12(span, best, ranges);
        else if (bestFormat == 4) Format4(span, best, ranges);
        return new FontCoverage(ranges);
    }

    private static void Format12(ReadOnlySpan<byte> t, int at, List<(int, int)> into)
    {
        var groups = U32(t, at + 12);
        for (long g = 0; g < groups; g++)
        {
            var rec = at + 16 + (int)g * 12;
            // Stops at the end of the data, whatever group count the header claims.
            if (rec + 12 > t.Length) break;
            var start = (int)U32(t, rec);
            var end = (int)U32(t, rec + 4);
            var glyph = U32(t, rec + 8);
            if (end < start || start < 0) continue;
            // A group that starts at glyph 0 maps its first code point to "missing".
            if (glyph == 0) start++;
            // A group of one code point starting at glyph 0 is now empty (start is end + 1) and is
            // dropped.
            if (start <= end) into.Add((start, end));
        }
    }

    private static void Format4(ReadOnlySpan<byte> t, int at, List<(int, int)> into)
    {
        var segments = U16(t, at + 6) / 2;
        var ends = at + 14;
        // The extra 2 skips the reserved padding word between the end codes and the start codes.
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        if (rangeOffsets + segments * 2 > t.Length) return;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(t, ends + s * 2), start = U16(t, starts + s * 2);
            var delta = (short)U16(t, deltas + s * 2);
            var rangePos = rangeOffsets + s * 2;
            int rangeOffset = U16(t, rangePos);
            // 0xFFFF starts the closing segment, which maps no real character.
            if (start > end || start == 0xFFFF) continue;
            if (rangeOffset == 0)
            {
                // Glyph = code + delta (mod 65536); only the code that lands on glyph 0 is missing.
                var zero = (0x10000 - delta) & 0xFFFF;
                // With delta -40, code 40 lands on glyph 0, so segment 32-126 is added as 32-39
                // and 41-126.
                if (zero < start || zero > end) into.Add((start, end));
                else
                {
                    if (zero > start) into.Add((start, zero - 1));
                    if (zero < end) into.Add((zero + 1, end));
                }
                continue;
            }
            var runStart = -1;
            for (var c = start; c <= end; c++)
            {
                // The offset counts in bytes from its own entry's position, not from the start of
                // the table.
                var pos = rangePos + rangeOffset + (c - start) * 2;
                var glyph = pos + 2 <= t.Length ? U16(t, pos) : 0;
                // A stored 0 means missing and must not get the delta; other values can still wrap
                // to 0 with it.
                if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0 && runStart < 0) runStart = c;
                if (glyph == 0 && runStart >= 0)
                {
                    into.Add((runStart, c - 1));
                    runStart = -1;
                }
            }
            // A run that reaches the segment's last code has no missing glyph after it to close
            // it.
            if (runStart >= 0) into.Add((runStart, end));
        }
    }

    /// <summary>
    /// Reads past the end give 0, which the parsers take as no entries or a missing glyph.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> t, int at) => at + 2 <= t.Length ? BinaryPrimitives.ReadUInt16BigEndian(t[at..]) : 0;
    private static uint U32(ReadOnlySpan<byte> t, int at) => at + 4 <= t.Length ? BinaryPrimitives.ReadUInt32BigEndian(t[at..]) : 0;
}
