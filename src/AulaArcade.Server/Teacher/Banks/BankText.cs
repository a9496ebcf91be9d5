/*
 * Turns raw bytes or HTML into the short plain lines the games show. Decode picks the encoding of
 * a whole file, and FromHtml walks a parsed fragment, collecting text and picture addresses. Tidy
 * cleans the spacing and hands the result to Tex, so HTML and plain text get the same treatment.
 * Tex cuts its input at TeX delimiters and lets Math translate each stretch, strictly inside them
 * and leniently outside.
 */
using System.Text;
using AngleSharp.Dom;
using AngleSharp.Html.Parser;

namespace AulaArcade.Server.Teacher.Banks;

/// <summary>Text as the games show it: decoded from the file's bytes, HTML made plain, simple TeX made Unicode.</summary>
public static class BankText
{
    /// <summary>
    /// Windows-1252 is not among the encodings .NET offers by default, so the provider must be
    /// registered before StrictOr1252 asks for it.
    /// </summary>
    static BankText() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    /// <summary>
    /// Throws on invalid bytes instead of putting in replacement characters; that exception is the
    /// signal for falling back to Windows-1252.
    /// </summary>
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// A byte-order mark decides (UTF-8, UTF-16 either way); without one the text is UTF-8 when it is valid
    /// UTF-8, else Windows-1252, which is what older Windows exports are written in.
    /// </summary>
    public static string Decode(byte[] data)
    {
        // The mark's three bytes are cut off so they don't become a character of the text. Bytes
        // after it that are not valid UTF-8 still fall back to Windows-1252.
        if (data.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return StrictOr1252(data.AsSpan(3));
        if (data.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) return Encoding.Unicode.GetString(data, 2, data.Length - 2);
        if (data.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) return Encoding.BigEndianUnicode.GetString(data, 2, data.Length - 2);
        return StrictOr1252(data);
    }

    static string StrictOr1252(ReadOnlySpan<byte> data)
    {
        try
        {
            return StrictUtf8.GetString(data);
        }
        catch (DecoderFallbackException)
        {
            return Encoding.GetEncoding(1252).GetString(data);
        }
    }

    static readonly HtmlParser Parser = new();

    /// <summary>
    /// Elements that begin and end a line. Names are in capitals because TagName gives HTML names
    /// that way.
    /// </summary>
    static readonly HashSet<string> Blocks = ["P", "DIV", "LI", "TR", "H1", "H2", "H3", "H4", "H5", "H6", "UL", "OL", "TABLE", "BLOCKQUOTE", "PRE"];

    /// <summary>Plain text of an HTML fragment (entities decoded, scripts and styles dropped) and the picture addresses in it, in order.</summary>
    public static (string Text, IReadOnlyList<string> Pictures) FromHtml(string html)
    {
        var document = Parser.ParseDocument("<!DOCTYPE html><html><body>" + html + "</body></html>");
        var text = new StringBuilder();
        var pictures = new List<string>();
        Walk(document.Body!, text, pictures);
        return (Tidy(text.ToString()), pictures);
    }

    /// <summary>
    /// Appends the text below a node in document order, calling itself for nested elements; text
    /// and pictures are shared by the whole walk.
    /// </summary>
    static void Walk(INode node, StringBuilder text, List<string> pictures)
    {
        foreach (var child in node.ChildNodes)
        {
            switch (child)
            {
                case IText t:
                    text.Append(t.Data);
                    break;
                case IElement e when e.TagName is "SCRIPT" or "STYLE" or "TEMPLATE":
                    break;
                case IElement e when e.TagName == "BR":
                    text.Append('\n');
                    break;
                case IElement e when e.TagName == "IMG":
                    if (e.GetAttribute("src") is { Length: > 0 } src) pictures.Add(src.Trim());
                    break;
                case IElement e when e.TagName is "SUP" or "SUB":
                    // Collected apart because the content is raised or lowered only as a whole:
                    // "2" in SUB becomes "₂", while "2a" has no full mapping and is added as
                    // ordinary text. Pictures inside still join the common list.
                    var inner = new StringBuilder();
                    Walk(e, inner, pictures);
                    var raised = Script(inner.ToString(), e.TagName == "SUP" ? Superscripts : Subscripts);
                    text.Append(raised ?? inner.ToString());
                    break;
                case IElement e:
                    var block = Blocks.Contains(e.TagName);
                    // Nested blocks produce several line breaks in a row; Tidy later drops the
                    // empty lines.
                    if (block) text.Append('\n');
                    Walk(e, text, pictures);
                    if (block) text.Append('\n');
                    break;
            }
        }
    }

    /// <summary>Spaces collapsed within lines, blank lines dropped, TeX made Unicode.</summary>
    public static string Tidy(string text)
    {
        // Line ends and no-break spaces are made uniform before splitting. Tex runs last, on the
        // joined lines, so a formula that spans two lines is still seen whole.
        var lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Replace('\u00A0', ' ').Split('\n')
            .Select(l => string.Join(' ', l.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries)))
            .Where(l => l.Length > 0);
        return Tex(string.Join('\n', lines));
    }

    /// <summary>
    /// Keyed by the command without its backslash, and case matters: "delta" and "Delta" differ.
    /// The "sqrt" entry serves a root with no braced group after it.
    /// </summary>
    static readonly Dictionary<string, string> Symbols = new()
    {
        ["pi"] = "π", ["alpha"] = "α", ["beta"] = "β", ["gamma"] = "γ", ["delta"] = "δ", ["epsilon"] = "ε", ["theta"] = "θ",
        ["lambda"] = "λ", ["mu"] = "μ", ["sigma"] = "σ", ["phi"] = "φ", ["omega"] = "ω", ["Delta"] = "Δ", ["Sigma"] = "Σ",
        ["Omega"] = "Ω", ["Pi"] = "Π", ["le"] = "≤", ["leq"] = "≤", ["ge"] = "≥", ["geq"] = "≥", ["ne"] = "≠", ["neq"] = "≠",
        ["approx"] = "≈", ["times"] = "×", ["div"] = "÷", ["cdot"] = "·", ["pm"] = "±", ["infty"] = "∞", ["circ"] = "°",
        ["degree"] = "°", ["to"] = "→", ["rightarrow"] = "→", ["leftarrow"] = "←", ["Rightarrow"] = "⇒", ["in"] = "∈",
        ["cup"] = "∪", ["cap"] = "∩", ["sqrt"] = "√", ["angle"] = "∠", ["perp"] = "⊥", ["parallel"] = "∥", ["%"] = "%",
        [","] = " ", [";"] = " ", ["quad"] = " ", [" "] = " ",
    };

    /// <summary>
    /// The three strings run in parallel: a character's index here picks its raised or lowered form
    /// in the others, so they must keep the same length and order.
    /// </summary>
    const string Digits = "0123456789+-=()n";
    const string Superscripts = "⁰¹²³⁴⁵⁶⁷⁸⁹⁺⁻⁼⁽⁾ⁿ";
    const string Subscripts = "₀₁₂₃₄₅₆₇₈₉₊₋₌₍₎ₙ";

    /// <summary>
    /// Gives null when any character has no form in the table, or when the text is empty, so a
    /// half-converted exponent never appears.
    /// </summary>
    static string? Script(string text, string table)
    {
        var result = new StringBuilder();
        foreach (var c in text)
        {
            var i = Digits.IndexOf(c);
            if (i < 0) return null;
            result.Append(table[i]);
        }
        return result.Length > 0 ? result.ToString() : null;
    }

    /// <summary>
    /// TeX between \( \), \[ \] or $$ $$ becomes Unicode when every part of it maps (else it stays as written);
    /// outside them, known commands such as \pi and powers such as x^2 do.
    /// </summary>
    public static string Tex(string text)
    {
        if (!text.Contains('\\') && !text.Contains('^') && !text.Contains("$$", StringComparison.Ordinal)) return text;
        var result = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            var (open, close) = text.AsSpan(i) switch
            {
                var s when s.StartsWith("\\(") => ("\\(", "\\)"),
                var s when s.StartsWith("\\[") => ("\\[", "\\]"),
                var s when s.StartsWith("$$") => ("$$", "$$"),
                _ => ("", ""),
            };
            // The search begins after the opening mark, otherwise "$$" would find itself as its
            // own end. Without a closing mark, end is -1 and the text is handled as lying outside
            // TeX.
            var end = open.Length > 0 ? text.IndexOf(close, i + open.Length, StringComparison.Ordinal) : -1;
            if (end >= 0)
            {
                var source = text[(i + open.Length)..end];
                // A formula that can't be fully translated is copied with its delimiters, exactly
                // as written.
                result.Append(Math(source, strict: true) ?? text[i..(end + close.Length)]);
                i = end + close.Length;
                continue;
            }
            // Starting at i + 1 guarantees progress: an unclosed delimiter at i would otherwise be
            // found again and the loop would never end.
            var next = NextDelimiter(text, i + 1);
            result.Append(Math(text[i..next], strict: false));
            i = next;
        }
        return result.ToString();
    }

    static int NextDelimiter(string text, int from)
    {
        var best = text.Length;
        foreach (var d in (string[])["\\(", "\\[", "$$"])
        {
            var at = text.IndexOf(d, from, StringComparison.Ordinal);
            if (at >= 0 && at < best) best = at;
        }
        return best;
    }

    /// <summary>One stretch of TeX as Unicode; strict gives null when something in it has no clean Unicode form.</summary>
    static string? Math(string tex, bool strict)
    {
        var result = new StringBuilder();
        var i = 0;
        while (i < tex.Length)
        {
            var c = tex[i];
            if (c == '\\' && i + 1 < tex.Length)
            {
                var j = i + 1;
                // A command is a run of letters, or a single other character: "\pi2" gives "pi",
                // and "\," gives ",".
                if (char.IsAsciiLetter(tex[j])) while (j < tex.Length && char.IsAsciiLetter(tex[j])) j++;
                else j++;
                var name = tex[(i + 1)..j];
                // Only strict mode builds fractions, and both braced groups must be present. Parts
                // longer than one character get parentheses to keep the meaning: \frac{a+b}{2}
                // becomes (a+b)/2.
                if (name == "frac" && strict && Group(tex, j) is var (num, afterNum) && Group(tex, afterNum) is var (den, afterDen))
                {
                    var n = Math(num, true);
                    var d = Math(den, true);
                    if (n is null || d is null) return null;
                    result.Append(n.Length == 1 ? n : $"({n})").Append('/').Append(d.Length == 1 ? d : $"({d})");
                    i = afterDen;
                    continue;
                }
                if (name == "sqrt" && Group(tex, j) is var (radicand, afterRad))
                {
                    var r = Math(radicand, strict);
                    if (r is null) return null;
                    result.Append('√').Append(r.Length == 1 ? r : $"({r})");
                    i = afterRad;
                    continue;
                }
                if (Symbols.TryGetValue(name, out var symbol))
                {
                    result.Append(symbol);
                    i = j;
                    continue;
                }
                // An unknown command makes a strict stretch fail as a whole; in ordinary text it
                // is kept with its backslash.
                if (strict) return null;
                result.Append(tex, i, j - i);
                i = j;
                continue;
            }
            if (c is '^' or '_' && i + 1 < tex.Length)
            {
                // The exponent or index is a braced group, a command, or else one character:
                // x^{10} gives x¹⁰ and x^2 gives x².
                var (part, after) = Group(tex, i + 1) ?? (tex[i + 1] == '\\' ? ControlWord(tex, i + 1) : (tex[i + 1].ToString(), i + 2));
                var inner = Math(part, strict) ?? part;
                // A degree sign already stands high and has no entry in the tables, so 90^\circ
                // becomes 90° through this case.
                var raised = inner == "°" && c == '^' ? "°" : Script(inner, c == '^' ? Superscripts : Subscripts);
                // Outside TeX an underscore is left alone, so a name such as "file_1" keeps its
                // form.
                if (raised is not null && (strict || c == '^'))
                {
                    result.Append(raised);
                    i = after;
                    continue;
                }
                if (strict) return null;
            }
            // Braces only group in TeX and are dropped there; in ordinary text they are real
            // characters and stay.
            if (strict && c is '{' or '}') { i++; continue; }
            result.Append(c);
            i++;
        }
        return result.ToString();
    }

    /// <summary>
    /// Keeps the backslash in the returned text, so that Math can translate it as a command.
    /// </summary>
    static (string, int) ControlWord(string tex, int i)
    {
        var j = i + 1;
        while (j < tex.Length && char.IsAsciiLetter(tex[j])) j++;
        return (tex[i..j], j);
    }

    /// <summary>The braced group starting at i (after blanks), and the index after it.</summary>
    static (string, int)? Group(string tex, int i)
    {
        while (i < tex.Length && tex[i] == ' ') i++;
        // Null covers both no group at i and, at the end of the method, a group that is never
        // closed.
        if (i >= tex.Length || tex[i] != '{') return null;
        // Counts nested braces so the outer pair decides: "{a{b}c}" gives "a{b}c".
        var depth = 0;
        for (var j = i; j < tex.Length; j++)
        {
            if (tex[j] == '{') depth++;
            else if (tex[j] == '}' && --depth == 0) return (tex[(i + 1)..j], j + 1);
        }
        return null;
    }
}
