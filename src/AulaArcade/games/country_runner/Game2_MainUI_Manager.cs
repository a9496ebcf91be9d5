using System.Globalization;
using AulaArcade.Engine;

namespace AulaArcade.Games.CountryRunner;

/// <summary>Game 2's playing-screen labels: the score, the multiplier with its little swell, the rising and falling point labels, the countdown.</summary>
public class Game2_MainUI_Manager : Component
{
    public Transform? InnerPanel;
    public Label? CoinText;
    public Label? NumberOfQuestionText;
    public Label? MultiplierText;
    public GameObject? AddCoinEffect;
    public GameObject? LoseCoinEffect;
    public Game2_CountDown? CountDown;
    /// <summary>A red veil over the view that flashes when points are lost (a hit).</summary>
    public Image? HitFlash;

    public const float FLASH_ALPHA = 0.35f;
    public const float FLASH_SECONDS = 0.4f;

    public const float INFLATE_SCALE = 1.15f;
    public const float INFLATE_SECONDS = 0.3f;

    protected override void Start()
    {
        // The gains and losses there are (coins and answers times the multiplier, a hit): their texts are made now.
        NumberText.Prepare("+", Game2_ScoreManager.GOTPOINTSCOIN, Game2_ScoreManager.POINTSGOODANSWER * Game2_ScoreManager.MAXMULTIPLIER,
            Game2_ScoreManager.GOTPOINTSCOIN);
        NumberText.Prepare("-", Game2_ScoreManager.GOTPOINTSCOIN, Game2_ScoreManager.LOSEPOINTSCOIN, Game2_ScoreManager.GOTPOINTSCOIN);
        NumberText.Prepare("x", 1, Game2_ScoreManager.MAXMULTIPLIER, 1);
        PrepareLabels(AddCoinEffect, SpareRising);
        PrepareLabels(LoseCoinEffect, SpareFalling);
        MakeSwell();
        CountDown?.Prepare();
    }

    /// <summary>Labels made ahead: coins come a fifth of a second apart and a "+" flies half a second.</summary>
    public const int SpareRising = 4, SpareFalling = 2;

    private void PrepareLabels(GameObject? template, int count)
    {
        if (template == null || InnerPanel == null) return;
        for (var i = 0; i < count; i++)
        {
            var copy = Instantiate(template, InnerPanel);
            if (copy.GetComponent<Game2_PointLabelFlight>() is { } flight)
            {
                flight.Owner = this;
                flight.Template = template;
                flight.Ready();
            }
            PutBack(template, copy);
        }
    }

    public void UpdateCoinText(int coins)
    {
        if (CoinText != null) CoinText.Text = NumberText.Of(coins);
    }

    public void AddCoins(int coins)
    {
        var label = PointLabel(AddCoinEffect, "+", coins);
        label?.GetComponent<Game2_AddCoinTween>()?.TweenUp();
    }

    private Tween? _flash;

    public void LoseCoins(int coins)
    {
        if (HitFlash != null && Host != null)
        {
            Host.Tweens.Kill(HitFlash);
            HitFlash.GameObject.SetActive(true);
            HitFlash.Color = HitFlash.Color.WithAlpha(FLASH_ALPHA);
            if (_flash != null) _flash.Restart();
            else _flash = HitFlash.TweenAlpha(0f, FLASH_SECONDS).OnComplete(HideFlash);
        }
        var label = PointLabel(LoseCoinEffect, "-", coins);
        label?.GetComponent<Game2_LoseCoinTween>()?.TweenDown();
    }

    // Point labels put back when they have flown, for the next gain: a coin every few frames must not copy one.
    private readonly SpareCopies _spareLabels = new();

    internal void PutBack(GameObject template, GameObject copy) => _spareLabels.PutBack(template, copy);

    private GameObject? PointLabel(GameObject? template, string sign, int coins)
    {
        if (template == null || InnerPanel == null) return null;
        var copy = _spareLabels.Take(template, InnerPanel);
        if (copy == null)
        {
            copy = Instantiate(template, InnerPanel);
            if (copy.GetComponent<Game2_PointLabelFlight>() is { } flight)
            {
                flight.Owner = this;
                flight.Template = template;
            }
        }
        var text = copy.GetComponentInChildren<Label>(includeInactive: true);
        if (text != null) text.Text = NumberText.Of(sign, coins);
        return copy;
    }

    private void HideFlash() => HitFlash?.GameObject.SetActive(false);

    public void UpdateNumberOfQuestionsText(int numberOfQuestions)
    {
        if (NumberOfQuestionText != null) NumberOfQuestionText.Text = numberOfQuestions.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateMultiplierText(int multiplier)
    {
        if (MultiplierText == null) return;
        MultiplierText.Text = NumberText.Of("x", multiplier);
        InflateMultiplier();
    }

    // The swell and its return are made once for the label and restarted.
    private Tween? _inflate, _deflate;
    private Transform? _swelling;

    private void MakeSwell()
    {
        if (MultiplierText == null || Host == null) return;
        var t = MultiplierText.Transform;
        _swelling = t;
        _inflate = t.TweenScale(INFLATE_SCALE, INFLATE_SECONDS).OnComplete(DeflateMultiplier).Stopped();
        _deflate = t.TweenScale(1f, INFLATE_SECONDS).Stopped();
    }

    public void InflateMultiplier()
    {
        if (MultiplierText == null || Host == null) return;
        var t = MultiplierText.Transform;
        Host.Tweens.Kill(t);
        if (_swelling != t) MakeSwell();
        _inflate?.Restart();
    }

    public void DeflateMultiplier()
    {
        if (MultiplierText == null || Host == null) return;
        if (_swelling != MultiplierText.Transform) MakeSwell();
        _deflate?.Restart();
    }

    public void StartCountDown() => CountDown?.StartCountDown();
}
