namespace AulaArcade.Server.Data;

// Rows of the backend's database. Times are UTC.

public sealed class Student
{
    public int Id { get; set; }
    /// <summary>Lower-case sign-in name.</summary>
    public string UserName { get; set; } = "";
    public string DisplayName { get; set; } = "";
    public string PasswordHash { get; set; } = "";
}

public sealed class Course
{
    public int Id { get; set; }
    public string CanvasId { get; set; } = "";
    public string Name { get; set; } = "";
    /// <summary>
    /// Changes (to a new random value) whenever the course, one of its modules or questions is saved, so every
    /// instance can tell a kept reply of the course is stale by reading this one column.
    /// </summary>
    public long Stamp { get; set; }
    public List<Module> Modules { get; set; } = [];
}

public sealed class Module
{
    public int Id { get; set; }
    public int CourseId { get; set; }
    public Course? Course { get; set; }
    /// <summary>Unique over all courses: the app asks for a module by this id alone.</summary>
    public string CanvasId { get; set; } = "";
    public string Name { get; set; } = "";
    public bool State { get; set; }
    public int Position { get; set; }
    public List<Question> Questions { get; set; } = [];
}

/// <summary>A question as the app receives it; picture fields hold an address ("pictures/..." or absolute) or "".</summary>
public sealed class Question
{
    public int Id { get; set; }
    public int ModuleId { get; set; }
    public int Position { get; set; }
    public string QuestionText { get; set; } = "";
    public string QuestionImage { get; set; } = "";
    public string CorrectAnswer { get; set; } = "";
    public string CorrectAnswerImage { get; set; } = "";
    public string WrongAnswerOne { get; set; } = "";
    public string WrongAnswerOneImage { get; set; } = "";
    public string WrongAnswerTwo { get; set; } = "";
    public string WrongAnswerTwoImage { get; set; } = "";
    public string WrongAnswerThree { get; set; } = "";
    public string WrongAnswerThreeImage { get; set; } = "";
    /// <summary>
    /// Left out of a re-imported module: no longer sent to the app, but kept so earlier results still point at it.
    /// </summary>
    public bool Retired { get; set; }

    /// <summary>Whether the backend answer index (0 right, 1..3 wrong) is one of this question's options.</summary>
    public bool HasAnswer(int answer) => answer switch
    {
        0 or 1 => true,
        2 => WrongAnswerTwo.Length > 0 || WrongAnswerTwoImage.Length > 0,
        3 => WrongAnswerThree.Length > 0 || WrongAnswerThreeImage.Length > 0,
        _ => false,
    };
}

public sealed class Enrollment
{
    public int StudentId { get; set; }
    public int CourseId { get; set; }
}

/// <summary>A device id that a student signed in with; its token is handed out once, within the link's lifetime.</summary>
public sealed class DeviceLink
{
    public string DeviceId { get; set; } = "";
    public int StudentId { get; set; }
    public DateTime LinkedAt { get; set; }
    public DateTime? TokenIssuedAt { get; set; }
}

/// <summary>A sign-in token; only the SHA-256 of the key is kept.</summary>
public sealed class AccessToken
{
    public int Id { get; set; }
    public string KeyHash { get; set; } = "";
    public int StudentId { get; set; }
    public DateTime CreatedAt { get; set; }
    public DateTime ExpiresAt { get; set; }
    public DateTime? RevokedAt { get; set; }
}

/// <summary>A rate-limit window shared by the instances on one database (Auth:RateLimits = Database).</summary>
public sealed class RateLimitWindow
{
    /// <summary>SHA-256 (hex) of the counted key.</summary>
    public string Key { get; set; } = "";
    public DateTime Ends { get; set; }
    public int Count { get; set; }
}

/// <summary>A question or answer picture, named by its content hash so addresses cannot be guessed.</summary>
public sealed class Picture
{
    public string Name { get; set; } = "";
    public string ContentType { get; set; } = "";
    public byte[] Data { get; set; } = [];
}

public sealed class Result
{
    public int Id { get; set; }
    public int StudentId { get; set; }
    public int ModuleId { get; set; }
    public int Note { get; set; }
    public bool Oficial { get; set; }
    public DateTime ReceivedAt { get; set; }
    public string? IdempotencyKey { get; set; }
    /// <summary>Hash of the submitted fields, to tell a replay from a different result under the same key.</summary>
    public string Fingerprint { get; set; } = "";
    public List<ResultAnswer> Answers { get; set; } = [];
}

public sealed class ResultAnswer
{
    public int Id { get; set; }
    public int ResultId { get; set; }
    public int Position { get; set; }
    public int QuestionId { get; set; }
    public int Answer { get; set; }
}

/// <summary>A teacher: signs in on the teacher's pages (not in the game) and sees the courses they teach.</summary>
public sealed class Teacher
{
    public int Id { get; set; }
    /// <summary>Lower-case sign-in name.</summary>
    public string UserName { get; set; } = "";
    public string DisplayName { get; set; } = "";
    public string PasswordHash { get; set; } = "";
    /// <summary>The pages' language ("es", "en", "pt", "fr"); null follows the browser.</summary>
    public string? Language { get; set; }
    /// <summary>Changes with the password, so a cookie issued before a reset no longer signs in.</summary>
    public string SecurityStamp { get; set; } = NewSecurityStamp();

    public static string NewSecurityStamp() => Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
}

/// <summary>A course a teacher teaches: the only courses whose results and students they may see.</summary>
public sealed class TeacherCourse
{
    public int TeacherId { get; set; }
    public int CourseId { get; set; }
}
