using AulaArcade.Engine;

namespace AulaArcade.Games.Dash;

/// <summary>
/// Switches an obstacle's hit colliders (its solid geometry: the colliders tagged "Obstacle") off when the
/// character hits it, and on again at a respawn. Its helper triggers ("SlowMotion", "ObstacleDestroyer") stay as
/// they are.
/// </summary>
public class ObstacleColliderRemover : Component
{
    public GameObject? ObstacleParent;
    public Collider[] ObstacleColliders = [];

    public const string HitTag = "Obstacle";

    public void DisableObstacleColliders() => Switch(false);

    public void EnableObstacleColliders() => Switch(true);

    private void Switch(bool on)
    {
        var parent = ObstacleParent ?? GameObject;
        if (parent.IsDestroyed) return;
        // Refilled at each call: parts may have been shown, hidden or removed since.
        ObstacleColliders = parent.GetComponentsInChildren<Collider>().Where(c => c.Tag == HitTag).ToArray();
        foreach (var c in ObstacleColliders)
            if (!c.IsDestroyed) c.Enabled = on;
    }
}
