using AulaArcade.Engine;
using AulaArcade.Questions;

namespace AulaArcade.Session;

// The playable side of the backend's question record.
public sealed partial class QuestionJson
{
    /// <summary>The cached playable question, built and shuffled the first time.</summary>
    public Question GetQuestion()
    {
        if (Question != null) return Question;

        var type = question_image.Length > 0 ? QuestionType.Image_Text
            : correct_answer_image.Length > 0 ? QuestionType.Text_Image
            : QuestionType.Text_Text;

        var options = new List<Option>(4)
        {
            new(correct_answer, null, true, 0),
            new(wrong_answer_one, null, false, 1),
        };
        if (wrong_answer_two.Length > 0 || wrong_answer_two_image.Length > 0)
            options.Add(new Option(wrong_answer_two, null, false, 2));
        if (wrong_answer_three.Length > 0 || wrong_answer_three_image.Length > 0)
            options.Add(new Option(wrong_answer_three, null, false, 3));

        var shuffled = options.ToArray();
        Randomizer.SortRandomize(shuffled);
        var right = Array.FindIndex(shuffled, o => o.IsRightAnswer);

        Question = new Question
        {
            QuestionType = type,
            QuestionPK = pk,
            QuestionText = question_text,
            Options = shuffled,
            RightAnswerIndex = right < 0 ? 0 : right,
        };
        return Question;
    }

    /// <summary>Picture address by index: 0 question, 1 right answer, 2..3 wrong answers one and two, else three.</summary>
    public string ImageAddress(int index) => index switch
    {
        0 => question_image,
        1 => correct_answer_image,
        2 => wrong_answer_one_image,
        3 => wrong_answer_two_image,
        _ => wrong_answer_three_image,
    };

    /// <summary>
    /// Routine: fetches one picture into the cached question. Index 0 is the question's picture; index k &gt; 0
    /// fills the option whose OriginalIndex is k - 1, wherever the shuffle put it.
    /// </summary>
    public IEnumerator<object?> DownloadImage(int index)
    {
        var host = GameHost.Current;
        if (host == null) yield break;
        var request = Backend.Picture(host, ImageAddress(index));
        yield return request;

        var reply = request.Result;
        if (!reply.Reply.Succeeded || reply.Texture == null)
        {
            host.Log.Info("Error");
            yield break;
        }

        var question = GetQuestion();
        if (index == 0) question.QuestionImage = reply.Texture;
        for (var i = 0; i < question.Options.Length; i++)
            if (question.Options[i].OriginalIndex + 1 == index)
                question.Options[i].OptionImage = reply.Texture;
    }
}
