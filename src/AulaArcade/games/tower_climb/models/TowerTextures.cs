using AulaArcade.Engine;

namespace AulaArcade.Games.TowerClimb;

/// <summary>Pictures of the tower's materials, drawn once: stone bricks in courses and brushed steel.</summary>
public static class TowerTextures
{
    private static readonly Dictionary<Color, Texture2D> SteelCache = new();

    /// <summary>Bricks of two shades in <paramref name="rows"/> offset courses of <paramref name="cols"/>, with mortar between; glossy ones shade down each block.</summary>
    public static Texture2D Bricks(Color stone, Color dark, Color mortar, int rows, int cols, bool glossy)
    {
        var w = cols * 48;
        var h = rows * 14;
        var px = new byte[w * h * 4];
        var rowH = h / rows;
        var colW = w / cols;
        for (var y = 0; y < h; y++)
        {
            var row = y / rowH;
            var offset = row % 2 == 0 ? 0 : colW / 2;
            for (var x = 0; x < w; x++)
            {
                var bx = (x + offset) % w;
                var col = bx / colW;
                var inX = bx % colW;
                var inY = y % rowH;
                var edge = inX < 3 || inY < 2;
                var seed = (row * 31 + col * 17) % 7;
                var c = edge ? mortar : Color.Lerp(stone, dark, seed / 9f + (glossy ? inY / (float)rowH * 0.25f : 0f));
                // Drawn across and laid on its side: the cube's faces take the picture turned a quarter.
                Put(px, h, y, x, c);
            }
        }
        return new Texture2D(h, w, px, "bricks");
    }

    /// <summary>Steel with faint vertical brushing.</summary>
    public static Texture2D Steel(Color steel)
    {
        lock (SteelCache)
        {
            if (SteelCache.TryGetValue(steel, out var t)) return t;
            const int w = 64, h = 64;
            var px = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    // Tread plate: short raised bars, alternately tilted, over brushed steel.
                    var cx = x % 16 - 8;
                    var cy = y % 16 - 8;
                    var tilt = (x / 16 + y / 16) % 2 == 0 ? 1 : -1;
                    var u = cx * 0.7f + tilt * cy * 0.7f;
                    var v = -tilt * cx * 0.7f + cy * 0.7f;
                    var bar = MathF.Abs(u) < 5f && MathF.Abs(v) < 1.3f;
                    var k = ((x * 7 + (x * x) % 13) % 10) / 60f;
                    var c = Color.Lerp(steel, Color.White, k);
                    if (bar) c = Color.Lerp(c, Color.White, 0.35f);
                    else if (MathF.Abs(u) < 5.5f && MathF.Abs(v) < 1.9f) c = Color.Lerp(c, Color.Black, 0.25f);
                    Put(px, w, x, y, c);
                }
            t = new Texture2D(w, h, px, "steel");
            SteelCache[steel] = t;
            return t;
        }
    }

    private static void Put(byte[] px, int w, int x, int y, Color c)
    {
        var i = (y * w + x) * 4;
        px[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255);
        px[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255);
        px[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255);
        px[i + 3] = 255;
    }
}
