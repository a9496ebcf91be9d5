using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>
/// Base of every behaviour that lives on a <see cref="GameObject"/>.
/// Lifecycle, in order, for an object that becomes live (added to a running scene):
/// <list type="number">
/// <item><see cref="Awake"/>: once, right when the component is created on a live object
/// (or when its object becomes live), even if the object is inactive it waits until first activation.</item>
/// <item><see cref="OnEnable"/>: each time the component becomes enabled on an active object.</item>
/// <item><see cref="Start"/>: once, before the component's first physics step or frame update.</item>
/// <item><see cref="FixedUpdate"/>: every physics step (0.02 s of game time by default), before the physics
/// world moves; several per frame or none, depending on the time scale.</item>
/// <item><see cref="Update"/>: every frame while enabled and active.</item>
/// <item><see cref="LateUpdate"/>: every frame after all updates, routines and tweens ran (cameras follow here).</item>
/// <item><see cref="OnDisable"/>: when disabled, deactivated, or before removal.</item>
/// <item><see cref="OnDestroy"/>: once, when the component or its object is removed.</item>
/// </list>
/// Contact callbacks (<see cref="OnTriggerEnter"/> and friends) run right after the physics step that found them.
/// Between objects, callbacks of one phase run in the order the components were created.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>The host this component runs in; null while its object is a template.</summary>
    public GameHost? Host => GameObject.Host;

    internal bool AwakeCalled;
    internal bool StartCalled;
    /// <summary>Waiting in the host's list of pending starts (so asking costs nothing however long that list is).</summary>
    internal bool StartQueued;
    internal bool IsEnabledLive; // OnEnable delivered and OnDisable not yet
    internal bool Destroyed;
    internal int Order;
    /// <summary>Which contact callbacks the component's class overrides: the physics skips the others.</summary>
    internal ContactCallbacks Handles;

    /// <summary>Disabled components get no per-frame callbacks. Components that are not behaviours ignore it.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.Host?.RefreshComponentState(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy && !Destroyed;
    public bool IsDestroyed => Destroyed;

    // Shortcuts so that game code reads like the game it describes.
    protected GameTime Time => RequireHost().Time;
    protected InputState Input => RequireHost().Input;
    protected Log Log => GameObject.Host?.Log ?? Log.Fallback;
    protected RandomSource Random => RequireHost().Random;
    protected PlatformServices Services => RequireHost().Services;
    protected SceneManager Scenes => RequireHost().Scenes;

    private GameHost RequireHost() =>
        GameObject.Host ?? throw new InvalidOperationException($"'{GameObject.Name}' is a template, not a live object");

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GameObject.GetComponent<T>()!;
        return component != null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Host?.FindObjectOfType<T>(includeInactive);
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Host?.FindObjectsOfType<T>(includeInactive) ?? new List<T>();

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        RequireHost().Instantiate(template, position, rotation, parent);
    public GameObject Instantiate(GameObject template, Transform? parent = null) => RequireHost().Instantiate(template, parent);
    public GameObject CreateObject(string name, Transform? parent = null) => RequireHost().CreateObject(name, parent);

    public void Destroy(GameObject target, float delaySeconds = 0f) => RequireHost().Destroy(target, delaySeconds);
    public void Destroy(Component target) => RequireHost().Destroy(target);

    public Routine StartCoroutine(IEnumerator<object?> routine) => RequireHost().Routines.Start(this, routine);
    public void StopCoroutine(Routine? routine) => routine?.Stop();
    public void StopAllCoroutines() => Host?.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public Routine Invoke(Action action, float seconds) => StartCoroutine(InvokeAfter(action, seconds));
    private static IEnumerator<object?> InvokeAfter(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Copy used by templates. Fields that point into the copied hierarchy are re-pointed by the cloner.</summary>
    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.AwakeCalled = c.StartCalled = c.StartQueued = c.IsEnabledLive = c.Destroyed = false;
        return c;
    }

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}

[Flags]
internal enum ContactCallbacks
{
    None = 0,
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 4,
    CollisionEnter = 8,
    CollisionExit = 16,
}
