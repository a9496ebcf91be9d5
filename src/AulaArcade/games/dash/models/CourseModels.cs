using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using static AulaArcade.Content.ModelKit;

namespace AulaArcade.Games.Dash;

/// <summary>
/// Pieces of a floating obstacle course: floor slabs, islands, checkpoint gates, the finish line, plaza, wall and
/// sign. Pieces that the course places turned (floors at (270, 0, 0)) build their model upright under a
/// correcting node, so every model here is made standing on y = 0 facing +z.
/// </summary>
public static class CourseModels
{
    public static readonly Color Lilac = Rgb(0xB9, 0xA6, 0xF2);
    public static readonly Color Mint = Rgb(0x4E, 0xD8, 0xA4);
    public static readonly Color Sun = Rgb(0xFF, 0xC8, 0x3A);
    public static readonly Color Rock = Rgb(0x8A, 0x6E, 0x5A);
    public static readonly Color Grass = Rgb(0x6C, 0xCB, 0x5F);

    /// <summary>
    /// A floor slab <paramref name="length"/> long whose top is <paramref name="topHeight"/> above its origin,
    /// placed turned by <paramref name="placedEuler"/>; its top is a solid collider.
    /// </summary>
    public static GameObject Floor(string name, Vector3 placedEuler, float length = 30f, float width = 8f, float topHeight = 2f,
        Texture2D? top = null, Color? rim = null)
    {
        var root = Node(null, name);
        var model = Upright(root.Transform, placedEuler).Transform;
        const float thickness = 0.8f;
        var slab = Shape(model, "Slab", Primitive.Cube, top == null ? Rgb(0xDD, 0xD4, 0xFA) : Color.White, new Vector3(0, topHeight - thickness / 2, 0),
            new Vector3(width, thickness, length), texture: top);
        slab.GameObject.AddComponent<BoxCollider>();
        var edge = rim ?? Lilac;
        if (top == null)
        {
            // Tiles across the course: they rush past during a dash and show the speed.
            for (var i = 0; i < 3; i++)
                Box(model, "Tile", Rgb(0xBF, 0xAE, 0xF4), new Vector3(0, topHeight + 0.005f, -length / 3 + i * length / 3), new Vector3(width, 0.02f, length / 6));
            Box(model, "Lane", Rgb(0xFF, 0xFF, 0xFF), new Vector3(0, topHeight + 0.01f, 0), new Vector3(0.35f, 0.02f, length));
        }
        Box(model, "RimL", edge, new Vector3(-width / 2 - 0.12f, topHeight - 0.25f, 0), new Vector3(0.3f, 0.7f, length)).Texture = ModelTextures.Bevel;
        Box(model, "RimR", edge, new Vector3(width / 2 + 0.12f, topHeight - 0.25f, 0), new Vector3(0.3f, 0.7f, length)).Texture = ModelTextures.Bevel;
        // Rock hanging under the slab: the course floats.
        Shape(model, "Underside", Primitive.Cone, Rock, new Vector3(0, topHeight - thickness - 1.6f, 0),
            new Vector3(width * 0.8f, 3.2f, length * 0.75f), new Vector3(180, 0, 0));
        return root;
    }

    /// <summary>A decorative floating island with grass, trees and a rock; it turns only about y.</summary>
    public static GameObject Island()
    {
        var root = Node(null, "Isla");
        var t = root.Transform;
        Column(t, "Grass", Grass, new Vector3(0, 0, 0), 9f, 0.8f);
        Column(t, "Soil", Rgb(0x9A, 0x70, 0x4E), new Vector3(0, -0.55f, 0), 8.6f, 0.4f);
        Shape(t, "Rock", Primitive.Cone, Rock, new Vector3(0, -3.2f, 0), new Vector3(8f, 5f, 8f), new Vector3(180, 0, 0));
        Tree(t, new Vector3(-2.2f, 0.4f, 1.2f), 1.1f, Rgb(0x3F, 0xA3, 0x4E));
        Tree(t, new Vector3(1.8f, 0.4f, -1.6f), 0.85f, Rgb(0x57, 0xB8, 0x45));
        Pine(t, new Vector3(1.2f, 0.4f, 2.4f), 1f);
        Ball(t, "Stone", Rgb(0xB8, 0xB2, 0xA8), new Vector3(-0.8f, 0.45f, -2.6f), new Vector3(1.2f, 0.7f, 0.9f));
        Ball(t, "Bush", Rgb(0x4C, 0xB0, 0x52), new Vector3(2.9f, 0.5f, 0.8f), new Vector3(1.3f, 0.8f, 1.1f));
        Ball(t, "Flowers", Rgb(0xFF, 0x7A, 0xB6), new Vector3(-3f, 0.45f, -0.9f), new Vector3(0.7f, 0.35f, 0.7f));
        return root;
    }

    private static void Tree(Transform parent, Vector3 at, float size, Color leaves)
    {
        var tree = Node(parent, "Tree", at).Transform;
        Column(tree, "Trunk", Rgb(0x8B, 0x5A, 0x36), new Vector3(0, 0.9f * size, 0), 0.35f * size, 1.8f * size);
        Ball(tree, "Crown", leaves, new Vector3(0, 2.2f * size, 0), new Vector3(2f, 1.8f, 2f) * size);
        Ball(tree, "Crown2", Darker(leaves, 0.88f), new Vector3(0.5f * size, 2.7f * size, 0.2f), new Vector3(1.3f, 1.2f, 1.3f) * size);
    }

    private static void Pine(Transform parent, Vector3 at, float size)
    {
        var tree = Node(parent, "Pine", at).Transform;
        Column(tree, "Trunk", Rgb(0x7A, 0x4E, 0x30), new Vector3(0, 0.5f * size, 0), 0.3f * size, 1f * size);
        Shape(tree, "Low", Primitive.Cone, Rgb(0x2F, 0x8F, 0x5A), new Vector3(0, 1.6f * size, 0), new Vector3(1.8f, 1.8f, 1.8f) * size);
        Shape(tree, "High", Primitive.Cone, Rgb(0x38, 0xA0, 0x62), new Vector3(0, 2.6f * size, 0), new Vector3(1.3f, 1.5f, 1.3f) * size);
    }

    /// <summary>A checkpoint: a trigger across the course between two posts with green pennants and a glowing floor line.</summary>
    public static GameObject Checkpoint(string tag, float width = 8f)
    {
        var root = Node(null, "NoQuestionCollider");
        root.Layer = CharacterModel.IgnoreRaycast;
        BoxTrigger(root, new Vector3(width, 3f, 1f), new Vector3(0, 1f, 0), tag);
        var t = root.Transform;
        var party = root.AddComponent<CheckpointCelebration>();
        var flags = new List<Transform>();
        var knobs = new List<Transform>();
        // The trigger sits half a unit up; the model stands on the floor.
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (width / 2 + 0.1f);
            Column(t, side < 0 ? "PostL" : "PostR", Color.White, new Vector3(x, 0.9f, 0), 0.22f, 2.8f);
            knobs.Add(Ball(t, side < 0 ? "KnobL" : "KnobR", Mint, new Vector3(x, 2.35f, 0), 0.36f, emissive: true).Transform);
            // The pennant hangs from a hinge on its post, so it waves about the post.
            var hinge = Node(t, side < 0 ? "FlagL" : "FlagR", new Vector3(x, 2f, 0));
            Box(hinge.Transform, "Pennant", Mint, new Vector3(-side * 0.45f, 0, 0), new Vector3(0.7f, 0.45f, 0.05f));
            flags.Add(hinge.Transform);
        }
        Box(t, "Line", Mint.WithAlpha(0.8f), new Vector3(0, -0.48f, 0), new Vector3(width, 0.04f, 0.4f), emissive: true);
        party.Flags = flags.ToArray();
        party.Knobs = knobs.ToArray();
        party.Sparkles = EffectModels.CheckpointSparkles(t, Mint, width);
        return root;
    }

    /// <summary>The finish line: a trigger and a chequered band across the floor, with a glow.</summary>
    public static GameObject FinishLine(string tag, float width = 8f)
    {
        var root = Node(null, "FinishLineCollider");
        root.Layer = CharacterModel.IgnoreRaycast;
        BoxTrigger(root, new Vector3(width + 2f, 4f, 1f), new Vector3(0, 2f, 0), tag);
        Shape(root.Transform, "Checks", Primitive.Cube, Color.White, new Vector3(0, 0.03f, 0), new Vector3(width, 0.05f, 1.4f),
            texture: ModelTextures.FinishCheck);
        return root;
    }

    /// <summary>The golden plaza at the end of the course, placed turned like the floors.</summary>
    public static GameObject FinalPlaza(Vector3 placedEuler)
    {
        var root = Floor("FinalPlatform", placedEuler, length: 15f, width: 12f, top: ModelTextures.GoldFloor, rim: Sun);
        var model = root.Transform.Find("Model")!;
        // Two podium steps for the dancers to stand around.
        Column(model, "Podium", Color.White, new Vector3(0, 2.1f, 3f), 3.2f, 0.2f);
        Column(model, "PodiumRim", Sun, new Vector3(0, 2.05f, 3f), 3.5f, 0.1f);
        return root;
    }

    /// <summary>The wall behind the finish, placed turned like the floors: a striped backdrop with balloons.</summary>
    public static GameObject FinishWall(Vector3 placedEuler)
    {
        var root = Node(null, "ParedMeta");
        root.AddComponent<Occluder>();
        var model = Upright(root.Transform, placedEuler).Transform;
        // Origin one unit below the floor.
        Shape(model, "Wall", Primitive.Cube, Color.White, new Vector3(0, 4f, 0), new Vector3(14f, 6f, 0.8f), texture: ModelTextures.GoldFloor);
        Box(model, "Top", Sun, new Vector3(0, 7.1f, 0), new Vector3(14.4f, 0.3f, 1f));
        Box(model, "Base", Lilac, new Vector3(0, 1.15f, 0), new Vector3(14.4f, 0.3f, 1f));
        var colours = EffectModels.Confetti;
        for (var i = 0; i < 7; i++)
        {
            var x = -6f + i * 2f;
            var y = 7.8f + (i % 2) * 0.5f;
            Ball(model, "Balloon", colours[i % colours.Length], new Vector3(x, y, -0.3f), new Vector3(0.8f, 0.95f, 0.8f));
            Column(model, "String", Color.White, new Vector3(x, y - 0.75f, -0.3f), 0.03f, 0.6f);
        }
        return root;
    }

    /// <summary>
    /// The finish sign: an arch with a chequered banner and a star on top. The course turns it (0, 180, 0) to face
    /// the camera and places it 1.75 above the floor.
    /// </summary>
    public static GameObject FinishSign(float heightAboveFloor = 1.75f)
    {
        var root = Node(null, "FinalLogo");
        root.AddComponent<Occluder>();
        var t = root.Transform;
        var floor = -heightAboveFloor;
        foreach (var side in new[] { -1f, 1f })
        {
            Column(t, side < 0 ? "PostL" : "PostR", Lilac, new Vector3(side * 4.6f, floor + 2.7f, 0), 0.5f, 5.4f);
            Ball(t, side < 0 ? "KnobL" : "KnobR", Sun, new Vector3(side * 4.6f, floor + 5.55f, 0), 0.7f, emissive: true);
        }
        Shape(t, "Banner", Primitive.Cube, Color.White, new Vector3(0, floor + 4.6f, 0), new Vector3(9.2f, 1.5f, 0.3f), texture: ModelTextures.FinishCheck);
        Box(t, "BannerTop", Sun, new Vector3(0, floor + 5.42f, 0), new Vector3(9.4f, 0.16f, 0.36f));
        Box(t, "BannerBottom", Sun, new Vector3(0, floor + 3.78f, 0), new Vector3(9.4f, 0.16f, 0.36f));
        var star = Node(t, "Star", new Vector3(0, floor + 6.5f, 0));
        Box(star.Transform, "A", Sun, Vector3.Zero, new Vector3(1f, 1f, 0.25f), new Vector3(0, 0, 45), emissive: true);
        Box(star.Transform, "B", Sun, Vector3.Zero, new Vector3(1f, 1f, 0.25f), emissive: true);
        star.AddComponent<Hover>();
        // It turns and bobs: it casts a (faint, it is high) shadow like everything that moves.
        var shadow = star.AddComponent<BlobShadow>();
        shadow.GroundHeight = 0f;
        shadow.Size = new Vector2(1.2f, 1.2f);
        return root;
    }

    /// <summary>
    /// A question marker, placed turned by <paramref name="placedEuler"/> and <paramref name="belowFloor"/> under
    /// the floor: a glowing pad, two question signs beside the course, sparkles in two colours and a trigger across it.
    /// </summary>
    public static GameObject QuestionMarker(string tag, Vector3 placedEuler, float belowFloor, out ParticleSystem blue, out ParticleSystem orange,
        float width = 8f)
    {
        var root = Node(null, "QuestionLogo");
        var model = Upright(root.Transform, placedEuler).Transform;
        var floor = Node(model, "Floor", new Vector3(0, belowFloor, 0)).Transform;

        var trigger = Node(floor, "Trigger", new Vector3(0, 1.5f, 0));
        trigger.Layer = CharacterModel.IgnoreRaycast;
        BoxTrigger(trigger, new Vector3(width, 3f, 1.2f), Vector3.Zero, tag);

        var purple = Rgb(0x8E, 0x5C, 0xFF);
        Column(floor, "Pad", purple.WithAlpha(0.85f), new Vector3(0, 0.03f, 0), 6.4f, 0.06f, emissive: true);
        Column(floor, "PadInner", Rgb(0xC9, 0xB2, 0xFF), new Vector3(0, 0.05f, 0), 4.6f, 0.06f, emissive: true);
        Column(floor, "PadCore", purple, new Vector3(0, 0.07f, 0), 2.6f, 0.06f, emissive: true);

        // Signs on posts at both sides of the course, never over it, so the character always stands in the clear.
        foreach (var side in new[] { -1f, 1f })
        {
            var sign = Node(floor, side < 0 ? "SignL" : "SignR", new Vector3(side * (width / 2 + 1.4f), 0, 0)).Transform;
            Column(sign, "Post", Color.White, new Vector3(0, 1.5f, 0.1f), 0.28f, 3f);
            Box(sign, "Board", purple, new Vector3(0, 3.9f, 0), new Vector3(2.7f, 2.7f, 0.3f));
            // The face looks back along the course, towards the camera (a plane faces up until turned).
            Shape(sign, "Face", Primitive.Plane, Color.White, new Vector3(0, 3.9f, -0.16f), new Vector3(2.44f, 1f, 2.44f),
                new Vector3(-90, 0, 0), emissive: true, texture: ModelTextures.QuestionBoardFace);
            Ball(sign, "Lamp", Sun, new Vector3(0, 5.45f, 0), 0.4f, emissive: true);
        }
        blue = EffectModels.MarkerSparkles(floor, "ParticlesBlue", EffectModels.Blue, new Vector3(0, 0.1f, 0));
        orange = EffectModels.MarkerSparkles(floor, "ParticlesOrange", EffectModels.Orange, new Vector3(0, 0.1f, 0));
        return root;
    }
}
