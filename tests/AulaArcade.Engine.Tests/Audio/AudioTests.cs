/*
 * Exercises the audio engine end to end without a sound device: clips, sources, mixer groups,
 * rendering, playback clocks and WAV output. Most tests build a GameHost, attach sources through
 * Source, render blocks offline and compare the samples with sums worked out by hand. Constant
 * clips make this possible, because their level is the same at every frame and simply adds up in
 * the mix. Rendering moves playback on, so the order of Render calls within a test matters, and
 * each call continues where the last one ended. Gain changes glide, so exact levels are read only
 * after an initial block has been thrown away.
 */
using AulaArcade.Engine;

namespace AulaArcade.Engine.Tests.Audio;

public class AudioTests
{
    private const int Rate = AudioClip.SampleRate;

    /// <summary>
    /// The sample count is truncated, so 0.1 s gives 4410 mono samples at this rate. A flat signal
    /// lets a test read gain straight from any sample.
    /// </summary>
    private static AudioClip Constant(float value, float seconds, string name = "dc") =>
        new(name, Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray());

    /// <summary>
    /// Samples are interleaved by frame, and each further channel is shifted by one radian, so the
    /// two sides of a stereo clip differ and a channel mix-up would show.
    /// </summary>
    private static AudioClip Sine(float hz, float seconds, float amplitude = 0.5f, int channels = 1)
    {
        var frames = (int)(seconds * Rate);
        var data = new float[frames * channels];
        for (var i = 0; i < frames; i++)
            for (var c = 0; c < channels; c++)
                data[i * channels + c] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / Rate + c);
        return new AudioClip("sine", data, channels);
    }

    /// <summary>
    /// Ambient sits under SFX and has no exposed volume of its own, so the tests can reach it only
    /// through SFXVolume or MasterVolume. That makes it the probe for gain passing down a chain.
    /// </summary>
    private static (AudioMixer Mixer, AudioMixerGroup Music, AudioMixerGroup Sfx, AudioMixerGroup Ambient) TestMixer()
    {
        var mixer = new AudioMixer("MasterMixer");
        var music = mixer.AddGroup("Music");
        var sfx = mixer.AddGroup("SFX");
        var ambient = mixer.AddGroup("Ambient", sfx);
        mixer.ExposeVolume("MusicVolume", music);
        mixer.ExposeVolume("SFXVolume", sfx);
        mixer.ExposeVolume("MasterVolume", mixer.Master);
        return (mixer, music, sfx, ambient);
    }

    private static AudioSource Source(GameHost host, AudioClip clip, AudioMixerGroup? group = null, bool loop = false)
    {
        var s = host.CreateObject("src").AddComponent<AudioSource>();
        s.OutputGroup = group;
        s.Loop = loop;
        s.Clip = clip;
        return s;
    }

    /// <summary>Mean of the left channel after the first block (where gain changes glide).</summary>
    private static float SteadyLevel(GameHost host)
    {
        // The output is interleaved stereo, so 2048 floats are 1024 frames, about 23 ms. This
        // block is discarded but still advances the sources, so a clip must outlast it plus the
        // 0.05 s measured next.
        host.Audio.Render(new float[2048]);
        var block = OfflineAudioRenderer.Render(host.Audio, 0.05f);
        return (float)Enumerable.Range(0, block.Length / 2).Average(i => block[2 * i]);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-7f, 0.4467f)]
    [InlineData(20f, 10f)]
    [InlineData(-79.9f, 0.000101f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    public void DecibelsMapToLinearGain(float db, float gain)
    {
        // Both values are compared to three decimals. For example, -7 dB is 10^(-7/20) = 0.4467,
        // while everything from -80 dB down must be exactly silent.
        Assert.Equal(gain, AudioMixer.DbToLinear(db), 3);
        // Zero gain is left out of the way back, since -80 and -120 dB both map to it and no
        // single decibel value could be recovered.
        if (gain > 0) Assert.Equal(db, AudioMixer.LinearToDb(gain), 1);
    }

    [Fact]
    public void ExposedParametersSetAndReadTheirGroupAndRejectUnknownNames()
    {
        var (mixer, music, _, _) = TestMixer();
        Assert.True(mixer.SetFloat("MusicVolume", -7f));
        Assert.True(mixer.GetFloat("MusicVolume", out var db));
        Assert.Equal(-7f, db);
        Assert.Equal(-7f, music.VolumeDb);

        // Values below the floor are clamped, not refused: -500 is accepted and stored as -80,
        // which gives a gain of exactly zero.
        Assert.True(mixer.SetFloat("MusicVolume", -500f));
        Assert.Equal(-80f, music.VolumeDb);
        Assert.Equal(0f, music.Gain);

        // Parameter names are case-sensitive. An unknown name and a NaN value both return false,
        // and the NaN must leave the earlier -80 in place, or it would spread into every sample
        // mixed through the group.
        Assert.False(mixer.SetFloat("musicvolume", 0f));
        Assert.False(mixer.GetFloat("Nope", out _));
        Assert.False(mixer.SetFloat("MusicVolume", float.NaN));
        Assert.Equal(-80f, music.VolumeDb);
    }

    [Theory]
    [InlineData("SFX", new[] { "Master/SFX", "Master/SFX/Ambient" })]
    [InlineData("Music", new[] { "Master/Music" })]
    [InlineData("Ambient", new[] { "Master/SFX/Ambient" })]
    [InlineData("Voices", new string[0])]
    public void MatchingGroupsAreThoseWhosePathContainsTheName(string name, string[] paths)
    {
        var (mixer, _, _, _) = TestMixer();
        // The comparison includes order, parent before child. Ambient is found by "SFX" only
        // because its parent's name is part of its path, and a name that matches nothing gives an
        // empty result.
        Assert.Equal(paths, mixer.FindMatchingGroups(name).Select(g => g.Path));
    }

    [Theory]
    // music source plays 0.1, effect source 0.2, ambient source 0.05 (routed under SFX)
    [InlineData(0f, 0f, 0f, 0.35f)]
    [InlineData(-80f, 0f, 0f, 0.25f)]
    [InlineData(0f, -80f, 0f, 0.1f)]
    [InlineData(-6.0206f, 0f, -6.0206f, 0.15f)]
    [InlineData(0f, 0f, -80f, 0f)]
    public void SourcesAreMixedThroughTheirGroupChain(float musicDb, float sfxDb, float masterDb, float expected)
    {
        var host = new GameHost();
        var (mixer, music, sfx, ambient) = TestMixer();
        Source(host, Constant(0.1f, 2), music, loop: true).Play();
        Source(host, Constant(0.2f, 2), sfx, loop: true).Play();
        Source(host, Constant(0.05f, 2), ambient, loop: true).Play();
        // Volumes are set after the sources have started, so this also covers changes made during
        // playback. SteadyLevel skips the glide that follows.
        mixer.SetFloat("MusicVolume", musicDb);
        mixer.SetFloat("SFXVolume", sfxDb);
        mixer.SetFloat("MasterVolume", masterDb);

        // Each group's gain multiplies what its children deliver. In the fourth case music gives
        // 0.1 * 0.5 = 0.05, effects and ambient add 0.25, and the master halves 0.3 to 0.15. With
        // SFX at -80 the ambient 0.05 goes too, leaving 0.1.
        Assert.Equal(expected, SteadyLevel(host), 3);
    }

    [Fact]
    public void SourceVolumeMuteAndUnroutedSourcesMix()
    {
        var host = new GameHost();
        var a = Source(host, Constant(0.4f, 2), loop: true);
        var b = Source(host, Constant(0.2f, 2), loop: true);
        a.Play();
        b.Play();
        a.Volume = 0.5f;
        // With no group, only the source's own volume applies: 0.4 * 0.5 + 0.2 = 0.4. Muting the
        // second source then leaves 0.2 from the first.
        Assert.Equal(0.4f, SteadyLevel(host), 3);
        b.Mute = true;
        Assert.Equal(0.2f, SteadyLevel(host), 3);
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(1.37f, 1)]
    [InlineData(0.71f, 2)]
    public void LoopingJoinsWithoutAClick(float pitch, int channels)
    {
        // 440 Hz fills 0.5 s with whole periods, so the clip's end continues into its start.
        var clip = Sine(440f, 0.5f, 0.5f, channels);
        var host = new GameHost();
        var source = Source(host, clip, loop: true);
        source.Pitch = pitch;
        source.Play();

        // Long enough to cross the loop point at least three times at each pitch: 2.3 s at pitch
        // 0.71 plays 1.63 s of a 0.5 s clip. Pitches other than 1 also make the read position fall
        // between samples at the join.
        var output = OfflineAudioRenderer.Render(host.Audio, 2.3f);

        // At pitch 1 this is about 0.031 between neighbouring samples.
        var smoothest = 2 * MathF.PI * 440f * pitch / Rate * 0.5f; // the sine's own largest step
        var levels = AudioLevels.Measure(output);
        Assert.True(source.IsPlaying);
        Assert.True(levels.IsAudible());
        // The upper bound catches a jump at the join, which would exceed the sine's own slope. The
        // lower bound proves that the tone really played at its full level and speed.
        Assert.InRange(levels.MaxStep, smoothest * 0.9f, smoothest * 1.05f);
    }

    [Fact]
    public void ASourceThatIsNotLoopedStopsAtItsEndWhenRendered()
    {
        var host = new GameHost();
        var source = Source(host, Constant(0.3f, 0.5f));
        source.Play();
        // Stops 10 ms short of the clip's end; the next block runs to 0.54 s and so crosses it.
        OfflineAudioRenderer.Render(host.Audio, 0.49f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.48f, 0.5f);

        var tail = OfflineAudioRenderer.Render(host.Audio, 0.05f);
        Assert.False(source.IsPlaying);
        // Only the last sample is checked, because the block still begins with the clip's final 10
        // ms.
        Assert.Equal(0f, tail[^1]);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]   // paused game: audio still follows wall time
    [InlineData(1f, 2f)]   // double speed ends in half the time
    public void WithoutARendererPlaybackFollowsUnscaledFrameTime(float timeScale, float pitch)
    {
        var host = new GameHost();
        var runner = new HeadlessRunner(host, 1f / 60f);
        host.Time.TimeScale = timeScale;
        var source = Source(host, Constant(0.3f, 1f));
        source.Pitch = pitch;
        source.Play();

        // Nothing renders here, so the frames alone move playback. At pitch 2 the one-second clip
        // lasts 0.5 s, and the checks fall at 0.475 s and 0.525 s, on either side of its end.
        runner.Seconds(0.95f / pitch);
        Assert.True(source.IsPlaying);
        runner.Seconds(0.1f / pitch);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ARendererOwnsTheClockSoFramesDoNotAdvancePlaybackTwice()
    {
        var host = new GameHost();
        var source = Source(host, Constant(0.3f, 1f));
        source.Play();
        OfflineAudioRenderer.RenderRunning(host, 0.9f);
        Assert.True(source.IsPlaying);
        // If frames and renderer both advanced the source, it would have covered 1.8 s and stopped
        // at the clip's end. The range allows for rounding to whole frames or blocks.
        Assert.InRange(source.Time, 0.88f, 0.92f);
    }

    [Fact]
    public void ASourceStopsWithItsObjectAndACopyPlaysOnStart()
    {
        var host = new GameHost();
        var clip = Constant(0.3f, 1f);
        // The template is created outside the host, so it does not play itself. Playback begins
        // when the instantiated copy becomes active in the host.
        var template = new GameObject("template");
        template.AddComponent<AudioSource>().Clip = clip;

        var copy = host.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.True(copy.IsPlaying); // play-on-start
        // Deactivating stops the source, and activating it again counts as a new start, so
        // play-on-start applies a second time.
        copy.GameObject.SetActive(false);
        Assert.False(copy.IsPlaying);
        copy.GameObject.SetActive(true);
        Assert.True(copy.IsPlaying);

        host.Destroy(copy.GameObject);
        Assert.False(copy.IsPlaying);
        // The host must drop the source from its list as well as silence it, or removed objects
        // would pile up there.
        Assert.DoesNotContain(copy, host.Audio.Sources);
        Assert.Equal(0f, OfflineAudioRenderer.Render(host.Audio, 0.05f).Max());

        var quiet = new GameObject("quiet");
        var q = quiet.AddComponent<AudioSource>();
        q.Clip = clip;
        q.PlayOnAwake = false;
        Assert.False(host.Instantiate(quiet).GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void OneShotsLayerOverTheClipAndPauseHoldsThePosition()
    {
        var host = new GameHost();
        var source = Source(host, Constant(0.1f, 1f));
        // Play is not called, so the source's own clip stays silent and only the one-shots count
        // as playing.
        source.PlayOneShot(Constant(0.2f, 0.3f));
        source.PlayOneShot(Constant(0.2f, 0.6f), 0.5f);
        Assert.True(source.IsPlaying);
        var mix = OfflineAudioRenderer.Render(host.Audio, 0.2f);
        // Both one-shots are still running at 0.2 s: 0.2 + 0.2 * 0.5 = 0.3. The index picks the
        // left sample of the last frame, well past any glide.
        Assert.Equal(0.3f, mix[^2], 4);
        // Brings the total to 0.65 s, past the longer one-shot's 0.6 s, so the source reports that
        // it has stopped.
        OfflineAudioRenderer.Render(host.Audio, 0.45f);
        Assert.False(source.IsPlaying);

        source.Play();
        OfflineAudioRenderer.Render(host.Audio, 0.25f);
        source.Pause();
        Assert.False(source.IsPlaying);
        // Half a second of silence passes while paused, yet the position must still be near 0.25 s
        // after UnPause.
        Assert.Equal(0f, OfflineAudioRenderer.Render(host.Audio, 0.5f).Max());
        source.UnPause();
        Assert.InRange(source.Time, 0.24f, 0.26f);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void MixersLoadByNameFromTheHostOrItsResources()
    {
        var mixer = new AudioMixer("FromDisk");
        var memory = PlatformServices.InMemory();
        // Only the resource lookup is special: it knows a single name and returns null for others.
        // The remaining services are borrowed from the in-memory set.
        var host = new GameHost(new PlatformServices
        {
            Preferences = memory.Preferences, Credentials = memory.Credentials, Http = memory.Http,
            Browser = memory.Browser, Vibration = memory.Vibration,
            Resources = name => name == "FromDisk" ? mixer : null,
        });
        var registered = new AudioMixer("MasterMixer");
        host.Audio.RegisterMixer(registered);

        // A registered mixer is found although the resources do not know it. An unregistered name
        // falls through to the resources, and a miss in both gives null instead of an exception.
        Assert.Same(registered, host.Audio.LoadMixer("MasterMixer"));
        Assert.Same(mixer, host.Audio.LoadMixer("FromDisk"));
        Assert.Null(host.Audio.LoadMixer("Missing"));
        Assert.Null(new GameHost().Audio.LoadMixer("MasterMixer")); // per host
    }

    [Fact]
    public void RenderedSamplesAreLimitedToFullScale()
    {
        var host = new GameHost();
        for (var i = 0; i < 4; i++) Source(host, Constant(0.6f, 1f)).Play();
        var levels = AudioLevels.Measure(OfflineAudioRenderer.Render(host.Audio, 0.1f));
        // Four sources sum to 2.4, which the output must hold at exactly 1 and report as clipped.
        Assert.Equal(1f, levels.Peak);
        Assert.True(levels.IsClipped);
    }

    [Fact]
    public void AClipKeepsItsSamplesAsSixteenBitClippedToFullScaleAndPlaysThemAtTheirLevel()
    {
        var clip = new AudioClip("steps", [2f, -3f, 0.5f, -0.25f, 0f]);
        // The scale is 32767 on both sides, so -1 becomes -32767 and not -32768. Values round to
        // the nearest step: 0.5 * 32767 = 16383.5 is stored as 16384.
        Assert.Equal(new short[] { 32767, -32767, 16384, -8192, 0 }, clip.Pcm.ToArray());
        Assert.Equal([1f, -1f, 16384 / 32767f, -8192 / 32767f, 0f], clip.ToFloats());

        // A clip at half scale mixed at full volume comes out at half scale on both sides.
        var host = new GameHost();
        Source(host, Constant(0.5f, 1f)).Play();
        host.Audio.Render(new float[2048]); // past the start's glide
        var mix = OfflineAudioRenderer.Render(host.Audio, 0.01f);
        // A mono clip reaches both sides at full level. Four decimals leave room for the 16-bit
        // rounding, since 16384 / 32767 is 0.500015.
        Assert.Equal(0.5f, mix[0], 4);
        Assert.Equal(0.5f, mix[1], 4);
    }

    [Fact]
    public void AClipFromItsChannelsApartInterleavesThemScaled()
    {
        var stereo = new AudioClip("loop", [0.1f, 0.75f], [-0.2f, 0.3f], 2f);
        Assert.Equal(2, stereo.Channels);
        Assert.Equal(2, stereo.Frames);
        // Scaling comes before clipping, and the order is left then right for each frame: 0.1 * 2
        // * 32767 = 6553.4 gives 6553, while 0.75 * 2 = 1.5 is held at 32767.
        Assert.Equal(new short[] { 6553, -13107, 32767, 19660 }, stereo.Pcm.ToArray());

        // An empty second channel means mono, not a stereo clip with a silent side.
        var mono = new AudioClip("step", [0.1f, -0.75f], [], 2f);
        Assert.Equal(1, mono.Channels);
        Assert.Equal(new short[] { 6553, -32767 }, mono.Pcm.ToArray());
    }

    [Fact]
    public void WavFilesHoldSixteenBitPcmOfTheSamples()
    {
        var bytes = WavWriter.Encode([0f, 1f, -1f, 0.5f, 2f, -0.25f], channels: 2);
        // A 44-byte header, then six samples of two bytes each.
        Assert.Equal(44 + 12, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the first eight bytes: 56 - 8 = 48.
        Assert.Equal(48, BitConverter.ToInt32(bytes, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20));
        Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(Rate, BitConverter.ToInt32(bytes, 24));
        // Bytes per second: two channels of two bytes make four bytes per frame.
        Assert.Equal(Rate * 4, BitConverter.ToInt32(bytes, 28));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal(12, BitConverter.ToInt32(bytes, 40));
        var samples = Enumerable.Range(0, 6).Select(i => BitConverter.ToInt16(bytes, 44 + 2 * i));
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -8192 }, samples);

        var dir = Directory.CreateTempSubdirectory().FullName;
        // A plain file stands where a folder would be needed, so creating the path must fail.
        // TryWrite has to report that through its result and message and not throw.
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        Assert.False(WavWriter.TryWrite(Path.Combine(blocker, "x.wav"), Constant(0.1f, 0.1f), out var error));
        Assert.NotEmpty(error);
        // The folder "sub" does not exist yet, so a successful write also shows that missing
        // folders are created.
        Assert.True(WavWriter.TryWrite(Path.Combine(dir, "sub", "ok.wav"), Constant(0.1f, 0.1f), out _));
        Assert.Equal(44 + 4410 * 2, new FileInfo(Path.Combine(dir, "sub", "ok.wav")).Length);
    }
}
