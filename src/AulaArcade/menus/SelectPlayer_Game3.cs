using AulaArcade.Engine;
using AulaArcade.Session;

namespace AulaArcade.Menus;

/// <summary>Ball and mode of game 3 ("select-player-Game3"); a later visit starts on the ball chosen last.</summary>
public class SelectPlayer_Game3 : Component
{
    public const int MAX_BALL_INDEX = 5;

    public Button? Practice;
    public Button? Normal;
    public PlayerBallButton?[] PlayerButtons = [];

    protected override void Start()
    {
        var stored = Services.Preferences.GetInt(StoredKeys.Game3PlayerBall, 0);
        if (stored < 0 || stored > MAX_BALL_INDEX) stored = 0;
        SelectBall(stored);
    }

    public void SelectPractice(bool sw)
    {
        if (Practice != null) Practice.Interactable = !sw;
        if (Normal != null) Normal.Interactable = sw;
    }

    public void SelectBall(int index)
    {
        DeselectAllPlayerButtons();
        if (index < 0 || index >= PlayerButtons.Length)
        {
            Log.Info($"No ball button {index}");
            return;
        }
        PlayerButtons[index]?.SelectPlayer();
        Services.Preferences.SetInt(StoredKeys.Game3PlayerBall, index);
    }

    public void DeselectAllPlayerButtons()
    {
        foreach (var b in PlayerButtons) b?.DeselectPlayer();
    }

    public void LoadRandomSceneGame3() => BasicActions.LoadRandomGame3(Host!);

    /// <summary>Stores the mode and starts one of the game 3 scenes (the ball was stored when chosen).</summary>
    public void SavePreferences()
    {
        Services.Preferences.SetInt(StoredKeys.IsPractice, Practice != null && !Practice.Interactable ? 1 : 0);
        LoadRandomSceneGame3();
    }
}

/// <summary>One ball of game 3: its button and the mark shown while it is the chosen one.</summary>
public class PlayerBallButton : Component
{
    public GameObject? SelectedImage;
    public Button? Button;

    public void SelectPlayer()
    {
        if (Button != null) Button.Interactable = false;
        SelectedImage?.SetActive(true);
    }

    public void DeselectPlayer()
    {
        if (Button != null) Button.Interactable = true;
        SelectedImage?.SetActive(false);
    }
}
