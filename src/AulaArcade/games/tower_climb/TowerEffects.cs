using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Games.TowerClimb;

/// <summary>A hit target bursts: its rings swell and shrink away in a fraction of a second, with a flash of its zone's colour.</summary>
public class G3_TargetBurst : Component
{
    public Transform? Rings;
    public const float Seconds = 0.45f;

    public int Zone { get; private set; } = -1;

    // The swell of each zone and the shrink after it, made with the target and stopped before their first step: a
    // hit restarts them instead of making its own.
    private readonly Tween?[] _swells = new Tween?[3];
    private Tween? _shrink;
    private Transform? _made;

    protected override void Start() => Make();

    private void Make()
    {
        _made = Rings;
        if (Rings == null || Host == null) return;
        for (var zone = 0; zone < _swells.Length; zone++)
            (_swells[zone] = Rings.TweenScale(Swell(zone), Seconds * 0.35f).OnComplete(Shrink)).Kill();
        (_shrink = Rings.TweenScale(0f, Seconds * 0.65f)).Kill();
    }

    private static float Swell(int zone) => zone switch { 2 => 1.6f, 1 => 1.4f, _ => 1.25f };

    private void Shrink() => _shrink?.Restart();

    public void Burst(int zone)
    {
        Zone = zone;
        if (Rings == null || Host == null) return;
        Host.Tweens.Kill(Rings);
        if (_made != Rings || _shrink == null) Make();
        _swells[zone is 1 or 2 ? zone : 0]!.Restart();
        var sparks = FindChildParticles();
        if (sparks != null) sparks.Play();
    }

    private ParticleSystem? FindChildParticles() => GameObject.GetComponentInChildren<ParticleSystem>(includeInactive: true);
}

/// <summary>
/// A dark disc on the tower face behind a thing that flies in front of it: the light comes from behind the camera,
/// so this is where its shadow falls. It follows the thing each frame and lies on whatever faces the ball's pole
/// would meet there (stone, plate or target); over a gap it is hidden.
/// </summary>
public class G3_WallShadow : Component
{
    public float Size = 1.2f;
    /// <summary>Where the light pushes the shadow: a little right and down.</summary>
    public Vector3 Shift = new(0.35f, -0.45f, 0);
    public float MaxDistance = 14f;
    public float Opacity = 0.32f;

    private GameObject? _disc;
    private MeshRenderer? _renderer;
    private int _mask;
    private Camera? _camera;

    /// <summary>The shadow showed in the last frame.</summary>
    public bool Visible => _disc is { IsDestroyed: false } d && d.ActiveSelf;
    public Vector3 Position => _disc?.Transform.Position ?? Vector3.Zero;

    protected override void Start()
    {
        TowerModels.DefineLayers();
        _mask = Layers.GetMask(G3_PlayerController.AttachLayer);
        _disc = CreateObject("WallShadow of " + Name);
        _disc.Transform.LocalScale = new Vector3(Size, 0.02f, Size);
        _disc.Transform.Rotation = Rotation3.Euler(90, 0, 0);
        _renderer = _disc.AddComponent<MeshRenderer>();
        _renderer.Primitive = Primitive.Cylinder;
        _renderer.Color = new Color(0.05f, 0.04f, 0.1f, Opacity);
        _renderer.Emissive = true;
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    protected override void OnDisable()
    {
        if (_disc is { IsDestroyed: false }) _disc.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_disc is { IsDestroyed: false }) Destroy(_disc);
    }

    /// <summary>Beyond this height from the camera the shadow is not looked for: it is out of the picture.</summary>
    public float ViewHeight = 45f;

    private void Refresh()
    {
        if (_disc == null || _disc.IsDestroyed || Host == null) return;
        var from = Transform.Position + Shift;
        if (_camera == null || _camera.IsDestroyed) _camera = Host.Rendering.MainCamera;
        if (_camera != null && MathF.Abs(_camera.Transform.Position.Y - from.Y) > ViewHeight)
        {
            if (_disc.ActiveSelf) _disc.SetActive(false);
            return;
        }
        if (!Host.Physics.Raycast(from, Vector3.UnitZ, MaxDistance, _mask, out var hit, includeTriggers: true))
        {
            if (_disc.ActiveSelf) _disc.SetActive(false);
            return;
        }
        if (!_disc.ActiveSelf) _disc.SetActive(true);
        _disc.Transform.Position = new Vector3(from.X, from.Y, hit.Point.Z - 0.04f);
    }
}

/// <summary>
/// The ball's squash and stretch: it stretches upwards when launched and squashes flat when a pole stops it,
/// then springs back to round in a fraction of a second, by game time.
/// </summary>
public class G3_BallSquash : Component
{
    public Transform? Model;
    public const float Seconds = 0.25f;

    private float _amount;
    private float _left;

    /// <summary>Positive stretches along y, negative squashes.</summary>
    public void Play(float amount)
    {
        _amount = amount;
        _left = Seconds;
    }

    public void Stretch() => Play(0.28f);
    public void Squash() => Play(-0.22f);

    protected override void Update()
    {
        if (Model == null || _left <= 0f) return;
        _left = MathF.Max(0f, _left - Time.DeltaTime);
        var a = _amount * (_left / Seconds);
        // Volume kept roughly: taller means thinner.
        Model.LocalScale = new Vector3(1f - a * 0.5f, 1f + a, 1f - a * 0.5f);
    }
}
