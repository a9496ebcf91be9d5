using AulaArcade.Engine;
using AulaArcade.Scenes;

namespace AulaArcade.Session;

// The sign-in poll of the "login" scene: a stored token is checked by fetching the courses; without one the
// backend's token address is asked every second whether the device id has been linked to a signed-in student.
public partial class CanvasSession
{
    /// <summary>The end of the page flow once the student has signed in.</summary>
    public const string AuthorizedSuffix = "/api/response_oauth2/?authorized=True";

    /// <summary>Shown while a stored token is checked or while the sign-in page is in use.</summary>
    public GameObject? CheckingToken;
    /// <summary>The sign-in page was opened in this scene.</summary>
    public bool isLoading;
    /// <summary>The browser whose page-finished event we listen to, once it has been open.</summary>
    public IInAppBrowser? bridge;

    /// <summary>The device id; it lives in memory only, so every launch signs in under a fresh one.</summary>
    private static string _id = "";

    /// <summary>The states of the sign-in poll, in the order they follow each other.</summary>
    public enum PollState { Check, CoursesReply, TokenReply, Pause }

    /// <summary>Where the poll is now (the waiting screen reads it).</summary>
    public PollState State { get; private set; } = PollState.Check;

    /// <summary>Raised when the sign-in page could not be opened, with the address to open by hand.</summary>
    public event Action<string>? AddressNeeded;

    /// <summary>The device id as a 36-character lowercase GUID, made on first use.</summary>
    public static string ID
    {
        get
        {
            if (string.IsNullOrEmpty(_id)) _id = Guid.NewGuid().ToString("D");
            return _id;
        }
    }

    /// <summary>Forgets the device id; the next read of <see cref="ID"/> makes a new one.</summary>
    public static void GenerateNewID() => _id = "";

    /// <summary>
    /// The code a student compares with the sign-in page: the id's first six hexadecimal digits, upper case,
    /// as XXX-XXX. It only names the device; the id itself is not a secret the page could leak.
    /// </summary>
    public static string ConfirmationCode(string id)
    {
        var hex = new string((id ?? "").Where(Uri.IsHexDigit).Take(6).ToArray()).ToUpperInvariant();
        return hex.Length < 6 ? hex : hex[..3] + "-" + hex[3..];
    }

    /// <summary>The sign-in page's address for the current device id.</summary>
    public static string LoginAddress => Backend.SignInPage(ID);

    protected override void Start()
    {
        CheckingToken?.SetActive(true);
        StartCoroutine(_checkLogin());
    }

    protected override void Update()
    {
        var browser = Services.Browser;
        if (bridge == null && browser.IsOpen)
        {
            bridge = browser;
            bridge.PageFinished += OnBrowserLoading;
        }
    }

    protected override void OnDestroy()
    {
        if (bridge != null) bridge.PageFinished -= OnBrowserLoading;
        if (_failedHooked != null) _failedHooked.PageFailed -= OnBrowserFailed;
    }

    private IInAppBrowser? _failedHooked;

    /// <summary>Bound to the sign-in button.</summary>
    public void OpenLogin()
    {
        isLoading = true;
        CheckingToken?.SetActive(true);
        var browser = Services.Browser;
        if (_failedHooked == null)
        {
            // A browser that cannot be started reports it here; the screen then shows the address instead.
            _failedHooked = browser;
            browser.PageFailed += OnBrowserFailed;
        }
        browser.ClearCache();
        browser.Open(LoginAddress, new BrowserOptions(Title: "Login", HideTopBar: true, CustomBackButton: true));
    }

    public void ToCourses() => Scenes.LoadScene(SceneList.Courses);

    /// <summary>Closes the browser when the page flow reached the signed-in page.</summary>
    public void OnBrowserLoading(string url)
    {
        if (url != null && url.EndsWith(AuthorizedSuffix, StringComparison.Ordinal))
            Services.Browser.Close();
    }

    /// <summary>Offered for the browser's page-failed event: closes the browser.</summary>
    public void onBrowserFinishedLoadingWithError(string url, string error) => Services.Browser.Close();

    private void OnBrowserFailed(string url, string error)
    {
        if (url == LoginAddress) AddressNeeded?.Invoke(url);
    }

    /// <summary>The sign-in poll; it lives as long as the scene.</summary>
    public IEnumerator<object?> _checkLogin()
    {
        var host = Host!;
        while (true)
        {
            State = PollState.Check;
            var token = StoredKeys.Token(host);
            if (token.Length > 0)
            {
                CheckingToken?.SetActive(true);
                var request = Backend.Courses(host);
                yield return request;
                State = PollState.CoursesReply;
                OnCoursesReply(host, request.Result);
            }
            else
            {
                if (!isLoading) CheckingToken?.SetActive(false);
                var request = Backend.TokenPoll(host, ID);
                yield return request;
                State = PollState.TokenReply;
                OnTokenReply(host, request.Result);
            }
            State = PollState.Pause;
            yield return new WaitForSeconds(1f);
        }
    }

    private void OnCoursesReply(GameHost host, HttpReply reply)
    {
        if (!reply.Succeeded)
        {
            // Refused or unreachable alike: the token is dropped and the page flow starts again.
            host.Log.Info(reply.Error);
            host.Services.Credentials.Delete(KeyToken);
            return;
        }
        if (reply.StatusCode != 200) return;
        var courses = JsonHelper.getJsonArray<Course>(reply.Text);
        if (courses.Length > 0) host.Services.Preferences.SetString(KeyCourses, reply.Text);
        ToCourses();
    }

    private static void OnTokenReply(GameHost host, HttpReply reply)
    {
        if (!reply.Succeeded)
        {
            host.Log.Info(reply.Error);
            return;
        }
        var tokens = JsonHelper.getJsonArray<Token>(reply.Text);
        if (tokens.Length == 0) return;
        host.Services.Credentials.Set(KeyToken, tokens[0].key);
        host.Services.Preferences.SetString(KeyName, tokens[0].name);
        // Results of this student that wait for a sign-in go out with the new token.
        ResultOutbox.SignedIn(host, tokens[0].name);
    }
}
