using AulaArcade.Engine;

namespace AulaArcade.Games.TowerClimb;

// Placeholder: game 3's player, grown by the game 3 developer; the how-to-play close clears InPause.
public class G3_PlayerController : Component
{
    public bool InPause = true;
}
