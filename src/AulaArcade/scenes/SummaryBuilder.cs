using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Questions;
using Style = AulaArcade.Scenes.PanelArt.Style;

namespace AulaArcade.Scenes;

/// <summary>
/// The question summary window: a card with a title, a close button and a vertical scroll view whose content
/// receives one entry per answered question, copied from six hidden templates. Hidden until opened.
/// </summary>
public static class SummaryBuilder
{
    public const int CanvasSortOrder = 60;
    public const float EntryWidth = 1360f;

    public static SummaryController Build(GameHost host)
    {
        var canvasObject = host.CreateObject("SummaryCanvas");
        canvasObject.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
        UiParts.Stretch(canvasObject);
        var summary = canvasObject.AddComponent<SummaryController>();

        var window = UiParts.Node(host, "SummaryPanel", canvasObject.Transform);
        UiParts.Stretch(window);
        UiParts.Image(window, null, Theme.PanelVeil(0.66f));
        summary.SummaryPanel = window;

        var cardSize = new Vector2(1560, 1000);
        var card = UiParts.Node(host, "Card", window.Transform, Vector2.Zero, cardSize);
        UiParts.Image(card, PanelArt.Card(Style.Card, cardSize.X, cardSize.Y), Color.White);

        var title = UiParts.Node(host, "Title", card.Transform, new Vector2(0, cardSize.Y / 2 - 70), new Vector2(1100, 90));
        UiParts.Localized(UiParts.Text(title, "", 58, Theme.Ink, bold: true), Texts.Summary.Title);

        var close = UiParts.Node(host, "Close", card.Transform, new Vector2(cardSize.X / 2 - 80, cardSize.Y / 2 - 70), new Vector2(88, 88));
        UiParts.Image(close, PanelArt.Dot, Theme.PaperLow);
        var closeButton = close.AddComponent<Button>();
        var closeMark = UiParts.Node(host, "Mark", close.Transform, Vector2.Zero, new Vector2(46, 46));
        UiParts.Image(closeMark, PanelArt.WrongIcon, Color.White);
        closeButton.OnClick.AddListener(summary.CloseSummary);

        // The scroll view: a clipped viewport and a content that grows downwards from its top edge.
        var viewportSize = new Vector2(1440, 820);
        var viewport = UiParts.Node(host, "Viewport", card.Transform, new Vector2(0, -60), viewportSize);
        UiParts.Image(viewport, null, new Color(1, 1, 1, 0.001f));
        viewport.AddComponent<RectMask>();
        var content = UiParts.Node(host, "Content", viewport.Transform, Vector2.Zero, new Vector2(viewportSize.X, SummaryController.MIN_CONTENT_HEIGHT),
            anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Viewport = RectTransform.Of(viewport);
        scroll.Content = RectTransform.Of(content);
        scroll.Vertical = true;
        scroll.Horizontal = false;
        summary.ContentPanel = content;

        var empty = UiParts.Node(host, "NoAnswers", content.Transform, new Vector2(0, -120), new Vector2(1200, 80), anchor: new Vector2(0.5f, 1f));
        UiParts.Localized(UiParts.Text(empty, "", 34, Theme.MutedInk), Texts.Summary.NoAnswers);
        summary.NoAnswersText = empty;

        // Templates live hidden outside the content; copies are placed into it.
        var templates = UiParts.Node(host, "Templates", card.Transform);
        templates.SetActive(false);
        summary.T1TO_Panel = TextEntry(host, templates, "T1TO_Panel", SummaryController.TEXT_RIGHT_HEIGHT, wrong: false);
        summary.T2TO_Panel = TextEntry(host, templates, "T2TO_Panel", SummaryController.TEXT_WRONG_HEIGHT, wrong: true);
        summary.T1IO_Panel = PictureOptionsEntry(host, templates, "T1IO_Panel", wrong: false);
        summary.T2IO_Panel = PictureOptionsEntry(host, templates, "T2IO_Panel", wrong: true);
        summary.I1TO_Panel = PictureQuestionEntry(host, templates, "I1TO_Panel", SummaryController.IMAGE_QUESTION_RIGHT_HEIGHT, wrong: false);
        summary.I2TO_Panel = PictureQuestionEntry(host, templates, "I2TO_Panel", SummaryController.IMAGE_QUESTION_WRONG_HEIGHT, wrong: true);
        foreach (var t in new[] { summary.T1TO_Panel, summary.T2TO_Panel, summary.T1IO_Panel, summary.T2IO_Panel, summary.I1TO_Panel, summary.I2TO_Panel })
            t.SetActive(false);
        templates.SetActive(true);

        window.SetActive(false);
        return summary;
    }

    // ---------------------------------------------------------------- templates

    /// <summary>An entry's card with its number, a right/wrong tag and a coloured edge; children are placed from its top left.</summary>
    private static (GameObject, SummaryQuestion) Entry(GameHost host, GameObject templates, string name, float height, bool wrong)
    {
        var entry = UiParts.Node(host, name, templates.Transform, Vector2.Zero, new Vector2(EntryWidth, height),
            anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
        UiParts.Image(entry, PanelArt.Card(Style.Normal, EntryWidth, height), Color.White);
        var edge = At(host, entry, "Edge", 0, 14, 12, height - 28);
        UiParts.Image(edge, null, wrong ? Theme.Red : Theme.Green).CornerRadius = 6;

        var parts = entry.AddComponent<SummaryQuestion>();
        var chip = At(host, entry, "Number", 40, 22, 250, 56);
        UiParts.Image(chip, PanelArt.Card(Style.Chip, 250, 56), Color.White);
        var number = UiParts.Node(host, "QuestionNumberText", chip.Transform);
        UiParts.Stretch(number);
        parts.QuestionNumberText = UiParts.Text(number, "", 28, Color.White, bold: true);

        var tag = At(host, entry, "Result", 310, 22, 260, 56);
        UiParts.Image(tag, PanelArt.Card(wrong ? Style.Wrong : Style.Right, 260, 56), Color.White);
        var tagText = UiParts.Node(host, "Text", tag.Transform);
        UiParts.Stretch(tagText);
        UiParts.Localized(UiParts.Text(tagText, "", 28, wrong ? Theme.Red : Theme.Green, bold: true),
            wrong ? Texts.Summary.Incorrect : Texts.Summary.Correct);
        return (entry, parts);
    }

    private static GameObject TextEntry(GameHost host, GameObject templates, string name, float height, bool wrong)
    {
        var (entry, parts) = Entry(host, templates, name, height, wrong);
        parts.QuestionText = Line(host, entry, "QuestionText", 40, 92, EntryWidth - 80, 84, 34, Theme.Ink, bold: true);
        Caption(host, entry, 40, 192, Texts.Summary.RightAnswer);
        parts.RightAnswerText = Line(host, entry, "RightAnswerText", 360, 188, EntryWidth - 400, 56, 32, Theme.Green, bold: true);
        if (wrong)
        {
            Caption(host, entry, 40, 252, Texts.Summary.YourAnswer);
            parts.WrongAnswerText = Line(host, entry, "WrongAnswerText", 360, 248, EntryWidth - 400, 56, 32, Theme.Red, bold: true);
        }
        return entry;
    }

    private static GameObject PictureOptionsEntry(GameHost host, GameObject templates, string name, bool wrong)
    {
        var (entry, parts) = Entry(host, templates, name, SummaryController.IMAGE_OPTIONS_HEIGHT, wrong);
        parts.QuestionText = Line(host, entry, "QuestionText", 40, 92, EntryWidth - 80, 70, 34, Theme.Ink, bold: true);
        Caption(host, entry, 40, 170, Texts.Summary.RightAnswer);
        parts.RightAnswerImage = Picture(host, entry, 360, 170, new Vector2(240, 170));
        if (wrong)
        {
            Caption(host, entry, 680, 170, Texts.Summary.YourAnswer);
            parts.WrongAnswerImage = Picture(host, entry, 1000, 170, new Vector2(240, 170));
        }
        return entry;
    }

    private static GameObject PictureQuestionEntry(GameHost host, GameObject templates, string name, float height, bool wrong)
    {
        var (entry, parts) = Entry(host, templates, name, height, wrong);
        var side = height - 120;
        parts.QuestionImage = Picture(host, entry, 40, 92, new Vector2(side * 1.3f, side));
        var x = 80 + side * 1.3f;
        Caption(host, entry, x, 100, Texts.Summary.RightAnswer);
        parts.RightAnswerText = Line(host, entry, "RightAnswerText", x, 140, EntryWidth - x - 40, 60, 34, Theme.Green, bold: true);
        if (wrong)
        {
            Caption(host, entry, x, 220, Texts.Summary.YourAnswer);
            parts.WrongAnswerText = Line(host, entry, "WrongAnswerText", x, 260, EntryWidth - x - 40, 60, 34, Theme.Red, bold: true);
        }
        return entry;
    }

    // ---------------------------------------------------------------- parts

    /// <summary>A node placed by its top left corner, <paramref name="y"/> units below the parent's top edge.</summary>
    private static GameObject At(GameHost host, GameObject parent, string name, float x, float y, float width, float height) =>
        UiParts.Node(host, name, parent.Transform, new Vector2(x, -y), new Vector2(width, height), anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));

    private static Label Line(GameHost host, GameObject parent, string name, float x, float y, float width, float height,
        float size, Color colour, bool bold = false)
    {
        var node = At(host, parent, name, x, y, width, height);
        return UiParts.Fit(UiParts.Text(node, "", size, colour, bold, TextAlignment.MiddleLeft), 14);
    }

    private static void Caption(GameHost host, GameObject parent, float x, float y, LocalizedText text)
    {
        var node = At(host, parent, "Caption", x, y, 300, 56);
        UiParts.Localized(UiParts.Text(node, "", 26, Theme.MutedInk, align: TextAlignment.MiddleLeft), text);
    }

    /// <summary>A framed picture drawn whole; the frame stays (quietly empty) when the picture never arrived.</summary>
    private static Image Picture(GameHost host, GameObject parent, float x, float y, Vector2 size)
    {
        var frame = At(host, parent, "Frame", x, y, size.X, size.Y);
        UiParts.Image(frame, PanelArt.Card(Style.Placeholder, size.X, size.Y), Color.White);
        var glyph = UiParts.Node(host, "Glyph", frame.Transform, Vector2.Zero, new Vector2(size.Y * 0.5f, size.Y * 0.4f));
        UiParts.Image(glyph, PanelArt.PictureIcon, Color.White).PreserveAspect = true;
        var pictureNode = UiParts.Node(host, "Picture", frame.Transform);
        UiParts.Stretch(pictureNode, new Vector2(8, 8));
        var picture = UiParts.Image(pictureNode, null, Color.White);
        picture.PreserveAspect = true;
        return picture;
    }
}
