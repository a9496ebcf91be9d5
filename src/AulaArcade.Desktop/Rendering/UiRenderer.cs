using System.Numerics;
using AulaArcade.Engine;
using Raylib_cs;
using EngineColor = AulaArcade.Engine.Color;
using EngineTexture = AulaArcade.Engine.Texture2D;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace AulaArcade.Desktop.Rendering;

/// <summary>Draws the interface above the 3D view, in window pixels, with the system font.</summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly List<UiDrawCommand> _commands = new();
    private readonly List<EngineTexture> _uploaded = new();
    private readonly Stack<Rect?> _clips = new();

    public UiRenderer(Log log)
    {
        Font = FontAtlas.Load(log.Warning);
    }

    public FontAtlas Font { get; }

    public void Draw(GameHost host)
    {
        // Layout must wrap text with the font that draws it.
        if (host.Ui.TextMeasurer is not FontMeasurer) host.Ui.TextMeasurer = new FontMeasurer(Font);
        _commands.Clear();
        host.Ui.BuildDrawList(_commands);
        foreach (var c in _commands) DrawCommand(c);
        if (_clips.Count > 0)
        {
            Raylib.EndScissorMode();
            _clips.Clear();
        }

        var hud = host.FindObjectOfType<Demo.DemoHud>();
        if (hud != null) DrawHud(hud);
    }

    private void DrawCommand(in UiDrawCommand c)
    {
        var r = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
        switch (c.Kind)
        {
            case UiDrawKind.Rect:
            case UiDrawKind.Radial:
                if (c.CornerRadius > 0 && r.Width > 0 && r.Height > 0)
                    Raylib.DrawRectangleRounded(r, Math.Clamp(2f * c.CornerRadius / MathF.Min(r.Width, r.Height), 0f, 1f), 8, ToRl(c.Color));
                else if (c.Rotation == 0f)
                    Raylib.DrawRectangleRec(r, ToRl(c.Color));
                else
                    Raylib.DrawRectanglePro(new Rectangle(c.Origin.X, c.Origin.Y, r.Width, r.Height),
                        new Vector2(c.Origin.X - r.X, c.Origin.Y - r.Y), c.Rotation, ToRl(c.Color));
                break;
            case UiDrawKind.Picture when c.Texture != null:
                var tex = Upload(c.Texture);
                var src = new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height);
                if (c.Rotation == 0f)
                    Raylib.DrawTexturePro(tex, src, r, Vector2.Zero, 0f, ToRl(c.Color));
                else
                    Raylib.DrawTexturePro(tex, src, new Rectangle(c.Origin.X, c.Origin.Y, r.Width, r.Height),
                        new Vector2(c.Origin.X - r.X, c.Origin.Y - r.Y), c.Rotation, ToRl(c.Color));
                break;
            case UiDrawKind.Text when c.Text != null:
                var colour = ToRl(c.Color);
                Font.Draw(c.Text, new Vector2(c.Rect.X, c.Rect.Y), c.FontSize, colour);
                // The atlas has one weight: bold is drawn twice, a hair apart.
                if (c.Bold) Font.Draw(c.Text, new Vector2(c.Rect.X + MathF.Max(1f, c.FontSize / 40f), c.Rect.Y), c.FontSize, colour);
                break;
            case UiDrawKind.PushClip:
                if (_clips.Count > 0) Raylib.EndScissorMode();
                _clips.Push(c.Rect);
                Raylib.BeginScissorMode((int)c.Rect.X, (int)c.Rect.Y, (int)MathF.Ceiling(c.Rect.Width), (int)MathF.Ceiling(c.Rect.Height));
                break;
            case UiDrawKind.PopClip:
                if (_clips.Count > 0) _clips.Pop();
                Raylib.EndScissorMode();
                if (c.HasClip)
                    Raylib.BeginScissorMode((int)c.Rect.X, (int)c.Rect.Y, (int)MathF.Ceiling(c.Rect.Width), (int)MathF.Ceiling(c.Rect.Height));
                break;
        }
    }

    /// <summary>Uploads a picture once; the handle stays in the picture for every later frame.</summary>
    private RlTexture Upload(EngineTexture picture)
    {
        if (picture.NativeHandle is GpuTexture g) return g.Texture;
        RlTexture tex;
        fixed (byte* px = picture.Rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = px,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        picture.NativeHandle = new GpuTexture(tex);
        _uploaded.Add(picture);
        return tex;
    }

    private static RlColor ToRl(EngineColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    /// <summary>The real font's metrics for the engine's text layout.</summary>
    private sealed class FontMeasurer(FontAtlas font) : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold) =>
            font.Measure(text, size) + (bold ? MathF.Max(1f, size / 40f) : 0f);

        public float LineHeight(float size) => font.LineHeight(size);
    }

    private void DrawHud(Demo.DemoHud hud)
    {
        var lines = hud.Lines;
        if (lines.Length == 0) return;
        const float size = 26f, pad = 18f;
        var width = 0f;
        foreach (var line in lines) width = MathF.Max(width, Font.Measure(line, size));
        var height = lines.Length * Font.LineHeight(size);
        var box = new Rectangle(24, 24, width + pad * 2, height + pad * 2 - (Font.LineHeight(size) - size));
        Raylib.DrawRectangleRounded(box, 0.25f, 8, new RlColor(12, 18, 32, 190));
        var y = box.Y + pad;
        for (var i = 0; i < lines.Length; i++)
        {
            var color = i == 0 ? new RlColor(255, 214, 90, 255) : RlColor.RayWhite;
            Font.Draw(lines[i], new Vector2(box.X + pad, y), i == 0 ? size + 4 : size, color);
            y += Font.LineHeight(size);
        }
    }

    public void Dispose()
    {
        foreach (var p in _uploaded)
            if (p.NativeHandle is GpuTexture g)
            {
                Raylib.UnloadTexture(g.Texture);
                p.NativeHandle = null;
            }
        _uploaded.Clear();
        Font.Dispose();
    }
}
