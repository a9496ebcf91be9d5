using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using static AulaArcade.Content.ModelKit;

namespace AulaArcade.Games.CountryRunner;

/// <summary>
/// The obstacle, vehicle and coin templates of game 2. Each stands on the street (its origin on the ground, at the
/// centre of its lane) and carries one trigger on its root tagged "ObstacleGame2" (the runner passes through it and
/// takes a hit); what is drawn is a little smaller than that trigger or sits outside the runner's way.
/// The runner's body reaches 1 above the ground, its head 2.1: a jump lifts the feet 1.75 at most.
/// </summary>
public static class RunnerObstacles
{
    public const string HitTag = "ObstacleGame2";
    public const string CoinTag = "CoinGame2";

    /// <summary>Low barrier: its top is below the feet at the height of a jump.</summary>
    public const float JumpBarrierHeight = 0.9f;
    /// <summary>High banner: its underside is above a rolling body and below a standing head.</summary>
    public const float SlideBarBottom = 1.1f, SlideBarTop = 2.4f;
    /// <summary>The bar that can be jumped or rolled under: above a rolling body, below jumping feet.</summary>
    public const float HurdleBottom = 1.1f, HurdleTop = 1.35f;
    public const float LaneWidth = 2.8f;

    private static readonly Color Red = Rgb(0xE8, 0x3A, 0x3A);
    private static readonly Color White = Rgb(0xF6, 0xF6, 0xF2);
    private static readonly Color Steel = Rgb(0x6A, 0x70, 0x80);
    private static readonly Color Dark = Rgb(0x2A, 0x2C, 0x34);
    private static readonly Color Yellow = Rgb(0xFF, 0xC8, 0x2E);
    private static readonly Color Orange = Rgb(0xFF, 0x8A, 0x1E);
    private static readonly Color Glass = Rgb(0x9F, 0xD4, 0xF0);
    public static readonly Color Gold = Rgb(0xFF, 0xC9, 0x2E);

    private static GameObject Begin(string name, Vector3 size, Vector3 center)
    {
        var root = Node(null, name);
        root.Tag = HitTag;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = center;
        return root;
    }

    private static GameObject Finish(GameObject root)
    {
        // Vehicles and banners stand between the camera and the runner now and then: they fade out of the way.
        root.AddComponent<Occluder>();
        return root;
    }

    /// <summary>A striped road block on two feet: jump over it.</summary>
    public static GameObject JumpObstacle()
    {
        var root = Begin("JumpObstacle", new Vector3(LaneWidth, JumpBarrierHeight, 0.5f), new Vector3(0, JumpBarrierHeight / 2, 0));
        Shape(root.Transform, "Board", Primitive.Cube, White, new Vector3(0, 0.62f, 0), new Vector3(2.6f, 0.42f, 0.16f), texture: ModelTextures.Hazard);
        Box(root.Transform, "Rail", Red, new Vector3(0, 0.28f, 0), new Vector3(2.5f, 0.1f, 0.12f));
        foreach (var side in new[] { -1f, 1f })
        {
            Box(root.Transform, "Leg", Steel, new Vector3(side * 1.1f, 0.42f, 0), new Vector3(0.1f, 0.84f, 0.1f));
            Box(root.Transform, "Foot", Dark, new Vector3(side * 1.1f, 0.04f, 0), new Vector3(0.18f, 0.08f, 0.7f));
            Ball(root.Transform, "Lamp", Orange, new Vector3(side * 1.1f, 0.9f, 0), 0.16f, emissive: true);
        }
        return Finish(root);
    }

    /// <summary>A banner hung high between two poles: roll under it.</summary>
    public static GameObject SlideObstacle()
    {
        var height = SlideBarTop - SlideBarBottom;
        var root = Begin("SlideObstacle", new Vector3(LaneWidth, height, 0.4f), new Vector3(0, SlideBarBottom + height / 2, 0));
        Shape(root.Transform, "Banner", Primitive.Cube, White, new Vector3(0, SlideBarBottom + height / 2 + 0.05f, 0),
            new Vector3(2.6f, height - 0.1f, 0.12f), texture: ModelTextures.Hazard);
        Box(root.Transform, "Beam", Steel, new Vector3(0, SlideBarTop + 0.05f, 0), new Vector3(3.1f, 0.14f, 0.16f));
        foreach (var side in new[] { -1f, 1f })
        {
            Column(root.Transform, "Pole", Steel, new Vector3(side * 1.5f, (SlideBarTop + 0.1f) / 2, 0), 0.14f, SlideBarTop + 0.1f);
            Box(root.Transform, "Base", Dark, new Vector3(side * 1.5f, 0.06f, 0), new Vector3(0.4f, 0.12f, 0.4f));
        }
        // A yellow arrow down the middle says "under".
        Box(root.Transform, "Arrow", Yellow, new Vector3(0, SlideBarBottom - 0.08f, -0.08f), new Vector3(2.4f, 0.08f, 0.04f), emissive: true);
        return Finish(root);
    }

    /// <summary>A pipe at mid height on two posts: jump it or roll under it.</summary>
    public static GameObject JumpSlideObstacle()
    {
        var height = HurdleTop - HurdleBottom;
        var root = Begin("JumpSlideObstacle", new Vector3(LaneWidth, height, 0.35f), new Vector3(0, HurdleBottom + height / 2, 0));
        Column(root.Transform, "Pipe", Orange, new Vector3(0, HurdleBottom + height / 2, 0), 0.24f, 2.7f, new Vector3(0, 0, 90));
        foreach (var side in new[] { -1f, 1f })
        {
            Box(root.Transform, "Post", White, new Vector3(side * 1.4f, (HurdleTop + 0.1f) / 2, 0), new Vector3(0.14f, HurdleTop + 0.1f, 0.14f));
            Box(root.Transform, "Stripe", Red, new Vector3(side * 1.4f, HurdleTop * 0.5f, 0), new Vector3(0.15f, 0.2f, 0.15f));
            Box(root.Transform, "Foot", Dark, new Vector3(side * 1.4f, 0.04f, 0), new Vector3(0.2f, 0.08f, 0.8f));
            Ball(root.Transform, "Cap", Yellow, new Vector3(side * 1.4f, HurdleTop + 0.14f, 0), 0.2f, emissive: true);
        }
        return Finish(root);
    }

    /// <summary>A city bus parked across a side lane: it cannot be passed.</summary>
    public static GameObject Bus()
    {
        var root = Begin("Bus", new Vector3(LaneWidth, 3.2f, 7f), new Vector3(0, 1.9f, 0));
        var colour = Rgb(0xE8, 0x2E, 0x2E);
        Box(root.Transform, "Body", colour, new Vector3(0, 1.85f, 0), new Vector3(2.6f, 2.7f, 7f));
        Box(root.Transform, "Roof", Color.Lerp(colour, White, 0.3f), new Vector3(0, 3.25f, 0), new Vector3(2.4f, 0.12f, 6.7f));
        Box(root.Transform, "Windscreen", Glass, new Vector3(0, 2.35f, -3.51f), new Vector3(2.3f, 1.2f, 0.04f));
        Box(root.Transform, "Sign", Yellow, new Vector3(0, 3.0f, -3.52f), new Vector3(1.6f, 0.3f, 0.04f), emissive: true);
        Box(root.Transform, "Bumper", Dark, new Vector3(0, 0.55f, -3.55f), new Vector3(2.6f, 0.3f, 0.12f));
        foreach (var side in new[] { -1f, 1f })
        {
            Box(root.Transform, "Windows", Glass, new Vector3(side * 1.31f, 2.35f, 0.3f), new Vector3(0.04f, 1.0f, 5.8f));
            Ball(root.Transform, "Headlight", Rgb(0xFF, 0xF4, 0xC0), new Vector3(side * 0.95f, 0.95f, -3.51f), 0.3f, emissive: true);
            foreach (var z in new[] { -2.3f, 2.3f })
                Column(root.Transform, "Wheel", Dark, new Vector3(side * 1.2f, 0.5f, z), 1f, 0.35f, new Vector3(0, 0, 90));
        }
        return Finish(root);
    }

    /// <summary>A tram on the rails of the middle lane: it cannot be passed.</summary>
    public static GameObject Tram()
    {
        var root = Begin("Tram", new Vector3(LaneWidth, 3.4f, 7.5f), new Vector3(0, 2f, 0));
        var colour = Rgb(0xFF, 0xC2, 0x1E);
        Box(root.Transform, "Body", colour, new Vector3(0, 1.95f, 0), new Vector3(2.5f, 2.7f, 7.5f));
        Box(root.Transform, "Skirt", Rgb(0x2E, 0x5E, 0xC8), new Vector3(0, 0.75f, 0), new Vector3(2.55f, 0.5f, 7.4f));
        Box(root.Transform, "Windscreen", Glass, new Vector3(0, 2.45f, -3.76f), new Vector3(2.2f, 1.3f, 0.04f));
        Box(root.Transform, "Roof", White, new Vector3(0, 3.35f, 0), new Vector3(2.2f, 0.12f, 7.2f));
        // The pantograph reaching up to the wire.
        Box(root.Transform, "ArmLow", Dark, new Vector3(0, 3.7f, 0.4f), new Vector3(0.08f, 0.7f, 0.08f), new Vector3(30, 0, 0));
        Box(root.Transform, "ArmHigh", Dark, new Vector3(0, 4.1f, -0.1f), new Vector3(1.2f, 0.06f, 0.1f));
        foreach (var side in new[] { -1f, 1f })
        {
            Box(root.Transform, "Windows", Glass, new Vector3(side * 1.26f, 2.45f, 0.2f), new Vector3(0.04f, 1.1f, 6.4f));
            Ball(root.Transform, "Headlight", Rgb(0xFF, 0xF4, 0xC0), new Vector3(side * 0.85f, 1.2f, -3.76f), 0.26f, emissive: true);
        }
        return Finish(root);
    }

    /// <summary>Coins along the arc of a jump over a low obstacle.</summary>
    public static GameObject JumpCoins()
    {
        var root = Node(null, "JumpCoins");
        var zs = new[] { -3f, -1.5f, 0f, 1.5f, 3f };
        for (var i = 0; i < zs.Length; i++)
        {
            var arc = 1.75f * (1f - zs[i] * zs[i] / (3.5f * 3.5f));
            Coin(root.Transform, new Vector3(0, 1.0f + arc, zs[i]));
        }
        return root;
    }

    /// <summary>Coins low along the ground, for a roll (or a plain run).</summary>
    public static GameObject SlideCoins()
    {
        var root = Node(null, "SlideCoins");
        foreach (var z in new[] { -3f, -1.5f, 0f, 1.5f, 3f }) Coin(root.Transform, new Vector3(0, 0.55f, z));
        return root;
    }

    /// <summary>One spinning coin; its trigger child is tagged "CoinGame2", and taking it removes the coin (the trigger's parent).</summary>
    public static GameObject Coin(Transform parent, Vector3 at)
    {
        var coin = Node(parent, "Coin", at);
        var face = Node(coin.Transform, "Face");
        Column(face.Transform, "Disc", Gold, Vector3.Zero, 0.7f, 0.1f, new Vector3(90, 0, 0));
        Column(face.Transform, "Inset", Rgb(0xFF, 0xE2, 0x7A), Vector3.Zero, 0.46f, 0.12f, new Vector3(90, 0, 0));
        Box(face.Transform, "Mark", Rgb(0xE0, 0x9A, 0x10), Vector3.Zero, new Vector3(0.1f, 0.3f, 0.14f));
        coin.AddComponent<Game2_CoinSpinTween>();
        var trigger = Node(coin.Transform, "Pickup");
        trigger.Layer = CharacterModel.IgnoreRaycast;
        var sphere = trigger.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.45f;
        trigger.Tag = CoinTag;
        return coin;
    }
}
