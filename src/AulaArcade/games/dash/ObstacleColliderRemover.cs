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
    public List<Collider> ObstacleColliders = new();
    private readonly List<Collider> _all = new();

    public const string HitTag = "Obstacle";

    // The lists get their room while the course is built, not at the first hit or respawn.
    protected override void Awake() => Collect(ObstacleParent ?? GameObject);

    public void DisableObstacleColliders() => Switch(false);

    public void EnableObstacleColliders() => Switch(true);

    private void Switch(bool on)
    {
        var parent = ObstacleParent ?? GameObject;
        if (parent.IsDestroyed) return;
        // Refilled at each call: parts may have been shown, hidden or removed since.
        Collect(parent);
        foreach (var c in ObstacleColliders)
            if (!c.IsDestroyed) c.Enabled = on;
    }

    // Kept lists: every respawn switches every obstacle's colliders on, which must not allocate.
    private void Collect(GameObject parent)
    {
        parent.GetComponentsInChildren(_all);
        ObstacleColliders.Clear();
        foreach (var c in _all)
            if (c.Tag == HitTag) ObstacleColliders.Add(c);
        _all.Clear();
    }
}
