/*
 * Writes one module's results as CSV: it looks the module up, loads its questions, results and
 * answers, then writes a header and one line per result. The question list is sorted once and
 * drives both the header and the row cells, which keeps the columns aligned. Every cell passes
 * through Cell for quoting.
 */
using System.Globalization;
using System.Text;
using AulaArcade.Server.Data;
using Microsoft.EntityFrameworkCore;

namespace AulaArcade.Server.Teacher;

/// <summary>
/// "results export --module ID": one CSV row per result (student, module, note, oficial, time) and one column per
/// question of the module holding the answer given (0 right, 1 to 3 the wrong answers; several when asked again).
/// </summary>
public static class ResultsCsv
{
    public static async Task<int> ExportAsync(AulaDb db, string moduleId, TextWriter output, TextWriter error, CancellationToken ct)
    {
        var module = await db.Modules.AsNoTracking().Include(m => m.Questions).FirstOrDefaultAsync(m => m.CanvasId == moduleId, ct);
        // This returns before anything is written to output, so a caller can discard its target on
        // a non-zero code.
        if (module is null)
        {
            await error.WriteLineAsync($"No module '{moduleId}'.");
            return 1;
        }
        var questions = module.Questions.OrderBy(q => q.Position).ThenBy(q => q.Id).ToList();

        var rows = await db.Results.AsNoTracking()
            .Where(r => r.ModuleId == module.Id)
            .OrderBy(r => r.ReceivedAt).ThenBy(r => r.Id)
            .Join(db.Students, r => r.StudentId, s => s.Id, (r, s) => new { Result = r, s.UserName })
            .ToListAsync(ct);
        var resultIds = rows.Select(r => r.Result.Id).ToList();
        // Sorting by Position before ToLookup matters because a lookup keeps the source order
        // within each key, so repeated answers stay in sequence.
        var answers = (await db.ResultAnswers.AsNoTracking().Where(a => resultIds.Contains(a.ResultId)).ToListAsync(ct))
            .OrderBy(a => a.Position)
            .ToLookup(a => a.ResultId);

        var header = new List<string> { "student", "module", "note", "oficial", "time" };
        header.AddRange(questions.Select(q => $"{q.Id}: {(q.QuestionText.Length > 0 ? q.QuestionText : "(picture)")}"));
        await output.WriteLineAsync(Line(header));

        foreach (var row in rows)
        {
            // A question answered 2 and then 0 becomes the cell "2 0"; one with no answer gives an
            // empty cell, since a lookup returns an empty sequence for a missing key.
            var given = answers[row.Result.Id].ToLookup(a => a.QuestionId, a => a.Answer.ToString(CultureInfo.InvariantCulture));
            var cells = new List<string>
            {
                row.UserName, module.CanvasId, row.Result.Note.ToString(CultureInfo.InvariantCulture),
                row.Result.Oficial ? "true" : "false",
                DateTime.SpecifyKind(row.Result.ReceivedAt, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
            };
            cells.AddRange(questions.Select(q => string.Join(' ', given[q.Id])));
            await output.WriteLineAsync(Line(cells));
        }
        return 0;
    }

    static string Line(IEnumerable<string> cells) => string.Join(',', cells.Select(Cell));

    /// <summary>RFC 4180 quoting; a leading = + - @ is defused so a spreadsheet never runs a cell as a formula.</summary>
    public static string Cell(string value)
    {
        // The apostrophe goes in before the quoting test, so it ends up inside the quotes: =A,B
        // becomes "'=A,B".
        if (value.Length > 0 && value[0] is '=' or '+' or '-' or '@' or '\t' or '\r') value = "'" + value;
        // Plain values go out bare; otherwise inner quotes are doubled, so say "hi" becomes "say
        // ""hi""".
        if (value.IndexOfAny([',', '"', '\n', '\r']) < 0) return value;
        return "\"" + value.Replace("\"", "\"\"") + "\"";
    }
}
