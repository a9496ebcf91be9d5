namespace AulaArcade.Engine;

/// <summary>
/// The drawable things of a host that are live right now (enabled on an active object). Renderers, cameras,
/// lights, particle systems, trails and blob shadows add themselves when enabled and leave when disabled, so the drawing layer walks
/// short lists without searching the scene or allocating.
/// </summary>
public sealed class RenderWorld
{
    internal readonly Registry<MeshRenderer> RendererList = new(keepOrder: false);
    // Few of these, and "the first one" must stay the first one when another leaves.
    internal readonly Registry<Camera> CameraList = new(keepOrder: true);
    internal readonly Registry<Light> LightList = new(keepOrder: true);
    internal readonly Registry<ParticleSystem> ParticleList = new(keepOrder: false);
    internal readonly Registry<TrailRenderer> TrailList = new(keepOrder: false);
    internal readonly Registry<BlobShadow> ShadowList = new(keepOrder: false);
    internal readonly Registry<Occluder> OccluderList = new(keepOrder: false);

    internal RenderWorld() { }

    // Each list has room for every one of its kind that exists, enabled or not: switching on a kept effect while
    // others play must not grow a list during play.
    internal void OnComponentAdded(Component c) => Count(c, 1);
    internal void OnComponentRemoved(Component c) => Count(c, -1);

    private void Count(Component c, int change)
    {
        switch (c)
        {
            case MeshRenderer: RendererList.Count(change); break;
            case Camera: CameraList.Count(change); break;
            case Light: LightList.Count(change); break;
            case ParticleSystem: ParticleList.Count(change); break;
            case TrailRenderer: TrailList.Count(change); break;
            case BlobShadow: ShadowList.Count(change); break;
            case Occluder: OccluderList.Count(change); break;
        }
    }

    public IReadOnlyList<MeshRenderer> Renderers => RendererList.Items;
    public IReadOnlyList<Camera> Cameras => CameraList.Items;
    public IReadOnlyList<Light> Lights => LightList.Items;
    public IReadOnlyList<ParticleSystem> ParticleSystems => ParticleList.Items;
    public IReadOnlyList<TrailRenderer> Trails => TrailList.Items;
    public IReadOnlyList<BlobShadow> Shadows => ShadowList.Items;
    public IReadOnlyList<Occluder> Occluders => OccluderList.Items;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera; null when none.</summary>
    public Camera? MainCamera
    {
        get
        {
            // By index: a foreach over the read-only list would box its enumerator on every call.
            var cameras = CameraList.Items;
            for (var i = 0; i < cameras.Count; i++)
                if (cameras[i].GameObject.Tag == "MainCamera") return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The light that shades the scene: the first enabled one.</summary>
    public Light? MainLight => LightList.Items.Count > 0 ? LightList.Items[0] : null;

    /// <summary>
    /// Fills <paramref name="into"/> with the enabled cameras in drawing order (lowest depth first; equal depths
    /// keep the order they were enabled in). The caller keeps the list so that this does not allocate.
    /// </summary>
    public void CamerasInDrawOrder(List<Camera> into)
    {
        into.Clear();
        var cameras = CameraList.Items;
        for (var k = 0; k < cameras.Count; k++)
        {
            var c = cameras[k];
            var i = into.Count;
            while (i > 0 && into[i - 1].Depth > c.Depth) i--;
            into.Insert(i, c);
        }
    }
}

/// <summary>Components that can sit in a <see cref="Registry{T}"/>; the slot makes removal O(1).</summary>
internal interface IRegistered
{
    int RegistrySlot { get; set; }
}

/// <summary>
/// A list whose items know their slot. Without <c>keepOrder</c> removal swaps the last item into the hole
/// (thousands of renderers leave at a scene change); with it the later items move up.
/// </summary>
internal sealed class Registry<T>(bool keepOrder) where T : class, IRegistered
{
    private readonly List<T> _items = new();
    private int _existing;
    public IReadOnlyList<T> Items => _items;

    /// <summary>One more (or fewer) of the kind exists; the list keeps room for all of them.</summary>
    public void Count(int change)
    {
        _existing = Math.Max(0, _existing + change);
        if (change > 0) _items.EnsureCapacity(_existing);
    }

    /// <summary>The list itself, for walks inside the engine (its struct enumerator allocates nothing).</summary>
    public List<T> List => _items;

    public void Add(T item)
    {
        if (item.RegistrySlot >= 0 && item.RegistrySlot < _items.Count && ReferenceEquals(_items[item.RegistrySlot], item)) return;
        item.RegistrySlot = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        var i = item.RegistrySlot;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item)) return;
        if (keepOrder)
        {
            _items.RemoveAt(i);
            for (var k = i; k < _items.Count; k++) _items[k].RegistrySlot = k;
            item.RegistrySlot = -1;
            return;
        }
        var last = _items.Count - 1;
        if (i != last)
        {
            _items[i] = _items[last];
            _items[i].RegistrySlot = i;
        }
        _items.RemoveAt(last);
        item.RegistrySlot = -1;
    }
}
