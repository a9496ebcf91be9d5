using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>
/// A ribbon left behind a moving object: the object's position is recorded every time it has moved
/// <see cref="MinVertexDistance"/>, and each point fades out over <see cref="Lifetime"/> seconds of game time, narrowing
/// from <see cref="StartWidth"/> to <see cref="EndWidth"/>. Points live in a ring of <see cref="MaxPoints"/> made on
/// first use, so a running trail does not allocate. The desktop draws it facing the camera.
/// </summary>
public sealed class TrailRenderer : Component, IRegistered, ICloneAware
{
    private Vector3[] _points = [];
    private float[] _born = [];
    private int _first, _count;
    private Vector3 _lastAdded;
    private bool _hasLast;

    public float Lifetime { get; set; } = 0.5f;
    public float StartWidth { get; set; } = 0.3f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float MinVertexDistance { get; set; } = 0.1f;
    /// <summary>False stops adding points; the trail then shrinks away.</summary>
    public bool Emitting { get; set; } = true;
    public bool Emissive { get; set; } = true;
    public int MaxPoints { get; set; } = 64;

    int IRegistered.RegistrySlot { get; set; } = -1;

    /// <summary>Recorded points, oldest first (the object's current position is not among them).</summary>
    public int PointCount => _count;

    public Vector3 GetPoint(int index) => _points[(_first + index) % _points.Length];

    /// <summary>0 for a point made now, 1 for one about to vanish.</summary>
    public float AgeOf(int index)
    {
        var now = Host?.Time.Time ?? 0f;
        var born = _born[(_first + index) % _born.Length];
        return Lifetime > 0 ? Math.Clamp((now - born) / Lifetime, 0f, 1f) : 1f;
    }

    public float WidthAt(float age) => StartWidth + (EndWidth - StartWidth) * age;
    public Color ColorAt(float age) => Color.Lerp(StartColor, EndColor, age);

    public void Clear()
    {
        _first = 0;
        _count = 0;
        _hasLast = false;
    }

    protected internal override void OnEnable()
    {
        Host?.Rendering.TrailList.Add(this);
        Clear();
    }

    protected internal override void OnDisable() => Host?.Rendering.TrailList.Remove(this);

    protected internal override void LateUpdate()
    {
        var now = Host!.Time.Time;
        while (_count > 0 && now - _born[_first] >= Lifetime)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) return;
        var cap = Math.Max(MaxPoints, 2);
        if (_points.Length != cap)
        {
            _points = new Vector3[cap];
            _born = new float[cap];
            _first = _count = 0;
        }
        var pos = Transform.Position;
        // Compared with the last point made, even an expired one: an object standing still leaves no trail.
        if (_hasLast && Vector3.DistanceSquared(_lastAdded, pos) < MinVertexDistance * MinVertexDistance) return;
        if (_count == cap)
        {
            _first = (_first + 1) % cap;
            _count--;
        }
        var slot = (_first + _count) % cap;
        _points[slot] = pos;
        _born[slot] = now;
        _count++;
        _lastAdded = pos;
        _hasLast = true;
    }

    void ICloneAware.OnCloned(Component original)
    {
        _points = [];
        _born = [];
        _first = _count = 0;
        _hasLast = false;
    }
}
