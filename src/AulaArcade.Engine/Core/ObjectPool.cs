using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>
/// Copies of templates kept for reuse, so what play makes again and again (bursts, boosts) is made once: a copy
/// handed back is switched off and waits under the pool's own object until the same template is asked for
/// again. Switching a copy on again restarts what starts when enabled (particle systems that play on awake,
/// animations that begin when enabled). The pool belongs to the scene: its copies go with it.
/// </summary>
public sealed class ObjectPool
{
    private readonly GameHost _host;
    private readonly Dictionary<GameObject, Stack<GameObject>> _free = new(ReferenceEqualityComparer.Instance);
    // Copies made of each template: its stack has room for all of them, so handing one back never grows it.
    private readonly Dictionary<GameObject, int> _made = new(ReferenceEqualityComparer.Instance);
    private GameObject? _shelf;

    internal ObjectPool(GameHost host) => _host = host;

    /// <summary>A copy of <paramref name="template"/> at the place given, live and switched on: a kept one when there is one.</summary>
    public GameObject Take(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (_free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var kept = stack.Pop();
                if (kept.IsDestroyed || kept.Host != _host) continue;
                kept.Transform.SetParent(parent, keepWorld: false);
                kept.Transform.Position = position;
                kept.Transform.Rotation = rotation;
                kept.SetActive(true);
                return kept;
            }
        }
        var copy = _host.Instantiate(template, position, rotation, parent);
        Made(template, copy);
        return copy;
    }

    /// <summary>
    /// Like <see cref="Take"/>, for copies whose parts play changes (pickups switched off, triggers spent, arms
    /// turned): a kept copy first gets every object below its root back in the template's active state and local
    /// place, and every component in the template's enabled state, so it comes back as a new copy would. A kept copy
    /// whose parts no longer match the template's is removed and a new one made. What a component keeps in its
    /// own fields is its own to reset (when switched off or on again).
    /// </summary>
    public GameObject TakeAsMade(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (_free.TryGetValue(template, out var stack))
            while (stack.Count > 0 && (stack.Peek().IsDestroyed || stack.Peek().Host != _host || !SameShape(template, stack.Peek(), root: true)))
            {
                var unfit = stack.Pop();
                if (!unfit.IsDestroyed && unfit.Host == _host) _host.Destroy(unfit);
            }
        if (stack is { Count: > 0 })
        {
            var kept = stack.Peek();
            var children = kept.Transform.Children;
            var made = template.Transform.Children;
            for (var i = 0; i < children.Count; i++) PutBackAsMade(made[i].GameObject, children[i].GameObject);
            PutBackComponents(template, kept);
        }
        return Take(template, position, rotation, parent);
    }

    // The root of a copy has the pool's mark after the template's components.
    private static bool SameShape(GameObject made, GameObject copy, bool root)
    {
        var a = made.Transform.Children;
        var b = copy.Transform.Children;
        var components = copy.ComponentList.Count - (root && made.GetComponent<PooledCopy>() == null ? 1 : 0);
        if (a.Count != b.Count || made.ComponentList.Count != components) return false;
        for (var i = 0; i < a.Count; i++)
            if (b[i].GameObject.IsDestroyed || !SameShape(a[i].GameObject, b[i].GameObject, root: false)) return false;
        return true;
    }

    private static void PutBackAsMade(GameObject made, GameObject copy)
    {
        var from = made.Transform;
        var to = copy.Transform;
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        PutBackComponents(made, copy);
        copy.SetActive(made.ActiveSelf);
        var children = to.Children;
        var madeChildren = from.Children;
        for (var i = 0; i < children.Count; i++) PutBackAsMade(madeChildren[i].GameObject, children[i].GameObject);
    }

    private static void PutBackComponents(GameObject made, GameObject copy)
    {
        var a = made.ComponentList;
        var b = copy.ComponentList;
        for (var i = 0; i < a.Count; i++) b[i].Enabled = a[i].Enabled;
    }

    /// <summary>
    /// Makes copies of <paramref name="template"/> now (while a scene is built) until <paramref name="count"/> wait for
    /// reuse, so the first ones play asks for come from the pool too. Each copy is switched on once and handed back.
    /// </summary>
    public void Prepare(GameObject? template, int count)
    {
        if (template == null || template.IsDestroyed) return;
        var waiting = 0;
        if (_free.TryGetValue(template, out var stack))
            foreach (var go in stack)
                if (!go.IsDestroyed && go.Host == _host) waiting++;
        for (; waiting < count; waiting++)
        {
            var copy = _host.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            Made(template, copy);
            Return(copy);
        }
    }

    private void Made(GameObject template, GameObject copy)
    {
        (copy.GetComponent<PooledCopy>() ?? copy.AddComponent<PooledCopy>()).Template = template;
        if (!_free.TryGetValue(template, out var stack)) _free[template] = stack = new Stack<GameObject>();
        _made.TryGetValue(template, out var made);
        _made[template] = ++made;
        stack.EnsureCapacity(made);
    }

    /// <summary>
    /// Hands a copy back: switched off and kept for the next <see cref="Take"/> of its template. An object the
    /// pool did not make is removed instead.
    /// </summary>
    public void Return(GameObject copy)
    {
        if (copy.IsDestroyed) return;
        var template = copy.GetComponent<PooledCopy>()?.Template;
        if (template == null || copy.Host != _host)
        {
            _host.Destroy(copy);
            return;
        }
        copy.SetActive(false);
        if (_shelf == null || _shelf.IsDestroyed)
        {
            _shelf = _host.CreateObject("Pool");
            _shelf.SetActive(false);
        }
        copy.Transform.SetParent(_shelf.Transform, keepWorld: false);
        // Every copy waiting may be taken out to the top of the scene at once.
        _host.ReserveRoots(_shelf.Transform.ChildCount);
        if (!_free.TryGetValue(template, out var stack)) _free[template] = stack = new Stack<GameObject>();
        stack.Push(copy);
    }

    /// <summary>Copies waiting for reuse (tests).</summary>
    public int Kept
    {
        get
        {
            var n = 0;
            foreach (var stack in _free.Values)
                foreach (var go in stack)
                    if (!go.IsDestroyed) n++;
            return n;
        }
    }

    internal void SceneUnloaded()
    {
        _free.Clear();
        _made.Clear();
        _shelf = null;
    }
}

/// <summary>Marks a copy made by an <see cref="ObjectPool"/> and names its template.</summary>
public sealed class PooledCopy : Component
{
    public GameObject? Template;

    /// <summary>True when the object came from a pool and can go back to it.</summary>
    public static bool IsPooled(GameObject go) => go.GetComponent<PooledCopy>()?.Template != null;
}
