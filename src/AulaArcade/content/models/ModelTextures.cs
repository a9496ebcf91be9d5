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
