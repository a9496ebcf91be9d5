/*
 * Opens each menu scene with stored data, switches it to a language and measures the visible
 * labels against their boxes. Text size and box size both come from the engine's own layout, so a
 * translation that is too long fails here with its object name and measurements.
 */
using AulaArcade.Engine;
using AulaArcade.Menus;
using AulaArcade.Tests.Menus;
using static AulaArcade.Menus.LanguageManager;

namespace AulaArcade.Tests.Languages;

/// <summary>Every text of every menu screen stays inside its box in each of the four languages.</summary>
public class TextsFitTests : IDisposable
{
    public void Dispose() => ResetForTests();

    /// <summary>
    /// Builds the full product of scenes and languages, so each pair is reported as a separate test
    /// case.
    /// </summary>
    public static TheoryData<string, LanguageEnum> ScreensAndLanguages()
    {
        var data = new TheoryData<string, LanguageEnum>();
        foreach (var scene in new[] { "login", "courses", "modules", "game-select", "select-player", "select-player-Game3", "settings", "statistics" })
            foreach (var language in Enum.GetValues<LanguageEnum>())
                data.Add(scene, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreensAndLanguages))]
    public void EveryTextFitsItsBox(string scene, LanguageEnum language)
    {
        var f = new MenuFixture();
        f.Prefs.SetString("name", "Demo Student");
        // Five playable modules are one more than a page of four holds, so the second page of the
        // module screen is laid out too.
        f.Prefs.SetString("courses", MenuFixture.Courses(("c", [("m1", true, 3), ("m2", true, 1), ("m3", true, 5), ("m4", true, 2), ("m5", true, 9)])));
        f.Prefs.SetString("courseSelected", "c");
        f.Open(scene);
        SetCurrentLanguage(language);
        f.Runner.Frames(2);

        // One unit of slack in each direction absorbs rounding. Inactive and empty labels are
        // skipped, and the offenders are gathered first so one failure lists them together.
        var overflowing = f.Host.FindObjectsOfType<Label>()
            .Where(l => l.GameObject.ActiveInHierarchy && l.Text.Length > 0)
            .Select(l => (Label: l, Size: l.TextSize, Box: l.RectTransform.Rect))
            .Where(x => x.Size.Width > x.Box.Width + 1f || x.Size.Height > x.Box.Height + 1f)
            .Select(x => $"{x.Label.GameObject.Name} \"{x.Label.Text}\": {x.Size.Width:F0}x{x.Size.Height:F0} in {x.Box.Width:F0}x{x.Box.Height:F0}")
            .ToList();
        Assert.True(overflowing.Count == 0, string.Join("\n", overflowing));
    }
}
