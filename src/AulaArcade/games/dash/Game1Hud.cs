using AulaArcade.Audio;
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Scenes;

namespace AulaArcade.Games.Dash;

/// <summary>
/// The screens of game 1 around the play: the how-to-play panel at the start, the pause panel, the level-complete
/// panel and its buttons. It gives the desktop keys to the same actions as the buttons (Enter closes the
/// how-to-play panel, Escape pauses and resumes).
/// </summary>
public class Game1Hud : Component
{
    public GameObject? HowToPlayPanel;
    public Button? GotItButton;
    public GameObject? PausePanel;
    public Button? PauseButton;
    public Button? ResumeButton;
    public Button? DashButton;
    public Button? SummaryButton;
    public Button? PlayAgainButton;
    public Button? BackToGamesButton;

    public const string GameScene = SceneList.Game1;
    public const string GamesScene = SceneList.GameSelect;

    public bool HowToPlayOpen => HowToPlayPanel != null && HowToPlayPanel.ActiveSelf;
    public bool Paused => PausePanel != null && PausePanel.ActiveSelf;

    /// <summary>Closes the how-to-play panel: the character may dash from now on.</summary>
    public void CloseHowToPlay()
    {
        if (!HowToPlayOpen) return;
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.Button);
        HowToPlayPanel!.SetActive(false);
        HowToPlay.EnableGame1(Host!);
    }

    public void Pause()
    {
        if (PausePanel == null || Paused || HowToPlayOpen) return;
        PausePanel.SetActive(true);
    }

    public void Resume()
    {
        if (!Paused) return;
        PausePanel!.GetComponent<PauseController>()?.PressButton();
        PausePanel.SetActive(false);
    }

    public void QuitToGames()
    {
        PausePanel?.GetComponent<PauseController>()?.PressButton();
        Scenes.LoadScene(GamesScene);
    }

    public void PlayAgain()
    {
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.Button);
        Scenes.LoadScene(GameScene);
    }

    public void BackToGames()
    {
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.Button);
        Scenes.LoadScene(GamesScene);
    }

    protected override void Update()
    {
        if (HowToPlayOpen)
        {
            if (Input.GetKeyDown(Key.Enter)) CloseHowToPlay();
            return;
        }
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (Paused) Resume();
        else if (FindObjectOfType<QuestionUI_Handler>() is not { IsOpen: true }) Pause();
    }
}
