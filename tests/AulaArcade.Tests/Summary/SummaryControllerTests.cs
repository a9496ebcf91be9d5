/*
 * Checks the end-of-round summary list that SummaryController builds from a QuestionController's
 * two parallel lists, the questions asked and the option index chosen for each. The nested Fixture
 * sets up a host with both components and fills those lists. A test then calls FillQuestionSummary
 * and reads back the panels' positions, texts and pictures. The current language is static state
 * shared between tests, so it is reset both when a fixture is built and when a test is disposed.
 */
using AulaArcade.Engine;
using AulaArcade.Menus;
using AulaArcade.Questions;
using AulaArcade.Scenes;
using static AulaArcade.Tests.Panels.PanelFixture;

namespace AulaArcade.Tests.Summary;

public class SummaryControllerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so a
    /// language chosen by one test cannot leak into the next, even when an assertion fails.
    /// </summary>
    public void Dispose() => LanguageManager.ResetForTests();

    private sealed class Fixture
    {
        public readonly GameHost Host = new(seed: 1);
        public readonly QuestionController Round;
        public readonly SummaryController Summary;

        /// <summary>
        /// Takes pairs of a question and the zero-based index of the option chosen. Passing no
        /// pairs gives a round in which nothing was answered.
        /// </summary>
        public Fixture(params (Question Q, int Chosen)[] answered)
        {
            LanguageManager.ResetForTests();
            Round = Host.CreateObject("Round").AddComponent<QuestionController>();
            Summary = SummaryBuilder.Build(Host);
            // The frame runs before the lists are assigned, so nothing the components do in their
            // first frame can replace the test's data.
            new HeadlessRunner(Host).Frames(1);
            // Both lists come from the same array, so entry i of answers belongs to entry i of
            // QuestionsInGame. That pairing must hold for the summary to judge an answer.
            Round.QuestionsInGame = answered.Select(a => a.Q).ToList();
            Round.answers = answered.Select(a => a.Chosen).ToList();
        }

        /// <summary>
        /// Y is negative going down, so a panel further down the list has a smaller value.
        /// </summary>
        public float[] Positions() => Summary.summaryPanels.Select(p => p.Transform.LocalPosition.Y).ToArray();
        public float ContentHeight => RectTransform.Of(Summary.ContentPanel!).SizeDelta.Y;
    }

    [Fact]
    public void ThreeRightTextAnswersStackAtTheirPositionsAndGrowTheContent()
    {
        var f = new Fixture((TextQuestion(2), 0), (TextQuestion(3), 0), (TextQuestion(4), 0));
        f.Summary.FillQuestionSummary();

        // A right text answer moves the next panel down by 295: -30, -30 - 295 = -325, -325 - 295
        // = -620.
        Assert.Equal(new[] { -30f, -325f, -620f }, f.Positions());
        // The content covers the 30-unit top margin and three steps of 295: 30 + 885 = 915.
        Assert.Equal(915f, f.ContentHeight);
        Assert.True(f.Summary.SummaryPanel!.ActiveSelf);
        Assert.All(f.Summary.summaryPanels, p => Assert.Equal("SummaryPanel", p.Tag));
        Assert.Equal(new[] { "Pregunta #1", "Pregunta #2", "Pregunta #3" },
            f.Summary.summaryPanels.Select(p => p.GetComponent<SummaryQuestion>()!.QuestionNumberText!.Text));
    }

    [Fact]
    public void LongQuestionsAndAnswersStayInsideTheirEntries()
    {
        // Four copies of the question and three of the option text make the strings far longer
        // than usual. Option 1 is chosen, a wrong answer, so the entry has to fit the question and
        // both answer labels at once.
        var q = TextQuestion(2);
        q.QuestionText = string.Join(" ", Enumerable.Repeat("¿Qué parte de la célula guarda la información genética?", 4));
        q.Options = q.Options.Select(o => o with { OptionText = string.Join(" ", Enumerable.Repeat("El núcleo, rodeado de su membrana", 3)) }).ToArray();
        var f = new Fixture((q, 1));
        f.Summary.FillQuestionSummary();
        new HeadlessRunner(f.Host).Frames(1);

        var entry = Assert.Single(f.Summary.summaryPanels).GetComponent<SummaryQuestion>()!;
        Assert.All(new[] { entry.QuestionText!, entry.RightAnswerText!, entry.WrongAnswerText! }, label =>
        {
            // TextSize is what the text needs and Rect is the room it has. Half a unit of slack
            // absorbs rounding in the measurement.
            var (width, height) = label.TextSize;
            var box = label.RectTransform.Rect;
            Assert.True(height <= box.Height + 0.5f && width <= box.Width + 0.5f,
                $"{label.GameObject.Name}: text {width:F0}x{height:F0} in a box of {box.Width:F0}x{box.Height:F0}");
        });
    }

    [Fact]
    public void NoAnsweredQuestionShowsAnEmptyListOfTheSmallestHeight()
    {
        var f = new Fixture();
        f.Summary.FillQuestionSummary();

        Assert.Empty(f.Summary.summaryPanels);
        // With no entries the height comes from the minimum, not from adding up panels.
        Assert.Equal(SummaryController.MIN_CONTENT_HEIGHT, f.ContentHeight);
    }

    [Fact]
    public void OpeningTwiceShowsTheSamePanelsOnce()
    {
        var f = new Fixture((TextQuestion(2), 0), (TextQuestion(2), 1));
        f.Summary.FillQuestionSummary();
        // ToArray keeps hold of the first panels, because the summaryPanels list has other
        // contents after the second opening.
        var first = f.Summary.summaryPanels.ToArray();
        f.Summary.CloseSummary();
        f.Summary.FillQuestionSummary();

        Assert.Equal(2, f.Summary.summaryPanels.Count);
        Assert.All(first, p => Assert.True(p.IsDestroyed));
        // Searching the whole host by tag also catches panels that were left in the scene but
        // dropped from the list.
        Assert.Equal(2, f.Host.FindGameObjectsWithTag("SummaryPanel").Count);
    }

    // Each entry's template and how far the next one moves down (its height plus the 20-unit gap).
    public static IEnumerable<object[]> Entries()
    {
        // The step is the entry's own height plus the gap, here 275 + 20 = 295. A wrong text
        // answer needs 335 + 20 = 355, as it has a second answer to show.
        yield return new object[] { QuestionType.Text_Text, true, "T1TO_Panel", 295f };
        yield return new object[] { QuestionType.Text_Text, false, "T2TO_Panel", 355f };
        yield return new object[] { QuestionType.True_False, false, "T2TO_Panel", 355f };
        yield return new object[] { QuestionType.Text_Image, true, "T1IO_Panel", 386f };
        yield return new object[] { QuestionType.Text_Image, false, "T2IO_Panel", 386f };
        yield return new object[] { QuestionType.Image_Text, true, "I1TO_Panel", 391f };
        yield return new object[] { QuestionType.Image_Text, false, "I2TO_Panel", 461f };
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void EachKindOfAnswerUsesItsTemplateAndHeight(QuestionType type, bool right, string template, float step)
    {
        // The right option is index 1, so choosing 1 gives the right template and choosing 2 the
        // wrong one. Picture options need their own question builder.
        var q = type == QuestionType.Text_Image ? PictureOptionsQuestion(3, right: 1) : TextQuestion(3, right: 1, type: type);
        // The second question is there only to make the step visible: its panel starts one step
        // below the first, for example at -30 - 461 = -491 for a wrong Image_Text answer.
        var f = new Fixture((q, right ? 1 : 2), (TextQuestion(2), 0));
        f.Summary.FillQuestionSummary();

        Assert.StartsWith(template, f.Summary.summaryPanels[0].Name);
        Assert.Equal(new[] { -30f, -30f - step }, f.Positions());
    }

    [Fact]
    public void AWrongPictureAnswerShowsTheRightAndTheChosenPicture()
    {
        var q = PictureOptionsQuestion(3, right: 0);
        var f = new Fixture((q, 2));
        f.Summary.FillQuestionSummary();

        var entry = f.Summary.summaryPanels[0].GetComponent<SummaryQuestion>()!;
        // Assert.Same compares references, so the entry has to show the question's own picture
        // objects: option 0 as the right one and option 2 as the chosen one.
        Assert.Same(q.Options[0].OptionImage, entry.RightAnswerImage!.Sprite);
        Assert.Same(q.Options[2].OptionImage, entry.WrongAnswerImage!.Sprite);
        Assert.Equal(q.QuestionText, entry.QuestionText!.Text);
    }

    [Fact]
    public void AWrongTextAnswerShowsBothAnswersAndTheNumberFollowsTheLanguage()
    {
        var q = TextQuestion(3, right: 2);
        var f = new Fixture((q, 1));
        // The language has to be set after the fixture is built, since its constructor resets it,
        // and before the summary is filled, which is when the number's text is expected to follow
        // it.
        LanguageManager.SetCurrentLanguage(LanguageManager.LanguageEnum.Portuguese);
        f.Summary.FillQuestionSummary();

        var entry = f.Summary.summaryPanels[0].GetComponent<SummaryQuestion>()!;
        // The option texts carry the zero-based index, so the right option 2 reads "Respuesta 2"
        // and the chosen option 1 reads "Respuesta 1".
        Assert.Equal("Respuesta 2", entry.RightAnswerText!.Text);
        Assert.Equal("Respuesta 1", entry.WrongAnswerText!.Text);
        Assert.Equal("Questão #1", entry.QuestionNumberText!.Text);
    }
}
