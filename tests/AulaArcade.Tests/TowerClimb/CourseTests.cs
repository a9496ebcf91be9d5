/*
 * Checks what G3_GameController builds for a given number of questions and seed. Exact tests
 * compare the heights of placed pieces with a formula: sections are 40 high, and a stretch of four
 * sections plus an 8-high question section takes 168. Tests of chance go through Sections, which
 * builds a tower for every seed and reduces it to one record per section, so shares can be counted
 * over many draws. The last tests call single steps directly: placing targets, building without a
 * playing screen, and the ray that attaches a pole.
 */
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.TowerClimb;
using AulaArcade.Session;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.TowerClimb;

/// <summary>The tower as built: heights of every piece, and the draws of sections, coins, plates and targets.</summary>
public class CourseTests
{
    /// <summary>
    /// Sorting makes the comparison independent of the order in which the pieces were created.
    /// </summary>
    private static List<float> Ys(TowerFixture f, string name) =>
        f.Placed(name).Select(g => g.Transform.Position.Y).OrderBy(y => y).ToList();

    [Fact]
    public void WithoutQuestionsTheTowerIsAFootOneSectionAndTheTop()
    {
        var f = new TowerFixture(questions: 0);
        Assert.Equal(2, f.Host.Services.Preferences.GetInt(StoredKeys.GameSelected, -1));
        // The foot is at -10 and the one section at 30. The top piece follows 40 higher at 70, and
        // the ring, and with it the tower's height, is 6 above that at 76.
        Assert.Equal([-10f, 30f], Ys(f, "BaseCube"));
        Assert.Equal([-10f], Ys(f, "TowerBase"));
        Assert.Equal([70f], Ys(f, "FinalPlataform"));
        Assert.Equal(new Vector3(0, 76, 17), f.Round.FinalRing!.Transform.Position);
        Assert.Equal(new Vector3(0, 76, 17), f.Round.EndRoute!.Transform.Position);
        Assert.Equal(new Vector3(0, 76, 20), f.Round.TresureChest!.Transform.Position);
        Assert.Equal(new Vector3(0, 76, 25), f.Placed("KorvaniPartition").Single().Transform.Position);
        Assert.Equal(new Vector3(0, -10, 1.5f), f.Placed("SavePlataform").Single().Transform.Position);
        Assert.Equal(76f, f.Round.GetTowerHigh());
        Assert.Equal(76f, f.Ui.TowerHeight);
        // The final ring is reached through Round.FinalRing and is not counted under the name
        // "Ring", so that list is empty without questions.
        foreach (var none in new[] { "Ring", "QuestionCube", "SeparatedCube", "MetalCube", "BullEye", "StaticCoins", "MovingCoins" })
            Assert.Empty(f.Placed(none));
        Assert.Equal(new Vector3(0, 0, 0), f.Ball);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void EachStretchHasFourSectionsThenItsQuestionSectionWithTheRingFiveAbove(int questions)
    {
        var f = new TowerFixture(questions: questions);
        // A separated section takes the place of a plain one at the same height. Only the two
        // kinds together give the full ladder of sections, whatever the seed drew.
        var sections = Ys(f, "BaseCube").Concat(Ys(f, "SeparatedCube")).OrderBy(y => y).ToList();
        // With one question the list is -10, then 30, 70, 110, 150, then 198, the lone section
        // under the top. The gap from 150 to 198 is 40 for the section and 8 for the question
        // section at 190.
        var expected = new List<float> { -10f };
        for (var k = 0; k < questions; k++)
            for (var j = 0; j < 4; j++) expected.Add(30 + 168 * k + 40 * j);
        expected.Add(30 + 168 * questions);
        Assert.Equal(expected, sections);
        Assert.Equal(Enumerable.Range(0, questions).Select(k => 190f + 168 * k), Ys(f, "QuestionCube"));
        Assert.Equal(Enumerable.Range(0, questions).Select(k => 195f + 168 * k), Ys(f, "Ring"));
        Assert.All(f.Placed("Ring"), r => Assert.Equal(17f, r.Transform.Position.Z));
        Assert.Equal([70f + 168 * questions], Ys(f, "FinalPlataform"));
        var top = 76f + 168 * questions;
        Assert.Equal(top, f.Round.GetTowerHigh());
        Assert.Equal(top, f.Ui.TowerHeight);
        // The builder's formula has to agree with the tower as built: 76 + 168 = 244 for one
        // question and 76 + 504 = 580 for three.
        Assert.Equal(top, TowerClimbBuilder.TowerHeight(questions));
    }

    /// <summary>Every section of many towers with the stretch and section it belongs to.</summary>
    private sealed record Section(int Seed, int Stretch, int Index, float Y, bool Separated, bool Plates, int Targets, bool Coins);

    /// <summary>
    /// Returns four records per stretch, so 12 seeds with 10 questions give 12 × 10 × 4 = 480. The
    /// foot, the question sections and the lone section under the top are left out, as they belong
    /// to no draw checked here.
    /// </summary>
    private static List<Section> Sections(int seeds, int questions)
    {
        var all = new List<Section>();
        for (var seed = 1; seed <= seeds; seed++)
        {
            var f = new TowerFixture(questions: questions, seed: seed);
            var separated = Ys(f, "SeparatedCube").ToHashSet();
            var plates = f.Placed("MetalCube").Select(g => g.Transform.Position.Y).ToList();
            var targets = Ys(f, "BullEye");
            var coins = Ys(f, "StaticCoins").Concat(Ys(f, "MovingCoins")).ToList();
            for (var k = 0; k < questions; k++)
                for (var j = 0; j < 4; j++)
                {
                    // These heights are whole numbers small enough for a float to hold exactly, so
                    // looking them up by equality is reliable.
                    var y = 30f + 168 * k + 40 * j;
                    // Plates and coins are placed at the section's own height, but targets stand
                    // somewhere within it. They are counted over the half-open range from y to y +
                    // 40, so one on a boundary belongs only to the upper section.
                    all.Add(new Section(seed, k, j, y, separated.Contains(y), plates.Contains(y),
                        targets.Count(t => t >= y && t < y + 40), coins.Contains(y)));
                }
        }
        return all;
    }

    [Fact]
    public void ASeparatedSectionComesAtMostOncePerStretchAndNeverWithPlatesOrTargets()
    {
        var sections = Sections(seeds: 12, questions: 10);
        Assert.All(sections.GroupBy(s => (s.Seed, s.Stretch)), g => Assert.InRange(g.Count(s => s.Separated), 0, 1));
        Assert.All(sections.Where(s => s.Separated), s => Assert.False(s.Plates || s.Targets > 0, $"{s}"));
        // Without this the two checks above would also pass if no separated section were ever
        // built.
        Assert.Contains(sections, s => s.Separated);
    }

    [Fact]
    public void NoCoinsInTheFirstSectionOfAStretchAndTheLastHasThemWhenNoneCameBefore()
    {
        var sections = Sections(seeds: 12, questions: 10);
        Assert.All(sections.Where(s => s.Index == 0), s => Assert.False(s.Coins, $"{s}"));
        // Grouping by seed as well as stretch keeps stretch 0 of one tower apart from stretch 0 of
        // another.
        foreach (var stretch in sections.GroupBy(s => (s.Seed, s.Stretch)))
        {
            var list = stretch.OrderBy(s => s.Index).ToList();
            // The rule works in one direction only: coins in section 1 or 2 leave the last section
            // free to have them or not.
            if (!list[1].Coins && !list[2].Coins) Assert.True(list[3].Coins, $"stretch {stretch.Key} has no coins");
        }
        // The middle sections draw their coins: some have them, some do not.
        foreach (var index in new[] { 1, 2 })
        {
            Assert.Contains(sections, s => s.Index == index && s.Coins);
            Assert.Contains(sections, s => s.Index == index && !s.Coins);
        }
        // A later stretch draws afresh: the last section of a stretch is not always given coins.
        Assert.Contains(sections, s => s.Index == 3 && !s.Coins);
    }

    [Fact]
    public void SectionKindsPlatesAndTargetsComeWithTheirChances()
    {
        var sections = Sections(seeds: 30, questions: 10);
        // Before the stretch's separated section: a third separated, a third plates, a sixth lone target, a sixth plain.
        var before = new List<Section>();
        // The separated section itself is counted before the loop breaks. Leaving it out would
        // make its share zero. On average a stretch contributes 1 + 2/3 + 4/9 + 8/27, or about 2.4
        // of its 4 sections.
        foreach (var stretch in sections.GroupBy(s => (s.Seed, s.Stretch)))
            foreach (var s in stretch.OrderBy(s => s.Index))
            {
                before.Add(s);
                if (s.Separated) break;
            }
        double Share(IEnumerable<Section> list, Func<Section, bool> which) => list.Count(which) / (double)list.Count();
        // The ranges lie around the expected shares, a third here and a sixth for the lone target.
        // The seeds are fixed, so the counted share changes only when the drawing changes.
        Assert.InRange(Share(before, s => s.Separated), 0.28, 0.39);
        Assert.InRange(Share(before, s => s.Plates), 0.28, 0.39);
        Assert.InRange(Share(before, s => !s.Plates && s.Targets == 1 && !s.Separated), 0.12, 0.22);
        // Once it has come: half plates, the rest split between a lone target and nothing.
        var after = sections.Except(before).ToList();
        Assert.InRange(Share(after, s => s.Plates), 0.42, 0.58);
        Assert.All(after, s => Assert.False(s.Separated));
        // Plates bring targets half of the time (layout three brings two).
        var plated = sections.Where(s => s.Plates).ToList();
        Assert.InRange(Share(plated, s => s.Targets > 0), 0.4, 0.6);
        Assert.Contains(plated, s => s.Targets == 2);
        Assert.All(sections, s => Assert.InRange(s.Targets, 0, 2));
    }

    [Fact]
    public void CoinsAreStillOrMovingWithEqualChance()
    {
        var still = 0;
        var moving = 0;
        for (var seed = 1; seed <= 20; seed++)
        {
            var f = new TowerFixture(questions: 10, seed: seed);
            still += f.Placed("StaticCoins").Count;
            moving += f.Placed("MovingCoins").Count;
        }
        // Half of the coin groups should be of either kind. Dividing by their sum keeps the check
        // independent of how many groups were drawn.
        Assert.InRange(still / (double)(still + moving), 0.42, 0.58);
    }

    [Theory]
    [InlineData(0, new[] { 0f })]
    [InlineData(1, new[] { 10.5f })]
    [InlineData(2, new[] { 5.5f, 17.5f })]
    [InlineData(5, new float[0])]
    public void TargetsBesidePlatesStandWhereTheLayoutLeavesTheFaceFree(int layout, float[] heights)
    {
        // A tower without questions has no targets, so those found later come from the calls
        // below. CreateTargets leaves the outcome to chance, so it is repeated until something is
        // placed and then stops, as another success would add a second set. Height 1000 is far
        // above the real tower.
        var f = new TowerFixture(questions: 0);
        // A seed whose first draw places the targets.
        for (var tries = 0; tries < 20 && f.Placed("BullEye").Count == 0 && heights.Length > 0; tries++) f.Round.CreateTargets(1000, layout);
        if (heights.Length == 0)
        {
            // Twenty calls are made because a single one could place nothing by chance. With an
            // even chance, twenty misses in a row would happen about once in a million.
            for (var i = 0; i < 20; i++) f.Round.CreateTargets(1000, layout);
            Assert.Empty(f.Placed("BullEye"));
            return;
        }
        Assert.Equal(heights.Select(h => 1000 + h), Ys(f, "BullEye"));
        if (layout > 2) return;
        // Two intervals overlap when each begins before the other ends. The comparisons are
        // strict, so a target may touch the edge of a plate.
        foreach (var (from, to) in TowerModels.PlateLayouts[layout])
            foreach (var h in heights)
                Assert.False(h + TowerModels.TargetRadius > from && h - TowerModels.TargetRadius < to, $"a target at {h} overlaps the plate {from}..{to}");
    }

    [Fact]
    public void WithoutAPlayingScreenTheTowerIsBuiltAndTheMissingBarIsLogged()
    {
        // The round is put together by hand with no playing screen in the host. Its fields are set
        // before the first frame, so the build can use them.
        var host = TestHosts.Make(null, 3);
        var round = host.CreateObject("G3_GameController").AddComponent<G3_GameController>();
        round.NumQuestions = 0;
        round.FinalRing = TowerModels.FinalRing(TowerLook.Castle);
        new HeadlessRunner(host).Frames(2);
        Assert.True(host.Log.Contains("could not find main ui manager for tower height"));
        Assert.Equal(76f, round.GetTowerHigh());
    }

    [Fact]
    public void TheAttachRayMeetsEveryKindOfFaceWithinItsReach()
    {
        // The layers must be defined before GetMask can turn the attach layer's name into a mask.
        TowerModels.DefineLayers();
        var look = TowerLook.Castle;
        var host = TestHosts.Make(null, 3);
        var mask = Layers.GetMask(G3_PlayerController.AttachLayer);
        (GameObject Template, float Y, string Tag)[] cases =
        [
            (TowerModels.BaseCube(look), 20f, "TowerBase_G3"),
            (TowerModels.QuestionCube(look), 4f, "TowerBase_G3"),
            (TowerModels.SeparatedCube(look), 6f, "TowerBase_G3"),
            (TowerModels.SeparatedCube(look), 34f, "TowerBase_G3"),
            (TowerModels.MetalCube(look, 0), 20f, "Obstaculo_G3"),
            (TowerModels.MetalCube(look, 1), 3f, "Obstaculo_G3"),
            (TowerModels.MetalCube(look, 2), 30f, "Obstaculo_G3"),
            (TowerModels.BullEye(look), 0f, "TargetG3"),
            (TowerModels.FinalPlataform(look), 3f, "TowerBase_G3"),
        ];
        var x = 0f;
        foreach (var (template, y, tag) in cases)
        {
            // Each case on its own stretch of x so the pieces do not meet.
            var piece = host.Instantiate(template, new Vector3(x, 0, 17), Quaternion.Identity);
            // The piece stands at height 0, so y is the height within the piece. The ray starts at
            // RayStart and goes straight along Z, and the tag it returns tells tower, metal and
            // target apart.
            Assert.True(host.Physics.Raycast(new Vector3(x, y, G3_PlayerController.RayStart), Vector3.UnitZ, G3_PlayerController.RayLength, mask, out var hit),
                $"{template.Name} at {y}");
            Assert.Equal(tag, hit.Collider.Tag);
            host.Destroy(piece);
            x += 100;
        }
        // The gap of a separated section takes no pole.
        var gap = host.Instantiate(TowerModels.SeparatedCube(look), new Vector3(500, 0, 17), Quaternion.Identity);
        // Heights 6 and 34 of the same piece were hit above, while 20 lies in the opening between
        // them and has to miss.
        Assert.False(host.Physics.Raycast(new Vector3(500, 20, G3_PlayerController.RayStart), Vector3.UnitZ, G3_PlayerController.RayLength, mask, out _));
        host.Destroy(gap);
    }
}
