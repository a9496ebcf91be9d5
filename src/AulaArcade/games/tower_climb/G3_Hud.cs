using AulaArcade.Audio;
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Scenes;

namespace AulaArcade.Games.TowerClimb;

/// <summary>
/// The screens of the climb around the play: the how-to-play panel at the start (its close lets the ball move),
/// the pause panel (time stops behind it), the level-complete panel and its buttons. Enter closes the how-to-play
/// panel and Escape pauses and resumes, as the buttons do.
/// </summary>
public class G3_Hud : Component
{
    public GameObject? HowToPlayPanel;
    public Button? GotItButton;
    public GameObject? PausePanel;
    public Button? PauseButton;
    public Button? ResumeButton;
    public Button? SummaryButton;
    public Button? PlayAgainButton;
    public Button? BackToGamesButton;
    public G3_PauseController? PauseController;
    /// <summary>How the mouse plays; it fades away once the student has launched a few times.</summary>
    public GameObject? ControlsHint;
    public const int HintLaunches = 3;
    public const float HintFadeSeconds = 0.6f;
    /// <summary>The scene to load for another game; each of the three looks replays itself.</summary>
    public string GameScene = SceneList.Game3;
    public string GamesScene = SceneList.GameSelect;

    public bool HowToPlayOpen => HowToPlayPanel != null && HowToPlayPanel.ActiveSelf;
    public bool Paused => PausePanel != null && PausePanel.ActiveSelf;

    public void CloseHowToPlay()
    {
        if (!HowToPlayOpen) return;
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.Button);
        HowToPlayPanel!.SetActive(false);
        TowerClimbHowToPlay.Close(Host!);
    }

    public void Pause()
    {
        if (PausePanel == null || Paused || HowToPlayOpen) return;
        var player = FindObjectOfType<G3_PlayerController>();
        if (player == null || player.GameOver || player.InQuestion) return;
        if (FindObjectOfType<QuestionUI_Handler>() is { IsOpen: true }) return;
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

    // Leaving the scene while paused must not leave the next scene frozen.
    protected override void OnDestroy()
    {
        if (Paused && Host != null) Host.Time.TimeScale = 1f;
    }

    private bool _hintFading;
    private double _hintGoneAt = double.PositiveInfinity;
    // The hint's fade, made with the scene and restarted at the third launch, which comes during play.
    private readonly List<Tween> _hintFade = new();
    private GameObject? _fadeMadeFor;

    protected override void Start() => MakeHintFade();

    private void MakeHintFade()
    {
        _hintFade.Clear();
        _fadeMadeFor = ControlsHint;
        if (ControlsHint == null) return;
        foreach (var label in ControlsHint.GetComponentsInChildren<Label>()) _hintFade.Add(label.TweenAlpha(0f, HintFadeSeconds).Stopped());
        foreach (var image in ControlsHint.GetComponentsInChildren<Image>()) _hintFade.Add(image.TweenAlpha(0f, HintFadeSeconds).Stopped());
    }

    protected override void Update()
    {
        if (!_hintFading && ControlsHint != null && FindObjectOfType<G3_PlayerController>() is { Launches: >= HintLaunches })
        {
            _hintFading = true;
            if (_fadeMadeFor != ControlsHint) MakeHintFade();
            for (var i = 0; i < _hintFade.Count; i++) _hintFade[i].Restart();
            _hintGoneAt = Time.TimeExact + HintFadeSeconds;
        }
        if (Time.TimeExact >= _hintGoneAt)
        {
            _hintGoneAt = double.PositiveInfinity;
            ControlsHint?.SetActive(false);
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
