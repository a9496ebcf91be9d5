using AulaArcade.Server.Auth;
using AulaArcade.Server.Data;
using AulaArcade.Server.Teacher;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;

namespace AulaArcade.Server.Pages.Teacher;

/// <summary>A course's students: enroll, add, remove, reset a password, sign out of every device.</summary>
public sealed class CourseModel(AulaDb db, PasswordHasher hasher, TimeProvider clock) : PageModel
{
    public sealed record EnrolledStudent(int Id, string UserName, string DisplayName);

    public Course? Course { get; private set; }
    public List<EnrolledStudent> Students { get; private set; } = [];
    public string? Error { get; private set; }
    public string? Message { get; private set; }

    public async Task<IActionResult> OnGetAsync(int id, CancellationToken ct) => await LoadAsync(id, ct) ?? Page();

    public Task<IActionResult> OnPostEnrollAsync(int id, string? user, CancellationToken ct) => ActAsync(id, async () =>
    {
        var userName = (user ?? "").Trim().ToLowerInvariant();
        var student = await db.Students.FirstOrDefaultAsync(s => s.UserName == userName, ct);
        if (student is null) return $"No student '{userName}'.";
        if (!await db.Enrollments.AnyAsync(e => e.StudentId == student.Id && e.CourseId == id, ct))
        {
            db.Enrollments.Add(new Enrollment { StudentId = student.Id, CourseId = id });
            await db.SaveChangesAsync(ct);
        }
        Message = $"'{userName}' is enrolled.";
        return null;
    }, ct);

    public Task<IActionResult> OnPostAddAsync(int id, string? user, string? name, string? password, CancellationToken ct) => ActAsync(id, async () =>
    {
        var userName = (user ?? "").Trim().ToLowerInvariant();
        var displayName = (name ?? "").Trim();
        if (!TeacherCommands.IsValidUserName(userName)) return "The username must be 1 to 100 letters, digits or . _ - @";
        if (displayName.Length is 0 or > 200) return "The name must be 1 to 200 characters.";
        if (string.IsNullOrEmpty(password) || password.Length > 1000) return "The first password must be 1 to 1000 characters.";
        if (await db.Students.AnyAsync(s => s.UserName == userName, ct)) return $"Student '{userName}' already exists; enroll them instead.";
        var student = new Student { UserName = userName, DisplayName = displayName, PasswordHash = hasher.Hash(password) };
        db.Students.Add(student);
        await db.SaveChangesAsync(ct);
        db.Enrollments.Add(new Enrollment { StudentId = student.Id, CourseId = id });
        await db.SaveChangesAsync(ct);
        Message = $"Added '{userName}' and enrolled them.";
        return null;
    }, ct);

    public Task<IActionResult> OnPostRemoveAsync(int id, int student, CancellationToken ct) => ActAsync(id, async () =>
    {
        var removed = await db.Enrollments.Where(e => e.StudentId == student && e.CourseId == id).ExecuteDeleteAsync(ct);
        if (removed == 0) return "That student is not enrolled in this course.";
        Message = "The student was removed from the course; their results stay.";
        return null;
    }, ct);

    public Task<IActionResult> OnPostRevokeAsync(int id, int student, CancellationToken ct) => ActAsync(id, async () =>
    {
        if (!await db.Enrollments.AnyAsync(e => e.StudentId == student && e.CourseId == id, ct)) return "That student is not enrolled in this course.";
        var now = clock.GetUtcNow().UtcDateTime;
        var revoked = await db.AccessTokens.Where(t => t.StudentId == student && t.RevokedAt == null)
            .ExecuteUpdateAsync(s => s.SetProperty(t => t.RevokedAt, now), ct);
        HttpContext.RequestServices.GetRequiredService<CheckedTokens>().ForgetAll();
        Message = $"Signed out of {revoked} device(s).";
        return null;
    }, ct);

    public Task<IActionResult> OnPostPasswordAsync(int id, int student, string? password, CancellationToken ct) => ActAsync(id, async () =>
    {
        if (string.IsNullOrEmpty(password) || password.Length > 1000) return "The new password must be 1 to 1000 characters.";
        var row = await db.Students.FirstOrDefaultAsync(s => s.Id == student && db.Enrollments.Any(e => e.StudentId == s.Id && e.CourseId == id), ct);
        if (row is null) return "That student is not enrolled in this course.";
        row.PasswordHash = hasher.Hash(password);
        await db.SaveChangesAsync(ct);
        Message = $"The password of '{row.UserName}' was changed.";
        return null;
    }, ct);

    /// <summary>A question bank uploaded as a file, read as <c>modules import</c> reads it (the format from its extension and content).</summary>
    public Task<IActionResult> OnPostImportAsync(int id, IFormFile? bank, string? name, CancellationToken ct) => ActAsync(id, async () =>
    {
        if (bank is null || bank.Length == 0) return "Choose a question bank file to upload.";
        // Only a plain name of our own making reaches the disk; the module is named after it when the bank names none.
        var baseName = new string(Path.GetFileNameWithoutExtension(bank.FileName).Select(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' ? c : '_').Take(100).ToArray()).Trim();
        var extension = Path.GetExtension(bank.FileName).ToLowerInvariant();
        if (extension is not (".gift" or ".txt" or ".xml" or ".zip")) return "The file must be a GIFT (.gift), Aiken (.txt), Moodle XML or QTI (.xml) or QTI package (.zip).";
        var folder = Directory.CreateTempSubdirectory("aula-upload-").FullName;
        try
        {
            var path = Path.Combine(folder, (baseName.Length > 0 ? baseName : "bank") + extension);
            await using (var file = System.IO.File.Create(path)) await bank.CopyToAsync(file, ct);
            var output = new StringWriter();
            var error = new StringWriter();
            var code = await ModuleImport.RunAsync(db, path, Course!.CanvasId, string.IsNullOrWhiteSpace(name) ? null : name, output, error, ct);
            if (code != 0) return error.ToString().Replace(folder + Path.DirectorySeparatorChar, "").Trim();
            Message = (output.ToString() + error).Replace(folder + Path.DirectorySeparatorChar, "").Trim();
            return null;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }, ct);

    /// <summary>Runs a change on a course the teacher teaches; a refused change shows its reason with 400.</summary>
    async Task<IActionResult> ActAsync(int id, Func<Task<string?>> change, CancellationToken ct)
    {
        if (await LoadAsync(id, ct) is { } failed) return failed;
        Error = await change();
        if (Error is not null) Response.StatusCode = StatusCodes.Status400BadRequest;
        await LoadAsync(id, ct);
        return Page();
    }

    async Task<IActionResult?> LoadAsync(int id, CancellationToken ct)
    {
        var teacherId = TeacherAuth.Id(User);
        Course = await db.Courses.AsNoTracking()
            .FirstOrDefaultAsync(c => c.Id == id && db.TeacherCourses.Any(x => x.TeacherId == teacherId && x.CourseId == c.Id), ct);
        if (Course is null) return NotFound();
        Students = (await db.Students.AsNoTracking().Where(s => db.Enrollments.Any(e => e.CourseId == id && e.StudentId == s.Id))
            .OrderBy(s => s.UserName).Select(s => new { s.Id, s.UserName, s.DisplayName }).ToListAsync(ct))
            .Select(s => new EnrolledStudent(s.Id, s.UserName, s.DisplayName)).ToList();
        return null;
    }
}
