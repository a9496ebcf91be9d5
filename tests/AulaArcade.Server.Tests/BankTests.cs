/*
 * Checks how BankReader turns GIFT, Aiken, Moodle XML, QTI 1.2 and QTI 2.1 files into questions to
 * play and questions to skip. Many of the theories read fixture banks through ReadFixture; the
 * other tests build a bank in a temporary folder or hand raw bytes to BankReader.Read. Two levels
 * of failure are kept apart: a question that cannot be used lands in Skipped with a reason while
 * the rest of the bank is still read, but a file or package that cannot be accepted as a whole
 * raises BankException.
 */
using System.IO.Compression;
using System.Text;
using AulaArcade.Server.Teacher.Banks;

namespace AulaArcade.Server.Tests;

public class BankTests
{
    /// <summary>
    /// Looked up beside the test assembly, so the build has to copy the fixture banks to the output
    /// directory.
    /// </summary>
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Fixtures", "banks");

    /// <summary>
    /// The name "qti21.zip" matches no file in the fixture folder: it selects a package that is
    /// zipped afresh on each call. Other names are read straight from the folder.
    /// </summary>
    static Bank ReadFixture(string name) =>
        name == "qti21.zip" ? BankReader.ReadFile(Qti21Package()) : BankReader.ReadFile(Path.Combine(Folder, name));

    /// <summary>The QTI 2.1 fixture folder packed as a course platform exports it.</summary>
    static string Qti21Package()
    {
        // A new directory for each call, because CreateFromDirectory throws when the target zip
        // exists and several theory cases pack the same fixture.
        var path = Path.Combine(Directory.CreateTempSubdirectory("aula-qti-").FullName, "shapes-qti21.zip");
        // Entry names are relative to the qti21 folder and leave its own name out, so
        // imsmanifest.xml ends up at the root of the package.
        ZipFile.CreateFromDirectory(Path.Combine(Folder, "qti21"), path);
        return path;
    }

    // File, question title, and what becomes of it: "played" or the reason it is skipped.
    public static TheoryData<string, string, string> Kinds => new()
    {
        { "shapes.gift", "Circle", "played" },
        { "shapes.gift", "Square sides", "played" },
        { "shapes.gift", "Escapes", "played" },
        { "shapes.gift", "Red picture", "played" },
        { "shapes.gift", "Missing word", "played" },
        { "shapes.gift", "Pi", "played" },
        { "shapes.gift", "Too many", "5 options; the games show at most 4" },
        { "shapes.gift", "Two right", "several right options" },
        { "shapes.gift", "Numeric", "numeric question" },
        { "shapes.gift", "Short", "short answer question" },
        { "shapes.gift", "Matching", "matching question" },
        { "shapes.gift", "Essay", "essay question" },
        { "shapes.gift", "Lost picture", "picture 'missing.png' was not found" },
        { "shapes-aiken.txt", "Which shape is round?", "played" },
        { "shapes-aiken.txt", "How many sides has a pentagon?", "5 options; the games show at most 4" },
        { "shapes-aiken.txt", "Which are even?", "several right options" },
        { "shapes-aiken.txt", "What colour is the sky?", "ANSWER C is not one of the options" },
        { "shapes-moodle.xml", "Round", "played" },
        { "shapes-moodle.xml", "Blue picture", "played" },
        { "shapes-moodle.xml", "Square sides", "played" },
        { "shapes-moodle.xml", "Two right", "several right options" },
        { "shapes-moodle.xml", "Sides", "numeric question" },
        { "shapes-moodle.xml", "Describe", "essay question" },
        { "shapes-moodle.xml", "Match", "matching question" },
        { "shapes-moodle.xml", "Name it", "short answer question" },
        { "shapes-moodle.xml", "Gaps", "cloze question" },
        { "shapes-moodle.xml", "Five options", "5 options; the games show at most 4" },
        { "shapes-qti12.xml", "Round", "played" },
        { "shapes-qti12.xml", "Red picture", "played" },
        { "shapes-qti12.xml", "Even ones", "several right options" },
        { "shapes-qti12.xml", "Sides", "numeric question" },
        { "shapes-qti12.xml", "Name it", "short answer question" },
        { "qti21.zip", "Round", "played" },
        { "qti21.zip", "Red picture", "played" },
        { "qti21.zip", "Name it", "short answer question" },
        { "qti21.zip", "Even ones", "several right options" },
    };

    /// <summary>
    /// A question must be in exactly one of the two lists. "Too many" in shapes.gift, for example,
    /// must be missing from Questions and be found once in Skipped, with the reason "5 options; the
    /// games show at most 4". The title is the key, so it has to be unique within its fixture.
    /// </summary>
    [Theory, MemberData(nameof(Kinds))]
    public void EachKindOfQuestionIsPlayedOrSkippedWithItsReason(string file, string title, string expected)
    {
        var bank = ReadFixture(file);
        var played = bank.Questions.Where(q => q.Title == title).ToList();
        var skipped = bank.Skipped.Where(s => s.Title == title).ToList();
        if (expected == "played")
        {
            // Single also fails when the same question was read twice, and Empty when it was both
            // played and skipped.
            Assert.Single(played);
            Assert.Empty(skipped);
        }
        else
        {
            Assert.Empty(played);
            Assert.Equal(expected, Assert.Single(skipped).Reason);
        }
    }

    /// <summary>
    /// A null name means the bank gives none, as with the Aiken and QTI 2.1 fixtures. The place is
    /// worded by format: a line number for GIFT, Aiken and Moodle XML, an item identifier for both
    /// QTI versions.
    /// </summary>
    [Theory]
    [InlineData("shapes.gift", "GIFT", "Shapes", "line 4")]
    [InlineData("shapes-aiken.txt", "Aiken", null, "line 1")]
    [InlineData("shapes-moodle.xml", "Moodle XML", "Shapes", "line 4")]
    [InlineData("shapes-qti12.xml", "QTI 1.2", "Shapes quiz", "item q1")]
    [InlineData("qti21.zip", "QTI 2.1", null, "item round")]
    public void TheFormatIsToldByContentAndTheFirstQuestionSaysWhereItIs(string file, string format, string? name, string where)
    {
        var bank = ReadFixture(file);
        Assert.Equal(format, bank.Format);
        Assert.Equal(name, bank.Name);
        // Index 0 is the first playable question, which need not be the first in the file, since
        // skipped ones are in another list.
        Assert.Equal(where, bank.Questions[0].Where);
    }

    [Fact]
    public void AFileIsReadByItsContentWhateverItsName()
    {
        // The extensions are crossed: Moodle XML is named .txt and GIFT is named .xml. A reader
        // that went by the extension would report the wrong format for both.
        var folder = Directory.CreateTempSubdirectory("aula-bank-").FullName;
        File.Copy(Path.Combine(Folder, "shapes-moodle.xml"), Path.Combine(folder, "export.txt"));
        File.Copy(Path.Combine(Folder, "shapes.gift"), Path.Combine(folder, "questions.xml"));
        Assert.Equal("Moodle XML", BankReader.ReadFile(Path.Combine(folder, "export.txt")).Format);
        Assert.Equal("GIFT", BankReader.ReadFile(Path.Combine(folder, "questions.xml")).Format);
    }

    // File, question title, question text, options in order with the right one marked by "*".
    public static TheoryData<string, string, string, string> Texts => new()
    {
        { "shapes.gift", "Circle", "Which shape is round?", "*A circle|A square|A triangle" },
        { "shapes.gift", "Square sides", "A square has four sides.", "*True|False" },
        { "shapes.gift", "Escapes", "What is 1 = 1 { in braces }?", "*A ~ tilde|A # hash" },
        { "shapes.gift", "Red picture", "Which colour is this?", "*Red|Blue" },
        { "shapes.gift", "Missing word", "Two and two make _____ altogether.", "*four|five|six" },
        { "shapes.gift", "Pi", "The value of π is about …", "*3.14|2.71|1.41" },
        { "shapes-aiken.txt", "Which shape is round?", "Which shape is round?", "A square|*A circle|A triangle" },
        { "shapes-moodle.xml", "Round", "Which shape is round?", "*A circle|A square|A triangle & more" },
        { "shapes-moodle.xml", "Square sides", "A square has x² area when its side is x.", "*true|false" },
        { "shapes-qti12.xml", "Round", "Which shape is round?", "A square|*A circle|A line" },
        { "qti21.zip", "Round", "Which shape is round?", "A square|*A circle|A line & a dot" },
        { "qti21.zip", "Red picture", "Which colour is this?", "*Red|Green" },
    };

    [Theory, MemberData(nameof(Texts))]
    public void TextsArrivePlainWithTheRightOptionMarked(string file, string title, string text, string options)
    {
        // Single throws when the title is missing or doubled, so a question that was wrongly
        // skipped fails here, before any text is compared.
        var question = ReadFixture(file).Questions.Single(q => q.Title == title);
        Assert.Equal(text, question.Text);
        // Joining the options into one string checks their texts, their order and the right mark
        // in one comparison. "A square|*A circle|A triangle" says that the second of three options
        // is right, and a second star would fail as well.
        Assert.Equal(options, string.Join('|', question.Options.Select(o => (o.Right ? "*" : "") + o.Text)));
    }

    [Theory]
    [InlineData("shapes.gift", "Red picture")]
    [InlineData("shapes-moodle.xml", "Blue picture")]
    [InlineData("shapes-qti12.xml", "Red picture")]
    [InlineData("qti21.zip", "Red picture")]
    public void PicturesArriveAsPngBytes(string file, string title)
    {
        var picture = ReadFixture(file).Questions.Single(q => q.Title == title).Picture;
        Assert.NotNull(picture);
        // Detect gets only the bytes, so the extension and media type it returns come from the
        // content and not from a file name.
        Assert.Equal(("png", "image/png"), Pictures.PictureNames.Detect(picture.Data));
    }

    /// <summary>
    /// The cases fix these rules: script and style elements go together with their content, a
    /// paragraph break becomes a newline, and an unclosed tag is tolerated. TeX is converted with
    /// or without the \( \) marks, so "2^{10}" gives "2¹⁰" either way. A formula with a command
    /// that has no plain form, such as \int, is left whole with its marks and is not half
    /// converted.
    /// </summary>
    [Theory]
    [InlineData("<p>One&nbsp;&amp;&nbsp;two</p><p>three</p>", "One & two\nthree")]
    [InlineData("<script>alert(1)</script>Safe <style>p{}</style>text", "Safe text")]
    [InlineData("x<sup>2</sup> + H<sub>2</sub>O", "x² + H₂O")]
    [InlineData("a &lt; b &#8804; c", "a < b ≤ c")]
    [InlineData("Area \\(\\pi r^2\\)", "Area π r²")]
    [InlineData("\\(x \\le 3\\) and \\(y \\ne 2\\)", "x ≤ 3 and y ≠ 2")]
    [InlineData("\\(\\frac{1}{2}\\) of 10", "1/2 of 10")]
    [InlineData("2^{10} bytes, 90^\\circ", "2¹⁰ bytes, 90°")]
    [InlineData("\\(\\int_0^1 f\\)", "\\(\\int_0^1 f\\)")]
    [InlineData("Not <b>closed", "Not closed")]
    public void HtmlAndTexBecomePlainUnicode(string html, string expected) =>
        Assert.Equal(expected, BankText.FromHtml(html).Text);

    [Fact]
    public void PicturesThatCannotBeUsedSkipTheirQuestion()
    {
        var folder = Directory.CreateTempSubdirectory("aula-bank-").FullName;
        // The name says PNG but the content starts with a GIF signature, so the refusal has to
        // come from looking at the bytes.
        File.WriteAllText(Path.Combine(folder, "fake.png"), "GIF89a not a png");
        // A PNG whose header claims 5000x5000 pixels: more than the budget, refused before decoding.
        var header = File.ReadAllBytes(Path.Combine(Folder, "red.png"));
        // A PNG keeps its width as a big-endian 32-bit number at offset 16, after the 8-byte
        // signature, the 4-byte chunk length and the 4-byte chunk type. On a little-endian
        // machine, swapping 5000 (0x1388) before GetBytes gives the bytes 00 00 13 88.
        BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(5000)).CopyTo(header, 16);
        // The height follows the width, at offset 20. The chunk's checksum is not recomputed, so
        // the expected message also shows that the size is reported before a checksum mismatch
        // could stop the read.
        BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(5000)).CopyTo(header, 20);
        File.WriteAllBytes(Path.Combine(folder, "huge.png"), header);
        // GIFT parts its questions by blank lines, so the empty lines in this literal are needed.
        // Picture names are taken relative to the folder of the bank, which is why fake.png and
        // huge.png are written beside it.
        File.WriteAllText(Path.Combine(folder, "bank.gift"), """
            ::Fake:: [html]Which? <img src="fake.png"> {=a ~b}

            ::Huge:: [html]Which? <img src="huge.png"> {=a ~b}

            ::Outside:: [html]Which? <img src="../../etc/passwd"> {=a ~b}
            """);
        var bank = BankReader.ReadFile(Path.Combine(folder, "bank.gift"));
        // Every question is skipped and yet no exception is raised: a bank left with nothing to
        // play is still returned, with its reasons.
        Assert.Empty(bank.Questions);
        Assert.Equal("picture 'fake.png' is not a PNG or JPEG picture", bank.Skipped.Single(s => s.Title == "Fake").Reason);
        // Only the start is compared, which leaves the wording after the pixel size free to
        // change.
        Assert.StartsWith("picture 'huge.png' is too large: 5000x5000 pixels", bank.Skipped.Single(s => s.Title == "Huge").Reason);
        // A path that leads out of the folder gets the same words as a missing file, so the reason
        // does not tell whether something exists there.
        Assert.Equal("picture '../../etc/passwd' was not found", bank.Skipped.Single(s => s.Title == "Outside").Reason);
    }

    // Each format, once in Windows-1252 without a mark and once in UTF-16 with one.
    public static TheoryData<string, string> Encoded => new()
    {
        { "gift", "::Año:: ¿Qué es un círculo? {=Una figura redonda ~Un cuadrado}" },
        { "aiken", "¿Qué es un círculo?\nA. Una figura redonda\nB. Un cuadrado\nANSWER: A" },
        { "moodle", """
            <?xml version="1.0" encoding="UTF-8"?>
            <quiz><question type="multichoice"><name><text>Año</text></name>
            <questiontext format="html"><text>¿Qué es un círculo?</text></questiontext>
            <answer fraction="100"><text>Una figura redonda</text></answer><answer fraction="0"><text>Un cuadrado</text></answer>
            </question></quiz>
            """ },
        { "qti12", """
            <?xml version="1.0" encoding="UTF-8"?>
            <questestinterop><item ident="a" title="Año"><presentation><material><mattext>¿Qué es un círculo?</mattext></material>
            <response_lid ident="r"><render_choice>
            <response_label ident="A"><material><mattext>Una figura redonda</mattext></material></response_label>
            <response_label ident="B"><material><mattext>Un cuadrado</mattext></material></response_label>
            </render_choice></response_lid></presentation>
            <resprocessing><respcondition><conditionvar><varequal respident="r">A</varequal></conditionvar><setvar>1</setvar></respcondition></resprocessing>
            </item></questestinterop>
            """ },
        { "qti21", """
            <?xml version="1.0" encoding="UTF-8"?>
            <assessmentItem xmlns="http://www.imsglobal.org/xsd/imsqti_v2p1" identifier="a" title="Año">
            <responseDeclaration identifier="RESPONSE" cardinality="single"><correctResponse><value>A</value></correctResponse></responseDeclaration>
            <itemBody><choiceInteraction responseIdentifier="RESPONSE" maxChoices="1"><prompt>¿Qué es un círculo?</prompt>
            <simpleChoice identifier="A">Una figura redonda</simpleChoice><simpleChoice identifier="B">Un cuadrado</simpleChoice>
            </choiceInteraction></itemBody></assessmentItem>
            """ },
    };

    /// <summary>
    /// The XML texts go on declaring UTF-8 in all three encodings, so a reader that followed the
    /// declaration would garble or reject them. In Windows-1252 "¿" is the single byte BF, which
    /// cannot start a character in UTF-8.
    /// </summary>
    [Theory, MemberData(nameof(Encoded))]
    public void Windows1252AndUtf16FilesAreReadRight(string format, string text)
    {
        // .NET has no code page 1252 until this provider is registered, and GetEncoding(1252)
        // would throw. Registering it again for each theory case does no harm.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        // GetBytes does not write a byte order mark, so the preamble is put in front by hand: FF
        // FE for little-endian and FE FF for big-endian. The Windows-1252 bytes have no mark at
        // all.
        byte[][] encodings =
        [
            Encoding.GetEncoding(1252).GetBytes(text),
            [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)],
            [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(text)],
        ];
        foreach (var data in encodings)
        {
            // The name passed here has no extension, so the format must be told from the decoded
            // text.
            var question = Assert.Single(BankReader.Read(data, format, _ => null).Questions);
            Assert.Equal("¿Qué es un círculo?", question.Text);
            Assert.Equal("Una figura redonda", question.Options[0].Text);
        }
    }

    // A package entry that must make the whole package refused, and the words of the refusal.
    public static TheoryData<string, string> BadPackages => new()
    {
        { "../outside.xml", "points outside the package" },
        { "items/../../outside.xml", "points outside the package" },
        { "/etc/passwd", "points outside the package" },
        { "link", "is a symbolic link" },
        { "many", "entries; a package may have at most 2000" },
        { "nomanifest", "has no imsmanifest.xml" },
    };

    [Theory, MemberData(nameof(BadPackages))]
    public void UnsafePackagesAreRefused(string entry, string message)
    {
        var stream = new MemoryStream();
        // The archive writes its central directory when it is disposed, so this block has to end
        // before the bytes are taken for reading. leaveOpen keeps the stream from being closed
        // along with it.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            // Each case but "nomanifest" gets a good manifest, so that a missing one cannot be the
            // cause of the refusal. It also counts as one entry of the package.
            if (entry != "nomanifest") AddEntry(zip, "imsmanifest.xml", File.ReadAllText(Path.Combine(Folder, "qti21", "imsmanifest.xml")));
            switch (entry)
            {
                case "link":
                    var link = zip.CreateEntry("images/red.png");
                    // The upper 16 bits of the attributes hold the Unix file mode: 0xA000 marks a
                    // symbolic link and 0x1FF is permission 0777. The shifted value is above
                    // int.MaxValue, so the constant cast compiles only inside unchecked.
                    link.ExternalAttributes = unchecked((int)(0xA1FFu << 16));
                    // A zip stores the target of a link as the content of its entry.
                    using (var w = new StreamWriter(link.Open())) w.Write("/etc/passwd");
                    break;
                case "many":
                    // With the manifest the package holds MaxZipEntries + 2 entries. The text
                    // expected in BadPackages spells out 2000, so it has to be kept in step with
                    // the limit.
                    for (var i = 0; i < BankReader.MaxZipEntries + 1; i++) zip.CreateEntry($"e{i}.txt");
                    break;
                case "nomanifest":
                    AddEntry(zip, "items/round.xml", File.ReadAllText(Path.Combine(Folder, "qti21", "items", "round.xml")));
                    break;
                default:
                    // The case text itself is the entry name, and ZipArchive stores it as given.
                    // "items/../../outside.xml" goes down one level and up two, so it ends outside
                    // although it starts with an ordinary folder.
                    AddEntry(zip, entry, "<x/>");
                    break;
            }
        }
        var error = Assert.Throws<BankException>(() => BankReader.Read(stream.ToArray(), "bank.zip", _ => null));
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// The writer must be closed before the next entry is opened, because an archive in Create mode
    /// allows only one open entry at a time.
    /// </summary>
    static void AddEntry(ZipArchive zip, string name, string text)
    {
        using var writer = new StreamWriter(zip.CreateEntry(name).Open());
        writer.Write(text);
    }

    /// <summary>
    /// The cases are text without a question, XML with an unknown root, XML that breaks off, and
    /// XML with a document type that declares an external entity. The last must be refused like
    /// broken XML, so the entity's file never becomes question text.
    /// </summary>
    [Theory]
    [InlineData("Just some notes.\nNothing to ask.", "is not a question bank")]
    [InlineData("<html><body>hi</body></html>", "neither Moodle XML nor QTI")]
    [InlineData("<quiz><question>", "is not well-formed XML")]
    [InlineData("<!DOCTYPE quiz [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><quiz>&x;</quiz>", "is not well-formed XML")]
    public void FilesThatAreNoBankAreRefusedWithAReason(string text, string message)
    {
        var error = Assert.Throws<BankException>(() => BankReader.Read(Encoding.UTF8.GetBytes(text), "bank.txt", _ => null));
        Assert.Contains(message, error.Message);
    }
}
