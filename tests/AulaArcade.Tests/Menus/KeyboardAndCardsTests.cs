using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Menus;
using AulaArcade.Scenes;

namespace AulaArcade.Tests.Menus;

/// <summary>The menus by keyboard, the switches, and the cards of games this build does not have.</summary>
public class KeyboardAndCardsTests
{
    private static Button ChooseOf(GameHost host, int game) =>
        host.Find($"Game{game}")!.Transform.Find("Choose")!.GameObject.GetComponent<Button>()!;

    [Fact]
    public void AGameIsPlayableFromItsCardOnlyWhenItsSceneIsInTheBuild()
    {
        // Only game 1's scene (and, in the second build, game 6's) is registered.
        foreach (var registered in new[] { new[] { SceneList.Game1 }, new[] { SceneList.Game1, SceneList.Game6 } })
        {
            var host = new GameHost(PlatformServices.InMemory(), seed: 1);
            host.Scenes.Register(SceneList.GameSelect, GameSelectBuilder.Build);
            foreach (var scene in registered) host.Scenes.Register(scene, _ => { });
            host.Scenes.LoadScene(SceneList.GameSelect);
            new HeadlessRunner(host).Frames(2);

            foreach (var game in GameCatalog.All)
            {
                var playable = registered.Contains(game.Scenes[0]);
                var card = host.Find($"Game{game.Number}")!.Transform;
                Assert.Equal(playable, ChooseOf(host, game.Number).Interactable);
                Assert.Equal(!playable, card.Find("ComingSoon") != null);
                // How to play stays open to everyone.
                Assert.True(card.Find("HowToPlay")!.GameObject.GetComponent<Button>()!.Interactable);
            }
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void PlayOnTheCharacterScreenIsOnlyAvailableForAGameInTheBuild(int game, bool available)
    {
        var host = new GameHost(PlatformServices.InMemory(), seed: 1);
        host.Scenes.Register(SceneList.SelectPlayer, SelectPlayerBuilder.Build);
        host.Scenes.Register(SceneList.Game1, _ => { });
        host.Services.Preferences.SetInt("gameSelected", game);
        host.Scenes.LoadScene(SceneList.SelectPlayer);
        new HeadlessRunner(host).Frames(2);
        Assert.Equal(available, host.Find("Play")!.GetComponent<Button>()!.Interactable);
        Assert.Equal(!available, host.Find("ComingSoon") != null);
    }

    [Theory]
    [InlineData("modules", "courses")]
    [InlineData("game-select", "modules")]
    [InlineData("select-player", "game-select")]
    [InlineData("select-player-Game3", "game-select")]
    public void EscapeGoesBackOnEveryMenuScreen(string screen, string back)
    {
        var f = new MenuFixture();
        f.Open(screen);
        f.Runner.Press(Key.Escape);
        f.Runner.Frames(1);
        Assert.Equal(back, f.Scene);
    }

    [Fact]
    public void EscapeClosesTheHowToPlayPanelBeforeLeavingTheScreen()
    {
        var f = new MenuFixture();
        f.Open("game-select");
        f.Runner.Click(f.Host.Find("Game0")!.Transform.Find("HowToPlay")!.GameObject.GetComponent<Button>()!);
        var panel = f.Host.Find("HowToPlay0")!;
        Assert.True(panel.ActiveSelf);
        f.Runner.Press(Key.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.Equal("game-select", f.Scene);
        f.Runner.Press(Key.Escape);
        f.Runner.Frames(1);
        Assert.Equal("modules", f.Scene);
    }

    [Theory]
    [InlineData("select-player", 1)]
    [InlineData("select-player-Game3", 2)]
    public void BackFromACharacterScreenFindsTheChosenGamesCard(string screen, int game)
    {
        var f = new MenuFixture();
        f.Prefs.SetInt("gameSelected", game);
        f.Open(screen);
        f.Runner.Click(f.Host.Find("Back")!.GetComponent<Button>()!);
        f.Runner.Frames(2);
        Assert.Equal("game-select", f.Scene);
        Assert.Equal(game, f.Find<GameCarousel>().CurrentPage);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void AClickOnASoundSwitchFlipsItWhereverItLands(int stored, int flipped)
    {
        var f = new MenuFixture();
        f.Prefs.SetInt("SoundMusic", stored);
        f.Open("settings");
        var music = f.Find<ConfigurationScene>().MusicSlider!;
        // The knob first (where a click used to leave an off switch off), then the middle of the track.
        f.Host.Input.MovePointer(f.Host.Ui.ScreenPointOf(music.HandleRect!));
        f.Host.Input.PointerDown();
        f.Host.Input.PointerUp();
        f.Runner.Frames(1);
        Assert.Equal(flipped, f.Prefs.GetInt("SoundMusic"));
        f.Runner.Click(music);
        Assert.Equal(stored, f.Prefs.GetInt("SoundMusic"));
    }

    [Fact]
    public void TheCourseListAndTheModulesAreReachedByKeyboard()
    {
        var f = new MenuFixture();
        f.Prefs.SetString("courses", MenuFixture.Courses(("c1", [("m1", true, 3)]), ("c2", [("m2", true, 2)])));
        f.Open("courses");
        // The settings button comes first in reading order (top right), then the courses top to bottom.
        var order = new List<string?>();
        for (var i = 0; i < 4; i++)
        {
            f.Runner.Press(Key.Tab);
            var focused = f.Host.Ui.Focused;
            order.Add(focused?.GetComponentInParent<CourseItem>()?.CanvasID ?? focused?.GameObject.Name);
        }
        Assert.Equal(new[] { "Settings", "c1", "c2", "Settings" }, order);
        // Down from the first course goes to the second; Enter opens it.
        f.Runner.Press(Key.Tab);
        f.Runner.Press(Key.Down);
        Assert.Equal("c2", f.Host.Ui.Focused?.GetComponentInParent<CourseItem>()?.CanvasID);
        f.Runner.Press(Key.Enter);
        f.Runner.Frames(1);
        Assert.Equal("modules", f.Scene);
        Assert.Equal("c2", f.Prefs.GetString("courseSelected", ""));
    }
}
