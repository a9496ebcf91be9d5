using System.Numerics;

namespace AulaArcade.Engine.Tests.Ui;

public class NineSliceTests
{
    private readonly GameHost _host = new(seed: 1) { ScreenWidth = 1920, ScreenHeight = 1080 };
    private readonly Canvas _canvas;

    public NineSliceTests() => _canvas = UiBuilder.Canvas(_host);

    private static Texture2D Sprite(int w, int h, SpriteBorders borders, float pixelsPerUnit) =>
        new(w, h, new byte[w * h * 4], "card") { Borders = borders, PixelsPerUnit = pixelsPerUnit };

    private List<UiDrawCommand> Draw()
    {
        var list = new List<UiDrawCommand>();
        _host.Ui.BuildDrawList(list);
        return list;
    }

    public static TheoryData<string, Vector2, float, float, float[], float[], float[], float[]> Slicings => new()
    {
        // A 20x30 picture with borders left 8, top 6, right 4, bottom 10 at half a texel a unit, on a 200x100 card
        // in the middle of the window: every border twice its texels, the middle takes the rest.
        { "corners at two units a texel", new Vector2(200, 100), 1f, 1f,
            [860, 876, 1052, 1060], [490, 502, 570, 590], [0, 8, 16, 20], [0, 6, 20, 30] },
        // Just room for the left and right borders: no middle column.
        { "exactly two borders wide", new Vector2(24, 100), 1f, 1f,
            [948, 964, 964, 972], [490, 502, 570, 590], [0, 8, 16, 20], [0, 6, 20, 30] },
        // 20 units across cannot hold 24 units of borders: both axes shrink to 20/24, so the corners keep their shape.
        { "narrower than its borders", new Vector2(20, 100), 1f, 1f,
            [950, 963.333f, 963.333f, 970], [490, 500, 573.333f, 590], [0, 8, 16, 20], [0, 6, 20, 30] },
        // A page drawn twice as large: its cards' corners grow with it, unless the multiplier holds them.
        { "scaled up twice", new Vector2(200, 100), 2f, 1f,
            [760, 792, 1144, 1160], [440, 464, 600, 640], [0, 8, 16, 20], [0, 6, 20, 30] },
        { "scaled up twice, multiplier two", new Vector2(200, 100), 2f, 2f,
            [760, 776, 1152, 1160], [440, 452, 620, 640], [0, 8, 16, 20], [0, 6, 20, 30] },
    };

    [Theory]
    [MemberData(nameof(Slicings))]
    public void ASlicedCardKeepsItsBordersAndStretchesItsMiddle(string _, Vector2 size, float parentScale, float multiplier,
        float[] windowX, float[] windowY, float[] sourceX, float[] sourceY)
    {
        var parent = UiBuilder.Rect(_canvas.Transform, "Page", size: new Vector2(400, 400));
        parent.Transform.LocalScale = new Vector3(parentScale, parentScale, 1);
        var image = UiBuilder.AddImage(UiBuilder.Rect(parent.Transform, "Card", size: size).GameObject,
            Sprite(20, 30, new SpriteBorders(8, 6, 4, 10), 0.5f), Color.White);
        image.PixelsPerUnitMultiplier = multiplier;

        var command = Draw().Single();
        Assert.Equal(UiDrawKind.Sliced, command.Kind);
        var pieces = new (Rect Dest, Rect Source)[9];
        var n = command.Slices(pieces);

        var expected = new List<(Rect, Rect)>();
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
                if (windowX[col + 1] > windowX[col] && sourceX[col + 1] > sourceX[col])
                    expected.Add((Rect.MinMax(windowX[col], windowY[row], windowX[col + 1], windowY[row + 1]),
                        Rect.MinMax(sourceX[col], sourceY[row], sourceX[col + 1], sourceY[row + 1])));
        Assert.Equal(expected.Count, n);
        for (var i = 0; i < n; i++)
        {
            UiLayoutTests.AssertRect(expected[i].Item1, pieces[i].Dest, 0.01f);
            Assert.Equal(expected[i].Item2, pieces[i].Source);
        }
    }

    [Fact]
    public void AFilledSlicedCardDrawsWholeOverTheFilledPartAndTakesItsButtonsTint()
    {
        var card = UiBuilder.Rect(_canvas.Transform, "Bar", size: new Vector2(200, 100));
        var image = UiBuilder.AddImage(card.GameObject, Sprite(20, 30, new SpriteBorders(8, 6, 4, 10), 0.5f), Color.White);
        image.FillAmount = 0.5f;
        var button = card.GameObject.AddComponent<Button>();
        button.DisabledColor = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        button.Interactable = false;
        new HeadlessRunner(_host).Frames(30);

        var bar = Draw().Single();
        Assert.Equal(UiDrawKind.Sliced, bar.Kind);
        UiLayoutTests.AssertRect(new Rect(860, 490, 100, 100), bar.Rect);
        Assert.Equal(new Rect(0, 0, 20, 30), bar.Source);
        Assert.Equal(new Vector2(2, 2), bar.BorderScale);
        Assert.Equal(0.5f, bar.Color.R, 2);
        Assert.Equal(0.5f, bar.Color.A, 2);

        // A radial fill, a plain image and a picture without borders stretch the whole picture.
        image.FillMethod = FillMethod.Radial;
        Assert.Equal(UiDrawKind.Radial, Draw().Single().Kind);
        image.FillAmount = 1f;
        image.Type = ImageType.Simple;
        Assert.Equal(UiDrawKind.Picture, Draw().Single().Kind);
        image.Type = ImageType.Sliced;
        image.Sprite = Texture2D.Solid(4, 4, Color.White);
        Assert.Equal(UiDrawKind.Picture, Draw().Single().Kind);
    }
}
