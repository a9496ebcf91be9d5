using AulaArcade.Server.Pictures;

namespace AulaArcade.Server.Teacher.Banks;

/// <summary>A text of a bank with the pictures it shows (addresses as the bank wrote them).</summary>
public sealed record BankRich(string Text, IReadOnlyList<string> Pictures)
{
    public static BankRich Html(string html)
    {
        var (text, pictures) = BankText.FromHtml(html);
        return new BankRich(text, pictures);
    }

    public static BankRich Plain(string text) => new(BankText.Tidy(text), []);
}

/// <summary>
/// Turns what a reader found into playable questions or reasons to skip, with the same rules for every format:
/// 2 to 4 options, exactly one right, every option and the question with a text or a picture, pictures PNG or
/// JPEG within the pixel budget.
/// </summary>
public sealed class BankBuilder(Func<string, byte[]?> findPicture)
{
    /// <summary>Reads a picture by the address a text gives; null when there is none. A package changes it per file.</summary>
    public Func<string, byte[]?> FindPicture { get; set; } = findPicture;

    public const int MaxOptions = 4;

    readonly List<BankQuestion> questions = [];
    readonly List<BankSkip> skipped = [];

    public Bank Build(string format, string? name) => new(format, name, questions, skipped);

    public void Skip(string title, string where, string reason) => skipped.Add(new BankSkip(Short(title), where, reason));

    public void TrueFalse(string title, string where, BankRich stem, bool answer, string trueText = "True", string falseText = "False") =>
        Choice(title, where, stem, [(BankRich.Plain(trueText), answer), (BankRich.Plain(falseText), !answer)]);

    public void Choice(string title, string where, BankRich stem, IReadOnlyList<(BankRich Text, bool Right)> options)
    {
        title = title.Trim().Length > 0 ? title.Trim() : stem.Text;
        var right = options.Count(o => o.Right);
        var reason = options.Count switch
        {
            < 2 => "fewer than 2 options",
            > MaxOptions => $"{options.Count} options; the games show at most {MaxOptions}",
            _ when right == 0 => "no right option",
            _ when right > 1 => "several right options",
            _ => null,
        };
        if (reason is not null) { Skip(title, where, reason); return; }

        try
        {
            var picture = Picture(stem);
            if (stem.Text.Length == 0 && picture is null) { Skip(title, where, "the question has no text or picture"); return; }
            var built = new List<BankOption>();
            foreach (var (text, isRight) in options)
            {
                var optionPicture = Picture(text);
                if (text.Text.Length == 0 && optionPicture is null) { Skip(title, where, "an option has no text or picture"); return; }
                built.Add(new BankOption(text.Text, optionPicture, isRight));
            }
            if (built.Select(o => (o.Text, o.Picture?.Source)).Distinct().Count() < built.Count)
            {
                Skip(title, where, "two options are the same");
                return;
            }
            questions.Add(new BankQuestion(Short(title), where, stem.Text, picture, built));
        }
        catch (BankException e)
        {
            Skip(title, where, e.Message);
        }
    }

    /// <summary>The first picture of a text, read and checked; a picture that cannot be used skips its question.</summary>
    BankPicture? Picture(BankRich rich)
    {
        if (rich.Pictures.Count == 0) return null;
        var source = rich.Pictures[0];
        var data = source.StartsWith("data:", StringComparison.OrdinalIgnoreCase) ? DataUri(source) : FindPicture(source);
        var shown = source.StartsWith("data:", StringComparison.OrdinalIgnoreCase) ? "embedded picture" : $"picture '{source}'";
        if (data is null) throw new BankException($"{shown} was not found");
        if (PictureNames.Detect(data) is null) throw new BankException($"{shown} is not a PNG or JPEG picture");
        if (PictureNames.Size(data) is not { } size) throw new BankException($"{shown} cannot be read");
        if ((long)size.Width * size.Height > PictureNames.PixelBudget)
            throw new BankException($"{shown} is too large: {new PictureTooLargeException(size.Width, size.Height).Message}");
        return new BankPicture(source.StartsWith("data:", StringComparison.OrdinalIgnoreCase) ? "embedded" : source, data);
    }

    static byte[]? DataUri(string uri)
    {
        var comma = uri.IndexOf(',');
        if (comma < 0 || !uri[..comma].EndsWith(";base64", StringComparison.OrdinalIgnoreCase)) return null;
        try
        {
            return Convert.FromBase64String(uri[(comma + 1)..]);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    static string Short(string title)
    {
        var line = title.Split('\n')[0];
        return line.Length <= 80 ? line : line[..77] + "...";
    }
}
