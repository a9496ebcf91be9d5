/*
 * Serves the page of one course to a teacher who teaches it, and carries out the changes posted
 * from it. Each post handler passes its change as a function to ActAsync, which loads the course,
 * runs the change and loads again so the page shows the result. A change returns null when it
 * succeeded, after setting Message, or the text of its refusal, which becomes Error. LoadAsync is
 * the access check for the course itself; handlers given a student id also check that the student
 * is enrolled in that course.
 */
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
    static PageTexts T => PageTexts.Current;

    public sealed record EnrolledStudent(int Id, string UserName, string DisplayName);

    /// <summary>
    /// Null until LoadAsync finds the course for this teacher. Changes run by ActAsync start after
    /// that, so they may rely on it being set.
    /// </summary>
    public Course? Course { get; private set; }
    public List<EnrolledStudent> Students { get; private set; } = [];
    public string? Error { get; private set; }
    public string? Message { get; private set; }

    /// <summary>
    /// LoadAsync answers null when all went well, so the page is drawn only then; otherwise its
    /// NotFound result is returned.
    /// </summary>
    public async Task<IActionResult> OnGetAsync(int id, CancellationToken ct) => await LoadAsync(id, ct) ?? Page();

    public Task<IActionResult> OnPostEnrollAsync(int id, string? user, CancellationToken ct) => ActAsync(id, async () =>
    {
        var userName = (user ?? "").Trim().ToLowerInvariant();
        var student = await db.Students.FirstOrDefaultAsync(s => s.UserName == userName, ct);
        if (student is null) return T.Format(T.NoStudent, userName);
        // Enrolling a student who is already in the course adds no second row and still reports
        // success.
        if (!await db.Enrollments.AnyAsync(e => e.StudentId == student.Id && e.CourseId == id, ct))
        {
            db.Enrollments.Add(new Enrollment { StudentId = student.Id, CourseId = id });
            await db.SaveChangesAsync(ct);
        }
        Message = T.Format(T.Enrolled, userName);
        return null;
    }, ct);

    public Task<IActionResult> OnPostAddAsync(int id, string? user, string? name, string? password, CancellationToken ct) => ActAsync(id, async () =>
    {
        var userName = (user ?? "").Trim().ToLowerInvariant();
        var displayName = (name ?? "").Trim();
        // The checks on the input alone come first, before the query and the hashing. A display
        // name of 200 characters passes and one of 201 is refused; the password is not trimmed, so
        // spaces in it count.
        if (!TeacherCommands.IsValidUserName(userName)) return T.UserNameRule;
        if (displayName.Length is 0 or > 200) return T.NameRule;
        if (string.IsNullOrEmpty(password) || password.Length > 1000) return T.FirstPasswordRule;
        if (await db.Students.AnyAsync(s => s.UserName == userName, ct)) return T.Format(T.StudentExists, userName);
        var student = new Student { UserName = userName, DisplayName = displayName, PasswordHash = hasher.Hash(password) };
        db.Students.Add(student);
        // This save gives the new student the Id that the enrollment refers to, so it cannot be
        // merged with the one below while the enrollment is built from plain keys.
        await db.SaveChangesAsync(ct);
        db.Enrollments.Add(new Enrollment { StudentId = student.Id, CourseId = id });
        await db.SaveChangesAsync(ct);
        Message = T.Format(T.Added, userName);
        return null;
    }, ct);

    public Task<IActionResult> OnPostRemoveAsync(int id, int student, CancellationToken ct) => ActAsync(id, async () =>
    {
        // The delete runs in the database at once, without SaveChangesAsync, and returns the
        // number of rows. Zero means there was no such enrollment, as when the same form is sent
        // twice. Only the enrollment goes; the student's own row stays.
        var removed = await db.Enrollments.Where(e => e.StudentId == student && e.CourseId == id).ExecuteDeleteAsync(ct);
        if (removed == 0) return T.NotEnrolled;
        Message = T.Removed;
        return null;
    }, ct);

    public Task<IActionResult> OnPostRevokeAsync(int id, int student, CancellationToken ct) => ActAsync(id, async () =>
    {
        // The student id comes from the form, and ActAsync has checked only the course. This ties
        // the student to that course before anything is changed.
        if (!await db.Enrollments.AnyAsync(e => e.StudentId == student && e.CourseId == id, ct)) return T.NotEnrolled;
        var now = clock.GetUtcNow().UtcDateTime;
        // Tokens revoked earlier are left out, so they keep their first RevokedAt and the count in
        // the message covers only those ended now.
        var revoked = await db.AccessTokens.Where(t => t.StudentId == student && t.RevokedAt == null)
            .ExecuteUpdateAsync(s => s.SetProperty(t => t.RevokedAt, now), ct);
        // Kept after the update, which has already reached the database, so a token looked up from
        // here on is read with its new RevokedAt.
        HttpContext.RequestServices.GetRequiredService<CheckedTokens>().ForgetAll();
        Message = T.Format(T.DevicesSignedOut, revoked);
        return null;
    }, ct);

    public Task<IActionResult> OnPostPasswordAsync(int id, int student, string? password, CancellationToken ct) => ActAsync(id, async () =>
    {
        if (string.IsNullOrEmpty(password) || password.Length > 1000) return T.NewPasswordRule;
        // One query both finds the student and checks the enrollment. The row is tracked, unlike
        // those from LoadAsync, so setting PasswordHash is enough for the save to write it.
        var row = await db.Students.FirstOrDefaultAsync(s => s.Id == student && db.Enrollments.Any(e => e.StudentId == s.Id && e.CourseId == id), ct);
        if (row is null) return T.NotEnrolled;
        row.PasswordHash = hasher.Hash(password);
        await db.SaveChangesAsync(ct);
        Message = T.Format(T.PasswordChanged, row.UserName);
        return null;
    }, ct);

    /// <summary>A question bank uploaded as a file, read as <c>modules import</c> reads it (the format from its extension and content).</summary>
    public Task<IActionResult> OnPostImportAsync(int id, IFormFile? bank, string? name, CancellationToken ct) => ActAsync(id, async () =>
    {
        if (bank is null || bank.Length == 0) return T.ChooseBankFile;
        // Only a plain name of our own making reaches the disk; the module is named after it when the bank names none.
        var baseName = new string(Path.GetFileNameWithoutExtension(bank.FileName).Select(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' ? c : '_').Take(100).ToArray()).Trim();
        var extension = Path.GetExtension(bank.FileName).ToLowerInvariant();
        if (extension is not (".gift" or ".txt" or ".xml" or ".zip")) return T.BankFileType;
        // Each upload gets a folder of its own, so two files of the same name cannot collide and
        // the cleanup can delete everything in it.
        var folder = Directory.CreateTempSubdirectory("aula-upload-").FullName;
        try
        {
            // "Quiz#3.GIFT" is written as "Quiz_3.gift"; a file called just ".gift" leaves no base
            // name and becomes "bank.gift".
            var path = Path.Combine(folder, (baseName.Length > 0 ? baseName : "bank") + extension);
            // The using covers this one statement, so the file is flushed and closed before the
            // import opens it.
            await using (var file = System.IO.File.Create(path)) await bank.CopyToAsync(file, ct);
            var output = new StringWriter();
            var error = new StringWriter();
            ModuleImport.Imported? imported = null;
            // The exit code tells success from failure, and the details arrive through the report
            // callback, which must have run by the time the code is 0.
            var code = await ModuleImport.RunAsync(db, path, Course!.CanvasId, string.IsNullOrWhiteSpace(name) ? null : name, output, error, ct,
                report => imported = report);
            // The temporary folder is cut out of the error text, so the teacher reads the file
            // name without the server's path.
            if (code != 0) return error.ToString().Replace(folder + Path.DirectorySeparatorChar, "").Trim();
            var r = imported!;
            Message = (r.IsNew ? T.Format(T.BankImported, r.ModuleId, r.Name, r.Questions)
                          : T.Format(T.BankUpdated, r.ModuleId, r.Name, r.Questions, r.Added, r.Unchanged, r.Retired))
                      + (r.Skipped.Count == 0 ? "" : "\n" + T.Format(T.BankSkipped, r.Skipped.Count) + "\n" + string.Join("\n", r.Skipped));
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
        // This must come before the change: for a course the teacher does not teach, the request
        // ends here and nothing is modified.
        if (await LoadAsync(id, ct) is { } failed) return failed;
        Error = await change();
        if (Error is not null) Response.StatusCode = StatusCodes.Status400BadRequest;
        // The first load is out of date once the change has run, so the course and student list
        // are read again, also after a refusal.
        await LoadAsync(id, ct);
        return Page();
    }

    async Task<IActionResult?> LoadAsync(int id, CancellationToken ct)
    {
        var teacherId = TeacherAuth.Id(User);
        Course = await db.Courses.AsNoTracking()
            .FirstOrDefaultAsync(c => c.Id == id && db.TeacherCourses.Any(x => x.TeacherId == teacherId && x.CourseId == c.Id), ct);
        // A course that does not exist and one taught only by others get the same answer.
        if (Course is null) return NotFound();
        Students = (await db.Students.AsNoTracking().Where(s => db.Enrollments.Any(e => e.CourseId == id && e.StudentId == s.Id))
            .OrderBy(s => s.UserName).Select(s => new { s.Id, s.UserName, s.DisplayName }).ToListAsync(ct))
            .Select(s => new EnrolledStudent(s.Id, s.UserName, s.DisplayName)).ToList();
        return null;
    }
}
