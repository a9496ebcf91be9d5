/*
 * Builds read-only results for a teacher's pages from the database: course lists, per-student rows
 * for a module, per-question answer tallies and one student's history. Most entry points start
 * from the teacher's rows in TeacherCourses and let only those courses or modules into later
 * queries; the question tallies take a bare module id instead. Each loads flat lists with EF Core,
 * then joins them in memory through dictionaries and lookups, so missing keys stand for zero
 * attempts. Queries are awaited one after another because a DbContext does not allow parallel
 * operations. Sorting and CSV output work on rows already loaded and never touch the database.
 */
using AulaArcade.Server.Data;
using Microsoft.EntityFrameworkCore;

namespace AulaArcade.Server.Teacher;

/// <summary>
/// Players counts distinct students while Results counts attempts, so one student playing three
/// times gives 1 and 3. AverageNote is null, not 0, when there are no results.
/// </summary>
public sealed record ModuleSummary(int Id, string CanvasId, string Name, bool State, int Players, int Results, double? AverageNote);

/// <summary>
/// Students comes from enrolments alone, so someone who played without being enrolled is not
/// counted here.
/// </summary>
public sealed record CourseSummary(int Id, string CanvasId, string Name, int Students, IReadOnlyList<ModuleSummary> Modules);

/// <summary>One student's results in a module; a student enrolled but never played has no attempts and null notes.</summary>
public sealed record StudentRow(int StudentId, string UserName, string DisplayName, int Attempts, int? BestNote, int? LatestNote,
    bool? LatestOficial, DateTime? LatestAt);

public sealed record ModuleResults(ModuleSummary Module, string CourseName, IReadOnlyList<StudentRow> Rows);

/// <summary>What the teacher's pages show, always limited to the courses the teacher teaches.</summary>
public static class TeacherViews
{
    public static async Task<List<CourseSummary>> CoursesAsync(AulaDb db, int teacherId, CancellationToken ct)
    {
        // A teacher without courses gets an empty list here, which makes the later Contains
        // filters match nothing and the result an empty list.
        var courseIds = await db.TeacherCourses.Where(x => x.TeacherId == teacherId).Select(x => x.CourseId).ToListAsync(ct);
        var courses = await db.Courses.AsNoTracking().Where(c => courseIds.Contains(c.Id)).Include(c => c.Modules)
            .OrderBy(c => c.Name).ThenBy(c => c.Id).ToListAsync(ct);
        // A course without enrolments forms no group and so has no key; the GetValueOrDefault
        // below turns that into 0.
        var students = await db.Enrollments.Where(e => courseIds.Contains(e.CourseId))
            .GroupBy(e => e.CourseId).Select(g => new { g.Key, Count = g.Count() })
            .ToDictionaryAsync(g => g.Key, g => g.Count, ct);
        var moduleIds = courses.SelectMany(c => c.Modules).Select(m => m.Id).ToList();
        var results = await db.Results.Where(r => moduleIds.Contains(r.ModuleId))
            .GroupBy(r => r.ModuleId).Select(g => new { g.Key, Count = g.Count(), Average = g.Average(r => (double)r.Note) })
            .ToDictionaryAsync(g => g.Key, ct);
        // Distinct on the module and student pair must come before the grouping, otherwise repeat
        // attempts would be counted as extra players.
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
        // Ownership is settled before any result is read. An unknown module and one belonging to
        // another teacher both give null, so callers cannot tell them apart.
        var module = await OwnedModuleAsync(db, teacherId, moduleId, ct);
        if (module is null) return null;

        var query = db.Results.AsNoTracking().Where(r => r.ModuleId == module.Id);
        // The pattern matches any non-null value, so false still filters, to practice only; null
        // leaves the query as it is. Nothing has run yet, so the condition becomes part of the
        // SQL.
        if (oficial is { } o) query = query.Where(r => r.Oficial == o);
        var results = await query.Select(r => new { r.Id, r.StudentId, r.Note, r.Oficial, r.ReceivedAt }).ToListAsync(ct);
        var enrolled = await db.Enrollments.Where(e => e.CourseId == module.CourseId).Select(e => e.StudentId).ToListAsync(ct);
        // Union drops duplicates and keeps students who played without being enrolled: enrolled 1,
        // 2 and results from 2, 2, 5 give 1, 2, 5.
        var studentIds = enrolled.Union(results.Select(r => r.StudentId)).ToList();
        var students = await db.Students.AsNoTracking().Where(s => studentIds.Contains(s.Id))
            .Select(s => new { s.Id, s.UserName, s.DisplayName }).ToListAsync(ct);
        // A lookup returns an empty sequence for an unknown key, so students without results need
        // no special case when their rows are built.
        var byStudent = results.ToLookup(r => r.StudentId);

        var rows = students.Select(s =>
        {
            var mine = byStudent[s.Id].ToList();
            // When two results share a ReceivedAt, the higher Id counts as the later one, which
            // keeps the choice stable between requests.
            var latest = mine.OrderByDescending(r => r.ReceivedAt).ThenByDescending(r => r.Id).FirstOrDefault();
            // Max over an empty list of ints throws, hence the count check. SpecifyKind only
            // labels the stored time as UTC; it does not shift the clock.
            return new StudentRow(s.Id, s.UserName, s.DisplayName, mine.Count, mine.Count == 0 ? null : mine.Max(r => r.Note),
                latest?.Note, latest?.Oficial, latest is null ? null : DateTime.SpecifyKind(latest.ReceivedAt, DateTimeKind.Utc));
        }).OrderBy(r => r.DisplayName, StringComparer.CurrentCultureIgnoreCase).ThenBy(r => r.UserName, StringComparer.Ordinal).ToList();

        // Grouping by the one module id yields a single group, or none when the module has no
        // results; then the count falls back to 0 and the average to null.
        var all = await db.Results.Where(r => r.ModuleId == module.Id).GroupBy(r => r.ModuleId)
            .Select(g => new { Count = g.Count(), Average = g.Average(r => (double)r.Note) }).FirstOrDefaultAsync(ct);
        var summary = new ModuleSummary(module.Id, module.CanvasId, module.Name, module.State, byStudent.Count, all?.Count ?? 0, all?.Average);
        return new ModuleResults(summary, module.Course?.Name ?? "", rows);
    }

    /// <summary>The module with its course, or null when it is not in one of the teacher's courses.</summary>
    public static Task<Module?> OwnedModuleAsync(AulaDb db, int teacherId, int moduleId, CancellationToken ct) =>
        db.Modules.AsNoTracking().Include(m => m.Course)
            .Where(m => m.Id == moduleId && db.TeacherCourses.Any(x => x.TeacherId == teacherId && x.CourseId == m.CourseId))
            .FirstOrDefaultAsync(ct);

    /// <summary>
    /// The keys Sort accepts. "student" has its own branch there and the others are switch cases,
    /// so a key added here needs a case too or Sort throws.
    /// </summary>
    public static readonly string[] SortKeys = ["student", "best", "latest", "attempts", "time"];

    /// <summary>Rows in the order asked for; students who never played stay last either way.</summary>
    public static List<StudentRow> Sort(IEnumerable<StudentRow> rows, string key, bool descending)
    {
        if (key == "student")
        {
            // By name, everyone is sorted together.
            var everyone = rows.OrderBy(r => r.DisplayName, StringComparer.CurrentCultureIgnoreCase).ThenBy(r => r.UserName, StringComparer.Ordinal).ToList();
            // Reversing the finished list also flips the UserName tie-break, unlike the other
            // keys, where ties stay in ascending name order.
            if (descending) everyone.Reverse();
            return everyone;
        }
        // Both filters are lazy, so rows is enumerated twice and must be a sequence that can be
        // read again.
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
        // Ties go by name ascending in both directions: with Ana 9, Bea 9 and Carl 7, "best"
        // descending gives Ana, Bea, Carl and ascending gives Carl, Ana, Bea.
        var list = ordered.ThenBy(r => r.DisplayName, StringComparer.CurrentCultureIgnoreCase).ThenBy(r => r.UserName, StringComparer.Ordinal).ToList();
        // Appended after sorting, so the direction cannot move them; they keep the order they had
        // in rows.
        list.AddRange(never);
        return list;
    }

    /// <summary>
    /// Column order must match the cells array in Csv, since the two are paired by position only.
    /// </summary>
    public static readonly string[] CsvHeader = ["student", "name", "module", "attempts", "best_note", "latest_note", "latest_oficial", "latest_time"];

    /// <summary>
    /// Only the module's CanvasId is taken from results; the lines come from rows in the order
    /// given, so a caller can pass the output of Sort.
    /// </summary>
    public static string Csv(ModuleResults results, IEnumerable<StudentRow> rows)
    {
        var text = new System.Text.StringBuilder();
        text.Append(string.Join(',', CsvHeader)).Append("\r\n");
        foreach (var r in rows)
        {
            // Missing values become empty cells. The Z in the time format is literal text, not a
            // conversion, so it is true only because LatestAt already holds UTC.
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

    /// <summary>
    /// The invariant culture keeps the file the same whatever the server's locale.
    /// </summary>
    static string Invariant(int? value) => value?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "";
}

/// <summary>How a module's question was answered: how often, how often right, and the wrong answer chosen most.</summary>
/// <param name="CommonWrong">The backend index (1 to 3) of the wrong answer chosen most often, null when none was.</param>
public sealed record QuestionStat(Data.Question Question, int Answered, int Right, int? CommonWrong, int CommonWrongCount)
{
    /// <summary>
    /// The cast applies to Right before dividing, so 3 of 4 gives 0.75 rather than 0. Null keeps an
    /// unanswered question apart from one always answered wrongly.
    /// </summary>
    public double? RightShare => Answered == 0 ? null : (double)Right / Answered;

    /// <summary>
    /// Uses the same numbering as the stored answers, with 0 as the correct one. Any index other
    /// than 0, 1 or 2 falls to the third wrong answer.
    /// </summary>
    public (string Text, string Image) Answer(int index) => index switch
    {
        0 => (Question.CorrectAnswer, Question.CorrectAnswerImage),
        1 => (Question.WrongAnswerOne, Question.WrongAnswerOneImage),
        2 => (Question.WrongAnswerTwo, Question.WrongAnswerTwoImage),
        _ => (Question.WrongAnswerThree, Question.WrongAnswerThreeImage),
    };
}

/// <summary>
/// No teacher id is taken and no ownership is checked here, so the caller must already have
/// established it, for example through OwnedModuleAsync.
/// </summary>
public static class QuestionStats
{
    /// <summary>Every question of the module (retired ones too when they were answered), in module order.</summary>
    public static async Task<List<QuestionStat>> ForModuleAsync(AulaDb db, int moduleId, bool? oficial, CancellationToken ct)
    {
        var questions = await db.Questions.AsNoTracking().Where(q => q.ModuleId == moduleId)
            .OrderBy(q => q.Position).ThenBy(q => q.Id).ToListAsync(ct);
        // Left as an unexecuted query so that it becomes a subquery of the answer count below,
        // without loading the results.
        var results = db.Results.Where(r => r.ModuleId == moduleId);
        if (oficial is { } o) results = results.Where(r => r.Oficial == o);
        var counts = await db.ResultAnswers.Where(a => results.Any(r => r.Id == a.ResultId))
            .GroupBy(a => new { a.QuestionId, a.Answer }).Select(g => new { g.Key.QuestionId, g.Key.Answer, Count = g.Count() })
            .ToListAsync(ct);
        var byQuestion = counts.ToLookup(c => c.QuestionId);
        return questions
            .Select(q =>
            {
                var mine = byQuestion[q.Id].ToList();
                // Equal counts go to the lower index. With counts 5, 2, 4, 4 for answers 0 to 3,
                // Answered is 15, Right is 5, and CommonWrong is 2 with a count of 4.
                var wrong = mine.Where(c => c.Answer != 0).OrderByDescending(c => c.Count).ThenBy(c => c.Answer).FirstOrDefault();
                return new QuestionStat(q, mine.Sum(c => c.Count), mine.Where(c => c.Answer == 0).Sum(c => c.Count), wrong?.Answer, wrong?.Count ?? 0);
            })
            .Where(s => !s.Question.Retired || s.Answered > 0)
            .ToList();
    }
}

public sealed record HistoryModule(int ModuleId, string ModuleCanvasId, string ModuleName, string CourseName, int Attempts,
    int? BestNote, int? LatestNote, DateTime? LatestAt);

public sealed record HistoryResult(DateTime At, string ModuleName, int Note, bool Oficial);

public sealed record StudentHistory(string UserName, string DisplayName, IReadOnlyList<HistoryModule> Modules, IReadOnlyList<HistoryResult> Results);

public static class StudentHistories
{
    /// <summary>
    /// The student's results in the teacher's courses; null when the student is neither enrolled in one of them
    /// nor has played one of their modules.
    /// </summary>
    public static async Task<StudentHistory?> ForAsync(AulaDb db, int teacherId, int studentId, CancellationToken ct)
    {
        var courseIds = await db.TeacherCourses.Where(x => x.TeacherId == teacherId).Select(x => x.CourseId).ToListAsync(ct);
        var modules = await db.Modules.AsNoTracking().Include(m => m.Course).Where(m => courseIds.Contains(m.CourseId))
            .OrderBy(m => m.CourseId).ThenBy(m => m.Position).ThenBy(m => m.Id).ToListAsync(ct);
        var moduleIds = modules.Select(m => m.Id).ToList();
        // Restricted to the teacher's modules, so results the student has in other courses never
        // reach the history.
        var results = await db.Results.AsNoTracking().Where(r => r.StudentId == studentId && moduleIds.Contains(r.ModuleId))
            .Select(r => new { r.Id, r.ModuleId, r.Note, r.Oficial, r.ReceivedAt }).ToListAsync(ct);
        var enrolled = await db.Enrollments.Where(e => e.StudentId == studentId && courseIds.Contains(e.CourseId))
            .Select(e => e.CourseId).ToListAsync(ct);
        // Either link to the teacher is enough: an enrolment without play gives rows with zero
        // attempts, and play without enrolment still shows.
        if (enrolled.Count == 0 && results.Count == 0) return null;
        var student = await db.Students.AsNoTracking().Where(s => s.Id == studentId).Select(s => new { s.UserName, s.DisplayName }).FirstOrDefaultAsync(ct);
        if (student is null) return null;

        var byModule = results.ToLookup(r => r.ModuleId);
        var names = modules.ToDictionary(m => m.Id, m => m.Name);
        // Modules of enrolled courses are listed even when unplayed; in other courses only the
        // played ones appear. Rows keep the course and position order of the query.
        var rows = modules.Where(m => enrolled.Contains(m.CourseId) || byModule[m.Id].Any()).Select(m =>
        {
            var mine = byModule[m.Id].ToList();
            var latest = mine.OrderByDescending(r => r.ReceivedAt).ThenByDescending(r => r.Id).FirstOrDefault();
            return new HistoryModule(m.Id, m.CanvasId, m.Name, m.Course?.Name ?? "", mine.Count, mine.Count == 0 ? null : mine.Max(r => r.Note),
                latest?.Note, latest is null ? null : DateTime.SpecifyKind(latest.ReceivedAt, DateTimeKind.Utc));
        }).ToList();
        // One entry per attempt, newest first. The names indexer cannot miss, because results were
        // filtered by ids from the same module list.
        var history = results.OrderByDescending(r => r.ReceivedAt).ThenByDescending(r => r.Id)
            .Select(r => new HistoryResult(DateTime.SpecifyKind(r.ReceivedAt, DateTimeKind.Utc), names[r.ModuleId], r.Note, r.Oficial)).ToList();
        return new StudentHistory(student.UserName, student.DisplayName, rows, history);
    }
}
