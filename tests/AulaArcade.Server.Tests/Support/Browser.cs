using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace AulaArcade.Server.Tests.Support;

/// <summary>
/// A headless Chromium driven through its driver, both installed from the system's packages (never downloaded:
/// the driver's path is given, so Selenium's own driver lookup is not used).
/// </summary>
public sealed class Browser : IDisposable
{
    public static string? ChromiumPath => Environment.GetEnvironmentVariable("AULA_CHROMIUM") ?? OnPath("chromium");
    public static string? DriverPath => Environment.GetEnvironmentVariable("AULA_CHROMEDRIVER") ?? OnPath("chromedriver");
    public static bool Installed => File.Exists(ChromiumPath) && File.Exists(DriverPath);

    static string? OnPath(string name) => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Where(d => d.Length > 0).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public const string SkipReason = "No headless browser to test with: install Debian's chromium and chromium-driver " +
        "(apt-get install chromium chromium-driver, as .ci/run does), or point AULA_CHROMIUM and AULA_CHROMEDRIVER at a " +
        "Chromium and its matching driver.";

    readonly ChromeDriver driver;
    readonly Uri baseAddress;
    readonly string profile;

    public Browser(Uri baseAddress, string language, string? downloads = null)
    {
        this.baseAddress = baseAddress;
        Downloads = downloads ?? Directory.CreateTempSubdirectory("aula-browser-downloads-").FullName;
        profile = Directory.CreateTempSubdirectory("aula-browser-profile-").FullName;
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(DriverPath)!, Path.GetFileName(DriverPath));
        service.SuppressInitialDiagnosticInformation = true;
        service.HideCommandPromptWindow = true;
        var options = new ChromeOptions { BinaryLocation = ChromiumPath };
        // No calls home (the network may be closed, and they would only slow the start), a fresh profile each time.
        options.AddArguments("--headless=new", "--disable-gpu", "--disable-dev-shm-usage", "--no-first-run", "--disable-extensions",
            "--disable-quic", "--disable-background-networking", "--disable-component-update", "--disable-sync",
            "--user-data-dir=" + profile, "--window-size=1280,900", "--lang=" + language, "--font-render-hinting=none");
        // Chromium refuses to start as root with its sandbox on (CI runs as root); other users keep it.
        if (Environment.IsPrivilegedProcess) options.AddArgument("--no-sandbox");
        options.AddUserProfilePreference("intl.accept_languages", language);
        options.AddUserProfilePreference("download.default_directory", Downloads);
        options.AddUserProfilePreference("download.prompt_for_download", false);
        driver = new ChromeDriver(service, options, TimeSpan.FromSeconds(90));
        driver.Manage().Timeouts().PageLoad = TimeSpan.FromSeconds(60);
    }

    public string Downloads { get; }
    public IWebDriver Driver => driver;
    public string Html => driver.PageSource;
    public Uri Address => new(driver.Url);

    public void Open(string path) => driver.Navigate().GoToUrl(new Uri(baseAddress, path));

    public IWebElement Find(string css) => driver.FindElement(By.CssSelector(css));
    public IReadOnlyList<IWebElement> FindAll(string css) => driver.FindElements(By.CssSelector(css));

    /// <summary>Waits for the condition; fails with what it waited for when it never holds.</summary>
    public T WaitFor<T>(string what, Func<IWebDriver, T?> condition, double seconds = 30)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (true)
        {
            try
            {
                if (condition(driver) is { } value && !Equals(value, false)) return value;
            }
            catch (StaleElementReferenceException)
            {
            }
            catch (NoSuchElementException)
            {
            }
            if (DateTime.UtcNow > deadline)
                throw new Xunit.Sdk.XunitException($"Waited {seconds} s for {what}; the page is {driver.Url}:\n{driver.PageSource[..Math.Min(2000, driver.PageSource.Length)]}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Clicks and waits for the next page to load (a form post or a link): the old page's mark is gone.</summary>
    public void ClickAndWait(IWebElement element)
    {
        Script("window.aulaOldPage = true");
        element.Click();
        WaitFor("the next page", _ => Script("return window.aulaOldPage !== true && document.readyState === 'complete'") is true);
    }

    public object? Script(string script, params object[] args) => ((IJavaScriptExecutor)driver).ExecuteScript(script, args);

    /// <summary>The whole page as a PNG at the given viewport width (a phone's, or a laptop's).</summary>
    public void Screenshot(string file, int width, bool mobile)
    {
        Emulate(width, 800, mobile);
        var height = Convert.ToInt32(Script("return Math.max(document.documentElement.scrollHeight, document.body.scrollHeight)"));
        Emulate(width, Math.Clamp(height, 400, 6000), mobile);
        var shot = driver.ExecuteCdpCommand("Page.captureScreenshot", new Dictionary<string, object?> { ["format"] = "png" });
        var data = (shot as IDictionary<string, object>)?["data"] as string ?? throw new InvalidOperationException("no screenshot data");
        File.WriteAllBytes(file, Convert.FromBase64String(data));
        driver.ExecuteCdpCommand("Emulation.clearDeviceMetricsOverride", new Dictionary<string, object?>());
    }

    /// <summary>Shows the page as a screen of that size (a phone when mobile), for layout checks.</summary>
    public void Emulate(int width, int height, bool mobile) =>
        driver.ExecuteCdpCommand("Emulation.setDeviceMetricsOverride", new Dictionary<string, object?>
        {
            ["width"] = width, ["height"] = height, ["deviceScaleFactor"] = 1, ["mobile"] = mobile,
        });

    public void Dispose()
    {
        driver.Quit();
        driver.Dispose();
        foreach (var folder in (string[])[profile, Downloads])
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // Chromium may still be closing its files; the temporary folder goes with the next clean-up.
            }
    }
}

/// <summary>A test that needs the headless browser; reported skipped, saying how to run it, when none is installed.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        if (!Browser.Installed) Skip = Browser.SkipReason;
    }
}
