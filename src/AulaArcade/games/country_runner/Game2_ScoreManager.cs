using AulaArcade.Engine;

namespace AulaArcade.Games.CountryRunner;

// Placeholder: game 2's score keeper, grown by the game 2 developer; the question engine reads `Score`.
public class Game2_ScoreManager : Component
{
    public int Score;
}
