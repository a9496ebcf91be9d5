using System.Numerics;
using AulaArcade.Engine;
using static AulaArcade.Content.ModelKit;

namespace AulaArcade.Content;

/// <summary>The colours of one character.</summary>
public sealed record CharacterLook(Color Shirt, Color Shorts, Color Skin, Color Hair, Color Shoes, bool LongHair, bool Cap)
{
    public static readonly CharacterLook Girl = new(Rgb(0xFF, 0x8A, 0x1E), Rgb(0x4A, 0x3A, 0x8C), Rgb(0xF4, 0xC7, 0xA1),
        Rgb(0x6B, 0x3A, 0x1E), Rgb(0xFF, 0xFF, 0xFF), LongHair: true, Cap: false);
    public static readonly CharacterLook Boy = new(Rgb(0x3D, 0x7B, 0xF7), Rgb(0x2B, 0x2F, 0x3A), Rgb(0xE0, 0xAC, 0x84),
        Rgb(0x2A, 0x1E, 0x14), Rgb(0xF2, 0x4B, 0x4B), LongHair: false, Cap: true);
}

/// <summary>
/// A cartoon character built from primitives, standing on its origin and facing +z, about 2.1 units tall.
/// Its joints are named nodes ("Hips", "Spine", "Head", "ArmL", "ArmR", "LegL", "LegR") that
/// <see cref="CharacterPose"/> turns. With a rag doll the hips carry their own body (kinematic until the doll
/// falls) and every limb a collider; the hips are tagged "HipBone".
/// </summary>
public static class CharacterModel
{
    public const float Height = 2.1f;
    public const float HipHeight = 0.95f;

    /// <summary>The states and parameters of a character's animation: idle, two dash poses, the dance.</summary>
    public static readonly AnimatorController Controller = MakeController();

    private static AnimatorController MakeController()
    {
        var c = new AnimatorController("Character");
        c.AddBool("IsDashing").AddBool("GoToDash1").AddBool("LevelComplete");
        c.AddState("Idle", 1.6f);
        c.AddState("Dash", 0.45f);
        c.AddState("Dash1", 0.45f);
        c.AddState("Dance", 0.9f);
        c.AddTransition("Idle", "Dash").When("IsDashing").When("GoToDash1", false).Blend(0.06f);
        c.AddTransition("Idle", "Dash1").When("IsDashing").When("GoToDash1").Blend(0.06f);
        c.AddTransition("Dash", "Idle").When("IsDashing", false).Blend(0.15f);
        c.AddTransition("Dash1", "Idle").When("IsDashing", false).Blend(0.15f);
        c.AddAnyStateTransition("Dance").When("LevelComplete").Blend(0.2f);
        return c;
    }

    /// <summary>
    /// The character's body under <paramref name="root"/>. With <paramref name="ragdoll"/> the limbs get colliders
    /// and the hips a kinematic body of <paramref name="hipMass"/>.
    /// </summary>
    public static GameObject Body(Transform root, CharacterLook look, bool ragdoll, float hipMass = 50f)
    {
        var hips = Node(root, "Hips", new Vector3(0, HipHeight, 0));
        Box(hips.Transform, "Pelvis", look.Shorts, new Vector3(0, 0, 0), new Vector3(0.44f, 0.24f, 0.28f));

        var spine = Node(hips.Transform, "Spine", new Vector3(0, 0.08f, 0));
        Shape(spine.Transform, "Torso", Primitive.Capsule, look.Shirt, new Vector3(0, 0.3f, 0), new Vector3(0.48f, 0.3f, 0.32f));
        Box(spine.Transform, "Belt", Darker(look.Shorts, 0.8f), new Vector3(0, 0.05f, 0), new Vector3(0.46f, 0.08f, 0.3f));
        // A stripe across the chest so the shirt reads from behind too, a collar, and a number patch on the back
        // (the camera mostly sees the character from behind).
        Box(spine.Transform, "Stripe", Color.Lerp(look.Shirt, Color.White, 0.55f), new Vector3(0, 0.36f, 0), new Vector3(0.5f, 0.07f, 0.34f));
        Column(spine.Transform, "Collar", Color.Lerp(look.Shirt, Color.White, 0.7f), new Vector3(0, 0.58f, 0), 0.26f, 0.06f);
        Box(spine.Transform, "BackPatch", Color.White, new Vector3(0, 0.2f, -0.165f), new Vector3(0.24f, 0.2f, 0.02f));
        Box(spine.Transform, "BackNumber", look.Shorts, new Vector3(0, 0.2f, -0.178f), new Vector3(0.05f, 0.15f, 0.01f));

        var head = Node(spine.Transform, "Head", new Vector3(0, 0.62f, 0));
        Ball(head.Transform, "Neck", look.Skin, new Vector3(0, 0.02f, 0), new Vector3(0.16f, 0.16f, 0.16f));
        Ball(head.Transform, "Face", look.Skin, new Vector3(0, 0.24f, 0), 0.5f);
        Ball(head.Transform, "Hair", look.Hair, new Vector3(0, 0.31f, -0.04f), new Vector3(0.54f, 0.46f, 0.52f));
        // A face that reads from across the course: white eyes with dark pupils, brows, cheeks and a wide smile.
        foreach (var side in new[] { -1f, 1f })
        {
            var n = side < 0 ? "L" : "R";
            Ball(head.Transform, "EyeWhite" + n, Color.White, new Vector3(side * 0.095f, 0.27f, 0.2f), new Vector3(0.12f, 0.14f, 0.07f));
            Ball(head.Transform, "Eye" + n, Rgb(0x1F, 0x1A, 0x24), new Vector3(side * 0.095f, 0.265f, 0.235f), new Vector3(0.065f, 0.085f, 0.04f));
            Box(head.Transform, "Brow" + n, Darker(look.Hair, 0.9f), new Vector3(side * 0.1f, 0.36f, 0.215f), new Vector3(0.1f, 0.025f, 0.03f),
                new Vector3(0, 0, side * -8));
            Ball(head.Transform, "Cheek" + n, Rgb(0xFF, 0x8F, 0x9A), new Vector3(side * 0.16f, 0.18f, 0.19f), new Vector3(0.08f, 0.05f, 0.04f));
        }
        Ball(head.Transform, "Smile", Rgb(0xC8, 0x4A, 0x4A), new Vector3(0, 0.14f, 0.225f), new Vector3(0.14f, 0.045f, 0.04f));
        if (look.LongHair)
        {
            Ball(head.Transform, "Bun", look.Hair, new Vector3(0, 0.36f, -0.28f), 0.2f);
            Shape(head.Transform, "Ponytail", Primitive.Capsule, look.Hair, new Vector3(0, 0.16f, -0.34f), new Vector3(0.14f, 0.16f, 0.14f), new Vector3(-20, 0, 0));
            Ball(head.Transform, "Bow", look.Shirt, new Vector3(0, 0.45f, -0.22f), new Vector3(0.2f, 0.1f, 0.1f));
        }
        if (look.Cap)
        {
            Column(head.Transform, "Cap", look.Shirt, new Vector3(0, 0.46f, -0.02f), 0.52f, 0.14f);
            Box(head.Transform, "Brim", Color.White, new Vector3(0, 0.42f, 0.24f), new Vector3(0.36f, 0.04f, 0.26f));
        }

        var armL = Limb(spine.Transform, "ArmL", new Vector3(-0.31f, 0.52f, 0), look.Shirt, look.Skin, 0.13f, 0.56f, true);
        var armR = Limb(spine.Transform, "ArmR", new Vector3(0.31f, 0.52f, 0), look.Shirt, look.Skin, 0.13f, 0.56f, true);
        var legL = Limb(hips.Transform, "LegL", new Vector3(-0.12f, -0.08f, 0), look.Shorts, look.Shoes, 0.17f, 0.8f, false);
        var legR = Limb(hips.Transform, "LegR", new Vector3(0.12f, -0.08f, 0), look.Shorts, look.Shoes, 0.17f, 0.8f, false);

        if (ragdoll)
        {
            hips.Tag = "HipBone";
            var body = hips.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.Mass = hipMass;
            body.AngularDrag = 0.8f;
            Collide(hips, new Vector3(0.44f, 0.3f, 0.3f), Vector3.Zero);
            Collide(spine, new Vector3(0.46f, 0.6f, 0.32f), new Vector3(0, 0.3f, 0));
            var headCollider = head.AddComponent<SphereCollider>();
            headCollider.Radius = 0.26f;
            headCollider.Center = new Vector3(0, 0.26f, 0);
            head.Layer = IgnoreRaycast;
            foreach (var limb in new[] { armL, armR, legL, legR })
                Collide(limb, new Vector3(0.16f, limb.Name.StartsWith("Arm") ? 0.56f : 0.8f, 0.16f),
                    new Vector3(0, limb.Name.StartsWith("Arm") ? -0.28f : -0.4f, 0));
        }
        return hips;
    }

    /// <summary>The layer the game's own helper colliders live on, left out of ray casts.</summary>
    public const int IgnoreRaycast = 2;

    private static void Collide(GameObject go, Vector3 size, Vector3 center)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = center;
        go.Layer = IgnoreRaycast;
    }

    /// <summary>An arm or leg hanging from its joint: a sleeve or trouser leg and a hand or shoe at the end.</summary>
    private static GameObject Limb(Transform parent, string name, Vector3 joint, Color cloth, Color end, float thickness, float length, bool arm)
    {
        var j = Node(parent, name, joint);
        Shape(j.Transform, "Upper", Primitive.Capsule, cloth, new Vector3(0, -length * 0.32f, 0), new Vector3(thickness + 0.02f, length * 0.2f, thickness + 0.02f));
        if (arm)
        {
            Shape(j.Transform, "Lower", Primitive.Capsule, Darker(end, 0.98f), new Vector3(0, -length * 0.7f, 0), new Vector3(thickness, length * 0.18f, thickness));
            Ball(j.Transform, "Hand", end, new Vector3(0, -length, 0), 0.15f);
        }
        else
        {
            Shape(j.Transform, "Lower", Primitive.Capsule, Rgb(0xF4, 0xC7, 0xA1), new Vector3(0, -length * 0.72f, 0), new Vector3(thickness * 0.85f, length * 0.16f, thickness * 0.85f));
            Box(j.Transform, "Shoe", end, new Vector3(0, -length + 0.05f, 0.06f), new Vector3(0.19f, 0.13f, 0.32f));
        }
        return j;
    }

    /// <summary>A dancer for the finish: a character without a rag doll, lifted so its feet stand one unit above its origin.</summary>
    public static GameObject Dancer(string name, CharacterLook look, float lift = 1f)
    {
        var root = Node(null, name);
        var model = Node(root.Transform, "Model", new Vector3(0, lift, 0));
        Body(model.Transform, look, ragdoll: false);
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller;
        animator.SetBool("LevelComplete", true);
        animator.Play("Dance");
        root.AddComponent<CharacterPose>().Animator = animator;
        return root;
    }
}

/// <summary>
/// Poses a <see cref="CharacterModel"/> from its animator's state every frame: breathing while idle, a sprint or a
/// dive while dashing, a dance at the finish. With the animator switched off (a rag doll) the limbs go limp and
/// flail while the hips tumble.
/// </summary>
public class CharacterPose : Component
{
    public Animator? Animator;

    private Transform? _hips, _spine, _head, _armL, _armR, _legL, _legR;
    private Rigidbody? _hipBody;
    private bool _tumbling;
    private float _clock;

    protected override void Start()
    {
        Animator ??= GetComponentInParent<Animator>() ?? GetComponentInChildren<Animator>();
        var t = Transform;
        _hips = t.FindDeep("Hips");
        _spine = t.FindDeep("Spine");
        _head = t.FindDeep("Head");
        _armL = t.FindDeep("ArmL");
        _armR = t.FindDeep("ArmR");
        _legL = t.FindDeep("LegL");
        _legR = t.FindDeep("LegR");
        _hipBody = _hips?.GameObject.GetComponent<Rigidbody>();
        _tumbling = false; // a character reused after a fall starts again (its Start runs again)
        _clock = Transform.Position.X * 1.3f + Transform.Position.Z * 0.7f; // dancers do not move in step
    }

    protected override void LateUpdate()
    {
        if (_hips == null) return;
        var dt = Time.DeltaTime;
        _clock += dt;
        if (Animator == null || !Animator.Enabled)
        {
            Limp(dt);
            return;
        }
        var state = Animator.CurrentStateName;
        var phase = Animator.GetCurrentStateInfo().Phase * MathF.Tau;
        var sharp = 1f - MathF.Exp(-dt * 16f);
        switch (state)
        {
            case "Dash":
                // Sprint: leaning in, arms pumping, long strides.
                var s = MathF.Sin(phase * 2f);
                Pose(sharp, new Vector3(0, 0.05f, 0), spine: new(28, 0, 0), head: new(-18, 0, 0),
                    armL: new(-70 * s + 10, 0, -12), armR: new(70 * s + 10, 0, 12), legL: new(55 * s, 0, 0), legR: new(-55 * s, 0, 0));
                break;
            case "Dash1":
                // Dive: flat out, arms ahead like a superhero.
                Pose(sharp, new Vector3(0, 0.25f, 0), spine: new(62, 0, 0), head: new(-45, 0, 0),
                    armL: new(-165, 0, -10), armR: new(-165, 0, 10), legL: new(25, 0, 0), legR: new(35, 0, 0));
                break;
            case "Dance":
                var b = MathF.Sin(_clock * 7f);
                var w = MathF.Sin(_clock * 3.5f);
                Pose(sharp, new Vector3(0, MathF.Abs(b) * 0.12f, 0), spine: new(0, w * 18, b * 8), head: new(0, -w * 20, -b * 10),
                    armL: new(-20, 0, -130 - 35 * w), armR: new(-20, 0, 130 - 35 * w), legL: new(-15 * MathF.Max(b, 0), 0, -8), legR: new(-15 * MathF.Max(-b, 0), 0, 8),
                    hipsYaw: w * 25);
                break;
            default:
                var breathe = MathF.Sin(phase);
                var soft = 1f - MathF.Exp(-dt * 8f);
                Pose(soft, new Vector3(0, breathe * 0.015f, 0), spine: new(3 + breathe * 2, 0, 0), head: new(breathe * 3, 0, 0),
                    armL: new(4, 0, -8 - breathe * 3), armR: new(4, 0, 8 + breathe * 3), legL: new(0, 0, -2), legR: new(0, 0, 2));
                break;
        }
    }

    private void Pose(float k, Vector3 hipLift, Vector3 spine, Vector3 head, Vector3 armL, Vector3 armR, Vector3 legL, Vector3 legR, float hipsYaw = 0f)
    {
        Turn(_spine, spine, k);
        Turn(_head, head, k);
        Turn(_armL, armL, k);
        Turn(_armR, armR, k);
        Turn(_legL, legL, k);
        Turn(_legR, legR, k);
        if (_hipBody is { IsKinematic: false }) return; // the doll has taken over
        Turn(_hips, new Vector3(0, hipsYaw, 0), k);
        _hips!.LocalPosition = Vector3.Lerp(_hips.LocalPosition, new Vector3(0, CharacterModel.HipHeight, 0) + hipLift, k);
    }

    private static void Turn(Transform? joint, Vector3 euler, float k)
    {
        if (joint != null) joint.LocalRotation = Quaternion.Slerp(joint.LocalRotation, Rotation3.Euler(euler), k);
    }

    private void Limp(float dt)
    {
        var k = 1f - MathF.Exp(-dt * 10f);
        var f = MathF.Sin(_clock * 13f);
        Turn(_spine, new Vector3(-25, 0, 10 * f), k);
        Turn(_head, new Vector3(-30, 20 * f, 0), k);
        Turn(_armL, new Vector3(-40 + 30 * f, 0, -120), k);
        Turn(_armR, new Vector3(-40 - 30 * f, 0, 120), k);
        Turn(_legL, new Vector3(-50 - 25 * f, 0, -25), k);
        Turn(_legR, new Vector3(-20 + 25 * f, 0, 25), k);
        if (!_tumbling && _hipBody is { IsKinematic: false } body)
        {
            // Contacts never spin bodies, so the doll is given its tumble once, as it is thrown.
            _tumbling = true;
            body.AngularVelocity = new Vector3(-7f, 2.5f, 1.5f);
        }
    }
}
