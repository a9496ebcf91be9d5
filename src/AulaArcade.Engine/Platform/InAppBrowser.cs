namespace AulaArcade.Engine;

/// <summary>Display options of the in-app browser; everything not set keeps its default.</summary>
public sealed record BrowserOptions(string Title = "", bool HideTopBar = false, bool CustomBackButton = false);

/// <summary>The in-app web browser view (on the desktop: the system browser).</summary>
public interface IInAppBrowser
{
    void ClearCache();
    void Open(string url, BrowserOptions options);
    bool IsOpen { get; }
    void Close();
    /// <summary>Raised with the page address when a page finished loading.</summary>
    event Action<string>? PageFinished;
    /// <summary>Raised with the page address and error text when a page failed.</summary>
    event Action<string, string>? PageFailed;
}

/// <summary>A browser for tests: remembers what was opened and lets the test finish pages.</summary>
public sealed class RecordingBrowser : IInAppBrowser
{
    public List<string> Opened { get; } = new();
    public BrowserOptions? LastOptions { get; private set; }
    public int CacheClears { get; private set; }
    public bool IsOpen { get; private set; }
    public event Action<string>? PageFinished;
    public event Action<string, string>? PageFailed;

    public void ClearCache() => CacheClears++;

    public void Open(string url, BrowserOptions options)
    {
        Opened.Add(url);
        LastOptions = options;
        IsOpen = true;
    }

    public void Close() => IsOpen = false;
    public void FinishPage(string url) => PageFinished?.Invoke(url);
    public void FailPage(string url, string error) => PageFailed?.Invoke(url, error);
}
