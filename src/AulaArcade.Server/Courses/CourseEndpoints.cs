/*
 * Maps the two GET endpoints that answer a student's courses and single modules with ready JSON
 * bytes. KeptReplyPolicy runs before either handler, which is reached only when no kept reply is
 * served. A handler finds the row ids and stamps the student may see and passes them to
 * CourseReplies, which calls back to ToRecord here when it has to build a reply. The policy also
 * uses ModuleIdAsSent, so both look up the same module id.
 */
using System.Globalization;
using AulaArcade.Server.Auth;
using AulaArcade.Server.Data;
using AulaArcade.Server.Pictures;
using AulaArcade.Server.Web;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;

namespace AulaArcade.Server.Courses;

/// <summary>The signed-in student's courses and single modules, with their questions.</summary>
public static class CourseEndpoints
{
    public static RouteGroupBuilder MapCourses(this RouteGroupBuilder students)
    {
        students.MapGet("courses/", ListCourses).CacheOutput(KeptReplyPolicy.Courses);
        students.MapGet("modules/{canvasId}/", GetModule).CacheOutput(KeptReplyPolicy.Module);
        return students;
    }

    /// <summary>
    /// Without the policy's list the query runs here, in the same order by id. A student with no
    /// enrolments gets an empty array, not a 404.
    /// </summary>
    static async Task<JsonBytes<List<CourseRecord>>> ListCourses(HttpContext http, AulaDb db, CurrentStudent student,
        CourseReplies replies, CancellationToken ct)
    {
        // The reply policy has read the same token's courses already when it could.
        var courses = http.Items[KeptReplyPolicy.CoursesItem] as IReadOnlyList<Stamped>
                      ?? await db.Enrollments.Where(e => e.StudentId == student.Id)
                          .Join(db.Courses, e => e.CourseId, c => c.Id, (e, c) => c)
                          .OrderBy(c => c.Id)
                          .Select(c => new Stamped(c.Id, c.Stamp))
                          .ToListAsync(ct);
        return new JsonBytes<List<CourseRecord>>(await replies.CoursesAsync(db, courses, ct));
    }

    static async Task<Results<JsonBytes<ModuleRecord>, NotFoundText>> GetModule(string canvasId, HttpContext http, AulaDb db,
        CurrentStudent student, CourseReplies replies, CancellationToken ct)
    {
        canvasId = ModuleIdAsSent(http) ?? canvasId;
        // The enrolment test is part of the query, so a module of someone else's course gets the
        // same answer as one that does not exist. The nullable cast makes "no row" null instead of
        // a stamp of zeros.
        var module = await db.Modules
            .Where(m => m.CanvasId == canvasId
                        && db.Enrollments.Any(e => e.CourseId == m.CourseId && e.StudentId == student.Id))
            .Select(m => (Stamped?)new Stamped(m.Id, m.Course!.Stamp))
            .FirstOrDefaultAsync(ct);
        // The second test covers a module deleted between the two queries.
        if (module is null || await replies.ModuleAsync(db, module.Value, ct) is not { } reply)
            return Reply.NotFound("No such module among your courses.");
        return new JsonBytes<ModuleRecord>(reply);
    }

    /// <summary>
    /// The module id from the request line, unescaped once. The decoded path keeps "%2F" as it is, so there a "/"
    /// of the id (sent as %2F) and a literal "%2F" (sent as %252F) would read the same.
    /// </summary>
    public static string? ModuleIdAsSent(HttpContext http)
    {
        var raw = http.Features.Get<IHttpRequestFeature>()?.RawTarget;
        if (string.IsNullOrEmpty(raw)) return null;
        var path = raw.Split('?', 2)[0];
        // Split before unescaping, so an escaped slash stays inside its segment:
        // "/x/modules/a%2Fb/" ends in an empty segment, at points to "a%2Fb", and the result is
        // "a/b".
        var segments = path.Split('/');
        // ".../modules/ID/" or ".../modules/ID"
        var at = segments[^1].Length == 0 ? segments.Length - 2 : segments.Length - 1;
        // Null makes the callers fall back to the route value.
        if (at < 1 || !segments[at - 1].Equals("modules", StringComparison.OrdinalIgnoreCase)) return null;
        return Uri.UnescapeDataString(segments[at]);
    }

    /// <summary>
    /// Keeps the order and content of the loaded lists; the caller must already have sorted them
    /// and left out retired questions.
    /// </summary>
    public static CourseRecord ToRecord(Course c, PictureAddresses pictures) =>
        new(c.CanvasId, c.Name, c.Modules.Select(m => ToRecord(m, pictures)).ToList());

    public static ModuleRecord ToRecord(Module m, PictureAddresses pictures) =>
        new(m.CanvasId, m.Name, m.State, m.Questions.Select(q => ToRecord(q, pictures)).ToList());

    static QuestionRecord ToRecord(Question q, PictureAddresses p) => new(
        q.Id.ToString(CultureInfo.InvariantCulture),
        q.QuestionText, p.For(q.QuestionImage),
        q.CorrectAnswer, p.For(q.CorrectAnswerImage),
        q.WrongAnswerOne, p.For(q.WrongAnswerOneImage),
        q.WrongAnswerTwo, p.For(q.WrongAnswerTwoImage),
        q.WrongAnswerThree, p.For(q.WrongAnswerThreeImage));
}
