using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>Axis-aligned box as min/max corners: the broad phase's currency.</summary>
internal struct Aabb
{
    public Vector3 Min, Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public readonly bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public readonly Aabb Inflated(float d) => new(Min - new Vector3(d), Max + new Vector3(d));
    public readonly Aabb Translated(Vector3 d) => new(Min + d, Max + d);
    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));
    public readonly bool IsFinite => float.IsFinite(Min.X + Min.Y + Min.Z + Max.X + Max.Y + Max.Z);

    /// <summary>Entry and exit distances of a ray (unit direction) through the box; false when it misses.</summary>
    public readonly bool Ray(Vector3 origin, Vector3 dir, float maxDistance, out float enter, out float exit)
    {
        enter = 0f;
        exit = maxDistance;
        for (var i = 0; i < 3; i++)
        {
            var o = origin[i];
            var d = dir[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < Min[i] || o > Max[i]) return false;
                continue;
            }
            var inv = 1f / d;
            var t0 = (Min[i] - o) * inv;
            var t1 = (Max[i] - o) * inv;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > enter) enter = t0;
            if (t1 < exit) exit = t1;
            if (enter > exit) return false;
        }
        return true;
    }
}

internal enum ShapeKind { Box, Round }

/// <summary>
/// A collider's shape in world space. Spheres and capsules are both "round": a segment P0-P1 swept by a radius
/// (a sphere has P0 = P1). Boxes are oriented: a centre, three unit axes and half sizes.
/// </summary>
internal struct Shape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public Vector3 P0, P1;
    public float Radius;
    public Aabb Box;

    public static Shape MakeBox(Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half)
    {
        var s = new Shape { Kind = ShapeKind.Box, Center = center, AxisX = ax, AxisY = ay, AxisZ = az, Half = half };
        var ext = new Vector3(
            half.X * MathF.Abs(ax.X) + half.Y * MathF.Abs(ay.X) + half.Z * MathF.Abs(az.X),
            half.X * MathF.Abs(ax.Y) + half.Y * MathF.Abs(ay.Y) + half.Z * MathF.Abs(az.Y),
            half.X * MathF.Abs(ax.Z) + half.Y * MathF.Abs(ay.Z) + half.Z * MathF.Abs(az.Z));
        s.Box = new Aabb(center - ext, center + ext);
        return s;
    }

    public static Shape MakeRound(Vector3 p0, Vector3 p1, float radius)
    {
        var r = new Vector3(radius);
        return new Shape
        {
            Kind = ShapeKind.Round, P0 = p0, P1 = p1, Radius = radius, Center = (p0 + p1) * 0.5f,
            Box = new Aabb(Vector3.Min(p0, p1) - r, Vector3.Max(p0, p1) + r),
        };
    }

    public readonly Shape Translated(Vector3 d)
    {
        var s = this;
        s.Center += d;
        s.P0 += d;
        s.P1 += d;
        s.Box = Box.Translated(d);
        return s;
    }

    /// <summary>Half the thinnest extent: a step no longer than this cannot skip through the shape's partner.</summary>
    public readonly float Thickness => Kind == ShapeKind.Round ? Radius : MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z));

    /// <summary>Bottom of the shape in world y (for step heights).</summary>
    public readonly float MinY => Box.Min.Y;
}

/// <summary>Distance, contact and ray tests between world shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Separation of <paramref name="a"/> from <paramref name="b"/>: negative when they overlap (the depth),
    /// with <paramref name="normal"/> the direction that moves a out of b and <paramref name="point"/> a point of
    /// contact on b's surface. For two boxes that do not touch the separation is a lower bound.
    /// </summary>
    public static float Contact(in Shape a, in Shape b, out Vector3 normal, out Vector3 point)
    {
        if (a.Kind == ShapeKind.Round && b.Kind == ShapeKind.Round)
        {
            ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var pa, out var pb);
            var d = pa - pb;
            var len = d.Length();
            normal = len > 1e-6f ? d / len : Fallback(a.Center - b.Center);
            point = pb + normal * b.Radius;
            return len - a.Radius - b.Radius;
        }
        if (a.Kind == ShapeKind.Round)
        {
            var p = DeepestPointOfSegment(a.P0, a.P1, b);
            var sd = BoxDistance(b, p, out normal, out point);
            return sd - a.Radius;
        }
        if (b.Kind == ShapeKind.Round)
        {
            var sep = Contact(b, a, out var n, out _);
            normal = -n;
            // a point on b's surface facing a
            var p = DeepestPointOfSegment(b.P0, b.P1, a);
            point = p + normal * b.Radius;
            return sep;
        }
        return BoxBox(a, b, out normal, out point);
    }

    /// <summary>Signed distance from a point to a shape (negative inside).</summary>
    public static float PointDistance(in Shape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Round)
            return Vector3.Distance(p, ClosestOnSegment(s.P0, s.P1, p)) - s.Radius;
        return BoxDistance(s, p, out _, out _);
    }

    private static Vector3 Fallback(Vector3 d)
    {
        var len = d.Length();
        return len > 1e-6f ? d / len : Vector3.UnitY;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var den = ab.LengthSquared();
        if (den < 1e-12f) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / den, 0f, 1f);
        return a + ab * t;
    }

    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= 1e-12f)
        {
            s = 0;
            t = Math.Clamp(f / e, 0, 1);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0, 1);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var den = a * e - b * b;
                s = den > 1e-12f ? Math.Clamp((b * f - c * e) / den, 0, 1) : 0;
                t = (b * s + f) / e;
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0, 1);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0, 1);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Signed distance from a point to an oriented box, with the outward direction at the nearest surface point
    /// and that point.
    /// </summary>
    public static float BoxDistance(in Shape box, Vector3 p, out Vector3 normal, out Vector3 surface)
    {
        var d = p - box.Center;
        var l = new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
        var h = box.Half;
        var q = Vector3.Abs(l) - h;
        if (q.X > 0 || q.Y > 0 || q.Z > 0)
        {
            var clamped = Vector3.Clamp(l, -h, h);
            var diff = l - clamped;
            var dist = diff.Length();
            var world = box.AxisX * diff.X + box.AxisY * diff.Y + box.AxisZ * diff.Z;
            normal = dist > 1e-9f ? world / dist : box.AxisY;
            surface = box.Center + box.AxisX * clamped.X + box.AxisY * clamped.Y + box.AxisZ * clamped.Z;
            return dist;
        }
        // Inside: leave through the nearest face.
        int axis = q.X >= q.Y && q.X >= q.Z ? 0 : q.Y >= q.Z ? 1 : 2;
        var depth = axis == 0 ? q.X : axis == 1 ? q.Y : q.Z;
        var unit = axis == 0 ? box.AxisX : axis == 1 ? box.AxisY : box.AxisZ;
        normal = l[axis] >= 0 ? unit : -unit;
        surface = p - normal * depth;
        return depth;
    }

    /// <summary>
    /// The point of segment a-b deepest inside (or nearest to) a box. The signed distance of a convex shape is a
    /// convex function along a segment, so a golden-section search finds it.
    /// </summary>
    public static Vector3 DeepestPointOfSegment(Vector3 a, Vector3 b, in Shape box)
    {
        if ((b - a).LengthSquared() < 1e-10f) return a;
        // Convexity: when the distance does not fall when leaving an end, that end is the minimum. This settles
        // the usual cases (a capsule standing on a floor or lying on it) in four evaluations.
        const float probe = 1e-3f;
        var fa = BoxDistance(box, a, out _, out _);
        if (fa <= BoxDistance(box, Vector3.Lerp(a, b, probe), out _, out _)) return a;
        var fe = BoxDistance(box, b, out _, out _);
        if (fe <= BoxDistance(box, Vector3.Lerp(a, b, 1f - probe), out _, out _)) return b;
        float lo = 0f, hi = 1f;
        const float g = 0.618034f;
        var x1 = hi - g * (hi - lo);
        var x2 = lo + g * (hi - lo);
        var f1 = BoxDistance(box, Vector3.Lerp(a, b, x1), out _, out _);
        var f2 = BoxDistance(box, Vector3.Lerp(a, b, x2), out _, out _);
        for (var i = 0; i < 18; i++)
        {
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - g * (hi - lo);
                f1 = BoxDistance(box, Vector3.Lerp(a, b, x1), out _, out _);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + g * (hi - lo);
                f2 = BoxDistance(box, Vector3.Lerp(a, b, x2), out _, out _);
            }
        }
        return Vector3.Lerp(a, b, (lo + hi) * 0.5f);
    }

    private static float BoxBox(in Shape a, in Shape b, out Vector3 normal, out Vector3 point)
    {
        Span<Vector3> axesA = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> axesB = [b.AxisX, b.AxisY, b.AxisZ];
        var bestOverlap = float.MaxValue;
        var bestAxis = Vector3.UnitY;
        var worstGap = float.MinValue;
        var gapAxis = Vector3.UnitY;

        static void Test(Vector3 axis, bool edge, in Shape sa, in Shape sb, ref float bestOverlap, ref Vector3 bestAxis, ref float worstGap, ref Vector3 gapAxis)
        {
            var len = axis.Length();
            if (len < 1e-5f) return;
            axis /= len;
            var ra = sa.Half.X * MathF.Abs(Vector3.Dot(sa.AxisX, axis)) + sa.Half.Y * MathF.Abs(Vector3.Dot(sa.AxisY, axis)) + sa.Half.Z * MathF.Abs(Vector3.Dot(sa.AxisZ, axis));
            var rb = sb.Half.X * MathF.Abs(Vector3.Dot(sb.AxisX, axis)) + sb.Half.Y * MathF.Abs(Vector3.Dot(sb.AxisY, axis)) + sb.Half.Z * MathF.Abs(Vector3.Dot(sb.AxisZ, axis));
            var dist = Vector3.Dot(sb.Center - sa.Center, axis);
            var overlap = ra + rb - MathF.Abs(dist);
            var dir = dist > 0 ? -axis : axis; // moves a away from b
            if (-overlap > worstGap)
            {
                worstGap = -overlap;
                gapAxis = dir;
            }
            // Faces win over edges unless an edge is clearly shallower: steadier resting contacts.
            var score = edge ? overlap * 1.05f + 1e-3f : overlap;
            if (score < bestOverlap)
            {
                bestOverlap = score;
                bestAxis = dir;
            }
        }

        for (var i = 0; i < 3; i++) Test(axesA[i], false, a, b, ref bestOverlap, ref bestAxis, ref worstGap, ref gapAxis);
        for (var i = 0; i < 3; i++) Test(axesB[i], false, a, b, ref bestOverlap, ref bestAxis, ref worstGap, ref gapAxis);
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
                Test(Vector3.Cross(axesA[i], axesB[j]), true, a, b, ref bestOverlap, ref bestAxis, ref worstGap, ref gapAxis);

        var lo = Vector3.Max(a.Box.Min, b.Box.Min);
        var hi = Vector3.Min(a.Box.Max, b.Box.Max);
        point = (lo + hi) * 0.5f;
        if (worstGap > 0)
        {
            normal = gapAxis;
            return worstGap;
        }
        normal = bestAxis;
        // recompute the true overlap along the chosen axis (the score may carry the edge bias)
        var ra2 = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, normal)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, normal)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, normal));
        var rb2 = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, normal)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, normal)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, normal));
        var d2 = MathF.Abs(Vector3.Dot(b.Center - a.Center, normal));
        return -(ra2 + rb2 - d2);
    }

    // ---------------------------------------------------------------- rays

    /// <summary>Ray (unit direction) against a shape; a ray that starts inside the shape does not hit it.</summary>
    public static bool Ray(in Shape s, Vector3 o, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        return s.Kind == ShapeKind.Box ? RayBox(s, o, dir, maxDistance, out t, out normal) : RayRound(s, o, dir, maxDistance, out t, out normal);
    }

    private static bool RayBox(in Shape s, Vector3 o, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var d = o - s.Center;
        Span<Vector3> axes = [s.AxisX, s.AxisY, s.AxisZ];
        float enter = float.MinValue, exit = float.MaxValue;
        var enterAxis = -1;
        var enterSign = 1f;
        for (var i = 0; i < 3; i++)
        {
            var lo = Vector3.Dot(d, axes[i]);
            var ld = Vector3.Dot(dir, axes[i]);
            var h = s.Half[i];
            if (MathF.Abs(ld) < 1e-12f)
            {
                if (lo < -h || lo > h) return false;
                continue;
            }
            var t0 = (-h - lo) / ld;
            var t1 = (h - lo) / ld;
            var sign = -1f;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                sign = 1f;
            }
            if (t0 > enter)
            {
                enter = t0;
                enterAxis = i;
                enterSign = sign;
            }
            if (t1 < exit) exit = t1;
            if (enter > exit) return false;
        }
        if (enterAxis < 0 || enter < 0 || enter > maxDistance) return false;
        t = enter;
        normal = axes[enterAxis] * enterSign;
        return true;
    }

    private static bool RayRound(in Shape s, Vector3 o, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = float.MaxValue;
        normal = default;
        if (PointDistance(s, o) < 0) return false;
        var found = false;
        if (RaySphere(s.P0, s.Radius, o, dir, out var ts) && ts < t) { t = ts; found = true; }
        if (RaySphere(s.P1, s.Radius, o, dir, out ts) && ts < t) { t = ts; found = true; }
        var ba = s.P1 - s.P0;
        var baba = Vector3.Dot(ba, ba);
        if (baba > 1e-10f)
        {
            var oa = o - s.P0;
            var bard = Vector3.Dot(ba, dir);
            var baoa = Vector3.Dot(ba, oa);
            var rdoa = Vector3.Dot(dir, oa);
            var oaoa = Vector3.Dot(oa, oa);
            var a = baba - bard * bard;
            if (a > 1e-10f)
            {
                var b = baba * rdoa - baoa * bard;
                var c = baba * oaoa - baoa * baoa - s.Radius * s.Radius * baba;
                var h = b * b - a * c;
                if (h >= 0)
                {
                    var tc = (-b - MathF.Sqrt(h)) / a;
                    var y = baoa + tc * bard;
                    if (tc >= 0 && y > 0 && y < baba && tc < t) { t = tc; found = true; }
                }
            }
        }
        if (!found || t > maxDistance) return false;
        var p = o + dir * t;
        normal = Vector3.Normalize(p - ClosestOnSegment(s.P0, s.P1, p));
        return true;
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 dir, out float t)
    {
        t = 0;
        var oc = o - c;
        var b = Vector3.Dot(oc, dir);
        var cc = Vector3.Dot(oc, oc) - r * r;
        var h = b * b - cc;
        if (h < 0) return false;
        t = -b - MathF.Sqrt(h);
        return t >= 0;
    }
}
