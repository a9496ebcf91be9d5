using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Games.CountryRunner;

/// <summary>
/// A point label's flight: to a height and a size over its time, then it goes. A copy the interface reuses is put
/// back there instead of removed, and its next flight starts where the template stood, its tweens restarted.
/// </summary>
public abstract class Game2_PointLabelFlight : Component
{
    /// <summary>Set for a copy the interface reuses.</summary>
    internal Game2_MainUI_Manager? Owner;
    internal GameObject? Template;

    private bool _made;
    private float _madeY;
    private Vector3 _madeScale;
    private Tween? _flight, _growth;

    protected void Fly(float toY, float seconds, float toScale)
    {
        GameObject.SetActive(true);
        var rect = RectTransform.Of(GameObject);
        if (!_made)
        {
            _made = true;
            _madeY = rect.AnchoredY;
            _madeScale = Transform.LocalScale;
        }
        else
        {
            rect.AnchoredY = _madeY;
            Transform.LocalScale = _madeScale;
        }
        if (_flight != null && _growth != null)
        {
            _flight.Restart();
            _growth.Restart();
            return;
        }
        _flight = rect.TweenAnchorPosY(toY, seconds).OnComplete(DestroyObject);
        _growth = Transform.TweenScale(toScale, seconds);
    }

    public void DestroyObject()
    {
        if (Owner != null && Template != null && !Owner.IsDestroyed) Owner.PutBack(Template, GameObject);
        else Destroy(GameObject);
    }
}
