/*
 * Builds each piece by making a parentless root, hanging shapes, colliders and behaviour
 * components on it, and handing the result back as a template. Drawn shapes and colliders are
 * separate: Solid gives a node the tag and layer that pole rays look for, while Box, Ball and
 * Shape only add the picture. PlayerBall ties the most together, since it also builds the poles,
 * the hit mark and the hit effects and stores them in the player controller. The state shared
 * between calls is the brick texture cache, the pole's animator controller and the attach layer's
 * name.
 */
using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using static AulaArcade.Content.ModelKit;

namespace AulaArcade.Games.TowerClimb;

/// <summary>
/// The pieces of the tower climb, built from the engine's primitives as templates. Every tower piece is placed
/// at (0, y, 17) with its pivot at its bottom; its front face lies at local z −8.1 (world z 8.9), where the
/// ball's attach ray (world z 5 to 10 in front of a ball at z 0) meets it. What the ball meets in its own
/// column (rings, coins, save platforms) lies at local z −17, world z 0.
/// </summary>
public static class TowerModels
{
    /// <summary>
    /// Stones, colliders, pillars, plates and crown take their widths from this, but the side
    /// decorations use fixed x values such as 4.4 and 7.6, which have to be moved by hand if it
    /// changes.
    /// </summary>
    public const float Width = 14f;
    public const float Depth = 16.2f;
    /// <summary>
    /// The front plane of the stones. Subtracting from it brings a part towards the ball, adding to
    /// it moves the part back along the tower's side.
    /// </summary>
    public const float FaceZ = -Depth / 2f;
    /// <summary>From a piece at z 17 to the ball's column at z 0.</summary>
    public const float BallColumnZ = -G3_GameController.POSITION_IN_Z;
    /// <summary>
    /// Half the side of the target's square collider and the radius of its outer red ring, so
    /// picture and hit area grow together.
    /// </summary>
    public const float TargetRadius = 2.6f;
    /// <summary>
    /// Sets both the drawn sphere and the collider, whose radius is half of it, 0.6.
    /// </summary>
    public const float BallDiameter = 1.2f;
    public static readonly Color Gold = Rgb(0xFF, 0xC8, 0x3A);

    /// <summary>The physics layer of everything a pole may meet; defined here once for the whole program.</summary>
    public const int AttachLayerIndex = 13;

    /// <summary>
    /// Runs after the field initialisers, at the first use of a static member. Reading a constant
    /// such as AttachLayerIndex does not trigger it, so code that asks for the layer by name calls
    /// DefineLayers first.
    /// </summary>
    static TowerModels() => Layers.Define(AttachLayerIndex, G3_PlayerController.AttachLayer);

    /// <summary>Makes sure the layer has its name before a query asks for it by name.</summary>
    public static void DefineLayers() => Layers.Define(AttachLayerIndex, G3_PlayerController.AttachLayer);

    /// <summary>Plate layouts (bottom and top of each plate, above the section's foot), clear of the targets beside them.</summary>
    public static readonly (float From, float To)[][] PlateLayouts =
    {
        new[] { (5f, 33f) },
        new[] { (0f, 6.5f), (15f, 37f) },
        new[] { (9.5f, 13.5f), (21.5f, 36f) },
    };

    // ---------------------------------------------------------------- tower sections

    private static readonly Dictionary<(TowerLook, int, int), Texture2D> Bricks = new();

    /// <summary>Stones of about the same size on every face: the picture holds as many courses as the face is high.</summary>
    private static Texture2D BrickTexture(TowerLook look, float height, float width = Width)
    {
        // Ice is laid in bigger blocks than stone, so it divides the same face into fewer rows and
        // columns.
        var ice = look.Scenery == TowerScenery.Ice;
        // A block 12 high gets 12 / 1.18 = 10.2, so 10 rows, or 6 in ice. The floor of two keeps a
        // very low face from rounding down to one course or none.
        var rows = Math.Max(2, (int)MathF.Round(height / (ice ? 2.0f : 1.18f)));
        // The normal width of 14 gives 5 columns, or 3 in ice; the crown's 18 gives 6, or 4 in
        // ice.
        var cols = Math.Max(2, (int)MathF.Round(width / (ice ? 4.6f : 2.8f)));
        // One lock spans the lookup and the insertion, because a Dictionary cannot take concurrent
        // writes and two callers could otherwise both paint the same texture.
        lock (Bricks)
        {
            // The key holds the rounded counts, not the size, so faces of nearly equal height
            // share one picture. Callers receive the same texture object, so changing it for one
            // piece would change the others too.
            if (Bricks.TryGetValue((look, rows, cols), out var t)) return t;
            t = TowerTextures.Bricks(look.Stone, look.StoneDark, look.Mortar, rows, cols, glossy: ice);
            Bricks[(look, rows, cols)] = t;
            return t;
        }
    }

    /// <summary>
    /// Makes an invisible body that pole rays can hit. The layer decides whether a ray sees it at
    /// all, and the tag tells the hit code what was met: stone or plate. The caller adds the
    /// picture separately.
    /// </summary>
    private static GameObject Solid(Transform parent, string name, string tag, Vector3 center, Vector3 size)
    {
        var go = Node(parent, name, center);
        go.Tag = tag;
        go.Layer = AttachLayerIndex;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>A face block: the stones and a collider that takes poles.</summary>
    private static void Block(Transform root, TowerLook look, float from, float to, string name = "Block")
    {
        // Pieces have their pivot at the bottom, but cubes are placed by their middle: from 28 to
        // 40 gives h 12 and a centre at 28 + 6 = 34.
        var h = to - from;
        var centre = new Vector3(0, from + h / 2, 0);
        // The picture and the collider below share centre and size. Change them together, or poles
        // will stick in the air or sink into the stone.
        Shape(root, name, Primitive.Cube, Color.White, centre, new Vector3(Width, h, Depth), texture: BrickTexture(look, h));
        Solid(root, name + "Face", "TowerBase_G3", centre, new Vector3(Width, h, Depth));
    }

    /// <summary>Corner pillars and a ledge: they frame each section and show how far the climb has come.</summary>
    private static void Frame(Transform root, TowerLook look, float height, bool ledge = true)
    {
        // The pillars are centred at x ±6.5 and 1.3 wide, so they reach from 5.85 to 7.15 and wrap
        // the tower's edge at 7. They have no collider: a ray there goes on to the stone behind.
        foreach (var side in new[] { -1f, 1f })
            Box(root, "Pillar", look.StoneDark, new Vector3(side * (Width / 2 - 0.5f), height / 2, FaceZ - 0.15f), new Vector3(1.3f, height, 0.6f));
        // The ledge fills y 0 to 0.7, starting at the pivot, and its front lies 0.55 before the
        // face, ahead of the pillars' 0.45, so it runs unbroken across them.
        if (ledge) Box(root, "Ledge", look.Trim, new Vector3(0, 0.35f, FaceZ - 0.2f), new Vector3(Width + 0.6f, 0.7f, 0.7f));
    }

    /// <summary>Side decorations by look, away from the ball's column so they never take a pole or hide the ball.</summary>
    private static void Decorate(Transform root, TowerLook look, float height, int variant)
    {
        // Steps by two, so side takes just the values -1 and 1 and serves as the sign of x.
        for (var side = -1; side <= 1; side += 2)
        {
            // The widest part placed here is 2.4, so it covers 3.2 to 5.6: clear of the pillar
            // that starts at 5.85 and of the middle, where the ball climbs.
            var x = side * 4.4f;
            switch (look.Scenery)
            {
                case TowerScenery.Castle:
                    // Arched windows with dark glass, and a banner on alternate sections.
                    Box(root, "WindowFrame", look.Trim, new Vector3(x, height * 0.55f, FaceZ - 0.06f), new Vector3(2.2f, 4.2f, 0.1f));
                    // Set 0.06 further out than the frame with the same thickness, so the pane's
                    // front is never in the frame's plane and the two do not flicker.
                    Box(root, "Window", Rgb(0x3A, 0x4A, 0x7A), new Vector3(x, height * 0.55f, FaceZ - 0.12f), new Vector3(1.6f, 3.6f, 0.1f));
                    // A thin cylinder turned to face the camera. Its centre is on the pane's top
                    // edge, 3.6 / 2 = 1.8 above the middle, and its diameter is the pane's width,
                    // which rounds off the head.
                    Shape(root, "Arch", Primitive.Cylinder, Rgb(0x3A, 0x4A, 0x7A), new Vector3(x, height * 0.55f + 1.8f, FaceZ - 0.12f),
                        new Vector3(1.6f, 0.1f, 1.6f), new Vector3(90, 0, 0));
                    // Both values of side are odd, so an odd variant passes on both sides and an
                    // even one on neither: variant 1 gives 0 and 2, variant 0 gives -1 and 1.
                    if ((variant + side) % 2 == 0)
                    {
                        // Hangs outside the stone: 0.3 thick round x 7.4, it starts at 7.25, just
                        // past the pillar's outer edge at 7.15.
                        Box(root, "Banner", look.Trim, new Vector3(side * 7.4f, height * 0.3f, FaceZ + 0.5f), new Vector3(0.3f, 6f, 2.2f));
                        // The banner's outer side is at 7.55 and this patch reaches 7.585, so it
                        // shows as a thin raised emblem.
                        Box(root, "BannerGold", TowerModels.Gold, new Vector3(side * 7.56f, height * 0.3f, FaceZ + 0.5f), new Vector3(0.05f, 1.2f, 1.2f));
                    }
                    break;
                case TowerScenery.Desert:
                    // Carved glyph panels and lanterns.
                    Box(root, "Panel", look.Trim, new Vector3(x, height * 0.5f, FaceZ - 0.06f), new Vector3(2.4f, 5f, 0.1f));
                    // Turned 45 degrees into a diamond. Its diagonal is 1.2 × 1.41 = 1.7, which
                    // still fits the panel's 2.4.
                    Box(root, "Glyph", look.Accent, new Vector3(x, height * 0.5f + 1f, FaceZ - 0.12f), new Vector3(1.2f, 1.2f, 0.1f), new Vector3(0, 0, 45));
                    Box(root, "Glyph2", look.StoneDark, new Vector3(x, height * 0.5f - 1.2f, FaceZ - 0.12f), new Vector3(1.6f, 0.4f, 0.1f));
                    // With a diameter of 0.8 round x 7.6 it begins at 7.2, beside the pillar and
                    // not in it.
                    Ball(root, "Lantern", Rgb(0xFF, 0xD8, 0x7A), new Vector3(side * 7.6f, height * 0.75f, FaceZ - 0.4f), 0.8f, emissive: true);
                    break;
                case TowerScenery.Ice:
                    // Crystals growing out of the corners, and frosted panes.
                    Box(root, "Frost", Rgb(0xE8, 0xF8, 0xFF, 0xE0), new Vector3(x, height * 0.5f, FaceZ - 0.06f), new Vector3(2f, 3.6f, 0.1f));
                    // The cones take the negated angle, which leans them outwards: on the right
                    // side a turn of -35 about z tips the point towards positive x. The small
                    // crystal leans further, 45.5 degrees.
                    var tilt = side * 35f;
                    Shape(root, "Crystal", Primitive.Cone, look.Trim.WithAlpha(0.9f), new Vector3(side * 7.6f, height * (0.3f + 0.15f * variant % 3), FaceZ + 1.5f),
                        new Vector3(1.1f, 3.2f, 1.1f), new Vector3(0, 0, -tilt), emissive: true);
                    Shape(root, "CrystalSmall", Primitive.Cone, look.Accent.WithAlpha(0.9f), new Vector3(side * 7.3f, height * 0.7f, FaceZ + 3f),
                        new Vector3(0.7f, 2f, 0.7f), new Vector3(0, 0, -tilt * 1.3f), emissive: true);
                    break;
            }
        }
    }

    /// <summary>
    /// The variant reaches only the decorations, which have no colliders, so each variant gives
    /// poles the same surface.
    /// </summary>
    public static GameObject BaseCube(TowerLook look, int variant = 0)
    {
        var root = Node(null, "BaseCube");
        Block(root.Transform, look, 0, G3_GameController.SectionHeight);
        Frame(root.Transform, look, G3_GameController.SectionHeight);
        Decorate(root.Transform, look, G3_GameController.SectionHeight, variant);
        return root;
    }

    /// <summary>A section split by a deep gap: no pole holds in it, so the ball must be launched across.</summary>
    public static GameObject SeparatedCube(TowerLook look)
    {
        var root = Node(null, "SeparatedCube");
        var t = root.Transform;
        // The two blocks leave y 12 to 28 without a collider, which is what makes a pole fail
        // there. These heights are fixed while the frame below follows SectionHeight, so a change
        // of that constant has to be carried over here.
        Block(t, look, 0, 12, "Lower");
        Block(t, look, 28, 40, "Upper");
        // The back of the gap: a far wall in shadow, out of the attach ray's reach and with no collider.
        Box(t, "GapBack", Darker(look.StoneDark, 0.45f), new Vector3(0, 20, 4f), new Vector3(Width - 2.6f, 16, 8f));
        // Runs from local z -8 to 4: it starts just behind the face and passes under the back
        // wall, whose front is at 0, so no slit shows between them.
        Box(t, "GapFloor", Darker(look.StoneDark, 0.7f), new Vector3(0, 12.1f, -2f), new Vector3(Width - 2.6f, 0.2f, 12f));
        Box(t, "GapCeiling", Darker(look.StoneDark, 0.35f), new Vector3(0, 27.9f, -2f), new Vector3(Width - 2.6f, 0.2f, 12f));
        // Each side wall covers x 5.7 to 7. The back, floor and ceiling are 14 - 2.6 = 11.4 wide
        // and so fit exactly between the two.
        foreach (var side in new[] { -1f, 1f })
            Box(t, "GapWall", look.StoneDark, new Vector3(side * (Width / 2 - 0.65f), 20, 0), new Vector3(1.3f, 16, Depth));
        // Hazard chevrons on the lips of the gap.
        Box(t, "LipLow", look.Trim, new Vector3(0, 11.7f, FaceZ - 0.1f), new Vector3(Width, 0.6f, 0.3f));
        // Covers 28 to 28.6, as the lower lip covers 11.4 to 12, so the trim ends exactly where
        // the stone starts and stops holding poles.
        Box(t, "LipHigh", look.Trim, new Vector3(0, 28.3f, FaceZ - 0.1f), new Vector3(Width, 0.6f, 0.3f));
        Frame(t, look, G3_GameController.SectionHeight);
        return root;
    }

    /// <summary>Metal plates in one of the three layouts: bolted steel a pole cannot enter.</summary>
    public static GameObject MetalCube(TowerLook look, int layout)
    {
        // Layouts count from 0 and names from 1, so layout 0 becomes MetalCube1. An index outside
        // PlateLayouts throws. No stone is built here: the plates are meant to lie over a face
        // that is already there.
        var root = Node(null, $"MetalCube{layout + 1}");
        var t = root.Transform;
        var steel = look.Scenery == TowerScenery.Ice ? Rgb(0x8C, 0x98, 0xB0) : Rgb(0x9A, 0xA2, 0xAE);
        var i = 0;
        foreach (var (from, to) in PlateLayouts[layout])
        {
            var h = to - from;
            // Half a unit thick and centred 0.25 before the face, the plate touches the stone with
            // its back and stands 0.5 proud, so a ray from the ball meets the steel before the
            // stone.
            var centre = new Vector3(0, from + h / 2, FaceZ - 0.25f);
            var size = new Vector3(Width + 0.4f, h, 0.5f);
            // The node sits at the plate's middle, so its children below are measured from there
            // and the edges are at ±h / 2.
            var plate = Solid(t, $"Plate{i}", "Obstaculo_G3", centre, size);
            Shape(plate.Transform, "Steel", Primitive.Cube, Color.White, Vector3.Zero, size, texture: TowerTextures.Steel(steel));
            // Each stripe is 0.6 high and centred 0.3 inside the edge, so it ends flush with the
            // plate. At z -0.27 it comes slightly before the steel's front at -0.25.
            foreach (var edge in new[] { -1f, 1f })
                Shape(plate.Transform, "Stripe", Primitive.Cube, Color.White, new Vector3(0, edge * (h / 2 - 0.3f), -0.27f),
                    new Vector3(Width + 0.4f, 0.6f, 0.05f), texture: ModelTextures.Hazard);
            // Bolted panels about five units high: seams across, a rivet at each end and in the middle.
            var panels = Math.Max(1, (int)MathF.Round(h / 5f));
            // Runs to panels inclusive, as n panels have n + 1 borders. A plate 28 high has 28 / 5
            // = 5.6, so 6 panels, 7 rivet rows and 5 seams; one 4 high keeps a single panel, which
            // also keeps the division by panels valid.
            for (var k = 0; k <= panels; k++)
            {
                // Spreads the borders evenly between 0.7 inside the bottom and 0.7 inside the top.
                // For a height of 28 they run from -13.3 to 13.3 in steps of 4.43.
                var py = -h / 2 + 0.7f + (h - 1.4f) * k / panels;
                // The first and last borders lie next to the hazard stripes, so only the inner
                // ones get a seam.
                if (k > 0 && k < panels)
                    Box(plate.Transform, "Seam", Darker(steel, 0.55f), new Vector3(0, py, -0.27f), new Vector3(Width + 0.4f, 0.14f, 0.04f));
                // The outer rows are moved 0.3 towards the middle to clear the stripes, and the
                // inner ones 0.35 up so the rivets sit above their seam and not on it.
                foreach (var rx in new[] { -Width / 2 + 0.6f, -2.4f, 2.4f, Width / 2 - 0.6f })
                    Ball(plate.Transform, "Rivet", Darker(steel, 0.7f), new Vector3(rx, py + (k == 0 ? 0.3f : k == panels ? -0.3f : 0.35f), -0.28f), 0.36f);
            }
            i++;
        }
        return root;
    }

    public static GameObject QuestionCube(TowerLook look)
    {
        var root = Node(null, "QuestionCube");
        var t = root.Transform;
        // This section has its own height, so whatever stacks sections must advance by this value
        // here and not by SectionHeight.
        var h = G3_GameController.QuestionSectionHeight;
        Block(t, look, 0, h);
        // The band is only a picture standing 0.18 before the face. The block behind it keeps its
        // collider across the full height, so poles hold here too.
        Box(t, "Band", look.Accent, new Vector3(0, h / 2, FaceZ - 0.08f), new Vector3(Width + 0.2f, 2.4f, 0.2f), emissive: true);
        // Five studs at x -5.2, -2.6, 0, 2.6 and 5.2, the outer ones still inside the pillars.
        for (var k = -2; k <= 2; k++)
            Ball(t, "Stud", Color.White, new Vector3(k * 2.6f, h / 2, FaceZ - 0.2f), 0.5f, emissive: true);
        Frame(t, look, h);
        return root;
    }

    /// <summary>The foot: a wide stepped plinth on the ground, and the ground itself around it.</summary>
    public static GameObject TowerBase(TowerLook look)
    {
        var root = Node(null, "TowerBase");
        var t = root.Transform;
        // The steps stack from the ground: this one fills y 0 to 3, the next 3 to 5, and the trim
        // hides the upper edge. They have no colliders, unlike the ground.
        Box(t, "Step1", look.StoneDark, new Vector3(0, 1.5f, 0.5f), new Vector3(Width + 8, 3, Depth + 6));
        Box(t, "Step2", look.Stone, new Vector3(0, 4f, 0.5f), new Vector3(Width + 4, 2, Depth + 3));
        Box(t, "Trim", look.Trim, new Vector3(0, 5.1f, 0.5f), new Vector3(Width + 4.2f, 0.3f, Depth + 3.2f));
        // The node is half the box's height below zero, so the ground's top is at y 0, where the
        // drawn plane also lies. It is not put on the attach layer, so it stops bodies but takes
        // no poles.
        var ground = Node(t, "Ground", new Vector3(0, -0.5f, 40));
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 300);
        Shape(ground.Transform, "Surface", Primitive.Plane, look.Ground, new Vector3(0, 0.5f, 0), new Vector3(600, 1, 400));
        return root;
    }

    /// <summary>The crown of the tower: a wider platform with battlements (or its look's own edge) round the chest.</summary>
    public static GameObject FinalPlataform(TowerLook look)
    {
        var root = Node(null, "FinalPlataform");
        var t = root.Transform;
        // The crown fills what is left between the top of the last section and the chest's level,
        // so it follows both constants.
        const float h = G3_GameController.TopAboveLastSection - G3_GameController.SectionHeight;
        // It is 3 deeper than a section and moved back by 1.5, so all the extra depth goes to the
        // rear: 1.5 - 19.2 / 2 = -8.1, still flush with FaceZ. Moving it without this balance
        // would break the plane that poles meet.
        Shape(t, "Crown", Primitive.Cube, Color.White, new Vector3(0, h / 2, 1.5f), new Vector3(Width + 4, h, Depth + 3), texture: BrickTexture(look, h, Width + 4));
        // Repeats the crown's centre and size with the stone tag, so the ball can still hold on
        // during the last stretch.
        Solid(t, "CrownFace", "TowerBase_G3", new Vector3(0, h / 2, 1.5f), new Vector3(Width + 4, h, Depth + 3));
        Box(t, "Trim", look.Trim, new Vector3(0, 0.3f, FaceZ - 1.6f), new Vector3(Width + 4.4f, 0.6f, 0.6f));
        // Battlements along the back and sides; the front stays open so the ball can fly in.
        for (var k = 0; k < 6; k++)
        {
            // Six merlons from -8.5 to 8.5 need five steps of 17 / 5 = 3.4.
            var x = -Width / 2 - 1.5f + k * ((Width + 3) / 5f);
            Box(t, "Merlon", look.StoneDark, new Vector3(x, h + 1f, Depth / 2 + 2.3f), new Vector3(1.8f, 2f, 1.4f));
        }
        // Centred at x ±8.3 and 1.4 wide, the side merlons end at 9, flush with the crown's edge;
        // along z they stand at -2, 3 and 8.
        foreach (var side in new[] { -1f, 1f })
            for (var k = 0; k < 3; k++)
                Box(t, "Merlon", look.StoneDark, new Vector3(side * (Width / 2 + 1.3f), h + 1f, -2 + k * 5f), new Vector3(1.4f, 2f, 1.8f));
        return root;
    }

    // ---------------------------------------------------------------- rings

    private static GameObject Hoop(Transform parent, string name, Color colour, float radius, float thickness)
    {
        // The hoop hangs on a node at the ball's column, so scaling or turning that node works
        // about the hoop's centre and not about the tower's axis.
        var hoop = Node(parent, name, new Vector3(0, 0, BallColumnZ));
        const int pieces = 18;
        for (var k = 0; k < pieces; k++)
        {
            // One piece every 20 degrees, in the horizontal plane, so a ball flying straight up
            // passes through the opening.
            var a = k * MathF.Tau / pieces;
            var at = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            // An equal share of the circumference plus 15 per cent: at radius 2.3 that is 0.80
            // stretched to 0.92, so the straight pieces overlap and leave no notches.
            var length = MathF.Tau * radius / pieces * 1.15f;
            // The negative angle turns each piece's long z axis along the circle. At angle 0 the
            // piece lies at +x and needs no turn, since z already is the tangent there.
            Shape(hoop.Transform, "Piece", Primitive.Cube, colour, at, new Vector3(thickness, thickness, length),
                new Vector3(0, -a * 180f / MathF.PI, 0), emissive: true);
        }
        return hoop;
    }

    /// <summary>The question ring: a glowing hoop round the ball's path, held out from the face by two arms.</summary>
    public static GameObject Ring(TowerLook look)
    {
        var root = Node(null, "Ring");
        var t = root.Transform;
        // The tween gets this node alone. The arms and the trigger are its siblings, so they do
        // not follow what is done to the hoop's transform.
        var aro = Hoop(t, "Aro", look.Accent, 2.3f, 0.45f);
        // A child of the hoop, so zero is the hoop's middle. Flattened to 0.2 it reads as a thin
        // glowing film across the opening.
        Ball(aro.Transform, "Orb", Color.White.WithAlpha(0.35f), new Vector3(0, 0, 0), new Vector3(3.6f, 0.2f, 3.6f), emissive: true);
        var sparkles = EffectModels.MarkerSparkles(aro.Transform, "Sparkles", Color.White, Vector3.Zero);
        sparkles.ShapeRadius = 2.2f;
        // Each arm is -8.1 + 17 = 8.9 long and centred midway at z -12.55, so it reaches exactly
        // from the ball's column to the face.
        foreach (var side in new[] { -1f, 1f })
            Shape(t, "Arm", Primitive.Cylinder, look.Trim, new Vector3(side * 2.3f, 0, (BallColumnZ + FaceZ) / 2f),
                new Vector3(0.3f, FaceZ - BallColumnZ, 0.3f), new Vector3(90, 0, 0));
        var trigger = Node(t, "RingTrigger", new Vector3(0, 0, BallColumnZ));
        // The tag tells the question ring from the end ring, whose trigger has the same form but
        // another tag. Both are triggers, so the ball flies through without being stopped.
        BoxTrigger(trigger, new Vector3(4.4f, 1.6f, 4.4f), tag: "QuestionColliderGame3");
        root.AddComponent<AroTween>().Aro = aro.Transform;
        return root;
    }

    /// <summary>The end ring at the top: a wide golden hoop.</summary>
    public static GameObject FinalRing(TowerLook look)
    {
        var root = Node(null, "FinalRing");
        var t = root.Transform;
        var aro = Hoop(t, "Aro", TowerModels.Gold, 2.8f, 0.55f);
        var sparkles = EffectModels.MarkerSparkles(aro.Transform, "Sparkles", TowerModels.Gold, Vector3.Zero);
        sparkles.ShapeRadius = 2.6f;
        // On the root and not under the hoop, for the same reason as in Ring: the catching area
        // keeps its size while the hoop is animated.
        var trigger = Node(t, "EndTrigger", new Vector3(0, 0, BallColumnZ));
        BoxTrigger(trigger, new Vector3(5.2f, 1.6f, 5.2f), tag: "EndColliderGame3");
        root.AddComponent<AroTweenFinal>().Aro = aro.Transform;
        return root;
    }

    /// <summary>The curve of the final flight: up from the end ring, over the crown's edge and down into the chest.</summary>
    public static GameObject EndRoute()
    {
        var root = Node(null, "EndRoute");
        var t = root.Transform;
        // ChestZ is a world depth. Subtracting the depth at which pieces are placed turns it into
        // this root's local z.
        var chest = G3_GameController.ChestZ - G3_GameController.POSITION_IN_Z;
        Node(t, "P0", new Vector3(0, 0, BallColumnZ));
        Node(t, "P1", new Vector3(0, 12, BallColumnZ + 2));
        Node(t, "P2", new Vector3(0, 13, chest - 4));
        Node(t, "P3", new Vector3(0, 1.0f, chest));
        // Repeats the positions of P0 to P3 by hand. Nothing links the two lists, so a change to
        // the curve must be made in both.
        root.AddComponent<G3_SplineRoute>().controlPoints =
            [new(0, 0, BallColumnZ), new(0, 12, BallColumnZ + 2), new(0, 13, chest - 4), new(0, 1.0f, chest)];
        return root;
    }

    // ---------------------------------------------------------------- chest and wall

    public static GameObject TresureChest(TowerLook look)
    {
        var root = Node(null, "TresureChest");
        var t = root.Transform;
        var wood = Rgb(0x9A, 0x5A, 0x2E);
        var gold = TowerModels.Gold;
        const float w = 4.2f, h = 2.4f, d = 3.2f, wall = 0.3f;
        // A hollow box: the ball rests on its floor once the lid opens.
        void Part(string name, Vector3 centre, Vector3 size, Color colour)
        {
            // The collider and the picture take the same size from one argument, so a wall cannot
            // look different from what the ball touches.
            var go = Node(t, name, centre);
            go.AddComponent<BoxCollider>().Size = size;
            Shape(go.Transform, "Model", Primitive.Cube, colour, Vector3.Zero, size);
        }
        Part("Floor", new Vector3(0, 0.2f, 0), new Vector3(w, 0.4f, d), Darker(wood, 0.8f));
        // Each wall is moved inwards by half its thickness, so the outside measures exactly w by
        // d. The front spans z -1.6 to -1.3.
        Part("Front", new Vector3(0, h / 2, -d / 2 + wall / 2), new Vector3(w, h, wall), wood);
        Part("Back", new Vector3(0, h / 2, d / 2 - wall / 2), new Vector3(w, h, wall), wood);
        Part("Left", new Vector3(-w / 2 + wall / 2, h / 2, 0), new Vector3(wall, h, d), wood);
        Part("Right", new Vector3(w / 2 - wall / 2, h / 2, 0), new Vector3(wall, h, d), wood);
        Box(t, "BandFront", gold, new Vector3(0, h * 0.55f, -d / 2 - 0.02f), new Vector3(w + 0.05f, 0.35f, 0.08f));
        Box(t, "Lock", gold, new Vector3(0, h - 0.4f, -d / 2 - 0.06f), new Vector3(0.6f, 0.7f, 0.12f));
        // The heap fills y 1.4 to 2.2, below the rim at 2.4 so that the closed lid does not cut
        // it. It has no collider, so the ball sinks through it to the floor.
        Shape(t, "Gold", Primitive.Sphere, gold, new Vector3(0, h - 0.6f, 0), new Vector3(w - 0.8f, 0.8f, d - 0.8f), emissive: true);

        // The lid turns about its hinge along the back edge; the hinge node's own up axis is that edge.
        var lid = Node(t, "ChestLid", new Vector3(0, h, d / 2), new Vector3(0, 0, -90));
        // Undoes the hinge's turn of -90, so the parts of the lid can be placed in the chest's own
        // axes. While the lid is shut, x, y and z here mean the same as on the root.
        var model = Node(lid.Transform, "LidModel", Vector3.Zero, new Vector3(0, 0, 90));
        // Moved forward by half the depth so the slab covers the box while its back edge stays on
        // the hinge. Centred on the hinge it would turn about its own middle.
        var slab = Node(model.Transform, "Lid", new Vector3(0, 0.3f, -d / 2));
        slab.AddComponent<BoxCollider>().Size = new Vector3(w + 0.2f, 0.6f, d + 0.1f);
        Shape(slab.Transform, "Model", Primitive.Cube, Darker(wood, 1.1f), Vector3.Zero, new Vector3(w + 0.2f, 0.6f, d + 0.1f));
        Shape(slab.Transform, "Dome", Primitive.Cylinder, wood, new Vector3(0, 0.3f, 0), new Vector3(d, w + 0.1f, 1.2f), new Vector3(0, 0, 90));
        Box(slab.Transform, "LidBand", gold, new Vector3(0, 0.5f, -d / 2 - 0.02f), new Vector3(w + 0.3f, 0.3f, 0.08f));

        var burst = Node(t, "CoinEffect", new Vector3(0, h, 0));
        // Starts switched off and is handed to the chest component below as its coin effect.
        burst.SetActive(false);
        var coins = EffectModels.Particles(burst.Transform, "Coins", Vector3.Zero);
        coins.Loop = false;
        coins.Duration = 0.6f;
        coins.RateOverTime = 30f;
        coins.Bursts = [new ParticleBurst(0f, 60)];
        coins.Shape = ParticleShape.Cone;
        coins.ShapeAngle = 30f;
        coins.ShapeRadius = 0.8f;
        coins.StartSpeed = new FloatRange(7f, 13f);
        coins.StartLifetime = new FloatRange(1.2f, 2f);
        coins.StartSize = new FloatRange(0.3f, 0.55f);
        coins.StartColorPalette = [gold, Rgb(0xFF, 0xE6, 0x8A), Color.White];
        coins.GravityModifier = 1.4f;
        coins.SimulationSpace = ParticleSpace.World;
        coins.PlayOnAwake = false;
        // Room to spare: the burst of 60 and 30 a second for 0.6 seconds come to about 78 coins.
        coins.MaxParticles = 140;

        // The component learns of the lid and the coins only through these two fields, so whoever
        // renames or rebuilds those nodes has to keep them assigned.
        var open = root.AddComponent<G3_OpenChest>();
        open.ChestLid = lid.Transform;
        open.CoinEffect = burst;
        return root;
    }

    /// <summary>The wall behind the chest, in the look's own style.</summary>
    public static GameObject KorvaniPartition(TowerLook look)
    {
        var root = Node(null, "KorvaniPartition");
        var t = root.Transform;
        // The wall stands on its pivot, 9 high, and the cap overlaps its top from 8.9 to 9.5.
        // Nothing in this piece has a collider.
        Shape(t, "Wall", Primitive.Cube, Color.White, new Vector3(0, 4.5f, 0), new Vector3(Width + 2, 9, 1.2f), texture: BrickTexture(look, 9, Width + 2));
        Box(t, "Cap", look.Trim, new Vector3(0, 9.2f, 0), new Vector3(Width + 2.6f, 0.6f, 1.6f));
        Box(t, "Arch", Darker(look.StoneDark, 0.5f), new Vector3(0, 4f, -0.62f), new Vector3(5f, 6f, 0.05f));
        // A disc as wide as the arch, centred on its top edge: the box ends at 4 + 3 = 7, so the
        // upper half of the disc makes the round head.
        Shape(t, "ArchTop", Primitive.Cylinder, Darker(look.StoneDark, 0.5f), new Vector3(0, 7f, -0.62f), new Vector3(5f, 0.05f, 5f), new Vector3(90, 0, 0));
        foreach (var side in new[] { -1f, 1f })
        {
            Box(t, "Flagpole", Rgb(0x6A, 0x5A, 0x4A), new Vector3(side * 6.5f, 12f, 0), new Vector3(0.25f, 6f, 0.25f));
            // The offset of 1.1 is added on both sides and not multiplied by side, so both flags
            // blow to the right of their poles.
            Box(t, "Flag", look.Accent, new Vector3(side * 6.5f + 1.1f, 14f, 0), new Vector3(2f, 1.3f, 0.08f));
        }
        return root;
    }

    // ---------------------------------------------------------------- targets and coins

    /// <summary>A bull's eye: three rings on a wooden back, standing a little proud of the face so a pole meets it first.</summary>
    public static GameObject BullEye(TowerLook look)
    {
        var root = Node(null, "BullEye");
        var t = root.Transform;
        // The node lies on the face plane, so the depths of the box, the discs and the shards
        // below are distances from the stone, negative towards the ball.
        var target = Node(t, "Target", new Vector3(0, 0, FaceZ));
        target.Tag = "TargetG3";
        target.Layer = AttachLayerIndex;
        var box = target.AddComponent<BoxCollider>();
        // With its centre 0.45 forward, the box reaches from the stone to 0.9 before it. That is
        // also ahead of a metal plate's 0.5, so a pole meets the target first.
        box.Size = new Vector3(TargetRadius * 2, TargetRadius * 2, 0.9f);
        box.Center = new Vector3(0, 0, -0.45f);
        target.AddComponent<G3_TargetPoint>();
        // The discs have a node of their own because G3_TargetBurst scales it up and then to
        // nothing. The collider and the shards stay outside it and keep their size.
        var faceRoot = Node(target.Transform, "Rings");
        var red = Rgb(0xE8, 0x3A, 0x3A);
        Disc(faceRoot.Transform, "Back", Rgb(0x7A, 0x4E, 0x2E), TargetRadius + 0.25f, -0.2f, 0.4f);
        // From here each smaller disc lies 0.07 further out than the one before, so it shows on
        // top and the coplanar fronts never flicker.
        Disc(faceRoot.Transform, "Outer", red, TargetRadius, -0.45f, 0.1f);
        Disc(faceRoot.Transform, "Middle", Color.White, 2f, -0.52f, 0.1f);
        Disc(faceRoot.Transform, "Inner", red, 1f, -0.59f, 0.1f);
        Disc(faceRoot.Transform, "Centre", TowerModels.Gold, 0.35f, -0.66f, 0.1f);
        var shards = EffectModels.Particles(target.Transform, "Shards", new Vector3(0, 0, -0.8f), new Vector3(-90, 0, 0));
        // The shards wait for Burst, which finds this system by searching the root's children, so
        // it must stay somewhere below the root.
        shards.PlayOnAwake = false;
        shards.Loop = false;
        shards.Duration = 0.2f;
        shards.RateOverTime = 0f;
        shards.Bursts = [new ParticleBurst(0f, 40)];
        shards.Shape = ParticleShape.Sphere;
        shards.ShapeRadius = 1.2f;
        shards.StartSpeed = new FloatRange(4f, 9f);
        shards.StartLifetime = new FloatRange(0.4f, 0.9f);
        shards.StartSize = new FloatRange(0.2f, 0.45f);
        shards.StartColorPalette = [red, Color.White, Gold];
        shards.ColorOverLifetimeEnd = new Color(1, 1, 1, 0);
        shards.GravityModifier = 1.2f;
        shards.SimulationSpace = ParticleSpace.World;
        shards.MaxParticles = 50;
        // Without Rings a burst would only record its zone and return, showing nothing.
        root.AddComponent<G3_TargetBurst>().Rings = faceRoot.Transform;
        return root;
    }

    /// <summary>
    /// A cylinder's axis is y, so the turn of 90 about x points it at the camera: the size's x and
    /// z are then the diameter and y the thickness.
    /// </summary>
    private static void Disc(Transform parent, string name, Color colour, float radius, float z, float thickness) =>
        Shape(parent, name, Primitive.Cylinder, colour, new Vector3(0, 0, z), new Vector3(radius * 2, thickness, radius * 2), new Vector3(90, 0, 0));

    private static GameObject Coin(Transform parent, Vector3 at)
    {
        var coin = Node(parent, "Coin", at);
        var model = Node(coin.Transform, "Model");
        Shape(model.Transform, "Face", Primitive.Cylinder, TowerModels.Gold, Vector3.Zero, new Vector3(1.4f, 0.22f, 1.4f), new Vector3(90, 0, 0));
        // Slightly thicker than the face, 0.26 against 0.22, so it stands out by 0.02 on both
        // sides and shows whichever way the coin is turned.
        Shape(model.Transform, "Mark", Primitive.Cylinder, Rgb(0xFF, 0xE6, 0x8A), Vector3.Zero, new Vector3(0.8f, 0.26f, 0.8f), new Vector3(90, 0, 0), emissive: true);
        // The trigger and its tag are on a child, so code that receives this collider has to go up
        // to the parent to reach the whole coin.
        var hit = Node(coin.Transform, "Hit");
        hit.Tag = "CoinGame2";
        var sphere = hit.AddComponent<SphereCollider>();
        // Wider than the drawn radius of 0.7, so a near miss still collects the coin.
        sphere.Radius = 0.9f;
        sphere.IsTrigger = true;
        coin.AddComponent<G3_CoinMovement>();
        coin.AddComponent<G3_WallShadow>().Size = 1.2f;
        return coin;
    }

    public static GameObject StaticCoins()
    {
        var root = Node(null, "StaticCoins");
        // Heights 12, 18 and 24 above the section's foot, all in the ball's own column.
        for (var k = 0; k < 3; k++) Coin(root.Transform, new Vector3(0, 12 + 6 * k, BallColumnZ));
        return root;
    }

    public static GameObject MovingCoins()
    {
        var root = Node(null, "MovingCoins");
        var controller = root.AddComponent<G3_CoinMovementController>();
        // Added from the bottom up at 10, 16, 22 and 28, so the index in the list follows the
        // height. Coin adds the movement component to each one, so the lookup cannot come back
        // null.
        for (var k = 0; k < 4; k++)
            controller.Coins.Add(Coin(root.Transform, new Vector3(3, 10 + 6 * k, BallColumnZ)).GetComponent<G3_CoinMovement>()!);
        return root;
    }

    // ---------------------------------------------------------------- save platform

    /// <summary>A springy pad in front of the face: a ball falling on it is thrown back up.</summary>
    public static G3_MovePlataform SavePlataform(TowerLook look)
    {
        var root = Node(null, "SavePlataform");
        var t = root.Transform;
        // Half the height of 0.8 below the root, so the root's y is the surface the ball lands on.
        // Along z the pad covers -6.7 to 2.3.
        var centre = new Vector3(0, -0.4f, -2.2f);
        var size = new Vector3(5f, 0.8f, 9f);
        var pad = Node(t, "Pad", centre);
        pad.AddComponent<BoxCollider>().Size = size;
        Shape(pad.Transform, "Frame", Primitive.Cube, Rgb(0x3A, 0x3A, 0x48), Vector3.Zero, size);
        // The spring and the stripes rise only 0.05 and 0.08 above the frame and have no collider,
        // so the ball meets the frame's top.
        Shape(pad.Transform, "Spring", Primitive.Cube, look.Accent, new Vector3(0, 0.42f, 0), new Vector3(4.2f, 0.06f, 8.2f), emissive: true);
        for (var k = -1; k <= 1; k += 2)
            Shape(pad.Transform, "Stripe", Primitive.Cube, Color.White, new Vector3(k * 1.4f, 0.46f, 0), new Vector3(0.3f, 0.04f, 8.2f), emissive: true);
        // Struts back to the face, so the pad visibly hangs from the tower.
        foreach (var side in new[] { -1f, 1f })
            Shape(t, "Strut", Primitive.Cube, Rgb(0x55, 0x55, 0x66), new Vector3(side * 2.2f, -0.6f, (2.3f + 8.9f - 3.7f) / 2f + 0.5f),
                new Vector3(0.3f, 0.3f, 6.5f));
        // Returns the component and not the root, so the caller can set the platform up without a
        // lookup.
        return root.AddComponent<G3_MovePlataform>();
    }

    // ---------------------------------------------------------------- pole and marks

    public static readonly AnimatorController PoleController = MakePoleController();

    /// <summary>
    /// Called once by the field initialiser above, so the poles share one controller and a change
    /// to it reaches them all.
    /// </summary>
    private static AnimatorController MakePoleController()
    {
        var c = new AnimatorController("Vara");
        c.AddFloat("Force");
        c.AddState("Bend", 1f, loop: true);
        return c;
    }

    /// <summary>The bending pole: segments from the ball (tip, local z 0.2) to the face (local z 9.1).</summary>
    public static GameObject AnimatedPole(TowerLook look)
    {
        var root = Node(null, "VaraDardoAnimated");
        root.Tag = G3_PlayerController.PoleTag;
        var t = root.Transform;
        var body = root.AddComponent<Rigidbody>();
        // Kinematic and free of gravity, so forces and collisions do not push the pole: it goes
        // where scripts put it.
        body.IsKinematic = true;
        body.UseGravity = false;
        var punta = Node(t, "Punta", new Vector3(0, 0, 0.2f));
        Ball(punta.Transform, "Hook", Rgb(0x44, 0x44, 0x50), Vector3.Zero, 0.35f);
        const int segments = 7;
        var list = new Transform[segments];
        // From the tip at 0.2 this ends at 9.1, where the trigger sits. The bend component gets
        // the same length and tip depth below, so change these numbers together.
        var length = 8.9f;
        for (var i = 0; i < segments; i++)
        {
            // The segments get no position here and start piled up at the pole's origin. The list
            // passed to the bend component is what lets them be laid along the pole.
            var seg = Node(t, $"Segment{i}");
            var colour = i % 2 == 0 ? look.Trim : Color.Lerp(look.Trim, Color.White, 0.45f);
            // Each is 8.9 / 7 = 1.27 long, stretched by 8 per cent to 1.37, so neighbours overlap
            // and the joints stay closed when the pole bends.
            Shape(seg.Transform, "Model", Primitive.Cylinder, colour, Vector3.Zero, new Vector3(0.24f, length / segments * 1.08f, 0.24f), new Vector3(90, 0, 0));
            list[i] = seg.Transform;
        }
        var socket = Node(t, "Socket", new Vector3(0, 0, 9.0f));
        Shape(socket.Transform, "Model", Primitive.Cylinder, Rgb(0x33, 0x33, 0x3A), Vector3.Zero, new Vector3(0.6f, 0.2f, 0.6f), new Vector3(90, 0, 0));
        var hit = Node(t, "TipTrigger", new Vector3(0, 0, 9.1f));
        // The trigger is 1.6 deep round z 9.1 and so covers 8.3 to 9.9. With the pole at world z 0
        // it reaches through the face plane at 8.9.
        BoxTrigger(hit, new Vector3(0.6f, 0.6f, 1.6f));
        var animator = root.AddComponent<Animator>();
        animator.Controller = PoleController;
        var bend = root.AddComponent<G3_VaraBend>();
        bend.Animator = animator;
        bend.Segments = list;
        bend.Tip = punta.Transform;
        bend.Length = length;
        bend.TipZ = 0.2f;
        root.AddComponent<G3_AnimatedVara>().Punta = punta.Transform;
        return root;
    }

    /// <summary>
    /// A flat mark without collider or layer, so it cannot catch the next pole.
    /// </summary>
    public static GameObject HitDot()
    {
        var root = Node(null, "VaraHitDot");
        Shape(root.Transform, "Dot", Primitive.Cylinder, Rgb(0x2A, 0x22, 0x20, 0xD0), Vector3.Zero, new Vector3(0.75f, 0.05f, 0.75f), new Vector3(90, 0, 0));
        Shape(root.Transform, "Crack", Primitive.Cube, Rgb(0x2A, 0x22, 0x20, 0x90), new Vector3(0.35f, 0.2f, 0), new Vector3(0.7f, 0.07f, 0.04f), new Vector3(0, 0, 30));
        return root;
    }

    /// <summary>The thrown pole (offered): a short dart.</summary>
    public static GameObject ThrownPole(TowerLook look)
    {
        var root = Node(null, "VaraDardo");
        // Nine long and centred at 4.5, so the dart starts at the root's origin and ends at z 9,
        // where the tip's trigger is centred.
        Shape(root.Transform, "Model", Primitive.Cylinder, look.Trim, new Vector3(0, 0, 4.5f), new Vector3(0.22f, 9f, 0.22f), new Vector3(90, 0, 0));
        BoxTrigger(Node(root.Transform, "Tip", new Vector3(0, 0, 9f)), new Vector3(0.4f, 0.4f, 0.8f));
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        root.AddComponent<G3_VaraPlayerController>();
        // The template stays inactive, so a copy has to be switched on before it shows or moves.
        root.SetActive(false);
        return root;
    }

    // ---------------------------------------------------------------- effects

    private static GameObject Burst(string name, Color[] palette, int count, FloatRange speed, float gravity, float size, float seconds)
    {
        // Shared recipe for the hit effects: one puff of count particles at time 0 and nothing
        // afterwards, because the steady rate is zero and the system does not loop.
        var root = Node(null, name);
        var ps = EffectModels.Particles(root.Transform, "Particles", Vector3.Zero, new Vector3(-90, 0, 0));
        ps.Loop = false;
        ps.Duration = 0.2f;
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.StartSpeed = speed;
        // Particles live between half the given time and all of it, so they thin out gradually and
        // do not vanish together.
        ps.StartLifetime = new FloatRange(seconds * 0.5f, seconds);
        ps.StartSize = new FloatRange(size * 0.5f, size);
        ps.StartColorPalette = palette;
        ps.ColorOverLifetimeEnd = new Color(1, 1, 1, 0);
        ps.GravityModifier = gravity;
        ps.SimulationSpace = ParticleSpace.World;
        ps.MaxParticles = count + 10;
        // The last particle dies after seconds, as all are born at the start. The extra 0.3 keeps
        // the object from being removed under it; parts added by the callers must finish in that
        // time too.
        root.AddComponent<AutoDestroy>().Seconds = seconds + 0.3f;
        return root;
    }

    /// <summary>Dust and chips where a pole goes into the stone, with a flash.</summary>
    public static GameObject TowerHit(TowerLook look)
    {
        var root = Burst("FX_TowerHit", [look.Dust, look.StoneDark, Color.White], 26, new FloatRange(2f, 6f), 0.9f, 0.35f, 0.8f);
        // The flash has its own node so that its swelling does not scale the particles. It lasts
        // 0.2 seconds, well within the effect's 0.8 + 0.3.
        var flash = Node(root.Transform, "Flash");
        Ball(flash.Transform, "Flash", Color.White.WithAlpha(0.7f), Vector3.Zero, 1.4f, emissive: true);
        flash.AddComponent<Swell>().Seconds = 0.2f;
        return root;
    }

    /// <summary>Bright sparks off the metal and a hard white flash: the pole is refused.</summary>
    public static GameObject ObstacleHit()
    {
        // Faster, smaller and heavier particles than on stone, so they read as sparks. Flash and
        // cross take 0.18 and 0.45 seconds, and the whole is removed after 0.9.
        var root = Burst("FX_ObstacleHit", [Rgb(0xFF, 0xF4, 0xB0), Rgb(0xFF, 0xB0, 0x3A), Color.White], 34, new FloatRange(6f, 12f), 1.6f, 0.22f, 0.6f);
        var flash = Node(root.Transform, "Flash");
        Ball(flash.Transform, "Flash", Rgb(0xFF, 0xF8, 0xD0, 0xC0), Vector3.Zero, 2f, emissive: true);
        flash.AddComponent<Swell>().Seconds = 0.18f;
        var cross = Node(root.Transform, "Cross");
        // Two bars turned by 45 and -45 degrees make an X. Both hang on one node, so a single
        // Swell grows them together.
        Box(cross.Transform, "A", Rgb(0xFF, 0x4D, 0x4D), Vector3.Zero, new Vector3(2.2f, 0.3f, 0.05f), new Vector3(0, 0, 45), emissive: true);
        Box(cross.Transform, "B", Rgb(0xFF, 0x4D, 0x4D), Vector3.Zero, new Vector3(2.2f, 0.3f, 0.05f), new Vector3(0, 0, -45), emissive: true);
        cross.AddComponent<Swell>().Seconds = 0.45f;
        cross.GetComponent<Swell>()!.Growth = 1.4f;
        return root;
    }

    /// <summary>
    /// Takes no look, so coins burst in the same colours on every tower.
    /// </summary>
    public static GameObject CoinDestruction() =>
        Burst("FX_CoinDestruction", [TowerModels.Gold, Rgb(0xFF, 0xE6, 0x8A), Color.White], 24, new FloatRange(3f, 7f), 0.5f, 0.3f, 0.7f);

    // ---------------------------------------------------------------- balls

    /// <summary>One of the six balls, with its own colour and markings; all bounce the same.</summary>
    public static GameObject PlayerBall(int index, TowerLook look)
    {
        var root = Node(null, $"PlayerBall{index}");
        root.Tag = "Player";
        root.Layer = 2; // "Ignore Raycast": the ball is never the ground of its own shadow or a pole's target
        var body = root.AddComponent<Rigidbody>();
        // One physics step of a launch force of 10 at this mass gives 20 units a second: 20 to 60 for the pulls.
        body.Mass = 0.01f;
        body.AngularDrag = 1f;
        // The ball starts with the locks the player controller defines for hanging.
        body.Constraints = G3_PlayerController.HangingLocks;
        root.AddComponent<SphereCollider>().Radius = BallDiameter / 2f;
        var model = Node(root.Transform, "Model");
        // The colour index is clamped but the markings below are not: 7 gives the last colour and
        // -1 the first, and both fall to the default marking, the eye.
        var colour = MenuArt.BallColours[Math.Clamp(index, 0, MenuArt.BallColours.Length - 1)];
        var dark = Color.Lerp(colour, Color.Black, 0.35f);
        var m = model.Transform;
        Ball(m, "Ball", colour, Vector3.Zero, BallDiameter);
        Ball(m, "Shine", Color.White.WithAlpha(0.55f), new Vector3(-0.22f, 0.26f, -0.44f), 0.28f, emissive: true);
        // Three per cent wider than the ball, 1.236 against 1.2, so a band stands out by about
        // 0.02 and is not buried in the sphere. The cases only turn it.
        var band = new Vector3(BallDiameter * 1.03f, 0.16f, BallDiameter * 1.03f);
        switch (index)
        {
            case 0:
                Shape(m, "Ring", Primitive.Cylinder, Color.White, Vector3.Zero, band, new Vector3(90, 0, 0));
                break;
            case 1:
                Shape(m, "Stripe", Primitive.Cylinder, Color.White, Vector3.Zero, band);
                break;
            case 2:
                Shape(m, "Stripe", Primitive.Cylinder, Color.White, Vector3.Zero, band);
                Shape(m, "Meridian", Primitive.Cylinder, Color.White, Vector3.Zero, band, new Vector3(0, 0, 90));
                break;
            case 3:
                for (var k = 0; k < 5; k++)
                {
                    // Five dots 72 degrees apart on the side facing the camera. Their centres are
                    // 0.56 from the ball's middle, inside its 0.6, so each shows as a low bump.
                    var a = k * MathF.Tau / 5f;
                    Ball(m, "Dot", dark, new Vector3(MathF.Cos(a) * 0.3f, MathF.Sin(a) * 0.3f, -0.47f), 0.24f);
                }
                break;
            case 4:
                Shape(m, "CrossA", Primitive.Cylinder, Color.White, Vector3.Zero, band, new Vector3(90, 0, 45));
                Shape(m, "CrossB", Primitive.Cylinder, Color.White, Vector3.Zero, band, new Vector3(90, 0, -45));
                break;
            default:
                // The eye's front is at z -0.55 and the pupil's at -0.6, so the pupil lies on top
                // of the white.
                Shape(m, "Eye", Primitive.Cylinder, Color.White, new Vector3(0, 0, -0.5f), new Vector3(0.62f, 0.1f, 0.62f), new Vector3(90, 0, 0));
                Shape(m, "Pupil", Primitive.Cylinder, dark, new Vector3(0, 0, -0.55f), new Vector3(0.3f, 0.1f, 0.3f), new Vector3(90, 0, 0));
                break;
        }

        // Only the model node is squashed. The collider on the root keeps its radius, so the
        // bounce does not change with the picture.
        root.AddComponent<G3_BallSquash>().Model = model.Transform;
        var shadow = root.AddComponent<BlobShadow>();
        shadow.Size = new Vector2(1.3f, 1.3f);
        shadow.FadeHeight = 12f;
        // The blob shadow and this one are separate components; this one looks along z for the
        // tower face and draws its own disc there.
        root.AddComponent<G3_WallShadow>().Size = 1.4f;

        var player = root.AddComponent<G3_PlayerController>();
        // Each ball builds its own set of templates, so poles and stone dust carry the colours of
        // the look it was made for. The metal and coin effects take no look.
        player.VaraDardoAnimated = AnimatedPole(look);
        player.VaraDardo = ThrownPole(look);
        player.VaraHitDot = HitDot();
        player.FX_TowerHit = TowerHit(look);
        player.FX_ObstacleHit = ObstacleHit();
        player.FX_CoinDestruction = CoinDestruction();
        return root;
    }
}
