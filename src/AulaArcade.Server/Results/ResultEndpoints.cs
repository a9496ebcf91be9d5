/*
 * Receives a student's game result, checks it against the module's questions and stores it through
 * ResultWriter. PostResult reads the key and the form, answers a repeated key from the stored row,
 * and otherwise validates module and answers before writing. The key is looked up again if the
 * write fails, because two equal requests can both pass the first lookup. Replay and Stored build
 * the success reply, so a first upload and its repeat look the same to the game.
 */
using System.Text.Json.Serialization;
using AulaArcade.Server.Auth;
using AulaArcade.Server.Data;
using AulaArcade.Server.Web;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using UploadReply = Microsoft.AspNetCore.Http.HttpResults.Results<
    Microsoft.AspNetCore.Http.HttpResults.Created<AulaArcade.Server.Results.ResultEndpoints.ResultReceipt>,
    AulaArcade.Server.Web.BadRequestText, AulaArcade.Server.Web.UnsupportedMediaTypeText, AulaArcade.Server.Web.UnprocessableText>;

namespace AulaArcade.Server.Results;

/// <summary>Result uploads: validated in full before anything is stored; an Idempotency-Key makes a repeat a no-op.</summary>
public static class ResultEndpoints
{
    public sealed record ResultReceipt([property: JsonPropertyName("id")] int Id);

    public static RouteGroupBuilder MapResults(this RouteGroupBuilder students)
    {
        students.MapPost("result/", PostResult);
        return students;
    }

    static async Task<UploadReply> PostResult(HttpContext http, AulaDb db, CurrentStudent student, TimeProvider clock,
        ResultWriter writer, ILoggerFactory logs)
    {
        var ct = http.RequestAborted;
        var key = http.Request.Headers["Idempotency-Key"].ToString();
        // Presence is tested apart from the value: a header sent empty is refused, while a missing
        // one only means the upload has no repeat protection.
        if (http.Request.Headers.ContainsKey("Idempotency-Key") && (key.Length is 0 or > 200 || !key.All(c => c is > ' ' and <= '~')))
            return Reply.BadRequest("Idempotency-Key must be 1 to 200 visible ASCII characters.");
        var idempotencyKey = key.Length > 0 ? key : null;

        if (!http.Request.HasFormContentType)
            return Reply.UnsupportedMediaType("The result must be sent as a form.");
        var (form, error) = ResultForm.Read(await http.Request.ReadFormAsync(ct));
        if (form is null) return Reply.BadRequest(error!);

        // This comes before the module checks, so a repeat still gets its first reply if the
        // student's enrolment or the module's questions have changed since.
        if (idempotencyKey is not null && await FirstUnderKeyAsync(db, student.Id, idempotencyKey, ct) is { } replay)
            return Replay(replay, form);

        // The enrolment is part of the query, so an unknown module and one from another course get
        // the same reply.
        var module = await db.Modules.AsNoTracking()
            .Where(m => m.CanvasId == form.Module
                        && db.Enrollments.Any(e => e.CourseId == m.CourseId && e.StudentId == student.Id))
            .Include(m => m.Questions)
            .FirstOrDefaultAsync(ct);
        if (module is null) return Reply.BadRequest("module is not a module of your courses.");

        // Indexed by id, so each answer is checked with one lookup however many the form holds.
        var questions = module.Questions.ToDictionary(q => q.Id);
        foreach (var answer in form.Answers)
        {
            if (!questions.TryGetValue(answer.Question, out var question))
                return Reply.BadRequest($"exam_questions: question {answer.Question} is not a question of module {module.CanvasId}.");
            if (!question.HasAnswer(answer.Index))
                return Reply.BadRequest($"exam_questions: question {answer.Question} has no answer {answer.Index}.");
        }

        var receivedAt = clock.GetUtcNow().UtcDateTime;
        // Passed to the writer as a factory: each call builds a fresh entity with its own answers,
        // while receivedAt is fixed outside and stays the same. Position keeps the order of the
        // answers in the form.
        Result Make() => new()
        {
            StudentId = student.Id,
            ModuleId = module.Id,
            Note = form.Note,
            Oficial = form.Oficial,
            ReceivedAt = receivedAt,
            IdempotencyKey = idempotencyKey,
            Fingerprint = form.Fingerprint,
            Answers = form.Answers.Select((a, i) => new ResultAnswer { Position = i, QuestionId = a.Question, Answer = a.Index }).ToList(),
        };
        int id;
        try
        {
            id = await writer.StoreAsync(db, Make, ct);
        }
        catch (DbUpdateException) when (idempotencyKey is not null)
        {
            // The same key arrived twice at once; the other request stored it.
            db.ChangeTracker.Clear();
            // Other database failures land here too. Only a row found under the key proves the
            // race; without one the exception goes on.
            if (await FirstUnderKeyAsync(db, student.Id, idempotencyKey, ct) is { } raced) return Replay(raced, form);
            throw;
        }

        logs.CreateLogger("AulaArcade.Server.Results")
            .LogInformation("Result {ResultId} stored for student {StudentId}, module {Module}", id, student.Id, module.CanvasId);
        return Stored(id);
    }

    /// <summary>
    /// The null address leaves out the Location header; the client gets only the id.
    /// </summary>
    static Created<ResultReceipt> Stored(int id) => TypedResults.Created((string?)null, new ResultReceipt(id));

    readonly record struct StoredUnderKey(int Id, string Fingerprint);

    /// <summary>
    /// Keys count per student, so two students may use the same one. The cast to a nullable type
    /// matters: without it, no match would give a default value with Id 0 instead of null.
    /// </summary>
    static Task<StoredUnderKey?> FirstUnderKeyAsync(AulaDb db, int studentId, string key, CancellationToken ct) =>
        db.Results.AsNoTracking()
            .Where(r => r.StudentId == studentId && r.IdempotencyKey == key)
            .Select(r => (StoredUnderKey?)new StoredUnderKey(r.Id, r.Fingerprint))
            .FirstOrDefaultAsync(ct);

    /// <summary>The first reply again for a repeated key; 422 when the key was used for a different result.</summary>
    static UploadReply Replay(StoredUnderKey first, ResultForm form)
    {
        // The fingerprint covers the submitted field texts, so a key reused with, say, another
        // note is refused rather than answered with the older result's id.
        if (first.Fingerprint != form.Fingerprint)
            return Reply.Unprocessable("This Idempotency-Key was already used for a different result.");
        return Stored(first.Id);
    }
}
