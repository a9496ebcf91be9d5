/*
 * Sends clicks, drags and touches through a headless host to buttons, sliders, toggles, scroll
 * views and custom handlers. A test builds its controls, has the runner act on them or feeds the
 * input by hand and runs frames, then reads counters, values or the element found at a point.
 * ScreenPointOf supplies window pixels, because at 1280 by 720 they differ from the canvas units
 * used for placing. Several tests change one control step by step, so their later expectations
 * build on the counts reached before.
 */
using System.Numerics;

namespace AulaArcade.Engine.Tests.Ui;

public class UiPointerTests
{
    private readonly GameHost _host = new(seed: 1) { ScreenWidth = 1280, ScreenHeight = 720 };
    private readonly HeadlessRunner _run;
    private readonly Canvas _canvas;

    public UiPointerTests()
    {
        _run = new HeadlessRunner(_host);
        _canvas = UiBuilder.Canvas(_host);
        _run.Frames(1);
    }

    /// <summary>
    /// The counter is cumulative: it stays at 1 while either the button or an enabled group on it
    /// refuses, and reaches 2 only once that group is disabled. The final state is Highlighted
    /// because the pointer still rests on the button.
    /// </summary>
    [Fact]
    public void ClickFiresOnClickOnceAndNotWhenNotInteractable()
    {
        var clicks = 0;
        var button = UiBuilder.Button(_canvas.Transform, "Play", "Play", onClick: () => clicks++);
        _run.Click(button);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        _run.Click(button);
        Assert.Equal(1, clicks);

        button.Interactable = true;
        var group = button.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        _run.Click(button);
        Assert.Equal(1, clicks);

        // A switched-off group has no say, as in the drawing and hit-testing walk.
        group.Enabled = false;
        _run.Click(button);
        Assert.Equal(2, clicks);
        Assert.Equal(SelectionState.Highlighted, button.State);
    }

    [Fact]
    public void PressAndReleaseOnDifferentElementsIsNoClick()
    {
        var a = 0;
        var left = UiBuilder.Button(_canvas.Transform, "A", "A", position: new Vector2(-400, 0), onClick: () => a++);
        var right = UiBuilder.Button(_canvas.Transform, "B", "B", position: new Vector2(400, 0));
        _host.Input.MovePointer(_host.Ui.ScreenPointOf(left.RectTransform));
        _host.Input.PointerDown();
        _run.Frames(1);
        // The pointer moves to the other button while still held down, so the release falls on an
        // element that did not get the press. A click needs both on the same one.
        _host.Input.MovePointer(_host.Ui.ScreenPointOf(right.RectTransform));
        _host.Input.PointerUp();
        _run.Frames(1);
        Assert.Equal(0, a);
    }

    [Fact]
    public void HitTestPicksTheTopmostAndSkipsPanelsThatLetThePointerThrough()
    {
        var back = UiBuilder.Button(_canvas.Transform, "Back", "Back");
        // Created after the button on the same canvas and centred over it, so it lies in front and
        // takes the hit.
        var cover = UiBuilder.Panel(_canvas.Transform, "Cover", size: new Vector2(600, 400));
        var point = _host.Ui.ScreenPointOf(back.RectTransform);
        _run.Frames(1);
        Assert.Same(cover.RectTransform, _host.Ui.ElementAt(point));

        // A hidden panel (alpha 0, not blocking) lets the click reach the button below.
        var group = cover.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var clicks = 0;
        back.OnClick.AddListener(() => clicks++);
        _run.Click(back);
        Assert.Equal(1, clicks);

        // A later canvas with a higher sort order lies on top of everything of the first.
        var overlay = UiBuilder.Canvas(_host, "Overlay", sortOrder: 5);
        var modal = UiBuilder.Panel(overlay.Transform, "Modal", size: new Vector2(300, 300));
        // Raised but still below the overlay's 5, so the modal stays on top at the same point.
        _canvas.SortOrder = 1;
        _run.Frames(1);
        Assert.Same(modal.RectTransform, _host.Ui.ElementAt(point));
        Assert.True(_host.Ui.IsPointerOverUi);
    }

    /// <summary>
    /// Label and panel share the canvas centre. The label is no target and the panel is inactive,
    /// so the point finds nothing and the pointer does not count as over the interface.
    /// </summary>
    [Fact]
    public void LabelsAndInactiveObjectsDoNotCatchThePointer()
    {
        var label = UiBuilder.Label(_canvas.Transform, "Title", "Hello");
        var hidden = UiBuilder.Panel(_canvas.Transform, "Hidden", size: new Vector2(300, 300));
        hidden.GameObject.SetActive(false);
        _host.Input.MovePointer(_host.Ui.ScreenPointOf(label.RectTransform));
        _run.Frames(1);
        Assert.Null(_host.Ui.ElementAt(_host.Ui.ScreenPointOf(label.RectTransform)));
        Assert.False(_host.Ui.IsPointerOverUi);
    }

    [Fact]
    public void EntriesScrolledOutOfAClippedViewAreNotHit()
    {
        var view = UiBuilder.ScrollView(_canvas.Transform, "List", size: new Vector2(600, 300));
        view.Content!.SetHeight(1200);
        var clicks = 0;
        var behindClicks = 0;
        // Outside the view (it spans y -150..150 of the canvas) but still on the window, over another button.
        var entry = UiBuilder.Button(view.Content.Transform, "Far", "Far", UiAnchor.Top, new Vector2(0, -345), onClick: () => clicks++); // centre 400 below the top
        var behind = UiBuilder.Button(_canvas.Transform, "Behind", "Behind", position: new Vector2(0, -250), onClick: () => behindClicks++);
        // Places the button behind the view in drawing order. The view's area ends above the
        // clicked point, so the hit must go past the clipped entry to this button.
        behind.GameObject.Transform.SetAsFirstSibling();
        _run.Frames(1);
        Assert.Same(behind.RectTransform, _host.Ui.ElementAt(_host.Ui.ScreenPointOf(entry.RectTransform)));
        _run.Click(entry);
        Assert.Equal((0, 1), (clicks, behindClicks));

        // The content can travel 1200 - 300 = 900, so a normalized step of 300 / 900 moves it by
        // 300. The entry's centre goes from 400 to 100 below the view's top, inside its height of
        // 300.
        view.VerticalNormalizedPosition = 1f - 300f / 900f; // content moved up 300: the entry sits inside the view
        _run.Click(entry);
        Assert.Equal((1, 1), (clicks, behindClicks));
    }

    [Fact]
    public void TouchTapClicksAndCountsAsOverUi()
    {
        var clicks = 0;
        var button = UiBuilder.Button(_canvas.Transform, "Jump", "Jump", onClick: () => clicks++);
        var at = _host.Ui.ScreenPointOf(button.RectTransform);
        // Touches are given as the state for one frame, so the tap takes two: a Began and then an
        // Ended with the same id at the same point.
        _host.Input.SetTouches([new Touch(3, TouchPhase.Began, at, Vector2.Zero)]);
        _host.Frame(1 / 60f);
        Assert.True(_host.Ui.IsPointerOverUi);
        _host.Input.SetTouches([new Touch(3, TouchPhase.Ended, at, Vector2.Zero)]);
        _host.Frame(1 / 60f);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// With whole numbers the value is rounded to the nearest: 0.3 gives 0 and 0.75 gives 1.
    /// Without them it equals the fraction of the track.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 0.25f)]
    [InlineData(true, 0.3f, 0f)]
    [InlineData(true, 0.75f, 1f)]
    public void SliderFollowsThePointer(bool wholeNumbers, float fraction, float expected)
    {
        var slider = UiBuilder.Slider(_canvas.Transform, "Music", size: new Vector2(600, 40), wholeNumbers: wholeNumbers);
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        _run.Frames(1);
        var track = slider.HandleRect!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        var r = track.ScreenRect;
        var start = new Vector2(r.X + 2f, r.Center.Y);
        // The press is 2 pixels inside the track, and the drag is 2 shorter to make up for it, so
        // the pointer ends exactly at the fraction.
        _run.DragFrom(start, new Vector2(r.Width * fraction - 2f, 0f));
        Assert.Equal(expected, slider.Value, 2);
        if (wholeNumbers) Assert.All(changes, v => Assert.Equal(MathF.Round(v), v));
        // LastOrDefault gives 0 when nothing was reported, which fits the case where the value
        // ends at 0 and may not have changed.
        Assert.Equal(expected, changes.LastOrDefault(), 2);
        // The handle's anchors sit at the value.
        Assert.Equal(slider.NormalizedValue, slider.HandleRect.AnchorMin.X, 3);
    }

    /// <summary>
    /// 12 is held to the maximum and reported as 10. Setting 10 again changes nothing and is not
    /// reported, and NaN becomes 0, the minimum here.
    /// </summary>
    [Fact]
    public void SliderClampsAndReportsOnlyChanges()
    {
        var slider = UiBuilder.Slider(_canvas.Transform, "S", min: 0, max: 10);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = 12;
        slider.Value = 10;
        slider.Value = float.NaN;
        Assert.Equal([10f, 0f], seen);
    }

    [Fact]
    public void ToggleFlipsAndAGroupKeepsOneOn()
    {
        var a = UiBuilder.Toggle(_canvas.Transform, "A", "Music", position: new Vector2(0, 200), isOn: true);
        var b = UiBuilder.Toggle(_canvas.Transform, "B", "Effects", position: new Vector2(0, -200));
        var states = new List<bool>();
        b.OnValueChanged.AddListener(states.Add);
        _run.Click(b);
        _run.Click(b);
        Assert.Equal([true, false], states);
        Assert.False(b.Checkmark!.Enabled);

        var group = _canvas.GameObject.AddComponent<ToggleGroup>();
        // At this point a is on and b is off. Clicking b turns it on, and the group turns a off in
        // return.
        a.Group = b.Group = group;
        _run.Click(b);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        _run.Click(b); // the only one on stays on
        Assert.True(b.IsOn);
    }

    [Fact]
    public void ListenerThatThrowsBecomesOneLogLineAndOthersStillRun()
    {
        var second = 0;
        var button = UiBuilder.Button(_canvas.Transform, "B", "B");
        // The failing listener is added first, so the second one runs only if the exception is
        // caught for each listener by itself.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => second++);
        _run.Click(button);
        Assert.Equal(1, second);
        Assert.Single(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }

    [Fact]
    public void EnterSubmitsTheSelectedButton()
    {
        var clicks = 0;
        var button = UiBuilder.Button(_canvas.Transform, "Ok", "Ok", onClick: () => clicks++);
        // With nothing selected Enter must do nothing. Select then makes the button the target of
        // the same key.
        _run.Press(Key.Enter);
        Assert.Equal(0, clicks);
        button.Select();
        Assert.Equal(SelectionState.Selected, button.State);
        _run.Press(Key.Enter);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ButtonLookFollowsItsState()
    {
        var button = UiBuilder.Button(_canvas.Transform, "Option", "Option");
        button.DisabledColor = new Color(1, 0, 0);
        button.Interactable = false;
        var list = new List<UiDrawCommand>();
        _host.Ui.BuildDrawList(list);
        // The state colour multiplies the button's own colour instead of replacing it.
        Assert.Equal(UiBuilder.ButtonColor * new Color(1, 0, 0), list.First(c => c.Kind == UiDrawKind.Rect).Color);

        var selectedLook = Texture2D.Solid(2, 2, Color.Green);
        button.Transition = SelectionTransition.SpriteSwap;
        // The button is still disabled, so this is the sprite that counts. In SpriteSwap mode it
        // appears as a Picture command, no longer as a tinted rectangle.
        button.DisabledSprite = selectedLook;
        _host.Ui.BuildDrawList(list);
        Assert.Same(selectedLook, list.First(c => c.Kind == UiDrawKind.Picture).Texture);
    }

    /// <summary>
    /// Records the order in which the pointer callbacks arrive.
    /// </summary>
    private sealed class SwipeArea : Component, IPointerHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        /// <summary>
        /// Repeated drag calls are kept as one entry, so the result does not depend on the number
        /// of drag steps. Events[^1] needs an earlier entry, which "down" and "begin" provide.
        /// </summary>
        public void OnDrag(PointerEventData e) { if (Events[^1] != "drag") Events.Add("drag"); }
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    /// <summary>
    /// A handler that takes the drag itself still gets a click, between the release and the end of
    /// the drag. The panel is fully transparent and catches the pointer all the same.
    /// </summary>
    [Fact]
    public void CustomHandlerGetsTheWholeDragAndStillAClick()
    {
        var area = UiBuilder.Panel(_canvas.Transform, "Swipe", UiAnchor.Stretch, size: Vector2.Zero, color: Color.Clear);
        var swipe = area.GameObject.AddComponent<SwipeArea>();
        _run.Drag(area, new Vector2(0, -200));
        Assert.Equal(["down", "begin", "drag", "up", "click", "end"], swipe.Events);
    }

    /// <summary>
    /// Unlike a custom handler, a button inside a scroll view gives up its press once the view
    /// takes over the drag, so scrolling a list does not open the entry under the pointer.
    /// </summary>
    [Fact]
    public void DraggingAScrollViewCancelsTheButtonPressedInIt()
    {
        var view = UiBuilder.ScrollView(_canvas.Transform, "List", size: new Vector2(600, 400));
        view.Content!.SetHeight(1600);
        var clicks = 0;
        var entry = UiBuilder.Button(view.Content.Transform, "Entry", "Entry", UiAnchor.Top, new Vector2(0, -100), onClick: () => clicks++);
        _run.Drag(entry, new Vector2(0, -150)); // drag up on screen: content moves up
        Assert.Equal(0, clicks);
        Assert.True(view.VerticalNormalizedPosition < 1f);
    }

    private sealed class Entry : Component
    {
        public int Opened;
        public void Open() => Opened++;
    }

    [Fact]
    public void CopiesOfATemplateCallTheirOwnComponents()
    {
        var template = UiBuilder.Button(null, "Course", "Course");
        var item = template.GameObject.AddComponent<Entry>();
        // The listener is bound to the template's own Entry. In a copy it has to call the Entry of
        // that copy, so after one click the first copy counts 1 while the template and the second
        // copy stay at 0.
        template.OnClick.AddListener(item.Open);

        var first = _host.Instantiate(template.GameObject, _canvas.Transform);
        var second = _host.Instantiate(template.GameObject, _canvas.Transform);
        // Moves the second copy away from the first, so that the click cannot land on the wrong
        // one.
        second.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -300);
        _run.Click(first.GetComponent<Button>()!);

        Assert.Equal(1, first.GetComponent<Entry>()!.Opened);
        Assert.Equal(0, second.GetComponent<Entry>()!.Opened);
        Assert.Equal(0, item.Opened);
        // Clearing one copy's listeners must leave the other's in place, so the copies may not
        // share one event.
        second.GetComponent<Button>()!.OnClick.RemoveAllListeners();
        Assert.Equal(1, first.GetComponent<Button>()!.OnClick.ListenerCount);
    }
}
