using AulaArcade.Audio;
using AulaArcade.Engine;

namespace AulaArcade.Games.Dash;

/// <summary>
/// Game 1's pause panel: while it is shown the character cannot dash. It does not touch the time scale, so the
/// obstacles keep moving behind it. Put it on the panel object while that object is hidden, so that building the
/// scene does not count as showing it.
/// </summary>
public class PauseController : Component
{
    protected override void OnEnable()
    {
        if (PlayerController.GameOver)
        {
            GameObject.SetActive(false);
            return;
        }
        PlayerController.CanDash = false;
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.PauseIn);
    }

    protected override void OnDisable()
    {
        // Leaving with the scene is not closing the panel.
        if (PlayerController.GameOver || Host == null || Host.Scenes.PendingSceneName != null) return;
        PlayerController.CanDash = true;
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.PauseOut);
    }

    public void PressButton() => AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.Button);
}
