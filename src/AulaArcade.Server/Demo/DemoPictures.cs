using StbImageWriteSharp;

namespace AulaArcade.Server.Demo;

/// <summary>The demo module's pictures, drawn at start so the repository ships no image files.</summary>
public static class DemoPictures
{
    public const int Size = 192;

    public readonly record struct Colour(byte R, byte G, byte B);

    public static readonly Colour Red = new(220, 50, 47), Blue = new(38, 110, 210), Green = new(46, 160, 67),
        Yellow = new(240, 190, 20), Purple = new(140, 70, 190);
    static readonly Colour Paper = new(246, 244, 236);

    public static byte[] Circle(Colour c) => Draw(c, (x, y) => x * x + y * y <= 0.7 * 0.7);
    public static byte[] Square(Colour c) => Draw(c, (x, y) => Math.Abs(x) <= 0.62 && Math.Abs(y) <= 0.62);
    public static byte[] Diamond(Colour c) => Draw(c, (x, y) => Math.Abs(x) + Math.Abs(y) <= 0.78);

    public static byte[] Triangle(Colour c) => Draw(c, (x, y) =>
    {
        // Upward triangle with its base at y = 0.6 and apex at y = -0.72 (y grows downwards).
        if (y > 0.6 || y < -0.72) return false;
        var halfWidth = (y + 0.72) / 1.32 * 0.78;
        return Math.Abs(x) <= halfWidth;
    });

    /// <summary>Dots laid out on a grid, for "how many" questions.</summary>
    public static byte[] Dots(int count, Colour c)
    {
        var columns = (int)Math.Ceiling(Math.Sqrt(count));
        var rows = (int)Math.Ceiling(count / (double)columns);
        var step = 1.6 / Math.Max(columns, rows);
        var radius = step * 0.34;
        var centres = Enumerable.Range(0, count).Select(i =>
        {
            int row = i / columns, column = i % columns;
            var inRow = row == rows - 1 ? count - row * columns : columns;
            return (X: (column - (inRow - 1) / 2.0) * step, Y: (row - (rows - 1) / 2.0) * step);
        }).ToArray();
        // A plain loop: the test runs 16 times per pixel, and a query there made tens of megabytes of garbage per picture.
        return Draw(c, (x, y) =>
        {
            foreach (var d in centres)
                if ((x - d.X) * (x - d.X) + (y - d.Y) * (y - d.Y) <= radius * radius) return true;
            return false;
        });
    }

    /// <summary>A PNG of the shape (a test on coordinates from -1 to 1), smoothed by 4x4 samples per pixel.</summary>
    static byte[] Draw(Colour ink, Func<double, double, bool> inside)
    {
        const int samples = 4;
        var pixels = new byte[Size * Size * 4];
        for (var py = 0; py < Size; py++)
        for (var px = 0; px < Size; px++)
        {
            var hits = 0;
            for (var sy = 0; sy < samples; sy++)
            for (var sx = 0; sx < samples; sx++)
            {
                var x = (px + (sx + 0.5) / samples) / Size * 2 - 1;
                var y = (py + (sy + 0.5) / samples) / Size * 2 - 1;
                if (inside(x, y)) hits++;
            }
            var a = hits / (double)(samples * samples);
            var i = (py * Size + px) * 4;
            pixels[i] = (byte)(Paper.R + (ink.R - Paper.R) * a);
            pixels[i + 1] = (byte)(Paper.G + (ink.G - Paper.G) * a);
            pixels[i + 2] = (byte)(Paper.B + (ink.B - Paper.B) * a);
            pixels[i + 3] = 255;
        }
        using var png = new MemoryStream();
        new ImageWriter().WritePng(pixels, Size, Size, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }
}
