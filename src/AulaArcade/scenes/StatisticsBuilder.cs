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
        canvasObject.AddComponent<Canvas>().ArrowKeysStartFocus = true;
        UiBuilder.Stretch(canvasObject);

        var background = UiBuilder.Node(canvasObject.Transform, "Background");
        UiBuilder.Stretch(background);
        UiBuilder.AddImage(background, PanelArt.Gradient(Theme.BackdropTop, Theme.Purple), Color.White);

        var title = At(host, canvasObject, "Title", 0, 60, 1920, 100);
        MenuParts.Localized(UiBuilder.AddLabel(title, "", 84, Color.White, bold: true), Texts.Statistics.Title);
        var subtitle = At(host, canvasObject, "Subtitle", 0, 160, 1920, 50);
        MenuParts.Localized(UiBuilder.AddLabel(subtitle, "", 34, new Color(1, 1, 1, 0.85f)), Texts.Statistics.Subtitle);

        // The same back button as every other menu screen (Escape presses it too).
        MenuParts.Back(canvasObject.Transform, () => host.Scenes.LoadScene(BackScene));

        // Nine cards, three by three, and the best-score panel beside them: the whole block centred on the screen.
        const float cardW = 360, cardH = 196, gap = 30, top = 260;
        const float left = (1920f - (3 * (cardW + gap) + 20 + 600)) / 2f;
        for (var i = 0; i < CardFigures.Length; i++)
        {
            var data = CardFigures[i];
            var card = At(host, canvasObject, $"Figure-{data}", left + (i % 3) * (cardW + gap), top + (i / 3) * (cardH + gap), cardW, cardH);
            UiBuilder.AddImage(card, PanelArt.Card(Style.Card), Color.White);
            var value = UiBuilder.Node(card.Transform, "Value", new Vector2(0, 30), new Vector2(cardW - 30, 90));
            UiBuilder.AddLabel(value, "0", 72, Theme.DeepPurple, bold: true);
            value.AddComponent<StadisticText>().DataType = data;
            var caption = UiBuilder.Node(card.Transform, "Caption", new Vector2(0, -56), new Vector2(cardW - 36, 70));
            MenuParts.Localized(UiBuilder.AddLabel(caption, "", 27, Theme.MutedInk), Texts.Statistics.Figures[(int)data]);
        }

        // The best score of each game.
        const float panelW = 600, panelH = 3 * cardH + 2 * gap;
        var panelLeft = left + 3 * (cardW + gap) + 20;
        var panel = At(host, canvasObject, "BestScores", panelLeft, top, panelW, panelH);
        UiBuilder.AddImage(panel, PanelArt.Card(Style.Card), Color.White);
        var best = panel.AddComponent<BestScoreEachGame>();
        var heading = At(host, panel, "Heading", 30, 26, panelW - 60, 60);
        MenuParts.Localized(UiBuilder.AddLabel(heading, "", 36, Theme.Ink, bold: true), Texts.Statistics.BestScoresTitle);

        var labels = new Label[GameCatalog.All.Count];
        foreach (var game in GameCatalog.All)
        {
            var g = game.Number;
            var row = At(host, panel, $"Game{g + 1}", 30, 110 + g * 130, panelW - 60, 112);
            UiBuilder.AddImage(row, PanelArt.Card(Style.Normal), Color.White);
            MenuParts.Badge(row.Transform, "Emblem", new Vector2(28 + 26, 0), 52, game.Colour, (g + 1).ToString(), 28, anchor: new Vector2(0, 0.5f));
            var name = UiBuilder.Node(row.Transform, "Name", new Vector2(100, 0), new Vector2(300, 90), anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f));
            MenuParts.Localized(UiBuilder.AddLabel(name, "", 30, Theme.Ink, align: TextAlignment.MiddleLeft), game.Name);
            var score = UiBuilder.Node(row.Transform, "Score", new Vector2(-24, 0), new Vector2(150, 90), anchor: new Vector2(1, 0.5f), pivot: new Vector2(1, 0.5f));
            labels[g] = UiBuilder.AddLabel(score, "0", 48, Theme.DeepPurple, bold: true, align: TextAlignment.MiddleRight);
            score.AddComponent<StadisticText>().DataType = game.BestScoreStatistic;
        }
        (best.BestScore_G1, best.BestScore_G2, best.BestScore_G3, best.BestScore_G4) = (labels[0], labels[1], labels[2], labels[3]);
    }

    /// <summary>A node placed by its top left corner, <paramref name="y"/> units below the parent's top edge.</summary>
    private static GameObject At(GameHost host, GameObject parent, string name, float x, float y, float width, float height) =>
        UiBuilder.Node(parent.Transform, name, new Vector2(x, -y), new Vector2(width, height), anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
}
