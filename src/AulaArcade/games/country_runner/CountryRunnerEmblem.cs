/*
 * Draws the country runner's emblem from a few flat shapes in fractional coordinates, from back to
 * front: the road, its lane lines, the two strokes of the plane and a yellow dot.
 */
using AulaArcade.Content;
using AulaArcade.Engine;
using static AulaArcade.Content.MenuArt;
using static AulaArcade.Content.Theme;

namespace AulaArcade.Games.CountryRunner;

/// <summary>Game 2's emblem: three lanes to a plane on the horizon.</summary>
internal static class CountryRunnerEmblem
{
    public static void Draw(Painter p, Color c)
    {
        var dark = Color.Lerp(c, Color.Black, 0.35f);
        // Two triangles sharing the edge from (0.44, 0.30) to (0.80, 0.82) make the road, 0.12
        // wide at the top and 0.60 at the bottom.
        p.Triangle(new(0.44f, 0.30f), new(0.56f, 0.30f), new(0.80f, 0.82f), dark);
        p.Triangle(new(0.44f, 0.30f), new(0.80f, 0.82f), new(0.20f, 0.82f), dark);
        p.Line(0.48f, 0.34f, 0.40f, 0.80f, 0.012f, Color.White);
        p.Line(0.52f, 0.34f, 0.60f, 0.80f, 0.012f, Color.White);
        p.Line(0.36f, 0.22f, 0.64f, 0.22f, 0.03f, Color.White);
        p.Line(0.50f, 0.14f, 0.50f, 0.30f, 0.025f, Color.White);
        p.Circle(0.50f, 0.62f, 0.06f, Yellow);
    }
}
