using AulaArcade.Engine;

namespace AulaArcade.Games.Dash;

/// <summary>Switches off every collider of its object's parent and of the parent's active descendants.</summary>
public class TurnOffColliders : Component
{
    public void TurnOff()
    {
        var parent = Transform.Parent?.GameObject;
        if (parent == null) return;
        foreach (var c in parent.GetComponentsInChildren<Collider>())
            if (!c.IsDestroyed) c.Enabled = false;
    }
}
