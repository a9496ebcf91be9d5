using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Tests.Crossing;

public class SmokeCrossingTests
{
    [Fact]
    public void Hops()
    {
        var f = new CrossingFixture();
        Assert.Equal(new Vector3(3, 0, 1), f.At with { Y = 0 });
        f.ClearCourse();
        f.Hop(Key.Up);
        Assert.Equal(5f, f.At.X, 3);
        f.Hop(Key.Right);
        Assert.Equal(-1f, f.At.Z, 3);
        Assert.Equal(50, f.Score.scoreGame);
    }
}
