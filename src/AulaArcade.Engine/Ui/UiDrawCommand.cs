using System.Numerics;

namespace AulaArcade.Engine;

public enum UiDrawKind
{
    /// <summary>A filled rectangle with rounded corners (<see cref="UiDrawCommand.CornerRadius"/>, 0 for square).</summary>
    Rect,
    /// <summary>A picture: <see cref="UiDrawCommand.Source"/> of the texture stretched over the rectangle, tinted.</summary>
    Picture,
    /// <summary>
    /// A picture cut in nine (<see cref="NineSlice"/>): <see cref="UiDrawCommand.Borders"/> of <see cref="UiDrawCommand.Source"/>
    /// drawn at <see cref="UiDrawCommand.BorderScale"/> window pixels per texel, the middle stretched; tinted.
    /// </summary>
    Sliced,
    /// <summary>A pie-shaped part of the rectangle's ellipse (a radial fill), as a colour or over a picture.</summary>
    Radial,
    /// <summary>One run of text in one style; the rectangle's top left is where the run starts.</summary>
    Text,
    /// <summary>From here on, draw only inside <see cref="UiDrawCommand.Rect"/> (already intersected with outer clips).</summary>
    PushClip,
    /// <summary>Back to the clip in force before the matching push: <see cref="UiDrawCommand.Rect"/> when
    /// <see cref="UiDrawCommand.HasClip"/>, else none.</summary>
    PopClip,
}

/// <summary>
/// One drawing step of the interface, in window pixels (origin top left, y down), back to front.
/// A rotated element keeps its unrotated <see cref="Rect"/>; turn it by <see cref="Rotation"/> degrees clockwise
/// about <see cref="Origin"/>.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Rect Rect;
    public Color Color;
    public float CornerRadius;
    public float Rotation;
    public Vector2 Origin;
    public Texture2D? Texture;
    /// <summary>Pixels of the texture to draw, origin top left.</summary>
    public Rect Source;
    /// <summary>Sliced pictures: the kept edges of the source in texels, and the window pixels per texel they are drawn at.</summary>
    public SpriteBorders Borders;
    public Vector2 BorderScale;
    /// <summary>Radial fills: the filled fraction, where it starts (degrees clockwise from the top) and its sense.</summary>
    public float Fill;
    public float FillStart;
    public bool Clockwise;
    /// <summary>Text commands: the run's characters (a part of the label's text, not a string of its own).</summary>
    public ReadOnlyMemory<char> Text;
    /// <summary>Text height in pixels.</summary>
    public float FontSize;
    public bool Bold;
    public bool HasClip;

    /// <summary>A sliced picture's parts (window and source rectangles); <paramref name="into"/> needs room for nine.</summary>
    public readonly int Slices(Span<(Rect Dest, Rect Source)> into) => NineSlice.Pieces(Rect, Source, Borders, BorderScale, into);

    public override readonly string ToString() => Kind switch
    {
        UiDrawKind.Text => $"Text '{Text}' at {Rect} size {FontSize:0.#} {Color}",
        UiDrawKind.Picture => $"Picture {Texture?.Name} at {Rect} src {Source}",
        UiDrawKind.Sliced => $"Sliced {Texture?.Name} at {Rect} src {Source} borders {Borders} x{BorderScale}",
        _ => $"{Kind} {Rect} {Color}",
    };
}
