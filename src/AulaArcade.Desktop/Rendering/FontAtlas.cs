using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace AulaArcade.Desktop.Rendering;

/// <summary>
/// The interface's font. It starts with the letters of Spanish, English, Portuguese and French and grows as texts
/// arrive: the code points of a text met for the first time are rasterised, all at once, before the text is
/// measured or drawn, each with the first system font that has it (<see cref="FontFallback"/>). A code point that no font
/// has is drawn as an empty box, never as another letter. Measuring and drawing walk the text's code points
/// directly and allocate nothing once every code point is known.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private const int BaseSize = 64;
    /// <summary>Advance of a missing glyph's box, in text heights.</summary>
    public const float BoxAdvance = 0.6f;

    private readonly FontFallback _fonts;
    private readonly Face[] _faces;
    private readonly Face? _builtIn;
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private readonly HashSet<int> _wanted = new();
    private readonly Action<string> _log;

    /// <summary>A code point's place: the face that draws it and its index there; <see cref="Box"/> or <see cref="Invisible"/> otherwise.</summary>
    internal readonly record struct Glyph(int Face, int Index)
    {
        public static readonly Glyph Box = new(-1, 0);
        public static readonly Glyph Invisible = new(-2, 0);
    }

    private sealed class Face(string? path)
    {
        public readonly string? Path = path;
        public readonly List<int> Codepoints = new();
        public Font Font;
        public bool Loaded, Dirty;
    }

    /// <summary>Rises whenever glyphs are added, so laid-out text is measured again.</summary>
    public int Generation { get; private set; }

    public string Source { get; }
    public bool IsSystemFont => _builtIn == null;

    private FontAtlas(FontFallback fonts, Action<string> log)
    {
        _fonts = fonts;
        _log = log;
        _faces = fonts.Paths.Select(p => new Face(p)).ToArray();
        if (_faces.Length == 0)
        {
            _builtIn = new Face(null) { Font = Raylib.GetFontDefault(), Loaded = true };
            for (var i = 0; i < _builtIn.Font.GlyphCount; i++) _glyphs[_builtIn.Font.Glyphs[i].Value] = new Glyph(0, i);
        }
        Source = fonts.Paths.Count > 0 ? fonts.Paths[0] : "built-in";
        foreach (var c in Codepoints()) Lookup(c);
        Flush();
    }

    /// <summary>What every interface language needs, rasterised at start.</summary>
    public static IEnumerable<int> Codepoints()
    {
        for (var c = 32; c <= 126; c++) yield return c;
        for (var c = 160; c <= 383; c++) yield return c; // Latin-1 Supplement and Latin Extended-A
        foreach (var c in "–—‘’‚“”„•…€™−×÷≤≥≠") yield return c;
    }

    // The start's letters rasterised on a worker while the window opens (no graphics context is needed for it);
    // the atlas then only uploads them.
    private static Task<(FontFallback Fonts, Dictionary<string, (int[] Codepoints, Raster Raster)> Faces)>? _early;

    /// <summary>Finds the fonts and rasterises the start's letters in the background; <see cref="Load"/> takes them.</summary>
    public static void StartEarly() => _early ??= Task.Run(() =>
    {
        var fonts = FontFallback.FromSystem();
        var faces = new Dictionary<string, (int[], Raster)>();
        var lists = new Dictionary<int, List<int>>();
        foreach (var c in Codepoints())
        {
            if (FontFallback.IsInvisible(c)) continue;
            var f = fonts.FontFor(c);
            if (f < 0) continue;
            if (!lists.TryGetValue(f, out var list)) lists[f] = list = new List<int>();
            if (!list.Contains(c)) list.Add(c);
        }
        foreach (var (f, list) in lists)
        {
            var codepoints = list.ToArray();
            if (Rasterise(fonts.Paths[f], codepoints) is { } raster) faces[fonts.Paths[f]] = (codepoints, raster);
        }
        return (fonts, faces);
    });

    /// <summary>The system's fonts, or raylib's built-in one (ASCII and Latin-1) when no TTF is found.</summary>
    public static FontAtlas Load(Action<string> log)
    {
        FontFallback fonts;
        try { fonts = _early?.Result.Fonts ?? FontFallback.FromSystem(); }
        catch (AggregateException) { fonts = FontFallback.FromSystem(); }
        if (fonts.Paths.Count == 0) log("No TTF font found on this system; using the built-in font");
        return new FontAtlas(fonts, log);
    }

    internal Glyph Lookup(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var g)) return g;
        if (FontFallback.IsInvisible(codepoint)) return _glyphs[codepoint] = Glyph.Invisible;
        // Drawn as a box until the next flush rasterises it.
        _wanted.Add(codepoint);
        return Glyph.Box;
    }

    /// <summary>Rasterises whatever code points of <paramref name="text"/> are new, so its measure is final at once.</summary>
    public void Prepare(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (!_glyphs.ContainsKey(rune.Value)) Lookup(rune.Value);
        Flush();
    }

    /// <summary>Rasterises the code points met since the last call. True when glyphs were added (laid-out text must be measured again).</summary>
    public bool Flush()
    {
        if (_wanted.Count == 0) return false;
        // Quads already batched may still point at a font texture that is about to be replaced.
        Rlgl.DrawRenderBatchActive();
        foreach (var c in _wanted)
        {
            var face = _builtIn != null ? -1 : _fonts.FontFor(c);
            if (face < 0)
            {
                _glyphs[c] = Glyph.Box;
                continue;
            }
            _faces[face].Codepoints.Add(c);
            _faces[face].Dirty = true;
        }
        _wanted.Clear();
        for (var f = 0; f < _faces.Length; f++)
        {
            var face = _faces[f];
            if (!face.Dirty) continue;
            face.Dirty = false;
            if (face.Loaded) Raylib.UnloadFont(face.Font);
            face.Loaded = false;
            var codepoints = face.Codepoints.ToArray();
            var font = TakeEarly(face.Path!, codepoints) is { } early ? Upload(early) : LoadFace(face.Path!, codepoints);
            if (font.GlyphCount == 0)
            {
                _log($"The font {face.Path} did not load; its letters are drawn as boxes");
                foreach (var c in codepoints) _glyphs[c] = Glyph.Box;
                continue;
            }
            if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            face.Font = font;
            face.Loaded = true;
            foreach (var c in codepoints) _glyphs[c] = Glyph.Box;
            for (var i = 0; i < font.GlyphCount; i++) _glyphs[font.Glyphs[i].Value] = new Glyph(f, i);
        }
        Generation++;
        return true;
    }

    // raylib's own atlas builder can run out of room for the last glyphs of a short list (they come back with
    // garbage rectangles), so the glyphs are rasterised by raylib and packed here, in rows, into an atlas that
    // grows until every glyph fits. The font then owns the glyphs, rectangles and texture as LoadFontEx's would.
    private static Font LoadFace(string path, int[] codepoints) => Rasterise(path, codepoints) is { } raster ? Upload(raster) : default;

    private const int Pad = 4;

    /// <summary>Glyphs rasterised and packed into atlas pixels, not yet a texture (any thread).</summary>
    private readonly struct Raster(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count)
    {
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly Image Atlas = atlas;
        public readonly int Count = count;
    }

    private static Raster? TakeEarly(string path, int[] codepoints)
    {
        if (_early is not { IsCompletedSuccessfully: true } early) return null;
        if (!early.Result.Faces.Remove(path, out var made)) return null;
        if (made.Codepoints.AsSpan().SequenceEqual(codepoints)) return made.Raster;
        FreeRaster(made.Raster);
        return null;
    }

    private static void FreeRaster(Raster r)
    {
        Raylib.UnloadFontData(r.Glyphs, r.Count);
        Raylib.MemFree(r.Recs);
        Raylib.UnloadImage(r.Atlas);
    }

    private static Font Upload(Raster r)
    {
        var texture = Raylib.LoadTextureFromImage(r.Atlas);
        Raylib.UnloadImage(r.Atlas);
        return new Font { BaseSize = BaseSize, GlyphCount = r.Count, GlyphPadding = Pad, Texture = texture, Recs = r.Recs, Glyphs = r.Glyphs };
    }

    private static Raster? Rasterise(string path, int[] codepoints)
    {
        const int pad = Pad;
        var size = 0;
        var data = Raylib.LoadFileData(path, ref size);
        if (data == null || size <= 0) return null;
        GlyphInfo* glyphs;
        fixed (int* cps = codepoints) glyphs = Raylib.LoadFontData(data, size, BaseSize, cps, codepoints.Length, FontType.Default);
        Raylib.UnloadFileData(data);
        if (glyphs == null) return null;
        var count = codepoints.Length;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int width = 128, height = 128;
        while (!Pack(glyphs, recs, count, width, height, pad))
        {
            if (width <= height) width *= 2;
            else height *= 2;
        }
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (var i = 0; i < width * height; i++) pixels[i * 2] = 255; // white, shaped by the alpha
        for (var g = 0; g < count; g++)
        {
            var image = glyphs[g].Image;
            if (image.Data == null) continue;
            var src = (byte*)image.Data;
            int x0 = (int)recs[g].X, y0 = (int)recs[g].Y;
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                    pixels[((y0 + y) * width + x0 + x) * 2 + 1] = src[y * image.Width + x];
        }
        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        // The smaller sizes are made here too (a software renderer makes them slowly on the main thread).
        Raylib.ImageMipmaps(&atlas);
        return new Raster(glyphs, recs, atlas, count);
    }

    private static bool Pack(GlyphInfo* glyphs, Rectangle* recs, int count, int width, int height, int pad)
    {
        // raylib draws each glyph with its padding around it, so neighbours stay two paddings apart.
        int x = pad, y = pad, row = 0;
        for (var g = 0; g < count; g++)
        {
            int w = Math.Max(glyphs[g].Image.Width, 0), h = Math.Max(glyphs[g].Image.Height, 0);
            if (w + 2 * pad > width) return false;
            if (x + w + pad > width)
            {
                x = pad;
                y += row + 2 * pad;
                row = 0;
            }
            if (y + h + pad > height) return false;
            recs[g] = new Rectangle(x, y, w, h);
            x += w + 2 * pad;
            row = Math.Max(row, h);
        }
        return true;
    }

    private Face FaceOf(in Glyph g) => _builtIn ?? _faces[g.Face];

    private float Advance(in Glyph g, float size)
    {
        if (g.Face == Glyph.Invisible.Face) return 0f;
        if (g.Face < 0) return BoxAdvance * size;
        var font = FaceOf(g).Font;
        var glyph = font.Glyphs[g.Index];
        var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[g.Index].Width;
        return advance * size / font.BaseSize;
    }

    /// <summary>Width of one line of text in pixels at <paramref name="size"/>.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        Prepare(text);
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') break;
            width += Advance(Lookup(rune.Value), size);
        }
        return width;
    }

    /// <summary>Height of one line at <paramref name="size"/> (the distance between baselines).</summary>
    public float LineHeight(float size) => size * 1.2f;

    /// <summary>Draws one line with its top left at <paramref name="position"/>; returns the pen's x after it.</summary>
    public float Draw(ReadOnlySpan<char> text, Vector2 position, float size, RlColor color)
    {
        Prepare(text);
        var x = position.X;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') break;
            var g = Lookup(rune.Value);
            if (g.Face == Glyph.Box.Face) DrawBox(x, position.Y, size, color);
            else if (g.Face >= 0 && rune.Value != ' ' && rune.Value != '\t')
                Raylib.DrawTextCodepoint(FaceOf(g).Font, rune.Value, new Vector2(x, position.Y), size, color);
            x += Advance(g, size);
        }
        return x;
    }

    // A glyph no font has: an empty box the height of a capital, so a reader sees something is there.
    private static void DrawBox(float x, float y, float size, RlColor color)
    {
        var box = new Rectangle(x + size * 0.08f, y + size * 0.18f, size * (BoxAdvance - 0.16f), size * 0.72f);
        Raylib.DrawRectangleLinesEx(box, MathF.Max(1f, size / 18f), color);
    }

    public void Dispose()
    {
        foreach (var face in _faces)
            if (face.Loaded) Raylib.UnloadFont(face.Font);
    }
}
