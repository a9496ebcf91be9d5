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

    public void LiftLogs()
    {
        if (!Active) return;
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G2_TrainBlock);
        Log1?.TweenLocalRotate(Log1Lifted, RotationTime);
        if (Log2 != null) Log2.TweenLocalRotate(Log2Lifted, RotationTime).OnComplete(CharacterRun);
        else CharacterRun();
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
