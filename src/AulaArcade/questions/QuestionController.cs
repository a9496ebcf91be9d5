using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Session;

namespace AulaArcade.Questions;

/// <summary>
/// The question round of one game scene: builds the round's questions from "moduleList" when the scene starts,
/// records the confirmed options, keeps the streak, and at the end feeds the statistics and the result upload.
///
/// For game developers: the round's size comes from the scene's round controller, which implements
/// <see cref="IQuestionCount"/> (e.g. GameController returns its NumberOfQuestions). Set that value before the
/// first frame; this controller reads it once, in Start. No such component means a round without questions.
/// Calling order: panels read <see cref="GetCurrentQuestion"/>, selecting sets <see cref="optionSelected"/>,
/// confirming calls <see cref="CheckAnswer"/> once, closing advances as <see cref="GoToNextQuestion"/>; at the
/// end <see cref="GetQuestionsSummary"/>, <see cref="FillStatistics"/>, and once <see cref="SendResult"/>
/// (or set <see cref="SendResultBool"/> to have it run on the next frame).
/// </summary>
public class QuestionController : Component
{
    public List<Question> QuestionsInGame = new();
    public int currentQuestionIndex;
    /// <summary>Position (0..3) of the confirmed option of each answered question, in answer order.</summary>
    public List<int> answers = new();
    /// <summary>Question index → OriginalIndex of the confirmed option, in insertion order.</summary>
    public OrderedDictionary<int, int> QuestionsAndAnswers = new();
    public int optionSelected = -1;
    public const int MAX_INDEX_CHOICE = 3;
    public QuestionUI_Handler? questionUI_Handler;
    public float startTime;
    public int correctQuestions;
    public int wrongQuestions;
    public int currentCombo;
    public int bestCombo;
    public bool SendResultBool;
    /// <summary>"moduleList" could not be read: the round is played without questions and posts no result.</summary>
    public bool ModuleUnreadable { get; private set; }

    protected override void Start()
    {
        currentCombo = 0;
        bestCombo = 0;
        startTime = Time.Time;
        LoadQuestions();
    }

    protected override void Update()
    {
        if (!SendResultBool) return;
        SendResultBool = false;
        SendResult();
    }

    // ------------------------------------------------------------ loading

    /// <summary>Fills <see cref="QuestionsInGame"/> from "moduleList" and starts the picture downloads.</summary>
    public void LoadQuestions()
    {
        QuestionsInGame = new List<Question>();
        ModuleUnreadable = false;
        if (Host is not { } host) return;
        var n = Math.Max(0, FindObjectOfType<IQuestionCount>()?.NumberOfQuestionsInGame ?? 0);
        // Room for every answer of the round now: an answer recorded during play must not grow them.
        answers.EnsureCapacity(n);
        QuestionsAndAnswers.EnsureCapacity(n);
        // One line logged by the reader when it is not a module.
        var module = JsonHelper.ReadModule(StoredKeys.ModuleList(host));
        var playable = module?.questions.Where(IsPlayable).ToArray() ?? [];
        if (playable.Length == 0)
        {
            // Nothing of such a round is an answer to the module, so it is played without questions and not graded.
            if (module != null && n > 0) Log.Info("The module in moduleList has no questions; the round has none");
            ModuleUnreadable = true;
            if (n > 0) StudentNotices.Post(StudentNotices.Kind.ModuleUnreadable);
            return;
        }

        var pool = QuestionPool(playable, n);
        Randomizer.SortRandomize(pool);

        foreach (var record in pool.Slice(0, n))
        {
            QuestionsInGame.Add(record.GetQuestion());
            for (var index = 0; index <= 4; index++)
                if (record.ImageAddress(index).Length > 0)
                    StartCoroutine(record.DownloadImage(index));
        }
    }

    /// <summary>
    /// The module's questions in backend order, repeated whole when there are fewer than <paramref name="n"/>:
    /// S questions then hold S × (n / S + 2) entries, so the pool is never shorter than n.
    /// </summary>
    public static QuestionJson[] QuestionPool(QuestionJson[] questions, int n)
    {
        var pool = new List<QuestionJson>(questions);
        if (questions.Length > 0 && pool.Count < n)
        {
            var copies = n / questions.Length + 1;
            for (var k = 0; k < copies; k++) pool.AddRange(questions);
        }
        return pool.ToArray();
    }

    /// <summary>
    /// The key goes unquoted into the answers text of the result, so only a JSON-safe decimal integer may play;
    /// anything else would corrupt the whole result.
    /// </summary>
    private bool IsPlayable(QuestionJson q)
    {
        if (IsDecimalInteger(q.pk)) return true;
        Log.Info($"Question with key \"{q.pk}\" left out: its key is not a decimal integer");
        return false;
    }

    public static bool IsDecimalInteger(string text)
    {
        var digits = text.StartsWith('-') ? text.AsSpan(1) : text.AsSpan();
        if (digits.Length == 0 || (digits.Length > 1 && digits[0] == '0')) return false;
        foreach (var c in digits)
            if (c is < '0' or > '9') return false;
        return true;
    }

    // ------------------------------------------------------------ the round

    /// <summary>The question being asked or asked next; null (with a log line) past the end of the round.</summary>
    public Question? GetCurrentQuestion()
    {
        if (currentQuestionIndex >= 0 && currentQuestionIndex < QuestionsInGame.Count)
            return QuestionsInGame[currentQuestionIndex];
        Log.Info($"No question {currentQuestionIndex} in a round of {QuestionsInGame.Count}");
        return null;
    }

    public int OptionSelected() => optionSelected;
    public int CorrectQuestions() => correctQuestions;
    public int WrongQuestions() => wrongQuestions;

    public void SelectOption(int index)
    {
        if (index >= 0 && index <= MAX_INDEX_CHOICE) optionSelected = index;
    }

    /// <summary>Records the confirmed option of the current question; true when it is the right one.</summary>
    public bool CheckAnswer()
    {
        var q = GetCurrentQuestion();
        if (q == null) return false;
        if (optionSelected < 0 || optionSelected >= q.Options.Length)
        {
            Log.Info($"Option {optionSelected} cannot be confirmed: the question has {q.Options.Length} options");
            return false;
        }

        // A second confirmation of the same question replaces the first, so both records stay one per question.
        if (QuestionsAndAnswers.ContainsKey(currentQuestionIndex) && currentQuestionIndex < answers.Count)
            answers[currentQuestionIndex] = optionSelected;
        else
            answers.Add(optionSelected);
        QuestionsAndAnswers[currentQuestionIndex] = q.Options[optionSelected].OriginalIndex;

        var right = q.RightAnswerIndex == optionSelected;
        ChangeCombo(right);
        return right;
    }

    public void ChangeCombo(bool answer)
    {
        if (answer)
        {
            currentCombo++;
            if (currentCombo > bestCombo) bestCombo = currentCombo;
        }
        else currentCombo = 0;
    }

    public void OpenQuestionUI()
    {
        questionUI_Handler ??= FindObjectOfType<QuestionUI_Handler>();
        if (questionUI_Handler == null) return;
        var q = GetCurrentQuestion();
        if (q != null) questionUI_Handler.FillQuestion(q);
    }

    public void GoToNextQuestion()
    {
        optionSelected = -1;
        currentQuestionIndex++;
    }

    public void GetQuestionsSummary()
    {
        correctQuestions = 0;
        wrongQuestions = 0;
        for (var i = 0; i < answers.Count && i < QuestionsInGame.Count; i++)
        {
            if (answers[i] == QuestionsInGame[i].RightAnswerIndex) correctQuestions++;
            else wrongQuestions++;
        }
    }

    // ------------------------------------------------------------ end of game

    /// <summary>The score of the game named by "gameSelected"; 0 for an unknown game or a missing score keeper.</summary>
    public int GetScore()
    {
        if (Host is not { } host) return 0;
        var number = StoredKeys.Game(host);
        if (GameCatalog.Find(number) is not { } game)
        {
            Log.Info("Bad gameSelected in statistics");
            return 0;
        }
        var score = game.Score(host);
        if (score == null) Log.Info($"No score keeper of gameSelected {number} in the scene; statistics use 0");
        return score ?? 0;
    }

    /// <summary>Merges the round's figures into the statistics; run after <see cref="GetQuestionsSummary"/>.</summary>
    public void FillStatistics()
    {
        var stats = Stadistic.Get();
        if (stats == null || Host is not { } host) return;
        var score = GetScore();
        var answered = correctQuestions + wrongQuestions;
        stats.SetData(Stadistic.Data.BestScore, score);
        stats.SetData(Stadistic.Data.WorstScore, score);
        stats.SetData(Stadistic.Data.HighestNumberQuestionAnswered, answered);
        stats.SetData(Stadistic.Data.LowestNumberQuestionAnswered, answered);
        stats.SetData(Stadistic.Data.TotalQuestionsAnsweredCorrectly, correctQuestions);
        stats.SetData(Stadistic.Data.TotalQuestionsAnsweredIncorrectly, wrongQuestions);
        stats.SetData(Stadistic.Data.BestCombo, bestCombo);
        stats.SetData(Stadistic.Data.TotalTime, (int)MathF.Ceiling(Time.Time - startTime));

        if (GameCatalog.Selected(host) is { } game) stats.SetData(game.BestScoreStatistic, score);
        else Log.Info("Bad gameSelected in fillStatistics");
    }

    /// <summary>Hands the answered questions and the note to a result upload that outlives the scene.</summary>
    public void SendResult()
    {
        if (Host is not { } host)
        {
            Log.Info("The result cannot be sent: the round is not in a running scene");
            return;
        }
        if (ModuleUnreadable)
        {
            Log.Info("No result is sent: the round's module could not be read");
            return;
        }
        var carrier = host.CreateObject("SendResults");
        GetQuestionsSummary();
        var answered = correctQuestions + wrongQuestions;
        var note = answered == 0 ? 0 : (int)(100f * correctQuestions / answered);

        var list = new List<Question>();
        foreach (var (index, originalIndex) in QuestionsAndAnswers)
        {
            if (index < 0 || index >= QuestionsInGame.Count) continue;
            var q = QuestionsInGame[index];
            q.AnswerSelected = originalIndex;
            list.Add(q);
        }

        carrier.AddComponent<SendResults>().Send(list, note.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
