using System.Numerics;

namespace AulaArcade.Engine;

public enum CanvasScaleMode
{
    /// <summary>Scale by a blend of the width and height ratios (<see cref="Canvas.MatchWidthOrHeight"/>: 0 width, 1 height).</summary>
    MatchWidthOrHeight,
    /// <summary>Scale so the whole reference area fits in the window; the other axis gets extra room.</summary>
    Fit,
}

/// <summary>
/// Root of an interface drawn over the screen. Its children are laid out in reference units (1920x1080 by default)
/// scaled to the window; the canvas itself always covers the whole window. Canvases draw in <see cref="SortOrder"/>,
/// higher on top; a canvas inside another canvas is just part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1920f;
    public float ReferenceHeight { get; set; } = 1080f;
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.MatchWidthOrHeight;
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public int SortOrder { get; set; }

    /// <summary>
    /// Whether an arrow key may put the keyboard focus on a control while none has it (menus). Off by default, so a
    /// game that steers with the arrows keeps them; Tab starts the focus everywhere, and the arrows then move it.
    /// </summary>
    public bool ArrowKeysStartFocus { get; set; }

    internal int Registration;

    public int ScreenWidth => Host?.ScreenWidth ?? (int)ReferenceWidth;
    public int ScreenHeight => Host?.ScreenHeight ?? (int)ReferenceHeight;

    /// <summary>Window pixels per reference unit.</summary>
    public float ScaleFactor
    {
        get
        {
            float sw = Math.Max(1, ScreenWidth), sh = Math.Max(1, ScreenHeight);
            float rw = Math.Max(1f, ReferenceWidth), rh = Math.Max(1f, ReferenceHeight);
            if (ScaleMode == CanvasScaleMode.Fit) return MathF.Min(sw / rw, sh / rh);
            // Blend in log space so that halfway between a 2x and a 0.5x ratio is 1x.
            var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, MathX.Lerp(MathF.Log2(sw / rw), MathF.Log2(sh / rh), m));
        }
    }

    /// <summary>The canvas area in reference units (the window divided by the scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            var s = ScaleFactor;
            return new Vector2(ScreenWidth / s, ScreenHeight / s);
        }
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Canvas frame: reference units, origin bottom left, y up → window pixels, origin top left, y down.</summary>
    internal void GetFrame(out Matrix3x2 world, out Rect rect)
    {
        var s = ScaleFactor;
        world = new Matrix3x2(s, 0, 0, -s, 0, ScreenHeight);
        rect = new Rect(0, 0, ScreenWidth / s, ScreenHeight / s);
    }
}

/// <summary>Fades and locks a part of the interface: its values multiply down the tree.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, no control below reacts (they still catch the pointer while <see cref="BlocksRaycasts"/>).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the pointer passes through everything below, to whatever lies underneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips drawing and pointer hits of its children to its own rectangle (scroll view viewports).</summary>
public sealed class RectMask : Component;
