using Featherstorm.Leaderboard.Protocol;
using Featherstorm.Leaderboard.WebPage;

namespace Featherstorm.Leaderboard.Telemetry;

/// <summary>
/// The route template of a request path, for labels: the codes and names travel in the path, so a label may only
/// ever hold one of these fixed texts, never a part of the path itself.
/// </summary>
internal static class RouteTemplates
{
    public const string Add = "/lb/{code}/add/{name}/{score}";
    public const string List = "/lb/{code}/pipe/";
    public const string Rank = "/lb/{code}/rank/{name}";
    public const string Verify = "/lb/{code}/verify/{name}";
    public const string OtherUnderPrefix = "/lb/other";
    public const string Health = LeaderboardServer.HealthPath;
    public const string Ready = LeaderboardServer.ReadyPath;
    public const string Metrics = MetricsHosting.Path;

    // The board's page (a search by name is its query string, never part of the label) and its style sheet and icon.
    public const string Page = "/";
    public const string PageStyle = BoardPageHtml.StylePath;
    public const string PageIcon = BoardPageHtml.IconPath;
    public const string Other = "other";

    /// <summary>
    /// The template of a request: by its decoded path for the fixed paths (as their handlers match them), else by its
    /// raw (still escaped) path, as the protocol reads it; <see cref="Other"/> for anything the service does not answer.
    /// </summary>
    public static string Of(string decodedPath, string rawPath)
    {
        switch (decodedPath)
        {
            case Health:
            case Ready:
            case Metrics:
            case Page:
            case PageStyle:
            case PageIcon:
                return decodedPath;
        }

        if (rawPath.StartsWith(LeaderboardEndpoint.PathPrefix, StringComparison.Ordinal))
        {
            return ActionOf(rawPath) switch
            {
                "add" => Add,
                "pipe" => List,
                "rank" => Rank,
                "verify" => Verify,
                _ => OtherUnderPrefix,
            };
        }

        return Other;
    }

    /// <summary>The action word of a path under /lb/ (the part after the code), or null.</summary>
    public static string? ActionOf(string rawPath)
    {
        if (!rawPath.StartsWith(LeaderboardEndpoint.PathPrefix, StringComparison.Ordinal))
        {
            return null;
        }

        var rest = rawPath.AsSpan(LeaderboardEndpoint.PathPrefix.Length);
        var slash = rest.IndexOf('/');
        if (slash < 0)
        {
            return null;
        }

        var action = rest[(slash + 1)..];
        var end = action.IndexOf('/');
        return (end < 0 ? action : action[..end]) switch
        {
            "add" => "add",
            "pipe" => "pipe",
            "rank" => "rank",
            "verify" => "verify",
            _ => null,
        };
    }
}
