/*
 * Checks the real sounds in SoundBank: that they can be heard, do not clip, loop cleanly and
 * differ from one another. Most tests render audio offline, either from a bare clip or from a host
 * whose controller comes from SceneWithSounds, and judge the samples with AudioLevels. The effect
 * and music tests also write what they rendered to WAV files in the temp folder, so a person can
 * listen to them. The export test covers writing the whole bank to a folder.
 */
using AulaArcade.Audio;
using AulaArcade.Content;
using AulaArcade.Engine;
using static AulaArcade.Audio.AudioController;

namespace AulaArcade.Tests.Audio;

public class SoundBankTests
{
    private const float Frame = 1f / 60f;

    public static TheoryData<SFXEnum> AllEffects() => new(Enum.GetValues<SFXEnum>());

    public static TheoryData<string> MusicPieces() => new("GamePlayIntro", "GamePlayLoop", "GameWinIntro", "GameWinLoop");

    /// <summary>
    /// Any name not listed falls through to GameWinLoop, so the music test compares the clip's own
    /// name to catch a misspelt one.
    /// </summary>
    private static AudioClip Music(string name) => name switch
    {
        "GamePlayIntro" => SoundBank.GamePlayIntro,
        "GamePlayLoop" => SoundBank.GamePlayLoop,
        "GameWinIntro" => SoundBank.GameWinIntro,
        _ => SoundBank.GameWinLoop,
    };

    /// <summary>
    /// Stores the preferences before any frame runs, as the controller reads them at set-up. Game 1
    /// starts the loop straight away; pass 0 to hear the intro first.
    /// </summary>
    private static (GameHost Host, AudioController Controller) SceneWithSounds(int soundMusic = 1, int soundSfx = 1, int game = 1)
    {
        var host = new GameHost(seed: 5);
        host.Services.Preferences.SetInt("SoundMusic", soundMusic);
        host.Services.Preferences.SetInt("SoundSFX", soundSfx);
        host.Services.Preferences.SetInt("gameSelected", game);
        var controller = AudioContent.CreateAudioController(host);
        return (host, controller);
    }

    private static string WriteWav(string name, float[] stereo)
    {
        // The process id in the folder name keeps test runs going on at the same time from writing
        // over each other's files.
        var path = Path.Combine(Path.GetTempPath(), "aula-sounds-" + Environment.ProcessId, name + ".wav");
        Assert.True(WavWriter.TryWrite(path, stereo, 2, out var error), error);
        // A 44-byte header is followed by two bytes per sample, with both channels counted in the
        // array: 100 stereo frames are 200 floats and make 444 bytes.
        Assert.Equal(44 + stereo.Length * 2, new FileInfo(path).Length);
        return path;
    }

    /// <summary>The step across the loop point is no bigger than the clip's own steps (its 99.9th percentile).</summary>
    private static void AssertSeamless(AudioClip clip)
    {
        var c = clip.Channels;
        var s = clip.ToFloats();
        var steps = new List<float>();
        // Samples are interleaved, so the previous sample of the same channel lies c places back.
        // Comparing neighbours in a stereo clip would measure left against right.
        for (var i = c; i < s.Length; i++) steps.Add(MathF.Abs(s[i] - s[i - c]));
        steps.Sort();
        // Taking the 99.9th percentile keeps a few sharp jumps inside the clip from raising the
        // limit. Of 10000 sorted steps, index 9990 is used and the nine larger ones are ignored.
        var usual = steps[(int)(steps.Count * 0.999)];
        for (var ch = 0; ch < c; ch++)
        {
            // Compares a channel's first sample with its last, the two that meet when the clip
            // repeats. In a stereo array of 8 floats these are 0 with 6 and 1 with 7.
            var join = MathF.Abs(s[ch] - s[s.Length - c + ch]);
            Assert.True(join <= usual, $"{clip.Name}: step {join:0.0000} at the loop point, usual steps up to {usual:0.0000}");
        }
        // Played looping by a source, the join is heard as smoothly as the rest.
        var twice = OfflineAudioRenderer.RenderClip(clip, clip.Length * 2.2f, loop: true);
        // A render of 2.2 lengths crosses the loop point twice, and a click there would exceed the
        // largest step found in the clip itself.
        Assert.True(AudioLevels.Measure(twice).MaxStep <= AudioLevels.Measure(s, c).MaxStep + 1e-4f);
    }

    [Theory]
    [MemberData(nameof(AllEffects))]
    public void EveryEffectPlaysThroughTheMixerAudibleAndUnclipped(SFXEnum effect)
    {
        var (host, controller) = SceneWithSounds(soundMusic: 0);
        host.Frame(Frame); // set-up: the music group is off, so only the effect is heard
        var clip = SoundBank.Effect(effect);
        Assert.Equal(effect.ToString(), clip.Name);
        Assert.Same(clip, controller.SFXClips[(int)effect]);

        controller.PlaySFX(effect);
        // Loops are cut at 3 s to keep the render short. One-shots must be under 2 s, so they are
        // rendered whole, and the extra 0.1 s lets their source stop before the check below.
        var heard = OfflineAudioRenderer.RenderRunning(host, MathF.Min(clip.Length, 3f) + 0.1f, Frame);
        WriteWav(effect.ToString(), heard);

        var levels = AudioLevels.Measure(heard);
        Assert.True(levels.IsAudible(), $"{effect}: RMS {levels.Rms}");
        Assert.False(levels.IsClipped, $"{effect}: peak {levels.Peak}");
        Assert.True(host.Log.Contains("SFX: " + effect));
        if (SoundBank.IsLoop(effect))
        {
            Assert.InRange(clip.Length, 4f, 16f);
            AssertSeamless(clip);
        }
        else
        {
            Assert.InRange(clip.Length, 0.05f, 1.99f);
            Assert.DoesNotContain(controller.audioSourcesSFX, s => s.IsPlaying); // it ended within its length
        }
    }

    [Theory]
    [MemberData(nameof(MusicPieces))]
    public void EveryMusicPieceIsAudibleUnclippedAndTheLoopsJoinCleanly(string name)
    {
        var clip = Music(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(2, clip.Channels);
        var levels = AudioLevels.Measure(clip.ToFloats(), 2);
        Assert.True(levels.IsAudible(0.05f));
        // The lower bound keeps the pieces similar in loudness, and the upper one leaves headroom
        // below full scale.
        Assert.InRange(levels.Peak, 0.7f, 0.9f);
        WriteWav(name, OfflineAudioRenderer.RenderClip(clip));

        if (name.EndsWith("Loop"))
        {
            Assert.InRange(clip.Length, 8f, 16f);
            Assert.Equal(0, clip.Frames % (AudioClip.SampleRate * 2)); // whole 2 s bars
            AssertSeamless(clip);
        }
        else Assert.InRange(clip.Length, 2f, 5f);
    }

    [Fact]
    public void GameOneMusicRunsFromTheIntoIntoTheLoopWithoutAGap()
    {
        var (host, controller) = SceneWithSounds(game: 0);
        var heard = OfflineAudioRenderer.RenderRunning(host, 7f, Frame);
        Assert.True(controller.audioSources[1]!.IsPlaying);

        // Every 50 ms window around the hand-over (3.5 s .. 4.6 s) carries sound.
        const int window = AudioClip.SampleRate / 20;
        // The counter is in frames while the rendered array is interleaved stereo, so both the
        // start and the length of the slice are doubled.
        for (var at = (int)(3.5 * AudioClip.SampleRate); at < 4.6 * AudioClip.SampleRate; at += window)
            Assert.True(AudioLevels.Measure(heard.AsSpan(2 * at, 2 * window)).IsAudible(0.003f), $"silence at {at / 44100f:0.00} s");
    }

    [Fact]
    public void TheEffectsAreDistinct()
    {
        // Each clip is reduced to its length, loudness and largest step. Two effects with the same
        // samples would give equal tuples, and Distinct would then return fewer than 65.
        var prints = SoundBank.Effects.Select(c =>
        {
            var l = AudioLevels.Measure(c.ToFloats(), 1);
            return (c.Frames, MathF.Round(l.Rms, 5), MathF.Round(l.MaxStep, 5));
        });
        Assert.Equal(65, prints.Distinct().Count());
    }

    [Fact]
    public void ExportWritesEveryClipAsAWavNamedAfterIt()
    {
        var dir = Path.Combine(Directory.CreateTempSubdirectory().FullName, "sounds");
        var log = new Log();

        // 65 effects and 4 music pieces make 69, and the folder does not exist before the call.
        Assert.Equal(69, SoundBank.ExportAll(dir, log));

        var names = Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray();
        var expected = Enum.GetNames<SFXEnum>().Concat(["GamePlayIntro", "GamePlayLoop", "GameWinIntro", "GameWinLoop"])
            .Select(n => n + ".wav").Order().ToArray();
        Assert.Equal(expected, names);
        var hit = File.ReadAllBytes(Path.Combine(dir, "Hit.wav"));
        Assert.Equal(44 + SoundBank.Effect(SFXEnum.Hit).Frames * 2, hit.Length);
        // The channel count is a 16-bit number at byte 22 of a WAV header.
        Assert.Equal(1, BitConverter.ToInt16(hit, 22)); // mono
        var loop = File.ReadAllBytes(Path.Combine(dir, "GamePlayLoop.wav"));
        Assert.Equal(2, BitConverter.ToInt16(loop, 22));

        // Using a file's path as the folder makes the export fail. It must then return 0 and log
        // an error naming the path, not throw.
        var blocker = Path.Combine(dir, "Hit.wav");
        Assert.Equal(0, SoundBank.ExportAll(blocker, log)); // a file where the folder should be
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(blocker));
    }

    [Fact]
    public void EffectsAreSilentWhenSwitchedOffButMusicStillPlays()
    {
        var (host, controller) = SceneWithSounds(soundMusic: 1, soundSfx: 0);
        host.Frame(Frame);
        // Only the audio is rendered here, without game frames, so the two measurements cover
        // successive half seconds of the same loop. The music differs a little between them, hence
        // the tolerance of 0.02.
        var musicOnly = AudioLevels.Measure(OfflineAudioRenderer.Render(host.Audio, 0.5f));
        controller.PlaySFX(SFXEnum.Cheer);
        var withCheer = AudioLevels.Measure(OfflineAudioRenderer.Render(host.Audio, 0.5f));
        Assert.True(musicOnly.IsAudible());
        Assert.Equal(musicOnly.Rms, withCheer.Rms, 0.02f);
        // This relies on Cheer lasting longer than the half second rendered after it started.
        Assert.Contains(controller.audioSourcesSFX, s => s.IsPlaying); // it plays, into a silent group
    }
}
