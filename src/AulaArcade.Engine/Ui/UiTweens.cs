/*
 * Extension methods that animate one value of an interface component towards a given end value.
 * Each hands Make a function that builds the tween from a getter, a setter, the end value and the
 * duration. Make finds the tween runner through the component's host, calls the function and marks
 * the tween with the component as target. Two-dimensional positions and sizes pass through the
 * runner as Vector3 with z at 0, and the setter drops z again.
 */
using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>
/// Tweens of interface values. Each has the component as its target, so <c>host.Tweens.Kill(image)</c> cancels
/// them and removing the object ends them. A component of a template (not live) gets a tween that never runs.
/// </summary>
public static class UiTweens
{
    /// <summary>
    /// The setter reads the colour anew at each step and replaces only A, so a red, green or blue
    /// value set meanwhile is kept.
    /// </summary>
    public static Tween TweenAlpha(this Image image, float alpha, float duration) =>
        Make(image, r => r.To(() => image.Color.A, a => image.Color = image.Color with { A = a }, alpha, duration));

    public static Tween TweenAlpha(this Label label, float alpha, float duration) =>
        Make(label, r => r.To(() => label.Color.A, a => label.Color = label.Color with { A = a }, alpha, duration));

    public static Tween TweenAlpha(this CanvasGroup group, float alpha, float duration) =>
        Make(group, r => r.To(() => group.Alpha, a => group.Alpha = a, alpha, duration));

    /// <summary>
    /// Writes the whole colour, alpha included, so it competes with a TweenAlpha running on the
    /// same image.
    /// </summary>
    public static Tween TweenColor(this Image image, Color color, float duration) =>
        Make(image, r => r.To(() => image.Color, c => image.Color = c, color, duration));

    public static Tween TweenColor(this Label label, Color color, float duration) =>
        Make(label, r => r.To(() => label.Color, c => label.Color = c, color, duration));

    public static Tween TweenFill(this Image image, float amount, float duration) =>
        Make(image, r => r.To(() => image.FillAmount, f => image.FillAmount = f, amount, duration));

    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 position, float duration) =>
        Make(rect, r => r.To(() => new Vector3(rect.AnchoredPosition, 0f), p => rect.AnchoredPosition = new Vector2(p.X, p.Y),
            new Vector3(position, 0f), duration));

    public static Tween TweenAnchorPosX(this RectTransform rect, float x, float duration) =>
        Make(rect, r => r.To(() => rect.AnchoredX, v => rect.AnchoredX = v, x, duration));

    public static Tween TweenAnchorPosY(this RectTransform rect, float y, float duration) =>
        Make(rect, r => r.To(() => rect.AnchoredY, v => rect.AnchoredY = v, y, duration));

    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 size, float duration) =>
        Make(rect, r => r.To(() => new Vector3(rect.SizeDelta, 0f), s => rect.SizeDelta = new Vector2(s.X, s.Y),
            new Vector3(size, 0f), duration));

    private static Tween Make(Component c, Func<TweenRunner, Tween> make)
    {
        // A null component makes the whole chain null and so ends in the inert tween too.
        var host = c?.GameObject.Host;
        // Returns before make is called, so the getter and setter are never touched.
        if (host == null || c!.IsDestroyed) return TweenRunner.Inert();
        return make(host.Tweens).SetTarget(c);
    }
}
