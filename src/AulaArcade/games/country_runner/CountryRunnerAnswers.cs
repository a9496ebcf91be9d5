using AulaArcade.Engine;

namespace AulaArcade.Games.CountryRunner;

/// <summary>Game 2's row of the answer dispatch: points and multiplier, then every barrier is told to lift (only the active one does).</summary>
public sealed class CountryRunnerAnswers
{
    private Game2_ScoreManager? _score;
    // Kept between answers: each one looks the barriers up again, one in each block standing.
    private readonly List<Game2_LogsTween> _barriers = new(Game2_GameController.BLOCKS_AT_ONCE);

    public void Answer(Component scene, bool right)
    {
        _score ??= scene.FindObjectOfType<Game2_ScoreManager>();
        if (right) _score?.GoodAnswer();
        else _score?.BadAnswer();
        if (scene.Host is not { } host) return;
        host.FindObjectsOfType(_barriers);
        foreach (var barrier in _barriers) barrier.LiftLogs();
        _barriers.Clear();
    }
}
