using AulaArcade.Engine;

namespace AulaArcade.Questions;

/// <summary>
/// The thirteen lifetime statistics, one integer preference each, keyed by the statistic's name. One instance
/// per scene, reached through <see cref="Get"/>.
/// </summary>
public class Stadistic : Component
{
    public enum Data
    {
        BestScore = 0,
        WorstScore = 1,
        TotalTime = 2,
        HighestNumberQuestionAnswered = 3,
        LowestNumberQuestionAnswered = 4,
        BestCombo = 5,
        TotalQuestionsAnsweredCorrectly = 6,
        TotalQuestionsAnsweredIncorrectly = 7,
        TotalQuestion = 8,
        Game1BestScore = 9,
        Game2BestScore = 10,
        Game3BestScore = 11,
        Game4BestScore = 12,
    }

    private static Stadistic? _instance;

    /// <summary>The instance of the running scene, made on first use; null only when no game is running.</summary>
    public static Stadistic? Get()
    {
        var host = GameHost.Current;
        if (IsLiveIn(_instance, host)) return _instance;
        if (host == null) return null;
        _instance = host.CreateObject("Stadistic").AddComponent<Stadistic>();
        return _instance;
    }

    private static bool IsLiveIn(Stadistic? s, GameHost? host) =>
        s != null && !s.IsDestroyed && s.Host != null && (host == null || s.Host == host);

    protected override void Start()
    {
        if (!IsLiveIn(_instance, Host)) _instance = this;
    }

    /// <summary>Merges a round's figure into a statistic: keep the greater, keep the smaller, or add.</summary>
    public void SetData(Data dataType, int number)
    {
        switch (dataType)
        {
            case Data.BestScore or Data.HighestNumberQuestionAnswered or Data.BestCombo
                or Data.Game1BestScore or Data.Game2BestScore or Data.Game3BestScore or Data.Game4BestScore:
                Merge(dataType, number, (stored, n) => n > stored ? n : stored);
                break;
            case Data.WorstScore or Data.LowestNumberQuestionAnswered:
                Merge(dataType, number, (stored, n) => n < stored ? n : stored);
                break;
            case Data.TotalTime:
                Merge(dataType, number, (stored, n) => stored + n);
                break;
            case Data.TotalQuestionsAnsweredCorrectly or Data.TotalQuestionsAnsweredIncorrectly:
                Merge(dataType, number, (stored, n) => stored + n);
                Merge(Data.TotalQuestion, number, (stored, n) => stored + n);
                break;
            default:
                return; // TotalQuestion grows only with the two above
        }
        Prefs?.Save();
    }

    /// <summary>The stored figure, 0 when never written; TotalTime in whole hours.</summary>
    public int GetData(Data dataType)
    {
        var prefs = Prefs;
        var key = dataType.ToString();
        if (prefs == null || !prefs.HasKey(key)) return 0;
        var value = prefs.GetInt(key);
        return dataType == Data.TotalTime ? (int)(value / 60f / 60f) : value;
    }

    private IPreferenceStore? Prefs => Host?.Services.Preferences;

    private void Merge(Data dataType, int number, Func<int, int, int> rule)
    {
        var prefs = Prefs;
        if (prefs == null) return;
        var key = dataType.ToString();
        prefs.SetInt(key, prefs.HasKey(key) ? rule(prefs.GetInt(key), number) : number);
    }
}
