using System.Numerics;

namespace AulaArcade.Engine;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Left, Right, Up, Down, Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, F1, F2, F3, F4, F5, F12,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen; positions in window pixels, origin at the top left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>
/// Keys, pointer, touches and the raw axes for one frame. The desktop fills it from the window before each
/// frame; tests call the same injection methods. Edges ("went down", "went up") last one frame.
/// </summary>
public sealed class InputState
{
    // A flag per key, not sets of keys: a set hashes each key through the runtime's generic comparer code, which
    // allocated on the game's thread at the first keys of play.
    private static readonly int KeySlots = Enum.GetValues<Key>().Max(k => (int)k) + 1;
    private readonly bool[] _held = new bool[KeySlots], _down = new bool[KeySlots], _up = new bool[KeySlots];
    private int _downCount;
    private readonly bool[] _buttons = new bool[3], _buttonsDown = new bool[3], _buttonsUp = new bool[3];
    private readonly List<Touch> _touches = new();

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float ScrollDelta { get; private set; }
    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    /// <summary>Text typed this frame (for text fields).</summary>
    public string TypedText { get; private set; } = "";

    public bool GetKey(Key key) => Known(key) && _held[(int)key];
    public bool GetKeyDown(Key key) => Known(key) && _down[(int)key];
    public bool GetKeyUp(Key key) => Known(key) && _up[(int)key];
    public bool AnyKeyDown => _downCount > 0 || _buttonsDown[0];

    private static bool Known(Key key) => (uint)key < (uint)KeySlots;

    private void MarkDown(Key key)
    {
        if (_down[(int)key]) return;
        _down[(int)key] = true;
        _downCount++;
    }

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && _buttons[button];
    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && _buttonsDown[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && _buttonsUp[button];

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>"Horizontal" (arrows left/right, A/D) and "Vertical" (arrows up/down, W/S): -1, 0 or 1.</summary>
    public float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => Axis(Key.Left, Key.A, Key.Right, Key.D),
        "Vertical" => Axis(Key.Down, Key.S, Key.Up, Key.W),
        _ => 0f,
    };

    private float Axis(Key neg1, Key neg2, Key pos1, Key pos2)
    {
        var v = 0f;
        if (GetKey(neg1) || GetKey(neg2)) v -= 1f;
        if (GetKey(pos1) || GetKey(pos2)) v += 1f;
        return v;
    }

    // ---- injection (desktop window and tests)

    public void KeyDown(Key key)
    {
        if (!Known(key) || _held[(int)key]) return;
        _held[(int)key] = true;
        MarkDown(key);
    }

    public void KeyUp(Key key)
    {
        if (!Known(key) || !_held[(int)key]) return;
        _held[(int)key] = false;
        _up[(int)key] = true;
    }

    /// <summary>Press and release within one frame, as a quick tap does.</summary>
    public void TapKey(Key key)
    {
        if (!Known(key)) return;
        MarkDown(key);
        _up[(int)key] = true;
    }

    /// <summary>Takes a key's press away from the rest of the frame (the interface used it).</summary>
    internal void ConsumeKeyDown(Key key)
    {
        if (!Known(key) || !_down[(int)key]) return;
        _down[(int)key] = false;
        _downCount--;
    }

    public void MovePointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void PointerDown(int button = 0)
    {
        if (_buttons[button]) return;
        _buttons[button] = true;
        _buttonsDown[button] = true;
    }

    public void PointerUp(int button = 0)
    {
        if (!_buttons[button]) return;
        _buttons[button] = false;
        _buttonsUp[button] = true;
    }

    public void Scroll(float delta) => ScrollDelta += delta;
    public void Type(string text) => TypedText += text;

    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    /// <summary>Forgets this frame's edges; the host calls it at the end of each frame.</summary>
    internal void EndFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        _downCount = 0;
        Array.Clear(_buttonsDown);
        Array.Clear(_buttonsUp);
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0;
        TypedText = "";
        for (var i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _touches.RemoveAt(i);
            else if (t.Phase == TouchPhase.Began || t.Phase == TouchPhase.Moved) _touches[i] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
        }
    }
}
