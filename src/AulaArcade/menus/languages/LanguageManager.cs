using System.Runtime.CompilerServices;
using AulaArcade.Engine;

[assembly: InternalsVisibleTo("AulaArcade.Tests")]

namespace AulaArcade.Menus;

/// <summary>A language-change listener: called with the language just chosen.</summary>
public delegate void LanguageUpdate(LanguageManager.LanguageEnum newLanguage);

/// <summary>
/// The current interface language, class-wide. It is never stored: every launch starts in Spanish.
/// A language change calls a snapshot of the listeners taken when it starts, so a listener that registers or
/// removes others while it is being called never disturbs the call in progress. Labels register and leave each
/// time they are shown and hidden, so that costs nothing: the snapshot is made again only after the listeners
/// changed, at the next language change.
/// </summary>
public static class LanguageManager
{
    public enum LanguageEnum { Spanish = 0, English = 1, Portuguese = 2, French = 3 }

    private static LanguageEnum _currentLanguage = LanguageEnum.Spanish;
    private static readonly List<LanguageUpdate> _listeners = new();
    private static readonly object Gate = new();
    private static LanguageUpdate[]? _snapshot = [];

    public static LanguageEnum CurrentLanguage => _currentLanguage;

    /// <summary>The registered listeners, called in the order of registration.</summary>
    public static event LanguageUpdate LanguageUpdateHandler
    {
        add => AddListener(value);
        remove => RemoveListener(value);
    }

    public static int ListenerCount
    {
        get { lock (Gate) return _listeners.Count; }
    }

    public static LanguageEnum GetCurrentLanguage() => _currentLanguage;

    /// <summary>Stores the language and announces it to every listener, even when it did not change.</summary>
    public static void SetCurrentLanguage(LanguageEnum newLanguage)
    {
        _currentLanguage = newLanguage;
        LanguageUpdate[] snapshot;
        lock (Gate) snapshot = _snapshot ??= _listeners.ToArray();
        foreach (var listener in snapshot)
        {
            try { listener(newLanguage); }
            catch (Exception e)
            {
                // One broken label must not keep the rest of the screen in the old language.
                (GameHost.Current?.Log ?? Log.Fallback).Error($"Language listener failed: {e.Message}");
            }
        }
    }

    public static void AddListener(LanguageUpdate? listener)
    {
        if (listener == null) return;
        lock (Gate)
        {
            _listeners.Add(listener);
            _snapshot = null;
        }
    }

    /// <summary>Removes the most recent registration of <paramref name="listener"/>; an unknown one changes nothing.</summary>
    public static void RemoveListener(LanguageUpdate? listener)
    {
        if (listener == null) return;
        lock (Gate)
        {
            var at = _listeners.LastIndexOf(listener);
            if (at < 0) return;
            _listeners.RemoveAt(at);
            _snapshot = null;
        }
    }

    /// <summary>Variant choice shared by every localized element: 3 French, 2 Portuguese, 1 English, else Spanish.</summary>
    public static T Pick<T>(LanguageEnum language, T spanish, T english, T portuguese, T french) => (int)language switch
    {
        3 => french,
        2 => portuguese,
        1 => english,
        _ => spanish,
    };

    /// <summary>Back to the state of a fresh launch (tests).</summary>
    internal static void ResetForTests()
    {
        _currentLanguage = LanguageEnum.Spanish;
        lock (Gate)
        {
            _listeners.Clear();
            _snapshot = [];
        }
    }
}
