using AulaArcade.Engine;

namespace AulaArcade.Games.CountryRunner;

/// <summary>Game 2's row of the answer dispatch: points and multiplier, then every barrier is told to lift (only the active one does).</summary>
public sealed class CountryRunnerAnswers
{
    private Game2_ScoreManager? _score;

    public void Answer(Component scene, bool right)
    {
        _score ??= scene.FindObjectOfType<Game2_ScoreManager>();
        if (right) _score?.GoodAnswer();
        else _score?.BadAnswer();
        foreach (var barrier in scene.FindObjectsOfType<Game2_LogsTween>()) barrier.LiftLogs();
    }
}
