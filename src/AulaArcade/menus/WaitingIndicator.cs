using AulaArcade.Engine;

namespace AulaArcade.Menus;

/// <summary>
/// A spinning ring with a caption, shown while a request is under way. Several requests may overlap, so it
/// counts them and hides when the last one is answered.
/// </summary>
public class WaitingIndicator : Component
{
    /// <summary>The object that turns (the ring); the indicator's own object when unset.</summary>
    public Transform? Spinner;
    /// <summary>Degrees per second, clockwise.</summary>
    public float Speed = 300f;

    public int Waiting { get; private set; }

    public void Begin()
    {
        Waiting++;
        GameObject.SetActive(true);
    }

    public void End()
    {
        Waiting = Math.Max(0, Waiting - 1);
        if (Waiting == 0 && !IsDestroyed) GameObject.SetActive(false);
    }

    protected override void Update()
    {
        // Unscaled: it must turn even while a game is paused.
        var t = Spinner ?? Transform;
        t.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, -Speed * Time.UnscaledDeltaTime * MathF.PI / 180f);
    }
}
