using AulaArcade.Engine;

namespace AulaArcade.Games.Dash;

/// <summary>Game 1's row of the answer dispatch: points and multiplier, and every obstacle slows down (right) or speeds up (wrong).</summary>
public sealed class DashAnswers
{
    private ScoreManager? _score;

    public void Answer(Component scene, bool right)
    {
        _score ??= scene.FindObjectOfType<ScoreManager>();
        if (right)
        {
            _score?.AddScore(ScoreManager.ADDSCOREGOOD);
            _score?.MoveMultiplier(ScoreManager.MULTADD);
        }
        else _score?.MoveMultiplier(ScoreManager.MULTSUB);
        // A kept list, sized for a course's obstacles: an answer must not allocate one list of the obstacles, nor grow it.
        scene.Host?.FindObjectsOfType(_obstacles);
        foreach (var obstacle in _obstacles)
            if (right) obstacle.MoveInGoodAnswer();
            else obstacle.MoveInBadAnswer();
        _obstacles.Clear();
    }

    private readonly List<ObstacleController> _obstacles = new(128);
}
