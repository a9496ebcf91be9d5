/*
 * Reads the questions of a Moodle quiz in document order and passes each to a BankBuilder, as a
 * choice or as a skip with its reason. The embedded pictures of the current question are held in a
 * dictionary that the builder's picture lookup shares. It is refilled for each question before any
 * text is read, so the order within the loop matters. Category entries are not questions; they set
 * the name given to the finished bank.
 */
using System.Globalization;
using System.Xml.Linq;

namespace AulaArcade.Server.Teacher.Banks;

/// <summary>
/// Moodle XML ("quiz" of "question" elements): multichoice and truefalse are played; pictures come as
/// base64 "file" elements named by "@@PLUGINFILE@@/name" in the HTML, or as files beside the export.
/// </summary>
public static class MoodleXmlReader
{
    public static Bank Read(XDocument document, Func<string, byte[]?> findPicture)
    {
        var quiz = document.Root!;
        string? category = null;
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        // The lookup sees the files of the current question only, so a picture has to be fetched
        // before the next question clears them. Two questions can thus each have their own
        // "map.png".
        var builder = new BankBuilder(source =>
        {
            const string plugin = "@@PLUGINFILE@@/";
            if (source.StartsWith(plugin, StringComparison.Ordinal))
                return files.GetValueOrDefault(Uri.UnescapeDataString(source[plugin.Length..]).TrimStart('/'));
            return findPicture(source);
        });

        foreach (var question in quiz.Named("question"))
        {
            var type = question.Attribute("type")?.Value ?? "";
            var name = question.First("name")?.First("text")?.Value.Trim() ?? "";
            var where = $"line {BankXml.Line(question)}";
            if (type == "category")
            {
                var path = question.First("category")?.First("text")?.Value ?? "";
                // The last part of the path is used, and a later category replaces an earlier one.
                // An empty path leaves the earlier name in place.
                category = path.Split('/', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? category;
                continue;
            }
            // Descriptions are passed over without being reported as skipped.
            if (type == "description") continue;

            files.Clear();
            foreach (var file in question.Descendants("file"))
            {
                // Builds the key in the form the lookup uses, without a leading slash: path "/"
                // and name "a.png" give "a.png", path "/img/" gives "img/a.png". If two files
                // share a key, the later one wins.
                var fileName = ((file.Attribute("path")?.Value ?? "/").Trim('/') + "/" + (file.Attribute("name")?.Value ?? "")).TrimStart('/');
                try
                {
                    files[fileName] = Convert.FromBase64String(file.Value.Trim());
                }
                catch (FormatException)
                {
                    // Left out: the question naming it is skipped as "not found".
                }
            }

            var stem = Rich(question.First("questiontext"));
            var answers = question.Named("answer").ToList();
            switch (type)
            {
                case "multichoice":
                    // A question that allows several answers is still played when exactly one has
                    // a positive fraction. Fractions 100, 0, 0 pass; 50, 50, 0 are skipped. A
                    // question without a "single" element goes straight to Choice.
                    if (question.First("single")?.Value.Trim() is "false" or "0" &&
                        answers.Count(a => Fraction(a) > 0) != 1)
                    {
                        builder.Skip(name, where, "several right options");
                        break;
                    }
                    builder.Choice(name, where, stem, answers.Select(a => (Rich(a), Fraction(a) > 0)).ToList());
                    break;
                case "truefalse":
                    builder.Choice(name, where, stem, answers.Select(a => (Rich(a), Fraction(a) > 0)).ToList());
                    break;
                default:
                    builder.Skip(name, where, $"{Kind(type)} question");
                    break;
            }
        }
        return builder.Build("Moodle XML", category);
    }

    static string Kind(string type) => type switch
    {
        "shortanswer" => "short answer",
        "numerical" => "numeric",
        "match" or "matching" or "ddmatch" => "matching",
        "cloze" or "multianswer" => "cloze",
        "" => "untyped",
        _ => type,
    };

    /// <summary>
    /// A missing or unreadable fraction counts as 0, which means wrong. The invariant culture makes
    /// "33.333" parse alike on every server.
    /// </summary>
    static decimal Fraction(XElement answer) =>
        decimal.TryParse(answer.Attribute("fraction")?.Value, NumberStyles.Number, CultureInfo.InvariantCulture, out var f) ? f : 0;

    /// <summary>
    /// A missing element or text gives an empty text. Formats other than the two plain ones, or
    /// none at all, are read as HTML.
    /// </summary>
    static BankRich Rich(XElement? holder)
    {
        var text = holder?.First("text")?.Value ?? "";
        return holder?.Attribute("format")?.Value is "plain_text" or "markdown" ? BankRich.Plain(text) : BankRich.Html(text);
    }
}
