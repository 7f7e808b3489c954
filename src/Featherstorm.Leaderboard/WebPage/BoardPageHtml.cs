using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;
using Featherstorm.Leaderboard.Storage;

namespace Featherstorm.Leaderboard.WebPage;

/// <summary>One of the page's board tabs (today only the all-time board; a daily board joins as a second tab).</summary>
internal sealed record BoardTab(string Label, string Href, bool Current);

/// <summary>What a search by name found: the player's place and score, or nothing, or why the name cannot be on the board.</summary>
internal sealed record SearchOutcome(string Query, RankedEntry? Found, string? Problem);

/// <summary>Everything one page shows; rendering it touches nothing else (the database's work is done before).</summary>
internal sealed record BoardPageModel(
    IReadOnlyList<BoardTab> Tabs,
    string BoardTitle,
    IReadOnlyList<ScoreEntry> Top,
    SearchOutcome? Search,
    int MaxNameUnits,
    int RefreshSeconds,
    string AssetVersion);

/// <summary>
/// The board's page as server-rendered HTML that needs no script: a table of the top entries, a search form (GET), and
/// tabs for the boards. Names are text, never markup: each is HTML-encoded and set in its own <c>&lt;bdi&gt;</c>, so a
/// right-to-left name (or a stray direction control from a board written before the name rule) cannot reorder its row
/// or the sentence around it.
/// </summary>
internal static class BoardPageHtml
{
    public const string StylePath = "/page/board.css";
    public const string IconPath = "/page/icon.svg";
    public const string SearchField = "name";

    /// <summary>The top three places are drawn in gold, as medals are in the game.</summary>
    private const int PodiumPlaces = 3;

    // Encodes markup characters, quotes, controls and unpaired surrogates, and the direction controls too (as character
    // references, so even the page's source reads in order), and leaves letters of every script readable in the source.
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(DirectionControlsForbidden());

    public static string Render(BoardPageModel model)
    {
        var html = new StringBuilder(8 * 1024 + (model.Top.Count * 256));
        var title = Encode(model.BoardTitle);
        html.Append(CultureInfo.InvariantCulture, $"""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <meta name="color-scheme" content="dark">
            <title>Featherstorm leaderboard · {title}</title>
            <link rel="icon" href="{IconPath}?v={model.AssetVersion}" type="image/svg+xml">
            <link rel="stylesheet" href="{StylePath}?v={model.AssetVersion}">
            </head>
            <body>
            <a class="skip" href="#board">Skip to the board</a>
            <header class="masthead wrap">
            <img class="craft" src="{IconPath}?v={model.AssetVersion}" alt="" width="64" height="64">
            <div><p class="game">Featherstorm</p><h1>Leaderboard</h1></div>
            </header>
            <main class="wrap">

            """);
        AppendTabs(html, model.Tabs);
        AppendSearch(html, model);
        AppendBoard(html, model);
        html.Append(CultureInfo.InvariantCulture, $"""
            </main>
            <footer>
            <div class="wrap">
            <p>Scores come from the game Featherstorm. The board on this page is at most {model.RefreshSeconds} seconds old.</p>
            </div>
            </footer>
            </body>
            </html>

            """);
        return html.ToString();
    }

    private static void AppendTabs(StringBuilder html, IReadOnlyList<BoardTab> tabs)
    {
        html.Append("<nav class=\"tabs\" aria-label=\"Boards\"><ul>");
        foreach (var tab in tabs)
        {
            html.Append("<li><a href=\"").Append(Encode(tab.Href)).Append('"');
            if (tab.Current)
            {
                html.Append(" aria-current=\"page\"");
            }

            html.Append('>').Append(Encode(tab.Label)).Append("</a></li>");
        }

        html.Append("</ul></nav>\n");
    }

    private static void AppendSearch(StringBuilder html, BoardPageModel model)
    {
        var query = model.Search?.Query ?? string.Empty;
        html.Append(CultureInfo.InvariantCulture, $"""
            <section class="panel" aria-labelledby="find-heading">
            <h2 id="find-heading">Find a player</h2>
            <form method="get" action="/" role="search">
            <label for="{SearchField}">Player name</label>
            <div class="field"><input id="{SearchField}" name="{SearchField}" type="search" maxlength="{model.MaxNameUnits}" value="{Encode(query)}" autocomplete="off" spellcheck="false" required><button type="submit">Find</button></div>
            </form>

            """);
        if (model.Search is { } search)
        {
            AppendSearchResult(html, search, FoundRow(model));
        }

        html.Append("</section>\n");
    }

    private static void AppendSearchResult(StringBuilder html, SearchOutcome search, int? shownAt)
    {
        var name = Encode(search.Query);
        if (search.Problem is { } problem)
        {
            html.Append("<p class=\"result missing\" role=\"status\">No player can have that name: ").Append(Encode(problem)).Append(".</p>\n");
        }
        else if (search.Found is { } found)
        {
            html.Append(CultureInfo.InvariantCulture, $"<p class=\"result\" role=\"status\"><bdi>{Encode(found.Name)}</bdi> is in place <strong>{found.Place}</strong> with <strong>{found.Score}</strong>.");
            if (shownAt is { } row)
            {
                html.Append(CultureInfo.InvariantCulture, $" <a href=\"#place-{row}\">Show the row</a>");
            }

            html.Append("</p>\n");
        }
        else
        {
            html.Append("<p class=\"result missing\" role=\"status\"><bdi>").Append(name).Append("</bdi> is not on the board.</p>\n");
        }
    }

    private static void AppendBoard(StringBuilder html, BoardPageModel model)
    {
        var title = Encode(model.BoardTitle);
        var heading = model.Top.Count == 0 ? title : string.Create(CultureInfo.InvariantCulture, $"Top {model.Top.Count} · {title}");
        html.Append(CultureInfo.InvariantCulture, $"""
            <section class="panel" id="board" aria-labelledby="board-heading">
            <h2 id="board-heading">{heading}</h2>

            """);
        if (model.Top.Count == 0)
        {
            html.Append("<p class=\"empty\">Nobody is on the board yet. Play a run in Featherstorm and post its score.</p>\n</section>\n");
            return;
        }

        var found = FoundRow(model);
        html.Append("""
            <table>
            <thead><tr><th scope="col" class="place">Place</th><th scope="col">Name</th><th scope="col" class="score">Score</th><th scope="col" class="mark"><span class="word">Verified</span></th></tr></thead>
            <tbody>

            """);
        for (var i = 0; i < model.Top.Count; i++)
        {
            var entry = model.Top[i];
            var place = i + 1;
            var classes = (place <= PodiumPlaces, place == found) switch
            {
                (_, true) => " class=\"found\"",
                (true, false) => " class=\"podium\"",
                _ => string.Empty,
            };

            // The name is the row's header: a screen reader announces "place 3, score 1200" with the player's name.
            html.Append(CultureInfo.InvariantCulture, $"<tr id=\"place-{place}\"{classes}><td class=\"place\">{place}</td><th scope=\"row\"><bdi>");
            html.Append(Encode(entry.Name));
            html.Append(CultureInfo.InvariantCulture, $"</bdi></th><td class=\"score\">{entry.Score}</td><td class=\"mark\">");
            if (entry.Verified)
            {
                html.Append("<span class=\"verified\">✓<span class=\"word\"> verified</span></span>");
            }

            // A verified row's replay link would be one more cell here, under a column of its own.
            html.Append("</td></tr>\n");
        }

        html.Append("""
            </tbody>
            </table>
            <p class="note"><span class="verified">✓</span> verified: the board played the run's replay again with the game's own simulation, and it came to this score.</p>
            </section>

            """);
    }

    /// <summary>
    /// The place of the searched player's row among the top entries, if there is one. Matched by name, not by the place the
    /// rank query gave: the kept top entries may be a few seconds older than the search.
    /// </summary>
    private static int? FoundRow(BoardPageModel model)
    {
        if (model.Search?.Found is not { } found)
        {
            return null;
        }

        for (var i = 0; i < model.Top.Count; i++)
        {
            if (string.Equals(model.Top[i].Name, found.Name, StringComparison.Ordinal))
            {
                return i + 1;
            }
        }

        return null;
    }

    private static string Encode(string text) => Encoder.Encode(text);

    private static TextEncoderSettings DirectionControlsForbidden()
    {
        var settings = new TextEncoderSettings(UnicodeRanges.All);
        // Marks (U+061C, U+200E, U+200F), embeddings and overrides (U+202A–U+202E), isolates (U+2066–U+2069).
        settings.ForbidCharacters('\u061C', '\u200E', '\u200F', '\u202A', '\u202B', '\u202C', '\u202D', '\u202E', '\u2066', '\u2067', '\u2068', '\u2069');
        return settings;
    }
}
