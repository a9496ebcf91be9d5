namespace AulaArcade.Engine;

/// <summary>
/// Plays clips into the host's mixer (2D: no distance or panning). A source stops when it is disabled, its object is
/// deactivated or removed. With <see cref="PlayOnAwake"/> it starts its clip whenever it becomes enabled.
/// </summary>
public sealed class AudioSource : Component, ICloneAware
{
    private AudioClip? _clip;
    private float _volume = 1f, _pitch = 1f;
    private Voice _main;
    private Voice[] _shots = new Voice[4];
    private bool _paused;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _main.Active = false; // a new clip starts from the beginning on the next Play
            _paused = false;
        }
    }

    public bool Loop { get; set; }
    /// <summary>Start <see cref="Clip"/> when the source becomes enabled (play-on-start).</summary>
    public bool PlayOnAwake { get; set; } = true;
    public bool Mute { get; set; }
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? _volume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, 0..3; changes the pitch by resampling.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? _pitch : Math.Clamp(value, 0f, 3f);
    }

    /// <summary>True while the clip or a one-shot plays (false while paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_main.Active && !_paused) return true;
            foreach (ref readonly var s in _shots.AsSpan()) if (s.Active) return true;
            return false;
        }
    }

    public bool IsPaused => _paused && _main.Active;

    /// <summary>Position in the clip, seconds (hides the component's game-time shortcut, which a source never needs).</summary>
    public new float Time
    {
        get => _main.Active ? (float)(_main.Position / AudioClip.SampleRate) : 0f;
        set
        {
            if (_clip == null || float.IsNaN(value)) return;
            _main.Position = Math.Clamp(value * (double)AudioClip.SampleRate, 0, Math.Max(0, _clip.Frames - 1));
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its start (restarting it if it plays).</summary>
    public void Play()
    {
        if (_clip == null || !CanSound()) return;
        _main.Start(_clip, 1f, CurrentGain(1f));
        _paused = false;
    }

    public void Stop()
    {
        _main.Active = false;
        _paused = false;
        for (var i = 0; i < _shots.Length; i++) _shots[i].Active = false;
    }

    public void Pause()
    {
        if (_main.Active) _paused = true;
    }

    public void UnPause() => _paused = false;

    /// <summary>Plays a clip over whatever this source plays, without stopping it; stops at its end.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !CanSound()) return;
        var slot = Array.FindIndex(_shots, s => !s.Active);
        if (slot < 0)
        {
            slot = _shots.Length;
            Array.Resize(ref _shots, _shots.Length * 2);
        }
        var volume = float.IsNaN(volumeScale) ? 1f : Math.Clamp(volumeScale, 0f, 1f);
        _shots[slot].Start(clip, volume, CurrentGain(volume));
    }

    private bool CanSound()
    {
        if (Host != null && IsActiveAndEnabled) return true;
        Log.Warning($"Can not play a disabled audio source ('{GameObject.Name}')");
        return false;
    }

    private float CurrentGain(float scale) => Mute ? 0f : _volume * scale * (OutputGroup?.Gain ?? 1f);

    internal void Mix(Span<float> stereo)
    {
        if (_main.Active && !_paused) _main.Mix(stereo, CurrentGain(1f), _pitch, Loop);
        for (var i = 0; i < _shots.Length; i++)
            if (_shots[i].Active) _shots[i].Mix(stereo, CurrentGain(_shots[i].Volume), _pitch, loop: false);
    }

    internal void Advance(int frames)
    {
        if (_main.Active && !_paused) _main.Advance(frames, _pitch, Loop);
        for (var i = 0; i < _shots.Length; i++)
            if (_shots[i].Active) _shots[i].Advance(frames, _pitch, loop: false);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    // A copy of a playing source starts silent; it plays when it is enabled (play-on-start) or told to.
    void ICloneAware.OnCloned(Component original)
    {
        _main = default;
        _shots = new Voice[4];
        _paused = false;
    }
}
