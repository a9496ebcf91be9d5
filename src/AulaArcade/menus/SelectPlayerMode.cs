using AulaArcade.Engine;
using AulaArcade.Session;

namespace AulaArcade.Menus;

/// <summary>
/// Character and mode of games 1 and 2 ("select-player"). Each pair shows its choice by making the chosen button
/// non-interactable (drawn in its selected look). It always starts on practice and the girl (orange).
/// </summary>
public class SelectPlayerMode : Component
{
    public Button? Practice;
    public Button? Normal;
    public Button? PlayerOrange;
    public Button? PlayerBlue;

    protected override void Start()
    {
        SelectPractice(true);
        SelectPlayerOrange(true);
    }

    /// <summary>True chooses practice.</summary>
    public void SelectPractice(bool sw)
    {
        if (Practice != null) Practice.Interactable = !sw;
        if (Normal != null) Normal.Interactable = sw;
    }

    /// <summary>True chooses the orange character (the girl).</summary>
    public void SelectPlayerOrange(bool sw)
    {
        if (PlayerOrange != null) PlayerOrange.Interactable = !sw;
        if (PlayerBlue != null) PlayerBlue.Interactable = sw;
    }

    public void SavePreferences()
    {
        var prefs = Services.Preferences;
        prefs.SetInt(StoredKeys.IsPractice, Practice != null && !Practice.Interactable ? 1 : 0);
        prefs.SetInt(StoredKeys.IsBoy, PlayerOrange != null && PlayerOrange.Interactable ? 1 : 0);
    }
}
