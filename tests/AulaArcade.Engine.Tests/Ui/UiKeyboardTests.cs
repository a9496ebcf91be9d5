/*
 * Exercises keyboard focus, activation and cancelling, along with pointer clicks and switch-like
 * sliders, on a headless menu canvas. Controls made by the Button helper add their name to
 * _clicks, so a test presses keys and compares FocusedName or that list with the names it gave.
 * The interface handles a key before components update; KeyWatcher therefore shows whether a key
 * was used up or passed on to the game. xUnit creates a new instance for each test case, so the
 * host, the focus and the click list start fresh.
 */
using System.Numerics;

namespace AulaArcade.Engine.Tests.Ui;

public class UiKeyboardTests
{
    /// <summary>
    /// This is two thirds of the 1920 by 1080 reference, so a 200 by 80 button covers about 133 by
    /// 53 pixels. Button positions are canvas units, while pointer positions are window pixels.
    /// </summary>
    private readonly GameHost _host = new(seed: 1) { ScreenWidth = 1280, ScreenHeight = 720 };
    private readonly HeadlessRunner _run;
    private readonly Canvas _canvas;
    private readonly List<string> _clicks = new();

    public UiKeyboardTests()
    {
        _run = new HeadlessRunner(_host);
        _canvas = UiBuilder.Canvas(_host);
        // Lets a first arrow key put the focus on a control when none has it; a test for a game's
        // canvas switches this off again.
        _canvas.ArrowKeysStartFocus = true; // a menu
        _run.Frames(1);
    }

    /// <summary>
    /// The name serves as object name, caption and click entry alike, so focus and clicks can be
    /// checked against the same string. Y counts upwards from the canvas centre: a larger y is a
    /// higher row.
    /// </summary>
    private Button Button(string name, float x, float y, Transform? parent = null) =>
        UiBuilder.Button(parent ?? _canvas.Transform, name, name, position: new Vector2(x, y), size: new Vector2(200, 80), onClick: () => _clicks.Add(name));

    /// <summary>
    /// Shift goes down before the key and comes up only after Press has returned, so the interface
    /// sees the two held together.
    /// </summary>
    private void Press(Key key, bool shift = false)
    {
        if (shift) _host.Input.KeyDown(Key.LeftShift);
        _run.Press(key);
        if (shift) _host.Input.KeyUp(Key.LeftShift);
    }

    private string? FocusedName => _host.Ui.Focused?.GameObject.Name;

    /// <summary>Reads the keys in the per-frame step, after the interface had its turn.</summary>
    private sealed class KeyWatcher : Component
    {
        public readonly List<Key> Seen = new();

        protected internal override void Update()
        {
            // A key the interface has used up no longer reports as down here. Keys outside this
            // array are not recorded, so a test for another key has to add it.
            foreach (var k in new[] { Key.Space, Key.Enter, Key.Escape, Key.Tab })
                if (Input.GetKeyDown(k)) Seen.Add(k);
        }
    }

    [Fact]
    public void TabGoesThroughTheControlsInReadingOrderAndShiftTabGoesBack()
    {
        // Declared out of order on purpose: rows top to bottom, left to right within a row.
        Button("Bottom", 0, -200);
        Button("TopRight", 300, 200);
        Button("TopLeft", -300, 200);
        Button("Middle", 0, 0);
        // It lies between Middle and Bottom, so the expected step from Middle straight to Bottom
        // shows that a disabled control is passed over.
        var disabled = Button("Disabled", 0, -100);
        disabled.Interactable = false;

        var order = new List<string?>();
        // Five presses over four enabled controls: the fifth wraps round to TopLeft. Shift+Tab
        // from there wraps the other way, to Bottom.
        for (var i = 0; i < 5; i++)
        {
            Press(Key.Tab);
            order.Add(FocusedName);
        }
        Assert.Equal(new[] { "TopLeft", "TopRight", "Middle", "Bottom", "TopLeft" }, order);

        Press(Key.Tab, shift: true);
        Assert.Equal("Bottom", FocusedName);
        Press(Key.Tab, shift: true);
        Assert.Equal("Middle", FocusedName);
    }

    [Fact]
    public void ShiftTabWithNoFocusStartsAtTheLastControl()
    {
        Button("First", 0, 100);
        Button("Last", 0, -100);
        Press(Key.Tab, shift: true);
        Assert.Equal("Last", FocusedName);
    }

    /// <summary>
    /// The focus starts at TopLeft of a two by two grid. Right and Down each have a control
    /// straight ahead and must not pick the diagonal BottomRight; Left and Up have none, so the
    /// expected name is the start itself.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, "TopRight")]
    [InlineData(Key.Down, "BottomLeft")]
    [InlineData(Key.Left, "TopLeft")] // nothing further left: the focus stays
    [InlineData(Key.Up, "TopLeft")]
    public void ArrowsGoToTheNearestControlInTheirDirection(Key arrow, string expected)
    {
        Button("TopLeft", -300, 150);
        Button("TopRight", 300, 150);
        Button("BottomLeft", -300, -150);
        Button("BottomRight", 300, -150);
        // Far ahead but straight below: the nearer one down and a little aside is not preferred over it.
        Press(Key.Down);
        Assert.Equal("TopLeft", FocusedName); // the first arrow only puts the focus on the first control
        Press(arrow);
        Assert.Equal(expected, FocusedName);
    }

    /// <summary>
    /// With the flag off, an arrow leaves the focus empty, but Tab still sets it. The last arrow
    /// finds no other control to go to and leaves Pause focused.
    /// </summary>
    [Fact]
    public void AnArrowStartsNoFocusOnAGamesCanvasWhereTheArrowsSteer()
    {
        Button("Pause", 0, 0);
        _canvas.ArrowKeysStartFocus = false;
        Press(Key.Right);
        Assert.Null(_host.Ui.Focused);
        Press(Key.Tab);
        Assert.Equal("Pause", FocusedName);
        Press(Key.Right);
        Assert.Equal("Pause", FocusedName);
    }

    /// <summary>
    /// Two Tabs lead to B, which must be activated exactly once, and neither Tab nor the activating
    /// key may reach the watcher. Once the focus is cleared, the same key clicks nothing and does
    /// reach it.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterOrSpaceActivatesTheFocusedControlAndIsNobodyElses(Key key)
    {
        Button("A", 0, 100);
        Button("B", 0, -100);
        var watcher = _host.CreateObject("Watcher").AddComponent<KeyWatcher>();
        Press(Key.Tab);
        Press(Key.Tab);
        Press(key);
        Assert.Equal(new[] { "B" }, _clicks);
        Assert.DoesNotContain(key, watcher.Seen);
        Assert.DoesNotContain(Key.Tab, watcher.Seen);

        // With no focus the key is the game's (Space dashes, Enter confirms a question).
        _host.Ui.Focus(null);
        Press(key);
        Assert.Equal(new[] { "B" }, _clicks);
        Assert.Contains(key, watcher.Seen);
    }

    [Fact]
    public void AnOpenPanelKeepsTheKeyboardInsideItAndItsControlsGoWithIt()
    {
        Button("Screen", 0, 0);
        Press(Key.Tab);
        Assert.Equal("Screen", FocusedName);

        // A panel over the whole screen: its blocker catches the pointer, so what is under it is out of reach.
        var panel = UiBuilder.Panel(_canvas.Transform, "Panel", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.5f));
        Button("Yes", -200, 0, panel.Transform);
        Button("No", 200, 0, panel.Transform);
        // Four Tabs go round the two buttons twice. Had the focus escaped to the covered button or
        // been dropped, "Screen" or null would be in the set and the comparison would fail.
        var visited = new HashSet<string?>();
        for (var i = 0; i < 4; i++)
        {
            Press(Key.Tab);
            visited.Add(FocusedName);
        }
        Assert.Equal(new HashSet<string?> { "Yes", "No" }, visited);

        // Closing the panel drops its focus; Tab finds the screen again.
        panel.GameObject.SetActive(false);
        // The loss of focus is looked for after a frame has run with the panel inactive.
        _run.Frames(1);
        Assert.Null(_host.Ui.Focused);
        Press(Key.Tab);
        Assert.Equal("Screen", FocusedName);
    }

    /// <summary>
    /// B disables itself when activated and so loses the focus, but its place in the order is kept:
    /// Tab goes on to C and Shift+Tab back to A. A fresh start would give the opposite, A for Tab
    /// and C for Shift+Tab.
    /// </summary>
    [Theory]
    [InlineData(false, "C")]
    [InlineData(true, "A")]
    public void WhenTheFocusedControlGoesTabGoesOnFromWhereItWas(bool shift, string expected)
    {
        Button("A", -300, 0);
        var b = Button("B", 0, 0);
        Button("C", 300, 0);
        b.OnClick.AddListener(() => b.Interactable = false); // a choice that, once made, cannot be made again
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.Equal("B", FocusedName);
        Press(Key.Enter);
        _run.Frames(1);
        Assert.Null(_host.Ui.Focused);
        Press(Key.Tab, shift);
        Assert.Equal(expected, FocusedName);
    }

    [Fact]
    public void AfterTheFocusedControlsScreenIsGoneTabStartsAtTheTopOfTheNextOne()
    {
        var screen = UiBuilder.Rect(_canvas.Transform, "OldScreen", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        Button("Old", 0, -200, screen.Transform);
        Press(Key.Tab);
        // A wait veil covers it (the focus is lost where it was), then the screen is replaced.
        var veil = UiBuilder.Panel(_canvas.Transform, "Veil", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.Black);
        _run.Frames(1);
        Assert.Null(_host.Ui.Focused);
        _host.Destroy(screen.GameObject);
        _host.Destroy(veil.GameObject);
        // The lost control stood at y -200. Going on from that place would lead down to Bottom at
        // -300, so landing on Top shows that the place was forgotten along with its screen.
        Button("Top", 0, 200);
        Button("Bottom", 0, -300);
        _run.Frames(1);
        Press(Key.Tab);
        Assert.Equal("Top", FocusedName);
    }

    [Fact]
    public void AFocusedControlCoveredByAPanelIsNotActivated()
    {
        Button("Under", 0, 0);
        Press(Key.Tab);
        // No frame is run between covering the button and pressing Enter, so the key press itself
        // has to find the control out of reach. The focus is dropped and Enter goes to the game.
        UiBuilder.Panel(_canvas.Transform, "Cover", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.Black);
        var watcher = _host.CreateObject("Watcher").AddComponent<KeyWatcher>();
        Press(Key.Enter);
        Assert.Empty(_clicks);
        Assert.Null(_host.Ui.Focused);
        Assert.Contains(Key.Enter, watcher.Seen);
    }

    /// <summary>
    /// One Escape runs one action. The panel is in front of the screen, so "close" comes first and
    /// hides it, which leaves the screen's "back" for the second press. The watcher sees Escape
    /// only after the screen is hidden as well.
    /// </summary>
    [Fact]
    public void EscapeGoesToTheTopmostShownCancelAction()
    {
        var calls = new List<string>();
        var screen = UiBuilder.Rect(_canvas.Transform, "Screen", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        screen.GameObject.AddComponent<CancelAction>().OnCancel.AddListener(() => calls.Add("back"));
        var panel = UiBuilder.Panel(_canvas.Transform, "Panel", UiAnchor.Center, Vector2.Zero, new Vector2(600, 400));
        panel.GameObject.AddComponent<CancelAction>().OnCancel.AddListener(() =>
        {
            calls.Add("close");
            panel.GameObject.SetActive(false);
        });
        var watcher = _host.CreateObject("Watcher").AddComponent<KeyWatcher>();

        Press(Key.Escape);
        Assert.Equal(new[] { "close" }, calls);
        Press(Key.Escape);
        Assert.Equal(new[] { "close", "back" }, calls);
        Assert.DoesNotContain(Key.Escape, watcher.Seen);

        // With no cancel action shown, Escape stays the game's (its pause).
        screen.GameObject.SetActive(false);
        Press(Key.Escape);
        Assert.Contains(Key.Escape, watcher.Seen);
    }

    [Fact]
    public void TheFocusIsDrawnAsARingAndThePointerTakesItAway()
    {
        var button = Button("A", 0, 0);
        var draw = new List<UiDrawCommand>();
        // Rebuilds the list and counts rectangles in the exact focus colour. This works while
        // nothing else in the scene uses that colour, which the zero count before the first Tab
        // confirms.
        int RingParts()
        {
            _host.Ui.BuildDrawList(draw);
            return draw.Count(c => c.Kind == UiDrawKind.Rect && c.Color == _host.Ui.FocusColor);
        }
        Assert.Equal(0, RingParts());
        Press(Key.Tab);
        Assert.Equal(4, RingParts());
        Assert.Equal(SelectionState.Highlighted, button.State);
        // The ring goes round the control, outside it.
        var bounds = button.RectTransform.ScreenRect;
        // Four strips make up the ring. Testing their centres proves that they lie round the
        // button rather than on it.
        Assert.All(draw.Where(c => c.Color == _host.Ui.FocusColor), c => Assert.False(bounds.Contains(c.Rect.Center)));

        // The point is far from the centred button, so this is a press on empty canvas, and that
        // is enough to clear the focus.
        _host.Input.MovePointer(new Vector2(10, 10));
        _host.Input.PointerDown();
        _run.Frames(1);
        _host.Input.PointerUp();
        _run.Frames(1);
        Assert.Null(_host.Ui.Focused);
        Assert.Equal(0, RingParts());
    }

    // ---------------------------------------------------------------- the pointer, between two frames

    [Fact]
    public void APressAndReleaseWithinOneFrameIsAClick()
    {
        // Down and up both arrive before the next frame, so a check of the held state once per
        // frame would miss the press. The two later frames show that the click is not delivered
        // again.
        var button = Button("Quick", 0, 0);
        _host.Input.MovePointer(_host.Ui.ScreenPointOf(button.RectTransform));
        _host.Input.PointerDown();
        _host.Input.PointerUp();
        _run.Frames(1);
        Assert.Equal(new[] { "Quick" }, _clicks);
        _run.Frames(2);
        Assert.Single(_clicks);
    }

    // ---------------------------------------------------------------- switches

    private Slider Switch(float value)
    {
        // Whole numbers between 0 and 1 leave just two values, which makes the slider a switch;
        // ClickToggles makes a click flip it instead of setting the value from the position.
        var s = UiBuilder.Slider(_canvas.Transform, "Switch", position: Vector2.Zero, size: new Vector2(180, 72), min: 0, max: 1, value: value, wholeNumbers: true);
        s.ClickToggles = true;
        _run.Frames(1);
        return s;
    }

    /// <summary>
    /// Runs a frame between press and release, so the two are handled in separate frames.
    /// </summary>
    private void ClickAt(Vector2 at)
    {
        _host.Input.MovePointer(at);
        _host.Input.PointerDown();
        _run.Frames(1);
        _host.Input.PointerUp();
        _run.Frames(1);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void AClickAnywhereOnASwitchFlipsIt(float from, float to)
    {
        var s = Switch(from);
        var changes = new List<float>();
        s.OnValueChanged.AddListener(changes.Add);
        var rect = s.RectTransform.ScreenRect;
        // Taken once, before the first click. The knob moves when the value flips, but the clicks
        // stay on this pixel, so the second one lands where the knob no longer is.
        var knob = _host.Ui.ScreenPointOf(s.HandleRect!);
        foreach (var at in new[] { knob, rect.Center, new Vector2(rect.XMax - 6, rect.Center.Y), new Vector2(rect.X + 6, rect.Center.Y) })
        {
            ClickAt(at);
            Assert.Equal(to, s.Value);
            ClickAt(at);
            Assert.Equal(from, s.Value);
        }
        // Four points with two clicks each, and one report per flip.
        Assert.Equal(8, changes.Count);
    }

    /// <summary>
    /// The drags cover the full width, so they end at the far value. If the release counted as a
    /// click too, the value would flip straight back.
    /// </summary>
    [Fact]
    public void ASwitchStillSlidesWhenDraggedAndTheDragIsNoClick()
    {
        var s = Switch(0f);
        var rect = s.RectTransform.ScreenRect;
        _run.DragFrom(new Vector2(rect.X + 10, rect.Center.Y), new Vector2(rect.Width, 0));
        Assert.Equal(1f, s.Value);
        _run.DragFrom(new Vector2(rect.XMax - 10, rect.Center.Y), new Vector2(-rect.Width, 0));
        Assert.Equal(0f, s.Value);
    }

    [Fact]
    public void EnterOnAFocusedSwitchFlipsIt()
    {
        var s = Switch(1f);
        Press(Key.Tab);
        Assert.Same(s, _host.Ui.Focused);
        Press(Key.Enter);
        Assert.Equal(0f, s.Value);
        Press(Key.Space);
        Assert.Equal(1f, s.Value);
    }

    [Fact]
    public void APlainSliderStillJumpsToWhereItIsPressed()
    {
        var s = UiBuilder.Slider(_canvas.Transform, "Volume", position: Vector2.Zero, size: new Vector2(500, 40));
        _run.Frames(1);
        // The handle's parent is the track the value is measured along. Pressing at three quarters
        // of its width gives about 0.75, and the range leaves room for rounding.
        var track = s.HandleRect!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        ClickAt(new Vector2(track.X + track.Width * 0.75f, track.Center.Y));
        Assert.InRange(s.Value, 0.7f, 0.8f);
    }
}
