using AulaArcade.Engine;

namespace AulaArcade.Games.Crossing;

/// <summary>
/// Game 6's parts tell one another of the big moments of play through these eight events: play starts or stops,
/// the player died, a checkpoint was reached, a question is due, the camera must jump back, a direction button was
/// let go, the road has ended. Subscriptions are class-wide and outlive scenes; every listener subscribes when it
/// starts and unsubscribes when it is disabled, so a reloaded "game-6" starts with clean lists.
///
/// The events are field-like, so each subscribe or unsubscribe swaps the whole callback list with one
/// compare-and-swap, retried until it succeeds: subscribing appends (the same callback twice is called twice),
/// unsubscribing removes the last matching subscription. A raise reads the list once, so a listener that
/// subscribes or unsubscribes while being called changes only later raises. <see cref="OnDamage"/> behaves the same
/// but keeps its listeners in a list with room kept (under a lock): every strip joins it when first touched, all game
/// long, and a field-like event would make a new invocation list each time.
/// </summary>
public static class CR_EventController
{
    public delegate void Default();
    public delegate void Damage();
    public delegate void PlayerPlay();
    public delegate void ResetCamera(Transform lastPosition);

    private static readonly List<Damage> DamageListeners = new(64);
    private static Damage[] _damageRaise = new Damage[64];
    private static int _raisingDamage;

    public static event Damage? OnDamage
    {
        add
        {
            if (value == null) return;
            lock (DamageListeners) DamageListeners.Add(value);
        }
        remove
        {
            if (value == null) return;
            lock (DamageListeners) Unlisten(value);
        }
    }

    private static void Unlisten(Damage listener)
    {
        var i = DamageListeners.LastIndexOf(listener);
        if (i >= 0) DamageListeners.RemoveAt(i);
    }

    /// <summary>Room for <paramref name="count"/> listeners to <see cref="OnDamage"/> (a course's strips), kept while a scene loads.</summary>
    public static void ReserveDamageListeners(int count)
    {
        lock (DamageListeners)
        {
            DamageListeners.EnsureCapacity(count);
            if (_damageRaise.Length < count) _damageRaise = new Damage[count];
        }
    }
    public static event PlayerPlay? OnPlay;
    public static event PlayerPlay? OnStop;
    public static event ResetCamera? OnResetCamera;
    public static event Default? OnAddCountCheckPoint;
    public static event Default? OnExecuteQuestion;
    public static event Default? OnEndEvent;
    public static event Default? OnResetPressButton;

    /// <summary>
    /// Puts <paramref name="listener"/> last on <see cref="OnDamage"/>, so it answers after the others; a listener last
    /// already stays (every landing on a strip asks, and a new list each time would be garbage).
    /// </summary>
    public static void ListenLastToDamage(Damage listener)
    {
        lock (DamageListeners)
        {
            var n = DamageListeners.Count;
            if (n > 0 && DamageListeners[n - 1].Equals(listener)) return;
            Unlisten(listener);
            DamageListeners.Add(listener);
        }
    }

    public static void takeDamage()
    {
        Damage[] listeners;
        int n;
        lock (DamageListeners)
        {
            n = DamageListeners.Count;
            // A raise from inside a raise gets a list of its own.
            listeners = _raisingDamage == 0 && _damageRaise.Length >= n ? _damageRaise : new Damage[n];
            DamageListeners.CopyTo(listeners);
            _raisingDamage++;
        }
        try
        {
            for (var i = 0; i < n; i++)
            {
                try { listeners[i](); }
                catch (Exception e) { Report(listeners[i], e); }
            }
        }
        finally
        {
            lock (DamageListeners)
            {
                _raisingDamage--;
                Array.Clear(listeners, 0, n);
            }
        }
    }
    public static void playerPlay() => Raise(OnPlay);
    public static void playerStop() => Raise(OnStop);
    public static void addCountCheckPoint() => Raise(OnAddCountCheckPoint);
    public static void executeQuestion() => Raise(OnExecuteQuestion);
    public static void executeEndFinalEvent() => Raise(OnEndEvent);
    public static void executeResetPressButton() => Raise(OnResetPressButton);

    public static void resetCamera(Transform lastPosition)
    {
        var list = OnResetCamera;
        if (list == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(list))
        {
            try { d(lastPosition); }
            catch (Exception e) { Report(d, e); }
        }
    }

    /// <summary>How many subscriptions each event holds now (a scene that cleaned up leaves all at 0).</summary>
    internal static int SubscriptionCount() =>
        DamageCount + Count(OnPlay) + Count(OnStop) + Count(OnResetCamera) + Count(OnAddCountCheckPoint)
        + Count(OnExecuteQuestion) + Count(OnEndEvent) + Count(OnResetPressButton);

    /// <summary>Drops every subscription (tests start each game on a fresh host while the old one is simply let go).</summary>
    internal static void ClearForTests()
    {
        lock (DamageListeners) DamageListeners.Clear();
        OnPlay = null;
        OnStop = null;
        OnResetCamera = null;
        OnAddCountCheckPoint = null;
        OnExecuteQuestion = null;
        OnEndEvent = null;
        OnResetPressButton = null;
    }

    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;

    private static int DamageCount
    {
        get
        {
            lock (DamageListeners) return DamageListeners.Count;
        }
    }

    // One failing listener must not keep the others from hearing the event. The list is walked without copying it.
    private static void Raise(Default? list)
    {
        foreach (var d in Delegate.EnumerateInvocationList(list))
        {
            try { d(); }
            catch (Exception e) { Report(d, e); }
        }
    }

    private static void Raise(PlayerPlay? list)
    {
        foreach (var d in Delegate.EnumerateInvocationList(list))
        {
            try { d(); }
            catch (Exception e) { Report(d, e); }
        }
    }

    private static void Report(Delegate d, Exception e) =>
        (GameHost.Current?.Log ?? Log.Fallback).Error($"{d.Method.DeclaringType?.Name}.{d.Method.Name} failed: {e.Message}");
}
