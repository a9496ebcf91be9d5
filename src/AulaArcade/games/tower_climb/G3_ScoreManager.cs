using System.Globalization;
using AulaArcade.Audio;
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Session;

namespace AulaArcade.Games.TowerClimb;

/// <summary>
/// Game 3's score and multiplier, and the level end. Every gain (answers, targets, coins) is multiplied by the
/// multiplier in force and shown as a flying label; a right answer raises the multiplier by one, a wrong one puts
/// it back to 1. At the chest: win music and a cheer, then the level-complete panel with the best score.
/// </summary>
public class G3_ScoreManager : Component
{
    public int score;
    public int scoreMultiplier = 1;
    public float DelayLevelCompleted = 4f;
    public G3_MainUI_Manager? MainUI_Manager;
    public Label? scoreText;
    public Label? CorrectQuestions;
    public Label? WrongQuestions;
    public Label? TotalQuestions;
    public Label? BestPoints;
    public GameObject? LevelCompleted;
    /// <summary>Shown on the level-complete panel when this game beat the stored best score.</summary>
    public GameObject? NewBestBadge;

    public const int MAXSCORE = 99999;
    public const int MAXMULTIPLIER = 5;
    public const int POINTSGOODANSWER = 800;
    public const int GOTPOINTSCOIN = 50;
    public const int LOSEPOINTSCOIN = 150;
    public const int TARGETOUTERPOINTS = 200;
    public const int TARGETMIDDLEPOINTS = 400;
    public const int TARGETINNERPOINTS = 800;
    public const float MULTADD = 0.5f;
    public const float MULTSUB = -1.0f;

    public int Score => score;
    public int ScoreMultiplier => scoreMultiplier;

    /// <summary>True once the level-complete panel has been shown.</summary>
    public bool LevelCompleteShown { get; private set; }

    private G3_MainUI_Manager? Ui => MainUI_Manager ??= FindObjectOfType<G3_MainUI_Manager>(includeInactive: true);

    private const string ScoreLogPrefix = "New Score: ";

    protected override void Start()
    {
        // Every score is a whole number of coins (or the cap): its texts are made now, not during play.
        NumberText.Prepare("", 0, MAXSCORE, GOTPOINTSCOIN);
        NumberText.Prepare(ScoreLogPrefix, 0, MAXSCORE, GOTPOINTSCOIN);
        NumberText.Prepare("Zone: ", 0, 2, 1);
        UpdateScoreUI();
    }

    public int GetScore() => score;
    public int GetMultiplier() => scoreMultiplier;

    public void AddScore(int points, bool isItCoins)
    {
        var gained = (int)Math.Clamp((long)points * scoreMultiplier, 0, MAXSCORE);
        var before = score;
        score = (int)Math.Clamp((long)score + gained, 0, MAXSCORE);
        var real = score - before;
        if (isItCoins) Ui?.AddCoins(real);
        else Ui?.CreateNormalHitRing(real);
        UpdateScoreUI();
        Log.Info(NumberText.Of(ScoreLogPrefix, score));
    }

    public void SubtractScore(int points)
    {
        points = Math.Clamp(points, 0, MAXSCORE);
        score = Math.Clamp(score - points, 0, MAXSCORE);
        UpdateScoreUI();
        Log.Info(NumberText.Of(ScoreLogPrefix, score));
    }

    public void GotCoin() => AddScore(GOTPOINTSCOIN, true);

    public void LoseCoins()
    {
        ResetMultiplier();
        SubtractScore(LOSEPOINTSCOIN);
    }

    public void GoodAnswer()
    {
        AddScore(POINTSGOODANSWER, false);
        MoveMultiplier(1);
    }

    public void BadAnswer() => ResetMultiplier();

    /// <summary>Points of a target by zone: 0 outer, 1 middle (with a "great"), 2 inner (with a "perfect").</summary>
    public void HitTargetPoint(int index)
    {
        switch (index)
        {
            case 0:
                AddScore(TARGETOUTERPOINTS, false);
                break;
            case 1:
                AddScore(TARGETMIDDLEPOINTS, false);
                Ui?.CreateGreatMessage();
                break;
            case 2:
                AddScore(TARGETINNERPOINTS, false);
                Ui?.CreatePerfectMessage();
                break;
        }
    }

    public void MoveMultiplier(int deltaMultiplier)
    {
        scoreMultiplier = Math.Clamp(scoreMultiplier + Math.Clamp(deltaMultiplier, -4, 4), 1, MAXMULTIPLIER);
        Ui?.CreateAddMultiplierEffect(scoreMultiplier);
    }

    public void ResetMultiplier()
    {
        scoreMultiplier = 1;
        Ui?.CreateResetMultiplierEffect();
    }

    public void UpdateScoreUI()
    {
        Ui?.UpdateCoinText(score);
        if (score > 0) AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.Coins);
    }

    /// <summary>Offered: the multiplier label and the sounds of a higher multiplier.</summary>
    public void UpdateMultiplierUI()
    {
        Ui?.UpdateMultiplierText(scoreMultiplier);
        AudioController.SFXEnum? fever = scoreMultiplier switch
        {
            2 => AudioController.SFXEnum.Fever02,
            3 => AudioController.SFXEnum.Fever03,
            4 or 5 => AudioController.SFXEnum.Fever04,
            _ => null,
        };
        if (fever is { } sound) AudioController.GetInstance().PlaySFX(sound);
    }

    public void StartAddCoinEffect(int coinsAdded)
    {
        if (coinsAdded > 0) Ui?.AddCoins(coinsAdded);
    }

    public void StartLoseCoinEffect(int coinsLost)
    {
        if (coinsLost > 0) Ui?.LoseCoins(coinsLost);
    }

    // ---------------------------------------------------------------- level end

    public void SetLevelCompleted()
    {
        var player = FindObjectOfType<G3_PlayerController>();
        if (player != null) player.GameOver = true;
        var audio = AudioController.GetInstance();
        audio.PlayMusic(AudioController.MusicEnum.Win);
        audio.PlaySFX(AudioController.SFXEnum.Cheer);
        StartCoroutine(DelayShowLevelCompleted());
        Log.Info("SetLevelCompleted");
    }

    public IEnumerator<object?> DelayShowLevelCompleted()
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
        var round = FindObjectOfType<QuestionController>();
        var right = 0;
        var wrong = 0;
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
        var hadBest = prefs.HasKey(StoredKeys.Game3BestPoints);
        var newBest = !hadBest || prefs.GetInt(StoredKeys.Game3BestPoints, 0) < score;
        if (newBest) prefs.SetInt(StoredKeys.Game3BestPoints, score);
        SetText(BestPoints, prefs.GetInt(StoredKeys.Game3BestPoints, 0));
        // A first game is a best by the rule, but only beating an earlier score deserves the badge.
        NewBestBadge?.SetActive(newBest && hadBest);
    }

    private static void SetText(Label? label, int value)
    {
        if (label != null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
