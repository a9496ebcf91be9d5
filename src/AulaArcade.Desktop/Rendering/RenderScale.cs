namespace AulaArcade.Desktop.Rendering;

/// <summary>
/// How large the 3D view is drawn, as a share of the window's width and height, chosen from the time frames take.
/// A software renderer's cost grows with the pixels it fills: when frames run over <see cref="BudgetMilliseconds"/>
/// the view is drawn smaller and scaled up to the window (the interface stays at full size); when they have room to
/// spare for a while it grows back, up to full size. Steps are coarse and changes spaced out, so the picture does not
/// pump.
/// </summary>
public sealed class RenderScale
{
    public const float Smallest = 0.4f;
    public const float Step = 0.1f;
    /// <summary>A frame's busy time to stay under (the 60 fps frame less room for the rest of the system).</summary>
    public float BudgetMilliseconds { get; init; } = 13f;
    /// <summary>Frames looked at before each decision.</summary>
    public int Window { get; init; } = 20;
    /// <summary>Quiet windows needed before growing again.</summary>
    public int CalmWindowsToGrow { get; init; } = 3;
    /// <summary>A scale that never moves (AULA_RENDER_SCALE, for comparisons); adapting is the default.</summary>
    public float? Fixed
    {
        get => _fixed;
        init
        {
            _fixed = value is { } v ? Math.Clamp(v, Smallest, 1f) : null;
            if (_fixed is { } f) Scale = f;
        }
    }

    private readonly float? _fixed;

    private readonly float[] _recent = new float[64];
    private int _seen;
    private int _calm;

    public float Scale { get; private set; } = 1f;

    // The scale moves during play, so the line that tells it is made once per step, before the first frame.
    private readonly string[] _lines = Enumerable.Range(0, (int)MathF.Round((1f - Smallest) / Step) + 1)
        .Select(i => Describe(Smallest + i * Step)).ToArray();

    private static string Describe(float scale) => $"3D view drawn at {scale:P0} of the window";

    /// <summary>The log line that tells the scale now.</summary>
    public string Line
    {
        get
        {
            var i = (int)MathF.Round((Scale - Smallest) / Step);
            return i >= 0 && i < _lines.Length && MathF.Abs(Smallest + i * Step - Scale) < 1e-4f ? _lines[i] : Describe(Scale);
        }
    }

    /// <summary>Changes so far (the benchmark reports them).</summary>
    public int Changes { get; private set; }

    public static RenderScale FromEnvironment()
    {
        var setting = Environment.GetEnvironmentVariable("AULA_RENDER_SCALE");
        return float.TryParse(setting, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s)
            ? new RenderScale { Fixed = s }
            : new RenderScale();
    }

    /// <summary>Takes the busy time of one frame; true when the scale changed.</summary>
    public bool Observe(double milliseconds)
    {
        if (Fixed != null) return false;
        var window = Math.Clamp(Window, 1, _recent.Length);
        _recent[_seen++] = (float)milliseconds;
        if (_seen < window) return false;
        _seen = 0;
        // The second slowest frame of the window: one hitch (a collection, the system) is not a trend. Found in one
        // pass: sorting made the runtime's sort helper at the first full window, in play.
        float slowest = float.MinValue, second = float.MinValue;
        for (var i = 0; i < window; i++)
        {
            var t = _recent[i];
            if (t > slowest) (second, slowest) = (slowest, t);
            else if (t > second) second = t;
        }
        var slow = window > 1 ? second : slowest;
        var before = Scale;
        if (slow > BudgetMilliseconds)
        {
            // Fill cost goes with the area: shrink by what the overrun asks for, at least one step.
            var wanted = Scale * MathF.Sqrt(BudgetMilliseconds / slow);
            Scale = Quantize(MathF.Min(wanted, Scale - Step));
            _calm = 0;
        }
        else if (slow < BudgetMilliseconds * 0.6f && Scale < 1f)
        {
            if (++_calm >= CalmWindowsToGrow)
            {
                Scale = Quantize(Scale + Step);
                _calm = 0;
            }
        }
        else _calm = 0;
        if (Scale == before) return false;
        Changes++;
        return true;
    }

    private static float Quantize(float s) => Math.Clamp(MathF.Round(s / Step) * Step, Smallest, 1f);
}
