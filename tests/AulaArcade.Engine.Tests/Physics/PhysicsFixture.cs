/*
 * Provides the scene and the recorder that the physics tests share. PhysicsScene owns a host and a
 * runner, and its helpers create named objects at a position and hand back the component a test
 * goes on to change. ContactLog turns callbacks into lines in the order they arrive. Tests build
 * the scene first, then advance it through Seconds or Run and read the lines.
 */
using System.Numerics;

namespace AulaArcade.Engine.Tests.Physics;

/// <summary>Records contact callbacks as text lines, e.g. "enter Gate".</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Lines = new();
    /// <summary>
    /// The line is made during the callback and names the other side, so a log never mentions its
    /// own object.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("exit " + other.Name);
    /// <summary>
    /// Solid contacts use other words than triggers, so a contact reported as the wrong kind
    /// changes the list.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision c) => Lines.Add("hit " + c.GameObject.Name);
    protected internal override void OnCollisionExit(Collision c) => Lines.Add("leave " + c.GameObject.Name);
}

/// <summary>A host stepped one physics step per frame, with helpers to build small scenes.</summary>
internal sealed class PhysicsScene
{
    public readonly GameHost Host = new(seed: 1);
    public readonly HeadlessRunner Run;

    /// <summary>
    /// The runner needs the finished Host, so it is made in the constructor. Its 0.02 frame time is
    /// the same figure Seconds divides by; changing one alone would alter how much time the tests
    /// run. Seconds rounds, so that a quotient just under 15 still gives 15 steps.
    /// </summary>
    public PhysicsScene() => Run = new HeadlessRunner(Host, 0.02f);

    public PhysicsWorld World => Host.Physics;

    /// <summary>
    /// The box has no Rigidbody and so stays static unless the caller adds one through GameObject.
    /// </summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = Host.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, int layer = 0)
    {
        var go = Host.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return s;
    }

    /// <summary>A dynamic ball with a contact log, no gravity unless asked.</summary>
    public Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, bool gravity = false)
    {
        // Layer and trigger keep their defaults, so a test that needs others sets them on the
        // result.
        var s = Sphere(name, position, radius);
        var rb = s.GameObject.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        s.GameObject.AddComponent<ContactLog>();
        return rb;
    }

    public CharacterController Mover(string name, Vector3 position, float radius = 0.5f, float height = 2f)
    {
        var go = Host.CreateObject(name);
        go.Transform.Position = position;
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = radius;
        cc.Height = height;
        go.AddComponent<ContactLog>();
        return cc;
    }

    /// <summary>Runs physics steps (one per frame) for this many seconds of game time.</summary>
    public void Seconds(float seconds) => Run.Frames((int)MathF.Round(seconds / 0.02f));
}
