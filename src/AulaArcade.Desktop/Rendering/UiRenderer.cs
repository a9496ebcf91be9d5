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
    // Sized for a full screen of controls, so the first panel shown during play does not grow them.
    private const int Room = 256;
    private readonly List<UiDrawCommand> _commands = new(Room);
    private readonly GpuTextures _textures;
    private readonly Stack<Rect?> _clips = new();
    private readonly List<(int Index, Rect Area)> _covers = new(Room / 4);
    private readonly List<Rect> _coverAreas = new(Room / 4);
    private readonly (Rect Dest, Rect Source)[] _pieces = new (Rect, Rect)[4];
    private readonly (Rect Dest, Rect Source)[] _slices = new (Rect, Rect)[9];
    private readonly Func<EngineTexture, Rect?> _insetOf;

    public UiRenderer(Log log)
    {
        _insetOf = InsetOf;
        Font = FontAtlas.Load(log.Warning);
        // Each picture's opaque inset in texels, found once from its pixels when it is uploaded.
        _textures = new GpuTextures(p => GpuTextures.Upload(p, mipmaps: false),
            inspect: p => UiCover.OpaqueInset(p.Rgba, p.Width, p.Height));
    }

    public FontAtlas Font { get; }

    /// <summary>Window areas the interface paints fully opaque this frame (after <see cref="Prepare"/>): what lies under them is hidden.</summary>
    public IReadOnlyList<Rect> Covers => _coverAreas;

    /// <summary>Lays out this frame's interface and finds its opaque covers; <see cref="Draw"/> then draws it.</summary>
    public void Prepare(GameHost host)
    {
        // Layout must wrap text with the font that draws it.
        if (host.Ui.TextMeasurer is not FontMeasurer) host.Ui.TextMeasurer = new FontMeasurer(Font);
        _textures.EndFrame(host.Scenes.LoadCount);
        _commands.Clear();
        host.Ui.BuildDrawList(_commands);
        // Letters met for the first time are rasterised now, and the frame is laid out again with them.
        if (Font.Flush()) host.Ui.BuildDrawList(_commands);
        FindCovers();
    }

    public void Draw()
    {
        for (var i = 0; i < _commands.Count; i++) DrawCommand(_commands[i], i);
        if (_clips.Count > 0)
        {
            Raylib.EndScissorMode();
            _clips.Clear();
        }
    }

    private void FindCovers()
    {
        UiCover.Find(_commands, _insetOf, _covers);
        _coverAreas.Clear();
        foreach (var (_, area) in _covers) _coverAreas.Add(area);
    }

    // Uploading a picture finds its inset.
    private Rect? InsetOf(EngineTexture picture) => _textures.InsetOf(picture);

    private void DrawCommand(in UiDrawCommand c, int index)
    {
        if (Invisible(c)) return;
        if (c.Kind is not (UiDrawKind.PushClip or UiDrawKind.PopClip) && UiCover.Over(_covers, index, c.Rect) is { } cover)
        {
            if (cover.All) return;
            // A plain quad partly under a cover is drawn around it.
            if (c.Kind == UiDrawKind.Picture && c.Texture != null && c.Rotation == 0f && c.Source.Width > 0f)
            {
                var tex = Upload(c.Texture);
                var n = UiCover.Around(c.Rect, c.Source, cover.Area, _pieces);
                for (var p = 0; p < n; p++)
                    Raylib.DrawTexturePro(tex, ToRl(_pieces[p].Source), ToRl(_pieces[p].Dest), Vector2.Zero, 0f, ToRl(c.Color));
                return;
            }
            if (c.Kind == UiDrawKind.Sliced && c.Texture != null && c.Rotation == 0f)
            {
                var tex = Upload(c.Texture);
                var slices = c.Slices(_slices);
                for (var s = 0; s < slices; s++)
                {
                    var n = UiCover.Around(_slices[s].Dest, _slices[s].Source, cover.Area, _pieces);
                    for (var p = 0; p < n; p++)
                        Raylib.DrawTexturePro(tex, ToRl(_pieces[p].Source), ToRl(_pieces[p].Dest), Vector2.Zero, 0f, ToRl(c.Color));
                }
                return;
            }
            if (c.Kind == UiDrawKind.Rect && c.CornerRadius <= 0f && c.Rotation == 0f)
            {
                var n = UiCover.Around(c.Rect, c.Rect, cover.Area, _pieces);
                for (var p = 0; p < n; p++) Raylib.DrawRectangleRec(ToRl(_pieces[p].Dest), ToRl(c.Color));
                return;
            }
        }
        var r = ToRl(c.Rect);
        switch (c.Kind)
        {
            case UiDrawKind.Radial:
                DrawRadial(c);
                break;
            case UiDrawKind.Rect:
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
                var src = ToRl(c.Source);
                if (c.Rotation == 0f)
                    Raylib.DrawTexturePro(tex, src, r, Vector2.Zero, 0f, ToRl(c.Color));
                else
                    Raylib.DrawTexturePro(tex, src, new Rectangle(c.Origin.X, c.Origin.Y, r.Width, r.Height),
                        new Vector2(c.Origin.X - r.X, c.Origin.Y - r.Y), c.Rotation, ToRl(c.Color));
                break;
            case UiDrawKind.Sliced when c.Texture != null:
                DrawSliced(c);
                break;
            case UiDrawKind.Text when !c.Text.IsEmpty:
                var colour = ToRl(c.Color);
                Font.Draw(c.Text.Span, new Vector2(c.Rect.X, c.Rect.Y), c.FontSize, colour);
                // The atlas has one weight: bold is drawn twice, a hair apart.
                if (c.Bold) Font.Draw(c.Text.Span, new Vector2(c.Rect.X + MathF.Max(1f, c.FontSize / 40f), c.Rect.Y), c.FontSize, colour);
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

    /// <summary>
    /// A shape, picture or text whose colour reaches the screen with no opacity at all: blending leaves every pixel
    /// as it was, so drawing it is skipped (screens lay a clear full-window touch area over the view).
    /// </summary>
    internal static bool Invisible(in UiDrawCommand c) =>
        c.Kind is UiDrawKind.Rect or UiDrawKind.Picture or UiDrawKind.Sliced or UiDrawKind.Radial or UiDrawKind.Text && ToRl(c.Color).A == 0;

    // raylib draws a nine-patch's borders one texel to a pixel: the patch is drawn in texel-sized units under a
    // scale to the command's window pixels per texel.
    private void DrawSliced(in UiDrawCommand c)
    {
        var scale = c.BorderScale;
        if (scale.X <= 0f || scale.Y <= 0f) return;
        var tex = Upload(c.Texture!);
        var info = new NPatchInfo
        {
            Source = ToRl(c.Source),
            Left = c.Borders.Left,
            Top = c.Borders.Top,
            Right = c.Borders.Right,
            Bottom = c.Borders.Bottom,
            Layout = NPatchLayout.NinePatch,
        };
        Rlgl.PushMatrix();
        if (c.Rotation == 0f)
            Rlgl.Translatef(c.Rect.X, c.Rect.Y, 0f);
        else
        {
            Rlgl.Translatef(c.Origin.X, c.Origin.Y, 0f);
            Rlgl.Rotatef(c.Rotation, 0f, 0f, 1f);
            Rlgl.Translatef(c.Rect.X - c.Origin.X, c.Rect.Y - c.Origin.Y, 0f);
        }
        Rlgl.Scalef(scale.X, scale.Y, 1f);
        Raylib.DrawTextureNPatch(tex, info, new Rectangle(0f, 0f, c.Rect.Width / scale.X, c.Rect.Height / scale.Y), Vector2.Zero, 0f, ToRl(c.Color));
        Rlgl.PopMatrix();
    }

    // A pie of the rectangle's ellipse: Fill of a turn from FillStart (degrees clockwise from the top), as a colour
    // or cut out of the picture.
    private void DrawRadial(in UiDrawCommand c)
    {
        var fill = Math.Clamp(c.Fill, 0f, 1f);
        if (fill <= 0f || c.Rect.Width <= 0f || c.Rect.Height <= 0f) return;
        float cx = c.Rect.X + c.Rect.Width / 2f, cy = c.Rect.Y + c.Rect.Height / 2f;
        float rx = c.Rect.Width / 2f, ry = c.Rect.Height / 2f;
        var segments = Math.Max(3, (int)MathF.Ceiling(64f * fill));
        var sweep = fill * MathF.Tau * (c.Clockwise ? 1f : -1f);
        var start = c.FillStart * Rotation3.Deg2Rad;
        float u0 = 0f, v0 = 0f, du = 1f, dv = 1f;
        uint texture = Rlgl.GetTextureIdDefault();
        if (c.Texture != null)
        {
            var tex = Upload(c.Texture);
            texture = tex.Id;
            u0 = c.Source.X / tex.Width;
            v0 = c.Source.Y / tex.Height;
            du = c.Source.Width / tex.Width;
            dv = c.Source.Height / tex.Height;
        }
        var colour = ToRl(c.Color);
        var rect = c.Rect;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (var i = 0; i < segments; i++)
        {
            Rlgl.CheckRenderBatchLimit(3);
            Vertex(cx, cy);
            var a0 = start + sweep * i / segments;
            var a1 = start + sweep * (i + 1) / segments;
            Vertex(cx + rx * MathF.Sin(a0), cy - ry * MathF.Cos(a0));
            Vertex(cx + rx * MathF.Sin(a1), cy - ry * MathF.Cos(a1));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        void Vertex(float x, float y)
        {
            Rlgl.TexCoord2f(u0 + (x - rect.X) / rect.Width * du, v0 + (y - rect.Y) / rect.Height * dv);
            Rlgl.Vertex2f(x, y);
        }
    }

    private RlTexture Upload(EngineTexture picture) => _textures.Get(picture);

    private static Rectangle ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);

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

        public int Generation => font.Generation;
    }

    public void Dispose()
    {
        _textures.Dispose();
        Font.Dispose();
    }
}
