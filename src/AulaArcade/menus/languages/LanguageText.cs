using AulaArcade.Content;
using AulaArcade.Engine;
using static AulaArcade.Menus.LanguageManager;

namespace AulaArcade.Menus;

/// <summary>
/// A label that carries its text in the four languages and shows the current one. It listens to language changes
/// only while enabled; a hidden label catches up with the current language when it is shown again.
/// </summary>
public class LanguageText : Component
{
    public string Spanish = "";
    public string English = "";
    public string Portuguese = "";
    public string French = "";
    public Label? textObject;

    private LanguageUpdate? _listener;

    /// <summary>Takes the four variants of a catalogue text.</summary>
    public LanguageText Set(LocalizedText text)
    {
        (Spanish, English, Portuguese, French) = (text.Spanish, text.English, text.Portuguese, text.French);
        if (textObject != null) UpdateText(GetCurrentLanguage());
        return this;
    }

    protected override void OnEnable()
    {
        _listener ??= UpdateText;
        AddListener(_listener);
        textObject = GetComponent<Label>();
        if (textObject != null) Prepare(textObject);
        UpdateText(GetCurrentLanguage());
    }

    /// <summary>Readies the label before its first text (the rich-text variant switches its tags on).</summary>
    protected virtual void Prepare(Label label) { }

    protected override void OnDisable() => RemoveListener(_listener);

    public void UpdateText(LanguageEnum language)
    {
        // An empty variant shows an empty text: no fallback to another language.
        if (textObject != null) textObject.Text = Pick(language, Spanish, English, Portuguese, French);
    }
}

/// <summary>As <see cref="LanguageText"/>, for a label whose texts carry rich-text tags (&lt;b&gt;, &lt;color=…&gt;).</summary>
public class LanguageRichText : LanguageText
{
    public new LanguageRichText Set(LocalizedText text)
    {
        base.Set(text);
        return this;
    }

    protected override void Prepare(Label label) => label.RichText = true;
}

/// <summary>An image that carries a picture per language and shows the current one.</summary>
public class LanguageImage : Component
{
    public Texture2D? Spanish;
    public Texture2D? English;
    public Texture2D? Portuguese;
    public Texture2D? French;
    public Image? imageObject;

    private LanguageUpdate? _listener;

    protected override void OnEnable()
    {
        _listener ??= UpdateImage;
        AddListener(_listener);
        imageObject = GetComponent<Image>();
        UpdateImage(GetCurrentLanguage());
    }

    protected override void OnDisable() => RemoveListener(_listener);

    public void UpdateImage(LanguageEnum language)
    {
        if (imageObject != null) imageObject.Sprite = Pick(language, Spanish, English, Portuguese, French);
    }
}
