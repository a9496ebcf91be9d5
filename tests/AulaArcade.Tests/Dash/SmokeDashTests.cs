/*
 * Checks that the dash scene starts with a character and that one dash over a cleared course moves
 * it to about z 10; warnings and errors are printed, not asserted.
 */
namespace AulaArcade.Tests.Dash;

public class SmokeDashTests
{
    [Fact]
    public void SceneRunsAndDashes()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        Assert.NotNull(f.Player);
        f.DashAndSettle();
        Assert.InRange(f.PlayerZ, 9.9f, 10.1f);
        foreach (var l in f.Log.Lines.Where(l => l.Level != AulaArcade.Engine.LogLevel.Info)) Console.WriteLine(l);
    }
}
