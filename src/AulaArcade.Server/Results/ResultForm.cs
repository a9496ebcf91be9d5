/*
 * Turns the posted form into a typed ResultForm or a single error text, without touching the
 * database. Read takes each field exactly once through TryField, checks them in order and stops at
 * the first problem, with ReadAnswers parsing the JSON list. Exactly one half of the returned pair
 * is non-null, and callers rely on that. Whether the module and its questions exist is left to the
 * caller.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace AulaArcade.Server.Results;

/// <summary>The four fields of a result upload, read strictly: anything off is refused with one reason.</summary>
public sealed record ResultForm(int Note, bool Oficial, string Module, IReadOnlyList<ResultForm.Answer> Answers, string Fingerprint)
{
    public readonly record struct Answer(int Question, int Index);

    const int MaxAnswers = 2000;

    public static (ResultForm? Form, string? Error) Read(IFormCollection form)
    {
        if (!TryField(form, "note", out var noteText, out var error)
            || !TryField(form, "oficial", out var oficialText, out error)
            || !TryField(form, "module", out var module, out error)
            || !TryField(form, "exam_questions", out var answersText, out error))
            return (null, error);

        // NumberStyles.None allows digits only, so "-1", "+5" and " 7" fail. "100" passes, "101"
        // does not, and "007" is read as 7.
        if (noteText.Length is 0 or > 3
            || !int.TryParse(noteText, NumberStyles.None, CultureInfo.InvariantCulture, out var note) || note > 100)
            return (null, "note must be an integer from 0 to 100.");

        bool oficial;
        if (oficialText == "true") oficial = true;
        else if (oficialText == "false") oficial = false;
        else return (null, "oficial must be \"true\" or \"false\".");

        if (module.Length is 0 or > 100) return (null, "module must be the canvas_id of a module.");

        var (answers, answersError) = ReadAnswers(answersText);
        if (answers is null) return (null, answersError);

        // Hashes the texts as sent, not the parsed values: "7" and "07" are the same note but give
        // different fingerprints, as does other spacing in the JSON. A repeat under one key must
        // therefore send identical fields.
        var fingerprint = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(
            string.Join('\n', noteText, oficialText, module, answersText))));
        return (new ResultForm(note, oficial, module, answers, fingerprint), null);
    }

    /// <summary>
    /// Succeeds only for a field given once. An empty value passes here and is left to the checks
    /// in Read.
    /// </summary>
    static bool TryField(IFormCollection form, string name, out string value, out string? error)
    {
        var values = form[name];
        value = values.Count == 1 ? values[0] ?? "" : "";
        error = values.Count switch
        {
            0 => $"{name} is missing.",
            1 => null,
            _ => $"{name} is given more than once.",
        };
        return error is null;
    }

    /// <summary>A JSON array of {"question": KEY, "answer": 0..3}; nothing else in it.</summary>
    static (List<Answer>? Answers, string? Error) ReadAnswers(string text)
    {
        const string shape = "exam_questions must be a JSON array of objects with integer \"question\" and \"answer\" (0 to 3).";
        JsonDocument document;
        try
        {
            // A valid list is two levels deep, an array of objects; nesting beyond four levels
            // makes the parser throw, which gives the same reply as malformed JSON.
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException)
        {
            return (null, shape);
        }

        // The document is disposed on leaving; the answers are plain integers copied out of it, so
        // they stay usable.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array) return (null, shape);
            if (document.RootElement.GetArrayLength() > MaxAnswers) return (null, $"exam_questions holds more than {MaxAnswers} answers.");
            var answers = new List<Answer>();
            foreach (var entry in document.RootElement.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object) return (null, shape);
                int? question = null, answer = null;
                foreach (var property in entry.EnumerateObject())
                {
                    // Fractions such as 1.5 and numbers beyond 32 bits, such as 3000000000, fail
                    // TryGetInt32.
                    if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var number))
                        return (null, shape);
                    // The null tests catch duplicates: in {"question": 5, "question": 6} the
                    // second one falls through to the refusal, as an unknown name does.
                    if (property.Name == "question" && question is null) question = number;
                    else if (property.Name == "answer" && answer is null) answer = number;
                    else return (null, shape);
                }
                // A property that was left out is still null and fails these patterns too.
                // {"question": 5, "answer": 3} passes; an answer of 4 or a question of 0 does not.
                if (question is not > 0 || answer is not (>= 0 and <= 3)) return (null, shape);
                answers.Add(new Answer(question.Value, answer.Value));
            }
            return (answers, null);
        }
    }
}
