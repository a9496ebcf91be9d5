/*
 * Draws the menu pictures as 256 by 256 textures from simple shapes, later shapes covering earlier
 * ones. A public picture goes through Get, which looks its name up in a shared cache and runs the
 * drawing only when the name is missing. A drawing calls Painter's shape methods; each gives Fill
 * a signed-distance function and a bounding box. Fill blends the shape into a float buffer, and
 * ToTexture turns that into bytes. Callers asking for the same name share one texture.
 */
using System.Collections.Concurrent;
using System.Numerics;
using AulaArcade.Engine;
using static AulaArcade.Content.Theme;

namespace AulaArcade.Content;

/// <summary>
/// The pictures of the menu screens, drawn in code with smooth edges: entry icons, the disc of each game emblem (its drawing is the game's own), the
/// two characters (girl in orange, boy in blue), the six balls of game 3 and small glyphs. Each is drawn once
/// and kept for the rest of the run.
/// </summary>
public static class MenuArt
{

    /// <summary>The six balls of game 3, by ball index.</summary>
    public static readonly Color[] BallColours = { Red, Blue, Green, Yellow, Purple, Teal };

    /// <summary>
    /// The name is the whole key, so two different drawings under one name would show whichever was
    /// made first. Concurrent first requests may both draw, but GetOrAdd hands both callers the one
    /// texture that was stored.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Texture2D> Cache = new();

    /// <summary>Course icons handed to the entries in turn.</summary>
    public static Texture2D[] CourseIcons() => new[] { Get("book", Book), Get("flask", Flask), Get("globe", Globe), Get("star", Star) };

    /// <summary>Module icons handed to the entries in turn.</summary>
    public static Texture2D[] ModuleIcons() => new[] { Get("pencil", Pencil), Get("bulb", Bulb), Get("puzzle", Puzzle), Get("target", Target) };

    /// <summary>
    /// A game's emblem: its colour as a disc with a pale rim, and the game's own drawing on it (given the colour).
    /// Kept under <paramref name="name"/> for the rest of the run.
    /// </summary>
    public static Texture2D Emblem(string name, Color colour, Action<Painter, Color> draw) => Get(name, p =>
    {
        // The larger pale disc, three quarters of the way to white, is painted first; the 0.40
        // disc then leaves a rim 0.08 wide.
        p.Circle(0.5f, 0.5f, 0.48f, Color.Lerp(colour, Color.White, 0.75f));
        p.Circle(0.5f, 0.5f, 0.40f, colour);
        // Runs last so the drawing lies on the disc. A later call with the same name but another
        // colour gets the first picture back.
        draw(p, colour);
    });
    public static Texture2D Character(bool boy) => Get(boy ? "boy" : "girl", p => Person(p, boy));
    /// <summary>
    /// The raw index is part of the key: 9 is cached as "ball9" although it looks the same as ball
    /// 5.
    /// </summary>
    public static Texture2D Ball(int index) => Get("ball" + index, p => BallPicture(p, index));
    public static Texture2D Gear => Get("gear", GearGlyph);
    public static Texture2D Check => Get("check", CheckGlyph);
    public static Texture2D ArrowLeft => Get("left", p => Arrow(p, left: true));
    public static Texture2D ArrowRight => Get("right", p => Arrow(p, left: false));
    public static Texture2D Spinner => Get("spinner", SpinnerRing);
    public static Texture2D Note => Get("note", MusicNote);
    public static Texture2D Speaker => Get("speaker", SpeakerGlyph);
    public static Texture2D Door => Get("door", DoorGlyph);
    public static Texture2D Chart => Get("chart", ChartGlyph);
    /// <summary>A green ring with a check badge, the mark of a chosen round button.</summary>
    public static Texture2D ChosenRing => Get("chosen", p =>
    {
        // The band runs from 0.435 to 0.495 and the middle stays transparent, so a button behind
        // it shows through.
        p.Ring(0.5f, 0.5f, 0.465f, 0.03f, Green);
        // Since y grows downwards, this badge sits at the top right; it is painted after the ring
        // to cover it.
        p.Circle(0.84f, 0.16f, 0.13f, Green);
        p.Line(0.78f, 0.16f, 0.825f, 0.205f, 0.022f, Color.White);
        p.Line(0.825f, 0.205f, 0.905f, 0.115f, 0.022f, Color.White);
    });

    private static Texture2D Get(string name, Action<Painter> draw) => Cache.GetOrAdd(name, n =>
    {
        // Drawings use unit coordinates, so this size changes sharpness and memory but not layout.
        // The working buffer takes 256 × 256 × 4 floats, 1 MB, and is no longer needed once the
        // texture is made.
        var p = new Painter(256);
        draw(p);
        return p.ToTexture("menu-" + n);
    });

    // ---------------------------------------------------------------- icons (white glyph on a coloured disc)

    private static void Tile(Painter p, Color c)
    {
        // An opaque rounded backdrop, so icons must call Tile before painting anything else.
        p.RoundRect(0.02f, 0.02f, 0.98f, 0.98f, 0.24f, c);
        // The lower part is 8% darker at half opacity, about 4% in effect. Using the same corner
        // radius keeps it inside the tile's bottom corners.
        p.RoundRect(0.02f, 0.55f, 0.98f, 0.98f, 0.24f, Color.Lerp(c, Color.Black, 0.08f) with { A = 0.5f });
    }

    private static void Book(Painter p)
    {
        Tile(p, Blue);
        // The pages end at 0.49 and start at 0.51, so the tile shows between them as the spine.
        p.RoundRect(0.22f, 0.25f, 0.49f, 0.75f, 0.04f, Color.White);
        p.RoundRect(0.51f, 0.25f, 0.78f, 0.75f, 0.04f, Color.White);
        for (var i = 0; i < 3; i++)
        {
            // Text lines fall at y 0.36, 0.47 and 0.58 on both pages.
            p.Line(0.28f, 0.36f + i * 0.11f, 0.44f, 0.36f + i * 0.11f, 0.015f, Blue);
            p.Line(0.56f, 0.36f + i * 0.11f, 0.72f, 0.36f + i * 0.11f, 0.015f, Blue);
        }
    }

    private static void Flask(Painter p)
    {
        Tile(p, Green);
        p.RoundRect(0.42f, 0.18f, 0.58f, 0.45f, 0.03f, Color.White);
        // Two triangles sharing the edge from (0.42, 0.42) to (0.80, 0.80) form the widening body;
        // it starts above the neck's lower end so no gap shows.
        p.Triangle(new(0.42f, 0.42f), new(0.58f, 0.42f), new(0.80f, 0.80f), Color.White);
        p.Triangle(new(0.42f, 0.42f), new(0.80f, 0.80f), new(0.20f, 0.80f), Color.White);
        // Bubbles are painted in the tile's colour, which makes them read as holes in the white.
        p.Circle(0.45f, 0.68f, 0.06f, Green);
        p.Circle(0.60f, 0.72f, 0.04f, Green);
    }

    private static void Globe(Painter p)
    {
        Tile(p, Teal);
        p.Circle(0.5f, 0.5f, 0.29f, Color.White);
        // Centred on the white disc's edge, this ring trims the visible white to a radius of
        // 0.265.
        p.Ring(0.5f, 0.5f, 0.29f, 0.025f, Teal);
        p.Line(0.21f, 0.5f, 0.79f, 0.5f, 0.02f, Teal);
        p.Line(0.5f, 0.21f, 0.5f, 0.79f, 0.02f, Teal);
        p.Ellipse(0.5f, 0.5f, 0.13f, 0.29f, 0.02f, Teal);
    }

    private static void Star(Painter p)
    {
        Tile(p, Purple);
        p.Star(0.5f, 0.52f, 0.32f, 0.14f, Color.White);
    }

    private static void Pencil(Painter p)
    {
        Tile(p, Orange);
        p.Line(0.30f, 0.70f, 0.66f, 0.34f, 0.09f, Color.White);
        p.Triangle(new(0.22f, 0.78f), new(0.25f, 0.62f), new(0.38f, 0.75f), Color.White);
        // Painted over the upper end of the body, so it must follow the white line.
        p.Line(0.62f, 0.38f, 0.72f, 0.28f, 0.09f, Color.FromBytes(0xFF, 0xD6, 0xB0));
    }

    private static void Bulb(Painter p)
    {
        Tile(p, Yellow);
        p.Circle(0.5f, 0.42f, 0.22f, Color.White);
        p.RoundRect(0.40f, 0.58f, 0.60f, 0.76f, 0.04f, Color.White);
        p.Line(0.42f, 0.66f, 0.58f, 0.66f, 0.015f, Yellow);
        p.Line(0.42f, 0.71f, 0.58f, 0.71f, 0.015f, Yellow);
    }

    private static void Puzzle(Painter p)
    {
        Tile(p, Pink);
        p.RoundRect(0.25f, 0.32f, 0.70f, 0.77f, 0.05f, Color.White);
        p.Circle(0.475f, 0.28f, 0.08f, Color.White);
        p.Circle(0.74f, 0.545f, 0.08f, Color.White);
        // The notch is pink paint, not a real hole. It reaches x 0.28, biting 0.03 into the piece,
        // and works only while it matches the tile colour.
        p.Circle(0.21f, 0.545f, 0.07f, Pink);
    }

    private static void Target(Painter p)
    {
        Tile(p, Red);
        // Largest disc first: each smaller one covers the middle of the one before and leaves a
        // ring.
        p.Circle(0.5f, 0.5f, 0.30f, Color.White);
        p.Circle(0.5f, 0.5f, 0.21f, Red);
        p.Circle(0.5f, 0.5f, 0.12f, Color.White);
        p.Circle(0.5f, 0.5f, 0.05f, Red);
    }

    /// <summary>
    /// Paints from back to front, so the order of the calls decides what hides what.
    /// </summary>
    private static void Person(Painter p, bool boy)
    {
        var shirt = boy ? Blue : Orange;
        var trousers = boy ? Color.FromBytes(0x1E, 0x3A, 0x8A) : Color.FromBytes(0xB4, 0x53, 0x09);
        p.Circle(0.5f, 0.5f, 0.48f, Color.Lerp(shirt, Color.White, 0.82f));
        // Long hair goes in before the shirt and head, which then cover all but its outer parts.
        if (!boy) p.RoundRect(0.33f, 0.16f, 0.67f, 0.46f, 0.14f, Hair);
        p.Line(0.42f, 0.70f, 0.40f, 0.88f, 0.05f, trousers);
        p.Line(0.58f, 0.70f, 0.60f, 0.88f, 0.05f, trousers);
        // The shirt reaches y 0.74 and hides the tops of the legs, which start at 0.70.
        p.RoundRect(0.34f, 0.44f, 0.66f, 0.74f, 0.08f, shirt);
        p.Line(0.35f, 0.50f, 0.26f, 0.66f, 0.04f, shirt);
        p.Line(0.65f, 0.50f, 0.74f, 0.66f, 0.04f, shirt);
        p.Circle(0.26f, 0.67f, 0.035f, Skin);
        p.Circle(0.74f, 0.67f, 0.035f, Skin);
        p.Circle(0.5f, 0.30f, 0.13f, Skin);
        if (boy)
        {
            p.RoundRect(0.37f, 0.15f, 0.63f, 0.25f, 0.05f, Hair);
            p.Circle(0.39f, 0.22f, 0.04f, Hair);
        }
        else
        {
            p.RoundRect(0.37f, 0.16f, 0.63f, 0.23f, 0.04f, Hair);
            // A hair tie in the shirt's colour.
            p.Circle(0.66f, 0.22f, 0.05f, shirt);
        }
        p.Circle(0.45f, 0.30f, 0.018f, Ink);
        p.Circle(0.55f, 0.30f, 0.018f, Ink);
        p.Line(0.46f, 0.36f, 0.54f, 0.36f, 0.01f, Ink);
        p.Circle(0.5f, 0.59f, 0.05f, Color.White with { A = 0.9f });
    }

    private static void BallPicture(Painter p, int index)
    {
        // Only the colour is clamped: index -1 gives the first colour but, in the switch below,
        // the default pattern.
        var c = BallColours[Math.Clamp(index, 0, BallColours.Length - 1)];
        var dark = Color.Lerp(c, Color.Black, 0.3f);
        // A shadow 0.03 lower than the ball; painted first, so only a crescent below the ball
        // stays visible.
        p.Circle(0.5f, 0.53f, 0.40f, Color.Black with { A = 0.15f });
        p.Circle(0.5f, 0.5f, 0.40f, c);
        switch (index)
        {
            case 0: p.Ring(0.5f, 0.5f, 0.26f, 0.04f, Color.White); break;
            case 1: p.Line(0.14f, 0.5f, 0.86f, 0.5f, 0.06f, Color.White); break;
            case 2: p.Star(0.5f, 0.5f, 0.22f, 0.10f, Color.White); break;
            case 3:
                for (var k = 0; k < 5; k++)
                {
                    // Five dots 72 degrees apart, the first at the right, (0.72, 0.5), and the
                    // next ones clockwise on screen.
                    var a = k * MathF.Tau / 5f;
                    p.Circle(0.5f + MathF.Cos(a) * 0.22f, 0.5f + MathF.Sin(a) * 0.22f, 0.06f, dark);
                }
                break;
            case 4:
                p.Line(0.24f, 0.30f, 0.76f, 0.70f, 0.05f, Color.White);
                p.Line(0.24f, 0.70f, 0.76f, 0.30f, 0.05f, Color.White);
                break;
            default: p.Circle(0.5f, 0.5f, 0.18f, Color.White); p.Circle(0.5f, 0.5f, 0.09f, dark); break;
        }
        // The highlight comes last so it lies over the pattern too.
        p.Circle(0.37f, 0.35f, 0.08f, Color.White with { A = 0.45f });
    }

    // ---------------------------------------------------------------- glyphs (white, for tinting)

    private static void GearGlyph(Painter p)
    {
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.Tau / 8f;
            // Eight teeth, 45 degrees apart. Their inner ends at 0.26 disappear under the 0.30
            // hub, and the round tips reach 0.47.
            p.Line(0.5f + MathF.Cos(a) * 0.26f, 0.5f + MathF.Sin(a) * 0.26f, 0.5f + MathF.Cos(a) * 0.40f, 0.5f + MathF.Sin(a) * 0.40f, 0.07f, Color.White);
        }
        p.Circle(0.5f, 0.5f, 0.30f, Color.White);
        // Replace is needed for the hole: ordinary blending with a fully transparent colour leaves
        // the pixels as they were.
        p.Circle(0.5f, 0.5f, 0.12f, Color.Clear, replace: true);
    }

    private static void CheckGlyph(Painter p)
    {
        p.Line(0.22f, 0.52f, 0.42f, 0.72f, 0.08f, Color.White);
        p.Line(0.42f, 0.72f, 0.80f, 0.30f, 0.08f, Color.White);
    }

    private static void Arrow(Painter p, bool left)
    {
        // The right arrow mirrors the left about x 0.5: tip 0.30 becomes 0.70, back 0.62 becomes
        // 0.38.
        float tip = left ? 0.30f : 0.70f, back = left ? 0.62f : 0.38f;
        p.Line(back, 0.22f, tip, 0.5f, 0.08f, Color.White);
        p.Line(tip, 0.5f, back, 0.78f, 0.08f, Color.White);
    }

    private static void SpinnerRing(Painter p)
    {
        // A ring whose opacity falls off around it, so turning it reads as motion.
        const int segments = 12;
        for (var k = 0; k < segments; k++)
        {
            var a = k * MathF.Tau / segments;
            // Dividing by segments - 1 makes the last dot fully opaque: k = 0 gives 0.15, k = 6
            // about 0.61, k = 11 gives 1.
            p.Circle(0.5f + MathF.Cos(a) * 0.36f, 0.5f + MathF.Sin(a) * 0.36f, 0.07f, Color.White with { A = 0.15f + 0.85f * k / (segments - 1) });
        }
    }

    private static void MusicNote(Painter p)
    {
        p.Circle(0.34f, 0.72f, 0.12f, Color.White);
        p.Circle(0.70f, 0.64f, 0.12f, Color.White);
        p.Line(0.44f, 0.72f, 0.44f, 0.24f, 0.04f, Color.White);
        p.Line(0.80f, 0.64f, 0.80f, 0.16f, 0.04f, Color.White);
        // The beam joins the tops of both stems, so its end points must match theirs.
        p.Line(0.44f, 0.24f, 0.80f, 0.16f, 0.07f, Color.White);
    }

    private static void SpeakerGlyph(Painter p)
    {
        p.RoundRect(0.16f, 0.38f, 0.34f, 0.62f, 0.03f, Color.White);
        // Two triangles split the cone along one diagonal; it overlaps the box, which ends at
        // 0.34.
        p.Triangle(new(0.30f, 0.40f), new(0.54f, 0.18f), new(0.54f, 0.82f), Color.White);
        p.Triangle(new(0.30f, 0.40f), new(0.54f, 0.82f), new(0.30f, 0.60f), Color.White);
        // Both sound waves are centred on the cone's mouth and keep only their right halves, so
        // none runs across the speaker.
        p.Ring(0.54f, 0.5f, 0.16f, 0.035f, Color.White, rightHalfOnly: true);
        p.Ring(0.54f, 0.5f, 0.28f, 0.035f, Color.White, rightHalfOnly: true);
    }

    private static void DoorGlyph(Painter p)
    {
        p.RoundRect(0.20f, 0.16f, 0.56f, 0.84f, 0.04f, Color.White);
        // Hollows out the frame. It must precede the arrow, whose shaft begins inside this area
        // and would otherwise be erased.
        p.RoundRect(0.26f, 0.22f, 0.50f, 0.78f, 0.02f, Color.Clear, replace: true);
        p.Line(0.48f, 0.5f, 0.84f, 0.5f, 0.05f, Color.White);
        p.Line(0.72f, 0.36f, 0.86f, 0.5f, 0.05f, Color.White);
        p.Line(0.72f, 0.64f, 0.86f, 0.5f, 0.05f, Color.White);
    }

    private static void ChartGlyph(Painter p)
    {
        // The three bars share the base y 0.84; only their tops differ.
        p.RoundRect(0.18f, 0.52f, 0.34f, 0.84f, 0.03f, Color.White);
        p.RoundRect(0.42f, 0.30f, 0.58f, 0.84f, 0.03f, Color.White);
        p.RoundRect(0.66f, 0.16f, 0.82f, 0.84f, 0.03f, Color.White);
    }

    /// <summary>
    /// A square RGBA canvas in unit coordinates (x right, y down, 0..1). Each shape is a signed distance, turned
    /// into coverage over about one pixel, so edges come out smooth at any size the picture is shown.
    /// </summary>
    public sealed class Painter(int size)
    {
        /// <summary>
        /// Four floats per pixel, red, green, blue and alpha, row by row from the top. Colour is
        /// not multiplied by alpha, and the buffer starts fully transparent.
        /// </summary>
        private readonly float[] _px = new float[size * size * 4];
        /// <summary>
        /// Width of the soft edge in unit coordinates: 1.2 pixels, about 0.0047 at size 256.
        /// </summary>
        private readonly float _aa = 1.2f / size;

        public Texture2D ToTexture(string name)
        {
            var bytes = new byte[_px.Length];
            for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(_px[i] * 255f), 0, 255);
            return new Texture2D(size, size, bytes, name);
        }

        /// <summary>
        /// The box only limits which pixels are tested, so it must enclose the shape; whatever lies
        /// beyond it is cut off.
        /// </summary>
        private void Fill(Func<Vector2, float> distance, Color c, bool replace = false, float x0 = 0, float y0 = 0, float x1 = 1, float y1 = 1)
        {
            // The 0.02 margin, about five pixels at size 256, leaves room for the soft edge.
            // Clamping to the canvas lets shapes hang over its border.
            int ix0 = Math.Max(0, (int)((x0 - 0.02f) * size)), ix1 = Math.Min(size - 1, (int)((x1 + 0.02f) * size));
            int iy0 = Math.Max(0, (int)((y0 - 0.02f) * size)), iy1 = Math.Min(size - 1, (int)((y1 + 0.02f) * size));
            for (var y = iy0; y <= iy1; y++)
                for (var x = ix0; x <= ix1; x++)
                {
                    // Samples at the pixel's centre, hence the half.
                    var d = distance(new Vector2((x + 0.5f) / size, (y + 0.5f) / size));
                    // A distance of 0, on the outline, gives half coverage; half an edge width
                    // inside gives 1, and the same outside gives 0.
                    var cover = Math.Clamp(0.5f - d / _aa, 0f, 1f);
                    if (cover <= 0f) continue;
                    var i = (y * size + x) * 4;
                    if (replace)
                    {
                        // Cut-outs: blend towards the given colour including its alpha.
                        for (var k = 0; k < 4; k++) _px[i + k] += (Channel(c, k) - _px[i + k]) * cover;
                        continue;
                    }
                    var a = c.A * cover;
                    // Standard "over" blending. White at alpha 0.5 on opaque black gives outA 0.5
                    // + 1 × 0.5 = 1 and a colour of 0.5.
                    var outA = a + _px[i + 3] * (1f - a);
                    // Nothing visible on either side; going on would divide by zero.
                    if (outA <= 0f) continue;
                    for (var k = 0; k < 3; k++)
                        _px[i + k] = (Channel(c, k) * a + _px[i + k] * _px[i + 3] * (1f - a)) / outA;
                    // Stored after the colours, because their loop still reads the old alpha.
                    _px[i + 3] = outA;
                }
        }

        private static float Channel(Color c, int k) => k switch { 0 => c.R, 1 => c.G, 2 => c.B, _ => c.A };

        public void Circle(float cx, float cy, float r, Color c, bool replace = false) =>
            Fill(p => Vector2.Distance(p, new Vector2(cx, cy)) - r, c, replace, cx - r, cy - r, cx + r, cy + r);

        /// <summary>
        /// The radius runs to the middle of the band and half is half its thickness, so the ring is
        /// 2 × half wide.
        /// </summary>
        public void Ring(float cx, float cy, float r, float half, Color c, bool rightHalfOnly = false) =>
            Fill(p =>
            {
                var d = MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - half;
                // Taking the larger distance intersects the ring with the half-plane starting 0.02
                // right of the centre.
                return rightHalfOnly ? MathF.Max(d, cx + 0.02f - p.X) : d;
            }, c, false, cx - r - half, cy - r - half, cx + r + half, cy + r + half);

        public void Ellipse(float cx, float cy, float rx, float ry, float half, Color c) =>
            Fill(p =>
            {
                var q = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
                // Measured on a unit circle and scaled back by the shorter radius. That is exact
                // along the shorter axis, while the stroke grows thicker towards the longer one.
                // Neither radius may be 0.
                return MathF.Abs(q.Length() - 1f) * MathF.Min(rx, ry) - half;
            }, c, false, cx - rx - half, cy - ry - half, cx + rx + half, cy + ry + half);

        public void RoundRect(float x0, float y0, float x1, float y1, float r, Color c, bool replace = false) =>
            Fill(p =>
            {
                var centre = new Vector2((x0 + x1) / 2f, (y0 + y1) / 2f);
                // Half the size of an inner rectangle shrunk by the radius, so r should not exceed
                // half the shorter side.
                var half = new Vector2((x1 - x0) / 2f - r, (y1 - y0) / 2f - r);
                var q = Vector2.Abs(p - centre) - half;
                // The first term is the distance outside the inner rectangle, the second the depth
                // inside it; subtracting r grows it back with round corners.
                return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
            }, c, replace, x0, y0, x1, y1);

        public void Line(float ax, float ay, float bx, float by, float half, Color c) =>
            Fill(p =>
            {
                var a = new Vector2(ax, ay);
                var ab = new Vector2(bx, by) - a;
                // Clamping to the segment gives round ends. The lower bound avoids dividing by
                // zero, so a line of no length comes out as a dot.
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
                return Vector2.Distance(p, a + ab * t) - half;
            }, c, false, MathF.Min(ax, bx) - half, MathF.Min(ay, by) - half, MathF.Max(ax, bx) + half, MathF.Max(ay, by) + half);

        /// <summary>
        /// The corners may be given in either turning direction, since Polygon counts edge
        /// crossings.
        /// </summary>
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour) =>
            Fill(p => Polygon(p, [a, b, c]), colour, false,
                MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Min(a.Y, MathF.Min(b.Y, c.Y)),
                MathF.Max(a.X, MathF.Max(b.X, c.X)), MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));

        public void Star(float cx, float cy, float outer, float inner, Color c)
        {
            var pts = new Vector2[10];
            for (var k = 0; k < 10; k++)
            {
                // Starts at -90 degrees, which points up because y grows downwards, and steps 36
                // degrees, alternating outer tips and inner corners.
                var a = -MathF.PI / 2f + k * MathF.PI / 5f;
                var r = k % 2 == 0 ? outer : inner;
                pts[k] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            }
            Fill(p => Polygon(p, pts), c, false, cx - outer, cy - outer, cx + outer, cy + outer);
        }

        /// <summary>Signed distance to a simple polygon (negative inside).</summary>
        private static float Polygon(Vector2 p, Vector2[] v)
        {
            // Distances stay squared in the loop; one root is taken at the end.
            var d = Vector2.DistanceSquared(p, v[0]);
            var sign = 1f;
            // j trails i and starts at the last corner, so the closing edge is included.
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                // From the nearest point on this edge to p.
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-9f, e.LengthSquared()), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                // Flips when the edge crosses p's height on one side of p. An odd number of flips
                // means inside. Pairing >= with < counts a corner shared by two edges once.
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
            }
            return sign * MathF.Sqrt(d);
        }
    }
}
