using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Games.CountryRunner;

/// <summary>
/// Turns a coin about the world's up axis, one turn every <see cref="RotationTime"/> seconds, for ever. A coin switched
/// off stops turning; switched on again (its group placed again) it turns from where it stands, as a new one.
/// </summary>
public class Game2_CoinSpinTween : Component
{
    public float RotationTime = 2f;

    private Tween? _spin;

    protected override void Start()
    {
        if (_spin != null) _spin.Restart();
        else _spin = Transform.TweenRotateAround(Vector3.UnitY, 360f, RotationTime).SetEase(Ease.Linear).SetLoops(-1);
    }

    // Placed again with its group: it starts turning where a new coin's Start would.
    protected override void OnEnable()
    {
        if (_spin != null && Host is { } host) host.Restart(GameObject);
    }

    // Paused, not ended: the tween stays listed, so placing the coin again adds nothing to the tweens' list.
    protected override void OnDisable() => _spin?.Pause();
}
