namespace AulaArcade.Engine;

/// <summary>The physics of the games: colliders, bodies, the capsule mover, queries and contacts.</summary>
public sealed class PhysicsWorld
{
    private readonly GameHost _host;

    internal PhysicsWorld(GameHost host) => _host = host;

    /// <summary>Moves the world by one physics step and delivers contact callbacks.</summary>
    internal void Step(float dt) { }

    internal void OnComponentAdded(Component c) { }
    internal void OnComponentRemoved(Component c) { }
}
