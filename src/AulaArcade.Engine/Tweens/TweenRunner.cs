using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>
/// Makes and runs the tweens of a host. A tween runs in game time from the moment it is made: one made during a
/// frame (in a per-frame callback, a routine, another tween's completion) takes its first step in the next
/// frame, so a tween made at game time T ends at T + delay + duration (to the frame) and a chain of completion
/// callbacks keeps its total time. The host steps every tween once per frame, after routines and before the
/// animators and the after-movement callbacks.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _running = new();

    internal TweenRunner(GameHost host) => Host = host;

    internal GameHost Host { get; }

    /// <summary>The curve of tweens that set none. Out-quad, as in the usual tween libraries.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens running on their own (sequence steps count with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _running)
                if (t.IsActive && t.Parent == null) n++;
            return n;
        }
    }

    public Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Make(getter, setter, to, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Make(getter, setter, to, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b);

    public Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Make(getter, setter, to, duration,
            static (a, b, t) => new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t),
            static (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A));

    /// <summary>An empty sequence, running; fill it in the same frame.</summary>
    public Sequence Sequence()
    {
        var s = new Sequence(this) { BornFrame = Host.Time.FrameCount, Listed = true };
        _running.Add(s);
        return s;
    }

    /// <summary>
    /// Cancels every tween (and sequence step) whose target is <paramref name="target"/>; returns how many.
    /// An object and its transform count as one target, so killing either stops the transform tweens.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        var alias = target switch
        {
            GameObject g => (object)g.Transform,
            Transform tr => tr.GameObject,
            _ => null,
        };
        var n = 0;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _running[i];
            if (!t.IsActive || t.Target == null) continue;
            if (!ReferenceEquals(t.Target, target) && !ReferenceEquals(t.Target, alias)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public void KillAll(bool complete = false)
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
            if (_running[i].Parent == null) _running[i].Kill(complete);
    }

    internal void Update()
    {
        var time = Host.Time;
        for (var i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            // A tween made during this frame was made at this frame's game time: it has not run yet.
            if (!t.IsActive || t.Parent != null || t.BornFrame == time.FrameCount) continue;
            t.Advance(t.IgnoreTimeScale ? time.UnscaledDeltaTime : time.FrameDeltaTime);
            if (t.IsComplete) t.Kill();
        }
        Compact();
    }

    /// <summary>
    /// Cancels tweens whose target belongs to removed objects. The objects are marked removed before this runs, so
    /// the mark is the test: a set of them would grow with the first larger removal, during play.
    /// </summary>
    internal void KillTargetsOf(IReadOnlyList<GameObject> removed)
    {
        if (_running.Count == 0 || removed.Count == 0) return;
        for (var i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (!t.IsActive) continue;
            var owner = t.Target switch
            {
                GameObject g => g,
                Transform tr => tr.GameObject,
                Component c => c.GameObject,
                _ => null,
            };
            if (owner is { IsDestroyed: true }) t.Kill();
        }
    }

    private Tween Make<T>(Func<T> getter, Action<T> setter, T to, float duration,
        Func<T, T, float, T> lerp, Func<T, T, T> add) where T : struct
    {
        if (getter == null || setter == null)
        {
            Host.Log.Error("Tween needs a getter and a setter");
            return new ValueTween<T>(null, () => to, _ => { }, to, 0f, lerp, add);
        }
        var tween = new ValueTween<T>(this, getter, setter, to, duration, lerp, add) { BornFrame = Host.Time.FrameCount, Listed = true };
        _running.Add(tween);
        return tween;
    }

    /// <summary>A restarted tween runs as one made now.</summary>
    internal void Relist(Tween tween)
    {
        tween.BornFrame = Host.Time.FrameCount;
        if (tween.Listed) return;
        tween.Listed = true;
        _running.Add(tween);
    }

    /// <summary>A tween that never runs (for objects that are not live).</summary>
    internal static Tween Inert() => new ValueTween<float>(null, static () => 0f, static _ => { }, 0f, 0f,
        static (a, b, t) => a + (b - a) * t, static (a, b) => a + b);

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _running.Count; r++)
        {
            var t = _running[r];
            // Sequence steps stay listed while their sequence lives, so a kill by target reaches them.
            if (t.IsActive) _running[w++] = t;
            else t.Listed = false;
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }
}
