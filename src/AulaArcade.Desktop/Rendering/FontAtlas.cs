using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace AulaArcade.Desktop.Rendering;

/// <summary>
/// The interface's font: a TTF found on the system, rasterised once with the letters of Spanish, English,
/// Portuguese and French (Latin-1 and Latin Extended-A, plus typographic quotes, dashes and the euro sign), or
/// raylib's built-in font when no TTF loads. Measuring and drawing walk the text's code points directly, so
/// neither allocates.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private const int BaseSize = 64;
    private readonly Font _font;
    private readonly bool _owned;
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly int _fallbackGlyph;

    public static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    public string Source { get; }
    public bool IsSystemFont => _owned;

    private FontAtlas(Font font, bool owned, string source)
    {
        _font = font;
        _owned = owned;
        Source = source;
        for (var i = 0; i < font.GlyphCount; i++) _glyphIndex[font.Glyphs[i].Value] = i;
        _fallbackGlyph = _glyphIndex.TryGetValue('?', out var q) ? q : 0;
    }

    public static IEnumerable<int> Codepoints()
    {
        for (var c = 32; c <= 126; c++) yield return c;
        for (var c = 160; c <= 383; c++) yield return c; // Latin-1 Supplement and Latin Extended-A
        foreach (var c in "–—‘’‚“”„•…€™") yield return c;
    }

    /// <summary>The first candidate font that loads, else raylib's own (which also covers these accents).</summary>
    public static FontAtlas Load(Action<string> log)
    {
        var codepoints = Codepoints().ToArray();
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new FontAtlas(font, owned: true, path);
            }
        }
        log("No TTF font found on this system; using the built-in font");
        return new FontAtlas(Raylib.GetFontDefault(), owned: false, "built-in");
    }

    private int Glyph(int codepoint) => _glyphIndex.TryGetValue(codepoint, out var i) ? i : _fallbackGlyph;

    private float Advance(int glyph)
    {
        var g = _font.Glyphs[glyph];
        return g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[glyph].Width;
    }

    /// <summary>Width of one line of text in pixels at <paramref name="size"/>.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var scale = size / _font.BaseSize;
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') break;
            width += Advance(Glyph(rune.Value)) * scale;
        }
        return width;
    }

    /// <summary>Height of one line at <paramref name="size"/> (the distance between baselines).</summary>
    public float LineHeight(float size) => size * 1.2f;

    /// <summary>Draws one line with its top left at <paramref name="position"/>; returns the pen's x after it.</summary>
    public float Draw(ReadOnlySpan<char> text, Vector2 position, float size, RlColor color)
    {
        var scale = size / _font.BaseSize;
        var x = position.X;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') break;
            var g = Glyph(rune.Value);
            if (rune.Value != ' ' && rune.Value != '\t')
                Raylib.DrawTextCodepoint(_font, _font.Glyphs[g].Value, new Vector2(x, position.Y), size, color);
            x += Advance(g) * scale;
        }
        return x;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(_font);
    }
}
