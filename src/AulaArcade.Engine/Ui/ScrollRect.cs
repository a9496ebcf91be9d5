using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> by dragging and the wheel, held within the content's
/// edges. With <see cref="PageSize"/> set, it settles on pages of that size along its scroll axis (horizontal when
/// <see cref="Horizontal"/>, otherwise vertical): a drag or a quick flick ends on the nearest or the next page, and
/// <see cref="Next"/>, <see cref="Previous"/> and <see cref="GoToPage"/> glide there. Moves use unscaled time so
/// that menus scroll while the game is paused.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler
{
    private bool _dragging;
    private Vector2 _lastLocal;
    private int? _snapPage;
    private int _dragStartPage;
    private int _lastReportedPage = -1;

    public RectTransform? Content { get; set; }
    /// <summary>The visible window; this object's own rectangle when unset.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Reference units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;
    /// <summary>Size of a page along the scroll axis in reference units; 0 for free scrolling.</summary>
    public float PageSize { get; set; }
    /// <summary>How quickly a page snap closes the gap (per second, exponential).</summary>
    public float SnapSpeed { get; set; } = 12f;
    /// <summary>Drag speed (reference units per second) at release that turns a short drag into a page turn.</summary>
    public float FlickSpeed { get; set; } = 500f;

    public Vector2 Velocity { get; set; }
    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();
    public UiEvent<int> OnPageChanged { get; private set; } = new();

    public bool IsDragging => _dragging;
    public bool IsSnapping => _snapPage != null;

    private RectTransform View => Viewport ?? RectTransform.Of(GameObject);
    private bool PagesHorizontal => Horizontal;

    /// <summary>Content and viewport bounds, both in the viewport's frame.</summary>
    private bool Bounds(out Rect content, out Rect view)
    {
        content = view = default;
        if (Content == null || Content.IsDestroyed) return false;
        var vp = View;
        RectTransform.Resolve(vp.Transform, out var mv, out view);
        RectTransform.Resolve(Content.Transform, out var mc, out var rc);
        if (!Matrix3x2.Invert(mv, out var inv)) return false;
        content = RectTransform.Bounds(rc, mc * inv);
        return true;
    }

    /// <summary>How far the content has moved from its start on each axis (x: left, y: up) and how far it can.</summary>
    private bool Offsets(out Vector2 offset, out Vector2 range)
    {
        offset = range = default;
        if (!Bounds(out var c, out var v)) return false;
        range = new Vector2(MathF.Max(0f, c.Width - v.Width), MathF.Max(0f, c.Height - v.Height));
        offset = new Vector2(v.XMin - c.XMin, c.YMax - v.YMax);
        return true;
    }

    /// <summary>Moves the content so its offsets become <paramref name="target"/> (each within range).</summary>
    private void SetOffsets(Vector2 target, bool notify = true)
    {
        if (!Offsets(out var offset, out var range) || Content == null) return;
        var delta = Vector2.Zero;
        if (range.X > 0f) delta.X = offset.X - Math.Clamp(target.X, 0f, range.X);
        if (range.Y > 0f) delta.Y = Math.Clamp(target.Y, 0f, range.Y) - offset.Y;
        if (delta == Vector2.Zero) return;
        Content.AnchoredPosition += delta;
        if (notify) OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>0..1 on each axis: x 0 at the left edge, y 1 at the top (as scroll bars read).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Offsets(out var o, out var r)) return new Vector2(0f, 1f);
            return new Vector2(r.X > 0f ? o.X / r.X : 0f, r.Y > 0f ? 1f - o.Y / r.Y : 1f);
        }
        set
        {
            if (!Offsets(out _, out var r)) return;
            _snapPage = null;
            Velocity = Vector2.Zero;
            SetOffsets(new Vector2(Math.Clamp(value.X, 0f, 1f) * r.X, (1f - Math.Clamp(value.Y, 0f, 1f)) * r.Y));
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    // ---------------------------------------------------------------- pages

    public int PageCount
    {
        get
        {
            if (PageSize <= 0f || !Bounds(out var c, out _)) return 1;
            var extent = PagesHorizontal ? c.Width : c.Height;
            return Math.Max(1, (int)MathF.Ceiling(extent / PageSize - 0.01f));
        }
    }

    /// <summary>The page being glided to, else the page nearest the current position (0-based).</summary>
    public int CurrentPage => _snapPage ?? NearestPage();

    private int NearestPage()
    {
        if (PageSize <= 0f || !Offsets(out var o, out _)) return 0;
        var along = PagesHorizontal ? o.X : o.Y;
        return Math.Clamp((int)MathF.Round(along / PageSize), 0, PageCount - 1);
    }

    public void Next() => GoToPage(CurrentPage + 1);
    public void Previous() => GoToPage(CurrentPage - 1);

    /// <summary>Glides to page <paramref name="index"/> (kept within the pages there are); at once when not animated.</summary>
    public void GoToPage(int index, bool animate = true)
    {
        if (PageSize <= 0f) return;
        var page = Math.Clamp(index, 0, PageCount - 1);
        Velocity = Vector2.Zero;
        _snapPage = page;
        if (!animate)
        {
            SetOffsets(PageOffset(page));
            _snapPage = null;
        }
        ReportPage(page);
    }

    private Vector2 PageOffset(int page)
    {
        Offsets(out var o, out _);
        var along = page * PageSize;
        return PagesHorizontal ? o with { X = along } : o with { Y = along };
    }

    private void ReportPage(int page)
    {
        if (page == _lastReportedPage) return;
        _lastReportedPage = page;
        OnPageChanged.Invoke(page);
    }

    // ---------------------------------------------------------------- pointer

    public void OnPointerDown(PointerEventData e) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _snapPage = null;
        _dragStartPage = NearestPage();
        Velocity = Vector2.Zero;
        _lastLocal = e.LocalPosition(View);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging) return;
        var local = e.LocalPosition(View);
        var d = local - _lastLocal;
        _lastLocal = local;
        if (!Horizontal) d.X = 0f;
        if (!Vertical) d.Y = 0f;
        if (!Offsets(out var o, out _)) return;
        // Dragging right shows what is left (offset x falls); dragging up shows what is below (offset y rises).
        SetOffsets(new Vector2(o.X - d.X, o.Y + d.Y));
        var dt = Host?.Time.UnscaledDeltaTime ?? 0f;
        if (dt > 0f) Velocity = Vector2.Lerp(Velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!_dragging) return;
        _dragging = false;
        if (PageSize <= 0f) return;
        var page = NearestPage();
        var speed = PagesHorizontal ? -Velocity.X : Velocity.Y;
        if (page == _dragStartPage && MathF.Abs(speed) >= FlickSpeed) page += speed > 0f ? 1 : -1;
        GoToPage(page);
    }

    public void OnScroll(PointerEventData e)
    {
        if (PageSize > 0f)
        {
            if (e.ScrollDelta < 0f) Next();
            else if (e.ScrollDelta > 0f) Previous();
            return;
        }
        if (!Offsets(out var o, out _)) return;
        _snapPage = null;
        Velocity = Vector2.Zero;
        var step = e.ScrollDelta * ScrollSensitivity;
        // The wheel scrolls the vertical axis, or the horizontal one when that is the only one.
        if (Vertical) SetOffsets(o with { Y = o.Y - step });
        else if (Horizontal) SetOffsets(o with { X = o.X - step });
    }

    // ---------------------------------------------------------------- gliding

    protected internal override void LateUpdate()
    {
        if (_dragging) return;
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        if (_snapPage is { } page)
        {
            if (!Offsets(out var o, out _)) return;
            var target = PageOffset(page);
            var k = 1f - MathF.Exp(-SnapSpeed * dt);
            var next = Vector2.Lerp(o, target, k);
            if (Vector2.Distance(next, target) < 0.5f)
            {
                next = target;
                _snapPage = null;
            }
            SetOffsets(next);
            return;
        }
        if (!Inertia || Velocity == Vector2.Zero) return;
        if (Offsets(out var off, out var range))
        {
            var v = Velocity;
            SetOffsets(new Vector2(off.X - v.X * dt, off.Y + v.Y * dt));
            v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            // Hitting an edge stops the glide on that axis.
            Offsets(out var now, out _);
            if (now.X <= 0f || now.X >= range.X) v.X = 0f;
            if (now.Y <= 0f || now.Y >= range.Y) v.Y = 0f;
            Velocity = v.Length() < 1f ? Vector2.Zero : v;
        }
    }
}
