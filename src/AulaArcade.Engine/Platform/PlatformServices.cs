namespace AulaArcade.Engine;

/// <summary>Where the program runs. The desktop is the phone build's analogue; an embedded launch is the web player's.</summary>
public enum RuntimePlatform { Desktop, EmbeddedWebPage, Android, IPhone }

/// <summary>Everything the game needs from the machine, behind interfaces. Desktop supplies real ones, tests fakes.</summary>
public sealed class PlatformServices
{
    public required IPreferenceStore Preferences { get; init; }
    public required ICredentialStore Credentials { get; init; }
    public required IHttpService Http { get; init; }
    public required IInAppBrowser Browser { get; init; }
    public required IVibration Vibration { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;
    /// <summary>Called by <see cref="GameHost.Quit"/>.</summary>
    public Action? Quit { get; init; }
    /// <summary>Loads a named resource (the mixer "MasterMixer", pictures); null when there is none.</summary>
    public Func<string, object?> Resources { get; init; } = _ => null;

    public static PlatformServices InMemory(IHttpService? http = null, RuntimePlatform platform = RuntimePlatform.Desktop) => new()
    {
        Preferences = new MemoryPreferenceStore(),
        Credentials = new MemoryCredentialStore(),
        Http = http ?? new NetHttpService(),
        Browser = new RecordingBrowser(),
        Vibration = new RecordingVibration(),
        Platform = platform,
    };
}

/// <summary>The persistent key/value store of integers and texts.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>Writes pending changes to disk (the desktop store also saves on its own).</summary>
    void Save();
}

/// <summary>Protected storage for the sign-in credential.</summary>
public interface ICredentialStore
{
    string? Get(string key);
    void Set(string key, string value);
    void Delete(string key);
    /// <summary>The keys held now (so that a sign-out can erase every copy of a token).</summary>
    IReadOnlyCollection<string> Keys { get; }
}

public interface IVibration
{
    void Vibrate();
}

/// <summary>
/// One stored preference: an integer or a text. A value type, so a store keeps its integers without boxing them
/// (a best score is written at every point while it rises).
/// </summary>
public readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    private readonly int _int;
    private readonly bool _isInt;

    private PreferenceValue(int i, bool isInt, string? text)
    {
        _int = i;
        _isInt = isInt;
        Text = text;
    }

    public static PreferenceValue Of(int value) => new(value, true, null);
    /// <summary>A text; a null one is kept as neither a text nor an integer, so both reads give their default.</summary>
    public static PreferenceValue Of(string? value) => new(0, false, value);

    /// <summary>The text, or null when the value is not a text.</summary>
    public string? Text { get; }
    public bool IsInt => _isInt;

    public bool TryGetInt(out int value)
    {
        value = _int;
        return _isInt;
    }

    /// <summary>The value as a boxed integer or a string (for callers that look at what is stored).</summary>
    public object? ToObject() => _isInt ? _int : Text;

    public bool Equals(PreferenceValue other) =>
        _isInt == other._isInt && _int == other._int && string.Equals(Text, other.Text, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is PreferenceValue v && Equals(v);
    public override int GetHashCode() => _isInt ? _int : Text?.GetHashCode(StringComparison.Ordinal) ?? 0;
}

/// <summary>In-memory preference store for tests and for a disk store's working copy.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, PreferenceValue> Values = new();

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v.TryGetInt(out var i) ? i : defaultValue;
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v.Text is { } s ? s : defaultValue;
    public virtual void SetInt(string key, int value) => Values[key] = PreferenceValue.Of(value);
    public virtual void SetString(string key, string value) => Values[key] = PreferenceValue.Of(value);
    public bool HasKey(string key) => Values.ContainsKey(key);
    public virtual void DeleteKey(string key) => Values.Remove(key);
    public virtual void Save() { }

    public IReadOnlyDictionary<string, object> Snapshot()
    {
        var copy = new Dictionary<string, object>(Values.Count);
        foreach (var (key, value) in Values) copy[key] = value.ToObject()!;
        return copy;
    }
}

public sealed class MemoryCredentialStore : ICredentialStore
{
    private readonly Dictionary<string, string> _values = new();
    public string? Get(string key) => _values.TryGetValue(key, out var v) ? v : null;
    public void Set(string key, string value) => _values[key] = value;
    public void Delete(string key) => _values.Remove(key);
    public IReadOnlyCollection<string> Keys => _values.Keys.ToArray();
}

public sealed class RecordingVibration : IVibration
{
    public int Count { get; private set; }
    public void Vibrate() => Count++;
}
