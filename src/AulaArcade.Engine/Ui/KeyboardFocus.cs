using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>Escape goes to the topmost shown object that takes it (a panel over its screen first).</summary>
public interface ICancelHandler { void OnCancel(); }

/// <summary>What Escape does while this object is shown: go back, close the panel. Of several shown, the one
/// drawn last (the topmost) takes it.</summary>
public sealed class CancelAction : Component, ICancelHandler
{
    public UiEvent OnCancel { get; private set; } = new();

    void ICancelHandler.OnCancel() => OnCancel.Invoke();
}

/// <summary>
/// The keyboard's way through the interface. The controls it can reach are those the pointer could click: shown,
/// interactable, and the topmost element at their centre (so a control under an open panel is out of reach).
/// Tab and Shift+Tab go through them in reading order (rows top to bottom, each left to right); the arrows go to
/// the nearest one in their direction; Enter or Space activates the focused one and is then nobody else's;
/// Escape goes to the topmost <see cref="ICancelHandler"/>.
/// </summary>
internal sealed class KeyboardFocus
{
    private readonly UiSystem _ui;
    private readonly List<(Selectable Control, RectTransform Rect)> _seen = new(64);
    private readonly List<(Selectable Control, Vector2 Center)> _reachable = new(64);
    private Component? _cancel;
    private Selectable? _current;
    // Where the focus was when its control went away (chosen, hidden, covered): Tab and the arrows go on from there,
    // as long as that control is still in the scene (a new screen starts from the top).
    private Vector2? _lostPoint;
    private Selectable? _lostControl;

    private Vector2? LostAt => _lostControl is { IsDestroyed: false } ? _lostPoint : null;

    // Made with the focus, not at the first key that walks the controls during play.
    private readonly Comparison<(Selectable Control, Vector2 Center)> _inReadingOrder = static (a, b) => ReadingOrder(a.Center, b.Center);

    public KeyboardFocus(UiSystem ui) => _ui = ui;

    public Selectable? Current => _current is { IsDestroyed: false, IsActiveAndEnabled: true } ? _current : null;

    public void BeginWalk()
    {
        _seen.Clear();
        _cancel = null;
    }

    public void Seen(Selectable control, RectTransform rect) => _seen.Add((control, rect));

    // The walk goes back to front, so the last one met is the topmost.
    public void CancelSeen(Component handler) => _cancel = handler;

    public void Set(Selectable? control)
    {
        _current = control;
        _lostPoint = null;
        _lostControl = null;
    }

    /// <summary>This frame's keys, after the pointer pass laid the interface out.</summary>
    public void Process(InputState input)
    {
        var tab = input.GetKeyDown(Key.Tab);
        var direction = input.GetKeyDown(Key.Left) ? new Vector2(-1, 0)
            : input.GetKeyDown(Key.Right) ? new Vector2(1, 0)
            : input.GetKeyDown(Key.Up) ? new Vector2(0, -1)
            : input.GetKeyDown(Key.Down) ? new Vector2(0, 1)
            : Vector2.Zero;
        var submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        var cancel = input.GetKeyDown(Key.Escape);
        // A panel that opened over the focused control, or the control itself going, takes the focus (and its ring) away.
        if (_current != null && !Reachable(_current)) Lose(_current);
        if (!tab && direction == Vector2.Zero && !submit && !cancel) return;

        if (cancel && _cancel is ICancelHandler handler && _cancel.IsActiveAndEnabled)
        {
            input.ConsumeKeyDown(Key.Escape);
            _ui.Cancel(_cancel, handler);
            return;
        }

        CollectReachable();
        var current = Current;
        var at = current == null ? -1 : IndexOf(current);
        if (current != null && at < 0)
        {
            Lose(current);
            current = null;
        }
        if (_reachable.Count == 0) return;

        if (tab)
        {
            var back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            var n = _reachable.Count;
            var next = at >= 0 ? (at + (back ? n - 1 : 1)) % n
                : LostAt is { } lost ? After(lost, back)
                : back ? n - 1 : 0;
            Set(_reachable[next].Control);
            input.ConsumeKeyDown(Key.Tab);
        }
        else if (direction != Vector2.Zero)
        {
            if (at >= 0)
            {
                if (Nearest(_reachable[at].Center, at, direction) is { } next) Set(next);
            }
            else if (LostAt is { } lost)
            {
                if (Nearest(lost, -1, direction) is { } next) Set(next);
            }
            else if (_ui.ArrowKeysStartFocus) Set(_reachable[0].Control);
        }
        else if (submit && current != null)
        {
            input.ConsumeKeyDown(Key.Enter);
            input.ConsumeKeyDown(Key.Space);
            if (current is ISubmitHandler) _ui.Submit(current);
        }
    }

    private bool Reachable(Selectable control)
    {
        foreach (var (c, rect) in _seen)
            if (c == control) return Reachable(c, rect, out _);
        return false;
    }

    private bool Reachable(Selectable control, RectTransform rect, out Vector2 center)
    {
        center = Vector2.Transform(rect.LocalRect.Center, rect.World);
        if (control.IsDestroyed || !control.IsInteractable()) return false;
        var hit = _ui.ElementAt(center);
        return hit != null && Within(hit.Transform, control.Transform);
    }

    private void Lose(Selectable control)
    {
        _current = null;
        if (control.IsDestroyed || control.GameObject.GetComponent<RectTransform>() is not { } rt) return;
        _lostPoint = Vector2.Transform(rt.LocalRect.Center, rt.World);
        _lostControl = control;
    }

    // The first control after a point in reading order (or the last before it), wrapping round.
    private int After(Vector2 point, bool back)
    {
        var n = _reachable.Count;
        if (!back)
        {
            for (var i = 0; i < n; i++)
                if (ReadingOrder(_reachable[i].Center, point) > 0) return i;
            return 0;
        }
        for (var i = n - 1; i >= 0; i--)
            if (ReadingOrder(_reachable[i].Center, point) < 0) return i;
        return n - 1;
    }

    private static int ReadingOrder(Vector2 a, Vector2 b)
    {
        var dy = a.Y - b.Y;
        if (MathF.Abs(dy) > 8f) return dy < 0 ? -1 : 1;
        return a.X.CompareTo(b.X);
    }

    private void CollectReachable()
    {
        _reachable.Clear();
        foreach (var (control, rect) in _seen)
            if (Reachable(control, rect, out var center)) _reachable.Add((control, center));
        // Reading order: rows (centres within a few pixels count as one row) top to bottom, then left to right.
        _reachable.Sort(_inReadingOrder);
    }

    private static bool Within(Transform? t, Transform ancestor)
    {
        for (; t != null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }

    private int IndexOf(Selectable control)
    {
        for (var i = 0; i < _reachable.Count; i++)
            if (_reachable[i].Control == control) return i;
        return -1;
    }

    // The nearest control whose centre lies ahead in the direction; straying sideways costs twice as much.
    private Selectable? Nearest(Vector2 origin, int from, Vector2 direction)
    {
        Selectable? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _reachable.Count; i++)
        {
            if (i == from) continue;
            var d = _reachable[i].Center - origin;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = _reachable[i].Control;
            }
        }
        return best;
    }

    /// <summary>A ring around the focused control, above everything else.</summary>
    public void DrawRing(List<UiDrawCommand> into)
    {
        var current = Current;
        if (current == null || current.GameObject.GetComponent<RectTransform>() is not { } rt || rt.Alpha <= 0.01f) return;
        var r = RectTransform.Bounds(rt.LocalRect, rt.World);
        const float gap = 5f, width = 4f;
        var color = _ui.FocusColor;
        float x0 = r.X - gap - width, y0 = r.Y - gap - width, w = r.Width + 2 * (gap + width), h = r.Height + 2 * (gap + width);
        into.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new Rect(x0, y0, w, width), Color = color });
        into.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new Rect(x0, y0 + h - width, w, width), Color = color });
        into.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new Rect(x0, y0 + width, width, h - 2 * width), Color = color });
        into.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new Rect(x0 + w - width, y0 + width, width, h - 2 * width), Color = color });
    }
}
