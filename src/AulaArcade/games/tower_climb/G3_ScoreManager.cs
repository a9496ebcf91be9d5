using AulaArcade.Engine;

namespace AulaArcade.Games.TowerClimb;

// Placeholder: game 3's score keeper, grown by the game 3 developer; the question engine reads `Score`.
public class G3_ScoreManager : Component
{
    public int Score;
}
