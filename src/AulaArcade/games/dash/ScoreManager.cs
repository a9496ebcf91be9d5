using System.Globalization;
using System.Numerics;
using AulaArcade.Audio;
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Session;

namespace AulaArcade.Games.Dash;

/// <summary>
/// Game 1's score and multiplier, shown with small pop and fill animations, and the level end: win music and a
/// cheer at the finish line, then the level-complete panel with the score, the question counts and the best score.
/// Every gain is multiplied by the whole part of the multiplier.
/// </summary>
public class ScoreManager : Component
{
    public int score;
    public const int MAXSCORE = 99999;
    public float scoreMultiplier = 1f;
    public float oldMultiplier = 1f;
    public const float MAXMULTIPLIER = 4.0f;
    public const float MULTIPLIERANIMTIME = 0.25f;
    public float initMultiplierAnim;
    public Label? ScoreText;
    public Label? MultiplierText;
    public Image? MultiplierImage;
    public Label? Points;
    public Label? CorrectQuestions;
    public Label? WrongQuestions;
    public Label? TotalQuestions;
    public Label? BestPoints;
    public const float MULTADD = 0.5f;
    public const float MULTSUB = -1.0f;
    public const int ADDSCOREGOOD = 100;
    public Image? LevelCompleted;
    public float DelayLevelCompleted = 4f;
    public Label? PointsEffect;
    public float TimeScalePointEffect = 0.25f;
    public float FinalScalePointEffect = 0.25f;
    public float OffsetYPointEffect = 200f;
    public float _initTimePointEffect = float.MinValue;
    public Vector3 _originalPosTimePointEffect;
    public float tmpTime;

    /// <summary>Shown on the level-complete panel when this game beat the stored best score.</summary>
    public GameObject? NewBestBadge;
    /// <summary>The panel's stars, earned by the share of right answers.</summary>
    public LevelStars? Stars;
    /// <summary>The multiplier chip's back, which flashes red when the multiplier falls.</summary>
    public Image? MultiplierChip;
    public static readonly Color FallColour = Color.FromBytes(0xFF, 0x4D, 0x5E);
    /// <summary>Seconds the final score takes to count up on the panel.</summary>
    public float CountUpSeconds = 1.2f;

    public const float PopScale = 1.15f, PopSeconds = 0.3f;

    private const string ScoreLogPrefix = "New Score: ", GainPrefix = "+", MultiplierPrefix = "x";

    public int Score => score;
    public int ScoreMultiplier => GetMultiplier();

    /// <summary>True once the level-complete panel has been shown.</summary>
    public bool LevelCompleteShown { get; private set; }

    protected override void Start()
    {
        // Every score is a whole number of base gains (or the cap): their texts are made now, not during play.
        NumberText.Prepare("", 0, MAXSCORE, ADDSCOREGOOD);
        NumberText.Prepare(ScoreLogPrefix, 0, MAXSCORE, ADDSCOREGOOD);
        NumberText.Prepare(GainPrefix, ADDSCOREGOOD, ADDSCOREGOOD * (int)MAXMULTIPLIER, ADDSCOREGOOD);
        NumberText.Prepare(MultiplierPrefix, 1, (int)MAXMULTIPLIER, 1);
        UpdateMultiplierUI();
        UpdateScoreUI();
        if (PointsEffect != null) _originalPosTimePointEffect = PointsEffect.Transform.LocalPosition;
        initMultiplierAnim = Time.Time;
        PrepareFall();
    }

    // Made with the scene for the colours and place the first fall will find, so the first hit allocates nothing either.
    private void PrepareFall()
    {
        if (MultiplierText == null) return;
        _multiplierColour = MultiplierText.Color;
        if (MultiplierChip != null) _chipColour = MultiplierChip.Color;
        var rect = RectTransform.Of(MultiplierText.GameObject);
        FallTweens(MultiplierText, rect, rect?.AnchoredPosition ?? Vector2.Zero);
    }

    public int GetMultiplier() => (int)scoreMultiplier;

    public int GetScore() => score;

    public void AddScore(int points)
    {
        var gain = (int)Math.Clamp((long)points * GetMultiplier(), 0, MAXSCORE);
        score = (int)Math.Clamp((long)score + gain, 0, MAXSCORE);
        UpdateScoreUI();
        ShowPointsEffect(gain);
        Log.Info(NumberText.Of(ScoreLogPrefix, score));
    }

    public void MoveMultiplier(float deltaMultiplier)
    {
        var before = scoreMultiplier;
        scoreMultiplier = Math.Clamp(scoreMultiplier + Math.Clamp(deltaMultiplier, -3f, 3f), 1f, MAXMULTIPLIER);
        _barMoving = true;
        UpdateMultiplierUI();
        if (scoreMultiplier < before) ShowMultiplierFall();
    }

    /// <summary>True while the multiplier's fall is being shown.</summary>
    public bool MultiplierFalling { get; private set; }

    private Color _multiplierColour, _chipColour;

    // The text and its chip flash red and the text drops a little and settles: a loss reads at a glance.
    private void ShowMultiplierFall()
    {
        if (Host == null || MultiplierText == null) return;
        if (!MultiplierFalling)
        {
            _multiplierColour = MultiplierText.Color;
            if (MultiplierChip != null) _chipColour = MultiplierChip.Color;
        }
        MultiplierFalling = true;
        var text = MultiplierText;
        var rect = RectTransform.Of(text.GameObject);
        var rest = rect == null ? Vector2.Zero : _multiplierRest ??= rect.AnchoredPosition;
        FallTweens(text, rect, rest);
        Host.Tweens.Kill(text);
        text.Color = FallColour;
        _fallText!.Restart();
        if (MultiplierChip != null)
        {
            Host.Tweens.Kill(MultiplierChip);
            MultiplierChip.Color = Color.Lerp(_chipColour, FallColour, 0.45f);
            _fallChip!.Restart();
        }
        if (rect != null)
        {
            Host.Tweens.Kill(rect);
            rect.AnchoredPosition = rest - new Vector2(0, 18);
            _fallDrop!.Restart();
        }
    }

    // The fall's tweens are made once for the colours and place they return to, and restarted: a hit must not allocate.
    private Tween? _fallText, _fallChip, _fallDrop;
    private (Color Text, Color Chip, Vector2 Place) _fallMadeFor;

    private void FallTweens(Label text, RectTransform? rect, Vector2 rest)
    {
        var wanted = (_multiplierColour, _chipColour, rest);
        if (_fallText != null && Same(_fallMadeFor, wanted)) return;
        _fallMadeFor = wanted;
        _fallText = text.TweenColor(_multiplierColour, 0.7f).SetEase(Ease.InQuad).OnComplete(() => MultiplierFalling = false).Stopped();
        _fallChip = MultiplierChip?.TweenColor(_chipColour, 0.7f).SetEase(Ease.InQuad).Stopped();
        _fallDrop = rect?.TweenAnchorPos(rest, 0.45f).SetEase(Ease.OutBack).Stopped();
    }

    private Vector2? _multiplierRest;

    // What the eye cannot tell apart: a colour read back from a label after a tween may differ in its last bits from
    // the one set, and the fall's tweens would be made again for it during play.
    private static bool Same((Color Text, Color Chip, Vector2 Place) a, (Color Text, Color Chip, Vector2 Place) b) =>
        Same(a.Text, b.Text) && Same(a.Chip, b.Chip) && Vector2.DistanceSquared(a.Place, b.Place) < 1e-6f;

    private static bool Same(Color a, Color b)
    {
        const float step = 0.5f / 255f;
        return MathF.Abs(a.R - b.R) < step && MathF.Abs(a.G - b.G) < step && MathF.Abs(a.B - b.B) < step && MathF.Abs(a.A - b.A) < step;
    }

    // Set by a multiplier change until the bar has been put on its final value.
    private bool _barMoving;

    public void UpdateScoreUI()
    {
        if (ScoreText != null)
        {
            ScoreText.Text = NumberText.Of(score);
            Pop(ScoreText.Transform);
        }
        if (score > 0) AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.Coins);
    }

    public void UpdateMultiplierUI()
    {
        initMultiplierAnim = Time.Time + MULTIPLIERANIMTIME;
        var up = scoreMultiplier > oldMultiplier;
        AudioController.SFXEnum? fever = scoreMultiplier switch
        {
            2f => AudioController.SFXEnum.Fever02,
            3f => AudioController.SFXEnum.Fever03,
            4f => AudioController.SFXEnum.Fever04,
            _ => null,
        };
        if (up && fever is { } sound) AudioController.GetInstance().PlaySFX(sound);
        if (MultiplierText != null)
        {
            MultiplierText.Text = NumberText.Of(MultiplierPrefix, GetMultiplier());
            Pop(MultiplierText.Transform);
        }
    }

    /// <summary>Scales a label up and back down; a new pop replaces one still running.</summary>
    private void Pop(Transform t)
    {
        if (Host == null) return;
        Host.Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        PopOf(t).Restart();
    }

    // Each label's pop is made once and restarted: a gain on every checkpoint must not allocate.
    private readonly Dictionary<Transform, Tween> _pops = new();

    private Tween PopOf(Transform t)
    {
        if (_pops.TryGetValue(t, out var pop)) return pop;
        var back = t.TweenScale(1f, PopSeconds).Stopped();
        pop = t.TweenScale(PopScale, PopSeconds).OnComplete(back.Restart).Stopped();
        _pops[t] = pop;
        return pop;
    }

    public void ShowPointsEffect(int points)
    {
        if (PointsEffect == null) return;
        PointsEffect.Text = NumberText.Of(GainPrefix, points);
        PointsEffect.GameObject.SetActive(true);
        PointsEffect.Transform.LocalScale = new Vector3(0.1f);
        _initTimePointEffect = Time.Time + TimeScalePointEffect;
        PointsEffect.Transform.LocalPosition = _originalPosTimePointEffect;
    }

    protected override void Update()
    {
        var now = Time.Time;
        if (PointsEffect != null)
        {
            if (now < _initTimePointEffect)
            {
                tmpTime = (now - _initTimePointEffect) / TimeScalePointEffect + 1f;
                PointsEffect.Transform.LocalScale = new Vector3(tmpTime);
                PointsEffect.Transform.LocalPosition = _originalPosTimePointEffect + new Vector3(0, OffsetYPointEffect * tmpTime, 0);
            }
            if (now - _initTimePointEffect > FinalScalePointEffect && PointsEffect.GameObject.ActiveSelf)
                PointsEffect.GameObject.SetActive(false);
        }

        if (now < initMultiplierAnim)
        {
            var t = Math.Clamp((now - initMultiplierAnim) / MULTIPLIERANIMTIME + 1f, 0f, 1f);
            if (MultiplierImage != null) MultiplierImage.FillAmount = MathX.Lerp(oldMultiplier / 4f, scoreMultiplier / 4f, t);
        }
        else
        {
            // The last frame of the animation falls short of its end: the bar is put there once it is over.
            if (_barMoving && MultiplierImage != null) MultiplierImage.FillAmount = scoreMultiplier / 4f;
            _barMoving = false;
            oldMultiplier = scoreMultiplier;
        }
    }

    public void SetLevelCompleted()
    {
        PlayerController.GameOver = true;
        // Before the music and the cheer: the result must be on disk first.
        FindObjectOfType<PlayerController>()?.SendResultOnce();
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
        LevelCompleted?.GameObject.SetActive(true);
        LevelCompleteShown = true;
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.EndCard);
        CountUpPoints();
    }

    /// <summary>True while the panel's score is still counting up to <see cref="score"/>.</summary>
    public bool CountingUp { get; private set; }

    // The panel holds the score; what it shows runs up to it from zero.
    private void CountUpPoints()
    {
        if (Points == null || Host == null || score <= 0 || CountUpSeconds <= 0f) return;
        var label = Points;
        var final = score;
        var shown = 0f;
        CountingUp = true;
        label.Text = "0";
        Host.Tweens.To(() => shown, v =>
            {
                var before = (int)shown;
                shown = v;
                if ((int)v != before) label.Text = ((int)v).ToString(CultureInfo.InvariantCulture);
            }, final, CountUpSeconds)
            .SetEase(Ease.OutQuad).SetTarget(label)
            .OnComplete(() =>
            {
                label.Text = final.ToString(CultureInfo.InvariantCulture);
                CountingUp = false;
            });
    }

    public void UpdateLevelCompletedUI()
    {
        SetText(Points, score);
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
        Stars?.Show(right, right + wrong);

        var prefs = Services.Preferences;
        var hadBest = prefs.HasKey(StoredKeys.Game1BestPoints);
        var newBest = !hadBest || prefs.GetInt(StoredKeys.Game1BestPoints, 0) < score;
        if (newBest) prefs.SetInt(StoredKeys.Game1BestPoints, score);
        SetText(BestPoints, prefs.GetInt(StoredKeys.Game1BestPoints, 0));
        // A first game is a best by the rule, but only beating an earlier score deserves the badge.
        NewBestBadge?.SetActive(newBest && hadBest);
    }

    private static void SetText(Label? label, int value)
    {
        if (label != null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
