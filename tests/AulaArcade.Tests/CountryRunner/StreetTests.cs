/*
 * Checks street building by reading back the Z positions of placed pieces and rows from a headless
 * round. Each test makes its own RunnerFixture, whose start-up already builds the opening blocks,
 * so later measurements begin at Round.initialPosition, the Z where the next block will start.
 * CreateWorld draws a country and asks for a block; its pieces then appear as frames run, or at
 * once through FinishBuilding or when the runner gets near. CreatePlataformBlock takes the country
 * as an argument and needs no frames. Comparisons between two fixtures rely on both having the
 * same seed.
 */
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.CountryRunner;
using Country = AulaArcade.Games.CountryRunner.Game2_GameController.Country;

namespace AulaArcade.Tests.CountryRunner;

/// <summary>The street: which blocks stand where, their pieces, the country draws and the obstacle rows.</summary>
public class StreetTests
{
    [Fact]
    public void WithFiveQuestionsTwoCountryBlocksOf132StandBeforeTheRunAndTheCharacterStartsAtTheOrigin()
    {
        var f = new RunnerFixture(questions: 5, closeHowToPlay: false);
        Assert.Equal(2, f.Round.questionsPlaced);
        // Each block is 132 long: sections at 0, 30, 60 and 90, the question place 21 further at
        // 111, and another 21 to the next block. Two blocks therefore end at 264.
        Assert.Equal(264f, f.Round.initialPosition);
        Assert.False(f.Round.airportPlaced);
        Assert.Equal([0f, 30f, 60f, 132f, 162f, 192f], f.PlacedZ("BaseBuilding"));
        Assert.Equal([90f, 222f], f.PlacedZ("BaseBuildingMorvesta"));
        Assert.Equal([90f, 222f], f.PlacedZ("PosterMorvesta"));
        Assert.Equal([111f, 243f], f.PlacedZ("QuestionPlataform"));
        Assert.Equal([111f, 243f], f.PlacedZ("CreatePlataformCollider"));
        // The trigger pieces stand 1.5 above the buildings and question places, at -0.695 against
        // -2.195, though they share their Z.
        Assert.All(f.Placed("CreatePlataformCollider"), g => Assert.Equal(-0.695f, g.Transform.Position.Y, 3));
        Assert.All(f.Placed("BaseBuilding").Concat(f.Placed("QuestionPlataform")), g => Assert.Equal(-2.195f, g.Transform.Position.Y, 3));
        // No row on the start line of the first block; five in the second.
        var rowZ = f.Rows.RowsRoot!.Children.Select(t => t.Position.Z).Distinct().OrderBy(z => z).ToList();
        // Rows are 22.5 apart from the start of their block, so the second gives 132 + 4 × 22.5 =
        // 222 as its last.
        Assert.Equal([22.5f, 45f, 67.5f, 90f, 132f, 154.5f, 177f, 199.5f, 222f], rowZ);
        Assert.All(f.Rows.RowsRoot.Children, t => Assert.Equal(-1f, t.Position.Y, 3));
        Assert.True(f.PlayerPosition.Length() < 0.01f, $"the runner stands at the start, not at {f.PlayerPosition}");
        // The fallback of -1 makes a key that was never written fail the check instead of passing
        // as a real value.
        Assert.Equal(1, f.Host.Services.Preferences.GetInt("gameSelected", -1));
    }

    [Fact]
    public void WithNoQuestionsTheAirportBlockComesFirstWithItsRowOnTheStartLine()
    {
        var f = new RunnerFixture(questions: 0, closeHowToPlay: false);
        Assert.Empty(f.Placed("QuestionPlataform"));
        Assert.Equal([0f], f.PlacedZ("BaseBuilding"));
        Assert.Equal([35f], f.PlacedZ("AirportPlataform"));
        Assert.Equal([35f], f.PlacedZ("AirportCollider"));
        Assert.Equal(-0.695f, f.Placed("AirportCollider")[0].Transform.Position.Y, 3);
        Assert.True(f.Round.airportPlaced);
        // The airport block is 70 long, with its platform and collider in the middle at 35, so the
        // street ends at 70 here and at 132 + 70 = 202 after one question block.
        Assert.Equal(70f, f.Round.initialPosition);
        Assert.Equal([0f], f.Rows.RowsRoot!.Children.Select(t => t.Position.Z).Distinct().ToList());
    }

    [Fact]
    public void WithOneQuestionTheAirportFollowsTheFirstBlockAndLaterCallsBuildNothing()
    {
        var f = new RunnerFixture(questions: 1, closeHowToPlay: false);
        Assert.Equal([111f], f.PlacedZ("QuestionPlataform"));
        Assert.Equal([132f], f.PlacedZ("BaseBuilding").Where(z => z > 100).ToList());
        Assert.Equal([167f], f.PlacedZ("AirportPlataform"));
        Assert.Equal(202f, f.Round.initialPosition);
        Assert.Contains(132f, f.Rows.RowsRoot!.Children.Select(t => t.Position.Z));
        // Both counts are taken before the extra call, because that call must leave the street
        // alone yet still use up a country. If the list was empty it is refilled with six first,
        // which leaves 5.
        var pieces = f.Round.StreetRoot!.Children.Count;
        var left = f.Round.remaningCountries.Count;
        f.Round.CreateWorld();
        Assert.Equal(pieces, f.Round.StreetRoot.Children.Count);
        Assert.Equal(202f, f.Round.initialPosition);
        // The draw is taken even when nothing is built.
        Assert.Equal(left == 0 ? 5 : left - 1, f.Round.remaningCountries.Count);
    }

    [Theory]
    [InlineData(3, 132f, 90f)]
    [InlineData(2, 102f, 60f)]
    [InlineData(0, 42f, 0f)]
    public void SectionsAreThirtyApartAndTheQuestionPlaceTwentyOneAfterTheLastOne(int sections, float length, float last)
    {
        var f = new RunnerFixture(questions: 5, closeHowToPlay: false);
        var start = f.Round.initialPosition;
        // This sets only the plain sections; the BaseBuildingMorvesta section always follows them.
        // With 2, a block starting at 264 has houses at 264 and 294, that section at 324, the
        // question place at 345 and its end at 366, a length of 30 × 2 + 42 = 102.
        f.Round.numOfBaseModules = sections;
        f.Round.CreatePlataformBlock(Country.France);
        Assert.Equal(start + length, f.Round.initialPosition);
        // Filtering from start leaves out the two blocks already standing. With no plain sections
        // the expected list is empty, and the closing section moves to the start of the block.
        Assert.Equal(Enumerable.Range(0, sections).Select(k => start + 30f * k).ToList(), f.PlacedZ("BaseBuilding").Where(z => z >= start).ToList());
        Assert.Equal([start + last], f.PlacedZ("BaseBuildingMorvesta").Where(z => z >= start).ToList());
        Assert.Equal([start + last + 21f], f.PlacedZ("QuestionPlataform").Where(z => z >= start).ToList());
        Assert.Equal([start + last], f.PlacedZ("StatueParis").Where(z => z >= start).ToList());
        Assert.Equal(3, f.Round.questionsPlaced);
    }

    [Fact]
    public void CountriesComeSixAtATimeWithoutRepeatsAndEachBlockShowsItsOwnStatue()
    {
        var f = new RunnerFixture(questions: 6, closeHowToPlay: false);
        f.Round.FillRemainingCountryList(); // a fresh cycle: the two blocks of the start drew from the first one
        // Four whole cycles of six are drawn, so each slice of six must hold every country once.
        // Without the refill above, the slices would straddle two cycles.
        var draws = Enumerable.Range(0, 24).Select(_ => f.Round.GetRandomCountry()).ToList();
        for (var cycle = 0; cycle < 4; cycle++)
            Assert.Equal(Enum.GetValues<Country>().OrderBy(c => c), draws.Skip(cycle * 6).Take(6).OrderBy(c => c));
        // The order changes from cycle to cycle.
        Assert.Contains(Enumerable.Range(1, 3), c => !draws.Skip(c * 6).Take(6).SequenceEqual(draws.Take(6)));

        var g = new RunnerFixture(questions: 6, seed: 11, closeHowToPlay: false);
        // Four calls on top of the two opening blocks make six, exactly one cycle of countries, so
        // each statue should appear once.
        for (var i = 0; i < 4; i++) g.Round.CreateWorld();
        g.Runner.Until(() => !g.Round.StillBuilding, 60 * 10);
        Assert.Equal(6, g.Round.BlockCountries.Distinct().Count());
        // The order must follow the Country enum, because the position check below uses the enum's
        // value as the index here. The sixth block's statue, for example, is expected at 90 + 132
        // × 5 = 750.
        string[] statues = ["StatueUK", "StatueUSA", "StatueParis", "StatueBrazil", "StatueCol", "StatueGermany"];
        Assert.Equal(6, statues.Count(s => g.Placed(s).Count == 1));
        Assert.Equal(g.Round.BlockCountries.Select((c, i) => (c, 90f + 132f * i)),
            g.Round.BlockCountries.Select((c, i) => (c, g.PlacedZ(statues[(int)c]).Single())));
    }

    /// <summary>Every piece of the street and the rows, in the order placed.</summary>
    private static List<string> Street(RunnerFixture f) =>
        f.Round.StreetRoot!.Children.Concat(f.Rows.RowsRoot!.Children)
            .Select(t => $"{t.Name} {t.Position.X:F2} {t.Position.Y:F3} {t.Position.Z:F2}").ToList();

    /// <summary>
    /// Counts direct children of both roots, so a piece counts once however many objects it holds.
    /// </summary>
    private static int Pieces(RunnerFixture f) => f.Round.StreetRoot!.ChildCount + f.Rows.RowsRoot!.ChildCount;

    [Theory]
    [InlineData(7)]
    [InlineData(12)]
    public void ABlockAskedForInTheRunIsPlacedAPieceAFrameAsTheSameStreetAsBuiltAtOnce(int seed)
    {
        var atOnce = new RunnerFixture(seed: seed, closeHowToPlay: false);
        atOnce.Round.CreateWorld();
        atOnce.Round.FinishBuilding();

        var spread = new RunnerFixture(seed: seed, closeHowToPlay: false);
        var before = Pieces(spread);
        spread.Round.CreateWorld();
        // The request itself places nothing; the pieces come only with the frames run below.
        Assert.Equal(before, Pieces(spread));
        Assert.True(spread.Round.StillBuilding);
        var frames = 0;
        while (spread.Round.StillBuilding)
        {
            var count = Pieces(spread);
            spread.Runner.Frames(1);
            // Zero is allowed because some frames go to preparing house fronts and add no piece.
            // The count is taken again before each frame, so two pieces in one frame would fail.
            Assert.InRange(Pieces(spread) - count, 0, 1);
            Assert.True(++frames < 600, "the block is never finished");
        }
        // Guards against a nearly empty block, which would meet the frame limits without proving
        // anything.
        Assert.True(Pieces(spread) - before > 20, $"only {Pieces(spread) - before} pieces");
        // A piece a frame, after the three house fronts of the country.
        Assert.Equal(Pieces(spread) - before + 3, frames);
        Assert.Equal(Street(atOnce), Street(spread));
    }

    [Fact]
    public void ADrawnBlockTheRunnerComesCloseToIsPlacedAtOnce()
    {
        var f = new RunnerFixture(closeHowToPlay: false);
        var start = f.Round.initialPosition;
        f.Round.CreateWorld();
        f.Runner.Frames(5);
        // Shows that five frames are too few to finish the block, so its completion below comes
        // from the runner's position.
        Assert.True(f.Round.StillBuilding);
        // Puts the runner 5 units inside the distance at which the rest is placed, so a single
        // frame must complete it.
        f.Player!.Transform.Position = new Vector3(0, 0, start - Game2_GameController.PLACE_AT_ONCE_AHEAD + 5f);
        f.Runner.Frames(1);
        Assert.False(f.Round.StillBuilding);
        Assert.Contains(start + 111f, f.PlacedZ("QuestionPlataform"));
    }

    [Fact]
    public void AMissingRowBuilderSkipsTheBlockWithItsLogLineAndChangesNothing()
    {
        var f = new RunnerFixture(questions: 5, closeHowToPlay: false);
        f.Host.Destroy(f.Rows.GameObject);
        // The reference is cleared as well as the object destroyed, and a frame runs before the
        // next block is asked for.
        f.Round.obstacleManager = null;
        f.Runner.Frames(1);
        f.Round.CreateWorld();
        Assert.True(f.Log.Contains("Could not find Obstacle Manager in creation of block"), "the log line of a skipped block");
        Assert.Equal(264f, f.Round.initialPosition);
        Assert.Equal(2, f.Round.questionsPlaced);
        // Setting the count to the round's five questions sends the next call to the airport
        // branch, which has its own log line and must also leave airportPlaced and initialPosition
        // untouched.
        f.Round.questionsPlaced = 5;
        f.Round.CreateWorld();
        Assert.True(f.Log.Contains("Could not find Obstacle Manager in creation of airport block"), "the log line of a skipped airport");
        Assert.False(f.Round.airportPlaced);
        Assert.Equal(264f, f.Round.initialPosition);
    }

    [Theory]
    [InlineData(0, "PlayerGirl")]
    [InlineData(1, "PlayerBoy")]
    [InlineData(2, null)]
    public void TheStoredCharacterRunsAndAnyOtherValueCreatesNone(int isBoy, string? name)
    {
        var f = new RunnerFixture(isBoy: isBoy, closeHowToPlay: false);
        Assert.Equal(name, f.Player?.Name);
        // Checks both directions: 2 must log the problem and create no player, while 0 and 1 must
        // not log it.
        Assert.Equal(name == null, f.Log.Contains("Problem with Int isBoy in Preferences"));
    }
}
