using AulaArcade.Audio;
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Scenes;

namespace AulaArcade.Games.CountryRunner;

/// <summary>
/// The screens of game 2 around the run: the how-to-play panel at the start, the pause button and panel, the
/// level-completed panel's buttons. The desktop keys do what the buttons do (Enter closes the how-to-play panel,
/// Escape pauses and resumes).
/// </summary>
public class Game2Hud : Component
{
    public GameObject? HowToPlayPanel;
    public Button? GotItButton;
    public GameObject? PausePanel;
    public Button? PauseButton;
    public Button? ResumeButton;
    public Button? QuitButton;
    public Button? SummaryButton;
    public Button? PlayAgainButton;
    public Button? BackToGamesButton;
    public Game2_PauseController? PauseController;
    /// <summary>The line naming the keys; it goes once the run is under way.</summary>
    public GameObject? KeysHint;
    public float KeysHintSeconds = 10f;

    public bool HowToPlayOpen => HowToPlayPanel != null && HowToPlayPanel.ActiveSelf;
    public bool Paused => PausePanel != null && PausePanel.ActiveSelf;

    public void CloseHowToPlay()
    {
        if (!HowToPlayOpen) return;
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.Button);
        HowToPlayPanel!.SetActive(false);
        CountryRunnerHowToPlay.EnableGame2(Host!);
        if (KeysHint != null) _keysHintGoesAt = Time.TimeExact + KeysHintSeconds;
    }

    // By game time, counted here rather than by a routine made when the panel closes.
    private double _keysHintGoesAt = double.PositiveInfinity;

    private void HideKeysHint() => KeysHint?.SetActive(false);

    /// <summary>Pauses the run; not while the how-to-play panel, a question or the end is on screen.</summary>
    public void Pause()
    {
        if (PausePanel == null || Paused || HowToPlayOpen) return;
        if (FindObjectOfType<QuestionUI_Handler>() is { IsOpen: true }) return;
        if (FindObjectOfType<Game2_PlayerController>() is { GameOver: true } or { InQuestion: true }) return;
        PauseController?.PressButton();
        PausePanel.SetActive(true);
        PauseController?.PauseGame(true);
    }

    public void Resume()
    {
        if (!Paused) return;
        PauseController?.PressButton();
        PausePanel!.SetActive(false);
        PauseController?.PauseGame(false);
    }

    public void QuitToGames()
    {
        PauseController?.PressButton();
        Time.TimeScale = 1f;
        Scenes.LoadScene(SceneList.GameSelect);
    }

    public void PlayAgain()
    {
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.Button);
        Time.TimeScale = 1f;
        Scenes.LoadScene(SceneList.Game2);
    }

    public void BackToGames()
    {
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.Button);
        Time.TimeScale = 1f;
        Scenes.LoadScene(SceneList.GameSelect);
    }

    protected override void Update()
    {
        if (Time.TimeExact >= _keysHintGoesAt)
        {
            _keysHintGoesAt = double.PositiveInfinity;
            HideKeysHint();
        }
        if (HowToPlayOpen)
        {
            if (Input.GetKeyDown(Key.Enter)) CloseHowToPlay();
            return;
        }
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (Paused) Resume();
        else Pause();
    }
}
