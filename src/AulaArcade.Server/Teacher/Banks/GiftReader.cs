/*
 * Turns GIFT text into a Bank by handing each question to a BankBuilder as a choice, a true/false
 * or a skip with its reason. Hide runs first over the whole text, so that escaped marks cannot be
 * taken for structure; Blocks then cuts it at blank lines and ReadQuestion takes each block apart.
 * Show puts the marks back once a piece of text has been cut out. Anything that searches for
 * braces or markers must therefore work on hidden text, and anything passed on must go through
 * Show.
 */
using System.Globalization;
using System.Text;

namespace AulaArcade.Server.Teacher.Banks;

/// <summary>
/// Moodle's GIFT text format: questions separated by blank lines, "::title::", an optional "[html]"-like
/// format, the text and one answer block in braces ("=right ~wrong", "T"/"F", "#numeric", "a -> b", "=only").
/// </summary>
public static class GiftReader
{
    // Escaped characters are swapped for private-use ones while the structure is read, then put back.
    const string Escapable = "~=#{}:";
    /// <summary>
    /// A character's position in Escapable is its offset from here: an escaped '=' is at index 1
    /// and becomes U+E001, an escaped '{' is at index 3 and becomes U+E003. Hide and Show both rely
    /// on that order.
    /// </summary>
    const char FirstPlaceholder = '\uE000';

    public static Bank Read(string text, Func<string, byte[]?> findPicture)
    {
        var builder = new BankBuilder(findPicture);
        string? category = null;
        // Blocks is lazy, so category is set while this loop runs and has its final value only
        // after it; with several $CATEGORY lines the last one wins.
        foreach (var (block, line) in Blocks(Hide(text), c => category = c))
            ReadQuestion(builder, block, $"line {line}");
        return builder.Build("GIFT", category);
    }

    /// <summary>Whether a text reads as GIFT: an answer block in braces outside comments.</summary>
    public static bool Looks(string text)
    {
        // Hiding first keeps an escaped brace from counting as an answer block.
        var hidden = Hide(text);
        var open = hidden.IndexOf('{');
        return open >= 0 && hidden.IndexOf('}', open) > open;
    }

    static string Hide(string text)
    {
        var result = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            // A backslash before any other character is kept as it stands, and so is one at the
            // very end of the text.
            if (text[i] == '\\' && i + 1 < text.Length)
            {
                var k = Escapable.IndexOf(text[i + 1]);
                if (k >= 0) { result.Append((char)(FirstPlaceholder + k)); i++; continue; }
                // The two characters \n become a real line feed, which has no placeholder and is
                // not turned back by Show.
                if (text[i + 1] == 'n') { result.Append('\n'); i++; continue; }
            }
            result.Append(text[i]);
        }
        return result.ToString();
    }

    static string Show(string text)
    {
        var result = new StringBuilder(text.Length);
        foreach (var c in text)
            result.Append(c >= FirstPlaceholder && c < FirstPlaceholder + Escapable.Length ? Escapable[c - FirstPlaceholder] : c);
        return result.ToString();
    }

    /// <summary>
    /// Yields each run of non-blank lines with the one-based number of its first line. Category
    /// lines are reported through setCategory and are not part of any block.
    /// </summary>
    static IEnumerable<(string Block, int Line)> Blocks(string text, Action<string> setCategory)
    {
        var lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        var block = new StringBuilder();
        var start = 0;
        // The loop goes one step past the last line and treats that step as blank, so a final
        // question with no blank line after it is still yielded.
        for (var i = 0; i <= lines.Length; i++)
        {
            var line = i < lines.Length ? lines[i] : "";
            var trimmed = line.Trim();
            // A comment line is dropped without ending the block, so it may stand in the middle of
            // a question.
            if (trimmed.StartsWith("//", StringComparison.Ordinal)) continue;
            if (trimmed.StartsWith("$CATEGORY:", StringComparison.OrdinalIgnoreCase))
            {
                var path = Show(trimmed["$CATEGORY:".Length..]).Trim();
                // Keeps the last part of the path: "$course$/Maths/Algebra" gives "Algebra". A
                // path of nothing but slashes is passed on whole.
                setCategory(path.Split('/', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? path);
                continue;
            }
            if (trimmed.Length == 0)
            {
                if (block.Length > 0) yield return (block.ToString(), start);
                block.Clear();
                continue;
            }
            if (block.Length == 0) start = i + 1;
            else block.Append('\n');
            block.Append(line);
        }
    }

    static void ReadQuestion(BankBuilder builder, string block, string where)
    {
        var rest = block.Trim();
        var title = "";
        // The search for the closing "::" starts at index 2, past the opening one. In "::Sum::2+2"
        // it is found at 5, so the title is "Sum" and the rest "2+2". Without a closing pair the
        // text stays whole and the title empty.
        if (rest.StartsWith("::", StringComparison.Ordinal) && rest.IndexOf("::", 2, StringComparison.Ordinal) is var end and > 0)
        {
            title = Show(rest[2..end]).Trim();
            rest = rest[(end + 2)..].TrimStart();
        }
        var html = true;
        // Only the four known format names are removed; other bracketed text, such as "[a] or
        // [b]", is part of the question. With no format given the text is read as HTML.
        if (rest.StartsWith('[') && rest.IndexOf(']') is var close and > 0)
        {
            var format = rest[1..close].ToLowerInvariant();
            if (format is "html" or "moodle" or "plain" or "markdown")
            {
                html = format is "html" or "moodle";
                rest = rest[(close + 1)..].TrimStart();
            }
        }
        // Show runs here, after the structure has been cut, so an escaped brace or '=' reaches the
        // player as a plain character.
        BankRich Rich(string part) => html ? BankRich.Html(Show(part)) : BankRich.Plain(Show(part));

        var open = rest.IndexOf('{');
        var shut = open >= 0 ? rest.IndexOf('}', open) : -1;
        if (open < 0 || shut < 0)
        {
            builder.Skip(title.Length > 0 ? title : Rich(rest).Text, where, "a description without answers");
            return;
        }
        var after = rest[(shut + 1)..].Trim();
        // One more opening brace after the first block means several gaps, which a single set of
        // options cannot fill.
        if (after.Contains('{'))
        {
            builder.Skip(title.Length > 0 ? title : Rich(rest[..open]).Text, where, "several answer blocks (cloze)");
            return;
        }
        var before = rest[..open].Trim();
        // Text after the answers makes a missing-word question: the answers fill the gap.
        var stem = Rich(after.Length > 0 ? before + " _____ " + after : before);
        title = title.Length > 0 ? title : stem.Text;
        var answers = rest[(open + 1)..shut].Trim();

        // Anything after '#' is feedback, so "TRUE#Well done" still gives "TRUE". For a numeric
        // block such as "#5" this part is empty and the test below fails.
        var flag = answers.Split('#')[0].Trim().ToUpperInvariant();
        if (flag is "T" or "TRUE" or "F" or "FALSE")
        {
            builder.TrueFalse(title, where, stem, flag.StartsWith('T'));
            return;
        }
        // The order of the cases matters. Matching pairs such as "=a -> b" have no '~', so they
        // must be recognised before the short answer case. Null means there is at least one '~',
        // which makes it a choice question.
        var kind = answers switch
        {
            "" => "essay",
            _ when answers.StartsWith('#') => "numeric",
            _ when answers.Contains("->", StringComparison.Ordinal) => "matching",
            _ when !answers.Contains('~') => "short answer",
            _ => null,
        };
        if (kind is not null)
        {
            builder.Skip(title, where, $"{kind} question");
            return;
        }

        var options = new List<(BankRich, bool)>();
        foreach (var (marker, body) in Split(answers))
        {
            var textPart = body;
            // '=' starts at 100 and '~' at 0, and a leading percentage replaces either.
            // "~%50%Rome" has weight 50 and counts as right, "~%-25%Oslo" has -25 and counts as
            // wrong. A percentage that cannot be parsed leaves 0, even after '='.
            var weight = marker == '=' ? 100m : 0m;
            if (textPart.StartsWith('%') && textPart.IndexOf('%', 1) is var pct and > 0)
            {
                decimal.TryParse(textPart[1..pct], NumberStyles.Number, CultureInfo.InvariantCulture, out weight);
                textPart = textPart[(pct + 1)..];
            }
            // Cuts off the feedback; an escaped '#' is still a placeholder here and survives.
            textPart = textPart.Split('#')[0];
            options.Add((Rich(textPart), weight > 0));
        }
        builder.Choice(title, where, stem, options);
    }

    /// <summary>
    /// Cuts the answers at each '=' or '~': "=Paris ~Rome" gives ('=', "Paris") and ('~', "Rome").
    /// Text before the first marker is dropped, and the extra step at i == Length yields the last
    /// answer.
    /// </summary>
    static IEnumerable<(char Marker, string Body)> Split(string answers)
    {
        var start = -1;
        for (var i = 0; i <= answers.Length; i++)
        {
            if (i < answers.Length && answers[i] is not ('=' or '~')) continue;
            if (start >= 0) yield return (answers[start], answers[(start + 1)..i].Trim());
            start = i;
        }
    }
}
