using AulaArcade.Audio;
using AulaArcade.Engine;

namespace AulaArcade.Content;

/// <summary>The app's audio assets: the "MasterMixer" and the sound service filled with the synthesized clips.</summary>
public static class AudioContent
{
    /// <summary>
    /// Registers "MasterMixer" on the host once: Master → Music, SFX → Ambient, with "MusicVolume" and "SFXVolume"
    /// exposed. Ambient sits under SFX so that switching effects off also quiets game 6's street and river.
    /// Installing also starts making every clip in the background (<see cref="SoundBank.Prepare"/>).
    /// </summary>
    public static AudioMixer Install(GameHost host)
    {
        if (host.Audio.LoadMixer(AudioController.MixerName) is { } existing) return existing;
        _ = SoundBank.Prepare(); // the clips are made on worker threads while the menus run, ready for the first game
        var mixer = CreateMasterMixer();
        host.Audio.RegisterMixer(mixer);
        return mixer;
    }

    /// <summary>
    /// A scene's sound service: an object "AudioController" holding every synthesized clip, on a host with the
    /// "MasterMixer" installed. It sets itself up and starts the play music when it starts.
    /// </summary>
    public static AudioController CreateAudioController(GameHost host, Transform? parent = null)
    {
        Install(host);
        var controller = host.CreateObject("AudioController", parent).AddComponent<AudioController>();
        controller.GamePlayIntro = SoundBank.GamePlayIntro;
        controller.GamePlayLoop = SoundBank.GamePlayLoop;
        controller.GameWinIntro = SoundBank.GameWinIntro;
        controller.GameWinLoop = SoundBank.GameWinLoop;
        controller.SFXClips = SoundBank.Effects;
        return controller;
    }

    public static AudioMixer CreateMasterMixer()
    {
        var mixer = new AudioMixer(AudioController.MixerName);
        var music = mixer.AddGroup("Music");
        var sfx = mixer.AddGroup("SFX");
        mixer.AddGroup("Ambient", sfx);
        mixer.ExposeVolume("MusicVolume", music);
        mixer.ExposeVolume("SFXVolume", sfx);
        return mixer;
    }
}
