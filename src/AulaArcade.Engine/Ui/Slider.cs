using System.Numerics;

namespace AulaArcade.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> chosen by pressing or dragging along the control.
/// The fill rectangle stretches from the start to the value; the handle's anchors sit at the value.
/// </summary>
public sealed class Slider : Selectable, IBeginDragHandler, IDragHandler, IPointerClickHandler, ISubmitHandler
{
    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>
    /// An on/off switch: a click anywhere on it (or Enter / Space on it) flips it between <see cref="Min"/> and
    /// <see cref="Max"/>, where a press would otherwise jump to the pressed point; dragging still slides it.
    /// </summary>
    public bool ClickToggles { get; set; }

    public float Min
    {
        get => _min;
        set { _min = value; Set(_value, notify: true); }
    }

    public float Max
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, notify: true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-6f ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        var v = Clamp(value);
        UpdateVisuals(v);
        if (v == _value) return;
        _value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals(float v)
    {
        var n = MathF.Abs(_max - _min) < 1e-6f ? 0f : Math.Clamp((v - _min) / (_max - _min), 0f, 1f);
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        if (FillRect != null)
        {
            float a = reversed ? 1f - n : 0f, b = reversed ? 1f : n;
            FillRect.SetAnchors(vertical ? FillRect.AnchorMin with { Y = a } : FillRect.AnchorMin with { X = a },
                vertical ? FillRect.AnchorMax with { Y = b } : FillRect.AnchorMax with { X = b });
        }
        if (HandleRect != null)
        {
            var at = reversed ? 1f - n : n;
            HandleRect.SetAnchors(vertical ? HandleRect.AnchorMin with { Y = at } : HandleRect.AnchorMin with { X = at },
                vertical ? HandleRect.AnchorMax with { Y = at } : HandleRect.AnchorMax with { X = at });
        }
    }

    protected internal override void Awake() => UpdateVisuals(_value);

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable() && !ClickToggles) SetFromPointer(e);
    }

    public void OnPointerClick(PointerEventData e)
    {
        // A drag that ends on the switch is a slide, not a click.
        if (ClickToggles && !e.Dragging) Flip();
    }

    public void OnSubmit()
    {
        if (ClickToggles) Flip();
    }

    /// <summary>Off (<see cref="Min"/>) when above it, else on (<see cref="Max"/>).</summary>
    public void Flip()
    {
        if (IsInteractable()) Value = _value > _min ? _min : _max;
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e);
    }

    private void SetFromPointer(PointerEventData e)
    {
        // The track is the handle's (or fill's) parent: the handle travels over exactly that span.
        var track = (HandleRect ?? FillRect)?.Transform.Parent?.GameObject.GetComponent<RectTransform>() ?? RectTransform;
        var local = e.LocalPosition(track);
        var rect = track.Rect;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var t = vertical
            ? (rect.Height <= 0f ? 0f : (local.Y - rect.YMin) / rect.Height)
            : (rect.Width <= 0f ? 0f : (local.X - rect.XMin) / rect.Width);
        t = Math.Clamp(t, 0f, 1f);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        Value = _min + (_max - _min) * t;
    }
}
