using System.Runtime.CompilerServices;
using AulaArcade.Desktop.Rendering;
using EngineTexture = AulaArcade.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace AulaArcade.Desktop.Tests;

public class TextureTests
{
    private readonly List<uint> _loaded = new(), _unloaded = new();
    private uint _next = 1;

    private GpuTextures Make() => new(_ =>
    {
        var tex = new RlTexture { Id = _next++, Width = 2, Height = 2 };
        _loaded.Add(tex.Id);
        return tex;
    }, t => _unloaded.Add(t.Id));

    private static EngineTexture Picture() => EngineTexture.Solid(2, 2, Engine.Color.White);

    // Draws a picture that nothing keeps afterwards, like a round's downloaded question picture once the round ended.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DrawForgotten(GpuTextures textures, int count)
    {
        for (var i = 0; i < count; i++) textures.Get(Picture());
    }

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
        for (var round = 0; round < 5; round++) DrawForgotten(textures, 4);
        Collect();
        Assert.Equal(20, textures.ReleaseUnused());
        Assert.Equal(1, textures.Count);
        Assert.Equal(20, _unloaded.Count);
        Assert.DoesNotContain(_loaded[0], _unloaded);
        GC.KeepAlive(kept);
    }

    [Fact]
    public void TheSweepRunsOnItsOwnEveryFewSecondsOfFrames()
    {
        using var textures = Make();
        DrawForgotten(textures, 3);
        Collect();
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
        Assert.Null(kept.NativeHandle);
    }
}
