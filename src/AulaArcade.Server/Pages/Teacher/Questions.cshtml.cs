/*
 * Loads per-question statistics for one module, over all results or only the official or practice
 * ones. The module is looked up through the signed-in teacher first, and the statistics are
 * queried only once that lookup succeeds.
 */
using AulaArcade.Server.Auth;
using AulaArcade.Server.Data;
using AulaArcade.Server.Teacher;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace AulaArcade.Server.Pages.Teacher;

/// <summary>Which questions of a module the class gets wrong, as a chart drawn here (no script on the page).</summary>
public sealed class QuestionsModel(AulaDb db) : PageModel
{
    public Module? Module { get; private set; }
    public List<QuestionStat> Stats { get; private set; } = [];
    public string Mode { get; private set; } = "all";

    public async Task<IActionResult> OnGetAsync(int id, string? mode, CancellationToken ct)
    {
        Mode = string.IsNullOrEmpty(mode) ? "all" : mode;
        if (Mode is not ("all" or "official" or "practice")) return BadRequest("mode must be all, official or practice.");
        Module = await TeacherViews.OwnedModuleAsync(db, TeacherAuth.Id(User), id, ct);
        if (Module is null) return NotFound();
        // ForModuleAsync is given no teacher, so the ownership lookup above is what guards it.
        // Null means both kinds of result.
        Stats = await QuestionStats.ForModuleAsync(db, Module.Id, Mode switch { "official" => true, "practice" => false, _ => null }, ct);
        return Page();
    }
}
