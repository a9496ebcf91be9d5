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

    // One routine per camera serves every shake: a routine made per hit would allocate.
    private float _end, _amount;
    private bool _shaking;
    private int _nextFrame;
    private WaitUntil? _due;
    private Routine? _routine;

    protected override void Awake()
    {
        _originalPosY = Transform.LocalPosition.Y;
        _instance = this;
    }

    protected override void Start() => Serve();

    public void Shake(float duration, float amount)
    {
        _originalPosY = Transform.LocalPosition.Y;
        // The last one created shakes; one left over from an earlier scene cannot.
        var shaker = _instance is { IsDestroyed: false, Host: not null } ? _instance : this;
        shaker.Begin(duration, amount);
    }

    // A new shake replaces one still running; its first step is taken at once, the next ones once a frame after it.
    private void Begin(float duration, float amount)
    {
        _end = Time.Time + duration;
        _amount = amount;
        _shaking = Time.Time < _end;
        if (!_shaking)
        {
            Settle();
            return;
        }
        Step();
        _nextFrame = Time.FrameCount + 1;
        Serve();
    }

    private void Serve()
    {
        if (_routine is { IsRunning: true } || !GameObject.ActiveInHierarchy) return;
        _due ??= new WaitUntil(() => _shaking && Time.FrameCount >= _nextFrame);
        _routine = StartCoroutine(Shakes());
    }

    private IEnumerator<object?> Shakes()
    {
        while (true)
        {
            yield return _due;
            if (Time.Time < _end) Step();
            else
            {
                _shaking = false;
                Settle();
            }
        }
    }

    private void Step() => Transform.LocalPosition += new Vector3(0, Random.Range(-_amount, _amount), 0);

    private void Settle()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, _originalPosY, p.Z);
    }
}
