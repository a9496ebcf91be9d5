using AulaArcade.Engine;

namespace AulaArcade.Games.CountryRunner;

/// <summary>A removal volume: whatever enters its trigger is removed; a piece the street placed goes back to its pool.</summary>
public class Game2_DestroyObject : Component
{
    private Game2_GameController? _street;

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info("TRIED TO DESTROY");
        if (_street == null || _street.IsDestroyed) _street = FindObjectOfType<Game2_GameController>();
        if (_street != null && _street.ReturnPiece(other.GameObject)) return;
        Destroy(other.GameObject);
    }
}
