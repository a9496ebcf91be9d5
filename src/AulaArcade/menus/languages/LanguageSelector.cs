using AulaArcade.Engine;
using static AulaArcade.Menus.LanguageManager;

namespace AulaArcade.Menus;

/// <summary>Four language buttons. When shown, the button of the current language is drawn selected.</summary>
public class LanguageSelector : Component
{
    public Button? Spanish;
    public Button? English;
    public Button? French;
    public Button? Portuguese;

    private LanguageUpdate? _listener;

    protected override void OnEnable()
    {
        _listener ??= _ => ShowCurrent();
        AddListener(_listener);
        ShowCurrent();
    }

    protected override void OnDisable() => RemoveListener(_listener);

    public void SelectSpanish() => SetCurrentLanguage(LanguageEnum.Spanish);
    public void SelectEnglish() => SetCurrentLanguage(LanguageEnum.English);
    public void SelectPortuguese() => SetCurrentLanguage(LanguageEnum.Portuguese);
    public void SelectFrench() => SetCurrentLanguage(LanguageEnum.French);

    /// <summary>The button of the current language is the selected one; a language outside 0 to 3 selects none.</summary>
    public Button? CurrentButton() => (int)GetCurrentLanguage() switch
    {
        0 => Spanish,
        1 => English,
        2 => Portuguese,
        3 => French,
        _ => null,
    };

    private void ShowCurrent()
    {
        var current = CurrentButton();
        if (current != null)
        {
            current.Select();
            return;
        }
        if (Host != null && Host.Ui.Selected is Button b && (b == Spanish || b == English || b == French || b == Portuguese))
            Host.Ui.Selected = null;
    }
}
