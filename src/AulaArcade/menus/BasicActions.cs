using AulaArcade.Audio;
using AulaArcade.Engine;
using AulaArcade.Games;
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

    /// <summary>Opens the game scene of the stored game; some games start only from their own selection screens.</summary>
    public void GotoSelectedGame()
    {
        if (GameCatalog.Selected(Host!) is { OpensFromMenu: true } game) Scenes.LoadScene(game.PickScene(Random));
        else Log.Info(BadGameLine);
    }

    /// <summary>Opens the selection screen of the stored game.</summary>
    public void GotoSelectedPlayerGame()
    {
        if (GameCatalog.Selected(Host!) is { } game) Scenes.LoadScene(game.SelectionScene);
        else Log.Info(BadGameLine);
    }

    public void LoadRandomSceneGame3() => LoadRandomGame3(Host!);

    /// <summary>One of the game 3 scenes, each with the same chance.</summary>
    public static void LoadRandomGame3(GameHost host) =>
        host.Scenes.LoadScene(GameCatalog.All[GameCatalog.TowerClimb].PickScene(host.Random));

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
        if (GameCatalog.Selected(Host!)?.CloseHowToPlay is { } close) close(Host!);
        else Log.Info(BadGameLine);
    }

    /// <summary>Game 1's how-to-play close: the round went through the tutorial and the player may dash.</summary>
    public void EnableGame1() => HowToPlay.EnableGame1(Host!);
    public void EnableGame2() => CountryRunnerHowToPlay.EnableGame2(Host!);
    public void EnableGame3() => TowerClimbHowToPlay.Close(Host!);
}

/// <summary>The entry of "game-select": opens the selection screen of the stored game (none for game 6).</summary>
public class GameSelectButton : Component
{
    public void GoToPlayerSelectScene()
    {
        if (GameCatalog.Selected(Host!) is { SelectButtonKnowsSelection: true } game) Scenes.LoadScene(game.SelectionScene);
        else Log.Info(BasicActions.InvalidGameLine);
    }
}
