/*
 * Builds the window that lists answered questions and returns the SummaryController that runs it.
 * Build lays out canvas, veil, card and scroll view, then makes six entry templates: three
 * layouts, each in a right and a wrong form. TextEntry, PictureOptionsEntry and
 * PictureQuestionEntry all start from Entry, which makes the shared header, and then fill in the
 * SummaryQuestion fields their layout uses. No answers are shown here; the controller is handed
 * the window, content, empty notice and templates to work with later.
 */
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
    /// <summary>
    /// Leaves 40 units on either side of an entry within the 1440-wide viewport. The text widths in
    /// the templates derive from it.
    /// </summary>
    public const float EntryWidth = 1360f;

    public static SummaryController Build(GameHost host)
    {
        var canvasObject = host.CreateObject("SummaryCanvas");
        canvasObject.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
        UiBuilder.Stretch(canvasObject);
        // The controller sits on the canvas object, not on the window, so hiding the window leaves
        // the controller active and able to open it again.
        var summary = canvasObject.AddComponent<SummaryController>();

        var window = UiBuilder.Node(canvasObject.Transform, "SummaryPanel");
        UiBuilder.Stretch(window);
        UiBuilder.AddImage(window, null, Theme.PanelVeil(0.66f));
        summary.SummaryPanel = window;
        // Being on the window, the cancel handler is inactive whenever the window is hidden.
        window.AddComponent<CancelAction>().OnCancel.AddListener(summary.CloseSummary);

        var cardSize = new Vector2(1560, 1000);
        var card = UiBuilder.Node(window.Transform, "Card", Vector2.Zero, cardSize);
        UiBuilder.AddImage(card, PanelArt.Card(Style.Card), Color.White);

        var title = UiBuilder.Node(card.Transform, "Title", new Vector2(0, cardSize.Y / 2 - 70), new Vector2(1100, 90));
        MenuParts.Localized(UiBuilder.AddLabel(title, "", 58, Theme.Ink, bold: true), Texts.Summary.Title);

        var close = UiBuilder.Node(card.Transform, "Close", new Vector2(cardSize.X / 2 - 80, cardSize.Y / 2 - 70), new Vector2(88, 88));
        UiBuilder.AddImage(close, PanelArt.Dot, Theme.PaperLow);
        var closeButton = close.AddComponent<Button>();
        var closeMark = UiBuilder.Node(close.Transform, "Mark", Vector2.Zero, new Vector2(46, 46));
        UiBuilder.AddImage(closeMark, PanelArt.WrongIcon, Color.White);
        closeButton.OnClick.AddListener(summary.CloseSummary);

        // The scroll view: a clipped viewport and a content that grows downwards from its top edge.
        var viewportSize = new Vector2(1440, 820);
        // Measured from the card's centre, the viewport runs from 350 down to -470. That clears
        // the title, whose lower edge is at 385, and leaves 30 units above the card's bottom edge
        // at -500.
        var viewport = UiBuilder.Node(card.Transform, "Viewport", new Vector2(0, -60), viewportSize);
        UiBuilder.AddImage(viewport, null, new Color(1, 1, 1, 0.001f));
        viewport.AddComponent<RectMask>();
        var content = UiBuilder.Node(viewport.Transform, "Content", Vector2.Zero, new Vector2(viewportSize.X, SummaryController.MIN_CONTENT_HEIGHT),
            anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Viewport = RectTransform.Of(viewport);
        scroll.Content = RectTransform.Of(content);
        scroll.Vertical = true;
        scroll.Horizontal = false;
        summary.ContentPanel = content;

        // The notice is a child of the content, next to the entries, so code that clears old
        // entries must leave it in place.
        var empty = UiBuilder.Node(content.Transform, "NoAnswers", new Vector2(0, -120), new Vector2(1200, 80), anchor: new Vector2(0.5f, 1f));
        MenuParts.Localized(UiBuilder.AddLabel(empty, "", 34, Theme.MutedInk), Texts.Summary.NoAnswers);
        summary.NoAnswersText = empty;

        // Templates live hidden outside the content; copies are placed into it.
        var templates = UiBuilder.Node(card.Transform, "Templates");
        // The parent is off during construction, which keeps the half-built templates inactive.
        // Each template is then switched off itself before the parent comes back on, so their
        // hidden state is their own and no longer inherited.
        templates.SetActive(false);
        // Text and picture questions have separate heights for the right and wrong forms, since
        // the student's answer adds a row; the picture options share one height because the two
        // pictures stand side by side.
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
        var entry = UiBuilder.Node(templates.Transform, name, Vector2.Zero, new Vector2(EntryWidth, height),
            anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
        UiBuilder.AddImage(entry, PanelArt.Card(Style.Normal), Color.White);
        var edge = At(host, entry, "Edge", 0, 14, 12, height - 28);
        UiBuilder.AddImage(edge, null, wrong ? Theme.Red : Theme.Green).CornerRadius = 6;

        // Entry fills only the number label; the question and answer fields are left to the
        // caller, which assigns just those its layout has.
        var parts = entry.AddComponent<SummaryQuestion>();
        var chip = At(host, entry, "Number", 40, 22, 250, 56);
        UiBuilder.AddImage(chip, PanelArt.Card(Style.Chip), Color.White);
        var number = UiBuilder.Node(chip.Transform, "QuestionNumberText");
        UiBuilder.Stretch(number);
        parts.QuestionNumberText = UiBuilder.AddLabel(number, "", 28, Color.White, bold: true);

        var tag = At(host, entry, "Result", 310, 22, 260, 56);
        UiBuilder.AddImage(tag, PanelArt.Card(wrong ? Style.Wrong : Style.Right), Color.White);
        var tagText = UiBuilder.Node(tag.Transform, "Text");
        UiBuilder.Stretch(tagText);
        MenuParts.Localized(UiBuilder.AddLabel(tagText, "", 28, wrong ? Theme.Red : Theme.Green, bold: true),
            wrong ? Texts.Summary.Incorrect : Texts.Summary.Correct);
        return (entry, parts);
    }

    private static GameObject TextEntry(GameHost host, GameObject templates, string name, float height, bool wrong)
    {
        // Captions start at 40 and answers at 360, and the answer width of EntryWidth - 400 = 960
        // ends them at 1320, 40 short of the right edge.
        var (entry, parts) = Entry(host, templates, name, height, wrong);
        parts.QuestionText = Line(host, entry, "QuestionText", 40, 92, EntryWidth - 80, 84, 34, Theme.Ink, bold: true);
        Caption(host, entry, 40, 192, Texts.Summary.RightAnswer);
        parts.RightAnswerText = Line(host, entry, "RightAnswerText", 360, 188, EntryWidth - 400, 56, 32, Theme.Green, bold: true);
        if (wrong)
        {
            // Only the wrong form has this row, 60 units below the first; in the right form
            // WrongAnswerText is not assigned.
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
        // Pictures reach down to 170 + 170 = 340, so IMAGE_OPTIONS_HEIGHT has to be at least that
        // for them to stay inside the card.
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
        // The picture starts at 92 and ends 28 above the entry's bottom edge, so its size follows
        // the height. At a height of 320, side is 200, the width 260 and x below 340, which leaves
        // 980 for the answer text.
        var side = height - 120;
        parts.QuestionImage = Picture(host, entry, 40, 92, new Vector2(side * 1.3f, side));
        var x = 80 + side * 1.3f;
        Caption(host, entry, x, 100, Texts.Summary.RightAnswer);
        parts.RightAnswerText = Line(host, entry, "RightAnswerText", x, 140, EntryWidth - x - 40, 60, 34, Theme.Green, bold: true);
        if (wrong)
        {
            Caption(host, entry, x, 220, Texts.Summary.YourAnswer);
            // This line ends at 260 + 60 = 320, the least height the wrong form can have without
            // overflowing.
            parts.WrongAnswerText = Line(host, entry, "WrongAnswerText", x, 260, EntryWidth - x - 40, 60, 34, Theme.Red, bold: true);
        }
        return entry;
    }

    // ---------------------------------------------------------------- parts

    /// <summary>A node placed by its top left corner, <paramref name="y"/> units below the parent's top edge.</summary>
    private static GameObject At(GameHost host, GameObject parent, string name, float x, float y, float width, float height) =>
        UiBuilder.Node(parent.Transform, name, new Vector2(x, -y), new Vector2(width, height), anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));

    private static Label Line(GameHost host, GameObject parent, string name, float x, float y, float width, float height,
        float size, Color colour, bool bold = false)
    {
        // The label starts empty and is returned so that the entry's SummaryQuestion can hold it;
        // captions get their text at once and need no reference.
        var node = At(host, parent, name, x, y, width, height);
        return UiBuilder.FitText(UiBuilder.AddLabel(node, "", size, colour, bold, TextAlignment.MiddleLeft), 14);
    }

    private static void Caption(GameHost host, GameObject parent, float x, float y, LocalizedText text)
    {
        var node = At(host, parent, "Caption", x, y, 300, 56);
        MenuParts.Localized(UiBuilder.AddLabel(node, "", 26, Theme.MutedInk, align: TextAlignment.MiddleLeft), text);
    }

    /// <summary>A framed picture drawn whole; the frame stays (quietly empty) when the picture never arrived.</summary>
    private static Image Picture(GameHost host, GameObject parent, float x, float y, Vector2 size)
    {
        var frame = At(host, parent, "Frame", x, y, size.X, size.Y);
        UiBuilder.AddImage(frame, PanelArt.Card(Style.Placeholder), Color.White);
        // Children draw in order above the frame: first this icon, then the picture over it. With
        // a size of 240 by 170 the icon's box is 85 by 68.
        var glyph = UiBuilder.Node(frame.Transform, "Glyph", Vector2.Zero, new Vector2(size.Y * 0.5f, size.Y * 0.4f));
        UiBuilder.AddImage(glyph, PanelArt.PictureIcon, Color.White).PreserveAspect = true;
        var pictureNode = UiBuilder.Node(frame.Transform, "Picture");
        UiBuilder.Stretch(pictureNode, new Vector2(8, 8));
        // Only this inner image is returned; it starts without a texture, to be set for each
        // answer.
        var picture = UiBuilder.AddImage(pictureNode, null, Color.White);
        picture.PreserveAspect = true;
        return picture;
    }
}
