using AulaArcade.Engine;
using StbImageWriteSharp;

namespace AulaArcade.Engine.Tests.Platform;

public class PictureDecoderTests
{
    /// <summary>A real picture, encoded here: the left half red, the right half blue.</summary>
    public static byte[] Picture(string kind, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var at = (y * width + x) * 4;
            (rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]) = x < width / 2 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255);
        }
        var output = new MemoryStream();
        var writer = new ImageWriter();
        if (kind == "png") writer.WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        else writer.WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output, 90);
        return output.ToArray();
    }

    /// <summary>
    /// A small real picture whose header claims another size: what a picture bomb looks like to a reader of the
    /// header (the pixels that would follow are left out, so the test needs no gigabyte).
    /// </summary>
    public static byte[] Claiming(string kind, int width, int height)
    {
        var bytes = Picture(kind, 8, 8);
        if (kind == "png")
        {
            // IHDR follows the 8-byte signature, its length and its type: width then height, big-endian.
            WriteBig(bytes, 16, width);
            WriteBig(bytes, 20, height);
            return bytes;
        }
        // The start-of-frame segment: marker FFC0, length (2), precision (1), height (2), width (2).
        for (var i = 2; i < bytes.Length - 9; i++)
            if (bytes[i] == 0xFF && bytes[i + 1] is 0xC0 or 0xC2)
            {
                (bytes[i + 5], bytes[i + 6]) = ((byte)(height >> 8), (byte)height);
                (bytes[i + 7], bytes[i + 8]) = ((byte)(width >> 8), (byte)width);
                return bytes;
            }
        throw new InvalidOperationException("no start-of-frame segment");
    }

    private static void WriteBig(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    [Theory]
    [InlineData("png", 16000, 16000)]
    [InlineData("jpg", 16000, 16000)]
    [InlineData("png", 4001, 4000)]
    [InlineData("jpg", 60000, 300)]
    public async Task APictureOverTheBudgetIsRefusedFromItsHeader(string kind, int width, int height)
    {
        var bytes = Claiming(kind, width, height);
        Assert.Equal((width, height), PictureDecoder.Size(bytes));
        var (texture, error) = await PictureDecoder.Decode(bytes, "bomb");
        Assert.Null(texture);
        Assert.Equal($"Picture refused: {width}x{height} pixels is more than 16 megapixels", error);
    }

    [Theory]
    [InlineData("png", 4000, 4000)]
    [InlineData("jpg", 4000, 4000)]
    [InlineData("png", 16_000_000, 1)]
    public async Task APictureAtTheBudgetIsNotRefused(string kind, int width, int height)
    {
        // Only the header is of that size, so decoding is tried: it fails on the missing pixels or fills them in.
        var (texture, error) = await PictureDecoder.Decode(Claiming(kind, width, height), "claims");
        Assert.DoesNotContain("refused", error);
        Assert.True(texture == null ? error.StartsWith("Picture could not be decoded") : Math.Max(texture.Width, texture.Height) == PictureDecoder.MaxSide);
    }

    [Theory]
    [InlineData("png", 2048, 1024, 1024, 512)]
    [InlineData("jpg", 1000, 3000, 341, 1024)]
    [InlineData("png", 1025, 4, 1024, 3)]
    [InlineData("png", 1024, 1024, 1024, 1024)]
    [InlineData("jpg", 300, 200, 300, 200)]
    public async Task WhatIsKeptIsShrunkToTheDrawnSize(string kind, int width, int height, int keptWidth, int keptHeight)
    {
        var (texture, error) = await PictureDecoder.Decode(Picture(kind, width, height), "p");
        Assert.Equal("", error);
        Assert.Equal((keptWidth, keptHeight), (texture!.Width, texture.Height));
        // The halves keep their colours: each kept pixel is the average of the pixels it stands for.
        var row = keptHeight / 2 * keptWidth * 4;
        var left = texture.Rgba.AsSpan(row, 4).ToArray();
        var right = texture.Rgba.AsSpan(row + (keptWidth - 1) * 4, 4).ToArray();
        Assert.InRange(left[0], 235, 255);
        Assert.InRange(left[2], 0, 20);
        Assert.InRange(right[0], 0, 20);
        Assert.InRange(right[2], 235, 255);
    }

    [Fact]
    public void ShrinkingAveragesEachBlock()
    {
        // 2048x2 → 1024x1: each kept pixel averages a 2x2 block.
        var rgba = new byte[2048 * 2 * 4];
        for (var i = 0; i < rgba.Length; i += 4) rgba[i] = (byte)(i / 4 % 2 == 0 ? 100 : 200);
        rgba[4 * 2048] = 0; // one pixel of the second row's first block
        var kept = PictureDecoder.Shrink(2048, 2, rgba);
        Assert.Equal((1024, 1), (kept.Width, kept.Height));
        Assert.Equal((byte)125, kept.Rgba[0]); // (100 + 200 + 0 + 200) / 4
        Assert.Equal((byte)150, kept.Rgba[4]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("<html>not a picture</html>")]
    [InlineData("\u0089PNG\r\n\u001a\n")]
    public async Task BytesThatAreNoPictureAreAnError(string text)
    {
        var (texture, error) = await PictureDecoder.Decode(System.Text.Encoding.Latin1.GetBytes(text), "x");
        Assert.Null(texture);
        Assert.Equal("Picture could not be decoded: not a picture file", error);
    }
}
