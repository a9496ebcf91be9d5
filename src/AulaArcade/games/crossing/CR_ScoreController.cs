using AulaArcade.Engine;
using AulaArcade.Session;

namespace AulaArcade.Games.Crossing;

/// <summary>The values of one score update (a value, so a hop's update makes nothing).</summary>
public readonly record struct OnScoreUpdatedEventArgs(int scoreTotal, int scoreQuestions, int scoreGame, int scoreMaxScore,
    int multiplier, int questionsTotal, int questionsRight, int questionsWrong);

/// <summary>
/// Game 6's score keeper: the game score (hops onto new ground, coins), the question score (right answers), their
/// total, and the multiplier 1 to 4 that scales every award. The best total ever reached is kept under
/// "game-6:best-points" and follows the total live: every award rewrites it while the total is at or above it.
/// </summary>
public class CR_ScoreController : Component
{
    public int pointsPerQuestion = 500;
    public int pointsPerStep = 50;
    public int scoreQuestions;
    public int scoreGame;
    /// <summary>The best total this keeper wrote during this game (0 until the total reached the stored best); the statistics read it.</summary>
    public int maxScore;
    public int multiplier = 1;
    public int questionsTotal, questionsRight, questionsWrong;

    public static CR_ScoreController? Instance { get; private set; }

    public event EventHandler<OnScoreUpdatedEventArgs>? OnScoreUpdate;

    /// <summary>Texts made with the scene for every score the awards give (all multiples of 50) up to this.</summary>
    public const int PreparedScores = 99_999;

    protected override void Awake()
    {
        NumberText.Prepare("", 0, PreparedScores, 50);
        NumberText.Prepare("x", 1, 4, 1);
        if (Instance != null && Instance != this && !Instance.IsDestroyed && Instance.Host == Host)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public int GetScoreGame() => scoreGame;

    public void UpdateScoreGame(int newScore)
    {
        scoreGame += newScore * multiplier;
        ValidateMaxScore();
        DispatchOnScoreUpdatedEvent();
    }

    public void IncrementScoreGame()
    {
        scoreGame += pointsPerStep * multiplier;
        ValidateMaxScore();
        DispatchOnScoreUpdatedEvent();
    }

    public int GetScoreQuestions() => scoreQuestions;

    public void UpdateScoreQuestions(int newScore)
    {
        scoreQuestions += newScore * multiplier;
        ValidateMaxScore();
        DispatchOnScoreUpdatedEvent();
    }

    /// <summary>A right answer: the multiplier rises first (to at most 4), then the answer is worth multiplier × 500.</summary>
    public void IncrementScoreQuestions()
    {
        if (multiplier is >= 1 and <= 3)
        {
            multiplier++;
            DispatchOnScoreUpdatedEvent();
        }
        scoreQuestions += multiplier * pointsPerQuestion;
        ValidateMaxScore();
        DispatchOnScoreUpdatedEvent();
    }

    public int GetScoreTotal() => scoreQuestions + scoreGame;

    public void SetMaxScore(int newMaxScore)
    {
        maxScore = newMaxScore;
        Prefs?.SetInt(StoredKeys.Game6BestPoints, newMaxScore);
        DispatchOnScoreUpdatedEvent();
    }

    public int GetMaxScore() => Prefs is { } p && p.HasKey(StoredKeys.Game6BestPoints) ? p.GetInt(StoredKeys.Game6BestPoints) : 0;

    /// <summary>At or above the stored best (equal counts), the total becomes the best.</summary>
    public void ValidateMaxScore()
    {
        var total = GetScoreTotal();
        if (total >= GetMaxScore()) SetMaxScore(total);
    }

    public int GetMultiplier() => multiplier;

    /// <summary>Only 1, 2 or 3 are taken; 4 is reached by right answers alone.</summary>
    public void SetMultiplier(int newMultiplierValue)
    {
        if (newMultiplierValue is < 1 or > 3) return;
        multiplier = newMultiplierValue;
        DispatchOnScoreUpdatedEvent();
    }

    public void IncrementMultiplier()
    {
        if (multiplier is < 1 or > 3) return;
        multiplier++;
        DispatchOnScoreUpdatedEvent();
    }

    public void DecrementMultiplier()
    {
        if (multiplier is < 2 or > 4) return;
        multiplier--;
        DispatchOnScoreUpdatedEvent();
    }

    public void ResetMultiplier()
    {
        multiplier = 1;
        DispatchOnScoreUpdatedEvent();
    }

    public void SetQuestionsResults(int total, int correct, int wrong)
    {
        questionsTotal = total;
        questionsRight = correct;
        questionsWrong = wrong;
        DispatchOnScoreUpdatedEvent();
    }

    /// <summary>Tells every label the current values; with no label listening nothing is built.</summary>
    public void DispatchOnScoreUpdatedEvent()
    {
        var handlers = OnScoreUpdate;
        if (handlers == null) return;
        var e = new OnScoreUpdatedEventArgs(GetScoreTotal(), scoreQuestions, scoreGame, GetMaxScore(), multiplier,
            questionsTotal, questionsRight, questionsWrong);
        handlers(this, e);
    }

    private IPreferenceStore? Prefs => Host?.Services.Preferences;
}

/// <summary>On a label: shows one of the score keeper's values and follows its updates.</summary>
public class CR_ScoreSuscriptable : Component
{
    public enum TypeOfData
    {
        SCORE_TOTAL = 0,
        SCORE_QUESTIONS = 1,
        SCORE_GAME = 2,
        SCORE_MAX_SCORE = 3,
        SCORE_MULTIPLIER = 4,
        QUESTIONS_TOTAL = 5,
        QUESTIONS_RIGHT = 6,
        QUESTIONS_WRONG = 7,
    }

    public TypeOfData dataToShow;
    /// <summary>Put before the value ("x" before the multiplier); the value itself is plain decimal.</summary>
    public string prefix = "";

    private CR_ScoreController? _keeper;
    private bool _started;
    private int _shown;
    private string? _shownText;

    protected override void Start()
    {
        _started = true;
        Subscribe();
    }

    // Shown again after being hidden: listen again (the first time Start does it).
    protected override void OnEnable()
    {
        if (_started) Subscribe();
    }

    protected override void OnDisable()
    {
        if (_keeper != null) _keeper.OnScoreUpdate -= RenderData;
        _keeper = null;
    }

    private void Subscribe()
    {
        if (_keeper != null) return;
        _keeper = CR_ScoreController.Instance;
        if (_keeper == null) return;
        _keeper.OnScoreUpdate += RenderData;
        _keeper.DispatchOnScoreUpdatedEvent();
    }

    public void RenderData(object? sender, OnScoreUpdatedEventArgs e)
    {
        int? value = dataToShow switch
        {
            TypeOfData.SCORE_TOTAL => e.scoreTotal,
            TypeOfData.SCORE_QUESTIONS => e.scoreQuestions,
            TypeOfData.SCORE_GAME => e.scoreGame,
            TypeOfData.SCORE_MAX_SCORE => e.scoreMaxScore,
            TypeOfData.SCORE_MULTIPLIER => e.multiplier,
            TypeOfData.QUESTIONS_TOTAL => e.questionsTotal,
            TypeOfData.QUESTIONS_RIGHT => e.questionsRight,
            TypeOfData.QUESTIONS_WRONG => e.questionsWrong,
            _ => null,
        };
        if (value is not { } v) return;
        var label = GetComponent<Label>();
        if (label == null) return;
        // A hop changes one or two values: the others keep their text instead of being built again.
        if (v == _shown && ReferenceEquals(label.Text, _shownText)) return;
        _shown = v;
        label.Text = _shownText = NumberText.Of(prefix, v);
    }
}
