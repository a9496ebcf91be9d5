using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>Where an element hangs in its parent; the pivot goes to the same spot of the element.</summary>
public enum UiAnchor
{
    Center, Top, Bottom, Left, Right, TopLeft, TopRight, BottomLeft, BottomRight,
    /// <summary>Fills the parent; the size argument is added to the parent's size (0,0 fills it exactly).</summary>
    Stretch,
    /// <summary>Full width along the top edge; the size's x is added to the parent's width.</summary>
    StretchTop,
    /// <summary>Full width along the bottom edge.</summary>
    StretchBottom,
}

/// <summary>
/// Short ways to make interface objects for scene builders. Under a live parent the objects are live; under a
/// template they are part of the template. Positions and sizes are reference units; y grows upwards.
/// </summary>
public static class UiBuilder
{
    public static readonly Color PanelColor = new(0.97f, 0.97f, 0.99f, 0.96f);
    public static readonly Color ButtonColor = new(0.16f, 0.45f, 0.86f);
    public static readonly Color TextColor = new(0.12f, 0.13f, 0.17f);
    public const float Rounding = 24f;

    /// <summary>A live canvas (1920x1080 reference, scaled to the window) at the root of the scene.</summary>
    public static Canvas Canvas(GameHost host, string name = "Canvas", int sortOrder = 0)
    {
        var go = host.CreateObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty rectangle (a container, a template root). A null parent makes a template.</summary>
    public static RectTransform Rect(Transform? parent, string name, UiAnchor anchor = UiAnchor.Center, Vector2 position = default, Vector2? size = null)
    {
        var go = Child(parent, name);
        var rt = RectTransform.Of(go);
        Place(rt, anchor, position, size ?? new Vector2(100f, 100f));
        return rt;
    }

    /// <summary>
    /// An empty rectangle placed by free anchor and pivot (for what the presets do not cover): its pivot sits at
    /// <paramref name="centre"/> from the anchor (by default the parent's centre), <paramref name="size"/> units large.
    /// </summary>
    public static GameObject Node(Transform? parent, string name, Vector2? centre = null, Vector2? size = null,
        Vector2? anchor = null, Vector2? pivot = null)
    {
        var go = Child(parent, name);
        var rt = RectTransform.Of(go);
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.SetAnchors(a, a);
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size ?? new Vector2(100f, 100f);
        rt.AnchoredPosition = centre ?? Vector2.Zero;
        return go;
    }

    /// <summary>Makes an element fill its parent, less an even inset.</summary>
    public static void Stretch(GameObject go, Vector2? inset = null)
    {
        var i = inset ?? Vector2.Zero;
        Stretch(go, i.X, i.X, i.Y, i.Y);
    }

    /// <summary>Makes an element fill its parent, less the given margins.</summary>
    public static void Stretch(GameObject go, float left, float right, float top, float bottom)
    {
        var rt = RectTransform.Of(go);
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(-(left + right), -(top + bottom));
        rt.AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
    }

    /// <summary>Gives an element a picture (or, with none, a plain colour); a picture with borders is drawn sliced.</summary>
    public static Image AddImage(GameObject go, Texture2D? sprite, Color color)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = SlicedIfBordered(sprite);
        image.Color = color;
        return image;
    }

    /// <summary>Gives an element a wrapping label.</summary>
    public static Label AddLabel(GameObject go, string text, float size, Color color, bool bold = false,
        TextAlignment align = TextAlignment.MiddleCenter)
    {
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = align;
        label.Wrap = true;
        return label;
    }

    /// <summary>
    /// For texts of any length (questions, answers, names): the label shrinks from its size down to
    /// <paramref name="minSize"/> until the text fits its box.
    /// </summary>
    public static Label FitText(Label label, float minSize)
    {
        label.AutoSize = true;
        label.MaxFontSize = label.FontSize;
        label.MinFontSize = Math.Min(minSize, label.FontSize);
        return label;
    }

    /// <summary>A coloured panel with rounded corners.</summary>
    public static Image Panel(Transform? parent, string name, UiAnchor anchor = UiAnchor.Center, Vector2 position = default,
        Vector2? size = null, Color? color = null, float cornerRadius = Rounding)
    {
        var rt = Rect(parent, name, anchor, position, size ?? new Vector2(800f, 600f));
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color ?? PanelColor;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A picture; <paramref name="preserveAspect"/> shows it whole inside its frame. A picture with borders is drawn sliced.</summary>
    public static Image Picture(Transform? parent, string name, Texture2D? sprite, UiAnchor anchor = UiAnchor.Center,
        Vector2 position = default, Vector2? size = null, bool preserveAspect = true)
    {
        var rt = Rect(parent, name, anchor, position, size ?? new Vector2(200f, 200f));
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = SlicedIfBordered(sprite);
        image.PreserveAspect = preserveAspect;
        return image;
    }

    private static ImageType SlicedIfBordered(Texture2D? sprite) =>
        sprite is { Borders.IsEmpty: false } ? ImageType.Sliced : ImageType.Simple;

    public static Label Label(Transform? parent, string name, string text, UiAnchor anchor = UiAnchor.Center, Vector2 position = default,
        Vector2? size = null, float fontSize = 40f, Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false)
    {
        var rt = Rect(parent, name, anchor, position, size ?? new Vector2(600f, 80f));
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? TextColor;
        label.Alignment = alignment;
        label.Bold = bold;
        return label;
    }

    /// <summary>A rounded button with a centred label (its first child, "Text").</summary>
    public static Button Button(Transform? parent, string name, string text, UiAnchor anchor = UiAnchor.Center, Vector2 position = default,
        Vector2? size = null, Action? onClick = null, Color? color = null, float fontSize = 40f)
    {
        var image = Panel(parent, name, anchor, position, size ?? new Vector2(360f, 110f), color ?? ButtonColor, Rounding);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Label(image.Transform, "Text", text, UiAnchor.Stretch, Vector2.Zero, new Vector2(-24f, 0f), fontSize, Color.White, bold: true);
        label.AutoSize = true;
        label.MaxFontSize = fontSize;
        label.MinFontSize = MathF.Min(18f, fontSize);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A horizontal slider: a rounded track, a fill and a round handle.</summary>
    public static Slider Slider(Transform? parent, string name, UiAnchor anchor = UiAnchor.Center, Vector2 position = default,
        Vector2? size = null, float min = 0f, float max = 1f, float value = 0f, bool wholeNumbers = false)
    {
        var s = size ?? new Vector2(500f, 40f);
        var root = Rect(parent, name, anchor, position, s);
        var track = Panel(root.Transform, "Background", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(0.82f, 0.84f, 0.88f), s.Y * 0.5f);
        var fillArea = Rect(root.Transform, "Fill Area", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        var fill = Panel(fillArea.Transform, "Fill", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, ButtonColor, s.Y * 0.5f);
        fill.RectTransform.AnchorMax = new Vector2(0f, 1f);
        fill.RaycastTarget = false;
        // The handle travels over the track less its own radius at both ends, so it never overhangs.
        var handleArea = Rect(root.Transform, "Handle Slide Area", UiAnchor.Stretch, Vector2.Zero, new Vector2(-s.Y, 0f));
        var handle = Panel(handleArea.Transform, "Handle", UiAnchor.Left, Vector2.Zero, new Vector2(s.Y * 1.6f, s.Y * 1.6f), Color.White, s.Y * 0.8f);
        handle.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var slider = root.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.Min = min;
        slider.Max = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        _ = track;
        return slider;
    }

    /// <summary>A check box with an optional label to its right.</summary>
    public static Toggle Toggle(Transform? parent, string name, string? text = null, UiAnchor anchor = UiAnchor.Center, Vector2 position = default,
        float boxSize = 64f, bool isOn = false)
    {
        var root = Rect(parent, name, anchor, position, new Vector2(text == null ? boxSize : boxSize + 420f, boxSize));
        // The whole row, label included, takes the tap.
        root.GameObject.AddComponent<Image>().Color = Color.Clear;
        var box = Panel(root.Transform, "Background", UiAnchor.Left, Vector2.Zero, new Vector2(boxSize, boxSize), Color.White, boxSize * 0.2f);
        var check = Panel(box.Transform, "Checkmark", UiAnchor.Stretch, Vector2.Zero, new Vector2(-boxSize * 0.4f, -boxSize * 0.4f), ButtonColor, boxSize * 0.12f);
        check.RaycastTarget = false;
        if (text != null)
            Label(root.Transform, "Label", text, UiAnchor.Stretch, new Vector2((boxSize + 20f) * 0.5f, 0f), new Vector2(-(boxSize + 20f), 0f),
                boxSize * 0.6f, alignment: TextAlignment.MiddleLeft);
        var toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        check.Enabled = isOn;
        return toggle;
    }

    /// <summary>
    /// A clipped scroll view. Its content hangs from the top edge for vertical scrolling (full width, height set by
    /// the caller) or from the left edge for horizontal scrolling (full height, width set by the caller).
    /// </summary>
    public static ScrollRect ScrollView(Transform? parent, string name, UiAnchor anchor = UiAnchor.Center, Vector2 position = default,
        Vector2? size = null, bool horizontal = false, float pageSize = 0f, Color? background = null)
    {
        var view = Panel(parent, name, anchor, position, size ?? new Vector2(900f, 700f), background ?? new Color(1f, 1f, 1f, 0.35f), Rounding);
        view.GameObject.AddComponent<RectMask>();
        var content = Rect(view.Transform, "Content");
        if (horizontal)
        {
            content.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f));
            content.Pivot = new Vector2(0f, 0.5f);
            content.SizeDelta = new Vector2(view.RectTransform.SizeDelta.X, 0f);
        }
        else
        {
            content.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = new Vector2(0f, view.RectTransform.SizeDelta.Y);
        }
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;
        scroll.PageSize = pageSize;
        return scroll;
    }

    /// <summary>Sets anchors and pivot for a preset, then position and size.</summary>
    public static void Place(RectTransform rt, UiAnchor anchor, Vector2 position, Vector2 size)
    {
        var (min, max, pivot) = anchor switch
        {
            UiAnchor.Top => (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f)),
            UiAnchor.Bottom => (new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f)),
            UiAnchor.Left => (new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f)),
            UiAnchor.Right => (new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f)),
            UiAnchor.TopLeft => (new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f)),
            UiAnchor.TopRight => (new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f)),
            UiAnchor.BottomLeft => (Vector2.Zero, Vector2.Zero, Vector2.Zero),
            UiAnchor.BottomRight => (new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f)),
            UiAnchor.Stretch => (Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f)),
            UiAnchor.StretchTop => (new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f)),
            UiAnchor.StretchBottom => (Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f)),
            _ => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
        };
        rt.SetAnchors(min, max);
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    private static GameObject Child(Transform? parent, string name)
    {
        var host = parent?.GameObject.Host;
        if (host != null) return host.CreateObject(name, parent);
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, keepWorld: false);
        return go;
    }
}

/// <summary>Pointer input for tests: click or drag an element the way a person would.</summary>
public static class UiTesting
{
    /// <summary>Moves the mouse to the element's centre, presses for one frame, releases for one frame.</summary>
    public static void Click(this HeadlessRunner runner, Component element)
    {
        var host = runner.Host;
        var at = host.Ui.ScreenPointOf(RectTransform.Of(element.GameObject));
        host.Input.MovePointer(at);
        host.Input.PointerDown();
        host.Frame(runner.FrameSeconds);
        host.Input.PointerUp();
        host.Frame(runner.FrameSeconds);
    }

    /// <summary>Presses at the element's centre and drags by <paramref name="by"/> window pixels over a few frames.</summary>
    public static void Drag(this HeadlessRunner runner, Component element, Vector2 by, int steps = 6)
    {
        var host = runner.Host;
        var from = host.Ui.ScreenPointOf(RectTransform.Of(element.GameObject));
        DragFrom(runner, from, by, steps);
    }

    /// <summary>Presses at a window point and drags by <paramref name="by"/> pixels over a few frames.</summary>
    public static void DragFrom(this HeadlessRunner runner, Vector2 from, Vector2 by, int steps = 6)
    {
        var host = runner.Host;
        host.Input.MovePointer(from);
        host.Input.PointerDown();
        host.Frame(runner.FrameSeconds);
        for (var i = 1; i <= steps; i++)
        {
            host.Input.MovePointer(from + by * i / steps);
            host.Frame(runner.FrameSeconds);
        }
        host.Input.PointerUp();
        host.Frame(runner.FrameSeconds);
    }
}
