using AulaArcade.Server.Auth;
using AulaArcade.Server.Data;
using AulaArcade.Server.Teacher;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace AulaArcade.Server.Pages.Teacher;

public sealed class IndexModel(AulaDb db) : PageModel
{
    public List<CourseSummary> Courses { get; private set; } = [];

    public async Task OnGetAsync(CancellationToken ct) => Courses = await TeacherViews.CoursesAsync(db, TeacherAuth.Id(User), ct);
}
