/*
 * Drives menu screens by key presses and pointer events, and checks how some of them, and a game's
 * canvases, are laid out. Most tests go through MenuFixture, which has the scenes registered, but
 * the tests about missing games build a bare GameHost so they can decide which scenes exist.
 * Objects are looked up by name, so renaming one in a scene builder breaks its tests here. Input
 * is sent first and frames are run afterwards where a scene change has to take effect. Layout
 * tests compare screen rectangles or canvas sort orders in place of pictures.
 */
using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Menus;
using AulaArcade.Scenes;
using AulaArcade.Session;

namespace AulaArcade.Tests.Menus;

/// <summary>The menus by keyboard, the switches, and the cards of games this build does not have.</summary>
public class KeyboardAndCardsTests
{
    /// <summary>
    /// The search starts from the card because each card has a child called "Choose", and a search
    /// of the whole host could return another game's button.
    /// </summary>
    private static Button ChooseOf(GameHost host, int game) =>
        host.Find($"Game{game}")!.Transform.Find("Choose")!.GameObject.GetComponent<Button>()!;

    /// <summary>
    /// Runs twice, with one and then two registered scenes, so that a card is shown to follow the
    /// registration and not a fixed list of games.
    /// </summary>
    [Fact]
    public void AGameIsPlayableFromItsCardOnlyWhenItsSceneIsInTheBuild()
    {
        // Only game 1's scene (and, in the second build, game 6's) is registered.
        foreach (var registered in new[] { new[] { SceneList.Game1 }, new[] { SceneList.Game1, SceneList.Game6 } })
        {
            var host = new GameHost(PlatformServices.InMemory(), seed: 1);
            host.Scenes.Register(SceneList.GameSelect, GameSelectBuilder.Build);
            // An empty builder is enough: the scene is never loaded here, only its being
            // registered counts.
            foreach (var scene in registered) host.Scenes.Register(scene, _ => { });
            host.Scenes.LoadScene(SceneList.GameSelect);
            new HeadlessRunner(host).Frames(2);

            foreach (var game in GameCatalog.All)
            {
                // The first scene of a game decides. The button's state and the ComingSoon label
                // must agree with it, so a card is either playable or marked, never both.
                var playable = registered.Contains(game.Scenes[0]);
                var card = host.Find($"Game{game.Number}")!.Transform;
                Assert.Equal(playable, ChooseOf(host, game.Number).Interactable);
                Assert.Equal(!playable, card.Find("ComingSoon") != null);
                // How to play stays open to everyone.
                Assert.True(card.Find("HowToPlay")!.GameObject.GetComponent<Button>()!.Interactable);
            }
        }
    }

    /// <summary>
    /// The stored index starts at zero, so 0 stands for the game whose scene is registered and 1
    /// for one that is not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void PlayOnTheCharacterScreenIsOnlyAvailableForAGameInTheBuild(int game, bool available)
    {
        var host = new GameHost(PlatformServices.InMemory(), seed: 1);
        host.Scenes.Register(SceneList.SelectPlayer, SelectPlayerBuilder.Build);
        host.Scenes.Register(SceneList.Game1, _ => { });
        // Stored before the scene is loaded, since the screen reads the choice while it is set up.
        host.Services.Preferences.SetInt("gameSelected", game);
        host.Scenes.LoadScene(SceneList.SelectPlayer);
        new HeadlessRunner(host).Frames(2);
        Assert.Equal(available, host.Find("Play")!.GetComponent<Button>()!.Interactable);
        Assert.Equal(!available, host.Find("ComingSoon") != null);
    }

    /// <summary>
    /// Each screen is opened directly, without the one before it, so the way back cannot depend on
    /// a history of visited scenes.
    /// </summary>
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
        // One press does one thing: the first closes the panel and leaves the scene alone, and
        // only the second, with no panel open, goes back.
        f.Runner.Press(Key.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.Equal("game-select", f.Scene);
        f.Runner.Press(Key.Escape);
        f.Runner.Frames(1);
        Assert.Equal("modules", f.Scene);
    }

    /// <summary>
    /// The page of the carousel equals the stored game index, so a student who returns sees the
    /// card they came from and not the first one.
    /// </summary>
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

    /// <summary>
    /// A click inverts the stored value wherever on the switch it falls. Starting from 0, the click
    /// on the knob stores 1 and the click on the track brings back 0.
    /// </summary>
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
        // Three stops and four presses, so the last one shows focus wrapping round to the start.
        // The next Tab therefore lands on the first course.
        for (var i = 0; i < 4; i++)
        {
            f.Runner.Press(Key.Tab);
            var focused = f.Host.Ui.Focused;
            // A course's button is recorded by the id of the CourseItem around it, and anything
            // outside a course by its object name.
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

/// <summary>What a game scene draws on top of what.</summary>
public class HudLayerTests
{
    [Fact]
    public void TheAnsweredCounterIsPartOfTheHudUnderEveryOverlay()
    {
        var f = new MenuFixture();
        f.Host.Scenes.LoadScene(SceneList.Game1);
        f.Runner.Frames(2);
        // A canvas with a higher sort order is drawn later and so covers those below it.
        int Order(string canvas) => f.Host.Find(canvas)!.GetComponent<Canvas>()!.SortOrder;
        var counter = f.Find<AulaArcade.Questions.QuestionUI_Handler>().QuestionIndexText!;
        // The canvas is found from the counter upwards, so moving the counter onto a canvas of its
        // own would be noticed here.
        var counterOrder = counter.GameObject.GetComponentInParent<Canvas>()!.SortOrder;
        Assert.Equal(Order("HudCanvas"), counterOrder);
        foreach (var overlay in new[] { "QuestionCanvas", "PauseCanvas", "LevelCompleteCanvas", "HowToPlayCanvas", "SummaryCanvas" })
            Assert.True(counterOrder < Order(overlay), $"the counter draws above {overlay}");
    }
}

/// <summary>The waiting card of the sign-in: everything inside it, nothing on top of anything else.</summary>
public class SignInCardTests
{
    private static Rect Screen(GameObject o) => RectTransform.Of(o).ScreenRect;

    /// <summary>
    /// Checks the four edges with half a unit of slack for rounding, and names the element and both
    /// rectangles when one sticks out.
    /// </summary>
    private static void AssertInside(Rect card, GameObject element)
    {
        var r = Screen(element);
        Assert.True(r.X >= card.X - 0.5f && r.XMax <= card.XMax + 0.5f && r.Y >= card.Y - 0.5f && r.YMax <= card.YMax + 0.5f,
            $"{element.Name} {r} is not inside the card {card}");
    }

    [Theory]
    [InlineData(LanguageManager.LanguageEnum.Spanish)]
    [InlineData(LanguageManager.LanguageEnum.English)]
    [InlineData(LanguageManager.LanguageEnum.Portuguese)]
    [InlineData(LanguageManager.LanguageEnum.French)]
    public void WithNoBrowserTheWholeAddressFitsTheCardAboveTheRetryButton(LanguageManager.LanguageEnum language)
    {
        // A long address with a path is used so that the text the card has to hold is a demanding
        // one.
        var f = new MenuFixture(new Uri("https://aula.example-school.org/backend/"));
        f.Open("login");
        LanguageManager.SetCurrentLanguage(language);
        var session = f.Find<CanvasSession>();
        session.OpenLogin();
        // The failure is reported after OpenLogin has asked for the page, and it is what makes the
        // card show the address to be typed by hand.
        f.Browser.FailPage(CanvasSession.LoginAddress, "no browser");
        f.Runner.Frames(2);

        var card = Screen(f.Host.Find("Card")!);
        var address = f.Host.Find("Address")!.GetComponent<Label>()!;
        foreach (var name in new[] { "Spinner", "Status", "Code", "Hint", "Address", "OpenAgain" })
            AssertInside(card, f.Host.Find(name)!);
        Assert.False(Screen(address.GameObject).Overlaps(Screen(f.Host.Find("OpenAgain")!)), "the address touches the retry button");
        // Every character of the address is laid out, inside the label's box.
        var shown = string.Concat(address.Runs.Select(r => r.Text)).Replace(" ", "");
        Assert.Contains(CanvasSession.LoginAddress, shown);
        Assert.True(address.TextSize.Height <= RectTransform.Of(address.GameObject).Rect.Height + 0.5f);
    }

    [Fact]
    public void CheckingAStoredSessionShowsASmallCardThatSaysWhatHappens()
    {
        // A backend that takes the connection and never answers: the check stays under way.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        var f = new MenuFixture(new Uri($"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/"));
        // The token has to be in place before the scene opens: finding one is what starts the
        // check instead of the ordinary sign-in.
        f.Services.Credentials.Set(CanvasSession.KeyToken, "stored");
        f.Open("login");
        var card = f.Host.Find("Card")!;
        Assert.True(card.ActiveInHierarchy);
        // The size is compared with the screen's own constant, so the card may be resized there
        // without changing this test.
        Assert.Equal(SignInScreen.CompactCard, RectTransform.Of(card).SizeDelta);
        var hint = f.Host.Find("CheckingHint")!;
        Assert.True(hint.ActiveInHierarchy);
        // Only active objects are found: the code and the retry button are hidden.
        Assert.Null(f.Host.Find("Code"));
        Assert.Null(f.Host.Find("OpenAgain"));
        foreach (var name in new[] { "Spinner", "Status", "CheckingHint" }) AssertInside(Screen(card), f.Host.Find(name)!);
    }
}

public class StatisticsLayoutTests
{
    [Fact]
    public void TheFiguresAndTheBestScoresSitCentredAndBackIsTheMenusOwn()
    {
        var f = new MenuFixture();
        f.Open(SceneList.Statistics);
        var width = f.Host.ScreenWidth;
        var first = RectTransform.Of(f.Host.Find("Figure-BestScore")!).ScreenRect;
        var panel = RectTransform.Of(f.Host.Find("BestScores")!).ScreenRect;
        // Centred means equal margins: the space left of the first figure must match the space
        // right of the best scores panel, to one decimal.
        Assert.Equal(first.X, width - panel.XMax, 1);
        // The back button of every menu screen: same place and size, and Escape presses it.
        var back = RectTransform.Of(f.Host.Find("Back")!).ScreenRect;
        f.Open(SceneList.Modules);
        Assert.Equal(RectTransform.Of(f.Host.Find("Back")!).ScreenRect, back);
        f.Open(SceneList.Statistics);
        f.Runner.Press(Key.Escape);
        f.Runner.Frames(1);
        Assert.Equal(StatisticsBuilder.BackScene, f.Scene);
    }
}
