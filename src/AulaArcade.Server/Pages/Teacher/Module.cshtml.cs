/*
 * Shows one module's results to the signed-in teacher as a sortable page, a CSV download or an
 * XLSX download. The three GET handlers take the same options and all go through LoadAsync, which
 * checks them, loads the teacher's results and fills the properties. The page and the two file
 * writers then read those properties, so nothing may use them until LoadAsync has returned null.
 */
using AulaArcade.Server.Auth;
using AulaArcade.Server.Data;
using AulaArcade.Server.Teacher;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace AulaArcade.Server.Pages.Teacher;

/// <summary>A module's results, one row per student; the same rows as CSV.</summary>
public sealed class ModuleModel(AulaDb db) : PageModel
{

    public ModuleResults? Results { get; private set; }
    public List<StudentRow> Rows { get; private set; } = [];
    public string Sort { get; private set; } = "student";
    public bool Descending { get; private set; }
    public string Mode { get; private set; } = "all";

    public async Task<IActionResult> OnGetAsync(int id, string? sort, string? dir, string? mode, CancellationToken ct) =>
        await LoadAsync(id, sort, dir, mode, ct) ?? Page();

    public async Task<IActionResult> OnGetCsvAsync(int id, string? sort, string? dir, string? mode, CancellationToken ct)
    {
        // A non-null reply means Results and Rows were not filled, so it goes out in place of a
        // file.
        if (await LoadAsync(id, sort, dir, mode, ct) is { } failed) return failed;
        // The UTF-8 byte order mark goes first so that spreadsheet programs read accented names
        // correctly.
        var body = System.Text.Encoding.UTF8.GetPreamble().Concat(System.Text.Encoding.UTF8.GetBytes(TeacherViews.Csv(Results!, Rows))).ToArray();
        return File(body, "text/csv; charset=utf-8", FileName("csv"));
    }

    public async Task<IActionResult> OnGetXlsxAsync(int id, string? sort, string? dir, string? mode, CancellationToken ct)
    {
        if (await LoadAsync(id, sort, dir, mode, ct) is { } failed) return failed;
        return File(ResultsXlsx.Write(Results!, Rows), "application/vnd.openxmlformats-officedocument.spreadsheetml.sheet", FileName("xlsx"));
    }

    /// <summary>
    /// Keeps only ASCII letters and digits of the canvas id: "M-12 b" gives
    /// "module-M12b-results.csv". When none are left, the numeric module id is used instead.
    /// </summary>
    string FileName(string extension)
    {
        var name = new string(Results!.Module.CanvasId.Where(char.IsAsciiLetterOrDigit).ToArray());
        return $"module-{(name.Length > 0 ? name : Results.Module.Id.ToString(System.Globalization.CultureInfo.InvariantCulture))}-results.{extension}";
    }

    /// <summary>Null when the page can be shown; otherwise the reply (bad option, or a module outside the teacher's courses).</summary>
    async Task<IActionResult?> LoadAsync(int id, string? sort, string? dir, string? mode, CancellationToken ct)
    {
        Sort = string.IsNullOrEmpty(sort) ? "student" : sort;
        if (!TeacherViews.SortKeys.Contains(Sort))
            return BadRequest($"sort must be one of {string.Join(", ", TeacherViews.SortKeys)}.");
        if (dir is not (null or "" or "asc" or "desc")) return BadRequest("dir must be asc or desc.");
        Descending = dir == "desc";
        Mode = string.IsNullOrEmpty(mode) ? "all" : mode;
        // An unknown mode also becomes null here, the value for "all", so the check below must
        // stay ahead of the query.
        bool? oficial = Mode switch { "all" => null, "official" => true, "practice" => false, _ => (bool?)null };
        if (Mode is not ("all" or "official" or "practice")) return BadRequest("mode must be all, official or practice.");

        Results = await TeacherViews.ModuleResultsAsync(db, TeacherAuth.Id(User), id, oficial, ct);
        if (Results is null) return NotFound();
        Rows = TeacherViews.Sort(Results.Rows, Sort, Descending);
        return null;
    }
}
