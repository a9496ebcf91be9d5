using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>What a pointer (the mouse or one finger) is doing, handed to the handlers below.</summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse, otherwise the finger id.</summary>
    public int PointerId { get; internal set; }
    /// <summary>Window pixels, origin at the top left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the last event, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Wheel movement this frame (positive: away from the user).</summary>
    public float ScrollDelta { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The element under the pointer when it went down.</summary>
    public RectTransform? PressedElement { get; internal set; }
    /// <summary>The element under the pointer now.</summary>
    public RectTransform? CurrentElement { get; internal set; }
    internal UiSystem System { get; set; } = null!;

    /// <summary>The pointer position in the local frame of <paramref name="rect"/> (reference units, origin at its pivot, y up).</summary>
    public Vector2 LocalPosition(RectTransform rect) => System.ScreenToLocal(rect, Position);
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
/// <summary>Enter pressed while this element is the selected one.</summary>
public interface ISubmitHandler { void OnSubmit(); }

/// <summary>
/// Everything a custom pointer component may want (a swipe area, a drag-to-launch pad). Each event goes to the
/// nearest component up the hierarchy from the element under the pointer that takes it; a component that takes
/// all of them through this interface therefore also takes drags, so a scroll view above it will not scroll.
/// </summary>
public interface IPointerHandler : IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler;
