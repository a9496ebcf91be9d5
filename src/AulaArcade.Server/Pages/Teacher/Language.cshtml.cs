using AulaArcade.Server.Auth;
using AulaArcade.Server.Data;
using AulaArcade.Server.Teacher;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;

namespace AulaArcade.Server.Pages.Teacher;

/// <summary>The language switch of a signed-in teacher: kept on their row, so every browser they use follows it.</summary>
public sealed class LanguageModel(AulaDb db) : PageModel
{
    public IActionResult OnGet() => LocalRedirect(TeacherAuth.PagesPath);

    public async Task<IActionResult> OnPostAsync(string? lang, string? returnUrl, CancellationToken ct)
    {
        if (!PageLanguages.IsKnown(lang)) return BadRequest("lang must be one of es, en, pt, fr.");
        var id = TeacherAuth.Id(User);
        await db.Teachers.Where(t => t.Id == id).ExecuteUpdateAsync(s => s.SetProperty(t => t.Language, lang), ct);
        PageLanguages.Remember(HttpContext, lang!); // the sign-in page after a sign-out speaks it too
        return LocalRedirect(returnUrl is not null && Url.IsLocalUrl(returnUrl)
                             && returnUrl.StartsWith(TeacherAuth.PagesPath, StringComparison.OrdinalIgnoreCase) ? returnUrl : TeacherAuth.PagesPath);
    }
}
