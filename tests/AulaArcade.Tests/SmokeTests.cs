/*
 * Naming GameHost makes this project fail to compile without the engine.
 */
namespace AulaArcade.Tests;

public class SmokeTests
{
    [Fact]
    public void ProjectBuilds() => Assert.NotNull(typeof(AulaArcade.Engine.GameHost));
}
