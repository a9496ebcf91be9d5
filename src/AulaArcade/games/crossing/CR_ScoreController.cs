using AulaArcade.Engine;

namespace AulaArcade.Games.Crossing;

// Placeholder: game 6's score keeper, grown by the game 6 developer; the question engine reads `maxScore`.
public class CR_ScoreController : Component
{
    public int maxScore;
}
