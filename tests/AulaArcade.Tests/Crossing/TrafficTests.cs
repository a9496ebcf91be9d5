/*
 * Checks how a lane makes, moves, retires and reuses groups of cars or trunks, and how roads, cars
 * and the remover act on them. LaneRig builds a road module as a template, instantiates it in a
 * headless host and runs one frame, so each test begins with the lane's first group already under
 * way. Tests then step the runner and read groups, triggers and the host's object pool. Randomness
 * comes from the seed: tests either loop over seeds to meet the different outcomes or pin a range
 * by making its minimum and maximum equal.
 */
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.Crossing;
using AulaArcade.Tests.Session;
using Country = AulaArcade.Games.Crossing.CR_WorldGenerationController.Country;

namespace AulaArcade.Tests.Crossing;

/// <summary>Lanes of cars and trunks: groups, models by country, direction, speed changes, next group and removal.</summary>
public class TrafficTests
{
    /// <summary>
    /// A host, a runner and one live lane. Lane is the instantiated copy, so changes after
    /// construction must go through it; the template that setUp receives no longer matters by then.
    /// </summary>
    private sealed class LaneRig
    {
        public GameHost Host { get; }
        public HeadlessRunner Runner { get; }
        public CR_ObjectGeneratorController Lane { get; }

        /// <summary>
        /// The order matters: setUp edits the template before it is copied, beforeStart can prepare
        /// the host (such as its pool) before the lane exists, and the single frame at the end lets
        /// the lane start. Without a country the module gets no CR_SelectCountryController, and the
        /// lane falls back to its generic models.
        /// </summary>
        public LaneRig(int seed = 1, int? country = null, Action<CR_ObjectGeneratorController>? setUp = null, Action<GameHost>? beforeStart = null)
        {
            Host = TestHosts.Make(seed: seed);
            CrossingModels.SetUpLayers(Host.Physics);
            Runner = new HeadlessRunner(Host);
            var module = new GameObject("Road");
            if (country is { } c) module.AddComponent<CR_SelectCountryController>().country = c;
            var lane = new GameObject("Lane");
            lane.Transform.SetParent(module.Transform, keepWorld: false);
            lane.Transform.LocalPosition = new Vector3(1, 0, 0);
            var traffic = lane.AddComponent<CR_ObjectGeneratorController>();
            traffic.automaticDirection = false;
            traffic.triggerLayer = CrossingModels.LaneTriggerLayer;
            // The ends stand 22 either side of the module's centre, which lies at the origin, so
            // the world positions expected by the tests follow from these numbers.
            traffic.pointA = Point(lane, "PointA", 22);
            traffic.pointB = Point(lane, "PointB", -22);
            traffic.model = [Car("Generic")];
            traffic.modelUsa = [Car("Usa")];
            traffic.modelFrance = [Car("France")];
            traffic.modelBrazil = [Car("Brazil")];
            traffic.modelColombia = [Car("Colombia1"), Car("Colombia2")];
            traffic.modelGermany = [Car("Germany")];
            setUp?.Invoke(traffic);
            beforeStart?.Invoke(Host);
            // Instantiate gives a new object tree, so the lane has to be looked up in the copy
            // rather than taken from the local variable traffic.
            var live = Host.Instantiate(module);
            Host.Frame(1f / 60f);
            Lane = live.GetComponentInChildren<CR_ObjectGeneratorController>()!;
        }

        /// <summary>
        /// Makes one end of the lane: a trigger box 1 unit long in z, on the layer given to the
        /// lane as its triggerLayer.
        /// </summary>
        private static GameObject Point(GameObject lane, string name, float z)
        {
            var p = new GameObject(name) { Layer = CrossingModels.LaneTriggerLayer };
            p.Transform.SetParent(lane.Transform, keepWorld: false);
            p.Transform.LocalPosition = new Vector3(0, 0, z);
            var box = p.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1.5f, 2f, 1f);
            return p;
        }

        /// <summary>
        /// Makes a traffic model whose body is 3 units long in z. That length decides when an
        /// object has fully left a trigger, so the spacing checked by the next-group test depends
        /// on it.
        /// </summary>
        public static GameObject Car(string name)
        {
            var car = new GameObject(name) { Layer = CrossingModels.TrafficLayer };
            car.AddComponent<Rigidbody>().IsKinematic = true;
            var box = car.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1.5f, 1.4f, 3f);
            return car;
        }

        /// <summary>The groups under way (a group past the deleter waits switched off for the next turn).</summary>
        public List<Transform> Groups => Lane.groupsContainer == null ? [] : Lane.groupsContainer.Transform.Children.Where(g => g.GameObject.ActiveSelf).ToList();
        /// <summary>
        /// Objects come from active groups, so what has been handed back to the pool is not listed
        /// here.
        /// </summary>
        public List<Transform> Objects => Groups.SelectMany(g => g.Children).ToList();
    }

    /// <summary>
    /// Thirty seeds are enough to meet both group sizes; the set at the end proves that 1 and 2
    /// both occur and nothing else does. For each seed the first group must match the lane's own
    /// record of its size and spacings, and its last child must carry the marker that listens for
    /// the triggers.
    /// </summary>
    [Fact]
    public void AGroupHoldsOneOrTwoObjectsSpacedWithinTheRange()
    {
        var sizes = new HashSet<int>();
        for (var seed = 0; seed < 30; seed++)
        {
            var rig = new LaneRig(seed);
            sizes.Add(rig.Lane.groupSize);
            Assert.Equal(rig.Lane.groupSize, rig.Groups[0].ChildCount);
            Assert.Equal(rig.Lane.groupSize, rig.Lane.randSpacing.Count);
            Assert.All(rig.Lane.randSpacing, s => Assert.InRange(s, rig.Lane.randomSpacingMin, rig.Lane.randomSpacingMax));
            Assert.NotNull(rig.Groups[0].GetChild(rig.Lane.groupSize - 1).GameObject.GetComponent<LastItemController>());
        }
        Assert.Equal([1, 2], sizes.Order());
    }

    /// <summary>
    /// Twelve seconds are run before the objects are read, so the check is not limited to the group
    /// made at the start. Names are compared by prefix because Colombia has two models, Colombia1
    /// and Colombia2, and either may be drawn.
    /// </summary>
    [Theory]
    [InlineData(Country.Colombia, "Colombia")]
    [InlineData(Country.USA, "Usa")]
    [InlineData(Country.Germany, "Germany")]
    [InlineData(null, "Generic")]
    public void ALaneDrawsTheCarsOfItsModulesCountry(int? country, string models)
    {
        for (var seed = 0; seed < 12; seed++)
        {
            var rig = new LaneRig(seed, country);
            rig.Runner.Seconds(12);
            Assert.NotEmpty(rig.Objects);
            Assert.All(rig.Objects, o => Assert.StartsWith(models, o.Name));
        }
    }

    /// <summary>
    /// The deleter is the end the traffic travels towards and the generator the end it comes from.
    /// A reversed lane flips its direction field itself, so direction 1 with reverse behaves as -1
    /// and gives the same ends as the second case.
    /// </summary>
    [Theory]
    [InlineData(1, false, "PointA", "PointB")]
    [InlineData(-1, false, "PointB", "PointA")]
    [InlineData(1, true, "PointB", "PointA")]
    public void TheDirectionChoosesTheEndsAndFacing(int direction, bool reverse, string deleter, string creator)
    {
        var rig = new LaneRig(2, setUp: l =>
        {
            l.direction = direction;
            l.reverseDirection = reverse;
            // Equal limits leave one possible spacing, so a pair's distance can be checked
            // exactly.
            l.randomSpacingMin = l.randomSpacingMax = 6;
        });
        var lane = rig.Lane;
        var travel = reverse ? -direction : direction;
        Assert.Equal(travel, lane.direction);
        // The lane renames its two points by role, so the name now on pointA tells which end
        // became the deleter.
        Assert.Equal(deleter, lane.pointA!.Name == "DeleterTrigger" ? "PointA" : "PointB");
        Assert.Equal("DeleterTrigger", lane.deleterPoint!.Name);
        Assert.Equal("CreatorTrigger", lane.generatorPoint!.Name);
        Assert.Equal(creator, lane.generatorPoint == lane.pointA ? "PointA" : "PointB");
        // The lane pushes its ends outwards from 22: the deleter by 10 to 32, the generator by 5
        // to 27. The sign follows the travel, so for travel 1 they lie at 32 and -27.
        Assert.Equal(travel > 0 ? 32f : -32f, lane.deleterPoint.Transform.Position.Z);
        Assert.Equal(travel > 0 ? -27f : 27f, lane.generatorPoint.Transform.Position.Z);
        var trigger = lane.GeneratorTrigger!;
        // Multiplying by the travel turns the distance into one measured along the way, so a
        // single range serves both directions.
        Assert.InRange((trigger.Transform.Position.Z - lane.generatorPoint.Transform.Position.Z) * travel, 10, 14);
        // Facing: turned round when travelling towards +z, and a second object trails behind the first.
        var group = rig.Groups[0];
        var yaw = group.GetChild(0).EulerAngles.Y;
        // Adding 360 before the remainder brings a negative yaw into 0 to 360; -180 becomes 180.
        Assert.Equal(travel == 1 ? 180f : 0f, (yaw + 360f) % 360f, 1);
        if (group.ChildCount == 2)
            Assert.Equal(-6f * travel, group.GetChild(1).Position.Z - group.GetChild(0).Position.Z, 3);
    }

    /// <summary>
    /// Follows one group from its start to its retirement. Equal velocity limits fix the travel
    /// time at 10, which keeps both waits well inside their frame budgets.
    /// </summary>
    [Fact]
    public void ANewGroupStartsWhenTheLastObjectLeavesTheNextGroupTriggerAndGoesPastTheDeleter()
    {
        var rig = new LaneRig(3, setUp: l =>
        {
            l.direction = 1;
            l.MinVelocity = l.MaxVelocity = 10;
        });
        var first = rig.Groups[0];
        var trigger = rig.Lane.GeneratorTrigger!.Transform.Position.Z;
        // Taken before any waiting, since the objects leave the group when it is retired and could
        // not be found through it afterwards.
        var lastObject = first.GetChild(first.ChildCount - 1);
        rig.Runner.Until(() => rig.Groups.Count == 2, 60 * 10);
        // The last object has just left the 1-unit trigger with its 3-unit body.
        Assert.InRange(lastObject.Position.Z - trigger, 1.9f, 2.5f);
        rig.Runner.Until(() => !first.GameObject.ActiveSelf, 60 * 12);
        Assert.DoesNotContain(first, rig.Groups);
        // Its objects wait in the scene's pool for the next groups.
        Assert.Equal(rig.Lane.groupSize, rig.Host.Pool.Kept);
        Assert.NotEqual(first, lastObject.Parent);
        Assert.False(lastObject.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Simulates 3,600 frames and compares how many objects were sent with how many distinct ones
    /// were ever seen. For a lane of pairs that means at least 24 sent from at most 8 objects,
    /// which is possible only if the lane reuses them; the group nodes are limited to 4 in the same
    /// way.
    /// </summary>
    [Fact]
    public void ALaneSendsItsGroupsAgainWithTheSameNodesAndObjects()
    {
        var rig = new LaneRig(8, setUp: l => l.MinVelocity = l.MaxVelocity = 4);
        // The sets compare by reference, so they count instances and do not depend on how the
        // engine's types define equality.
        var seen = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        var groups = new HashSet<Transform>(ReferenceEqualityComparer.Instance);
        var present = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        var sent = 0;
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            rig.Runner.Frames(1);
            var now = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
            foreach (var group in rig.Groups)
            {
                groups.Add(group);
                for (var i = 0; i < group.ChildCount; i++)
                {
                    var item = group.GetChild(i).GameObject;
                    now.Add(item);
                    // An object that was not under way in the frame before has just been sent.
                    // This relies on present still holding the previous frame's set, which is why
                    // it is replaced only after the loop.
                    if (!present.Contains(item)) sent++;
                    // Only the last object of a group listens for the triggers, whatever it was on its earlier turns.
                    var marker = item.GetComponent<LastItemController>();
                    Assert.Equal(i == group.ChildCount - 1, marker is { Enabled: true });
                }
            }
            seen.UnionWith(now);
            present = now;
        }
        Assert.True(sent >= 12 * rig.Lane.groupSize, $"only {sent} objects were sent in a minute");
        Assert.True(seen.Count <= 4 * rig.Lane.groupSize, $"{seen.Count} objects made for {sent} sent");
        Assert.True(groups.Count <= 4, $"{groups.Count} group nodes made");
    }

    /// <summary>
    /// Covers a rider nested two levels down, under a seat, and a tagged point directly under the
    /// trunk. When the trunk is put away, both must be released to the scene root and stay active;
    /// left attached, they would be switched off along with it.
    /// </summary>
    [Fact]
    public void ARiderOfAGroupPastTheDeleterIsSetDownNotPutAway()
    {
        var rig = new LaneRig(10, setUp: l => l.MinVelocity = l.MaxVelocity = 4);
        var trunk = rig.Objects[^1];
        var seat = rig.Host.CreateObject("Ride", trunk);
        var rider = rig.Host.CreateObject("Rider", seat.Transform);
        rider.Tag = "Player";
        var point = rig.Host.CreateObject("Point", trunk);
        point.Tag = CRTrunkRiverController.PointTag;
        rig.Runner.Until(() => !trunk.GameObject.ActiveInHierarchy, 60 * 20);
        Assert.All([rider, point], o =>
        {
            Assert.True(o.ActiveInHierarchy);
            Assert.Null(o.Transform.Parent);
            // Times the direction, the position is positive at the deleter end whichever way this
            // seed's lane runs; the range lies around the deleter at 32.
            Assert.InRange(o.Transform.Position.Z * rig.Lane.direction, 30f, 36f);
        });
    }

    /// <summary>
    /// A pooled object keeps the components it was given on earlier turns, so one that used to be
    /// last comes back with its marker. The lane must switch that marker off when the object now
    /// leads a pair, or it would react to the triggers too early.
    /// </summary>
    [Fact]
    public void AKeptObjectsOldMarkerListensOnlyOnTheLastObject()
    {
        // The same model object has to be used by the pool and by the lane, so that the kept
        // instance is the one the lane gets back.
        var car = LaneRig.Car("Generic");
        // Seeds where the lane sends pairs: the kept object, once a last one, comes back first.
        for (var seed = 0; seed < 10; seed++)
        {
            // The pool is filled in beforeStart because the lane makes its first group in the
            // rig's one frame; later would miss it.
            var rig = new LaneRig(seed, setUp: l => l.model = [car], beforeStart: host =>
            {
                var kept = host.Pool.Take(car, Vector3.Zero, Quaternion.Identity);
                kept.AddComponent<LastItemController>();
                host.Pool.Return(kept);
            });
            // In a group of one the first object is also the last, so its marker would rightly be
            // on and show nothing.
            if (rig.Lane.groupSize != 2) continue;
            var group = rig.Groups[0];
            Assert.False(group.GetChild(0).GameObject.GetComponent<LastItemController>() is { Enabled: true });
            Assert.True(group.GetChild(1).GameObject.GetComponent<LastItemController>() is { Enabled: true, generatorController: not null });
            return;
        }
        Assert.Fail("no seed gave a lane of pairs");
    }

    /// <summary>
    /// The chance is 100 for the first turn and 0 for the next, so smoke still showing on the
    /// second turn could only be left over from the first.
    /// </summary>
    [Fact]
    public void ACarBackFromThePoolSmokesOnlyByItsNewDraw()
    {
        var rig = new LaneRig(9, setUp: l =>
        {
            l.MinVelocity = l.MaxVelocity = 4;
            l.smokeProbability = 100;
            var car = LaneRig.Car("Generic");
            var smoke = new GameObject("Smoke");
            smoke.Transform.SetParent(car.Transform, keepWorld: false);
            smoke.SetActive(false);
            car.AddComponent<CR_VFX_CarSmoke>().VFXSmoke = smoke;
            l.model = [car];
        });
        var smoked = rig.Objects[0].GameObject;
        Assert.True(smoked.Transform.Find("Smoke")!.GameObject.ActiveSelf);
        rig.Lane.smokeProbability = 0;
        // Both waits are needed: first for the car to go into the pool, then for the same instance
        // to come out again.
        rig.Runner.Until(() => !smoked.ActiveInHierarchy, 60 * 20);
        rig.Runner.Until(() => smoked.ActiveInHierarchy, 60 * 20);
        Assert.False(smoked.Transform.Find("Smoke")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Here speed is the time for the whole way, so a lower value means faster traffic and
    /// IncrementVelocity shortens it from 20 to 18.
    /// </summary>
    [Fact]
    public void ChangingTheSpeedMidwayCoversTheRestOfTheWayInTheNewTime()
    {
        var rig = new LaneRig(4, setUp: l =>
        {
            l.direction = 1;
            l.MinVelocity = l.MaxVelocity = 20;
        });
        var group = rig.Groups[0];
        rig.Runner.Seconds(5);
        rig.Lane.IncrementVelocity(false);
        Assert.Equal(18f, rig.Lane.speed, 3);
        var from = group.Position.Z;
        rig.Runner.Seconds(8);
        // The rest of the way to 40 past the deleter (32) in 18 s, whatever was covered before.
        Assert.Equal(from + (72f - from) * 8f / 18f, group.Position.Z, 0);
    }

    /// <summary>
    /// With false the new time is worked out from originalSpeed, with true from the present speed.
    /// From 20: increment gives 18; a second increment and then a decrement give 20 * 1.1 = 22, not
    /// 18 * 1.1. With true, 22 * 1.1 = 24.2 and 24.2 * 0.9 = 21.78. The first speed stays as it was
    /// throughout.
    /// </summary>
    [Fact]
    public void AnswersSetTheTimeFromTheFirstSpeedAndDeathsFromTheCurrentOne()
    {
        var rig = new LaneRig(5, setUp: l => l.MinVelocity = l.MaxVelocity = 20);
        var lane = rig.Lane;
        Assert.Equal(20f, lane.speed);
        Assert.Equal(20f, lane.originalSpeed);
        lane.IncrementVelocity(false);
        Assert.Equal(18f, lane.speed, 3);
        lane.IncrementVelocity(false);
        lane.DecrementVelocity(false);
        Assert.Equal(22f, lane.speed, 3);
        lane.DecrementVelocity(true);
        Assert.Equal(24.2f, lane.speed, 3);
        lane.IncrementVelocity(true);
        Assert.Equal(21.78f, lane.speed, 3);
        Assert.Equal(20f, lane.originalSpeed);
    }

    /// <summary>
    /// With shouldInit off the lane makes no container and no trigger, yet it still has its
    /// starting speed, so a change of speed must work without any group to move.
    /// </summary>
    [Fact]
    public void ALaneSwitchedOffMakesNothingAndItsSpeedStillChanges()
    {
        var rig = new LaneRig(6, setUp: l => l.shouldInit = false);
        rig.Runner.Seconds(3);
        Assert.Null(rig.Lane.groupsContainer);
        Assert.Null(rig.Lane.Transform.Find("GroupsContainer"));
        Assert.Null(rig.Host.Find("GeneratorTrigger"));
        rig.Lane.DecrementVelocity(false);
        Assert.Equal(rig.Lane.originalSpeed * 1.1f, rig.Lane.speed, 3);
    }

    /// <summary>
    /// Neighbouring lanes must differ in reverseDirection, while the first lane's flag is drawn at
    /// random; twelve seeds have to show both values. The lanes themselves are switched off, as
    /// their traffic plays no part.
    /// </summary>
    [Fact]
    public void ARoadsLanesAlternateDirectionFromARandomStart()
    {
        var firsts = new HashSet<bool>();
        for (var seed = 0; seed < 12; seed++)
        {
            var host = TestHosts.Make(seed: seed);
            var road = new GameObject("Road");
            var directions = road.AddComponent<CR_CarsDirectionController>();
            for (var i = 0; i < 4; i++)
            {
                var lane = new GameObject("Lane" + i);
                lane.Transform.SetParent(road.Transform, keepWorld: false);
                lane.AddComponent<CR_ObjectGeneratorController>().shouldInit = false;
                directions.generators.Add(lane);
            }
            var live = host.Instantiate(road).GetComponent<CR_CarsDirectionController>()!;
            // Read through the live copy's list, because the flags are set on the copied lanes and
            // not on the template's.
            var flags = live.generators.Select(g => g.GetComponent<CR_ObjectGeneratorController>()!.reverseDirection).ToList();
            for (var i = 1; i < flags.Count; i++) Assert.NotEqual(flags[i - 1], flags[i]);
            firsts.Add(flags[0]);
        }
        Assert.Equal(2, firsts.Count);
    }

    /// <summary>
    /// The smoke object is inactive in the model, so finding it active means the draw switched it
    /// on.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(0, false)]
    public void ASmokingCarSmokesByItsChance(int probability, bool smokes)
    {
        var rig = new LaneRig(7, setUp: l =>
        {
            l.smokeProbability = probability;
            var car = LaneRig.Car("Generic");
            var smoke = new GameObject("Smoke");
            smoke.Transform.SetParent(car.Transform, keepWorld: false);
            smoke.SetActive(false);
            car.AddComponent<CR_VFX_CarSmoke>().VFXSmoke = smoke;
            l.model = [car];
        });
        Assert.All(rig.Objects, o => Assert.Equal(smokes, o.Find("Smoke")!.GameObject.ActiveSelf));
    }

    /// <summary>
    /// A draw falls every 3 seconds, so 9.1 seconds hold those at 3, 6 and 9, with a little over
    /// for the last to land. Honking and passing are counted together because either may be chosen.
    /// </summary>
    [Theory]
    [InlineData(100, 3)]
    [InlineData(-1, 0)]
    public void ACarHonksOrPassesEveryThreeSecondsByItsChance(int probability, int sounds)
    {
        var host = TestHosts.Make(seed: 3);
        // The car's sounds are counted from the log, so the audio controller has to exist before
        // the runner starts.
        AulaArcade.Content.AudioContent.CreateAudioController(host);
        var car = host.CreateObject("Car").AddComponent<CR_SFX_CarSFX>();
        car.probatility = probability;
        var runner = new HeadlessRunner(host);
        runner.Seconds(9.1f);
        var played = host.Log.Lines.Count(l => l.Text.StartsWith("SFX: G6_CarHorn_") || l.Text.StartsWith("SFX: G6_CarPass_"));
        Assert.Equal(sounds, played);
    }

    /// <summary>
    /// The remover and both things sit at the origin and overlap from the start; a few frames let
    /// the trigger report them and the destruction take place. The Respawn tag alone tells the
    /// spared object from the other.
    /// </summary>
    [Fact]
    public void TheRemoverTakesWhatEntersButTheRespawnGround()
    {
        var host = TestHosts.Make();
        var remover = host.CreateObject("Remover");
        remover.AddComponent<Rigidbody>().IsKinematic = true;
        var box = remover.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 4, 4);
        remover.AddComponent<CR_DeleterController>();
        GameObject Thing(string tag)
        {
            var go = host.CreateObject(tag);
            go.Tag = tag;
            go.AddComponent<BoxCollider>().Size = Vector3.One;
            return go;
        }
        var module = Thing("Untagged");
        var ground = Thing("Respawn");
        new HeadlessRunner(host).Frames(3);
        Assert.True(module.IsDestroyed);
        Assert.False(ground.IsDestroyed);
    }

    /// <summary>
    /// Destroying a module would take its children along, so the lane has to hand its cars to the
    /// pool first. They must come out undestroyed, inactive and all counted as kept.
    /// </summary>
    [Fact]
    public void AModuleTakenByTheRemoverHandsItsTrafficToThePoolForTheNextLane()
    {
        // The rig's module has no collider of its own and the remover would not notice it. setUp
        // runs after the lane is parented, so the module can be reached through it.
        var rig = new LaneRig(setUp: t => t.Transform.Parent!.GameObject.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2));
        var module = rig.Lane.Transform.Parent!.GameObject;
        rig.Runner.Frames(2);
        // The list is taken while the lane is alive, since it is read through the lane's groups.
        var cars = rig.Objects;
        Assert.NotEmpty(cars);
        var remover = rig.Host.CreateObject("Remover");
        remover.AddComponent<Rigidbody>().IsKinematic = true;
        var box = remover.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1, 1, 1);
        remover.AddComponent<CR_DeleterController>();
        rig.Runner.Frames(3);
        Assert.True(module.IsDestroyed);
        Assert.All(cars, c => Assert.False(c.GameObject.IsDestroyed, $"{c.Name} went with the module"));
        Assert.Equal(cars.Count, rig.Host.Pool.Kept);
        Assert.All(cars, c => Assert.False(c.GameObject.ActiveInHierarchy));
    }
}
