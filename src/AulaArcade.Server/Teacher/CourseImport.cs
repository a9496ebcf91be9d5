/*
 * Reads one course from a JSON file and creates or updates it in the database, returning 0 on
 * success and 1 with a message when the file is refused. RunAsync parses the file, BuildAsync
 * checks it and applies it to the entities, the caller's mayImport may still refuse, and then
 * everything is saved at once. PictureAsync turns each picture address into the value a question
 * stores, with Inside and RealPath keeping local files within the course folder. Faults in the
 * file travel as ImportException to RunAsync, which makes them the message.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using AulaArcade.Server.Data;
using AulaArcade.Server.Pictures;
using Microsoft.EntityFrameworkCore;

namespace AulaArcade.Server.Teacher;

/// <summary>
/// "courses import FILE": one course in the shape of an entry of the courses reply. Picture addresses are
/// files relative to the course file (and must stay inside its folder) or absolute http(s) addresses, kept as given.
/// Importing a course that exists updates it.
/// </summary>
public static class CourseImport
{
    /// <summary>
    /// Exactly 5,242,880 bytes still passes. The size is checked before the file is read into
    /// memory.
    /// </summary>
    const long MaxPictureBytes = 5 * 1024 * 1024;

    /// <summary>
    /// Properties are nullable so that a missing key gets through the parser and is reported by
    /// Required with the name of the field.
    /// </summary>
    sealed class CourseFile
    {
        [JsonPropertyName("canvas_id")] public string? CanvasId { get; set; }
        [JsonPropertyName("name")] public string? Name { get; set; }
        [JsonPropertyName("modules")] public List<ModuleFile>? Modules { get; set; }
    }

    /// <summary>
    /// A module whose file entry leaves out "state" is imported with State true, on an update as
    /// well.
    /// </summary>
    sealed class ModuleFile
    {
        [JsonPropertyName("canvas_id")] public string? CanvasId { get; set; }
        [JsonPropertyName("name")] public string? Name { get; set; }
        [JsonPropertyName("state")] public bool State { get; set; } = true;
        [JsonPropertyName("questions")] public List<QuestionFile>? Questions { get; set; }
    }

    /// <summary>
    /// Text and picture are separate, and either is enough. BuildAsync asks for the question, the
    /// right answer and the first wrong answer; the second and third wrong ones may be empty.
    /// </summary>
    sealed class QuestionFile
    {
        [JsonPropertyName("question_text")] public string? QuestionText { get; set; }
        [JsonPropertyName("question_image")] public string? QuestionImage { get; set; }
        [JsonPropertyName("correct_answer")] public string? CorrectAnswer { get; set; }
        [JsonPropertyName("correct_answer_image")] public string? CorrectAnswerImage { get; set; }
        [JsonPropertyName("wrong_answer_one")] public string? WrongAnswerOne { get; set; }
        [JsonPropertyName("wrong_answer_one_image")] public string? WrongAnswerOneImage { get; set; }
        [JsonPropertyName("wrong_answer_two")] public string? WrongAnswerTwo { get; set; }
        [JsonPropertyName("wrong_answer_two_image")] public string? WrongAnswerTwoImage { get; set; }
        [JsonPropertyName("wrong_answer_three")] public string? WrongAnswerThree { get; set; }
        [JsonPropertyName("wrong_answer_three_image")] public string? WrongAnswerThreeImage { get; set; }
    }

    /// <summary>
    /// Carries a message meant for the user. RunAsync catches this type, and other exceptions, such
    /// as a missing course file, pass through to the caller.
    /// </summary>
    sealed class ImportException(string message) : Exception(message);

    /// <param name="mayImport">Asked before anything is stored, with the course and whether it is new; a reason refuses the file.</param>
    public static async Task<int> RunAsync(AulaDb db, string file, TextWriter output, TextWriter error, CancellationToken ct,
        Func<Course, bool, Task<string?>>? mayImport = null)
    {
        try
        {
            // The full path is needed because its folder is later compared with picture paths as a
            // prefix.
            var path = Path.GetFullPath(file);
            CourseFile? parsed;
            try
            {
                await using var stream = File.OpenRead(path);
                parsed = await JsonSerializer.DeserializeAsync<CourseFile>(stream, cancellationToken: ct);
            }
            catch (JsonException e)
            {
                throw new ImportException($"{file} is not a course in JSON: {e.Message}");
            }
            if (parsed is null) throw new ImportException($"{file} holds no course.");

            var folder = Path.GetDirectoryName(path)!;
            var (course, isNew, changes) = await BuildAsync(db, parsed, folder, ct);
            // Has to come after BuildAsync, which supplies the course and isNew, and before
            // SaveChangesAsync. After a refusal the context still tracks the changes made to a
            // stored course, so it should not be saved afterwards.
            if (mayImport is not null && await mayImport(course, isNew) is { } refused) throw new ImportException(refused);
            if (isNew) db.Courses.Add(course);
            // Must be counted before saving, because SaveChangesAsync turns Added entries into
            // Unchanged ones.
            var pictures = db.ChangeTracker.Entries<Picture>().Count(e => e.State == EntityState.Added);
            await db.SaveChangesAsync(ct);

            // Retired questions stay in the module's list and are left out here. The totals cover
            // the whole course, including stored modules that the file does not name.
            var questions = course.Modules.Sum(m => m.Questions.Count(q => !q.Retired));
            await output.WriteLineAsync(
                $"{(isNew ? "Imported" : "Updated")} course {course.CanvasId} ({course.Name}): {ModuleImport.Plural(course.Modules.Count, "module")}, " +
                ModuleImport.Plural(questions, "question") +
                (isNew ? "" : $" ({changes.Added} new, {changes.Unchanged} unchanged, {changes.Retired} retired)") +
                $", {ModuleImport.Plural(pictures, "new picture")}.");
            return 0;
        }
        catch (ImportException e)
        {
            await error.WriteLineAsync(e.Message);
            return 1;
        }
    }

    /// <summary>
    /// The course of the file: a new one, or the stored one with that id brought up to date. Its modules are
    /// matched by id; their questions are replaced as a re-imported module's are (unchanged ones keep their ids,
    /// missing ones are retired). Modules of the course that the file does not name stay as they are.
    /// </summary>
    static async Task<(Course Course, bool IsNew, (int Added, int Unchanged, int Retired) Changes)> BuildAsync(
        AulaDb db, CourseFile file, string folder, CancellationToken ct)
    {
        var canvasId = Required(file.CanvasId, "course canvas_id", 100);
        // Modules and questions are loaded along with the course: modules are matched in memory
        // below, Replace needs the stored questions, and the final count needs all of them.
        var stored = await db.Courses.Include(c => c.Modules).ThenInclude(m => m.Questions)
            .FirstOrDefaultAsync(c => c.CanvasId == canvasId, ct);
        var course = stored ?? new Course { CanvasId = canvasId };
        course.Name = Required(file.Name, $"name of course {canvasId}", 200);

        var store = new PictureStore(db);
        // Guards against a module listed twice, whose second entry would replace the questions of
        // the first.
        var seen = new HashSet<string>();
        var changes = (Added: 0, Unchanged: 0, Retired: 0);
        foreach (var (m, mi) in (file.Modules ?? []).Select((m, i) => (m, i)))
        {
            var moduleId = Required(m.CanvasId, $"canvas_id of module {mi + 1}", 100);
            if (!seen.Add(moduleId)) throw new ImportException($"Module {moduleId} is in the file twice.");
            var module = course.Modules.FirstOrDefault(x => x.CanvasId == moduleId);
            if (module is null)
            {
                // Reached when this course has no such module, so a hit in the database means
                // another course owns the id. Ids are compared across all courses.
                if (await db.Modules.AnyAsync(x => x.CanvasId == moduleId, ct))
                    throw new ImportException($"Module {moduleId} already exists in another course.");
                module = new Module { CanvasId = moduleId };
                course.Modules.Add(module);
            }
            module.Name = Required(m.Name, $"name of module {moduleId}", 200);
            module.State = m.State;
            // The order in the file becomes the order in the course, counted from 0. Modules that
            // the file does not name keep their old position.
            module.Position = mi;

            var questions = new List<Question>();
            foreach (var (q, qi) in (m.Questions ?? []).Select((q, i) => (q, i)))
            {
                var where = $"module {moduleId}, question {qi + 1}";
                // Captures the place of the current question, so a picture error names its module
                // and number.
                async Task<string> Picture(string? address) => await PictureAsync(store, address, folder, where, ct);
                // The pictures are awaited one after another, since they share one store and its
                // database context, which does not allow parallel operations.
                var question = new Question
                {
                    QuestionText = Text(q.QuestionText), QuestionImage = await Picture(q.QuestionImage),
                    CorrectAnswer = Text(q.CorrectAnswer), CorrectAnswerImage = await Picture(q.CorrectAnswerImage),
                    WrongAnswerOne = Text(q.WrongAnswerOne), WrongAnswerOneImage = await Picture(q.WrongAnswerOneImage),
                    WrongAnswerTwo = Text(q.WrongAnswerTwo), WrongAnswerTwoImage = await Picture(q.WrongAnswerTwoImage),
                    WrongAnswerThree = Text(q.WrongAnswerThree), WrongAnswerThreeImage = await Picture(q.WrongAnswerThreeImage),
                };
                if (question.QuestionText.Length == 0 && question.QuestionImage.Length == 0)
                    throw new ImportException($"{where}: needs question_text or question_image.");
                if (question.CorrectAnswer.Length == 0 && question.CorrectAnswerImage.Length == 0)
                    throw new ImportException($"{where}: needs correct_answer or correct_answer_image.");
                if (question.WrongAnswerOne.Length == 0 && question.WrongAnswerOneImage.Length == 0)
                    throw new ImportException($"{where}: needs wrong_answer_one or wrong_answer_one_image.");
                questions.Add(question);
            }
            // The new list is complete and checked before the stored module's questions are
            // touched. The three counts are summed over the modules for the final message.
            var (added, unchanged, retired) = ModuleImport.Replace(module, questions);
            changes = (changes.Added + added, changes.Unchanged + unchanged, changes.Retired + retired);
        }
        return (course, stored is null, changes);
    }

    /// <summary>
    /// The length is measured after trimming: with a limit of 100, a 100-character id with spaces
    /// around it passes and 101 characters are refused.
    /// </summary>
    static string Required(string? value, string what, int maxLength)
    {
        var text = value?.Trim() ?? "";
        if (text.Length == 0) throw new ImportException($"The {what} is missing.");
        if (text.Length > maxLength) throw new ImportException($"The {what} is longer than {maxLength} characters.");
        return text;
    }

    /// <summary>
    /// Missing and blank text both become an empty string, so the checks in BuildAsync need only
    /// look at Length.
    /// </summary>
    static string Text(string? value) => value?.Trim() ?? "";

    /// <summary>A picture file beside the course file becomes a stored picture; an http(s) address is kept.</summary>
    static async Task<string> PictureAsync(PictureStore store, string? address, string folder, string where, CancellationToken ct)
    {
        // No address gives an empty string, which BuildAsync treats as no picture.
        var text = address?.Trim() ?? "";
        if (text.Length == 0) return "";
        // The address is stored in the normalised form of AbsoluteUri; nothing is downloaded. On
        // Unix a path like "/a.png" also parses as an absolute URI, but with the scheme "file", so
        // it goes on to the next check.
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https") return uri.AbsoluteUri;
        if (Path.IsPathRooted(text) || text.Contains(':'))
            throw new ImportException($"{where}: picture '{text}' must be a file relative to the course file or an http(s) address.");

        // GetFullPath folds away "..", so the prefix test sees the true place: "../a.png" in
        // /c/maths becomes /c/a.png and is refused.
        var full = Path.GetFullPath(Path.Combine(folder, text));
        if (!Inside(full, folder))
            throw new ImportException($"{where}: picture '{text}' is outside the course file's folder.");
        if (!File.Exists(full)) throw new ImportException($"{where}: picture '{text}' was not found.");
        // A symbolic link in the way may point anywhere: what counts is where the file really is.
        if (RealPath(full) is not { } real || RealPath(folder) is not { } realFolder || !Inside(real, realFolder))
            throw new ImportException($"{where}: picture '{text}' is a link to a file outside the course file's folder.");
        if (new FileInfo(full).Length > MaxPictureBytes)
            throw new ImportException($"{where}: picture '{text}' is larger than {MaxPictureBytes / (1024 * 1024)} MB.");

        // The stored picture's address returned by AddAsync is what goes into the question; its
        // two exceptions are reworded to name the question and the file.
        var data = await File.ReadAllBytesAsync(full, ct);
        try
        {
            return await store.AddAsync(data, ct);
        }
        catch (InvalidDataException)
        {
            throw new ImportException($"{where}: picture '{text}' is not a PNG or JPEG file.");
        }
        catch (PictureTooLargeException e)
        {
            throw new ImportException($"{where}: picture '{text}' is too large: {e.Message}.");
        }
    }

    /// <summary>
    /// The separator is added to the folder so that /c/maths2/a.png does not count as inside
    /// /c/maths. Both paths must already be full, since they are compared as plain text with case
    /// respected.
    /// </summary>
    internal static bool Inside(string path, string folder) =>
        path.StartsWith(Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The path with every symbolic link on the way resolved; null for a loop of links or a broken one.</summary>
    internal static string? RealPath(string path, int depth = 0)
    {
        // Each link followed adds one level, so links that point at each other end here with null
        // instead of recursing without end.
        if (depth > 40) return null;
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full)!;
        var current = root;
        // Goes from the root one part at a time, because any folder on the way may be a link, not
        // just the last part.
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            // A part that does not exist has no LinkTarget and is kept as it is.
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget is { } target)
            {
                // A relative target counts from the folder that holds the link: /c/a/pic pointing
                // to "../b" gives /c/a/../b, which the recursive call folds to /c/b.
                var resolved = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
                next = RealPath(resolved, depth + 1) ?? "";
                if (next.Length == 0) return null;
            }
            // The next part is appended to the resolved place, not to the path as it was written.
            current = next;
        }
        return current;
    }
}
