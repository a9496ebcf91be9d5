/*
 * Builds the crossing game's objects in code, out of primitive shapes, colliders and controller
 * components. Trees, RestObstacles, Coin, Trunk, Lily and Cars return templates that are passed
 * into Rest, River and Road, whose generator components receive them. Road and River share Lane,
 * which sets up one row of moving objects between two end points. DeathEffect has to be built
 * before Character, which takes its particle system. The layer numbers tie the parts together:
 * SetUpLayers decides which layers meet, and the colliders built here rely on that. Safety alone
 * adds its objects straight to the host.
 */
using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using static AulaArcade.Content.ModelKit;
using Country = AulaArcade.Games.Crossing.CR_WorldGenerationController.Country;

namespace AulaArcade.Games.Crossing;

/// <summary>
/// Game 6's templates, built from primitives: the course modules (rest, road, river, the start ground and the end of
/// road), the cars of each country, trunks, lilies, trees, rest obstacles, coins, country signs and the characters.
/// The course runs along +x and the playable cells lie on odd x and odd z (2 units each); every module's origin is
/// its near edge, its ground tops at y = 0 and its first row of cells is at local x = 1.
/// </summary>
public static class CrossingModels
{
    // ---------------------------------------------------------------- layers

    public const int TrafficLayer = 9;
    /// <summary>
    /// Layer numbers double as bit positions in masks such as 1 &lt;&lt; BlockingLayer, so they
    /// must be distinct and lie between 0 and 31. Changing one moves both the colliders built below
    /// and the pairs that SetUpLayers parts.
    /// </summary>
    public const int ZoneLayer = 10;
    public const int LaneTriggerLayer = 11;
    public const int PointLayer = 12;
    /// <summary>
    /// Separate from TrafficLayer although a trunk uses both: the solid log has to meet the
    /// character, while its riding volume has to meet only the player point.
    /// </summary>
    public const int RideLayer = 13;
    public const int RemoverLayer = 14;
    /// <summary>The engine's "Water" layer: the deep water under the whole course.</summary>
    public const int DeepWaterLayer = 4;
    /// <summary>
    /// Roads and rivers carry this layer. Rest strips, the start ground and the end of the road set
    /// none, which is why GroundMask lists layer 0 as well.
    /// </summary>
    public const int ObstacleLayer = 8;
    public const int CharacterLayer = 2;
    /// <summary>
    /// Taken from the trunk controller's constant, so the number used on trees, rocks and bollards
    /// cannot drift from the one that controller uses.
    /// </summary>
    public const int BlockingLayer = CRTrunkRiverController.BlockingLayer;

    /// <summary>Names the layers and keeps the parts that have nothing to say to each other apart (fewer contacts to find).</summary>
    public static void SetUpLayers(PhysicsWorld physics)
    {
        // The name comes from the world generator's own constant, so a lookup by that name finds
        // the number that roads and rivers are built with.
        Layers.Define(ObstacleLayer, CR_WorldGenerationController.ObstacleLayerName);
        Layers.Define(TrafficLayer, "Traffic");
        Layers.Define(ZoneLayer, "Zone");
        Layers.Define(LaneTriggerLayer, "LaneTrigger");
        Layers.Define(PointLayer, "PlayerPoint");
        Layers.Define(RideLayer, "TrunkRide");
        Layers.Define(BlockingLayer, "Blocking");
        Layers.Define(RemoverLayer, "Remover");
        // The remover behind the camera takes modules, their scenery and zone volumes, never the character or the traffic on its own.
        foreach (var other in new[] { CharacterLayer, TrafficLayer, PointLayer, RideLayer, LaneTriggerLayer, RemoverLayer, DeepWaterLayer })
            physics.IgnoreLayerCollision(RemoverLayer, other);
        // Traffic runs near y = 0 and the deep water's top is at y = −7, so this pair has no
        // contact worth looking for.
        physics.IgnoreLayerCollision(TrafficLayer, DeepWaterLayer);
        // Cars and trunks meet only the lane triggers, the character and (trunks' riding volumes) the player point.
        foreach (var other in new[] { 0, ObstacleLayer, TrafficLayer, ZoneLayer, BlockingLayer, PointLayer, RideLayer })
            physics.IgnoreLayerCollision(TrafficLayer, other);
        // The player point meets only the trunks' riding volumes (the loop below also parts it from the remover).
        for (var i = 0; i < 32; i++)
            if (i != RideLayer) physics.IgnoreLayerCollision(PointLayer, i);
        // Together the two loops leave one pair for both layers, point with ride. If either layer
        // must ever meet something else, that number has to be let through both its loop and the
        // lists above.
        for (var i = 0; i < 32; i++)
            if (i != PointLayer) physics.IgnoreLayerCollision(RideLayer, i);
        physics.IgnoreLayerCollision(CharacterLayer, LaneTriggerLayer);
        // Trees, rocks and bollards therefore never push the character by physics. They stop a hop
        // because Character puts BlockingLayer into StopMovementObjects, so a new obstacle has to
        // be on that layer to hold the character back.
        physics.IgnoreLayerCollision(CharacterLayer, BlockingLayer);
    }

    /// <summary>What a character stands on, for its shadow.</summary>
    public const int GroundMask = (1 << 0) | (1 << ObstacleLayer) | (1 << TrafficLayer);

    // ---------------------------------------------------------------- palette

    public static readonly Color Grass = Rgb(0x7E, 0xD9, 0x57);
    public static readonly Color GrassDark = Rgb(0x6A, 0xC4, 0x48);
    public static readonly Color GrassOut = Rgb(0x5C, 0xA8, 0x3E);
    public static readonly Color Asphalt = Rgb(0x4A, 0x4E, 0x5C);
    public static readonly Color AsphaltEdge = Rgb(0x3C, 0x3F, 0x4B);
    public static readonly Color Paint = Rgb(0xF4, 0xF4, 0xEE);
    public static readonly Color Water = Rgb(0x3F, 0xA9, 0xF5);
    public static readonly Color WaterDeep = Rgb(0x2F, 0x86, 0xD6);
    public static readonly Color Foam = Rgb(0xE8, 0xF6, 0xFF);
    public static readonly Color Bark = Rgb(0x8B, 0x5A, 0x2B);
    public static readonly Color BarkLight = Rgb(0xC8, 0x8E, 0x55);
    public static readonly Color Leaf = Rgb(0x2F, 0x9E, 0x44);
    public static readonly Color LeafLight = Rgb(0x4C, 0xC2, 0x5A);
    public static readonly Color Stone = Rgb(0x9A, 0xA0, 0xAC);
    public static readonly Color Gold = Rgb(0xFF, 0xC8, 0x3A);
    public static readonly Color Glass = Rgb(0x2C, 0x3E, 0x66);

    /// <summary>
    /// Size of a module across the course, along z. Colliders are centred on z = 0 and reach from
    /// −32 to 32, while the playable band is centred on z = 1 and reaches from −8 to 10.
    /// </summary>
    public const float Width = 64f;

    // ---------------------------------------------------------------- modules

    /// <summary>A grass strip, a checkpoint: <paramref name="rows"/> rows of cells, side trees, obstacles and coins.</summary>
    public static GameObject Rest(string name, int rows, IReadOnlyList<GameObject> trees, IReadOnlyList<GameObject> obstacles,
        IReadOnlyList<GameObject> coins)
    {
        // Two units for each row: three rows give a depth of 6, with cells at local x = 1, 3 and
        // 5. The next module can start at local x = 6.
        var depth = rows * 2f;
        var root = Node(null, name);
        root.Tag = CR_CheckpointController.RespawnTag;
        // One unit thick and centred at y = −0.5, so its top is exactly y = 0, the height shared
        // by roads, trunks and lilies. A different top would put a step between modules.
        var ground = root.AddComponent<BoxCollider>();
        ground.Center = new Vector3(depth / 2, -0.5f, 0);
        ground.Size = new Vector3(depth, 1, Width);
        GrassGround(root.Transform, depth);
        root.AddComponent<CR_CheckpointController>();
        var filler = root.AddComponent<CR_ElementsGenerator>();
        filler.shouldGenerateForest = true;
        filler.shouldGenerateObstacles = true;
        filler.shouldGeneratePickables = true;
        // Trees two deep beyond the band on each side; obstacles and coins inside it.
        filler.wTotalStart = -14;
        filler.wTotalEnd = 16;
        filler.hTotalStart = 0;
        filler.hTotalEnd = rows * 2;
        // The h range follows the strip's depth, so three rows give 0 to 6. The w range below
        // starts at −7, the centre of the band's first column.
        filler.hStart = 0;
        filler.hEnd = rows * 2;
        filler.wStart = -7;
        filler.wEnd = 13;
        // Strips of one or two rows get a single obstacle, longer ones two, so a short strip is
        // not crowded.
        filler.obstaclesQuantity = rows >= 3 ? 2 : 1;
        // ToList gives this strip its own lists, so a change to one does not reach the caller's
        // list or another strip. The templates inside are still shared.
        filler.forestTrees = trees.ToList();
        filler.obstacles = obstacles.ToList();
        filler.pickables = coins.ToList();
        var vfx = root.AddComponent<CR_VFX_Checkpoint>();
        // Both glows are built up front and start switched off. The checkpoint effect gets one for
        // each character, blue for the boy and orange for the girl.
        vfx.effectBoy = CheckpointGlow(root.Transform, depth, EffectModels.Blue, "EffectBoy");
        vfx.effectGirl = CheckpointGlow(root.Transform, depth, EffectModels.Orange, "EffectGirl");
        Zone(root.Transform, depth, CR_ZoneSounds.ZoneEnum.G6_Zone_Checkpoint);
        return root;
    }

    /// <summary>
    /// Draws the ground only; the callers add the collider. The band is 18 wide around z = 1, which
    /// holds the nine columns from z = −7 to 9.
    /// </summary>
    private static void GrassGround(Transform root, float depth)
    {
        // Grass, stripes and meadows overlap or touch, so their tops are set a little apart:
        // stripes at 0.01, grass at 0 and meadows at −0.02. Equal heights would let the surfaces
        // flicker through each other.
        Box(root, "Grass", Grass, new Vector3(depth / 2, -0.5f, 1), new Vector3(depth, 1, 18));
        // Every other row a shade darker, so hops read as steps.
        for (var r = 0; r < depth / 2; r += 2)
            Box(root, "Stripe", GrassDark, new Vector3(r * 2 + 1, -0.49f, 1), new Vector3(2, 1, 18));
        // Fills what the band leaves of the width. Each meadow is 32 − 9 = 23 wide and centred
        // 20.5 from z = 1, so the two run from −31 to −8 and from 10 to 33.
        foreach (var side in new[] { -1, 1 })
            Box(root, "Meadow", GrassOut, new Vector3(depth / 2, -0.52f, 1 + side * (9 + (Width / 2 - 9) / 2)), new Vector3(depth, 1, Width / 2 - 9));
    }

    private static GameObject CheckpointGlow(Transform root, float depth, Color colour, string name)
    {
        var glow = Node(root, name);
        var sparks = EffectModels.Particles(glow.Transform, "Sparkles", new Vector3(depth / 2, 0.05f, 1));
        sparks.Shape = ParticleShape.Box;
        // The box covers the strip's full depth and nearly all of the band, so sparkles rise from
        // the whole checkpoint and not from one point.
        sparks.ShapeBoxSize = new Vector3(depth, 0.1f, 17);
        sparks.RateOverTime = 24f;
        sparks.StartSpeed = new FloatRange(0.6f, 1.4f);
        sparks.StartLifetime = new FloatRange(1.2f, 2f);
        sparks.StartSize = new FloatRange(0.12f, 0.25f);
        sparks.StartColor = colour;
        sparks.ColorOverLifetimeEnd = new Color(1, 1, 1, 0);
        sparks.ShapeAngle = 0f;
        // At 24 particles a second living at most 2 seconds, about 48 exist at once, so this limit
        // does not thin the effect. Raising the rate or the lifetime needs a higher limit.
        sparks.MaxParticles = 60;
        // A bright edge on both borders of the strip.
        foreach (var x in new[] { 0.08f, depth - 0.08f })
            Box(glow.Transform, "Edge", colour.WithAlpha(0.85f), new Vector3(x, 0.02f, 1), new Vector3(0.16f, 0.04f, 18), emissive: true);
        // Switched off last, once the particles and edges hang below it, so this one node shows or
        // hides the whole glow.
        glow.SetActive(false);
        return glow;
    }

    private static void Zone(Transform root, float depth, CR_ZoneSounds.ZoneEnum zone)
    {
        var volume = Node(root, "Zone");
        volume.Layer = ZoneLayer;
        // The volume stops 0.2 short of both borders. Two neighbouring modules thus leave a gap of
        // 0.4 between their zones, and a point on the border lies in neither.
        BoxTrigger(volume, new Vector3(depth - 0.4f, 3, Width), new Vector3(depth / 2, 1, 0));
        volume.AddComponent<CR_ZonePlayable>().zone = zone;
    }

    /// <summary>The ground the character starts on: a checkpoint strip with trees behind and on both sides.</summary>
    public static GameObject StartGround()
    {
        const float back = -14f, front = 6f;
        var depth = front - back;
        var root = Node(null, "StartGround");
        root.Tag = CR_CheckpointController.RespawnTag;
        // The root stands at the rear edge, x = −14, because modules grow from their near edge
        // along +x. World x and local x therefore differ by back, and the front border falls on
        // world x = 6, where the first generated module can join.
        root.Transform.Position = new Vector3(back, 0, 0);
        var ground = root.AddComponent<BoxCollider>();
        ground.Center = new Vector3(depth / 2, -0.5f, 0);
        ground.Size = new Vector3(depth, 1, Width);
        GrassGround(root.Transform, depth);
        root.AddComponent<CR_CheckpointController>();
        Zone(root.Transform, depth, CR_ZoneSounds.ZoneEnum.G6_Zone_Checkpoint);
        var index = 0;
        // A hedge of trees behind the start row (x = -1) and the band's edges beside it.
        for (var x = -13; x < 6; x += 2)
            for (var z = -15; z <= 17; z += 2)
            {
                // These are the nine playable columns. Outside them a tree goes on each cell,
                // which closes both sides.
                var inBand = z is >= -7 and <= 9;
                // Keeps the band clear at x = 1, 3 and 5, the cells the character starts on and
                // crosses.
                if (inBand && x >= 1) continue;
                // Row x = −1 passes both tests and becomes an unbroken hedge. Further back only
                // every other cell is planted: at x = −3, z = −1 gives −4 and a tree, while z = 1
                // gives −2 and none. Comparing with 0 keeps the test right for negative sums.
                if (inBand && x < -1 && (x + z) % 4 != 0) continue;
                // Builds a new tree for each cell, as it becomes a child of this ground at once.
                // The counter cycles through the three kinds in planting order, so the layout is
                // the same each time.
                var tree = Tree(index++ % 3);
                tree.Transform.SetParent(root.Transform, keepWorld: false);
                // The loop counts in world x; subtracting back turns −13 into local 1, the first
                // row of the module.
                tree.Transform.LocalPosition = new Vector3(x - back, 0, z);
            }
        return root;
    }

    /// <summary>A road of <paramref name="lanes"/> lanes of cars; its cars come from the country the builder writes.</summary>
    public static GameObject Road(string name, int lanes, CarSet cars)
    {
        // As on a rest strip, a lane is 2 units deep, so one hop crosses one lane.
        var depth = lanes * 2f;
        var root = Node(null, name);
        root.Layer = ObstacleLayer;
        var ground = root.AddComponent<BoxCollider>();
        ground.Center = new Vector3(depth / 2, -0.5f, 0);
        ground.Size = new Vector3(depth, 1, Width);
        Box(root.Transform, "Asphalt", Asphalt, new Vector3(depth / 2, -0.5f, 0), new Vector3(depth, 1, Width));
        // Each kerb is 0.24 deep and centred 0.12 from the border, so it ends flush with the
        // module. Its top is 0.02 above the asphalt, which keeps it visible.
        Box(root.Transform, "Kerb", AsphaltEdge, new Vector3(0.12f, -0.48f, 0), new Vector3(0.24f, 1, Width));
        Box(root.Transform, "Kerb", AsphaltEdge, new Vector3(depth - 0.12f, -0.48f, 0), new Vector3(0.24f, 1, Width));
        // Dashes lie on the borders between lanes, at x = 2, 4 and so on. Starting at 1 and
        // stopping before lanes leaves the outer borders to the kerbs, and a road of one lane gets
        // no dashes.
        for (var l = 1; l < lanes; l++)
            for (var z = -30f; z < 30f; z += 4f)
                Box(root.Transform, "Dash", Paint, new Vector3(l * 2, 0.005f, z), new Vector3(0.12f, 0.02f, 1.8f));
        root.AddComponent<CR_SelectCountryController>();
        var directions = root.AddComponent<CR_CarsDirectionController>();
        for (var l = 0; l < lanes; l++)
        {
            // Gives the lane cars of all countries as its general list. The lists set below add
            // the choice by country.
            var lane = Lane(root.Transform, l, cars.All, 13f, 18f, 4.5f, 6f, gapLength: 10f);
            var traffic = lane.GetComponent<CR_ObjectGeneratorController>()!;
            // Of falls back to the full list for a country without cars, so none of these five
            // fields is left without a list.
            traffic.modelUsa = cars.Of(Country.USA);
            traffic.modelFrance = cars.Of(Country.France);
            traffic.modelBrazil = cars.Of(Country.Brazil);
            traffic.modelColombia = cars.Of(Country.Colombia);
            traffic.modelGermany = cars.Of(Country.Germany);
            // The lanes are added from the near edge to the far one, so the index in this list
            // equals the number in the lane's name.
            directions.generators.Add(lane);
            // Bollards at both edges of the band stop a sideways hop off the playable road.
            foreach (var z in new[] { -9f, 11f })
                Bollard(root.Transform, new Vector3(l * 2 + 1, 0, z));
        }
        Zone(root.Transform, depth, CR_ZoneSounds.ZoneEnum.G6_Zone_Street);
        return root;
    }

    /// <summary>
    /// Stands one cell outside the band's last columns, which are z = −7 and 9. Its layer stops the
    /// character's hop, while SetUpLayers lets traffic pass through it.
    /// </summary>
    private static void Bollard(Transform parent, Vector3 at)
    {
        var post = Node(parent, "Bollard", at);
        post.Layer = BlockingLayer;
        var c = post.AddComponent<BoxCollider>();
        // With a footprint of 1.6 in a cell of 2, the collider leaves 0.2 free on each side, so it
        // blocks its own cell without touching the neighbours.
        c.Size = new Vector3(1.6f, 1.4f, 1.6f);
        c.Center = new Vector3(0, 0.7f, 0);
        Column(post.Transform, "Post", Rgb(0xF2, 0xF2, 0xF2), new Vector3(0, 0.45f, 0), 0.45f, 0.9f);
        Column(post.Transform, "Band", Rgb(0xE0, 0x3E, 0x45), new Vector3(0, 0.62f, 0), 0.47f, 0.16f);
    }

    /// <summary>
    /// Shared by roads and rivers. The lane node stands on the centre line of its row, so index 0
    /// gives x = 1 and index 1 gives x = 3, and what is placed at local x = 0 lines up with the
    /// cells the character hops on.
    /// </summary>
    private static GameObject Lane(Transform root, int index, List<GameObject> models, float minSeconds, float maxSeconds,
        float spacingMin, float spacingMax, float gapLength)
    {
        var lane = Node(root, "Lane" + index, new Vector3(index * 2 + 1, 0, 0));
        var traffic = lane.AddComponent<CR_ObjectGeneratorController>();
        traffic.model = models;
        // The lane does not choose its own direction. Road and River hand their lanes to a
        // controller on the module root, which sees them all together.
        traffic.automaticDirection = false;
        // The parameters are named for seconds but are stored as velocities: roads pass 13 to 18
        // and rivers 16 to 22. Check how the generator reads them before changing either.
        traffic.MinVelocity = minSeconds;
        traffic.MaxVelocity = maxSeconds;
        traffic.randomSpacingMin = spacingMin;
        traffic.randomSpacingMax = spacingMax;
        // The generator must look on the same layer that LanePoint gives its end points. If the
        // two differ, it would look for them on the wrong layer.
        traffic.triggerLayer = LaneTriggerLayer;
        traffic.generatorTriggerLength = gapLength;
        // The ends lie at z = ±22, well outside the band from −8 to 10, so traffic enters and
        // leaves beyond the cells the character can stand on.
        traffic.pointA = LanePoint(lane.Transform, "PointA", 22f);
        traffic.pointB = LanePoint(lane.Transform, "PointB", -22f);
        return lane;
    }

    private static GameObject LanePoint(Transform lane, string name, float z)
    {
        var point = Node(lane, name, new Vector3(0, 0, z));
        point.Layer = LaneTriggerLayer;
        // The box is 1.5 deep and lanes are 2 apart, which leaves 0.5 between the end points of
        // neighbouring lanes. A wider box could touch traffic of the next lane.
        BoxTrigger(point, new Vector3(1.5f, 2f, 1f), new Vector3(0, 0.5f, 0));
        return point;
    }

    /// <summary>A river of <paramref name="lanes"/> lanes of trunks (some lanes carry lilies instead); beyond the band the rapids take you.</summary>
    public static GameObject River(string name, int lanes, List<GameObject> trunks, GameObject lily)
    {
        var depth = lanes * 2f;
        var root = Node(null, name);
        root.Layer = ObstacleLayer;
        root.Tag = CRDamageController.RiverTag;
        var water = root.AddComponent<BoxCollider>();
        // Unlike a road, a river has no solid ground. Only trunks and lilies can carry the
        // character, and anything else sinks into this trigger.
        water.IsTrigger = true;
        // The trigger reaches from y = −3 up to −0.2. Trunks and lilies at y = 0 have their solid
        // top at 0, so a standing character stays 0.2 clear of it and meets it only after dropping
        // off. Raising it would drown riders.
        water.Center = new Vector3(depth / 2, -1.6f, 0);
        water.Size = new Vector3(depth, 2.8f, Width);
        Box(root.Transform, "Water", Water, new Vector3(depth / 2, -0.8f, 0), new Vector3(depth, 1, Width));
        Box(root.Transform, "Bed", WaterDeep, new Vector3(depth / 2, -1.4f, 0), new Vector3(depth, 0.2f, Width));
        // Faster, darker water beyond the band: a trunk that carries you there is the end of the ride.
        foreach (var side in new[] { -1, 1 })
        {
            // Each side is 36 wide, so the rapids cover z = −45 to −9 and 11 to 47. Both begin one
            // unit outside the band, and the lane ends at ±22 lie within them, so trunks appear
            // and leave there.
            var centre = side < 0 ? -27f : 29f;
            var rapids = Node(root.Transform, "Rapids", new Vector3(depth / 2, 0, centre));
            rapids.Layer = ObstacleLayer;
            // Reaches from y = −2.5 to 3.5, above the top of a trunk, because it must catch a
            // character still standing on one. It has the same tag as the water, so it counts as
            // falling in.
            BoxTrigger(rapids, new Vector3(depth, 6, 36), new Vector3(0, 0.5f, 0), CRDamageController.RiverTag);
            // Its top is at −0.28, just above the water's −0.3, so the darker colour shows.
            Box(rapids.Transform, "DeepWater", WaterDeep, new Vector3(0, -0.29f, 0), new Vector3(depth, 0.02f, 36));
            for (var i = 0; i < lanes; i++)
                Box(rapids.Transform, "Wave", Foam.WithAlpha(0.7f), new Vector3(i * 2 + 1 - depth / 2, -0.27f, -side * 16.5f), new Vector3(1.4f, 0.02f, 0.5f));
        }
        foreach (var x in new[] { 0.15f, depth - 0.15f })
        {
            // Sits on the water surface along each bank. The foam controller is on this node, so
            // it can act on the line without moving the water or its trigger.
            var foam = Node(root.Transform, "Foam", new Vector3(x, -0.28f, 0));
            Box(foam.Transform, "Line", Foam, Vector3.Zero, new Vector3(0.3f, 0.04f, Width));
            foam.AddComponent<CR_RiverFoamController>();
        }
        var lines = root.AddComponent<CR_LinesController>();
        for (var l = 0; l < lanes; l++)
        {
            // Trunks get wider spacing than cars, 8 to 10 against 4.5 to 6, and a shorter trigger
            // length, 3 against 10.
            var lane = Lane(root.Transform, l, trunks, 16f, 22f, 8f, 10f, gapLength: 3f);
            // Every lane gets a lily generator next to its trunk generator, so any lane can be of
            // either kind. The lines controller receives the lanes in order from near to far.
            var lilies = lane.AddComponent<CR_WaterLiliGenerator>();
            lilies.river = lane.Transform;
            lilies.waterLiliModel = lily;
            // Four lilies a lane: between two lily lanes a trunk can always carry you from one to the other.
            lilies.maxNumberOfLilies = 4;
            lines.generators.Add(lane);
        }
        Zone(root.Transform, depth, CR_ZoneSounds.ZoneEnum.G6_Zone_River);
        return root;
    }

    /// <summary>
    /// The end of the road: a plaza behind a finish arch. Reaching its ground ends the game; the chosen character
    /// dances there in confetti while the end camera (orthographic) turns and closes in.
    /// </summary>
    public static GameObject EndOfRoad()
    {
        const float depth = 16f;
        var root = Node(null, "EndOfRoad");
        // Solid with its top at y = 0, so the last road or strip leads onto it without a step. The
        // root keeps the default layer, which GroundMask includes.
        var ground = root.AddComponent<BoxCollider>();
        ground.Center = new Vector3(depth / 2, -0.5f, 0);
        ground.Size = new Vector3(depth, 1, Width);
        Box(root.Transform, "Plaza", Rgb(0xE9, 0xE1, 0xD0), new Vector3(depth / 2, -0.5f, 1), new Vector3(depth, 1, 22));
        // Both counters are odd, so their sum is even and every other one divides by 4, which
        // gives a chequerboard. At x = 1, z = −9 gives −8 and a tile, while z = −7 gives −6 and
        // none.
        for (var x = 1; x < depth; x += 2)
            for (var z = -9; z <= 11; z += 2)
                if ((x + z) % 4 == 0)
                    Box(root.Transform, "Tile", Rgb(0xD8, 0xCD, 0xB6), new Vector3(x, 0.005f, z), new Vector3(1.9f, 0.02f, 1.9f));
        foreach (var side in new[] { -1, 1 })
            Box(root.Transform, "Lawn", Grass, new Vector3(depth / 2, -0.52f, 1 + side * 21.5f), new Vector3(depth, 1, 21));

        // The arch over the band, with a chequered banner.
        var arch = Node(root.Transform, "Arch", new Vector3(1, 0, 1));
        foreach (var z in new[] { -9.2f, 9.2f })
        {
            // The arch is centred on z = 1, so its pillars stand at z = −8.2 and 10.2, on the
            // borders of the band. They have no collider on the blocking layer here; only their
            // shapes are drawn.
            Box(arch.Transform, "Pillar", Rgb(0x6C, 0x4A, 0xD6), new Vector3(0, 2.2f, z), new Vector3(0.8f, 4.4f, 0.8f));
            Ball(arch.Transform, "Knob", Gold, new Vector3(0, 4.7f, z), 0.7f);
        }
        Box(arch.Transform, "Beam", Rgb(0x6C, 0x4A, 0xD6), new Vector3(0, 4.2f, 0), new Vector3(0.7f, 0.6f, 19f));
        // Sixteen squares of 1.1 span 17.6 between the pillars. They stand on the beam's −x side,
        // which faces a character arriving along +x. Adding i and row shifts the second row by one
        // square.
        for (var i = 0; i < 16; i++)
            for (var row = 0; row < 2; row++)
                Box(arch.Transform, "Check", (i + row) % 2 == 0 ? Color.White : Rgb(0x22, 0x22, 0x22),
                    new Vector3(-0.38f, 3.55f + row * 0.35f, -8.25f + i * 1.1f), new Vector3(0.04f, 0.35f, 1.1f), emissive: true);
        // Bunting along both sides of the plaza.
        for (var x = 2f; x < depth; x += 1.2f)
            foreach (var z in new[] { -10f, 12f })
                Shape(root.Transform, "Pennant", Primitive.Cone, EffectModels.Confetti[(int)(x * 3) % EffectModels.Confetti.Length],
                    new Vector3(x, 2.6f, z), new Vector3(0.5f, 0.6f, 0.1f), new Vector3(180, 0, 0), emissive: true);
        foreach (var z in new[] { -10f, 12f })
        {
            // The rope hangs at 2.95, just over the pennants' tops at 2.9, and runs from x = 2 to
            // 16, the stretch where the pennants are.
            Box(root.Transform, "Rope", Rgb(0x55, 0x55, 0x55), new Vector3(depth / 2 + 1, 2.95f, z), new Vector3(depth - 2, 0.04f, 0.04f));
            foreach (var x in new[] { 1.5f, depth - 0.5f })
                Column(root.Transform, "Pole", Rgb(0xF2, 0xF2, 0xF2), new Vector3(x, 1.5f, z), 0.14f, 3f);
        }

        var end = root.AddComponent<CR_EndRoadController>();
        // The middle of the plaza's depth and of the band. Dancers, confetti, camera rig and final
        // camera position are all set from this point, so moving it moves the whole scene.
        var stage = new Vector3(8, 0, 1);
        // Both dancers stand on the same spot, which works because both start switched off and
        // only the chosen one is meant to be shown.
        end.Animated_Girl = Dancer(root.Transform, "Animated_Girl", CharacterLook.Girl, stage);
        end.Animated_Boy = Dancer(root.Transform, "Animated_Boy", CharacterLook.Boy, stage);
        end.ConfetiVFX1 = Confetti(root.Transform, stage + new Vector3(-1.5f, 0, -4));
        end.ConfetiVFX2 = Confetti(root.Transform, stage + new Vector3(-1.5f, 0, 4));

        // The end camera: a rig at the stage; its camera stands back along the rig's −z and looks at the dancer.
        var rig = Node(root.Transform, "LocalCamera", stage, new Vector3(40, 40, 0));
        var lens = Node(rig.Transform, "Main Camera", new Vector3(0, 1.2f, -30));
        lens.Tag = "MainCamera";
        var camera = lens.AddComponent<Camera>();
        // In an orthographic view distance does not change the size of things. The 30 units only
        // keep the plaza between the clip planes, and zooming is done through the size, from 11
        // here to end.Size of 4.2.
        camera.Orthographic = true;
        camera.OrthographicSize = 11f;
        camera.BackgroundColor = Rgb(0x9C, 0xDB, 0xFF);
        camera.NearClip = 0.5f;
        camera.FarClip = 120f;
        // Switched off so that this camera does not take over while the course is being played.
        // The end controller holds the rig and can switch it on.
        rig.SetActive(false);
        end.LocalCamera = rig;
        end.CameraPosition = stage;
        // Steep enough that the arch's beam, nearer the camera, is drawn below the dancer and never across it.
        end.CameraRotation = new Vector3(42, 80, 0);
        end.Size = 4.2f;
        end.TimeMoveSize = 2.5f;
        end.TimeCameraRotation = 2.5f;
        return root;
    }

    /// <summary>
    /// The position, turn and scale are set after SetParent because they are local to the plaza.
    /// The module can thus be placed anywhere along the course and the dancer comes with it.
    /// </summary>
    private static GameObject Dancer(Transform parent, string name, CharacterLook look, Vector3 at)
    {
        var dancer = CharacterModel.Dancer(name, look, lift: 0f);
        dancer.Transform.SetParent(parent, keepWorld: false);
        dancer.Transform.LocalPosition = at;
        // Facing back down the road, towards the end camera.
        dancer.Transform.LocalRotation = Rotation3.Euler(0, -100, 0);
        dancer.Transform.LocalScale = new Vector3(0.9f);
        var shadow = dancer.AddComponent<BlobShadow>();
        // The plaza's top is at y = 0, so the height is given directly and the shadow needs no
        // ground mask.
        shadow.GroundHeight = 0f;
        shadow.Size = new Vector2(1.2f, 1.2f);
        dancer.SetActive(false);
        return dancer;
    }

    private static GameObject Confetti(Transform parent, Vector3 at)
    {
        var cannon = EffectModels.ConfettiCannon();
        cannon.Transform.SetParent(parent, keepWorld: false);
        cannon.Transform.LocalPosition = at;
        cannon.Transform.LocalRotation = Rotation3.Euler(0, -90, 0);
        // Sets the flag on inactive children too, before the cannon is switched off. Switching the
        // cannon on is then enough to start the confetti.
        foreach (var p in cannon.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) p.PlayOnAwake = true;
        cannon.SetActive(false);
        return cannon;
    }

    /// <summary>
    /// What keeps the course light and safe: a remover volume following 30 units behind the camera (it takes the road
    /// and river modules left behind, and the scenery on the rest strips, which it keeps), and a deep water plane under
    /// everything, so a character that falls off the built course is lost to the water and comes back.
    /// </summary>
    public static void Safety(GameHost host)
    {
        // These are live objects, not templates, so each call adds another remover and another
        // plane. Call it once for a host.
        var remover = host.CreateObject("Remover");
        remover.Layer = RemoverLayer;
        remover.Transform.Position = new Vector3(-40, 0, 0);
        // The modules have colliders but no Rigidbody, so the remover brings the body for the
        // contact. Kinematic keeps gravity from pulling it down while it follows the camera.
        remover.AddComponent<Rigidbody>().IsKinematic = true;
        // Reaches 60 to each side, which covers the module width of 32 and the rapids out to z =
        // 47. It is only 2 deep, so it meets things as it passes them.
        BoxTrigger(remover, new Vector3(2, 10, 120));
        remover.AddComponent<CR_DeleterController>();
        remover.AddComponent<CR_BehindCamera>();

        var deep = host.CreateObject("DeepWater");
        // The same tag as a river, so a fall from the course is handled like a fall into the
        // water.
        deep.Tag = CRDamageController.RiverTag;
        deep.Layer = DeepWaterLayer;
        deep.Transform.Position = new Vector3(500, -8, 0);
        // Covers x from −100 to 1100 and z from −200 to 200, with its top at y = −7. That is below
        // the river triggers, which end at −3, so a river always takes the character first.
        BoxTrigger(deep, new Vector3(1200, 2, 400));
    }

    // ---------------------------------------------------------------- things on the course

    /// <summary>A round tree (solid, on the blocking layer), its size varied by <paramref name="kind"/>.</summary>
    public static GameObject Tree(int kind)
    {
        // The kind runs from 0 to 2 and sets the height: 1.2, 1.7 and 2.2 for the trunk. Kind 2
        // also gets a cone for its crown. The collider is the same for all three, so the choice
        // only changes the look.
        var root = Node(null, "Tree" + kind);
        root.Layer = BlockingLayer;
        var c = root.AddComponent<BoxCollider>();
        c.Size = new Vector3(1.6f, 3f, 1.6f);
        c.Center = new Vector3(0, 1.5f, 0);
        // Trunk, crown and top are all placed from this height, so they stay joined when it
        // changes.
        var height = 1.2f + kind * 0.5f;
        Column(root.Transform, "Trunk", Bark, new Vector3(0, height / 2, 0), 0.42f, height);
        var crown = kind == 2 ? Primitive.Cone : Primitive.Cube;
        Shape(root.Transform, "Crown", crown, Leaf, new Vector3(0, height + 0.7f, 0), new Vector3(1.5f, 1.4f + kind * 0.3f, 1.5f));
        Box(root.Transform, "Top", LeafLight, new Vector3(0, height + 1.45f + kind * 0.15f, 0), new Vector3(1.05f, 0.6f, 1.05f));
        root.AddComponent<Occluder>();
        return root;
    }

    /// <summary>
    /// Builds three new templates on each call, so call it once and pass the list on.
    /// </summary>
    public static List<GameObject> Trees() => [Tree(0), Tree(1), Tree(2)];

    /// <summary>Rest-strip obstacles: a rock, a bush and a stump; each blocks its cell.</summary>
    public static List<GameObject> RestObstacles()
    {
        // Rock, bush and stump differ only in their shapes. Their collider comes from Blocker and
        // is identical, so swapping one for another does not change how the course plays.
        var rock = Blocker("Rock");
        Box(rock.Transform, "Stone", Stone, new Vector3(0, 0.45f, 0), new Vector3(1.5f, 0.9f, 1.3f), new Vector3(0, 20, 0));
        Box(rock.Transform, "Chip", Darker(Stone, 0.85f), new Vector3(0.25f, 0.95f, 0.1f), new Vector3(0.8f, 0.4f, 0.7f), new Vector3(0, 45, 0));
        var bush = Blocker("Bush");
        Ball(bush.Transform, "Leaves", LeafLight, new Vector3(0, 0.6f, 0), new Vector3(1.6f, 1.2f, 1.6f));
        Ball(bush.Transform, "Berry", Rgb(0xE0, 0x3E, 0x45), new Vector3(0.4f, 1.0f, -0.5f), 0.22f);
        Ball(bush.Transform, "Berry", Rgb(0xE0, 0x3E, 0x45), new Vector3(-0.5f, 0.8f, 0.4f), 0.2f);
        var stump = Blocker("Stump");
        Column(stump.Transform, "Wood", Bark, new Vector3(0, 0.35f, 0), 1.2f, 0.7f);
        Column(stump.Transform, "Rings", BarkLight, new Vector3(0, 0.71f, 0), 1.0f, 0.02f);
        return [rock, bush, stump];
    }

    /// <summary>
    /// The base of a cell-sized obstacle: 1.6 wide in a cell of 2, resting on y = 0. The layer is
    /// what stops the hop, as the physics contact with the character is switched off.
    /// </summary>
    private static GameObject Blocker(string name)
    {
        var root = Node(null, name);
        root.Layer = BlockingLayer;
        var c = root.AddComponent<BoxCollider>();
        c.Size = new Vector3(1.6f, 1.4f, 1.6f);
        c.Center = new Vector3(0, 0.7f, 0);
        return root;
    }

    /// <summary>A trunk of <paramref name="slots"/> standing places (local z 0, 2, 4...), its pivot on the first.</summary>
    public static GameObject Trunk(int slots)
    {
        var length = slots * 2f;
        // The pivot is on the first place, so the centre is half the distance to the last one.
        // Three slots give length 6, places at 0, 2 and 4, and a centre at 2.
        var mid = (slots - 1) * 1f;
        var root = Node(null, "Trunk" + slots);
        root.Tag = CRTrunkRiverController.TrunkTag;
        root.Layer = TrafficLayer;
        // Kinematic, so the trunk moves only where a script puts it and does not sink under
        // gravity or the rider's weight.
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var solid = root.AddComponent<BoxCollider>();
        solid.Size = new Vector3(1.5f, 0.7f, length - 0.2f);
        // Puts the solid top at y = 0, level with the banks. For three slots it reaches from z =
        // −0.9 to 4.9, which is 0.1 short at each end.
        solid.Center = new Vector3(0, -0.35f, mid);
        var model = Node(root.Transform, "Model");
        // A cylinder stands along y, so it is turned 90° about x to lie along z. That is why the
        // length is given as the scale's y value.
        Shape(model.Transform, "Log", Primitive.Cylinder, Bark, new Vector3(0, -0.3f, mid), new Vector3(1.3f, length - 0.3f, 1.1f), new Vector3(90, 0, 0));
        Box(model.Transform, "Top", BarkLight, new Vector3(0, 0.2f, mid), new Vector3(0.7f, 0.06f, length - 0.6f));
        foreach (var end in new[] { -1f, 1f })
            Shape(model.Transform, "Rings", Primitive.Cylinder, BarkLight, new Vector3(0, -0.3f, mid + end * (length / 2 - 0.14f)),
                new Vector3(1.05f, 0.04f, 0.9f), new Vector3(90, 0, 0));
        root.AddComponent<LastItemController>().Enabled = false;
        var step = root.AddComponent<CR_TrunkStepAnimation>();
        // The step animation gets only the drawn model. The collider and riding volume belong to
        // the root, so the log can dip without moving what the character stands on.
        step.model = model.Transform;
        // The riding volume needs a child because an object has only one layer, and the trunk's
        // own layer ignores the player point.
        var ride = Node(root.Transform, "Ride");
        ride.Layer = RideLayer;
        BoxTrigger(ride, new Vector3(1.8f, 2f, length), new Vector3(0, 0.5f, mid));
        var rider = ride.AddComponent<CRTrunkRiverController>();
        // The places are 2 apart like the course's cells, so a rider's hop along the trunk is as
        // long as a hop on land. They must stay in step with the slot count that sets the length.
        for (var i = 0; i < slots; i++) rider.ListPositions.Add(i * 2f);
        var shadow = root.AddComponent<BlobShadow>();
        // Matches the water's surface at −0.3, so the shadow falls on the river and not at bank
        // height. The offset moves it from the pivot to the middle of the log.
        shadow.GroundHeight = -0.3f;
        shadow.Size = new Vector2(1.9f, length + 0.4f);
        shadow.Offset = new Vector3(0, 0, mid);
        shadow.Opacity = 0.3f;
        return root;
    }

    /// <summary>A water lily: a solid pad at water level that sways (the sway runs on a child turned as the effect expects).</summary>
    public static GameObject Lily()
    {
        var root = Node(null, "WaterLily");
        root.Tag = "CR_Waterlily";
        // The collider is on the root, above the swaying child, so the pad stays level underfoot.
        // Its top is at y = 0, clear of the water trigger at −0.2.
        var pad = root.AddComponent<BoxCollider>();
        pad.Size = new Vector3(1.8f, 0.3f, 1.8f);
        pad.Center = new Vector3(0, -0.15f, 0);
        var sway = Node(root.Transform, "Sway", Vector3.Zero, new Vector3(-90, 0, 0));
        sway.AddComponent<CR_VFX_LilyWater>();
        // Receives the same −90° turn as the sway node, so that the model can be laid out with y
        // up although its parent is tilted.
        var model = Upright(sway.Transform, new Vector3(-90, 0, 0));
        Shape(model.Transform, "Pad", Primitive.Cylinder, Rgb(0x3E, 0xB8, 0x5A), new Vector3(0, -0.12f, 0), new Vector3(1.7f, 0.1f, 1.7f));
        Box(model.Transform, "Notch", Water, new Vector3(0.55f, -0.07f, 0.2f), new Vector3(0.6f, 0.04f, 0.25f), new Vector3(0, 35, 0));
        Ball(model.Transform, "Flower", Rgb(0xFF, 0x9E, 0xC8), new Vector3(-0.35f, 0.05f, -0.3f), new Vector3(0.4f, 0.25f, 0.4f));
        Ball(model.Transform, "Heart", Gold, new Vector3(-0.35f, 0.14f, -0.3f), 0.14f);
        return root;
    }

    // ---------------------------------------------------------------- coins

    /// <summary>A coin worth 150 × the multiplier, with its burst and the four cue pictures of the points won.</summary>
    public static GameObject Coin()
    {
        var root = Node(null, "Coin");
        // A trigger, so the coin is collected without stopping the hop. It reaches from y = 0.1 to
        // 1.5, which overlaps the character's capsule from 0 to 1.4.
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.7f;
        trigger.Center = new Vector3(0, 0.8f, 0);
        var model = Node(root.Transform, "CoinModel", new Vector3(0, 0.8f, 0));
        Shape(model.Transform, "Disc", Primitive.Cylinder, Gold, Vector3.Zero, new Vector3(0.9f, 0.14f, 0.9f), new Vector3(90, 0, 0));
        Shape(model.Transform, "Face", Primitive.Cylinder, Rgb(0xFF, 0xE6, 0x8A), Vector3.Zero, new Vector3(0.55f, 0.16f, 0.55f), new Vector3(90, 0, 0));
        var shadow = model.AddComponent<BlobShadow>();
        shadow.GroundHeight = 0f;
        shadow.Size = new Vector2(0.8f, 0.8f);
        shadow.Opacity = 0.3f;
        var coin = root.AddComponent<CR_CoinController>();
        // Must equal the tag that Character puts on its root, or the coin would look for a tag the
        // character does not have.
        coin.playerTag = "Player";
        coin.coinModel = model;
        var burst = EffectModels.Particles(root.Transform, "PickEffect", new Vector3(0, 0.8f, 0));
        burst.PlayOnAwake = false;
        burst.Loop = false;
        burst.Duration = 0.2f;
        // With no steady rate, all 24 particles come from the single burst at time 0, and nothing
        // plays until the controller starts it.
        burst.RateOverTime = 0;
        burst.Bursts = [new ParticleBurst(0, 24)];
        burst.Shape = ParticleShape.Sphere;
        burst.ShapeRadius = 0.3f;
        burst.StartSpeed = new FloatRange(2f, 4f);
        burst.StartLifetime = new FloatRange(0.4f, 0.7f);
        burst.StartSize = new FloatRange(0.1f, 0.2f);
        burst.StartColorPalette = [Gold, Color.White, Rgb(0xFF, 0xE6, 0x8A)];
        burst.ColorOverLifetimeEnd = new Color(1, 1, 1, 0);
        // Particles in world space stay where they were released, even if the coin moves or turns
        // afterwards.
        burst.SimulationSpace = ParticleSpace.World;
        coin.pickEffect = burst;
        var cue = Node(root.Transform, "Cue", new Vector3(0, 1.4f, 0));
        var points = Shape(cue.Transform, "Points", Primitive.Plane, Color.White, Vector3.Zero, new Vector3(2.4f, 1, 1.2f), new Vector3(0, 0, 0), emissive: true);
        // The first picture is the same cached texture as mat150 below, so the cue is never blank
        // before the controller picks another.
        points.Texture = PointsPicture(150);
        cue.SetActive(false);
        coin.cueEffect = cue;
        // The four pictures stand for multipliers 1 to 4, since 150 × 4 = 600. A higher multiplier
        // would need a further picture here.
        coin.mat150 = PointsPicture(150);
        coin.mat300 = PointsPicture(300);
        coin.mat450 = PointsPicture(450);
        coin.mat600 = PointsPicture(600);
        return root;
    }

    /// <summary>
    /// Keeps one texture for each amount, so many coins share it. Entries stay for the life of the
    /// program; a caller must not change or dispose of a texture it gets.
    /// </summary>
    private static readonly Dictionary<int, Texture2D> Pictures = new();

    /// <summary>"+150" and the like in gold with a dark border, on a clear ground: the cue of a picked coin.</summary>
    public static Texture2D PointsPicture(int points)
    {
        // The lock covers lookup, drawing and storing, so two threads asking for the same amount
        // cannot both build it or disturb the dictionary.
        lock (Pictures)
        {
            if (Pictures.TryGetValue(points, out var done)) return done;
            var text = "+" + points;
            const int scale = 6, border = 2;
            // Each character takes 6 columns, 5 for the glyph and 1 as a gap, at 6 pixels each.
            // "+150" is therefore 4 × 36 + 4 = 148 pixels wide and 7 × 6 + 4 = 46 high.
            var w = text.Length * 6 * scale + border * 2;
            var h = 7 * scale + border * 2;
            var ink = new bool[w, h];
            for (var i = 0; i < text.Length; i++)
            {
                // A character outside the font gives seven empty rows, so it leaves a blank space
                // and does not fail.
                var glyph = Glyph(text[i]);
                for (var row = 0; row < 7; row++)
                    for (var col = 0; col < 5; col++)
                        if ((glyph[row] >> (4 - col) & 1) == 1)
                            for (var dy = 0; dy < scale; dy++)
                                for (var dx = 0; dx < scale; dx++)
                                    ink[border + i * 6 * scale + col * scale + dx, border + row * scale + dy] = true;
            }
            // Four bytes for each pixel, row by row from the first row of the glyphs, in the order
            // red, green, blue, alpha.
            var rgba = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    // A pixel belongs to the border if any ink lies within 2 pixels of it in both
                    // directions. The bounds test comes before the array read, and the loops stop
                    // at the first hit. The margin is as wide as the border, so the outline is
                    // never cut off.
                    var near = false;
                    for (var dy = -border; dy <= border && !near; dy++)
                        for (var dx = -border; dx <= border && !near; dx++)
                            near = x + dx >= 0 && x + dx < w && y + dy >= 0 && y + dy < h && ink[x + dx, y + dy];
                    // Ink is tested first because an ink pixel is also near ink. In the other
                    // order the border colour would cover the digits.
                    var c = ink[x, y] ? Gold : near ? Rgb(0x5A, 0x34, 0x08) : new Color(0, 0, 0, 0);
                    var o = (y * w + x) * 4;
                    rgba[o] = (byte)(c.R * 255);
                    rgba[o + 1] = (byte)(c.G * 255);
                    rgba[o + 2] = (byte)(c.B * 255);
                    rgba[o + 3] = (byte)(c.A * 255);
                }
            return Pictures[points] = new Texture2D(w, h, rgba, "points" + points);
        }
    }

    // A 5 × 7 pixel font of the characters a points cue needs.
    private static int[] Glyph(char c) => c switch
    {
        '+' => [0b00000, 0b00100, 0b00100, 0b11111, 0b00100, 0b00100, 0b00000],
        '0' => [0b01110, 0b10001, 0b10011, 0b10101, 0b11001, 0b10001, 0b01110],
        '1' => [0b00100, 0b01100, 0b00100, 0b00100, 0b00100, 0b00100, 0b01110],
        '2' => [0b01110, 0b10001, 0b00001, 0b00010, 0b00100, 0b01000, 0b11111],
        '3' => [0b11110, 0b00001, 0b00001, 0b01110, 0b00001, 0b00001, 0b11110],
        '4' => [0b00010, 0b00110, 0b01010, 0b10010, 0b11111, 0b00010, 0b00010],
        '5' => [0b11111, 0b10000, 0b11110, 0b00001, 0b00001, 0b10001, 0b01110],
        '6' => [0b00110, 0b01000, 0b10000, 0b11110, 0b10001, 0b10001, 0b01110],
        '7' => [0b11111, 0b00001, 0b00010, 0b00100, 0b01000, 0b01000, 0b01000],
        '8' => [0b01110, 0b10001, 0b10001, 0b01110, 0b10001, 0b10001, 0b01110],
        '9' => [0b01110, 0b10001, 0b10001, 0b01111, 0b00001, 0b00010, 0b01100],
        _ => [0, 0, 0, 0, 0, 0, 0],
    };

    // ---------------------------------------------------------------- country signs

    /// <summary>A signpost in the flag of <paramref name="country"/>, standing beside the band of a stretch's third rest.</summary>
    public static GameObject Sign(int country)
    {
        // Placed on the strip 8 further along z: just beyond the band's last column, in front of the side trees.
        var root = Node(null, "Sign" + country, new Vector3(0, 0, 2.4f));
        Column(root.Transform, "Post", Rgb(0x6B, 0x4A, 0x2A), new Vector3(0, 1.1f, 0), 0.18f, 2.2f);
        // Turned 30° so that the flag can be read by someone coming up the band and not only from
        // straight ahead.
        var board = Node(root.Transform, "Board", new Vector3(0, 2.3f, 0), new Vector3(0, -30, 0));
        Box(board.Transform, "Frame", Rgb(0xF5, 0xF0, 0xE6), Vector3.Zero, new Vector3(0.12f, 1.25f, 1.95f));
        // The flag is set towards −x, in front of the frame, because characters approach along +x.
        // The +z end is the hoist: it carries the canton and the blue band of France.
        var flag = Node(board.Transform, "Flag", new Vector3(-0.08f, 0, 0));
        const float w = 1.75f, h = 1.05f;
        // Heights are measured from the flag's bottom edge and widths from its middle. Taking off
        // h / 2 centres the band: from h / 2 to h gives a centre 0.2625 above the middle and a
        // height of 0.525.
        void Band(Color c, float y0, float y1, float z0 = -w / 2, float z1 = w / 2) =>
            Box(flag.Transform, "Band", c, new Vector3(0, (y0 + y1) / 2 - h / 2, (z0 + z1) / 2), new Vector3(0.04f, y1 - y0, z1 - z0), emissive: true);
        switch (country)
        {
            case Country.USA:
                for (var i = 0; i < 7; i++) Band(i % 2 == 0 ? Rgb(0xB2, 0x22, 0x34) : Color.White, i * h / 7, (i + 1) * h / 7);
                // Fills the upper corner at the hoist, 0.7 wide and 0.567 high, flush with both
                // edges. It lies slightly further towards −x than the stripes, so it is drawn over
                // them.
                Box(flag.Transform, "Canton", Rgb(0x3C, 0x3B, 0x6E), new Vector3(-0.01f, h / 2 - h * 0.27f, w / 2 - w * 0.2f), new Vector3(0.05f, h * 0.54f, w * 0.4f), emissive: true);
                break;
            case Country.France:
                Band(Rgb(0x00, 0x55, 0xA4), 0, h, w / 6, w / 2);
                Band(Color.White, 0, h, -w / 6, w / 6);
                Band(Rgb(0xEF, 0x41, 0x35), 0, h, -w / 2, -w / 6);
                break;
            case Country.Brazil:
                Band(Rgb(0x00, 0x9C, 0x3B), 0, h);
                // A square of side 0.651 turned by 45° is about 0.92 from corner to corner, so it
                // fits inside the flag's height of 1.05. The globe lies further forward again.
                Box(flag.Transform, "Diamond", Rgb(0xFF, 0xDF, 0x00), new Vector3(-0.01f, 0, 0), new Vector3(0.05f, h * 0.62f, h * 0.62f), new Vector3(45, 0, 0), emissive: true);
                Shape(flag.Transform, "Globe", Primitive.Cylinder, Rgb(0x00, 0x27, 0x76), new Vector3(-0.03f, 0, 0), new Vector3(0.42f, 0.05f, 0.42f), new Vector3(0, 0, 90), emissive: true);
                break;
            case Country.Colombia:
                Band(Rgb(0xFC, 0xD1, 0x16), h / 2, h);
                Band(Rgb(0x00, 0x38, 0x93), h / 4, h / 2);
                Band(Rgb(0xCE, 0x11, 0x26), 0, h / 4);
                break;
            case Country.Germany:
                Band(Color.Black, h * 2 / 3, h);
                Band(Rgb(0xDD, 0x00, 0x00), h / 3, h * 2 / 3);
                Band(Rgb(0xFF, 0xCE, 0x00), 0, h / 3);
                break;
        }
        return root;
    }

    // ---------------------------------------------------------------- cars

    /// <summary>The cars of each country, and all of them for lanes without a country.</summary>
    public sealed class CarSet
    {
        private readonly Dictionary<int, List<GameObject>> _byCountry = new();
        /// <summary>
        /// The full list in the order of adding. It is handed out as it is, without a copy, so a
        /// lane that uses it shares it with the others.
        /// </summary>
        public List<GameObject> All { get; } = new();

        /// <summary>
        /// The first car of a country creates its list. The same template goes into both lists, so
        /// a change to it shows in either.
        /// </summary>
        public void Add(int country, GameObject car)
        {
            if (!_byCountry.TryGetValue(country, out var list)) _byCountry[country] = list = new List<GameObject>();
            list.Add(car);
            All.Add(car);
        }

        /// <summary>
        /// A country without cars gets the full list and not an empty one, so its roads still have
        /// traffic. The caller receives the stored list itself and should not edit it.
        /// </summary>
        public List<GameObject> Of(int country) => _byCountry.TryGetValue(country, out var list) ? list : All;
    }

    /// <summary>
    /// The country is given twice for each car: Add files it under one and the stripes argument
    /// paints it with one. The two have to agree, or the cars would show another country's colours.
    /// </summary>
    public static CarSet Cars()
    {
        var set = new CarSet();
        // USA: a yellow cab and a red pickup.
        set.Add(Country.USA, Car("Taxi", 3.4f, Rgb(0xFF, 0xC9, 0x1F), Rgb(0x22, 0x22, 0x22), cabLength: 1.7f, roofSign: true, stripes: Country.USA));
        // A negative offset moves the cabin towards the front, since cars face −z. Here it covers
        // z = −1.45 to −0.15 of a body from −1.9 to 1.9, which leaves the rear open as the load
        // bed.
        set.Add(Country.USA, Car("Pickup", 3.8f, Rgb(0xD6, 0x2F, 0x2F), Rgb(0xEE, 0xEE, 0xEE), cabLength: 1.3f, cabOffset: -0.8f, smoke: true, stripes: Country.USA));
        // France: a small blue hatchback and a cream two-horse car.
        set.Add(Country.France, Car("Hatchback", 2.9f, Rgb(0x2F, 0x6F, 0xE0), Rgb(0xFF, 0xFF, 0xFF), cabLength: 1.6f, cabOffset: 0.3f, stripes: Country.France));
        set.Add(Country.France, Car("TwoHorse", 3.1f, Rgb(0xF1, 0xE4, 0xC0), Rgb(0x8B, 0x1E, 0x2E), cabLength: 1.8f, roundRoof: true, smoke: true, stripes: Country.France));
        // Brazil: a green beetle and a two-tone van.
        set.Add(Country.Brazil, Car("Beetle", 3.0f, Rgb(0x1E, 0xA3, 0x52), Rgb(0xFF, 0xDF, 0x00), cabLength: 1.5f, roundRoof: true, stripes: Country.Brazil));
        set.Add(Country.Brazil, Car("Kombi", 3.6f, Rgb(0xF4, 0xF4, 0xEE), Rgb(0x1E, 0xA3, 0x52), cabLength: 3.2f, tall: true, smoke: true, stripes: Country.Brazil));
        // Colombia: a painted chiva bus and a yellow jeep.
        set.Add(Country.Colombia, Car("Chiva", 4.6f, Rgb(0xFC, 0xD1, 0x16), Rgb(0xCE, 0x11, 0x26), cabLength: 4.0f, tall: true, rack: true, smoke: true, stripes: Country.Colombia));
        set.Add(Country.Colombia, Car("Jeep", 3.2f, Rgb(0x2E, 0x7D, 0x4F), Rgb(0xFC, 0xD1, 0x16), cabLength: 1.4f, cabOffset: 0.2f, rack: true, stripes: Country.Colombia));
        // Germany: a silver sedan and a black van.
        set.Add(Country.Germany, Car("Sedan", 3.7f, Rgb(0xB8, 0xBE, 0xC8), Rgb(0x22, 0x22, 0x22), cabLength: 1.9f, stripes: Country.Germany));
        set.Add(Country.Germany, Car("Van", 3.9f, Rgb(0x26, 0x28, 0x30), Rgb(0xFF, 0xCE, 0x00), cabLength: 2.9f, cabOffset: -0.3f, tall: true, smoke: true, stripes: Country.Germany));
        return set;
    }

    /// <summary>
    /// A car facing −z (a lane turns it round for +z), <paramref name="length"/> long: a deadly trigger on a kinematic
    /// body, a body and cabin, wheels, lights, and a stripe of its country's colours along each side.
    /// </summary>
    public static GameObject Car(string name, float length, Color paint, Color trim, float cabLength, float cabOffset = 0f,
        bool roofSign = false, bool roundRoof = false, bool tall = false, bool rack = false, bool smoke = false, int stripes = 0)
    {
        var root = Node(null, name);
        root.Tag = CRDamageController.CarTag;
        root.Layer = TrafficLayer;
        // The lane moves the car, so it is kinematic. The collider is a trigger, so a hit is
        // reported by its tag and does not shove the character along.
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var hit = root.AddComponent<BoxCollider>();
        hit.IsTrigger = true;
        // Shorter than the body by 0.15 at each end and a little narrower, so something that only
        // grazes the paint is not hit.
        hit.Size = new Vector3(1.5f, 1.4f, length - 0.3f);
        hit.Center = new Vector3(0, 0.7f, 0);
        var body = Node(root.Transform, "Body");
        var bodyHeight = tall ? 0.9f : 0.6f;
        Box(body.Transform, "Chassis", paint, new Vector3(0, 0.3f + bodyHeight / 2, 0), new Vector3(1.6f, bodyHeight, length));
        Box(body.Transform, "Bumper", Darker(trim, 0.9f), new Vector3(0, 0.35f, -length / 2 - 0.05f), new Vector3(1.62f, 0.18f, 0.12f));
        Box(body.Transform, "Bumper", Darker(trim, 0.9f), new Vector3(0, 0.35f, length / 2 + 0.05f), new Vector3(1.62f, 0.18f, 0.12f));
        // The chassis starts at 0.3 and the cabin is 0.6 high, so this is the cabin's centre when
        // it rests on the chassis: 1.2 for a normal car and 1.5 for a tall one. Glass, roof sign
        // and rack are placed from it.
        var cabY = 0.3f + bodyHeight + 0.3f;
        if (roundRoof) Shape(body.Transform, "Cabin", Primitive.Sphere, paint, new Vector3(0, cabY - 0.05f, cabOffset), new Vector3(1.45f, 0.85f, cabLength));
        else Box(body.Transform, "Cabin", paint, new Vector3(0, cabY, cabOffset), new Vector3(1.4f, 0.6f, cabLength));
        Box(body.Transform, "Windscreen", Glass, new Vector3(0, cabY + 0.02f, cabOffset - cabLength / 2 - 0.01f), new Vector3(1.2f, 0.42f, 0.04f));
        foreach (var side in new[] { -1f, 1f })
            Box(body.Transform, "Window", Glass, new Vector3(side * 0.71f, cabY + 0.03f, cabOffset), new Vector3(0.03f, 0.36f, cabLength * 0.8f));
        if (roofSign) Box(body.Transform, "RoofSign", Color.White, new Vector3(0, cabY + 0.42f, cabOffset), new Vector3(0.6f, 0.22f, 0.3f), emissive: true);
        if (rack)
        {
            Box(body.Transform, "Rack", Rgb(0x33, 0x33, 0x33), new Vector3(0, cabY + 0.36f, cabOffset), new Vector3(1.3f, 0.08f, cabLength * 0.9f));
            Box(body.Transform, "Load", Rgb(0xC8, 0x8E, 0x55), new Vector3(0.2f, cabY + 0.55f, cabOffset + 0.3f), new Vector3(0.7f, 0.3f, 0.8f));
        }
        // The country's colours along both sides: the way to tell whose road it is from any angle.
        var colours = StripeColours(stripes);
        foreach (var side in new[] { -1f, 1f })
            for (var i = 0; i < colours.Length; i++)
                Box(body.Transform, "Stripe", colours[i], new Vector3(side * 0.81f, 0.38f + bodyHeight * 0.55f - i * 0.1f, 0),
                    new Vector3(0.02f, 0.1f, length * 0.8f));
        // The wheels are 0.64 across and centred at 0.32, so they just touch the road at y = 0.
        // The turn about z lays the cylinder's axis across the car.
        foreach (var z in new[] { -length / 2 + 0.7f, length / 2 - 0.7f })
            foreach (var side in new[] { -1f, 1f })
                Shape(body.Transform, "Wheel", Primitive.Cylinder, Rgb(0x1B, 0x1B, 0x1F), new Vector3(side * 0.78f, 0.32f, z), new Vector3(0.64f, 0.22f, 0.64f),
                    new Vector3(0, 0, 90));
        foreach (var side in new[] { -0.55f, 0.55f })
        {
            // The headlights go to the −z end and the taillights to +z, which must match the
            // windscreen and the smoke so that the car reads as driving forwards.
            Box(body.Transform, "Headlight", Rgb(0xFF, 0xF4, 0xB0), new Vector3(side, 0.6f, -length / 2 - 0.02f), new Vector3(0.3f, 0.16f, 0.05f), emissive: true);
            Box(body.Transform, "Taillight", Rgb(0xFF, 0x3B, 0x3B), new Vector3(side, 0.6f, length / 2 + 0.02f), new Vector3(0.3f, 0.14f, 0.05f), emissive: true);
        }
        root.AddComponent<CR_SFX_CarSFX>();
        // Off until the car is the last of its group: there from the start, so a car's first turn as last adds nothing.
        root.AddComponent<LastItemController>().Enabled = false;
        if (smoke)
        {
            var puff = EffectModels.Particles(root.Transform, "Smoke", new Vector3(0.5f, 0.35f, length / 2 + 0.2f), new Vector3(-60, 0, 0));
            puff.RateOverTime = 10f;
            puff.StartSpeed = new FloatRange(0.4f, 0.9f);
            puff.StartLifetime = new FloatRange(0.8f, 1.3f);
            puff.StartSize = new FloatRange(0.25f, 0.45f);
            puff.SizeOverLifetime = new FloatOverLife(1f, 2.2f);
            puff.StartColor = Rgb(0xB8, 0xB8, 0xC0, 0xC0);
            puff.ColorOverLifetimeEnd = new Color(1, 1, 1, 0);
            puff.ShapeAngle = 15f;
            puff.ShapeRadius = 0.1f;
            // Smoke in world space stays behind on the road while the car drives on. In local
            // space it would travel along with the exhaust.
            puff.SimulationSpace = ParticleSpace.World;
            puff.Emissive = false;
            puff.MaxParticles = 16;
            // The puff starts switched off and is handed to the smoke component, which holds the
            // only reference to it kept here.
            puff.GameObject.SetActive(false);
            root.AddComponent<CR_VFX_CarSmoke>().VFXSmoke = puff.GameObject;
        }
        var shadow = root.AddComponent<BlobShadow>();
        shadow.GroundHeight = 0f;
        shadow.Size = new Vector2(2f, length + 0.5f);
        shadow.Opacity = 0.4f;
        return root;
    }

    /// <summary>
    /// The colours are listed from the top stripe down. They repeat the values used in Sign, so a
    /// colour changed in one place has to be changed in the other for car and signpost to match.
    /// </summary>
    private static Color[] StripeColours(int country) => country switch
    {
        Country.USA => [Rgb(0xB2, 0x22, 0x34), Color.White, Rgb(0x3C, 0x3B, 0x6E)],
        Country.France => [Rgb(0x00, 0x55, 0xA4), Color.White, Rgb(0xEF, 0x41, 0x35)],
        Country.Brazil => [Rgb(0x00, 0x9C, 0x3B), Rgb(0xFF, 0xDF, 0x00), Rgb(0x00, 0x27, 0x76)],
        Country.Colombia => [Rgb(0xFC, 0xD1, 0x16), Rgb(0x00, 0x38, 0x93), Rgb(0xCE, 0x11, 0x26)],
        Country.Germany => [Color.Black, Rgb(0xDD, 0x00, 0x00), Rgb(0xFF, 0xCE, 0x00)],
        _ => [],
    };

    // ---------------------------------------------------------------- characters

    /// <summary>
    /// The hopping character: a body that falls (gravity) but is moved along x and z by its controller, its player
    /// point (the hop target, detached when play starts), the model under "Character" lying at −90° about x as the
    /// controller turns it, the death and rebirth effects, and a shadow.
    /// </summary>
    public static GameObject Character(string name, CharacterLook look, Color effect, GameObject deathEffect)
    {
        var root = Node(null, name);
        // This tag is what Coin looks for, so the two strings must stay equal.
        root.Tag = "Player";
        root.Layer = CharacterLayer;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1f;
        // Physics may change only the height. The controller moves the character along x and z, so
        // a collision cannot push it off its cell or tip it over.
        body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.4f;
        // The capsule's lower end is at y = 0, so the root's position is where the feet are.
        capsule.Center = new Vector3(0, 0.7f, 0);

        var model = Node(root.Transform, "Character", Vector3.Zero, new Vector3(-90, 0, 0));
        // Upright and facing +x inside the model node, so that the node's turns read as the hop's direction.
        var upright = Node(model.Transform, "Upright");
        // The parent's turn times its inverse cancels out and leaves only the 90° turn about y, so
        // the body stands upright and looks along +x. If the parent's −90° changes, this has to
        // change with it.
        upright.Transform.LocalRotation = Quaternion.Inverse(Rotation3.Euler(-90, 0, 0)) * Rotation3.Euler(0, 90, 0);
        upright.Transform.LocalScale = new Vector3(0.92f);
        CharacterModel.Body(upright.Transform, look, ragdoll: false);
        var animator = root.AddComponent<Animator>();
        animator.Controller = CharacterModel.Controller;
        var pose = root.AddComponent<CharacterPose>();
        pose.Animator = animator;

        var point = Node(root.Transform, "PlayerPoint");
        point.Tag = CRTrunkRiverController.PointTag;
        point.Layer = PointLayer;
        // The point has its own kinematic body so that it moves on its own and is not treated as
        // part of the character's falling body.
        point.AddComponent<Rigidbody>().IsKinematic = true;
        var sphere = point.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.3f;
        // The sphere spans y = 0.2 to 0.8, inside a trunk's riding volume from −0.5 to 1.5, so a
        // hop target over a trunk is noticed while the character is still on its way.
        sphere.Center = new Vector3(0, 0.5f, 0);

        var player = root.AddComponent<CRPlayerController>();
        player.MovementSpeed = 6.5f;
        player.PlayerPoint = point.Transform;
        player.Player = model.Transform;
        // A mask and not a layer number. It is the only thing that makes trees, obstacles and
        // bollards stop a hop.
        player.StopMovementObjects = 1 << BlockingLayer;

        var vfx = root.AddComponent<CR_VFX_Character>();
        // DeathEffect puts its particle system on the root, where this looks for it. An object
        // with the system on a child would not be found.
        vfx.VFXDeath = deathEffect.GetComponent<ParticleSystem>();
        var rebirth = EffectModels.Particles(root.Transform, "Rebirth", new Vector3(0, 0.1f, 0));
        rebirth.PlayOnAwake = false;
        rebirth.Loop = false;
        rebirth.Duration = 0.3f;
        rebirth.RateOverTime = 0f;
        // One burst of 40 particles and no steady rate, so each rebirth gives a single puff in the
        // character's own colour and white.
        rebirth.Bursts = [new ParticleBurst(0, 40)];
        rebirth.Shape = ParticleShape.Cone;
        rebirth.ShapeAngle = 10f;
        rebirth.ShapeRadius = 0.7f;
        rebirth.StartSpeed = new FloatRange(1.5f, 3.5f);
        rebirth.StartLifetime = new FloatRange(0.5f, 0.9f);
        rebirth.StartSize = new FloatRange(0.12f, 0.22f);
        rebirth.StartColorPalette = [effect, Color.White];
        rebirth.ColorOverLifetimeEnd = new Color(1, 1, 1, 0);
        rebirth.SimulationSpace = ParticleSpace.World;
        vfx.VFXRebirth = rebirth;
        // The damage controller needs the effects component, so it is added after vfx has been
        // filled in.
        root.AddComponent<CRDamageController>().VFXController = vfx;

        var shadow = root.AddComponent<BlobShadow>();
        shadow.Size = new Vector2(1.1f, 1.1f);
        // The character changes height and ground, so the shadow finds its surface through this
        // mask, where cars and dancers use a fixed height.
        shadow.GroundMask = GroundMask;
        shadow.FadeHeight = 4f;
        return root;
    }

    /// <summary>The puff left where the character died (it clears itself after a while).</summary>
    public static GameObject DeathEffect()
    {
        // A separate object and not a child of the character, so the puff stays in place when the
        // character is moved back to its checkpoint.
        var root = Node(null, "VFXDeath");
        var puffs = root.AddComponent<ParticleSystem>();
        puffs.PlayOnAwake = false;
        puffs.Loop = false;
        puffs.Duration = 0.2f;
        puffs.RateOverTime = 0f;
        puffs.Bursts = [new ParticleBurst(0, 36)];
        puffs.Shape = ParticleShape.Sphere;
        puffs.ShapeRadius = 0.4f;
        puffs.StartSpeed = new FloatRange(2f, 5f);
        puffs.StartLifetime = new FloatRange(0.5f, 0.9f);
        puffs.StartSize = new FloatRange(0.2f, 0.4f);
        puffs.StartColorPalette = [Color.White, Rgb(0xFF, 0xE0, 0x7A), Rgb(0xFF, 0x6B, 0x6B)];
        puffs.ColorOverLifetimeEnd = new Color(1, 1, 1, 0);
        puffs.GravityModifier = 0.6f;
        puffs.SimulationSpace = ParticleSpace.World;
        // The last particle can be released at 0.2 seconds and live 0.9, so all are gone after
        // about 1.1. Two seconds leave room; a longer lifetime than that would be cut short.
        root.AddComponent<AutoDestroy>().Seconds = 2f;
        return root;
    }
}
