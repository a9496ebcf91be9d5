namespace AulaArcade.Desktop.Platform;

/// <summary>
/// When the loop writes changed preferences: <see cref="Delay"/> after the first change that is not on disk yet,
/// and at once on a scene change and on exit. In play a score can change on many frames in a row, and each save is
/// a write flushed to disk on the main thread; a change is never held back longer than the delay, however often
/// more changes follow. What the game saves itself (<see cref="Engine.IPreferenceStore.Save"/>) is written at once.
/// </summary>
public sealed class PreferenceSaving(FilePreferenceStore store)
{
    public static readonly TimeSpan Delay = TimeSpan.FromSeconds(2);
    private TimeSpan? _changedAt;

    /// <summary>Called at the end of each frame with the loop's clock.</summary>
    public void EndFrame(TimeSpan now)
    {
        if (!store.IsDirty)
        {
            _changedAt = null;
            return;
        }
        _changedAt ??= now;
        if (now - _changedAt.Value >= Delay) SaveNow();
    }

    /// <summary>Writes what changed now (a scene change, exit). A failed save is tried again after the delay.</summary>
    public void SaveNow()
    {
        store.Save();
        _changedAt = null;
    }
}
