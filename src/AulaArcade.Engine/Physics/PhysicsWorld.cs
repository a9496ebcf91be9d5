using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>
/// The physics of the games: colliders, rigid bodies, the capsule mover, ray and overlap queries, and contacts.
///
/// Each physics step: forces and gravity change the bodies' velocities; each dynamic body moves in sub-steps no
/// longer than half its thinnest collider (so fast balls do not tunnel) and is pushed out of solid colliders,
/// losing the velocity that points into them (no bounce by default, a little sliding friction); then contacts are
/// collected and their callbacks delivered.
///
/// Contacts: a trigger pair needs a body or mover on at least one side (give a moving object a kinematic body when
/// it must meet static triggers); a collision pair needs a dynamic body on at least one side. Colliders that move
/// with the same body or mover never meet each other. A trigger pair reports enter on the first step it overlaps
/// and stay on each later step while it still does. Triggers crossed inside
/// one step (by a body's sub-steps or by a mover's move since the last step) still report enter and, a step later,
/// exit. A collider that is disabled, deactivated or removed while touching produces its exit callbacks at the next
/// step, delivered to whichever side is still live. Callbacks go to the enabled components of the collider's object
/// and of its body's object, exits first, then enters and stays.
///
/// Colliders without a body that the game moves (by transform or tween) are re-filed in the broad phase when they
/// move, so bodies, movers and queries see them where they are; they take no part in contacts among themselves.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly GameHost _host;
    private readonly SpatialGrid _grid = new(4f);
    private readonly List<Collider> _pending = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<CharacterController> _movers = new();
    private readonly uint[] _ignoredLayers = new uint[32];
    private readonly HashSet<(int, int)> _ignoredPairs = new(IdKeys.Instance);
    private readonly Dictionary<(int, int, bool), Pair> _pairs = new(IdKeys.Instance);
    private List<Pair> _pairList = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<Collider> _owned = new();
    private readonly List<Component> _owners = new();
    private readonly List<Collider> _bodyColliders = new();
    private readonly List<Rigidbody> _stepBodies = new();
    private List<Pair> _sparePairs = new();
    private readonly List<Pair> _exits = new();
    // Pairs that ended, kept for the next contact: traffic through triggers starts and ends pairs all the time.
    private readonly Stack<Pair> _freePairs = new();
    private readonly List<Pair> _current = new();
    private readonly List<Component> _receivers = new();
    private int _sending;
    private int _nextId;
    private int _round = 1;

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
        // Made now, not at a world's first contact of each kind (or first ray) during play.
        _onTriggerEnter = x => x.OnTriggerEnter(_sendOther);
        _onTriggerStay = x => x.OnTriggerStay(_sendOther);
        _onTriggerExit = x => x.OnTriggerExit(_sendOther);
        _onCollisionEnter = x => x.OnCollisionEnter(_sendCollision);
        _onCollisionExit = x => x.OnCollisionExit(_sendCollision);
        _nearestVisitor = VisitNearest;
    }

    /// <summary>Acceleration of every body with gravity on.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Sliding friction: the share of a contact's normal push taken off the sliding speed.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>0 keeps bodies on what they hit; 1 bounces them back at full speed.</summary>
    public float Bounciness { get; set; }

    /// <summary>Solid colliders closer than this still count as touching (keeps resting contacts steady).</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>Number of colliders filed in the broad phase: the live ones (switched-off ones leave at the next step).</summary>
    public int ColliderCount => _grid.Count;

    // ---------------------------------------------------------------- registration

    // Room kept for what play adds without adding colliders (moving ones reaching cells nobody used, new contacts),
    // topped up at the end of a step after colliders or bodies were added: that work is done while a scene is built, not in play.
    internal const int SpareCells = 64, SparePairs = 32;
    private bool _topUp = true;

    private void TopUp()
    {
        _topUp = false;
        _grid.Reserve(SpareCells);
        // Room for a contact of every body and mover at once besides those there are, and the spare again: a scene
        // whose traffic comes from a pool touches far more during play than when it was built.
        var pairs = Math.Max(_pairs.Count, _bodies.Count + _movers.Count) + SparePairs;
        while (_freePairs.Count + _pairs.Count < pairs) _freePairs.Push(new Pair { A = null!, B = null! });
        // Room for every pair made to come back at once: the first contact to end must not grow it.
        _freePairs.EnsureCapacity(_freePairs.Count + _pairs.Count);
        _pairs.EnsureCapacity(pairs);
        _pairList.EnsureCapacity(pairs);
        _sparePairs.EnsureCapacity(pairs);
        _current.EnsureCapacity(pairs);
        _exits.EnsureCapacity(pairs);
        _stepBodies.EnsureCapacity(_bodies.Count);
        _candidates.EnsureCapacity(SparePairs * 2);
        _owned.EnsureCapacity(SparePairs);
        _owners.EnsureCapacity(_bodies.Count + _movers.Count);
        _bodyColliders.EnsureCapacity(SparePairs);
        _receivers.EnsureCapacity(SparePairs);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Collider col)
        {
            _topUp = true;
            col.Id = ++_nextId;
            col.Pending = col.InGrid = col.InLarge = false;
            col.Stamp = 0;
            col.Transform.NotifyPhysics = true;
            col.Shape = col.ComputeShape();
            _grid.Insert(col);
            if (!col.IsActiveAndEnabled) MarkPending(col); // added switched off (a template): out at the next look
        }
        if (c is Rigidbody rb)
        {
            rb.HasLastPosition = false;
            _bodies.Add(rb);
            _topUp = true;
        }
        if (c is CharacterController cc)
        {
            _movers.Add(cc);
            _topUp = true;
        }
    }

    internal void OnComponentRemoved(Component c)
    {
        if (c is Collider col && col.Id != 0)
        {
            _grid.Remove(col);
            col.Id = 0; // its pairs still hold it and report their exits at the next step
        }
        if (c is Rigidbody rb) _bodies.Remove(rb);
        if (c is CharacterController cc) _movers.Remove(cc);
    }

    internal void OnTransformChanged(Transform t)
    {
        foreach (var c in t.GameObject.ComponentList)
            if (c is Collider col) MarkPending(col);
    }

    /// <summary>A collider switched on or off (itself or its object): filed again or taken out at the next look.</summary>
    internal void OnLiveChanged(Component c)
    {
        if (c is Collider col) MarkPending(col);
    }

    internal void MarkPending(Collider c)
    {
        if (c.Id == 0 || c.Pending) return;
        c.Pending = true;
        _pending.Add(c);
    }

    /// <summary>Brings the broad phase up to date with colliders that moved or changed since the last look.</summary>
    private void Flush()
    {
        if (_pending.Count == 0) return;
        for (var i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            c.Pending = false;
            if (c.Id == 0) continue;
            if (!c.IsActiveAndEnabled)
            {
                // Switched off: out of the cells until it is on again. Copies waiting in a pool would otherwise
                // pile up in the cells where they wait, and those cells' lists grow with every copy handed back.
                _grid.Remove(c);
                continue;
            }
            c.Shape = c.ComputeShape();
            _grid.Update(c);
        }
        _pending.Clear();
    }

    // ---------------------------------------------------------------- ignoring

    /// <summary>Colliders on these two layers pass through each other and report no contacts.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or > 31 || layerB is < 0 or > 31) return;
        if (ignore)
        {
            _ignoredLayers[layerA] |= 1u << layerB;
            _ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1u << layerB);
            _ignoredLayers[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        layerA is >= 0 and <= 31 && layerB is >= 0 and <= 31 && (_ignoredLayers[layerA] & (1u << layerB)) != 0;

    /// <summary>These two colliders pass through each other and report no contacts (for example rag-doll limbs).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null || a.Id == 0 || b.Id == 0) return;
        var key = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        if (ignore) _ignoredPairs.Add(key);
        else _ignoredPairs.Remove(key);
    }

    private bool Ignored(Collider a, Collider b)
    {
        if (GetIgnoreLayerCollision(a.GameObject.Layer, b.GameObject.Layer)) return true;
        return _ignoredPairs.Count > 0 && _ignoredPairs.Contains(a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id));
    }

    private bool BodyLive(Rigidbody rb) => !rb.Destroyed && rb.GameObject.Host == _host && rb.GameObject.ActiveInHierarchy;

    /// <summary>Colliders of one body or mover (or of a body and a mover on one object) never meet each other.</summary>
    private static bool SameGroup(Component? a, Component? b) =>
        a != null && b != null && (a == b || a.GameObject == b.GameObject);

    private static bool IsAncestor(Transform a, Transform b)
    {
        for (var t = b.Parent; t != null; t = t.Parent)
            if (t == a) return true;
        return false;
    }

    private static bool IsDynamicOwner(Component? owner) => owner is Rigidbody { IsKinematic: false };

    // ---------------------------------------------------------------- the step

    /// <summary>Moves the world by one physics step and delivers contact callbacks.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        try
        {
            Flush();
            _stepBodies.Clear();
            _stepBodies.AddRange(_bodies);
            foreach (var rb in _stepBodies)
                if (BodyLive(rb)) PrepareBody(rb, dt);
            foreach (var rb in _stepBodies)
                if (BodyLive(rb) && rb.IsDynamic) MoveBody(rb, dt);
            Flush();
            FindContacts();
        }
        catch (Exception e)
        {
            // A fault in here must not stop the game loop; the contacts found so far are still delivered.
            _host.Log.Error($"Physics step failed: {e.Message}");
        }
        Dispatch();
        // After the step, when what was added has been filed and has met what it touches.
        if (_topUp) TopUp();
    }

    private void PrepareBody(Rigidbody rb, float dt)
    {
        var t = rb.Transform;
        if (rb.TargetRotation is { } q) t.Rotation = q;
        if (rb.TargetPosition is { } p) t.Position = p;
        rb.TargetPosition = null;
        rb.TargetRotation = null;
        if (rb.IsKinematic)
        {
            var now = t.Position;
            rb.StepVelocity = rb.HasLastPosition ? (now - rb.LastPosition) / dt : Vector3.Zero;
            rb.LastPosition = now;
            rb.HasLastPosition = true;
            rb.ClearPending();
            return;
        }
        var inv = 1f / rb.Mass;
        var v = rb.Velocity + rb.PendingVelocity + (rb.PendingForce * inv + rb.PendingAcceleration) * dt;
        if (rb.UseGravity) v += Gravity * dt;
        if (rb.Drag > 0f) v *= MathF.Max(0f, 1f - rb.Drag * dt);
        v *= rb.PositionMask;
        var w = rb.AngularVelocity + rb.PendingTorque * inv * dt;
        if (rb.AngularDrag > 0f) w *= MathF.Max(0f, 1f - rb.AngularDrag * dt);
        w *= rb.RotationMask;
        if (!float.IsFinite(v.X + v.Y + v.Z)) v = Vector3.Zero;
        if (!float.IsFinite(w.X + w.Y + w.Z)) w = Vector3.Zero;
        rb.Velocity = v;
        rb.StepVelocity = v;
        rb.AngularVelocity = w;
        rb.ClearPending();
        rb.HasLastPosition = false;
    }

    private void MoveBody(Rigidbody rb, float dt)
    {
        var t = rb.Transform;
        var w = rb.AngularVelocity;
        if (w.LengthSquared() > 1e-12f)
        {
            var angle = w.Length() * dt;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle);
            t.Rotation = Quaternion.Normalize(turn * t.Rotation);
        }

        var mask = rb.PositionMask;
        if (mask == Vector3.Zero) return; // pinned on every axis (a ball hanging from its pole)
        Flush();
        var own = _bodyColliders;
        own.Clear();
        CollectOwned(rb, own);
        var v = rb.Velocity;
        var disp = v * dt;
        if (own.Count == 0)
        {
            if (disp != Vector3.Zero) t.Position += disp;
            return;
        }

        var thickness = float.MaxValue;
        foreach (var c in own) thickness = MathF.Min(thickness, c.Shape.Thickness);
        thickness = MathF.Max(thickness, 0.01f);
        var steps = (int)Math.Clamp(MathF.Ceiling(disp.Length() / (0.5f * thickness)), 1f, 32f);
        var offset = Vector3.Zero;
        for (var s = 0; s < steps; s++)
        {
            offset += v * (dt / steps) * mask;
            ResolveBody(rb, own, ref offset, ref v, mask);
            if (steps > 1) SweepTriggers(own, offset);
        }
        rb.Velocity = v;
        rb.StepVelocity = v;
        if (offset != Vector3.Zero) t.Position += offset;
    }

    /// <summary>Pushes a body (its colliders displaced by <paramref name="offset"/>) out of the solid colliders it overlaps.</summary>
    private void ResolveBody(Rigidbody rb, List<Collider> own, ref Vector3 offset, ref Vector3 v, Vector3 mask)
    {
        var invA = 1f / rb.Mass;
        for (var iter = 0; iter < 3; iter++)
        {
            var moved = false;
            foreach (var c in own)
            {
                if (c.IsTrigger || !c.IsLive) continue;
                var shape = c.Shape.Translated(offset);
                _candidates.Clear();
                _grid.Query(shape.Box, _candidates);
                foreach (var other in _candidates)
                {
                    if (other == c || other.IsTrigger || !other.IsLive || Ignored(c, other)) continue;
                    var otherOwner = other.Owner;
                    if (SameGroup(otherOwner, rb)) continue;
                    var sep = Geometry.Contact(shape, other.Shape, out var n, out var point);
                    if (sep >= -1e-5f) continue; // touching is resting; only real overlap pushes

                    var ob = otherOwner as Rigidbody;
                    var otherDynamic = ob != null && ob.IsDynamic && BodyLive(ob);
                    var invB = otherDynamic ? 1f / ob!.Mass : 0f;
                    var push = n * (-sep) * (invA / (invA + invB)) * mask;
                    if (push == Vector3.Zero) continue;
                    offset += push;
                    shape = shape.Translated(push);
                    moved = true;

                    // A body riding a parent (a trunk it stands on) already moves with it through the hierarchy:
                    // counting the parent's speed again would make friction drag it ahead at twice that speed.
                    var vOther = otherOwner == null || IsAncestor(otherOwner.Transform, rb.Transform) ? Vector3.Zero : VelocityOf(otherOwner);
                    var rel = v - vOther;
                    var vn = Vector3.Dot(rel, n);
                    AddCurrent(c, other, false, n, point, rel);
                    if (vn >= 0f) continue;
                    var jn = -(1f + Bounciness) * vn / (invA + invB);
                    var dv = n * (jn * invA);
                    var tangent = rel - n * vn;
                    var tl = tangent.Length();
                    if (tl > 1e-6f) dv -= tangent / tl * MathF.Min(tl, Friction * jn * invA);
                    v += dv * mask;
                    if (otherDynamic) ob!.Velocity -= n * (jn * invB) * ob.PositionMask;
                }
            }
            if (!moved) break;
        }
    }

    /// <summary>Records trigger overlaps at an intermediate position of a move, so thin triggers are not skipped.</summary>
    private void SweepTriggers(List<Collider> own, Vector3 offset)
    {
        foreach (var c in own)
        {
            if (!c.IsLive) continue;
            var shape = c.Shape.Translated(offset);
            var owner = c.Owner;
            _candidates.Clear();
            _grid.Query(shape.Box, _candidates);
            foreach (var other in _candidates)
            {
                if (other == c || !(c.IsTrigger || other.IsTrigger) || !other.IsLive || Ignored(c, other)) continue;
                if (SameGroup(other.Owner, owner)) continue;
                if (Geometry.Contact(shape, other.Shape, out _, out _) <= 0f) AddCurrent(c, other, true, default, default, default);
            }
        }
    }

    /// <summary>The colliders that move with <paramref name="owner"/>: on its object and on children without an owner of their own.</summary>
    private static void CollectOwned(Component owner, List<Collider> into) => CollectOwned(owner, owner.Transform, true, into);

    private static void CollectOwned(Component owner, Transform t, bool root, List<Collider> into)
    {
        var comps = t.GameObject.ComponentList;
        if (!root)
            foreach (var c in comps)
                if (!c.Destroyed && c is Rigidbody or CharacterController) return;
        foreach (var c in comps)
            if (c is Collider col && col.Id != 0 && col.Owner == owner) into.Add(col);
        // By index: an enumerator of the read-only child list would be boxed at every node, every step.
        for (var i = 0; i < t.ChildCount; i++) CollectOwned(owner, t.GetChild(i), false, into);
    }

    // ---------------------------------------------------------------- contacts

    // Keys of collider ids hashed here: the runtime's default comparer for a tuple key was made, and its hashing
    // allocated, on the game's thread at the first contacts of play.
    internal sealed class IdKeys : IEqualityComparer<(int, int, bool)>, IEqualityComparer<(int, int)>
    {
        public static readonly IdKeys Instance = new();

        public bool Equals((int, int, bool) x, (int, int, bool) y) => x.Item1 == y.Item1 && x.Item2 == y.Item2 && x.Item3 == y.Item3;
        public int GetHashCode((int, int, bool) k) => Hash(k.Item1, k.Item2) * 2 + (k.Item3 ? 1 : 0);
        public bool Equals((int, int) x, (int, int) y) => x.Item1 == y.Item1 && x.Item2 == y.Item2;
        public int GetHashCode((int, int) k) => Hash(k.Item1, k.Item2);

        private static int Hash(int a, int b) => unchecked(a * 486187739 + b);
    }

    private sealed class Pair
    {
        public required Collider A, B; // A has the lower id
        public (int, int, bool) Key;    // kept: a removed collider's id is cleared
        public bool Trigger;
        public int Round;
        public bool Entered;
        public Vector3 Normal;   // moves A out of B
        public Vector3 Point;
        public Vector3 Relative; // A's velocity relative to B
    }

    private void AddCurrent(Collider x, Collider y, bool trigger, Vector3 normal, Vector3 point, Vector3 relative)
    {
        if (x.Id > y.Id)
        {
            (x, y) = (y, x);
            normal = -normal;
            relative = -relative;
        }
        var key = (x.Id, y.Id, trigger);
        if (_pairs.TryGetValue(key, out var p))
        {
            if (p.Round == _round) return; // the first sighting of a round keeps its impact data
            p.Round = _round;
        }
        else
        {
            if (_freePairs.TryPop(out var free))
            {
                p = free;
                p.A = x;
                p.B = y;
                p.Key = key;
                p.Trigger = trigger;
                p.Round = _round;
                p.Entered = false;
            }
            else p = new Pair { A = x, B = y, Key = key, Trigger = trigger, Round = _round };
            _pairs[key] = p;
            _pairList.Add(p);
        }
        p.Normal = normal;
        p.Point = point;
        p.Relative = relative;
    }

    private void FindContacts()
    {
        _owners.Clear();
        foreach (var rb in _bodies) if (BodyLive(rb)) _owners.Add(rb);
        foreach (var cc in _movers) if (cc.IsLive) _owners.Add(cc);
        foreach (var owner in _owners)
        {
            _owned.Clear();
            CollectOwned(owner, _owned);
            var dynamic = IsDynamicOwner(owner);
            foreach (var c in _owned)
            {
                if (!c.IsLive) continue;
                _candidates.Clear();
                _grid.Query(c.Shape.Box.Inflated(ContactOffset), _candidates);
                foreach (var other in _candidates)
                {
                    if (other == c || !other.IsLive || Ignored(c, other)) continue;
                    var otherOwner = other.Owner;
                    if (SameGroup(otherOwner, owner)) continue;
                    var trigger = c.IsTrigger || other.IsTrigger;
                    if (!trigger && !dynamic && !IsDynamicOwner(otherOwner)) continue;
                    var sep = Geometry.Contact(c.Shape, other.Shape, out var n, out var point);
                    if (trigger ? sep > 0f : sep > ContactOffset) continue;
                    var rel = VelocityOf(owner) - VelocityOf(otherOwner);
                    AddCurrent(c, other, trigger, n, point, rel);
                }
            }
        }
    }

    private static Vector3 VelocityOf(Component? owner) => owner switch
    {
        Rigidbody rb => rb.StepVelocity,
        CharacterController cc => cc.Velocity,
        _ => Vector3.Zero,
    };

    private void Dispatch()
    {
        var round = _round++;
        if (_pairList.Count == 0) return;
        var pairs = _pairList;
        var kept = _sparePairs;
        var exits = _exits;
        kept.Clear();
        exits.Clear();
        foreach (var p in pairs)
        {
            if (p.Round == round && p.A.IsLive && p.B.IsLive && !Ignored(p.A, p.B)) kept.Add(p);
            else
            {
                _pairs.Remove(p.Key);
                if (p.Entered) exits.Add(p);
                else Free(p);
            }
        }
        _pairList = kept;
        _sparePairs = pairs;
        pairs.Clear();
        _current.Clear();
        _current.AddRange(kept);
        foreach (var p in exits) Deliver(p, p.Trigger ? Event.TriggerExit : Event.CollisionExit);
        foreach (var p in exits) Free(p);
        exits.Clear();
        foreach (var p in _current)
        {
            if (!p.A.IsLive || !p.B.IsLive) continue; // switched off by an exit callback: it leaves next step
            if (!p.Entered)
            {
                p.Entered = true;
                Deliver(p, p.Trigger ? Event.TriggerEnter : Event.CollisionEnter);
            }
            else if (p.Trigger) Deliver(p, Event.TriggerStay);
        }
    }

    private void Free(Pair p)
    {
        p.A = p.B = null!; // no hold on removed colliders while it waits
        _freePairs.Push(p);
    }

    private enum Event { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

    private void Deliver(Pair p, Event e)
    {
        DeliverSide(p.A, p.B, e, p.Normal, p.Relative, p.Point);
        DeliverSide(p.B, p.A, e, -p.Normal, -p.Relative, p.Point);
    }

    private void DeliverSide(Collider self, Collider other, Event e, Vector3 normal, Vector3 relative, Vector3 point)
    {
        var go = self.GameObject;
        var owner = self.Owner;
        var ownerGo = owner != null && owner.GameObject != go ? owner.GameObject : null;
        // Most objects in a contact (a car in a lane's trigger, step after step) have nobody listening for it.
        var bit = Bit(e);
        var toSelf = Listens(go, bit);
        var toOwner = ownerGo != null && Listens(ownerGo, bit);
        if (!toSelf && !toOwner) return;
        // One object for every contact reported; a contact reported from inside a callback gets its own, as the
        // callback's is still in use.
        Collision? collision = e is Event.CollisionEnter or Event.CollisionExit
            ? (_sending == 0 ? _collision : new Collision()).Fill(other, relative, new ContactPoint(point, normal))
            : null;
        if (toSelf) Send(go, other, e, collision);
        if (toOwner) Send(ownerGo!, other, e, collision);
    }

    // What the cached callbacks below hand over; set just before each call (contact callbacks never nest).
    private Collider _sendOther = null!;
    private Collision _sendCollision = null!;
    private readonly Collision _collision = new();
    private readonly Action<Component> _onTriggerEnter, _onTriggerStay, _onTriggerExit, _onCollisionEnter, _onCollisionExit;

    private static bool Listens(GameObject go, ContactCallbacks bit)
    {
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if ((comps[i].Handles & bit) != 0 && !comps[i].Destroyed) return true;
        return false;
    }

    private static ContactCallbacks Bit(Event e) => e switch
    {
        Event.TriggerEnter => ContactCallbacks.TriggerEnter,
        Event.TriggerStay => ContactCallbacks.TriggerStay,
        Event.TriggerExit => ContactCallbacks.TriggerExit,
        Event.CollisionEnter => ContactCallbacks.CollisionEnter,
        _ => ContactCallbacks.CollisionExit,
    };

    private void Send(GameObject go, Collider other, Event e, Collision? collision)
    {
        if (go.Host != _host) return;
        // The object's components may change inside a callback: walk a copy (a fresh one if a callback sends too).
        var receivers = _sending == 0 ? _receivers : new List<Component>();
        receivers.Clear();
        receivers.AddRange(go.ComponentList);
        _sending++;
        try
        {
            foreach (var c in receivers)
            {
                if (c.Destroyed || !c.IsEnabledLive || c is Collider or Rigidbody) continue;
                _sendOther = other;
                _sendCollision = collision!;
                switch (e)
                {
                    case Event.TriggerEnter: _host.Call(c, _onTriggerEnter); break;
                    case Event.TriggerStay: _host.Call(c, _onTriggerStay); break;
                    case Event.TriggerExit: _host.Call(c, _onTriggerExit); break;
                    case Event.CollisionEnter: _host.Call(c, _onCollisionEnter); break;
                    case Event.CollisionExit: _host.Call(c, _onCollisionExit); break;
                }
            }
        }
        finally
        {
            _sending--;
            receivers.Clear();
        }
    }

    // ---------------------------------------------------------------- the capsule mover

    internal CollisionFlags MoveController(CharacterController cc, Vector3 motion)
    {
        Flush();
        var shape0 = cc.ComputeShape();
        var flags = CollisionFlags.None;
        var cosLimit = MathF.Cos(Math.Clamp(cc.SlopeLimit, 0f, 90f) * Rotation3.Deg2Rad);
        var step = MathF.Max(shape0.Radius * 0.5f, 0.01f);
        var steps = (int)Math.Clamp(MathF.Ceiling(motion.Length() / step), 1f, 256f);
        var offset = Vector3.Zero;
        for (var s = 0; s < steps; s++)
        {
            offset += motion / steps;
            ResolveMover(cc, shape0, ref offset, ref flags, cosLimit);
            SweepMoverTriggers(cc, shape0.Translated(offset));
        }

        // Surfaces within the skin that the move pushed towards count as touched too.
        var final = shape0.Translated(offset);
        var skin = MathF.Max(cc.SkinWidth, 0f);
        _candidates.Clear();
        _grid.Query(final.Box.Inflated(skin), _candidates);
        foreach (var other in _candidates)
        {
            if (!Blocks(cc, other)) continue;
            var sep = Geometry.Contact(final, other.Shape, out var n, out _);
            if (sep > skin || Vector3.Dot(motion, n) >= -1e-6f) continue;
            flags |= Classify(n, cosLimit);
        }

        var t = cc.Transform;
        if (offset != Vector3.Zero) t.Position += offset;
        var dt = _host.Time.DeltaTime;
        cc.Velocity = dt > 0f ? offset / dt : Vector3.Zero;
        cc.CollisionFlags = flags;
        return flags;
    }

    private static CollisionFlags Classify(Vector3 n, float cosLimit) =>
        n.Y >= cosLimit - 1e-4f ? CollisionFlags.Below : n.Y <= -0.5f ? CollisionFlags.Above : CollisionFlags.Sides;

    private bool Blocks(CharacterController cc, Collider other) =>
        other != cc && !other.IsTrigger && other.IsLive && !Ignored(cc, other) && !SameGroup(other.Owner, cc);

    private void ResolveMover(CharacterController cc, in Shape shape0, ref Vector3 offset, ref CollisionFlags flags, float cosLimit)
    {
        for (var iter = 0; iter < 4; iter++)
        {
            var shape = shape0.Translated(offset);
            _candidates.Clear();
            _grid.Query(shape.Box, _candidates);
            var moved = false;
            foreach (var other in _candidates)
            {
                if (!Blocks(cc, other)) continue;
                var sep = Geometry.Contact(shape, other.Shape, out var n, out var point);
                if (sep >= -1e-5f) continue;
                var depth = -sep;
                var kind = Classify(n, cosLimit);
                flags |= kind;
                Vector3 push;
                if (kind == CollisionFlags.Below && n.Y >= 0.5f)
                    push = new Vector3(0f, depth / n.Y, 0f); // stand on slopes without sliding down them
                else if (kind == CollisionFlags.Sides && !(n.Y > 0f && point.Y - shape.MinY <= cc.StepOffset))
                {
                    // A wall (or a ledge too high to step on): push only sideways so the mover never climbs it.
                    var h = new Vector3(n.X, 0f, n.Z);
                    var hl = h.Length();
                    push = hl > 1e-4f ? h / hl * MathF.Min(depth / hl, depth * 4f) : n * depth;
                }
                else push = n * depth; // ceilings, and low ledges that the mover rides up onto
                offset += push;
                shape = shape0.Translated(offset);
                moved = true;
            }
            if (!moved) break;
        }
    }

    private void SweepMoverTriggers(CharacterController cc, in Shape shape)
    {
        _candidates.Clear();
        _grid.Query(shape.Box, _candidates);
        foreach (var other in _candidates)
        {
            if (other == cc || !other.IsTrigger || !other.IsLive || Ignored(cc, other) || SameGroup(other.Owner, cc)) continue;
            if (Geometry.Contact(shape, other.Shape, out _, out _) <= 0f) AddCurrent(cc, other, true, default, default, default);
        }
    }

    // ---------------------------------------------------------------- queries

    private static bool Finite(Vector3 v) => float.IsFinite(v.X + v.Y + v.Z);

    private static bool Accepts(Collider c, int layerMask, bool includeTriggers) =>
        c.IsLive && Layers.InMask(c.GameObject.Layer, layerMask) && (includeTriggers || !c.IsTrigger);

    /// <summary>The nearest collider on the masked layers that a ray meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        if (!Finite(origin) || !Finite(direction) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        var len = direction.Length();
        if (len < 1e-9f) return false;
        var dir = direction / len;
        Flush();
        _ray = new RayQuery { Origin = origin, Dir = dir, Best = maxDistance, Mask = layerMask, Triggers = includeTriggers };
        _grid.Ray(origin, dir, maxDistance, _nearestVisitor);
        var q = _ray;
        _ray = default;
        if (q.Found == null) return false;
        hit = new RaycastHit(origin + dir * q.Best, q.Normal, q.Best, q.Found);
        return true;
    }

    // The nearest-hit walk's state, kept in a field so a ray cast allocates nothing (queries never nest).
    private struct RayQuery
    {
        public Vector3 Origin, Dir, Normal;
        public float Best;
        public int Mask;
        public bool Triggers;
        public Collider? Found;
    }

    private RayQuery _ray;
    private readonly Func<Collider, float, bool> _nearestVisitor;

    private bool VisitNearest(Collider c, float leave)
    {
        ref var q = ref _ray;
        if (Accepts(c, q.Mask, q.Triggers) && Geometry.Ray(c.Shape, q.Origin, q.Dir, q.Best, out var t, out var n) &&
            (q.Found == null || t < q.Best))
        {
            q.Best = t;
            q.Found = c;
            q.Normal = n;
        }
        return q.Found == null || q.Best > leave;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, bool includeTriggers = true) =>
        Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, bool includeTriggers = true) =>
        Raycast(origin, direction, maxDistance, layerMask, out _, includeTriggers);

    /// <summary>Every collider on the masked layers that a ray meets, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, bool includeTriggers = true)
    {
        if (!Finite(origin) || !Finite(direction) || float.IsNaN(maxDistance) || maxDistance < 0f) return [];
        var len = direction.Length();
        if (len < 1e-9f) return [];
        var dir = direction / len;
        Flush();
        var hits = new List<RaycastHit>();
        _grid.Ray(origin, dir, maxDistance, (c, _) =>
        {
            if (Accepts(c, layerMask, includeTriggers) && Geometry.Ray(c.Shape, origin, dir, maxDistance, out var t, out var n))
                hits.Add(new RaycastHit(origin + dir * t, n, t, c));
            return true;
        });
        hits.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Id.CompareTo(b.Collider.Id));
        return hits.ToArray();
    }

    /// <summary>Colliders on the masked layers that reach within <paramref name="radius"/> of a point, in creation order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, layerMask, includeTriggers, list);
        return list.ToArray();
    }

    /// <summary>Whether any collider on the masked layers reaches within <paramref name="radius"/> of a point.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers, bool includeTriggers = true) =>
        OverlapSphere(center, radius, layerMask, includeTriggers, null);

    private bool OverlapSphere(Vector3 center, float radius, int layerMask, bool includeTriggers, List<Collider>? into)
    {
        if (!Finite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return false;
        Flush();
        _candidates.Clear();
        _grid.Query(new Aabb(center - new Vector3(radius), center + new Vector3(radius)), _candidates);
        var any = false;
        foreach (var c in _candidates)
        {
            if (!Accepts(c, layerMask, includeTriggers) || Geometry.PointDistance(c.Shape, center) > radius) continue;
            if (into == null) return true;
            into.Add(c);
            any = true;
        }
        into?.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return any;
    }
}
