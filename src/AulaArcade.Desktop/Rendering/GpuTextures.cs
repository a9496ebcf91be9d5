using Raylib_cs;
using EngineTexture = AulaArcade.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace AulaArcade.Desktop.Rendering;

/// <summary>
/// The GPU copies of the pictures one renderer drew: each picture is uploaded once and its texture kept in the
/// picture's <see cref="EngineTexture.NativeHandle"/>. The pictures themselves are held only weakly: every round
/// downloads its question pictures afresh, so holding them here would keep every picture of every round (pixels
/// and texture) until the program ends. A picture the game no longer references has its texture released by
/// <see cref="EndFrame"/>'s periodic sweep. Once uploaded, a picture's pixels are let go (the GPU copy is the one
/// drawn); when the textures are freed while a picture lives on (the window closes, another may open), its pixels are
/// read back first, so it can be uploaded again.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    /// <summary>Frames between two sweeps (about ten seconds at 60 frames a second).</summary>
    public const int SweepFrames = 600;

    private readonly Func<EngineTexture, RlTexture> _load;
    private readonly Action<RlTexture> _unload;
    private readonly Func<RlTexture, int, int, byte[]?> _readBack;
    private readonly List<(WeakReference<EngineTexture> Picture, RlTexture Texture)> _live = new();
    private int _frames;

    /// <param name="load">Makes the texture of a picture (the renderer's filtering choices).</param>
    /// <param name="unload">Frees a texture; by default raylib's.</param>
    /// <param name="readBack">A texture's pixels as RGBA rows of the given size, or null; by default read from the GPU.</param>
    public GpuTextures(Func<EngineTexture, RlTexture> load, Action<RlTexture>? unload = null,
        Func<RlTexture, int, int, byte[]?>? readBack = null)
    {
        _load = load;
        _unload = unload ?? Raylib.UnloadTexture;
        _readBack = readBack ?? ReadBack;
    }

    /// <summary>Pictures asked for after their pixels were gone and their texture freed; drawn as nothing.</summary>
    public int Missing { get; private set; }

    /// <summary>Textures held now.</summary>
    public int Count => _live.Count;

    /// <summary>The picture's texture, uploading it on first use.</summary>
    public RlTexture Get(EngineTexture picture)
    {
        if (picture.NativeHandle is GpuTexture g) return g.Texture;
        if (!picture.HasPixels)
        {
            Missing++;
            return default;
        }
        var tex = _load(picture);
        picture.NativeHandle = new GpuTexture(tex);
        _live.Add((new WeakReference<EngineTexture>(picture), tex));
        if (tex.Id != 0) picture.ReleasePixels();
        return tex;
    }

    /// <summary>Counts a frame and sweeps every <see cref="SweepFrames"/> frames.</summary>
    public void EndFrame()
    {
        if (++_frames < SweepFrames) return;
        _frames = 0;
        ReleaseUnused();
    }

    /// <summary>Frees the textures of pictures that are gone; returns how many.</summary>
    public int ReleaseUnused()
    {
        var released = 0;
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            if (_live[i].Picture.TryGetTarget(out _)) continue;
            _unload(_live[i].Texture);
            _live[i] = _live[^1];
            _live.RemoveAt(_live.Count - 1);
            released++;
        }
        return released;
    }

    /// <summary>Uploads a picture's pixels; with mipmaps for pictures drawn small and at a slant in the 3D view.</summary>
    public static RlTexture Upload(EngineTexture picture, bool mipmaps)
    {
        RlTexture tex;
        fixed (byte* px = picture.Rgba)
        {
            var image = new Image
            {
                Data = px,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (mipmaps) Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>Frees every texture (before the window closes).</summary>
    public void Dispose()
    {
        foreach (var (picture, texture) in _live)
        {
            if (picture.TryGetTarget(out var p) && p.NativeHandle is GpuTexture)
            {
                if (!p.HasPixels && _readBack(texture, p.Width, p.Height) is { } pixels) p.RestorePixels(pixels);
                p.NativeHandle = null;
            }
            _unload(texture);
        }
        _live.Clear();
    }

    // Level 0 as uploaded (8-bit RGBA), copied out of raylib's buffer.
    private static byte[]? ReadBack(RlTexture texture, int width, int height)
    {
        if (texture.Id == 0 || texture.Width != width || texture.Height != height) return null;
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8) return null;
            return new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

/// <summary>What the drawing layer keeps in <see cref="EngineTexture.NativeHandle"/>.</summary>
internal sealed record GpuTexture(RlTexture Texture);
