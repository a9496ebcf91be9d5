using System.Globalization;
using AulaArcade.Audio;
using AulaArcade.Engine;

namespace AulaArcade.Games.TowerClimb;

/// <summary>A bull's eye on the face: a pole landing in it scores by how close to the centre it went in, once.</summary>
public class G3_TargetPoint : Component
{
    public float distanceForInnerRing = 1f;
    public float distanceForMiddleRing = 2f;

    /// <summary>The target has been hit (its colliders are off).</summary>
    public bool WasHit { get; private set; }

    private readonly List<Collider> _colliders = new();

    public void HitTarget(float stickHeight)
    {
        var root = Transform.Parent?.GameObject ?? GameObject;
        root.GetComponentsInChildren(_colliders, includeInactive: true);
        foreach (var c in _colliders) c.Enabled = false;
        WasHit = true;
        var zone = GetRingZone(stickHeight);
        FindObjectOfType<G3_ScoreManager>()?.HitTargetPoint(zone);
        if (zone is 1 or 2) AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G3_HitTarget);
        GetComponentInParent<G3_TargetBurst>()?.Burst(zone);
        Log.Info(NumberText.Of("Zone: ", zone));
    }

    /// <summary>2 inner, 1 middle, 0 outer, by the height's distance from the target's centre.</summary>
    public int GetRingZone(float height)
    {
        var d = MathF.Abs(height - Transform.Position.Y);
        if (d < distanceForInnerRing) return 2;
        if (d < distanceForMiddleRing) return 1;
        return 0;
    }
}
