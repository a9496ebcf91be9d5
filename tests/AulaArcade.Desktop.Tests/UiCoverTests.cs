using AulaArcade.Desktop.Rendering;
using AulaArcade.Engine;

namespace AulaArcade.Desktop.Tests;

public class UiCoverTests
{
    // An opaque picture with the given see-through pixels.
    private static byte[] Pixels(int w, int h, params (int X, int Y, byte A)[] holes)
    {
        var rgba = new byte[w * h * 4];
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        foreach (var (x, y, a) in holes) rgba[(y * w + x) * 4 + 3] = a;
        return rgba;
    }

    public static TheoryData<string, int, int, (int, int, byte)[], Rect?> Insets => new()
    {
        // Every inset is one texel deeper than the clear one, for bilinear filtering.
        { "all opaque", 8, 8, [], new Rect(1, 1, 6, 6) },
        { "rounded corners", 12, 10, [(0, 0, 0), (1, 0, 0), (0, 1, 0), (11, 9, 0), (10, 9, 0), (11, 8, 0)], new Rect(2, 2, 8, 6) },
        { "almost opaque counts as see-through", 12, 10, [(0, 0, 254)], new Rect(2, 2, 8, 6) },
        { "a hole in the middle", 12, 10, [(6, 5, 0)], null },
        { "too small to have an inside", 2, 2, [], null },
    };

    [Theory]
    [MemberData(nameof(Insets))]
    public void AnOpaqueInsetLeavesOutEverySeeThroughTexelAndOneMore(string _, int w, int h, (int, int, byte)[] holes, Rect? expected)
    {
        Assert.Equal(expected, UiCover.OpaqueInset(Pixels(w, h, holes), w, h));
    }

    private static UiDrawCommand Quad(UiDrawKind kind, Rect rect, float alpha = 1f, float radius = 0f, float rotation = 0f, Rect source = default) =>
        new() { Kind = kind, Rect = rect, Color = new Color(1, 1, 1, alpha), CornerRadius = radius, Rotation = rotation, Source = source };

    private static UiDrawCommand Sliced(Rect rect, int border, float scale) =>
        Quad(UiDrawKind.Sliced, rect, source: new Rect(0, 0, 20, 20)) with
        {
            Borders = new SpriteBorders(border, border, border, border), BorderScale = new System.Numerics.Vector2(scale, scale),
        };

    public static TheoryData<string, UiDrawCommand, Rect?, Rect?> Covers => new()
    {
        { "a rectangle, to whole pixels inside it", Quad(UiDrawKind.Rect, new Rect(10.5f, 20.2f, 100f, 50f)), null, Rect.MinMax(11, 21, 110, 70) },
        { "a rounded rectangle without its corners", Quad(UiDrawKind.Rect, new Rect(0, 0, 100, 60), radius: 10f), null, Rect.MinMax(10, 10, 90, 50) },
        { "a see-through rectangle", Quad(UiDrawKind.Rect, new Rect(0, 0, 100, 60), alpha: 0.99f), null, null },
        { "a turned rectangle", Quad(UiDrawKind.Rect, new Rect(0, 0, 100, 60), rotation: 5f), null, null },
        // 40x20 texels drawn twice as large at (100, 100); its inset (2, 2)-(38, 18) lands at (104, 104)-(176, 136).
        { "a picture's inset, scaled", Quad(UiDrawKind.Picture, new Rect(100, 100, 80, 40), source: new Rect(0, 0, 40, 20)), Rect.MinMax(2, 2, 38, 18), Rect.MinMax(104, 104, 176, 136) },
        // Only texels 20-40 are drawn, over (0, 0)-(40, 40): the inset's part there is 20-38 across.
        { "a picture's inset within the part drawn", Quad(UiDrawKind.Picture, new Rect(0, 0, 40, 40), source: new Rect(20, 0, 20, 20)), Rect.MinMax(2, 2, 38, 18), Rect.MinMax(0, 4, 36, 36) },
        { "a picture with no opaque inset", Quad(UiDrawKind.Picture, new Rect(0, 0, 80, 40), source: new Rect(0, 0, 40, 20)), null, null },
        // 20x20 texels with borders of 8 drawn at two pixels a texel over (100, 100)-(300, 200): the inset's edges at
        // texels 3 and 17 lie in the borders, 6 pixels inside each edge.
        { "a sliced picture's inset, through its borders", Sliced(new Rect(100, 100, 200, 100), 8, 2f), Rect.MinMax(3, 3, 17, 17), Rect.MinMax(106, 106, 294, 194) },
        // Borders of 2: texel 3 is a texel into the 16 of the middle, which spans (104, 104)-(296, 196).
        { "a sliced picture's inset, in its middle", Sliced(new Rect(100, 100, 200, 100), 2, 2f), Rect.MinMax(3, 3, 17, 17), Rect.MinMax(116, 110, 284, 190) },
        { "a sliced picture with no opaque inset", Sliced(new Rect(100, 100, 200, 100), 8, 2f), null, null },
        { "text", Quad(UiDrawKind.Text, new Rect(0, 0, 80, 40)), null, null },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void OnlyWhatPaintsEveryPixelFullyCovers(string _, UiDrawCommand c, Rect? inset, Rect? expected)
    {
        Assert.Equal(expected, UiCover.Cover(c, inset));
    }

    [Fact]
    public void CoversCountOutsideClipsAndHideOnlyWhatWasDrawnBeforeThem()
    {
        var window = new Rect(0, 0, 1920, 1080);
        var panel = new Rect(200, 100, 1500, 860);
        var picture = new Texture2D(4, 4, new byte[64], "card");
        List<UiDrawCommand> commands =
        [
            Quad(UiDrawKind.Rect, window, alpha: 0.62f), // 0: dimming, see-through
            Quad(UiDrawKind.Picture, panel, source: new Rect(0, 0, 750, 430)) with { Texture = picture }, // 1: the card
            Quad(UiDrawKind.Text, new Rect(300, 200, 100, 40)), // 2: on the card
            new UiDrawCommand { Kind = UiDrawKind.PushClip, Rect = new Rect(0, 0, 50, 50) },
            Quad(UiDrawKind.Rect, new Rect(0, 0, 500, 500)), // 4: opaque, but clipped
            new UiDrawCommand { Kind = UiDrawKind.PopClip },
        ];
        var covers = new List<(int, Rect)>();
        UiCover.Find(commands, t => t == picture ? new Rect(10, 10, 730, 410) : null, covers);

        var card = Rect.MinMax(220, 120, 1680, 940);
        Assert.Equal([(1, card)], covers);
        Assert.Equal((card, false), UiCover.Over(covers, 0, window)); // the dimming is drawn around the card
        Assert.Null(UiCover.Over(covers, 1, panel)); // the card does not hide itself
        Assert.Null(UiCover.Over(covers, 2, new Rect(300, 200, 100, 40))); // nor what is drawn on it
        Assert.Equal((card, true), UiCover.Over(covers, 0, new Rect(300, 200, 100, 40)));
    }

    [Fact]
    public void AQuadAroundAHoleKeepsWhatEachPartShowed()
    {
        var dest = new Rect(0, 0, 100, 50);
        var hole = new Rect(20, 10, 30, 20);
        var pieces = new (Rect Dest, Rect Source)[4];

        // Upright, the picture twice the window's size.
        var n = UiCover.Around(dest, new Rect(0, 0, 200, 100), hole, pieces);
        Assert.Equal(4, n);
        Assert.Equal(100f * 50f - 30f * 20f, pieces.Take(n).Sum(p => p.Dest.Width * p.Dest.Height)); // no overlap, no gap
        Assert.All(pieces.Take(n), p => Assert.False(p.Dest.Intersect(hole).Width * p.Dest.Intersect(hole).Height > 0f));
        Assert.Equal((new Rect(0, 0, 100, 10), new Rect(0, 0, 200, 20)), pieces[0]);
        Assert.Equal((new Rect(50, 10, 50, 20), new Rect(100, 20, 100, 40)), pieces[3]);

        // Upside down (a render texture): the window's top band shows the picture's last rows.
        UiCover.Around(dest, new Rect(0, 0, 200, -100), hole, pieces);
        Assert.Equal((new Rect(0, 0, 100, 10), new Rect(0, 80, 200, -20)), pieces[0]);
        Assert.Equal((new Rect(0, 30, 100, 20), new Rect(0, 0, 200, -40)), pieces[1]);

        Assert.Equal(1, UiCover.Around(dest, new Rect(0, 0, 200, 100), new Rect(500, 500, 10, 10), pieces));
        Assert.Equal((dest, new Rect(0, 0, 200, 100)), pieces[0]);
        Assert.Equal(0, UiCover.Around(dest, new Rect(0, 0, 200, 100), new Rect(-1, -1, 200, 200), pieces));
    }
}

public class HiddenViewTests
{
    public static TheoryData<string, Rect, Rect?> Cases => new()
    {
        // A 1000x500 window whose 3D view is drawn at 400x200; clip space has y up, so the window's top-left
        // quarter is clip space's upper left, two texels in from each edge.
        { "the top-left quarter", Rect.MinMax(0, 0, 500, 250), Rect.MinMax(-0.99f, 0.02f, -0.01f, 0.98f) },
        { "a small panel hides no whole texels", new Rect(100, 100, 10, 10), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void APanelHidesTheViewTwoTexelsInsideIt(string _, Rect hidden, Rect? expected)
    {
        var clip = SceneRenderer.HiddenInView(hidden, 1000, 500, 400, 200);
        Assert.Equal(expected.HasValue, clip.HasValue);
        if (clip is not { } c || expected is not { } e) return;
        Assert.Equal(e.X, c.X, 4);
        Assert.Equal(e.Y, c.Y, 4);
        Assert.Equal(e.XMax, c.XMax, 4);
        Assert.Equal(e.YMax, c.YMax, 4);
    }
}
