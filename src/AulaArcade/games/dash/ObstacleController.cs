using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Games.Dash;

/// <summary>
/// Moves the parts of one obstacle (spin, slide or swing) and carries where the course builder puts it on its
/// platform. One speed factor scales all its motion: a dash slows it, answers change it.
///
/// The motion goes by game time, in fixed steps of <see cref="MotionStep"/> on one clock for every obstacle: a
/// part is where it is at a given moment whatever the frame rate, and each physics step sees it where it is at
/// that step's time. The motion's constants are those of one step per frame at <see cref="ReferenceFrame"/>.
/// </summary>
public class ObstacleController : Component, ICloneAware
{
    public float normalSpeedX = 1f;
    public float slowMoSpeedX = 0.2f;
    public float badAnswerSpeedX = 1.2f;
    public float goodAnswerSpeedX = 0.8f;
    public SingleObjectBehavior[] ObjectsBehaviors = [];
    public float speedMultiplier = 1f;
    /// <summary>Offset of the obstacle from its platform centre.</summary>
    public Vector3 PositionInPlatform;
    /// <summary>Euler angles, in degrees, of the placed obstacle.</summary>
    public Vector3 SpawnRotation;
    /// <summary>Smoothing velocity shared by every sliding part of the obstacle.</summary>
    public Vector3 Velocity;

    public const float PositionPrecision = 0.01f;
    public const float AnglePrecision = 1f;

    /// <summary>The frame time the motion's constants were tuned at: one smoothing step per frame of it.</summary>
    public const float ReferenceFrame = 1f / 60f;
    /// <summary>One step of motion: frames of 1/30, 1/60 and 1/144 s each hold a whole number of them.</summary>
    public const double MotionStep = 1.0 / 720.0;

    // Game time up to which the parts have moved, on the grid of MotionStep.
    private double _movedTo;
    private float _step = (float)MotionStep;
    private bool _moving;

    public void MoveInSlowMotion() => SetFactor(slowMoSpeedX);
    public void MoveNormalSpeed() => SetFactor(normalSpeedX);
    public void MoveInBadAnswer() => SetFactor(badAnswerSpeedX);
    public void MoveInGoodAnswer() => SetFactor(goodAnswerSpeedX);

    /// <summary>The new factor holds from this moment on: the parts first move up to now with the old one.</summary>
    private void SetFactor(float factor)
    {
        if (_moving && Host != null) MoveUntil(Now);
        speedMultiplier = factor;
    }

    private double Now => Time.InFixedStep ? Time.FixedTime : Time.Time;

    protected override void Start()
    {
        // It moves from the start of the frame it starts in, as if moved once a frame from then on.
        _movedTo = Math.Floor(Math.Max(0, Time.Time - Time.FrameDeltaTime) / MotionStep) * MotionStep;
        _moving = true;
    }

    protected override void FixedUpdate() => MoveUntil(Time.FixedTime);

    protected override void Update() => MoveUntil(Time.Time);

    /// <summary>Moves the parts step by step up to game time <paramref name="time"/> (the part of a step left over waits).</summary>
    public void MoveUntil(double time)
    {
        // A small tolerance: the clocks are float sums of frame times.
        var steps = (int)Math.Floor((time - _movedTo) / MotionStep + 0.05);
        for (var i = 0; i < steps; i++) MoveAllObjects((float)MotionStep);
        if (steps > 0) _movedTo += steps * MotionStep;
    }

    /// <summary>One step of every part's motion over <paramref name="dt"/> seconds of game time.</summary>
    public void MoveAllObjects(float dt)
    {
        _step = dt;
        foreach (var behavior in ObjectsBehaviors)
        {
            if (behavior?.Object == null || behavior.Object.IsDestroyed) continue;
            switch (behavior.movementType)
            {
                case MovementType.Translation: LerpPosition(behavior); break;
                case MovementType.Pendulum: LerpRotation(behavior); break;
                case MovementType.Rotation: RotateObject(behavior.Object, behavior.rotationSpeed); break;
            }
        }
        _step = (float)MotionStep;
    }

    /// <summary>Spin step: turns the part about its own axes, after its current orientation.</summary>
    public void RotateObject(GameObject obstacleObject, Vector3 rotationSpeed) =>
        obstacleObject.Transform.Rotate(rotationSpeed * speedMultiplier * _step);

    /// <summary>Slide step: one critically damped smoothing step towards the current end point.</summary>
    public void LerpPosition(SingleObjectBehavior objectBehavior)
    {
        var t = objectBehavior.Object!.Transform;
        var target = objectBehavior.Target1Selected ? objectBehavior.targetPoint1 : objectBehavior.targetPoint2;
        var p = t.LocalPosition;
        if (Close(p, target, PositionPrecision))
        {
            objectBehavior.Target1Selected = !objectBehavior.Target1Selected;
            target = objectBehavior.Target1Selected ? objectBehavior.targetPoint1 : objectBehavior.targetPoint2;
        }
        // The smoothing time is that of one reference frame, so the slide takes as long whatever the step.
        t.LocalPosition = SmoothStep(p, target, ref Velocity, objectBehavior.lerpSpeed / speedMultiplier * ReferenceFrame, _step);
    }

    /// <summary>Swing step: turns the part's world orientation part of the way towards the current end point.</summary>
    public void LerpRotation(SingleObjectBehavior objectBehavior)
    {
        var t = objectBehavior.Object!.Transform;
        var target = Rotation3.Euler(objectBehavior.Target1Selected ? objectBehavior.targetPoint1 : objectBehavior.targetPoint2);
        var q = t.Rotation;
        if (Close(q, target, AnglePrecision))
        {
            objectBehavior.Target1Selected = !objectBehavior.Target1Selected;
            target = Rotation3.Euler(objectBehavior.Target1Selected ? objectBehavior.targetPoint1 : objectBehavior.targetPoint2);
        }
        t.Rotation = Quaternion.Slerp(q, target, SwingFraction(objectBehavior.lerpSpeed * speedMultiplier, _step));
    }

    /// <summary>
    /// The share of the way a swing covers in <paramref name="dt"/>: <paramref name="rate"/> × the reference frame
    /// per reference frame, compounded, so many short steps cover what one reference frame would.
    /// </summary>
    public static float SwingFraction(float rate, float dt)
    {
        var perFrame = Math.Clamp(rate * ReferenceFrame, 0f, 1f);
        if (perFrame >= 1f) return 1f;
        return 1f - MathF.Pow(1f - perFrame, dt / ReferenceFrame);
    }

    /// <summary>
    /// The critically damped smoothing step without a speed limit: <paramref name="smoothTime"/> is the time to
    /// (roughly) reach the target, <paramref name="velocity"/> carries over between steps.
    /// </summary>
    public static Vector3 SmoothStep(Vector3 p, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(smoothTime, 0.0001f);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var c = p - target;
        var k = (velocity + omega * c) * dt;
        velocity = (velocity - omega * k) * e;
        var next = target + (c + k) * e;
        if (Vector3.Dot(target - p, next - target) > 0f)
        {
            next = target;
            velocity = Vector3.Zero;
        }
        return next;
    }

    /// <summary>Two points are close when they differ by at most <paramref name="precision"/> on each axis.</summary>
    public static bool Close(Vector3 a, Vector3 b, float precision) =>
        MathF.Abs(a.X - b.X) <= precision && MathF.Abs(a.Y - b.Y) <= precision && MathF.Abs(a.Z - b.Z) <= precision;

    /// <summary>Two orientations are close when the angle between them is at most <paramref name="degrees"/>.</summary>
    public static bool Close(Quaternion a, Quaternion b, float degrees) => Rotation3.Angle(a, b) <= degrees;

    void ICloneAware.OnCloned(Component original)
    {
        // The part records are plain data: a copy needs its own records pointing at its own parts.
        var source = (ObstacleController)original;
        var behaviors = new SingleObjectBehavior[source.ObjectsBehaviors.Length];
        for (var i = 0; i < behaviors.Length; i++)
        {
            var b = source.ObjectsBehaviors[i];
            if (b == null) continue;
            behaviors[i] = b with { Object = Counterpart(source.Transform, b.Object, Transform) };
        }
        ObjectsBehaviors = behaviors;
    }

    /// <summary>The object of the copy at the same place in the hierarchy as <paramref name="part"/> in the original.</summary>
    private static GameObject? Counterpart(Transform originalRoot, GameObject? part, Transform copyRoot)
    {
        if (part == null) return null;
        var path = new Stack<int>();
        for (var t = part.Transform; t != originalRoot; t = t.Parent)
        {
            if (t.Parent == null) return part; // outside the obstacle: shared
            path.Push(t.GetSiblingIndex());
        }
        var c = copyRoot;
        foreach (var index in path)
        {
            if (index >= c.ChildCount) return null;
            c = c.GetChild(index);
        }
        return c.GameObject;
    }
}
