/*
 * Builds the question overlay as a tree of UI nodes and hands back the handler that drives it.
 * Build creates the canvas and handler first, then one panel per layout and option count; each
 * panel method starts from Card, adds its question and option buttons, stores them in the
 * QuestionPanel component and ends with ConfirmButton. Clicks go from a button's listener to the
 * handler, with the option's index or the panel itself. Positions are centres measured from the
 * parent's middle with y pointing up, unless an anchor is given, and later siblings draw over
 * earlier ones.
 */
using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Menus;
using AulaArcade.Questions;
using Style = AulaArcade.Scenes.PanelArt.Style;

namespace AulaArcade.Scenes;

/// <summary>
/// Puts the whole question panel set into a game scene with one call: a canvas above the game, a dimmed backdrop,
/// the ten panels (rounded cards with the question, its option buttons and a confirm button), all wired to one
/// <see cref="QuestionUI_Handler"/>, and a small counter of answered questions.
/// </summary>
public static class QuestionPanelsBuilder
{
    /// <summary>
    /// Must stay above HudSortOrder, or the HUDs and the answered counter would draw over an open
    /// question.
    /// </summary>
    public const int CanvasSortOrder = 50;
    /// <summary>Where the games' HUDs draw: below every overlay (pause, level complete, how to play, questions).</summary>
    public const int HudSortOrder = 10;

    /// <summary>Builds the panels in the current scene and returns their handler.</summary>
    public static QuestionUI_Handler Build(GameHost host, bool answeredCounter = true)
    {
        var canvasObject = host.CreateObject("QuestionCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        UiBuilder.Stretch(canvasObject);

        // The handler has to exist before the panels, because their click listeners capture it. It
        // sits on the canvas object and not on the container, so hiding the container does not
        // deactivate the handler's own object.
        var handler = canvasObject.AddComponent<QuestionUI_Handler>();

        // Container: a full-screen dim that also swallows taps meant for the game behind it.
        var container = UiBuilder.Node(canvasObject.Transform, "QuestionPanel");
        UiBuilder.Stretch(container);
        UiBuilder.AddImage(container, null, Theme.PanelVeil(0.62f));
        handler.QuestionPanel = container;

        // Buttons are created here once and not per question, so each layout needs its own panel
        // for 4, 3 and 2 options. A further option count would need a new panel and a handler
        // field to hold it.
        handler.T4TO_Panel = TextPanel(host, handler, container, "T4TO_Panel", 4, pictureQuestion: false);
        handler.T3TO_Panel = TextPanel(host, handler, container, "T3TO_Panel", 3, pictureQuestion: false);
        handler.T2TO_Panel = TextPanel(host, handler, container, "T2TO_Panel", 2, pictureQuestion: false);
        handler.I4TO_Panel = TextPanel(host, handler, container, "I4TO_Panel", 4, pictureQuestion: true);
        handler.I3TO_Panel = TextPanel(host, handler, container, "I3TO_Panel", 3, pictureQuestion: true);
        handler.I2TO_Panel = TextPanel(host, handler, container, "I2TO_Panel", 2, pictureQuestion: true);
        handler.T4IO_Panel = PicturePanel(host, handler, container, "T4IO_Panel", 4);
        handler.T3IO_Panel = PicturePanel(host, handler, container, "T3IO_Panel", 3);
        handler.T2IO_Panel = PicturePanel(host, handler, container, "T2IO_Panel", 2);
        handler.TrueFalse_Panel = TrueFalsePanel(host, handler, container);

        // Without the counter this method leaves QuestionIndexText unset; a scene that passes
        // false has no number label from here.
        if (answeredCounter) handler.QuestionIndexText = AnsweredCounter(host);
        // Hidden only after all panels are built, so the dim and its panels stay out of the game
        // until the container is activated.
        container.SetActive(false);
        // Every game scene has these panels: the student hears of an unreadable module in the round itself.
        MenuParts.Notices(host);
        return handler;
    }

    // ---------------------------------------------------------------- the three panel layouts

    /// <summary>Text options on a 2-column grid; a picture question puts its picture left and the options right.</summary>
    private static GameObject TextPanel(GameHost host, QuestionUI_Handler handler, GameObject container, string name, int options, bool pictureQuestion)
    {
        // The picture layout is wider because picture and options share one row; the text layout
        // stacks question, options and confirm button.
        var size = pictureQuestion ? new Vector2(1660, 900) : new Vector2(1500, 860);
        var (panelObject, panel) = Card(host, container, name, size);
        Vector2 buttonSize;
        Vector2[] centres;
        if (pictureQuestion)
        {
            // The frame spans x from -760 to -40 and the option column from 5 to 785, which leaves
            // 45 units between them inside a card reaching 830 to each side. This branch fills the
            // picture fields of the panel and leaves QuestionText alone; the other branch does the
            // opposite.
            var frame = PictureFrame(host, panelObject, new Vector2(-400, 40), new Vector2(720, 580));
            panel.QuestionImage = frame.Image;
            panel.QuestionImagePlaceholder = frame.Placeholder;
            buttonSize = new Vector2(780, 116);
            centres = Column(new Vector2(395, 40), options, buttonSize.Y, 24);
        }
        else
        {
            // On the 860-high card the label covers y from 100 to 330. Two rows of buttons reach
            // from 78 down to -218, and the confirm button starts at -244, so making any of them
            // taller soon causes an overlap.
            panel.QuestionText = QuestionLabel(host, panelObject, new Vector2(0, size.Y / 2 - 215), new Vector2(1340, 230));
            buttonSize = new Vector2(650, 134);
            centres = Grid(new Vector2(0, -70), options, buttonSize, new Vector2(30, 28));
        }

        panel.OptionsButtons = new Button[options];
        for (var i = 0; i < options; i++)
        {
            // A for loop has one variable shared by all its passes, so a listener that captured i
            // would send the final value, options, for every button. The copy gives each listener
            // its own index.
            var index = i;
            var button = TextOptionButton(host, panelObject, i, centres[i], buttonSize);
            button.OnClick.AddListener(() => handler.SelectTextButton(index));
            panel.OptionsButtons[i] = button;
        }
        // The listener receives the panel itself, so the handler is told which panel's button was
        // confirmed.
        ConfirmButton(host, panelObject, panel, size, () => handler.PressedConfirmButtonTextO(panel));
        return panelObject;
    }

    /// <summary>A text question over a row of square picture buttons.</summary>
    private static GameObject PicturePanel(GameHost host, QuestionUI_Handler handler, GameObject container, string name, int options)
    {
        var size = new Vector2(1660, 900);
        var (panelObject, panel) = Card(host, container, name, size);
        panel.QuestionText = QuestionLabel(host, panelObject, new Vector2(0, size.Y / 2 - 190), new Vector2(1500, 200));

        var side = 340f;
        var gap = 44f;
        // Width of the whole row including gaps, so that it can be centred. Four options take 4 *
        // 340 + 3 * 44 = 1492 of the card's 1660, with centres at -576, -192, 192 and 576; a fifth
        // would not fit at this size.
        var width = options * side + (options - 1) * gap;
        panel.OptionsButtons = new Button[options];
        for (var i = 0; i < options; i++)
        {
            var index = i;
            var centre = new Vector2(-width / 2 + side / 2 + i * (side + gap), -20);
            var button = PictureOptionButton(host, panelObject, i, centre, new Vector2(side, side));
            button.OnClick.AddListener(() => handler.SelectImageButton(index));
            panel.OptionsButtons[i] = button;
        }
        ConfirmButton(host, panelObject, panel, size, () => handler.PressedConfirmButtonImageO(panel));
        return panelObject;
    }

    /// <summary>
    /// The option count is fixed at two: index 0 is true on the left and index 1 false on the
    /// right, and the handler gets that same index. The options carry their wording from the start
    /// and have neither number badge nor answer mark.
    /// </summary>
    private static GameObject TrueFalsePanel(GameHost host, QuestionUI_Handler handler, GameObject container)
    {
        var size = new Vector2(1400, 780);
        var (panelObject, panel) = Card(host, container, "TrueFalse_Panel", size);
        panel.QuestionText = QuestionLabel(host, panelObject, new Vector2(0, size.Y / 2 - 205), new Vector2(1240, 250));
        panel.OptionsButtons = new Button[2];
        var buttonSize = new Vector2(560, 170);
        for (var i = 0; i < 2; i++)
        {
            var index = i;
            var node = UiBuilder.Node(panelObject.Transform, $"Option{i + 1}", new Vector2(i == 0 ? -300 : 300, -50), buttonSize);
            var option = OptionLooks(node.AddComponent<OptionButton>(), buttonSize);
            UiBuilder.AddImage(node, option.TextNotSelectedSprite, Color.White);
            // Cannot be null, because OptionLooks has just added the Button to this node.
            var button = node.GetComponent<Button>()!;
            var text = UiBuilder.Node(node.Transform, "OptionText");
            UiBuilder.Stretch(text, new Vector2(24, 16));
            option.OptionText = UiBuilder.FitText(UiBuilder.AddLabel(text, i == 0 ? Texts.Questions.True.Current : Texts.Questions.False.Current, 50, Theme.Ink, bold: true), 16);
            button.OnClick.AddListener(() => handler.SelectTrueFalseButton(index));
            panel.OptionsButtons[i] = button;
        }
        ConfirmButton(host, panelObject, panel, size, () => handler.PressedConfirmButtonTrueFalse(panel));
        return panelObject;
    }

    // ---------------------------------------------------------------- parts

    /// <summary>The card of a panel: a soft shadow, the rounded card and the question number chip on its top edge.</summary>
    private static (GameObject, QuestionPanel) Card(GameHost host, GameObject container, string name, Vector2 size)
    {
        // All panels share the container's centre and lie on top of one another. Inside a panel
        // the order of creation matters: shadow, then card, then the chip and whatever the caller
        // adds, or the card would cover its own contents.
        var panelObject = UiBuilder.Node(container.Transform, name, Vector2.Zero, size);
        // Six units wider on each side and shifted down by 14, so it shows 20 units below the
        // card, 6 at the sides and nothing above.
        var shadow = UiBuilder.Node(panelObject.Transform, "Shadow", new Vector2(0, -14), size + new Vector2(12, 12));
        UiBuilder.AddImage(shadow, PanelArt.Card(Style.Card), new Color(0, 0, 0, 0.28f));
        var card = UiBuilder.Node(panelObject.Transform, "Card", Vector2.Zero, size);
        UiBuilder.AddImage(card, PanelArt.Card(Style.Card), Color.White);

        var panel = panelObject.AddComponent<QuestionPanel>();
        var chipSize = new Vector2(300, 72);
        // Centred on the card's top edge, so half of its 72 units stick out above, with its left
        // side 60 units in from the card's. On a 1500-wide card the centre is x = -540.
        var chip = UiBuilder.Node(panelObject.Transform, "Number", new Vector2(-size.X / 2 + 60 + chipSize.X / 2, size.Y / 2), chipSize);
        UiBuilder.AddImage(chip, PanelArt.Card(Style.Chip), Color.White);
        var number = UiBuilder.Node(chip.Transform, "QuestionNumberText");
        UiBuilder.Stretch(number);
        panel.QuestionNumberText = UiBuilder.AddLabel(number, Texts.Questions.NumberPrefix.Current + "1", 36, Color.White, bold: true);

        // On the desktop the keys work too; say so quietly in the corner.
        if (host.Services.Platform == RuntimePlatform.Desktop)
        {
            // Its left edge is 40 units in from the card's. It ends 66 units above the card's
            // bottom, just under the confirm button, which begins at 70, so the two do not collide
            // although they overlap sideways.
            var hint = UiBuilder.Node(panelObject.Transform, "KeysHint", new Vector2(-size.X / 2 + 40 + 300, -size.Y / 2 + 46), new Vector2(600, 40));
            MenuParts.Localized(UiBuilder.AddLabel(hint, "", 24, Theme.MutedInk, align: TextAlignment.MiddleLeft), Texts.Questions.KeysHint);
        }
        // Zero scale keeps the panel invisible even when the container is active, since otherwise
        // all of the stacked panels would show at once. Whatever opens a panel has to scale it up.
        panelObject.Transform.LocalScale = Vector3.Zero;
        return (panelObject, panel);
    }

    /// <summary>
    /// The text is left empty here because the label serves whichever question is shown next.
    /// </summary>
    private static Label QuestionLabel(GameHost host, GameObject panelObject, Vector2 centre, Vector2 size)
    {
        var node = UiBuilder.Node(panelObject.Transform, "QuestionText", centre, size);
        return UiBuilder.FitText(UiBuilder.AddLabel(node, "", 52, Theme.Ink, bold: true), 20);
    }

    /// <summary>
    /// Adds the Button and fills in the pictures, so callers must run it before they fetch the
    /// Button or read a sprite from the option. Both the text and the picture looks are set,
    /// whichever kind of option it is.
    /// </summary>
    private static OptionButton OptionLooks(OptionButton option, Vector2 size)
    {
        // The looks come from the button's own pictures; a locked (chosen, right, wrong) button must not fade.
        option.GameObject.AddComponent<Button>().DisabledColor = Color.White;
        option.TextSelectedSprite = PanelArt.Card(Style.Selected);
        option.TextNotSelectedSprite = PanelArt.Card(Style.Normal);
        option.TextRightAnswerSprite = PanelArt.Card(Style.Right);
        option.TextWrongAnswerSprite = PanelArt.Card(Style.Wrong);
        option.ImageSelectedSprite = PanelArt.Frame(Style.Selected);
        option.ImageRightAnswerSprite = PanelArt.Frame(Style.Right);
        option.ImageWrongAnswerSprite = PanelArt.Frame(Style.Wrong);
        option.RightAnswerIcon = PanelArt.RightIcon;
        option.WrongAnswerIcon = PanelArt.WrongIcon;
        return option;
    }

    /// <summary>A text option: number badge on the left, the answer, and a right/wrong mark on the right.</summary>
    private static Button TextOptionButton(GameHost host, GameObject panelObject, int index, Vector2 centre, Vector2 size)
    {
        var node = UiBuilder.Node(panelObject.Transform, $"Option{index + 1}", centre, size);
        var option = OptionLooks(node.AddComponent<OptionButton>(), size);
        UiBuilder.AddImage(node, option.TextNotSelectedSprite, Color.White);
        var button = node.GetComponent<Button>()!;

        // Keeps at least 17 units free above and below the badge. The heights used here, 134 and
        // 116, both give the full 78; only a button lower than 112 shrinks it.
        var badgeSide = Math.Min(78f, size.Y - 34);
        var badgeCentre = new Vector2(-size.X / 2 + 26 + badgeSide / 2, 0);
        option.IndexText = MenuParts.Badge(node.Transform, "IndexText", badgeCentre, badgeSide, Theme.Blue, (index + 1).ToString(), 38);

        var text = UiBuilder.Node(node.Transform, "OptionText");
        // The badge ends 26 + badgeSide from the left edge, so 50 + badgeSide leaves a gap of 24
        // before the answer.
        UiBuilder.Stretch(text, left: 50 + badgeSide, right: 36, top: 10, bottom: 10);
        option.OptionText = UiBuilder.FitText(UiBuilder.AddLabel(text, "", 38, Theme.Ink, align: TextAlignment.MiddleLeft), 16);

        // The right/wrong mark takes the number's place, covering its disc.
        var mark = UiBuilder.Node(node.Transform, "AnswerImage", badgeCentre, new Vector2(badgeSide + 4, badgeSide + 4));
        // Created after the badge so that it draws on top, and 4 units larger so that no rim
        // shows. It starts hidden; the icon given here is only a first picture, as the option also
        // holds the wrong-answer icon.
        option.AnswerImage = UiBuilder.AddImage(mark, PanelArt.RightIcon, Color.White);
        mark.SetActive(false);
        return button;
    }

    /// <summary>A picture option: the picture drawn whole inside a white card, its number, and a frame for the looks.</summary>
    private static Button PictureOptionButton(GameHost host, GameObject panelObject, int index, Vector2 centre, Vector2 size)
    {
        var node = UiBuilder.Node(panelObject.Transform, $"Option{index + 1}", centre, size);
        var option = OptionLooks(node.AddComponent<OptionButton>(), size);
        UiBuilder.AddImage(node, PanelArt.Card(Style.Normal), Color.White);
        var button = node.GetComponent<Button>()!;

        // Leaves 18 units of the white card visible on each side, so a 340 button holds a 304
        // picture area.
        var frame = PictureFrame(host, node, Vector2.Zero, size - new Vector2(36, 36));
        option.OptionImage = frame.Image;
        option.OptionImagePlaceholder = frame.Placeholder;

        // Added after the frame so the number stays readable over the picture. Its label is not
        // kept on the option, unlike IndexText of a text option.
        MenuParts.Badge(node.Transform, "Number", new Vector2(-size.X / 2 + 40, size.Y / 2 - 40), 58, Theme.Blue, (index + 1).ToString(), 30);

        // Reaches 4 units beyond the button on each side and is the last child, so it lies over
        // picture and number. An unselected picture option has no border picture of its own; the
        // border is simply inactive.
        var border = UiBuilder.Node(node.Transform, "AnswerBorder", Vector2.Zero, size + new Vector2(8, 8));
        option.AnswerBorder = UiBuilder.AddImage(border, option.ImageSelectedSprite, Color.White);
        border.SetActive(false);
        return button;
    }

    /// <summary>
    /// The two halves of a picture slot, which fill the same rectangle. PictureFrame returns them
    /// with the placeholder active and the picture inactive, so code that delivers a picture must
    /// switch both.
    /// </summary>
    public readonly record struct Frame(Image Image, GameObject Placeholder);

    /// <summary>A frame for a picture that may still be on its way: a quiet placeholder until it arrives.</summary>
    public static Frame PictureFrame(GameHost host, GameObject parent, Vector2 centre, Vector2 size)
    {
        var placeholder = UiBuilder.Node(parent.Transform, "Placeholder", centre, size);
        UiBuilder.AddImage(placeholder, PanelArt.Card(Style.Placeholder), Color.White);
        // Sized from the shorter side so the glyph fits wide and tall frames alike: 720 by 580
        // gives 185.6, and a square of 304 gives about 97.
        var glyphSide = Math.Min(size.X, size.Y) * 0.32f;
        var glyph = UiBuilder.Node(placeholder.Transform, "Glyph", new Vector2(0, glyphSide * 0.25f), new Vector2(glyphSide * 1.25f, glyphSide));
        UiBuilder.AddImage(glyph, PanelArt.PictureIcon, Color.White).PreserveAspect = true;
        // The caption needs room below the raised glyph, so low frames show the glyph alone. At a
        // height of 304 the glyph ends about 24 units below the middle and the caption begins
        // about 33 below.
        if (size.Y > 260)
        {
            var caption = UiBuilder.Node(placeholder.Transform, "Caption", new Vector2(0, -glyphSide * 0.6f), new Vector2(size.X - 40, 50));
            MenuParts.Localized(UiBuilder.AddLabel(caption, "", 28, Theme.MutedInk), Texts.Questions.PictureLoading);
        }

        var pictureNode = UiBuilder.Node(parent.Transform, "Picture", centre, size);
        var picture = UiBuilder.AddImage(pictureNode, null, Color.White);
        // Keeps the picture's proportions within the slot, so a 300 by 200 flag is not stretched
        // to fill a square.
        picture.PreserveAspect = true;
        pictureNode.SetActive(false);
        return new Frame(picture, placeholder);
    }

    private static void ConfirmButton(GameHost host, GameObject panelObject, QuestionPanel panel, Vector2 cardSize, Action onClick)
    {
        var size = new Vector2(460, 116);
        // Measured from the card's lower edge so that the bottom margin is 70 on every card
        // height; on the 860-high card the centre is y = -302.
        var node = UiBuilder.Node(panelObject.Transform, "SelectButton", new Vector2(0, -cardSize.Y / 2 + 70 + size.Y / 2), size);
        UiBuilder.AddImage(node, PanelArt.Card(Style.Confirm), Color.White);
        var button = node.AddComponent<Button>();
        button.DisabledColor = new Color(0.75f, 0.75f, 0.75f, 0.55f);
        var label = UiBuilder.Node(node.Transform, "Label");
        UiBuilder.Stretch(label);
        MenuParts.Localized(UiBuilder.AddLabel(label, "", 46, Color.White, bold: true), Texts.Questions.Confirm);
        button.OnClick.AddListener(onClick);
        // Locked at first, as no option has been chosen when the panel is built. Storing the
        // button in the panel lets other code unlock it, and the faded DisabledColor shows the
        // lock, unlike the option buttons, which keep their full colour.
        button.Interactable = false;
        panel.SelectButton = button;
    }

    // The counter is part of the game's HUD: on a canvas of its own at the HUD's level, so the pause, question and
    // level-complete overlays all cover it, as they cover the rest of the HUD.
    private static Label AnsweredCounter(GameHost host)
    {
        var canvasObject = host.CreateObject("AnsweredCounterCanvas");
        canvasObject.AddComponent<Canvas>().SortOrder = HudSortOrder;
        UiBuilder.Stretch(canvasObject);
        var size = new Vector2(230, 96);
        // Anchored to the canvas's top right corner, so the offsets are negative: 40 units of
        // margin plus half the chip, which gives (-155, -88).
        var chip = UiBuilder.Node(canvasObject.Transform, "AnsweredCounter", new Vector2(-40 - size.X / 2, -40 - size.Y / 2), size,
            anchor: new Vector2(1, 1));
        UiBuilder.AddImage(chip, PanelArt.Card(Style.Card), new Color(1, 1, 1, 0.92f));
        var caption = UiBuilder.Node(chip.Transform, "Caption", new Vector2(0, 24), new Vector2(size.X - 20, 34));
        MenuParts.Localized(UiBuilder.AddLabel(caption, "", 24, Theme.MutedInk), Texts.Questions.Answered);
        var number = UiBuilder.Node(chip.Transform, "QuestionIndexText", new Vector2(0, -14), new Vector2(size.X - 20, 52));
        // Only the number is returned, since the caption never changes with the count; Build
        // passes the label to the handler as QuestionIndexText.
        return UiBuilder.AddLabel(number, "0", 44, Theme.DeepPurple, bold: true);
    }

    // ---------------------------------------------------------------- layout helpers

    /// <summary>Centres of <paramref name="count"/> cells in rows of two; a lone last cell is centred.</summary>
    private static Vector2[] Grid(Vector2 centre, int count, Vector2 cell, Vector2 gap)
    {
        // Rounds up so that an odd count still gets a row for its last cell: 3 cells need 2 rows,
        // and 0 cells give an empty array.
        var rows = (count + 1) / 2;
        var blockHeight = rows * cell.Y + (rows - 1) * gap.Y;
        var result = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var row = i / 2;
            // For three cells the second row yields min(2, 3 - 2) = 1, which puts that cell at x =
            // 0 instead of in the left column.
            var inRow = Math.Min(2, count - row * 2);
            var col = i % 2;
            var x = inRow == 1 ? 0 : (col == 0 ? -1 : 1) * (cell.X + gap.X) / 2;
            // Row 0 is the top one, since y falls as the row grows. With 134-high cells and a gap
            // of 28 the block is 296 high and the rows lie at 81 and -81 from the centre.
            var y = blockHeight / 2 - cell.Y / 2 - row * (cell.Y + gap.Y);
            result[i] = centre + new Vector2(x, y);
        }
        return result;
    }

    /// <summary>
    /// Stacks the cells from top to bottom around the centre, so fewer options stay in the middle
    /// of the same area. Four buttons of 116 with gaps of 24 make a block of 536, and around y = 40
    /// their centres are 250, 110, -30 and -170; two buttons land on 110 and -30.
    /// </summary>
    private static Vector2[] Column(Vector2 centre, int count, float height, float gap)
    {
        var block = count * height + (count - 1) * gap;
        var result = new Vector2[count];
        for (var i = 0; i < count; i++) result[i] = centre + new Vector2(0, block / 2 - height / 2 - i * (height + gap));
        return result;
    }
}
