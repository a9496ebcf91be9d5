using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>
/// The rectangle of an interface object, laid out inside its parent's rectangle.
/// <para>Anchors are fractions of the parent rectangle (0,0 bottom left, 1,1 top right); the pivot is a fraction of
/// this rectangle. <see cref="AnchoredPosition"/> places the pivot relative to the anchor point (between the anchors,
/// at the pivot's fractions) and is the object's <see cref="Transform.LocalPosition"/> x and y, so moving the
/// transform moves the rectangle. <see cref="SizeDelta"/> is how much larger the rectangle is than the span between
/// the anchors (its size when both anchors coincide). Units are reference units, y up. Scale and rotation about Z
/// come from the transform and turn about the pivot.</para>
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    public float AnchoredX
    {
        get => Transform.LocalPosition.X;
        set => AnchoredPosition = AnchoredPosition with { X = value };
    }

    public float AnchoredY
    {
        get => Transform.LocalPosition.Y;
        set => AnchoredPosition = AnchoredPosition with { Y = value };
    }

    /// <summary>Both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    // Values of the last layout pass (drawing and hit-testing read them; properties below compute afresh).
    internal Matrix3x2 World;
    internal Rect LocalRect;
    internal float Alpha = 1f;
    internal bool GroupInteractable = true;
    internal bool HasClip;
    internal Rect Clip;

    /// <summary>This rectangle in its own frame: reference units, origin at the pivot, y up.</summary>
    public Rect Rect
    {
        get
        {
            Resolve(Transform, out _, out var r);
            return r;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>Bounding box on the window in pixels, origin top left, y down.</summary>
    public Rect ScreenRect
    {
        get
        {
            Resolve(Transform, out var m, out var r);
            return Bounds(r, m);
        }
    }

    /// <summary>Bounding box in the root canvas's reference units, origin top left, y down.</summary>
    public Rect CanvasRect
    {
        get
        {
            var s = RootCanvas()?.ScaleFactor ?? 1f;
            var r = ScreenRect;
            return new Rect(r.X / s, r.Y / s, r.Width / s, r.Height / s);
        }
    }

    /// <summary>Centre of the rectangle on the window, in pixels.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            Resolve(Transform, out var m, out var r);
            return Vector2.Transform(r.Center, m);
        }
    }

    /// <summary>Changes <see cref="SizeDelta"/> so the rectangle gets this width, keeping its anchors.</summary>
    public void SetWidth(float width)
    {
        var parentWidth = ParentRect().Width;
        SizeDelta = SizeDelta with { X = width - parentWidth * (AnchorMax.X - AnchorMin.X) };
    }

    /// <summary>Changes <see cref="SizeDelta"/> so the rectangle gets this height, keeping its anchors.</summary>
    public void SetHeight(float height)
    {
        var parentHeight = ParentRect().Height;
        SizeDelta = SizeDelta with { Y = height - parentHeight * (AnchorMax.Y - AnchorMin.Y) };
    }

    /// <summary>The rectangle of the parent, in the parent's frame.</summary>
    public Rect ParentRect()
    {
        if (Transform.Parent == null) return DefaultFrame();
        Resolve(Transform.Parent, out _, out var r);
        return r;
    }

    internal Canvas? RootCanvas()
    {
        Canvas? found = null;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    /// <summary>
    /// Lays this rectangle out inside <paramref name="parent"/> (in the parent's frame): returns the matrix from this
    /// object's frame to the parent's frame and the rectangle in this object's frame.
    /// </summary>
    internal void Layout(in Rect parent, out Matrix3x2 toParent, out Rect rect)
    {
        var aMin = parent.Min + parent.Size * AnchorMin;
        var aMax = parent.Min + parent.Size * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        var pivotAt = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition;
        rect = new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);

        var t = Transform;
        var scale = t.LocalScale;
        var q = t.LocalRotation;
        toParent = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (q.Z != 0f)
        {
            // Only the turn about Z matters on a flat interface.
            var angle = 2f * MathF.Atan2(q.Z, q.W);
            toParent *= Matrix3x2.CreateRotation(angle);
        }
        toParent *= Matrix3x2.CreateTranslation(pivotAt);
    }

    /// <summary>Frame of any transform: from the root canvas down (objects without a rectangle take their parent's).</summary>
    internal static void Resolve(Transform t, out Matrix3x2 world, out Rect rect)
    {
        var canvas = t.GameObject.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRoot)
        {
            canvas.GetFrame(out world, out rect);
            return;
        }
        if (t.Parent == null)
        {
            // Not under a canvas: lay out as if on a reference-sized canvas shown at 1:1.
            world = new Matrix3x2(1, 0, 0, -1, 0, 1080);
            var own = t.GameObject.GetComponent<RectTransform>();
            if (own == null)
            {
                rect = DefaultFrame();
                return;
            }
            own.Layout(DefaultFrame(), out var m0, out rect);
            world = m0 * world;
            return;
        }
        Resolve(t.Parent, out var pw, out var pr);
        var rt = t.GameObject.GetComponent<RectTransform>();
        if (rt == null)
        {
            world = pw;
            rect = pr;
            return;
        }
        rt.Layout(pr, out var local, out rect);
        world = local * pw;
    }

    private static Rect DefaultFrame() => new(0, 0, 1920, 1080);

    /// <summary>Axis-aligned bounds of a rectangle carried through a matrix.</summary>
    internal static Rect Bounds(in Rect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var c = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The rectangle of an object, adding one if it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}
