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
        students.MapGet("courses/", ListCourses);
        students.MapGet("modules/{canvasId}/", GetModule);
        return students;
    }

    static async Task<Ok<List<CourseRecord>>> ListCourses(AulaDb db, CurrentStudent student, PictureAddresses pictures,
        CancellationToken ct)
    {
        var courses = await db.Courses.AsNoTracking()
            .Where(c => db.Enrollments.Any(e => e.CourseId == c.Id && e.StudentId == student.Id))
            .OrderBy(c => c.Id)
            .Include(c => c.Modules.OrderBy(m => m.Position).ThenBy(m => m.Id))
            .ThenInclude(m => m.Questions.OrderBy(q => q.Position).ThenBy(q => q.Id))
            // One round trip: a course's modules and their questions form a chain, so the join does not multiply rows.
            .AsSingleQuery()
            .ToListAsync(ct);
        return TypedResults.Ok(courses.Select(c => ToRecord(c, pictures)).ToList());
    }

    static async Task<Results<Ok<ModuleRecord>, NotFoundText>> GetModule(string canvasId, HttpContext http, AulaDb db, CurrentStudent student,
        PictureAddresses pictures, CancellationToken ct)
    {
        canvasId = ModuleIdAsSent(http) ?? canvasId;
        var module = await db.Modules.AsNoTracking()
            .Where(m => m.CanvasId == canvasId
                        && db.Enrollments.Any(e => e.CourseId == m.CourseId && e.StudentId == student.Id))
            .Include(m => m.Questions.OrderBy(q => q.Position).ThenBy(q => q.Id))
            .FirstOrDefaultAsync(ct);
        if (module is null) return Reply.NotFound("No such module among your courses.");
        return TypedResults.Ok(ToRecord(module, pictures));
    }

    /// <summary>
    /// The module id from the request line, unescaped once. The decoded path keeps "%2F" as it is, so there a "/"
    /// of the id (sent as %2F) and a literal "%2F" (sent as %252F) would read the same.
    /// </summary>
    static string? ModuleIdAsSent(HttpContext http)
    {
        var raw = http.Features.Get<IHttpRequestFeature>()?.RawTarget;
        if (string.IsNullOrEmpty(raw)) return null;
        var path = raw.Split('?', 2)[0];
        var segments = path.Split('/');
        // ".../modules/ID/" or ".../modules/ID"
        var at = segments[^1].Length == 0 ? segments.Length - 2 : segments.Length - 1;
        if (at < 1 || !segments[at - 1].Equals("modules", StringComparison.OrdinalIgnoreCase)) return null;
        return Uri.UnescapeDataString(segments[at]);
    }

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
