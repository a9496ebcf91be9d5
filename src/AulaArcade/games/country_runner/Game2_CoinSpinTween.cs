using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Games.CountryRunner;

/// <summary>Turns a coin about the world's up axis, one turn every <see cref="RotationTime"/> seconds, for ever.</summary>
public class Game2_CoinSpinTween : Component
{
    public float RotationTime = 2f;

    protected override void Start() =>
        Transform.TweenRotateAround(Vector3.UnitY, 360f, RotationTime).SetEase(Ease.Linear).SetLoops(-1);
}
