using AulaArcade.Engine;
using AulaArcade.Session;

namespace AulaArcade.Menus;

/// <summary>
/// The games of "game-select" as the pages of a horizontal paged list, in the order of the game numbers (page 0
/// game 1, 1 game 2, 2 game 3, 3 game 6), with previous and next buttons.
/// </summary>
public class GameCarousel : Component
{
    public ScrollRect? Scroll;
    public Button? PreviousButton;
    public Button? NextButton;

    public int CurrentPage => Scroll?.CurrentPage ?? 0;

    /// <summary>Stores the page on show under "gameSelected".</summary>
    public void SelectGame() => Services.Preferences.SetInt(StoredKeys.GameSelected, CurrentPage);

    public void Next() => Scroll?.Next();
    public void Previous() => Scroll?.Previous();

    /// <summary>Opens on the game chosen last, so "back" from its selection screen finds its card again.</summary>
    protected override void Start()
    {
        var stored = Services.Preferences.GetInt(StoredKeys.GameSelected, 0);
        if (Scroll != null && stored > 0 && stored < Scroll.PageCount) Scroll.GoToPage(stored, animate: false);
    }

    protected override void Update()
    {
        if (Scroll == null) return;
        var page = Scroll.CurrentPage;
        if (PreviousButton != null) PreviousButton.Interactable = page > 0;
        if (NextButton != null) NextButton.Interactable = page < Scroll.PageCount - 1;
    }
}
