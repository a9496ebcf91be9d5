namespace AulaArcade.Desktop.Rendering;

/// <summary>
/// The fonts a text is drawn with, in order of preference: the interface's own font first, then fonts that
/// cover what it lacks (mathematics, symbols, other scripts, Chinese, Japanese, Korean). A code point is drawn by
/// the first font whose character map has it; a font's map is read the first time a code point gets that far.
/// </summary>
internal sealed class FontFallback
{
    private const string Noto = "/usr/share/fonts/truetype/noto/";

    /// <summary>Where the interface's own font may be: the first that exists is used.</summary>
    public static readonly string[] Primary =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        Noto + "NotoSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    /// <summary>Fonts for what the first one lacks, the broadest first; then every other Noto Sans script font.</summary>
    public static readonly string[] Fallbacks =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        Noto + "NotoSans-Regular.ttf",
        Noto + "NotoSansMath-Regular.ttf",
        Noto + "NotoSansSymbols-Regular.ttf",
        Noto + "NotoSansSymbols2-Regular.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
        "/usr/share/fonts/truetype/nanum/NanumGothic.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        "C:\\Windows\\Fonts\\seguisym.ttf",
    ];

    private readonly List<string> _paths;
    private readonly FontCoverage?[] _coverage;

    public FontFallback(IEnumerable<string> paths)
    {
        _paths = paths.Distinct().ToList();
        _coverage = new FontCoverage?[_paths.Count];
    }

    /// <summary>The system's fonts: the first primary font that exists, then the fallbacks that exist.</summary>
    public static FontFallback FromSystem()
    {
        var list = new List<string>();
        var primary = Primary.FirstOrDefault(File.Exists);
        if (primary != null) list.Add(primary);
        list.AddRange(Fallbacks.Where(File.Exists));
        if (Directory.Exists(Noto))
        {
            try { list.AddRange(Directory.GetFiles(Noto, "NotoSans*-Regular.ttf").Order(StringComparer.Ordinal)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return new FontFallback(list);
    }

    public IReadOnlyList<string> Paths => _paths;

    /// <summary>Index in <see cref="Paths"/> of the font that draws <paramref name="codepoint"/>; -1 when none does.</summary>
    public int FontFor(int codepoint)
    {
        for (var i = 0; i < _paths.Count; i++)
        {
            var coverage = _coverage[i] ??= FontCoverage.Read(_paths[i]);
            if (coverage.Contains(codepoint)) return i;
        }
        return -1;
    }

    /// <summary>Code points that take no room and draw nothing (joiners, variation selectors, marks of direction).</summary>
    public static bool IsInvisible(int codepoint) => codepoint is 0x200B or 0x200C or 0x200D or 0x200E or 0x200F or 0x2060 or 0xFEFF
        or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF) or (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069) or '\r';
}
