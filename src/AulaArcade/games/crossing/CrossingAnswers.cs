using AulaArcade.Engine;

namespace AulaArcade.Games.Crossing;

/// <summary>
/// Game 6's row of the answer dispatch: score and multiplier, slower (right) or faster (wrong) traffic, the badge,
/// and play goes on. Without a score keeper in the scene a right answer only logs "Bien".
/// </summary>
public sealed class CrossingAnswers
{
    private CR_ScoreController? _score;

    public void Answer(Component scene, bool right)
    {
        if (right) (scene.Host?.Log ?? Log.Fallback).Info("Bien");
        _score ??= scene.FindObjectOfType<CR_ScoreController>();
        if (_score == null) return;
        var round = scene.FindObjectOfType<CR_GameController>();
        var badge = scene.FindObjectOfType<CR_AnswerStatusEffect>();
        if (right)
        {
            _score.IncrementScoreQuestions();
            round?.DecrementVelocity(false);
            badge?.ShowCorrectEffect();
        }
        else
        {
            _score.ResetMultiplier();
            round?.IncrementVelocity(false);
            badge?.ShowIncorrectEffect();
        }
        CR_EventController.playerPlay();
    }
}
