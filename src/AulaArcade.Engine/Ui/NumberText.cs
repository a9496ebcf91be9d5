using System.Globalization;

namespace AulaArcade.Engine;

/// <summary>
/// Decimal texts of whole numbers (optionally after a fixed prefix, as in a log line), each made once and kept: a
/// label or log line showing a changing score must not allocate every time it changes. <see cref="Prepare"/> makes a
/// range while a scene is built, so play finds its texts made. Hosts on other threads (tests) share the texts.
/// </summary>
public static class NumberText
{
    /// <summary>Texts kept at most; past it new numbers are made each time (a bound, not a leak).</summary>
    public const int MaxKept = 8192;

    // Made at full size and locked (hosts of tests run on several threads): a table that grew would copy itself
    // in the middle of play.
    private static readonly Dictionary<(string Prefix, int Value), string> Kept = new(MaxKept);

    /// <summary>The number in plain decimal, e.g. "1200".</summary>
    public static string Of(int value) => Of("", value);

    /// <summary>The prefix followed by the number in plain decimal, e.g. "New Score: 1200".</summary>
    public static string Of(string prefix, int value)
    {
        prefix ??= "";
        lock (Kept)
        {
            if (Kept.TryGetValue((prefix, value), out var text)) return text;
            text = prefix + value.ToString(CultureInfo.InvariantCulture);
            if (Kept.Count < MaxKept) Kept[(prefix, value)] = text;
            return text;
        }
    }

    /// <summary>Makes the texts of <paramref name="from"/>, from + step, ... up to <paramref name="to"/>.</summary>
    public static void Prepare(string prefix, int from, int to, int step)
    {
        if (step <= 0) return;
        for (long v = from; v <= to; v += step) Of(prefix, (int)v);
    }
}
