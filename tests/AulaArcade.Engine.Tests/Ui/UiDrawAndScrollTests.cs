/*
 * Drives scroll views through a headless host and inspects the commands the interface would draw.
 * A test builds elements on the shared canvas, lets the runner feed input and advance frames, then
 * reads back page, offset or velocity, or fills a list with BuildDrawList and examines it. At 1920
 * by 1080 one canvas unit is one pixel, so expected rectangles follow directly from sizes and
 * anchors. BuildDrawList replaces what the list held, so one list can be reused after an element
 * changes.
 */
using System.Numerics;

namespace AulaArcade.Engine.Tests.Ui;

public class UiDrawAndScrollTests
{
    private readonly GameHost _host = new(seed: 1) { ScreenWidth = 1920, ScreenHeight = 1080 };
    private readonly HeadlessRunner _run;
    private readonly Canvas _canvas;

    public UiDrawAndScrollTests()
    {
        _run = new HeadlessRunner(_host);
        _canvas = UiBuilder.Canvas(_host);
    }

    /// <summary>
    /// Pages stand 392 apart and are 382 wide, leaving a gap of 10. The page size equals that step,
    /// so page n is in place when the content's X is -392 * n.
    /// </summary>
    private ScrollRect Pages(int count, float viewWidth = 392f)
    {
        var view = UiBuilder.ScrollView(_canvas.Transform, "Modules", size: new Vector2(viewWidth, 500), horizontal: true, pageSize: 392f);
        for (var i = 0; i < count; i++)
            UiBuilder.Panel(view.Content!.Transform, $"Page{i}", UiAnchor.Left, new Vector2(i * 392f, 0), new Vector2(382, 480));
        // Three pages give a width of 1176, which is three page sizes and hence a PageCount of 3.
        view.Content!.SetWidth(count * 392f);
        return view;
    }

    [Fact]
    public void NextGlidesToTheSecondPageAndReportsIt()
    {
        var view = Pages(3);
        var pages = new List<int>();
        view.OnPageChanged.AddListener(pages.Add);
        Assert.Equal(3, view.PageCount);

        view.Next();
        _run.Until(() => !view.IsSnapping, 120);
        Assert.Equal(1, view.CurrentPage);
        Assert.Equal(-392f, view.Content!.AnchoredPosition.X, 1);
        Assert.Equal([1], pages);

        // Page 10 lies past the end and is held to the last index, 2. The three Previous calls
        // below are one more than the way back to 0 needs, and the surplus one is held there.
        view.GoToPage(10);
        _run.Until(() => !view.IsSnapping, 120);
        Assert.Equal(2, view.CurrentPage);
        view.Previous();
        view.Previous();
        view.Previous();
        _run.Until(() => !view.IsSnapping, 120);
        Assert.Equal(0, view.CurrentPage);
    }

    [Fact]
    public void ShortDragSettlesBackAndLongDragTurnsThePage()
    {
        var view = Pages(3);
        _run.Frames(1);
        var centre = _host.Ui.ScreenPointOf(view.GetComponent<RectTransform>()!);

        // A drag of 60 is less than a sixth of the 392 page and falls back; 250 is more than half
        // of it and turns the page.
        _run.FrameSeconds = 1f / 60f;
        _run.DragFrom(centre, new Vector2(-60, 0), steps: 30); // slow and short
        _run.Until(() => !view.IsSnapping, 120);
        Assert.Equal(0, view.CurrentPage);

        _run.DragFrom(centre, new Vector2(-250, 0), steps: 10);
        _run.Until(() => !view.IsSnapping, 120);
        Assert.Equal(1, view.CurrentPage);
    }

    [Fact]
    public void FreeScrollingStaysWithinTheContent()
    {
        var view = UiBuilder.ScrollView(_canvas.Transform, "Summary", size: new Vector2(800, 400));
        view.Content!.SetHeight(1000);
        // Content of 1000 in a view of 400 leaves 600 to travel. Normalized 1 is the top and 0 the
        // bottom, so -3 is held to 0 and the content sits 600 up.
        view.VerticalNormalizedPosition = -3f;
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);
        Assert.Equal(600f, view.Content.AnchoredPosition.Y, 1);

        _run.Frames(1);
        _host.Input.MovePointer(_host.Ui.ScreenPointOf(view.GetComponent<RectTransform>()!));
        for (var i = 0; i < 20; i++)
        {
            _host.Input.Scroll(1f);
            _run.Frames(1);
        }
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
        Assert.Equal(0f, view.Content.AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// With inertia the content keeps moving after the release, by more than 50 units in ten
    /// frames, and is at a full stop ten seconds later. Without it the offset must stay exactly
    /// where the release left it.
    /// </summary>
    [Fact]
    public void AFlickGlidesOnAndStopsAtTheEdge()
    {
        var view = UiBuilder.ScrollView(_canvas.Transform, "Summary", size: new Vector2(800, 400));
        view.Content!.SetHeight(3000);
        _run.Frames(1);
        var centre = _host.Ui.ScreenPointOf(view.GetComponent<RectTransform>()!);
        _run.DragFrom(centre, new Vector2(0, -150), steps: 3); // quick upward flick
        var released = view.Content.AnchoredPosition.Y;
        _run.Frames(10);
        Assert.True(view.Content.AnchoredPosition.Y > released + 50f);
        _run.Seconds(10f);
        Assert.Equal(Vector2.Zero, view.Velocity);

        view.Inertia = false;
        // Back to the top first, so that the same upward drag has room to move the content again.
        view.VerticalNormalizedPosition = 1f;
        _run.DragFrom(centre, new Vector2(0, -150), steps: 3);
        released = view.Content.AnchoredPosition.Y;
        _run.Frames(10);
        Assert.Equal(released, view.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void ScrollViewClipsItsContentInTheDrawList()
    {
        var view = UiBuilder.ScrollView(_canvas.Transform, "List", size: new Vector2(600, 300));
        var entry = UiBuilder.Panel(view.Content!.Transform, "Entry", UiAnchor.Top, Vector2.Zero, new Vector2(500, 100), Color.Red);
        var list = new List<UiDrawCommand>();
        _host.Ui.BuildDrawList(list);
        var kinds = list.Select(c => c.Kind).ToList();
        var push = kinds.IndexOf(UiDrawKind.PushClip);
        // IndexOf and FindIndex give -1 for a missing command, so the chained comparison below
        // also proves that push, entry and pop are present.
        var red = list.FindIndex(c => c.Kind == UiDrawKind.Rect && c.Color == Color.Red);
        var pop = kinds.IndexOf(UiDrawKind.PopClip);
        Assert.True(push >= 0 && push < red && red < pop, string.Join(", ", kinds));
        UiLayoutTests.AssertRect(view.GetComponent<RectTransform>()!.ScreenRect, list[push].Rect);
        Assert.False(list[pop].HasClip);

        // An entry scrolled far out of the window is not drawn at all.
        entry.RectTransform.AnchoredPosition = new Vector2(0, -2000);
        _host.Ui.BuildDrawList(list);
        Assert.DoesNotContain(list, c => c.Kind == UiDrawKind.Rect && c.Color == Color.Red);
    }

    /// <summary>
    /// The Top canvas gets its panel first, yet blue must come last: sort order outranks the order
    /// of creation. Within a canvas a parent is drawn before its child, so red precedes green.
    /// </summary>
    [Fact]
    public void DrawListIsBackToFrontBySortOrderThenHierarchy()
    {
        var top = UiBuilder.Canvas(_host, "Top", sortOrder: 10);
        UiBuilder.Panel(top.Transform, "Modal", color: Color.Blue);
        var panel = UiBuilder.Panel(_canvas.Transform, "Panel", color: Color.Red);
        UiBuilder.Panel(panel.Transform, "Child", size: new Vector2(50, 50), color: Color.Green);
        var list = new List<UiDrawCommand>();
        _host.Ui.BuildDrawList(list);
        Assert.Equal([Color.Red, Color.Green, Color.Blue], list.Where(c => c.Kind == UiDrawKind.Rect).Select(c => c.Color));
    }

    /// <summary>
    /// The panel's own alpha 0.5 times the group's 0.5 gives 0.25. The opaque bar ends at 0.5,
    /// since it takes on the group's alpha but not its parent's colour.
    /// </summary>
    [Fact]
    public void GroupAlphaMultipliesDownAndFillShrinksTheBar()
    {
        var panel = UiBuilder.Panel(_canvas.Transform, "Hud", size: new Vector2(800, 200), color: new Color(1, 1, 1, 0.5f));
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var bar = UiBuilder.Panel(panel.Transform, "Bar", UiAnchor.Left, Vector2.Zero, new Vector2(400, 40), Color.Green, 0);
        bar.FillAmount = 0.25f;
        var list = new List<UiDrawCommand>();
        _host.Ui.BuildDrawList(list);
        Assert.Equal(0.25f, list[0].Color.A, 3);
        var barCmd = list.Single(c => c.Color.G == 1f && c.Color.R == 0f);
        Assert.Equal(0.5f, barCmd.Color.A, 3);
        // The centred 800 wide panel starts at X 560, and a quarter of the 400 wide bar is 100.
        UiLayoutTests.AssertRect(new Rect(560, 520, 100, 40), barCmd.Rect);

        var sprite = Texture2D.Solid(200, 100, Color.White);
        bar.Sprite = sprite;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.End;
        _host.Ui.BuildDrawList(list);
        var pic = list.Single(c => c.Kind == UiDrawKind.Picture);
        // Filling from the end keeps the right quarter: source X 150 to 200 of the 200 wide
        // texture, and on screen 560 + 400 - 100 = 860.
        Assert.Equal(new Rect(150, 0, 50, 100), pic.Source);
        UiLayoutTests.AssertRect(new Rect(860, 520, 100, 40), pic.Rect);
    }

    [Fact]
    public void ElementsScaledToNothingAreNotDrawnOrHit()
    {
        var panel = UiBuilder.Panel(_canvas.Transform, "QuestionPanel");
        UiBuilder.Label(panel.Transform, "Question", "¿Cuánto es 2 + 2?");
        // The zero scale reaches the label too, so nothing is listed, and the window's centre,
        // where the panel would be, hits nothing.
        panel.Transform.LocalScale = Vector3.Zero;
        var list = new List<UiDrawCommand>();
        _host.Ui.BuildDrawList(list);
        Assert.Empty(list);
        _run.Frames(1);
        Assert.Null(_host.Ui.ElementAt(new Vector2(960, 540)));
    }

    [Fact]
    public void PreserveAspectDrawsThePictureWholeInsideItsFrame()
    {
        // The 400 by 100 texture fills the width of its square frame, which spans Y 340 to 740;
        // centred on 540 it starts at 490. With PreserveAspect off it is stretched over the whole
        // frame.
        var wide = Texture2D.Solid(400, 100, Color.White);
        var image = UiBuilder.Picture(_canvas.Transform, "Question", wide, size: new Vector2(400, 400));
        var list = new List<UiDrawCommand>();
        _host.Ui.BuildDrawList(list);
        UiLayoutTests.AssertRect(new Rect(760, 490, 400, 100), list.Single().Rect);
        image.PreserveAspect = false;
        _host.Ui.BuildDrawList(list);
        UiLayoutTests.AssertRect(new Rect(760, 340, 400, 400), list.Single().Rect);
    }

    [Fact]
    public void StaticScreenDrawListAllocatesNothingAfterTheFirstBuild()
    {
        var panel = UiBuilder.Panel(_canvas.Transform, "Panel", size: new Vector2(1200, 800));
        UiBuilder.Label(panel.Transform, "Title", "Elige un <b>juego</b> y <color=#FF8800>diviértete</color>", UiAnchor.Top, new Vector2(0, -40));
        for (var i = 0; i < 4; i++) UiBuilder.Button(panel.Transform, $"Option{i}", $"Opción {i + 1}", position: new Vector2(0, 150 - i * 130));
        UiBuilder.Slider(panel.Transform, "Music", UiAnchor.Bottom, new Vector2(0, 60), value: 0.5f);
        var view = UiBuilder.ScrollView(panel.Transform, "List", UiAnchor.Right, new Vector2(-20, 0), new Vector2(300, 600));
        UiBuilder.Label(view.Content!.Transform, "Entry", "Una entrada larga que se parte en varias líneas", UiAnchor.Top, size: new Vector2(280, 300));
        _run.Frames(2);

        var list = new List<UiDrawCommand>();
        // This build may still allocate, for one thing to grow the list. A List keeps its capacity
        // when cleared, so the 50 measured builds can run without growing it.
        _host.Ui.BuildDrawList(list);
        var count = list.Count;
        var allocated = Allocations.AtSteadyState(() =>
        {
            for (var i = 0; i < 50; i++) _host.Ui.BuildDrawList(list);
        });
        Assert.Equal(0, allocated);
        Assert.Equal(count, list.Count);
    }
}
