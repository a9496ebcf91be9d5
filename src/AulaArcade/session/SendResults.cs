using System.Globalization;
using System.Text;
using AulaArcade.Engine;
using AulaArcade.Questions;

namespace AulaArcade.Session;

/// <summary>
/// The upload of one finished round. Its object survives the change of scene and removes itself after the reply.
/// The result is kept in the <see cref="ResultOutbox"/> before it is sent, so a failed upload is not lost.
/// </summary>
public class SendResults : Component
{
    public List<Question> _questionsAndAnswers = new();
    public string note = "";

    protected override void Awake()
    {
        // At once rather than in Start: the scene may change at the end of this very frame.
        Host!.SurviveSceneChange(GameObject);
    }

    protected override void Start() => Host!.SurviveSceneChange(GameObject);

    /// <summary>Keeps both values and starts the upload.</summary>
    public void Send(List<Question> QuestionsAndAnswers, string note)
    {
        _questionsAndAnswers = QuestionsAndAnswers ?? new List<Question>();
        this.note = note ?? "";
        if (Host == null || !GameObject.ActiveInHierarchy)
        {
            Log.Info("The result cannot be sent: its object is not live");
            return;
        }
        StartCoroutine(SendRequest());
    }

    private IEnumerator<object?> SendRequest()
    {
        var host = Host!;
        var oficial = StoredKeys.Practice(host) == 1 ? "false" : "true";
        var entry = ResultOutbox.Enqueue(host, note, oficial, StoredKeys.ModuleSelected(host), AnswersText(_questionsAndAnswers));
        yield return ResultOutbox.Deliver(host, entry, freshUpload: true);
        Destroy(GameObject);
    }

    /// <summary>
    /// The answered questions as the backend reads them, joined as plain text:
    /// <c>[{"question": 12,"answer": 0}, {"question": 7,"answer": 2}]</c>. Keys are decimal integers (the loader
    /// leaves out any other), so nothing needs escaping.
    /// </summary>
    public static string AnswersText(IReadOnlyList<Question> questions)
    {
        var text = new StringBuilder("[");
        for (var i = 0; i < questions.Count; i++)
        {
            text.Append("{\"question\": ").Append(questions[i].QuestionPK)
                .Append(",\"answer\": ").Append(questions[i].AnswerSelected.ToString(CultureInfo.InvariantCulture));
            text.Append(i < questions.Count - 1 ? "}, " : "}");
        }
        return text.Append(']').ToString();
    }
}
