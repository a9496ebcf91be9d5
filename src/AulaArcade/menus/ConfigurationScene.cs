using AulaArcade.Audio;
using AulaArcade.Engine;
using AulaArcade.Scenes;
using AulaArcade.Session;

namespace AulaArcade.Menus;

/// <summary>The settings screen: music and effect switches (sliders at 0 or 1) and the sign-out.</summary>
public class ConfigurationScene : Component
{
    public Label? LogoutObject;
    public Slider? MusicSlider;
    public Slider? SFXSlider;

    protected override void Start()
    {
        if (Services.Platform == RuntimePlatform.EmbeddedWebPage) LogoutObject?.GameObject.SetActive(false);
        var prefs = Services.Preferences;
        if (!prefs.HasKey(StoredKeys.SoundMusic)) prefs.SetInt(StoredKeys.SoundMusic, 1);
        var music = prefs.GetInt(StoredKeys.SoundMusic, 1);
        MainVolumeControl(music);
        MusicSlider?.SetValueWithoutNotify(music);
        if (!prefs.HasKey(StoredKeys.SoundSFX)) prefs.SetInt(StoredKeys.SoundSFX, 1);
        var sfx = prefs.GetInt(StoredKeys.SoundSFX, 1);
        SFXVolumeControl(sfx);
        SFXSlider?.SetValueWithoutNotify(sfx);
    }

    public void MainVolumeControl(float vol)
    {
        Services.Preferences.SetInt(StoredKeys.SoundMusic, (int)vol);
        AudioController.StaticSetMusicVolume(vol == 1f);
    }

    public void SFXVolumeControl(float vol)
    {
        Services.Preferences.SetInt(StoredKeys.SoundSFX, (int)vol);
        AudioController.StaticSetSFXVolume(vol == 1f);
    }

    /// <summary>
    /// Forgets the token, with every copy kept for waiting results (the computer may be shared), and the device
    /// id, so the next sign-in links a new id.
    /// </summary>
    public void Logout()
    {
        ResultOutbox.SignOut(Host!);
        CanvasSession.GenerateNewID();
        Scenes.LoadScene(SceneList.Login);
    }
}
