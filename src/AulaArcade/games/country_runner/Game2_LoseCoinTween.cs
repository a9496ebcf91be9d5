using AulaArcade.Engine;

namespace AulaArcade.Games.CountryRunner;

/// <summary>A "-points" label: it sinks and grows for three quarters of a second, then goes.</summary>
public class Game2_LoseCoinTween : Component
{
    public const float ANIM_TIME = 0.75f;
    public const float TARGET_Y = 0f;
    public const float TARGET_SCALE = 1.5f;

    public void TweenDown()
    {
        GameObject.SetActive(true);
        var rect = RectTransform.Of(GameObject);
        rect.TweenAnchorPosY(TARGET_Y, ANIM_TIME).OnComplete(DestroyObject);
        Transform.TweenScale(TARGET_SCALE, ANIM_TIME);
    }

    public void DestroyObject() => Destroy(GameObject);
}
