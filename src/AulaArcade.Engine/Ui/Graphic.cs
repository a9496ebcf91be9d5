using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>Something the interface draws on an object's rectangle (an image or a label).</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Catches the pointer (and so hides what lies below from it).</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into <see cref="Color"/> by the look of a button or other control driving this graphic.</summary>
    internal Color Tint = Color.White;

    public RectTransform RectTransform
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed || _rect.GameObject != GameObject) _rect = RectTransform.Of(GameObject);
            return _rect;
        }
    }

    internal abstract void Draw(UiSystem ui, RectTransform rt, List<UiDrawCommand> into);

    /// <summary>Maps a local rectangle to an unrotated window rectangle plus the turn to apply about its element's centre.</summary>
    internal static void Place(in Matrix3x2 m, in Rect elementRect, in Rect local, out Rect screen, out float rotation, out Vector2 origin)
    {
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        rotation = m.M12 == 0f && m.M21 == 0f ? 0f : MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        origin = Vector2.Transform(elementRect.Center, m);
        var c = Vector2.Transform(local.Center, m);
        if (rotation != 0f)
        {
            // Turn the centre back about the element's centre so the renderer can turn the whole element once.
            var rad = -rotation * (MathF.PI / 180f);
            var d = c - origin;
            c = origin + new Vector2(d.X * MathF.Cos(rad) - d.Y * MathF.Sin(rad), d.X * MathF.Sin(rad) + d.Y * MathF.Cos(rad));
        }
        var w = local.Width * sx;
        var h = local.Height * sy;
        screen = new Rect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
    }
}
