namespace AulaArcade.Engine;

/// <summary>
/// A picture in memory as 8-bit RGBA rows, top row first. The desktop uploads it to the GPU once and then lets the
/// pixels go (<see cref="HasPixels"/>): the GPU's copy is the one drawn, and keeping both doubled every picture.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size");
        Width = width;
        Height = height;
        _rgba = rgba;
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    private byte[]? _rgba;

    /// <summary>The pixels; empty once the drawing layer let them go after uploading them.</summary>
    public byte[] Rgba => _rgba ?? [];
    /// <summary>False once the drawing layer let the pixels go; they come back if its GPU copy is released first.</summary>
    public bool HasPixels => _rgba != null;
    public string Name { get; }

    /// <summary>
    /// Texels along each edge that an image drawn <see cref="ImageType.Sliced"/> keeps at their size (a rounded card's
    /// corners and border) while the middle stretches; none by default.
    /// </summary>
    public SpriteBorders Borders { get; init; }

    /// <summary>Texels per interface unit at which <see cref="Borders"/> are drawn: 0.5 spreads each texel over two units.</summary>
    public float PixelsPerUnit { get; init; } = 1f;

    /// <summary>Lets the pixels go once a GPU copy holds them.</summary>
    internal void ReleasePixels() => _rgba = null;

    /// <summary>Puts back pixels read from the GPU copy before it is released; false when they do not fit.</summary>
    internal bool RestorePixels(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4) return false;
        _rgba = rgba;
        return true;
    }

    /// <summary>Slot for the drawing layer's GPU copy; the engine never reads it.</summary>
    public object? NativeHandle { get; set; }

    public static Texture2D Solid(int width, int height, Color color)
    {
        var px = new byte[width * height * 4];
        byte r = (byte)(color.R * 255), g = (byte)(color.G * 255), b = (byte)(color.B * 255), a = (byte)(color.A * 255);
        for (var i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Texture2D(width, height, px);
    }
}

/// <summary>The kept edges of a sliced picture, in texels.</summary>
public readonly record struct SpriteBorders(int Left, int Top, int Right, int Bottom)
{
    public bool IsEmpty => Left <= 0 && Top <= 0 && Right <= 0 && Bottom <= 0;
}
