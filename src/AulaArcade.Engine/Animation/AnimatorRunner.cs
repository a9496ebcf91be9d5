namespace AulaArcade.Engine;

/// <summary>Steps the enabled animators of a host once per frame, right after the tweens.</summary>
public sealed class AnimatorRunner
{
    private readonly GameHost _host;
    private readonly List<Animator?> _animators = new();
    private bool _holes;

    internal AnimatorRunner(GameHost host) => _host = host;

    public int Count => _animators.Count - (_holes ? _animators.Count(a => a == null) : 0);

    internal void Add(Animator animator)
    {
        if (IndexOf(animator) < 0) _animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        var i = IndexOf(animator);
        if (i < 0) return;
        _animators[i] = null;
        _holes = true;
    }

    // By reference: the list's own search goes through the runtime's default comparer for the item type, made at
    // its first use (an animator switched off by the first fall of play).
    private int IndexOf(Animator animator)
    {
        for (var i = 0; i < _animators.Count; i++)
            if (ReferenceEquals(_animators[i], animator)) return i;
        return -1;
    }

    // Made with the runner: a lambda at its call (or a static field) is made the first time a switched-off animator
    // leaves a hole.
    private readonly Predicate<Animator?> _isHole = static a => a == null;

    internal void Update()
    {
        var time = _host.Time;
        var n = _animators.Count;
        for (var i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a == null) continue;
            try { a.Step(a.IgnoreTimeScale ? time.UnscaledDeltaTime : time.FrameDeltaTime); }
            catch (Exception e) { _host.Log.Error($"Animator on '{a.GameObject.Name}' failed: {e.Message}"); }
        }
        if (!_holes) return;
        _animators.RemoveAll(_isHole);
        _holes = false;
    }
}
