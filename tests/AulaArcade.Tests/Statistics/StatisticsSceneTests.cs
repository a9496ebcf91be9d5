/*
 * Builds the statistics scene in a headless host and reads the text its labels show. Open seeds
 * the preferences, loads the scene and runs two frames, after which the tests look up labels by
 * component type or press the back button.
 */
using AulaArcade.Engine;
using AulaArcade.Menus;
using AulaArcade.Questions;
using AulaArcade.Scenes;

namespace AulaArcade.Tests.Statistics;

public class StatisticsSceneTests
{
    /// <summary>
    /// The stored callback must run before the scene loads, so that the labels are built from the
    /// seeded values. Without it the preferences stay as a new host has them.
    /// </summary>
    private static GameHost Open(Action<IPreferenceStore>? stored = null)
    {
        LanguageManager.ResetForTests();
        var host = new GameHost();
        stored?.Invoke(host.Services.Preferences);
        host.Scenes.Register(SceneList.Statistics, StatisticsBuilder.Build);
        host.Scenes.LoadScene(SceneList.Statistics);
        new HeadlessRunner(host).Frames(2);
        return host;
    }

    /// <summary>
    /// Single throws if a figure is missing or shown twice, so a lookup also checks uniqueness.
    /// </summary>
    private static string Figure(GameHost host, Stadistic.Data data) =>
        host.FindObjectsOfType<StadisticText>().Single(t => t.DataType == data).GetComponent<Label>()!.Text;

    [Fact]
    public void AFreshDeviceShowsZeroOnEveryFigure()
    {
        var host = Open();
        var figures = host.FindObjectsOfType<StadisticText>();

        // Comparing both sides sorted ignores layout order but still requires exactly one label
        // per enum value.
        Assert.Equal(Enum.GetValues<Stadistic.Data>().Order(), figures.Select(f => f.DataType).Order());
        Assert.All(figures, f => Assert.Equal("0", f.GetComponent<Label>()!.Text));
        var best = host.FindObjectOfType<BestScoreEachGame>()!;
        Assert.All(new[] { best.BestScore_G1, best.BestScore_G2, best.BestScore_G3, best.BestScore_G4 }, l => Assert.Equal("0", l!.Text));
    }

    [Fact]
    public void StoredFiguresAreShownWithTheTimeInHours()
    {
        var host = Open(p =>
        {
            p.SetInt("BestScore", 500);
            // One second short of two hours: 7199 / 3600 is 1.9997, which must display as 1, not
            // round up to 2.
            p.SetInt("TotalTime", 7199);
            p.SetInt("Game3BestScore", 1234);
        });

        Assert.Equal("500", Figure(host, Stadistic.Data.BestScore));
        Assert.Equal("1", Figure(host, Stadistic.Data.TotalTime));
        Assert.Equal("1234", host.FindObjectOfType<BestScoreEachGame>()!.BestScore_G3!.Text);
    }

    [Fact]
    public void TheBackButtonLeadsToTheSettings()
    {
        var host = Open();
        var loaded = new List<string>();
        // A stub stands in for the settings scene and records its loading, which is checked after
        // one more frame.
        host.Scenes.Register(StatisticsBuilder.BackScene, _ => loaded.Add(StatisticsBuilder.BackScene));
        var back = host.Find("Back")!.GetComponent<Button>()!;
        back.OnClick.Invoke();
        new HeadlessRunner(host).Frames(1);

        Assert.Equal(new[] { "settings" }, loaded);
    }
}
