using System.Text;

namespace AulaArcade.Engine;

/// <summary>Font metrics for text layout. The desktop supplies one backed by the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of <paramref name="text"/> at a text height of <paramref name="size"/> (any unit; results are in the same unit).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold);

    /// <summary>Distance between two baselines at this text height.</summary>
    float LineHeight(float size);

    /// <summary>Changes when the metrics change (a font that gains glyphs as texts arrive); laid-out text is measured again.</summary>
    int Generation => 0;
}

/// <summary>Average glyph widths of a plain sans-serif font; good enough for headless layout and tests.</summary>
public sealed class ApproxTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold)
    {
        var em = 0f;
        foreach (var ch in text) em += Advance(ch);
        return em * size * (bold ? 1.06f : 1f);
    }

    public float LineHeight(float size) => size * 1.2f;

    private static float Advance(char c) => c switch
    {
        ' ' => 0.28f,
        'i' or 'j' or 'l' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' or 'I' => 0.26f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.36f,
        'm' or 'w' or 'M' or 'W' or '@' => 0.82f,
        >= 'A' and <= 'Z' => 0.64f,
        >= '0' and <= '9' => 0.55f,
        _ => 0.52f,
    };
}

/// <summary>Nine ways to place text in its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// One piece of laid-out text in one style. X and Y: its top left from the rectangle's top left, y down.
/// <see cref="Text"/> is the part of the laid-out string it shows whenever that part shows as written, so a new text
/// makes no string per run; a label keeps the characters of its other runs in a buffer of its own, written over when
/// it is laid out again.
/// </summary>
public readonly record struct TextRun(ReadOnlyMemory<char> Text, float X, float Y, float Width, float Size, Color? Color, bool Bold);

/// <summary>
/// Line breaking and alignment. Rich text knows &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt; (or a colour name),
/// &lt;size=N&gt; and their closing tags; anything else in angle brackets is shown as written.
/// </summary>
public static class TextLayout
{
    private readonly record struct Style(float Size, Color? Color, bool Bold);

    // A label is laid out again whenever its text changes (a score, every new question): the working buffers are
    // kept per thread so that costs nothing, and runs keep the strings they had when their text is unchanged.
    // Sized for a long question, so the first one met during play does not grow them.
    private sealed class Scratch
    {
        private const int Chars0 = 512, Lines0 = 32;
        public readonly StringBuilder Plain = new(Chars0);
        public readonly List<Style> Styles = new(Chars0);
        // Where each shown character stands in the source text.
        public readonly List<int> Sources = new(Chars0);
        public readonly List<(int Start, int End)> Lines = new(Lines0);
        public readonly List<float> Heights = new(Lines0);
        public readonly List<float> MaxSizes = new(Lines0);
        public readonly List<(string Tag, Style Outer)> Tags = new(Lines0);
        public readonly List<ReadOnlyMemory<char>> Earlier = new(Lines0);
        public char[] Chars = new char[Chars0];
    }

    [ThreadStatic] private static Scratch? t_scratch;

    /// <summary>Lays <paramref name="text"/> out in a box <paramref name="width"/> by <paramref name="height"/>; returns the size used.</summary>
    public static (float Width, float Height) Layout(string text, float size, bool bold, bool rich, bool wrap, TextAlignment align,
        float width, float height, ITextMeasurer measurer, List<TextRun> into)
    {
        int runs = 0, words = 0;
        char[]? none = null;
        return Lay(text, size, bold, rich, wrap, align, width, height, measurer, into, ref none, false, ref runs, ref words);
    }

    /// <summary>
    /// As <see cref="Layout(string, float, bool, bool, bool, TextAlignment, float, float, ITextMeasurer, List{TextRun})"/>;
    /// a run that cannot show a part of the text as written (a tag that changes nothing, or a tab, inside it) gets its
    /// characters in <paramref name="spill"/>, which grows as needed and is written over by the next layout with it.
    /// </summary>
    internal static (float Width, float Height) Layout(string text, float size, bool bold, bool rich, bool wrap, TextAlignment align,
        float width, float height, ITextMeasurer measurer, List<TextRun> into, ref char[]? spill)
    {
        int runs = 0, words = 0;
        return Lay(text, size, bold, rich, wrap, align, width, height, measurer, into, ref spill, true, ref runs, ref words);
    }

    /// <summary>The size <see cref="Layout"/> would use, with its count of runs and of the space-separated words in them; makes no runs.</summary>
    internal static (float Width, float Height) Fit(string text, float size, bool bold, bool rich, bool wrap, TextAlignment align,
        float width, float height, ITextMeasurer measurer, out int runs, out int words)
    {
        runs = words = 0;
        char[]? none = null;
        return Lay(text, size, bold, rich, wrap, align, width, height, measurer, null, ref none, false, ref runs, ref words);
    }

    private static (float Width, float Height) Lay(string text, float size, bool bold, bool rich, bool wrap, TextAlignment align,
        float width, float height, ITextMeasurer measurer, List<TextRun>? into, ref char[]? spill, bool spills, ref int runs, ref int words)
    {
        var scratch = t_scratch ??= new Scratch();
        var earlier = scratch.Earlier;
        earlier.Clear();
        if (into != null)
        {
            for (var r = 0; r < into.Count; r++) earlier.Add(into[r].Text);
            into.Clear();
        }
        var plain = scratch.Plain.Clear();
        var styles = scratch.Styles;
        styles.Clear();
        var sources = scratch.Sources;
        sources.Clear();
        Parse(text, new Style(size, null, bold), rich, plain, styles, sources, scratch.Tags);
        if (plain.Length == 0) return (0f, 0f);
        if (scratch.Chars.Length < plain.Length) scratch.Chars = new char[Math.Max(plain.Length, scratch.Chars.Length * 2)];
        var chars = scratch.Chars;
        plain.CopyTo(0, chars, plain.Length);

        // Greedy breaking at spaces; a word wider than the box is cut between letters.
        var lines = scratch.Lines;
        lines.Clear();
        var lineStart = 0;
        var i = 0;
        var lineWidth = 0f;
        var n = plain.Length;
        var limit = wrap && width > 0f ? width + 0.01f : float.PositiveInfinity;
        while (i < n)
        {
            if (chars[i] == '\n')
            {
                lines.Add((lineStart, i));
                lineStart = ++i;
                lineWidth = 0f;
                continue;
            }
            var wordStart = i;
            while (i < n && chars[i] == ' ') i++;
            var spaces = Measure(chars, styles, wordStart, i, measurer);
            var w0 = i;
            while (i < n && chars[i] != ' ' && chars[i] != '\n') i++;
            var word = Measure(chars, styles, w0, i, measurer);
            if (lineWidth + spaces + word <= limit || (lineStart == wordStart && word <= limit))
            {
                lineWidth += spaces + word;
                continue;
            }
            if (w0 == i) { lineWidth += spaces; continue; } // trailing spaces never break a line
            if (lineStart != wordStart)
            {
                lines.Add((lineStart, wordStart));
                lineStart = w0;
                lineWidth = 0f;
            }
            // The word alone: fits a fresh line, or gets cut.
            var from = w0;
            var acc = 0f;
            for (var k = w0; k < i; k++)
            {
                var cw = Measure(chars, styles, k, k + 1, measurer);
                if (acc + cw > limit && k > from)
                {
                    lines.Add((lineStart, k));
                    lineStart = from = k;
                    acc = 0f;
                }
                acc += cw;
            }
            lineWidth = acc;
        }
        lines.Add((lineStart, n));

        // Vertical metrics per line: the tallest style on it.
        var total = 0f;
        var heights = scratch.Heights;
        var maxSizes = scratch.MaxSizes;
        heights.Clear();
        maxSizes.Clear();
        for (var l = 0; l < lines.Count; l++)
        {
            var (s, e) = lines[l];
            var maxSize = s < e ? 0f : (s < n ? styles[s].Size : size);
            for (var k = s; k < e; k++) maxSize = MathF.Max(maxSize, styles[k].Size);
            if (maxSize <= 0f) maxSize = size;
            maxSizes.Add(maxSize);
            heights.Add(measurer.LineHeight(maxSize));
            total += heights[l];
        }

        var spilled = 0;
        var col = (int)align % 3;
        var row = (int)align / 3;
        var y = row switch { 0 => 0f, 1 => (height - total) * 0.5f, _ => height - total };
        var usedWidth = 0f;
        for (var l = 0; l < lines.Count; l++)
        {
            var (s, e) = lines[l];
            while (e > s && chars[e - 1] == ' ') e--;
            var lw = Measure(chars, styles, s, e, measurer);
            usedWidth = MathF.Max(usedWidth, lw);
            var x = col switch { 0 => 0f, 1 => (width - lw) * 0.5f, _ => width - lw };
            var k = s;
            while (k < e)
            {
                var st = styles[k];
                var j = k + 1;
                while (j < e && styles[j] == st) j++;
                var w = Measure(chars, styles, k, j, measurer);
                // Smaller runs sit on the line's baseline.
                var drop = (maxSizes[l] - st.Size) * 0.8f;
                runs++;
                if (into != null)
                {
                    var piece = spills ? Spilled(text, sources, chars, k, j, ref spill, ref spilled) : Piece(text, sources, chars, k, j, earlier);
                    into.Add(new TextRun(piece, x, y + drop, w, st.Size, st.Color, st.Bold));
                }
                else words += Words(chars.AsSpan(k, j - k));
                x += w;
                k = j;
            }
            y += heights[l];
        }
        return (usedWidth, total);
    }

    /// <summary>
    /// A run's text: the part of the source it shows when it shows as written (no tag, tab or carriage return inside),
    /// else the text of a run laid out before, else a new string.
    /// </summary>
    private static ReadOnlyMemory<char> Piece(string text, List<int> sources, char[] chars, int start, int end, List<ReadOnlyMemory<char>> earlier)
    {
        if (AsWritten(text, sources, chars, start, end, out var part)) return part;
        var piece = chars.AsSpan(start, end - start);
        foreach (var e in earlier)
            if (piece.SequenceEqual(e.Span))
                return e;
        return piece.ToString().AsMemory();
    }

    /// <summary>A run's text: the part of the source it shows when it shows as written, else its characters copied into the spill.</summary>
    private static ReadOnlyMemory<char> Spilled(string text, List<int> sources, char[] chars, int start, int end, ref char[]? spill, ref int used)
    {
        if (AsWritten(text, sources, chars, start, end, out var part)) return part;
        var length = end - start;
        if (spill == null || spill.Length - used < length)
        {
            // Runs already made keep the old buffer, which nothing writes to again.
            spill = new char[Math.Max(used + length, Math.Max(64, 2 * (spill?.Length ?? 0)))];
        }
        chars.AsSpan(start, length).CopyTo(spill.AsSpan(used));
        var memory = spill.AsMemory(used, length);
        used += length;
        return memory;
    }

    private static bool AsWritten(string text, List<int> sources, char[] chars, int start, int end, out ReadOnlyMemory<char> part)
    {
        var length = end - start;
        var from = sources[start];
        var written = sources[end - 1] - from == length - 1 && text.AsSpan(from, length).SequenceEqual(chars.AsSpan(start, length));
        part = written ? text.AsMemory(from, length) : default;
        return written;
    }

    private static int Words(ReadOnlySpan<char> piece)
    {
        var words = 0;
        var inWord = false;
        foreach (var c in piece)
        {
            if (c != ' ' && !inWord) words++;
            inWord = c != ' ';
        }
        return words;
    }

    private static float Measure(char[] chars, List<Style> styles, int start, int end, ITextMeasurer m)
    {
        var sum = 0f;
        var k = start;
        while (k < end)
        {
            var st = styles[k];
            var j = k + 1;
            while (j < end && styles[j] == st) j++;
            sum += m.MeasureWidth(chars.AsSpan(k, j - k), st.Size, st.Bold);
            k = j;
        }
        return sum;
    }

    private static void Parse(string text, Style root, bool rich, StringBuilder plain, List<Style> styles, List<int> sources,
        List<(string Tag, Style Outer)> stack)
    {
        stack.Clear();
        var cur = root;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\r') continue;
            if (rich && c == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), root, ref cur, stack))
                {
                    i = close;
                    continue;
                }
            }
            plain.Append(c == '\t' ? ' ' : c);
            styles.Add(cur);
            sources.Add(i);
        }
    }

    private static bool TryTag(ReadOnlySpan<char> tag, Style root, ref Style cur, List<(string Tag, Style Outer)> stack)
    {
        if (tag.Length > 1 && tag[0] == '/')
        {
            var name = TagName(tag[1..].Trim());
            if (name == null) return false;
            // Close the innermost open tag of that name; a stray closing tag is dropped.
            for (var k = stack.Count - 1; k >= 0; k--)
            {
                if (stack[k].Tag != name) continue;
                cur = stack[k].Outer;
                stack.RemoveRange(k, stack.Count - k);
                break;
            }
            return true;
        }
        var eq = tag.IndexOf('=');
        var key = TagName((eq < 0 ? tag : tag[..eq]).Trim());
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : tag[(eq + 1)..].Trim().Trim('"');
        switch (key)
        {
            case "b" when eq < 0:
                stack.Add(("b", cur));
                cur = cur with { Bold = true };
                return true;
            case "color" when eq >= 0:
                var color = ParseColor(value);
                if (color == null) return false;
                stack.Add(("color", cur));
                cur = cur with { Color = color };
                return true;
            case "size" when eq >= 0:
                var percent = value.EndsWith('%');
                if (!float.TryParse(percent ? value[..^1] : value, System.Globalization.NumberStyles.Float,
                        System.Globalization.CultureInfo.InvariantCulture, out var s) || s <= 0f || s > 1000f)
                    return false;
                stack.Add(("size", cur));
                cur = cur with { Size = percent ? root.Size * s / 100f : s };
                return true;
            default:
                return false;
        }
    }

    private static string? TagName(ReadOnlySpan<char> name) =>
        name.Equals("b", StringComparison.OrdinalIgnoreCase) ? "b"
        : name.Equals("color", StringComparison.OrdinalIgnoreCase) ? "color"
        : name.Equals("size", StringComparison.OrdinalIgnoreCase) ? "size"
        : null;

    private static Color? ParseColor(ReadOnlySpan<char> v)
    {
        if (v.StartsWith('#')) return Color.FromHex(v);
        foreach (var (name, color) in Named)
            if (v.Equals(name, StringComparison.OrdinalIgnoreCase))
                return color;
        return null;
    }

    private static readonly (string Name, Color Color)[] Named =
    [
        ("white", Color.White), ("black", Color.Black), ("red", Color.Red), ("green", Color.Green), ("blue", Color.Blue),
        ("yellow", Color.Yellow), ("grey", Color.Gray), ("gray", Color.Gray), ("orange", new Color(1f, 0.65f, 0f)),
    ];
}
