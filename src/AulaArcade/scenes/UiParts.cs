using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Menus;

namespace AulaArcade.Scenes;

/// <summary>Short hands for the panel, summary and statistics builders: positioned nodes, images and labels.</summary>
public static class UiParts
{
    /// <summary>
    /// An interface object whose pivot sits at <paramref name="centre"/> (relative to the anchor, by default the
    /// parent's centre), <paramref name="size"/> units large.
    /// </summary>
    public static GameObject Node(GameHost host, string name, Transform parent, Vector2? centre = null, Vector2? size = null,
        Vector2? anchor = null, Vector2? pivot = null)
    {
        var go = host.CreateObject(name, parent);
        var rt = RectTransform.Of(go);
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.SetAnchors(a, a);
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size ?? new Vector2(100, 100);
        rt.AnchoredPosition = centre ?? Vector2.Zero;
        return go;
    }

    /// <summary>Fills the parent, less an even inset.</summary>
    public static void Stretch(GameObject go, Vector2? inset = null)
    {
        var i = inset ?? Vector2.Zero;
        Stretch(go, i.X, i.X, i.Y, i.Y);
    }

    public static void Stretch(GameObject go, float left, float right, float top, float bottom)
    {
        var rt = RectTransform.Of(go);
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(-(left + right), -(top + bottom));
        rt.AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
    }

    public static Image Image(GameObject go, Texture2D? sprite, Color color)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    public static Label Text(GameObject go, string text, float size, Color color, bool bold = false,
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
    /// For texts that come from the course (questions, answers), which may be of any length: the label shrinks from
    /// its size down to <paramref name="minSize"/> until the text fits its box.
    /// </summary>
    public static Label Fit(Label label, float minSize)
    {
        label.AutoSize = true;
        label.MaxFontSize = label.FontSize;
        label.MinFontSize = Math.Min(minSize, label.FontSize);
        return label;
    }

    /// <summary>A coloured disc with a number or letter on it; the label sits on a child so both draw.</summary>
    public static Label Badge(GameHost host, Transform parent, string labelName, Vector2 centre, float side, Color colour, string text,
        float fontSize, Vector2? anchor = null)
    {
        var disc = Node(host, labelName + "Badge", parent, centre, new Vector2(side, side), anchor);
        Image(disc, Scenes.PanelArt.Dot, colour);
        var number = Node(host, labelName, disc.Transform);
        Stretch(number);
        return Text(number, text, fontSize, Color.White, bold: true);
    }

    /// <summary>Makes a label follow the interface language with the catalogue's four variants.</summary>
    public static Label Localized(Label label, LocalizedText text)
    {
        label.GameObject.AddComponent<LanguageText>().Set(text);
        label.Text = text.Current;
        return label;
    }
}
