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
/// subscribes or unsubscribes while being called changes only later raises.
/// </summary>
public static class CR_EventController
{
    public delegate void Default();
    public delegate void Damage();
    public delegate void PlayerPlay();
    public delegate void ResetCamera(Transform lastPosition);

    public static event Damage? OnDamage;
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
        if (OnDamage is { } list && ReferenceEquals(list.Target, listener.Target) && list.Method == listener.Method) return;
        OnDamage -= listener;
        OnDamage += listener;
    }

    public static void takeDamage() => Raise(OnDamage);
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
        Count(OnDamage) + Count(OnPlay) + Count(OnStop) + Count(OnResetCamera) + Count(OnAddCountCheckPoint)
        + Count(OnExecuteQuestion) + Count(OnEndEvent) + Count(OnResetPressButton);

    /// <summary>Drops every subscription (tests start each game on a fresh host while the old one is simply let go).</summary>
    internal static void ClearForTests()
    {
        OnDamage = null;
        OnPlay = null;
        OnStop = null;
        OnResetCamera = null;
        OnAddCountCheckPoint = null;
        OnExecuteQuestion = null;
        OnEndEvent = null;
        OnResetPressButton = null;
    }

    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;

    // One failing listener must not keep the others from hearing the event. The list is walked without copying it.
    private static void Raise(Default? list)
    {
        foreach (var d in Delegate.EnumerateInvocationList(list))
        {
            try { d(); }
            catch (Exception e) { Report(d, e); }
        }
    }

    private static void Raise(Damage? list)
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
