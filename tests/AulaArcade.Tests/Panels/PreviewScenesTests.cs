/*
 * Loads each registered preview scene by name and lets it run for one second. A scene passes when
 * nothing was logged as an error and its panel, or the summary's list, is really there.
 */
using AulaArcade.Engine;
using AulaArcade.Menus;
using AulaArcade.Questions;
using AulaArcade.Scenes;

namespace AulaArcade.Tests.Panels;

public class PreviewScenesTests
{
    /// <summary>
    /// Three names per panel kind, one for each suffix, plus the summary; a kind added to the
    /// builder is covered without a change here.
    /// </summary>
    public static IEnumerable<object[]> Names() =>
        PanelPreviewBuilder.Kinds.SelectMany(k => new[] { "", "-selected", "-answered" }.Select(s => new object[] { $"preview-panel-{k}{s}" }))
            .Append(new object[] { "preview-summary" });

    [Theory]
    [MemberData(nameof(Names))]
    public void EachPreviewOpensItsPanelWithoutAnError(string scene)
    {
        LanguageManager.ResetForTests();
        var host = new GameHost(seed: 3);
        PanelPreviewBuilder.RegisterAll(host);
        host.Scenes.LoadScene(scene);
        new HeadlessRunner(host).Seconds(1f);

        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        // The summary scene shows a list instead of a question panel, so it needs its own check.
        if (scene == "preview-summary")
            Assert.Equal(5, host.FindObjectOfType<SummaryController>()!.summaryPanels.Count); // one entry per preview question
        else
            Assert.NotNull(host.FindObjectOfType<QuestionUI_Handler>()!.CurrentQuestionPanel);
    }
}
