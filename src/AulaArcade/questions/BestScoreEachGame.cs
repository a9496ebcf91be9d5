/*
 * Copies the four per-game best scores from the preferences behind Stadistic into labels once, at
 * Start; a score merged later shows only if GetScore runs again.
 */
using AulaArcade.Engine;

namespace AulaArcade.Questions;

/// <summary>Four labels with the best score of each game, read when the scene starts.</summary>
public class BestScoreEachGame : Component
{
    public Label? BestScore_G1;
    public Label? BestScore_G2;
    public Label? BestScore_G3;
    public Label? BestScore_G4;

    protected override void Start() => GetScore();

    public void GetScore()
    {
        var store = Stadistic.Get();
        Show(BestScore_G1, store, Stadistic.Data.Game1BestScore);
        Show(BestScore_G2, store, Stadistic.Data.Game2BestScore);
        Show(BestScore_G3, store, Stadistic.Data.Game3BestScore);
        Show(BestScore_G4, store, Stadistic.Data.Game4BestScore);
    }

    private static void Show(Label? label, Stadistic? store, Stadistic.Data data)
    {
        // A 0 can mean a stored zero, a score never written, or a null store because no game is
        // running; an unassigned label is skipped.
        if (label != null) label.Text = (store?.GetData(data) ?? 0).ToString();
    }
}
