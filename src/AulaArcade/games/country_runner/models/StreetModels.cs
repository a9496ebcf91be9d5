using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using static AulaArcade.Content.ModelKit;
using Country = AulaArcade.Games.CountryRunner.Game2_GameController.Country;

namespace AulaArcade.Games.CountryRunner;

/// <summary>
/// The street templates of game 2. Each is placed with its origin 2.195 below the running surface (the runner's
/// feet are at -1), so a piece's ground lies <see cref="Ground"/> above its origin, and covers the 30 units ahead of
/// its origin along +z. The road is 10.8 wide with three lanes 3.45 apart, a tram line down the middle, pavements
/// and the house rows from 8.6 outwards, where the camera (which stays above the lanes) never reaches.
/// </summary>
public static class StreetModels
{
    public const float Ground = 1.195f;
    public const float Section = 30f;
    public const float RoadHalf = 5.4f;
    public const float HouseLine = 8.6f;
    public const float HouseDepth = 6f;

    private static readonly Color Asphalt = Rgb(0x4A, 0x4E, 0x58);
    private static readonly Color Pavement = Rgb(0xC8, 0xC2, 0xB8);
    private static readonly Color Kerb = Rgb(0xE2, 0xDE, 0xD6);
    private static readonly Color Paint = Rgb(0xF4, 0xF4, 0xEE);
    private static readonly Color Rail = Rgb(0x9A, 0x9E, 0xA8);
    private static readonly Color Leaf = Rgb(0x3E, 0xA8, 0x4A);
    private static readonly Color LeafDark = Rgb(0x2E, 0x86, 0x3C);
    private static readonly Color Planter = Rgb(0x8A, 0x6A, 0x50);
    private static readonly Color Iron = Rgb(0x2E, 0x32, 0x3A);

    // ---------------------------------------------------------------- road

    /// <summary>Road, tram rails, lane marks and pavements from <paramref name="z0"/> to <paramref name="z1"/>, with the ground's collider.</summary>
    public static void Road(Transform root, float z0, float z1, bool tramLine = true)
    {
        var length = z1 - z0;
        var mid = (z0 + z1) / 2;
        var road = Node(root, "Road", new Vector3(0, Ground - 0.2f, mid));
        var collider = road.AddComponent<BoxCollider>();
        collider.Size = new Vector3(2 * (HouseLine + HouseDepth), 0.4f, length);
        // Lane marks and tram rails are painted on the asphalt: one shape instead of a dozen per section.
        Shape(root, "Asphalt", Primitive.Cube, Color.White, new Vector3(0, Ground - 0.2f, mid), new Vector3(2 * RoadHalf, 0.4f, length),
            texture: tramLine ? TramRoad.Value : PlainRoad.Value);
        foreach (var side in new[] { -1f, 1f })
        {
            Box(root, "Pavement", Pavement, new Vector3(side * (RoadHalf + HouseLine) / 2, Ground - 0.12f, mid),
                new Vector3(HouseLine - RoadHalf, 0.56f, length));
            Box(root, "Kerb", Kerb, new Vector3(side * (RoadHalf + 0.15f), Ground + 0.09f, mid), new Vector3(0.3f, 0.2f, length));
        }
    }

    private static readonly Lazy<Texture2D> TramRoad = new(() => RoadPicture(rails: true));
    private static readonly Lazy<Texture2D> PlainRoad = new(() => RoadPicture(rails: false));

    /// <summary>
    /// The asphalt seen from above: columns run across the road (+x), rows along it (-z), two rows a unit, so the
    /// dashes are three long with gaps of three over a 30-long section.
    /// </summary>
    private static Texture2D RoadPicture(bool rails)
    {
        const int across = 108, along = 60;
        var px = new byte[across * along * 4];
        for (var row = 0; row < along; row++)
            for (var col = 0; col < across; col++)
            {
                var x = (col + 0.5f) / across * 2 * RoadHalf - RoadHalf;
                var z = (row + 0.5f) / 2f;
                var c = Asphalt;
                // A little grain so the road does not look like plastic.
                if (((col * 7 + row * 13) % 11) == 0) c = Darker(c, 0.92f);
                if (MathF.Abs(MathF.Abs(x) - 1.725f) < 0.08f && z % 6f >= 1.5f && z % 6f < 4.5f) c = Paint;
                if (rails && MathF.Abs(MathF.Abs(x) - 0.72f) < 0.07f) c = Rail;
                var i = (row * across + col) * 4;
                px[i] = (byte)(c.R * 255);
                px[i + 1] = (byte)(c.G * 255);
                px[i + 2] = (byte)(c.B * 255);
                px[i + 3] = 255;
            }
        return new Texture2D(across, along, px, rails ? "tram-road" : "road");
    }

    // ---------------------------------------------------------------- houses

    /// <summary>A house whose front faces the street on side <paramref name="side"/>, dressed by its block's country.</summary>
    private static void House(Transform root, string name, float side, float z0, float length, float height, int variant)
    {
        var x = side * (HouseLine + HouseDepth / 2);
        var house = Node(root, name, new Vector3(x, Ground, z0 + length / 2));
        Shape(house.Transform, "Wall" + variant, Primitive.Cube, Color.White, new Vector3(0, height / 2, 0), new Vector3(HouseDepth, height, length - 0.1f));
        Box(house.Transform, "Trim", Color.White, new Vector3(-side * 0.05f, height + 0.1f, 0), new Vector3(HouseDepth + 0.3f, 0.3f, length + 0.1f));

        var styles = Node(house.Transform, "Styles", new Vector3(0, height, 0));
        // London: chimney stacks.
        var uk = Node(styles.Transform, nameof(Country.UK));
        foreach (var dz in new[] { -length * 0.3f, length * 0.3f })
        {
            Box(uk.Transform, "Roof", Color.White, new Vector3(0, 0.9f, dz), new Vector3(0.8f, 1.8f, 1.6f));
            foreach (var k in new[] { -0.35f, 0f, 0.35f })
                Column(uk.Transform, "Pot", Rgb(0xC0, 0x5A, 0x3A), new Vector3(0, 2f, dz + k), 0.22f, 0.4f);
        }
        // New York: a water tank on legs.
        var usa = Node(styles.Transform, nameof(Country.USA));
        if (variant != 1) Box(usa.Transform, "Roof", Color.White, new Vector3(0, 0.5f, 0), new Vector3(2.2f, 1f, 2.2f));
        else
        {
            Column(usa.Transform, "Tank", Rgb(0x8A, 0x6A, 0x4A), new Vector3(0, 2.3f, 0), 2f, 2f);
            Shape(usa.Transform, "Roof", Primitive.Cone, Color.White, new Vector3(0, 3.7f, 0), new Vector3(2.2f, 0.9f, 2.2f));
            foreach (var (dx, dz) in new[] { (-0.7f, -0.7f), (0.7f, -0.7f), (-0.7f, 0.7f), (0.7f, 0.7f) })
                Box(usa.Transform, "Leg", Iron, new Vector3(dx, 0.65f, dz), new Vector3(0.12f, 1.3f, 0.12f));
        }
        // Paris: the grey mansard with dormers.
        var france = Node(styles.Transform, nameof(Country.France));
        Box(france.Transform, "Roof", Color.White, new Vector3(side * 0.3f, 0.9f, 0), new Vector3(HouseDepth - 0.8f, 1.8f, length - 0.4f));
        Box(france.Transform, "Ridge", Darker(CountryArt.Roof(Country.France), 0.7f), new Vector3(side * 0.3f, 1.85f, 0), new Vector3(HouseDepth - 1.4f, 0.12f, length - 0.6f));
        foreach (var dz in new[] { -length * 0.3f, 0f, length * 0.3f })
            Box(france.Transform, "Dormer", Rgb(0xEC, 0xE0, 0xC6), new Vector3(-side * (HouseDepth / 2 - 0.7f), 0.9f, dz), new Vector3(0.8f, 1.1f, 1f));
        // Rio and Cartagena: low roofs of red tiles.
        foreach (var country in new[] { Country.Brazil, Country.Colombia })
        {
            var tiles = Node(styles.Transform, country.ToString());
            var squash = Node(tiles.Transform, "Squash", Vector3.Zero, scale: new Vector3(1, 0.35f, 1));
            Shape(squash.Transform, "Roof", Primitive.Cube, Color.White, Vector3.Zero, new Vector3(4.5f, 4.5f, length + 0.3f), new Vector3(0, 0, 45));
        }
        // Germany: a steep gable turned to the street.
        var germany = Node(styles.Transform, nameof(Country.Germany));
        Shape(germany.Transform, "Roof", Primitive.Cube, Color.White, Vector3.Zero, new Vector3(HouseDepth + 0.4f, length * 0.68f, length * 0.68f), new Vector3(45, 0, 0));
        foreach (Transform t in styles.Transform.Children) t.GameObject.SetActive(false);
        house.AddComponent<Game2_CountryLook>();
    }

    private static readonly float[] Heights = [8f, 10.5f, 9f, 11.5f, 7.5f, 9.5f];

    /// <summary>An ordinary section: road and a row of three houses on each side.</summary>
    public static GameObject BaseBuilding()
    {
        var root = Node(null, "BaseBuilding");
        Road(root.Transform, 0, Section);
        for (var i = 0; i < 3; i++)
        {
            House(root.Transform, "HouseL" + i, -1, i * 10, 10, Heights[i], i);
            House(root.Transform, "HouseR" + i, 1, i * 10, 10, Heights[3 + i], (i + 1) % 3);
        }
        StreetLamps(root.Transform, [15f]);
        return root;
    }

    /// <summary>The last section of a country: houses on the left, a square with the country's statue on the right.</summary>
    public static GameObject BaseBuildingMorvesta()
    {
        var root = Node(null, "BaseBuildingMorvesta");
        Road(root.Transform, 0, Section);
        for (var i = 0; i < 3; i++) House(root.Transform, "HouseL" + i, -1, i * 10, 10, Heights[(i + 2) % 6], i);
        // The square: paving, a lawn round the statue, and houses at its far side.
        Box(root.Transform, "Square", Rgb(0xD8, 0xD0, 0xC2), new Vector3(HouseLine + 8, Ground - 0.1f, Section / 2), new Vector3(16, 0.2f, Section));
        Column(root.Transform, "Lawn", Leaf, new Vector3(StatueX, Ground + 0.02f, StatueZ), 11f, 0.1f);
        for (var i = 0; i < 3; i++) House(root.Transform, "HouseFar" + i, 1, i * 10, 10, Heights[i + 3], i);
        foreach (Transform t in root.Transform.Children)
            if (t.Name.StartsWith("HouseFar")) t.LocalPosition += new Vector3(16, 0, 0);
        StreetLamps(root.Transform, [15f], right: false);
        return root;
    }

    /// <summary>Where the country's statue stands on the square.</summary>
    public const float StatueX = 16f, StatueZ = 15f;

    private static void StreetLamps(Transform root, float[] zs, bool left = true, bool right = true)
    {
        foreach (var z in zs)
            foreach (var side in new[] { -1f, 1f })
            {
                if ((side < 0 && !left) || (side > 0 && !right)) continue;
                var x = side * (RoadHalf + 0.8f);
                Column(root, "Lamp post", Iron, new Vector3(x, Ground + 2.2f, z), 0.14f, 4.4f);
                Box(root, "Lamp arm", Iron, new Vector3(x - side * 0.5f, Ground + 4.35f, z), new Vector3(1f, 0.08f, 0.08f));
                Ball(root, "Lamp", Rgb(0xFF, 0xF0, 0xC0), new Vector3(x - side * 0.95f, Ground + 4.2f, z), new Vector3(0.36f, 0.26f, 0.36f), emissive: true);
            }
    }

    /// <summary>Glass towers rising behind the house rows.</summary>
    public static GameObject TallBuildings()
    {
        var root = Node(null, "TallBuildings");
        var glass = ModelTextures.Bands(Rgb(0x9C, 0xC8, 0xE8), Rgb(0x5E, 0x8E, 0xB8), 8);
        Shape(root.Transform, "Tower", Primitive.Cube, Color.White, new Vector3(-22, Ground + 13, 10), new Vector3(7, 26, 8), texture: glass);
        Box(root.Transform, "Top", Rgb(0xE8, 0xEC, 0xF2), new Vector3(-22, Ground + 26.3f, 10), new Vector3(7.4f, 0.6f, 8.4f));
        Shape(root.Transform, "Tower", Primitive.Cube, Color.White, new Vector3(23, Ground + 16, 21), new Vector3(8, 32, 7), texture: glass);
        Column(root.Transform, "Mast", Rgb(0xE8, 0xEC, 0xF2), new Vector3(23, Ground + 34, 21), 0.3f, 4f);
        return root;
    }

    /// <summary>Striped shop awnings over the ground floors on both sides.</summary>
    public static GameObject Awnings()
    {
        var root = Node(null, "Awnings");
        Color[] colours = [Rgb(0xE8, 0x3A, 0x3A), Rgb(0x2E, 0x8A, 0x5A), Rgb(0x2E, 0x6A, 0xC8)];
        for (var i = 0; i < 3; i++)
            foreach (var side in new[] { -1f, 1f })
            {
                var stripes = Stripes(colours[(i + (side > 0 ? 1 : 0)) % 3]);
                Shape(root.Transform, "Awning", Primitive.Cube, Color.White, new Vector3(side * (HouseLine - 0.7f), Ground + 3.1f, i * 10 + 5),
                    new Vector3(1.6f, 0.08f, 7.5f), new Vector3(0, 0, side * 18), texture: stripes);
            }
        return root;
    }

    private static readonly Dictionary<Color, Texture2D> StripeCache = new();

    private static Texture2D Stripes(Color c)
    {
        lock (StripeCache)
        {
            if (StripeCache.TryGetValue(c, out var t)) return t;
            var p = new WallPainter(64, 8, Color.White);
            for (var k = 0; k < 8; k++) p.Rect(k / 8f, 0, k / 8f + 1 / 16f, 1, c);
            return StripeCache[c] = p.ToTexture("awning");
        }
    }

    /// <summary>Planters of round bushes along both pavements.</summary>
    public static GameObject BaseBushes()
    {
        var root = Node(null, "BaseBushes");
        foreach (var z in new[] { 10f, 20f })
            foreach (var side in new[] { -1f, 1f })
                Bush(root.Transform, new Vector3(side * (HouseLine - 0.9f), Ground, z));
        return root;
    }

    private static void Bush(Transform root, Vector3 at)
    {
        Box(root, "Planter", Planter, at + new Vector3(0, 0.3f, 0), new Vector3(1.2f, 0.6f, 2.4f));
        Ball(root, "Bush", Leaf, at + new Vector3(0, 0.95f, -0.5f), new Vector3(1.2f, 1f, 1.3f));
        Ball(root, "Bush", LeafDark, at + new Vector3(0, 1.05f, 0.5f), new Vector3(1.1f, 1.1f, 1.2f));
    }

    /// <summary>Hedges round the square of the statue.</summary>
    public static GameObject MorvestaBushes()
    {
        var root = Node(null, "MorvestaBushes");
        foreach (var z in new[] { 4f, 26f })
            Box(root.Transform, "Hedge", LeafDark, new Vector3(StatueX, Ground + 0.5f, z), new Vector3(10, 1f, 1.2f));
        foreach (var (x, z) in new[] { (StatueX - 6, 8f), (StatueX + 6, 8f), (StatueX - 6, 22f), (StatueX + 6, 22f) })
            Ball(root.Transform, "Topiary", Leaf, new Vector3(x, Ground + 1.2f, z), new Vector3(1.6f, 2.4f, 1.6f));
        return root;
    }

    /// <summary>The billboard that announces the question place at the end of every country.</summary>
    public static GameObject PosterMorvesta()
    {
        var root = Node(null, "PosterMorvesta");
        var x = RoadHalf + 1.6f;
        Box(root.Transform, "Post", Iron, new Vector3(x, Ground + 1.6f, 22), new Vector3(0.2f, 3.2f, 0.2f));
        Shape(root.Transform, "Board", Primitive.Cube, Color.White, new Vector3(x, Ground + 4.2f, 22), new Vector3(2.6f, 2.6f, 0.12f),
            texture: QuestionSign.Value);
        return root;
    }

    private static readonly Lazy<Texture2D> QuestionSign = new(() =>
    {
        var p = new WallPainter(64, 64, Rgb(0x7A, 0x4D, 0xFF));
        p.Where((a, u) =>
        {
            var dx = a - 0.5f;
            var dy = u - 0.62f;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            return r is > 0.12f and < 0.22f && !(dy < 0 && dx < 0.02f);
        }, Color.White);
        p.Rect(0.46f, 0.3f, 0.56f, 0.45f, Color.White);
        p.Circle(0.51f, 0.18f, 0.06f, Color.White);
        return p.ToTexture("question-sign");
    });

    // ---------------------------------------------------------------- question place and triggers

    /// <summary>
    /// The question place: twelve more units of road and a two-armed barrier across it at its origin. The barrier
    /// object carries the arms' tween, and under it the trigger where the runner stops, just before the arms.
    /// </summary>
    public static GameObject QuestionPlataform()
    {
        var root = Node(null, "QuestionPlataform");
        Road(root.Transform, 9, 21);
        House(root.Transform, "HouseL", -1, 9, 12, 8.5f, 2);
        House(root.Transform, "HouseR", 1, 9, 12, 8.5f, 0);

        var barrier = Node(root.Transform, "Barrier", new Vector3(0, Ground, 0));
        var logs = barrier.AddComponent<Game2_LogsTween>();
        var red = Rgb(0xE8, 0x3A, 0x3A);
        foreach (var side in new[] { -1f, 1f })
        {
            Box(barrier.Transform, "Post", Rgb(0xF4, 0xF4, 0xEE), new Vector3(side * 5.9f, 0.75f, 0), new Vector3(0.5f, 1.5f, 0.5f));
            Box(barrier.Transform, "PostCap", red, new Vector3(side * 5.9f, 1.6f, 0), new Vector3(0.6f, 0.2f, 0.6f));
            Ball(barrier.Transform, "Light", Rgb(0xFF, 0x5A, 0x3A), new Vector3(side * 5.9f, 1.85f, 0), 0.3f, emissive: true);
        }
        logs.Log1 = Arm(barrier.Transform, "Log1", -5.6f, 1f);
        logs.Log2 = Arm(barrier.Transform, "Log2", 5.6f, -1f);

        var trigger = Node(barrier.Transform, "QuestionCollider", new Vector3(0, 1.2f, -1.2f));
        trigger.Layer = CharacterModel.IgnoreRaycast;
        BoxTrigger(trigger, new Vector3(2 * RoadHalf, 2.4f, 0.5f), Vector3.Zero, "QuestionColliderGame2");

        // A purple question arch high over the road.
        var arch = Node(root.Transform, "Arch", new Vector3(0, Ground, 3));
        foreach (var side in new[] { -1f, 1f })
            Box(arch.Transform, "Pillar", Rgb(0x7A, 0x4D, 0xFF), new Vector3(side * 6.6f, 3.5f, 0), new Vector3(0.6f, 7f, 0.6f));
        Box(arch.Transform, "Beam", Rgb(0x7A, 0x4D, 0xFF), new Vector3(0, 7.2f, 0), new Vector3(13.8f, 0.8f, 0.6f));
        Shape(arch.Transform, "Sign", Primitive.Cube, Color.White, new Vector3(0, 8.6f, 0), new Vector3(2.4f, 2.4f, 0.2f), texture: QuestionSign.Value);
        return root;
    }

    /// <summary>One arm of the barrier: a red and white pole along the x axis from its pivot on a post, across half the road.</summary>
    private static Transform Arm(Transform barrier, string name, float pivotX, float towards)
    {
        var pivot = Node(barrier, name, new Vector3(pivotX, 1.1f, 0));
        Shape(pivot.Transform, "Pole", Primitive.Cube, Color.White, new Vector3(towards * 2.75f, 0, 0), new Vector3(5.5f, 0.28f, 0.28f), texture: ModelTextures.Hazard);
        return pivot.Transform;
    }

    /// <summary>
    /// The trigger at each question place whose touch builds the next block. It reaches back to where the runner stops
    /// at the barrier, so the block is built while the question opens rather than during the run.
    /// </summary>
    public static GameObject CreatePlataformCollider()
    {
        var root = Node(null, "CreatePlataformCollider");
        root.Layer = CharacterModel.IgnoreRaycast;
        BoxTrigger(root, new Vector3(2 * RoadHalf, 3f, 4f), Vector3.Zero, "CreatePlatformGame2");
        return root;
    }

    /// <summary>The trigger at the airport whose touch ends the game.</summary>
    public static GameObject AirportCollider()
    {
        var root = Node(null, "AirportCollider");
        root.Layer = CharacterModel.IgnoreRaycast;
        BoxTrigger(root, new Vector3(2 * RoadHalf, 3f, 1f), Vector3.Zero, "EndColliderGame2");
        return root;
    }

    // ---------------------------------------------------------------- the airport

    /// <summary>The airport at the end of the street: the road runs onto the apron before the terminal, a plane waits beside it.</summary>
    public static GameObject AirportPlataform()
    {
        var root = Node(null, "AirportPlataform");
        var t = root.Transform;
        Road(t, -5, 36, tramLine: false);
        Box(t, "Apron", Rgb(0x9A, 0x9E, 0xA6), new Vector3(0, Ground - 0.15f, 20), new Vector3(90, 0.3f, 60));
        foreach (var side in new[] { -1f, 1f })
            for (var z = -2f; z < 34f; z += 4f)
                Ball(t, "Runway light", Rgb(0x6A, 0xC8, 0xFF), new Vector3(side * 6.2f, Ground + 0.15f, z), 0.3f, emissive: true);

        // Terminal: a long glass hall with a white roof.
        var glass = ModelTextures.Bands(Rgb(0xB4, 0xDA, 0xF2), Rgb(0x7E, 0xB0, 0xD6), 4);
        Shape(t, "Terminal", Primitive.Cube, Color.White, new Vector3(0, Ground + 5, 42), new Vector3(56, 10, 12), texture: glass);
        Box(t, "Terminal roof", Rgb(0xF4, 0xF6, 0xFA), new Vector3(0, Ground + 10.4f, 41), new Vector3(60, 0.8f, 15));
        Box(t, "Canopy", Rgb(0xF4, 0xF6, 0xFA), new Vector3(0, Ground + 4.2f, 35), new Vector3(16, 0.4f, 3));
        foreach (var side in new[] { -1f, 1f })
            Column(t, "Canopy post", Rgb(0xD0, 0xD4, 0xDC), new Vector3(side * 7.5f, Ground + 2.1f, 34), 0.3f, 4.2f);
        Shape(t, "Sign", Primitive.Cube, Color.White, new Vector3(0, Ground + 12.8f, 41), new Vector3(8, 3.2f, 0.3f), texture: PlaneSign.Value);

        // Control tower.
        Column(t, "Tower", Rgb(0xE8, 0xEA, 0xF0), new Vector3(-22, Ground + 9, 30), 2.4f, 18);
        Column(t, "Cab", Rgb(0x5E, 0x9E, 0xD0), new Vector3(-22, Ground + 19, 30), 5f, 2.4f);
        Column(t, "Cab roof", Rgb(0xF4, 0xF6, 0xFA), new Vector3(-22, Ground + 20.4f, 30), 5.6f, 0.4f);

        Plane(t, new Vector3(18, Ground, 18));
        return root;
    }

    private static void Plane(Transform parent, Vector3 at)
    {
        var plane = Node(parent, "Plane", at);
        var white = Rgb(0xF6, 0xF8, 0xFC);
        var blue = Rgb(0x2E, 0x6A, 0xD8);
        var t = plane.Transform;
        Shape(t, "Fuselage", Primitive.Capsule, white, new Vector3(0, 3.2f, 0), new Vector3(3.2f, 8f, 3.2f), new Vector3(90, 0, 0));
        Box(t, "Stripe", blue, new Vector3(0, 3.2f, 0), new Vector3(3.25f, 0.4f, 14f));
        Box(t, "Wings", white, new Vector3(0, 2.8f, 0.5f), new Vector3(22f, 0.35f, 3.6f));
        Box(t, "Tail", blue, new Vector3(0, 6f, 7f), new Vector3(0.35f, 4f, 2.4f));
        Box(t, "Tailplane", white, new Vector3(0, 4.2f, 7.2f), new Vector3(7f, 0.3f, 1.8f));
        foreach (var side in new[] { -1f, 1f })
        {
            Column(t, "Engine", Rgb(0xB8, 0xBE, 0xCA), new Vector3(side * 5f, 2f, 0), 1.3f, 2.4f, new Vector3(90, 0, 0));
            Column(t, "Wheel", Iron, new Vector3(side * 1.2f, 0.45f, 0.5f), 0.9f, 0.4f, new Vector3(0, 0, 90));
        }
        Column(t, "Nose wheel", Iron, new Vector3(0, 0.45f, -6f), 0.8f, 0.35f, new Vector3(0, 0, 90));
        Box(t, "Cockpit", Rgb(0x2E, 0x44, 0x60), new Vector3(0, 4f, -7.4f), new Vector3(1.6f, 0.5f, 0.6f));
    }

    private static readonly Lazy<Texture2D> PlaneSign = new(() =>
    {
        var p = new WallPainter(128, 52, Rgb(0x2E, 0x6A, 0xD8));
        var w = Color.White;
        p.Line(0.3f, 0.5f, 0.7f, 0.5f, 0.035f, w, 128f / 52f);
        p.Line(0.47f, 0.5f, 0.42f, 0.85f, 0.03f, w, 128f / 52f);
        p.Line(0.47f, 0.5f, 0.42f, 0.15f, 0.03f, w, 128f / 52f);
        p.Line(0.33f, 0.5f, 0.3f, 0.68f, 0.02f, w, 128f / 52f);
        p.Line(0.33f, 0.5f, 0.3f, 0.32f, 0.02f, w, 128f / 52f);
        return p.ToTexture("plane-sign");
    });
}

/// <summary>
/// Dresses a house in the look of the country its block belongs to: the front picture, the roof and trim colours
/// and the country's roof shape (chimneys, water tank, mansard, tiles or gable).
/// </summary>
public class Game2_CountryLook : Component
{
    public Game2_GameController.Country? Country;

    private static readonly string[] CountryNames = Enum.GetNames<Game2_GameController.Country>();

    private bool _dressed;
    private readonly List<MeshRenderer> _renderers = new();
    private Game2_GameController? _street;
    private Transform? _styles;

    protected override void Start()
    {
        if (_street == null || _street.IsDestroyed) _street = FindObjectOfType<Game2_GameController>();
        Country ??= _street?.CountryAt(Transform.Position.Z) ?? Game2_GameController.Country.UK;
        Apply(Country.Value);
    }

    // A house placed again by the street's pool takes the look of the block it now stands in.
    protected override void OnEnable()
    {
        if (!_dressed) return;
        Country = null;
        Start();
    }

    public void Apply(Game2_GameController.Country country)
    {
        Country = country;
        _dressed = true;
        var roof = CountryArt.Roof(country);
        var trim = CountryArt.Trim(country);
        // A house keeps its parts: they are gathered once.
        if (_renderers.Count == 0) GameObject.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (var r in _renderers)
        {
            var name = r.GameObject.Name;
            if (name.StartsWith("Wall"))
            {
                r.Texture = CountryArt.Front(country, name.Length > 4 ? name[4] - '0' : 0);
                r.Color = Color.White;
            }
            else if (name == "Roof") r.Color = roof;
            else if (name == "Trim") r.Color = trim;
        }
        var styles = _styles ??= Transform.Find("Styles");
        if (styles == null) return;
        var style = (uint)country < (uint)CountryNames.Length ? CountryNames[(int)country] : country.ToString();
        var children = styles.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.SetActive(children[i].Name == style);
    }
}
