/*
 * Drives the board's HTML page over HTTP and compares what arrives with the scores put in. Apart
 * from the icon conversion, which is called directly, the tests start a board or the whole program
 * for themselves, add scores, then request the page at the root of a listening address.
 * GetPageAsync makes a plain request and Parse turns the body into a document plus its parse
 * errors, so a name that leaks into the markup shows as an error or an unexpected element.
 * WebPageFreshness decides whether a second request may get a kept copy: zero where the board
 * changes between requests, an hour where the kept copy is the subject.
 */
using System.Collections;
using System.Net;
using AngleSharp.Dom;
using AngleSharp.Html.Parser;
using Featherstorm.Leaderboard.WebPage;
using Featherstorm.Platform;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>The board's public page at <c>/</c>: names as text, the search, its caching, and the setting that turns it off.</summary>
[Trait("Board", "protocol")]
public sealed class BoardPageTests
{
    /// <summary>
    /// Names go in by two routes, through the add request and straight into the store, and come out
    /// through one page. Both the raw source and the parsed document are checked, because each can
    /// hide what the other shows.
    /// </summary>
    [Fact]
    public async Task Every_name_is_text_in_its_own_isolate_and_the_page_parses_without_an_error()
    {
        // With no freshness the page is built from the board at each request, so rows written
        // behind the running server's back appear in it.
        await using var board = await TestLeaderboard.StartAsync(options => options.WebPageFreshness = TimeSpan.Zero);
        // What a player can register: markup, quotes and ampersands, right-to-left letters, the longest names
        // (24 characters; 24 four-unit emoji fill the 96 UTF-16 units a name may hold).
        string[] played =
        [
            "<script>alert()</script>",
            "\"Quoted\" & 'single' <b>",
            "</bdi></th></tr><tr><td>",
            "سلام 123",
            new string('W', 24),
            string.Concat(Enumerable.Repeat("👍🏽", 24)),
        ];
        // Each name gets one point less than the one before, 1000 to 995 for the played names and
        // 994 to 992 for the older ones, so the order of insertion is also the order on the board.
        var score = 1000;
        foreach (var name in played)
        {
            // The name travels as one segment of the path; unescaped, the slash in a closing tag
            // would split it in two.
            await board.AddOkAsync(Uri.EscapeDataString(name), score--);
        }

        // A board written before the name rule (or edited by hand) may hold direction controls the service now refuses.
        string[] older = ["\u202Eevil\u202C 999", "\u2067isolate", "tail\u202E"];
        // Options for the same folder and backend lead to the database the running board uses.
        var same = TestLeaderboard.Options(board.Folder, backend: board.Backend);
        await using (var store = await LeaderboardServerOptions.OpenStoreAsync(same.DatabasePath, same.PostgresConnectionString, CancellationToken.None))
        {
            foreach (var name in older)
            {
                // Writing to the store skips the add request, which would refuse these names.
                // Verified is set so that the mark can be looked for on just these rows.
                await store.RecordAsync(name, score--, verified: true, CancellationToken.None);
            }
        }

        var (status, source) = await GetPageAsync(board, "/");
        Assert.Equal(HttpStatusCode.OK, status);
        var (page, errors) = Parse(source);
        Assert.Empty(errors);
        // These are the elements the names would create if they were read as markup: a script, a
        // bold element or a cell inside a cell. The page's own markup must therefore not use them
        // either.
        Assert.Empty(page.QuerySelectorAll("script, b, td td"));
        Assert.DoesNotContain("<script", source, StringComparison.OrdinalIgnoreCase);
        // One of the older names holds this character and its row must still give it back as text,
        // so the source has to carry it as a character reference, which the parser decodes.
        Assert.DoesNotContain("\u202E", source, StringComparison.Ordinal);
        // The page is served to anyone without a code, so neither code may appear in it.
        Assert.DoesNotContain(board.WriteCode, source, StringComparison.Ordinal);
        Assert.DoesNotContain(board.ReadCode, source, StringComparison.Ordinal);

        var rows = page.QuerySelectorAll("tbody tr");
        // The selector yields null for a row whose name has an element beside its bdi, so a name
        // that broke out fails here as well as one that is changed, missing or out of order.
        Assert.Equal(played.Concat(older), rows.Select(row => row.QuerySelector("th[scope=row] > bdi:only-child")?.TextContent));
        Assert.Equal(Enumerable.Range(1, rows.Length).Select(place => place.ToString(System.Globalization.CultureInfo.InvariantCulture)), rows.Select(row => row.Children[0].TextContent));
        Assert.All(rows.TakeLast(older.Length), row => Assert.Contains("verified", row.Children[3].TextContent, StringComparison.Ordinal));

        // A searched name comes back as the field's value and in the result, as text both times.
        var (_, found) = await GetPageAsync(board, "/?name=" + Uri.EscapeDataString(played[0]));
        var (result, resultErrors) = Parse(found);
        Assert.Empty(resultErrors);
        // Value is what the parser decoded from the attribute, so it equals the typed name only if
        // the page escaped it correctly there too.
        Assert.Equal(played[0], ((AngleSharp.Html.Dom.IHtmlInputElement)result.QuerySelector("input#name")!).Value);
        Assert.Equal(played[0], result.QuerySelector(".result bdi")!.TextContent);
        Assert.Equal(played[0], result.QuerySelector("tr.found bdi")!.TextContent);
        Assert.Empty(result.QuerySelectorAll("script"));
    }

    /// <summary>
    /// Each case gives the text typed, the whole sentence expected and the name in the highlighted
    /// row, or null where no row may be highlighted.
    /// </summary>
    [Theory]
    [InlineData("Bea", "Bea is in place 2 with 30.", "Bea")]
    [InlineData("Zoe\u0308", "Zoë is in place 1 with 40.", "Zoë")] // typed decomposed, found as the board stores it
    [InlineData("Dan", "Dan is in place 4 with 10.", null)] // beyond the rows shown: the rank query still places him
    [InlineData("Nobody", "Nobody is not on the board.", null)]
    [InlineData("a|b", "No player can have that name: the name holds '|'.", null)]
    public async Task A_search_shows_the_place_the_rank_query_gives(string typed, string expected, string? highlighted)
    {
        // Four scores meet a limit of three rows, so the table ends at Cy's 20. Dan's place 4
        // cannot be read off the rows, and he has none to highlight.
        await using var board = await TestLeaderboard.StartAsync(options => options.ListLimit = 3);
        // The escape is the single composed letter ë, while the case types an e followed by a
        // combining mark; the two match only if the search normalises the name as the add does.
        await board.AddOkAsync("Zo%C3%AB", 40);
        await board.AddOkAsync("Bea", 30);
        await board.AddOkAsync("Cy", 20);
        await board.AddOkAsync("Dan", 10);

        var (status, source) = await GetPageAsync(board, "/?name=" + Uri.EscapeDataString(typed));

        // An unknown or impossible name is still an ordinary answer, with the reason in the page.
        Assert.Equal(HttpStatusCode.OK, status);
        var (page, errors) = Parse(source);
        Assert.Empty(errors);
        // The result can end with the words that lead to the row. They are cut off so that one
        // expected sentence serves whether or not the row is shown.
        Assert.Equal(expected, page.QuerySelector(".result[role=status]")?.TextContent.Replace(" Show the row", "", StringComparison.Ordinal));
        Assert.Equal(3, page.QuerySelectorAll("tbody tr").Length);
        Assert.Equal(highlighted, page.QuerySelector("tr.found bdi")?.TextContent);
    }

    [Fact]
    public async Task The_page_is_kept_briefly_with_a_strong_tag_that_answers_not_modified()
    {
        // An hour gives the 3600 seconds expected in the header and is far longer than the test
        // runs, so the kept page cannot expire midway.
        await using var board = await TestLeaderboard.StartAsync(options => options.WebPageFreshness = TimeSpan.FromHours(1));
        using var client = TestLeaderboard.NewClient();

        using var first = await client.GetAsync(new Uri(board.Server.ListenAddresses[0], "/"));
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Contains("Nobody is on the board yet", await first.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        var tag = first.Headers.ETag;
        Assert.NotNull(tag);
        Assert.False(tag.IsWeak);
        Assert.Equal("public, max-age=3600", first.Headers.CacheControl?.ToString());
        Assert.Equal("text/html; charset=utf-8", first.Content.Headers.ContentType?.ToString());

        // The header may hold the tag itself, a list with the tag in it, the weak form or a star.
        // The weak form matches a strong tag because If-None-Match compares weakly.
        foreach (var ifNoneMatch in new[] { tag.Tag, $"\"other\", {tag.Tag}", $"W/{tag.Tag}", "*" })
        {
            using var again = new HttpRequestMessage(HttpMethod.Get, new Uri(board.Server.ListenAddresses[0], "/"));
            again.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
            using var answer = await client.SendAsync(again);
            Assert.Equal(HttpStatusCode.NotModified, answer.StatusCode);
            // A 304 repeats the tag and has no body, so the client goes on using the copy it has.
            Assert.Equal(tag, answer.Headers.ETag);
            Assert.Empty(await answer.Content.ReadAsByteArrayAsync());
        }

        // Within the hour the kept page is served; a search asks the board, so a new score is found at once.
        await board.AddOkAsync("Ann", 5);
        var (_, kept) = await GetPageAsync(board, "/");
        Assert.Contains("Nobody is on the board yet", kept, StringComparison.Ordinal);
        var (_, searched) = await GetPageAsync(board, "/?name=Ann");
        Assert.Contains("is in place <strong>1</strong>", searched, StringComparison.Ordinal);

        // The restart keeps the scores but drops the hour of freshness. The request carries the
        // tag of the empty page, and the page now lists Ann, so the answer must be a full page
        // under a new tag, not a 304.
        await board.RestartAsync(options => options.WebPageFreshness = TimeSpan.Zero);
        using var renewed = new HttpRequestMessage(HttpMethod.Get, new Uri(board.Server.ListenAddresses[0], "/"));
        renewed.Headers.IfNoneMatch.Add(tag);
        using var changed = await client.SendAsync(renewed);
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.NotEqual(tag, changed.Headers.ETag);
        Assert.Contains("<bdi>Ann</bdi>", await changed.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases cover the header's grammar: names in any letter case, weights, a star for any
    /// encoding, a weight of zero as a refusal, and null for no header at all.
    /// </summary>
    [Theory]
    [InlineData("gzip, deflate, br", true)]
    [InlineData("br;q=1.0, GZIP;q=0.5", true)]
    [InlineData("*", true)]
    [InlineData("gzip;q=0", false)]
    [InlineData("deflate, br", false)]
    [InlineData(null, false)]
    public async Task The_kept_page_is_sent_gzipped_to_a_client_that_takes_it_under_a_tag_of_its_own(string? acceptEncoding, bool gzipped)
    {
        await using var board = await TestLeaderboard.StartAsync();
        // Ann is added before the first request, so the plain answer and the one asked for below
        // are made from the same board.
        await board.AddOkAsync("Ann", 5);
        using var client = TestLeaderboard.NewClient();
        var page = new Uri(board.Server.ListenAddresses[0], "/");
        using var plain = await client.GetAsync(page);
        var text = await plain.Content.ReadAsStringAsync();

        using var asked = new HttpRequestMessage(HttpMethod.Get, page);
        if (acceptEncoding is not null)
        {
            // Added without validation, so the value goes out as the case spells it.
            asked.Headers.TryAddWithoutValidation("Accept-Encoding", acceptEncoding);
        }

        using var answer = await client.SendAsync(asked);
        var bytes = await answer.Content.ReadAsByteArrayAsync();
        // Vary is expected on the plain answer too; without it a shared cache could hand the
        // gzipped bytes to a client that cannot read them.
        Assert.Equal("Accept-Encoding", string.Join(",", answer.Headers.Vary));
        Assert.Equal(gzipped ? ["gzip"] : [], answer.Content.Headers.ContentEncoding);
        // A strong tag stands for exact bytes, so the tag must differ when the body is gzipped and
        // be the same when it is not.
        Assert.Equal(gzipped, answer.Headers.ETag?.Tag != plain.Headers.ETag?.Tag);
        if (gzipped)
        {
            // The client leaves the body packed, so it is unpacked here and compared with the
            // plain text.
            using var unpacked = new System.IO.Compression.GZipStream(new MemoryStream(bytes), System.IO.Compression.CompressionMode.Decompress);
            using var reader = new StreamReader(unpacked);
            Assert.Equal(text, await reader.ReadToEndAsync());
            Assert.True(bytes.Length < text.Length / 2, $"{bytes.Length} bytes gzipped of {text.Length}");
        }
        else
        {
            Assert.Equal(text, System.Text.Encoding.UTF8.GetString(bytes));
        }

        // Each representation's tag answers 304 for itself.
        using var again = new HttpRequestMessage(HttpMethod.Get, page);
        // The tag goes back with the same Accept-Encoding, so the server picks the same
        // representation and compares the tag with that one's.
        again.Headers.IfNoneMatch.Add(answer.Headers.ETag!);
        if (acceptEncoding is not null)
        {
            again.Headers.TryAddWithoutValidation("Accept-Encoding", acceptEncoding);
        }

        using var notModified = await client.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);
    }

    [Fact]
    public async Task The_style_sheet_and_icon_are_served_beside_it_and_other_methods_are_refused()
    {
        await using var board = await TestLeaderboard.StartAsync();
        using var client = TestLeaderboard.NewClient();
        var root = board.Server.ListenAddresses[0];

        using var style = await client.GetAsync(new Uri(root, BoardPageHtml.StylePath));
        Assert.Equal("text/css; charset=utf-8", style.Content.Headers.ContentType?.ToString());
        Assert.Contains("--gold:rgb(255 201 60 / 1)", await style.Content.ReadAsStringAsync(), StringComparison.Ordinal); // Theme.Gold

        using var icon = await client.GetAsync(new Uri(root, BoardPageHtml.IconPath));
        Assert.Equal("image/svg+xml", icon.Content.Headers.ContentType?.ToString());
        // Parse throws on XML that is not well formed, so this line is a check in itself; the next
        // makes sure that something is drawn.
        var svg = System.Xml.Linq.XDocument.Parse(await icon.Content.ReadAsStringAsync());
        Assert.NotEmpty(svg.Root!.Elements());

        using var posted = await client.PostAsync(new Uri(root, "/"), new StringContent("x"));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, posted.StatusCode);
        // HttpClient files Allow under the content's headers, not the response's.
        Assert.Equal("GET, HEAD", string.Join(", ", posted.Content.Headers.Allow));

        using var head = await client.SendAsync(new HttpRequestMessage(HttpMethod.Head, new Uri(root, "/")));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.NotNull(head.Headers.ETag);
    }

    /// <summary>
    /// Each source of the setting is tried alone with false, and null leaves that source out
    /// altogether. The first case gives none of them and so pins the default: the page is on.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, HttpStatusCode.OK)]
    [InlineData("--web-page=false", null, null, HttpStatusCode.NotFound)]
    [InlineData(null, "false", null, HttpStatusCode.NotFound)]
    [InlineData(null, null, "false", HttpStatusCode.NotFound)]
    [InlineData("--web-page=true", "false", null, HttpStatusCode.OK)] // the flag wins, as with every setting
    public async Task The_web_page_setting_turns_the_page_off_and_leaves_the_protocol(string? flag, string? environment, string? configFile, HttpStatusCode expected)
    {
        using var folder = new TempFolder();
        // Port 0 lets the system choose a free port; the address really used is read from the
        // started server.
        List<string> args = ["--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder.Path, "b.sqlite"), "--rate-limit", "0"];
        if (flag is not null)
        {
            args.Add(flag);
        }

        if (configFile is not null)
        {
            var file = Path.Combine(folder.Path, "extra.json");
            // The value goes in without quotes, so false becomes the JSON boolean in { "WebPage":
            // false }, not a string.
            await File.WriteAllTextAsync(file, $$"""{ "WebPage": {{configFile}} }""");
            args.AddRange(["--config", file]);
        }

        var env = new Hashtable();
        if (environment is not null)
        {
            env["FEATHERSTORM_LB_WEB_PAGE"] = environment;
        }

        await using var run = ProgramRun.Start(args, env);
        var server = await run.StartedAsync();
        using var client = TestLeaderboard.NewClient();

        // The style sheet and the icon follow the page: all three are served or none is.
        foreach (var path in new[] { "/", BoardPageHtml.StylePath, BoardPageHtml.IconPath })
        {
            using var answer = await client.GetAsync(new Uri(server.ListenAddresses[0], path));
            Assert.Equal(expected, answer.StatusCode);
        }

        // The list under the read code must answer in every case, whatever the setting did to the
        // page.
        Assert.Equal(HttpStatusCode.OK, (await TestLeaderboard.GetAsync(client, server.BaseAddress, $"{server.PublicCode}/pipe/")).Status);
        Assert.Equal(expected == HttpStatusCode.OK, run.Output.ToString().Contains("Board page: http://127.0.0.1:", StringComparison.Ordinal));
    }

    [PostgresFact]
    public async Task While_the_board_cannot_be_read_the_page_asks_to_come_back_and_recovers_by_itself()
    {
        await using var board = await TestLeaderboard.StartAsync(options => options.WebPageFreshness = TimeSpan.Zero, backend: Backend.Postgres);
        var database = TestLeaderboard.Options(board.Folder, backend: Backend.Postgres).PostgresConnectionString!;
        await board.AddOkAsync("Ann", 5);
        using var client = TestLeaderboard.NewClient();
        var page = new Uri(board.Server.ListenAddresses[0], "/");

        // With its table renamed the board's reads fail while the database and its connections
        // stay up. Freshness is zero, so no kept page can cover the failure.
        await TestPostgres.ScalarAsync(database, "ALTER TABLE scores RENAME TO scores_away");
        using (var down = await client.GetAsync(page))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, down.StatusCode);
            // The client is told to return in 30 seconds. No-store and the missing tag keep caches
            // from holding on to the error or confirming it later.
            Assert.Equal("30", down.Headers.GetValues("Retry-After").Single());
            Assert.Equal("no-store", down.Headers.CacheControl?.ToString());
            Assert.Null(down.Headers.ETag);
        }

        await TestPostgres.ScalarAsync(database, "ALTER TABLE scores_away RENAME TO scores");
        // The board was not restarted in between, so this answer shows that it recovers by itself.
        using var up = await client.GetAsync(page);
        Assert.Equal(HttpStatusCode.OK, up.StatusCode);
        Assert.Contains("<bdi>Ann</bdi>", await up.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_icon_is_the_sprite_pixel_for_pixel_with_one_path_per_colour()
    {
        // A 3×2 sprite: a red run of two and a transparent pixel, then a half-transparent blue pixel and two reds.
        byte[] red = [255, 0, 0, 255], blue = [0, 0, 255, 128], clear = [0, 0, 0, 0];
        // Four bytes a pixel, red, green, blue and alpha, row by row from the top: 3 × 2 × 4 = 24
        // bytes.
        var sprite = new Sprite("fixture", 3, 2, [.. red, .. red, .. clear, .. blue, .. red, .. red]);

        // The 3 × 2 sprite gets a square view box of its longer side, 3. Red runs from 0,0 and
        // from 1,1, each two pixels wide, share one path; blue has its own, with the opacity 128 /
        // 255 = 0.502. The clear pixel draws nothing, and blue comes first although red is met
        // first.
        Assert.Equal(
            "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 3 3\" width=\"3\" height=\"3\" shape-rendering=\"crispEdges\">" +
            "<path fill=\"#0000ff\" fill-opacity=\"0.502\" d=\"M0 1h1v1h-1z\"/>" +
            "<path fill=\"#ff0000\" d=\"M0 0h2v1h-2zM1 1h2v1h-2z\"/></svg>\n",
            PixelIcon.ToSvg(sprite));
    }

    /// <summary>
    /// The path must start with a slash and have its query values escaped by the caller. The body
    /// is read before the answer and client are disposed.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Body)> GetPageAsync(TestLeaderboard board, string pathAndQuery)
    {
        using var client = TestLeaderboard.NewClient();
        using var answer = await client.GetAsync(new Uri(board.Server.ListenAddresses[0], pathAndQuery));
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The parser repairs bad HTML instead of throwing and reports it only through the event, so
    /// the handler has to be attached before parsing. The document is returned even when there are
    /// errors.
    /// </summary>
    private static (IDocument Page, List<string> Errors) Parse(string source)
    {
        var errors = new List<string>();
        var parser = new HtmlParser();
        parser.Error += (_, error) => errors.Add(((AngleSharp.Html.Dom.Events.HtmlErrorEvent)error).Message);
        return (parser.ParseDocument(source), errors);
    }
}
