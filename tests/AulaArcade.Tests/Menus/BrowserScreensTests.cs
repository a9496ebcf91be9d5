/*
 * Drives the course list and the module pages from stored preferences to the scene they lead to. A
 * test writes its data into the fixture's Prefs, opens a scene that builds its entries from them,
 * then clicks and runs frames so that scene changes take effect. Preferences must be written
 * before Open, because the entries are built as the scene comes up. Tests of the module request
 * also start a loopback server, whose handler supplies the reply and whose recorded requests are
 * checked afterwards.
 */
using AulaArcade.Engine;
using AulaArcade.Menus;
using AulaArcade.Session;
using AulaArcade.Tests.Session;
using static AulaArcade.Menus.LanguageManager;

namespace AulaArcade.Tests.Menus;

/// <summary>The course list, the module pages and the module request.</summary>
public class BrowserScreensTests
{
    /// <summary>
    /// A name that was never stored is replaced by nothing, so "Hola, &lt;USER&gt;!" becomes "Hola,
    /// !" and the marker itself is not left on screen.
    /// </summary>
    [Theory]
    [InlineData("Hola, <USER>", "Ana", "Hola, Ana")]
    [InlineData("Hola", "Ana", "Hola")]
    [InlineData("<USER> y <USER>", "Ana", "Ana y Ana")]
    [InlineData("Hola, <USER>!", null, "Hola, !")]
    public void TheGreetingReplacesEveryUserMarkerWithTheStoredName(string template, string? name, string shown)
    {
        var f = new MenuFixture();
        if (name != null) f.Prefs.SetString("name", name);
        f.Open("courses");
        var scene = f.Find<CourseScene>();
        // The template is swapped after the scene has opened, so UpdateText has to be called for
        // the label to be rebuilt from it.
        scene.Spanish = template;
        scene.UpdateText(LanguageEnum.Spanish);
        Assert.Equal(shown, scene.textObject!.Text);
    }

    /// <summary>
    /// The name is checked for being present in full as well as for fitting, so cutting it short
    /// would not pass. Half a unit of slack covers rounding.
    /// </summary>
    [Fact]
    public void AGreetingWithALongNameStaysInsideItsLine()
    {
        var f = new MenuFixture();
        f.Prefs.SetString("name", "María Fernanda de los Ángeles Rodríguez Gutiérrez");
        f.Open("courses");
        var greeting = f.Find<CourseScene>().textObject!;
        Assert.Contains("María Fernanda de los Ángeles Rodríguez Gutiérrez", greeting.Text);
        var (width, height) = greeting.TextSize;
        Assert.True(width <= greeting.RectTransform.Rect.Width + 0.5f && height <= greeting.RectTransform.Rect.Height + 0.5f,
            $"text {width:F0}x{height:F0} in a box of {greeting.RectTransform.Rect.Width:F0}x{greeting.RectTransform.Rect.Height:F0}");
    }

    /// <summary>
    /// Values outside the four languages, here 7 and -1, take the Spanish template.
    /// </summary>
    [Theory]
    [InlineData(0, "es")]
    [InlineData(1, "en")]
    [InlineData(2, "pt")]
    [InlineData(3, "fr")]
    [InlineData(7, "es")]
    [InlineData(-1, "es")]
    public void TheGreetingFollowsTheLanguageAndAnUnknownOneIsSpanish(int language, string shown)
    {
        var f = new MenuFixture();
        f.Open("courses");
        var scene = f.Find<CourseScene>();
        (scene.Spanish, scene.English, scene.Portuguese, scene.French) = ("es", "en", "pt", "fr");
        scene.UpdateText((LanguageEnum)language);
        Assert.Equal(shown, scene.textObject!.Text);
    }

    [Fact]
    public void ShownCoursesAreStackedAndIconsCycleAndUnplayableCoursesAreLeftOut()
    {
        var f = new MenuFixture();
        // Each module is given as id, state and number of questions. A course is shown when at
        // least one module is both on and has questions: "closed" fails on state, "empty" on its
        // zero questions, and "b" stays because of b2 although b1 is off.
        f.Prefs.SetString("courses", MenuFixture.Courses(
            ("a", [("a1", true, 2)]),
            ("closed", [("x", false, 3)]),
            ("empty", [("y", true, 0)]),
            ("b", [("b1", false, 1), ("b2", true, 1)]),
            ("c", [("c1", true, 5)])));
        f.Open("courses");
        var scene = f.Find<CourseScene>();

        Assert.Equal(["a", "b", "c"], scene.Shown.Select(i => i.CanvasID));
        // Rows are 130 apart going down, and positions count shown courses only, so "b" takes the
        // second row although it is fourth in the data.
        Assert.Equal([0f, -130f, -260f], scene.Shown.Select(i => i.Transform.LocalPosition.Y));
        Assert.All(scene.Shown, i => Assert.Equal(0f, i.Transform.LocalPosition.X));
        // The height is 130 per shown course plus 60: 3 × 130 + 60 = 450. With no course at all it
        // is the 60 alone.
        Assert.Equal(450f, scene.ContentCourseList!.Rect.Height, 3);
        Assert.Equal("Course b", scene.Shown[1].Name!.Text);
        Assert.All(scene.Shown, i => Assert.True(i.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The icon is chosen by position modulo the number of icons, so with two icons the third
    /// course wraps round to the first one.
    /// </summary>
    [Fact]
    public void TwoIconsOverThreeCoursesGoFirstSecondFirst()
    {
        var f = new MenuFixture();
        f.Prefs.SetString("courses", MenuFixture.Courses(("a", [("a1", true, 1)]), ("b", [("b1", true, 1)]), ("c", [("c1", true, 1)])));
        var icons = new[] { new Texture2D(1, 1, new byte[4], "one"), new Texture2D(1, 1, new byte[4], "two") };
        var scene = BuildCourseList(f, icons);
        Assert.Equal(["one", "two", "one"], scene.Shown.Select(i => i.Icon!.Sprite!.Name));
    }

    /// <summary>
    /// The empty case leaves the preference unset. The others are text that is not JSON, a valid
    /// list with nothing in it, and a single object where a list is expected. All end in the same
    /// empty screen without an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"canvas_id\":\"a\"}")]
    public void AMissingOrUnreadableCourseListShowsNoEntries(string stored)
    {
        var f = new MenuFixture();
        if (stored.Length > 0) f.Prefs.SetString("courses", stored);
        f.Open("courses");
        var scene = f.Find<CourseScene>();
        Assert.Empty(scene.Shown);
        Assert.Equal(60f, scene.ContentCourseList!.Rect.Height, 3);
        Assert.True(f.Host.Find("Empty")!.ActiveSelf);
    }

    /// <summary>
    /// The click stores the id of the touched course, which the modules scene later uses to find
    /// it. The frame after the click lets the scene change happen.
    /// </summary>
    [Fact]
    public void TouchingACourseStoresItAndOpensModules()
    {
        var f = new MenuFixture();
        f.Prefs.SetString("courses", MenuFixture.Courses(("a", [("a1", true, 1)]), ("b", [("b1", true, 1)])));
        f.Open("courses");
        var second = f.Find<CourseScene>().Shown[1];
        f.Runner.Click(second.GetComponent<Button>()!);
        f.Runner.Frames(1);
        Assert.Equal("b", f.Prefs.GetString("courseSelected"));
        Assert.Equal("modules", f.Scene);
    }

    /// <summary>
    /// Pages are 392 wide and hold four modules, so the count rounds up: 9 modules give 3 pages at
    /// 0, 392 and 784, a content width of 1176, and a last page with one visible item. With none
    /// there is no page and no width.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 0f, 392f }, 784f, new[] { 4, 1 })]
    [InlineData(4, new[] { 0f }, 392f, new[] { 4 })]
    [InlineData(9, new[] { 0f, 392f, 784f }, 1176f, new[] { 4, 4, 1 })]
    [InlineData(0, new float[0], 0f, new int[0])]
    public void PlayableModulesFillPagesOfFour(int playable, float[] pageX, float width, int[] visiblePerPage)
    {
        var f = new MenuFixture();
        // The unplayable modules come first, so if they took up a slot or an icon, each later
        // module would be shifted. The course "other" likewise stands before the selected one, to
        // show that selection goes by id and not by position.
        var modules = new List<(string, bool, int)> { ("closed", false, 2), ("empty", true, 0) };
        modules.AddRange(Enumerable.Range(0, playable).Select(i => ($"m{i}", true, 1)));
        f.Prefs.SetString("courses", MenuFixture.Courses(("other", [("o", true, 1)]), ("c", modules.ToArray())));
        f.Prefs.SetString("courseSelected", "c");
        f.Open("modules");
        var group = f.Find<ModuleGroup>();

        Assert.Equal(pageX, group.Pages.Select(p => p.Transform.LocalPosition.X));
        Assert.Equal(width, group.ContentModuleList!.Rect.Width, 3);
        Assert.Equal(visiblePerPage, group.Pages.Select(p => p.ModuleItems.Count(i => i!.GameObject.ActiveSelf)));
        // The unused items of a last page are inactive, so only active ones are compared with the
        // expected ids.
        var shown = group.Pages.SelectMany(p => p.ModuleItems).Where(i => i!.GameObject.ActiveSelf).ToList();
        Assert.Equal(Enumerable.Range(0, playable).Select(i => $"m{i}"), shown.Select(i => i!.CanvasID));
        Assert.Equal(Enumerable.Range(0, playable).Select(i => $"Module m{i}"), shown.Select(i => i!.Title!.Text));
        // The icon index runs over all shown modules, skipped ones take none.
        var icons = group.Icons;
        Assert.Equal(Enumerable.Range(0, playable).Select(i => icons[i % icons.Length]), shown.Select(i => i!.Icon!.Sprite));
    }

    [Fact]
    public void ModuleCaptionsAndThePageLabelFollowTheLanguageWithoutBeingRebuiltEveryFrame()
    {
        var f = new MenuFixture();
        // The first module has one question and the others three, which covers the singular and
        // the plural caption.
        var modules = Enumerable.Range(0, 5).Select(i => ($"m{i}", true, i == 0 ? 1 : 3)).ToArray();
        f.Prefs.SetString("courses", MenuFixture.Courses(("c", modules)));
        f.Prefs.SetString("courseSelected", "c");
        f.Open("modules");
        var captions = f.Host.FindObjectsOfType<ModuleCaption>().OrderBy(c => c.Item!.CanvasID).ToList();
        var pageLabel = f.Find<ModulePager>().PageLabel!;

        Assert.Equal(["1 pregunta", "3 preguntas", "3 preguntas", "3 preguntas", "3 preguntas"], captions.Select(c => c.Caption!.Text));
        Assert.Equal("Página 1 de 2", pageLabel.Text);
        var before = captions.Select(c => c.Caption!.Text).Append(pageLabel.Text).ToList();
        f.Runner.Frames(30);
        // The very same strings: a settled screen makes no new text each frame.
        Assert.All(captions.Select(c => c.Caption!.Text).Append(pageLabel.Text).Zip(before), p => Assert.Same(p.Second, p.First));

        // The page label reads the same in Spanish and Portuguese, so this step proves only that
        // the captions change. The switch to French is what shows the label following too.
        SetCurrentLanguage(LanguageEnum.Portuguese);
        f.Runner.Frames(1);
        Assert.Equal(["1 pergunta", "3 perguntas"], captions.Take(2).Select(c => c.Caption!.Text));
        Assert.Equal("Página 1 de 2", pageLabel.Text);
        SetCurrentLanguage(LanguageEnum.French);
        f.Runner.Frames(1);
        Assert.Equal("Page 1 sur 2", pageLabel.Text);
    }

    /// <summary>
    /// Ids are compared with regard to case: the stored course is "C" and the selected one "c", so
    /// nothing matches and the screen shows its empty message.
    /// </summary>
    [Fact]
    public void ACourseIdThatMatchesNoStoredCourseShowsNoPages()
    {
        var f = new MenuFixture();
        f.Prefs.SetString("courses", MenuFixture.Courses(("C", [("m", true, 1)])));
        f.Prefs.SetString("courseSelected", "c");
        f.Open("modules");
        Assert.Empty(f.Find<ModuleGroup>().Pages);
        Assert.True(f.Host.Find("Empty")!.ActiveSelf);
    }

    /// <summary>
    /// The id contains a slash on purpose, so the request path shows whether it is escaped: "m/1"
    /// has to travel as m%2F1 to stay one path segment.
    /// </summary>
    private const string ModuleBody = "{\"canvas_id\":\"m/1\",\"name\":\"Sums\",\"state\":true,\"questions\":[{\"pk\":\"4\"}]}";

    /// <summary>
    /// A module that can be played leads on to the game choice, a 401 sends the student back to
    /// sign in, and a 500 leaves them on the modules screen.
    /// </summary>
    [Theory]
    [InlineData(200, ModuleBody, "game-select")]
    [InlineData(401, ModuleBody, "login")]
    [InlineData(500, ModuleBody, "modules")]
    // A "200" that is no module: the student stays, is told, and nothing is stored to be played.
    [InlineData(200, "<html><body>Sign in to the school wifi</body></html>", "modules")]
    [InlineData(200, "{\"canvas_id\":\"m/1\",\"name\":\"Sums\",\"questions\":[{\"pk\":\"4\"", "modules")]
    [InlineData(200, "{\"canvas_id\":\"m/1\",\"name\":\"Sums\",\"state\":true,\"questions\":[]}", "modules")]
    [InlineData(200, "[]", "modules")]
    public void TheModuleReplyDecidesWhereTheStudentGoes(int status, string body, string scene)
    {
        using var backend = new LoopbackBackend();
        backend.Handler = _ => LoopbackBackend.Response.Text(status, body);
        var f = new MenuFixture(backend.BaseAddress);
        f.Services.Credentials.Set("token", "tok");
        f.Prefs.SetString("courses", MenuFixture.Courses(("c", [("m/1", true, 1)])));
        f.Prefs.SetString("courseSelected", "c");
        f.Open("modules");
        var item = f.Find<ModuleGroup>().Pages[0].ModuleItems[0]!;

        f.Runner.Click(item.GetComponent<Button>()!);
        // The indicator is checked straight after the click, without running a frame, so it has to
        // appear as the request starts.
        Assert.True(f.Find<WaitingIndicator>().GameObject.ActiveSelf);
        // A reply that changes the scene can destroy the item, while one that keeps the student
        // here only clears Pending. Waiting for either covers both outcomes.
        Assert.True(f.WaitFor(() => item.IsDestroyed || item.Pending == null));
        f.Runner.Frames(2);

        Assert.Equal(scene, f.Scene);
        // The chosen module is remembered whatever the reply, while its content below is stored
        // only when it can be played.
        Assert.Equal("m/1", f.Prefs.GetString("moduleSelected"));
        // (Back on "login", the sign-in poll makes requests of its own.)
        var request = Assert.Single(backend.Requests, r => r.PathAndQuery.StartsWith("/api/modules/"));
        Assert.Equal("/api/modules/m%2F1/", request.PathAndQuery);
        Assert.Equal("Token tok", request.Header("Authorization"));
        var played = scene == "game-select";
        // On success the body is kept word for word. In the other cases the preference was never
        // written and reads as empty.
        Assert.Equal(played ? body : "", f.Prefs.GetString("moduleList"));
        if (status == 500) Assert.False(f.Find<WaitingIndicator>().GameObject.ActiveSelf);
        // The notice belongs to a 200 whose content cannot be used. The 401 and 500 cases must not
        // raise it.
        var unreadable = status == 200 && !played;
        Assert.Equal(unreadable, StudentNotices.Pending.Contains(StudentNotices.Kind.ModuleUnreadable));
        if (unreadable)
        {
            f.Runner.Frames(1);
            var banner = f.Find<NoticeBanner>();
            Assert.True(banner.Panel!.ActiveSelf);
            Assert.Equal(NoticeBanner.TextOf(StudentNotices.Kind.ModuleUnreadable).Current, banner.Text!.Text);
            // Closing the banner has to take the notice off the pending list as well as hide the
            // panel. This also leaves that static list empty for later tests.
            f.Runner.Click(banner.Panel.Transform.Find("Close")!.GameObject.GetComponent<Button>()!);
            f.Runner.Frames(1);
            Assert.Empty(StudentNotices.Pending);
            Assert.False(banner.Panel.ActiveSelf);
        }
    }

    /// <summary>
    /// In the embedded page the move to the game choice happens without asking the server, even
    /// though an address is configured. The call is made directly on the item, and the log line
    /// confirms the scene change was announced.
    /// </summary>
    [Fact]
    public void TheEmbeddedBuildSendsNoModuleRequest()
    {
        using var backend = new LoopbackBackend();
        var f = new MenuFixture(backend.BaseAddress, RuntimePlatform.EmbeddedWebPage);
        f.Prefs.SetString("courses", MenuFixture.Courses(("c", [("m1", true, 1)])));
        f.Prefs.SetString("courseSelected", "c");
        f.Open("modules");
        f.Find<ModuleGroup>().Pages[0].ModuleItems[0]!.GotoSelectGame();
        f.Runner.Frames(2);
        Assert.Equal("game-select", f.Scene);
        Assert.True(f.Logged("LoadScene.game-select"));
        Assert.Empty(backend.Requests);
    }

    /// <summary>
    /// Makes a second course list whose icons the test controls, borrowing template and container
    /// from the opened scene. Preferences must already hold the courses. The object stays inactive
    /// until its fields are set, because the list is built when it is enabled; its Shown then
    /// covers only the entries it made itself.
    /// </summary>
    private static CourseScene BuildCourseList(MenuFixture f, Texture2D[] icons)
    {
        // The scene's own template and container, with the icons the test owns.
        f.Open("courses");
        var shown = f.Find<CourseScene>();
        var go = f.Host.CreateObject("List");
        go.SetActive(false);
        var list = go.AddComponent<CourseScene>();
        go.AddComponent<Label>();
        list.CourseTemplate = shown.CourseTemplate;
        list.ContentCourseList = shown.ContentCourseList;
        list.Icons = icons;
        go.SetActive(true);
        return list;
    }
}
