using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using static AulaArcade.Content.ModelKit;

namespace AulaArcade.Games.Dash;

/// <summary>
/// The obstacle templates of the dash course. Each stands on its platform's centre, keeps its moving parts within
/// four units ahead and behind (so the spots ten units apart where a dash stops are safe), and carries:
/// hit colliders tagged "Obstacle" with an <see cref="ObstacleColliderRemover"/>; on some, a "SlowMotion" trigger
/// just before the danger; and an "ObstacleDestroyer" trigger far behind it that removes the obstacle once the
/// camera has passed it.
/// </summary>
public static class DashObstacles
{
    public const string HitTag = "Obstacle";
    /// <summary>How far behind an obstacle its destroyer waits: beyond the camera, before the next obstacle.</summary>
    public const float DestroyerDistance = 28f;

    private static readonly Color Steel = Rgb(0x5A, 0x62, 0x78);
    private static readonly Color Red = Rgb(0xFF, 0x4D, 0x5E);
    private static readonly Color Yellow = Rgb(0xFF, 0xC8, 0x3A);
    private static readonly Color Teal = Rgb(0x2E, 0xC4, 0xB6);
    private static readonly Color Purple = Rgb(0x8E, 0x5C, 0xFF);

    /// <summary>All the templates, each using one of the three kinds of motion.</summary>
    public static List<GameObject> All()
    {
        List<GameObject> all = [SpinningBar(), Windmill(), SlidingWall(), SlidingGate(), Hammer(), TwinHammers(), PaddleWheel()];
        foreach (var template in all) Bevel(template);
        return all;
    }

    // Every plain box of an obstacle gets the bevelled panel picture: its faces read as solid, rimmed blocks.
    private static void Bevel(GameObject template)
    {
        foreach (var r in template.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.Primitive == Primitive.Cube && r.Texture == null) r.Texture = ModelTextures.Bevel;
    }

    private static (GameObject Root, ObstacleController Controller) Begin(string name, bool slowMotion)
    {
        var root = Node(null, name);
        var controller = root.AddComponent<ObstacleController>();
        // The whole obstacle fades when it stands between the camera and the character.
        root.AddComponent<Occluder>();
        if (slowMotion)
        {
            var slow = Node(root.Transform, "SlowMotion", new Vector3(0, 1.5f, -3.4f));
            slow.Layer = CharacterModel.IgnoreRaycast;
            BoxTrigger(slow, new Vector3(8f, 3f, 0.4f), Vector3.Zero, "SlowMotion");
        }
        var destroyer = Node(root.Transform, "Destroyer", new Vector3(0, 1.5f, DestroyerDistance));
        destroyer.Layer = CharacterModel.IgnoreRaycast;
        BoxTrigger(destroyer, new Vector3(8f, 3f, 0.4f), Vector3.Zero, "ObstacleDestroyer");
        destroyer.AddComponent<ObstacleDestroyer>().ParentObstacle = root;
        return (root, controller);
    }

    /// <summary>Makes a shape dangerous: a trigger of its own size tagged "Obstacle" that switches the obstacle off when hit.</summary>
    private static void Hit(MeshRenderer shape, GameObject root, float inset = 0.9f)
    {
        var go = shape.GameObject;
        go.Tag = HitTag;
        switch (shape.Primitive)
        {
            case Primitive.Cylinder:
                var cap = go.AddComponent<CapsuleCollider>();
                cap.Radius = 0.5f * inset;
                cap.Height = 1f;
                cap.IsTrigger = true;
                break;
            case Primitive.Sphere:
                var s = go.AddComponent<SphereCollider>();
                s.Radius = 0.5f * inset;
                s.IsTrigger = true;
                break;
            default:
                // A little smaller than the shape: a brush of the edge is not a hit.
                BoxTrigger(go, new Vector3(inset, inset, inset));
                break;
        }
        go.AddComponent<ObstacleColliderRemover>().ObstacleParent = root;
    }

    /// <summary>A soft shadow on the floor under a moving part, so its distance and its landing read at a glance.</summary>
    private static void Shadow(MeshRenderer part, Vector2 size)
    {
        var shadow = part.GameObject.AddComponent<BlobShadow>();
        shadow.GroundHeight = 0f;
        shadow.Size = size;
        shadow.Opacity = 0.5f;
        shadow.FadeHeight = 9f;
    }

    private static SingleObjectBehavior Spin(GameObject part, Vector3 degreesPerSecond) =>
        new() { Object = part, movementType = MovementType.Rotation, rotationSpeed = degreesPerSecond };

    private static SingleObjectBehavior Slide(GameObject part, Vector3 a, Vector3 b, float lerpSpeed, bool towardsA = true) =>
        new() { Object = part, movementType = MovementType.Translation, targetPoint1 = a, targetPoint2 = b, lerpSpeed = lerpSpeed, Target1Selected = towardsA };

    private static SingleObjectBehavior Swing(GameObject part, Vector3 a, Vector3 b, float lerpSpeed, bool towardsA = true) =>
        new() { Object = part, movementType = MovementType.Pendulum, targetPoint1 = a, targetPoint2 = b, lerpSpeed = lerpSpeed, Target1Selected = towardsA };

    /// <summary>A striped bar on a post at the side, sweeping across the course.</summary>
    public static GameObject SpinningBar()
    {
        var (root, c) = Begin("SpinningBar", slowMotion: true);
        var t = root.Transform;
        Column(t, "Post", Steel, new Vector3(-4.6f, 0.65f, 0), 0.7f, 1.3f);
        Column(t, "Base", Darker(Steel, 0.8f), new Vector3(-4.6f, 0.08f, 0), 1.4f, 0.16f);
        var pivot = Node(t, "Pivot", new Vector3(-4.6f, 0.95f, 0));
        var bar = Shape(pivot.Transform, "Bar", Primitive.Cube, Color.White, new Vector3(2.95f, 0, 0), new Vector3(5.8f, 0.38f, 0.38f), texture: ModelTextures.Hazard);
        Hit(bar, root);
        Shadow(bar, new Vector2(5.8f, 0.6f));
        Box(pivot.Transform, "Counterweight", Red, new Vector3(-1.1f, 0, 0), new Vector3(1.6f, 0.5f, 0.5f));
        Ball(pivot.Transform, "Hub", Yellow, Vector3.Zero, 0.8f);
        c.ObjectsBehaviors = [Spin(pivot, new Vector3(0, 105, 0))];
        return root;
    }

    /// <summary>Three blades turning in front of a frame; the gaps between them let the character through.</summary>
    public static GameObject Windmill()
    {
        var (root, c) = Begin("Windmill", slowMotion: false);
        var t = root.Transform;
        foreach (var side in new[] { -1f, 1f })
            Column(t, side < 0 ? "PostL" : "PostR", Purple, new Vector3(side * 3.6f, 3.7f, 0.6f), 0.45f, 7.4f);
        // Above the camera's height, so the camera passes under it.
        Box(t, "Beam", Purple, new Vector3(0, 7.4f, 0.6f), new Vector3(7.7f, 0.45f, 0.45f));
        Column(t, "Axle", Steel, new Vector3(0, 3.1f, 0.35f), 0.3f, 0.5f, new Vector3(90, 0, 0));
        var rotor = Node(t, "Rotor", new Vector3(0, 3.1f, 0));
        Ball(rotor.Transform, "Hub", Yellow, Vector3.Zero, 0.7f);
        for (var i = 0; i < 3; i++)
        {
            var arm = Node(rotor.Transform, "Blade", Vector3.Zero, new Vector3(0, 0, 120 * i));
            var blade = Box(arm.Transform, "Paddle", i == 0 ? Red : i == 1 ? Teal : Yellow, new Vector3(0, -1.6f, 0), new Vector3(0.55f, 2.9f, 0.3f));
            Hit(blade, root);
            Shadow(blade, new Vector2(0.9f, 0.6f));
        }
        c.ObjectsBehaviors = [Spin(rotor, new Vector3(0, 0, 75))];
        return root;
    }

    /// <summary>A thick wall on a rail, sliding across the course and back.</summary>
    public static GameObject SlidingWall()
    {
        var (root, c) = Begin("SlidingWall", slowMotion: false);
        var t = root.Transform;
        Box(t, "Rail", Steel, new Vector3(0, 0.06f, 0), new Vector3(11f, 0.12f, 0.5f));
        foreach (var side in new[] { -1f, 1f })
            Box(t, side < 0 ? "StopL" : "StopR", Yellow, new Vector3(side * 5.7f, 0.4f, 0), new Vector3(0.4f, 0.8f, 0.8f));
        var wall = Node(t, "Wall", new Vector3(-4.3f, 0, 0));
        var block = Box(wall.Transform, "Block", Teal, new Vector3(0, 1.25f, 0), new Vector3(3.4f, 2.5f, 0.7f));
        Hit(block, root);
        Shadow(block, new Vector2(3.6f, 1f));
        Box(wall.Transform, "Top", Color.White, new Vector3(0, 2.55f, 0), new Vector3(3.5f, 0.15f, 0.8f));
        c.ObjectsBehaviors = [Slide(wall, new Vector3(4.3f, 0, 0), new Vector3(-4.3f, 0, 0), 22f)];
        return root;
    }

    /// <summary>Two doors that slide together under a frame; the gap between them is the way through.</summary>
    public static GameObject SlidingGate()
    {
        var (root, c) = Begin("SlidingGate", slowMotion: false);
        var t = root.Transform;
        foreach (var side in new[] { -1f, 1f })
            Column(t, side < 0 ? "PostL" : "PostR", Steel, new Vector3(side * 6.6f, 1.7f, 0), 0.4f, 3.4f);
        Box(t, "Lintel", Yellow, new Vector3(0, 3.4f, 0), new Vector3(13.6f, 0.35f, 0.5f));
        var doors = Node(t, "Doors", new Vector3(-2.3f, 0, 0));
        foreach (var side in new[] { -1f, 1f })
        {
            // The doors stand 3 units apart: through the gap while it passes the middle.
            var door = Box(doors.Transform, side < 0 ? "DoorL" : "DoorR", Red, new Vector3(side * 3.1f, 1.45f, 0), new Vector3(3.2f, 2.9f, 0.45f));
            Hit(door, root);
            Shadow(door, new Vector2(3.4f, 0.8f));
            Box(doors.Transform, side < 0 ? "WindowL" : "WindowR", Color.White, new Vector3(side * 3.1f, 2.2f, -0.24f), new Vector3(1.6f, 0.5f, 0.05f));
        }
        c.ObjectsBehaviors = [Slide(doors, new Vector3(2.3f, 0, 0), new Vector3(-2.3f, 0, 0), 30f)];
        return root;
    }

    /// <summary>A hammer hanging from a gantry, swinging across the course.</summary>
    public static GameObject Hammer() => Hammers("Hammer", [0f], slowMotion: true);

    /// <summary>Two hammers one behind the other, swinging against each other.</summary>
    public static GameObject TwinHammers() => Hammers("TwinHammers", [-1.4f, 1.4f], slowMotion: true);

    private static GameObject Hammers(string name, float[] depths, bool slowMotion)
    {
        var (root, c) = Begin(name, slowMotion);
        var t = root.Transform;
        // Above the camera's six units: the camera passes under the gantry, which never fills the view.
        const float top = 8.6f;
        foreach (var side in new[] { -1f, 1f })
            Column(t, side < 0 ? "PostL" : "PostR", Steel, new Vector3(side * 4.4f, top / 2, 0), 0.5f, top);
        Box(t, "Gantry", Steel, new Vector3(0, top, 0), new Vector3(9.3f, 0.5f, Math.Max(0.6f, depths.Length * 2.4f)));
        var behaviors = new List<SingleObjectBehavior>();
        for (var i = 0; i < depths.Length; i++)
        {
            var pivot = Node(t, "Pendulum", new Vector3(0, top - 0.1f, depths[i]), new Vector3(0, 0, i % 2 == 0 ? 40 : -40));
            Box(pivot.Transform, "Rod", Color.White, new Vector3(0, -3.5f, 0), new Vector3(0.2f, 6.9f, 0.2f));
            var head = Shape(pivot.Transform, "Head", Primitive.Cylinder, i % 2 == 0 ? Red : Purple, new Vector3(0, -7.2f, 0),
                new Vector3(1.1f, 1.9f, 1.1f), new Vector3(0, 0, 90));
            Hit(head, root);
            // The head lies across the course: its long side is the shadow's width.
            Shadow(head, new Vector2(2.1f, 1.2f));
            Column(pivot.Transform, "BandL", Yellow, new Vector3(-0.75f, -7.2f, 0), 1.16f, 0.14f, new Vector3(0, 0, 90));
            Column(pivot.Transform, "BandR", Yellow, new Vector3(0.75f, -7.2f, 0), 1.16f, 0.14f, new Vector3(0, 0, 90));
            behaviors.Add(Swing(pivot, new Vector3(0, 0, -40), new Vector3(0, 0, 40), 3.2f, towardsA: i % 2 == 0));
        }
        c.ObjectsBehaviors = behaviors.ToArray();
        return root;
    }

    /// <summary>A wheel of two long paddles turning over the course, like a paddle steamer's.</summary>
    public static GameObject PaddleWheel()
    {
        var (root, c) = Begin("PaddleWheel", slowMotion: true);
        var t = root.Transform;
        const float axle = 2.9f;
        foreach (var side in new[] { -1f, 1f })
            Box(t, side < 0 ? "StandL" : "StandR", Purple, new Vector3(side * 4.3f, axle / 2, 0), new Vector3(0.5f, axle, 0.9f));
        var wheel = Node(t, "Wheel", new Vector3(0, axle, 0));
        Column(wheel.Transform, "Axle", Steel, Vector3.Zero, 0.45f, 8.6f, new Vector3(0, 0, 90));
        for (var i = 0; i < 2; i++)
        {
            var arm = Node(wheel.Transform, "Arm", Vector3.Zero, new Vector3(180 * i, 0, 0));
            var paddle = Box(arm.Transform, "Paddle", i == 0 ? Yellow : Teal, new Vector3(0, -1.15f, 0), new Vector3(7.4f, 2f, 0.3f));
            Hit(paddle, root);
            Shadow(paddle, new Vector2(7.4f, 1.4f));
        }
        c.ObjectsBehaviors = [Spin(wheel, new Vector3(62, 0, 0))];
        return root;
    }
}
