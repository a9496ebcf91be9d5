using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>
/// How a sliced picture covers its rectangle: three columns and three rows cut at the picture's borders. The corners
/// keep their drawn size, the edges stretch along their length only and the middle both ways, so a small picture of a
/// rounded card draws any size of card with the same corners.
/// </summary>
public static class NineSlice
{
    /// <summary>The borders made to fit inside the source: none negative, the two of an axis no wider than it.</summary>
    public static SpriteBorders Fit(SpriteBorders b, Rect source)
    {
        int w = Math.Max(0, (int)source.Width), h = Math.Max(0, (int)MathF.Abs(source.Height));
        var left = Math.Clamp(b.Left, 0, w);
        var top = Math.Clamp(b.Top, 0, h);
        return new SpriteBorders(left, top, Math.Clamp(b.Right, 0, w - left), Math.Clamp(b.Bottom, 0, h - top));
    }

    /// <summary>
    /// Window pixels per texel at the borders: <paramref name="pixelsPerTexel"/>, made smaller alike on both axes when
    /// the window rectangle cannot hold two borders at that size (corners shrink whole rather than being cut or squashed).
    /// </summary>
    public static Vector2 Scale(Rect window, SpriteBorders b, Vector2 pixelsPerTexel)
    {
        var k = 1f;
        var across = (b.Left + b.Right) * pixelsPerTexel.X;
        var down = (b.Top + b.Bottom) * pixelsPerTexel.Y;
        if (across > 0f) k = MathF.Min(k, window.Width / across);
        if (down > 0f) k = MathF.Min(k, window.Height / down);
        return pixelsPerTexel * MathF.Max(0f, k);
    }

    /// <summary>
    /// Writes the parts to draw (window rectangle, source rectangle in texels), left to right and top to bottom,
    /// leaving out those of no size; returns how many. <paramref name="into"/> needs room for nine.
    /// </summary>
    public static int Pieces(Rect window, Rect source, SpriteBorders b, Vector2 scale, Span<(Rect Dest, Rect Source)> into)
    {
        Span<float> wx = stackalloc float[4];
        Span<float> wy = stackalloc float[4];
        Span<float> sx = stackalloc float[4];
        Span<float> sy = stackalloc float[4];
        Cuts(window.X, window.Width, source.X, source.Width, b.Left, b.Right, scale.X, wx, sx);
        Cuts(window.Y, window.Height, source.Y, source.Height, b.Top, b.Bottom, scale.Y, wy, sy);
        var n = 0;
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                if (wx[col + 1] - wx[col] <= 0f || wy[row + 1] - wy[row] <= 0f) continue;
                if (sx[col + 1] - sx[col] <= 0f || sy[row + 1] - sy[row] <= 0f) continue;
                into[n++] = (Rect.MinMax(wx[col], wy[row], wx[col + 1], wy[row + 1]),
                    Rect.MinMax(sx[col], sy[row], sx[col + 1], sy[row + 1]));
            }
        return n;
    }

    /// <summary>Where a rectangle of the source's texels lands in the window.</summary>
    public static Rect ToWindow(Rect window, Rect source, SpriteBorders b, Vector2 scale, Rect texels)
    {
        Span<float> wx = stackalloc float[4];
        Span<float> wy = stackalloc float[4];
        Span<float> sx = stackalloc float[4];
        Span<float> sy = stackalloc float[4];
        Cuts(window.X, window.Width, source.X, source.Width, b.Left, b.Right, scale.X, wx, sx);
        Cuts(window.Y, window.Height, source.Y, source.Height, b.Top, b.Bottom, scale.Y, wy, sy);
        return Rect.MinMax(Map(texels.X, sx, wx), Map(texels.Y, sy, wy), Map(texels.XMax, sx, wx), Map(texels.YMax, sy, wy));
    }

    // The four cut lines of one axis, in the window and in the source.
    private static void Cuts(float w0, float wLength, float s0, float sLength, int before, int after, float scale,
        Span<float> window, Span<float> source)
    {
        window[0] = w0;
        window[1] = w0 + before * scale;
        window[3] = w0 + wLength;
        window[2] = MathF.Max(window[1], window[3] - after * scale);
        source[0] = s0;
        source[1] = s0 + before;
        source[3] = s0 + sLength;
        source[2] = MathF.Max(source[1], source[3] - after);
    }

    private static float Map(float t, ReadOnlySpan<float> source, ReadOnlySpan<float> window)
    {
        if (t <= source[0]) return window[0];
        for (var i = 0; i < 3; i++)
        {
            if (t > source[i + 1] && i < 2) continue;
            var span = source[i + 1] - source[i];
            var f = span > 0f ? Math.Clamp((t - source[i]) / span, 0f, 1f) : 1f;
            return window[i] + (window[i + 1] - window[i]) * f;
        }
        return window[3];
    }
}
