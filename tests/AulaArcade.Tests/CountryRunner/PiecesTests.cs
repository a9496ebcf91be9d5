/*
 * Checks the pieces around the run: what the street sections contain, the end picture and its
 * fade, the coins, the removal of passed objects and two debug keys. The section tests swap the
 * templates for empty named objects, build many sections and judge the random choices by the share
 * of sections holding each name. The others let the fixture's scene run for set times or until a
 * condition holds, then read object state and the log.
 */
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.CountryRunner;
using AulaArcade.Session;
using Country = AulaArcade.Games.CountryRunner.Game2_GameController.Country;

namespace AulaArcade.Tests.CountryRunner;

/// <summary>The decorations of the sections, the end picture, the spinning coins, the removal volume and the debug keys.</summary>
public class PiecesTests
{
    /// <summary>Bare stand-ins named like the templates, so thousands of sections stay cheap.</summary>
    private static void Stubs(Game2_GameController round)
    {
        // The names must equal the strings the tests look for, since a section is judged only by
        // the names of its children.
        round.BaseBuilding = new GameObject("BaseBuilding");
        round.TallBuildings = new GameObject("TallBuildings");
        round.BaseBushes = new GameObject("BaseBushes");
        round.Awnings = new GameObject("Awnings");
        round.MorvestaBushes = new GameObject("MorvestaBushes");
        round.BaseBuildingMorvesta = new GameObject("BaseBuildingMorvesta");
        round.PosterMorvesta = new GameObject("PosterMorvesta");
        round.PosterUK = new GameObject("PosterUK");
        round.StatueUK = new GameObject("StatueUK");
    }

    /// <summary>
    /// Builds the given number of sections one at a time and returns the set of child names for
    /// each. A set counts a name once however often it was placed, so the shares below are shares
    /// of sections, not of objects.
    /// </summary>
    private static List<HashSet<string>> Sections(RunnerFixture f, int count, bool last)
    {
        var round = f.Round;
        Stubs(round);
        var result = new List<HashSet<string>>();
        for (var i = 0; i < count; i++)
        {
            // The list is copied first because destroying objects can change the children being
            // walked.
            foreach (var t in round.StreetRoot!.Children.ToList()) f.Host.Destroy(t.GameObject);
            // Placed around z = 50000, far beyond the street the fixture built near the start.
            if (last) round.CreateMorvestaBlock(50000f + i, Country.UK);
            else round.CreateBaseBlock(50000f + i, Country.UK);
            result.Add(round.StreetRoot.Children.Select(t => t.Name).ToHashSet());
        }
        return result;
    }

    [Fact]
    public void AnOrdinarySectionHasItsHousesAndHalfTheTimeTowersBushesAndAwningsOrElseAQuarterPosters()
    {
        var f = new RunnerFixture(closeHowToPlay: false);
        var sections = Sections(f, 2000, last: false);
        // With 2000 sections a true half strays by about 0.011 (one standard deviation), so the
        // 0.05 margin is over four deviations wide and chance hardly ever fails it.
        float Share(Func<HashSet<string>, bool> test) => sections.Count(test) / 2000f;
        Assert.All(sections, s => Assert.Contains("BaseBuilding", s));
        Assert.InRange(Share(s => s.Contains("TallBuildings")), 0.45f, 0.55f);
        Assert.InRange(Share(s => s.Contains("BaseBushes")), 0.45f, 0.55f);
        Assert.InRange(Share(s => s.Contains("Awnings")), 0.45f, 0.55f);
        // Posters are possible only where there are no awnings, half of the sections, and then
        // come half the time: 0.5 * 0.5 = 0.25.
        Assert.InRange(Share(s => s.Contains("PosterUK")), 0.2f, 0.3f);
        Assert.Equal(0f, Share(s => s.Contains("Awnings") && s.Contains("PosterUK")));
        Assert.Equal(0f, Share(s => s.Contains("StatueUK") || s.Contains("MorvestaBushes")));
    }

    [Fact]
    public void TheLastSectionAlwaysHasItsStatueAndPostersAndHalfTheTimeHedgesAndTowers()
    {
        var f = new RunnerFixture(closeHowToPlay: false);
        var sections = Sections(f, 2000, last: true);
        float Share(Func<HashSet<string>, bool> test) => sections.Count(test) / 2000f;
        // The expected subset comes first and the section second; further names, such as the
        // optional hedges, are allowed.
        Assert.All(sections, s => Assert.Superset(new HashSet<string> { "BaseBuildingMorvesta", "PosterMorvesta", "StatueUK", "PosterUK" }, s));
        Assert.InRange(Share(s => s.Contains("MorvestaBushes")), 0.45f, 0.55f);
        Assert.InRange(Share(s => s.Contains("TallBuildings")), 0.45f, 0.55f);
        Assert.Equal(0f, Share(s => s.Contains("BaseBuilding") || s.Contains("Awnings")));
    }

    [Fact]
    public void ACountryOutsideTheListPlacesNoStatueAndNoPosters()
    {
        var f = new RunnerFixture(closeHowToPlay: false);
        var before = f.Round.StreetRoot!.Children.Count;
        // One value above the list and one below it; an unchanged child count shows that both
        // calls placed nothing and did not throw.
        f.Round.CreateStatue(9000f, (Country)9);
        f.Round.CreatePosters(9000f, (Country)(-1));
        Assert.Equal(before, f.Round.StreetRoot.Children.Count);
    }

    [Fact]
    public void EachHouseWearsTheLookOfItsBlocksCountry()
    {
        var f = new RunnerFixture(questions: 6, closeHowToPlay: false);
        f.Runner.Frames(2);
        foreach (var look in f.Host.FindObjectsOfType<Game2_CountryLook>())
        {
            var z = look.Transform.Position.Z;
            Assert.Equal(f.Round.CountryAt(z), look.Country);
            var styles = look.Transform.Find("Styles")!;
            // Exactly one style may be active and its name must be the country's, so a second look
            // left on would fail as well.
            Assert.Equal([look.Country.ToString()], styles.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.Name));
        }
        // A position behind the start still belongs to the first block, and z = 140 already lies
        // in the second.
        Assert.Equal(f.Round.BlockCountries[0], f.Round.CountryAt(-30f));
        Assert.Equal(f.Round.BlockCountries[1], f.Round.CountryAt(140f));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheEndPictureIsTheChosenCharacter(int isBoy, bool girl)
    {
        var f = new RunnerFixture(isBoy: isBoy, closeHowToPlay: false);
        var fade = f.Host.FindObjectOfType<Game2_FadeIn>()!;
        Assert.Equal(girl, fade.EndImageGirl!.ActiveSelf);
        Assert.Equal(!girl, fade.EndImageBoy!.ActiveSelf);
        Assert.False(fade.EndImage!.ActiveSelf);
        Assert.Equal(0f, fade.Background!.Color.A);
    }

    [Fact]
    public void TheEndFadeTakesTwoAndAHalfSecondsEachWay()
    {
        // With no questions the runner goes to the airport without stopping, so the arrival sound
        // comes within ten seconds and serves as time zero below.
        var f = new RunnerFixture(questions: 0);
        var fade = f.Host.FindObjectOfType<Game2_FadeIn>()!;
        f.Runner.Until(() => f.Log.Contains("SFX: G2_ArriveAirport"), 60 * 10);
        // The fade is not yet logged at 2.4 seconds and is logged by 2.55, which brackets the 2.5
        // second wait.
        f.Runner.Seconds(2.4f);
        Assert.False(f.Log.Contains("FADEIN!!!"));
        f.Runner.Seconds(0.15f);
        Assert.True(f.Log.Contains("FADEIN!!!"));
        f.Runner.Seconds(2f);
        // Compared to one decimal because the fade has not quite run its time here; the game must
        // not be over until it has.
        Assert.Equal(1f, fade.Background!.Color.A, 1);
        Assert.False(f.Player!.GameOver);
        f.Runner.Seconds(0.6f);
        Assert.True(f.Player.GameOver);
        Assert.True(fade.EndImage!.ActiveSelf);
        // The same looser comparison on the way back, 2.1 seconds after the end picture was seen.
        f.Runner.Seconds(2.1f);
        Assert.Equal(0f, fade.Background.Color.A, 1);
    }

    [Fact]
    public void CoinsTurnOnceEveryTwoSeconds()
    {
        var f = new RunnerFixture(closeHowToPlay: false);
        var coin = f.Host.FindObjectsOfType<Game2_CoinSpinTween>().First();
        var face = coin.Transform.Rotation;
        f.Runner.Seconds(1f);
        // The dot product of two rotations is the cosine of half the angle between them: near 0
        // after a 180 degree turn, and 1 or -1 after a full one. The sign is dropped because both
        // signs stand for the same rotation.
        var half = Quaternion.Dot(face, coin.Transform.Rotation);
        Assert.InRange(MathF.Abs(half), 0f, 0.1f); // a half turn about the vertical
        f.Runner.Seconds(1f);
        Assert.InRange(MathF.Abs(Quaternion.Dot(face, coin.Transform.Rotation)), 0.99f, 1.001f);
    }

    [Fact]
    public void TheRemovalVolumeRemovesWhatEntersIt()
    {
        var f = new RunnerFixture(closeHowToPlay: false);
        var volume = f.Host.CreateObject("Removal");
        volume.Transform.Position = new Vector3(0, 0, 5000);
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4);
        volume.AddComponent<Game2_DestroyObject>();
        var thing = f.Host.CreateObject("Thing");
        thing.Transform.Position = new Vector3(0, 0, 5010);
        thing.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = thing.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // The box reaches to z = 5002 and the sphere has radius 0.5, so they meet after 7.5 units,
        // about 45 frames at this speed and well inside the limit of 120. Gravity is off so that
        // the sphere does not fall past the box.
        body.Velocity = new Vector3(0, 0, -10);
        f.Runner.Until(() => thing.IsDestroyed, 120);
        Assert.True(f.Log.Contains("TRIED TO DESTROY"));
    }

    [Fact]
    public void KeyRRunsAndKeyBBrakesAtAnyTime()
    {
        var f = new RunnerFixture();
        var p = f.Player!;
        // Braking comes first, so the later speed of 7 must come from the R key and not from the
        // start of the run.
        f.Press(Key.B);
        Assert.Equal(0f, p.fwdSpeed);
        f.Press(Key.R);
        Assert.Equal(7f, p.fwdSpeed);
    }

    [Fact]
    public void WhatTheCameraHasPassedIsTakenAwayAndWhatIsAheadStays()
    {
        var f = new RunnerFixture();
        var p = f.Player!;
        var rows = f.Rows.RowsRoot!;
        // The objects are gathered before the run, as they will no longer be children of the rows
        // afterwards.
        var first = rows.Children.Where(t => t.Position.Z < 25f && t.GameObject.CompareTag("ObstacleGame2")).Select(t => t.GameObject).ToList();
        // A check over an empty list passes by itself, so there must be something to remove.
        Assert.NotEmpty(first);
        f.Runner.Until(() => p.Transform.Position.Z > 22.5f + 22f, 60 * 20);
        // Taken out of the street into the pool, to be placed again.
        Assert.All(first, o => Assert.False(o.ActiveInHierarchy || o.Transform.Parent == rows));
        Assert.True(f.Log.Contains("TRIED TO DESTROY"));
        // Obstacles still ahead of the runner must be untouched, or it would meet an empty road.
        Assert.All(rows.Children.Where(t => t.Position.Z > p.Transform.Position.Z && t.GameObject.CompareTag("ObstacleGame2")),
            t => Assert.False(t.GameObject.IsDestroyed));
        Assert.False(p.GameObject.IsDestroyed);
    }
}
