using System.Numerics;
using System.Reflection;

namespace AulaArcade.Engine;

/// <summary>
/// The running game: scenes, live objects, time, input, physics, tweens, interface, audio and platform services,
/// stepped one frame at a time. The desktop program steps it from its window loop; tests and benchmarks step it
/// with a fixed frame time (see <see cref="HeadlessRunner"/>).
///
/// One frame: input edges → physics steps (pending starts, physics-step callbacks, the world's step, contacts,
/// routines waiting for a physics step) → pending starts → interface pointer events → per-frame callbacks →
/// routines → tweens and animators → after-movement callbacks → (drawing, outside the engine) → end-of-frame
/// routines, delayed removals and the pending scene load.
/// </summary>
public sealed class GameHost
{
    [ThreadStatic] private static GameHost? _current;

    // The callbacks and tests the host hands out, made with the type: a lambda is otherwise made at its first use,
    // and some are first used during play (the first removal of an object, the first OnDestroy).
    private static readonly Action<Component> FixedUpdateOf = static c => c.FixedUpdate(), UpdateOf = static c => c.Update(),
        LateUpdateOf = static c => c.LateUpdate(), StartOf = static c => c.Start(), AwakeOf = static c => c.Awake(),
        OnEnableOf = static c => c.OnEnable(), OnDisableOf = static c => c.OnDisable(), OnDestroyOf = static c => c.OnDestroy();
    private static readonly Predicate<Component> IsRemoved = static c => c.Destroyed;
    private static readonly Predicate<Component?> IsGone = static c => c == null || c.Destroyed;
    private static readonly Predicate<GameObject> IsRemovedObject = static g => g.IsDestroyed;
    // The hierarchy walks' steps, made with the type: a lambda written at its call is made at its first use, and the
    // first removal of an object comes during play.
    private static readonly Action<GameHost, Component> TrackOf = static (h, c) => h.Track(c), WakeOf = static (h, c) => h.Wake(c),
        RefreshOf = static (h, c) => h.RefreshComponentState(c), DestroyOf = static (h, c) => h.DestroyComponent(c);

    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _all = new();
    private readonly List<Component> _toStart = new();
    private readonly UpdateList _update = new(), _fixed = new(), _late = new();
    // Room for the removals a scene's effects ask for a while ahead (a burst, a cue), so the first does not make it.
    private readonly List<(GameObject Target, double At)> _delayedDestroys = new(16);
    private int _order;
    private const int MaxPhysicsSteps = 16;
    // Set while a scene unloads: removals are collected and the lists compacted once, not searched per object.
    private List<GameObject>? _bulkRemoved;
    private bool _removed;

    public GameHost(PlatformServices? services = null, int? seed = null)
    {
        Services = services ?? PlatformServices.InMemory();
        Random = new RandomSource(seed);
        Time = new GameTime();
        Log = new Log();
        Input = new InputState();
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Animators = new AnimatorRunner(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Rendering = new RenderWorld();
        Pool = new ObjectPool(this);
        _current = this;
    }

    /// <summary>The host stepping on this thread (the main thread of the game). Class-wide game services use it.</summary>
    public static GameHost? Current => _current;

    public PlatformServices Services { get; }
    public RandomSource Random { get; }
    public GameTime Time { get; }
    public Log Log { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public AnimatorRunner Animators { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    /// <summary>The live renderers, cameras, lights and particle systems, for the drawing layer.</summary>
    public RenderWorld Rendering { get; }
    /// <summary>Copies kept for reuse during play, so that play does not allocate.</summary>
    public ObjectPool Pool { get; }

    /// <summary>Window size in pixels; the interface scales its reference units to it.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Set by <see cref="Quit"/>; the program's loop ends when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        QuitRequested = true;
        Services.Quit?.Invoke();
    }

    /// <summary>Root objects of the current scene and the surviving ones.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Room for <paramref name="more"/> roots beyond those there are (copies waiting in the pool come out as roots).</summary>
    internal void ReserveRoots(int more)
    {
        if (more > 0) _roots.EnsureCapacity(_roots.Count + more);
    }

    public void MakeCurrent() => _current = this;

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// Raised at the very start of each frame, before anything reads input: the moment the window's input is
    /// polled. A bot that plays like a person injects its keys and pointer here.
    /// </summary>
    public event Action? FrameStarting;

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> of wall time.</summary>
    public void Step(float deltaSeconds)
    {
        _current = this;
        if (FrameStarting != null)
        {
            try { FrameStarting(); }
            catch (Exception e) { Log.Error($"Frame start hook failed: {e.Message}"); }
        }
        if (Time.FrameCount == 0) Scenes.ApplyPending();

        var unscaled = Math.Clamp(deltaSeconds, 0f, Time.MaximumDeltaTime);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.UnscaledTimeD += unscaled;
        Time.FrameDeltaTime = unscaled * Time.TimeScale;
        Time.TimeD += Time.FrameDeltaTime;

        // Physics steps catch up with game time. The cap only stops a backlog from growing: one frame's worth of
        // steps always runs, however short the step (a slow motion shortens it), or physics would fall behind
        // game time at low frame rates.
        var steps = 0;
        var maxSteps = Time.FixedDeltaTime > 0f
            ? Math.Max(MaxPhysicsSteps, (int)Math.Ceiling(Time.FrameDeltaTime / Time.FixedDeltaTime) + 1)
            : MaxPhysicsSteps;
        while (Time.FixedTimeD + Time.FixedDeltaTime <= Time.TimeD + 1e-6 && steps < maxSteps)
        {
            Time.FixedTimeD += Time.FixedDeltaTime;
            steps++;
            Time.InFixedStep = true;
            try
            {
                RunStarts();
                _fixed.Run(FixedUpdateOf, this);
                Physics.Step(Time.FixedDeltaTime);
                Routines.Resume(RoutineRunner.Phase.Fixed);
            }
            finally { Time.InFixedStep = false; }
        }
        if (steps == maxSteps) Time.FixedTimeD = Time.TimeD;

        RunStarts();
        Ui.ProcessPointer();
        _update.Run(UpdateOf, this);
        Routines.Resume(RoutineRunner.Phase.Update);
        Tweens.Update();
        Animators.Update();
        Audio.Update();
        _late.Run(LateUpdateOf, this);
    }

    /// <summary>The end of a frame, after drawing: end-of-frame routines, delayed removals, the pending scene.</summary>
    public void EndFrame()
    {
        Routines.Resume(RoutineRunner.Phase.EndOfFrame);
        if (_delayedDestroys.Count > 0)
        {
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, at) = _delayedDestroys[i];
                if (Time.TimeD + 1e-6 >= at)
                {
                    _delayedDestroys.RemoveAt(i);
                    Destroy(target);
                }
            }
        }
        if (_removed)
        {
            _removed = false;
            _all.RemoveAll(IsRemoved);
        }
        Scenes.ApplyPending();
        Input.EndFrame();
    }

    /// <summary>A whole frame without drawing.</summary>
    public void Frame(float deltaSeconds)
    {
        Step(deltaSeconds);
        EndFrame();
    }

    private void RunStarts()
    {
        if (_toStart.Count == 0) return;
        // The batch is a list kept from frame to frame, so a panel's first showing does not copy its components;
        // a Start that somehow starts others again gets a copy of its own.
        var batch = _startingBatch ? new List<Component>(_toStart) : _startBatch;
        var own = !_startingBatch;
        if (own) batch.AddRange(_toStart);
        _toStart.Clear();
        _startingBatch = true;
        try
        {
            for (var i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                c.StartQueued = false;
                if (c.Destroyed || c.StartCalled) continue;
                if (!c.IsActiveAndEnabled) continue; // starts later, when it is first enabled
                c.StartCalled = true;
                Call(c, StartOf);
            }
        }
        finally
        {
            if (own)
            {
                batch.Clear();
                _startingBatch = false;
            }
        }
    }

    /// <summary>
    /// Runs now the Start of every live component of <paramref name="root"/> and its children that has not started,
    /// also of those the starts add below it; the rest of the scene starts when it would have. For copies made ready
    /// while a scene loads, so what their Start makes is made then.
    /// </summary>
    public void StartNow(GameObject root)
    {
        if (root == null || root.IsDestroyed || root.Host != this) return;
        var list = ListPool<GameObject>.Rent();
        for (var pass = 0; pass < 8; pass++)
        {
            list.Clear();
            root.CollectHierarchy(list);
            var started = 0;
            foreach (var go in list)
            {
                var components = go.ComponentList;
                for (var i = 0; i < components.Count; i++)
                {
                    var c = components[i];
                    if (c.Destroyed || c.StartCalled || !c.IsActiveAndEnabled) continue;
                    c.StartCalled = true;
                    started++;
                    Call(c, StartOf);
                }
            }
            if (started == 0) break;
        }
        ListPool<GameObject>.Return(list);
    }

    private readonly List<Component> _startBatch = new();
    private bool _startingBatch;

    private void QueueStart(Component c)
    {
        if (c.StartQueued) return;
        c.StartQueued = true;
        _toStart.Add(c);
    }

    internal void Call(Component c, Action<Component> callback)
    {
        try { callback(c); }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}' failed: {e.Message}");
            if (Environment.GetEnvironmentVariable("AULA_TRACE") == "1") Log.Error(e.ToString());
        }
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Makes a new live, empty object in the current scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, keepWorld: false);
        if (go.Host == null) AdoptHierarchy(go);
        return go;
    }

    /// <summary>Copies a template (or any object) into the scene.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var copy = TemplateCloner.Clone(template);
        if (parent != null) copy.Transform.SetParent(parent, keepWorld: false);
        if (copy.Host == null) AdoptHierarchy(copy);
        return copy;
    }

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = TemplateCloner.Clone(template);
        if (parent != null) copy.Transform.SetParent(parent, keepWorld: false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        if (copy.Host == null) AdoptHierarchy(copy);
        return copy;
    }

    /// <summary>Makes a not-yet-live hierarchy live: registers it and delivers created/enabled callbacks.</summary>
    internal void AdoptHierarchy(GameObject root)
    {
        if (root.Transform.Parent == null) _roots.Add(root);
        var list = ListPool<GameObject>.Rent();
        root.CollectHierarchy(list);
        foreach (var go in list) go.Host = this;
        foreach (var go in list) ForEachComponent(go, TrackOf);
        foreach (var go in list) ForEachComponent(go, WakeOf);
        ListPool<GameObject>.Return(list);
    }

    /// <summary>Calls <paramref name="action"/> for each component the object has now (callbacks may add or remove some).</summary>
    private void ForEachComponent(GameObject go, Action<GameHost, Component> action)
    {
        var components = ListPool<Component>.Rent();
        components.AddRange(go.ComponentList);
        for (var i = 0; i < components.Count; i++) action(this, components[i]);
        ListPool<Component>.Return(components);
    }

    internal void RegisterComponent(Component c)
    {
        Track(c);
        Wake(c);
    }

    private void Track(Component c)
    {
        c.Order = ++_order;
        _all.Add(c);
        var t = c.GetType();
        if (Overrides(t, nameof(Component.Update))) _update.Add(c);
        if (Overrides(t, nameof(Component.FixedUpdate))) _fixed.Add(c);
        if (Overrides(t, nameof(Component.LateUpdate))) _late.Add(c);
        c.Handles = ContactHandlers(t);
        Physics.OnComponentAdded(c);
        Ui.OnComponentAdded(c);
        Audio.OnComponentAdded(c);
        Rendering.OnComponentAdded(c);
    }

    private void Wake(Component c)
    {
        if (c.Destroyed) return;
        if (!c.AwakeCalled && c.GameObject.ActiveInHierarchy)
        {
            c.AwakeCalled = true;
            Call(c, AwakeOf);
        }
        RefreshComponentState(c);
    }

    /// <summary>Delivers enabled/disabled callbacks when a component's effective state changed.</summary>
    internal void RefreshComponentState(Component c)
    {
        if (c.Destroyed || c.GameObject.Host != this) return;
        var live = c.Enabled && c.GameObject.ActiveInHierarchy;
        if (live && !c.AwakeCalled)
        {
            c.AwakeCalled = true;
            Call(c, AwakeOf);
            live = c.Enabled && c.GameObject.ActiveInHierarchy && !c.Destroyed;
        }
        if (live && !c.IsEnabledLive)
        {
            c.IsEnabledLive = true;
            Physics.OnLiveChanged(c);
            Call(c, OnEnableOf);
            if (!c.StartCalled) QueueStart(c);
        }
        else if (!live && c.IsEnabledLive)
        {
            c.IsEnabledLive = false;
            Physics.OnLiveChanged(c);
            Call(c, OnDisableOf);
        }
    }

    /// <summary>
    /// Runs Start again for every component of <paramref name="root"/> and its children, as for new ones: they get
    /// no physics-step, per-frame or after-movement callbacks until their Start has run, at the next point where
    /// pending starts run (a component switched off meanwhile starts when it is switched on). For an object reused
    /// in place of a new copy (a character coming back after a fall); nothing is allocated.
    /// </summary>
    public void Restart(GameObject root)
    {
        if (root == null || root.IsDestroyed || root.Host != this) return;
        var list = ListPool<GameObject>.Rent();
        root.CollectHierarchy(list);
        foreach (var go in list)
        {
            var components = go.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.Destroyed) continue;
                c.StartCalled = false;
                if (c.IsEnabledLive) QueueStart(c);
            }
        }
        ListPool<GameObject>.Return(list);
    }

    internal void OnParentChanged(GameObject go)
    {
        if (go.Host != this || go.IsDestroyed) return;
        if (go.Transform.Parent == null)
        {
            if (!_roots.Contains(go)) _roots.Add(go);
        }
        else _roots.Remove(go);
    }

    internal void OnActivationChanged(GameObject go)
    {
        if (go.Host != this) return;
        var list = ListPool<GameObject>.Rent();
        go.CollectHierarchy(list);
        foreach (var o in list)
        {
            if (!o.ActiveInHierarchy) Routines.StopAllOf(o);
            ForEachComponent(o, RefreshOf);
        }
        ListPool<GameObject>.Return(list);
    }

    private static readonly Dictionary<(Type, string), bool> OverrideCache = new();

    private static ContactCallbacks ContactHandlers(Type t) =>
        (Overrides(t, nameof(Component.OnTriggerEnter)) ? ContactCallbacks.TriggerEnter : 0) |
        (Overrides(t, nameof(Component.OnTriggerStay)) ? ContactCallbacks.TriggerStay : 0) |
        (Overrides(t, nameof(Component.OnTriggerExit)) ? ContactCallbacks.TriggerExit : 0) |
        (Overrides(t, nameof(Component.OnCollisionEnter)) ? ContactCallbacks.CollisionEnter : 0) |
        (Overrides(t, nameof(Component.OnCollisionExit)) ? ContactCallbacks.CollisionExit : 0);

    private static bool Overrides(Type t, string method)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue((t, method), out var v)) return v;
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            v = m != null && m.DeclaringType != typeof(Component);
            OverrideCache[(t, method)] = v;
            return v;
        }
    }

    // ---------------------------------------------------------------- removal

    /// <summary>Removes an object with its children now, or after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(GameObject? target, float delaySeconds = 0f)
    {
        if (target == null || target.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((target, Time.TimeD + delaySeconds));
            return;
        }
        if (target.Host != this)
        {
            target.IsDestroyed = true;
            return;
        }
        var list = ListPool<GameObject>.Rent();
        target.CollectHierarchy(list);
        var bulk = _bulkRemoved != null;
        if (!bulk) foreach (var go in list) Routines.StopAllOf(go);
        foreach (var go in list) ForEachComponent(go, DestroyOf);
        target.Transform.DetachAll();
        if (!bulk) _roots.Remove(target);
        foreach (var go in list)
        {
            go.IsDestroyed = true;
            go.Host = null;
        }
        if (bulk) _bulkRemoved!.AddRange(list);
        else Tweens.KillTargetsOf(list);
        ListPool<GameObject>.Return(list);
    }

    public void Destroy(Component? target)
    {
        if (target == null || target.Destroyed) return;
        DestroyComponent(target);
        target.GameObject.ComponentList.Remove(target);
    }

    private void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c.IsEnabledLive)
        {
            c.IsEnabledLive = false;
            Call(c, OnDisableOf);
        }
        c.Destroyed = true;
        var bulk = _bulkRemoved != null;
        if (!bulk) Routines.StopAll(c);
        if (c.AwakeCalled) Call(c, OnDestroyOf);
        if (!bulk)
        {
            // Taken out of the lists once at the frame's end, in one pass: removing a big module one component at a
            // time from lists of thousands took milliseconds. Until then the flag keeps it out of calls and look-ups.
            _removed = true;
            _update.Remove(c);
            _fixed.Remove(c);
            _late.Remove(c);
        }
        Physics.OnComponentRemoved(c);
        Ui.OnComponentRemoved(c);
        Audio.OnComponentRemoved(c);
        Rendering.OnComponentRemoved(c);
    }

    /// <summary>Keeps an object (and its children) when the scene changes.</summary>
    public void SurviveSceneChange(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent != null) root = root.Parent;
        root.GameObject.SurvivesSceneChange = true;
    }

    internal void UnloadScene()
    {
        _bulkRemoved = new List<GameObject>();
        try
        {
            foreach (var root in _roots.ToArray())
                if (!root.SurvivesSceneChange) Destroy(root);
        }
        finally
        {
            var removed = _bulkRemoved;
            _bulkRemoved = null;
            _all.RemoveAll(IsRemoved);
            _update.RemoveDestroyed();
            _fixed.RemoveDestroyed();
            _late.RemoveDestroyed();
            _roots.RemoveAll(IsRemovedObject);
            Routines.StopOrphans();
            Tweens.KillTargetsOf(removed);
        }
        _delayedDestroys.RemoveAll(d => d.Target.IsDestroyed);
        _toStart.RemoveAll(c => c.Destroyed);
        Pool.SceneUnloaded();
    }

    // ---------------------------------------------------------------- look-ups

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _all)
            if (c is T t && !c.Destroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
                return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the objects of the kind; a kept list allocates nothing.</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        foreach (var c in _all)
            if (c is T t && !c.Destroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
                into.Add(t);
    }

    /// <summary>First active object with the tag, or null.</summary>
    public GameObject? FindWithTag(string tag) => First(go => go.Tag == tag);

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindGameObjectsWithTag(tag, list);
        return list;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the active objects with the tag, depth first through the
    /// roots; a kept list allocates nothing.
    /// </summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> into)
    {
        into.Clear();
        for (var i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            // While a scene unloads, its removed roots are listed until the end.
            if (!root.IsDestroyed && root.ActiveSelf) AddTagged(root, tag, into);
        }
    }

    // Inactive objects hide their children too, so the walk does not go below them.
    private static void AddTagged(GameObject go, string tag, List<GameObject> into)
    {
        if (go.Tag == tag) into.Add(go);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf) AddTagged(children[i].GameObject, tag, into);
    }

    /// <summary>First active object with this name, anywhere in the scene.</summary>
    public GameObject? Find(string name) => First(go => go.Name == name);

    /// <summary>The first active object, depth first through the roots, that matches.</summary>
    private GameObject? First(Func<GameObject, bool> match)
    {
        foreach (var root in _roots)
        {
            if (root.IsDestroyed || !root.ActiveSelf) continue;
            var found = FirstIn(root, match);
            if (found != null) return found;
        }
        return null;
    }

    // Inactive objects hide their children too, so the walk does not go below them.
    private static GameObject? FirstIn(GameObject go, Func<GameObject, bool> match)
    {
        if (match(go)) return go;
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf) continue;
            var found = FirstIn(child, match);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every live component, in creation order (the drawing layer walks it).</summary>
    public IReadOnlyList<Component> AllComponents => _all;

    /// <summary>A list of components with a per-frame callback, safe against additions and removals while it runs.</summary>
    private sealed class UpdateList
    {
        private readonly List<Component?> _items = new();
        private bool _holes;

        public void Add(Component c) => _items.Add(c);

        // A removed component is destroyed, so it is skipped by the calls and dropped at the end of the next run.
        public void Remove(Component c) => _holes = true;

        public void RemoveDestroyed()
        {
            _items.RemoveAll(IsGone);
            _holes = false;
        }

        public void Run(Action<Component> callback, GameHost host)
        {
            var n = _items.Count;
            for (var i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c == null || !c.IsEnabledLive || !c.StartCalled) continue;
                host.Call(c, callback);
            }
            if (_holes)
            {
                _items.RemoveAll(IsGone);
                _holes = false;
            }
        }
    }
}
