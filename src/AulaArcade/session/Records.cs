using System.Text.Json.Serialization;
using AulaArcade.Questions;

namespace AulaArcade.Session;

// The backend's records. Members keep the wire names exactly; absent or null texts read as "" (see JsonHelper).

/// <summary>One course of the signed-in student.</summary>
public sealed class Course : IJsonOnDeserialized
{
    public string canvas_id = "";
    public string name = "";
    public Module[] modules = [];

    /// <summary>True when some module is open and has at least one question; the course list shows only these.</summary>
    public bool HasActiveModule() => modules.Any(m => m is { state: true, questions.Length: > 0 });

    void IJsonOnDeserialized.OnDeserialized() => modules = (modules ?? []).Where(m => m != null).ToArray();
}

/// <summary>One module (a question set) of a course.</summary>
public sealed class Module : IJsonOnDeserialized
{
    public string canvas_id = "";
    public string name = "";
    public bool state;
    public QuestionJson[] questions = [];

    void IJsonOnDeserialized.OnDeserialized() => questions = (questions ?? []).Where(q => q != null).ToArray();
}

/// <summary>The sign-in reply: the token and the student's display name.</summary>
public sealed class Token
{
    public string key = "";
    public string name = "";
}

/// <summary>One question exactly as the backend sends it, plus the playable question built from it.</summary>
public sealed partial class QuestionJson
{
    public string pk = "";
    public string question_text = "";
    public string question_image = "";
    public string correct_answer = "";
    public string correct_answer_image = "";
    public string wrong_answer_one = "";
    public string wrong_answer_one_image = "";
    public string wrong_answer_two = "";
    public string wrong_answer_two_image = "";
    public string wrong_answer_three = "";
    public string wrong_answer_three_image = "";

    /// <summary>Cache of the playable question; not part of the backend's record.</summary>
    [JsonIgnore] public Question? Question;
}
