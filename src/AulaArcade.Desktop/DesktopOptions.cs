/*
 * Turns the command line into an immutable options record or a single line of error text. Parse
 * lets System.CommandLine split the arguments, then reports unmatched tokens, then the library's
 * own errors, then bad values, and last the combinations that cannot work; the first problem found
 * ends it. Accepted values are added by copying the record with one property changed. The record's
 * printed form hides the start string.
 */
using System.CommandLine;
using System.Globalization;

namespace AulaArcade.Desktop;

/// <summary>
/// Chosen by --answers, in any letter case; Right applies when the option is not given.
/// </summary>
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
    /// <summary>
    /// Holds the address as BackendAddress.Normalize returns it; Parse refuses it together with
    /// Demo.
    /// </summary>
    public Uri? Backend { get; init; }
    public bool Demo { get; init; }
    /// <summary>
    /// Also set by --start alone, without --embedded.
    /// </summary>
    public bool Embedded { get; init; }
    /// <summary>The host page's start string (with <see cref="Embedded"/>; read from standard input when not given).</summary>
    public string? Start { get; init; }
    public string? ExportSounds { get; init; }
    public bool Autoplay { get; init; }
    public AutoAnswers Answers { get; init; } = AutoAnswers.Right;
    /// <summary>Seeds the game's random draws, so a course (and a bot's play on it) can be laid out again.</summary>
    public int? Seed { get; init; }
    public bool Help { get; init; }

    /// <summary>Records print every property; the start string carries the sign-in token, so it is never printed.</summary>
    public override string ToString()
    {
        var text = new System.Text.StringBuilder("DesktopOptions { ");
        // Prints a copy whose start string is masked, while null stays null, so a log still shows
        // whether one was given. A new property that holds a secret needs the same masking here.
        if ((this with { Start = Start == null ? null : "(hidden)" }).PrintMembers(text)) text.Append(' ');
        return text.Append('}').ToString();
    }

    public const string Usage =
        "usage: AulaArcade.Desktop [--scene NAME] [--frames N] [--screenshot FILE] [--headless [--fast]]\n" +
        "                          [--backend URL | --demo] [--embedded [--start STRING]] [--export-sounds DIR]\n" +
        "                          [--autoplay] [--answers right|wrong|random] [--seed N]";

    /// <summary>
    /// Returns either options or an error, with the other one null. Help is just a flag in the
    /// result: the caller has to act on it, and a mistake elsewhere on the line still gives the
    /// error instead.
    /// </summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Values are read as text and checked here, so each mistake is one line in our words.
        Option<string> Text(string name) => new(name) { Arity = ArgumentArity.ZeroOrOne };
        Option<bool> Flag(string name, params string[] aliases) => new(name, aliases) { Arity = ArgumentArity.Zero };
        var scene = Text("--scene");
        var frames = Text("--frames");
        var screenshot = Text("--screenshot");
        var backend = Text("--backend");
        // Unlike the other text options this one must have a value, so a missing one is already a
        // parse error, reworded below. The others let a missing value through as null for their
        // own checks to catch.
        var start = new Option<string>("--start") { Arity = ArgumentArity.ExactlyOne };
        var exportSounds = Text("--export-sounds");
        var answersOption = Text("--answers");
        var seedOption = Text("--seed");
        var headless = Flag("--headless");
        var fast = Flag("--fast");
        var demo = Flag("--demo");
        var embedded = Flag("--embedded");
        var autoplay = Flag("--autoplay");
        var help = Flag("--help", "-h");
        var root = new RootCommand { TreatUnmatchedTokensAsErrors = false };
        // A RootCommand brings its own help and version options; clearing them leaves just the
        // ones declared here, with --help as an ordinary flag.
        root.Options.Clear();
        foreach (var option in (Option[])[scene, frames, screenshot, backend, start, exportSounds, answersOption, seedOption, headless, fast, demo, embedded, autoplay, help])
            root.Options.Add(option);

        var parsed = root.Parse(args.ToArray());
        if (parsed.UnmatchedTokens.Count > 0)
        {
            var token = parsed.UnmatchedTokens[0];
            // Tells a flag given a value from an unknown name. '--fast=1' is cut to '--fast', a
            // known option that differs from the token, so it takes no value; '--foo=1' matches
            // nothing and is unknown.
            var name = token.Split('=', ':')[0];
            return (null, root.Options.Any(o => o.Name == name || o.Aliases.Contains(name)) && name != token
                ? $"{name} takes no value"
                : $"Unknown option '{token}'");
        }
        if (parsed.Errors.Count > 0)
        {
            // The error is matched to its option by looking for the option's name in the message;
            // the result only serves to recognise --start.
            var option = root.Options.FirstOrDefault(o => parsed.Errors[0].Message.Contains(o.Name, StringComparison.Ordinal));
            return (null, option == start ? "--start needs the start string" : parsed.Errors[0].Message.ReplaceLineEndings(" "));
        }

        // Tells an option that was left out from one written without a value, since Value gives
        // null for both.
        bool Given(Option option) => parsed.GetResult(option) is not null;
        string? Value(Option<string> option) => parsed.GetValue(option);
        var o = new DesktopOptions
        {
            Headless = parsed.GetValue(headless), Fast = parsed.GetValue(fast), Demo = parsed.GetValue(demo),
            Embedded = parsed.GetValue(embedded), Autoplay = parsed.GetValue(autoplay), Help = parsed.GetValue(help),
        };
        if (Given(scene))
        {
            if (string.IsNullOrWhiteSpace(Value(scene))) return (null, "--scene needs a scene name");
            o = o with { Scene = Value(scene) };
        }
        if (Given(frames))
        {
            var f = Value(frames);
            // NumberStyles.None accepts digits only, so '+5', '-5', '1,000' and ' 5' are refused,
            // as are 0 and numbers too large for an int.
            if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                return (null, $"--frames needs a whole number above 0, not '{f}'");
            o = o with { Frames = n };
        }
        if (Given(screenshot))
        {
            if (string.IsNullOrWhiteSpace(Value(screenshot))) return (null, "--screenshot needs a file name");
            o = o with { Screenshot = Value(screenshot) };
        }
        if (Given(backend))
        {
            var uri = BackendAddress.Normalize(Value(backend));
            if (uri == null) return (null, $"--backend needs an http or https address, not '{Value(backend)}'");
            o = o with { Backend = uri };
        }
        // A start string only has meaning in embedded mode, so giving one turns that mode on.
        if (Given(start)) o = o with { Start = Value(start), Embedded = true };
        if (Given(exportSounds))
        {
            if (string.IsNullOrWhiteSpace(Value(exportSounds))) return (null, "--export-sounds needs a folder");
            o = o with { ExportSounds = Value(exportSounds) };
        }
        if (Given(answersOption))
        {
            var a = Value(answersOption);
            // A missing value is null here and falls to the last case, so it is reported like a
            // misspelt one.
            AutoAnswers? answers = a?.ToLowerInvariant() switch
            {
                "right" => AutoAnswers.Right,
                "wrong" => AutoAnswers.Wrong,
                "random" => AutoAnswers.Random,
                _ => null,
            };
            if (answers == null) return (null, $"--answers takes right, wrong or random, not '{a}'");
            o = o with { Answers = answers.Value };
        }
        if (Given(seedOption))
        {
            var s = Value(seedOption);
            // Digits only, as for --frames, but 0 is a valid seed.
            if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                return (null, $"--seed needs a whole number from 0 to {int.MaxValue}, not '{s}'");
            o = o with { Seed = n };
        }

        // Rules between options come last because they need the finished record; this way their
        // order on the command line does not matter.
        if (o.Fast && !o.Headless) return (null, "--fast only works with --headless");
        if (o.Headless && o.Screenshot != null) return (null, "--screenshot needs a window; leave out --headless");
        if (o.Demo && o.Backend != null) return (null, "--demo and --backend cannot be used together");
        return (o, null);
    }
}
