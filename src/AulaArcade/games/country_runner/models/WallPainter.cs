using AulaArcade.Engine;

namespace AulaArcade.Games.CountryRunner;

/// <summary>
/// Draws a picture for the side of a box: the primitives map a side's texture with its columns going up the side and
/// its rows across it, so this painter takes positions as (across, up), both 0 to 1, up from the bottom.
/// </summary>
public sealed class WallPainter
{
    private readonly int _up, _across;
    private readonly byte[] _px;

    public WallPainter(int across, int up, Color fill)
    {
        _across = across;
        _up = up;
        _px = new byte[across * up * 4];
        Rect(0, 0, 1, 1, fill);
    }

    public Texture2D ToTexture(string name) => new(_up, _across, _px, name);

    private void Put(int a, int u, Color c)
    {
        if (a < 0 || a >= _across || u < 0 || u >= _up) return;
        var i = (a * _up + u) * 4;
        if (c.A < 1f)
        {
            var k = Math.Clamp(c.A, 0f, 1f);
            _px[i] = (byte)(_px[i] * (1 - k) + Math.Clamp(c.R, 0f, 1f) * 255 * k);
            _px[i + 1] = (byte)(_px[i + 1] * (1 - k) + Math.Clamp(c.G, 0f, 1f) * 255 * k);
            _px[i + 2] = (byte)(_px[i + 2] * (1 - k) + Math.Clamp(c.B, 0f, 1f) * 255 * k);
            return;
        }
        _px[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255);
        _px[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255);
        _px[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255);
        _px[i + 3] = 255;
    }

    /// <summary>Fills the area from (a0, u0) to (a1, u1).</summary>
    public void Rect(float a0, float u0, float a1, float u1, Color c)
    {
        int ia0 = (int)MathF.Round(Math.Min(a0, a1) * _across), ia1 = (int)MathF.Round(Math.Max(a0, a1) * _across);
        int iu0 = (int)MathF.Round(Math.Min(u0, u1) * _up), iu1 = (int)MathF.Round(Math.Max(u0, u1) * _up);
        for (var a = ia0; a < ia1; a++)
            for (var u = iu0; u < iu1; u++) Put(a, u, c);
    }

    /// <summary>Fills every pixel whose centre the test accepts.</summary>
    public void Where(Func<float, float, bool> inside, Color c)
    {
        for (var a = 0; a < _across; a++)
            for (var u = 0; u < _up; u++)
                if (inside((a + 0.5f) / _across, (u + 0.5f) / _up)) Put(a, u, c);
    }

    /// <summary>A line of half-width <paramref name="half"/> (in units of the across side).</summary>
    public void Line(float a0, float u0, float a1, float u1, float half, Color c, float aspect = 1f)
    {
        Where((a, u) =>
        {
            float dx = a1 - a0, dy = (u1 - u0) / aspect;
            float px = a - a0, py = (u - u0) / aspect;
            var len2 = dx * dx + dy * dy;
            var t = len2 > 0 ? Math.Clamp((px * dx + py * dy) / len2, 0f, 1f) : 0f;
            float ex = px - dx * t, ey = py - dy * t;
            return ex * ex + ey * ey <= half * half;
        }, c);
    }

    public void Circle(float a, float u, float r, Color c, float aspect = 1f) =>
        Where((x, y) => (x - a) * (x - a) + (y - u) * (y - u) / (aspect * aspect) <= r * r, c);
}
