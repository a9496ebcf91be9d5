using System.Numerics;
using AulaArcade.Audio;
using AulaArcade.Engine;

namespace AulaArcade.Games.Dash;

/// <summary>
/// The three stars of the level-complete panel, earned by the share of right answers: one for a third of them,
/// two for two thirds, three for all. Earned stars pop in one after another in gold; the others stay grey.
/// </summary>
public class LevelStars : Component
{
    public Image[] Stars = [];
    public Color Earned = Color.FromBytes(0xFF, 0xC8, 0x3A);
    public Color Missed = Color.FromBytes(0xD9, 0xD6, 0xE4);
    public float FirstDelay = 0.3f;
    public float Step = 0.35f;

    /// <summary>How many the last round earned.</summary>
    public int Count { get; private set; }

    /// <summary>Stars for <paramref name="right"/> right answers out of <paramref name="answered"/>; none without answers.</summary>
    public static int For(int right, int answered)
    {
        if (answered <= 0 || right <= 0) return 0;
        right = Math.Min(right, answered);
        if (right == answered) return 3;
        if (3 * right >= 2 * answered) return 2;
        return 3 * right >= answered ? 1 : 0;
    }

    public void Show(int right, int answered)
    {
        Count = For(right, answered);
        for (var i = 0; i < Stars.Length; i++)
        {
            var star = Stars[i];
            if (star == null) continue;
            var t = star.Transform;
            Host?.Tweens.Kill(t);
            if (i >= Count)
            {
                star.Color = Missed;
                t.LocalScale = new Vector3(0.85f);
                continue;
            }
            star.Color = Earned;
            t.LocalScale = Vector3.Zero;
            var delay = FirstDelay + Step * i;
            t.TweenScale(1.25f, 0.18f).SetDelay(delay).SetEase(Ease.OutQuad)
                .OnStart(() => AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.Points))
                .OnComplete(() => t.TweenScale(1f, 0.14f).SetEase(Ease.InOutSine));
        }
    }
}
