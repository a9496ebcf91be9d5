using AulaArcade.Engine;

namespace AulaArcade.Games.CountryRunner;

/// <summary>A removal volume: whatever enters its trigger is removed.</summary>
public class Game2_DestroyObject : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info("TRIED TO DESTROY");
        Destroy(other.GameObject);
    }
}
