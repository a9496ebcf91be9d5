using System.Numerics;

namespace AulaArcade.Engine;

public enum ParticleShape { Cone, Sphere, Box }

/// <summary>Where particles live once emitted: in the world (they stay behind a moving emitter) or on the emitter.</summary>
public enum ParticleSpace { Local, World }

/// <summary>A number drawn for each particle between <see cref="Min"/> and <see cref="Max"/> (both included).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }
    public static implicit operator FloatRange(float value) => new(value, value);
}

/// <summary>A value that goes linearly from <see cref="Start"/> at birth to <see cref="End"/> at death.</summary>
public readonly record struct FloatOverLife(float Start, float End)
{
    public float At(float t) => Start + (End - Start) * t;
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Bursts and continuous emitters, simulated by the engine in game time so that tests can count particles.
/// A cycle lasts <see cref="Duration"/> seconds: <see cref="RateOverTime"/> particles a second plus the
/// <see cref="Bursts"/>; a looping system starts the next cycle, a non-looping one stops emitting and ends when
/// its last particle dies. Particles are kept in one array of <see cref="MaxParticles"/> made when the system
/// wakes, so a running system does not allocate. Cones and boxes emit along the object's up (+Y) axis.
/// </summary>
public sealed class ParticleSystem : Component, IRegistered, ICloneAware
{
    private Particle[] _particles = [];
    private int _count;
    private bool _playing, _emitting;
    private float _cycleTime, _delayLeft, _rateCarry;
    private uint _rng;

    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float StartDelay { get; set; }
    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When not empty, each particle takes one of these colours at random instead of <see cref="StartColor"/> (confetti).</summary>
    public Color[] StartColorPalette { get; set; } = [];
    /// <summary>Multiplies the start colour: from the first colour at birth to the second at death (fade out with alpha 0).</summary>
    public Color ColorOverLifetimeStart { get; set; } = Color.White;
    public Color ColorOverLifetimeEnd { get; set; } = Color.White;
    /// <summary>Multiplies the start size over the particle's life.</summary>
    public FloatOverLife SizeOverLifetime { get; set; } = new(1f, 1f);
    /// <summary>Multiples of 9.81 m/s² pulling down.</summary>
    public float GravityModifier { get; set; }
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;
    public int MaxParticles { get; set; } = 1000;

    public float RateOverTime { get; set; } = 10f;
    public ParticleBurst[] Bursts { get; set; } = [];

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    /// <summary>Radius of the cone's base or of the sphere particles start in (0: from the centre).</summary>
    public float ShapeRadius { get; set; } = 1f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;
    /// <summary>Seed of the system's own random numbers (0: one derived from its creation order). Particles never draw from the game's random source.</summary>
    public int RandomSeed { get; set; }
    /// <summary>Unlit like an emissive renderer (sparks, glows); otherwise lit by the scene's light.</summary>
    public bool Emissive { get; set; } = true;

    int IRegistered.RegistrySlot { get; set; } = -1;

    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    // ---------------------------------------------------------------- control

    public void Play()
    {
        if (_playing && _emitting) return;
        _playing = _emitting = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
        _delayLeft = StartDelay;
        _burstsFiredUpTo = -1f;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _playing = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        for (var i = 0; i < count && _count < _particles.Length; i++) Spawn();
    }

    // ---------------------------------------------------------------- simulation

    protected internal override void Awake() => EnsureStorage();

    protected internal override void OnEnable()
    {
        Host?.Rendering.ParticleList.Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Host?.Rendering.ParticleList.Remove(this);
        Stop(clear: true);
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    private float _burstsFiredUpTo;

    /// <summary>Advances the particles and the emission by <paramref name="dt"/> seconds of game time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (_emitting) EmitOver(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * GravityModifier * dt, 0f);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void EmitOver(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        EnsureStorage();
        var duration = MathF.Max(Duration, 0.01f);
        while (dt > 0f && _emitting)
        {
            var step = MathF.Min(dt, duration - _cycleTime);
            var end = _cycleTime + step;
            FireBursts(end);
            _rateCarry += RateOverTime * step;
            var n = (int)(_rateCarry + 1e-4f); // float steps must not lose the last particle of a cycle
            _rateCarry -= n;
            Emit(n);
            _cycleTime = end;
            dt -= step;
            if (_cycleTime >= duration)
            {
                if (Loop)
                {
                    _cycleTime = 0f;
                    _burstsFiredUpTo = -1f;
                }
                else
                {
                    _emitting = false;
                }
            }
        }
    }

    // Bursts at times in (firedUpTo, end] go off; a burst at 0 goes off in the first frame of a cycle.
    private void FireBursts(float end)
    {
        foreach (var b in Bursts)
            if (b.Time > _burstsFiredUpTo && b.Time <= end) Emit(b.Count);
        _burstsFiredUpTo = end;
    }

    private void EnsureStorage()
    {
        if (_rng == 0) _rng = (uint)(RandomSeed != 0 ? RandomSeed : Order * 2654435761u) | 1u;
        var cap = Math.Max(MaxParticles, 0);
        if (_particles.Length == cap) return;
        var bigger = new Particle[cap];
        _count = Math.Min(_count, cap);
        Array.Copy(_particles, bigger, _count);
        _particles = bigger;
    }

    void ICloneAware.OnCloned(Component original)
    {
        // A copy starts empty, with a sequence of its own and its buffer made with it: an effect switched on for
        // the first time during play (a character's multiplier effects) must not allocate then.
        _particles = [];
        _count = 0;
        _rng = 0;
        if (MaxParticles > 0) _particles = new Particle[MaxParticles];
    }

    private void Spawn()
    {
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                dir = RandomUnit();
                pos = dir * (ShapeRadius * Next());
                break;
            case ParticleShape.Box:
                var s = ShapeBoxSize;
                pos = new Vector3((Next() - 0.5f) * s.X, (Next() - 0.5f) * s.Y, (Next() - 0.5f) * s.Z);
                dir = Vector3.UnitY;
                break;
            default:
                var angle = Math.Clamp(ShapeAngle, 0f, 90f) * Rotation3.Deg2Rad;
                var a = Next() * MathF.Tau;
                var r = MathF.Sqrt(Next());
                var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                pos = radial * (ShapeRadius * r);
                var tilt = angle * r;
                dir = Vector3.Normalize(radial * MathF.Sin(tilt) + Vector3.UnitY * MathF.Cos(tilt));
                break;
        }
        var velocity = dir * Range(StartSpeed);
        if (SimulationSpace == ParticleSpace.World && GameObject != null)
        {
            pos = Transform.TransformPoint(pos);
            velocity = Transform.TransformDirection(velocity);
        }
        var palette = StartColorPalette;
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = velocity,
            Age = 0f,
            Lifetime = MathF.Max(Range(StartLifetime), 1e-4f),
            StartSize = Range(StartSize),
            StartColor = palette.Length > 0 ? palette[(int)(Next() * palette.Length) % palette.Length] : StartColor,
        };
    }

    // ---------------------------------------------------------------- what the drawing layer reads

    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    public float SizeOf(in Particle p) => p.StartSize * SizeOverLifetime.At(p.NormalizedAge);

    public Color ColorOf(in Particle p) => p.StartColor * Color.Lerp(ColorOverLifetimeStart, ColorOverLifetimeEnd, p.NormalizedAge);

    // ---------------------------------------------------------------- random numbers (xorshift: no allocation, own sequence)

    private float Next()
    {
        var x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    private float Range(FloatRange r) => r.Max <= r.Min ? r.Min : r.Min + (r.Max - r.Min) * Next();

    private Vector3 RandomUnit()
    {
        var z = Next() * 2f - 1f;
        var a = Next() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
