using AulaArcade.Engine;
using AulaArcade.Games;

namespace AulaArcade.Audio;

/// <summary>
/// The app's one sound service: the play and win music (intro, then loop), every effect by its <see cref="SFXEnum"/>
/// number, and the music and effect switches of the "MasterMixer" asset. Reached through <see cref="GetInstance"/>.
/// </summary>
public sealed class AudioController : Component
{
    public enum MusicEnum { Gameplay = 0, Win = 1 }

    public enum SFXEnum
    {
        Cheer, Coins, DashSpecial, Dash, Hit, Fever, Points, Correct, Wrong, PauseIn, PauseOut, EndCard,
        Fever01, Fever02, Fever03, Fever04, Slomo, Button,
        G2_ArriveAirport, G2_CoinDrop, G2_Hit, G2_Jump, G2_LateralMove, G2_SlideUnder, G2_TrainBlock,
        G3_ChestOpen, G3_CoinsParticle, G3_NormalHit, G3_HitMetal, G3_RingEffect, G3_ThrowBall, G3_HitTarget,
        G6_Move, G6_Coin, G6_Squashed, G6_DroppedToWater, G6_ThirdCheckpoint, G6_Waterlily, G6_Cheers,
        G6_Trunk_1, G6_Trunk_2, G6_Trunk_3,
        G6_CarPass_1, G6_CarPass_2, G6_CarPass_3, G6_CarPass_4, G6_CarPass_5,
        G6_CarHorn_1, G6_CarHorn_2, G6_CarHorn_3, G6_CarHorn_4, G6_CarHorn_5, G6_CarHorn_6, G6_CarHorn_7, G6_CarHorn_8,
        G6_Grass_1, G6_Grass_2, G6_Grass_3, G6_Grass_4,
        G6_Gravel_1, G6_Gravel_2, G6_Gravel_3, G6_Gravel_4,
        G6_AmbRiver, G6_AmbStreet,
    }

    public const string MixerName = "MasterMixer";
    public const float MuteVolume = -80f;
    public const float UnmuteVolume = -7f;

    public AudioSource?[] audioSources = new AudioSource?[2];
    public List<AudioSource> audioSourcesSFX = new();
    public AudioClip? GamePlayIntro;
    public AudioClip? GamePlayLoop;
    public AudioClip? GameWinIntro;
    public AudioClip? GameWinLoop;
    public AudioClip?[] SFXClips = [];
    public bool configured;
    public AudioMixer? mixer;
    public AudioClip? intro;
    public AudioClip? loop;

    private static AudioController? instance;

    // The log line of each effect, made once: an effect played must not allocate.
    private static readonly string[] SfxLines = Enum.GetValues<SFXEnum>().OrderBy(e => (int)e).Select(e => "SFX: " + e).ToArray();

    private Routine? _loopMusic;

    /// <summary>
    /// The controller of the running scene; when there is none (or it went with its scene) a new object
    /// "AudioController" is made for it. That one has no clips, so its effects are silent.
    /// </summary>
    public static AudioController GetInstance()
    {
        var host = GameHost.Current;
        if (instance != null && !instance.IsDestroyed && instance.Host != null && instance.Host == host) return instance;
        if (host == null) return new GameObject("AudioController").AddComponent<AudioController>(); // no game running: a mute stand-in
        instance = host.CreateObject("AudioController").AddComponent<AudioController>();
        return instance;
    }

    protected override void OnEnable() => instance = this;

    protected override void Start()
    {
        if (configured) return;
        mixer = Host!.Audio.LoadMixer(MixerName);
        if (mixer == null) Log.Warning($"AudioController: the mixer \"{MixerName}\" is not among the resources; no sound");

        var prefs = Services.Preferences;
        SetMusicVolume(prefs.GetInt("SoundMusic", 1) == 1);
        SetSFXVolume(prefs.GetInt("SoundSFX", 1) == 1);
        configured = true;

        audioSources[0] = CreatePlayer("AudioPlayerIntro", "Music");
        audioSources[1] = CreatePlayer("AudioPlayerLoop", "Music");
        audioSources[1]!.Loop = true;
        for (var i = 0; i < SFXClips.Length; i++) audioSourcesSFX.Add(CreatePlayer("AudioPlayerSFX", "SFX"));

        PlayMusic(MusicEnum.Gameplay);
    }

    private AudioSource CreatePlayer(string name, string group)
    {
        var source = CreateObject(name, Transform).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.OutputGroup = FirstGroup(group);
        return source;
    }

    private AudioMixerGroup? FirstGroup(string name)
    {
        var groups = mixer?.FindMatchingGroups(name);
        return groups is { Length: > 0 } ? groups[0] : null;
    }

    public void PlayMusic(MusicEnum musicEnum)
    {
        if (mixer == null || Host == null) return;
        Log.Info(musicEnum.ToString());
        (intro, loop) = musicEnum == MusicEnum.Win ? (GameWinIntro, GameWinLoop) : (GamePlayIntro, GamePlayLoop);

        // A routine still waiting on an earlier intro would otherwise start this music's loop too early.
        StopCoroutine(_loopMusic);
        _loopMusic = null;

        switch (GameCatalog.Selected(Host!))
        {
            case { MusicWithIntro: true }:
                _loopMusic = StartCoroutine(PlayLoopMusic());
                break;
            case not null:
                if (audioSources[1] is { } loopSource)
                {
                    loopSource.Clip = loop;
                    loopSource.Play();
                }
                break;
            default:
                Log.Info("Problem with Int gameSelected in Preferences AudioController");
                break;
        }
    }

    private IEnumerator<object?> PlayLoopMusic()
    {
        var introSource = audioSources[0];
        var loopSource = audioSources[1];
        if (introSource == null || loopSource == null) yield break;
        introSource.Clip = intro;
        loopSource.Clip = loop;
        introSource.Play();
        yield return new WaitForSeconds(intro?.Length ?? 0f);
        loopSource.Play();
    }

    public void PlaySFX(SFXEnum sFXEnum)
    {
        var index = (int)sFXEnum;
        if (mixer == null || Host == null || index < 0 || index >= SFXClips.Length) return;
        Log.Info(index < SfxLines.Length ? SfxLines[index] : "SFX: " + sFXEnum);

        // Sources removed from outside (their object destroyed) no longer count. By index: a predicate's delegate
        // would be made at the first effect of play.
        for (var i = audioSourcesSFX.Count - 1; i >= 0; i--)
            if (audioSourcesSFX[i] is not { IsDestroyed: false }) audioSourcesSFX.RemoveAt(i);
        AudioSource? free = null;
        foreach (var s in audioSourcesSFX)
            if (!s.IsPlaying)
            {
                free = s;
                break;
            }
        if (free == null)
        {
            free = CreatePlayer("AudioPlayerSFX", "SFX");
            audioSourcesSFX.Add(free);
        }
        free.Clip = SFXClips[index];
        free.Play();

        // Keep at most one idle source per clip.
        for (var i = 0; i < audioSourcesSFX.Count && audioSourcesSFX.Count > SFXClips.Length;)
        {
            var s = audioSourcesSFX[i];
            if (s.IsPlaying)
            {
                i++;
                continue;
            }
            audioSourcesSFX.RemoveAt(i);
            Destroy(s.GameObject);
        }
    }

    public void SetMusicVolume(bool state) => mixer?.SetFloat("MusicVolume", state ? UnmuteVolume : MuteVolume);

    public void SetSFXVolume(bool state) => mixer?.SetFloat("SFXVolume", state ? UnmuteVolume : MuteVolume);

    /// <summary>The music switch on the "MasterMixer" asset itself, without any controller (the settings screen).</summary>
    public static void StaticSetMusicVolume(bool state) =>
        GameHost.Current?.Audio.LoadMixer(MixerName)?.SetFloat("MusicVolume", state ? UnmuteVolume : MuteVolume);

    public static void StaticSetSFXVolume(bool state) =>
        GameHost.Current?.Audio.LoadMixer(MixerName)?.SetFloat("SFXVolume", state ? UnmuteVolume : MuteVolume);
}
