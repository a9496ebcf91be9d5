/*
 * Fills a database that has no course and no student with one course of two modules, the pictures
 * their questions use, and one student enrolled in it. SeedIfEmptyAsync does the work in order: it
 * stores the pictures and puts the strings it gets back into the questions, numbers the questions,
 * saves course and student together, then saves the enrollment that links them. The three private
 * helpers only build Question objects, one for each mix of words and pictures. The result tells
 * the caller whether this call did the seeding.
 */
using AulaArcade.Server.Auth;
using AulaArcade.Server.Data;
using AulaArcade.Server.Pictures;
using Microsoft.EntityFrameworkCore;
using static AulaArcade.Server.Demo.DemoPictures;

namespace AulaArcade.Server.Demo;

/// <summary>Fills an empty database with the demo course (a text module and a picture module) and the demo student.</summary>
public static class DemoSeed
{
    /// <summary>
    /// These are stored as CanvasId values, not as the database's own keys.
    /// EmbeddedServer.FirstDemoModuleAsync finds the course by CourseId, so the seeded row and the
    /// constant must stay the same.
    /// </summary>
    public const string CourseId = "1001", TextModuleId = "2001", PictureModuleId = "2002";

    public static async Task<bool> SeedIfEmptyAsync(AulaDb db, PasswordHasher hasher, DemoOptions demo, CancellationToken ct)
    {
        // A row in either table is enough to stop: a database with one student and no course is
        // left as it is.
        if (await db.Courses.AnyAsync(ct) || await db.Students.AnyAsync(ct)) return false;

        var pictures = new PictureStore(db);
        async Task<string> Pic(byte[] png) => await pictures.AddAsync(png, ct);

        var course = new Course { CanvasId = CourseId, Name = "Aula Arcade demo" };
        course.Modules.Add(new Module
        {
            CanvasId = TextModuleId, Name = "General knowledge", State = true, Position = 0,
            Questions =
            [
                Text("2 + 3 = ?", "5", "4", "6", "7"),
                Text("The Sun is a star.", "True", "False"),
                Text("Which is the largest planet?", "Jupiter", "Mars", "Venus"),
                Text("How many legs does a spider have?", "8", "6", "10", "4"),
                Text("Water freezes at 0 °C.", "True", "False"),
                Text("What is the capital of France?", "Paris", "Lyon", "Marseille"),
                Text("9 × 3 = ?", "27", "24", "21", "18"),
                Text("Which of these animals is a mammal?", "Dolphin", "Shark", "Trout"),
                Text("10 − 4 = ?", "6", "4"),
            ],
        });
        course.Modules.Add(new Module
        {
            CanvasId = PictureModuleId, Name = "Shapes and colours", State = true, Position = 1,
            Questions =
            [
                AnswerPictures("Which one is the circle?",
                    await Pic(Circle(Blue)), await Pic(Square(Blue)), await Pic(Triangle(Blue)), await Pic(Diamond(Blue))),
                AnswerPictures("Which one is the square?", await Pic(Square(Green)), await Pic(Circle(Green))),
                AnswerPictures("Which one is red?", await Pic(Circle(Red)), await Pic(Circle(Blue)), await Pic(Circle(Green))),
                QuestionPicture("How many dots are there?", await Pic(Dots(3, Purple)), "3", "2", "4", "5"),
                QuestionPicture("What colour is this?", await Pic(Square(Blue)), "Blue", "Red"),
                QuestionPicture("What shape is this?", await Pic(Triangle(Yellow)), "Triangle", "Circle", "Square"),
                QuestionPicture("How many dots are there?", await Pic(Dots(5, Red)), "5", "4", "6"),
                AnswerPictures("Which one is the triangle?",
                    await Pic(Triangle(Red)), await Pic(Diamond(Red)), await Pic(Circle(Red)), await Pic(Square(Red))),
                QuestionPicture("What colour is this?", await Pic(Circle(Green)), "Green", "Yellow", "Blue", "Red"),
            ],
        });
        // The order in the lists above becomes the stored order, counted from 0 again in each
        // module, so nine questions get positions 0 to 8. Readers such as FirstDemoModuleAsync
        // sort by Position, so moving a question in a list moves it in the module.
        for (var i = 0; i < course.Modules.Count; i++)
        for (var q = 0; q < course.Modules[i].Questions.Count; q++)
            course.Modules[i].Questions[q].Position = q;
        db.Courses.Add(course);

        // The user name is trimmed and lowercased, the form in which the teacher pages look
        // students up: a setting of " Demo " is stored as "demo". Only the hash of the password is
        // stored.
        var student = new Student
        {
            UserName = demo.StudentUser.Trim().ToLowerInvariant(),
            DisplayName = demo.StudentName,
            PasswordHash = hasher.Hash(demo.StudentPassword),
        };
        db.Students.Add(student);
        try
        {
            // Course, modules, questions and student go in with one save, so they are stored
            // together or not at all. The save also fills in the generated Id values that the
            // enrollment below needs.
            await db.SaveChangesAsync(ct);
        }
        catch (DbUpdateException)
        {
            // Another instance starting on the same empty database seeded it a moment ago.
            db.ChangeTracker.Clear();
            // With the tracker cleared, a later save on this context will not try the refused rows
            // again. The caller gets the same answer as when the first check finds rows.
            return false;
        }

        // The enrollment is built from bare key values, which exist only after the first save;
        // hence the second one.
        db.Enrollments.Add(new Enrollment { StudentId = student.Id, CourseId = course.Id });
        await db.SaveChangesAsync(ct);
        return true;
    }

    /// <summary>
    /// The right answer comes first and at least one wrong answer is required. A true or false
    /// question passes just one, which leaves WrongAnswerTwo and WrongAnswerThree empty.
    /// </summary>
    static Question Text(string question, string right, string wrong1, string wrong2 = "", string wrong3 = "") => new()
    {
        QuestionText = question, CorrectAnswer = right, WrongAnswerOne = wrong1, WrongAnswerTwo = wrong2, WrongAnswerThree = wrong3,
    };

    /// <summary>
    /// The picture belongs to the question here, while the answers stay words, so Text fills in the
    /// rest.
    /// </summary>
    static Question QuestionPicture(string question, string picture, string right, string wrong1, string wrong2 = "", string wrong3 = "")
    {
        var q = Text(question, right, wrong1, wrong2, wrong3);
        q.QuestionImage = picture;
        return q;
    }

    /// <summary>
    /// Here the answers are the pictures: the strings returned by Pic go into the image properties,
    /// and the text answers keep the defaults of Question.
    /// </summary>
    static Question AnswerPictures(string question, string right, string wrong1, string wrong2 = "", string wrong3 = "") => new()
    {
        QuestionText = question, CorrectAnswerImage = right, WrongAnswerOneImage = wrong1,
        WrongAnswerTwoImage = wrong2, WrongAnswerThreeImage = wrong3,
    };
}
