/*
 * Checks the tag search that fills a caller's list: it must give the active objects in order,
 * agree with the overload that returns its own list, and allocate nothing once warmed up.
 */
namespace AulaArcade.Engine.Tests.Core;

public class TagSearchTests
{
    [Fact]
    public void AKeptListGetsTheActiveTaggedObjectsInOrderWithoutAllocating()
    {
        var host = new GameHost(seed: 1);
        var street = host.CreateObject("street");
        var bus = host.CreateObject("bus", street.Transform);
        bus.Tag = "Obstacle";
        var hidden = host.CreateObject("hidden", street.Transform);
        // The object made below it is active itself, but its parent is not, so the search must
        // leave it out too.
        hidden.SetActive(false);
        host.CreateObject("under hidden", hidden.Transform).Tag = "Obstacle";
        var off = host.CreateObject("off", street.Transform);
        off.Tag = "Obstacle";
        off.SetActive(false);
        var tram = host.CreateObject("tram", bus.Transform);
        tram.Tag = "Obstacle";
        var loose = host.CreateObject("loose");
        loose.Tag = "Obstacle";
        host.CreateObject("coin").Tag = "Coin";

        var found = new List<GameObject>();
        host.FindGameObjectsWithTag("Obstacle", found);
        Assert.Equal([bus, tram, loose], found);
        Assert.Equal(host.FindGameObjectsWithTag("Obstacle"), found);
        Assert.Equal(0, Allocations.AtSteadyState(() => host.FindGameObjectsWithTag("Obstacle", found)));
    }
}
