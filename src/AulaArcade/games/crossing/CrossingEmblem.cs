/*
 * Paints the emblem in fractions of the drawing area, so the same numbers work at different sizes;
 * the colour passed in is ignored.
 */
using AulaArcade.Content;
using AulaArcade.Engine;
using static AulaArcade.Content.MenuArt;
using static AulaArcade.Content.Theme;

namespace AulaArcade.Games.Crossing;

/// <summary>Game 6's emblem: road and river stripes with a hopping character.</summary>
internal static class CrossingEmblem
{
    public static void Draw(Painter p, Color _)
    {
        // Both bands come before the shapes lying on them, because later shapes cover earlier
        // ones.
        p.RoundRect(0.14f, 0.28f, 0.86f, 0.44f, 0.02f, Color.FromBytes(0x3B, 0x82, 0xF6));
        p.RoundRect(0.14f, 0.52f, 0.86f, 0.70f, 0.02f, Color.FromBytes(0x4B, 0x55, 0x63));
        p.Line(0.20f, 0.61f, 0.80f, 0.61f, 0.008f, Color.White);
        p.RoundRect(0.24f, 0.33f, 0.46f, 0.39f, 0.02f, Color.FromBytes(0x92, 0x40, 0x0E));
        p.RoundRect(0.60f, 0.55f, 0.76f, 0.66f, 0.03f, Yellow);
        p.Circle(0.50f, 0.78f, 0.06f, Color.White);
    }
}
