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

    /// <summary>Counts for tests and the log: what has been shown.</summary>
    public int Hits { get; private set; }
    public int Respawns { get; private set; }

    public void Hit()
    {
        Hits++;
        if (HitFlash != null)
        {
            Host!.Tweens.Kill(HitFlash);
            HitFlash.GameObject.SetActive(true);
            HitFlash.Color = HitFlash.Color.WithAlpha(FlashAlpha);
            HitFlash.TweenAlpha(0f, FlashSeconds).SetEase(Ease.OutQuad).OnComplete(() => HitFlash.GameObject.SetActive(false));
        }
        var camera = _camera ??= Host!.Rendering.MainCamera;
        if (camera == null) return;
        if (_baseFieldOfView <= 0f) _baseFieldOfView = camera.FieldOfView;
        Host!.Tweens.Kill(camera);
        var from = _baseFieldOfView + KickDegrees;
        camera.FieldOfView = from;
        Host.Tweens.To(() => camera.FieldOfView, v => camera.FieldOfView = v, _baseFieldOfView, KickSeconds)
            .SetEase(Ease.OutBack).SetTarget(camera);
    }

    public void Respawned(GameObject character)
    {
        Respawns++;
        if (RespawnEffect != null) Instantiate(RespawnEffect, character.Transform.Position, Quaternion.Identity);
        // The body grows in; the character's own root (and so its collider) keeps its size.
        var hips = character.Transform.FindDeep("Hips");
        if (hips == null) return;
        hips.LocalScale = new Vector3(0.15f);
        hips.TweenScale(1f, GrowSeconds).SetEase(Ease.OutBack);
    }
}
