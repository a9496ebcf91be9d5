using AulaArcade.Engine;

namespace AulaArcade.Games.CountryRunner;

// Placeholder: game 2's player, grown by the game 2 developer; the how-to-play close calls StartDelayStart.
public class Game2_PlayerController : Component
{
    public bool Started;

    public void StartDelayStart() => Started = true;
}
