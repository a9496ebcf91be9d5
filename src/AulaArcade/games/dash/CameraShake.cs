using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Games.Dash;

/// <summary>Shakes the camera up and down for a while, then puts it back at the height it had.</summary>
public class CameraShake : Component
{
    public float _originalPosY;
    private static CameraShake? _instance;

    /// <summary>What games 1 and 2 use for a hit.</summary>
    public const float GameDuration = 0.5f, GameAmount = 0.1f;

    /// <summary>The last camera shake created.</summary>
    public static CameraShake? Instance => _instance;

    protected override void Awake()
    {
        _originalPosY = Transform.LocalPosition.Y;
        _instance = this;
    }

    public void Shake(float duration, float amount)
    {
        _originalPosY = Transform.LocalPosition.Y;
        // The last one created shakes; one left over from an earlier scene cannot.
        var shaker = _instance is { IsDestroyed: false, Host: not null } ? _instance : this;
        shaker.StopAllCoroutines();
        shaker.StartCoroutine(shaker.cShake(duration, amount));
    }

    private IEnumerator<object?> cShake(float duration, float amount)
    {
        var end = Time.Time + duration;
        while (Time.Time < end)
        {
            Transform.LocalPosition += new Vector3(0, Random.Range(-amount, amount), 0);
            yield return null;
        }
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, _originalPosY, p.Z);
    }
}
