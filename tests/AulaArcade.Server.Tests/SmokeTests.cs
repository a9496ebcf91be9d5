/*
 * Passes whenever the test project compiles and the runner can load it.
 */
namespace AulaArcade.Server.Tests;

public class SmokeTests
{
    [Fact]
    public void ProjectBuilds() => Assert.True(true);
}
