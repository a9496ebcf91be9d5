/*
 * Checks what the host offers a renderer to draw: the lists of live renderers, cameras and lights,
 * the choice of main camera and main light, and the directions that projection and light rotation
 * produce. The tests step no frames, so the lists must be right straight after a component is
 * added, disabled, deactivated or destroyed.
 */
using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Engine.Tests.Rendering;

public class RenderWorldTests
{
    [Fact]
    public void OnlyLiveRenderersAreListed()
    {
        var host = new GameHost(seed: 1);
        var a = host.CreateObject("a").AddComponent<MeshRenderer>();
        var parent = host.CreateObject("p");
        var b = host.CreateObject("b", parent.Transform).AddComponent<MeshRenderer>();
        var c = host.CreateObject("c").AddComponent<MeshRenderer>();
        // Belongs to no host, so it must not be counted below.
        _ = new GameObject("template").AddComponent<MeshRenderer>();
        Assert.Equal(3, host.Rendering.Renderers.Count);

        // Two ways to drop out: b goes because its parent is inactive, a because the component
        // itself is disabled.
        parent.SetActive(false);
        a.Enabled = false;
        Assert.Equal([c], host.Rendering.Renderers);

        parent.SetActive(true);
        host.Destroy(c.GameObject);
        // Reactivating the parent brings b back, while a stays out until its own switch is turned
        // on again.
        Assert.Equal([b], host.Rendering.Renderers);
        a.Enabled = true;
        Assert.Equal(2, host.Rendering.Renderers.Count);
    }

    [Fact]
    public void MainCameraIsTheTaggedOneElseTheFirstAndCamerasDrawByDepth()
    {
        var host = new GameHost(seed: 1);
        var first = host.CreateObject("first").AddComponent<Camera>();
        // The depths oppose the order of creation, so the draw order [main, first] can only come
        // from sorting by rising depth. The tag, not the depth, picks the main camera.
        first.Depth = 5;
        var tagged = host.CreateObject("main");
        tagged.Tag = "MainCamera";
        var main = tagged.AddComponent<Camera>();
        main.Depth = -1;
        Assert.Same(main, host.Rendering.MainCamera);

        var order = new List<Camera>();
        host.Rendering.CamerasInDrawOrder(order);
        Assert.Equal([main, first], order);

        main.Enabled = false;
        // A disabled camera loses the role in spite of its tag.
        Assert.Same(first, host.Rendering.MainCamera);
    }

    [Fact]
    public void FirstLightStaysFirstWhenAnotherLeaves()
    {
        var host = new GameHost(seed: 1);
        var l1 = host.CreateObject("l1").AddComponent<Light>();
        var l2 = host.CreateObject("l2").AddComponent<Light>();
        var l3 = host.CreateObject("l3").AddComponent<Light>();
        host.Destroy(l2.GameObject);
        // The main light is the earliest one still there, and the others keep their order.
        Assert.Same(l1, host.Rendering.MainLight);
        Assert.Equal([l1, l3], host.Rendering.Lights);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CameraSeesPlusXOnTheRightAndPlusYAbove(bool orthographic)
    {
        var host = new GameHost(seed: 1);
        var cam = host.CreateObject("cam").AddComponent<Camera>();
        cam.Orthographic = orthographic;
        // An unrotated camera looks along +Z, so the origin lies 10 units ahead; that distance is
        // the Z of the screen point.
        cam.Transform.Position = new Vector3(0, 0, -10);

        var centre = cam.WorldToScreenPoint(Vector3.Zero, 1280, 720);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 0), 1280, 720);
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 0), 1280, 720);

        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        // The centre alone would still pass with a mirrored axis, so each direction has its own
        // check. Screen Y grows downwards, so a higher point has the smaller Y.
        Assert.True(right.X > centre.X);
        Assert.True(up.Y < centre.Y);
    }

    [Fact]
    public void TurningTheLightChangesItsDirection()
    {
        var host = new GameHost(seed: 1);
        var light = host.CreateObject("sun").AddComponent<Light>();
        // A light shines along its forward axis, +Z when unrotated. A pitch of 90 turns that to
        // -Y, a yaw of 90 to +X.
        light.Transform.EulerAngles = new Vector3(90, 0, 0);
        Assert.Equal(-1f, light.Direction.Y, 3); // straight down
        light.Transform.EulerAngles = new Vector3(0, 90, 0);
        Assert.Equal(1f, light.Direction.X, 3);
    }
}
