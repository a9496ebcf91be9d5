/*
 * Checks the text that the statistics screen puts on its labels. Screen registers and loads a
 * scene with one label per Stadistic.Data value and a best-score panel for four games, then runs
 * two frames so the components can write their text. Stored figures must therefore be in the
 * host's preferences before Screen is called.
 */
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.Questions;

public class StatisticsLabelsTests
{
    private static (List<Label> Each, Label[] Best) Screen(GameHost host)
    {
        var each = new List<Label>();
        var best = new Label[4];
        host.Scenes.Register("statistics", h =>
        {
            foreach (var data in Enum.GetValues<Stadistic.Data>())
            {
                var go = h.CreateObject(data.ToString());
                // Labels are added in enum order, which lets a test find one with each[(int)data].
                each.Add(go.AddComponent<Label>());
                go.AddComponent<StadisticText>().DataType = data;
            }
            var panel = h.CreateObject("BestScores").AddComponent<BestScoreEachGame>();
            for (var g = 0; g < 4; g++) best[g] = h.CreateObject("G" + (g + 1)).AddComponent<Label>();
            (panel.BestScore_G1, panel.BestScore_G2, panel.BestScore_G3, panel.BestScore_G4) = (best[0], best[1], best[2], best[3]);
        });
        host.Scenes.LoadScene("statistics");
        host.Frame(1f / 60f);
        host.Frame(1f / 60f);
        return (each, best);
    }

    [Fact]
    public void FreshDeviceShowsZeroOnEveryLabel()
    {
        var (each, best) = Screen(TestHosts.Make());
        Assert.Equal(13, each.Count);
        Assert.All(each.Concat(best), l => Assert.Equal("0", l.Text));
    }

    [Fact]
    public void LabelsShowTheStoredFiguresWithTimeInHours()
    {
        var host = TestHosts.Make();
        var prefs = host.Services.Preferences;
        // 7300 seconds are 2.03 hours, and the label shows the whole hours, "2".
        prefs.SetInt("TotalTime", 7300);
        prefs.SetInt("BestScore", 950);
        prefs.SetInt("Game2BestScore", 410);
        prefs.SetInt("Game4BestScore", 75);
        var (each, best) = Screen(host);
        Assert.Equal("2", each[(int)Stadistic.Data.TotalTime].Text);
        Assert.Equal("950", each[(int)Stadistic.Data.BestScore].Text);
        // Games 1 and 3 have no stored best score here, so their labels fall back to "0" between
        // the two stored figures.
        Assert.Equal(["0", "410", "0", "75"], best.Select(l => l.Text));
    }
}
