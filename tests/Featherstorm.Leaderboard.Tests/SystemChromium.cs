using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using OpenQA.Selenium.Chromium;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>
/// Debian's Chromium (<c>chromium</c>) driven through Debian's chromedriver (<c>chromium-driver</c>), headless. Both
/// paths are given, so Selenium never runs its Selenium Manager (which would look for, and download, a browser and
/// a driver); to be sure, the manager is pointed at a file that does not exist and its cache at a folder the test checks.
/// The browser resolves no host name, so anything the page tried to fetch from elsewhere would fail and be logged.
/// Without the packages the browser tests are skipped, except under CI (CI=true), where they run and fail.
/// </summary>
internal static class SystemChromium
{
    public const string BrowserPath = "/usr/bin/chromium";
    public const string DriverPath = "/usr/bin/chromedriver";

    public static string? SkipReason =>
        (File.Exists(BrowserPath) && File.Exists(DriverPath)) || string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
            ? null
            : "No Debian Chromium: apt-get install chromium chromium-driver (.ci/run does).";

    /// <summary>
    /// A headless browser with a profile of its own in <paramref name="folder"/>, its console log kept, showing pages at
    /// <paramref name="viewport"/>. A viewport narrower than a window can be (500 pixels) is a phone's: Chromium's mobile
    /// emulation, with a phone's metrics and touch.
    /// </summary>
    public static ChromeDriver Start(string folder, System.Drawing.Size viewport)
    {
        Environment.SetEnvironmentVariable("SE_MANAGER_PATH", ManagerDecoy(folder));
        Environment.SetEnvironmentVariable("SE_CACHE_PATH", ManagerCache(folder));
        Environment.SetEnvironmentVariable("SE_OFFLINE", "true");

        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(DriverPath)!, Path.GetFileName(DriverPath));
        service.SuppressInitialDiagnosticInformation = true;
        service.HideCommandPromptWindow = true;
        var options = new ChromeOptions { BinaryLocation = BrowserPath };
        options.AddArguments(
            "--headless=new",
            "--no-sandbox", // CI runs as root, where Chromium's sandbox cannot start
            "--disable-gpu",
            "--disable-dev-shm-usage",
            "--hide-scrollbars",
            "--force-device-scale-factor=1",
            $"--window-size={Math.Max(viewport.Width, 500)},{viewport.Height}",
            $"--user-data-dir={Path.Combine(folder, "profile")}",
            "--no-first-run",
            "--no-default-browser-check",
            "--disable-background-networking",
            "--disable-component-update",
            "--disable-sync",
            "--disable-extensions",
            "--host-resolver-rules=MAP * ~NOTFOUND, EXCLUDE 127.0.0.1");
        if (viewport.Width < 500)
        {
            options.EnableMobileEmulation(new ChromiumMobileEmulationDeviceSettings
            {
                Width = viewport.Width,
                Height = viewport.Height,
                PixelRatio = 1,
                EnableTouchEvents = true,
                UserAgent = "Mozilla/5.0 (Linux; Android 14) Mobile",
            });
        }

        options.SetLoggingPreference(LogType.Browser, LogLevel.All);
        var driver = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
        if (viewport.Width >= 500)
        {
            // The window's size includes what the browser draws around the page; grow it by that much.
            var around = Convert.ToInt32(driver.ExecuteScript("return window.outerHeight - window.innerHeight;"), System.Globalization.CultureInfo.InvariantCulture);
            driver.Manage().Window.Size = new System.Drawing.Size(viewport.Width, viewport.Height + around);
        }

        return driver;
    }

    /// <summary>Where Selenium Manager would have kept what it downloaded; the tests check it was never made.</summary>
    public static string ManagerCache(string folder) => Path.Combine(folder, "selenium-manager-cache");

    private static string ManagerDecoy(string folder) => Path.Combine(folder, "no-selenium-manager");
}

/// <summary>A test that needs Debian's Chromium; skipped (with the reason) where it is not installed, outside CI.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute() => Skip = SystemChromium.SkipReason!;
}
