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

    public void UpdateCoinText(int coins)
    {
        if (CoinText != null) CoinText.Text = coins.ToString(CultureInfo.InvariantCulture);
    }

    public void AddCoins(int coins)
    {
        var label = PointLabel(AddCoinEffect, "+", coins);
        label?.GetComponent<Game2_AddCoinTween>()?.TweenUp();
    }

    public void LoseCoins(int coins)
    {
        if (HitFlash != null && Host != null)
        {
            Host.Tweens.Kill(HitFlash);
            HitFlash.GameObject.SetActive(true);
            HitFlash.Color = HitFlash.Color.WithAlpha(FLASH_ALPHA);
            HitFlash.TweenAlpha(0f, FLASH_SECONDS).OnComplete(HideFlash);
        }
        var label = PointLabel(LoseCoinEffect, "-", coins);
        label?.GetComponent<Game2_LoseCoinTween>()?.TweenDown();
    }

    private GameObject? PointLabel(GameObject? template, string sign, int coins)
    {
        if (template == null || InnerPanel == null) return null;
        var copy = Instantiate(template, InnerPanel);
        var text = copy.GetComponentInChildren<Label>(includeInactive: true);
        if (text != null) text.Text = sign + coins.ToString(CultureInfo.InvariantCulture);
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
        MultiplierText.Text = "x" + multiplier.ToString(CultureInfo.InvariantCulture);
        InflateMultiplier();
    }

    public void InflateMultiplier()
    {
        if (MultiplierText == null || Host == null) return;
        var t = MultiplierText.Transform;
        Host.Tweens.Kill(t);
        t.TweenScale(INFLATE_SCALE, INFLATE_SECONDS).OnComplete(DeflateMultiplier);
    }

    public void DeflateMultiplier() => MultiplierText?.Transform.TweenScale(1f, INFLATE_SECONDS);

    public void StartCountDown() => CountDown?.StartCountDown();
}
