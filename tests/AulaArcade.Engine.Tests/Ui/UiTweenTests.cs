/*
 * Runs UI tweens in a seeded, headless game host and checks the values they reach. Each test
 * builds its objects under the canvas made in the constructor, starts tweens on them, lets the
 * runner advance game time, and then reads the properties back, so nothing waits on a real clock.
 */
using System.Numerics;

namespace AulaArcade.Engine.Tests.Ui;

public class UiTweenTests
{
    private readonly GameHost _host = new(seed: 1);
    private readonly HeadlessRunner _run;
    private readonly Canvas _canvas;

    public UiTweenTests()
    {
        _run = new HeadlessRunner(_host, 0.05f);
        _canvas = UiBuilder.Canvas(_host);
    }

    [Fact]
    public void PointLabelRisesAndFadesThenIsRemoved()
    {
        var label = UiBuilder.Label(_canvas.Transform, "Points", "+50");
        label.RectTransform.TweenAnchorPosY(280f, 0.5f).SetEase(Ease.Linear).OnComplete(() => _host.Destroy(label.GameObject));
        label.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear);
        // Halfway through the 0.5-second tweens: with linear easing the height is 280 × 0.5 = 140,
        // and alpha has dropped from 1 to 0.5.
        _run.Seconds(0.25f);
        Assert.Equal(140f, label.RectTransform.AnchoredY, 1);
        Assert.Equal(0.5f, label.Color.A, 2);
        // This brings the total to 0.55 seconds, past the end at 0.5, so OnComplete has destroyed
        // the label.
        _run.Seconds(0.3f);
        Assert.True(label.GameObject.IsDestroyed);
    }

    [Fact]
    public void BarFillGroupFadeAndColourReachTheirEnds()
    {
        var bar = UiBuilder.Panel(_canvas.Transform, "Multiplier");
        bar.FillAmount = 0.25f;
        var group = bar.GameObject.AddComponent<CanvasGroup>();
        bar.TweenFill(0.75f, 0.4f);
        bar.TweenColor(Color.Red, 0.4f);
        group.TweenAlpha(0f, 0.4f);
        bar.RectTransform.TweenAnchorPos(new Vector2(100, -50), 0.4f);
        _run.Seconds(0.5f);
        Assert.Equal(0.75f, bar.FillAmount, 3);
        Assert.Equal(Color.Red, bar.Color);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.Equal(new Vector2(100, -50), bar.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void RemovingTheObjectEndsItsTweensAndTemplatesNeverRun()
    {
        var image = UiBuilder.Panel(_canvas.Transform, "Flash");
        var tween = image.TweenAlpha(0f, 1f);
        _run.Frames(1);
        _host.Destroy(image.GameObject);
        _run.Frames(1);
        Assert.False(tween.IsActive);

        // With a null parent the panel is under no canvas, and its tween must be inactive from the
        // moment it is made.
        var template = UiBuilder.Panel(null, "Template");
        Assert.False(template.TweenFill(0f, 1f).IsActive);
    }
}
