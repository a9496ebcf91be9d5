using AulaArcade.Engine;

namespace AulaArcade.Games.Crossing;

/// <summary>Game 6's row of the answer dispatch; the score, traffic speed, effect and play-again steps land with game 6.</summary>
public sealed class CrossingAnswers
{
    public void Answer(Component scene, bool right)
    {
        if (right) (scene.Host?.Log ?? Log.Fallback).Info("Bien");
    }
}
