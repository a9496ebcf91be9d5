using System.Globalization;
using AulaArcade.Audio;
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Session;

namespace AulaArcade.Games.CountryRunner;

/// <summary>
/// Game 2's score and multiplier, and the level end. Answers and coins earn points times the multiplier; a right
/// answer raises the multiplier one step (up to 5), a wrong answer or a hit puts it back to 1 and a hit costs 150
/// points. The score always stays within 0 and 99999. At the end: win music, the result, and four seconds later the
/// level-completed panel with the question counts and the best score.
/// </summary>
public class Game2_ScoreManager : Component
{
    public int score;
    public int scoreMultiplier = 1;
    public float DelayLevelCompleted = 4f;
    public Game2_MainUI_Manager? MainUI_Manager;
    public Label? scoreText, CorrectQuestions, WrongQuestions, TotalQuestions, BestPoints;
    public GameObject? LevelCompleted;
    /// <summary>Shown on the level-completed panel when this game beat an earlier best score.</summary>
    public GameObject? NewBestBadge;

    public const int MAXSCORE = 99999;
    public const int MAXMULTIPLIER = 5;
    public const int POINTSGOODANSWER = 800;
    public const int GOTPOINTSCOIN = 50;
    public const int LOSEPOINTSCOIN = 150;
    public const float MULTADD = 0.5f;
    public const float MULTSUB = -1.0f;

    public int Score => score;
    public int ScoreMultiplier => scoreMultiplier;

    /// <summary>True once the level-completed panel has been shown.</summary>
    public bool LevelCompleteShown { get; private set; }

    private const string ScoreLogPrefix = "New Score: ";

    protected override void Start()
    {
        // Every score is a whole number of coins (or the cap): its texts are made now, not during play.
        NumberText.Prepare("", 0, MAXSCORE, GOTPOINTSCOIN);
        NumberText.Prepare(ScoreLogPrefix, 0, MAXSCORE, GOTPOINTSCOIN);
        MainUI_Manager ??= FindObjectOfType<Game2_MainUI_Manager>();
        MainUI_Manager?.UpdateCoinText(score);
        MainUI_Manager?.UpdateMultiplierText(scoreMultiplier);
    }

    public int GetScore() => score;
    public int GetMultiplier() => scoreMultiplier;

    public void AddScore(int points)
    {
        var gained = (int)Math.Clamp((long)points * scoreMultiplier, 0, MAXSCORE);
        var old = score;
        score = (int)Math.Clamp((long)score + gained, 0, MAXSCORE);
        StartAddCoinEffect(score - old);
        UpdateScoreUI();
        Log.Info(NumberText.Of(ScoreLogPrefix, score));
    }

    public void SubtractScore(int points)
    {
        var lost = Math.Clamp(points, 0, MAXSCORE);
        var old = score;
        score = Math.Clamp(score - lost, 0, MAXSCORE);
        StartLoseCoinEffect(old - score);
        UpdateScoreUI();
        Log.Info(NumberText.Of(ScoreLogPrefix, score));
    }

    public void GotCoin() => AddScore(GOTPOINTSCOIN);

    /// <summary>An obstacle hit: the multiplier back to 1, then 150 points lost (not multiplied).</summary>
    public void LoseCoins()
    {
        ResetMultiplier();
        SubtractScore(LOSEPOINTSCOIN);
    }

    public void GoodAnswer()
    {
        AddScore(POINTSGOODANSWER);
        MoveMultiplier(1);
    }

    public void BadAnswer() => ResetMultiplier();

    public void MoveMultiplier(int deltaMultiplier)
    {
        scoreMultiplier = Math.Clamp(scoreMultiplier + Math.Clamp(deltaMultiplier, 1 - MAXMULTIPLIER, MAXMULTIPLIER - 1), 1, MAXMULTIPLIER);
        UpdateMultiplierUI();
    }

    public void ResetMultiplier()
    {
        scoreMultiplier = 1;
        UpdateMultiplierUI();
    }

    public void UpdateMultiplierUI()
    {
        MainUI_Manager?.UpdateMultiplierText(scoreMultiplier);
        AudioController.SFXEnum? sound = scoreMultiplier switch
        {
            2 => AudioController.SFXEnum.Fever02,
            3 => AudioController.SFXEnum.Fever03,
            4 or 5 => AudioController.SFXEnum.Fever04,
            _ => null,
        };
        if (sound is { } s) AudioController.GetInstance().PlaySFX(s);
    }

    public void UpdateScoreUI()
    {
        MainUI_Manager?.UpdateCoinText(score);
        if (score > 0) AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.Coins);
    }

    public void StartAddCoinEffect(int coinsAdded)
    {
        if (coinsAdded > 0) MainUI_Manager?.AddCoins(coinsAdded);
    }

    public void StartLoseCoinEffect(int coinsLost)
    {
        if (coinsLost > 0) MainUI_Manager?.LoseCoins(coinsLost);
    }

    // ---------------------------------------------------------------- level end

    public void SetLevelCompleted()
    {
        var player = FindObjectOfType<Game2_PlayerController>();
        if (player != null) player.GameOver = true;
        var audio = AudioController.GetInstance();
        audio.PlayMusic(AudioController.MusicEnum.Win);
        audio.PlaySFX(AudioController.SFXEnum.Cheer);
        StartCoroutine(DelayShowLevelCompleted());
        Log.Info("SetLevelCompleted");
    }

    private IEnumerator<object?> DelayShowLevelCompleted()
    {
        yield return new WaitForSeconds(DelayLevelCompleted);
        UpdateLevelCompletedUI();
        LevelCompleted?.SetActive(true);
        LevelCompleteShown = true;
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.EndCard);
    }

    public void UpdateLevelCompletedUI()
    {
        SetText(scoreText, score);
        var right = 0;
        var wrong = 0;
        var round = FindObjectOfType<QuestionController>();
        if (round != null)
        {
            round.GetQuestionsSummary();
            round.FillStatistics();
            right = round.correctQuestions;
            wrong = round.wrongQuestions;
        }
        SetText(CorrectQuestions, right);
        SetText(WrongQuestions, wrong);
        SetText(TotalQuestions, right + wrong);

        var prefs = Services.Preferences;
        var hadBest = prefs.HasKey(StoredKeys.Game2BestPoints);
        var newBest = !hadBest || prefs.GetInt(StoredKeys.Game2BestPoints, 0) < score;
        if (newBest) prefs.SetInt(StoredKeys.Game2BestPoints, score);
        SetText(BestPoints, prefs.GetInt(StoredKeys.Game2BestPoints, 0));
        // A first game is a best by the rule, but only beating an earlier score deserves the badge.
        NewBestBadge?.SetActive(newBest && hadBest);
    }

    private static void SetText(Label? label, int value)
    {
        if (label != null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
