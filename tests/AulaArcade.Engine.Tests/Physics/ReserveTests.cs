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
    /// <summary>
    /// Copies of a crate taken out of the pool onto a row of stands and handed back, a round at a time. A copy waits
    /// in the pool at the place it had below its stand, and the stands stand further back each round, so each round's
    /// copies wait together on a stretch of ground nobody waited on before.
    /// </summary>
    [Fact]
    public void CopiesWaitingInThePoolTogetherAllocateNothing()
    {
        var s = new PhysicsScene();
        s.Box("Ground", new Vector3(0, -1, -300), new Vector3(1, 1, 600));
        var crate = s.Box("Crate", Vector3.Zero, Vector3.One).GameObject;
        crate.SetActive(false);
        const int copies = 24;
        s.Host.Pool.Prepare(crate, copies);
        var stands = new List<GameObject>();
        for (var i = 0; i < copies; i++) stands.Add(s.Host.CreateObject("Stand" + i));
        var taken = new List<GameObject>(copies);
        s.Run.Frames(2);

        var round = 0;
        void Round()
        {
            round++;
            for (var i = 0; i < copies; i++)
            {
                stands[i].Transform.Position = new Vector3(100 + 8 * i, 0, 2 + 8 * round);
                taken.Add(s.Host.Pool.Take(crate, new Vector3(100 + 8 * i, 0, 0), Quaternion.Identity, stands[i].Transform));
            }
            s.Run.Frames(1);
            Assert.True(s.World.CheckSphere(new Vector3(100, 0, 0), 0.1f), "the first crate is not on its stand");
            foreach (var copy in taken) s.Host.Pool.Return(copy);
            taken.Clear();
            s.Run.Frames(1);
        }
        Assert.Equal(0, Allocations.AtSteadyState(Round));
    }
    /// <summary>
    /// Sixty bodies built apart from the gates, touching nothing (as traffic waiting in a pool), then all moved into
    /// them at once: more contacts in one step than there ever were, and all of them ending in the next.
    /// </summary>
    private static long FirstCrowdOfContacts()
    {
        var s = new PhysicsScene();
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 60; i++)
        {
            s.Box("Gate" + i, new Vector3(0, 0, i * 6f), new Vector3(2, 2, 0.5f), trigger: true);
            var body = s.Box("Car" + i, new Vector3(50, 0, i * 6f), Vector3.One).GameObject.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.GameObject.AddComponent<ExitCounter>();
            bodies.Add(body);
        }
        s.Run.Frames(2);
        ExitCounter.Exits = 0;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < bodies.Count; i++) bodies[i].Position = new Vector3(0, 0, i * 6f);
        s.Run.Frames(1);
        for (var i = 0; i < bodies.Count; i++) bodies[i].Position = new Vector3(50, 0, i * 6f);
        s.Run.Frames(1);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(60, ExitCounter.Exits);
        return allocated;
    }

    [Fact]
    public void MoreContactsAtOnceThanTheSceneHadWhenBuiltAllocateNothing()
    {
        FirstCrowdOfContacts();
        Assert.Equal(0, FirstCrowdOfContacts());
    }
}
