using System.Numerics;

namespace AulaArcade.Engine.Tests.Physics;

public class QueryTests
{
    private const int Plates = 8, Tower = 9;

    /// <summary>A row of colliders along +z: a plate at z 3 (layer 8), a tower face at z 6 (layer 9), a ball at z 9 (layer 9).</summary>
    private static PhysicsScene Row()
    {
        var s = new PhysicsScene();
        s.Box("Plate", new Vector3(0, 0, 3), new Vector3(2, 2, 0.5f), layer: Plates);
        s.Box("Face", new Vector3(0, 0, 6), new Vector3(2, 2, 0.5f), layer: Tower);
        s.Sphere("Ball", new Vector3(0, 0, 9), 0.5f, layer: Tower);
        return s;
    }

    [Theory]
    [InlineData(Layers.AllLayers, 100f, "Plate", 2.75f)]
    [InlineData(1 << Tower, 100f, "Face", 5.75f)]
    [InlineData(1 << Plates, 100f, "Plate", 2.75f)]
    [InlineData(1 << Tower, 5f, null, 0f)]            // the face is beyond the ray's end
    [InlineData(1 << 12, 100f, null, 0f)]             // nothing on that layer
    public void RayHitsTheNearestColliderOnTheMaskedLayers(int mask, float length, string? expected, float distance)
    {
        var s = Row();
        var hit = s.World.Raycast(Vector3.Zero, Vector3.UnitZ, length, mask, out var h);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), h.Point);
        Assert.Equal(-Vector3.UnitZ, h.Normal);
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirst()
    {
        var s = Row();
        var hits = s.World.RaycastAll(new Vector3(0, 0, -1), Vector3.UnitZ * 3f);
        Assert.Equal(["Plate", "Face", "Ball"], hits.Select(h => h.Collider.Name));
        Assert.Equal([3.75f, 6.75f, 9.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void RayThatStartsInsideAColliderDoesNotHitIt()
    {
        var s = Row();
        Assert.True(s.World.Raycast(new Vector3(0, 0, 3), Vector3.UnitZ, out var h));
        Assert.Equal("Face", h.Collider.Name);
    }

    [Theory]
    [InlineData(0f)]   // the floor's top lies on a cell boundary, so the floor is filed in the ledge's cell too
    [InlineData(0.3f)]
    public void ANearerColliderFiledAfterAFartherOneInTheSameCellIsFound(float floorTop)
    {
        var s = new PhysicsScene();
        s.Box("Floor", new Vector3(0, floorTop - 0.5f, 0), new Vector3(20, 1, 20));
        // Enough filled cells elsewhere that the ray walks the cells instead of checking every collider.
        for (var i = 0; i < 300; i++) s.Box("Crate" + i, new Vector3(100 + i * 3, 0, 0), Vector3.One);
        s.Run.Frames(1);
        s.Box("Ledge", new Vector3(0, floorTop + 0.5f, 0), new Vector3(2, 1, 2)); // placed later: filed after the floor
        Assert.True(s.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 30f, Layers.AllLayers, out var h));
        Assert.Equal("Ledge", h.Collider.Name);
        Assert.Equal(4f - floorTop, h.Distance, 3);
    }

    [Fact]
    public void TriggersAreHitUnlessExcluded()
    {
        var s = new PhysicsScene();
        s.Box("Ring", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        s.Box("Wall", new Vector3(0, 0, 4), Vector3.One);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, Layers.AllLayers, out var h));
        Assert.Equal("Ring", h.Collider.Name);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, Layers.AllLayers, out h, includeTriggers: false));
        Assert.Equal("Wall", h.Collider.Name);
    }

    public static TheoryData<string, Vector3, Vector3, float> Shapes => new()
    {
        // a box turned 45° about y: its corner points at the ray
        { "turned box", new Vector3(0, 45, 0), Vector3.One, 10f - MathF.Sqrt(0.5f) },
        // a box scaled 4 along z
        { "scaled box", Vector3.Zero, new Vector3(1, 1, 4), 8f },
        // a capsule lying along z (turned 90° about x), radius 0.5, height 3
        { "lying capsule", new Vector3(90, 0, 0), Vector3.One, 8.5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesFollowTheirTransformsRotationAndScale(string kind, Vector3 euler, Vector3 scale, float distance)
    {
        var s = new PhysicsScene();
        var go = s.Host.CreateObject(kind);
        go.Transform.Position = new Vector3(0, 0, 10);
        go.Transform.EulerAngles = euler;
        go.Transform.LocalScale = scale;
        if (kind.Contains("capsule")) go.AddComponent<CapsuleCollider>().Height = 3f;
        else go.AddComponent<BoxCollider>();

        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal(distance, h.Distance, 3);
    }

    [Fact]
    public void ColliderMovedAfterCreationIsFoundWhereItIsNow()
    {
        var s = new PhysicsScene();
        var box = s.Box("Car", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        box.Transform.Position = new Vector3(50, 0, 5);
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        box.Size = new Vector3(200, 1, 1); // growing reaches back over the ray
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
    }

    public enum Off { Collider, Object, Parent }

    // Switched off, a collider leaves the broad phase (copies waiting in a pool must not fill its cells); switched on
    // again where it stands, it is found at once and its contacts start again.
    [Theory]
    [InlineData(Off.Collider)]
    [InlineData(Off.Object)]
    [InlineData(Off.Parent)]
    public void ASwitchedOffColliderLeavesTheGridAndIsFoundAgainWhereItStands(Off how)
    {
        var s = new PhysicsScene();
        var holder = s.Host.CreateObject("Holder");
        var zone = s.Box("Zone", new Vector3(0, 0, 5), new Vector3(2, 2, 2), trigger: true);
        zone.Transform.SetParent(holder.Transform, keepWorld: true);
        var ball = s.Ball("Ball", new Vector3(0, 0, 5));
        s.Run.Frames(2);
        var filed = s.World.ColliderCount;
        void Switch(bool on)
        {
            switch (how)
            {
                case Off.Collider: zone.Enabled = on; break;
                case Off.Object: zone.GameObject.SetActive(on); break;
                case Off.Parent: holder.SetActive(on); break;
            }
        }

        Switch(false);
        s.Run.Frames(1);
        Assert.Equal(filed - 1, s.World.ColliderCount);
        Assert.True(s.World.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 20f, Layers.AllLayers, out var behind));
        Assert.Same(ball.GetComponent<Collider>(), behind.Collider);

        Switch(true);
        Assert.True(s.World.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 20f, Layers.AllLayers, out var hit));
        Assert.Same(zone, hit.Collider);
        Assert.Contains(zone, s.World.OverlapSphere(new Vector3(0, 0, 5), 0.1f));
        s.Run.Frames(1);
        Assert.Equal(filed, s.World.ColliderCount);
        Assert.Equal(["enter Zone", "exit Zone", "enter Zone"], ball.GetComponent<ContactLog>()!.Lines);
    }

    [Fact]
    public void AColliderAddedToASwitchedOffObjectIsFiledOnlyOnceSwitchedOn()
    {
        var s = new PhysicsScene();
        var crate = s.Host.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0, 0, 5);
        crate.SetActive(false);
        crate.AddComponent<BoxCollider>();
        s.Run.Frames(1);
        Assert.Equal(0, s.World.ColliderCount);
        crate.SetActive(true);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Assert.Equal(1, s.World.ColliderCount);
    }

    /// <summary>2,000 floor tiles (2 x 2, tops at y = -0.9) with posts standing on them and one box far away.</summary>
    private static PhysicsScene Field()
    {
        var s = new PhysicsScene();
        for (var i = 0; i < 2000; i++) s.Box("Tile" + i, new Vector3(i % 50 * 2, -1, i / 50 * 2), new Vector3(2, 0.2f, 2));
        s.Box("Post A", new Vector3(40, 0, 50.5f), new Vector3(0.5f, 2, 0.5f));
        s.Box("Post B", new Vector3(40, 0, 51.5f), new Vector3(0.5f, 2, 0.5f)); // same grid cell, just behind A
        s.Box("Far", new Vector3(40, 0, 3000), Vector3.One);
        return s;
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 60f, "Post A", 50.25f)]          // walks the cells, stops at the nearer post
    [InlineData(0f, 0f, -1f, 60f, null, 0f)]                 // walks away from everything
    [InlineData(0f, -1f, 1f, 60f, "Tile20", 1.2728f)]        // down at 45° onto the tile under the start
    [InlineData(52f, 0f, 1f, float.PositiveInfinity, "Far", 2947.5f)] // an endless ray past the posts
    public void RaysThroughAFieldOfManyCollidersFindTheNearestHit(float startZ, float dy, float dz, float length, string? expected, float distance)
    {
        var s = Field();
        var hit = s.World.Raycast(new Vector3(40, 0, startZ), new Vector3(0, dy, dz), length, Layers.AllLayers, out var h);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 2);
    }

    [Theory]
    [InlineData(Layers.AllLayers, 1.0f, new[] { "Tree", "Rock", "Water" })]
    [InlineData(1 << 23, 1.0f, new[] { "Tree" })]
    [InlineData((1 << 23) | (1 << 4), 1.0f, new[] { "Tree", "Water" })]
    [InlineData(1 << 23, 0.3f, new string[0])] // the tree's edge is 0.5 away
    public void OverlapSphereFindsCollidersByMaskAndReach(int mask, float radius, string[] expected)
    {
        var s = new PhysicsScene();
        s.Box("Tree", new Vector3(1, 0, 0), Vector3.One, layer: 23);
        s.Sphere("Rock", new Vector3(0, 0, 1.5f), 0.6f, layer: 0);
        s.Box("Water", new Vector3(0, -1, 0), new Vector3(10, 0.2f, 10), trigger: true, layer: 4);
        s.Box("Far", new Vector3(10, 0, 0), Vector3.One, layer: 23);

        var found = s.World.OverlapSphere(Vector3.Zero, radius, mask);

        Assert.Equal(expected, found.Select(c => c.Name));
        Assert.Equal(expected.Length > 0, s.World.CheckSphere(Vector3.Zero, radius, mask));
    }

    [Fact]
    public void BadQueryInputFindsNothing()
    {
        var s = Row();
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.Zero));
        Assert.False(s.World.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ));
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, -1f));
        Assert.Empty(s.World.OverlapSphere(Vector3.Zero, float.NaN));
        Assert.Empty(s.World.RaycastAll(Vector3.Zero, new Vector3(float.PositiveInfinity, 0, 0)));
    }
}
