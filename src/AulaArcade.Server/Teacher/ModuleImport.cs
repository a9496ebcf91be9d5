using AulaArcade.Server.Data;
using AulaArcade.Server.Pictures;
using AulaArcade.Server.Teacher.Banks;
using Microsoft.EntityFrameworkCore;

namespace AulaArcade.Server.Teacher;

/// <summary>
/// "modules import FILE --course COURSE_ID [--name NAME]": a teacher's question bank becomes one module of a
/// course. Importing into a module of the same name again updates it in place: questions that did not change
/// keep their ids (and so their results), questions no longer in the file are retired. All in one save.
/// </summary>
public static class ModuleImport
{
    /// <summary>What an import stored, for a caller that reports it in its own words (the teacher's pages).</summary>
    public sealed record Imported(string ModuleId, string Name, bool IsNew, int Questions, int Added, int Unchanged, int Retired,
        IReadOnlyList<string> Skipped);

    public static async Task<int> RunAsync(AulaDb db, string file, string courseId, string? name, TextWriter output,
        TextWriter error, CancellationToken ct, Action<Imported>? imported = null)
    {
        Bank bank;
        try
        {
            bank = BankReader.ReadFile(Path.GetFullPath(file));
        }
        catch (BankException e)
        {
            await error.WriteLineAsync(e.Message);
            return 1;
        }

        var course = await db.Courses.FirstOrDefaultAsync(c => c.CanvasId == courseId, ct);
        if (course is null)
        {
            await error.WriteLineAsync($"No course '{courseId}'. Add it first: courses add {courseId} --name \"COURSE NAME\"");
            return 1;
        }
        if (bank.Questions.Count == 0)
        {
            await error.WriteLineAsync($"{file} ({bank.Format}) has no question the games can play; nothing was imported.");
            await WriteSkippedAsync(bank, error);
            return 1;
        }

        var moduleName = (name ?? bank.Name ?? Path.GetFileNameWithoutExtension(file)).Trim();
        if (moduleName.Length is 0 or > 200)
        {
            await error.WriteLineAsync("The module's name must be 1 to 200 characters (give one with --name).");
            return 1;
        }

        var module = await db.Modules.Include(m => m.Questions)
            .FirstOrDefaultAsync(m => m.CourseId == course.Id && m.Name == moduleName, ct);
        var isNew = module is null;
        if (module is null)
        {
            module = new Module
            {
                CourseId = course.Id, Course = course, CanvasId = await NextModuleIdAsync(db, ct), Name = moduleName, State = true,
                Position = await db.Modules.CountAsync(m => m.CourseId == course.Id, ct),
            };
            db.Modules.Add(module);
        }

        var store = new PictureStore(db);
        var questions = new List<Question>();
        foreach (var source in bank.Questions) questions.Add(await ToQuestionAsync(store, source, ct));
        var (added, unchanged, retired) = Replace(module, questions);
        var pictures = db.ChangeTracker.Entries<Picture>().Count(e => e.State == EntityState.Added);
        await db.SaveChangesAsync(ct);

        var counts = isNew
            ? Plural(bank.Questions.Count, "question")
            : $"{Plural(bank.Questions.Count, "question")} ({added} new, {unchanged} unchanged, {retired} retired)";
        await output.WriteLineAsync(
            $"{(isNew ? "Imported" : "Updated")} module {module.CanvasId} ({module.Name}) of course {course.CanvasId} from " +
            $"{bank.Format}: {counts}, {Plural(pictures, "new picture")}.");
        await WriteSkippedAsync(bank, output);
        imported?.Invoke(new Imported(module.CanvasId, module.Name, isNew, bank.Questions.Count, added, unchanged, retired,
            bank.Skipped.Select(SkipLine).ToList()));
        return 0;
    }

    static string SkipLine(BankSkip skip) => $"{skip.Where} \"{skip.Title}\": {skip.Reason}";

    /// <summary>
    /// Makes the module's questions these, in this order: a question the module already has (same content)
    /// keeps its row and id, the others are added, and the module's questions not among them are retired.
    /// The module's questions must be loaded.
    /// </summary>
    public static (int Added, int Unchanged, int Retired) Replace(Module module, IReadOnlyList<Question> questions)
    {
        var existing = module.Questions.ToLookup(Fingerprint);
        var kept = new HashSet<Question>();
        int added = 0, unchanged = 0;
        for (var i = 0; i < questions.Count; i++)
        {
            var question = questions[i];
            var match = existing[Fingerprint(question)].FirstOrDefault(q => !kept.Contains(q));
            if (match is not null)
            {
                match.Position = i;
                match.Retired = false;
                kept.Add(match);
                unchanged++;
                continue;
            }
            question.Position = i;
            module.Questions.Add(question);
            kept.Add(question);
            added++;
        }
        var retired = 0;
        foreach (var old in module.Questions.Where(q => !kept.Contains(q) && !q.Retired))
        {
            old.Retired = true;
            retired++;
        }
        return (added, unchanged, retired);
    }

    static async Task WriteSkippedAsync(Bank bank, TextWriter writer)
    {
        if (bank.Skipped.Count == 0) return;
        await writer.WriteLineAsync($"Skipped {Plural(bank.Skipped.Count, "question")}:");
        foreach (var skip in bank.Skipped)
            await writer.WriteLineAsync("  " + SkipLine(skip));
    }

    public static string Plural(int count, string noun) => count == 1 ? $"1 {noun}" : $"{count} {noun}s";

    static async Task<Question> ToQuestionAsync(PictureStore store, BankQuestion source, CancellationToken ct)
    {
        async Task<string> Picture(BankPicture? picture) => picture is null ? "" : await store.AddAsync(picture.Data, ct);
        var right = source.Options.Single(o => o.Right);
        var wrong = source.Options.Where(o => !o.Right).ToList();
        BankOption? Wrong(int i) => i < wrong.Count ? wrong[i] : null;
        return new Question
        {
            QuestionText = source.Text, QuestionImage = await Picture(source.Picture),
            CorrectAnswer = right.Text, CorrectAnswerImage = await Picture(right.Picture),
            WrongAnswerOne = Wrong(0)?.Text ?? "", WrongAnswerOneImage = await Picture(Wrong(0)?.Picture),
            WrongAnswerTwo = Wrong(1)?.Text ?? "", WrongAnswerTwoImage = await Picture(Wrong(1)?.Picture),
            WrongAnswerThree = Wrong(2)?.Text ?? "", WrongAnswerThreeImage = await Picture(Wrong(2)?.Picture),
        };
    }

    /// <summary>What the student sees of a question; pictures are named by their content, so a changed picture counts.</summary>
    static string Fingerprint(Question q) => string.Join('\u001F', q.QuestionText, q.QuestionImage, q.CorrectAnswer,
        q.CorrectAnswerImage, q.WrongAnswerOne, q.WrongAnswerOneImage, q.WrongAnswerTwo, q.WrongAnswerTwoImage,
        q.WrongAnswerThree, q.WrongAnswerThreeImage);

    /// <summary>Module ids are numbers like the course platform's: one past the largest in use.</summary>
    static async Task<string> NextModuleIdAsync(AulaDb db, CancellationToken ct)
    {
        var ids = await db.Modules.Select(m => m.CanvasId).ToListAsync(ct);
        var largest = ids.Select(id => long.TryParse(id, out var n) ? n : 0).DefaultIfEmpty(0).Max();
        return (Math.Max(largest, 9000) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
