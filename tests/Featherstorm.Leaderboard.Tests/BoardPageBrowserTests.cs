using System.Drawing;
using System.Globalization;
using System.Net;
using Featherstorm.Game.Replays;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using OpenQA.Selenium.Interactions;
using OpenQA.Selenium.Support.UI;
using Xunit.Abstractions;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>
/// The board's page in a real browser: the program runs as its own process, scores arrive through the protocol, and
/// headless Chromium reads the rows, searches by keyboard and takes a screenshot at a phone's and a desktop's size.
/// </summary>
[Trait("Board", "browser")]
public sealed class BoardPageBrowserTests(ITestOutputHelper output)
{
    /// <summary>Where the screenshots go; docs/board-page-phone.png and docs/board-page-desktop.png are copies.</summary>
    public static string ScreenshotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    [BrowserFact]
    public async Task The_page_shows_the_board_and_finds_a_player_by_keyboard_at_phone_and_desktop_size()
    {
        using var folder = new TempFolder();
        var console = new CapturedText();
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var program = ProgramTests.StartProgram(
            ["--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder.Path, "board.sqlite"), "--rate-limit", "0"], console, listening);
        try
        {
            var lb = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
            var codes = LeaderboardCodes.LoadOrCreate(folder.Path);
            var expected = await FillBoardAsync(lb, codes);
            var page = new Uri(lb, "/");

            foreach (var (label, size) in new[] { ("phone", new Size(390, 844)), ("desktop", new Size(1920, 1080)) })
            {
                using var browser = SystemChromium.Start(Path.Combine(folder.Path, label), size);
                browser.Navigate().GoToUrl(page);
                // Loading the page logged nothing; the log would show an error (this probe is the only entry).
                browser.ExecuteScript("console.error('console probe');");
                Assert.Collection(Errors(browser), entry => Assert.Contains("console probe", entry, StringComparison.Ordinal));
                Assert.Equal(size.Width, Convert.ToInt32(browser.ExecuteScript("return window.innerWidth;"), CultureInfo.InvariantCulture));
                Assert.Equal(size.Height, Convert.ToInt32(browser.ExecuteScript("return window.innerHeight;"), CultureInfo.InvariantCulture));
                Assert.Equal(expected, ReadRows(browser));
                Assert.Equal(0, Convert.ToInt32(browser.ExecuteScript("return document.documentElement.scrollWidth - window.innerWidth;"), CultureInfo.InvariantCulture));
                Save(browser, $"board-page-{label}.png");

                SearchByKeyboard(browser, "Pilot 17");
                var result = browser.FindElement(By.CssSelector(".result[role=status]")).Text;
                var sought = expected.Single(row => row.Split('|')[1] == "Pilot 17").Split('|');
                Assert.StartsWith($"Pilot 17 is in place {sought[0]} with {sought[2]}.", result, StringComparison.Ordinal);
                Assert.Equal("Pilot 17", browser.FindElement(By.CssSelector("tr.found th")).Text);
                Assert.Equal("Pilot 17", browser.FindElement(By.Id("name")).GetAttribute("value"));
                Assert.Contains("name=Pilot+17", browser.Url, StringComparison.Ordinal);
                if (label == "phone")
                {
                    Save(browser, "board-page-phone-search.png");
                }

                Assert.Empty(Errors(browser));
                Assert.False(Directory.Exists(SystemChromium.ManagerCache(Path.Combine(folder.Path, label))), "Selenium Manager ran");
            }
        }
        finally
        {
            program.Kill(entireProcessTree: true);
            await program.WaitForExitAsync();
        }
    }

    /// <summary>
    /// Posts a verified run, names a page could stumble on, and 40 pilots around it; returns the rows in board order as
    /// the page should show them: place, name, score, and "verified" for a proven score.
    /// </summary>
    private static async Task<List<string>> FillBoardAsync(Uri lb, LeaderboardCodes codes)
    {
        using var client = TestLeaderboard.NewClient();
        client.Timeout = TimeSpan.FromMinutes(2);
        var board = new List<(string Name, int Score, bool Verified)>();
        async Task AddAsync(string name, int score)
        {
            var (status, _) = await TestLeaderboard.GetAsync(client, lb, $"{codes.PrivateCode}/add/{Uri.EscapeDataString(name)}/{score}");
            Assert.Equal(HttpStatusCode.OK, status);
            board.Add((name, score, false));
        }

        // A run the steady pilot flew, verified by the board: the rows around it are placed by its score.
        using (var replay = new ByteArrayContent(ReplayFormat.Write(RecordedRuns.Piloted(seed: 14, minutes: 4))))
        using (var verified = await client.PostAsync(TestLeaderboard.RawUri(lb, $"{codes.PrivateCode}/verify/Verified%20Ace"), replay))
        {
            var answer = await verified.Content.ReadAsStringAsync();
            Assert.StartsWith("OK verified ", answer, StringComparison.Ordinal);
            board.Add(("Verified Ace", int.Parse(answer["OK verified ".Length..].Trim(), CultureInfo.InvariantCulture), true));
        }

        var top = board[0].Score;
        Assert.True(top > 100, $"the piloted run scored only {top}");
        await AddAsync("<script>alert()</script>", top + 30);
        await AddAsync("نسر الصحراء", top + 20);
        await AddAsync("Zoë \"Ace\" & co", top + 10);
        for (var i = 1; i <= 40; i++)
        {
            await AddAsync($"Pilot {i}", top + 5 - (i * 3) + ((i * 7) % 5));
        }

        // Equal scores keep the order they were reached in, as the board does.
        return board.Select((entry, order) => (entry, order)).OrderByDescending(e => e.entry.Score).ThenBy(e => e.order)
            .Select((e, index) => $"{index + 1}|{e.entry.Name}|{e.entry.Score}|{(e.entry.Verified ? "verified" : "")}").ToList();
    }

    private static List<string> ReadRows(ChromeDriver browser) =>
        browser.FindElements(By.CssSelector("tbody tr")).Select(row =>
        {
            var cells = row.FindElements(By.XPath("./*"));
            // The mark's word is hidden on a phone (the tick stays); its text is in the page either way.
            var mark = cells[3].GetAttribute("textContent")!.Contains("verified", StringComparison.Ordinal) ? "verified" : "";
            return $"{cells[0].Text}|{cells[1].Text}|{cells[2].Text}|{mark}";
        }).ToList();

    /// <summary>Tabs from the top of the page to the name field, types the name and presses Enter, as a keyboard user does.</summary>
    private static void SearchByKeyboard(ChromeDriver browser, string name)
    {
        var stops = new List<string>();
        for (var i = 0; i < 10 && browser.SwitchTo().ActiveElement().GetAttribute("id") != "name"; i++)
        {
            new Actions(browser).SendKeys(Keys.Tab).Perform();
            stops.Add(browser.SwitchTo().ActiveElement().TagName);
        }

        Assert.True(browser.SwitchTo().ActiveElement().GetAttribute("id") == "name", $"Tab never reached the name field ({string.Join(", ", stops)})");
        var before = browser.Url;
        new Actions(browser).SendKeys(name).SendKeys(Keys.Enter).Perform();
        // The search's page has loaded once the address has changed and the document is complete.
        new WebDriverWait(browser, TimeSpan.FromSeconds(30)).Until(driver =>
            driver.Url != before && Equals(((IJavaScriptExecutor)driver).ExecuteScript("return document.readyState;"), "complete"));
    }

    private static List<string> Errors(ChromeDriver browser) =>
        browser.Manage().Logs.GetLog(LogType.Browser).Where(entry => entry.Level >= LogLevel.Warning).Select(entry => entry.Message).ToList();

    private void Save(ChromeDriver browser, string fileName)
    {
        Directory.CreateDirectory(ScreenshotFolder);
        var path = Path.Combine(ScreenshotFolder, fileName);
        browser.GetScreenshot().SaveAsFile(path);
        output.WriteLine($"Screenshot: {path}");
    }
}
