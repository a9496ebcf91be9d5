using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.Crossing;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.Crossing;

/// <summary>What sways and bobs on its own: the river foam, the lilies and the coins, at the times they are given.</summary>
public class MotionTests
{
    private static (GameHost Host, HeadlessRunner Runner) Host()
    {
        var host = TestHosts.Make();
        return (host, new HeadlessRunner(host));
    }

    [Theory]
    // seconds, local z: out to 0.4 in 0.8 s, back in 0.8 s, out again.
    [InlineData(0.8f, 0.4f)]
    [InlineData(1.6f, 0f)]
    [InlineData(2.4f, 0.4f)]
    [InlineData(0.4f, 0.2f)]
    public void TheFoamLapsOutAndBackForever(float seconds, float z)
    {
        var (host, runner) = Host();
        var foam = host.CreateObject("Foam");
        foam.AddComponent<CR_RiverFoamController>();
        runner.Seconds(seconds);
        Assert.InRange(foam.Transform.LocalPosition.Z, z - 0.03f, z + 0.03f);
    }

    [Theory]
    // seconds, yaw: to +10° in 2 s, to −10° in 2 more, back to +10°, and on.
    [InlineData(2f, 10f)]
    [InlineData(4f, -10f)]
    [InlineData(6f, 10f)]
    [InlineData(8f, -10f)]
    [InlineData(5f, 0f)]
    public void ALilySwaysTenDegreesEachWayTwoSecondsATurn(float seconds, float yaw)
    {
        var (host, runner) = Host();
        var lily = host.CreateObject("Lily");
        lily.Transform.LocalRotation = Rotation3.Euler(-90, 0, 0);
        lily.AddComponent<CR_VFX_LilyWater>();
        runner.Seconds(seconds + 1f / 120f);
        var expected = Rotation3.Euler(-90, yaw, 0);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, lily.Transform.LocalRotation)) > 0.9995f,
            $"at {seconds} s the lily is at {lily.Transform.LocalEulerAngles}, not yaw {yaw}");
    }

    [Fact]
    public void ACoinBobsAndSpins()
    {
        var (host, runner) = Host();
        var coin = host.CreateObject("Coin");
        var model = host.CreateObject("CoinModel", coin.Transform);
        model.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        coin.AddComponent<CR_CoinController>().coinModel = model;
        runner.Seconds(0.8f);
        Assert.Equal(0.85f, model.Transform.LocalPosition.Y, 2);
        runner.Seconds(0.8f);
        Assert.Equal(0.8f, model.Transform.LocalPosition.Y, 2);
        // Half a turn every 2 s at an even pace: about 144° after 1.6 s (either way round looks the same on a coin).
        var turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(model.Transform.LocalRotation.W), 0f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 140f, 146f);
    }
}
