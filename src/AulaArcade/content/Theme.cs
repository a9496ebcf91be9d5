using AulaArcade.Engine;

namespace AulaArcade.Content;

/// <summary>
/// The one palette of the app: menus, question panels, summary, statistics, HUDs and the pictures drawn for them
/// take their colours from here, each colour under one name. Blue is the accent (selection, secondary buttons),
/// orange confirms and starts, green marks right and red wrong; ink is the text on light cards.
/// </summary>
public static class Theme
{
    // Hues (also the games' colours and the balls of game 3).
    public static readonly Color Orange = Color.FromBytes(0xFF, 0x8A, 0x1E);
    public static readonly Color Blue = Color.FromBytes(0x3D, 0x7B, 0xF7);
    public static readonly Color Green = Color.FromBytes(0x22, 0xA8, 0x4F);
    public static readonly Color Red = Color.FromBytes(0xE0, 0x3E, 0x45);
    /// <summary>The lower end of the menu backdrop, and a ball of game 3.</summary>
    public static readonly Color Purple = Color.FromBytes(0x8B, 0x5C, 0xF6);
    /// <summary>Figures on cards: scores, multipliers, counts.</summary>
    public static readonly Color DeepPurple = Color.FromBytes(0x6C, 0x4A, 0xD6);
    public static readonly Color Teal = Color.FromBytes(0x14, 0xB8, 0xA6);
    public static readonly Color Yellow = Color.FromBytes(0xFA, 0xCC, 0x15);
    public static readonly Color Pink = Color.FromBytes(0xEC, 0x48, 0x99);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x3A);

    // Tints and shades of the hues, for card faces and gradients.
    public static readonly Color BlueLight = Color.FromBytes(0xE4, 0xEE, 0xFF);
    public static readonly Color GreenLight = Color.FromBytes(0xDC, 0xF6, 0xE3);
    public static readonly Color RedLight = Color.FromBytes(0xFD, 0xE3, 0xE3);
    public static readonly Color OrangeDeep = Color.FromBytes(0xF2, 0x6B, 0x0C);

    // Neutrals.
    public static readonly Color Ink = Color.FromBytes(0x1F, 0x2A, 0x44);
    public static readonly Color MutedInk = Color.FromBytes(0x5B, 0x67, 0x80);
    public static readonly Color Paper = Color.FromBytes(0xFF, 0xFF, 0xFF);
    public static readonly Color PaperLow = Color.FromBytes(0xF1, 0xF4, 0xF9);
    public static readonly Color Line = Color.FromBytes(0xD5, 0xDC, 0xE8);
    /// <summary>White text on the backdrop that is not a title.</summary>
    public static readonly Color SoftWhite = new(1f, 1f, 1f, 0.88f);
    /// <summary>The button of a choice pair that is not the chosen one looks a little dimmer.</summary>
    public static readonly Color Unchosen = new(0.80f, 0.82f, 0.88f, 1f);

    // The people drawn on the menus.
    public static readonly Color Skin = Color.FromBytes(0xF5, 0xC6, 0x9A);
    public static readonly Color Hair = Color.FromBytes(0x5B, 0x34, 0x1C);

    /// <summary>The upper end of the menu backdrop (its lower end is <see cref="Purple"/>).</summary>
    public static readonly Color BackdropTop = Color.FromBytes(0x4C, 0x6E, 0xF5);

    /// <summary>The dark veil behind a question panel, the summary or a game's modal panels.</summary>
    public static Color PanelVeil(float alpha) => new(0.05f, 0.07f, 0.14f, alpha);
    /// <summary>The veil of the menus behind a waiting card or a how-to-play card.</summary>
    public static Color MenuVeil(float alpha) => new(0.08f, 0.1f, 0.2f, alpha);
}
