namespace AulaArcade.Engine;

/// <summary>Where a layer of an animator stands in one of its states.</summary>
/// <param name="NormalizedTime">Cycles played since the state was entered: 2.5 is half-way through the third cycle.</param>
/// <param name="Phase">Position within the cycle, 0..1: wraps in looping states, holds at 1 when a one-shot is over.</param>
public readonly record struct AnimatorStateInfo(string Name, float Length, bool Loop, float NormalizedTime, float Phase)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Runs the state machines of an <see cref="AnimatorController"/> on its object: named parameters set by game code,
/// one current state per layer, transitions on conditions and exit times, blends between states. Components that
/// pose a model read <see cref="CurrentStateName"/>, <see cref="NormalizedTime"/>, the blend and the parameters.
///
/// The host advances every enabled animator once per frame in game time (scaled by <see cref="Speed"/>),
/// after per-frame callbacks, routines and tweens and before the after-movement callbacks, so a parameter set in
/// a per-frame callback moves the state in the same frame, and posing code in an after-movement callback sees the
/// frame's final state. Each step first advances time, then takes at most one transition per layer; while two
/// states blend no other transition starts. A disabled animator keeps its state and parameters.
/// </summary>
public sealed class Animator : Component, ICloneAware
{
    private sealed class Param
    {
        public AnimatorParameterType Type;
        public float Value; // bools and triggers: 0 or 1; ints: whole numbers
    }

    private sealed class LayerRun
    {
        public AnimatorLayer Layer = null!;
        public AnimatorState? Current, Next;
        public float Time, NextTime, BlendElapsed, BlendDuration, Weight;

        public LayerRun Copy() => (LayerRun)MemberwiseClone();
    }

    private AnimatorController? _controller;
    private Dictionary<string, Param> _params = new();
    private LayerRun[] _layers = [];
    private HashSet<string>? _warned;

    /// <summary>The machine description; setting it puts every layer in its default state with the declared parameter values.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _params = new Dictionary<string, Param>();
            _layers = [];
            if (value == null) return;
            foreach (var p in value.Parameters) _params[p.Name] = new Param { Type = p.Type, Value = p.Value };
            _layers = new LayerRun[value.Layers.Count];
            for (var i = 0; i < _layers.Length; i++)
            {
                var layer = value.Layers[i];
                var start = layer.DefaultState is { } name ? layer.FindState(name) : null;
                _layers[i] = new LayerRun { Layer = layer, Current = start, Weight = layer.Weight };
            }
        }
    }

    /// <summary>
    /// Puts the animator back where a new one with this controller starts: every layer in its default state at its
    /// start with its declared weight and no blend, every parameter at its declared value, none other kept. Nothing
    /// is allocated, so a character reused after a fall can be reset during play.
    /// </summary>
    public void Rebind()
    {
        if (_controller == null) return;
        if (_layers.Length != _controller.Layers.Count)
        {
            Controller = _controller; // layers added since: made again, as a new animator would have them
            return;
        }
        var declared = _controller.Parameters;
        for (var i = 0; i < declared.Count; i++)
        {
            var p = declared[i];
            if (_params.TryGetValue(p.Name, out var kept)) { kept.Type = p.Type; kept.Value = p.Value; }
            else _params[p.Name] = new Param { Type = p.Type, Value = p.Value };
        }
        if (_params.Count > declared.Count)
            foreach (var name in _params.Keys)
                if (!Declared(name)) _params.Remove(name);
        _warned?.Clear();
        for (var i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            l.Current = l.Layer.DefaultState is { } start ? l.Layer.FindState(start) : null;
            l.Next = null;
            l.Time = l.NextTime = l.BlendElapsed = l.BlendDuration = 0f;
            l.Weight = l.Layer.Weight;
        }
    }

    private bool Declared(string name)
    {
        var declared = _controller!.Parameters;
        for (var i = 0; i < declared.Count; i++)
            if (declared[i].Name == name) return true;
        return false;
    }

    /// <summary>Playback speed of every layer (1 normal, 0 frozen).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Play in wall time, untouched by the global time scale.</summary>
    public bool IgnoreTimeScale { get; set; }

    public int LayerCount => _layers.Length;

    // ---------------------------------------------------------------- parameters

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public bool GetBool(string name) => Get(name) != 0f;
    public float GetFloat(string name) => Get(name);
    public int GetInteger(string name) => (int)Get(name);
    public bool IsTriggerSet(string name) => Get(name) != 0f;
    public bool HasParameter(string name) => _params.ContainsKey(name);

    private float Get(string name) => name != null && _params.TryGetValue(name, out var p) ? p.Value : 0f;

    private void Set(string name, AnimatorParameterType type, float value)
    {
        if (name == null) return;
        if (!_params.TryGetValue(name, out var p))
        {
            // Parameters the controller does not declare are kept all the same: posing code may read them.
            _params[name] = new Param { Type = type, Value = value };
            return;
        }
        var compatible = p.Type == type || (p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger &&
                                            type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger);
        if (!compatible)
        {
            _warned ??= new HashSet<string>();
            if (_warned.Add(name))
                Log.Warning($"Animator on '{GameObject.Name}': parameter '{name}' is a {p.Type}, not a {type}");
            return;
        }
        p.Value = p.Type == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    // ---------------------------------------------------------------- states

    /// <summary>The current state of the first layer ("" without a controller). During a blend it is still the source.</summary>
    public string CurrentStateName => GetCurrentStateName(0);
    /// <summary>Normalized time of the first layer's current state.</summary>
    public float NormalizedTime => GetCurrentStateInfo(0).NormalizedTime;

    public string GetCurrentStateName(int layer = 0) => Layer(layer)?.Current?.Name ?? "";
    public bool IsInState(string name, int layer = 0) => Layer(layer)?.Current?.Name == name;
    public bool IsInTransition(int layer = 0) => Layer(layer)?.Next != null;

    /// <summary>How far the running blend is, 0..1 (0 when none runs).</summary>
    public float GetTransitionProgress(int layer = 0)
    {
        var l = Layer(layer);
        return l?.Next == null || l.BlendDuration <= 0 ? 0f : Math.Clamp(l.BlendElapsed / l.BlendDuration, 0f, 1f);
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        var l = Layer(layer);
        return l?.Current == null ? default : Info(l.Current, l.Time);
    }

    /// <summary>The state being blended into, or an empty info when no blend runs.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer = 0)
    {
        var l = Layer(layer);
        return l?.Next == null ? default : Info(l.Next, l.NextTime);
    }

    public float GetLayerWeight(int layer) => Layer(layer)?.Weight ?? 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (Layer(layer) is { } l) l.Weight = Math.Clamp(weight, 0f, 1f);
    }

    public int GetLayerIndex(string name)
    {
        for (var i = 0; i < _layers.Length; i++)
            if (_layers[i].Layer.Name == name) return i;
        return -1;
    }

    /// <summary>Jumps straight into a state (ending any blend), at the given normalized time.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (Resolve(stateName, layer) is not var (l, state)) return;
        l.Current = state;
        l.Time = Math.Max(0f, normalizedTime) * state.Length;
        l.Next = null;
    }

    /// <summary>Blends from the current state into another over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = 0)
    {
        if (Resolve(stateName, layer) is not var (l, state)) return;
        if (seconds <= 0 || l.Current == null)
        {
            Play(stateName, layer);
            return;
        }
        Begin(l, state, seconds);
    }

    private (LayerRun, AnimatorState)? Resolve(string stateName, int layer)
    {
        var l = Layer(layer);
        var state = stateName == null ? null : l?.Layer.FindState(stateName);
        if (l == null || state == null)
        {
            Log.Warning($"Animator on '{GameObject.Name}': no state '{stateName}' in layer {layer}");
            return null;
        }
        return (l, state);
    }

    private LayerRun? Layer(int index) => index >= 0 && index < _layers.Length ? _layers[index] : null;

    private static AnimatorStateInfo Info(AnimatorState s, float time)
    {
        var norm = s.Length > 0 ? time / s.Length : 1f;
        var phase = s.Loop ? norm - MathF.Floor(norm) : Math.Min(norm, 1f);
        return new AnimatorStateInfo(s.Name, s.Length, s.Loop, norm, phase);
    }

    // ---------------------------------------------------------------- stepping

    protected internal override void OnEnable() => Host?.Animators.Add(this);
    protected internal override void OnDisable() => Host?.Animators.Remove(this);

    /// <summary>Advances every layer by <paramref name="deltaSeconds"/> of animation time (before <see cref="Speed"/>).</summary>
    internal void Step(float deltaSeconds)
    {
        var dt = deltaSeconds * Speed;
        foreach (var l in _layers)
        {
            if (l.Current == null) continue;
            var before = l.Time;
            l.Time += dt * l.Current.Speed;
            if (l.Next != null)
            {
                l.NextTime += dt * l.Next.Speed;
                l.BlendElapsed += dt;
                if (l.BlendElapsed < l.BlendDuration) continue;
                l.Current = l.Next;
                before = l.Time = l.NextTime;
                l.Next = null;
            }
            Evaluate(l, before);
        }
    }

    private void Evaluate(LayerRun l, float timeBefore)
    {
        var current = l.Current!;
        var prev = current.Length > 0 ? timeBefore / current.Length : 1f;
        var now = current.Length > 0 ? l.Time / current.Length : 1f;
        if (timeBefore <= 0f) prev = -1e-6f; // just entered: an exit time of 0 counts as reached
        // Any-state transitions take precedence over the current state's own.
        foreach (var t in l.Layer.TransitionList)
            if (t.From == null && (t.CanTransitionToSelf || t.To != current.Name) && Fire(l, t, current, prev, now)) return;
        foreach (var t in l.Layer.TransitionList)
            if (t.From == current.Name && Fire(l, t, current, prev, now)) return;
    }

    private bool Fire(LayerRun l, AnimatorTransition t, AnimatorState current, float prev, float now)
    {
        if (t.ExitTime is { } exit && !ExitReached(current, exit, prev, now)) return false;
        foreach (var c in t.ConditionList)
            if (!Holds(c)) return false;
        var target = l.Layer.FindState(t.To);
        if (target == null)
        {
            _warned ??= new HashSet<string>();
            if (_warned.Add("state:" + t.To))
                Log.Warning($"Animator on '{GameObject.Name}': no state '{t.To}' in layer '{l.Layer.Name}'");
            return false;
        }
        foreach (var c in t.ConditionList)
            if (_params.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger) p.Value = 0f;
        if (t.Duration <= 0f)
        {
            l.Current = target;
            l.Time = 0f;
        }
        else Begin(l, target, t.Duration);
        return true;
    }

    private static bool ExitReached(AnimatorState s, float exit, float prev, float now)
    {
        if (!s.Loop || exit >= 1f) return now >= exit;
        // Looping with an exit point inside the cycle: reached each time a cycle passes that point.
        var k = MathF.Floor(now - exit);
        return k >= 0 && exit + k > prev;
    }

    private bool Holds(AnimatorCondition c)
    {
        var v = Get(c.Parameter);
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => MathF.Round(v) == MathF.Round(c.Threshold),
            AnimatorConditionMode.NotEqual => MathF.Round(v) != MathF.Round(c.Threshold),
            _ => false,
        };
    }

    private static void Begin(LayerRun l, AnimatorState target, float seconds)
    {
        l.Next = target;
        l.NextTime = 0f;
        l.BlendElapsed = 0f;
        l.BlendDuration = seconds;
    }

    void ICloneAware.OnCloned(Component original)
    {
        // A copy from a template gets its own parameters and layers, starting where the template stands.
        var source = (Animator)original;
        _params = new Dictionary<string, Param>();
        foreach (var (k, p) in source._params) _params[k] = new Param { Type = p.Type, Value = p.Value };
        _layers = new LayerRun[source._layers.Length];
        for (var i = 0; i < _layers.Length; i++) _layers[i] = source._layers[i].Copy();
        _warned = null;
    }
}
