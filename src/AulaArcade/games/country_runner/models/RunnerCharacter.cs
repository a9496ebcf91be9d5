/*
 * Builds a complete runner and animates it in code. RunnerCharacter.Player assembles the
 * colliders, drawn body, animator, shadow and effects, then hands them to Game2_PlayerController
 * through its fields. The state machine from MakeController decides which state is current, and
 * RunnerPose reads that state's name after the frame's updates and turns the joints to match.
 * State, parameter and joint names are plain strings shared between these places, so a rename has
 * to be made in all of them. RunnerEffects prepares particle systems that stay silent until
 * something plays them.
 */
using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using static AulaArcade.Content.ModelKit;

namespace AulaArcade.Games.CountryRunner;

/// <summary>
/// The two runners of game 2: the shared cartoon character with a backpack, a capsule mover for its legs and body
/// (feet 1 below its origin, up to its origin) and a head collider above (switched off while rolling), the animation
/// states "IdleRun", "Jump", "Falling", "Roll" and "Finished", the dizzy and coin-loss effects, and a blob shadow.
/// </summary>
public static class RunnerCharacter
{
    /// <summary>
    /// The obstacle heights in RunnerObstacles are chosen against these sizes but not computed from
    /// them. A body 1 high passes under a bar at 1.1 while the head, reaching 2.1 above the feet,
    /// does not; change one side and the other must be checked.
    /// </summary>
    public const float BodyRadius = 0.4f;
    public const float BodyHeight = 1f;
    public const float HeadRadius = 0.35f;
    public const float HeadHeight = 1.1f;

    /// <summary>The states and parameters the runner's pose follows.</summary>
    public static readonly AnimatorController Controller = MakeController();

    /// <summary>
    /// Runs once, for the static field above, so runners share this controller while each has its
    /// own Animator.
    /// </summary>
    private static AnimatorController MakeController()
    {
        var c = new AnimatorController("Runner");
        c.AddFloat("Speed").AddBool("IsJumping").AddBool("IsSliding").AddBool("FinishedLevel");
        c.AddState("IdleRun", 0.62f);
        // Played once instead of looping, so that it comes to an end and the exit-time transition
        // to "Falling" can fire.
        c.AddState("Jump", 0.5f, loop: false);
        c.AddState("Falling", 0.8f);
        c.AddState("Roll", 0.45f);
        c.AddState("Finished", 0.9f);
        // Requiring IsSliding to be false makes the roll win when both flags are set: then only
        // the transition to "Roll" matches.
        c.AddTransition("IdleRun", "Jump").When("IsJumping").When("IsSliding", false).Blend(0.06f);
        // The top of the jump: from here the landing ends the jump.
        c.AddTransition("Jump", "Falling").AfterExitTime(1f).Blend(0.1f);
        c.AddTransition("Falling", "IdleRun").When("IsJumping", false).When("IsSliding", false).Blend(0.1f);
        c.AddTransition("IdleRun", "Roll").When("IsSliding").Blend(0.05f);
        // Together with the next transition this lets a slide begin in mid-air, without waiting
        // for the landing.
        c.AddTransition("Jump", "Roll").When("IsSliding").Blend(0.05f);
        c.AddTransition("Falling", "Roll").When("IsSliding").Blend(0.05f);
        // A roll that a jump cut short, or one begun in the air, lands through "Falling".
        c.AddTransition("Roll", "Falling").When("IsSliding", false).When("IsJumping").Blend(0.08f);
        // The two ways out of "Roll" differ only in IsJumping, so one of them matches as soon as
        // the slide ends, never both.
        c.AddTransition("Roll", "IdleRun").When("IsSliding", false).When("IsJumping", false).Blend(0.1f);
        // Reachable from wherever the runner is. No transition leads out of "Finished", so
        // clearing the flag does not bring the run back.
        c.AddAnyStateTransition("Finished").When("FinishedLevel").Blend(0.2f);
        return c;
    }

    /// <summary>
    /// The parts are made first and wired to the player controller afterwards, since its fields
    /// refer to them. The flag "boy" affects only the colour of the bag; the rest of the appearance
    /// comes from "look".
    /// </summary>
    public static GameObject Player(string name, CharacterLook look, bool boy)
    {
        var root = Node(null, name);
        root.Tag = "Player";
        root.Layer = CharacterModel.IgnoreRaycast;
        var mover = root.AddComponent<CharacterController>();
        // Half the height below the origin, so the capsule fills -1 to 0 and the root sits one
        // unit above the ground when the feet touch it.
        mover.Center = new Vector3(0, -BodyHeight / 2, 0);
        mover.Radius = BodyRadius;
        mover.Height = BodyHeight;
        mover.StepOffset = 0.2f;

        // A child of its own, so the head can be switched off without touching the mover. Its
        // capsule fills 0 to 1.1, starting where the mover's ends, and as a trigger it reports
        // contact without blocking.
        var head = Node(root.Transform, "HeadCollider", Vector3.Zero);
        head.Layer = CharacterModel.IgnoreRaycast;
        var headCollider = head.AddComponent<CapsuleCollider>();
        headCollider.IsTrigger = true;
        headCollider.Center = new Vector3(0, HeadHeight / 2, 0);
        headCollider.Radius = HeadRadius;
        headCollider.Height = HeadHeight;

        var body = Node(root.Transform, "Body", Game2_PlayerController.BodyPosition);
        CharacterModel.Body(body.Transform, look, ragdoll: false);
        // The body must contain a "Spine" joint; the "!" only silences the compiler. Hanging the
        // bag there makes it follow the lean and tuck that RunnerPose gives the spine.
        var spine = body.Transform.FindDeep("Spine")!;
        var bagColour = boy ? Rgb(0xFF, 0xB0, 0x20) : Rgb(0x3D, 0xC8, 0x9A);
        var bag = Node(spine, "Backpack", new Vector3(0, 0.32f, -0.24f));
        Box(bag.Transform, "Pack", bagColour, Vector3.Zero, new Vector3(0.4f, 0.46f, 0.2f));
        Box(bag.Transform, "Pocket", Darker(bagColour, 0.8f), new Vector3(0, -0.1f, -0.11f), new Vector3(0.3f, 0.18f, 0.06f));
        // Kept apart from the pack so that it can have its own renderer component, assigned to
        // PlayerBag1Renderer below.
        var flap = Node(spine, "BackpackFlap", new Vector3(0, 0.54f, -0.25f));
        Box(flap.Transform, "Flap", Darker(bagColour, 0.9f), Vector3.Zero, new Vector3(0.42f, 0.08f, 0.22f));

        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller;
        root.AddComponent<RunnerPose>().Animator = animator;
        var shadow = root.AddComponent<BlobShadow>();
        shadow.Size = new Vector2(1.0f, 1.1f);
        shadow.Opacity = 0.5f;
        shadow.FadeHeight = 6f;

        var player = root.AddComponent<Game2_PlayerController>();
        player.characterController = mover;
        player.HeadCollider = headCollider;
        player.animator = animator;
        player.Body = body;
        player.PlayerBodyRenderer = body.AddComponent<BodyPartRenderer>();
        player.PlayerBagRenderer = bag.AddComponent<BodyPartRenderer>();
        player.PlayerBag1Renderer = flap.AddComponent<BodyPartRenderer>();
        // Hair and cap are optional: if the body has no such node the field is null, and code
        // using it has to allow for that.
        player.PlayerHairRenderer = body.Transform.FindDeep("Hair")?.GameObject.AddComponent<BodyPartRenderer>();
        player.PlayerCapRenderer = body.Transform.FindDeep("Cap")?.GameObject.AddComponent<BodyPartRenderer>();

        // Attached to the root, not the body, so the effects travel with the runner but do not
        // tumble with the hips in a roll.
        player.DizzyStars = RunnerEffects.DizzyStars(root.Transform);
        player.DizzyWhirlwind = RunnerEffects.Whirlwind(root.Transform);
        player.CoinEffect = RunnerEffects.CoinSparkle(root.Transform);
        player.CoinDropEffect = RunnerEffects.CoinDrop(root.Transform);
        // Takes no parent, unlike the other effects, so it does not move with the runner by
        // itself.
        player.ConfettiEffect = EffectModels.ConfettiCannon();
        return root;
    }
}

/// <summary>The runner's four effects: stars and a whirlwind round the head while dizzy, a gold flash and falling coins at a hit.</summary>
public static class RunnerEffects
{
    public static ParticleSystem DizzyStars(Transform parent)
    {
        var ps = EffectModels.Particles(parent, "DizzyStars", new Vector3(0, 1.35f, 0));
        ps.PlayOnAwake = false;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.45f;
        // At 14 a second and at most 0.9 seconds of life, about 13 stars are alive at once, well
        // under the limit of 32. Raise the limit along with the rate or lifetime.
        ps.RateOverTime = 14f;
        ps.Duration = 2.5f;
        ps.Loop = false;
        ps.StartSpeed = new FloatRange(0.2f, 0.5f);
        ps.StartLifetime = new FloatRange(0.5f, 0.9f);
        ps.StartSize = new FloatRange(0.16f, 0.26f);
        ps.StartColor = Rgb(0xFF, 0xE0, 0x3A);
        ps.ColorOverLifetimeEnd = new Color(1, 1, 1, 0);
        ps.MaxParticles = 32;
        return ps;
    }

    public static ParticleSystem Whirlwind(Transform parent)
    {
        var ps = EffectModels.Particles(parent, "DizzyWhirlwind", new Vector3(0, 1.2f, 0));
        ps.PlayOnAwake = false;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 70f;
        ps.ShapeRadius = 0.3f;
        ps.RateOverTime = 20f;
        ps.Duration = 2.5f;
        ps.Loop = false;
        ps.StartSpeed = new FloatRange(0.4f, 0.9f);
        ps.StartLifetime = new FloatRange(0.4f, 0.7f);
        ps.StartSize = new FloatRange(0.1f, 0.18f);
        ps.StartColor = new Color(1, 1, 1, 0.8f);
        ps.ColorOverLifetimeEnd = new Color(1, 1, 1, 0);
        ps.MaxParticles = 32;
        return ps;
    }

    public static ParticleSystem CoinSparkle(Transform parent)
    {
        var ps = EffectModels.Particles(parent, "CoinEffect", new Vector3(0, 0.2f, 0));
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.3f;
        ps.RateOverTime = 0f;
        // With a rate of 0, this burst is the whole effect: 24 sparks at time 0, which must fit
        // within MaxParticles.
        ps.Bursts = [new ParticleBurst(0f, 24)];
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.StartSpeed = new FloatRange(2f, 4f);
        ps.StartLifetime = new FloatRange(0.3f, 0.6f);
        ps.StartSize = new FloatRange(0.1f, 0.2f);
        ps.StartColor = Rgb(0xFF, 0xF0, 0x9A);
        ps.ColorOverLifetimeEnd = new Color(1, 1, 1, 0);
        ps.MaxParticles = 32;
        return ps;
    }

    public static ParticleSystem CoinDrop(Transform parent)
    {
        var ps = EffectModels.Particles(parent, "CoinDropEffect", new Vector3(0, 0.6f, 0), new Vector3(-90, 0, 0));
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.3f;
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, 12)];
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 40f;
        ps.ShapeRadius = 0.2f;
        ps.StartSpeed = new FloatRange(3f, 5f);
        ps.StartLifetime = new FloatRange(0.7f, 1f);
        ps.StartSize = new FloatRange(0.22f, 0.3f);
        ps.StartColor = RunnerObstacles.Gold;
        ps.GravityModifier = 1.2f;
        // In world space the coins stay behind where they were dropped; in the runner's own space
        // they would be carried along with him.
        ps.SimulationSpace = ParticleSpace.World;
        ps.Emissive = false;
        ps.MaxParticles = 16;
        return ps;
    }
}

/// <summary>
/// Poses the runner from its animation state every frame: a run whose stride follows "Speed", a tuck on the way up,
/// arms out on the way down, a ball spinning forward in a roll, a dance at the airport.
/// </summary>
public class RunnerPose : Component
{
    public Animator? Animator;

    /// <summary>
    /// Filled by name in Start, and null for a joint the body lacks. Without hips nothing is posed;
    /// the other joints are skipped one by one.
    /// </summary>
    private Transform? _hips, _spine, _head, _armL, _armR, _legL, _legR;
    private float _clock, _spin;

    protected override void Start()
    {
        Animator ??= GetComponent<Animator>();
        var t = Transform;
        _hips = t.FindDeep("Hips");
        _spine = t.FindDeep("Spine");
        _head = t.FindDeep("Head");
        _armL = t.FindDeep("ArmL");
        _armR = t.FindDeep("ArmR");
        _legL = t.FindDeep("LegL");
        _legR = t.FindDeep("LegR");
    }

    /// <summary>
    /// Runs after the ordinary updates, so a change of state made in them shows in the same frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_hips == null || Animator == null) return;
        var dt = Time.DeltaTime;
        _clock += dt;
        // Share of the remaining distance to cover this frame, independent of frame rate: at 60
        // frames a second it is about 0.26, and two such steps equal the 0.45 of one step at 30.
        var sharp = 1f - MathF.Exp(-dt * 18f);
        var state = Animator.CurrentStateName;
        // Cleared outside the roll, so the next one starts upright.
        if (state != "Roll") _spin = 0f;
        switch (state)
        {
            case "Jump":
                Pose(sharp, new Vector3(0, 0.1f, 0), 0f, spine: new(12, 0, 0), head: new(-8, 0, 0),
                    armL: new(-150, 0, -20), armR: new(-150, 0, 20), legL: new(-80, 0, 0), legR: new(-20, 0, 0));
                break;
            case "Falling":
                Pose(sharp, Vector3.Zero, 0f, spine: new(4, 0, 0), head: new(-4, 0, 0),
                    armL: new(-40, 0, -70), armR: new(-40, 0, 70), legL: new(-35, 0, 0), legR: new(10, 0, 0));
                break;
            case "Roll":
                // In degrees: 800 a second over the 0.45 second length of "Roll" is 360, one full
                // turn. Change the speed and the state's length together.
                _spin += dt * 800f;
                Pose(1f - MathF.Exp(-dt * 30f), new Vector3(0, -0.45f, 0), _spin, spine: new(70, 0, 0), head: new(40, 0, 0),
                    armL: new(-60, 0, -10), armR: new(-60, 0, 10), legL: new(-120, 0, 0), legR: new(-120, 0, 0));
                break;
            case "Finished":
                // Two waves, the sway at half the speed of the bounce. The absolute value gives
                // two hops per wave, and the positive and negative halves of b lift the left and
                // right leg in turn.
                var b = MathF.Sin(_clock * 7f);
                var w = MathF.Sin(_clock * 3.5f);
                Pose(sharp, new Vector3(0, MathF.Abs(b) * 0.12f, 0), 0f, spine: new(0, w * 18, b * 8), head: new(0, -w * 20, -b * 10),
                    armL: new(-20, 0, -130 - 35 * w), armR: new(-20, 0, 130 - 35 * w), legL: new(-15 * MathF.Max(b, 0), 0, -8),
                    legR: new(-15 * MathF.Max(-b, 0), 0, 8));
                break;
            default:
                // Blends standing and running in one pose. At 0 only the breathing is left; at 0.5
                // the legs swing 25 degrees and the breathing is halved; at 1 they swing 50 and it
                // is gone.
                var speed = Math.Clamp(Animator.GetFloat("Speed"), 0f, 1f);
                var phase = Animator.GetCurrentStateInfo().Phase * MathF.Tau;
                var s = MathF.Sin(phase);
                var breathe = MathF.Sin(_clock * 3f) * (1f - speed);
                // Highest when the legs pass each other and zero when they are furthest apart, so
                // the body rises twice per stride.
                var bounce = MathF.Abs(MathF.Cos(phase)) * 0.08f * speed;
                Pose(sharp, new Vector3(0, bounce + breathe * 0.015f, 0), 0f, spine: new(3 + 12 * speed, 0, 0), head: new(-6 * speed, 0, 0),
                    armL: new(-60 * s * speed + 4, 0, -8), armR: new(60 * s * speed + 4, 0, 8),
                    legL: new(50 * s * speed, 0, -2), legR: new(-50 * s * speed, 0, 2));
                break;
        }
    }

    /// <summary>
    /// Eases every joint from where it is now towards the given angles in degrees, which is what
    /// smooths the change between states. hipLift is added to the normal hip height, and k runs
    /// from 0 (stay) to 1 (arrive at once).
    /// </summary>
    private void Pose(float k, Vector3 hipLift, float tumble, Vector3 spine, Vector3 head, Vector3 armL, Vector3 armR, Vector3 legL, Vector3 legR)
    {
        Turn(_spine, spine, k);
        Turn(_head, head, k);
        Turn(_armL, armL, k);
        Turn(_armR, armR, k);
        Turn(_legL, legL, k);
        Turn(_legR, legR, k);
        // The tumble is set, not eased: it turns several times a second.
        _hips!.LocalRotation = tumble != 0f ? Rotation3.Euler(tumble % 360f, 0, 0) : Quaternion.Slerp(_hips.LocalRotation, Quaternion.Identity, k);
        _hips.LocalPosition = Vector3.Lerp(_hips.LocalPosition, new Vector3(0, CharacterModel.HipHeight, 0) + hipLift, k);
    }

    private static void Turn(Transform? joint, Vector3 euler, float k)
    {
        if (joint != null) joint.LocalRotation = Quaternion.Slerp(joint.LocalRotation, Rotation3.Euler(euler), k);
    }
}
