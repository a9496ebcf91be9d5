using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Session;

namespace AulaArcade.Menus;

/// <summary>
/// The "modules" screen: the playable modules of the chosen course, four to a page, the pages side by side in a
/// horizontal list. Built once, when the scene starts.
/// </summary>
public class ModuleGroup : Component
{
    public const int ItemsPerPage = 4;

    public GameObject? ModulePageTemplate;
    public RectTransform? ContentModuleList;
    public float Space = 10f;
    public float SizeWidthCourse = 382f;
    public Texture2D?[] Icons = [];

    /// <summary>The pages made, in order.</summary>
    public List<ModulePage> Pages { get; } = new();

    /// <summary>Called once the pages are placed (the screen's page controls listen).</summary>
    public event Action<ModuleGroup>? Built;

    protected override void Start()
    {
        var courses = JsonHelper.getJsonArray<Course>(StoredKeys.Courses(Host!));
        var selected = StoredKeys.CourseSelected(Host!);
        var course = courses.FirstOrDefault(c => string.Equals(c.canvas_id, selected, StringComparison.Ordinal));
        var s = 0;
        var i = 0;
        float x = 0f;
        ModulePage? page = null;
        foreach (var module in course?.modules ?? [])
        {
            if (!module.state || module.questions.Length == 0) continue;
            if (ModulePageTemplate == null || ContentModuleList == null) break;
            if (s == 0)
            {
                var copy = Instantiate(ModulePageTemplate, ContentModuleList.Transform);
                copy.SetActive(true);
                copy.Transform.LocalPosition = new Vector3(x, 0f, 0f);
                x += SizeWidthCourse + Space;
                page = copy.GetComponent<ModulePage>();
                if (page != null) Pages.Add(page);
            }
            if (page != null && s < page.ModuleItems.Length && page.ModuleItems[s] is { } item)
            {
                if (item.Title != null) item.Title.Text = module.name;
                if (item.Icon != null && Icons.Length > 0) item.Icon.Sprite = Icons[i];
                item.GameObject.SetActive(true);
                item.CanvasID = module.canvas_id;
                item.QuestionCount = module.questions.Length;
            }
            s = (s + 1) % ItemsPerPage;
            if (Icons.Length > 0) i = (i + 1) % Icons.Length;
        }
        ContentModuleList?.SetWidth(x);
        Built?.Invoke(this);
    }
}

/// <summary>One page of module entries (at least four, hidden in the template).</summary>
public class ModulePage : Component
{
    public ModuleItem?[] ModuleItems = [];
}
