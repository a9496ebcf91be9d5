using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Session;

namespace AulaArcade.Games.Crossing;

/// <summary>The character's death burst (left where it died) and its rebirth sparkle.</summary>
public class CR_VFX_Character : Component
{
    public ParticleSystem? VFXRebirth;
    public ParticleSystem? VFXDeath;

    public const float DeathHeight = 1.2f;

    public void PlayVFXDeath()
    {
        if (VFXDeath == null || Host == null) return;
        var at = Transform.Position;
        var copy = Instantiate(VFXDeath.GameObject, new Vector3(at.X, DeathHeight, at.Z), Quaternion.Identity);
        copy.SetActive(true);
        copy.GetComponent<ParticleSystem>()?.Play();
    }

    public void PlayVFXBirth() => VFXRebirth?.Play();
}

/// <summary>The glow of a stretch's third rest strip, in the colours of the chosen character, until it is reached.</summary>
public class CR_VFX_Checkpoint : Component
{
    public GameObject? effectBoy;
    public GameObject? effectGirl;

    public void InitVFX()
    {
        var boy = Host != null && Host.Services.Preferences.GetInt(StoredKeys.IsBoy, 0) == 1;
        (boy ? effectBoy : effectGirl)?.SetActive(true);
    }

    public void StopVFX()
    {
        effectBoy?.SetActive(false);
        effectGirl?.SetActive(false);
    }
}

/// <summary>A water lily sways 10° each way, two seconds a turn, forever.</summary>
public class CR_VFX_LilyWater : Component
{
    public const float TurnSeconds = 2f;
    public static readonly Vector3 SwayA = new(-90, 10, 0);
    public static readonly Vector3 SwayB = new(-90, -10, 0);

    // Slow at both ends of the sway, like something floating.
    private static float Sway(float t) => 0.5f - 0.5f * MathF.Cos(t * MathF.PI);

    private Tween? _first, _turns;
    private Quaternion _made;

    protected override void Start()
    {
        if (_first != null) return;
        _made = Transform.LocalRotation;
        // The same turns as "to A, then to B, then back to A, ..." with one tween after the first: nothing is made per turn.
        _first = Transform.TweenLocalRotate(SwayA, TurnSeconds).SetEase(Sway).SetTarget(Transform).OnComplete(Turn);
        // Made now and waiting: the first turn ends in play.
        _turns = Transform.TweenLocalRotate(SwayB, TurnSeconds).SetEase(Sway).SetLoops(-1, LoopType.Yoyo).SetTarget(Transform).Stopped();
    }

    private void Turn() => _turns?.Restart();

    // A lily back from the pool sways from the start again, as a new one would.
    protected override void OnEnable()
    {
        if (_first == null) return;
        _turns?.Kill();
        Transform.LocalRotation = _made;
        _first.Restart();
    }
}
