/*
 * Paints house fronts and flags in code with `WallPainter` and keeps the textures in two
 * dictionaries behind one lock. `Front` looks a picture up, paints it through `PaintFront` if it
 * is missing, and looks again before storing it; `Flag` does its lookup and its painting under the
 * lock. `PaintAllInBackground` fills the front cache early by calling `Front` from a worker
 * thread, but nothing depends on it having run. Painting works in fractions of the picture: the
 * first coordinate runs across, the second up from the ground, and later shapes cover earlier
 * ones.
 */
using AulaArcade.Engine;
using static AulaArcade.Content.ModelKit;
using Country = AulaArcade.Games.CountryRunner.Game2_GameController.Country;

namespace AulaArcade.Games.CountryRunner;

/// <summary>
/// The pictures that tell the six countries apart: the house fronts of their streets (London brick, New York
/// brownstone, Paris stone, Rio pastels, Cartagena colonial colours, German half-timbering) and their flags.
/// Drawn once and shared.
/// </summary>
public static class CountryArt
{
    /// <summary>
    /// `PaintFront` uses the variant as an index into `Walls`, so each country there needs at least
    /// this many colours; a higher number without new colours throws.
    /// </summary>
    public const int Variants = 3;

    /// <summary>
    /// Only the painting ahead walks this list here; a country left out of it would still be
    /// painted by `Front` on demand.
    /// </summary>
    public static readonly Country[] All = [Country.UK, Country.USA, Country.France, Country.Brazil, Country.Colombia, Country.Germany];

    /// <summary>
    /// Keyed by the wrapped variant, so variants 2 and -1 share one entry.
    /// </summary>
    private static readonly Dictionary<(Country, int), Texture2D> Fronts = new();
    private static readonly Dictionary<Country, Texture2D> Flags = new();
    /// <summary>
    /// Guards both dictionaries, since a worker thread may add a front while another thread reads.
    /// </summary>
    private static readonly object Gate = new();

    /// <summary>Wall colours of each country's houses.</summary>
    public static Color[] Walls(Country c) => c switch
    {
        Country.UK => [Rgb(0xA8, 0x44, 0x32), Rgb(0x8E, 0x3A, 0x2C), Rgb(0xC0, 0x60, 0x44)],
        Country.USA => [Rgb(0x8A, 0x5A, 0x40), Rgb(0x6E, 0x4A, 0x38), Rgb(0xB0, 0x86, 0x60)],
        Country.France => [Rgb(0xEC, 0xE0, 0xC6), Rgb(0xE2, 0xD4, 0xB6), Rgb(0xF2, 0xE8, 0xD4)],
        Country.Brazil => [Rgb(0xFF, 0xD2, 0x4A), Rgb(0x4C, 0xC8, 0xB0), Rgb(0xFF, 0x8E, 0xB4)],
        Country.Colombia => [Rgb(0xF2, 0xA9, 0x2E), Rgb(0x3E, 0x82, 0xD6), Rgb(0xE0, 0x4A, 0x4A)],
        _ => [Rgb(0xF4, 0xEE, 0xE0), Rgb(0xF0, 0xE6, 0xCE), Rgb(0xEE, 0xEA, 0xE4)],
    };

    /// <summary>Roof colour of each country.</summary>
    public static Color Roof(Country c) => c switch
    {
        Country.UK => Rgb(0x4A, 0x4E, 0x58),
        Country.USA => Rgb(0x3A, 0x34, 0x30),
        Country.France => Rgb(0x5E, 0x6C, 0x80),
        Country.Brazil => Rgb(0xC8, 0x5A, 0x32),
        Country.Colombia => Rgb(0xB8, 0x52, 0x2E),
        _ => Rgb(0xB0, 0x3A, 0x2A),
    };

    /// <summary>Colour of cornices and window frames.</summary>
    public static Color Trim(Country c) => c switch
    {
        Country.UK => Rgb(0xF2, 0xEC, 0xDC),
        Country.USA => Rgb(0x2E, 0x2A, 0x28),
        Country.France => Rgb(0xD0, 0xC2, 0xA2),
        Country.Brazil => Color.White,
        Country.Colombia => Color.White,
        _ => Rgb(0x4A, 0x30, 0x20),
    };

    /// <summary>
    /// Callers asking for the same country and variant get the same texture object, so a change
    /// made to it shows on each house using it.
    /// </summary>
    public static Texture2D Front(Country c, int variant)
    {
        // C#'s remainder keeps the sign, hence the second step: -1 gives -1, then 2, then 2; 4
        // gives 1, then 4, then 1.
        variant = ((variant % Variants) + Variants) % Variants;
        lock (Gate)
            if (Fronts.TryGetValue((c, variant), out var kept)) return kept;
        // Painted outside the lock, so a street asking for a painted front never waits for one being painted.
        var t = PaintFront(c, variant);
        lock (Gate)
        {
            // Two threads can both miss and paint the same front. The first one stored wins and
            // the later copy is dropped, so callers still share one object.
            if (Fronts.TryGetValue((c, variant), out var first)) return first;
            Fronts[(c, variant)] = t;
            return t;
        }
    }

    /// <summary>
    /// 0 until the first call, then 1 for the rest of the process; an `int` because it is swapped
    /// atomically.
    /// </summary>
    private static int _paintingAll;

    /// <summary>
    /// Paints every country's fronts on a worker thread, once per process: a street met later finds them painted
    /// instead of painting during play.
    /// </summary>
    public static void PaintAllInBackground(Log log)
    {
        // `Exchange` returns the old value, so only the first caller sees 0 and goes on, even if
        // several call at once. A run that fails is not started again.
        if (Interlocked.Exchange(ref _paintingAll, 1) == 1) return;
        // The task is not awaited, so the caller goes straight on, and without the catch inside an
        // exception would pass unnoticed.
        Task.Run(() =>
        {
            try
            {
                // An exception ends both loops, leaving the fronts after the failing one to
                // `Front`.
                foreach (var c in All)
                    for (var v = 0; v < Variants; v++) Front(c, v);
            }
            catch (Exception e)
            {
                // Whatever is missing is painted where it is first needed.
                log.Info("Could not paint the house fronts ahead: " + e.Message);
            }
        });
    }

    public static Texture2D Flag(Country c)
    {
        lock (Gate)
        {
            // Painting inside the lock means a flag is painted only once, but a `Front` lookup
            // made meanwhile waits for it.
            if (!Flags.TryGetValue(c, out var t)) Flags[c] = t = PaintFlag(c);
            return t;
        }
    }

    // ---------------------------------------------------------------- house fronts (three floors, three bays)

    private static readonly Color Pane = Rgb(0x2E, 0x44, 0x60);
    private static readonly Color Sky = Rgb(0x8C, 0xB8, 0xDC);

    /// <summary>
    /// Expects a variant already wrapped to 0..2. It can run on several threads at once, so it must
    /// keep its working state in locals, as it does with its own painter.
    /// </summary>
    private static Texture2D PaintFront(Country c, int variant)
    {
        var wall = Walls(c)[variant];
        var trim = Trim(c);
        var p = new WallPainter(96, 96, wall);
        const int floors = 3, bays = 3;
        for (var f = 0; f < floors; f++)
            for (var b = 0; b < bays; b++)
            {
                // Margins inside the bay and floor, scaled to the whole picture: the middle bay
                // spans 1.22/3 to 1.78/3, about 0.41 to 0.59.
                var a0 = (b + 0.22f) / bays;
                var a1 = (b + 0.78f) / bays;
                var u0 = (f + 0.22f) / floors;
                var u1 = (f + 0.8f) / floors;
                if (f == 0 && b == 1)
                {
                    // The front door in the middle of the ground floor.
                    var door = c switch { Country.Colombia => Rgb(0x6A, 0x3A, 0x1E), Country.UK => Rgb(0x1E, 0x3A, 0x6E), _ => Rgb(0x4A, 0x32, 0x24) };
                    // Frame first, then a smaller door over it; both start at 0, so the frame
                    // shows at the sides and top only.
                    p.Rect(a0 - 0.02f, 0f, a1 + 0.02f, u1 + 0.02f, trim);
                    p.Rect(a0 + 0.02f, 0f, a1 - 0.02f, u1 - 0.02f, door);
                    continue;
                }
                Window(p, c, a0, u0, a1, u1, trim, wall);
            }
        // These details come after the windows and door, so they lie on top where they overlap.
        switch (c)
        {
            case Country.UK:
                // Brick courses and a white band over the ground floor.
                for (var u = 0.04f; u < 1f; u += 0.055f) p.Rect(0, u, 1, u + 0.006f, Darker(wall, 0.82f));
                // Must follow the courses: the one at 0.315 falls inside this band and is covered
                // by it.
                p.Rect(0, 0.3f, 1, 0.33f, trim);
                break;
            case Country.USA:
                // A fire escape zig-zagging down the front.
                var iron = Rgb(0x22, 0x22, 0x24);
                for (var f = 1; f < floors; f++)
                {
                    var u = f / (float)floors + 0.2f;
                    p.Rect(0.08f, u - 0.01f, 0.62f, u + 0.015f, iron);
                    // Alternate floors swap the ends, so the flights join: the upper one drops
                    // from 0.1 to 0.6 across, and the lower one starts at 0.6 and goes back to
                    // 0.1.
                    p.Line(f % 2 == 0 ? 0.1f : 0.6f, u, f % 2 == 0 ? 0.6f : 0.1f, u - 0.33f, 0.008f, iron);
                }
                p.Rect(0, 0.96f, 1, 1f, trim);
                break;
            case Country.France:
                // Wrought-iron balconies and the grey mansard band at the top.
                for (var f = 1; f < floors; f++)
                {
                    var u = f / (float)floors + 0.2f;
                    p.Rect(0.04f, u, 0.96f, u + 0.06f, Rgb(0x22, 0x22, 0x26));
                    // Wall-coloured strips cut the dark band into railings: 0.012 of gap every
                    // 0.04, with the lowest 0.01 left whole as a rail.
                    for (var a = 0.06f; a < 0.96f; a += 0.04f) p.Rect(a, u + 0.01f, a + 0.012f, u + 0.06f, wall);
                }
                // A band in the trim colour just below the line between the ground floor and the
                // next, at 1/3.
                p.Rect(0, 0.31f, 1, 0.33f, trim);
                break;
            case Country.Brazil:
                // Tiles on the ground floor and a white frieze.
                for (var a = 0f; a < 1f; a += 0.08f)
                    for (var u = 0f; u < 0.2f; u += 0.08f)
                        p.Rect(a + 0.01f, u + 0.01f, a + 0.04f, u + 0.04f, Color.Lerp(wall, Color.White, 0.5f));
                p.Rect(0, 0.94f, 1, 1f, trim);
                break;
            case Country.Colombia:
                // A wooden balcony along the upper floor, with flowers.
                var wood = Rgb(0x6A, 0x40, 0x22);
                // Built upwards: floor beam, posts, handrail, then flowers whose lower edge (0.78
                // - 0.025) just overlaps the rail.
                p.Rect(0.02f, 0.62f, 0.98f, 0.66f, wood);
                for (var a = 0.03f; a < 0.98f; a += 0.05f) p.Rect(a, 0.66f, a + 0.015f, 0.74f, wood);
                p.Rect(0.02f, 0.74f, 0.98f, 0.76f, wood);
                for (var a = 0.08f; a < 0.95f; a += 0.11f) p.Circle(a, 0.78f, 0.025f, Rgb(0xFF, 0x4F, 0xA0));
                break;
            default:
                // Half-timbering: dark beams framing the upper floors.
                var beam = trim;
                // Both beam loops include their end value, so the outer edges get beams too; these
                // reach slightly beyond 0 and 1.
                for (var f = 1; f <= floors; f++) p.Rect(0, f / (float)floors - 0.02f, 1, f / (float)floors + 0.01f, beam);
                for (var b = 0; b <= bays; b++) p.Rect(b / (float)bays - 0.015f, 0.33f, b / (float)bays + 0.015f, 1, beam);
                for (var b = 0; b < bays; b++)
                {
                    var a0 = b / (float)bays;
                    // Two braces per bay lean inwards from its lower corners. The heights are
                    // fixed for the second and third of three floors, so they must change if
                    // `floors` does.
                    p.Line(a0, 0.34f, a0 + 0.14f, 0.55f, 0.01f, beam);
                    p.Line(a0 + 1f / bays, 0.34f, a0 + 1f / bays - 0.14f, 0.55f, 0.01f, beam);
                    p.Line(a0, 0.67f, a0 + 0.14f, 0.88f, 0.01f, beam);
                    p.Line(a0 + 1f / bays, 0.67f, a0 + 1f / bays - 0.14f, 0.88f, 0.01f, beam);
                }
                break;
        }
        return p.ToTexture($"front-{c}-{variant}");
    }

    private static void Window(WallPainter p, Country c, float a0, float u0, float a1, float u1, Color trim, Color wall)
    {
        // Runs before the drawing below, because the frame, pane and bars all use the changed
        // `u1`.
        switch (c)
        {
            case Country.France:
                // Tall French windows.
                u1 += 0.04f;
                break;
            case Country.Brazil:
            case Country.Colombia:
                // Open shutters either side.
                var shutter = c == Country.Brazil ? Rgb(0x2E, 0x8A, 0x5A) : Rgb(0x2E, 0x6A, 0x3A);
                // Neighbouring windows are 0.44/3, about 0.147, apart; two shutters reaching 0.07
                // each just fit.
                p.Rect(a0 - 0.07f, u0, a0 - 0.01f, u1, shutter);
                p.Rect(a1 + 0.01f, u0, a1 + 0.07f, u1, shutter);
                break;
        }
        p.Rect(a0 - 0.015f, u0 - 0.015f, a1 + 0.015f, u1 + 0.015f, trim);
        p.Rect(a0, u0, a1, u1, Pane);
        // A lighter patch in the upper left quarter, painted before the bars so they stay whole.
        p.Rect(a0 + 0.03f, (u0 + u1) / 2, (a0 + a1) / 2 - 0.01f, u1 - 0.03f, Color.Lerp(Pane, Sky, 0.55f));
        p.Rect((a0 + a1) / 2 - 0.008f, u0, (a0 + a1) / 2 + 0.008f, u1, trim);
        p.Rect(a0, (u0 + u1) / 2 - 0.008f, a1, (u0 + u1) / 2 + 0.008f, trim);
        if (c == Country.UK) p.Rect(a0 - 0.02f, u0 - 0.04f, a1 + 0.02f, u0 - 0.015f, Color.White);
        _ = wall;
    }

    // ---------------------------------------------------------------- flags (across is the flag's length)

    private static Texture2D PaintFlag(Country c)
    {
        WallPainter p;
        switch (c)
        {
            case Country.UK:
            {
                var blue = Rgb(0x01, 0x21, 0x69);
                var red = Rgb(0xC8, 0x10, 0x2E);
                p = new WallPainter(120, 60, blue);
                // Order makes the pattern: wide white diagonals, narrow red ones on them, then the
                // white upright cross over both and the red cross last.
                p.Line(0, 0, 1, 1, 0.1f, Color.White, 0.5f);
                p.Line(0, 1, 1, 0, 0.1f, Color.White, 0.5f);
                p.Line(0, 0, 1, 1, 0.035f, red, 0.5f);
                p.Line(0, 1, 1, 0, 0.035f, red, 0.5f);
                p.Rect(0.43f, 0, 0.57f, 1, Color.White);
                p.Rect(0, 0.34f, 1, 0.66f, Color.White);
                p.Rect(0.46f, 0, 0.54f, 1, red);
                p.Rect(0, 0.4f, 1, 0.6f, red);
                break;
            }
            case Country.USA:
            {
                p = new WallPainter(114, 60, Color.White);
                var red = Rgb(0xB2, 0x22, 0x34);
                // Even stripes counted from the top are red: i = 0 covers 12/13 to 1 and i = 12
                // covers 0 to 1/13, seven in all on the white ground.
                for (var i = 0; i < 13; i += 2) p.Rect(0, 1 - (i + 1) / 13f, 1, 1 - i / 13f, red);
                // Starts at 6/13, the lower edge of the seventh stripe, so it covers exactly
                // seven; the 30 dots must stay inside it.
                p.Rect(0, 6f / 13, 0.4f, 1, Rgb(0x3C, 0x3B, 0x6E));
                for (var r = 0; r < 5; r++)
                    for (var k = 0; k < 6; k++)
                        p.Circle(0.035f + k * 0.066f, 0.52f + r * 0.1f, 0.012f, Color.White, 1.9f);
                break;
            }
            case Country.France:
                p = new WallPainter(90, 60, Color.White);
                p.Rect(0, 0, 1f / 3, 1, Rgb(0x00, 0x23, 0x95));
                p.Rect(2f / 3, 0, 1, 1, Rgb(0xED, 0x29, 0x39));
                break;
            case Country.Brazil:
                p = new WallPainter(100, 70, Rgb(0x00, 0x9B, 0x3A));
                // A diamond: the two scaled distances add up to 1 at its edge, putting its tips at
                // 0.08 and 0.92 across, 0.1 and 0.9 up.
                p.Where((a, u) => MathF.Abs(a - 0.5f) / 0.42f + MathF.Abs(u - 0.5f) / 0.4f <= 1f, Rgb(0xFE, 0xDF, 0x00));
                p.Circle(0.5f, 0.5f, 0.17f, Rgb(0x00, 0x27, 0x76), 0.7f);
                p.Where((a, u) =>
                {
                    // The vertical part is scaled by 0.49, which is 0.7 squared for the 100 by 70
                    // picture, so the slanted band ends at a true circle of radius 0.17.
                    var d = MathF.Sqrt((a - 0.5f) * (a - 0.5f) + (u - 0.5f) * (u - 0.5f) * 0.49f / 0.49f * 0.49f);
                    return d < 0.17f && MathF.Abs(u - 0.5f - (a - 0.5f) * 0.3f) < 0.03f;
                }, Color.White);
                break;
            case Country.Colombia:
                // The ground colour is left showing as the upper half; the two stripes take a
                // quarter each.
                p = new WallPainter(90, 60, Rgb(0xFC, 0xD1, 0x16));
                p.Rect(0, 0, 1, 0.25f, Rgb(0xCE, 0x11, 0x26));
                p.Rect(0, 0.25f, 1, 0.5f, Rgb(0x00, 0x38, 0x93));
                break;
            default:
                // The ground colour is left showing as the lowest third.
                p = new WallPainter(100, 60, Rgb(0xFF, 0xCE, 0x00));
                p.Rect(0, 2f / 3, 1, 1, Rgb(0x10, 0x10, 0x10));
                p.Rect(0, 1f / 3, 1, 2f / 3, Rgb(0xDD, 0x00, 0x00));
                break;
        }
        return p.ToTexture($"flag-{c}");
    }
}
