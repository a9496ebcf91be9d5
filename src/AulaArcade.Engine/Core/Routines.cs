using System.Collections;

namespace AulaArcade.Engine;

/// <summary>Waits this many seconds of game time (follows the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of wall time, ignoring the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after every object of the frame has updated and the frame is drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A running routine: an iterator on a component that yields what it waits for.
/// null waits one frame; a <see cref="Task"/> waits for it to finish (the routine resumes on the main thread);
/// another iterator or <see cref="Routine"/> runs/waits for that one first.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator<object?>> Stack = new();
    internal object? Waiting;
    internal double ResumeAt;
    internal int WaitFrame;
    internal bool Started;

    internal Routine(Component owner, IEnumerator<object?> body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>Runs every routine of a host on its main thread.</summary>
public sealed class RoutineRunner
{
    private readonly GameHost _host;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _added = new();

    internal RoutineRunner(GameHost host) => _host = host;

    public int Count => _routines.Count(r => r.IsRunning) + _added.Count(r => r.IsRunning);

    internal Routine Start(Component owner, IEnumerator<object?> body)
    {
        var r = new Routine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy || owner.Destroyed)
        {
            _host.Log.Warning($"Routine could not start because '{owner.GameObject.Name}' is inactive");
            r.IsRunning = false;
            return r;
        }
        // Like a call: the body runs at once up to its first wait.
        Advance(r);
        if (r.IsRunning) _added.Add(r);
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsRunning = false;
        foreach (var r in _added) if (r.Owner == owner) r.IsRunning = false;
    }

    internal void StopAllOf(GameObject obj)
    {
        foreach (var r in _routines) if (r.Owner.GameObject == obj) r.IsRunning = false;
        foreach (var r in _added) if (r.Owner.GameObject == obj) r.IsRunning = false;
    }

    /// <summary>Stops the routines of removed components (after a scene's objects were removed together).</summary>
    internal void StopOrphans()
    {
        foreach (var r in _routines) if (r.Owner.Destroyed) r.IsRunning = false;
        foreach (var r in _added) if (r.Owner.Destroyed) r.IsRunning = false;
    }

    private void Merge()
    {
        if (_added.Count > 0)
        {
            _routines.AddRange(_added);
            _added.Clear();
        }
    }

    /// <summary>Resumes routines whose wait of the given kind is over.</summary>
    internal void Resume(Phase phase)
    {
        Merge();
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (r.Owner.Destroyed || !r.Owner.GameObject.ActiveInHierarchy) { r.IsRunning = false; continue; }
            if (Ready(r, phase)) Advance(r);
        }
        _routines.RemoveAll(r => !r.IsRunning);
    }

    private bool Ready(Routine r, Phase phase)
    {
        // Per-frame waits begun during this frame resume on a later frame at the earliest.
        if (phase == Phase.Update && r.WaitFrame >= _host.Time.FrameCount && r.Waiting is not Task) return false;
        switch (r.Waiting)
        {
            case null: return phase == Phase.Update;
            case WaitForSeconds: return phase == Phase.Update && _host.Time.TimeD >= r.ResumeAt;
            case WaitForSecondsRealtime: return phase == Phase.Update && _host.Time.UnscaledTimeD >= r.ResumeAt;
            case WaitForEndOfFrame: return phase == Phase.EndOfFrame;
            case WaitForFixedUpdate: return phase == Phase.Fixed;
            case WaitUntil u: return phase == Phase.Update && Safe(r, u.Condition);
            case WaitWhile w: return phase == Phase.Update && !Safe(r, w.Condition);
            case Task t: return phase == Phase.Update && t.IsCompleted;
            case Routine other: return phase == Phase.Update && !other.IsRunning;
            default: return phase == Phase.Update;
        }
    }

    private bool Safe(Routine r, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception e)
        {
            Fail(r, e);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Fail(r, e);
                return;
            }
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator<object?> nested:
                    r.Stack.Push(nested);
                    continue;
                case IEnumerator legacy:
                    r.Stack.Push(Wrap(legacy));
                    continue;
                case WaitForSeconds s:
                    r.ResumeAt = _host.Time.TimeD + s.Seconds;
                    break;
                case WaitForSecondsRealtime s:
                    r.ResumeAt = _host.Time.UnscaledTimeD + s.Seconds;
                    break;
            }
            r.Waiting = y;
            r.WaitFrame = _host.Time.FrameCount;
            return;
        }
        r.IsRunning = false;
    }

    private static IEnumerator<object?> Wrap(IEnumerator e)
    {
        while (e.MoveNext()) yield return e.Current;
    }

    private void Fail(Routine r, Exception e)
    {
        r.IsRunning = false;
        _host.Log.Error($"Routine of '{r.Owner.GameObject.Name}' ({r.Owner.GetType().Name}) failed: {e.Message}");
    }

    internal enum Phase { Fixed, Update, EndOfFrame }
}
