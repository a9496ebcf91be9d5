using AulaArcade.Audio;
using AulaArcade.Engine;

namespace AulaArcade.Games.Crossing;

/// <summary>A zone's ambient loop.</summary>
public sealed record Zone(string ZoneName, AudioClip? ZoneAudio);

/// <summary>
/// The ambient loop and footsteps of the ground the player stands on: a street loop on roads, a river loop on
/// rivers, silence and grass steps on checkpoint strips, gravel steps on roads, none on the river.
/// </summary>
public class CR_ZoneSounds : Component
{
    public enum ZoneEnum { G6_Zone_Street = 0, G6_Zone_River = 1, G6_Zone_Checkpoint = 2 }

    public const string Street = "Street";
    public const string River = "River";
    public const string Checkpoint = "Checkpoint";

    public List<Zone> zoneList = new();
    public string currZone = "";
    public AudioSource? audioSource;
    public AudioMixer? audioMixer;

    public static CR_ZoneSounds? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed && Instance.Host == Host)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => InitAudioSource();

    private void InitAudioSource()
    {
        audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        audioMixer = Host?.Audio.LoadMixer(AudioController.MixerName);
        audioSource.PlayOnAwake = false;
        audioSource.Loop = true;
        var groups = audioMixer?.FindMatchingGroups("Ambient");
        audioSource.OutputGroup = groups is { Length: > 0 } ? groups[0] : null;
    }

    public void SetZone(int zone)
    {
        switch (zone)
        {
            case (int)ZoneEnum.G6_Zone_Street: currZone = Street; break;
            case (int)ZoneEnum.G6_Zone_River: currZone = River; break;
            case (int)ZoneEnum.G6_Zone_Checkpoint: currZone = Checkpoint; break;
        }
    }

    public string GetZone() => currZone;

    public void PlayZoneSound() => PlayLoopMusic(GetSound(currZone));

    public AudioClip? GetSound(string soundName)
    {
        if (soundName == Checkpoint) return null;
        AudioClip? found = null;
        foreach (var z in zoneList)
            if (z.ZoneName == soundName) found = z.ZoneAudio;
        return found;
    }

    /// <summary>The same loop again is left playing; another one (or none, on a checkpoint) replaces it.</summary>
    public void PlayLoopMusic(AudioClip? audioToPlay)
    {
        if (audioSource == null) InitAudioSource();
        var source = audioSource!;
        if (source.Clip == audioToPlay) return;
        source.Stop();
        source.Clip = audioToPlay;
        if (audioToPlay != null) source.Play();
    }

    public void PlayZoneStepSound()
    {
        switch (currZone)
        {
            case Street: RandomGravelStep(); break;
            case Checkpoint: RandomGrassStep(); break;
        }
    }

    public void StopAllSounds() => audioSource?.Stop();

    private void RandomGrassStep() =>
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G6_Grass_1 + Random.Range(0, 4));

    private void RandomGravelStep() =>
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G6_Gravel_1 + Random.Range(0, 4));
}

/// <summary>The zone volume of a module: the player entering it sets the zone, and the zone's loop plays.</summary>
public class CR_ZonePlayable : Component
{
    public CR_ZoneSounds.ZoneEnum zone;

    protected override void OnTriggerEnter(Collider other)
    {
        var sounds = CR_ZoneSounds.Instance;
        if (sounds == null) return;
        if (other.GameObject.CompareTag("Player")) sounds.SetZone((int)zone);
        sounds.PlayLoopMusic(sounds.GetSound(sounds.currZone));
    }
}
