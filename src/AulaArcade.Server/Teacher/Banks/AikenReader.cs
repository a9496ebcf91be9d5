/*
 * Walks the lines once, gathering a stem and its options until an "ANSWER:" line hands both to
 * BankBuilder.Choice, or to Skip when the answer can't be used, then starts afresh. The shared
 * builder applies the rules on option counts and duplicates, so only the answer letter is judged
 * here. BankReader calls Looks first and Read only when GIFT does not claim the same text.
 */
namespace AulaArcade.Server.Teacher.Banks;

/// <summary>
/// Moodle's Aiken format: the question on its own line(s), options "A." or "A)" one per line, then "ANSWER: B".
/// Plain text; no pictures.
/// </summary>
public static class AikenReader
{
    public static Bank Read(string text)
    {
        var builder = new BankBuilder(_ => null);
        var lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        var stem = new List<string>();
        var options = new List<(char Letter, string Text)>();
        var start = 0;

        void Reset() { stem.Clear(); options.Clear(); }

        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 && options.Count == 0) continue;
            if (line.Length == 0) continue;
            var where = $"line {start}";
            if (line.StartsWith("ANSWER:", StringComparison.OrdinalIgnoreCase))
            {
                var letters = line["ANSWER:".Length..].Split([',', ' '], StringSplitOptions.RemoveEmptyEntries);
                var title = string.Join(' ', stem);
                var question = BankRich.Plain(string.Join('\n', stem));
                // Exactly one single-character answer is accepted: "B" passes, "A, C" splits into
                // two and is skipped, and "BC" is one entry of two characters and is skipped as
                // well.
                if (letters.Length != 1 || letters[0].Length != 1)
                    builder.Skip(title, where, letters.Length > 1 ? "several right options" : "ANSWER names no option letter");
                else if (options.All(o => o.Letter != char.ToUpperInvariant(letters[0][0])))
                    builder.Skip(title, where, $"ANSWER {letters[0]} is not one of the options");
                else
                    builder.Choice(title, where, question,
                        options.Select(o => (BankRich.Plain(o.Text), o.Letter == char.ToUpperInvariant(letters[0][0]))).ToList());
                Reset();
                continue;
            }
            // An option needs a stem before it, so a question whose first line is "A. Lincoln was
            // born where?" keeps that line as its stem.
            if (IsOption(line) && stem.Count > 0)
            {
                options.Add((char.ToUpperInvariant(line[0]), line[2..].Trim()));
                continue;
            }
            if (options.Count > 0)
            {
                // A new question began before the last one named its answer.
                builder.Skip(string.Join(' ', stem), where, "no ANSWER line");
                Reset();
            }
            // Line numbers count from 1 and point at the first line of the stem.
            if (stem.Count == 0) start = i + 1;
            stem.Add(line);
        }
        // The last question has no following stem to expose its missing answer, so it is reported
        // here.
        if (stem.Count > 0) builder.Skip(string.Join(' ', stem), $"line {start}", "no ANSWER line");
        return builder.Build("Aiken", null);
    }

    static bool IsOption(string line) => line.Length >= 2 && char.IsAsciiLetter(line[0]) && line[1] is '.' or ')';

    /// <summary>Whether a text reads as Aiken: an option line followed, later, by an "ANSWER:" line.</summary>
    public static bool Looks(string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n').Select(l => l.Trim()).ToList();
        var option = lines.FindIndex(IsOption);
        return option >= 0 && lines.Skip(option).Any(l => l.StartsWith("ANSWER:", StringComparison.OrdinalIgnoreCase));
    }
}
