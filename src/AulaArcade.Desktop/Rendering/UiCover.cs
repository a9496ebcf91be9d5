using AulaArcade.Engine;

namespace AulaArcade.Desktop.Rendering;

/// <summary>
/// What an opaque interface shape hides: a panel drawn at full opacity covers the view, the dimming and the shadows
/// laid under it, and a software renderer pays for every pixel of them. The parts of earlier quads under such a
/// cover are left out; what reaches the screen is the same.
/// </summary>
internal static class UiCover
{
    /// <summary>
    /// The largest rectangle inset equally from every edge whose pixels are all fully opaque, less one texel each side
    /// so bilinear filtering inside it never reaches a see-through texel; null when there is none.
    /// </summary>
    public static Rect? OpaqueInset(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width < 3 || height < 3 || rgba.Length < width * height * 4) return null;
        // An inset leaves out a see-through pixel once it is deeper than the pixel's distance from the nearest edge;
        // one pass, nothing allocated (pictures are uploaded while a panel first shows).
        var clear = 0;
        for (var y = 0; y < height; y++)
        {
            var fromTopOrBottom = Math.Min(y, height - 1 - y);
            for (var x = 0; x < width; x++)
            {
                if (rgba[(y * width + x) * 4 + 3] == 255) continue;
                var depth = Math.Min(fromTopOrBottom, Math.Min(x, width - 1 - x)) + 1;
                if (depth > clear) clear = depth;
            }
        }
        if (clear > (Math.Min(width, height) - 1) / 2) return null;
        var edge = clear + 1;
        return width - 2 * edge > 0 && height - 2 * edge > 0 ? new Rect(edge, edge, width - 2 * edge, height - 2 * edge) : null;
    }

    /// <summary>
    /// The window pixels a command paints fully opaque, shrunk to whole pixels; null when it may let anything through
    /// (see-through colour, rotation, a picture with no opaque inset). Rounded rectangles count without their corners.
    /// </summary>
    public static Rect? Cover(in UiDrawCommand c, Rect? pictureInset)
    {
        if (c.Rotation != 0f || c.Color.A < 1f || c.Rect.Width <= 0f || c.Rect.Height <= 0f) return null;
        Rect area;
        switch (c.Kind)
        {
            case UiDrawKind.Rect:
                var r = MathF.Min(c.CornerRadius, MathF.Min(c.Rect.Width, c.Rect.Height) / 2f);
                area = new Rect(c.Rect.X + r, c.Rect.Y + r, c.Rect.Width - 2f * r, c.Rect.Height - 2f * r);
                break;
            case UiDrawKind.Picture when pictureInset is { } inset && c.Source.Width > 0f && c.Source.Height > 0f:
                // The inset in texels, within the part of the picture drawn, onto the window.
                var s = c.Source;
                var part = inset.Intersect(s);
                if (part.Width <= 0f || part.Height <= 0f) return null;
                float kx = c.Rect.Width / s.Width, ky = c.Rect.Height / s.Height;
                area = new Rect(c.Rect.X + (part.X - s.X) * kx, c.Rect.Y + (part.Y - s.Y) * ky, part.Width * kx, part.Height * ky);
                break;
            case UiDrawKind.Sliced when pictureInset is { } inset && c.Source.Width > 0f && c.Source.Height > 0f:
                var texels = inset.Intersect(c.Source);
                if (texels.Width <= 0f || texels.Height <= 0f) return null;
                area = NineSlice.ToWindow(c.Rect, c.Source, c.Borders, c.BorderScale, texels);
                break;
            default:
                return null;
        }
        var x0 = MathF.Ceiling(area.X);
        var y0 = MathF.Ceiling(area.Y);
        var x1 = MathF.Floor(area.XMax);
        var y1 = MathF.Floor(area.YMax);
        return x1 > x0 && y1 > y0 ? Rect.MinMax(x0, y0, x1, y1) : null;
    }

    /// <summary>
    /// The covers of a frame's commands in drawing order, each with its command's index. Only shapes drawn outside
    /// every clip count: inside one, the clip may cut them.
    /// </summary>
    public static void Find(List<UiDrawCommand> commands, Func<Texture2D, Rect?> insetOf, List<(int Index, Rect Area)> into)
    {
        into.Clear();
        var depth = 0;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind == UiDrawKind.PushClip) depth++;
            else if (c.Kind == UiDrawKind.PopClip) depth = Math.Max(0, depth - 1);
            if (depth > 0 || c.Color.A < 1f || c.Rotation != 0f) continue;
            var inset = c.Kind is UiDrawKind.Picture or UiDrawKind.Sliced && c.Texture != null ? insetOf(c.Texture) : null;
            if (Cover(c, inset) is { } area) into.Add((i, area));
        }
    }

    /// <summary>
    /// The cover drawn after command <paramref name="index"/> that hides the most of <paramref name="rect"/>, and
    /// whether it hides all of it; null when none drawn later meets it.
    /// </summary>
    public static (Rect Area, bool All)? Over(List<(int Index, Rect Area)> covers, int index, Rect rect)
    {
        (Rect, bool)? best = null;
        var bestSize = 0f;
        for (var k = covers.Count - 1; k >= 0 && covers[k].Index > index; k--)
        {
            var area = covers[k].Area;
            if (Within(rect, area)) return (area, true);
            var common = rect.Intersect(area);
            var size = common.Width * common.Height;
            if (size > bestSize)
            {
                bestSize = size;
                best = (area, false);
            }
        }
        return best;
    }

    /// <summary>Whether <paramref name="inner"/> lies wholly within <paramref name="outer"/>.</summary>
    public static bool Within(Rect inner, Rect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    /// <summary>
    /// The parts of a quad (window rectangle and the picture's source rectangle, a negative source height drawing it
    /// upside down as raylib does) that lie outside <paramref name="hole"/>: up to four bands that meet edge to edge,
    /// each with the source it showed in the whole quad. Returns how many were written.
    /// </summary>
    public static int Around(Rect dest, Rect source, Rect hole, Span<(Rect Dest, Rect Source)> pieces)
    {
        var h = dest.Intersect(hole);
        if (h.Width <= 0f || h.Height <= 0f)
        {
            pieces[0] = (dest, source);
            return 1;
        }
        var n = 0;
        void Add(float x0, float y0, float x1, float y1, Span<(Rect, Rect)> into)
        {
            if (x1 <= x0 || y1 <= y0) return;
            into[n++] = (Rect.MinMax(x0, y0, x1, y1), SourceOf(dest, source, x0, y0, x1, y1));
        }
        Add(dest.X, dest.Y, dest.XMax, h.Y, pieces);
        Add(dest.X, h.YMax, dest.XMax, dest.YMax, pieces);
        Add(dest.X, h.Y, h.X, h.YMax, pieces);
        Add(h.XMax, h.Y, dest.XMax, h.YMax, pieces);
        return n;
    }

    // The source rectangle that shows window rectangle (x0, y0)-(x1, y1) of a quad exactly as the whole quad shows it.
    private static Rect SourceOf(Rect dest, Rect source, float x0, float y0, float x1, float y1)
    {
        float kx = source.Width / dest.Width, ky = MathF.Abs(source.Height) / dest.Height;
        var sx = source.X + (x0 - dest.X) * kx;
        var sw = (x1 - x0) * kx;
        var sh = (y1 - y0) * ky;
        // Upside down: the window's top shows the source's last row, so a band's source starts below its own bottom.
        return source.Height >= 0f
            ? new Rect(sx, source.Y + (y0 - dest.Y) * ky, sw, sh)
            : new Rect(sx, source.Y + MathF.Abs(source.Height) - (y1 - dest.Y) * ky, sw, -sh);
    }
}
