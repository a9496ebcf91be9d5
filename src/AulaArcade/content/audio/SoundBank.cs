using System.Diagnostics;
using AulaArcade.Engine;
using static AulaArcade.Audio.AudioController;

namespace AulaArcade.Content;

/// <summary>
/// Every clip of the app, synthesized on first use and kept for the life of the program. A clip is made the first
/// time it is asked for; <see cref="Effects"/> and <see cref="Prepare"/> make the missing ones in parallel.
/// </summary>
public static class SoundBank
{
    public const int EffectCount = 65;

    private static readonly Lazy<AudioClip>[] EffectClips = Enumerable.Range(0, EffectCount)
        .Select(i => Made(((SFXEnum)i).ToString(), () => SoundEffects.Make((SFXEnum)i)))
        .ToArray();

    private static readonly Lazy<AudioClip> PlayIntro = Made(nameof(GamePlayIntro), Music.GameplayIntro);
    private static readonly Lazy<AudioClip> PlayLoop = Made(nameof(GamePlayLoop), Music.GameplayLoop);
    private static readonly Lazy<AudioClip> WinIntro = Made(nameof(GameWinIntro), Music.WinIntro);
    private static readonly Lazy<AudioClip> WinLoop = Made(nameof(GameWinLoop), Music.WinLoop);

    // A sound that fails to render must not take the scene down with it: it becomes a short silence and a log line.
    private static Lazy<AudioClip> Made(string name, Func<Track> make) => new(() =>
    {
        try { return make().ToClip(name); }
        catch (Exception e)
        {
            Log.Fallback.Error($"Sound {name} could not be made: {e.Message}");
            return new AudioClip(name, new float[AudioClip.SampleRate / 10]);
        }
    });

    private static readonly Lazy<AudioClip>[] MusicPieces = [PlayIntro, PlayLoop, WinIntro, WinLoop];

    /// <summary>The 65 effects in <see cref="SFXEnum"/> order (a new array each call; the clips are shared).</summary>
    public static AudioClip[] Effects
    {
        get
        {
            Parallel.ForEach(EffectClips, c => _ = c.Value);
            return EffectClips.Select(c => c.Value).ToArray();
        }
    }

    public static AudioClip Effect(SFXEnum effect) => EffectClips[(int)effect].Value;

    /// <summary>Whether an effect is a seamless loop (game 6's street and river) rather than a one-shot.</summary>
    public static bool IsLoop(SFXEnum effect) => SoundEffects.IsLoop(effect);

    public static AudioClip GamePlayIntro => PlayIntro.Value;
    public static AudioClip GamePlayLoop => PlayLoop.Value;
    public static AudioClip GameWinIntro => WinIntro.Value;
    public static AudioClip GameWinLoop => WinLoop.Value;

    /// <summary>Every clip by its file name: the effects by their enum names, then the four music pieces.</summary>
    public static IEnumerable<(string Name, AudioClip Clip)> All()
    {
        Prepare().Wait();
        for (var i = 0; i < EffectCount; i++) yield return (((SFXEnum)i).ToString(), EffectClips[i].Value);
        yield return (nameof(GamePlayIntro), GamePlayIntro);
        yield return (nameof(GamePlayLoop), GamePlayLoop);
        yield return (nameof(GameWinIntro), GameWinIntro);
        yield return (nameof(GameWinLoop), GameWinLoop);
    }

    /// <summary>
    /// Makes every clip on worker threads (the program can start this at launch); done at once when all exist. The
    /// music is made one piece at a time beside the effects: each piece's working tracks are megabytes, which made
    /// all at once piled up into the start's peak.
    /// </summary>
    public static Task<TimeSpan> Prepare() => Task.Run(() =>
    {
        var watch = Stopwatch.StartNew();
        Parallel.Invoke(
            () => Parallel.ForEach(EffectClips, c => _ = c.Value),
            () =>
            {
                foreach (var piece in MusicPieces) _ = piece.Value;
            });
        return watch.Elapsed;
    });

    /// <summary>
    /// Writes every clip as "&lt;Name&gt;.wav" (16-bit PCM) into <paramref name="directory"/>; returns how many were
    /// written. A file that cannot be written is one log line, and the others are still written.
    /// </summary>
    public static int ExportAll(string directory, Log? log = null)
    {
        log ??= Log.Fallback;
        try { Directory.CreateDirectory(directory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Sounds could not be exported to '{directory}': {e.Message}");
            return 0;
        }
        var written = 0;
        foreach (var (name, clip) in All())
        {
            var path = Path.Combine(directory, name + ".wav");
            if (WavWriter.TryWrite(path, clip, out var error)) written++;
            else log.Error($"{path} was not written: {error}");
        }
        log.Info($"Exported {written} sounds to {Path.GetFullPath(directory)}");
        return written;
    }
}
