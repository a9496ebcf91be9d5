using AulaArcade.Server.Auth;
using AulaArcade.Server.Data;
using AulaArcade.Server.Teacher;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;

namespace AulaArcade.Server.Pages.Teacher;

/// <summary>The teacher's courses, and the upload of a whole course file (as "courses import" reads it).</summary>
public sealed class IndexModel(AulaDb db) : PageModel
{
    public List<CourseSummary> Courses { get; private set; } = [];
    public string? Error { get; private set; }
    public string? Message { get; private set; }

    public async Task OnGetAsync(CancellationToken ct) => Courses = await TeacherViews.CoursesAsync(db, TeacherAuth.Id(User), ct);

    /// <summary>
    /// A new course becomes one the teacher teaches; an existing one is only updated by a teacher who teaches it,
    /// so an upload can never take over another teacher's course. Import and assignment are stored together.
    /// </summary>
    public async Task<IActionResult> OnPostImportAsync(IFormFile? course, CancellationToken ct)
    {
        var t = PageTexts.Current;
        var teacherId = TeacherAuth.Id(User);
        Error = await ImportAsync(course, teacherId, t, ct);
        if (Error is not null)
        {
            db.ChangeTracker.Clear();
            Response.StatusCode = StatusCodes.Status400BadRequest;
        }
        Courses = await TeacherViews.CoursesAsync(db, teacherId, ct);
        return Page();
    }

    async Task<string?> ImportAsync(IFormFile? upload, int teacherId, PageTexts t, CancellationToken ct)
    {
        if (upload is null || upload.Length == 0) return t.ChooseCourseFile;
        var extension = Path.GetExtension(upload.FileName).ToLowerInvariant();
        if (extension is not (".json" or ".zip")) return t.CourseFileType;
        // A lone file gets a name of our own in a folder of its own, so relative pictures it names are found
        // nowhere; a package brings its pictures, unpacked beside its course file.
        var folder = Directory.CreateTempSubdirectory("aula-upload-").FullName;
        try
        {
            var path = Path.Combine(folder, "course.json");
            if (extension == ".zip")
            {
                // In memory (the upload is bounded): the form's own stream cannot seek back over a short file.
                var package = new MemoryStream();
                await upload.CopyToAsync(package, ct);
                package.Position = 0;
                var (courseFile, refused) = CoursePackage.Unpack(package, folder, t);
                if (refused is not null) return refused;
                path = courseFile!;
            }
            else
            {
                await using var file = System.IO.File.Create(path);
                await upload.CopyToAsync(file, ct);
            }
            var output = new StringWriter();
            var error = new StringWriter();
            await using var transaction = await db.Database.BeginTransactionAsync(ct);
            Course? imported = null;
            var created = false;
            var code = await CourseImport.RunAsync(db, path, output, error, ct, async (c, isNew) =>
            {
                imported = c;
                created = isNew;
                return isNew || await db.TeacherCourses.AnyAsync(x => x.TeacherId == teacherId && x.CourseId == c.Id, ct)
                    ? null : t.Format(t.CourseOfAnother, c.CanvasId);
            });
            string Clean(StringWriter w) => w.ToString().Replace(path, extension == ".zip" ? Path.GetRelativePath(folder, path) : upload.FileName)
                .Replace(folder + Path.DirectorySeparatorChar, "").Trim();
            if (code != 0) return Clean(error);

            if (!await db.TeacherCourses.AnyAsync(x => x.TeacherId == teacherId && x.CourseId == imported!.Id, ct))
            {
                db.TeacherCourses.Add(new TeacherCourse { TeacherId = teacherId, CourseId = imported!.Id });
                await db.SaveChangesAsync(ct);
            }
            await transaction.CommitAsync(ct);
            Message = t.Format(created ? t.CourseImported : t.CourseUpdated, imported!.CanvasId, imported.Name, imported.Modules.Count,
                imported.Modules.Sum(m => m.Questions.Count(q => !q.Retired)));
            return null;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
