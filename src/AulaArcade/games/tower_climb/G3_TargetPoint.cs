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

    public void HitTarget(float stickHeight)
    {
        SwitchOffColliders(Transform.Parent?.GameObject ?? GameObject);
        WasHit = true;
        var zone = GetRingZone(stickHeight);
        FindObjectOfType<G3_ScoreManager>()?.HitTargetPoint(zone);
        if (zone is 1 or 2) AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G3_HitTarget);
        GetComponentInParent<G3_TargetBurst>()?.Burst(zone);
        Log.Info(NumberText.Of("Zone: ", zone));
    }

    // Walked in place: each target is hit once, so a list kept for it would be made for that one hit.
    private static void SwitchOffColliders(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider { IsDestroyed: false } c) c.Enabled = false;
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) SwitchOffColliders(children[i].GameObject);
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
