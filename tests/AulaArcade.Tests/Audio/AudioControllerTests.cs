/*
 * Checks how AudioController plays music and sound effects, using short made-up clips on a
 * headless game host. Each test builds its own host, and in most of them Scene installs the mixer
 * and stores the preferences before WithController adds the controller. The controller sets itself
 * up on the first frame, so tests run a frame before they expect any source to exist. After that
 * they advance time with the runner and read the sources, the log and the mixer values.
 * GetInstance and the static volume calls take no host and rely on class-wide state, so these
 * tests depend on running one at a time.
 */
using AulaArcade.Audio;
using AulaArcade.Content;
using AulaArcade.Engine;
using static AulaArcade.Audio.AudioController;

namespace AulaArcade.Tests.Audio;

public class AudioControllerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Holds one host with its mixer and, after WithController, its controller. The preferences
    /// have to be stored before the first frame, because that is when the controller reads them.
    /// </summary>
    private sealed class Scene
    {
        public readonly GameHost Host = new(seed: 3);
        public readonly HeadlessRunner Run;
        public readonly AudioMixer Mixer;
        /// <summary>
        /// Stays null until WithController is called; the volume test uses a Scene without a
        /// controller on purpose.
        /// </summary>
        public AudioController Controller = null!;
        /// <summary>
        /// The four music clips differ in level and length, so a rendered peak or a moment in time
        /// tells which one is playing.
        /// </summary>
        public readonly AudioClip PlayIntro = Clip("play-intro", 0.1f, 1.0f);
        public readonly AudioClip PlayLoop = Clip("play-loop", 0.2f, 2.0f);
        public readonly AudioClip WinIntro = Clip("win-intro", 0.3f, 0.5f);
        public readonly AudioClip WinLoop = Clip("win-loop", 0.4f, 2.0f);

        /// <summary>
        /// A null argument leaves its key unstored, which lets a test see what the controller does
        /// by default; 0 is stored like any other number.
        /// </summary>
        public Scene(int? gameSelected = 0, int? soundMusic = null, int? soundSfx = null)
        {
            Run = new HeadlessRunner(Host, Frame);
            Mixer = AudioContent.Install(Host);
            var prefs = Host.Services.Preferences;
            if (gameSelected is { } g) prefs.SetInt("gameSelected", g);
            if (soundMusic is { } m) prefs.SetInt("SoundMusic", m);
            if (soundSfx is { } s) prefs.SetInt("SoundSFX", s);
        }

        /// <summary>
        /// The clips are assigned after AddComponent but before any frame runs, so set-up finds
        /// them in place. clipCount also decides how many effect sources the pool starts with.
        /// </summary>
        public Scene WithController(int clipCount = 65, float effectSeconds = 0.3f)
        {
            Controller = Host.CreateObject("AudioController").AddComponent<AudioController>();
            Controller.GamePlayIntro = PlayIntro;
            Controller.GamePlayLoop = PlayLoop;
            Controller.GameWinIntro = WinIntro;
            Controller.GameWinLoop = WinLoop;
            // Each clip takes the name of the enum value at its index, so a test can tell from
            // Clip.Name which effect was picked.
            Controller.SFXClips = Enumerable.Range(0, clipCount)
                .Select(i => Clip(((SFXEnum)i).ToString(), 0.05f, effectSeconds)).ToArray();
            return this;
        }

        /// <summary>
        /// Source 0 carries the intro and source 1 the loop. Neither exists before the first frame
        /// has run.
        /// </summary>
        public AudioSource Intro => Controller.audioSources[0]!;
        public AudioSource Loop => Controller.audioSources[1]!;
        /// <summary>
        /// Counts child objects by name, which leaves out the music sources and can be compared
        /// with the length of audioSourcesSFX.
        /// </summary>
        public int PoolObjects => Controller.Transform.Children.Count(c => c.GameObject.Name == "AudioPlayerSFX");
        /// <summary>
        /// ToList takes a snapshot in pool order, so later plays do not change a list a test
        /// already holds.
        /// </summary>
        public List<AudioSource> Playing => Controller.audioSourcesSFX.Where(s => s.IsPlaying).ToList();
    }

    /// <summary>
    /// Every sample has the same value, so the peak of a rendered clip is simply its level times
    /// the gain of its group.
    /// </summary>
    private static AudioClip Clip(string name, float level, float seconds) =>
        new(name, Enumerable.Repeat(level, (int)(seconds * AudioClip.SampleRate)).ToArray());

    /// <summary>
    /// The number of an effect is its index into SFXClips, so inserting or reordering a value would
    /// make every later effect play the wrong clip. The rows pin the ends of the groups, and the
    /// body also demands 65 values running from 0 to 64 without gaps.
    /// </summary>
    [Theory]
    [InlineData(SFXEnum.Cheer, 0)]
    [InlineData(SFXEnum.Hit, 4)]
    [InlineData(SFXEnum.Correct, 7)]
    [InlineData(SFXEnum.Wrong, 8)]
    [InlineData(SFXEnum.Button, 17)]
    [InlineData(SFXEnum.G2_ArriveAirport, 18)]
    [InlineData(SFXEnum.G2_TrainBlock, 24)]
    [InlineData(SFXEnum.G3_ChestOpen, 25)]
    [InlineData(SFXEnum.G3_HitTarget, 31)]
    [InlineData(SFXEnum.G6_Move, 32)]
    [InlineData(SFXEnum.G6_Trunk_1, 39)]
    [InlineData(SFXEnum.G6_CarPass_1, 42)]
    [InlineData(SFXEnum.G6_CarHorn_1, 47)]
    [InlineData(SFXEnum.G6_Grass_1, 55)]
    [InlineData(SFXEnum.G6_Gravel_1, 59)]
    [InlineData(SFXEnum.G6_AmbRiver, 63)]
    [InlineData(SFXEnum.G6_AmbStreet, 64)]
    public void EffectsKeepTheirNumbers(SFXEnum effect, int number)
    {
        Assert.Equal(number, (int)effect);
        Assert.Equal(65, Enum.GetValues<SFXEnum>().Length);
        Assert.Equal(Enum.GetValues<SFXEnum>().Select(e => (int)e), Enumerable.Range(0, 65));
        Assert.Equal((0, 1), ((int)MusicEnum.Gameplay, (int)MusicEnum.Win));
    }

    /// <summary>
    /// Null means the switch was never stored, which counts as on. On gives -7 dB and off gives -80
    /// dB, and each switch moves only its own group.
    /// </summary>
    [Theory]
    [InlineData(null, null, -7f, -7f)]
    [InlineData(0, null, -80f, -7f)]
    [InlineData(1, 0, -7f, -80f)]
    [InlineData(0, 0, -80f, -80f)]
    [InlineData(2, 1, -80f, -7f)] // only 1 means on
    public void StoredSwitchesSetTheMixerFromTheFirstFrame(int? soundMusic, int? soundSfx, float musicDb, float sfxDb)
    {
        // Game 1 has no intro, so the loop is what sounds in the very first frame.
        var scene = new Scene(gameSelected: 1, soundMusic, soundSfx).WithController();

        // The very first frame, rendered as the desktop does: the loop music already plays through its group.
        var first = OfflineAudioRenderer.RenderRunning(scene.Host, Frame, Frame);

        Assert.True(scene.Mixer.GetFloat("MusicVolume", out var music));
        Assert.True(scene.Mixer.GetFloat("SFXVolume", out var sfx));
        Assert.Equal((musicDb, sfxDb), (music, sfx));
        Assert.True(scene.Loop.IsPlaying);
        // With music on, 0.2 at -7 dB (a gain of about 0.447) gives a peak near 0.0893. At -80 dB
        // the gain is 0.0001, and 0.00002 rounds to zero at four decimals.
        var expected = 0.2f * AudioMixer.DbToLinear(musicDb);
        Assert.Equal(expected, AudioLevels.Measure(first).Peak, 4);
    }

    [Fact]
    public void TwoEffectsInOneFramePlayOnTwoSourcesAndLogTheirNames()
    {
        var scene = new Scene().WithController();
        scene.Run.Frames(1);

        scene.Controller.PlaySFX(SFXEnum.Hit);
        scene.Controller.PlaySFX(SFXEnum.Coins);
        scene.Controller.PlaySFX(SFXEnum.Hit); // the same effect again does not cut the first off

        // The pool starts with 65 sources, so three plays need no growth, and the idle sources are
        // taken in list order.
        var playing = scene.Playing;
        Assert.Equal(3, playing.Count);
        Assert.Equal(["Hit", "Coins", "Hit"], playing.Select(s => s.Clip!.Name));
        Assert.Equal(3, playing.Distinct().Count());
        Assert.All(playing, s => Assert.Equal("Master/SFX", s.OutputGroup!.Path));
        Assert.Equal(2, scene.Host.Log.Count("SFX: Hit"));
        Assert.True(scene.Host.Log.Contains("SFX: Coins"));
    }

    /// <summary>
    /// The rows cover an effect well past a short array (Correct is 7, with 5 clips), the first
    /// index past the end, a negative number and an empty array.
    /// </summary>
    [Theory]
    [InlineData(5, (int)SFXEnum.Correct)]
    [InlineData(5, 5)]
    [InlineData(65, 65)]
    [InlineData(65, -1)]
    [InlineData(0, 0)]
    public void AnEffectBeyondTheClipsPlaysNothing(int clipCount, int effect)
    {
        var scene = new Scene().WithController(clipCount);
        scene.Run.Frames(1);
        var lines = scene.Host.Log.Lines.Count;

        scene.Controller.PlaySFX((SFXEnum)effect);

        Assert.Empty(scene.Playing);
        // The pool still has one source per clip, so the refused effect neither added nor removed
        // any.
        Assert.Equal(clipCount, scene.Controller.audioSourcesSFX.Count);
        Assert.Equal(lines, scene.Host.Log.Lines.Count);
    }

    [Fact]
    public void BeforeSetUpNothingPlays()
    {
        // No frame runs here, so the controller has no sources yet. Its calls must return without
        // throwing, without logging a name and without touching the mixer, which stays at 0 dB
        // instead of dropping to the muted level.
        var scene = new Scene().WithController();
        scene.Controller.PlaySFX(SFXEnum.Hit);
        scene.Controller.PlayMusic(MusicEnum.Win);
        scene.Controller.SetMusicVolume(false);
        Assert.Empty(scene.Host.Audio.Sources);
        Assert.DoesNotContain(scene.Host.Log.Lines, l => l.Text is "SFX: Hit" or "Win");
        Assert.True(scene.Mixer.GetFloat("MusicVolume", out var db));
        Assert.Equal(0f, db);
    }

    [Fact]
    public void GameOnePlaysTheIntroThenTheLoopAfterTheIntrosLength()
    {
        var scene = new Scene(gameSelected: 0).WithController();
        scene.Run.Frames(1);
        Assert.True(scene.Host.Log.Contains("Gameplay"));
        Assert.True(scene.Intro.IsPlaying);
        Assert.Same(scene.PlayIntro, scene.Intro.Clip);
        Assert.Same(scene.PlayLoop, scene.Loop.Clip);
        Assert.False(scene.Loop.IsPlaying);
        Assert.Equal("Master/Music", scene.Intro.OutputGroup!.Path);

        // The intro lasts 1.0 s. About 0.92 s have passed after this step, so the loop must still
        // wait; the next step reaches about 1.07 s, just past the hand-over.
        scene.Run.Seconds(0.9f);
        Assert.False(scene.Loop.IsPlaying);
        scene.Run.Seconds(0.15f);
        Assert.True(scene.Loop.IsPlaying);
        Assert.False(scene.Intro.IsPlaying);
        Assert.True(scene.Loop.Loop);

        scene.Run.Seconds(5f); // the loop repeats until stopped
        Assert.True(scene.Loop.IsPlaying);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void OtherGamesPlayOnlyTheLoop(int gameSelected)
    {
        var scene = new Scene(gameSelected).WithController();
        scene.Run.Frames(1);
        Assert.True(scene.Loop.IsPlaying);
        Assert.Same(scene.PlayLoop, scene.Loop.Clip);
        // Three seconds outlast the 2 s loop clip, so it must have repeated, and an intro source
        // that started late would show up as well.
        scene.Run.Seconds(3f);
        Assert.False(scene.Intro.IsPlaying);
        Assert.Null(scene.Intro.Clip);
        Assert.True(scene.Loop.IsPlaying);

        scene.Controller.PlayMusic(MusicEnum.Win);
        Assert.Same(scene.WinLoop, scene.Loop.Clip);
        Assert.True(scene.Loop.IsPlaying);
        Assert.True(scene.Host.Log.Contains("Win"));
    }

    /// <summary>
    /// Games 0 to 3 are known; 4 is the first number above them and -1 lies below.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(-1)]
    public void AnUnknownGameLogsAndStartsNoMusic(int gameSelected)
    {
        var scene = new Scene(gameSelected).WithController();
        scene.Run.Seconds(2f);
        // Exactly one line after two seconds shows that the problem is reported once and not on
        // every frame.
        Assert.Equal(1, scene.Host.Log.Count("Problem with Int gameSelected in Preferences AudioController"));
        Assert.False(scene.Intro.IsPlaying);
        Assert.False(scene.Loop.IsPlaying);
        Assert.Equal(0, scene.Host.Audio.PlayingCount);
    }

    [Fact]
    public void WinMusicDuringThePlayIntroWaitsForItsOwnIntro()
    {
        var scene = new Scene(gameSelected: 0).WithController();
        scene.Run.Seconds(0.5f);
        scene.Controller.PlayMusic(MusicEnum.Win); // win intro is 0.5 s; the play intro would have ended 0.5 s from now

        Assert.Same(scene.WinIntro, scene.Intro.Clip);
        Assert.True(scene.Intro.IsPlaying);
        // After 0.4 s the win intro has 0.1 s left. After 0.6 s it is over, and the loop source
        // must hold the win loop, not the play loop it was given first.
        scene.Run.Seconds(0.4f);
        Assert.False(scene.Loop.IsPlaying);
        scene.Run.Seconds(0.2f);
        Assert.True(scene.Loop.IsPlaying);
        Assert.Same(scene.WinLoop, scene.Loop.Clip);
    }

    [Fact]
    public void ThePoolGrowsWhenAllAreBusyAndTrimsIdleSurplus()
    {
        // Three clips give a starting pool of three, which is also the size that trimming returns
        // to. The effects used here must therefore have numbers below 3.
        var scene = new Scene().WithController(clipCount: 3, effectSeconds: 0.5f);
        scene.Run.Frames(1);
        Assert.Equal(3, scene.PoolObjects);

        for (var i = 0; i < 5; i++) scene.Controller.PlaySFX(SFXEnum.Coins);
        Assert.Equal(5, scene.Controller.audioSourcesSFX.Count);
        Assert.Equal(5, scene.Playing.Count);
        Assert.Equal(5, scene.PoolObjects);

        scene.Run.Seconds(0.3f);
        scene.Controller.PlaySFX(SFXEnum.DashSpecial); // all five busy: a sixth, then nothing idle to trim
        Assert.Equal(6, scene.Controller.audioSourcesSFX.Count);

        scene.Run.Seconds(0.3f); // the first five ended, the sixth still plays
        scene.Controller.PlaySFX(SFXEnum.Cheer);
        // Cheer reuses one of the five idle sources and the surplus goes: the sixth source, Cheer
        // and one idle source remain, so three are left and two of them play.
        Assert.Equal(3, scene.Controller.audioSourcesSFX.Count);
        Assert.Equal(2, scene.Playing.Count);
        // The list shrinks at once, but the child objects are counted only after another frame.
        scene.Run.Frames(1);
        Assert.Equal(3, scene.PoolObjects);
    }

    [Fact]
    public void GetInstanceReturnsTheSceneControllerOrMakesASilentOne()
    {
        var scene = new Scene().WithController();
        scene.Run.Frames(1);
        Assert.Same(scene.Controller, GetInstance());

        scene.Host.Destroy(scene.Controller.GameObject);
        // With the scene's controller destroyed, GetInstance creates a new one, and the next call
        // returns that same object instead of making another.
        var made = GetInstance();
        Assert.NotSame(scene.Controller, made);
        Assert.Equal("AudioController", made.GameObject.Name);
        Assert.Same(made, GetInstance());

        scene.Run.Frames(1);
        Assert.Same(scene.Mixer, made.mixer);
        made.PlaySFX(SFXEnum.Hit);
        // The new controller finds the mixer on its first frame but has no clips, so its pool is
        // empty and PlaySFX does nothing.
        Assert.Empty(made.audioSourcesSFX);
        Assert.False(scene.Host.Log.Contains("SFX: Hit"));

        var other = new Scene().WithController(); // another host: the old instance is not its controller
        Assert.NotSame(made, GetInstance());
        Assert.Same(other.Host, GetInstance().Host);
    }

    [Fact]
    public void VolumeSwitchesWorkOnTheControllerAndOnTheAssetAlone()
    {
        var scene = new Scene();
        // No controller exists yet, so these calls must reach the installed mixer directly.
        // Opposite values for the two groups would expose a call that changes the wrong one.
        StaticSetMusicVolume(false);
        StaticSetSFXVolume(true);
        Assert.True(scene.Mixer.GetFloat("MusicVolume", out var music) && music == MuteVolume);
        Assert.True(scene.Mixer.GetFloat("SFXVolume", out var sfx) && sfx == UnmuteVolume);

        scene.WithController().Run.Frames(1);
        scene.Controller.SetMusicVolume(true);
        scene.Controller.SetSFXVolume(false);
        Assert.True(scene.Mixer.GetFloat("MusicVolume", out music) && music == UnmuteVolume);
        Assert.True(scene.Mixer.GetFloat("SFXVolume", out sfx) && sfx == MuteVolume);
    }

    [Fact]
    public void WithoutTheMixerAssetTheControllerIsSilentAndSaysWhy()
    {
        // Scene is not used because it installs the mixer. One clip is supplied so that Cheer,
        // number 0, has something to play and the silence can only come from the absent mixer.
        var host = new GameHost();
        var controller = host.CreateObject("AudioController").AddComponent<AudioController>();
        controller.SFXClips = [Clip("x", 0.1f, 0.2f)];
        new HeadlessRunner(host).Frames(1);
        controller.PlaySFX(SFXEnum.Cheer);
        Assert.Equal(0, host.Audio.PlayingCount);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("MasterMixer"));
    }
}
