/*
 * Checks where a blob shadow lands, how large and dark it is, and when it is absent, by running a
 * headless host. Each test places slabs as ground and casters above them, steps frames so the
 * shadows update, then reads the results from the component. Slab and Caster supply the shared
 * sizes and fade settings that the expected numbers rest on. The last tests cover the host's list
 * of shadows to draw and allocation over steady frames.
 */
using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Engine.Tests.Rendering;

public class BlobShadowTests
{
    private readonly GameHost _host = new(seed: 1);
    private readonly HeadlessRunner _run;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with its own empty
    /// host.
    /// </summary>
    public BlobShadowTests() => _run = new HeadlessRunner(_host, 0.02f);

    /// <summary>
    /// The box is 1 thick, so its centre sits 0.5 under the requested top; size is the full width,
    /// reaching size / 2 each way from the origin.
    /// </summary>
    private BoxCollider Slab(string name, float top, float size = 20f, int layer = 0, bool trigger = false)
    {
        var go = _host.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = new Vector3(0, top - 0.5f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1, size);
        box.IsTrigger = trigger;
        return box;
    }

    private BlobShadow Caster(Vector3 at)
    {
        var go = _host.CreateObject("caster");
        go.Transform.Position = at;
        var shadow = go.AddComponent<BlobShadow>();
        shadow.Size = new Vector2(2f, 4f);
        shadow.Opacity = 0.5f;
        shadow.FadeHeight = 8f;
        shadow.SpreadPerUnit = 0.25f;
        return shadow;
    }

    /// <summary>
    /// With Caster's settings, strength is 0.5 * (1 - height / 8) and each half size grows by 1 +
    /// 0.25 * height. At height 2 that gives 0.5 * 0.75 = 0.375, and halves of 1 and 2 become 1.5
    /// and 3.
    /// </summary>
    [Theory]
    // height above the floor, darkness, half width and half length drawn
    [InlineData(0f, 0.5f, 1f, 2f)]
    [InlineData(2f, 0.375f, 1.5f, 3f)]
    [InlineData(4f, 0.25f, 2f, 4f)]
    public void HigherObjectsCastWiderFainterShadowsOnTheFloorBelow(float height, float strength, float halfWidth, float halfLength)
    {
        Slab("floor", top: 1f);
        var shadow = Caster(new Vector3(3, 1 + height, -2));
        _run.Frames(1);

        Assert.True(shadow.Visible);
        // Lift belongs to the drawn point only; the height below is measured from the floor's own
        // top.
        Assert.Equal(new Vector3(3, 1 + BlobShadow.Lift, -2), shadow.GroundPoint);
        Assert.Equal(height, shadow.Height, 3);
        Assert.Equal(strength, shadow.Strength, 3);
        Assert.Equal(halfWidth, shadow.HalfSize.X, 3);
        Assert.Equal(halfLength, shadow.HalfSize.Y, 3);
    }

    [Fact]
    public void NoShadowWithoutGroundOrTooHighAbove()
    {
        // The slab reaches 2 from the origin, so x = 10 misses it; 8.5 exceeds the fade height of
        // 8; and at y = -3 the slab is overhead.
        Slab("floor", top: 0f, size: 4f);
        var beyondTheEdge = Caster(new Vector3(10, 1, 0));
        var tooHigh = Caster(new Vector3(0, 8.5f, 0));
        var belowTheFloor = Caster(new Vector3(0, -3, 0));
        _run.Frames(1);

        Assert.False(beyondTheEdge.Visible);
        Assert.False(tooHigh.Visible);
        Assert.False(belowTheFloor.Visible);
    }

    [Fact]
    public void TheShadowFollowsTheObjectAfterItMoves()
    {
        Slab("floor", top: 0f);
        var shadow = Caster(new Vector3(0, 1, 0));
        _run.Frames(1);
        shadow.Transform.Position = new Vector3(4, 2, 5);
        _run.Frames(1);

        Assert.Equal(new Vector3(4, BlobShadow.Lift, 5), shadow.GroundPoint);
        Assert.Equal(2f, shadow.Height, 3);
    }

    [Fact]
    public void ItsOwnPartsTriggersAndCharactersDoNotCatchTheShadowButAnotherSolidDoes()
    {
        // Everything but the floor lies nearer to the caster at y = 6: the trigger's top at 2, the
        // layer 2 slab's at 3 and the handle from 4 to 5. A ground point at floor level therefore
        // proves that all three were passed over.
        Slab("floor", top: 0f);
        Slab("trigger zone", top: 2f, trigger: true);
        Slab("character below", top: 3f, size: 1f, layer: 2);
        var shadow = Caster(new Vector3(0, 6, 0));
        // A part of the caster itself below its middle, like a hammer's handle under its pivot.
        var handle = _host.CreateObject("handle", shadow.Transform);
        handle.Transform.LocalPosition = new Vector3(0, -1.5f, 0);
        handle.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1f, 0.3f);
        _run.Frames(1);

        Assert.True(shadow.Visible);
        Assert.Equal(BlobShadow.Lift, shadow.GroundPoint.Y, 4);

        var ledge = Slab("ledge", top: 1f, size: 2f);
        _run.Frames(1);
        Assert.Equal(1f + BlobShadow.Lift, shadow.GroundPoint.Y, 4);
        Assert.Equal(5f, shadow.Height, 3);

        // Disabling the ledge must drop the shadow back to the floor on the next frame, so an
        // earlier ground result may not linger.
        ledge.Enabled = false;
        _run.Frames(1);
        Assert.Equal(BlobShadow.Lift, shadow.GroundPoint.Y, 4);
    }

    [Fact]
    public void AGivenGroundHeightNeedsNoCollider()
    {
        var shadow = Caster(new Vector3(1, 2.5f, 1));
        // No slab exists here, so the given height alone supplies the ground: 2.5 - 0.5 = 2.
        shadow.GroundHeight = 0.5f;
        _run.Frames(1);

        Assert.True(shadow.Visible);
        Assert.Equal(new Vector3(1, 0.5f + BlobShadow.Lift, 1), shadow.GroundPoint);
        Assert.Equal(2f, shadow.Height, 3);
    }

    [Fact]
    public void TheLongAxisIsTheObjectsHeadingLaidOnTheGround()
    {
        Slab("floor", top: 0f);
        var shadow = Caster(new Vector3(0, 1, 0));
        shadow.Transform.Rotation = Rotation3.Euler(30, 90, 0); // nose down a little, turned to face +X
        _run.Frames(1);

        // Pitched 30°, the heading keeps only cos 30°, about 0.866, of its length on the ground;
        // expecting 1 means it is normalised again after flattening.
        Assert.Equal(1f, shadow.Along.X, 3);
        Assert.Equal(0f, shadow.Along.Y, 3);
        Assert.Equal(0f, shadow.Along.Z, 3);
    }

    [Fact]
    public void OnlyLiveShadowsAreListedForDrawing()
    {
        Slab("floor", top: 0f);
        var a = Caster(new Vector3(0, 1, 0));
        var b = Caster(new Vector3(1, 1, 0));
        _run.Frames(1);
        Assert.Equal(2, _host.Rendering.Shadows.Count);

        // One shadow leaves by deactivation and the other by destruction, so both ways out of the
        // list are covered.
        b.GameObject.SetActive(false);
        _host.Destroy(a.GameObject);
        _run.Frames(1);
        Assert.Empty(_host.Rendering.Shadows);
        Assert.False(b.Visible);
    }

    [Fact]
    public void SteadyFramesWithShadowsAllocateNothing()
    {
        Slab("floor", top: 0f);
        // Positions stay within 3 of the origin and heights run from 1 to 4, so every caster is
        // over the floor and below the fade height, with a shadow to work out.
        for (var i = 0; i < 30; i++) Caster(new Vector3(i % 6 - 3, 1 + i % 4, i / 6 - 2));
        _run.Frames(3);

        Assert.Equal(0, Allocations.AtSteadyState(() => _run.Frames(30)));
    }
}
