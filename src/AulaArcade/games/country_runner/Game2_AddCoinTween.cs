namespace AulaArcade.Games.CountryRunner;

/// <summary>A "+points" label: it rises and grows for half a second, then goes.</summary>
public class Game2_AddCoinTween : Game2_PointLabelFlight
{
    public const float ANIM_TIME = 0.5f;
    public const float TARGET_Y = 280f;
    public const float TARGET_SCALE = 1.5f;

    public void TweenUp() => Fly(TARGET_Y, ANIM_TIME, TARGET_SCALE);

    internal override void Ready() => Prime(TARGET_Y, ANIM_TIME, TARGET_SCALE);
}
