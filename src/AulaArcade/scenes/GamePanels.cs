using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Menus;
using AulaArcade.Questions;
using Style = AulaArcade.Scenes.PanelArt.Style;

namespace AulaArcade.Scenes;

/// <summary>
/// What the game scenes' builders make alike: the question panels with the answers summary, and the pieces of the
/// overlay panels (pause, how to play, level complete) that look the same in every game. What a game's panels say
/// and how they are laid out stays in its builder.
/// </summary>
public static class GamePanels
{
    /// <summary>
    /// The question panels over the game and the answers summary, opened by the end panel's button. The scene's
    /// question round (<see cref="QuestionController"/>) is made by the builder itself, where its start falls in the
    /// scene's order of starts.
    /// </summary>
    public static QuestionUI_Handler QuestionsAndSummary(GameHost host, Button? summaryButton, bool answeredCounter = true)
    {
        var panels = QuestionPanelsBuilder.Build(host, answeredCounter);
        var summary = SummaryBuilder.Build(host);
        summaryButton?.OnClick.AddListener(summary.FillQuestionSummary);
        return panels;
    }

    /// <summary>A canvas of its own over the game, veiled all over; returns the veil, the panel to fill.</summary>
    public static GameObject Dim(GameHost host, string name, int sortOrder, float alpha = 0.6f)
    {
        var canvasObject = host.CreateObject(name);
        canvasObject.AddComponent<Canvas>().SortOrder = sortOrder;
        UiBuilder.Stretch(canvasObject);
        var panel = UiBuilder.Node(canvasObject.Transform, "Panel");
        UiBuilder.Stretch(panel);
        UiBuilder.AddImage(panel, null, Theme.PanelVeil(alpha));
        return panel;
    }

    /// <summary>A card in the middle of a panel, with its title near the top.</summary>
    public static GameObject Card(GameHost host, GameObject panel, Vector2 size, LocalizedText title, Color titleColour)
    {
        var card = UiBuilder.Node(panel.Transform, "Card", Vector2.Zero, size);
        UiBuilder.AddImage(card, PanelArt.Card(Style.Card), Color.White);
        var heading = UiBuilder.Node(card.Transform, "Title", new Vector2(0, size.Y / 2 - 90), new Vector2(size.X - 120, 100));
        MenuParts.Localized(UiBuilder.AddLabel(heading, "", 72, titleColour, bold: true), title);
        return card;
    }

    /// <summary>A wide button with a localized label: ink on a plain card, white on the coloured styles.</summary>
    public static Button WideButton(GameHost host, Transform parent, string name, LocalizedText text, Vector2 position, Vector2 size, Style style)
    {
        var go = UiBuilder.Node(parent, name, position, size);
        var image = UiBuilder.AddImage(go, PanelArt.Card(style), Color.White);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = UiBuilder.Node(go.Transform, "Text", Vector2.Zero, size - new Vector2(30, 10));
        var colour = style == Style.Card ? Theme.Ink : Color.White;
        MenuParts.Localized(UiBuilder.AddLabel(label, "", 40, colour, bold: true), text);
        return button;
    }
}
