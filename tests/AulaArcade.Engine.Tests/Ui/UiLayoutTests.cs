/*
 * Checks how anchors, pivot, position and size become a canvas rectangle, and how the canvas scale
 * turns that into window pixels. Anchors and positions count Y upwards, while CanvasRect and
 * ScreenRect count it down from the top-left corner, so a position of -100 below the top edge
 * becomes Y 100. Each test gets its own host and canvas from Screen and compares the result
 * through AssertRect, which UiDrawAndScrollTests uses as well.
 */
using System.Numerics;

namespace AulaArcade.Engine.Tests.Ui;

public class UiLayoutTests
{
    private static (GameHost Host, Canvas Canvas) Screen(int width = 1920, int height = 1080)
    {
        var host = new GameHost(seed: 1) { ScreenWidth = width, ScreenHeight = height };
        return (host, UiBuilder.Canvas(host));
    }

    /// <summary>
    /// The size is added to the span between the anchors: a full stretch with -40 gives 1920 - 40 =
    /// 1880, centred with 20 on either side. For "centre moved up" the pivot lands at (960 + 100,
    /// 540 - 50), and taking off half of 200 by 100 gives (960, 440).
    /// </summary>
    public static TheoryData<string, float[], float[]> Placements => new()
    {
        // name, { anchorMinX, anchorMinY, anchorMaxX, anchorMaxY, pivotX, pivotY, posX, posY, sizeX, sizeY }, expected canvas rect { x, y, w, h } (top-left origin)
        { "centre", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], [860, 490, 200, 100] },
        { "centre moved up", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 200, 100], [960, 440, 200, 100] },
        { "top left corner", [0, 1, 0, 1, 0, 1, 20, -30, 300, 80], [20, 30, 300, 80] },
        { "bottom right corner", [1, 0, 1, 0, 1, 0, -10, 10, 100, 100], [1810, 970, 100, 100] },
        { "stretch with margins", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -60], [20, 30, 1880, 1020] },
        { "top bar full width", [0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 120], [0, 0, 1920, 120] },
        { "left half", [0, 0, 0.5f, 1, 0, 0.5f, 0, 0, 0, 0], [0, 0, 960, 1080] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndPositionPlaceTheRectangle(string name, float[] v, float[] expected)
    {
        var (host, canvas) = Screen();
        var rt = UiBuilder.Rect(canvas.Transform, name);
        rt.SetAnchors(new(v[0], v[1]), new(v[2], v[3]));
        rt.Pivot = new(v[4], v[5]);
        rt.AnchoredPosition = new(v[6], v[7]);
        rt.SizeDelta = new(v[8], v[9]);

        AssertRect(new Rect(expected[0], expected[1], expected[2], expected[3]), rt.CanvasRect);
        Assert.Equal(new Vector2(expected[2], expected[3]), rt.Size);
        _ = host;
    }

    /// <summary>
    /// In the uneven case the left edge is 100 + 10 and the width 800 - 10 - 50 = 740; the top
    /// stays at 100 and the height is 400 - 100 = 300. Unequal margins reveal swapped sides.
    /// </summary>
    public static TheoryData<string, float[], float[]> Stretches => new()
    {
        // name, { left, right, top, bottom } margins inside an 800x400 panel at (100, 100), expected canvas rect
        { "fills", [0, 0, 0, 0], [100, 100, 800, 400] },
        { "even inset", [20, 20, 30, 30], [120, 130, 760, 340] },
        { "uneven margins", [10, 50, 0, 100], [110, 100, 740, 300] },
    };

    [Theory]
    [MemberData(nameof(Stretches))]
    public void StretchKeepsEachMarginOnItsOwnSide(string name, float[] m, float[] expected)
    {
        var (_, canvas) = Screen();
        var panel = UiBuilder.Rect(canvas.Transform, "panel", UiAnchor.TopLeft, new Vector2(100, -100), new Vector2(800, 400));
        // Starts with an unrelated position and size, which Stretch has to override completely.
        var inner = UiBuilder.Node(panel.Transform, name, new Vector2(33, 44), new Vector2(10, 10));
        UiBuilder.Stretch(inner, m[0], m[1], m[2], m[3]);
        AssertRect(new Rect(expected[0], expected[1], expected[2], expected[3]), RectTransform.Of(inner).CanvasRect);
    }

    [Fact]
    public void ANodeHangsByItsOwnAnchorAndPivot()
    {
        var (_, canvas) = Screen();
        // Anchored to the left edge's middle, pivot at its own centre: half of it hangs outside.
        var badge = UiBuilder.Node(canvas.Transform, "badge", new Vector2(0, 100), new Vector2(60, 40), anchor: new Vector2(0, 0.5f));
        AssertRect(new Rect(-30, 540 - 100 - 20, 60, 40), RectTransform.Of(badge).CanvasRect);
        // With the pivot in the bottom right corner, the node's own corner is what sits 10 in from
        // each edge, so its full size is subtracted.
        var corner = UiBuilder.Node(canvas.Transform, "corner", new Vector2(-10, 10), new Vector2(50, 50), anchor: new Vector2(1, 0), pivot: new Vector2(1, 0));
        AssertRect(new Rect(1920 - 10 - 50, 1080 - 10 - 50, 50, 50), RectTransform.Of(corner).CanvasRect);
    }

    [Fact]
    public void NestedRectanglesLayOutInsideTheirParent()
    {
        var (_, canvas) = Screen();
        var panel = UiBuilder.Rect(canvas.Transform, "panel", UiAnchor.TopLeft, new Vector2(100, -100), new Vector2(800, 400));
        var inner = UiBuilder.Rect(panel.Transform, "inner", UiAnchor.Stretch, Vector2.Zero, new Vector2(-40, -40));
        var corner = UiBuilder.Rect(inner.Transform, "corner", UiAnchor.BottomRight, new Vector2(-10, 10), new Vector2(50, 50));

        AssertRect(new Rect(120, 120, 760, 360), inner.CanvasRect);
        AssertRect(new Rect(120 + 760 - 10 - 50, 120 + 360 - 10 - 50, 50, 50), corner.CanvasRect);

        // Scale turns about the pivot and carries the children along.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // The panel's pivot is its top-left corner at (100, 100), which stays put. The inset of 20
        // shrinks to 10, giving 110, and 760 by 360 becomes 380 by 180.
        AssertRect(new Rect(110, 110, 380, 180), inner.CanvasRect);
    }

    /// <summary>
    /// ScreenRect is the upright box round the turned bar, while the draw command keeps the
    /// unturned rectangle together with an angle and the centre to turn about. The direction of the
    /// angle is left open by the Abs.
    /// </summary>
    [Fact]
    public void RotationAboutZTurnsTheRectangleForDrawingAndHits()
    {
        var (host, canvas) = Screen();
        var bar = UiBuilder.Panel(canvas.Transform, "Needle", size: new Vector2(400, 40));
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        AssertRect(new Rect(940, 340, 40, 400), bar.RectTransform.ScreenRect);

        var list = new List<UiDrawCommand>();
        host.Ui.BuildDrawList(list);
        var cmd = list.Single();
        Assert.Equal(90f, MathF.Abs(cmd.Rotation), 2);
        AssertRect(new Rect(760, 520, 400, 40), cmd.Rect);
        Assert.Equal(new Vector2(960, 540), cmd.Origin);

        host.Frame(1 / 60f);
        // This point lies on the turned bar but outside the unturned one; the next is the reverse.
        // Hit testing must therefore follow the rotation.
        Assert.NotNull(host.Ui.ElementAt(new Vector2(960, 380)));
        Assert.Null(host.Ui.ElementAt(new Vector2(1100, 540)));
    }

    [Fact]
    public void TransformPositionIsTheAnchoredPosition()
    {
        var (_, canvas) = Screen();
        var rt = UiBuilder.Rect(canvas.Transform, "entry", UiAnchor.Top, Vector2.Zero, new Vector2(400, 120));
        // Setting the transform's position has to move the rectangle just as AnchoredPosition
        // would: 130 down from the top edge.
        rt.Transform.LocalPosition = new Vector3(0, -130, 0);
        Assert.Equal(new Vector2(0, -130), rt.AnchoredPosition);
        AssertRect(new Rect(760, 130, 400, 120), rt.CanvasRect);
    }

    [Theory]
    [InlineData(1280, 720, 2f / 3f, 1920, 1080)]
    [InlineData(1920, 1080, 1f, 1920, 1080)]
    [InlineData(3840, 2160, 2f, 1920, 1080)]
    public void CanvasScalesReferenceUnitsToTheWindow(int w, int h, float scale, float unitsW, float unitsH)
    {
        var (_, canvas) = Screen(w, h);
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(unitsW, canvas.Size.X, 1);
        Assert.Equal(unitsH, canvas.Size.Y, 1);

        // At 1280 by 720 the scale is 2/3, so the box lands at (200, 100) with a size of 400 by
        // 200 pixels.
        var rt = UiBuilder.Rect(canvas.Transform, "box", UiAnchor.TopLeft, new Vector2(300, -150), new Vector2(600, 300));
        AssertRect(new Rect(300 * scale, 150 * scale, 600 * scale, 300 * scale), rt.ScreenRect);
    }

    [Fact]
    public void OtherAspectRatiosKeepTheWholeReferenceVisibleWhenFitting()
    {
        var (_, canvas) = Screen(1000, 1000);
        // Fit takes the smaller of 1000 / 1920 and 1000 / 1080. The width then spans exactly 1920
        // units, and the height has more than the 1080 it needs.
        canvas.ScaleMode = CanvasScaleMode.Fit;
        Assert.Equal(1000f / 1920f, canvas.ScaleFactor, 4);
        Assert.Equal(1920f, canvas.Size.X, 1);
        Assert.True(canvas.Size.Y > 1080f);

        canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        // A match of 1 follows the height alone, hence 1000 / 1080.
        canvas.MatchWidthOrHeight = 1f;
        Assert.Equal(1000f / 1080f, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void SetHeightKeepsAnchorsOfStretchedContent()
    {
        var (_, canvas) = Screen();
        var view = UiBuilder.ScrollView(canvas.Transform, "list", size: new Vector2(900, 600));
        var content = view.Content!;
        // The content is stretched across the view, so its width of 900 comes from the anchors and
        // must survive a change of height.
        content.SetHeight(450);
        Assert.Equal(450f, content.Size.Y, 3);
        Assert.Equal(900f, content.Size.X, 3);
        Assert.Equal(new Vector2(0f, 1f), content.AnchorMin);
    }

    /// <summary>
    /// Compares position and size separately, each strictly within the tolerance in canvas units or
    /// pixels. A NaN fails, since comparisons with it are false.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual, float tolerance = 0.05f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance &&
                    MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }
}
