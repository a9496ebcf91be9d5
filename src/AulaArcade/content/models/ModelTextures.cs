using AulaArcade.Engine;

namespace AulaArcade.Content;

/// <summary>Small pictures for models, drawn once and shared: checks for finish lines, bands for floors.</summary>
public static class ModelTextures
{
    private static readonly Lazy<Texture2D> FinishChecks = new(() => Checker(8, 2, Color.White, Color.FromBytes(0x22, 0x22, 0x2A)));
    private static readonly Lazy<Texture2D> FloorBands = new(() => Bands(
        Color.FromBytes(0xF4, 0xF1, 0xFB), Color.FromBytes(0xE2, 0xDC, 0xF3), 6));
    private static readonly Lazy<Texture2D> GoldBands = new(() => Bands(
        Color.FromBytes(0xFF, 0xE0, 0x8A), Color.FromBytes(0xFF, 0xC8, 0x4A), 4));
    private static readonly Lazy<Texture2D> HazardStripes = new(() => Diagonal(
        Color.FromBytes(0xFF, 0x4D, 0x5E), Color.White, 8));

    private static readonly Lazy<Texture2D> BevelPanel = new(() => Bevelled(64, 0.14f));
    private static readonly Lazy<Texture2D> QuestionBoard = new(() => QuestionSign(128));

    /// <summary>
    /// A white face with a lit upper-left rim and a shaded lower-right rim, tinted by the shape's colour: on a box
    /// each face reads as a bevelled panel, so flat obstacles show their depth. One picture for every shape keeps
    /// them in one batch.
    /// </summary>
    public static Texture2D Bevel => BevelPanel.Value;

    /// <summary>The face of the question sign: a yellow question mark on a purple board with a white rim.</summary>
    public static Texture2D QuestionBoardFace => QuestionBoard.Value;

    public static Texture2D Bevelled(int size, float rim)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                var edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
                // A faint sheen across the face; at the rim the nearest edge decides: the top and left catch the
                // light, the bottom and right fall away.
                var shade = 0.9f + 0.06f * (1f - v);
                if (edge < rim)
                {
                    var lit = MathF.Min(u, v) <= MathF.Min(1f - u, 1f - v);
                    var k = 1f - edge / rim;
                    shade = lit ? shade + (1f - shade) * k : shade - 0.24f * k;
                }
                Put(px, size, x, y, new Color(shade, shade, shade));
            }
        return new Texture2D(size, size, px, "bevel");
    }

    public static Texture2D QuestionSign(int size)
    {
        var board = Color.FromBytes(0x6B, 0x3F, 0xE0);
        var rimColour = Color.White;
        var mark = Color.FromBytes(0xFF, 0xD2, 0x3A);
        var px = new byte[size * size * 4];
        var c = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                var edge = MathF.Min(MathF.Min(fx, size - fx), MathF.Min(fy, size - fy));
                var colour = edge < size * 0.07f ? rimColour : board;
                // The question mark: an arc, a short stem down from its end, and a dot (y grows downwards).
                var r = size * 0.2f;
                float ax = c, ay = size * 0.36f;
                var dx = fx - ax;
                var dy = fy - ay;
                // The hook runs from the lower left over the top to the bottom, where the stem goes on.
                var angle = MathF.Atan2(dy, dx); // 0 right, +pi/2 down, pi left
                var onArc = !(angle > MathF.PI * 0.5f && angle < MathF.PI * 0.88f);
                var arc = onArc ? MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) : float.MaxValue;
                var stem = Segment(fx, fy, c, ay + r, c, size * 0.66f);
                var dot = MathF.Sqrt((fx - c) * (fx - c) + (fy - size * 0.8f) * (fy - size * 0.8f)) - size * 0.035f;
                var stroke = MathF.Min(MathF.Min(arc, stem), dot) - size * 0.055f;
                var cover = Math.Clamp(0.5f - stroke, 0f, 1f);
                Put(px, size, x, y, Color.Lerp(colour, mark, cover));
            }
        return new Texture2D(size, size, px, "question-sign");
    }

    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float vx = bx - ax, vy = by - ay;
        var t = Math.Clamp(((px - ax) * vx + (py - ay) * vy) / (vx * vx + vy * vy), 0f, 1f);
        float dx = px - (ax + vx * t), dy = py - (ay + vy * t);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>Black and white squares, <paramref name="across"/> by <paramref name="down"/>.</summary>
    public static Texture2D FinishCheck => FinishChecks.Value;
    /// <summary>Soft pastel bands along the course.</summary>
    public static Texture2D Floor => FloorBands.Value;
    public static Texture2D GoldFloor => GoldBands.Value;
    /// <summary>Red and white diagonal stripes: "do not touch".</summary>
    public static Texture2D Hazard => HazardStripes.Value;

    public static Texture2D Checker(int across, int down, Color a, Color b)
    {
        const int cell = 16;
        int w = across * cell, h = down * cell;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                Put(px, w, x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        return new Texture2D(w, h, px, "checker");
    }

    public static Texture2D Bands(Color a, Color b, int bands)
    {
        const int w = 8;
        var h = bands * 32;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            // Soft edges between bands read as tiles, not as stripes painted on.
            var f = y % 32 / 32f;
            var edge = MathF.Min(f, 1f - f) < 0.06f;
            var c = (y / 32) % 2 == 0 ? a : b;
            if (edge) c = Color.Lerp(c, Color.FromBytes(0xC8, 0xC0, 0xE0), 0.6f);
            for (var x = 0; x < w; x++) Put(px, w, x, y, c);
        }
        return new Texture2D(w, h, px, "bands");
    }

    public static Texture2D Diagonal(Color a, Color b, int stripes)
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        var period = size / stripes * 2;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                Put(px, size, x, y, (x + y) % period < period / 2 ? a : b);
        return new Texture2D(size, size, px, "stripes");
    }

    private static void Put(byte[] px, int w, int x, int y, Color c)
    {
        var i = (y * w + x) * 4;
        px[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255);
        px[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255);
        px[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255);
        px[i + 3] = (byte)(Math.Clamp(c.A, 0f, 1f) * 255);
    }
}
