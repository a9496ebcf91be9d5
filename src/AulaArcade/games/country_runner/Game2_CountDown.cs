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

    // Each number's growth, made with the scene and restarted: the countdown runs during play.
    private Tween? _grow;

    /// <summary>Makes the growth ahead (the countdown's object waits switched off, so its own start comes too late).</summary>
    public void Prepare()
    {
        if (_grow == null && Host != null) _grow = Transform.TweenScale(TARGET_SCALE, ANIM_TIME).OnComplete(NextNum).Stopped();
    }

    public void StartCountDown()
    {
        if (CountDownText != null) CountDownText.Text = countText == GO && GoText != null ? GoText.Current : countText;
        GameObject.SetActive(true);
        Prepare();
        _grow?.Restart();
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
