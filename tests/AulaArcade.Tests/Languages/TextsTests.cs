/*
 * Checks the text catalogue itself, without any screen. Reflection walks the nested groups of
 * Texts and feeds each text to a theory that compares its four variants, so a newly added text is
 * covered without touching the tests. The remaining tests pin list sizes, a few exact wordings and
 * the replacement of markers.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using AulaArcade.Content;
using static AulaArcade.Menus.LanguageManager;

namespace AulaArcade.Tests.Languages;

public class TextsTests
{
    /// <summary>Every text of the catalogue with the place it comes from.</summary>
    public static IEnumerable<object[]> Catalogue()
    {
        // A static field may hold a single text or a list of them. List entries get their index in
        // the label, such as Figures[10], so a failure points at the exact text. Fields of other
        // types are passed over.
        foreach (var group in typeof(Texts).GetNestedTypes())
            foreach (var field in group.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                var value = field.GetValue(null);
                if (value is LocalizedText text) yield return new object[] { $"{group.Name}.{field.Name}", text };
                else if (value is IEnumerable<LocalizedText> list)
                {
                    var i = 0;
                    foreach (var t in list) yield return new object[] { $"{group.Name}.{field.Name}[{i++}]", t };
                }
            }
    }

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void EveryTextHasFourVariantsWithTheSameMarkers(string where, LocalizedText text)
    {
        var variants = new[] { text.Spanish, text.English, text.Portuguese, text.French };
        Assert.All(variants, v => Assert.False(string.IsNullOrWhiteSpace(v), $"{where} has an empty variant"));
        // Spanish is the reference the other variants are compared with, so a marker missing or
        // doubled in a translation fails, and so does one found only there.
        var markers = Markers(text.Spanish);
        Assert.All(variants, v => Assert.Equal(markers, Markers(v)));
    }

    /// <summary>
    /// Sorting lets a translation place its markers in another order, while repeats still count.
    /// Only names in capitals match: &lt;CODE&gt; is a marker, &lt;b&gt; is not.
    /// </summary>
    private static string[] Markers(string s) => Regex.Matches(s, "<[A-Z]+>").Select(m => m.Value).Order().ToArray();

    /// <summary>
    /// The sizes guard lists that are read by position, and the entry at index 10 catches a
    /// reordering that would keep the count at 13.
    /// </summary>
    [Fact]
    public void TheCatalogueCoversTheFourGamesAndTheThirteenStatistics()
    {
        Assert.Equal(4, Texts.Games.Names.Count);
        Assert.Equal(4, Texts.Games.HowTo.Count);
        Assert.Equal(13, Texts.Statistics.Figures.Count);
        Assert.Equal("Meilleur score : Tour du monde", Texts.Statistics.Figures[10].French);
    }

    [Theory]
    [InlineData(LanguageEnum.Spanish, "Pregunta #")]
    [InlineData(LanguageEnum.English, "Question #")]
    [InlineData(LanguageEnum.Portuguese, "Questão #")]
    [InlineData(LanguageEnum.French, "Question #")]
    public void QuestionNumberPrefixPerLanguage(LanguageEnum language, string prefix) =>
        Assert.Equal(prefix, Texts.Questions.NumberPrefix.For(language));

    [Fact]
    public void MarkersAreReplacedInEveryVariant()
    {
        // Replace gives back a text whose variants are all filled in, so the caller can still
        // choose the language afterwards.
        var code = Texts.SignIn.ConfirmationCode.Replace("<CODE>", "A1B-2C3");
        Assert.Equal("Code de confirmation : A1B-2C3", code.French);
        Assert.Equal("Código de confirmação: A1B-2C3", code.Portuguese);
    }
}
