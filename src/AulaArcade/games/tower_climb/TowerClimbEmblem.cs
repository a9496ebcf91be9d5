/*
 * Paints the emblem in fractional coordinates, back to front: each call covers what was drawn
 * before it, so the order of the calls is the layering.
 */
using AulaArcade.Content;
using AulaArcade.Engine;
using static AulaArcade.Content.MenuArt;
using static AulaArcade.Content.Theme;

namespace AulaArcade.Games.TowerClimb;

/// <summary>Game 3's emblem: a ball on a pole against a tower face.</summary>
internal static class TowerClimbEmblem
{
    public static void Draw(Painter p, Color c)
    {
        var dark = Color.Lerp(c, Color.Black, 0.35f);
        p.RoundRect(0.34f, 0.16f, 0.66f, 0.86f, 0.04f, dark);
        // Four courses at y 0.28, 0.44, 0.60 and 0.76, inside the slab's 0.16 to 0.86.
        for (var i = 0; i < 4; i++) p.Line(0.34f, 0.28f + i * 0.16f, 0.66f, 0.28f + i * 0.16f, 0.01f, c);
        p.Line(0.50f, 0.62f, 0.72f, 0.44f, 0.02f, Color.White);
        p.Circle(0.72f, 0.42f, 0.07f, Yellow);
        p.Circle(0.46f, 0.30f, 0.05f, Color.White);
        p.Circle(0.46f, 0.30f, 0.025f, Red);
    }
}
