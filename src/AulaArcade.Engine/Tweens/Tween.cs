namespace AulaArcade.Engine;

/// <summary>How a looping tween starts each new cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle runs from the start value to the end value again.</summary>
    Restart,
    /// <summary>Cycles alternate direction: there, back, there, ...</summary>
    Yoyo,
}

/// <summary>
/// A running animation of a value over time, made by <see cref="TweenRunner"/> (or the transform extensions)
/// and stepped by the host once per frame after routines, in game time unless told to ignore the time scale.
///
/// Timing: the optional delay passes once, then the tween captures its start value (so a tween that begins after
/// another one starts from where that one left the value) and runs <see cref="Duration"/> seconds per cycle.
/// Loops count cycles, as in the usual tween libraries: <c>SetLoops(1, Yoyo)</c> ends at the target,
/// <c>SetLoops(2, Yoyo)</c> goes there and back and ends where it began, <c>-1</c> loops forever.
///
/// Callbacks run on the main thread inside the tween step; a callback that throws becomes one log line.
/// A tween that completes or is killed is inactive (a sequence step: when its sequence ends); the handle may be kept
/// and queried safely, and <see cref="Restart"/> runs the same tween again, so an effect played often is made once.
/// </summary>
public abstract class Tween
{
    private const double Epsilon = 1e-5;

    internal readonly TweenRunner? Runner;
    internal Sequence? Parent;
    internal int BornFrame;
    // In the runner's list; a restart of a tween still listed must not list it twice.
    internal bool Listed;

    private Action? _onStart, _onUpdate, _onComplete;
    private Func<float, float>? _curve;
    private double _elapsed;
    private long _cycle;
    private bool _started, _completed, _killed, _paused;

    private protected Tween(TweenRunner? runner, float duration)
    {
        Runner = runner;
        Duration = float.IsFinite(duration) && duration > 0 ? duration : 0f;
        Ease = runner?.DefaultEase ?? Ease.OutQuad;
        _killed = runner == null; // a tween of a template (no host) never runs
    }

    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; private protected set; }
    public float Delay { get; private set; }
    /// <summary>Number of cycles; -1 is forever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public Ease Ease { get; private set; }
    public object? Target { get; private set; }
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>Not yet completed or killed.</summary>
    public bool IsActive => !_killed;
    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => !_killed && !_paused;
    public bool IsComplete => _completed;
    /// <summary>Seconds this tween has run, delay included.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>Delay plus every cycle; a tween that loops forever counts one cycle (this is its length inside a sequence).</summary>
    internal double Span => Delay + (double)Duration * Math.Max(Loops, 1);

    internal bool Started => _started;

    // ---------------------------------------------------------------- settings (used by TweenSettings)

    internal void SetEaseValue(Ease ease) { Ease = ease; _curve = null; }
    internal void SetCurveValue(Func<float, float>? curve) => _curve = curve;
    internal void SetDelayValue(float seconds) => Delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0f;
    internal void SetLoopsValue(int count, LoopType type)
    {
        Loops = count < 0 ? -1 : Math.Max(count, 1);
        LoopType = type;
    }
    internal void SetTargetValue(object? target) => Target = target;
    internal void SetIgnoreTimeScale(bool ignore) => IgnoreTimeScale = ignore;
    internal void AddOnStart(Action? a) => _onStart += a;
    internal void AddOnUpdate(Action? a) => _onUpdate += a;
    internal void AddOnComplete(Action? a) => _onComplete += a;

    /// <summary>Makes the tween run from the given value to the current one; see <see cref="TweenSettings.From{T}"/>.</summary>
    internal virtual void MakeFrom() { }
    internal virtual void MakeRelative() { }

    // ---------------------------------------------------------------- control

    public void Pause() => _paused = true;
    public void Play() => _paused = false;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && !_completed)
        {
            if (!_started && !Begin()) return;
            var ends = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;
            if (!Show(ends)) return;
            _completed = true;
            Invoke(_onComplete, "complete");
        }
        _killed = true;
        Killed();
    }

    /// <summary>
    /// Runs the tween again from its start, whether it is running, completed or killed: its delay, a fresh start
    /// value taken when the delay is over, its loops and callbacks, as if just made (a sequence: every step and call
    /// again, each step taking its start value afresh). It takes its first step in the next frame. Nothing happens
    /// for a sequence step, a tween of a template, or one whose target is gone.
    /// </summary>
    public void Restart()
    {
        if (Runner == null || Parent != null || TargetGone()) return;
        Reset();
        Runner.Relist(this);
    }

    internal void Reset()
    {
        _killed = _completed = _paused = _started = false;
        _elapsed = 0;
        _cycle = 0;
        Restarted();
    }

    /// <summary>A sequence resets its steps.</summary>
    private protected virtual void Restarted() { }

    private bool TargetGone() => Target switch
    {
        GameObject g => g.IsDestroyed,
        Transform tr => tr.GameObject.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    // ---------------------------------------------------------------- stepping

    internal void Advance(float deltaSeconds)
    {
        if (_killed || _paused) return;
        Goto(_elapsed + deltaSeconds);
    }

    /// <summary>Shows the tween at <paramref name="elapsed"/> seconds from its creation (delay included).</summary>
    internal void Goto(double elapsed)
    {
        if (_killed) return;
        _elapsed = elapsed;
        if (!_started)
        {
            if (Delay > 0 && elapsed < Delay) return;
            if (!Begin()) return;
        }

        var t = Math.Max(0, elapsed - Delay);
        var loops = Loops < 0 && Parent != null ? 1 : Loops; // inside a sequence a forever loop is one cycle
        bool done;
        long cycle;
        double fraction;
        if (Duration <= 0)
        {
            done = loops > 0;
            cycle = done ? loops - 1 : 0;
            fraction = 1;
        }
        else if (loops > 0 && t >= (double)Duration * loops - Epsilon)
        {
            done = true;
            cycle = loops - 1;
            fraction = 1;
        }
        else
        {
            cycle = (long)(t / Duration);
            fraction = t / Duration - cycle;
            done = false;
        }

        if (cycle != _cycle)
        {
            CycleEnded(_cycle);
            _cycle = cycle;
            if (_killed) return;
        }

        var u = (float)fraction;
        if (LoopType == LoopType.Yoyo && (cycle & 1) == 1) u = 1f - u;
        if (!Show(u)) return;
        Invoke(_onUpdate, "update");
        if (done && !_completed && !_killed)
        {
            _completed = true;
            Invoke(_onComplete, "complete");
        }
    }

    /// <summary>A sequence replaying its steps clears what they remember of the last cycle.</summary>
    internal void Rewind()
    {
        _elapsed = 0;
        _cycle = 0;
        _completed = false;
    }

    private bool Begin()
    {
        _started = true;
        try { Startup(); }
        catch (Exception e) { return Fail(e); }
        Invoke(_onStart, "start");
        return !_killed;
    }

    private bool Show(float linear)
    {
        var eased = linear;
        try
        {
            eased = _curve != null ? _curve(linear) : EaseCurves.Evaluate(Ease, linear);
            Render(eased);
        }
        catch (Exception e) { return Fail(e); }
        return !_killed;
    }

    private bool Fail(Exception e)
    {
        // A broken getter, setter or curve would fail every frame: one line, then the tween stops.
        Runner?.Host.Log.Error($"Tween of {Describe(Target)} failed: {e.Message}");
        _killed = true;
        Killed();
        return false;
    }

    private void Invoke(Action? callback, string which)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Runner?.Host.Log.Error($"Tween {which} callback of {Describe(Target)} failed: {e.Message}"); }
    }

    private static string Describe(object? target) => target switch
    {
        null => "a value",
        Transform t => $"'{t.Name}'",
        GameObject g => $"'{g.Name}'",
        Component c => $"'{c.GameObject?.Name}' ({c.GetType().Name})",
        _ => target.GetType().Name,
    };

    /// <summary>Captures the start (and end) values when the delay is over.</summary>
    private protected abstract void Startup();

    /// <summary>Applies the eased progress (0 at the start value, 1 at the end; curves may overshoot).</summary>
    private protected abstract void Render(float eased);

    private protected virtual void CycleEnded(long cycle) { }

    private protected virtual void Killed() { }
}

/// <summary>A tween of a value of type <typeparamref name="T"/> read and written through delegates.</summary>
internal sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T> _add;
    private readonly T _to;
    private T _start, _end;
    private bool _fixedEnds, _relative;

    public ValueTween(TweenRunner? runner, Func<T> getter, Action<T> setter, T to, float duration,
        Func<T, T, float, T> lerp, Func<T, T, T> add) : base(runner, duration)
    {
        _getter = getter;
        _setter = setter;
        _to = to;
        _lerp = lerp;
        _add = add;
    }

    internal override void MakeFrom()
    {
        if (!IsActive || Started) return;
        try
        {
            var current = _getter();
            _start = _relative ? _add(current, _to) : _to;
            _end = current;
            _fixedEnds = true;
            _setter(_start);
        }
        catch (Exception e)
        {
            Runner?.Host.Log.Error($"Tween failed: {e.Message}");
            Kill();
        }
    }

    internal override void MakeRelative()
    {
        if (!Started && !_fixedEnds) _relative = true;
    }

    private protected override void Startup()
    {
        if (_fixedEnds) return;
        _start = _getter();
        _end = _relative ? _add(_start, _to) : _to;
    }

    private protected override void Render(float eased) => _setter(_lerp(_start, _end, eased));
}
