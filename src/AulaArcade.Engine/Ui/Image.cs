using System.Numerics;

namespace AulaArcade.Engine;

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>
/// How an image lays its picture on its rectangle: <see cref="Simple"/> stretches the whole picture;
/// <see cref="Sliced"/> keeps the picture's <see cref="Texture2D.Borders"/> at their size and stretches the rest
/// (<see cref="NineSlice"/>), drawing a picture without borders, or under a radial fill, as simple.
/// </summary>
public enum ImageType { Simple, Sliced }

/// <summary>Where a fill starts: left or bottom (radial: top, clockwise) for <see cref="Start"/>, the other side for <see cref="End"/>.</summary>
public enum FillOrigin { Start, End }

/// <summary>A picture or a plain colour on the object's rectangle; bars use <see cref="FillAmount"/>.</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    /// <summary>The picture; none draws a plain (rounded) rectangle of <see cref="Graphic.Color"/>.</summary>
    public Texture2D? Sprite { get; set; }

    /// <summary>In reference units; clamped to half the shorter side when drawn.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Draw the whole picture, scaled to fit inside the rectangle and centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>0..1: how much of the rectangle (and picture) is drawn, from <see cref="FillOrigin"/>.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public ImageType Type { get; set; }

    /// <summary>
    /// Sliced: multiplies the picture's <see cref="Texture2D.PixelsPerUnit"/>, for an image drawn scaled up whose
    /// corners should keep the size they have unscaled.
    /// </summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Start;

    /// <summary>Shown instead of <see cref="Sprite"/> by a control's sprite-swap look.</summary>
    internal Texture2D? OverrideSprite;

    internal override void Draw(UiSystem ui, RectTransform rt, List<UiDrawCommand> into)
    {
        var color = Color * Tint;
        color = color with { A = color.A * rt.Alpha };
        if (color.A <= 0.001f || _fill <= 0f) return;
        var rect = rt.LocalRect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;

        var sprite = OverrideSprite ?? Sprite;
        var radial = FillMethod == FillMethod.Radial && _fill < 1f;
        if (Type == ImageType.Sliced && sprite != null && !sprite.Borders.IsEmpty && !radial)
        {
            DrawSliced(rt, rect, sprite, color, into);
            return;
        }

        var src = sprite == null ? default : new Rect(0, 0, sprite.Width, sprite.Height);
        var dst = rect;
        if (sprite != null && PreserveAspect)
        {
            var k = MathF.Min(rect.Width / sprite.Width, rect.Height / sprite.Height);
            float w = sprite.Width * k, h = sprite.Height * k;
            dst = new Rect(rect.Center.X - w * 0.5f, rect.Center.Y - h * 0.5f, w, h);
        }

        if (_fill < 1f && !radial)
        {
            dst = FilledPart(dst);
            if (sprite != null)
            {
                var f = _fill;
                if (FillMethod == FillMethod.Horizontal)
                {
                    var sw = src.Width * f;
                    src = FillOrigin == FillOrigin.Start ? src with { Width = sw } : new Rect(src.XMax - sw, src.Y, sw, src.Height);
                }
                else
                {
                    // Local y is up, texture rows go down: the bottom of the frame is the last rows of the picture.
                    var sh = src.Height * f;
                    src = FillOrigin == FillOrigin.Start ? new Rect(src.X, src.YMax - sh, src.Width, sh) : src with { Height = sh };
                }
            }
        }

        Place(rt.World, rect, dst, out var screen, out var rotation, out var origin);
        if (screen.Width < 0.01f || screen.Height < 0.01f) return; // scaled to nothing (a panel before it pops up)
        if (rt.HasClip && !screen.Overlaps(rt.Clip) && rotation == 0f) return;
        var scale = screen.Width / MathF.Max(1e-6f, dst.Width);
        var radius = MathF.Min(CornerRadius * scale, MathF.Min(screen.Width, screen.Height) * 0.5f);
        into.Add(new UiDrawCommand
        {
            Kind = radial ? UiDrawKind.Radial : sprite == null ? UiDrawKind.Rect : UiDrawKind.Picture,
            Rect = screen,
            Color = color,
            CornerRadius = MathF.Max(0f, radius),
            Rotation = rotation,
            Origin = origin,
            Texture = sprite,
            Source = src,
            Fill = _fill,
            FillStart = FillOrigin == FillOrigin.Start ? 0f : 180f,
            Clockwise = true,
        });
    }

    // A fill keeps the whole card over the filled part, corners and all: a bar that grows with rounded ends.
    private void DrawSliced(RectTransform rt, Rect rect, Texture2D sprite, Color color, List<UiDrawCommand> into)
    {
        var dst = _fill < 1f ? FilledPart(rect) : rect;
        Place(rt.World, rect, dst, out var screen, out var rotation, out var origin);
        if (screen.Width < 0.01f || screen.Height < 0.01f) return;
        if (rt.HasClip && !screen.Overlaps(rt.Clip) && rotation == 0f) return;
        var src = new Rect(0, 0, sprite.Width, sprite.Height);
        var borders = NineSlice.Fit(sprite.Borders, src);
        var texelsPerUnit = MathF.Max(1e-6f, sprite.PixelsPerUnit * PixelsPerUnitMultiplier);
        var pixelsPerTexel = new Vector2(screen.Width / dst.Width, screen.Height / dst.Height) / texelsPerUnit;
        into.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Sliced,
            Rect = screen,
            Color = color,
            Rotation = rotation,
            Origin = origin,
            Texture = sprite,
            Source = src,
            Borders = borders,
            BorderScale = NineSlice.Scale(screen, borders, pixelsPerTexel),
            Fill = 1f,
        });
    }

    // The part of a local rectangle a horizontal or vertical fill covers (local y is up).
    private Rect FilledPart(Rect r)
    {
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = r.Width * _fill;
            return FillOrigin == FillOrigin.Start ? r with { Width = w } : new Rect(r.XMax - w, r.Y, w, r.Height);
        }
        var h = r.Height * _fill;
        return FillOrigin == FillOrigin.Start ? r with { Height = h } : new Rect(r.X, r.YMax - h, r.Width, h);
    }
}
