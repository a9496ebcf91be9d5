namespace AulaArcade.Engine;

/// <summary>
/// Text on the object's rectangle. Sizes are in reference units. The layout is kept until the text, a size,
/// a style or the rectangle changes.
/// </summary>
public sealed class Label : Graphic, ICloneAware
{
    private string _text = "";
    // Room for a few runs from the start: the first layout happens while a panel first shows, in play.
    private List<TextRun> _runs = new(RunRoom);
    private const int RunRoom = 4;
    // Characters of runs that are not a part of the text as written; runs are rebuilt whenever it is written over.
    private char[]? _spill;
    private LayoutKey _key;
    private float _usedWidth, _usedHeight, _fittedSize;

    private readonly record struct LayoutKey(string? Text, float Size, float Min, float Max, bool Auto, bool Bold, bool Rich, bool Wrap,
        TextAlignment Align, float Width, float Height, ITextMeasurer? Measurer, int Generation);

    public Label() => Color = Color.Black;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 36f;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }
    public bool RichText { get; set; } = true;

    /// <summary>Best fit: the largest size between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> that fits the rectangle.</summary>
    public bool AutoSize { get; set; }
    public float MinFontSize { get; set; } = 12f;
    public float MaxFontSize { get; set; } = 72f;

    /// <summary>Labels let the pointer through unless told otherwise.</summary>
    public override bool RaycastTarget { get; set; }

    /// <summary>The size actually used (differs from <see cref="FontSize"/> with <see cref="AutoSize"/>).</summary>
    public float ShownFontSize
    {
        get
        {
            EnsureLayout(RectTransform.Rect, Measurer());
            return _fittedSize;
        }
    }

    /// <summary>Width and height the laid-out text takes, in reference units.</summary>
    public (float Width, float Height) TextSize
    {
        get
        {
            EnsureLayout(RectTransform.Rect, Measurer());
            return (_usedWidth, _usedHeight);
        }
    }

    /// <summary>The laid-out runs (tests and tools); their texts hold until the label is laid out again.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureLayout(RectTransform.Rect, Measurer());
            return _runs;
        }
    }

    /// <summary>Height the text would need at a given width (content that grows with its text).</summary>
    public float PreferredHeight(float width)
    {
        return TextLayout.Fit(_text, FontSize, Bold, RichText, Wrap, Alignment, width, 0f, Measurer(), out _, out _).Height;
    }

    private ITextMeasurer Measurer() => Host?.Ui.TextMeasurer ?? UiSystem.DefaultMeasurer;

    private void EnsureLayout(in Rect rect, ITextMeasurer measurer)
    {
        var key = new LayoutKey(_text, FontSize, MinFontSize, MaxFontSize, AutoSize, Bold, RichText, Wrap, Alignment, rect.Width, rect.Height, measurer,
            measurer.Generation);
        if (key == _key) return;
        _key = key;
        var size = FontSize;
        if (AutoSize)
        {
            float lo = MathF.Min(MinFontSize, MaxFontSize), hi = MathF.Max(MinFontSize, MaxFontSize);
            if (!Fits(hi, rect, measurer))
            {
                for (var k = 0; k < 10 && hi - lo > 0.5f; k++)
                {
                    var mid = (lo + hi) * 0.5f;
                    if (Fits(mid, rect, measurer)) lo = mid;
                    else hi = mid;
                }
                hi = lo;
            }
            size = MathF.Floor(hi);
        }
        _fittedSize = size;
        (_usedWidth, _usedHeight) = TextLayout.Layout(_text, size, Bold, RichText, Wrap, Alignment, rect.Width, rect.Height, measurer, _runs, ref _spill);
    }

    private bool Fits(float size, in Rect rect, ITextMeasurer measurer)
    {
        var (w, h) = TextLayout.Fit(_text, size, Bold, RichText, Wrap, Alignment, rect.Width, rect.Height, measurer, out var runs, out var runWords);
        if (h > rect.Height + 0.01f || w > rect.Width + 0.01f) return false;
        // A word cut between letters does not count as fitting. Words split across runs by a style change count
        // once per run, so only texts without tags are compared.
        if (!Wrap || runs == 0 || (RichText && _text.Contains('<'))) return true;
        return CountWords() == runWords;
    }

    private int CountWords()
    {
        var words = 0;
        var inWord = false;
        foreach (var c in _text)
        {
            var gap = c == ' ' || c == '\n';
            if (!gap && !inWord) words++;
            inWord = !gap;
        }
        return words;
    }

    internal override void Draw(UiSystem ui, RectTransform rt, List<UiDrawCommand> into)
    {
        if (_text.Length == 0) return;
        var baseColor = Color * Tint;
        var alpha = baseColor.A * rt.Alpha;
        if (alpha <= 0.001f) return;
        var rect = rt.LocalRect;
        EnsureLayout(rect, ui.TextMeasurer);
        var m = rt.World;
        var sy = new System.Numerics.Vector2(m.M21, m.M22).Length();
        if (sy < 1e-4f || new System.Numerics.Vector2(m.M11, m.M12).Length() < 1e-4f) return;
        foreach (var run in _runs)
        {
            if (run.Text.Length == 0 || (run.Text.Length == 1 && run.Text.Span[0] == ' ')) continue;
            var lineHeight = ui.TextMeasurer.LineHeight(run.Size);
            // Runs are placed from the rectangle's top left with y down; the local frame has y up.
            var local = new Rect(rect.XMin + run.X, rect.YMax - run.Y - lineHeight, run.Width, lineHeight);
            Place(m, rect, local, out var screen, out var rotation, out var origin);
            if (rt.HasClip && rotation == 0f && !screen.Overlaps(rt.Clip)) continue;
            var c = run.Color is { } rc ? new Color(rc.R * Tint.R, rc.G * Tint.G, rc.B * Tint.B, rc.A * alpha) : baseColor with { A = alpha };
            into.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text,
                Rect = screen,
                Color = c,
                Rotation = rotation,
                Origin = origin,
                Text = run.Text,
                FontSize = run.Size * sy,
                Bold = run.Bold,
            });
        }
    }

    void ICloneAware.OnCloned(Component original)
    {
        // The copy lays itself out on first use; it must not share the template's run list.
        _runs = new List<TextRun>(RunRoom);
        _key = default;
    }
}
