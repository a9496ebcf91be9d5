using AulaArcade.Content;

namespace AulaArcade.Games.TowerClimb;

/// <summary>The climb's own words on screen, in the four languages.</summary>
public static class TowerTexts
{
    public static readonly LocalizedText Great = new("¡Genial!", "Great!", "Ótimo!", "Super !");
    public static readonly LocalizedText Perfect = new("¡Perfecto!", "Perfect!", "Perfeito!", "Parfait !");
    /// <summary>Under the pause button and in the corner hint: how the ball is played with a mouse.</summary>
    public static readonly LocalizedText Controls = new(
        "Arrastra hacia abajo y suelta para saltar · Haz clic para clavar",
        "Drag down and let go to jump · Click to stick",
        "Arraste para baixo e solte para pular · Clique para cravar",
        "Glisse vers le bas et lâche pour sauter · Clique pour planter");
    public static readonly LocalizedText Climb = new("Subida", "Climb", "Subida", "Montée");
}
