using AulaArcade.Engine;

namespace AulaArcade.Games.TowerClimb;

/// <summary>
/// The bending pole the ball hangs from. Its tip (<see cref="Punta"/>) carries the ball; its trigger at the end
/// stuck in the face scores a target it lands in (a target switches itself off when hit, so it scores once).
/// </summary>
public class G3_AnimatedVara : Component
{
    public Transform? Punta;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Tag != "TargetG3") return;
        Log.Info("collided with target");
        var target = other.GetComponent<G3_TargetPoint>();
        if (target == null)
        {
            Log.Info("Could not target point");
            return;
        }
        target.HitTarget(Transform.Position.Y);
    }
}

/// <summary>
/// Bends the pole's segments by the animator's "Force" (0 straight, 1 fully bent): the end in the face stays put
/// and the tip with the ball droops, as a springy pole does under a pull. It eases towards the wanted bend with a
/// little overshoot, by game time.
/// </summary>
public class G3_VaraBend : Component
{
    public Animator? Animator;
    public Transform[] Segments = [];
    public Transform? Tip;
    /// <summary>How far the tip drops at full bend.</summary>
    public float Droop = 2.4f;
    /// <summary>Pole length from the face to the tip; segments lie evenly along it.</summary>
    public float Length = 9f;
    /// <summary>Local z of the tip; the face end lies <see cref="Length"/> further along +z.</summary>
    public float TipZ;
    public float Stiffness = 160f;
    public float Damping = 14f;

    public float Bend { get; private set; }
    private float _speed;

    // Handed back to the pool: the next time it stands it is straight and still, as a new pole.
    protected override void OnDisable()
    {
        Bend = 0f;
        _speed = 0f;
    }

    protected override void LateUpdate()
    {
        var wanted = Math.Clamp(Animator?.GetFloat("Force") ?? 0f, 0f, 1f);
        var dt = Time.DeltaTime;
        if (dt > 0f)
        {
            // A damped spring: it settles in a fraction of a second whatever the frame rate.
            var steps = Math.Max(1, (int)MathF.Ceiling(dt / 0.005f));
            var h = dt / steps;
            for (var i = 0; i < steps; i++)
            {
                _speed += (Stiffness * (wanted - Bend) - Damping * _speed) * h;
                Bend += _speed * h;
            }
        }
        Pose(Bend);
    }

    /// <summary>Lays the segments on the curve y = −bend·droop·u² (u = 0 at the face, 1 at the tip).</summary>
    public void Pose(float bend)
    {
        var n = Segments.Length;
        for (var i = 0; i < n; i++)
        {
            var u = (i + 0.5f) / n;
            var seg = Segments[i];
            var z = TipZ + Length * (1f - u);
            var y = -bend * Droop * u * u;
            var slope = 2f * bend * Droop * u / Length; // dy along -z
            seg.LocalPosition = new System.Numerics.Vector3(0, y, z);
            seg.LocalRotation = Rotation3.Euler(-MathF.Atan(slope) * 180f / MathF.PI, 0, 0);
        }
        if (Tip != null) Tip.LocalPosition = new System.Numerics.Vector3(0, -bend * Droop, TipZ);
    }
}

/// <summary>
/// The thrown pole (offered; the climb itself does not throw one): it flies from behind the ball to the face, sticks
/// in the tower or bounces off metal, and removes itself after <see cref="animTime"/>.
/// </summary>
public class G3_VaraPlayerController : Component
{
    public float animTime = 0.3f;
    public float startTime;
    public G3_PlayerController? playerController;

    protected override void Start()
    {
        startTime = Time.Time;
        Invoke(Finish, animTime);
    }

    private void Finish()
    {
        var player = playerController ?? FindObjectOfType<G3_PlayerController>();
        player?.DestroyInstantiatedVara();
        Destroy(GameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var player = playerController ?? FindObjectOfType<G3_PlayerController>();
        switch (other.Tag)
        {
            case "TowerBase_G3":
                Log.Info("collided with tower base");
                if (player == null) Log.Info("Could not find Player Controller");
                else player.Attach();
                break;
            case "Obstaculo_G3":
                Log.Info("collided with obstacle");
                if (player == null)
                {
                    Log.Info("Could not find Player Controller");
                    break;
                }
                player.collidedWithObstacle = true;
                player.CreateObstacleHitEffect();
                AulaArcade.Audio.AudioController.GetInstance().PlaySFX(AulaArcade.Audio.AudioController.SFXEnum.G3_HitMetal);
                break;
        }
    }
}
