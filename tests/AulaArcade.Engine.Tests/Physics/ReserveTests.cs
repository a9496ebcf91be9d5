using System.Numerics;

namespace AulaArcade.Engine.Tests.Physics;

/// <summary>What play asks of the physics for the first time, once a scene is built, comes from room made then.</summary>
public class ReserveTests
{
    /// <summary>
    /// A row of gates, each a trigger, and ten boxes that move: dropped in one by one and then moved together into
    /// stretches nobody used before, passing through the gates (new cells, new contacts, everything moving in one step).
    /// </summary>
    private static long FirstMovesAllocate()
    {
        var s = new PhysicsScene();
        for (var i = 0; i < 40; i++) s.Box("Gate" + i, new Vector3(0, 0, i * 6f), new Vector3(2, 2, 0.5f), trigger: true);
        var movers = new List<Rigidbody>();
        for (var i = 0; i < 10; i++)
        {
            var body = s.Box("Mover" + i, new Vector3(30 + i * 2f, 0, 0), Vector3.One).GameObject.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.GameObject.AddComponent<Counter>();
            movers.Add(body);
        }
        s.Run.Frames(2); // the scene is built and has taken its first steps

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var stretch = 0; stretch < 6; stretch++)
        {
            for (var i = 0; i < movers.Count; i++) movers[i].Position = new Vector3(i * 0.1f, 0, stretch * 36f + i * 3f);
            s.Run.Frames(1);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(Counter.Enters > 0, "the movers met no gate");
        return allocated;
    }

    private sealed class Counter : Component
    {
        public static int Enters;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }

    [Fact]
    public void CollidersReachingCellsNobodyUsedAndNewContactsAllocateNothing()
    {
        FirstMovesAllocate(); // the same code once, so what the runtime compiles is not counted
        Assert.Equal(0, FirstMovesAllocate());
    }

    /// <summary>
    /// Forty boxes standing in forty gates when the scene is built (their contacts are made in its first step,
    /// before any room is), then all stepping out of them at once: every pair comes back to the spares at once.
    /// </summary>
    private static long ContactsOfTheBuildEnding()
    {
        var s = new PhysicsScene();
        var movers = new List<Rigidbody>();
        for (var i = 0; i < 40; i++)
        {
            s.Box("Gate" + i, new Vector3(0, 0, i * 6f), new Vector3(2, 2, 0.5f), trigger: true);
            var body = s.Box("Mover" + i, new Vector3(0, 0, i * 6f), Vector3.One).GameObject.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.GameObject.AddComponent<ExitCounter>();
            movers.Add(body);
        }
        s.Run.Frames(2);
        ExitCounter.Exits = 0;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < movers.Count; i++) movers[i].Position = new Vector3(0, 0, i * 6f + 3f);
        s.Run.Frames(1);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(40, ExitCounter.Exits);
        return allocated;
    }

    private sealed class ExitCounter : Component
    {
        public static int Exits;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    [Fact]
    public void ContactsMadeWithTheSceneEndingTogetherAllocateNothing()
    {
        ContactsOfTheBuildEnding();
        Assert.Equal(0, ContactsOfTheBuildEnding());
    }
}
