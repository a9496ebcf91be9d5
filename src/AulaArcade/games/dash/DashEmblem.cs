/*
 * Paints the emblem from seven fixed strokes and shapes, placed by coordinates between 0 and 1 and
 * painted in order, so a later shape lies over an earlier one where they meet; the colour argument
 * is ignored.
 */
using AulaArcade.Content;
using AulaArcade.Engine;
using static AulaArcade.Content.MenuArt;
using static AulaArcade.Content.Theme;

namespace AulaArcade.Games.Dash;

/// <summary>Game 1's emblem: a runner dashing between a spinning bar and a post.</summary>
internal static class DashEmblem
{
    public static void Draw(Painter p, Color _)
    {
        p.Line(0.22f, 0.70f, 0.78f, 0.70f, 0.03f, Color.White);
        p.Line(0.30f, 0.35f, 0.52f, 0.52f, 0.04f, Yellow);
        p.Circle(0.41f, 0.435f, 0.05f, Yellow);
        p.Circle(0.64f, 0.45f, 0.08f, Color.White);
        p.RoundRect(0.60f, 0.52f, 0.68f, 0.69f, 0.03f, Color.White);
        p.Line(0.22f, 0.50f, 0.34f, 0.50f, 0.015f, Color.White with { A = 0.7f });
        p.Line(0.18f, 0.58f, 0.34f, 0.58f, 0.015f, Color.White with { A = 0.7f });
    }
}
