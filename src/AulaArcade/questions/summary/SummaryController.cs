using System.Numerics;
using AulaArcade.Audio;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Menus;

namespace AulaArcade.Questions;

/// <summary>
/// The scrolling list of the questions answered in a game: one entry per answer, made from one of six templates
/// chosen by the question type and by whether the answer was right, stacked downwards with fixed heights.
/// </summary>
public class SummaryController : Component
{
    public const float MIN_CONTENT_HEIGHT = 530.0f;
    public const float FIRST_OFFSET = -30f;
    public const float GAP = 20f;

    // Height of each template's entry, by which the next entry moves down.
    public const float IMAGE_QUESTION_RIGHT_HEIGHT = 371f;
    public const float IMAGE_QUESTION_WRONG_HEIGHT = 441f;
    public const float IMAGE_OPTIONS_HEIGHT = 366f;
    public const float TEXT_RIGHT_HEIGHT = 275f;
    public const float TEXT_WRONG_HEIGHT = 335f;

    public GameObject? SummaryPanel;
    public GameObject? ContentPanel;
    public GameObject? T1TO_Panel, T2TO_Panel, T1IO_Panel, T2IO_Panel, I1TO_Panel, I2TO_Panel;
    public float positionInY;
    public string questionNumberText = "Pregunta #";
    public QuestionController? questionController;
    public List<GameObject> summaryPanels = new();
    /// <summary>Optional line shown instead of an empty list.</summary>
    public GameObject? NoAnswersText;

    /// <summary>Bound to the button that opens the summary.</summary>
    public void FillQuestionSummary()
    {
        questionController ??= FindObjectOfType<QuestionController>();
        if (questionController == null) return;
        PlayButton();
        EmptyQuestionSummary();
        positionInY = FIRST_OFFSET;

        var questions = questionController.QuestionsInGame;
        var answers = questionController.answers;
        for (var i = 0; i < answers.Count; i++)
        {
            if (i >= questions.Count || questions[i] == null)
            {
                Log.Info($"Summary: answer {i + 1} has no question");
                continue;
            }
            MakeEntry(questions[i], answers[i], i + 1);
            positionInY -= GAP;
        }

        var content = ContentPanel?.GetComponent<RectTransform>();
        if (content != null)
            content.SizeDelta = new Vector2(content.SizeDelta.X, Math.Max(MIN_CONTENT_HEIGHT, Math.Abs(positionInY)));
        NoAnswersText?.SetActive(summaryPanels.Count == 0);
        SummaryPanel?.SetActive(true);
    }

    /// <summary>Bound to the button that closes the summary.</summary>
    public void CloseSummary()
    {
        SummaryPanel?.SetActive(false);
        PlayButton();
    }

    /// <summary>Removes every entry made by earlier fills.</summary>
    public void EmptyQuestionSummary()
    {
        foreach (var entry in summaryPanels) Destroy(entry);
        summaryPanels.Clear();
    }

    private void MakeEntry(Question q, int chosen, int number)
    {
        var right = chosen == q.RightAnswerIndex;
        var rightOption = OptionAt(q, q.RightAnswerIndex);
        var chosenOption = OptionAt(q, chosen);

        switch (q.QuestionType)
        {
            case QuestionType.Image_Text:
            {
                var entry = Place(right ? I1TO_Panel : I2TO_Panel, number);
                if (entry != null)
                {
                    SummaryQuestion.SetPicture(entry.QuestionImage, q.QuestionImage);
                    SummaryQuestion.SetText(entry.RightAnswerText, rightOption.OptionText);
                    if (!right) SummaryQuestion.SetText(entry.WrongAnswerText, chosenOption.OptionText);
                }
                positionInY -= right ? IMAGE_QUESTION_RIGHT_HEIGHT : IMAGE_QUESTION_WRONG_HEIGHT;
                break;
            }
            case QuestionType.Text_Image:
            {
                var entry = Place(right ? T1IO_Panel : T2IO_Panel, number);
                if (entry != null)
                {
                    SummaryQuestion.SetText(entry.QuestionText, q.QuestionText);
                    SummaryQuestion.SetPicture(entry.RightAnswerImage, rightOption.OptionImage);
                    if (!right) SummaryQuestion.SetPicture(entry.WrongAnswerImage, chosenOption.OptionImage);
                }
                positionInY -= IMAGE_OPTIONS_HEIGHT;
                break;
            }
            default: // Text_Text and True_False
            {
                var entry = Place(right ? T1TO_Panel : T2TO_Panel, number);
                if (entry != null)
                {
                    SummaryQuestion.SetText(entry.QuestionText, q.QuestionText);
                    SummaryQuestion.SetText(entry.RightAnswerText, rightOption.OptionText);
                    if (!right) SummaryQuestion.SetText(entry.WrongAnswerText, chosenOption.OptionText);
                }
                positionInY -= right ? TEXT_RIGHT_HEIGHT : TEXT_WRONG_HEIGHT;
                break;
            }
        }
    }

    // A recorded position outside the options (a corrupted round) shows an empty answer instead of failing the list.
    private static Option OptionAt(Question q, int index) =>
        index >= 0 && index < q.Options.Length ? q.Options[index] : new Option("", null, false, -1);

    /// <summary>Copies a template into the content, moved down by <see cref="positionInY"/>, numbered and shown.</summary>
    private SummaryQuestion? Place(GameObject? template, int number)
    {
        if (template == null || ContentPanel == null) return null;
        var copy = Instantiate(template, ContentPanel.Transform);
        summaryPanels.Add(copy);

        // An interface object's local position is its anchored position, so this moves the entry down the list.
        copy.Transform.LocalPosition = template.Transform.LocalPosition + new Vector3(0, positionInY, 0);

        questionNumberText = Texts.Questions.NumberPrefix.For(LanguageManager.GetCurrentLanguage());
        var entry = copy.GetComponent<SummaryQuestion>();
        SummaryQuestion.SetText(entry?.QuestionNumberText, questionNumberText + number);
        copy.Tag = "SummaryPanel";
        copy.SetActive(true);
        return entry;
    }

    private static void PlayButton() => AudioController.GetInstance()?.PlaySFX(AudioController.SFXEnum.Button);
}
