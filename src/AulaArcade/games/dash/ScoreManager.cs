using AulaArcade.Engine;

namespace AulaArcade.Games.Dash;

// Placeholder: game 1's score keeper, grown by the game 1 developer; the question engine reads `score`.
public class ScoreManager : Component
{
    public int score;
}
