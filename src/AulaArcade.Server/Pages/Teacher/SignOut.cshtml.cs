using AulaArcade.Server.Auth;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace AulaArcade.Server.Pages.Teacher;

/// <summary>Sign-out is a form post (anti-forgery checked), so a link on another site cannot sign a teacher out.</summary>
public sealed class SignOutModel : PageModel
{
    public IActionResult OnGet() => RedirectToPage("/Teacher/Index");

    public async Task<IActionResult> OnPostAsync()
    {
        await HttpContext.SignOutAsync(TeacherAuth.Scheme);
        return LocalRedirect(TeacherAuth.PagesPath + "/signin");
    }
}
