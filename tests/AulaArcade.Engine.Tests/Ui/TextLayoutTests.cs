using System.Numerics;

namespace AulaArcade.Engine.Tests.Ui;

public class TextLayoutTests
{
    /// <summary>Every character is exactly half the text size wide: easy sums.</summary>
    private sealed class MonoMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold) => text.Length * size * 0.5f;
        public float LineHeight(float size) => size;
    }

    private static List<TextRun> Lay(string text, float width, bool wrap = true, TextAlignment align = TextAlignment.UpperLeft, float size = 20f, bool rich = true)
    {
        var runs = new List<TextRun>();
        TextLayout.Layout(text, size, false, rich, wrap, align, width, 200f, new MonoMeasurer(), runs);
        return runs;
    }

    [Theory]
    [InlineData("uno dos tres", 100f, new[] { "uno dos", "tres" })] // 10 px per char: "uno dos" = 70, + " tres" = 120
    [InlineData("uno dos tres", 120f, new[] { "uno dos tres" })]
    [InlineData("uno\ndos tres", 500f, new[] { "uno", "dos tres" })]
    [InlineData("abcdefghijkl", 50f, new[] { "abcde", "fghij", "kl" })] // a word wider than the line is cut
    [InlineData("uno   dos", 40f, new[] { "uno", "dos" })] // spaces at a break vanish
    public void WrapsAtSpacesWithinTheWidth(string text, float width, string[] lines)
    {
        var runs = Lay(text, width);
        Assert.Equal(lines, runs.Select(r => r.Text));
        Assert.All(runs, r => Assert.True(r.Width <= width + 0.01f));
        Assert.Equal(Enumerable.Range(0, lines.Length).Select(i => i * 20f), runs.Select(r => r.Y));
    }

    [Fact]
    public void NoWrapKeepsOneLine()
    {
        Assert.Equal(["uno dos tres"], Lay("uno dos tres", 30f, wrap: false).Select(r => r.Text));
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 35f, 90f)]
    [InlineData(TextAlignment.LowerRight, 70f, 180f)]
    public void AlignsWithinTheBox(TextAlignment align, float x, float y)
    {
        var run = Lay("hola", 110f, align: align).Single(); // 40 wide, 20 high in a 110 x 200 box
        Assert.Equal(x, run.X, 3);
        Assert.Equal(y, run.Y, 3);
    }

    [Fact]
    public void RichTextGivesStyledRuns()
    {
        var runs = Lay("a <b>bold</b> <color=#FF0000>red</color> <size=40>big</size> <i>x</i>", 1000f);
        Assert.Equal(["a ", "bold", " ", "red", " ", "big", " <i>x</i>"], runs.Select(r => r.Text));
        Assert.True(runs[1].Bold);
        Assert.Equal(Color.Red, runs[3].Color);
        Assert.Null(runs[4].Color);
        Assert.Equal(40f, runs[5].Size);
    }

    [Theory]
    [InlineData("<color=nonsense>x</color>", "<color=nonsense>x")] // unknown colour: shown as written, stray close dropped
    [InlineData("<size=-3>x", "<size=-3>x")]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2")]
    [InlineData("<b>open", "open")]
    [InlineData("<B>x</b> <Color=red>y</COLOR> < SIZE=30 >z</ Size >", "x y z")] // tag names in any case, spaces trimmed
    public void MalformedTagsAreShownNotLost(string text, string shown)
    {
        Assert.Equal(shown, string.Concat(Lay(text, 2000f).Select(r => r.Text)));
    }

    [Fact]
    public void RichColoursAndPixelSizesReachTheDrawList()
    {
        var host = new GameHost(seed: 1) { ScreenWidth = 1280, ScreenHeight = 720 };
        var canvas = UiBuilder.Canvas(host);
        var label = UiBuilder.Label(canvas.Transform, "Points", "+<color=#00FF00>50</color> pts", fontSize: 60, color: Color.White);
        label.Color = new Color(1, 1, 1, 0.5f);
        var list = new List<UiDrawCommand>();
        host.Ui.BuildDrawList(list);
        var texts = list.Where(c => c.Kind == UiDrawKind.Text).ToList();
        Assert.Equal(["+", "50", " pts"], texts.Select(t => t.Text));
        Assert.Equal(new Color(0, 1, 0, 0.5f), texts[1].Color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), texts[0].Color);
        Assert.All(texts, t => Assert.Equal(40f, t.FontSize, 3)); // 60 units at 2/3 scale
        Assert.True(texts[0].Rect.XMax <= texts[1].Rect.X + 0.01f);
    }

    [Fact]
    public void LayoutIsRecomputedOnlyWhenSomethingChanges()
    {
        var host = new GameHost(seed: 1);
        var canvas = UiBuilder.Canvas(host);
        var label = UiBuilder.Label(canvas.Transform, "L", "uno dos", size: new Vector2(1000, 100));
        var first = label.Runs;
        Assert.Same(first, label.Runs);
        Assert.Single(first);
        label.RectTransform.SizeDelta = new Vector2(100, 100);
        Assert.Equal(2, label.Runs.Count);
        label.Text = "uno";
        Assert.Single(label.Runs);
    }

    [Fact]
    public void AutoSizeShrinksLongTextToFit()
    {
        var host = new GameHost(seed: 1);
        var canvas = UiBuilder.Canvas(host);
        var label = UiBuilder.Label(canvas.Transform, "L", "una respuesta bastante larga para este botón", size: new Vector2(300, 100), fontSize: 60);
        label.AutoSize = true;
        label.MinFontSize = 10;
        label.MaxFontSize = 60;
        Assert.InRange(label.ShownFontSize, 10f, 59f);
        var (w, h) = label.TextSize;
        Assert.True(w <= 300.01f && h <= 100.01f);
        label.Text = "sí";
        Assert.Equal(60f, label.ShownFontSize);
    }

    /// <summary>Metrics whose generation a test moves, as a font that gains letters does.</summary>
    private sealed class GrowingMeasurer : ITextMeasurer
    {
        public int Generation { get; set; }
        public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold) => text.Length * size * 0.5f;
        public float LineHeight(float size) => size;
    }

    [Theory]
    [InlineData(false, 1000f)] // a score: one line, one run
    [InlineData(true, 1000f)] // the same, fitted by auto size
    [InlineData(true, 120f)] // auto size that must shrink it
    public void ASingleLineLabelWhoseTextChangesIsLaidOutAgainWithoutAllocating(bool autoSize, float width)
    {
        var host = new GameHost(seed: 1);
        var canvas = UiBuilder.Canvas(host);
        var label = UiBuilder.Label(canvas.Transform, "L", "0", size: new Vector2(width, 40));
        label.AutoSize = autoSize;
        label.MinFontSize = 8;
        label.MaxFontSize = 40;
        string[] texts = ["Puntos: 100", "Puntos: 200"];
        var turn = 0;
        var bytes = Allocations.AtSteadyState(() =>
        {
            label.Text = texts[turn++ % 2];
            if (label.Runs.Count != 1) throw new InvalidOperationException("not one run");
        });
        Assert.Equal(0, bytes);
        Assert.Equal(texts[(turn - 1) % 2], label.Runs[0].Text);
    }

    [Fact]
    public void WrappedTextLaidOutAgainForNewMetricsKeepsItsStrings()
    {
        var host = new GameHost(seed: 1);
        var measurer = new GrowingMeasurer();
        host.Ui.TextMeasurer = measurer;
        var canvas = UiBuilder.Canvas(host);
        var label = UiBuilder.Label(canvas.Transform, "L", "uno dos tres <b>cuatro</b>", size: new Vector2(100, 200), fontSize: 20);
        label.RichText = true;
        Assert.Equal(["uno dos", "tres", "cuatro"], label.Runs.Select(r => r.Text));
        var bytes = Allocations.AtSteadyState(() =>
        {
            measurer.Generation++;
            if (label.Runs.Count != 3) throw new InvalidOperationException("not three runs");
        });
        Assert.Equal(0, bytes);
        Assert.Equal(["uno dos", "tres", "cuatro"], label.Runs.Select(r => r.Text));
    }

    [Fact]
    public void AutoSizeShrinksUntilNoWordIsCut()
    {
        var host = new GameHost(seed: 1);
        host.Ui.TextMeasurer = new GrowingMeasurer();
        var canvas = UiBuilder.Canvas(host);
        // At 33 the text fits the box in three lines only by cutting its long word; at 20 the word fits whole.
        var label = UiBuilder.Label(canvas.Transform, "L", "abcdefghij klmn", size: new Vector2(100, 100), fontSize: 40);
        label.AutoSize = true;
        label.MinFontSize = 8;
        label.MaxFontSize = 40;
        Assert.Equal(20f, label.ShownFontSize);
        Assert.Equal(["abcdefghij", "klmn"], label.Runs.Select(r => r.Text));
    }
}
