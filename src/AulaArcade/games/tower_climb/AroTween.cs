using AulaArcade.Audio;
using AulaArcade.Engine;

namespace AulaArcade.Games.TowerClimb;

/// <summary>A question ring: it shrinks away with a shimmer once the ball is caught in it, then asks the question.</summary>
public class AroTween : Component
{
    public Transform? Aro;
    public float AnimTime = 0.5f;

    // Made with the ring and stopped before its first step: catching the ball restarts it.
    private Tween? _shrink;

    protected override void Start()
    {
        if (Aro != null && Host != null) (_shrink = Aro.TweenScale(0f, AnimTime).OnComplete(TurnOnQuestionUI)).Kill();
    }

    public void TweenScaleDown()
    {
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G3_RingEffect);
        if (Aro == null || Host == null)
        {
            TurnOnQuestionUI();
            return;
        }
        if (_shrink != null && _shrink.Target == Aro && _shrink.Duration == AnimTime) _shrink.Restart();
        else Aro.TweenScale(0f, AnimTime).OnComplete(TurnOnQuestionUI);
    }

    public void TurnOnQuestionUI()
    {
        if (IsDestroyed) return;
        var player = FindObjectOfType<G3_PlayerController>();
        if (player == null)
        {
            Log.Info("could not find player controller on arotween");
            return;
        }
        player.TurnOnQuestionUI();
        Destroy(GameObject);
    }
}

/// <summary>The end ring at the top: it shrinks away with a shimmer as the ball passes it.</summary>
public class AroTweenFinal : Component
{
    public Transform? Aro;
    public float AnimTime = 0.5f;

    public void TweenScaleDown()
    {
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G3_RingEffect);
        Aro?.TweenScale(0f, AnimTime);
    }
}
