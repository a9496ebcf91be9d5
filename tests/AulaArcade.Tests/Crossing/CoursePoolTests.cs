using System.Globalization;
using System.Numerics;
using System.Text;
using AulaArcade.Engine;
using AulaArcade.Games.Crossing;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.Crossing;

/// <summary>The course's modules, what stands on them and their traffic come from the scene's pool, made ready when it loads.</summary>
public class CoursePoolTests
{
    private static CrossingFixture Game(int seed, bool keepsCopies, int questions = 8)
    {
        var f = new CrossingFixture(questions: questions, seed: seed, play: false,
            afterBuild: h => h.FindObjectOfType<CR_WorldGenerationController>()!.KeepsCopies = keepsCopies);
        f.Wait(() => f.World.CourseReady, 5, "the pool is made ready in the first frames");
        return f;
    }

    // The camera a stretch further on, a unit a frame, so the remover behind it takes what it passes.
    private static void CameraAhead(CrossingFixture f, int units)
    {
        var camera = f.Camera;
        for (var i = 0; i < units; i++)
        {
            camera.CameraPosition = camera.Transform.Position = camera.Transform.Position + new Vector3(1, 0, 0);
            f.Runner.Frames(1);
        }
    }

    /// <summary>The last stretch placed, as drawn and laid out: names, places, lanes' draws and whatever stands on them.</summary>
    private static string LastStretch(CrossingFixture f)
    {
        var text = new StringBuilder();
        foreach (var module in f.World.Placed.TakeLast(CR_WorldGenerationController.ModulesPerStretch))
            Describe(module.Transform, text, "");
        return text.ToString();
    }

    private static void Describe(Transform t, StringBuilder text, string indent)
    {
        var go = t.GameObject;
        // A group under way by where it goes: a kept group node may set off a frame later than a new one.
        var motion = go.GetComponent<CR_GroupMotion>();
        text.Append(indent).Append(go.Name).Append(' ')
            .Append(motion != null ? "to " + F(motion.TargetZ) : F(t.LocalPosition)).Append(' ').Append(F(t.LocalRotation.ToString()));
        if (go.GetComponent<CR_ObjectGeneratorController>() is { } lane)
            text.Append(" lane ").Append(lane.shouldInit).Append(' ').Append(lane.direction).Append(' ').Append(F(lane.speed))
                .Append(' ').Append(lane.groupSize).Append(' ').Append(string.Join(",", lane.randSpacing.Select(F)))
                .Append(lane.shouldInit ? " trigger " + F(lane.GeneratorTrigger!.Transform.Position) : "");
        if (go.GetComponent<CR_WaterLiliGenerator>() is { } lilies)
            text.Append(" lilies ").Append(lilies.shouldInit).Append(' ').Append(string.Join(",", lilies.Positions));
        text.Append('\n');
        var children = new List<string>();
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            if (child.Name == CR_ObjectGeneratorController.GroupsContainerName && !HasActiveChild(child)) continue;
            var part = new StringBuilder();
            Describe(child, part, indent + "  ");
            children.Add(part.ToString());
        }
        // The groups under way are kept nodes in any order of siblings; a lane without traffic may keep an empty one.
        if (go.Name == CR_ObjectGeneratorController.GroupsContainerName) children.Sort(StringComparer.Ordinal);
        foreach (var c in children) text.Append(c);
    }

    private static bool HasActiveChild(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.ActiveSelf) return true;
        return false;
    }

    private static string F(float v) => v.ToString("F3", CultureInfo.InvariantCulture);
    private static string F(Vector3 v) => $"({F(v.X)},{F(v.Y)},{F(v.Z)})";
    private static string F(string s) => s;

    // From the same draws, a stretch of modules the scene's pool kept (played through when it loaded, or taken back by
    // the remover) is the stretch new copies make. The rest of the course may differ: contacts reach reused and new
    // colliders in another order, and so do the draws of the traffic they start.
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(29)]
    [InlineData(41)]
    [InlineData(57)]
    [InlineData(73)]
    [InlineData(88)]
    [InlineData(97)]
    public void AStretchBuiltFromKeptModulesIsTheOneNewCopiesMake(int seed)
    {
        var kept = Game(seed, keepsCopies: true, questions: 10);
        var fresh = Game(seed, keepsCopies: false, questions: 10);
        for (var stretch = 0; stretch < 7; stretch++)
        {
            foreach (var f in new[] { kept, fresh })
            {
                CameraAhead(f, 30);
                f.Host.Random.Seed(seed * 100 + stretch);
                f.World.Generator();
                f.Runner.Frames(1);
            }
            Assert.Equal(LastStretch(fresh), LastStretch(kept));
            // The same draws, no more and no fewer.
            Assert.Equal(fresh.Host.Random.Range(0, int.MaxValue), kept.Host.Random.Range(0, int.MaxValue));
        }
        var reused = kept.World.Placed.TakeLast(2 * CR_WorldGenerationController.ModulesPerStretch)
            .Count(m => m.GetComponent<PooledCopy>() is not null && kept.World.Placed.Count(p => p == m) > 1);
        Assert.True(reused >= 2, $"only {reused} modules of the last two stretches came back from the remover");
        Assert.All(fresh.World.Placed, m => Assert.Null(m.GetComponent<PooledCopy>()));
    }

    // The pool is made ready while the scene loads, apart from the game's draws: once the scene is on, the game draws
    // as it would without a pool, and nothing is left to do in the frames that follow.
    [Theory]
    [InlineData(5)]
    [InlineData(23)]
    public void MakingThePoolReadyLeavesTheGamesDrawsAsTheyWouldBeWithout(int seed)
    {
        var kept = Game(seed, keepsCopies: true);
        var fresh = Game(seed, keepsCopies: false);
        Assert.Equal(fresh.Host.Time.FrameCount, kept.Host.Time.FrameCount);
        Assert.Equal(fresh.Host.Random.Range(0, int.MaxValue), kept.Host.Random.Range(0, int.MaxValue));
    }

    [Fact]
    public void BuildingAStretchDuringPlayMakesNothingOnceTheSceneHasLoaded()
    {
        var f = Game(5, keepsCopies: true, questions: 12);
        var world = f.World;
        var obstacle = Layers.NameToLayer(CR_WorldGenerationController.ObstacleLayerName);
        void Stretch()
        {
            // What the remover does to what the player has left behind: the oldest roads and rivers go back.
            var back = 0;
            foreach (var module in world.Placed)
                if (back < 3 && module.ActiveInHierarchy && module.Layer == obstacle)
                {
                    CR_DeleterController.PutBack(module);
                    back++;
                }
            world.Generator();
            f.Runner.Frames(1);
        }
        Assert.Equal(0, AulaArcade.Engine.Tests.Allocations.AtSteadyState(Stretch));
        Assert.True(world.Placed.Count >= 2 * CR_WorldGenerationController.ModulesPerStretch + 5, $"{world.Placed.Count} modules placed");
    }

    [Fact]
    public void TheLanesOfStretchesInPlayOnlyEverSendCopiesMadeWhenTheSceneLoaded()
    {
        var f = Game(9, keepsCopies: true, questions: 10);
        var made = f.Host.FindObjectsOfType<PooledCopy>(includeInactive: true).Select(p => p.GameObject).ToHashSet();
        var sent = 0;
        for (var stretch = 0; stretch < 2; stretch++)
        {
            f.World.Generator();
            for (var s = 0; s < 20; s++)
            {
                f.Runner.Seconds(1);
                foreach (var motion in f.Host.FindObjectsOfType<CR_GroupMotion>())
                    for (var i = 0; i < motion.Transform.ChildCount; i++)
                    {
                        var item = motion.Transform.GetChild(i).GameObject;
                        Assert.Contains(item, made);
                        sent++;
                    }
            }
        }
        Assert.True(sent > 500, $"only {sent} sightings of traffic");
        Assert.Equal(made.Count, f.Host.FindObjectsOfType<PooledCopy>(includeInactive: true).Count);
    }

    // Switched off and on again (back from the pool), a river draws its lily lanes and directions as a new copy does
    // from the same draws, whatever its earlier turn drew.
    [Fact]
    public void ARiverSwitchedOnAgainDrawsItsLanesAsANewOneWould()
    {
        var trunks = new List<GameObject> { CrossingModels.Trunk(2) };
        var template = CrossingModels.River("River3", 3, trunks, CrossingModels.Lily());
        static string Lanes(GameObject river) => string.Join(" ", river.GetComponent<CR_LinesController>()!.generators.Select(l =>
            $"{l.GetComponent<CR_ObjectGeneratorController>()!.shouldInit}/{l.GetComponent<CR_ObjectGeneratorController>()!.reverseDirection}/{l.GetComponent<CR_WaterLiliGenerator>()!.shouldInit}"));
        var lilyTurns = 0;
        for (var seed = 0; seed < 60; seed++)
        {
            var host = TestHosts.Make(seed: seed);
            var river = host.Instantiate(template);
            lilyTurns += river.GetComponent<CR_LinesController>()!.quantity > 0 ? 1 : 0;
            river.SetActive(false);
            host.Random.Seed(1000 + seed);
            river.SetActive(true);
            var fresh = TestHosts.Make(seed: 1000 + seed).Instantiate(template);
            Assert.Equal(Lanes(fresh), Lanes(river));
            Assert.Equal(fresh.GetComponent<CR_LinesController>()!.quantity, river.GetComponent<CR_LinesController>()!.quantity);
        }
        Assert.True(lilyTurns >= 5, $"only {lilyTurns} first turns with lily lanes");
    }
}
