using AulaArcade.Content;
using AulaArcade.Engine;

namespace AulaArcade.Menus;

/// <summary>The page controls of "modules": previous/next enabled at the ends, "Page 1 of 2", the empty notice.</summary>
public class ModulePager : Component
{
    public ScrollRect? Scroll;
    public Button? PreviousButton;
    public Button? NextButton;
    public Label? PageLabel;
    public GameObject? Empty;

    private int _pages;
    // What the page label shows now: it is rebuilt only when one of these changes, not every frame.
    private (LanguageManager.LanguageEnum Language, int Page, int Pages)? _labelShows;

    public void OnBuilt(ModuleGroup group)
    {
        _pages = group.Pages.Count;
        Empty?.SetActive(_pages == 0);
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var page = Scroll?.CurrentPage ?? 0;
        PreviousButton?.GameObject.SetActive(_pages > 1);
        NextButton?.GameObject.SetActive(_pages > 1);
        if (PreviousButton != null) PreviousButton.Interactable = page > 0;
        if (NextButton != null) NextButton.Interactable = page < _pages - 1;
        var shows = (LanguageManager.GetCurrentLanguage(), page, _pages);
        if (PageLabel != null && _labelShows != shows)
        {
            _labelShows = shows;
            PageLabel.Text = _pages > 1
                ? Texts.Modules.PageOf.Current.Replace("<PAGE>", (page + 1).ToString()).Replace("<PAGES>", _pages.ToString())
                : "";
        }
    }
}

/// <summary>The line under a module's title: its number of questions (the backend sends no description).</summary>
public class ModuleCaption : Component
{
    public ModuleItem? Item;
    public Label? Caption;

    private (LanguageManager.LanguageEnum Language, int Count)? _shows;

    protected override void LateUpdate()
    {
        if (Item == null || Caption == null) return;
        var shows = (LanguageManager.GetCurrentLanguage(), Item.QuestionCount);
        if (_shows == shows) return;
        _shows = shows;
        Caption.Text = Item.QuestionCount switch
        {
            <= 0 => "",
            1 => Texts.Modules.OneQuestion.Current,
            var n => Texts.Modules.QuestionCount.Current.Replace("<COUNT>", n.ToString()),
        };
    }
}
