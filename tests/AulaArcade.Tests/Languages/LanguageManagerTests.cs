/*
 * Pins down the rules of LanguageManager, the static holder of the current language and its
 * listeners. SetCurrentLanguage stores the value and then calls the listeners in registration
 * order, even when the value is unchanged. The tests register through the LanguageUpdateHandler
 * event or through AddListener, and both feed the same list. Because that state is shared by the
 * whole process, each test is wrapped in ResetForTests.
 */
using AulaArcade.Menus;
using static AulaArcade.Menus.LanguageManager;

namespace AulaArcade.Tests.Languages;

public class LanguageManagerTests : IDisposable
{
    public LanguageManagerTests() => ResetForTests();
    public void Dispose() => ResetForTests();

    [Fact]
    public void StartsInSpanishAndWithNoListenerOnlyChangesTheValue()
    {
        Assert.Equal(LanguageEnum.Spanish, GetCurrentLanguage());
        SetCurrentLanguage(LanguageEnum.French);
        Assert.Equal(LanguageEnum.French, GetCurrentLanguage());
        Assert.Equal(0, ListenerCount);
    }

    /// <summary>
    /// Two calls with the language already in force give two full rounds, a then b each time, so
    /// callers can use a repeated set as a refresh.
    /// </summary>
    [Fact]
    public void ChoosingTheCurrentLanguageAgainCallsEveryListenerInRegistrationOrder()
    {
        var calls = new List<string>();
        LanguageUpdateHandler += l => calls.Add($"a:{l}");
        LanguageUpdateHandler += l => calls.Add($"b:{l}");

        SetCurrentLanguage(LanguageEnum.Spanish);
        SetCurrentLanguage(LanguageEnum.Spanish);

        Assert.Equal(new[] { "a:Spanish", "b:Spanish", "a:Spanish", "b:Spanish" }, calls);
    }

    [Fact]
    public void RemovingAnUnknownListenerChangesNothing()
    {
        var count = 0;
        LanguageUpdate registered = _ => count++;
        LanguageUpdateHandler += registered;

        // This lambda is a new delegate that equals none in the list, so removing it must leave
        // the registered one in place. Removing null is accepted in the same way.
        LanguageUpdateHandler -= _ => { };
        RemoveListener(null);
        SetCurrentLanguage(LanguageEnum.English);

        Assert.Equal(1, ListenerCount);
        Assert.Equal(1, count);
    }

    [Fact]
    public void ListenersChangingTheListDuringACallDoNotDisturbIt()
    {
        var calls = new List<string>();
        // Declared before it is assigned so that the first listener can capture the variable. It
        // is read only when that listener runs, by which time it holds the real delegate.
        LanguageUpdate? second = null;
        LanguageUpdate late = _ => calls.Add("late");
        LanguageUpdate first = _ =>
        {
            calls.Add("first");
            RemoveListener(second);   // already in this call's snapshot: still runs this time
            AddListener(late);        // registered now: runs from the next change on
        };
        second = _ => calls.Add("second");
        AddListener(first);
        AddListener(second);

        SetCurrentLanguage(LanguageEnum.Portuguese);
        Assert.Equal(new[] { "first", "second" }, calls);

        // After the first round the list holds first and late. Taking first out leaves late alone,
        // which also shows that second really was removed.
        calls.Clear();
        RemoveListener(first);
        SetCurrentLanguage(LanguageEnum.Portuguese);
        Assert.Equal(new[] { "late" }, calls);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillSwitch()
    {
        // The host is created for its log: the exception caught during the change ends up there,
        // exactly once, while the second listener still runs.
        var host = new Engine.GameHost();
        var reached = false;
        AddListener(_ => throw new InvalidOperationException("boom"));
        AddListener(_ => reached = true);

        SetCurrentLanguage(LanguageEnum.English);

        Assert.True(reached);
        Assert.Single(host.Log.Lines, l => l.Text.Contains("boom"));
    }

    [Theory]
    [InlineData(0, "es")]
    [InlineData(1, "en")]
    [InlineData(2, "pt")]
    [InlineData(3, "fr")]
    [InlineData(4, "es")]
    [InlineData(-1, "es")]
    public void VariantChoiceFallsBackToSpanishOutsideTheFourLanguages(int language, string expected) =>
        Assert.Equal(expected, Pick((LanguageEnum)language, "es", "en", "pt", "fr"));
}
