using AulaArcade.Engine;

namespace AulaArcade.Questions;

public static class Randomizer
{
    private static readonly RandomSource Fallback = new();

    /// <summary>Shuffles in place (Fisher-Yates) with the running game's random source.</summary>
    public static void SortRandomize<T>(IList<T> items)
    {
        var random = GameHost.Current?.Random ?? Fallback;
        for (var i = 0; i < items.Count - 1; i++)
        {
            var j = random.Range(i, items.Count);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}

public static class Extensions
{
    /// <summary>
    /// A new array of source[start] up to but not including source[end]; a negative end counts from the end.
    /// Bounds outside the array are clamped rather than failing.
    /// </summary>
    public static T[] Slice<T>(this T[] source, int start, int end)
    {
        if (end < 0) end += source.Length;
        start = Math.Clamp(start, 0, source.Length);
        end = Math.Clamp(end, start, source.Length);
        return source[start..end];
    }
}
