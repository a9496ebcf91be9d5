/*
 * Tests the round's logic without the panels: which questions are picked from a module, what
 * selecting and confirming record, and how the streak is counted. RoundFixture builds a host from
 * a module's JSON and the number of questions asked for, and the tests then work on its
 * Controller. The usual order is SelectOption, CheckAnswer, GoToNextQuestion, and the edge cases
 * here break that order or feed in bad modules, keys and indices.
 */
using AulaArcade.Questions;

namespace AulaArcade.Tests.Questions;

public class QuestionControllerTests
{
    [Fact]
    public void ShortModuleIsRepeatedToFillTheRound()
    {
        var f = new RoundFixture(RoundFixture.Module(3), numberOfQuestions: 10);
        var round = f.Controller.QuestionsInGame;
        Assert.Equal(10, round.Count);
        // The pool holds five copies of each of the three questions, 15 in all, so one key can
        // turn up at most five times among the ten picked.
        Assert.All(round.GroupBy(q => q.QuestionPK), g => Assert.InRange(g.Count(), 1, 5));
        Assert.Subset(new HashSet<string> { "100", "101", "102" }, round.Select(q => q.QuestionPK).ToHashSet());
        // A repeated question is one shared object, so it keeps its option order and pictures.
        Assert.All(round.GroupBy(q => q.QuestionPK), g => Assert.Single(g.Distinct()));
    }

    [Fact]
    public void LongModuleGivesDistinctQuestions()
    {
        // With 12 questions for 5 places the pool holds no copies, so no key can come up twice.
        var f = new RoundFixture(RoundFixture.Module(12), numberOfQuestions: 5);
        Assert.Equal(5, f.Controller.QuestionsInGame.Select(q => q.QuestionPK).Distinct().Count());
    }

    [Theory]
    [InlineData(null)] // no round controller in the scene
    [InlineData(0)]
    public void NoQuestionsAskedMeansAnEmptyRound(int? n)
    {
        var f = new RoundFixture(RoundFixture.Module(3), n);
        Assert.Empty(f.Controller.QuestionsInGame);
        Assert.Equal(0, f.Controller.currentCombo);
        // -1 stands for no selection, which is also the state of a round that has no questions.
        Assert.Equal(-1, f.Controller.OptionSelected());
    }

    /// <summary>
    /// An empty string, a page that is not JSON, a list where one module is expected, and a module
    /// with no questions. Each must leave an empty round and exactly one log line, without
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<html>500</html>")]
    [InlineData("[{\"canvas_id\":\"m1\"}]")]
    [InlineData("{\"canvas_id\":\"m1\",\"state\":true,\"questions\":[]}")]
    public void UnreadableOrEmptyModuleGivesARoundWithoutQuestionsAndOneLine(string moduleList)
    {
        var f = new RoundFixture(moduleList, numberOfQuestions: 5);
        Assert.Empty(f.Controller.QuestionsInGame);
        Assert.Single(f.Host.Log.Lines);
    }

    /// <summary>
    /// A key must be written the plain way: an optional minus, ASCII digits and no leading zeros.
    /// Exponents, decimal points, empty keys, quotes and braces, and digits of other scripts are
    /// all refused.
    /// </summary>
    [Theory]
    [InlineData("12", true)]
    [InlineData("0", true)]
    [InlineData("-3", true)]
    [InlineData("007", false)]
    [InlineData("1e3", false)]
    [InlineData("12.0", false)]
    [InlineData("", false)]
    [InlineData("7,\"answer\": 0}, {\"question\": 8", false)]
    [InlineData("٣", false)] // a digit of another script
    public void QuestionsWhoseKeyIsNotADecimalIntegerAreLeftOut(string pk, bool plays)
    {
        // The first question carries the key under test and the second is always "55", so there is
        // a valid question left to play when the first is dropped.
        var f = new RoundFixture(RoundFixture.Module(2, i => i == 0 ? pk : "55"), numberOfQuestions: 2);
        Assert.Equal(plays, f.Controller.QuestionsInGame.Any(q => q.QuestionPK == pk));
        Assert.Equal(plays ? 0 : 1, f.Host.Log.Lines.Count(l => l.Text.Contains("not a decimal integer")));
        Assert.Equal(2, f.Controller.QuestionsInGame.Count); // "55" fills the round
    }

    [Fact]
    public void StreakRuleOfRightRightWrongRight()
    {
        var f = new RoundFixture(RoundFixture.Module(4), numberOfQuestions: 4);
        // Select is lazy, so the four answers are given while Assert.Equal walks the sequence. The
        // streak runs 1, 2, 0, 1, which leaves 1 as current and 2 as best.
        Assert.Equal([true, true, false, true], new[] { true, true, false, true }.Select(f.Answer));
        Assert.Equal((1, 2), (f.Controller.currentCombo, f.Controller.bestCombo));
        // The summary is built before the right and wrong totals are read.
        f.Controller.GetQuestionsSummary();
        Assert.Equal((3, 1), (f.Controller.CorrectQuestions(), f.Controller.WrongQuestions()));
        // Four answers move the index to 4, one past the last question.
        Assert.Equal(4, f.Controller.currentQuestionIndex);
        Assert.Equal(-1, f.Controller.optionSelected);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void SelectOptionOutOfRangeChangesNothing(int index)
    {
        var f = new RoundFixture(RoundFixture.Module(1), numberOfQuestions: 1);
        // A valid choice is made first, so the test can tell an ignored index from one that clears
        // the selection.
        f.Controller.SelectOption(2);
        f.Controller.SelectOption(index);
        Assert.Equal(2, f.Controller.OptionSelected());
    }

    [Fact]
    public void CheckAnswerRecordsPositionAndOriginalIndex()
    {
        var f = new RoundFixture(RoundFixture.Module(2), numberOfQuestions: 2);
        var q = f.Controller.GetCurrentQuestion()!;
        // Options are shuffled, so a wrong position has to be searched for instead of assumed.
        var wrong = Enumerable.Range(0, q.Options.Length).First(i => i != q.RightAnswerIndex);
        f.Controller.SelectOption(wrong);
        Assert.False(f.Controller.CheckAnswer());
        Assert.Equal([wrong], f.Controller.answers);
        Assert.Equal(q.Options[wrong].OriginalIndex, f.Controller.QuestionsAndAnswers[0]);
        // Original index 0 is kept for the right answer, so a wrong one must record something
        // else.
        Assert.NotEqual(0, f.Controller.QuestionsAndAnswers[0]);
    }

    [Fact]
    public void ConfirmingWithoutAChoiceOrPastTheEndRecordsNothing()
    {
        var f = new RoundFixture(RoundFixture.Module(1), numberOfQuestions: 1);
        Assert.False(f.Controller.CheckAnswer()); // nothing selected
        f.Controller.SelectOption(3);              // a fourth option on a three-option question
        Assert.False(f.Controller.CheckAnswer());
        // The only question is left behind here, so the selection that follows has no question to
        // belong to.
        f.Controller.GoToNextQuestion();
        f.Controller.SelectOption(0);
        Assert.False(f.Controller.CheckAnswer());  // past the last question
        Assert.Null(f.Controller.GetCurrentQuestion());
        Assert.Empty(f.Controller.answers);
        Assert.Empty(f.Controller.QuestionsAndAnswers);
    }

    [Fact]
    public void OpenQuestionUIFindsThePanelsOnlyWhenTheSceneHasThem()
    {
        var f = new RoundFixture(RoundFixture.Module(2), numberOfQuestions: 2);
        // Without panels in the scene the call leaves the field null and does not throw. The
        // search is repeated on the next call, so panels added later are still found.
        f.Controller.OpenQuestionUI();
        Assert.Null(f.Controller.questionUI_Handler);
        var panels = f.Host.CreateObject("Panels").AddComponent<QuestionUI_Handler>();
        f.Controller.OpenQuestionUI();
        Assert.Same(panels, f.Controller.questionUI_Handler);
    }
}
