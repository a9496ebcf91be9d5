/*
 * Gives the shape of the JSON replies: courses hold modules, which hold questions.
 * CourseEndpoints.ToRecord fills the records from database rows and CourseReplies serialises them.
 * The attributes fix the JSON names whatever the serialiser's naming policy, so a C# member can be
 * renamed freely, but changing a quoted name breaks the game.
 */
using System.Text.Json.Serialization;

namespace AulaArcade.Server.Courses;

// The records the game reads, member names exactly as it expects them.

public sealed record CourseRecord(
    [property: JsonPropertyName("canvas_id")] string CanvasId,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("modules")] IReadOnlyList<ModuleRecord> Modules);

/// <summary>
/// Used both inside a course and alone as the module reply, so a change here alters both.
/// </summary>
public sealed record ModuleRecord(
    [property: JsonPropertyName("canvas_id")] string CanvasId,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("state")] bool State,
    [property: JsonPropertyName("questions")] IReadOnlyList<QuestionRecord> Questions);

/// <summary>
/// Pk is the question's row id written as text. The image members hold what PictureAddresses gives
/// for the stored value.
/// </summary>
public sealed record QuestionRecord(
    [property: JsonPropertyName("pk")] string Pk,
    [property: JsonPropertyName("question_text")] string QuestionText,
    [property: JsonPropertyName("question_image")] string QuestionImage,
    [property: JsonPropertyName("correct_answer")] string CorrectAnswer,
    [property: JsonPropertyName("correct_answer_image")] string CorrectAnswerImage,
    [property: JsonPropertyName("wrong_answer_one")] string WrongAnswerOne,
    [property: JsonPropertyName("wrong_answer_one_image")] string WrongAnswerOneImage,
    [property: JsonPropertyName("wrong_answer_two")] string WrongAnswerTwo,
    [property: JsonPropertyName("wrong_answer_two_image")] string WrongAnswerTwoImage,
    [property: JsonPropertyName("wrong_answer_three")] string WrongAnswerThree,
    [property: JsonPropertyName("wrong_answer_three_image")] string WrongAnswerThreeImage);
