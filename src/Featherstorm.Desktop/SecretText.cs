using System.Text.RegularExpressions;

namespace Featherstorm.Desktop;

/// <summary>
/// Leaderboard addresses as they may be quoted in a message or the log. Someone may paste a request address,
/// write code included (<c>http://host/lb/CODE/add/…</c>), where the base address belongs, or put a password in
/// it; so only the scheme and host are quoted as given, and in the rest every run of code-like characters long
/// enough to be a code (both codes are longer) is hidden, with any user name and password.
/// </summary>
public static partial class SecretText
{
    public const string Mask = "(hidden)";

    /// <summary>The address with its user information and every code-like run hidden.</summary>
    public static string Url(string url)
    {
        var scheme = url.IndexOf("://", StringComparison.Ordinal);
        if (scheme < 0) return CodeLike().Replace(url, Mask);
        var hostStart = scheme + 3;
        var hostEnd = url.IndexOfAny(['/', '?', '#'], hostStart);
        if (hostEnd < 0) hostEnd = url.Length;
        var authority = url[hostStart..hostEnd];
        var at = authority.LastIndexOf('@');
        if (at >= 0) authority = Mask + authority[at..];
        return url[..hostStart] + authority + CodeLike().Replace(url[hostEnd..], Mask);
    }

    /// <summary>20 or more: shorter than either leaderboard code (24 and 44 characters).</summary>
    [GeneratedRegex(@"[A-Za-z0-9_\-]{20,}")]
    private static partial Regex CodeLike();
}
