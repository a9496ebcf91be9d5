/*
 * Checks GpuTextures, which uploads a picture on first use and releases the texture once the
 * garbage collector has taken the picture. Delegates for upload, unload, read-back and inset
 * replace the GPU, so no window is needed and the tests can count what passes through. Release
 * depends on real collections: pictures meant to die are made in methods that are not inlined,
 * then Collect runs, then a sweep. A successful upload lets the picture's pixels go, and Dispose
 * reads them back so that another GpuTextures can upload the picture again.
 */
using System.Runtime.CompilerServices;
using AulaArcade.Desktop.Rendering;
using EngineTexture = AulaArcade.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace AulaArcade.Desktop.Tests;

public class TextureTests
{
    /// <summary>
    /// Ids are kept in call order, so _loaded[0] belongs to the first picture a test draws.
    /// </summary>
    private readonly List<uint> _loaded = new(), _unloaded = new();
    /// <summary>
    /// Starts at 1 because id 0 stands for no texture.
    /// </summary>
    private uint _next = 1;

    private GpuTextures Make() => new(_ =>
    {
        var tex = new RlTexture { Id = _next++, Width = 2, Height = 2 };
        _loaded.Add(tex.Id);
        return tex;
    }, t => _unloaded.Add(t.Id), (_, _, _) => null);

    private static EngineTexture Picture() => EngineTexture.Solid(2, 2, Engine.Color.White);

    // Draws a picture that nothing keeps afterwards, like a round's downloaded question picture once the round ended.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DrawForgotten(GpuTextures textures, int count)
    {
        // Each pass makes a new picture, so count calls mean count uploads. If this were inlined,
        // the caller's frame might still hold the last picture during Collect and it would not be
        // released.
        for (var i = 0; i < count; i++) textures.Get(Picture());
    }

    /// <summary>
    /// The second collection reclaims objects that were only waiting for their finalizers, so
    /// dropped pictures are really gone when this returns.
    /// </summary>
    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Fact]
    public void APictureIsUploadedOnceAndKeptWhileTheGameHoldsIt()
    {
        using var textures = Make();
        var kept = Picture();
        var first = textures.Get(kept);
        Assert.Equal(first.Id, textures.Get(kept).Id);
        Collect();
        Assert.Equal(0, textures.ReleaseUnused());
        Assert.Equal(first.Id, textures.Get(kept).Id);
        Assert.Single(_loaded);
        Assert.Empty(_unloaded);
        GC.KeepAlive(kept);
    }

    [Fact]
    public void PicturesOfFinishedRoundsHaveTheirTexturesReleased()
    {
        using var textures = Make();
        var kept = Picture();
        textures.Get(kept);
        // 5 rounds of 4 pictures make the 20 textures expected below.
        for (var round = 0; round < 5; round++) DrawForgotten(textures, 4);
        Collect();
        Assert.Equal(20, textures.ReleaseUnused());
        Assert.Equal(1, textures.Count);
        Assert.Equal(20, _unloaded.Count);
        Assert.DoesNotContain(_loaded[0], _unloaded);
        // Without this the JIT may treat kept as dead after its Get, and the sweep could then
        // release 21 textures.
        GC.KeepAlive(kept);
    }

    [Fact]
    public void TheSweepRunsOnItsOwnEveryFewSecondsOfFrames()
    {
        using var textures = Make();
        DrawForgotten(textures, 3);
        Collect();
        // Starting at 1 makes SweepFrames - 1 calls, one short of the sweep; the single EndFrame
        // after the check triggers it.
        for (var f = 1; f < GpuTextures.SweepFrames; f++) textures.EndFrame();
        Assert.Equal(3, textures.Count);
        textures.EndFrame();
        Assert.Equal(0, textures.Count);
        Assert.Equal(3, _unloaded.Count);
    }

    [Fact]
    public void DisposeFreesEveryTextureAndForgetsTheHandle()
    {
        var textures = Make();
        var kept = Picture();
        textures.Get(kept);
        textures.Dispose();
        Assert.Single(_unloaded);
        // A handle left in place would name a freed texture if the picture were drawn again.
        Assert.Null(kept.NativeHandle);
    }

    // Uploads that allocate nothing of their own; the inset stands for what is learnt from the pixels.
    private GpuTextures Quiet() => new(_ => new RlTexture { Id = _next++, Width = 2, Height = 2 }, _ => { }, (_, _, _) => null,
        p => p.HasPixels ? new Engine.Rect(p.Rgba[0], 0, 1, 1) : null);

    /// <summary>
    /// The first red byte marks the picture. Quiet turns it into the inset's X, which shows later
    /// whose pixels an inset was learnt from.
    /// </summary>
    private static EngineTexture Picture(byte first)
    {
        var px = new byte[2 * 2 * 4];
        px[0] = first;
        return new EngineTexture(2, 2, px);
    }

    [Fact]
    public void APictureFirstShownDuringPlayIsUploadedWithoutAllocating()
    {
        using var textures = Quiet();
        var pictures = Enumerable.Range(0, 8).Select(i => Picture((byte)i)).ToList();
        // The first upload is left unmeasured because it also pays for one-time work such as JIT
        // compilation.
        textures.Get(pictures[0]);
        Assert.Equal(new Engine.Rect(0, 0, 1, 1), textures.InsetOf(pictures[0]));
        // Taking the smallest of seven measurements ignores a stray one-time allocation, while a
        // cost paid by each upload would still show.
        var fewest = long.MaxValue;
        foreach (var picture in pictures.Skip(1))
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            textures.Get(picture);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        // What was learnt came from each picture's own pixels, before they were let go.
        Assert.All(pictures, p => Assert.False(p.HasPixels));
        Assert.Equal(Enumerable.Range(0, 8).Select(i => (float?)i), pictures.Select(p => textures.InsetOf(p)?.X));
    }

    /// <summary>
    /// With S spares: S + 3 pictures empty the pool, a new scene refills it to S, and 5 more leave
    /// S - 5. The sweep then releases S + 3 + 5 = S + 8 textures.
    /// </summary>
    [Fact]
    public void SpareRecordsAreToppedUpWhenASceneIsLoadedAndReusedAfterTheSweep()
    {
        using var textures = Quiet();
        textures.EndFrame(scenesLoaded: 1);
        UsePastTheSpares(textures);
        // A changed scene count is what triggers the refill; repeating 1 inside UsePastTheSpares
        // did nothing.
        textures.EndFrame(scenesLoaded: 2);
        Assert.Equal(GpuTextures.Spares, textures.SparesLeft);
        DrawForgotten(textures, 5);
        Assert.Equal(GpuTextures.Spares - 5, textures.SparesLeft);

        Collect();
        Assert.Equal(GpuTextures.Spares + 8, textures.ReleaseUnused());
        // The pool is capped: S - 5 spares plus S + 8 released records would be far more than S.
        Assert.Equal(GpuTextures.Spares, textures.SparesLeft);

        // A reused record knows only its new picture.
        var next = Picture(42);
        var tex = textures.Get(next);
        Assert.Equal(42f, textures.InsetOf(next)?.X);
        Assert.Equal(tex.Id, textures.Get(next).Id);
        Assert.Equal(1, textures.Count);
    }

    /// <summary>
    /// Not inlined, so that the list of pictures is unreachable once this returns and the later
    /// Collect can take them.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void UsePastTheSpares(GpuTextures textures)
    {
        var shown = Enumerable.Range(0, GpuTextures.Spares + 3).Select(i => Picture((byte)i)).ToList();
        foreach (var p in shown) textures.Get(p);
        Assert.Equal(0, textures.SparesLeft);
        Assert.Equal(GpuTextures.Spares + 3, textures.Count); // past the spares, records are made as needed
        textures.EndFrame(scenesLoaded: 1);
        Assert.Equal(0, textures.SparesLeft); // the same scene: nothing made during its frames
    }

    // A GPU stand-in that keeps what was uploaded under each id, so reading back gives exactly those pixels.
    private sealed class FakeGpu
    {
        /// <summary>
        /// Holds live textures only, since unloading removes the entry. Uploads keeps refused and
        /// repeated attempts as well.
        /// </summary>
        public readonly Dictionary<uint, byte[]> Stored = new();
        public readonly List<byte[]> Uploads = new();
        public bool Fails, ReadBackFails;
        private uint _next = 1;

        /// <summary>
        /// Pixels are copied on the way in and out, so the record does not depend on what happens
        /// to the picture's own array. A refused upload returns the default texture, whose id is 0.
        /// </summary>
        public GpuTextures Textures() => new(p =>
        {
            Uploads.Add(p.Rgba.ToArray());
            if (Fails) return default;
            var tex = new RlTexture { Id = _next++, Width = p.Width, Height = p.Height };
            Stored[tex.Id] = p.Rgba.ToArray();
            return tex;
        }, t => Stored.Remove(t.Id), (t, w, h) => ReadBackFails ? null : Stored[t.Id].ToArray());
    }

    /// <summary>
    /// Width and height differ, so swapping them would show. The largest value is 23 × 7 = 161, so
    /// no byte wraps and all 24 are distinct.
    /// </summary>
    private static EngineTexture Gradient()
    {
        var px = new byte[3 * 2 * 4];
        for (var i = 0; i < px.Length; i++) px[i] = (byte)(i * 7);
        return new EngineTexture(3, 2, px, "gradient");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)] // a texture the GPU refused: the pixels are all there is
    public void APictureLetsItsPixelsGoOnceTheGpuHoldsThem(bool uploadFails, bool keepsPixels)
    {
        var gpu = new FakeGpu { Fails = uploadFails };
        using var textures = gpu.Textures();
        var picture = Gradient();
        textures.Get(picture);
        Assert.Equal(keepsPixels, picture.HasPixels);
        Assert.Equal((3, 2), (picture.Width, picture.Height));
        Assert.Single(gpu.Uploads);
    }

    [Fact]
    public void APictureThatOutlivesItsWindowIsUploadedAgainWithTheSamePixels()
    {
        var gpu = new FakeGpu();
        var picture = Gradient();
        // Copied before the first Get, because that call lets the picture's pixels go.
        var original = picture.Rgba.ToArray();
        var first = gpu.Textures();
        first.Get(picture);
        first.Get(picture);
        // Dispose has to read the pixels back before it unloads the texture; afterwards the fake
        // GPU has nothing left to read.
        first.Dispose();
        Assert.Empty(gpu.Stored);
        Assert.Equal(original, picture.Rgba);

        using var second = gpu.Textures();
        Assert.NotEqual(0u, second.Get(picture).Id);
        // Two uploads in all, one per GpuTextures: the repeated Get on the first added none.
        Assert.Equal([original, original], gpu.Uploads);
        Assert.Equal(0, second.Missing);
    }

    [Fact]
    public void APictureWhosePixelsCouldNotBeReadBackDrawsAsNothingAndIsCounted()
    {
        var gpu = new FakeGpu { ReadBackFails = true };
        var picture = Gradient();
        var first = gpu.Textures();
        first.Get(picture);
        first.Dispose();
        Assert.False(picture.HasPixels);

        using var second = gpu.Textures();
        // With neither pixels nor texture there is nothing to upload, so Get returns id 0, adds to
        // Missing and does not call the upload delegate.
        Assert.Equal(0u, second.Get(picture).Id);
        Assert.Equal(1, second.Missing);
        Assert.Single(gpu.Uploads);
    }
}
