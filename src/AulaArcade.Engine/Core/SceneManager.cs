namespace AulaArcade.Engine;

/// <summary>A scene of the program's list: a name and the builder that fills a fresh scene with its objects.</summary>
public sealed record SceneDefinition(string Name, Action<GameHost> Build);

/// <summary>
/// The scene list. Loading is requested during a frame and happens at its end: every object that does not
/// survive scene changes is removed, then the new scene's builder runs.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly List<SceneDefinition> _scenes = new();
    private SceneDefinition? _pending;

    internal SceneManager(GameHost host) => _host = host;

    public IReadOnlyList<SceneDefinition> Registered => _scenes;
    /// <summary>Name of the scene on screen; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";
    public int ActiveSceneIndex { get; private set; } = -1;
    /// <summary>Counts loads, so objects can tell which scene made them.</summary>
    public int LoadCount { get; private set; }
    public string? PendingSceneName => _pending?.Name;

    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<GameHost> build)
    {
        _scenes.RemoveAll(s => s.Name == name);
        _scenes.Add(new SceneDefinition(name, build));
    }

    public void Register(SceneDefinition definition) => Register(definition.Name, definition.Build);

    public bool IsRegistered(string name) => _scenes.Any(s => s.Name == name);
    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);

    /// <summary>Asks for a scene by name; it replaces the current one at the end of the frame.</summary>
    public void LoadScene(string name)
    {
        var def = _scenes.Find(s => s.Name == name);
        if (def == null)
        {
            _host.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the scene list");
            return;
        }
        _pending = def;
    }

    public void LoadScene(int index)
    {
        if (index < 0 || index >= _scenes.Count)
        {
            _host.Log.Error($"Scene with build index {index} couldn't be loaded because it is not in the scene list");
            return;
        }
        _pending = _scenes[index];
    }

    /// <summary>Loads the pending scene now; the host calls it at the end of each frame.</summary>
    internal bool ApplyPending()
    {
        if (_pending == null) return false;
        var def = _pending;
        _pending = null;
        _host.UnloadScene();
        ActiveSceneName = def.Name;
        ActiveSceneIndex = _scenes.IndexOf(def);
        LoadCount++;
        RuntimeWarmup.FillCastCache(_host.Log);
        try { def.Build(_host); }
        catch (Exception e) { _host.Log.Error($"Scene '{def.Name}' failed to build: {e}"); }
        // Each listener on its own, so one that fails neither stops the frame nor the listeners after it.
        foreach (var listener in SceneLoaded?.GetInvocationList() ?? [])
        {
            try { ((Action<string>)listener)(def.Name); }
            catch (Exception e) { _host.Log.Error($"Scene '{def.Name}' loaded listener failed: {e.Message}"); }
        }
        return true;
    }
}
