namespace AulaArcade.Games.CountryRunner;

/// <summary>A "-points" label: it sinks and grows for three quarters of a second, then goes.</summary>
public class Game2_LoseCoinTween : Game2_PointLabelFlight
{
    public const float ANIM_TIME = 0.75f;
    public const float TARGET_Y = 0f;
    public const float TARGET_SCALE = 1.5f;

    public void TweenDown() => Fly(TARGET_Y, ANIM_TIME, TARGET_SCALE);

    internal override void Ready() => Prime(TARGET_Y, ANIM_TIME, TARGET_SCALE);
}
