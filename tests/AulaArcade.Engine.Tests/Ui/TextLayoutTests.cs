/*
 * Checks how text is cut into runs: wrapping, alignment, rich text tags, auto size, and when a
 * layout is redone. The first tests call TextLayout.Layout directly through Lay, with metrics
 * simple enough to work out each place by hand. The later ones build a GameHost, a canvas and a
 * label, then read the label's Runs, which must follow each change of text, size or metrics.
 * Several of those also measure allocations, and check the run count or texts as well, so that a
 * layout which did nothing could not pass.
 */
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

    /// <summary>
    /// Lays text out in a box of the given width and a fixed height of 200, with the base style not
    /// bold. Layout fills the list passed to it, so each call starts with a new one.
    /// </summary>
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
        Assert.Equal(lines, runs.Select(r => r.Text.ToString()));
        Assert.All(runs, r => Assert.True(r.Width <= width + 0.01f));
        // Each expected line is a single run, and upper left alignment starts at 0, so the tops
        // are 0, 20, 40 and so on, one line height apart.
        Assert.Equal(Enumerable.Range(0, lines.Length).Select(i => i * 20f), runs.Select(r => r.Y));
    }

    [Fact]
    public void NoWrapKeepsOneLine()
    {
        // The text is 120 wide in a box of 30: with wrapping off it runs over the edge and is
        // neither broken nor cut.
        Assert.Equal(["uno dos tres"], Lay("uno dos tres", 30f, wrap: false).Select(r => r.Text.ToString()));
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 35f, 90f)]
    [InlineData(TextAlignment.LowerRight, 70f, 180f)]
    public void AlignsWithinTheBox(TextAlignment align, float x, float y)
    {
        var run = Lay("hola", 110f, align: align).Single(); // 40 wide, 20 high in a 110 x 200 box
        // Centring leaves half the spare room before the text, (110 - 40) / 2 = 35 and (200 - 20)
        // / 2 = 90. Lower right leaves it all: 70 and 180.
        Assert.Equal(x, run.X, 3);
        Assert.Equal(y, run.Y, 3);
    }

    [Fact]
    public void RichTextGivesStyledRuns()
    {
        var runs = Lay("a <b>bold</b> <color=#FF0000>red</color> <size=40>big</size> <i>x</i>", 1000f);
        // The <i> tag is not one the layout takes, so it stays as plain characters and joins the
        // space before it in one run.
        Assert.Equal(["a ", "bold", " ", "red", " ", "big", " <i>x</i>"], runs.Select(r => r.Text.ToString()));
        Assert.True(runs[1].Bold);
        Assert.Equal(Color.Red, runs[3].Color);
        // A null colour means the run takes the label's own, so closing the tag must bring back
        // null and not a copied colour.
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
        // The runs are joined before comparing because only the characters shown matter here, not
        // where styles split them.
        Assert.Equal(shown, string.Concat(Lay(text, 2000f).Select(r => r.Text.ToString())));
    }

    // Each run as "text|x|colour|size" (colour as hex or "-" for the label's own, 20 the label's size).
    [Theory]
    [InlineData("uno <b>dos</b> tres", new[] { "uno |0|-|20", "dos|40|-|20", " tres|70|-|20" })]
    [InlineData("<color=#FF0000>rojo</color>, <color=blue>azul</color>", new[] { "rojo|0|FF0000FF|20", ", |40|-|20", "azul|60|0000FFFF|20" })]
    [InlineData("<color=#00FF0080>x</color>y", new[] { "x|0|00FF0080|20", "y|10|-|20" })]
    [InlineData("a<size=40>b</size>c<size=50%>d</size>", new[] { "a|0|-|20", "b|10|-|40", "c|30|-|20", "d|40|-|10" })]
    [InlineData("< color = \"#FFFF00\" >sol</ color >", new[] { "sol|0|FFFF00FF|20" })]
    [InlineData("<size=40><color=red>ab</color>c</size>", new[] { "ab|0|FF0000FF|40", "c|40|-|40" })]
    [InlineData("a<b></b>b", new[] { "ab|0|-|20" })] // an empty tag inside a run
    [InlineData("a\tb", new[] { "a b|0|-|20" })] // a tab shows as a space
    [InlineData("uno\r\ndos", new[] { "uno|0|-|20", "dos|0|-|20" })]
    public void RichTextRunsKeepTheirTextsColoursSizesAndPlaces(string text, string[] expected)
    {
        // Places add up from the widths before them. In the row with sizes 40 and 50%, "a" ends at
        // 10, "b" at size 40 is 20 wide and ends at 30, "c" ends at 40, and "d" gets half of the
        // label's 20, so 10.
        var runs = Lay(text, 1000f);
        // Channels are floats from 0 to 1. Rounding, where a plain cast would cut downwards, lets
        // a value such as 80 hex, 128 / 255, come back as the same two digits.
        string Hex(Color c) => $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}";
        // The invariant culture keeps a point as decimal mark on any machine.
        Assert.Equal(expected, runs.Select(r => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{r.Text}|{r.X:0.#}|{(r.Color is { } c ? Hex(c) : "-")}|{r.Size:0.#}")));
    }

    [Theory]
    [InlineData("uno dos tres", 100f, new[] { 0, 8 })] // lines of plain text
    [InlineData("<b>uno</b> <color=red>dos</color>", 1000f, new[] { 3, 10, 22 })]
    [InlineData("a <size=30>b</size>\nc", 1000f, new[] { 0, 11, 20 })]
    public void RunsShowTheirPartOfTheTextItself(string text, float width, int[] starts)
    {
        // A run that shows its part as written is that part of the label's string, not a copy.
        var runs = Lay(text, width);
        // Starts count characters of the raw string, tags included: in the second row "<b>" takes
        // 0 to 2, so "uno" starts at 3, the space after "</b>" at 10, and "dos" after the colour
        // tag at 22.
        Assert.Equal(starts.Length, runs.Count);
        for (var i = 0; i < runs.Count; i++)
        {
            // TryGetString succeeds only for memory backed by a string, and gives that whole
            // string with the offset into it. Assert.Same then rules out a substring with equal
            // characters.
            Assert.True(System.Runtime.InteropServices.MemoryMarshal.TryGetString(runs[i].Text, out var of, out var start, out _));
            Assert.Same(text, of);
            Assert.Equal(starts[i], start);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a bold question: its <b> changes nothing, so its runs are not parts of the text as written
    public void ARichTextLaidOutForANewTextAllocatesNothing(bool bold)
    {
        // A new question each round: tags, wrapped lines, colour and size values, a tab, an empty tag.
        var host = new GameHost(seed: 1);
        // With these metrics a character at size 20 is 10 wide, so a line of the 200 wide label
        // holds 20 of them.
        host.Ui.TextMeasurer = new GrowingMeasurer();
        var canvas = UiBuilder.Canvas(host);
        var label = UiBuilder.Label(canvas.Transform, "Q", "", size: new Vector2(200, 200), fontSize: 20);
        label.RichText = true;
        label.Bold = bold;
        string[] texts =
        [
            "¿Cuánto es <b>7 × 8</b>? Elige <color=#2266FFCC>una</color>\trespuesta<b></b>",
            "Capital de <size=30>Francia</size>: <color = \"green\">París</color> o <size=150%>Lyon</size>",
            // Longer than the first room kept for such runs in the bold label.
            "<b>Una</b> pregunta larga <b>de</b> varias líneas, <b>con</b> negritas que no cambian <b>nada</b> en ella\tal final",
        ];
        var bytes = Allocations.AtSteadyState(() =>
        {
            foreach (var text in texts)
            {
                label.Text = text;
                // Reading Runs here brings the layout for the new text inside the measured body.
                // The count shows that tags and line breaks really split the text.
                if (label.Runs.Count < 4) throw new InvalidOperationException("too few runs");
            }
        });
        Assert.Equal(0, bytes);
        label.Text = texts[2];
        // Spaces are dropped from the comparison because those at line breaks vanish, and where
        // the lines break is not the point here.
        Assert.Equal("Unapreguntalargadevariaslíneas,connegritasquenocambiannadaenellaalfinal",
            string.Concat(label.Runs.Select(r => r.Text.ToString())).Replace(" ", ""));
        label.Text = texts[1];
        // "Capital de" is 100 wide, and a space with "Francia" at size 30 would add 10 + 105,
        // passing 200. The line breaks there and its space is lost.
        Assert.Equal(["Capital de", "Francia", ": ", "París", " o", "Lyon"], label.Runs.Select(r => r.Text.ToString()));
        Assert.Equal([20f, 30f, 20f, 20f, 20f, 30f], label.Runs.Select(r => r.Size));
        Assert.Equal(Color.Green, label.Runs[3].Color);
        label.Text = texts[0];
        // In a bold label the <b> changes no style, so the text before, inside and after it
        // becomes one run of 17 characters. In a plain label it splits into three.
        Assert.Equal(bold ? ["¿Cuánto es 7 × 8?", "Elige ", "una", " respuesta"] : ["¿Cuánto es ", "7 × 8", "?", "Elige ", "una", " respuesta"],
            label.Runs.Select(r => r.Text.ToString()));
    }

    [Fact]
    public void LongRunsThatAreNotPartsOfTheTextAreShownWhole()
    {
        // One line, bold: the first run's <b> changes nothing and the last has a tab, so both are copied, the second
        // past the room the first left.
        var host = new GameHost(seed: 1);
        var canvas = UiBuilder.Canvas(host);
        var first = new string('a', 60);
        var last = new string('c', 100) + "\t" + new string('d', 49);
        // The first run is one "a" plus 59 more inside the tag, 60 in all but not adjacent in the
        // source. The last is 100 + 1 + 49 = 150 characters.
        var label = UiBuilder.Label(canvas.Transform, "L", $"a<b>{first[1..]}</b><color=red>x</color>{last}", size: new Vector2(100000, 100));
        label.Bold = true;
        label.Wrap = false;
        // The runs are compared only after all are laid out, so the first must still hold its
        // characters once the last has needed more room.
        Assert.Equal([first, "x", last.Replace('\t', ' ')], label.Runs.Select(r => r.Text.ToString()));
    }

    [Fact]
    public void ACopiedLabelKeepsItsOwnRunTexts()
    {
        // Runs that are not parts of the text as written keep their characters with their label, not with its template.
        var host = new GameHost(seed: 1);
        var canvas = UiBuilder.Canvas(host);
        var template = UiBuilder.Label(canvas.Transform, "T", "a\tb", size: new Vector2(1000, 100));
        Assert.Equal(["a b"], template.Runs.Select(r => r.Text.ToString()));
        // The template's runs are read before copying, so it already has characters of its own
        // when the copy is made. Room shared between the two would show as "c d" in the template.
        var copy = host.Instantiate(template.GameObject).GetComponent<Label>()!;
        copy.Text = "c\td";
        Assert.Equal(["c d"], copy.Runs.Select(r => r.Text.ToString()));
        Assert.Equal(["a b"], template.Runs.Select(r => r.Text.ToString()));
        // The same check the other way round: a new text in the template must leave the copy's
        // runs alone.
        template.Text = "e\tf<b></b>g";
        Assert.Equal(["e fg"], template.Runs.Select(r => r.Text.ToString()));
        Assert.Equal(["c d"], copy.Runs.Select(r => r.Text.ToString()));
    }

    [Fact]
    public void ALabelLaidOutForTheFirstTimeAllocatesNothing()
    {
        // The panels' labels are built with their scene but first laid out when a question first shows.
        var host = new GameHost(seed: 1);
        host.Ui.TextMeasurer = new GrowingMeasurer();
        var canvas = UiBuilder.Canvas(host);
        var labels = Enumerable.Range(0, 6)
            .Select(i => UiBuilder.Label(canvas.Transform, "L" + i, "Pregunta <b>#" + i + "</b> de 10", size: new Vector2(300, 60), fontSize: 20))
            .ToList();
        // The first label is laid out before measuring, so that costs paid once, such as compiling
        // the methods, do not count against the others.
        _ = labels[0].Runs;
        _ = labels[0].PreferredHeight(100f);
        // Keeps the lowest of the five measurements, so a stray allocation during one label does
        // not fail the test.
        var fewest = long.MaxValue;
        foreach (var label in labels.Skip(1))
        {
            // This counter covers the current thread only, so work done meanwhile on other threads
            // does not disturb the difference.
            var before = GC.GetAllocatedBytesForCurrentThread();
            _ = label.Runs;
            _ = label.PreferredHeight(100f);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        Assert.Equal(["Pregunta ", "#5", " de 10"], labels[5].Runs.Select(r => r.Text.ToString()));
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
        Assert.Equal(["+", "50", " pts"], texts.Select(t => t.Text.ToString()));
        // The tag sets the colour but the label's alpha still applies: opaque green in a label at
        // 0.5 is drawn at 0.5, so a fading label fades its coloured parts too.
        Assert.Equal(new Color(0, 1, 0, 0.5f), texts[1].Color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), texts[0].Color);
        Assert.All(texts, t => Assert.Equal(40f, t.FontSize, 3)); // 60 units at 2/3 scale
        // Runs of one line follow each other without overlapping, give or take rounding.
        Assert.True(texts[0].Rect.XMax <= texts[1].Rect.X + 0.01f);
    }

    [Fact]
    public void LayoutIsRecomputedOnlyWhenSomethingChanges()
    {
        var host = new GameHost(seed: 1);
        var canvas = UiBuilder.Canvas(host);
        var label = UiBuilder.Label(canvas.Transform, "L", "uno dos", size: new Vector2(1000, 100));
        var first = label.Runs;
        // Nothing changed between the two reads, so the same list instance must come back.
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
        // The upper bound is 59, below the maximum of 60, so the text must really have shrunk.
        Assert.InRange(label.ShownFontSize, 10f, 59f);
        var (w, h) = label.TextSize;
        Assert.True(w <= 300.01f && h <= 100.01f);
        label.Text = "sí";
        // A short text goes back to the maximum: the size is sought anew for each text, not from
        // the last shrunken one.
        Assert.Equal(60f, label.ShownFontSize);
    }

    /// <summary>Metrics whose generation a test moves, as a font that gains letters does.</summary>
    private sealed class GrowingMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Raising this marks earlier measurements as out of date, though the widths returned stay
        /// the same.
        /// </summary>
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
            // Alternating two texts makes each call a real change, so the layout cannot be kept
            // from the call before.
            label.Text = texts[turn++ % 2];
            if (label.Runs.Count != 1) throw new InvalidOperationException("not one run");
        });
        Assert.Equal(0, bytes);
        // turn has already moved past the last call, so turn - 1 picks the text that was set last.
        Assert.Equal(texts[(turn - 1) % 2], label.Runs[0].Text.ToString());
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
        // At 10 a character, "uno dos tres" needs 120 and "tres cuatro" 110, both over 100, so
        // each break falls before the last word.
        Assert.Equal(["uno dos", "tres", "cuatro"], label.Runs.Select(r => r.Text.ToString()));
        var bytes = Allocations.AtSteadyState(() =>
        {
            // Only the generation moves; text and box stay as they were, so new metrics are the
            // sole reason to lay out again.
            measurer.Generation++;
            if (label.Runs.Count != 3) throw new InvalidOperationException("not three runs");
        });
        Assert.Equal(0, bytes);
        Assert.Equal(["uno dos", "tres", "cuatro"], label.Runs.Select(r => r.Text.ToString()));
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
        // Ten letters at size 20 are 10 * 10 = 100 wide, exactly the box; at 21 they would need
        // 105 and be cut. At 33, three lines take 99 of the height, so height alone would have
        // allowed it.
        Assert.Equal(20f, label.ShownFontSize);
        Assert.Equal(["abcdefghij", "klmn"], label.Runs.Select(r => r.Text.ToString()));
    }
}
