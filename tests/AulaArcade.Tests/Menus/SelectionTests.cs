/*
 * Drives the game-select, player-select, ball and settings screens without a display and checks
 * what they leave in the preferences and which scene is active afterwards. Each test builds its
 * own MenuFixture, whose constructor also resets state shared across the process, such as the
 * language and the device id. The usual path is to open a scene, find its component, call an
 * operation or click a button, run a frame and then read Prefs, Scene or the log. Stored values
 * matter in both directions: routing reads gameSelected, while the selection and settings screens
 * start from what is stored and write choices back.
 */
using AulaArcade.Engine;
using AulaArcade.Menus;
using AulaArcade.Session;

namespace AulaArcade.Tests.Menus;

/// <summary>Game routing, the selection screens and the settings screen.</summary>
public class SelectionTests
{
    /// <summary>
    /// Stores the game only after the scene is open, so a routing operation passes only if it reads
    /// gameSelected when it is called, not when the scene starts.
    /// </summary>
    private static (MenuFixture F, BasicActions Actions) OnGameSelect(int game)
    {
        var f = new MenuFixture();
        f.Open("game-select");
        f.Prefs.SetInt("gameSelected", game);
        return (f, f.Find<BasicActions>());
    }

    /// <summary>
    /// A null column means that operation has no route for the game: the scene stays game-select
    /// and the message is logged. The three differ on purpose: game 2 has a player screen but no
    /// direct game scene, and game 3 reaches CharacterSelection through GotoSelectedPlayerGame but
    /// not through the button.
    /// </summary>
    [Theory]
    [InlineData(0, "game-1", "select-player", "select-player")]
    [InlineData(1, "game-2", "select-player", "select-player")]
    [InlineData(2, null, "select-player-Game3", "select-player-Game3")]
    [InlineData(3, null, "CharacterSelection", null)]
    [InlineData(7, null, null, null)]
    [InlineData(-1, null, null, null)]
    public void EachRoutingOperationFollowsTheStoredGame(int game, string? gameScene, string? playerScene, string? buttonScene)
    {
        var (f1, a1) = OnGameSelect(game);
        a1.GotoSelectedGame();
        f1.Runner.Frames(1);
        Assert.Equal(gameScene ?? "game-select", f1.Scene);
        Assert.Equal(gameScene == null, f1.Logged("Problem with Int gameSelected in Preferences"));

        // A fresh fixture per operation keeps the previous one's scene change and log lines from
        // satisfying this check.
        var (f2, a2) = OnGameSelect(game);
        a2.GotoSelectedPlayerGame();
        f2.Runner.Frames(1);
        Assert.Equal(playerScene ?? "game-select", f2.Scene);
        Assert.Equal(playerScene == null, f2.Logged("Problem with Int gameSelected in Preferences"));

        // The button reads the same preference but reports an unknown game with its own text, so
        // this log check differs from the two above.
        var (f3, _) = OnGameSelect(game);
        f3.Host.CreateObject("Entry").AddComponent<GameSelectButton>().GoToPlayerSelectScene();
        f3.Runner.Frames(1);
        Assert.Equal(buttonScene ?? "game-select", f3.Scene);
        Assert.Equal(buttonScene == null, f3.Logged("Invalid Game Integer"));
    }

    [Fact]
    public void TheGame3ScenesAreDrawnWithEqualChance()
    {
        // Sixty seeds over three scenes average twenty each. Seeds 0 to 59 are fixed, so the draw
        // does not vary between runs.
        var seen = new Dictionary<string, int>();
        for (var seed = 0; seed < 60; seed++)
        {
            var f = new MenuFixture(seed: seed);
            f.Open("game-select");
            f.Find<BasicActions>().LoadRandomSceneGame3();
            f.Runner.Frames(1);
            seen[f.Scene] = seen.GetValueOrDefault(f.Scene) + 1;
        }
        // An exact key list also catches a run that never left game-select, which would appear as
        // a fourth key.
        Assert.Equal(["game-3", "game-4", "game-5"], seen.Keys.Order());
        // The band of 8 to 35 tolerates uneven draws around twenty but fails if one scene is
        // hardly drawn or takes well over half the runs.
        Assert.All(seen.Values, n => Assert.InRange(n, 8, 35));
    }

    [Fact]
    public void TheCarouselStoresThePageOnShow()
    {
        var f = new MenuFixture();
        f.Open("game-select");
        var carousel = f.Find<GameCarousel>();
        // Without animation the page is on show at once, so SelectGame can be called with no
        // frames in between.
        carousel.Scroll!.GoToPage(2, animate: false);
        carousel.SelectGame();
        Assert.Equal(2, f.Prefs.GetInt("gameSelected"));

        // The second half takes the player's route: the Choose button inside the Game3 entry has
        // to store the page and load the scene in one click.
        carousel.Scroll.GoToPage(3, animate: false);
        f.Runner.Frames(1);
        f.Runner.Click(f.Host.Find("Game3")!.Transform.Find("Choose")!.GameObject.GetComponent<Button>()!);
        Assert.Equal(3, f.Prefs.GetInt("gameSelected"));
        Assert.Equal("CharacterSelection", f.Scene);
    }

    [Fact]
    public void SelectPlayerStartsOnPracticeAndTheGirlAndSavesWhatWasChosen()
    {
        var f = new MenuFixture();
        f.Open("select-player");
        var select = f.Find<SelectPlayerMode>();
        // The chosen button of a pair is the one that cannot be clicked, so Interactable false
        // means selected. Here that is Practice and PlayerOrange, saved as isPractice 1 and isBoy
        // 0.
        Assert.False(select.Practice!.Interactable);
        Assert.True(select.Normal!.Interactable);
        Assert.False(select.PlayerOrange!.Interactable);
        Assert.True(select.PlayerBlue!.Interactable);
        select.SavePreferences();
        Assert.Equal(1, f.Prefs.GetInt("isPractice"));
        Assert.Equal(0, f.Prefs.GetInt("isBoy"));

        // Clicking the other half of each pair must flip both values, giving isPractice 0 and
        // isBoy 1 on the next save.
        f.Runner.Click(select.PlayerBlue);
        f.Runner.Click(select.Normal);
        select.SavePreferences();
        Assert.Equal(0, f.Prefs.GetInt("isPractice"));
        Assert.Equal(1, f.Prefs.GetInt("isBoy"));
        // The chosen one is drawn in its selected look, not faded.
        Assert.Equal(Color.White, select.PlayerBlue.DisabledColor);
        // The marks are read only after a frame has run, which gives the screen a chance to update
        // them.
        f.Runner.Frames(1);
        Assert.True(select.PlayerBlue.Transform.Find("ChosenMark")!.GameObject.ActiveSelf);
        Assert.False(select.PlayerOrange.Transform.Find("ChosenMark")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Valid balls are 0 to 5. A missing value, 7 and -1 all fall back to 0 instead of being
    /// clamped to the nearest end.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(7, 0)]
    [InlineData(-1, 0)]
    public void TheBallScreenStartsOnTheStoredBallOrBallZero(int? stored, int shown)
    {
        var f = new MenuFixture();
        // Null leaves the key absent, which is a different case from a stored 0. The value must be
        // in place before the scene opens, because the screen reads it on starting.
        if (stored is { } s) f.Prefs.SetInt("game-3:player-ball", s);
        f.Open("select-player-Game3");
        var select = f.Find<SelectPlayer_Game3>();
        Assert.Equal(6, select.PlayerButtons.Length);
        for (var i = 0; i < 6; i++)
        {
            // Exactly one button may be disabled and marked. With 3 stored, button 3 is the odd
            // one out and the other five stay clickable.
            Assert.Equal(i != shown, select.PlayerButtons[i]!.Button!.Interactable);
            Assert.Equal(i == shown, select.PlayerButtons[i]!.SelectedImage!.ActiveSelf);
        }
        // The ball shown is also written back, so an out-of-range 7 has become 0 in the store
        // before anything is clicked.
        Assert.Equal(shown, f.Prefs.GetInt("game-3:player-ball"));
    }

    [Fact]
    public void TheBallScreenSavesTheModeAndStartsAGame3SceneWithoutTouchingIsBoy()
    {
        var f = new MenuFixture();
        f.Open("select-player-Game3");
        var select = f.Find<SelectPlayer_Game3>();
        f.Runner.Click(select.PlayerButtons[4]!.Button!);
        // The ball is stored by the click itself, whereas the mode waits for SavePreferences,
        // which on this screen also loads the game scene.
        Assert.Equal(4, f.Prefs.GetInt("game-3:player-ball"));
        f.Runner.Click(select.Normal!);
        select.SavePreferences();
        f.Runner.Frames(1);
        Assert.Equal(0, f.Prefs.GetInt("isPractice"));
        // HasKey is used because reading the value could not tell an untouched key from a stored
        // default.
        Assert.False(f.Prefs.HasKey("isBoy"));
        Assert.Contains(f.Scene, new[] { "game-3", "game-4", "game-5" });
    }

    /// <summary>
    /// A value between the ends counts as on: 0.3 goes to 0, and only the 0 case goes to 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void ToggleSliderSwitchesBetweenZeroAndOne(float from, float to)
    {
        var f = new MenuFixture();
        f.Open("settings");
        var slider = f.Host.CreateObject("S").AddComponent<Slider>();
        slider.Value = from;
        f.Find<ConfigurationScene>().GameObject.AddComponent<BasicActions>().ToggleSlider(slider);
        Assert.Equal(to, slider.Value);
    }

    /// <summary>
    /// Truncation means 0.5 is stored as 0 and sounds like off, at -80 decibels. Only a full 1 is
    /// stored as 1, with the music at -7.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0, -80f)]
    [InlineData(1f, 1, -7f)]
    [InlineData(0f, 0, -80f)]
    public void ASoundSliderStoresItsTruncatedValueAndOnlyOneSwitchesOn(float value, int stored, float decibels)
    {
        var f = new MenuFixture();
        f.Open("settings");
        var config = f.Find<ConfigurationScene>();
        config.MainVolumeControl(value);
        config.SFXVolumeControl(value);
        Assert.Equal(stored, f.Prefs.GetInt("SoundMusic"));
        Assert.Equal(stored, f.Prefs.GetInt("SoundSFX"));
        var mixer = f.Host.Audio.LoadMixer("MasterMixer");
        // Without a mixer, the stored preferences are the only thing checked.
        if (mixer != null)
        {
            Assert.True(mixer.GetFloat("MusicVolume", out var music));
            Assert.Equal(decibels, music);
        }
    }

    [Fact]
    public void SettingsStoreOneForAbsentSwitchesAndShowTheStoredOnes()
    {
        var f = new MenuFixture();
        f.Prefs.SetInt("SoundSFX", 0);
        f.Open("settings");
        var config = f.Find<ConfigurationScene>();
        // The default of -1 shows that a 1 was really written for the absent switch. SoundSFX was
        // stored as 0 beforehand and must not be overwritten.
        Assert.Equal(1, f.Prefs.GetInt("SoundMusic", -1));
        Assert.Equal(1f, config.MusicSlider!.Value);
        Assert.Equal(0f, config.SFXSlider!.Value);

        f.Runner.Click(config.MusicSlider);
        Assert.Equal(0, f.Prefs.GetInt("SoundMusic"));
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, true)]
    [InlineData(RuntimePlatform.EmbeddedWebPage, false)]
    public void SignOutIsHiddenOnTheEmbeddedBuild(RuntimePlatform platform, bool shown)
    {
        var f = new MenuFixture(platform: platform);
        f.Open("settings");
        // ActiveInHierarchy also counts a hidden parent, so the button may be hidden at either
        // level.
        Assert.Equal(shown, f.Find<ConfigurationScene>().LogoutObject!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void LogoutForgetsTheTokenAndTheDeviceIdAndGoesToLogin()
    {
        var f = new MenuFixture();
        f.Services.Credentials.Set("token", "tok");
        // The id is kept from before the logout, because the only sign of a new one is that it
        // differs.
        var before = CanvasSession.ID;
        f.Open("settings");
        f.Runner.Click(f.Find<ConfigurationScene>().LogoutObject!.GetComponent<Button>()!);
        f.Runner.Frames(1);
        Assert.Null(f.Services.Credentials.Get("token"));
        Assert.NotEqual(before, CanvasSession.ID);
        Assert.Equal("login", f.Scene);
    }

    [Fact]
    public void TutorialClosesReportAMissingGameObject()
    {
        // No game objects exist in game-select, so closing the tutorial for game 0 finds no
        // controller and must log that instead of throwing. Game 3 has no case there and logs the
        // preference message.
        var (f, actions) = OnGameSelect(0);
        actions.CloseHowToPlay();
        Assert.True(f.Logged("Could not find game controller in tutorial close"));
        f.Prefs.SetInt("gameSelected", 3);
        actions.CloseHowToPlay();
        Assert.True(f.Logged("Problem with Int gameSelected in Preferences"));
        var player = f.Host.CreateObject("G3").AddComponent<AulaArcade.Games.TowerClimb.G3_PlayerController>();
        actions.EnableGame3();
        Assert.False(player.InPause);
    }
}
