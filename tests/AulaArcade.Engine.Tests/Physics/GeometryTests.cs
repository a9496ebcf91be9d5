/*
 * Checks Geometry.Contact on pairs of round shapes and boxes whose separation and normal can be
 * worked out by hand. The table maps a name to two shapes and the expected answer; the theory
 * receives just the name and looks the rest up. Each pair is tested in both orders, so a result
 * that depends on the argument order fails too.
 */
using System.Numerics;

namespace AulaArcade.Engine.Tests.Physics;

public class GeometryTests
{
    /// <summary>
    /// A sphere is a round shape whose segment has both ends at the same point.
    /// </summary>
    private static Shape Ball(float x, float y, float z, float r) => Shape.MakeRound(new(x, y, z), new(x, y, z), r);
    private static Shape Capsule(Vector3 a, Vector3 b, float r) => Shape.MakeRound(a, b, r);
    /// <summary>
    /// The size is a full edge length, halved for MakeBox. Yaw turns the X and Z axes while Y stays
    /// upright, so at 45 degrees a corner points along x, 0.707 from the centre for a unit cube.
    /// </summary>
    private static Shape Cube(Vector3 c, float size = 1f, float yawDegrees = 0f)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        return Shape.MakeBox(c, Vector3.Transform(Vector3.UnitX, q), Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q), new Vector3(size / 2));
    }

    // name → (a, b, separation of a from b, direction that moves a out of b)
    private static readonly Dictionary<string, (Shape A, Shape B, float Separation, Vector3 Normal)> Cases = new()
    {
        ["spheres apart"] = (Ball(0, 0, 0, 1), Ball(3, 0, 0, 1), 1f, -Vector3.UnitX),
        ["spheres overlapping"] = (Ball(0, 0, 0, 1), Ball(1.5f, 0, 0, 1), -0.5f, -Vector3.UnitX),
        ["sphere above a box"] = (Ball(0, 2, 0, 0.5f), Cube(Vector3.Zero), 1f, Vector3.UnitY),
        ["sphere centre inside a box"] = (Ball(0.3f, 0, 0, 0.1f), Cube(Vector3.Zero), -0.3f, Vector3.UnitX),
        ["standing capsule on a box"] = (Capsule(new(0, 1, 0), new(0, 3, 0), 0.5f), Cube(Vector3.Zero), 0f, Vector3.UnitY),
        ["lying capsule sunk into a box"] = (Capsule(new(-2, 0.8f, 0), new(2, 0.8f, 0), 0.5f), Cube(Vector3.Zero), -0.2f, Vector3.UnitY),
        ["crossed capsules"] = (Capsule(new(-2, 0, 0), new(2, 0, 0), 0.5f), Capsule(new(0, 1.5f, -2), new(0, 1.5f, 2), 0.5f), 0.5f, -Vector3.UnitY),
        ["box beside a box"] = (Cube(Vector3.Zero), Cube(new(1.5f, 0, 0)), 0.5f, -Vector3.UnitX),
        ["box into a turned box's corner"] = (Cube(Vector3.Zero), Cube(new(1.2f, 0, 0), yawDegrees: 45), 1.2f - 0.5f - MathF.Sqrt(0.5f), -Vector3.UnitX), // its corner pokes in
        ["box resting in a box"] = (Cube(new(0, 0.9f, 0)), Cube(Vector3.Zero, size: 1f), -0.1f, Vector3.UnitY),
    };

    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void ContactGivesSeparationAndTheDirectionOutOfTheOther(string what)
    {
        // Negative separation means overlap. For the sphere centred inside the box, the nearest
        // face is 0.2 away and the radius adds 0.1, giving -0.3. For the turned box, 1.2 - 0.5 -
        // 0.707 gives about -0.007.
        var (a, b, separation, normal) = Cases[what];
        var sep = Geometry.Contact(a, b, out var n, out _);
        // The tolerance has to stay below that 0.007 overlap, or touching without overlap would
        // pass for it.
        Assert.True(MathF.Abs(separation - sep) < 2e-3f, $"{what}: separation {sep}, expected {separation}");
        Assert.True(Vector3.Distance(normal, n) < 1e-2f, $"{what}: normal {n}, expected {normal}");
        // the same pair seen from the other side
        var back = Geometry.Contact(b, a, out var nb, out _);
        // Swapping the shapes keeps the separation and reverses the normal.
        Assert.True(MathF.Abs(separation - back) < 2e-3f, $"{what} reversed: {back}");
        Assert.True(Vector3.Distance(-normal, nb) < 1e-2f, $"{what} reversed: normal {nb}");
    }
}
