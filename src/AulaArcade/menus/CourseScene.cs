using AulaArcade.Engine;
using AulaArcade.Scenes;
using AulaArcade.Session;
using static AulaArcade.Menus.LanguageManager;

namespace AulaArcade.Menus;

/// <summary>
/// The "courses" screen: greets the student by name and lists, one under the other, the courses that have a
/// playable module. Sits on the greeting label's object; the list is built once per visit, when enabled.
/// </summary>
public class CourseScene : Component
{
    public const string UserMarker = "<USER>";

    public string Spanish = "";
    public string English = "";
    public string Portuguese = "";
    public string French = "";
    public RectTransform? ContentCourseList;
    public float Space = 10f;
    public GameObject? CourseTemplate;
    public float SizeHeightCourse = 120f;
    public Texture2D?[] Icons = [];
    public Label? textObject;

    /// <summary>The entries made on this visit, in list order.</summary>
    public List<CourseItem> Shown { get; } = new();

    private LanguageUpdate? _listener;
    private bool _built;

    protected override void OnEnable()
    {
        _listener ??= UpdateText;
        AddListener(_listener);
        textObject = GetComponent<Label>();
        UpdateText(GetCurrentLanguage());
        if (_built) return;
        _built = true;
        BuildList();
    }

    protected override void OnDisable() => RemoveListener(_listener);

    /// <summary>Shows the greeting of <paramref name="language"/> with the stored name in place of "&lt;USER&gt;".</summary>
    public void UpdateText(LanguageEnum language)
    {
        var template = Pick(language, Spanish, English, Portuguese, French) ?? "";
        var name = Host == null ? "" : StoredKeys.Name(Host);
        if (textObject != null) textObject.Text = template.Replace(UserMarker, name);
    }

    private void BuildList()
    {
        var courses = JsonHelper.getJsonArray<Course>(StoredKeys.Courses(Host!));
        float y = 0f;
        var i = 0;
        foreach (var course in courses)
        {
            if (!course.HasActiveModule()) continue;
            if (CourseTemplate == null || ContentCourseList == null) break;
            var copy = Instantiate(CourseTemplate, ContentCourseList.Transform);
            copy.SetActive(true);
            copy.Transform.LocalPosition = new System.Numerics.Vector3(0f, y, 0f);
            var item = copy.GetComponent<CourseItem>();
            if (item != null)
            {
                if (item.Name != null) item.Name.Text = course.name;
                if (item.Icon != null && Icons.Length > 0) item.Icon.Sprite = Icons[i];
                item.CanvasID = course.canvas_id;
                Shown.Add(item);
            }
            if (Icons.Length > 0) i = (i + 1) % Icons.Length;
            y -= SizeHeightCourse + Space;
        }
        ContentCourseList?.SetHeight(-y + SizeHeightCourse / 2f);
    }
}

/// <summary>One course entry; its button calls <see cref="GoToModules"/>. <see cref="Name"/> is the label of the course name.</summary>
public class CourseItem : Component
{
    public Image? Icon;
    public new Label? Name;
    public string CanvasID = "";

    public void GoToModules()
    {
        Services.Preferences.SetString(CanvasSession.KeyCourseSelected, CanvasID);
        Scenes.LoadScene(SceneList.Modules);
    }
}
