namespace AulaArcade.Engine;

/// <summary>
/// The one source of random numbers. Integer ranges exclude the upper bound; real ranges include both ends.
/// Tests seed it to replay a game exactly.
/// </summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>An integer in [min, max); max itself when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A real number in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1, so scale over one extra step to let max itself come up.
        var t = (float)(_random.Next(0, (1 << 24) + 1) / (double)(1 << 24));
        return min + (max - min) * Math.Min(t, 1f);
    }

    /// <summary>A real number in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    public bool Chance(float probability) => _random.NextDouble() < probability;

    /// <summary>
    /// Runs <paramref name="work"/> drawing from a source of its own, so this one's sequence stays where it was: for
    /// work that makes things ready ahead (copies played through once while a scene loads) without changing the game.
    /// </summary>
    public void Apart(Action work)
    {
        var kept = _random;
        _random = new Random(0);
        try { work(); }
        finally { _random = kept; }
    }
}
