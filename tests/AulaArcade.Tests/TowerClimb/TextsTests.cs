/*
 * Opens the tower scene on one of five screens, switches to one language and measures every
 * visible label against its rectangle. The theory data crosses screens with languages, so each
 * pair runs as its own case on a new TowerFixture. The language is static state that outlives a
 * case, which is why Dispose resets it.
 */
using AulaArcade.Engine;
using AulaArcade.Games.TowerClimb;
using AulaArcade.Menus;
using static AulaArcade.Menus.LanguageManager;

namespace AulaArcade.Tests.TowerClimb;

/// <summary>Every text of the climb's screens stays inside its box in each of the four languages.</summary>
public class TextsTests : IDisposable
{
    public void Dispose() => ResetForTests();

    public static TheoryData<string, LanguageEnum> ScreensAndLanguages()
    {
        var data = new TheoryData<string, LanguageEnum>();
        foreach (var screen in new[] { "playing", "how to play", "pause", "level complete", "praise" })
            foreach (var language in Enum.GetValues<LanguageEnum>())
                data.Add(screen, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreensAndLanguages))]
    public void EveryTextFitsItsBox(string screen, LanguageEnum language)
    {
        // "playing" and "how to play" have no case in the switch below: they differ only in
        // whether the fixture closes the opening panel.
        var f = new TowerFixture(questions: 0, closeHowToPlay: screen != "how to play");
        switch (screen)
        {
            case "pause": f.Hud.Pause(); break;
            case "level complete":
                // Five-digit values make the number labels wide, so the boxes are tested near
                // their worst case.
                f.Score.score = 99999;
                f.Score.UpdateLevelCompletedUI();
                f.Score.LevelCompleted!.SetActive(true);
                f.Score.NewBestBadge!.SetActive(true);
                break;
            case "praise":
                f.Ui.CreateGreatMessage();
                f.Ui.CreatePerfectMessage();
                f.Ui.CreateNormalHitRing(99999);
                f.Ui.AddCoins(99999);
                f.Ui.CreateAddMultiplierEffect(5);
                break;
        }
        SetCurrentLanguage(language);
        f.Runner.Frames(1);
        f.Host.Time.TimeScale = 0f; // hold flying labels at their start

        // One unit of slack per axis: in a box 200 wide, text of 201 passes and 201.5 is listed.
        var overflowing = f.Host.FindObjectsOfType<Label>()
            .Where(l => l.GameObject.ActiveInHierarchy && l.Text.Length > 0)
            .Select(l => (Label: l, Size: l.TextSize, Box: l.RectTransform.Rect))
            .Where(x => x.Size.Width > x.Box.Width + 1f || x.Size.Height > x.Box.Height + 1f)
            .Select(x => $"{x.Label.GameObject.Name} \"{x.Label.Text}\": {x.Size.Width:F0}x{x.Size.Height:F0} in {x.Box.Width:F0}x{x.Box.Height:F0}")
            .ToList();
        Assert.True(overflowing.Count == 0, string.Join("\n", overflowing));
        // Without a visible, non-empty label the check above would pass having measured nothing.
        Assert.Contains(f.Host.FindObjectsOfType<Label>(), l => l.GameObject.ActiveInHierarchy && l.Text.Length > 0);
    }
}
