using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Games.Dash;

/// <summary>
/// How game 1 answers a hit and a respawn beyond the rules' own effects: the screen flashes, the view punches in
/// (the field of view widens and settles back, on top of the camera shake), and a respawned character appears in a
/// ring of sparkles, growing from small. All of it runs on game time and touches nothing the rules read.
/// </summary>
public class Game1Feedback : Component
{
    public Image? HitFlash;
    public float FlashAlpha = 0.5f;
    public float FlashSeconds = 0.45f;
    public float KickDegrees = 9f;
    public float KickSeconds = 0.4f;
    public GameObject? RespawnEffect;
    public float GrowSeconds = 0.4f;

    private Camera? _camera;
    private float _baseFieldOfView;
    // Made with the scene and restarted: a hit or a respawn during play allocates nothing.
    private Tween? _flash, _kick, _grow;
    private Transform? _grown;

    /// <summary>Counts for tests and the log: what has been shown.</summary>
    public int Hits { get; private set; }
    public int Respawns { get; private set; }

    protected override void Start()
    {
        Host!.Pool.Prepare(RespawnEffect, 1);
        if (HitFlash != null)
            _flash = HitFlash.TweenAlpha(0f, FlashSeconds).SetEase(Ease.OutQuad).OnComplete(HideFlash).Stopped();
        MakeKick();
        // The character the round made (its controller starts first): its grow-in is made now, not at the first respawn.
        if (FindObjectOfType<PlayerController>(includeInactive: true)?.Transform.FindDeep("Hips") is { } hips) GrowOf(hips);
    }

    private Tween GrowOf(Transform hips)
    {
        if (_grow == null || _grown != hips)
        {
            _grown = hips;
            _grow = hips.TweenScale(1f, GrowSeconds).SetEase(Ease.OutBack).Stopped();
        }
        return _grow;
    }

    private void HideFlash() => HitFlash?.GameObject.SetActive(false);

    private void MakeKick()
    {
        _camera ??= Host!.Rendering.MainCamera;
        if (_camera == null || _kick != null) return;
        if (_baseFieldOfView <= 0f) _baseFieldOfView = _camera.FieldOfView;
        _kick = Kick(_camera);
    }

    // Apart, so the lambdas' captured camera is made only when the tween is.
    private Tween Kick(Camera camera) =>
        Host!.Tweens.To(() => camera.FieldOfView, v => camera.FieldOfView = v, _baseFieldOfView, KickSeconds)
            .SetEase(Ease.OutBack).SetTarget(camera).Stopped();

    public void Hit()
    {
        Hits++;
        if (HitFlash != null && _flash != null)
        {
            Host!.Tweens.Kill(HitFlash);
            HitFlash.GameObject.SetActive(true);
            HitFlash.Color = HitFlash.Color.WithAlpha(FlashAlpha);
            _flash.Restart();
        }
        MakeKick();
        var camera = _camera;
        if (camera == null || _kick == null) return;
        Host!.Tweens.Kill(camera);
        camera.FieldOfView = _baseFieldOfView + KickDegrees;
        _kick.Restart();
    }

    public void Respawned(GameObject character)
    {
        Respawns++;
        if (RespawnEffect != null) Host!.Pool.Take(RespawnEffect, character.Transform.Position, Quaternion.Identity);
        // The body grows in; the character's own root (and so its collider) keeps its size.
        var hips = character.Transform.FindDeep("Hips");
        if (hips == null) return;
        hips.LocalScale = new Vector3(0.15f);
        // A character reused after a fall keeps its hips, and so the tween made for them.
        GrowOf(hips).Restart();
    }
}
