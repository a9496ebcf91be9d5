using System.Globalization;

namespace AulaArcade.Desktop;

public enum AutoAnswers { Right, Wrong, Random }

/// <summary>Everything the command line can say. <see cref="Parse"/> gives the options or one line saying what is wrong.</summary>
public sealed record DesktopOptions
{
    public string? Scene { get; init; }
    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public bool Fast { get; init; }
    public Uri? Backend { get; init; }
    public bool Demo { get; init; }
    public bool Embedded { get; init; }
    /// <summary>The host page's start string (with <see cref="Embedded"/>; read from standard input when not given).</summary>
    public string? Start { get; init; }
    public string? ExportSounds { get; init; }
    public bool Autoplay { get; init; }
    public AutoAnswers Answers { get; init; } = AutoAnswers.Right;
    public bool Help { get; init; }

    /// <summary>Records print every property; the start string carries the sign-in token, so it is never printed.</summary>
    public override string ToString()
    {
        var text = new System.Text.StringBuilder("DesktopOptions { ");
        if ((this with { Start = Start == null ? null : "(hidden)" }).PrintMembers(text)) text.Append(' ');
        return text.Append('}').ToString();
    }

    public const string Usage =
        "usage: AulaArcade.Desktop [--scene NAME] [--frames N] [--screenshot FILE] [--headless [--fast]]\n" +
        "                          [--backend URL | --demo] [--embedded [--start STRING]] [--export-sounds DIR]\n" +
        "                          [--autoplay] [--answers right|wrong|random]";

    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--") && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--")) return args[++i];
                return null;
            }

            string? missing = null;
            switch (arg)
            {
                case "--scene":
                    var scene = Value();
                    if (string.IsNullOrWhiteSpace(scene)) missing = "a scene name";
                    else o = o with { Scene = scene };
                    break;
                case "--frames":
                    var f = Value();
                    if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                        return (null, $"--frames needs a whole number above 0, not '{f}'");
                    o = o with { Frames = n };
                    break;
                case "--screenshot":
                    var shot = Value();
                    if (string.IsNullOrWhiteSpace(shot)) missing = "a file name";
                    else o = o with { Screenshot = shot };
                    break;
                case "--headless": o = o with { Headless = true }; break;
                case "--fast": o = o with { Fast = true }; break;
                case "--demo": o = o with { Demo = true }; break;
                case "--embedded": o = o with { Embedded = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--backend":
                    var b = Value();
                    var uri = BackendAddress.Normalize(b);
                    if (uri == null) return (null, $"--backend needs an http or https address, not '{b}'");
                    o = o with { Backend = uri };
                    break;
                case "--start":
                    var s = inline ?? (i + 1 < args.Count ? args[++i] : null);
                    if (s == null) missing = "the start string";
                    else o = o with { Start = s, Embedded = true };
                    break;
                case "--export-sounds":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) missing = "a folder";
                    else o = o with { ExportSounds = dir };
                    break;
                case "--answers":
                    var a = Value();
                    AutoAnswers? answers = a?.ToLowerInvariant() switch
                    {
                        "right" => AutoAnswers.Right,
                        "wrong" => AutoAnswers.Wrong,
                        "random" => AutoAnswers.Random,
                        _ => null,
                    };
                    if (answers == null) return (null, $"--answers takes right, wrong or random, not '{a}'");
                    o = o with { Answers = answers.Value };
                    break;
                default:
                    return (null, $"Unknown option '{args[i]}'");
            }
            if (missing != null) return (null, $"{arg} needs {missing}");
            if (inline != null && arg is "--headless" or "--fast" or "--demo" or "--embedded" or "--autoplay" or "--help")
                return (null, $"{arg} takes no value");
        }

        if (o.Fast && !o.Headless) return (null, "--fast only works with --headless");
        if (o.Headless && o.Screenshot != null) return (null, "--screenshot needs a window; leave out --headless");
        if (o.Demo && o.Backend != null) return (null, "--demo and --backend cannot be used together");
        return (o, null);
    }
}
