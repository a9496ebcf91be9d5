namespace AulaArcade.Engine;

/// <summary>Runs every tween of a host once per frame.</summary>
public sealed class TweenRunner
{
    private readonly GameHost _host;

    internal TweenRunner(GameHost host) => _host = host;

    internal void Update() { }

    /// <summary>Cancels tweens whose target belongs to removed objects.</summary>
    internal void KillTargetsOf(IReadOnlyList<GameObject> removed) { }
}
