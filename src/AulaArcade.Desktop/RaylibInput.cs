using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Desktop.Platform;
using Raylib_cs;

namespace AulaArcade.Desktop;

/// <summary>Copies the window's keys, mouse and touches into the host's input before each frame.</summary>
internal sealed class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Map = BuildMap();
    private readonly bool[] _held = new bool[Map.Length];
    private readonly bool[] _buttons = new bool[3];
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<int, Vector2> _lastTouch = new();
    private readonly HashSet<int> _seen = new();
    private readonly int[] _rawPresses = new int[3], _rawReleases = new int[3];
    private readonly HashSet<Key> _tappedThisFrame = new();
    private readonly Queue<Key> _laterTaps = new();
    private X11RawButtons? _raw; // the X server's raw button events, where there is one
    private bool _rawOpened;

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        list.AddRange(new[]
        {
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift), (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2),
            (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4), (Key.F5, KeyboardKey.F5), (Key.F12, KeyboardKey.F12),
        });
        return list.ToArray();
    }

    private static int IndexOf(KeyboardKey key)
    {
        for (var i = 0; i < Map.Length; i++)
            if (Map[i].Raylib == key) return i;
        return -1;
    }

    private System.Numerics.Vector2 _mouse = new(float.NaN);

    public void Poll(InputState input)
    {
        // A frame knows a key went down, not how often: taps beyond the first of one key in a frame (a long frame
        // while someone types Tab Tab Tab) wait for the frames after it, one each.
        _tappedThisFrame.Clear();
        for (var n = _laterTaps.Count; n > 0; n--)
        {
            var key = _laterTaps.Dequeue();
            if (_tappedThisFrame.Add(key)) input.TapKey(key);
            else _laterTaps.Enqueue(key);
        }
        for (var i = 0; i < Map.Length; i++)
        {
            var down = Raylib.IsKeyDown(Map[i].Raylib);
            if (down == _held[i]) continue;
            _held[i] = down;
            if (down)
            {
                input.KeyDown(Map[i].Key);
                _tappedThisFrame.Add(Map[i].Key);
            }
            else input.KeyUp(Map[i].Key);
        }
        // A key pressed and released between two frames never shows as held; raylib's queue of presses still has it.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var i = IndexOf((KeyboardKey)k);
            if (i < 0 || _held[i]) continue;
            if (_tappedThisFrame.Add(Map[i].Key)) input.TapKey(Map[i].Key);
            else _laterTaps.Enqueue(Map[i].Key);
        }
        // The keypad's Enter counts as Enter.
        if (Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.TapKey(Key.Enter);

        // Only a move of the real mouse moves the pointer, so a pointer placed by the autoplay bot stays put.
        var mouse = Raylib.GetMousePosition();
        if (mouse != _mouse)
        {
            _mouse = mouse;
            input.MovePointer(mouse);
        }
        if (!_rawOpened)
        {
            _raw = X11RawButtons.Open();
            _rawOpened = true;
        }
        _raw?.Poll(_rawPresses, _rawReleases);
        for (var b = 0; b < 3; b++)
        {
            var down = Raylib.IsMouseButtonDown((MouseButton)b);
            if (down == _buttons[b])
            {
                // Pressed and released between two frames (a touchpad tap, a quick click): raylib's state shows no
                // change, the X server's raw events do; both edges go in, in order, when the pointer is on our window.
                if (!down && _rawPresses[b] > 0 && _rawReleases[b] > 0 && Raylib.IsCursorOnScreen())
                {
                    input.PointerDown(b);
                    input.PointerUp(b);
                }
                continue;
            }
            _buttons[b] = down;
            if (down) input.PointerDown(b);
            else input.PointerUp(b);
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Scroll(wheel);

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32) input.Type(char.ConvertFromUtf32(c));

        PollTouches(input, mouse);
    }

    // On a desktop raylib reports the held left button as touch point 0 at the mouse; that is the pointer already,
    // so only points that are not the mouse become touches (a touch screen).
    private void PollTouches(InputState input, Vector2 mouse)
    {
        var count = Raylib.GetTouchPointCount();
        if (count == 0 && _lastTouch.Count == 0) return;
        _touches.Clear();
        _seen.Clear();
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            var pos = Raylib.GetTouchPosition(i);
            if (count == 1 && _buttons[0] && Vector2.DistanceSquared(pos, mouse) < 1f && !_lastTouch.ContainsKey(id)) continue;
            _seen.Add(id);
            if (_lastTouch.TryGetValue(id, out var last))
                _touches.Add(new Touch(id, pos == last ? TouchPhase.Stationary : TouchPhase.Moved, pos, pos - last));
            else
                _touches.Add(new Touch(id, TouchPhase.Began, pos, Vector2.Zero));
            _lastTouch[id] = pos;
        }
        foreach (var (id, last) in _lastTouch)
            if (!_seen.Contains(id)) _touches.Add(new Touch(id, TouchPhase.Ended, last, Vector2.Zero));
        foreach (var t in _touches)
            if (t.Phase == TouchPhase.Ended) _lastTouch.Remove(t.FingerId);
        input.SetTouches(_touches);
    }
}
