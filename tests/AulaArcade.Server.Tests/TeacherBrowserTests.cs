using System.Globalization;
using AulaArcade.Server.Demo;
using Microsoft.EntityFrameworkCore;
using OpenQA.Selenium;
using static AulaArcade.Server.Tests.TeacherPageTests;

namespace AulaArcade.Server.Tests;

/// <summary>The teacher's pages in a real headless browser, with students who played through the result endpoint.</summary>
public sealed class TeacherBrowserTests
{
    /// <summary>Rosa teaches the demo course, where Ana and Beto played; Teo teaches another course; Carla is enrolled nowhere.</summary>
    static async Task<TestBackend> ClassroomAsync()
    {
        var server = await TestBackend.StartAsync(Backend.Sqlite);
        await server.AddCourseAsync("7001", "7101", enrollDemo: false);
        await AddTeacherAsync(server, "rosa", DemoSeed.CourseId);
        await AddTeacherAsync(server, "teo", "7001");
        using var ana = await StudentAsync(server, "ana", "Ana Pérez");
        using var beto = await StudentAsync(server, "beto", "Beto Gil");
        // Question 1: both wrong (answer 2); question 2: Ana right, Beto wrong.
        await PlayAsync(server, ana, 80, oficial: true, """[{"question": 2,"answer": 0}, {"question": 1,"answer": 2}]""");
        await PlayAsync(server, beto, 30, oficial: true, """[{"question": 2,"answer": 1}, {"question": 1,"answer": 2}]""");
        Assert.Equal(0, (await CommandAsync(server, "pw-carla\n", "students", "add", "carla", "--name", "Carla Ruiz")).Code);
        return server;
    }

    static void SignIn(Browser browser, string user)
    {
        browser.Open("teacher");
        browser.WaitFor("the sign-in form", d => d.FindElement(By.Id("username")));
        browser.Find("#username").SendKeys(user);
        browser.Find("#password").SendKeys(TeacherPassword);
        browser.ClickAndWait(browser.Find(".signin button[type=submit]"));
        Assert.Equal("/teacher", browser.Address.AbsolutePath);
    }

    static string[] ResultRows(Browser browser) =>
        browser.FindAll("#results tbody tr").Select(r => r.GetAttribute("data-student") ?? "").ToArray();

    [BrowserFact]
    public async Task ATeacherFollowsTheirClassInABrowser()
    {
        await using var server = await ClassroomAsync();
        var module = await ModuleIdAsync(server, DemoSeed.TextModuleId);
        var course = await server.WithDbAsync(db => db.Courses.Where(c => c.CanvasId == DemoSeed.CourseId).Select(c => c.Id).SingleAsync());
        using var browser = new Browser(server.BaseAddress, "es");

        SignIn(browser, "rosa");
        Assert.Equal("es", browser.Find("html").GetAttribute("lang"));
        Assert.Equal("Sus cursos", browser.Find("h1").Text);

        // The module's results, sorted by best note one way and the other.
        browser.ClickAndWait(browser.Find($"a[href='/teacher/modules/{module}']"));
        // The demo student is enrolled but never played: always last.
        Assert.Equal(["ana", "beto", "demo"], ResultRows(browser));
        browser.ClickAndWait(browser.Driver.FindElement(By.PartialLinkText("Mejor nota")));
        Assert.Equal(["beto", "ana", "demo"], ResultRows(browser));
        browser.ClickAndWait(browser.Driver.FindElement(By.PartialLinkText("Mejor nota")));
        Assert.Equal(["ana", "beto", "demo"], ResultRows(browser));
        Assert.Contains("▼", browser.Driver.FindElement(By.PartialLinkText("Mejor nota")).Text);

        // The CSV the browser downloads holds those rows in that order.
        browser.Driver.FindElement(By.LinkText("Descargar CSV")).Click();
        var csvFile = Path.Combine(browser.Downloads, $"module-{DemoSeed.TextModuleId}-results.csv");
        browser.WaitFor("the downloaded CSV", _ => File.Exists(csvFile) && !Directory.EnumerateFiles(browser.Downloads, "*.crdownload").Any());
        var csv = File.ReadAllLines(csvFile);
        Assert.Equal(4, csv.Length);
        Assert.Equal([0xEF, 0xBB, 0xBF], File.ReadAllBytes(csvFile)[..3]); // so a spreadsheet reads the accents
        Assert.StartsWith("ana,Ana Pérez,2001,1,80,80,", csv[1].TrimStart('\uFEFF'));
        Assert.StartsWith("beto,Beto Gil,2001,1,30,30,", csv[2]);
        Assert.StartsWith("demo,Demo Student,2001,0,,,", csv[3]);

        // A whole course uploaded through the page becomes one the teacher teaches.
        var upload = Path.Combine(browser.Downloads, "history.json");
        await File.WriteAllTextAsync(upload, """
            {"canvas_id": "8001", "name": "Historia", "modules": [{"canvas_id": "8101", "name": "Roma", "questions": [
              {"question_text": "¿Quién fundó Roma?", "correct_answer": "Rómulo", "wrong_answer_one": "Nerón"}]}]}
            """);
        browser.Open("teacher");
        browser.Find("#course-file").SendKeys(upload);
        browser.ClickAndWait(browser.Find("#course-file").FindElement(By.XPath("ancestor::form//button")));
        Assert.Equal("Se importó el curso 8001 (Historia): 1 módulo(s), 1 pregunta(s).", browser.Find("p.done").Text);
        Assert.Contains("Roma", browser.Find("tr[data-module='8101']").Text);
        Assert.Equal(1, await server.WithDbAsync(db => db.TeacherCourses.CountAsync(x => db.Courses.Any(c => c.Id == x.CourseId && c.CanvasId == "8001"))));

        // Enrolling a student on the course's page.
        browser.ClickAndWait(browser.Find($"a[href='/teacher/courses/{course}']"));
        browser.Find("#enroll-user").SendKeys("carla");
        browser.ClickAndWait(browser.Find("#enroll-user").FindElement(By.XPath("ancestor::form//button")));
        Assert.Equal("«carla» está inscrito en el curso.", browser.Find("p.done").Text);
        Assert.NotEmpty(browser.FindAll("tr[data-student='carla']"));
        Assert.Equal(1, await server.WithDbAsync(db => db.Enrollments.CountAsync(e => e.CourseId == course && db.Students.Any(s => s.Id == e.StudentId && s.UserName == "carla"))));

        // The chart as drawn: each bar's share of its track is the share of right answers (0/2 and 1/2).
        browser.Open($"teacher/modules/{module}/questions");
        var shares = browser.FindAll("#chart rect.bar").ToDictionary(b => b.GetAttribute("data-question")!, b =>
            Convert.ToDouble(browser.Script("const r = arguments[0].getBoundingClientRect(), t = arguments[0].previousElementSibling.getBoundingClientRect(); return r.width / t.width;", b), CultureInfo.InvariantCulture));
        Assert.Equal(2, shares.Count);
        Assert.Equal(0, shares["1"], 3);
        Assert.Equal(0.5, shares["2"], 3);
        Assert.Equal("P1", browser.Find("tr[data-question='1'] td").Text);

        // The switch at the top: the teacher's pages now speak English.
        browser.ClickAndWait(browser.Find("header button[value='en']"));
        Assert.Equal("en", browser.Find("html").GetAttribute("lang"));
        Assert.Equal($"/teacher/modules/{module}/questions", browser.Address.AbsolutePath);
        Assert.Equal("Right answers per question", browser.Find("h2").Text);

        // Another teacher reaches none of it by address.
        using var teo = new Browser(server.BaseAddress, "es");
        SignIn(teo, "teo");
        foreach (var path in (string[])[$"teacher/modules/{module}", $"teacher/modules/{module}/questions", $"teacher/modules/{module}/csv", $"teacher/courses/{course}"])
        {
            teo.Open(path);
            Assert.Equal("Not found.", teo.Find("body").Text);
        }
        Assert.Empty(Directory.EnumerateFiles(teo.Downloads));
    }

    public static string ScreenshotFolder => Environment.GetEnvironmentVariable("AULA_SCREENSHOTS")
        ?? Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>
    /// Every page in Spanish (the browser asks for it) and in English (picked on the sign-in page's switch), on a
    /// laptop and a phone: written as PNGs to look at, and on the phone no page may scroll sideways as a whole
    /// (wide tables scroll inside their own box).
    /// </summary>
    [BrowserFact]
    public async Task EveryPageFitsALaptopAndAPhoneInSpanishAndEnglish()
    {
        await using var server = await ClassroomAsync();
        var module = await ModuleIdAsync(server, DemoSeed.TextModuleId);
        var course = await server.WithDbAsync(db => db.Courses.Where(c => c.CanvasId == DemoSeed.CourseId).Select(c => c.Id).SingleAsync());
        var ana = await server.WithDbAsync(db => db.Students.Where(s => s.UserName == "ana").Select(s => s.Id).SingleAsync());
        Directory.CreateDirectory(ScreenshotFolder);
        var deviceId = Guid.NewGuid().ToString();

        foreach (var lang in (string[])["es", "en"])
        {
            // The English browser asks for German: English is picked on the page, as a student or teacher would.
            using var browser = new Browser(server.BaseAddress, lang == "es" ? "es" : "de");
            browser.Open($"api/check_permision/?id={deviceId}");
            if (lang == "en") browser.ClickAndWait(browser.Find("nav a[lang='en']"));
            Shoot(browser, lang, "student-signin");
            browser.Open("api/response_oauth2/?authorized=True");
            Shoot(browser, lang, "student-signed-in");
            browser.Open("teacher/signin");
            Shoot(browser, lang, "teacher-signin");
            SignIn(browser, "rosa");
            foreach (var (name, path) in (ValueTuple<string, string>[])[("courses", "teacher"), ("module-results", $"teacher/modules/{module}"),
                         ("module-questions", $"teacher/modules/{module}/questions"), ("student-history", $"teacher/students/{ana}"),
                         ("course-students", $"teacher/courses/{course}")])
            {
                browser.Open(path);
                Shoot(browser, lang, name);
            }
        }
    }

    static void Shoot(Browser browser, string lang, string name)
    {
        Assert.Equal(lang, browser.Find("html").GetAttribute("lang"));
        browser.Screenshot(Path.Combine(ScreenshotFolder, $"{name}-{lang}-laptop.png"), 1280, mobile: false);
        browser.Emulate(390, 844, mobile: true);
        var overflow = Convert.ToInt32(browser.Script("return document.documentElement.scrollWidth - document.documentElement.clientWidth"));
        Assert.True(overflow <= 0, $"{name} ({lang}) scrolls sideways on a phone by {overflow} px");
        browser.Screenshot(Path.Combine(ScreenshotFolder, $"{name}-{lang}-phone.png"), 390, mobile: false);
    }
}
