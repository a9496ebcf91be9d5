using System.Runtime.CompilerServices;
using AulaArcade.Engine;

[assembly: InternalsVisibleTo("AulaArcade.Tests")]

namespace AulaArcade.Menus;

/// <summary>A language-change listener: called with the language just chosen.</summary>
public delegate void LanguageUpdate(LanguageManager.LanguageEnum newLanguage);

/// <summary>
/// The current interface language, class-wide. It is never stored: every launch starts in Spanish.
/// Listeners are kept in an array that is replaced whole on every registration and removal, so a
/// listener that registers or removes others while it is being called never disturbs the call in progress.
/// </summary>
public static class LanguageManager
{
    public enum LanguageEnum { Spanish = 0, English = 1, Portuguese = 2, French = 3 }

    private static LanguageEnum _currentLanguage = LanguageEnum.Spanish;
    private static LanguageUpdate[] _listeners = Array.Empty<LanguageUpdate>();

    public static LanguageEnum CurrentLanguage => _currentLanguage;

    /// <summary>The registered listeners, called in the order of registration.</summary>
    public static event LanguageUpdate LanguageUpdateHandler
    {
        add => AddListener(value);
        remove => RemoveListener(value);
    }

    public static int ListenerCount => Volatile.Read(ref _listeners).Length;

    public static LanguageEnum GetCurrentLanguage() => _currentLanguage;

    /// <summary>Stores the language and announces it to every listener, even when it did not change.</summary>
    public static void SetCurrentLanguage(LanguageEnum newLanguage)
    {
        _currentLanguage = newLanguage;
        var snapshot = Volatile.Read(ref _listeners);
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
        while (true)
        {
            var old = Volatile.Read(ref _listeners);
            var next = new LanguageUpdate[old.Length + 1];
            Array.Copy(old, next, old.Length);
            next[^1] = listener;
            if (Interlocked.CompareExchange(ref _listeners, next, old) == old) return;
        }
    }

    /// <summary>Removes the most recent registration of <paramref name="listener"/>; an unknown one changes nothing.</summary>
    public static void RemoveListener(LanguageUpdate? listener)
    {
        if (listener == null) return;
        while (true)
        {
            var old = Volatile.Read(ref _listeners);
            var at = Array.LastIndexOf(old, listener);
            if (at < 0) return;
            var next = new LanguageUpdate[old.Length - 1];
            Array.Copy(old, 0, next, 0, at);
            Array.Copy(old, at + 1, next, at, old.Length - at - 1);
            if (Interlocked.CompareExchange(ref _listeners, next, old) == old) return;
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
        Volatile.Write(ref _listeners, Array.Empty<LanguageUpdate>());
    }
}
