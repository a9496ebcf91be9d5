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
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        var i = _animators.IndexOf(animator);
        if (i < 0) return;
        _animators[i] = null;
        _holes = true;
    }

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
        _animators.RemoveAll(static a => a == null);
        _holes = false;
    }
}
