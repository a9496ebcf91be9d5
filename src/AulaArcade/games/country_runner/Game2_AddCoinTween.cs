using AulaArcade.Engine;

namespace AulaArcade.Games.CountryRunner;

/// <summary>A "+points" label: it rises and grows for half a second, then goes.</summary>
public class Game2_AddCoinTween : Component
{
    public const float ANIM_TIME = 0.5f;
    public const float TARGET_Y = 280f;
    public const float TARGET_SCALE = 1.5f;

    public void TweenUp()
    {
        GameObject.SetActive(true);
        var rect = RectTransform.Of(GameObject);
        rect.TweenAnchorPosY(TARGET_Y, ANIM_TIME).OnComplete(DestroyObject);
        Transform.TweenScale(TARGET_SCALE, ANIM_TIME);
    }

    public void DestroyObject() => Destroy(GameObject);
}
