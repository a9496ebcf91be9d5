using AulaArcade.Audio;
using AulaArcade.Engine;

namespace AulaArcade.Games.CountryRunner;

/// <summary>Game 2's pause: time stands still and the runner takes no commands; unpausing always lets it move again.</summary>
public class Game2_PauseController : Component
{
    public Game2_PlayerController? playerController;

    public void PauseGame(bool on)
    {
        playerController ??= FindObjectOfType<Game2_PlayerController>();
        var player = playerController;
        if (player == null) return;
        var audio = AudioController.GetInstance();
        if (on)
        {
            player.MovementEnabled = false;
            player.SetRendererVisibility(true);
            Time.TimeScale = 0f;
            audio.PlaySFX(AudioController.SFXEnum.PauseIn);
            Log.Info("paused game");
        }
        else
        {
            player.MovementEnabled = true;
            Time.TimeScale = 1f;
            audio.PlaySFX(AudioController.SFXEnum.PauseOut);
            Log.Info("unpaused game");
        }
    }

    // Leaving the scene while paused must not leave the next scene frozen.
    protected override void OnDestroy()
    {
        if (Host != null && Time.TimeScale == 0f) Time.TimeScale = 1f;
    }

    public void PressButton() => AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.Button);
}
