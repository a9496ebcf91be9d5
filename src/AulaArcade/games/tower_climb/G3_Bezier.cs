using System.Numerics;

namespace AulaArcade.Games.TowerClimb;

/// <summary>The cubic curve through four control points that the final flight follows.</summary>
public static class G3_Bezier
{
    /// <summary>(1 − t)³·p0 + 3t(1 − t)²·p1 + 3t²(1 − t)·p2 + t³·p3; t is not clamped.</summary>
    public static Vector3 Point(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var u = 1f - t;
        return u * u * u * p0 + 3f * t * u * u * p1 + 3f * t * t * u * p2 + t * t * t * p3;
    }
}

/// <summary>An editing aid: the four control points of a curve, drawn as small spheres in the editing tool only.</summary>
public class G3_SplineRoute : AulaArcade.Engine.Component
{
    public Vector3[] controlPoints = new Vector3[4];
    public const float GizmoRadius = 0.25f;
    public const float GizmoStep = 0.05f;

    /// <summary>The points the editing tool draws along the curve, at t = 0, 0.05, … while t ≤ 1.</summary>
    public List<Vector3> GizmoPoints()
    {
        var points = new List<Vector3>();
        if (controlPoints.Length < 4) return points;
        for (var i = 0; i * GizmoStep <= 1f + 1e-5f; i++)
            points.Add(G3_Bezier.Point(i * GizmoStep, controlPoints[0], controlPoints[1], controlPoints[2], controlPoints[3]));
        return points;
    }
}

/// <summary>An editing aid with no effect during play.</summary>
public class G3_BezierFollow : AulaArcade.Engine.Component
{
    public List<AulaArcade.Engine.Transform> routes = new();
    public int routeToGo;
    public float tParam;
}
