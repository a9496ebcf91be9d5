namespace AulaArcade.Engine;

/// <summary>
/// Tweens, pauses and calls laid out on one timeline, e.g. "to 1.08 over 0.3 s, then back to 1 over 0.2 s, then
/// pop down". A tween placed in a sequence stops running on its own; the sequence drives it, so each step
/// captures its start value when the sequence reaches it. A forever-looping tween counts one cycle here.
/// Sequences loop like tweens; each new cycle replays the steps from the values they captured the first time, while
/// <see cref="Tween.Restart"/> runs the whole sequence afresh.
/// Calls placed on the timeline run when the sequence passes them going forward.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private double _lastStart;
    private double _position = -1;

    private readonly record struct Entry(double At, Tween? Step, Action? Call);

    internal Sequence(TweenRunner? runner) : base(runner, 0f) => SetEaseValue(Ease.Linear);

    /// <summary>Places <paramref name="tween"/> after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Places <paramref name="tween"/> to start together with the step appended or inserted last.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="seconds"/> from the sequence's start.</summary>
    public Sequence Insert(float seconds, Tween tween) => Insert((double)Math.Max(0f, seconds), tween);

    public Sequence AppendInterval(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > 0) Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action action) => InsertCallback(Duration, action);

    public Sequence InsertCallback(float seconds, Action action)
    {
        if (action == null) return this;
        _entries.Add(new Entry(Math.Max(0f, seconds), null, action));
        Duration = MathF.Max(Duration, seconds);
        return this;
    }

    private Sequence Insert(double at, Tween tween)
    {
        // An inert tween (of a template) is left out quietly, like everything else about a template.
        if (tween == null || tween.Runner == null || Runner == null) return this;
        if (tween == this || Started || tween.Runner != Runner || tween.Parent != null || !tween.IsActive || tween.Started)
        {
            Runner.Host.Log.Warning(Started
                ? "Tween sequence already started: steps must be added in the frame it is made"
                : "Tween not added to the sequence: it already runs, ended, or belongs elsewhere");
            return this;
        }
        tween.Parent = this;
        _entries.Add(new Entry(at, tween, null));
        _lastStart = at;
        Duration = (float)Math.Max(Duration, at + tween.Span);
        return this;
    }

    private protected override void Startup() { }

    private protected override void Render(float eased)
    {
        var pos = (double)eased * Duration;
        var end = pos >= Duration;
        if (pos >= _position)
        {
            foreach (var e in _entries)
            {
                if (!IsActive) return;
                if (e.Call != null)
                {
                    if (_position < e.At && e.At <= pos) RunCall(e.Call);
                }
                else if (e.Step!.IsActive && !e.Step.IsComplete && (pos > e.At || (end && pos >= e.At)))
                {
                    // A finished step showed its end once; leaving it alone lets later steps own the value.
                    e.Step.Goto(Math.Min(pos - e.At, e.Step.Span));
                }
            }
        }
        else
        {
            // Going back (a ping-pong cycle): steps still wholly behind the position keep their end values;
            // later steps first, so the step under the position is applied last.
            for (var i = _entries.Count - 1; i >= 0 && IsActive; i--)
            {
                var e = _entries[i];
                if (e.Step is not { IsActive: true, Started: true } step || pos >= e.At + step.Span) continue;
                step.Goto(Math.Max(pos - e.At, 0));
            }
        }
        _position = pos;
    }

    private protected override void CycleEnded(long cycle)
    {
        // Finish the cycle that was left between two frames, so its tail steps and calls are not skipped.
        var forward = LoopType == LoopType.Restart || (cycle & 1) == 0;
        Render(forward ? 1f : 0f);
        foreach (var e in _entries) e.Step?.Rewind();
        if (LoopType == LoopType.Restart) _position = -1;
    }

    private protected override void Restarted()
    {
        _position = -1;
        foreach (var e in _entries)
        {
            if (e.Step == null) continue;
            e.Step.Reset();
            // Listed again so a kill by the step's target still reaches it.
            Runner?.Relist(e.Step);
        }
    }

    private protected override void Killed()
    {
        foreach (var e in _entries) e.Step?.Kill();
    }

    private void RunCall(Action call)
    {
        try { call(); }
        catch (Exception ex) { Runner?.Host.Log.Error($"Tween sequence callback failed: {ex.Message}"); }
    }
}
