using System.Buffers.Binary;
using AulaArcade.Desktop.Rendering;

namespace AulaArcade.Desktop.Tests;

public class FontTests
{
    // ---------------------------------------------------------------- character maps

    private sealed class Bytes
    {
        private readonly List<byte> _b = new();
        public int Count => _b.Count;
        public Bytes U16(int v) { _b.Add((byte)(v >> 8)); _b.Add((byte)v); return this; }
        public Bytes U32(uint v) { U16((int)(v >> 16)); return U16((int)(v & 0xFFFF)); }
        public Bytes Add(Bytes other) { _b.AddRange(other._b); return this; }
        public byte[] ToArray() => _b.ToArray();
    }

    // A font file holding only a character map with the given subtables, each tagged with its platform and encoding.
    private static MemoryStream Font(params (int Platform, int Encoding, Bytes Table)[] subtables)
    {
        var cmap = new Bytes().U16(0).U16(subtables.Length);
        var offset = 4 + subtables.Length * 8;
        foreach (var (platform, encoding, table) in subtables)
        {
            cmap.U16(platform).U16(encoding).U32((uint)offset);
            offset += table.Count;
        }
        foreach (var s in subtables) cmap.Add(s.Table);
        var file = new Bytes().U32(0x00010000).U16(1).U16(16).U16(0).U16(0);
        file.U32(0x636D6170).U32(0).U32(12 + 16).U32((uint)cmap.Count);
        file.Add(cmap);
        return new MemoryStream(file.ToArray());
    }

    // Format 4: A-C by a delta; α, β, γ through the glyph array with β on glyph 0 (missing); the closing segment.
    private static Bytes Format4()
    {
        var t = new Bytes().U16(4).U16(0).U16(0).U16(6).U16(4).U16(1).U16(2);
        t.U16('C').U16(0x3B3).U16(0xFFFF).U16(0);
        t.U16('A').U16(0x3B1).U16(0xFFFF);
        t.U16(unchecked((ushort)-61)).U16(0).U16(1);
        t.U16(0).U16(4).U16(0);
        t.U16(7).U16(0).U16(9);
        return t;
    }

    // Format 12: an emoji range, and 中 on glyph 0 (missing).
    private static Bytes Format12()
    {
        var t = new Bytes().U16(12).U16(0).U32(16 + 2 * 12).U32(0).U32(2);
        t.U32(0x1F600).U32(0x1F602).U32(10);
        t.U32(0x4E2D).U32(0x4E2D).U32(0);
        return t;
    }

    [Theory]
    [InlineData('A', true)]
    [InlineData('C', true)]
    [InlineData('D', false)]
    [InlineData('@', false)]
    [InlineData(0x3B1, true)]
    [InlineData(0x3B2, false)] // on glyph 0 through the glyph array
    [InlineData(0x3B3, true)]
    [InlineData(0xFFFF, false)]
    public void AFormat4MapCoversWhatItMapsToARealGlyph(int codepoint, bool covered) =>
        Assert.Equal(covered, FontCoverage.Read(Font((3, 1, Format4()))).Contains(codepoint));

    [Theory]
    [InlineData(0x1F600, true)]
    [InlineData(0x1F602, true)]
    [InlineData(0x1F603, false)]
    [InlineData(0x4E2D, false)]
    [InlineData('A', false)] // the fuller format 12 map is the one read
    public void AFormat12MapIsPreferredAndCoversEveryPlane(int codepoint, bool covered) =>
        Assert.Equal(covered, FontCoverage.Read(Font((3, 1, Format4()), (3, 10, Format12()))).Contains(codepoint));

    [Fact]
    public void AFileThatIsNoFontCoversNothing()
    {
        Assert.True(FontCoverage.Read(new MemoryStream("not a font at all"u8.ToArray())).IsEmpty);
        var truncated = Font((3, 1, Format4())).ToArray()[..40];
        Assert.True(FontCoverage.Read(new MemoryStream(truncated)).IsEmpty);
        Assert.True(FontCoverage.Read("/nonexistent/font.ttf").IsEmpty);
        // A map for a non-Unicode platform is not read as Unicode.
        Assert.True(FontCoverage.Read(Font((1, 0, Format4()))).IsEmpty);
    }

    // ---------------------------------------------------------------- the system's fonts

    private static readonly FontFallback System = FontFallback.FromSystem();

    // What teachers write: maths, Greek, arrows, typographic quotes, German, and names in other scripts.
    [Theory]
    [InlineData("10 − 4 = ?")]
    [InlineData("π ≈ 3,14; ≤ ≥ ≠ √ ∞")]
    [InlineData("→ ← ↑ ↓")]
    [InlineData("“Größe” ‘ß’ Ω")]
    [InlineData("李小龍 王芳 さくら ひらがな カタカナ 김민준")]
    [InlineData("Ελληνικά Русский עברית العربية हिन्दी ไทย")]
    public void EveryCharacterOfACourseHasAFontThatDrawsIt(string text)
    {
        Assert.True(System.Paths.Count > 0, "no TTF font on this machine (.ci/run installs fonts-dejavu-core, fonts-noto-core, fonts-droid-fallback and fonts-nanum)");
        foreach (var rune in text.EnumerateRunes())
            Assert.True(System.FontFor(rune.Value) >= 0, $"no font draws U+{rune.Value:X4} '{rune}' (of {System.Paths.Count} fonts, the first {System.Paths[0]})");
    }

    [Fact]
    public void TheInterfaceFontDrawsItsOwnLettersAndAFallbackOnlyWhatItLacks()
    {
        Assert.Equal(0, System.FontFor('ñ'));
        Assert.Equal(0, System.FontFor('−'));
        var cjk = System.FontFor('李');
        Assert.True(cjk > 0, "a CJK character comes from a fallback font");
        Assert.DoesNotContain("DejaVu", System.Paths[cjk]);
    }

    [Theory]
    [InlineData(0x10FFFD)] // private use: no font has it
    [InlineData(0xE0001)]  // a deprecated tag character
    public void ACodePointNoFontHasHasNoFont(int codepoint) => Assert.Equal(-1, System.FontFor(codepoint));

    [Theory]
    [InlineData(0x200D, true)]
    [InlineData(0xFE0F, true)]
    [InlineData(0xFEFF, true)]
    [InlineData('a', false)]
    [InlineData(0x4E2D, false)]
    public void JoinersAndVariationSelectorsTakeNoRoom(int codepoint, bool invisible) =>
        Assert.Equal(invisible, FontFallback.IsInvisible(codepoint));
}
