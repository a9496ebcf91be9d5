using Rect = AulaArcade.Engine.Rect;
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
/// read back first, so it can be uploaded again. A picture first shows during play (a panel's card, an answer's
/// mark), so the records of its GPU copy are made ahead, when a scene is loaded, and uploading allocates nothing.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    /// <summary>Frames between two sweeps (about ten seconds at 60 frames a second).</summary>
    public const int SweepFrames = 600;

    /// <summary>Records kept ready for pictures not uploaded yet: more than a scene's panels and a round's pictures.</summary>
    public const int Spares = 64;

    private readonly Func<EngineTexture, RlTexture> _load;
    private readonly Action<RlTexture> _unload;
    private readonly Func<RlTexture, int, int, byte[]?> _readBack;
    private readonly Func<EngineTexture, Rect?>? _inspect;
    private readonly List<GpuTexture> _live = new(4 * Spares);
    private readonly List<GpuTexture> _spares = new(Spares);
    private int _frames, _scenes = -1;

    /// <param name="load">Makes the texture of a picture (the renderer's filtering choices).</param>
    /// <param name="unload">Frees a texture; by default raylib's.</param>
    /// <param name="readBack">A texture's pixels as RGBA rows of the given size, or null; by default read from the GPU.</param>
    /// <param name="inspect">What to learn from a picture's pixels before they go (<see cref="InsetOf"/>).</param>
    public GpuTextures(Func<EngineTexture, RlTexture> load, Action<RlTexture>? unload = null,
        Func<RlTexture, int, int, byte[]?>? readBack = null, Func<EngineTexture, Rect?>? inspect = null)
    {
        _load = load;
        _unload = unload ?? Raylib.UnloadTexture;
        _readBack = readBack ?? ReadBack;
        _inspect = inspect;
        Refill();
    }

    /// <summary>Pictures asked for after their pixels were gone and their texture freed; drawn as nothing.</summary>
    public int Missing { get; private set; }

    /// <summary>Textures held now.</summary>
    public int Count => _live.Count;

    /// <summary>Records ready for uploads now.</summary>
    public int SparesLeft => _spares.Count;

    /// <summary>The picture's texture, uploading it on first use.</summary>
    public RlTexture Get(EngineTexture picture) => Entry(picture)?.Texture ?? default;

    /// <summary>What the inspection found in the picture's pixels when it was uploaded (uploading it now if need be).</summary>
    public Rect? InsetOf(EngineTexture picture) => Entry(picture)?.Inset;

    private GpuTexture? Entry(EngineTexture picture)
    {
        if (picture.NativeHandle is GpuTexture g) return g;
        if (!picture.HasPixels)
        {
            Missing++;
            return null;
        }
        var entry = _spares.Count > 0 ? _spares[^1] : new GpuTexture();
        if (_spares.Count > 0) _spares.RemoveAt(_spares.Count - 1);
        entry.Inset = _inspect?.Invoke(picture);
        entry.Texture = _load(picture);
        entry.Picture.SetTarget(picture);
        picture.NativeHandle = entry;
        _live.Add(entry);
        if (entry.Texture.Id != 0) picture.ReleasePixels();
        return entry;
    }

    /// <summary>Tops the spare records up to <see cref="Spares"/>.</summary>
    public void Refill()
    {
        while (_spares.Count < Spares) _spares.Add(new GpuTexture());
    }

    /// <summary>
    /// Counts a frame and sweeps every <see cref="SweepFrames"/> frames; when <paramref name="scenesLoaded"/> (the
    /// host's count of scene loads) has moved, a scene was just built and the spare records are topped up with it.
    /// </summary>
    public void EndFrame(int scenesLoaded = -1)
    {
        if (scenesLoaded != _scenes)
        {
            _scenes = scenesLoaded;
            Refill();
        }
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
            var entry = _live[i];
            if (entry.Picture.TryGetTarget(out _)) continue;
            _unload(entry.Texture);
            _live[i] = _live[^1];
            _live.RemoveAt(_live.Count - 1);
            // Its picture is gone, and with it the only other reference to the record.
            entry.Texture = default;
            entry.Inset = null;
            if (_spares.Count < Spares) _spares.Add(entry);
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
        foreach (var entry in _live)
        {
            if (entry.Picture.TryGetTarget(out var p) && p.NativeHandle == entry)
            {
                if (!p.HasPixels && _readBack(entry.Texture, p.Width, p.Height) is { } pixels) p.RestorePixels(pixels);
                p.NativeHandle = null;
            }
            _unload(entry.Texture);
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

/// <summary>What the drawing layer keeps in <see cref="EngineTexture.NativeHandle"/>: the GPU copy, held by the picture.</summary>
internal sealed class GpuTexture
{
    public RlTexture Texture;
    public Rect? Inset;
    /// <summary>Weak, so the picture can go (and its texture with it at the next sweep).</summary>
    public readonly WeakReference<EngineTexture> Picture = new(null!);
}
