using StbImageSharp;

namespace AulaArcade.Engine;

/// <summary>
/// Turns downloaded picture bytes into a texture without letting one picture take the machine's memory: the size
/// is read from the file's header first, a picture over <see cref="PixelBudget"/> is refused before a pixel is
/// decoded (a 750 KB PNG can hold 16000x16000 pixels, a gigabyte once decoded), decoding runs one picture at a
/// time, and what is kept is shrunk to <see cref="MaxSide"/>, about the largest size a panel draws it at.
/// </summary>
public static class PictureDecoder
{
    /// <summary>Pixels a picture may have before it is decoded (16 megapixels, 64 MB decoded).</summary>
    public const long PixelBudget = 16_000_000;
    /// <summary>Longest side of a kept picture; the largest picture frame is 720 units of a 1920-unit screen.</summary>
    public const int MaxSide = 1024;
    private const int LargeDecode = 16 * 1024 * 1024;

    // A decode holds the whole picture and the decoder's own buffers; overlapping downloads take turns.
    private static readonly SemaphoreSlim Decoding = new(1, 1);

    /// <summary>The picture's width and height from its header; null when the bytes are no picture we can read.</summary>
    public static (int Width, int Height)? Size(byte[] bytes)
    {
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return ImageInfo.FromStream(stream) is { Width: > 0, Height: > 0 } info ? (info.Width, info.Height) : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Why the picture cannot be decoded within the budget; null when it can.</summary>
    public static string? Refusal(byte[] bytes)
    {
        if (Size(bytes) is not var (width, height)) return "Picture could not be decoded: not a picture file";
        if ((long)width * height > PixelBudget)
            return $"Picture refused: {width}x{height} pixels is more than {PixelBudget / 1_000_000} megapixels";
        return null;
    }

    /// <summary>The texture, or null with the reason. Never throws.</summary>
    public static async Task<(Texture2D? Texture, string Error)> Decode(byte[] bytes, string name)
    {
        if (Refusal(bytes) is { } refused) return (null, refused);
        await Decoding.WaitAsync().ConfigureAwait(false);
        try
        {
            var (texture, decoded) = DecodeAndShrink(bytes, name);
            // A large decode leaves tens of megabytes of garbage in the large-object heap, which the collector
            // would otherwise let pile up over a round of pictures. Little else is alive then, so it is quick.
            if (decoded > LargeDecode) GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
            return (texture, "");
        }
        catch (Exception e)
        {
            return (null, $"Picture could not be decoded: {e.Message}");
        }
        finally
        {
            Decoding.Release();
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (Texture2D Texture, long Decoded) DecodeAndShrink(byte[] bytes, string name)
    {
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        return (Shrink(image.Width, image.Height, image.Data, name), image.Data.LongLength);
    }

    /// <summary>
    /// The picture at most <see cref="MaxSide"/> on its longest side, each kept pixel the average of the block of
    /// pixels it stands for; a picture already small enough is kept as it is.
    /// </summary>
    public static Texture2D Shrink(int width, int height, byte[] rgba, string name = "")
    {
        var longest = Math.Max(width, height);
        if (longest <= MaxSide) return new Texture2D(width, height, rgba, name);
        var w = Math.Max(1, (int)((long)width * MaxSide / longest));
        var h = Math.Max(1, (int)((long)height * MaxSide / longest));
        var result = new byte[w * h * 4];
        var sums = new long[4];
        for (var y = 0; y < h; y++)
        {
            int y0 = (int)((long)y * height / h), y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * height / h));
            for (var x = 0; x < w; x++)
            {
                int x0 = (int)((long)x * width / w), x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * width / w));
                Array.Clear(sums);
                for (var sy = y0; sy < y1; sy++)
                {
                    var row = (sy * width + x0) * 4;
                    for (var sx = x0; sx < x1; sx++, row += 4)
                    {
                        sums[0] += rgba[row];
                        sums[1] += rgba[row + 1];
                        sums[2] += rgba[row + 2];
                        sums[3] += rgba[row + 3];
                    }
                }
                var count = (y1 - y0) * (x1 - x0);
                var at = (y * w + x) * 4;
                for (var c = 0; c < 4; c++) result[at + c] = (byte)((sums[c] + count / 2) / count);
            }
        }
        return new Texture2D(w, h, result, name);
    }
}
