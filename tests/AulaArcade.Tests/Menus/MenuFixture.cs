using AulaArcade.Engine;
using AulaArcade.Menus;
using AulaArcade.Scenes;
using AulaArcade.Session;

namespace AulaArcade.Tests.Menus;

/// <summary>A host with the app's scene list, in-memory stores and fresh class-wide state, pointed at a backend.</summary>
public sealed class MenuFixture
{
    public MenuFixture(Uri? backend = null, RuntimePlatform platform = RuntimePlatform.Desktop, int seed = 1)
    {
        Backend.BaseAddress = backend ?? Backend.DefaultBaseAddress;
        LanguageManager.ResetForTests();
        CanvasSession.GenerateNewID();
        StudentNotices.Clear();
        Services = PlatformServices.InMemory(platform: platform);
        Host = new GameHost(Services, seed);
        SceneList.RegisterAll(Host);
        // Stand-ins for the game scenes, so routing can be seen to arrive.
        foreach (var name in new[] { "game-1", "game-2", "game-3", "game-4", "game-5", "game-6", "CharacterSelection" })
            if (!Host.Scenes.IsRegistered(name)) Host.Scenes.Register(name, _ => { });
        Runner = new HeadlessRunner(Host);
    }

    public GameHost Host { get; }
    public PlatformServices Services { get; }
    public HeadlessRunner Runner { get; }
    public IPreferenceStore Prefs => Services.Preferences;
    public RecordingBrowser Browser => (RecordingBrowser)Services.Browser;
    public string Scene => Host.Scenes.ActiveSceneName;

    /// <summary>Loads a scene and runs two frames so its objects have started.</summary>
    public void Open(string scene)
    {
        Host.Scenes.LoadScene(scene);
        Runner.Frames(2);
    }

    public bool WaitFor(Func<bool> condition, double seconds = 15) => Runner.UntilRealTime(condition, TimeSpan.FromSeconds(seconds));

    public T Find<T>() where T : class => Host.FindObjectOfType<T>(includeInactive: true)!;

    public bool Logged(string text) => Host.Log.Lines.Any(l => l.Text == text);

    /// <summary>Courses JSON: each course as (id, [(module id, state, question count)]).</summary>
    public static string Courses(params (string Id, (string Id, bool State, int Questions)[] Modules)[] courses) =>
        JsonHelper.ToJson(courses.Select(c => new Course
        {
            canvas_id = c.Id,
            name = "Course " + c.Id,
            modules = c.Modules.Select(m => new Module
            {
                canvas_id = m.Id,
                name = "Module " + m.Id,
                state = m.State,
                questions = Enumerable.Range(1, m.Questions).Select(i => new QuestionJson { pk = i.ToString(), question_text = "Q" + i, correct_answer = "a", wrong_answer_one = "b" }).ToArray(),
            }).ToArray(),
        }).ToArray());
}
