using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>
/// Canvases, layout, the draw list and pointer events of the interface.
/// <para>Each frame, before the per-frame callbacks, <see cref="ProcessPointer"/> lays the canvases out, finds the
/// topmost pointer target under the mouse and every finger, and delivers down, up, click, drag, enter, exit and
/// wheel events to the nearest component up the hierarchy that takes each of them; Enter submits the selected
/// control. The renderer calls <see cref="BuildDrawList"/> after the frame's updates.</para>
/// </summary>
public sealed class UiSystem
{
    internal static readonly ITextMeasurer DefaultMeasurer = new ApproxTextMeasurer();

    /// <summary>Window pixels a pressed pointer must travel before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new();
    // Sized for a full screen of controls, so the first panel shown does not grow it during play.
    private readonly List<(RectTransform Rect, Graphic Graphic)> _targets = new(256);
    private readonly Pointer _mouse;
    private readonly Dictionary<int, Pointer> _fingers = new();
    private readonly List<int> _gone = new();
    private int _registrations;
    private List<UiDrawCommand>? _draw;
    private Selectable? _selected;
    private readonly KeyboardFocus _keys;

    internal UiSystem(GameHost host)
    {
        _host = host;
        _mouse = new Pointer(this, -1);
        _keys = new KeyboardFocus(this);
    }

    /// <summary>Font metrics for text layout; the desktop sets the real font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = DefaultMeasurer;

    /// <summary>The control that Enter submits (set by code through <see cref="Selectable.Select"/>).</summary>
    public Selectable? Selected
    {
        get => _selected is { IsDestroyed: false } ? _selected : null;
        set => _selected = value;
    }

    /// <summary>
    /// The control the keyboard is on: Tab / Shift+Tab and the arrow keys move it, Enter or Space activates it, and
    /// it is drawn with a ring. Null until a key moves it, and again after a press of the pointer.
    /// </summary>
    public Selectable? Focused => _keys.Current;

    /// <summary>Colour of the ring around the focused control.</summary>
    public Color FocusColor { get; set; } = new(1f, 0.72f, 0.1f);

    /// <summary>Puts the keyboard focus on a control (or takes it away with null).</summary>
    public void Focus(Selectable? control) => _keys.Set(control);

    /// <summary>True while the mouse or a finger is over an interface element that catches the pointer.
    /// Games ignore taps while it holds, so a tap on a button does not also jump.</summary>
    public bool IsPointerOverUi { get; private set; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>True while a shown canvas lets the arrow keys start the keyboard focus (<see cref="Canvas.ArrowKeysStartFocus"/>).</summary>
    internal bool ArrowKeysStartFocus
    {
        get
        {
            foreach (var c in _canvases)
                if (c.ArrowKeysStartFocus && c.IsActiveAndEnabled && c.IsRoot) return true;
            return false;
        }
    }

    // ---------------------------------------------------------------- registration

    internal void OnComponentAdded(Component c)
    {
        if (c is Canvas canvas)
        {
            canvas.Registration = ++_registrations;
            _canvases.Add(canvas);
        }
        // Every interface object needs a rectangle.
        if (c is Graphic or Selectable or ScrollRect or CanvasGroup or RectMask or Canvas && c.GameObject.GetComponent<RectTransform>() == null)
            c.GameObject.AddComponent<RectTransform>();
    }

    internal void OnComponentRemoved(Component c)
    {
        if (c is Canvas canvas) _canvases.Remove(canvas);
        if (ReferenceEquals(c, _selected)) _selected = null;
    }

    // ---------------------------------------------------------------- layout walk

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and linear when already in order (the usual case).
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }

        static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Registration < b.Registration);
    }

    /// <summary>Lays out every live canvas; with <paramref name="draw"/>, also emits drawing, else collects pointer targets.</summary>
    private void Refresh(List<UiDrawCommand>? draw)
    {
        _draw = draw;
        if (draw == null)
        {
            _targets.Clear();
            _keys.BeginWalk();
        }
        SortCanvases();
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            canvas.GetFrame(out var world, out var rect);
            Walk(canvas.Transform, world, rect, 1f, true, true, false, default, root: true);
        }
        _draw = null;
    }

    private void Walk(Transform t, Matrix3x2 world, Rect rect, float alpha, bool interactable, bool blocks, bool hasClip, Rect clip, bool root = false)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        RectTransform? rt = null;
        Graphic? graphic = null;
        Selectable? selectable = null;
        var mask = false;
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Destroyed) continue;
            switch (c)
            {
                case RectTransform r: rt ??= r; break;
                case Graphic g: graphic ??= g; break;
                case Selectable s: selectable ??= s; break;
                case CanvasGroup group when group.Enabled:
                    alpha *= group.Alpha;
                    interactable &= group.Interactable;
                    blocks &= group.BlocksRaycasts;
                    break;
                case RectMask m when m.Enabled: mask = true; break;
            }
            if (_draw == null && c is ICancelHandler && c.Enabled) _keys.CancelSeen(c);
        }

        if (rt != null && !root)
        {
            rt.Layout(rect, out var local, out rect);
            world = local * world;
        }
        if (rt != null)
        {
            rt.World = world;
            rt.LocalRect = rect;
            rt.Alpha = alpha;
            rt.GroupInteractable = interactable;
            rt.HasClip = hasClip;
            rt.Clip = clip;
        }

        selectable?.ApplyLook(interactable);
        if (_draw == null && selectable != null && rt != null && interactable && blocks && alpha > 0.01f && selectable.IsInteractable())
            _keys.Seen(selectable, rt);
        if (graphic != null && rt != null && graphic.Enabled)
        {
            if (_draw != null) graphic.Draw(this, rt, _draw);
            else if (graphic.RaycastTarget && blocks) _targets.Add((rt, graphic));
        }

        var outerClip = clip;
        var outerHasClip = hasClip;
        if (mask && rt != null)
        {
            var own = RectTransform.Bounds(rect, world);
            clip = hasClip ? clip.Intersect(own) : own;
            hasClip = true;
            _draw?.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Rect = clip, HasClip = true });
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i], world, rect, alpha, interactable, blocks, hasClip, clip);

        if (mask && rt != null)
            _draw?.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip, Rect = outerClip, HasClip = outerHasClip });
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with this frame's interface drawing, back to front: canvases in
    /// sort order, objects in hierarchy order. At steady state it allocates nothing.
    /// </summary>
    public void BuildDrawList(List<UiDrawCommand> into)
    {
        into.Clear();
        Refresh(into);
        _keys.DrawRing(into);
    }

    // ---------------------------------------------------------------- hit-testing

    /// <summary>The topmost element under a window point that catches the pointer, as of the last pointer pass.</summary>
    public RectTransform? ElementAt(Vector2 screen)
    {
        for (var i = _targets.Count - 1; i >= 0; i--)
        {
            var (rt, g) = _targets[i];
            if (rt.IsDestroyed || !g.IsActiveAndEnabled) continue;
            if (rt.HasClip && !rt.Clip.Contains(screen)) continue;
            if (!Matrix3x2.Invert(rt.World, out var inv)) continue;
            if (rt.LocalRect.Contains(Vector2.Transform(screen, inv))) return rt;
        }
        return null;
    }

    /// <summary>Lays out now and tells whether an element catching the pointer lies under the window point.</summary>
    public bool IsOverUi(Vector2 screen)
    {
        Refresh(null);
        return ElementAt(screen) != null;
    }

    /// <summary>A window point in the local frame of <paramref name="rect"/> (reference units, origin at its pivot, y up).</summary>
    public Vector2 ScreenToLocal(RectTransform rect, Vector2 screen)
    {
        RectTransform.Resolve(rect.Transform, out var world, out _);
        return Matrix3x2.Invert(world, out var inv) ? Vector2.Transform(screen, inv) : Vector2.Zero;
    }

    /// <summary>Centre of an element in window pixels (where a test clicks it).</summary>
    public Vector2 ScreenPointOf(RectTransform rect) => rect.ScreenCenter;

    /// <summary>Clicks an element as a person would: pointer to its centre, down for one frame, up for one frame.</summary>
    public void Click(Component element, float frameSeconds = 1f / 60f) => new HeadlessRunner(_host, frameSeconds).Click(element);

    // ---------------------------------------------------------------- pointer events

    /// <summary>Turns this frame's pointer and touches into presses, clicks and drags.</summary>
    internal void ProcessPointer()
    {
        Refresh(null);
        var input = _host.Input;
        var over = false;
        if (input.TouchCount > 0)
        {
            // Fingers take over from the mouse; a tap reported both ways must count once.
            for (var i = 0; i < input.TouchCount; i++)
            {
                var touch = input.GetTouch(i);
                if (!_fingers.TryGetValue(touch.FingerId, out var p))
                {
                    if (touch.Phase != TouchPhase.Began) continue;
                    _fingers[touch.FingerId] = p = new Pointer(this, touch.FingerId);
                }
                var ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
                over |= p.Process(touch.Position, touch.Phase == TouchPhase.Began, ended, !ended, 0f, hovers: !ended);
                if (ended) _gone.Add(touch.FingerId);
            }
        }
        else
        {
            over |= _mouse.Process(input.PointerPosition, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0),
                input.GetMouseButton(0), input.ScrollDelta, hovers: true);
        }
        // Fingers that vanished without an end phase are released where they were.
        foreach (var (id, p) in _fingers)
        {
            var seen = false;
            for (var i = 0; i < input.TouchCount; i++)
                if (input.GetTouch(i).FingerId == id) seen = true;
            if (!seen)
            {
                p.Process(p.Data.Position, false, true, false, 0f, hovers: false);
                _gone.Add(id);
            }
        }
        foreach (var id in _gone) _fingers.Remove(id);
        _gone.Clear();
        IsPointerOverUi = over;
        // The pointer takes over from the keyboard.
        if (input.GetMouseButtonDown(0) || input.TouchCount > 0) _keys.Set(null);

        _keys.Process(input);
        // Enter not taken by the focused control submits the selected one.
        var selected = Selected;
        if (selected != null && input.GetKeyDown(Key.Enter) && selected.IsActiveAndEnabled) Submit(selected);
    }

    internal void Submit(Component selected)
    {
        if (selected is not ISubmitHandler submit) return;
        // Called through the interface: a delegate of the handler's method would be made at every press.
        try { submit.OnSubmit(); }
        catch (Exception e) { Failed(selected, e); }
    }

    internal void Cancel(Component target, ICancelHandler handler)
    {
        try { handler.OnCancel(); }
        catch (Exception e) { Failed(target, e); }
    }

    private void Failed(Component target, Exception e) =>
        _host.Log.Error($"{target.GetType().Name} on '{target.GameObject.Name}' failed: {e.Message}");

    /// <summary>The nearest live component of type <typeparamref name="T"/> on the element or above it.</summary>
    internal static T? FindUp<T>(RectTransform? from) where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is T found && list[i].IsActiveAndEnabled) return found;
            if (t.GameObject.GetComponent<Canvas>() is { } c && c.IsRoot) break;
        }
        return null;
    }

    /// <summary>The mouse or one finger, and what it pressed and drags.</summary>
    private sealed class Pointer
    {
        private readonly UiSystem _ui;
        // Made with the pointer (the mouse's with the interface), not at the first event of each kind during play:
        // static fields were set up at the first pointer event. Each is given the event data, so a delivery
        // allocates nothing.
        private readonly Action<IPointerDownHandler, PointerEventData> _onDown = static (h, d) => h.OnPointerDown(d);
        private readonly Action<IBeginDragHandler, PointerEventData> _onBeginDrag = static (h, d) => h.OnBeginDrag(d);
        private readonly Action<IPointerUpHandler, PointerEventData> _onUp = static (h, d) => h.OnPointerUp(d);
        private readonly Action<IDragHandler, PointerEventData> _onDrag = static (h, d) => h.OnDrag(d);
        private readonly Action<IPointerClickHandler, PointerEventData> _onClick = static (h, d) => h.OnPointerClick(d);
        private readonly Action<IEndDragHandler, PointerEventData> _onEndDrag = static (h, d) => h.OnEndDrag(d);
        private readonly Action<IScrollHandler, PointerEventData> _onScroll = static (h, d) => h.OnScroll(d);
        private readonly Action<IPointerExitHandler, PointerEventData> _onExit = static (h, d) => h.OnPointerExit(d);
        private readonly Action<IPointerEnterHandler, PointerEventData> _onEnter = static (h, d) => h.OnPointerEnter(d);
        // Room for a deep stack of hover targets, so the first hover does not grow them.
        private readonly List<Component> _hover = new(16), _nextHover = new(16);
        private bool _down, _dragging, _clickable;
        private IPointerDownHandler? _downHandler;
        private IPointerUpHandler? _upHandler;
        private IPointerClickHandler? _clickHandler;
        private IDragHandler? _dragHandler;

        public readonly PointerEventData Data;

        public Pointer(UiSystem ui, int id)
        {
            _ui = ui;
            Data = new PointerEventData { PointerId = id, System = ui };
        }

        /// <summary>One frame of this pointer; true when it is over the interface.</summary>
        public bool Process(Vector2 pos, bool pressed, bool released, bool held, float scroll, bool hovers)
        {
            var hit = _ui.ElementAt(pos);
            Data.Delta = pos - Data.Position;
            Data.Position = pos;
            Data.CurrentElement = hit;
            Data.ScrollDelta = scroll;

            UpdateHover(hovers ? hit : null);

            if (pressed && !_down)
            {
                _down = true;
                _dragging = false;
                _clickable = true;
                Data.PressPosition = pos;
                Data.PressedElement = hit;
                Data.Dragging = false;
                _downHandler = FindUp<IPointerDownHandler>(hit);
                _upHandler = FindUp<IPointerUpHandler>(hit);
                _clickHandler = FindUp<IPointerClickHandler>(hit);
                _dragHandler = FindUp<IDragHandler>(hit);
                if (_downHandler != null) Call(_downHandler, _onDown);
            }
            else if (_down && held)
            {
                if (!_dragging && _dragHandler != null && Vector2.Distance(pos, Data.PressPosition) >= _ui.DragThreshold)
                {
                    _dragging = true;
                    Data.Dragging = true;
                    var begin = FindUp<IBeginDragHandler>(Data.PressedElement);
                    if (begin != null) Call(begin, _onBeginDrag);
                    // A drag taken by something else (a scroll view under a button) cancels the press.
                    if (!ReferenceEquals(_dragHandler, _clickHandler) && !ReferenceEquals(_dragHandler, _downHandler))
                    {
                        _clickable = false;
                        if (_upHandler != null) Call(_upHandler, _onUp);
                        _upHandler = null;
                    }
                }
                if (_dragging && Data.Delta != Vector2.Zero && _dragHandler != null) Call(_dragHandler, _onDrag);
            }

            if (released && _down)
            {
                if (_dragging && Data.Delta != Vector2.Zero && _dragHandler != null) Call(_dragHandler, _onDrag);
                if (_upHandler != null) Call(_upHandler, _onUp);
                var clickHere = FindUp<IPointerClickHandler>(hit);
                if (_clickable && clickHere != null && ReferenceEquals(clickHere, _clickHandler)) Call(clickHere, _onClick);
                if (_dragging)
                {
                    var end = FindUp<IEndDragHandler>(Data.PressedElement);
                    if (end != null) Call(end, _onEndDrag);
                }
                _down = _dragging = false;
                Data.Dragging = false;
                _downHandler = null;
                _upHandler = null;
                _clickHandler = null;
                _dragHandler = null;
            }

            if (scroll != 0f && hit != null && FindUp<IScrollHandler>(hit) is { } wheel) Call(wheel, _onScroll);
            return hit != null;
        }

        private void UpdateHover(RectTransform? hit)
        {
            _nextHover.Clear();
            for (var t = hit?.Transform; t != null; t = t.Parent)
            {
                var list = t.GameObject.ComponentList;
                for (var i = 0; i < list.Count; i++)
                    if (list[i] is IPointerEnterHandler or IPointerExitHandler && list[i].IsActiveAndEnabled) _nextHover.Add(list[i]);
            }
            foreach (var old in _hover)
                if (!Holds(_nextHover, old) && old is IPointerExitHandler exit)
                    Call(exit, _onExit);
            foreach (var now in _nextHover)
                if (!Holds(_hover, now) && now is IPointerEnterHandler enter) Call(enter, _onEnter);
            _hover.Clear();
            _hover.AddRange(_nextHover);
        }

        // By reference: a list's own search makes the default comparer of its kind at its first use, which may be the
        // first hover of a game.
        private static bool Holds(List<Component> list, Component c)
        {
            for (var i = 0; i < list.Count; i++)
                if (ReferenceEquals(list[i], c)) return true;
            return false;
        }

        // The callbacks are static lambdas given the event data, so delivering an event allocates nothing.
        private void Call<T>(T handler, Action<T, PointerEventData> call) where T : class
        {
            if (handler is Component { IsDestroyed: true }) return;
            try { call(handler, Data); }
            catch (Exception e)
            {
                var name = handler is Component c ? $"{c.GetType().Name} on '{c.GameObject.Name}'" : handler.GetType().Name;
                _ui._host.Log.Error($"{name} failed: {e.Message}");
            }
        }
    }
}
