using System.Numerics;
using AulaArcade.Audio;
using AulaArcade.Engine;

namespace AulaArcade.Games.CountryRunner;

/// <summary>
/// The two-armed barrier of a question place. The runner makes it active when it stops there; after the answer the
/// arms swing up and the run goes on. An inactive barrier ignores the call, so lifting every barrier lifts only this one.
/// </summary>
public class Game2_LogsTween : Component
{
    public float RotationTime = 2f;
    public Transform? Log1;
    public Transform? Log2;
    public bool Active;

    public static readonly Vector3 Log1Lifted = new(360, 270, -270);
    public static readonly Vector3 Log2Lifted = new(180, 270, -270);

    // Made at the first lift and restarted at the next ones (a barrier placed again lifts as a new one).
    private Tween? _lift1, _lift2;
    private float _liftTime;

    // The swings are made ahead and stopped before their first step, so the first lift makes nothing either.
    protected override void Start()
    {
        _liftTime = RotationTime;
        if (Log1 != null && _lift1 == null) (_lift1 = Log1.TweenLocalRotate(Log1Lifted, RotationTime)).Kill();
        if (Log2 != null && _lift2 == null) (_lift2 = Log2.TweenLocalRotate(Log2Lifted, RotationTime).OnComplete(CharacterRun)).Kill();
    }

    public void LiftLogs()
    {
        if (!Active) return;
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G2_TrainBlock);
        if (_liftTime != RotationTime) _lift1 = _lift2 = null;
        _liftTime = RotationTime;
        if (Log1 != null) Lift(ref _lift1, Log1, Log1Lifted, andRun: false);
        if (Log2 != null) Lift(ref _lift2, Log2, Log2Lifted, andRun: true);
        else CharacterRun();
    }

    private void Lift(ref Tween? lift, Transform arm, Vector3 to, bool andRun)
    {
        if (lift != null)
        {
            lift.Restart();
            return;
        }
        lift = arm.TweenLocalRotate(to, RotationTime);
        if (andRun) lift.OnComplete(CharacterRun);
    }

    // Put back in the pool: the next placing of this barrier finds it waiting for its runner, arms down.
    protected override void OnDisable()
    {
        Active = false;
        _lift1?.Kill();
        _lift2?.Kill();
    }

    public void CharacterRun()
    {
        Active = false;
        var player = FindObjectOfType<Game2_PlayerController>();
        if (player == null) return;
        player.MovementEnabled = true;
        player.InQuestion = false;
        player.fwdSpeed = player.MaxFwdSpeed;
    }
}
