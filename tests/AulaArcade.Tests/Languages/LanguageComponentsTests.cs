/*
 * Exercises the components that show localized content, running them on a GameHost without a
 * screen. The current language and the listener list are static in LanguageManager, so they
 * outlive a test unless they are reset before and after it. Each test creates objects on its own
 * host, changes the language through SetCurrentLanguage, and reads what the Label, Image or
 * focused Button then holds. Enabling and disabling objects matters throughout, because a
 * component listens only while its object is enabled and catches up when it is enabled again.
 */
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Menus;
using static AulaArcade.Menus.LanguageManager;

namespace AulaArcade.Tests.Languages;

public class LanguageComponentsTests : IDisposable
{
    private readonly GameHost _host = new();

    /// <summary>
    /// The reset runs before each test as well as after, since xUnit builds a new instance per test
    /// but static state left by another class would carry over.
    /// </summary>
    public LanguageComponentsTests() => ResetForTests();
    public void Dispose() => ResetForTests();

    /// <summary>
    /// Returns both components because some tests check the label and others need the localizer.
    /// Set is called after the Label exists on the same object, and its result is the component
    /// itself.
    /// </summary>
    private (Label Label, LanguageText Text) LocalizedLabel(LocalizedText text)
    {
        var go = _host.CreateObject("Label");
        var label = go.AddComponent<Label>();
        var localized = go.AddComponent<LanguageText>().Set(text);
        return (label, localized);
    }

    [Fact]
    public void ALabelSwitchesWithTheLanguageAndAHiddenOneCatchesUpWhenShown()
    {
        var (shown, _) = LocalizedLabel(Texts.Questions.Confirm);
        var (hidden, _) = LocalizedLabel(Texts.Pause.Resume);
        Assert.Equal("Confirmar", shown.Text);

        hidden.GameObject.SetActive(false);
        SetCurrentLanguage(LanguageEnum.French);
        Assert.Equal("Valider", shown.Text);
        // The hidden label still holds the Spanish text here: its listener went away with
        // SetActive(false), so the change to French did not reach it.
        Assert.Equal("Continuar", hidden.Text);

        hidden.GameObject.SetActive(true);
        Assert.Equal("Reprendre", hidden.Text);
    }

    [Fact]
    public void ListenersExistOnlyWhileTheirObjectsAreEnabled()
    {
        var (label, _) = LocalizedLabel(Texts.Common.Back);
        Assert.Equal(1, ListenerCount);
        label.GameObject.SetActive(false);
        Assert.Equal(0, ListenerCount);
        label.GameObject.SetActive(true);
        _host.Destroy(label.GameObject);
        Assert.Equal(0, ListenerCount);
    }

    [Fact]
    public void AnEmptyVariantShowsAnEmptyTextAndAnEmptyPictureNoPicture()
    {
        // The variants are given in the order Spanish, English, Portuguese, French, so the empty
        // one is English.
        var (label, _) = LocalizedLabel(new LocalizedText("Hola", "", "Olá", "Salut"));
        var go = _host.CreateObject("Flag");
        var image = go.AddComponent<Image>();
        var localized = go.AddComponent<LanguageImage>();
        var spanishFlag = new Texture2D(1, 1, new byte[4], "es");
        localized.Spanish = spanishFlag;
        // The picture is assigned after the component was added, so it has to be applied by hand
        // before the first check.
        localized.UpdateImage(GetCurrentLanguage());
        Assert.Same(spanishFlag, image.Sprite);

        SetCurrentLanguage(LanguageEnum.English);

        Assert.Equal("", label.Text);
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void ARichTextLabelKeepsItsTags()
    {
        var go = _host.CreateObject("Rich");
        var label = go.AddComponent<Label>();
        var rich = go.AddComponent<LanguageRichText>().Set(new LocalizedText("<b>Hola</b>", "<b>Hi</b>", "<b>Olá</b>", "<b>Salut</b>"));
        SetCurrentLanguage(LanguageEnum.Portuguese);
        Assert.Equal("<b>Olá</b>", label.Text);
        Assert.True(label.RichText);
        Assert.Same(label, rich.textObject);
    }

    /// <summary>
    /// The parent is inactive while the four buttons are assigned, so the selector is first
    /// enabled, by the test that uses it, with its fields already filled.
    /// </summary>
    private LanguageSelector Selector()
    {
        var go = _host.CreateObject("Languages");
        go.SetActive(false);
        var s = go.AddComponent<LanguageSelector>();
        s.Spanish = _host.CreateObject("es", go.Transform).AddComponent<Button>();
        s.English = _host.CreateObject("en", go.Transform).AddComponent<Button>();
        s.French = _host.CreateObject("fr", go.Transform).AddComponent<Button>();
        s.Portuguese = _host.CreateObject("pt", go.Transform).AddComponent<Button>();
        return s;
    }

    /// <summary>
    /// Value 6 has no button, so nothing is selected and the name comes out as null instead of
    /// falling back to the Spanish button.
    /// </summary>
    [Theory]
    [InlineData(0, "es")]
    [InlineData(1, "en")]
    [InlineData(2, "pt")]
    [InlineData(3, "fr")]
    [InlineData(6, null)]
    public void ShowingTheSelectorSelectsTheButtonOfTheCurrentLanguage(int language, string? button)
    {
        var s = Selector();
        SetCurrentLanguage((LanguageEnum)language);
        s.GameObject.SetActive(true);
        Assert.Equal(button, (_host.Ui.Selected as Button)?.Name);
    }

    [Fact]
    public void TheFourSelectOperationsSetTheirLanguage()
    {
        var s = Selector();
        var seen = new List<LanguageEnum>();
        AddListener(seen.Add);
        s.SelectEnglish();
        s.SelectPortuguese();
        s.SelectFrench();
        s.SelectSpanish();
        Assert.Equal(new[] { LanguageEnum.English, LanguageEnum.Portuguese, LanguageEnum.French, LanguageEnum.Spanish }, seen);
    }
}
