/*
 * Checks that the in-memory preference store holds one value per key, where the kind of the last
 * write decides which read finds it and the other read returns the caller's default. A table pairs
 * write sequences with both expected reads, run on a new store each time; separate tests cover
 * snapshot types and allocation.
 */
using AulaArcade.Engine;

namespace AulaArcade.Engine.Tests.Platform;

public class MemoryPreferenceStoreTests
{
    // What was written last under a key decides both reads: an integer is no text and a text no integer.
    public static TheoryData<string, Action<MemoryPreferenceStore>, int, string> Writes => new()
    {
        { "an integer", s => s.SetInt("k", 42), 42, "none" },
        { "a text of digits", s => s.SetString("k", "42"), -1, "42" },
        { "an integer over a text", s => { s.SetString("k", "a"); s.SetInt("k", 0); }, 0, "none" },
        { "a text over an integer", s => { s.SetInt("k", 5); s.SetString("k", ""); }, -1, "" },
        { "a null text", s => s.SetString("k", null!), -1, "none" },
        { "deleted", s => { s.SetInt("k", 5); s.DeleteKey("k"); }, -1, "none" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void EachReadSeesOnlyItsOwnKindOfValue(string @case, Action<MemoryPreferenceStore> write, int asInt, string asText)
    {
        var store = new MemoryPreferenceStore();
        write(store);
        // No row writes -1 or "none", so getting them back means nothing was found, while a stored
        // 0 or "" must come back as itself.
        Assert.True(asInt == store.GetInt("k", -1), @case);
        Assert.True(asText == store.GetString("k", "none"), @case);
        // A null text reads as the default yet its key still exists; only the deleted row expects
        // none.
        Assert.Equal(@case != "deleted", store.HasKey("k"));
    }

    [Fact]
    public void TheSnapshotHoldsIntegersAsIntegersAndTextsAsTexts()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("best", 1200);
        store.SetString("name", "Ana");
        var snapshot = store.Snapshot();
        Assert.Equal(1200, Assert.IsType<int>(snapshot["best"]));
        Assert.Equal("Ana", Assert.IsType<string>(snapshot["name"]));
    }

    [Fact]
    public void RaisingAStoredIntegerAllocatesNothing()
    {
        var store = new MemoryPreferenceStore();
        var best = 0;
        store.SetInt("best", best);
        void Raise()
        {
            // The total lives outside Raise, so each run writes 100 new values, 5000 higher at the
            // end, however often it is repeated.
            for (var i = 0; i < 100; i++) store.SetInt("best", best += 50);
        }
        Assert.Equal(0, Allocations.AtSteadyState(Raise));
        Assert.Equal(best, store.GetInt("best"));
    }
}
