using AulaArcade.Engine;

namespace AulaArcade.Games.TowerClimb;

/// <summary>Game 3's row of the answer dispatch: points and multiplier, then the ball may launch again.</summary>
public sealed class TowerClimbAnswers
{
    private G3_ScoreManager? _score;

    public void Answer(Component scene, bool right)
    {
        if (_score == null || _score.IsDestroyed) _score = scene.FindObjectOfType<G3_ScoreManager>();
        if (right) _score?.GoodAnswer();
        else _score?.BadAnswer();
        // The ball is let go even when no score keeper was found.
        var player = scene.FindObjectOfType<G3_PlayerController>();
        if (player == null)
        {
            scene.Host?.Log.Info("Could not find player controller");
            return;
        }
        player.InQuestion = false;
    }
}
