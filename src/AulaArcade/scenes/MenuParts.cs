using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Menus;

namespace AulaArcade.Scenes;

/// <summary>
/// The app's own interface pieces on top of the engine's <see cref="UiBuilder"/>, in the colours of <see cref="Theme"/>:
/// the menu backdrop, titles, localized labels, buttons, badges, choice marks and the waiting card.
/// </summary>
public static class MenuParts
{

    /// <summary>A screen: a canvas with the background gradient; returns the canvas's transform.</summary>
    public static Transform Screen(GameHost host, string name)
    {
        var canvas = UiBuilder.Canvas(host, name);
        canvas.ArrowKeysStartFocus = true; // a menu: the arrows may start the keyboard's way through it
        var background = UiBuilder.Picture(canvas.Transform, "Background", PanelArt.Gradient(Theme.BackdropTop, Theme.Purple), UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, preserveAspect: false);
        background.RaycastTarget = false;
        Notices(host);
        return canvas.Transform;
    }

    /// <summary>Above every screen, and above a game's question panels.</summary>
    public const int NoticesSortOrder = QuestionPanelsBuilder.CanvasSortOrder + 10;

    /// <summary>The banner of waiting notices, on a canvas of its own above the screen.</summary>
    public static NoticeBanner Notices(GameHost host)
    {
        var canvas = UiBuilder.Canvas(host, "NoticesCanvas", sortOrder: NoticesSortOrder);
        var banner = canvas.GameObject.AddComponent<NoticeBanner>();
        // Over the title, clear of the corner buttons and of everything a screen puts lower down.
        var panel = UiBuilder.Panel(canvas.Transform, "Notice", UiAnchor.Top, new Vector2(0, -30), new Vector2(1300, 170), Theme.MenuVeil(1f));
        var text = UiBuilder.Label(panel.Transform, "Text", "", UiAnchor.Left, new Vector2(30, 0), new Vector2(960, 150), 30, Color.White, TextAlignment.MiddleLeft);
        text.Wrap = true;
        Button(panel.Transform, "Close", Texts.Common.Close, UiAnchor.Right, new Vector2(-25, 0), new Vector2(260, 96), Theme.Blue, banner.Close, 34);
        panel.GameObject.SetActive(false);
        (banner.Panel, banner.Text) = (panel.GameObject, text);
        return banner;
    }

    /// <summary>A localized label.</summary>
    public static Label Text(Transform parent, string name, LocalizedText text, UiAnchor anchor, Vector2 position, Vector2 size,
        float fontSize, Color color, bool bold = false, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = UiBuilder.Label(parent, name, text.Current, anchor, position, size, fontSize, color, alignment, bold);
        label.Wrap = true;
        if (parent.GameObject.Host != null) label.GameObject.AddComponent<LanguageText>().Set(text);
        return label;
    }

    /// <summary>Makes a label follow the interface language with the catalogue's four variants.</summary>
    public static Label Localized(Label label, LocalizedText text)
    {
        label.GameObject.AddComponent<LanguageText>().Set(text);
        label.Text = text.Current;
        return label;
    }

    /// <summary>A coloured disc with a number or letter on it; the label sits on a child so both draw.</summary>
    public static Label Badge(Transform parent, string labelName, Vector2 centre, float side, Color colour, string text,
        float fontSize, Vector2? anchor = null)
    {
        var disc = UiBuilder.Node(parent, labelName + "Badge", centre, new Vector2(side, side), anchor);
        UiBuilder.AddImage(disc, PanelArt.Dot, colour);
        var number = UiBuilder.Node(disc.Transform, labelName);
        UiBuilder.Stretch(number);
        return UiBuilder.AddLabel(number, text, fontSize, Color.White, bold: true);
    }

    /// <summary>The screen's title and, under it, a line of help.</summary>
    public static void Title(Transform root, LocalizedText title, LocalizedText? subtitle)
    {
        Text(root, "Title", title, UiAnchor.Top, new Vector2(0, -50), new Vector2(1300, 110), 80, Color.White, bold: true);
        if (subtitle != null)
            Text(root, "Subtitle", subtitle, UiAnchor.Top, new Vector2(0, -160), new Vector2(1300, 60), 36, Theme.SoftWhite);
    }

    /// <summary>A rounded button with a localized label.</summary>
    public static Button Button(Transform parent, string name, LocalizedText text, UiAnchor anchor, Vector2 position, Vector2 size,
        Color color, Action? onClick = null, float fontSize = 40f)
    {
        var button = UiBuilder.Button(parent, name, text.Current, anchor, position, size, onClick, color, fontSize);
        var label = button.Transform.Find("Text")!.GameObject.GetComponent<Label>()!;
        if (parent.GameObject.Host != null) label.GameObject.AddComponent<LanguageText>().Set(text);
        return button;
    }

    /// <summary>A round button carrying a white glyph.</summary>
    public static Button IconButton(Transform parent, string name, Texture2D glyph, UiAnchor anchor, Vector2 position, float side,
        Color color, Action? onClick = null)
    {
        var disc = UiBuilder.Panel(parent, name, anchor, position, new Vector2(side, side), color, side / 2f);
        var button = disc.GameObject.AddComponent<Button>();
        button.TargetGraphic = disc;
        var icon = UiBuilder.Picture(disc.Transform, "Glyph", glyph, UiAnchor.Center, Vector2.Zero, new Vector2(side * 0.6f, side * 0.6f));
        icon.RaycastTarget = false;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>The back button of the top left corner; Escape presses it too.</summary>
    public static Button Back(Transform root, Action onClick)
    {
        var button = Button(root, "Back", Texts.Common.Back, UiAnchor.TopLeft, new Vector2(50, -50), new Vector2(230, 96), Color.White with { A = 0.22f }, onClick, 38);
        root.GameObject.AddComponent<CancelAction>().OnCancel.AddListener(button.OnSubmit);
        return button;
    }

    /// <summary>The settings button of the top right corner.</summary>
    public static Button SettingsButton(GameHost host, Transform root) =>
        IconButton(root, "Settings", MenuArt.Gear, UiAnchor.TopRight, new Vector2(-50, -50), 100, Color.White with { A = 0.22f },
            () =>
            {
                SettingsBuilder.ReturnTo = host.Scenes.ActiveSceneName;
                host.Scenes.LoadScene(SceneList.Settings);
            });

    /// <summary>
    /// Makes a button of a choice pair show "chosen" while it is non-interactable: full colour with a ring and a
    /// check mark, where the other one is dimmer. (The default disabled look would fade it instead.)
    /// </summary>
    public static void ChoiceLook(Button button)
    {
        button.NormalColor = Theme.Unchosen;
        button.HighlightedColor = new Color(0.93f, 0.94f, 0.98f);
        button.PressedColor = new Color(0.7f, 0.72f, 0.78f);
        button.SelectedColor = Theme.Unchosen;
        button.DisabledColor = Color.White;
        var rt = button.RectTransform;
        var ring = UiBuilder.Picture(rt.Transform, "ChosenRing", PanelArt.Frame(PanelArt.Style.Right), UiAnchor.Stretch,
            Vector2.Zero, new Vector2(20, 20), preserveAspect: false);
        ring.RaycastTarget = false;
        var mark = UiBuilder.Panel(rt.Transform, "ChosenMark", UiAnchor.TopRight, new Vector2(18, 18), new Vector2(64, 64), Theme.Green, 32);
        mark.RaycastTarget = false;
        var check = UiBuilder.Picture(mark.Transform, "Check", MenuArt.Check, UiAnchor.Center, Vector2.Zero, new Vector2(44, 44));
        check.RaycastTarget = false;
        var look = button.GameObject.AddComponent<ChosenMark>();
        look.Button = button;
        look.Marks = [ring.GameObject, mark.GameObject];
    }

    /// <summary>A waiting indicator (hidden): a dimmed screen with a turning ring and a caption.</summary>
    public static WaitingIndicator Waiting(Transform root, LocalizedText caption)
    {
        var veil = UiBuilder.Panel(root, "Waiting", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.MenuVeil(0.55f), 0);
        var card = UiBuilder.Panel(veil.Transform, "Card", UiAnchor.Center, Vector2.Zero, new Vector2(640, 320), Color.White, 36);
        var ring = UiBuilder.Picture(card.Transform, "Spinner", MenuArt.Spinner, UiAnchor.Center, new Vector2(0, 50), new Vector2(120, 120));
        ring.Color = Theme.Blue;
        ring.RaycastTarget = false;
        Text(card.Transform, "Caption", caption, UiAnchor.Center, new Vector2(0, -80), new Vector2(580, 80), 36, Theme.Ink, bold: true);
        var waiting = veil.GameObject.AddComponent<WaitingIndicator>();
        waiting.Spinner = ring.Transform;
        veil.GameObject.SetActive(false);
        return waiting;
    }
}

/// <summary>Shows the chosen-marks of a choice button while the button is non-interactable (the chosen one).</summary>
public sealed class ChosenMark : Component
{
    public Button? Button;
    public GameObject[] Marks = [];

    protected override void LateUpdate() => Refresh();
    protected override void Start() => Refresh();

    private void Refresh()
    {
        if (Button == null) return;
        var chosen = !Button.Interactable;
        foreach (var m in Marks)
            if (m.ActiveSelf != chosen) m.SetActive(chosen);
    }
}
