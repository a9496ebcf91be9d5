/*
 * Loads each game scene with a stored five-question module and checks that it has the question
 * panels and a closed summary, which the end screen's button opens. No round is played, so the
 * button is invoked directly.
 */
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Scenes;
using AulaArcade.Session;
using AulaArcade.Tests.Questions;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.Games;

/// <summary>Every game scene gets the question panels and a summary that its end screen's button opens.</summary>
public class GamePanelsTests
{
    [Theory]
    [InlineData(SceneList.Game1)]
    [InlineData(SceneList.Game2)]
    [InlineData(SceneList.Game3)]
    [InlineData(SceneList.Game6)]
    public void TheEndScreensSeeAnswersButtonOpensTheSummary(string scene)
    {
        var host = TestHosts.Make(seed: 3);
        // The module has to be stored before the scene loads, so that the round finds its
        // questions.
        host.Services.Preferences.SetString(CanvasSession.KeyModuleList, RoundFixture.Module(5));
        SceneList.RegisterAll(host);
        host.Scenes.LoadScene(scene);
        var runner = new HeadlessRunner(host);
        runner.Frames(3);

        Assert.NotNull(host.FindObjectOfType<QuestionUI_Handler>(includeInactive: true));
        var summary = host.FindObjectOfType<SummaryController>(includeInactive: true)!;
        Assert.False(summary.SummaryPanel!.ActiveSelf);
        // Inactive objects are included because the end screen is not up yet. Single also fails if
        // a scene has two such buttons.
        var seeAnswers = host.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.GameObject.Name == "SeeAnswers");
        seeAnswers.OnClick.Invoke();
        Assert.True(summary.SummaryPanel.ActiveSelf);
    }
}
