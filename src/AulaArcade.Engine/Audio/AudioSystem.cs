namespace AulaArcade.Engine;

/// <summary>Audio sources and the mixer of a host; mixing happens in managed code.</summary>
public sealed class AudioSystem
{
    private readonly GameHost _host;

    internal AudioSystem(GameHost host) => _host = host;

    internal void Update() { }

    internal void OnComponentAdded(Component c) { }
    internal void OnComponentRemoved(Component c) { }
}
