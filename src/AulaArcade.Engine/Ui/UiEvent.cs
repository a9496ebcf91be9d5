namespace AulaArcade.Engine;

/// <summary>
/// An interface event (a click, a value change). Listeners run in the order they were added; one that throws
/// becomes one log line and the others still run. A template's listeners bound to components of the template
/// are re-bound to the copy's components when the template is copied (bind methods, not lambdas, for that).
/// </summary>
public sealed class UiEvent : ITemplateValue
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener) => _listeners = [.. _listeners, listener];

    public void RemoveListener(Action listener)
    {
        var i = Array.IndexOf(_listeners, listener);
        if (i >= 0) _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        // A listener may add or remove listeners; this call keeps the list it started with.
        var list = _listeners;
        foreach (var l in list)
        {
            try { l(); }
            catch (Exception e) { UiEventLog.Report(l, e); }
        }
    }

    object ITemplateValue.CopyForClone(Func<object, object> map)
    {
        var copy = new UiEvent();
        copy._listeners = Array.ConvertAll(_listeners, l => (Action)map(l));
        return copy;
    }
}

/// <summary>An interface event with a value (a slider's value, a toggle's state, a page index).</summary>
public sealed class UiEvent<T> : ITemplateValue
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener) => _listeners = [.. _listeners, listener];

    public void RemoveListener(Action<T> listener)
    {
        var i = Array.IndexOf(_listeners, listener);
        if (i >= 0) _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        var list = _listeners;
        foreach (var l in list)
        {
            try { l(value); }
            catch (Exception e) { UiEventLog.Report(l, e); }
        }
    }

    object ITemplateValue.CopyForClone(Func<object, object> map)
    {
        var copy = new UiEvent<T>();
        copy._listeners = Array.ConvertAll(_listeners, l => (Action<T>)map(l));
        return copy;
    }
}

internal static class UiEventLog
{
    public static void Report(Delegate listener, Exception e)
    {
        var log = (listener.Target as Component)?.Host?.Log ?? GameHost.Current?.Log ?? Log.Fallback;
        log.Error($"Listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} failed: {e.Message}");
    }
}
