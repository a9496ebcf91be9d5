/*
 * Holds one immutable palette per scene, which the model builders read, so the three towers share
 * their geometry and differ in colour and scenery. The builders branch on Scenery for decorations
 * and stone size, and the brick texture cache uses the whole record as part of its key. The
 * previews walk All to register a scene per moment and look.
 */
using AulaArcade.Engine;
using AulaArcade.Scenes;
using static AulaArcade.Content.ModelKit;

namespace AulaArcade.Games.TowerClimb;

/// <summary>What sets the three tower scenes apart: their palette and their scenery.</summary>
public enum TowerScenery { Castle, Desert, Ice }

/// <summary>One look of the tower climb: the colours of the sky, the stones, the trim, the ground and the effects.</summary>
public sealed record TowerLook(
    string Scene,
    TowerScenery Scenery,
    Color Sky,
    Color Stone,
    Color StoneDark,
    Color Mortar,
    Color Trim,
    Color Accent,
    Color Ground,
    Color Far,
    Color Dust,
    Color Light,
    Color Ambient)
{
    /// <summary>
    /// Rgb takes each channel as a byte, while Light and Ambient are given as fractions.
    /// </summary>
    public static readonly TowerLook Castle = new(SceneList.Game3, TowerScenery.Castle,
        Sky: Rgb(0x8F, 0xD3, 0xFF), Stone: Rgb(0xD8, 0xC8, 0xA8), StoneDark: Rgb(0xBF, 0xAD, 0x8C), Mortar: Rgb(0x9C, 0x8C, 0x72),
        Trim: Rgb(0xC2, 0x4E, 0x3A), Accent: Rgb(0x6E, 0x4C, 0xD8), Ground: Rgb(0x6C, 0xCB, 0x5F), Far: Rgb(0x5A, 0xB0, 0x6A),
        Dust: Rgb(0xEA, 0xDF, 0xC8), Light: new Color(1f, 0.96f, 0.88f), Ambient: new Color(0.52f, 0.55f, 0.64f));

    public static readonly TowerLook Desert = new(SceneList.Game4, TowerScenery.Desert,
        Sky: Rgb(0xFF, 0xB8, 0x8A), Stone: Rgb(0xE0, 0x8E, 0x5A), StoneDark: Rgb(0xC8, 0x74, 0x48), Mortar: Rgb(0xA4, 0x5C, 0x38),
        Trim: Rgb(0xF2, 0xC2, 0x4A), Accent: Rgb(0x2E, 0x9E, 0xA8), Ground: Rgb(0xF0, 0xCC, 0x88), Far: Rgb(0xE4, 0xA8, 0x6A),
        Dust: Rgb(0xF6, 0xD8, 0xA8), Light: new Color(1f, 0.86f, 0.7f), Ambient: new Color(0.58f, 0.46f, 0.5f));

    public static readonly TowerLook Ice = new(SceneList.Game5, TowerScenery.Ice,
        Sky: Rgb(0x1C, 0x22, 0x4E), Stone: Rgb(0xBF, 0xE2, 0xF4), StoneDark: Rgb(0x9C, 0xC8, 0xE4), Mortar: Rgb(0x7A, 0xA6, 0xCC),
        Trim: Rgb(0x8A, 0x6C, 0xE8), Accent: Rgb(0xFF, 0x7A, 0xB8), Ground: Rgb(0xEE, 0xF4, 0xFF), Far: Rgb(0x6A, 0x7E, 0xC0),
        Dust: Rgb(0xE8, 0xF6, 0xFF), Light: new Color(0.82f, 0.9f, 1f), Ambient: new Color(0.42f, 0.46f, 0.66f));

    /// <summary>
    /// Must stay below the three looks: static fields are initialised in textual order, so above
    /// them the list would be filled with nulls.
    /// </summary>
    public static readonly IReadOnlyList<TowerLook> All = new[] { Castle, Desert, Ice };
}
