/*
 * Builds thousands of obstacle rows without running the street and checks what each lane received.
 * Rows does the work: it swaps the templates for bare objects, lets the row builder place a row,
 * sorts the copies into lanes by their x, and removes them before the next row. The tests then
 * read the result by drawn order, not by place in the street: the first lane must be passable, the
 * second holds a vehicle and the third is left to chance. The seeds are fixed and the shares are
 * given as ranges, so a change in how the builder draws can move them.
 */
using AulaArcade.Engine;
using AulaArcade.Games.CountryRunner;

namespace AulaArcade.Tests.CountryRunner;

/// <summary>What an obstacle row puts in its three lanes, row after row.</summary>
public class RowTests
{
    /// <summary>
    /// Order is the order in which the lanes were drawn for the row. Lanes has an entry for every
    /// side, with an empty list for an empty lane, so it can be indexed without a check.
    /// </summary>
    private sealed record Row(SIDE[] Order, Dictionary<SIDE, List<string>> Lanes);

    private static List<Row> Rows(RunnerFixture f, int count)
    {
        var rows = new List<Row>();
        var root = f.Rows;
        f.ClearRows();
        // Bare stand-ins named like the templates: the rules are the row builder's, and thousands of rows stay cheap.
        root.SlideObstacle = new GameObject("SlideObstacle");
        root.JumpObstacle = new GameObject("JumpObstacle");
        root.JumpSlideObstacle = new GameObject("JumpSlideObstacle");
        root.Bus = new GameObject("Bus");
        root.Tram = new GameObject("Tram");
        root.JumpCoins = new GameObject("JumpCoins");
        root.SlideCoins = new GameObject("SlideCoins");
        for (var i = 0; i < count; i++)
        {
            // The rows lie far beyond the runner, ten units apart. These whole numbers are exact
            // as floats, so the z of a copy can be compared without a tolerance.
            var z = 10000f + 10f * i;
            root.CreateObstacleRow(z);
            var placed = root.RowsRoot!.Children.ToList();
            var lanes = Enum.GetValues<SIDE>().ToDictionary(s => s, _ => new List<string>());
            foreach (var t in placed)
            {
                Assert.Equal(z, t.Position.Z);
                Assert.Equal(-1f, t.Position.Y);
                // The x must be exactly one of the three lane values; anything else fails here
                // instead of being put in the nearest lane.
                var side = t.Position.X switch { -3.45f => SIDE.Left, 0f => SIDE.Mid, 3.45f => SIDE.Right, _ => throw new Xunit.Sdk.XunitException($"x {t.Position.X}") };
                lanes[side].Add(t.Name);
            }
            // The order is copied, so that the next draw cannot change a row already recorded.
            rows.Add(new Row(root.laneList.ToArray(), lanes));
            // No frame runs between rows, so the copies have to leave the root at once. One left
            // behind would fail the z check of the next row.
            foreach (var t in placed) f.Host.Destroy(t.GameObject);
        }
        return rows;
    }

    private static readonly string[] Avoidable = ["SlideObstacle", "JumpObstacle", "JumpSlideObstacle"];
    private static readonly string[] Vehicles = ["Bus", "Tram"];

    private static bool Vehicle(List<string> lane) => lane.Any(Vehicles.Contains);

    [Fact]
    public void EveryRowCanBePassedInItsFirstLaneAndNeverHasThreeVehicles()
    {
        var f = new RunnerFixture(closeHowToPlay: false);
        var rows = Rows(f, 2400);
        foreach (var row in rows)
        {
            Assert.Equal(3, row.Order.Distinct().Count());
            var first = row.Lanes[row.Order[0]];
            Assert.Single(first, Avoidable.Contains);
            Assert.DoesNotContain(first, Vehicles.Contains);
            var second = row.Lanes[row.Order[1]];
            // The second lane holds a vehicle and nothing else, so no coins either: a tram in the
            // middle, a bus at the sides.
            Assert.Equal([row.Order[1] == SIDE.Mid ? "Tram" : "Bus"], second);
            Assert.True(row.Lanes.Values.Count(Vehicle) < 3, "a row of three vehicles cannot be passed");
            // Coins match what they go with: over a jump, along a roll.
            foreach (var lane in row.Lanes.Values)
            {
                if (lane.Contains("JumpObstacle")) Assert.DoesNotContain("SlideCoins", lane);
                if (lane.Contains("SlideObstacle")) Assert.DoesNotContain("JumpCoins", lane);
                Assert.True(lane.Count(n => n.EndsWith("Coins")) <= 1);
            }
        }
        // The lanes come in every order.
        Assert.Equal(6, rows.Select(r => string.Join(",", r.Order)).Distinct().Count());
        foreach (var side in Enum.GetValues<SIDE>())
            Assert.InRange(rows.Count(r => r.Order[0] == side) / (float)rows.Count, 0.29f, 0.38f);
    }

    [Fact]
    public void TheOddsOfEachLaneAreAsDrawn()
    {
        var f = new RunnerFixture(seed: 3, closeHowToPlay: false);
        var rows = Rows(f, 2400);
        float Share(Func<Row, bool> test) => rows.Count(test) / (float)rows.Count;
        List<string> First(Row r) => r.Lanes[r.Order[0]];
        List<string> Third(Row r) => r.Lanes[r.Order[2]];

        // First lane: each obstacle a third of the time, with coins two times in three.
        foreach (var kind in Avoidable) Assert.InRange(Share(r => First(r).Contains(kind)), 0.29f, 0.38f);
        // Two entries mean an obstacle with coins, one means the obstacle alone.
        Assert.InRange(Share(r => First(r).Count == 2), 0.62f, 0.71f);
        // The jump-or-roll obstacle gets either kind of coins, about equally.
        var both = rows.Where(r => First(r).Contains("JumpSlideObstacle") && First(r).Count == 2).ToList();
        Assert.InRange(both.Count(r => First(r).Contains("JumpCoins")) / (float)both.Count, 0.4f, 0.6f);

        // Third lane: vehicle 1/3, obstacle 1/3 (half with coins), roll coins alone 1/6, empty 1/6.
        Assert.InRange(Share(r => Vehicle(Third(r))), 0.29f, 0.38f);
        Assert.InRange(Share(r => Third(r).Any(Avoidable.Contains)), 0.29f, 0.38f);
        // One third times one half is a sixth, about 0.167, the same share as coins alone and as
        // an empty lane.
        Assert.InRange(Share(r => Third(r).Any(Avoidable.Contains) && Third(r).Count == 2), 0.13f, 0.2f);
        Assert.InRange(Share(r => Third(r) is ["SlideCoins"]), 0.13f, 0.2f);
        Assert.InRange(Share(r => Third(r).Count == 0), 0.13f, 0.2f);
        Assert.Equal(0, rows.Count(r => Third(r) is ["JumpCoins"]));
        // When the third lane holds a vehicle too, the first lane is the only way through.
        Assert.All(rows.Where(r => Vehicle(Third(r))), r => Assert.Single(r.Lanes.Values, l => !Vehicle(l)));
    }

    [Fact]
    public void TheLaneDistanceIsTheScenesValue()
    {
        var f = new RunnerFixture(closeHowToPlay: false);
        f.Rows.XValue = 2f;
        f.Rows.CreateObstacle(5000f, SIDE.Left, f.Rows.Bus);
        f.Rows.CreateObstacle(5000f, SIDE.Right, f.Rows.Bus);
        // A null template places nothing, so just the two buses are found. The z filter leaves out
        // the rows the scene already had.
        f.Rows.CreateObstacle(5000f, SIDE.Mid, null);
        Assert.Equal([-2f, 2f], f.Rows.RowsRoot!.Children.Where(t => t.Position.Z == 5000f).Select(t => t.Position.X));
        // The value was changed on the row builder alone; the runner keeps its own copy of the
        // distance.
        Assert.Equal(Game2Builder.XValue, f.Player!.XValue);
    }
}
