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

    /// <summary>Makes the flight's tweens now, stopped, so even the first flight makes nothing.</summary>
    internal abstract void Ready();

    protected void Prime(float toY, float seconds, float toScale)
    {
        if (_made) return;
        Make(RectTransform.Of(GameObject), toY, seconds, toScale);
        _flight!.Kill();
        _growth!.Kill();
    }

    private void Make(RectTransform rect, float toY, float seconds, float toScale)
    {
        _made = true;
        _madeY = rect.AnchoredY;
        _madeScale = Transform.LocalScale;
        _flight = rect.TweenAnchorPosY(toY, seconds).OnComplete(DestroyObject);
        _growth = Transform.TweenScale(toScale, seconds);
    }

    protected void Fly(float toY, float seconds, float toScale)
    {
        GameObject.SetActive(true);
        var rect = RectTransform.Of(GameObject);
        if (!_made || _flight == null || _growth == null)
        {
            Make(rect, toY, seconds, toScale);
            return;
        }
        rect.AnchoredY = _madeY;
        Transform.LocalScale = _madeScale;
        _flight.Restart();
        _growth.Restart();
    }

    public void DestroyObject()
    {
        if (Owner != null && Template != null && !Owner.IsDestroyed) Owner.PutBack(Template, GameObject);
        else Destroy(GameObject);
    }
}
