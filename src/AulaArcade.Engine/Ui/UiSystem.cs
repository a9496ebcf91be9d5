namespace AulaArcade.Engine;

/// <summary>Canvases, layout and pointer events of the interface.</summary>
public sealed class UiSystem
{
    private readonly GameHost _host;

    internal UiSystem(GameHost host) => _host = host;

    /// <summary>Turns this frame's pointer and touches into presses, clicks and drags.</summary>
    internal void ProcessPointer() { }

    internal void OnComponentAdded(Component c) { }
    internal void OnComponentRemoved(Component c) { }
}
