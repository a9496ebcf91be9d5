using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>How a rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>Along the shortest way to the target orientation (360° is no turn at all).</summary>
    Fast,
    /// <summary>Each Euler angle runs from its current value to the given one, so 360° is a full turn.</summary>
    FastBeyond360,
}

/// <summary>
/// Tweens of a transform. Each has the transform as its target, so <c>host.Tweens.Kill(transform)</c> cancels
/// them and removing the object ends them. A transform of a template (not live) gets a tween that never runs.
/// </summary>
public static class TransformTweens
{
    public static Tween TweenMove(this Transform t, Vector3 world, float duration) =>
        Make(t, r => r.To(() => t.Position, v => t.Position = v, world, duration));

    public static Tween TweenLocalMove(this Transform t, Vector3 local, float duration) =>
        Make(t, r => r.To(() => t.LocalPosition, v => t.LocalPosition = v, local, duration));

    public static Tween TweenMoveX(this Transform t, float x, float duration) =>
        Make(t, r => r.To(() => t.Position.X, v => t.Position = t.Position with { X = v }, x, duration));

    public static Tween TweenMoveY(this Transform t, float y, float duration) =>
        Make(t, r => r.To(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, y, duration));

    public static Tween TweenMoveZ(this Transform t, float z, float duration) =>
        Make(t, r => r.To(() => t.Position.Z, v => t.Position = t.Position with { Z = v }, z, duration));

    public static Tween TweenLocalMoveX(this Transform t, float x, float duration) =>
        Make(t, r => r.To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, x, duration));

    public static Tween TweenLocalMoveY(this Transform t, float y, float duration) =>
        Make(t, r => r.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, y, duration));

    public static Tween TweenLocalMoveZ(this Transform t, float z, float duration) =>
        Make(t, r => r.To(() => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v }, z, duration));

    /// <summary>Turns the world rotation to the Euler angles (degrees).</summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, euler, duration, mode, () => t.Rotation, q => t.Rotation = q);

    /// <summary>Turns the local rotation to the Euler angles (degrees).</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, euler, duration, mode, () => t.LocalRotation, q => t.LocalRotation = q);

    /// <summary>Turns by <paramref name="degrees"/> about a world axis, from wherever the rotation is (a spin of 360° is a full turn).</summary>
    public static Tween TweenRotateAround(this Transform t, Vector3 axis, float degrees, float duration)
    {
        if (axis.LengthSquared() < 1e-12f) axis = Vector3.UnitY;
        axis = Vector3.Normalize(axis);
        return Make(t, r =>
        {
            // Applied as increments, so other changes to the rotation meanwhile are kept; each cycle starts at 0.
            var shown = 0f;
            return r.To(() => 0f, v =>
            {
                t.Rotation = Rotation3.AngleAxis(v - shown, axis) * t.Rotation;
                shown = v;
            }, degrees, duration).OnStart(() => shown = 0f);
        });
    }

    public static Tween TweenScale(this Transform t, Vector3 scale, float duration) =>
        Make(t, r => r.To(() => t.LocalScale, v => t.LocalScale = v, scale, duration));

    public static Tween TweenScale(this Transform t, float scale, float duration) =>
        t.TweenScale(new Vector3(scale), duration);

    /// <summary>
    /// Bounces the scale by <paramref name="punch"/> and settles back where it was: <paramref name="vibrato"/>
    /// swings, each smaller by <paramref name="elasticity"/> (0 no swing-back, 1 full).
    /// </summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var swings = Math.Max(1, vibrato);
        elasticity = Math.Clamp(elasticity, 0f, 1f);
        return Make(t, r =>
        {
            var rest = t.LocalScale;
            return r.To(() => 0f, p =>
            {
                var wave = MathF.Sin(p * swings * MathF.PI);
                if (wave < 0) wave *= elasticity;
                t.LocalScale = rest + punch * (wave * (1f - p));
            }, 1f, duration).SetEase(Ease.Linear).OnStart(() => rest = t.LocalScale);
        });
    }

    private static Tween Rotate(Transform t, Vector3 euler, float duration, RotateMode mode,
        Func<Quaternion> get, Action<Quaternion> set)
    {
        if (mode == RotateMode.FastBeyond360)
        {
            return Make(t, r => r.To(() => Rotation3.ToEuler(get()), v => set(Rotation3.Euler(v)), euler, duration));
        }
        var target = Rotation3.Euler(euler);
        return Make(t, r =>
        {
            var start = Quaternion.Identity;
            return r.To(() => 0f, p => set(Quaternion.Slerp(start, target, p)), 1f, duration)
                .OnStart(() => start = get());
        });
    }

    private static Tween Make(Transform t, Func<TweenRunner, Tween> make)
    {
        var host = t?.GameObject.Host;
        if (host == null || t!.GameObject.IsDestroyed) return TweenRunner.Inert();
        return make(host.Tweens).SetTarget(t);
    }
}
