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

    // Made with the checkpoint and restarted when it is crossed: crossing one must not allocate.
    private readonly List<(Transform Flag, Vector3 RestAngles, Tween Wave)> _waves = new();
    private readonly List<Tween> _punches = new();

    protected override void Start()
    {
        foreach (var flag in Flags)
        {
            if (flag == null) continue;
            var rest = flag.LocalEulerAngles;
            var wave = flag.TweenLocalRotate(rest + new Vector3(0, WaveDegrees, 0), WaveSeconds).SetEase(Ease.InOutSine)
                .SetLoops(Waves, LoopType.Yoyo).OnComplete(() => flag.LocalEulerAngles = rest).Stopped();
            _waves.Add((flag, rest, wave));
        }
        foreach (var knob in Knobs)
            if (knob != null) _punches.Add(knob.TweenPunchScale(new Vector3(0.8f), 0.6f, vibrato: 4).Stopped());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Celebrated || other.GameObject.Tag != "Player") return;
        Celebrated = true;
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.Points);
        foreach (var (flag, rest, wave) in _waves)
        {
            flag.LocalEulerAngles = rest + new Vector3(0, -WaveDegrees, 0);
            wave.Restart();
        }
        foreach (var punch in _punches) punch.Restart();
        Sparkles?.Play();
    }
}
