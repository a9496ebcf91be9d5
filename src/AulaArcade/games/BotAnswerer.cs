using AulaArcade.Engine;
using AulaArcade.Questions;

namespace AulaArcade.Games;

/// <summary>How a self-playing run answers the questions.</summary>
public enum BotAnswers { Right, Wrong, Random }

/// <summary>One thing a bot does on a shown question: a phase for its log, and the button to press, if any.</summary>
public readonly record struct BotStep(string Phase, Button? Press);

/// <summary>
/// The question part of every game's bot: on the shown panel it first reads the question (presses nothing), then
/// presses the option its answer mode picks, then confirms once the confirm button takes presses. One step per
/// call; the bot presses the step's button with its own hands and waits as long as its game's pace asks.
/// </summary>
public sealed class BotAnswerer
{
    private Question? _question;
    private int _step;

    /// <summary>The next step on the open panel; null while there is nothing to do (nothing shown, confirm not ready, done).</summary>
    public BotStep? Next(QuestionUI_Handler panels, BotAnswers answers, System.Random random)
    {
        var panel = panels.CurrentQuestionPanel;
        var question = panels.CurrentQuestion;
        if (panel == null || question == null || panel.OptionsButtons.Length == 0) return null;
        if (!ReferenceEquals(question, _question) || _step == 0)
        {
            _question = question;
            _step = 1;
            return new BotStep("reading a question", null);
        }
        if (_step == 1)
        {
            var count = Math.Min(question.Options.Length, panel.OptionsButtons.Length);
            if (count == 0) return null;
            _step = 2;
            return new BotStep("choosing", panel.OptionsButtons[Choose(answers, question.RightAnswerIndex, count, random)]);
        }
        if (_step == 2 && panel.SelectButton is { Interactable: true } confirm)
        {
            _step = 3;
            return new BotStep("confirming", confirm);
        }
        return null;
    }

    /// <summary>Forgets the question, so that the next panel is read first even when it shows the same question again.</summary>
    public void Forget() => _step = 0;

    /// <summary>
    /// The option a mode picks among <paramref name="count"/>: the right one, the one after it (the right one when it is
    /// the only option), or one drawn from <paramref name="random"/>.
    /// </summary>
    private static int Choose(BotAnswers answers, int rightIndex, int count, System.Random random)
    {
        var right = Math.Clamp(rightIndex, 0, count - 1);
        return answers switch
        {
            BotAnswers.Right => right,
            BotAnswers.Wrong => count > 1 ? (right + 1) % count : right,
            _ => random.Next(count),
        };
    }
}
