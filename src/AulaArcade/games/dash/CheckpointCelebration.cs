using System.Numerics;
using AulaArcade.Audio;
using AulaArcade.Engine;

namespace AulaArcade.Games.Dash;

/// <summary>
/// A checkpoint celebrates the first time the character crosses it: its pennants wave, its knobs flash and a
/// burst of sparkles goes up, with a chime. Only the look: the points are the character's business.
/// </summary>
public class CheckpointCelebration : Component
{
    public Transform[] Flags = [];
    public Transform[] Knobs = [];
    public ParticleSystem? Sparkles;
    public float WaveDegrees = 35f;
    public float WaveSeconds = 0.18f;
    public int Waves = 6;

    public bool Celebrated { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Celebrated || other.GameObject.Tag != "Player") return;
        Celebrated = true;
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.Points);
        foreach (var flag in Flags)
        {
            if (flag == null) continue;
            var rest = flag.LocalEulerAngles;
            flag.LocalEulerAngles = rest + new Vector3(0, -WaveDegrees, 0);
            flag.TweenLocalRotate(rest + new Vector3(0, WaveDegrees, 0), WaveSeconds).SetEase(Ease.InOutSine)
                .SetLoops(Waves, LoopType.Yoyo).OnComplete(() => flag.LocalEulerAngles = rest);
        }
        foreach (var knob in Knobs)
            if (knob != null) knob.TweenPunchScale(new Vector3(0.8f), 0.6f, vibrato: 4);
        Sparkles?.Play();
    }
}
