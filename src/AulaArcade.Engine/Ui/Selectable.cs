namespace AulaArcade.Engine;

public enum SelectionTransition { None, ColorTint, SpriteSwap }

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// Base of the controls (button, toggle, slider): the interactable flag and the look of each state, shown on a
/// target image either as a colour tint or as a swapped picture. A control reacts only when it, and every canvas
/// group above it, is interactable.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ICloneAware
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;

    /// <summary>The picture whose look follows the state; defaults to the image on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color SelectedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public Texture2D? HighlightedSprite { get; set; }
    public Texture2D? PressedSprite { get; set; }
    public Texture2D? SelectedSprite { get; set; }
    public Texture2D? DisabledSprite { get; set; }

    internal bool Hovered, Pressed;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>The interactable flag of this control and of every canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is { Enabled: true, Interactable: false }) return false;
        }
        return true;
    }

    public bool IsSelected => Host?.Ui.Selected == this;

    /// <summary>True while the keyboard is on this control.</summary>
    public bool IsFocused => Host?.Ui.Focused == this;

    public SelectionState State => StateFor(IsInteractable());

    private SelectionState StateFor(bool interactable) =>
        !interactable ? SelectionState.Disabled
        : Pressed ? SelectionState.Pressed
        : Hovered || IsFocused ? SelectionState.Highlighted
        : IsSelected ? SelectionState.Selected
        : SelectionState.Normal;

    /// <summary>Makes this the control that Enter submits.</summary>
    public void Select()
    {
        if (Host != null) Host.Ui.Selected = this;
    }

    internal Graphic? ResolveTarget() => TargetGraphic ?? GameObject.GetComponent<Image>();

    /// <summary>Shows the state's look on the target graphic; the interface calls it before drawing.</summary>
    internal void ApplyLook(bool groupsInteractable)
    {
        var target = ResolveTarget();
        if (target == null) return;
        var state = StateFor(groupsInteractable && _interactable && IsActiveAndEnabled);
        switch (Transition)
        {
            case SelectionTransition.ColorTint:
                target.Tint = state switch
                {
                    SelectionState.Highlighted => HighlightedColor,
                    SelectionState.Pressed => PressedColor,
                    SelectionState.Selected => SelectedColor,
                    SelectionState.Disabled => DisabledColor,
                    _ => NormalColor,
                };
                break;
            case SelectionTransition.SpriteSwap when target is Image image:
                image.Tint = Color.White;
                image.OverrideSprite = state switch
                {
                    SelectionState.Highlighted => HighlightedSprite,
                    SelectionState.Pressed => PressedSprite,
                    SelectionState.Selected => SelectedSprite,
                    SelectionState.Disabled => DisabledSprite,
                    _ => null,
                };
                break;
            default:
                target.Tint = Color.White;
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) Pressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => Pressed = false;
    public virtual void OnPointerEnter(PointerEventData e) => Hovered = true;
    public virtual void OnPointerExit(PointerEventData e) => Hovered = false;

    protected internal override void OnDisable()
    {
        Hovered = Pressed = false;
        if (Host != null && Host.Ui.Selected == this) Host.Ui.Selected = null;
        if (Host != null && Host.Ui.Focused == this) Host.Ui.Focus(null);
    }

    void ICloneAware.OnCloned(Component original)
    {
        Hovered = Pressed = false;
        OnCloned();
    }

    private protected virtual void OnCloned() { }
}

/// <summary>A control that fires <see cref="OnClick"/> when clicked, tapped, or submitted with Enter.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    public void OnSubmit()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}

/// <summary>Keeps at most one toggle of a set on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    public bool AllowSwitchOff { get; set; }

    internal void TurnedOn(Toggle on)
    {
        foreach (var t in Host?.FindObjectsOfType<Toggle>() ?? [])
            if (t != on && t.Group == this && t.IsOn) t.IsOn = false;
    }

    internal bool AnyOtherOn(Toggle except)
    {
        foreach (var t in Host?.FindObjectsOfType<Toggle>() ?? [])
            if (t != except && t.Group == this && t.IsOn) return true;
        return false;
    }
}

/// <summary>An on/off control; <see cref="Checkmark"/> is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();
    public Graphic? Checkmark { get; set; }
    public ToggleGroup? Group { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (Checkmark != null) Checkmark.Enabled = value;
        if (value) Group?.TurnedOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEventData e) => Flip();
    public void OnSubmit() => Flip();

    private void Flip()
    {
        if (!IsInteractable()) return;
        // In a group that must keep one on, the one that is on stays on.
        if (_isOn && Group != null && !Group.AllowSwitchOff && !Group.AnyOtherOn(this)) return;
        IsOn = !_isOn;
    }

    protected internal override void Awake()
    {
        if (Checkmark != null) Checkmark.Enabled = _isOn;
    }
}
