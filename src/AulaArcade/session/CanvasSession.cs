using AulaArcade.Engine;

namespace AulaArcade.Session;

/// <summary>
/// The sign-in scene's controller. This part holds the names of the session keys and the sign-in addresses;
/// the sign-in poll itself lives in the other part of the class.
/// </summary>
public partial class CanvasSession : Component
{
    public const string KeyToken = "token";
    public const string KeyName = "name";
    public const string KeyCourses = "courses";
    public const string KeyCourseSelected = "courseSelected";
    public const string KeyModuleSelected = "moduleSelected";
    public const string KeyModuleList = "moduleList";

    /// <summary>The backend's base address (a setting, see <see cref="Backend.BaseAddress"/>).</summary>
    public static Uri Production => Backend.BaseAddress;
    public static Uri Api => Backend.ApiRoot;
    public static Uri _login => new(Backend.ApiRoot, "check_permision/");
    public static Uri _tokenUrl => new(Backend.ApiRoot, "token/");
}
