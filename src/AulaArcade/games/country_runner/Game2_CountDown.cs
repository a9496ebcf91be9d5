using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;

namespace AulaArcade.Games.CountryRunner;

/// <summary>The start countdown: "1", "2", "GO", each growing for a second before the next.</summary>
public class Game2_CountDown : Component
{
    public Label? CountDownText;
    public string countText = "1";
    public const float ANIM_TIME = 1.0f;
    public const float TARGET_SCALE = 2f;
    public const string GO = "GO";

    /// <summary>What "GO" reads on screen in the current language.</summary>
    public LocalizedText? GoText;

    public void StartCountDown()
    {
        if (CountDownText != null) CountDownText.Text = countText == GO && GoText != null ? GoText.Current : countText;
        GameObject.SetActive(true);
        Transform.TweenScale(TARGET_SCALE, ANIM_TIME).OnComplete(NextNum);
    }

    public void NextNum()
    {
        GameObject.SetActive(false);
        Transform.LocalScale = Vector3.One;
        switch (countText)
        {
            case "1":
                countText = "2";
                StartCountDown();
                break;
            case "2":
                countText = GO;
                StartCountDown();
                break;
        }
    }
}
