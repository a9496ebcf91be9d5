/*
 * Checks the Crossing game's course builder and the generators that fill its modules. The course
 * tests run a game through CrossingFixture and read World.Placed, whose entries stand in building
 * order, so an index tells a module's role: six entries make a stretch, with obstacles at even
 * indexes and rests at odd ones. The filler tests use no fixture: Rest and River set up one
 * template module, instantiate it on a bare host and step a frame, after which the live copy is
 * inspected. Layouts are drawn at random from a seed, so most assertions state rules that a layout
 * must keep.
 */
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.Crossing;
using AulaArcade.Tests.Session;
using Country = AulaArcade.Games.Crossing.CR_WorldGenerationController.Country;

namespace AulaArcade.Tests.Crossing;

/// <summary>The course builder: stretches, placement, countries and signs, and the filling of rest and river modules.</summary>
public class WorldTests
{
    private static bool IsObstacle(GameObject m) => m.Layer == CrossingModels.ObstacleLayer;
    /// <summary>
    /// The course runs along X, so a module's depth is the X size of its collider bounds. This sum
    /// places the next module, hence a module without a collider would fail here.
    /// </summary>
    private static float Depth(GameObject m) => m.GetComponent<Collider>()!.Bounds.Size.X;

    [Fact]
    public void WithNoQuestionsTheFirstCallBuildsOnlyTheEndOfRoadAtSixAndTheSecondNothing()
    {
        // Making the fixture already runs the first build, so the explicit Generator call further
        // down is the second one.
        var f = new CrossingFixture(questions: 0);
        var end = Assert.Single(f.World.Placed);
        Assert.NotNull(end.GetComponent<CR_EndRoadController>());
        Assert.Equal(new Vector3(6, 0, 0), end.Transform.Position);
        f.World.Generator();
        Assert.Single(f.World.Placed);
    }

    [Fact]
    public void WithTwoQuestionsTheFirstQuestionBuildsTheEndAndLaterOnesNothing()
    {
        var f = new CrossingFixture(questions: 2);
        // Two stretches of six modules stand at the start, which uses up both questions. The next
        // question therefore finds none left and adds only the end piece, 12 + 1 = 13.
        Assert.Equal(12, f.World.Placed.Count);
        Assert.DoesNotContain(f.World.Placed, m => m.GetComponent<CR_EndRoadController>() != null);
        // The question is raised through the static controller, not through the world, so this
        // also proves that the world reacts to the event.
        CR_EventController.executeQuestion();
        Assert.Equal(13, f.World.Placed.Count);
        Assert.NotNull(f.World.Placed[^1].GetComponent<CR_EndRoadController>());
        CR_EventController.executeQuestion();
        Assert.Equal(13, f.World.Placed.Count);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void AStretchIsObstacleRestThreeTimesItsThirdRestSignedAndGlowingAndEachModuleFollowsThePrevious(int seed)
    {
        var f = new CrossingFixture(questions: 5, seed: seed);
        var placed = f.World.Placed;
        Assert.Equal(12, placed.Count);
        Assert.Equal(6f, placed[0].Transform.Position.X);
        // Each module starts where the previous one stops: after a first module at 6 with a depth
        // of 4, the second must stand at 10. Comparing to three decimals absorbs the float error
        // that adds up along the course.
        for (var i = 1; i < placed.Count; i++)
            Assert.Equal(placed[i - 1].Transform.Position.X + Depth(placed[i - 1]), placed[i].Transform.Position.X, 3);
        for (var i = 0; i < placed.Count; i++)
        {
            Assert.Equal(i % 2 == 0, IsObstacle(placed[i]));
            var signed = placed[i].Transform.Children.Any(c => c.Name.StartsWith("Sign"));
            // The third rest of a stretch is its sixth module, so the signs belong at indexes 5
            // and 11 and nowhere else among the twelve.
            Assert.Equal(i % 6 == 5, signed);
            var glow = placed[i].GetComponent<CR_VFX_Checkpoint>();
            // Only rests are asked for a glow, since obstacle modules need not carry the
            // component. The girl's effect is the one checked because this fixture is made without
            // choosing the boy.
            if (i % 2 == 1) Assert.Equal(i % 6 == 5, glow!.effectGirl!.ActiveSelf);
        }
        // One sound for each signed rest, so two stretches log it twice.
        Assert.Equal(2, f.Log.Count("SFX: G6_ThirdCheckpoint"));
    }

    [Fact]
    public void TheCheckpointGlowIsTheBoysWhenTheBoyPlays()
    {
        var f = new CrossingFixture(isBoy: 1);
        // Index 5 is the third rest of the first stretch, the first module whose glow is lit.
        var glow = f.World.Placed[5].GetComponent<CR_VFX_Checkpoint>()!;
        Assert.True(glow.effectBoy!.ActiveSelf);
        Assert.False(glow.effectGirl!.ActiveSelf);
        Assert.Equal("PlayerBoy", f.Player!.Name);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(9)]
    public void FiveStretchesInARowHaveFiveCountriesAndNeverTheUk(int seed)
    {
        var host = TestHosts.Make(seed: seed);
        var world = host.CreateObject("World").AddComponent<CR_WorldGenerationController>();
        host.Frame(1f / 60f);
        // Fifteen draws make three full cycles of five. Checking the cycles one by one proves that
        // a country returns only after the other four have been drawn, which a count over all
        // fifteen would not show.
        var drawn = Enumerable.Range(0, 15).Select(_ => (int)world.GetRandomCountry()).ToList();
        // Sorting each group removes the random order, so the expected list has to follow the
        // numeric order of the enum. The UK is ruled out because the five expected names fill the
        // group.
        for (var cycle = 0; cycle < 3; cycle++)
            Assert.Equal([Country.USA, Country.France, Country.Brazil, Country.Colombia, Country.Germany],
                drawn.Skip(cycle * 5).Take(5).Order());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void TheRoadsOfAStretchAndItsSignShareTheStretchsCountry(int seed)
    {
        var f = new CrossingFixture(questions: 5, seed: seed);
        f.Runner.Frames(2);
        for (var stretch = 0; stretch < 2; stretch++)
        {
            var modules = f.World.Placed.Skip(stretch * 6).Take(6).ToList();
            var sign = modules[5].Transform.Children.Single(c => c.Name.StartsWith("Sign"));
            // The country number is the tail of the sign's name, so "Sign3" gives 3. Renaming the
            // sign objects would break this parse.
            var country = int.Parse(sign.Name["Sign".Length..]);
            // Only modules with a country selector are compared; rests and obstacles without one
            // are passed over.
            foreach (var road in modules.Where(m => m.GetComponent<CR_SelectCountryController>() != null))
            {
                Assert.Equal(country, road.GetComponent<CR_SelectCountryController>()!.country);
                // The number has to reach the lane generators below the road too, not just the
                // road's own selector.
                foreach (var lane in road.GetComponentsInChildren<CR_ObjectGeneratorController>())
                    Assert.Equal(country, lane._Country);
            }
        }
    }

    [Fact]
    public void TheSignStandsBesideTheBandByTheDepthOfItsStrip()
    {
        var f = new CrossingFixture(questions: 5, seed: 3);
        foreach (var rest in new[] { f.World.Placed[5], f.World.Placed[11] })
        {
            var sign = rest.Transform.Children.Single(c => c.Name.StartsWith("Sign"));
            // The USA icon's offset serves for whichever country was drawn, so the test also
            // relies on the drawn signs sharing that local position.
            var template = f.World.IconUsa!.Transform.LocalPosition;
            // The sign moves by 2 along X on a strip 4 deep and by 4 on one of any other depth,
            // while the shift of 8 along Z stays the same.
            var shift = Depth(rest) == 4f ? new Vector3(2, 0, 8) : new Vector3(4, 0, 8);
            Assert.Equal(rest.Transform.Position + template + shift, sign.Position);
        }
    }

    [Fact]
    public void SpaceBuildsTheRestOfTheCourseAndItsEnd()
    {
        var f = new CrossingFixture(questions: 4);
        f.Runner.Press(Key.Space);
        // Four stretches of six and the end piece make 25 modules. Twelve of them stood before the
        // key press, so it adds thirteen.
        Assert.Equal(4 * 6 + 1, f.World.Placed.Count);
        Assert.NotNull(f.World.Placed[^1].GetComponent<CR_EndRoadController>());
    }

    // ---------------------------------------------------------------- rest modules

    private static (GameHost Host, CR_ElementsGenerator Filler) Rest(int seed, Action<CR_ElementsGenerator> setUp)
    {
        // Settings go onto the template before it is instantiated, because the copy takes them
        // over and the single frame afterwards does the filling. The filler returned is the live
        // copy found on the host; the template itself stays empty.
        var host = TestHosts.Make(seed: seed);
        var module = new GameObject("Rest");
        var filler = module.AddComponent<CR_ElementsGenerator>();
        filler.obstacles = [new GameObject("Obstacle")];
        filler.pickables = [new GameObject("Coin")];
        filler.forestTrees = [new GameObject("Tree")];
        setUp(filler);
        host.Instantiate(module);
        host.Frame(1f / 60f);
        return (host, host.FindObjectOfType<CR_ElementsGenerator>()!);
    }

    /// <summary>
    /// Turns children back into grid cells: the column is local Z and the row is local X, so a
    /// local position of (3, 0, -7) reads as column -7, row 3. The casts drop fractions, which is
    /// harmless only while pieces stand on whole numbers.
    /// </summary>
    private static List<(int Column, int Row)> Cells(CR_ElementsGenerator filler, string name) =>
        filler.Transform.Children.Where(c => c.Name == name)
            .Select(c => ((int)c.LocalPosition.Z, (int)c.LocalPosition.X)).ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void ObstaclesNeverStandInNeighbouringCellsAndCoinsNeverOnAnObstacle(int seed)
    {
        var (_, filler) = Rest(seed, r =>
        {
            r.shouldGenerateObstacles = true;
            r.obstaclesQuantity = 3;
            r.pickablesQuantity = 2;
            r.pickableProbability = 100;
            r.wStart = -7;
            r.wEnd = 13;
        });
        var obstacles = Cells(filler, "Obstacle");
        var coins = Cells(filler, "Coin");
        Assert.Equal(3, obstacles.Count);
        Assert.Equal(2, coins.Count);
        foreach (var (c, r) in obstacles.Concat(coins))
        {
            // Testing for "not 0" matters with negative columns: -7 % 2 is -1 in C#, so a
            // comparison with 1 would reject a valid cell.
            Assert.True(c % 2 != 0 && r % 2 != 0, $"({c}, {r}) is off the grid");
            Assert.InRange(c, -7, 13);
            Assert.InRange(r, 0, 4);
        }
        // Cells lie 2 apart, so a larger-axis distance of 2 means touching, diagonals included.
        // Cells (1, 1) and (3, 3) give 2 and fail; (1, 1) and (5, 3) give 4 and pass.
        for (var i = 0; i < obstacles.Count; i++)
            for (var j = i + 1; j < obstacles.Count; j++)
                Assert.True(Math.Max(Math.Abs(obstacles[i].Column - obstacles[j].Column), Math.Abs(obstacles[i].Row - obstacles[j].Row)) > 2,
                    $"{obstacles[i]} and {obstacles[j]} are neighbours");
        // Coins may stand next to an obstacle but not share its cell, and no two coins may share
        // one either.
        Assert.Empty(coins.Intersect(obstacles));
        Assert.Equal(coins.Count, coins.Distinct().Count());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 40)]
    public void CoinsComeNeverAtZeroAndAlwaysAtAHundred(int probability, int modulesWithCoins)
    {
        var withCoins = 0;
        // Forty seeds, one module each: a chance of 0 must leave all forty without coins and a
        // chance of 100 must give coins to all forty.
        for (var seed = 0; seed < 40; seed++)
        {
            var (_, filler) = Rest(seed, r => r.pickableProbability = probability);
            if (Cells(filler, "Coin").Count > 0) withCoins++;
        }
        Assert.Equal(modulesWithCoins, withCoins);
    }

    [Fact]
    public void TheSideTreesStandOnOddCellsOutsideTheBand()
    {
        var (_, filler) = Rest(1, r =>
        {
            r.shouldGenerateForest = true;
            // Switched off so that only the forest is placed.
            r.shouldGeneratePickables = false;
        });
        var trees = Cells(filler, "Tree");
        var expected = new List<(int, int)>();
        // The columns run from -21 to 21. The odd ones below -7 are -21 to -9, seven of them, and
        // those above 9 are 11 to 21, six of them, so four rows of 13 give the 52 trees.
        foreach (var row in new[] { 1, 3, 5, 7 })
            foreach (var column in Enumerable.Range(-21, 43).Where(z => z % 2 != 0 && (z < -7 || z > 9)))
                expected.Add((column, row));
        Assert.Equal(52, trees.Count);
        Assert.Equal(expected.Order(), trees.Order());
    }

    /// <summary>
    /// Odd numbers stay as they are. Even ones move a step away from zero, 2 to 3 and -4 to -5, and
    /// zero itself goes down to -1.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(-3, -3)]
    [InlineData(2, 3)]
    [InlineData(1, 1)]
    [InlineData(0, -1)]
    [InlineData(-4, -5)]
    public void AdjustToGridKeepsOddAndMovesEvenAwayFromTheMiddle(int number, int expected) =>
        Assert.Equal(expected, CR_ElementsGenerator.AdjustToGrid(number));

    [Fact]
    public void ACellKeyNamesColumnThenRow() => Assert.Equal("x3,y1", Coordinate.CreateCoords(3, 1));

    [Fact]
    public void TheOtherFillerPutsTreesOutsideTheMiddleAndAtMostOneObstacleARow()
    {
        var host = TestHosts.Make(seed: 4);
        var module = new GameObject("Module");
        var filler = module.AddComponent<CR_ObstaclesGenerator>();
        filler.width = 44;
        filler.height = 4;
        filler.obstacles = [new GameObject("Obstacle")];
        filler.trees = [new GameObject("Tree")];
        host.Instantiate(module);
        host.Frame(1f / 60f);
        var live = host.FindObjectOfType<CR_ObstaclesGenerator>()!;
        // The overflow is the offset from grid to world, so column 0 lies at Z -23. Adding 23 to a
        // position below turns it back into a column.
        Assert.Equal(new Vector3(-1, 0, -23), live.overflow);
        Assert.All(live.randomXPositions, x => Assert.True(x % 2 == 0 && x is >= 0 and < 44));
        var obstacles = live.Transform.Children.Where(c => c.Name == "Obstacle").ToList();
        // Four is the ceiling set by the four rows; a layout may hold fewer obstacles.
        Assert.True(obstacles.Count <= 4);
        Assert.All(obstacles, o => Assert.InRange(o.Position.Z + 23, 14, 30));
        Assert.Equal(obstacles.Count, obstacles.Select(o => o.Position.Z).Distinct().Count());
        var trees = live.Transform.Children.Where(c => c.Name == "Tree").ToList();
        // 25 trees in each of the four rows, 100 in all.
        Assert.Equal(4 * (13 + 12), trees.Count);
    }

    // ---------------------------------------------------------------- river modules

    private static (GameHost Host, CR_LinesController Lines, List<GameObject> Lanes) River(int seed, int lanes, int probability)
    {
        // Every lane carries both a trunk generator, switched on, and a lily generator, so the
        // lines controller can choose between them during the frame. The list returned comes from
        // the instantiated controller, so tests see the live lanes with the choice already made.
        var host = TestHosts.Make(seed: seed);
        var module = new GameObject("River");
        var lines = module.AddComponent<CR_LinesController>();
        lines.liliesLinesProbability = probability;
        for (var i = 0; i < lanes; i++)
        {
            var lane = new GameObject("Lane" + i);
            lane.Transform.SetParent(module.Transform, keepWorld: false);
            // Lanes lie 2 apart on odd X: 1, 3, 5 and so on.
            lane.Transform.LocalPosition = new Vector3(i * 2 + 1, 0, 0);
            var traffic = lane.AddComponent<CR_ObjectGeneratorController>();
            traffic.shouldInit = true;
            var lilies = lane.AddComponent<CR_WaterLiliGenerator>();
            lilies.waterLiliModel = new GameObject("Lily");
            lines.generators.Add(lane);
        }
        var live = host.Instantiate(module);
        host.Frame(1f / 60f);
        var liveLines = live.GetComponent<CR_LinesController>()!;
        return (host, liveLines, liveLines.generators);
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 5)]
    [InlineData(3, 6)]
    [InlineData(4, 6)]
    [InlineData(5, 7)]
    [InlineData(6, 8)]
    public void LilyLanesAreAtMostThreeOfOneParityAndTheOtherLanesAlternate(int seed, int lanes)
    {
        var (_, lines, list) = River(seed, lanes, 100);
        // A lane counts as a lily lane when its trunk generator has been switched off; its index
        // is kept for the parity check.
        var lily = list.Select((l, i) => (i, l)).Where(x => !x.l.GetComponent<CR_ObjectGeneratorController>()!.shouldInit).Select(x => x.i).ToList();
        Assert.InRange(lily.Count, 1, 3);
        Assert.Equal(lily.Count, lines.quantity);
        // One shared parity means that no two lily lanes are adjacent: 0, 2 and 4 may go together,
        // 1 and 2 may not.
        Assert.Single(lily.Select(i => i % 2).Distinct());
        Assert.All(lily, i => Assert.True(list[i].GetComponent<CR_WaterLiliGenerator>()!.shouldInit));
        // Lily lanes take no turn of the direction: the others alternate among themselves.
        var flags = list.Where(l => l.GetComponent<CR_ObjectGeneratorController>()!.shouldInit)
            .Select(l => l.GetComponent<CR_ObjectGeneratorController>()!.reverseDirection).ToList();
        // With lilies on lanes 0 and 2 of five, lanes 1, 3 and 4 remain and must read, for
        // example, true, false, true, although 3 and 4 are direct neighbours and 1 and 3 are not.
        for (var i = 1; i < flags.Count; i++) Assert.NotEqual(flags[i - 1], flags[i]);
    }

    [Fact]
    public void WithoutLiliesEveryLaneCarriesTrunksAndAlternates()
    {
        // A probability of -1 gives a river without any lily lane, so all four lanes take part in
        // the alternation.
        var (_, lines, list) = River(3, 4, -1);
        Assert.Equal(0, lines.quantity);
        var flags = list.Select(l => l.GetComponent<CR_ObjectGeneratorController>()!).ToList();
        Assert.All(flags, t => Assert.True(t.shouldInit));
        for (var i = 1; i < flags.Count; i++) Assert.NotEqual(flags[i - 1].reverseDirection, flags[i].reverseDirection);
    }

    [Fact]
    public void LiliesStandOnOddZFromMinusOneToSevenTheFirstWithItsPartnerTwoLower()
    {
        for (var seed = 0; seed < 60; seed++)
        {
            var (_, _, list) = River(seed, 2, 100);
            foreach (var lane in list)
            {
                var lilies = lane.GetComponent<CR_WaterLiliGenerator>()!;
                if (!lilies.shouldInit) continue;
                var z = lilies.Positions;
                Assert.InRange(z.Count, 2, 3);
                // Positions keeps the order in which lilies were chosen, so entry 0 is the first
                // and entry 1 its partner. The first can be no lower than 1, which puts the lowest
                // partner at -1.
                Assert.Contains(z[0], new[] { 1, 3, 5, 7 });
                Assert.Equal(z[0] - 2, z[1]);
                Assert.All(z, p => Assert.True(p % 2 != 0 && p is >= -1 and <= 7, $"lily at {p}"));
                Assert.Equal(z.Count, z.Distinct().Count());
                // Lilies are looked for under the lane only while no river object is set. Since z
                // holds at least two entries, an empty list here would fail the next comparison.
                var made = lilies.river == null ? lilies.Transform.Children.Where(c => c.Name == "Lily").ToList() : [];
                Assert.Equal(z.Order(), made.Select(m => (int)m.Position.Z).Order());
                Assert.All(made, m => Assert.Equal(lane.Transform.Position.X, m.Position.X));
            }
        }
    }
}
