namespace AulaArcade.Engine;

/// <summary>
/// Audio sources and mixers of a host; mixing happens in managed code.
///
/// Playback clock: positions advance by what <see cref="Render"/> delivers (the desktop feeds its audio stream from
/// it each frame). When nothing has rendered for <see cref="RendererTimeout"/> seconds of unscaled time (tests,
/// headless runs, no sound device), <c>Update</c> advances them by the unscaled frame time instead, so a clip still
/// ends when its length has passed. Audio follows wall time, never the game's time scale.
/// </summary>
public sealed class AudioSystem
{
    public const int SampleRate = AudioClip.SampleRate;
    public const float RendererTimeout = 0.25f;

    private readonly GameHost _host;
    private readonly List<AudioSource> _sources = new();
    private readonly Dictionary<string, AudioMixer> _mixers = new(StringComparer.Ordinal);
    private float _lastRenderAt = float.NegativeInfinity;
    private double _owedFrames;

    internal AudioSystem(GameHost host) => _host = host;

    /// <summary>Every live source, playing or not.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    public int PlayingCount
    {
        get
        {
            var n = 0;
            foreach (var s in _sources) if (s.IsPlaying) n++;
            return n;
        }
    }

    /// <summary>Makes a mixer loadable by its name on this host (replacing one of the same name).</summary>
    public void RegisterMixer(AudioMixer mixer) => _mixers[mixer.Name] = mixer;

    /// <summary>The mixer registered under <paramref name="name"/>, else one the platform's resources supply; null when none.</summary>
    public AudioMixer? LoadMixer(string name)
    {
        if (_mixers.TryGetValue(name, out var mixer)) return mixer;
        object? resource;
        try { resource = _host.Services.Resources(name); }
        catch (Exception e)
        {
            _host.Log.Warning($"Resource '{name}' could not be loaded: {e.Message}");
            return null;
        }
        if (resource is not AudioMixer found) return null;
        _mixers[name] = found;
        return found;
    }

    /// <summary>
    /// Fills the next block of interleaved stereo at 44,100 Hz from every playing source through its group gains and
    /// advances their positions. Samples are limited to -1..1. Allocates nothing. Main thread only, like the sources.
    /// </summary>
    public void Render(Span<float> interleavedStereo)
    {
        interleavedStereo.Clear();
        var block = interleavedStereo[..(interleavedStereo.Length & ~1)];
        _lastRenderAt = _host.Time.UnscaledTime;
        _owedFrames = 0;
        if (block.Length == 0) return;
        for (var i = 0; i < _sources.Count; i++) _sources[i].Mix(block);
        for (var i = 0; i < block.Length; i++)
        {
            var s = block[i];
            if (s > 1f) block[i] = 1f;
            else if (s < -1f) block[i] = -1f;
        }
    }

    internal void Update()
    {
        if (_host.Time.UnscaledTime - _lastRenderAt <= RendererTimeout) return;
        _owedFrames += _host.Time.UnscaledDeltaTime * (double)SampleRate;
        var frames = (int)_owedFrames;
        if (frames <= 0) return;
        _owedFrames -= frames;
        for (var i = 0; i < _sources.Count; i++) _sources[i].Advance(frames);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is AudioSource source) _sources.Add(source);
    }

    internal void OnComponentRemoved(Component c)
    {
        if (c is AudioSource source) _sources.Remove(source);
    }
}
