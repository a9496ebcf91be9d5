using AulaArcade.Server.Data;
using Microsoft.EntityFrameworkCore;

namespace AulaArcade.Server.Teacher;

public sealed record ModuleSummary(int Id, string CanvasId, string Name, bool State, int Players, int Results, double? AverageNote);

public sealed record CourseSummary(int Id, string CanvasId, string Name, int Students, IReadOnlyList<ModuleSummary> Modules);

/// <summary>One student's results in a module; a student enrolled but never played has no attempts and null notes.</summary>
public sealed record StudentRow(string UserName, string DisplayName, int Attempts, int? BestNote, int? LatestNote,
    bool? LatestOficial, DateTime? LatestAt);

public sealed record ModuleResults(ModuleSummary Module, string CourseName, IReadOnlyList<StudentRow> Rows);

/// <summary>What the teacher's pages show, always limited to the courses the teacher teaches.</summary>
public static class TeacherViews
{
    public static async Task<List<CourseSummary>> CoursesAsync(AulaDb db, int teacherId, CancellationToken ct)
    {
        var courseIds = await db.TeacherCourses.Where(x => x.TeacherId == teacherId).Select(x => x.CourseId).ToListAsync(ct);
        var courses = await db.Courses.AsNoTracking().Where(c => courseIds.Contains(c.Id)).Include(c => c.Modules)
            .OrderBy(c => c.Name).ThenBy(c => c.Id).ToListAsync(ct);
        var students = await db.Enrollments.Where(e => courseIds.Contains(e.CourseId))
            .GroupBy(e => e.CourseId).Select(g => new { g.Key, Count = g.Count() })
            .ToDictionaryAsync(g => g.Key, g => g.Count, ct);
        var moduleIds = courses.SelectMany(c => c.Modules).Select(m => m.Id).ToList();
        var results = await db.Results.Where(r => moduleIds.Contains(r.ModuleId))
            .GroupBy(r => r.ModuleId).Select(g => new { g.Key, Count = g.Count(), Average = g.Average(r => (double)r.Note) })
            .ToDictionaryAsync(g => g.Key, ct);
        var players = await db.Results.Where(r => moduleIds.Contains(r.ModuleId))
            .Select(r => new { r.ModuleId, r.StudentId }).Distinct()
            .GroupBy(x => x.ModuleId).Select(g => new { g.Key, Count = g.Count() })
            .ToDictionaryAsync(g => g.Key, g => g.Count, ct);

        return courses.Select(c => new CourseSummary(c.Id, c.CanvasId, c.Name, students.GetValueOrDefault(c.Id),
            c.Modules.OrderBy(m => m.Position).ThenBy(m => m.Id).Select(m => new ModuleSummary(m.Id, m.CanvasId, m.Name, m.State,
                players.GetValueOrDefault(m.Id), results.TryGetValue(m.Id, out var r) ? r.Count : 0,
                results.TryGetValue(m.Id, out var a) ? a.Average : null)).ToList())).ToList();
    }

    /// <summary>The module's rows, or null when the module is not in one of the teacher's courses.</summary>
    /// <param name="oficial">Only exam results (true), only practice (false), or both (null).</param>
    public static async Task<ModuleResults?> ModuleResultsAsync(AulaDb db, int teacherId, int moduleId, bool? oficial, CancellationToken ct)
    {
        var module = await db.Modules.AsNoTracking().Include(m => m.Course)
            .Where(m => m.Id == moduleId && db.TeacherCourses.Any(x => x.TeacherId == teacherId && x.CourseId == m.CourseId))
            .FirstOrDefaultAsync(ct);
        if (module is null) return null;

        var query = db.Results.AsNoTracking().Where(r => r.ModuleId == module.Id);
        if (oficial is { } o) query = query.Where(r => r.Oficial == o);
        var results = await query.Select(r => new { r.Id, r.StudentId, r.Note, r.Oficial, r.ReceivedAt }).ToListAsync(ct);
        var enrolled = await db.Enrollments.Where(e => e.CourseId == module.CourseId).Select(e => e.StudentId).ToListAsync(ct);
        var studentIds = enrolled.Union(results.Select(r => r.StudentId)).ToList();
        var students = await db.Students.AsNoTracking().Where(s => studentIds.Contains(s.Id))
            .Select(s => new { s.Id, s.UserName, s.DisplayName }).ToListAsync(ct);
        var byStudent = results.ToLookup(r => r.StudentId);

        var rows = students.Select(s =>
        {
            var mine = byStudent[s.Id].ToList();
            var latest = mine.OrderByDescending(r => r.ReceivedAt).ThenByDescending(r => r.Id).FirstOrDefault();
            return new StudentRow(s.UserName, s.DisplayName, mine.Count, mine.Count == 0 ? null : mine.Max(r => r.Note),
                latest?.Note, latest?.Oficial, latest is null ? null : DateTime.SpecifyKind(latest.ReceivedAt, DateTimeKind.Utc));
        }).OrderBy(r => r.DisplayName, StringComparer.CurrentCultureIgnoreCase).ThenBy(r => r.UserName, StringComparer.Ordinal).ToList();

        var all = await db.Results.Where(r => r.ModuleId == module.Id).GroupBy(r => r.ModuleId)
            .Select(g => new { Count = g.Count(), Average = g.Average(r => (double)r.Note) }).FirstOrDefaultAsync(ct);
        var summary = new ModuleSummary(module.Id, module.CanvasId, module.Name, module.State, byStudent.Count, all?.Count ?? 0, all?.Average);
        return new ModuleResults(summary, module.Course?.Name ?? "", rows);
    }

    public static readonly string[] SortKeys = ["student", "best", "latest", "attempts", "time"];

    /// <summary>Rows in the order asked for; students who never played stay last either way.</summary>
    public static List<StudentRow> Sort(IEnumerable<StudentRow> rows, string key, bool descending)
    {
        if (key == "student")
        {
            // By name, everyone is sorted together.
            var everyone = rows.OrderBy(r => r.DisplayName, StringComparer.CurrentCultureIgnoreCase).ThenBy(r => r.UserName, StringComparer.Ordinal).ToList();
            if (descending) everyone.Reverse();
            return everyone;
        }
        var played = rows.Where(r => r.Attempts > 0);
        var never = rows.Where(r => r.Attempts == 0);
        IOrderedEnumerable<StudentRow> ordered = key switch
        {
            "best" => descending ? played.OrderByDescending(r => r.BestNote) : played.OrderBy(r => r.BestNote),
            "latest" => descending ? played.OrderByDescending(r => r.LatestNote) : played.OrderBy(r => r.LatestNote),
            "attempts" => descending ? played.OrderByDescending(r => r.Attempts) : played.OrderBy(r => r.Attempts),
            "time" => descending ? played.OrderByDescending(r => r.LatestAt) : played.OrderBy(r => r.LatestAt),
            _ => throw new ArgumentOutOfRangeException(nameof(key), key, "Unknown sort key."),
        };
        var list = ordered.ThenBy(r => r.DisplayName, StringComparer.CurrentCultureIgnoreCase).ThenBy(r => r.UserName, StringComparer.Ordinal).ToList();
        list.AddRange(never);
        return list;
    }

    public static string Csv(ModuleResults results, IEnumerable<StudentRow> rows)
    {
        var text = new System.Text.StringBuilder();
        text.Append("student,name,module,attempts,best_note,latest_note,latest_oficial,latest_time\r\n");
        foreach (var r in rows)
        {
            string[] cells =
            [
                r.UserName, r.DisplayName, results.Module.CanvasId, Invariant(r.Attempts), Invariant(r.BestNote), Invariant(r.LatestNote),
                r.LatestOficial switch { true => "true", false => "false", null => "" },
                r.LatestAt?.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture) ?? "",
            ];
            text.Append(string.Join(',', cells.Select(ResultsCsv.Cell))).Append("\r\n");
        }
        return text.ToString();
    }

    static string Invariant(int? value) => value?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "";
}
