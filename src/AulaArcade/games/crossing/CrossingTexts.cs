/*
 * Holds the screen texts as static LocalizedText values, built once when the class is first used
 * and then shared by all callers. Each goes through T, so its four strings follow one order:
 * Spanish, English, Portuguese, French.
 */
using AulaArcade.Content;

namespace AulaArcade.Games.Crossing;

/// <summary>The texts of game 6's own screens, in the four languages.</summary>
public static class CrossingTexts
{
    /// <summary>
    /// The strings are told apart by position alone, so a swapped pair still compiles.
    /// </summary>
    private static LocalizedText T(string es, string en, string pt, string fr) => new(es, en, pt, fr);

    public static readonly LocalizedText Keys = T(
        "Flechas o W A S D para saltar",
        "Arrow keys or W A S D to hop",
        "Setas ou W A S D para pular",
        "Flèches ou W A S D pour sauter");
    public static readonly LocalizedText OnScreenButtons = T("Botones en pantalla", "On-screen buttons", "Botões na tela", "Boutons à l'écran");
    public static readonly LocalizedText Best = T("Récord", "Best", "Recorde", "Record");
    public static readonly LocalizedText Score = T("Puntos", "Points", "Pontos", "Points");
    public static readonly LocalizedText CharacterTitle = T("Elige quién cruza", "Choose who crosses", "Escolha quem atravessa", "Choisis qui traverse");
}
