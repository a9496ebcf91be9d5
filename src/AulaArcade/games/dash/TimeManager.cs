using AulaArcade.Engine;

namespace AulaArcade.Games.Dash;

/// <summary>Game 1's slow motion through the global time scale: a sudden drop that climbs back in real time.</summary>
public class TimeManager : Component
{
    public float SlowdownFactor = 0.05f;
    public float SlowdownLength = 2f;
    public float DefaultTimeScale;
    public float DefaultFixedDeltaTime;

    public const float BaseFixedDeltaTime = 0.02f;

    protected override void Start()
    {
        DefaultTimeScale = Time.TimeScale;
        DefaultFixedDeltaTime = Time.FixedDeltaTime;
    }

    protected override void Update() =>
        Time.TimeScale = Math.Clamp(Time.TimeScale + Time.UnscaledDeltaTime / SlowdownLength, 0f, 1f);

    public void DoSlowMotion()
    {
        Time.TimeScale = SlowdownFactor;
        Time.FixedDeltaTime = Time.TimeScale * BaseFixedDeltaTime;
    }

    public void ResetSlowMotion()
    {
        Time.TimeScale = DefaultTimeScale;
        Time.FixedDeltaTime = DefaultFixedDeltaTime;
    }

    protected override void OnDestroy()
    {
        // Only a manager that started knows the values to go back to.
        if (DefaultFixedDeltaTime > 0f) ResetSlowMotion();
    }
}
