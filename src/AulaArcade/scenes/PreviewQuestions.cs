/*
 * Makes finished questions in memory, so a panel can be shown without loading a question set or
 * its pictures. Question methods pass their wording and options to Make, which marks the right
 * option and numbers the wrong ones; the painters fill a byte buffer pixel by pixel through Set
 * and wrap it in a texture. Row 0 of a buffer is the top of the picture. Each call builds a new
 * Question, so a caller may change the one it gets.
 */
using AulaArcade.Engine;
using AulaArcade.Questions;

namespace AulaArcade.Scenes;

/// <summary>Real-looking questions for the panel previews, with pictures drawn in code (flags and a shape).</summary>
public static class PreviewQuestions
{
    /// <summary>
    /// The right index counts from 0, so 2 is París; reordering the options means changing it too.
    /// </summary>
    public static Question Capital() => Make(QuestionType.Text_Text, "¿Cuál es la capital de Francia?", right: 2,
        ("Lyon", null), ("Marsella", null), ("París", null), ("Burdeos", null));

    public static Question Flags() => Make(QuestionType.Text_Image, "¿Cuál de estas banderas es la de Colombia?", right: 1,
        ("", Stripes(horizontal: false, (0x00, 0x23, 0x95), (0xFF, 0xFF, 0xFF), (0xED, 0x29, 0x39))),
        ("", Colombia()),
        ("", Stripes(horizontal: true, (0x00, 0x00, 0x00), (0xDD, 0x00, 0x00), (0xFF, 0xCE, 0x00))),
        ("", Stripes(horizontal: false, (0x00, 0x92, 0x46), (0xFF, 0xFF, 0xFF), (0xCE, 0x2B, 0x37))));

    public static Question Shape()
    {
        // Make takes pictures only for options, so the question's own picture is set afterwards.
        var q = Make(QuestionType.Image_Text, "¿Qué figura es esta?", right: 0, ("Triángulo", null), ("Cuadrado", null), ("Círculo", null));
        q.QuestionImage = Triangle();
        return q;
    }

    /// <summary>A picture question whose pictures have not arrived yet.</summary>
    public static Question Waiting()
    {
        // Starts from a fresh Shape, so clearing the picture leaves other questions alone while
        // the type stays Image_Text.
        var q = Shape();
        q.QuestionImage = null;
        return q;
    }

    public static Question TrueFalse() => Make(QuestionType.True_False, "El agua hierve a 100 °C al nivel del mar.", right: 0,
        ("Verdadero", null), ("Falso", null));

    /// <summary>What teachers write beyond the interface's languages: maths, Greek, arrows, quotes, other scripts.</summary>
    public static Question Symbols() => Make(QuestionType.Text_Text, "10 − 4 = ?  π ≈ ?  ¿x ≤ 5 → “sí”?  Straße, Ω", right: 0,
        ("6 ≤ 7 → “sí”", null), ("π ≈ 3,14", null), ("Straße Ω", null), ("李小龍 さくら 김민준", null));

    private static Question Make(QuestionType type, string text, int right, params (string Text, Texture2D? Picture)[] options)
    {
        // Wrong options get 1, 2, 3 in order and the right one 0: with right = 2 of four the
        // numbers are 1, 2, 0, 3. ToArray runs the counting lambda once per option.
        var wrong = 1;
        return new Question
        {
            QuestionType = type,
            QuestionPK = "1",
            QuestionText = text,
            RightAnswerIndex = right,
            Options = options.Select((o, i) => new Option(o.Text, o.Picture, i == right, i == right ? 0 : wrong++)).ToArray(),
        };
    }

    private static Texture2D Stripes(bool horizontal, params (byte R, byte G, byte B)[] colours)
    {
        const int w = 300, h = 200;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Multiplying before the integer division keeps the bands even: for three colours
                // across 300 pixels, x = 99 gives 0, 100 gives 1 and 299 gives 2, so the index
                // stays below Length.
                var band = horizontal ? y * colours.Length / h : x * colours.Length / w;
                Set(px, w, x, y, colours[band]);
            }
        return new Texture2D(w, h, px, "flag");
    }

    private static Texture2D Colombia()
    {
        // Bands are 2:1:1, rows 0-99, 100-149 and 150-199, which the equal bands of Stripes cannot
        // give.
        const int w = 300, h = 200;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                Set(px, w, x, y, y < h / 2 ? ((byte)0xFC, (byte)0xD1, (byte)0x16) : y < h * 3 / 4 ? ((byte)0x00, (byte)0x38, (byte)0x93) : ((byte)0xCE, (byte)0x11, (byte)0x26));
        return new Texture2D(w, h, px, "flag-colombia");
    }

    private static Texture2D Triangle()
    {
        const int w = 480, h = 360;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Apex at the top centre, base along the bottom; soft edges by coverage.
                float fy = (y - 50) / 260f, half = fy * 170f, dx = MathF.Abs(x - w / 2f);
                // The sides widen from 0 at row 50 to 170 at row 310; row 180 has half = 85.
                // Without the upper limit on fy the shape would keep widening below its base.
                var inside = fy is >= 0 and <= 1 && dx <= half;
                var c = inside ? ((byte)0xFF, (byte)0x8A, (byte)0x1E) : ((byte)0xEE, (byte)0xF4, (byte)0xFF);
                Set(px, w, x, y, c);
            }
        return new Texture2D(w, h, px, "shape-triangle");
    }

    private static void Set(byte[] px, int w, int x, int y, (byte R, byte G, byte B) c)
    {
        // Four bytes per pixel, row after row: x = 1, y = 1 at width 300 starts at byte 1204.
        // Alpha is fixed at 255, fully opaque.
        var i = (y * w + x) * 4;
        (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c.R, c.G, c.B, 255);
    }
}
