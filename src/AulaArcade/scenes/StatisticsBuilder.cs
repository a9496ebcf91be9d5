using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Questions;
using Style = AulaArcade.Scenes.PanelArt.Style;

namespace AulaArcade.Scenes;

/// <summary>
/// The scene "statistics": the lifetime figures of this device on cards, and a panel with the best score of each
/// game. Every figure is read from the statistics store when the scene starts.
/// </summary>
public static class StatisticsBuilder
{
    /// <summary>Where the back button leads (the statistics are opened from the settings).</summary>
    public const string BackScene = SceneList.Settings;

    // The nine round figures on the cards; the four per-game best scores go to the panel on the right.
    private static readonly Stadistic.Data[] CardFigures =
    {
        Stadistic.Data.BestScore, Stadistic.Data.WorstScore, Stadistic.Data.BestCombo,
        Stadistic.Data.TotalQuestion, Stadistic.Data.TotalQuestionsAnsweredCorrectly, Stadistic.Data.TotalQuestionsAnsweredIncorrectly,
        Stadistic.Data.HighestNumberQuestionAnswered, Stadistic.Data.LowestNumberQuestionAnswered, Stadistic.Data.TotalTime,
    };

    public static void Build(GameHost host)
    {
        var canvasObject = host.CreateObject("StatisticsCanvas");
        canvasObject.AddComponent<Canvas>();
        UiParts.Stretch(canvasObject);

        var background = UiParts.Node(host, "Background", canvasObject.Transform);
        UiParts.Stretch(background);
        UiParts.Image(background, PanelArt.Gradient(Color.FromBytes(0x4C, 0x6E, 0xF5), Color.FromBytes(0x8B, 0x5C, 0xF6)), Color.White);

        var title = At(host, canvasObject, "Title", 0, 60, 1920, 100);
        UiParts.Localized(UiParts.Text(title, "", 84, Color.White, bold: true), Texts.Statistics.Title);
        var subtitle = At(host, canvasObject, "Subtitle", 0, 160, 1920, 50);
        UiParts.Localized(UiParts.Text(subtitle, "", 34, new Color(1, 1, 1, 0.85f)), Texts.Statistics.Subtitle);

        var back = At(host, canvasObject, "Back", 60, 56, 250, 96);
        UiParts.Image(back, PanelArt.Card(Style.Normal, 250, 96), Color.White);
        var backButton = back.AddComponent<Button>();
        var backLabel = UiParts.Node(host, "Label", back.Transform);
        UiParts.Stretch(backLabel);
        UiParts.Localized(UiParts.Text(backLabel, "", 38, PanelArt.Ink, bold: true), Texts.Common.Back);
        backButton.OnClick.AddListener(() => host.Scenes.LoadScene(BackScene));

        // Nine cards, three by three.
        const float cardW = 360, cardH = 196, gap = 30, left = 100, top = 250;
        for (var i = 0; i < CardFigures.Length; i++)
        {
            var data = CardFigures[i];
            var card = At(host, canvasObject, $"Figure-{data}", left + (i % 3) * (cardW + gap), top + (i / 3) * (cardH + gap), cardW, cardH);
            UiParts.Image(card, PanelArt.Card(Style.Card, cardW, cardH), Color.White);
            var value = UiParts.Node(host, "Value", card.Transform, new Vector2(0, 30), new Vector2(cardW - 30, 90));
            UiParts.Text(value, "0", 72, PanelArt.Purple, bold: true);
            value.AddComponent<StadisticText>().DataType = data;
            var caption = UiParts.Node(host, "Caption", card.Transform, new Vector2(0, -56), new Vector2(cardW - 36, 70));
            UiParts.Localized(UiParts.Text(caption, "", 27, PanelArt.MutedInk), Texts.Statistics.Figures[(int)data]);
        }

        // The best score of each game.
        const float panelW = 600, panelH = 3 * cardH + 2 * gap;
        var panelLeft = left + 3 * (cardW + gap) + 20;
        var panel = At(host, canvasObject, "BestScores", panelLeft, top, panelW, panelH);
        UiParts.Image(panel, PanelArt.Card(Style.Card, panelW, panelH), Color.White);
        var best = panel.AddComponent<BestScoreEachGame>();
        var heading = At(host, panel, "Heading", 30, 26, panelW - 60, 60);
        UiParts.Localized(UiParts.Text(heading, "", 36, PanelArt.Ink, bold: true), Texts.Statistics.BestScoresTitle);

        var labels = new Label[GameCatalog.All.Count];
        foreach (var game in GameCatalog.All)
        {
            var g = game.Number;
            var row = At(host, panel, $"Game{g + 1}", 30, 110 + g * 130, panelW - 60, 112);
            UiParts.Image(row, PanelArt.Card(Style.Normal, panelW - 60, 112), Color.White);
            UiParts.Badge(host, row.Transform, "Emblem", new Vector2(28 + 26, 0), 52, game.Colour, (g + 1).ToString(), 28, anchor: new Vector2(0, 0.5f));
            var name = UiParts.Node(host, "Name", row.Transform, new Vector2(100, 0), new Vector2(300, 90), anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f));
            UiParts.Localized(UiParts.Text(name, "", 30, PanelArt.Ink, align: TextAlignment.MiddleLeft), game.Name);
            var score = UiParts.Node(host, "Score", row.Transform, new Vector2(-24, 0), new Vector2(150, 90), anchor: new Vector2(1, 0.5f), pivot: new Vector2(1, 0.5f));
            labels[g] = UiParts.Text(score, "0", 48, PanelArt.Purple, bold: true, align: TextAlignment.MiddleRight);
            score.AddComponent<StadisticText>().DataType = game.BestScoreStatistic;
        }
        (best.BestScore_G1, best.BestScore_G2, best.BestScore_G3, best.BestScore_G4) = (labels[0], labels[1], labels[2], labels[3]);
    }

    /// <summary>A node placed by its top left corner, <paramref name="y"/> units below the parent's top edge.</summary>
    private static GameObject At(GameHost host, GameObject parent, string name, float x, float y, float width, float height) =>
        UiParts.Node(host, name, parent.Transform, new Vector2(x, -y), new Vector2(width, height), anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
}
