using AulaArcade.Engine;

namespace AulaArcade.Content;

internal enum Wave { Sine, Triangle, Square, Saw }

internal enum FilterKind { None, Low, Band, High }

/// <summary>
/// A buffer that sounds are added into, mono or stereo. A wrapping track is a loop: what is added past its end
/// continues at its start, so notes and beds that ring over the loop point join without a click.
/// </summary>
internal sealed class Track
{
    public const int Rate = AudioClip.SampleRate;

    public readonly int Frames;
    public readonly bool Stereo, Wrap;
    public readonly float[] Left, Right;

    public Track(double seconds, bool stereo = false, bool wrap = false)
    {
        Frames = (int)Math.Round(seconds * Rate);
        Stereo = stereo;
        Wrap = wrap;
        Left = new float[Frames];
        Right = stereo ? new float[Frames] : Left;
    }

    public double Seconds => Frames / (double)Rate;

    /// <summary>
    /// Extra layers rendered at once by <see cref="Layered"/>; each is a whole track (5.6 MB for the play loop). One:
    /// every clip is made while the others are, on every core, so more layers at once only raised the start's peak.
    /// </summary>
    public const int LayersAtOnce = 1;

    /// <summary>
    /// Renders <paramref name="parts"/> independent layers (the bars of a piece) on worker threads and sums them in
    /// order. At most <see cref="LayersAtOnce"/> extra layers exist at a time, reused from wave to wave: a whole
    /// layer per part at once took tens of megabytes for one loop.
    /// </summary>
    public static Track Layered(double seconds, bool stereo, bool wrap, int parts, Action<Track, int> render)
    {
        var sum = new Track(seconds, stereo, wrap);
        var spare = new Track[Math.Min(LayersAtOnce, Math.Max(parts - 1, 0))];
        for (var s = 0; s < spare.Length; s++) spare[s] = new Track(seconds, stereo, wrap);
        // Part 0 is drawn into the sum itself along with the first wave, as a lone first layer would be.
        for (var first = 0; first < parts;)
        {
            var start = first == 0 ? 1 : first;
            var count = Math.Min(spare.Length, parts - start);
            if (first == 0)
                Parallel.For(-1, count, w => render(w < 0 ? sum : spare[w], w < 0 ? 0 : start + w));
            else
                Parallel.For(0, count, w => render(spare[w], start + w));
            for (var w = 0; w < count; w++)
            {
                var layer = spare[w];
                for (var i = 0; i < sum.Frames; i++)
                {
                    sum.Left[i] += layer.Left[i];
                    if (stereo) sum.Right[i] += layer.Right[i];
                }
                if (start + w + 1 < parts) layer.Clear();
            }
            first = start + count;
        }
        return sum;
    }

    private void Clear()
    {
        Array.Clear(Left);
        if (Stereo) Array.Clear(Right);
    }

    public void Add(int i, float v, float gainLeft, float gainRight)
    {
        if (i < 0) return;
        if (i >= Frames)
        {
            if (!Wrap) return;
            i %= Frames;
        }
        if (Stereo)
        {
            Left[i] += v * gainLeft;
            Right[i] += v * gainRight;
        }
        else Left[i] += v;
    }

    /// <summary>Equal-power pan gains, -1 left .. 1 right.</summary>
    public static (float L, float R) Pan(float pan)
    {
        var a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>Normalized to <paramref name="peak"/>; a one-shot's last milliseconds fade so it never ends on a step.</summary>
    public AudioClip ToClip(string name, float peak = 0.8f)
    {
        if (!Wrap)
        {
            var fade = Math.Min(Frames, Rate / 100);
            for (var i = 0; i < fade; i++)
            {
                var g = i / (float)fade;
                Left[Frames - 1 - i] *= g;
                if (Stereo) Right[Frames - 1 - i] *= g;
            }
        }
        var max = 0f;
        for (var i = 0; i < Frames; i++) max = MathF.Max(max, MathF.Max(MathF.Abs(Left[i]), MathF.Abs(Right[i])));
        var scale = max > 0 ? peak / max : 0f;
        return new AudioClip(name, Left, Stereo ? Right : default, scale);
    }
}

/// <summary>Deterministic white noise (xorshift), so every launch makes the same sounds.</summary>
internal struct NoiseSource(int seed)
{
    private uint _state = (uint)seed * 2654435761u + 1u;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (2f / 16777216f) - 1f;
    }

    public float Range(float min, float max) => min + (Next() * 0.5f + 0.5f) * (max - min);
}

/// <summary>State-variable filter (trapezoidal), stable while its cut-off moves.</summary>
internal struct Svf
{
    private float _ic1, _ic2, _a1, _a2, _a3, _k;

    public void Set(float cutoff, float q)
    {
        var g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 10f, Track.Rate * 0.45f) / Track.Rate);
        _k = 1f / MathF.Max(q, 0.05f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public float Process(float v0, FilterKind kind)
    {
        var v3 = v0 - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return kind switch
        {
            FilterKind.Low => v2,
            FilterKind.Band => v1,
            FilterKind.High => v0 - _k * v1 - v2,
            _ => v0,
        };
    }
}

/// <summary>The building blocks of every effect and piece: tones, bells, plucks, filtered noise and drums.</summary>
internal static class Synth
{
    private const int TableSize = 4096;
    private static readonly float[] SineTable = MakeSine();

    private static float[] MakeSine()
    {
        var t = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++) t[i] = MathF.Sin(2 * MathF.PI * i / TableSize);
        return t;
    }

    /// <summary>sin(2π·phase) for a phase in cycles.</summary>
    public static float Sin(double phase)
    {
        var p = phase - Math.Floor(phase);
        var x = (float)(p * TableSize);
        var i = (int)x;
        if ((uint)i >= TableSize) return 0f; // a phase a hair below 1 rounds up to the table's end (sin 2π = 0)
        var f = x - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    private static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    private static float Osc(Wave wave, double phase, float dt)
    {
        var t = (float)(phase - Math.Floor(phase));
        switch (wave)
        {
            case Wave.Triangle:
                return 1f - 4f * MathF.Abs(t - 0.5f);
            case Wave.Square:
                var sq = t < 0.5f ? 1f : -1f;
                var t2 = t + 0.5f;
                if (t2 >= 1f) t2 -= 1f;
                return sq + Blep(t, dt) - Blep(t2, dt);
            case Wave.Saw:
                return 2f * t - 1f - Blep(t, dt);
            default:
                return Sin(phase);
        }
    }

    /// <summary>Attack ramp × exponential decay (0: none) × release ramp at the end, stepped one sample at a time.</summary>
    private struct Envelope
    {
        private readonly double _decayStep;
        private readonly float _attackStep, _releaseStep;
        private readonly long _releaseFrom;
        private double _decay;
        private float _attack;
        private long _i;

        public Envelope(double dur, float attack, float decay, float release)
        {
            _decayStep = decay > 0 ? Math.Exp(-1.0 / (decay * Track.Rate)) : 1.0;
            _decay = 1.0;
            _attackStep = attack > 0 ? 1f / (attack * Track.Rate) : 1f;
            _attack = attack > 0 ? 0f : 1f;
            var releaseFrames = release > 0 ? release * Track.Rate : 0;
            _releaseFrom = (long)(dur * Track.Rate - releaseFrames);
            _releaseStep = releaseFrames > 0 ? 1f / releaseFrames : 1f;
        }

        public float Next()
        {
            var v = (float)(_attack * _decay);
            if (_i >= _releaseFrom) v *= MathF.Max(0f, 1f - (_i - _releaseFrom) * _releaseStep);
            _i++;
            _decay *= _decayStep;
            if (_attack < 1f) _attack = MathF.Min(1f, _attack + _attackStep);
            return v;
        }
    }

    /// <summary>A curve of 0..1 time evaluated every 32 samples and joined by straight lines: smooth enough, far cheaper.</summary>
    private struct Curve(Func<double, float> f, int frames)
    {
        private const int Step = 32;
        private float _value, _delta;
        private int _i;

        public float Next()
        {
            if (_i % Step == 0)
            {
                _value = f(_i / (double)frames);
                _delta = (f(Math.Min(_i + Step, frames) / (double)frames) - _value) / Step;
            }
            _i++;
            var v = _value;
            _value += _delta;
            return v;
        }
    }

    /// <summary>A decaying value, stepped one sample at a time.</summary>
    private struct Decay(float seconds)
    {
        private readonly double _step = Math.Exp(-1.0 / (seconds * Track.Rate));
        private double _v = 1.0;

        public float Next()
        {
            var v = _v;
            _v *= _step;
            return (float)v;
        }
    }

    /// <summary>
    /// A tone from <paramref name="freq"/> gliding exponentially to <paramref name="glideTo"/>, with vibrato, an
    /// optional second detuned oscillator and an optional low-pass that moves from <paramref name="lowpass"/> to
    /// <paramref name="lowpassEnd"/>.
    /// </summary>
    public static void Tone(Track o, double at, double dur, float freq, float amp, Wave wave = Wave.Sine,
        float glideTo = 0, float attack = 0.005f, float decay = 0, float release = 0.03f, float vibHz = 0,
        float vibSemis = 0, float detuneCents = 0, float lowpass = 0, float lowpassEnd = 0, float q = 0.8f,
        float pan = 0, Func<double, float>? shape = null)
    {
        var (gl, gr) = Track.Pan(pan);
        var start = (int)Math.Round(at * Track.Rate);
        var n = (int)(dur * Track.Rate);
        double p1 = 0, p2 = 0.25;
        var detune = MathF.Pow(2f, detuneCents / 1200f);
        var filter = new Svf();
        var end = glideTo > 0 ? glideTo : freq;
        var glide = Math.Pow(end / freq, 1.0 / Math.Max(1, n));
        var lpEnd = lowpassEnd > 0 ? lowpassEnd : lowpass;
        var env = shape != null ? new Envelope(dur, 0.002f, 0, 0.005f) : new Envelope(dur, attack, decay, release);
        var curve = shape != null ? new Curve(shape, n) : default;
        var vibDepth = Math.Pow(2, vibSemis / 12) - 1;
        double f0 = freq;
        for (var i = 0; i < n; i++)
        {
            var f = f0;
            f0 *= glide;
            if (vibHz > 0) f *= 1 + vibDepth * Sin(vibHz * (i / (double)Track.Rate));
            var dt = (float)(f / Track.Rate);
            var v = Osc(wave, p1, dt);
            // Unequal weights: the two oscillators beat gently without cancelling each other out.
            if (detuneCents != 0) v = 0.6f * v + 0.4f * Osc(wave, p2, dt * detune);
            p1 += dt;
            if (p1 >= 1) p1 -= 1;
            p2 += dt * detune;
            if (p2 >= 1) p2 -= 1;
            if (lowpass > 0)
            {
                if ((i & 15) == 0) filter.Set((float)(lowpass * Math.Pow(lpEnd / lowpass, i / (double)n)), q);
                v = filter.Process(v, FilterKind.Low);
            }
            var e = env.Next();
            if (shape != null) e *= curve.Next();
            o.Add(start + i, v * e * amp, gl, gr);
        }
    }

    /// <summary>An FM bell: bright at the strike, mellowing as the modulation fades.</summary>
    public static void Bell(Track o, double at, float freq, float amp, float decay = 0.5f, float ratio = 3.5f,
        float index = 2f, float pan = 0, double dur = 0)
    {
        var (gl, gr) = Track.Pan(pan);
        if (dur <= 0) dur = decay * 5;
        var start = (int)Math.Round(at * Track.Rate);
        var n = (int)(dur * Track.Rate);
        var env = new Envelope(dur, 0.002f, decay, 0.05f);
        var depth = new Decay(decay * 0.4f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Track.Rate;
            var mod = index * depth.Next() * Sin(freq * ratio * t);
            var v = Sin(freq * t + mod / (2 * Math.PI));
            o.Add(start + i, v * env.Next() * amp, gl, gr);
        }
    }

    /// <summary>A plucked, piano-ish note: a few harmonics, the higher ones dying sooner.</summary>
    public static void Pluck(Track o, double at, float freq, float amp, float decay = 0.4f, float pan = 0, double dur = 0)
    {
        var (gl, gr) = Track.Pan(pan);
        if (dur <= 0) dur = decay * 4;
        var start = (int)Math.Round(at * Track.Rate);
        var n = (int)(dur * Track.Rate);
        var env = new Envelope(dur, 0.003f, 0, 0.05f);
        Decay d1 = new(decay), d2 = new(decay * 0.6f), d3 = new(decay * 0.35f), d4 = new(decay * 0.25f);
        for (var i = 0; i < n; i++)
        {
            var ph = freq * (i / (double)Track.Rate);
            var v = Sin(ph) * d1.Next() + 0.5f * Sin(2 * ph) * d2.Next()
                    + 0.25f * Sin(3 * ph) * d3.Next() + 0.12f * Sin(4 * ph) * d4.Next();
            o.Add(start + i, v * env.Next() * amp, gl, gr);
        }
    }

    /// <summary>
    /// Filtered noise whose cut-off moves exponentially from <paramref name="cutoff"/> to <paramref name="cutoffEnd"/>
    /// (or follows <paramref name="cutoffAt"/>), under an envelope or a custom <paramref name="shape"/> of 0..1 time.
    /// </summary>
    public static void Noise(Track o, double at, double dur, float amp, int seed, FilterKind kind = FilterKind.Band,
        float cutoff = 1000, float cutoffEnd = 0, float q = 1f, float attack = 0.003f, float decay = 0,
        float release = 0.03f, float pan = 0, Func<double, float>? shape = null, Func<double, float>? cutoffAt = null)
    {
        var (gl, gr) = Track.Pan(pan);
        var start = (int)Math.Round(at * Track.Rate);
        var n = (int)(dur * Track.Rate);
        var noise = new NoiseSource(seed);
        var filter = new Svf();
        var end = cutoffEnd > 0 ? cutoffEnd : cutoff;
        var env = new Envelope(dur, attack, decay, release);
        var curve = shape != null ? new Curve(shape, n) : default;
        for (var i = 0; i < n; i++)
        {
            if ((i & 31) == 0)
            {
                var u = i / (double)Track.Rate / dur;
                filter.Set(cutoffAt != null ? cutoffAt(u) : (float)(cutoff * Math.Pow(end / cutoff, u)), q);
            }
            var v = filter.Process(noise.Next(), kind);
            var e = shape != null ? curve.Next() : env.Next();
            o.Add(start + i, v * e * amp, gl, gr);
        }
    }

    /// <summary>A steady noise bed for a loop: fades in and out over <paramref name="overlap"/> seconds with
    /// equal-power curves, and is laid over the loop point so its two ends cross-fade.</summary>
    public static void Bed(Track o, float amp, int seed, FilterKind kind, float cutoff, float q, double overlap,
        Func<double, float>? swell = null, Func<double, float>? cutoffAt = null)
    {
        var dur = o.Seconds + overlap;
        Noise(o, 0, dur, amp, seed, kind, cutoff, q: q, cutoffAt: cutoffAt, shape: u =>
        {
            var t = u * dur;
            var fade = t < overlap ? MathF.Sin((float)(t / overlap) * MathF.PI / 2)
                     : t > dur - overlap ? MathF.Cos((float)((t - (dur - overlap)) / overlap) * MathF.PI / 2)
                     : 1f;
            return fade * (swell?.Invoke(t) ?? 1f);
        });
    }

    // ------------------------------------------------------------ drums

    public static void Kick(Track o, double at, float amp, float pitch = 1f)
    {
        Tone(o, at, 0.35, 150f * pitch, amp, glideTo: 45f * pitch, attack: 0.001f, decay: 0.12f, release: 0.05f,
            shape: u => MathF.Exp(-(float)u * 7f));
        Noise(o, at, 0.01, amp * 0.3f, 11, FilterKind.Low, 3000, attack: 0.0005f, release: 0.008f);
    }

    public static void Snare(Track o, double at, float amp, int seed = 7, float pan = 0)
    {
        Noise(o, at, 0.22, amp * 0.9f, seed, FilterKind.Band, 2200, q: 0.6f, attack: 0.001f, decay: 0.06f, pan: pan);
        Tone(o, at, 0.12, 200f, amp * 0.5f, glideTo: 160f, attack: 0.001f, decay: 0.04f, pan: pan);
    }

    public static void Hat(Track o, double at, float amp, bool open = false, int seed = 3, float pan = 0.3f) =>
        Noise(o, at, open ? 0.3 : 0.06, amp, seed, FilterKind.High, 7500, q: 0.7f, attack: 0.0005f,
            decay: open ? 0.09f : 0.018f, pan: pan);

    public static void Clap(Track o, double at, float amp, int seed, float pan = 0)
    {
        for (var k = 0; k < 3; k++)
            Noise(o, at + k * 0.011, 0.03, amp * 0.6f, seed + k, FilterKind.Band, 1300, q: 1.2f, attack: 0.0005f, decay: 0.008f, pan: pan);
        Noise(o, at + 0.033, 0.16, amp, seed + 3, FilterKind.Band, 1200, q: 1f, attack: 0.0005f, decay: 0.04f, pan: pan);
    }

    public static void Crash(Track o, double at, float amp, int seed = 5) =>
        Noise(o, at, 1.6, amp, seed, FilterKind.High, 5000, 3000, q: 0.5f, attack: 0.001f, decay: 0.45f);
}
