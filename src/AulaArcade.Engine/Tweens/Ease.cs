/*
 * Turns a tween's linear progress into the progress it shows. Unless a tween has its own curve
 * function, Tween.Show passes the fraction of the current cycle to Evaluate and hands the result
 * to Render, where values interpolate with it and a sequence multiplies it by its duration.
 * Nothing is stored between calls, so a result depends only on the curve and x. Evaluate does not
 * clamp x; callers keep it within 0..1.
 */
namespace AulaArcade.Engine;

/// <summary>Easing curves: each maps the linear progress 0..1 to the progress actually shown.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>The classic Penner curves. Back and elastic curves overshoot 0..1 on purpose.</summary>
public static class EaseCurves
{
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// About 2.595.
    /// </summary>
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Multiplies 10x inside the sine, so one full swing takes 3/10 of the progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    /// <summary>
    /// Multiplies 20x, so one full swing takes 4.5/20 = 0.225 of the progress.
    /// </summary>
    private const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float x)
    {
        switch (ease)
        {
            case Ease.Linear: return x;
            case Ease.InSine: return 1f - MathF.Cos(x * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(x * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * x) - 1f) / 2f;
            case Ease.InQuad: return x * x;
            case Ease.OutQuad: return 1f - (1f - x) * (1f - x);
            // The in-out curves run two mirrored halves that meet at 0.5: here x = 0.25 gives
            // 0.125 and x = 0.75 gives 0.875.
            case Ease.InOutQuad: return x < 0.5f ? 2f * x * x : 1f - Sq(-2f * x + 2f) / 2f;
            case Ease.InCubic: return x * x * x;
            case Ease.OutCubic: return 1f - Cube(1f - x);
            case Ease.InOutCubic: return x < 0.5f ? 4f * x * x * x : 1f - Cube(-2f * x + 2f) / 2f;
            case Ease.InQuart: return Sq(x * x);
            case Ease.OutQuart: return 1f - Sq(Sq(1f - x));
            case Ease.InOutQuart: return x < 0.5f ? 8f * Sq(x * x) : 1f - Sq(Sq(-2f * x + 2f)) / 2f;
            // The power alone would start at 2^-10, about 0.001, so the guard makes the start
            // exact.
            case Ease.InExpo: return x <= 0f ? 0f : MathF.Pow(2f, 10f * x - 10f);
            case Ease.OutExpo: return x >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * x);
            case Ease.InOutExpo:
                if (x <= 0f) return 0f;
                if (x >= 1f) return 1f;
                return x < 0.5f ? MathF.Pow(2f, 20f * x - 10f) / 2f : (2f - MathF.Pow(2f, -20f * x + 10f)) / 2f;
            // Dips below 0 first: x = 0.5 gives about -0.088.
            case Ease.InBack: return (BackOvershoot + 1f) * x * x * x - BackOvershoot * x * x;
            case Ease.OutBack: return 1f + (BackOvershoot + 1f) * Cube(x - 1f) + BackOvershoot * Sq(x - 1f);
            case Ease.InOutBack:
                return x < 0.5f
                    ? Sq(2f * x) * ((BackOvershootInOut + 1f) * 2f * x - BackOvershootInOut) / 2f
                    : (Sq(2f * x - 2f) * ((BackOvershootInOut + 1f) * (2f * x - 2f) + BackOvershootInOut) + 2f) / 2f;
            case Ease.InElastic:
                if (x <= 0f) return 0f;
                if (x >= 1f) return 1f;
                return -MathF.Pow(2f, 10f * x - 10f) * MathF.Sin((10f * x - 10.75f) * ElasticPeriod);
            // The 0.75 shift is a quarter swing, so the sine starts at -1 and the curve at 0; x =
            // 0.15 overshoots to about 1.35. Without the guard, x = 1 would give about 1.0005.
            case Ease.OutElastic:
                if (x <= 0f) return 0f;
                if (x >= 1f) return 1f;
                return MathF.Pow(2f, -10f * x) * MathF.Sin((10f * x - 0.75f) * ElasticPeriod) + 1f;
            case Ease.InOutElastic:
                if (x <= 0f) return 0f;
                if (x >= 1f) return 1f;
                return x < 0.5f
                    ? -(MathF.Pow(2f, 20f * x - 10f) * MathF.Sin((20f * x - 11.125f) * ElasticPeriodInOut)) / 2f
                    : MathF.Pow(2f, -20f * x + 10f) * MathF.Sin((20f * x - 11.125f) * ElasticPeriodInOut) / 2f + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - x);
            case Ease.OutBounce: return OutBounce(x);
            case Ease.InOutBounce: return x < 0.5f ? (1f - OutBounce(1f - 2f * x)) / 2f : (1f + OutBounce(2f * x - 1f)) / 2f;
            // An undefined enum value runs linearly; throwing here would make Tween.Show kill the
            // tween.
            default: return x;
        }
    }

    /// <summary>
    /// Four parabolas with low points 0, 0.75, 0.9375 and 0.984375. Since n equals d squared,
    /// neighbouring arcs meet at 1: at x = 1/d the first gives 1 and the second 0.25 + 0.75.
    /// Changing one constant alone breaks these joins.
    /// </summary>
    private static float OutBounce(float x)
    {
        const float n = 7.5625f, d = 2.75f;
        if (x < 1f / d) return n * x * x;
        if (x < 2f / d) { x -= 1.5f / d; return n * x * x + 0.75f; }
        if (x < 2.5f / d) { x -= 2.25f / d; return n * x * x + 0.9375f; }
        x -= 2.625f / d;
        return n * x * x + 0.984375f;
    }

    private static float Sq(float v) => v * v;
    private static float Cube(float v) => v * v * v;
}
