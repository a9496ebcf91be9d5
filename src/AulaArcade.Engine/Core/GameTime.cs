namespace AulaArcade.Engine;

/// <summary>Game time, frame time and the global time scale. Inside a physics step <see cref="DeltaTime"/> is the step length.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    // Sums are kept in double precision: a float clock loses whole frames after a day of running.
    internal double TimeD, UnscaledTimeD, FixedTimeD;

    /// <summary>Seconds of game time since the host started (follows the time scale).</summary>
    public float Time => (float)TimeD;
    /// <summary><see cref="Time"/> in double precision, as routines wait on it: for deadlines kept in a field.</summary>
    public double TimeExact => TimeD;
    public float UnscaledTime => (float)UnscaledTimeD;
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Game time at the current physics step.</summary>
    public float FixedTime => (float)FixedTimeD;
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>A long frame (a hitch, a breakpoint) counts as at most this much game time.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }
}
