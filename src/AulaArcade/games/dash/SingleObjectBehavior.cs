using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Games.Dash;

/// <summary>How one moving part of an obstacle moves.</summary>
public enum MovementType
{
    /// <summary>To and fro between two local positions.</summary>
    Translation = 0,
    /// <summary>A steady spin about the part's own axes.</summary>
    Rotation = 1,
    /// <summary>To and fro between two world orientations.</summary>
    Pendulum = 2,
}

/// <summary>One moving part of an obstacle and how it moves; edited in the obstacle's template.</summary>
public sealed record SingleObjectBehavior
{
    /// <summary>The moving part.</summary>
    public GameObject? Object;
    public MovementType movementType;
    /// <summary>Spin: degrees per second about the part's own x, y and z axes.</summary>
    public Vector3 rotationSpeed;
    /// <summary>Slide: a larger value is slower; swing: a larger value is faster.</summary>
    public float lerpSpeed;
    /// <summary>Slide: a local position; swing: Euler angles in degrees, in world space.</summary>
    public Vector3 targetPoint1;
    public Vector3 targetPoint2;
    /// <summary>Heading for <see cref="targetPoint1"/> when true; flipped at each end point.</summary>
    public bool Target1Selected;
}
