using System.Numerics;
using AulaArcade.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace AulaArcade.Desktop.Rendering;

/// <summary>Draws the interface above the 3D view, in window pixels, with the system font.</summary>
internal sealed class UiRenderer : IDisposable
{
    public UiRenderer(Log log)
    {
        Font = FontAtlas.Load(log.Warning);
    }

    public FontAtlas Font { get; }

    public void Draw(GameHost host)
    {
        var hud = host.FindObjectOfType<Demo.DemoHud>();
        if (hud != null) DrawHud(hud);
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

    public void Dispose() => Font.Dispose();
}
