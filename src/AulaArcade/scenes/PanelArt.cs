using System.Collections.Concurrent;
using AulaArcade.Content;
using AulaArcade.Engine;
using static AulaArcade.Content.Theme;

namespace AulaArcade.Scenes;

/// <summary>
/// Pictures of the question panels and the summary, drawn in code: rounded cards with a soft gradient and border,
/// frames, right/wrong marks and the placeholder of a picture that has not arrived, each kept for the rest of the run.
/// Cards and frames are small sliced pictures (the corners and a thin middle) that images stretch to any size,
/// so every card of a look shares one.
/// </summary>
public static class PanelArt
{

    /// <summary>Looks of an option button or card.</summary>
    public enum Style { Normal, Selected, Right, Wrong, Card, Confirm, Placeholder, Chip }

    private static readonly ConcurrentDictionary<Style, Texture2D> Cards = new();
    private static readonly ConcurrentDictionary<Style, Texture2D> Frames = new();
    private static readonly Lazy<Texture2D> TickMark = new(() => Mark(right: true));
    private static readonly Lazy<Texture2D> CrossMark = new(() => Mark(right: false));
    private static readonly Lazy<Texture2D> PictureGlyphTexture = new(PictureGlyph);
    private static readonly Lazy<Texture2D> DotTexture = new(() => Disc(96, Color.White));
    private static readonly Lazy<Texture2D> StarTexture = new(() => DrawStar(128));

    /// <summary>A card of the given look, sliced: for an image of any size.</summary>
    public static Texture2D Card(Style style) => Cards.GetOrAdd(style, DrawCard);

    /// <summary>A ring (transparent inside) for picture buttons, selected, right or wrong; sliced.</summary>
    public static Texture2D Frame(Style style) => Frames.GetOrAdd(style, DrawFrame);

    private static readonly ConcurrentDictionary<(Color, Color), Texture2D> Gradients = new();

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>, for backgrounds.</summary>
    public static Texture2D Gradient(Color top, Color bottom) => Gradients.GetOrAdd((top, bottom), k =>
    {
        const int w = 4, h = 256;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) Put(px, w, x, y, Color.Lerp(k.Item1, k.Item2, y / (float)(h - 1)));
        return new Texture2D(w, h, px, "gradient");
    });

    public static Texture2D RightIcon => TickMark.Value;
    public static Texture2D WrongIcon => CrossMark.Value;
    public static Texture2D PictureIcon => PictureGlyphTexture.Value;
    /// <summary>A white disc; tint it for number badges.</summary>
    public static Texture2D Dot => DotTexture.Value;
    /// <summary>A white five-pointed star with rounded-looking soft edges, tinted by its image.</summary>
    public static Texture2D Star => StarTexture.Value;

    private static Texture2D DrawStar(int size)
    {
        // Ten corners, outer and inner by turns, point up; each pixel is sampled 4 x 4 times for soft edges.
        var corners = new (float X, float Y)[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = (i % 2 == 0 ? 0.48f : 0.21f) * size;
            corners[i] = (size / 2f + MathF.Cos(a) * r, size * 0.53f + MathF.Sin(a) * r);
        }
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < 4; sy++)
                    for (var sx = 0; sx < 4; sx++)
                        if (InPolygon(corners, x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f)) hits++;
                if (hits > 0) Put(px, size, x, y, Color.White.WithAlpha(hits / 16f));
            }
        return new Texture2D(size, size, px, "star");
    }

    private static bool InPolygon((float X, float Y)[] p, float x, float y)
    {
        var inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                inside = !inside;
        return inside;
    }

    // Half the interface size is sharp enough on a 1080p window.
    private const float TexelsPerUnit = 0.5f;
    // Between the corners: two texels across (bilinear filtering then never mixes the two sides), and for the
    // gradient of a card about an option button's height of rows, so on buttons it runs as when drawn whole.
    private const int MiddleTexels = 2, GradientRows = 32;

    private static (Color Top, Color Bottom, Color Border, float BorderWidth) Colours(Style style) => style switch
    {
        Style.Selected => (BlueLight, Color.Lerp(BlueLight, Blue, 0.12f), Blue, 4f),
        Style.Right => (GreenLight, Color.Lerp(GreenLight, Green, 0.12f), Green, 4f),
        Style.Wrong => (RedLight, Color.Lerp(RedLight, Red, 0.12f), Red, 4f),
        Style.Card => (Paper, Color.FromBytes(0xF7, 0xF8, 0xFC), Color.FromBytes(0xE6, 0xEA, 0xF2), 1.5f),
        Style.Confirm => (Orange, OrangeDeep, Color.Lerp(OrangeDeep, Color.Black, 0.1f), 1.5f),
        Style.Placeholder => (PaperLow, Color.FromBytes(0xE9, 0xED, 0xF4), Line, 1.5f),
        Style.Chip => (DeepPurple, Color.Lerp(DeepPurple, Color.Black, 0.12f), Color.Lerp(DeepPurple, Color.Black, 0.2f), 1f),
        _ => (Paper, PaperLow, Line, 2f),
    };

    private static Texture2D DrawCard(Style style)
    {
        var (top, bottom, border, borderWidth) = Colours(style);
        var radius = style == Style.Card ? 22 : 14;
        int w = 2 * radius + MiddleTexels, h = 2 * radius + GradientRows;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var fill = Color.Lerp(top, bottom, y / (float)(h - 1));
            for (var x = 0; x < w; x++)
            {
                var d = RoundedDistance(x + 0.5f, y + 0.5f, w, h, radius);
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0) continue;
                var edge = Math.Clamp(d + borderWidth + 0.5f, 0f, 1f); // 1 on the border band
                var c = Color.Lerp(fill, border, edge);
                Put(px, w, x, y, c.WithAlpha(c.A * coverage));
            }
        }
        return new Texture2D(w, h, px, $"panel-{style}") { Borders = new(radius, radius, radius, radius), PixelsPerUnit = TexelsPerUnit };
    }

    private static Texture2D DrawFrame(Style style)
    {
        var colour = style switch { Style.Right => Green, Style.Wrong => Red, _ => Blue };
        const int radius = 16;
        const int w = 2 * radius + MiddleTexels, h = w;
        const float thickness = 5f;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var d = RoundedDistance(x + 0.5f, y + 0.5f, w, h, radius);
                var coverage = Math.Clamp(0.5f - d, 0f, 1f) * Math.Clamp(d + thickness + 0.5f, 0f, 1f);
                if (coverage > 0) Put(px, w, x, y, colour.WithAlpha(coverage));
            }
        return new Texture2D(w, h, px, $"frame-{style}") { Borders = new(radius, radius, radius, radius), PixelsPerUnit = TexelsPerUnit };
    }

    /// <summary>A filled disc with a white tick or cross.</summary>
    private static Texture2D Mark(bool right)
    {
        const int size = 96;
        var disc = right ? Green : Red;
        var px = new byte[size * size * 4];
        var c = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                var discCoverage = Math.Clamp(c - 1f - MathF.Sqrt((fx - c) * (fx - c) + (fy - c) * (fy - c)) + 0.5f, 0f, 1f);
                if (discCoverage <= 0) continue;
                float stroke;
                if (right)
                    stroke = MathF.Min(Segment(fx, fy, 27, 50, 42, 65), Segment(fx, fy, 42, 65, 70, 33));
                else
                    stroke = MathF.Min(Segment(fx, fy, 32, 32, 64, 64), Segment(fx, fy, 64, 32, 32, 64));
                var markCoverage = Math.Clamp(6.5f - stroke + 0.5f, 0f, 1f);
                var col = Color.Lerp(disc, Color.White, markCoverage);
                Put(px, size, x, y, col.WithAlpha(discCoverage));
            }
        return new Texture2D(size, size, px, right ? "mark-right" : "mark-wrong");
    }

    /// <summary>A quiet "picture" glyph (a frame with a hill and a sun) for frames still waiting for their picture.</summary>
    private static Texture2D PictureGlyph()
    {
        const int w = 120, h = 96;
        var ink = Color.FromBytes(0xB4, 0xBE, 0xD0);
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                var outer = RoundedDistance(fx, fy, w, h, 14);
                var ring = Math.Clamp(0.5f - outer, 0f, 1f) * Math.Clamp(outer + 7f + 0.5f, 0f, 1f);
                var sun = Math.Clamp(10f - MathF.Sqrt((fx - 82) * (fx - 82) + (fy - 30) * (fy - 30)) + 0.5f, 0f, 1f);
                // Two hills: inside the frame, below two lines meeting at peaks.
                var hill1 = fy > 76 - 0.9f * (32 - MathF.Abs(fx - 42)) ? 1f : 0f;
                var hill2 = fy > 80 - 0.7f * (26 - MathF.Abs(fx - 80)) ? 1f : 0f;
                var inside = outer < -7f && fy < h - 8 ? 1f : 0f;
                var a = MathF.Max(ring, MathF.Max(sun, MathF.Max(hill1, hill2) * inside));
                if (a > 0) Put(px, w, x, y, ink.WithAlpha(a));
            }
        return new Texture2D(w, h, px, "picture-placeholder");
    }

    private static Texture2D Disc(int size, Color colour)
    {
        var px = new byte[size * size * 4];
        var c = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                var a = Math.Clamp(c - 1f - d + 0.5f, 0f, 1f);
                if (a > 0) Put(px, size, x, y, colour.WithAlpha(a));
            }
        return new Texture2D(size, size, px, "dot");
    }

    /// <summary>Signed distance to the edge of a w x h rounded rectangle (negative inside).</summary>
    private static float RoundedDistance(float x, float y, float w, float h, float r)
    {
        var qx = MathF.Abs(x - w / 2f) - (w / 2f - r);
        var qy = MathF.Abs(y - h / 2f) - (h / 2f - r);
        var ox = MathF.Max(qx, 0f);
        var oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        var t = Math.Clamp(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float cx = ax + t * dx - px, cy = ay + t * dy - py;
        return MathF.Sqrt(cx * cx + cy * cy);
    }

    private static void Put(byte[] px, int w, int x, int y, Color c)
    {
        var i = (y * w + x) * 4;
        px[i] = (byte)(Math.Clamp(c.R, 0, 1) * 255);
        px[i + 1] = (byte)(Math.Clamp(c.G, 0, 1) * 255);
        px[i + 2] = (byte)(Math.Clamp(c.B, 0, 1) * 255);
        px[i + 3] = (byte)(Math.Clamp(c.A, 0, 1) * 255);
    }
}
