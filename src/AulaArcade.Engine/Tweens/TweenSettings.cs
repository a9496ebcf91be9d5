namespace AulaArcade.Engine;

/// <summary>Fluent settings of a tween; each returns the tween itself (a sequence stays a sequence).</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.SetEaseValue(ease);
        return tween;
    }

    /// <summary>A custom curve from linear progress (0..1) to shown progress; it should map 0 to 0 and 1 to 1.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        tween.SetCurveValue(curve);
        return tween;
    }

    /// <summary>Seconds to wait before the first cycle (once, not before every loop).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayValue(seconds);
        return tween;
    }

    /// <summary>
    /// Number of cycles (-1 forever). With <see cref="LoopType.Yoyo"/> one cycle ends at the target and two
    /// cycles ("there and back once") end where the tween began.
    /// </summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsValue(count, type);
        return tween;
    }

    /// <summary>The object the tween animates; <see cref="TweenRunner.Kill(object, bool)"/> cancels by it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetValue(target);
        return tween;
    }

    /// <summary>Run in wall time, untouched by the global time scale (menus over a paused game).</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween.SetIgnoreTimeScale(ignoreTimeScale);
        return tween;
    }

    /// <summary>Runs once, when the delay is over and the start value was captured.</summary>
    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnStart(action);
        return tween;
    }

    /// <summary>Runs after every step that changed the value.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnUpdate(action);
        return tween;
    }

    /// <summary>Runs once when the last cycle ends (never for a tween killed without completing, nor a forever loop).</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnComplete(action);
        return tween;
    }

    /// <summary>Runs from the given value to the current one instead: the value jumps there now.</summary>
    public static T From<T>(this T tween) where T : Tween
    {
        tween.MakeFrom();
        return tween;
    }

    /// <summary>The given value is an offset from the start value (e.g. "move by (4, 8, 20)"). Call before <see cref="From{T}"/>.</summary>
    public static T SetRelative<T>(this T tween) where T : Tween
    {
        tween.MakeRelative();
        return tween;
    }

    /// <summary>Made now, run later: the tween waits, stopped, for <see cref="Tween.Restart"/> (an effect made when its object is built).</summary>
    public static T Stopped<T>(this T tween) where T : Tween
    {
        tween.Kill();
        return tween;
    }
}
