using AulaArcade.Audio;
using AulaArcade.Engine;
using AulaArcade.Games.CountryRunner;
using AulaArcade.Games.Dash;
using AulaArcade.Games.TowerClimb;
using AulaArcade.Session;

namespace AulaArcade.Menus;

/// <summary>Actions bound to controls in several scenes: showing objects, scene changes and the chosen game.</summary>
public class BasicActions : Component
{
    public const string BadGameLine = "Problem with Int gameSelected in Preferences";
    public const string InvalidGameLine = "Invalid Game Integer";

    public void ShowSceneObject(GameObject target) => target?.SetActive(true);
    public void HideSceneObject(GameObject target) => target?.SetActive(false);
    public void GotoScene(string sceneName) => Scenes.LoadScene(sceneName);

    public void SetPlayerPreference(int isBoy) => Services.Preferences.SetInt(StoredKeys.IsBoy, isBoy);
    public void SelectGame(int gameIndex) => Services.Preferences.SetInt(StoredKeys.GameSelected, gameIndex);

    /// <summary>Opens the game scene of the stored game; game 3 and 6 start from their own selection screens.</summary>
    public void GotoSelectedGame()
    {
        switch (StoredKeys.Game(Host!))
        {
            case 0: Scenes.LoadScene("game-1"); break;
            case 1: Scenes.LoadScene("game-2"); break;
            default: Log.Info(BadGameLine); break;
        }
    }

    /// <summary>Opens the selection screen of the stored game.</summary>
    public void GotoSelectedPlayerGame()
    {
        switch (StoredKeys.Game(Host!))
        {
            case 0 or 1: Scenes.LoadScene("select-player"); break;
            case 2: Scenes.LoadScene("select-player-Game3"); break;
            case 3: Scenes.LoadScene("CharacterSelection"); break;
            default: Log.Info(BadGameLine); break;
        }
    }

    public void LoadRandomSceneGame3() => LoadRandomGame3(Host!);

    /// <summary>One of the three game 3 scenes, each with the same chance.</summary>
    public static void LoadRandomGame3(GameHost host) => host.Scenes.LoadScene(host.Random.Range(0, 3) switch
    {
        0 => "game-3",
        1 => "game-4",
        _ => "game-5",
    });

    /// <summary>Music and effects on or off together, on the running sound controller; nothing is stored.</summary>
    public void SetAudioVolume(bool state)
    {
        var audio = AudioController.GetInstance();
        audio.SetMusicVolume(state);
        audio.SetSFXVolume(state);
    }

    public void ToggleSlider(Slider slider)
    {
        if (slider == null) return;
        slider.Value = slider.Value > 0f ? 0f : 1f;
    }

    public void CloseHowToPlay()
    {
        switch (StoredKeys.Game(Host!))
        {
            case 0: EnableGame1(); break;
            case 1: EnableGame2(); break;
            case 2: EnableGame3(); break;
            default: Log.Info(BadGameLine); break;
        }
    }

    /// <summary>Game 1's how-to-play close: the round went through the tutorial and the player may dash.</summary>
    public void EnableGame1() => HowToPlay.EnableGame1(Host!);

    public void EnableGame2()
    {
        var player = FindObjectOfType<Game2_PlayerController>();
        if (player == null)
        {
            Log.Info("Could not find game 2 player controller in tutorial close");
            return;
        }
        player.StartDelayStart();
    }

    public void EnableGame3()
    {
        var player = FindObjectOfType<G3_PlayerController>();
        if (player == null)
        {
            Log.Info("Could not find game 3 player controller in tutorial close");
            return;
        }
        player.InPause = false;
    }
}

/// <summary>The entry of "game-select": opens the selection screen of the stored game (none for game 6).</summary>
public class GameSelectButton : Component
{
    public void GoToPlayerSelectScene()
    {
        switch (StoredKeys.Game(Host!))
        {
            case 0 or 1: Scenes.LoadScene("select-player"); break;
            case 2: Scenes.LoadScene("select-player-Game3"); break;
            default: Log.Info(BasicActions.InvalidGameLine); break;
        }
    }
}
