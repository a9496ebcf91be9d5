using AulaArcade.Server.Auth;
using AulaArcade.Server.Data;
using AulaArcade.Server.Teacher;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace AulaArcade.Server.Pages.Teacher;

/// <summary>One student's results across the modules of the teacher's courses (nothing from other courses).</summary>
public sealed class StudentModel(AulaDb db) : PageModel
{
    public StudentHistory? History { get; private set; }

    public async Task<IActionResult> OnGetAsync(int id, CancellationToken ct)
    {
        History = await StudentHistories.ForAsync(db, TeacherAuth.Id(User), id, ct);
        return History is null ? NotFound() : Page();
    }
}
