using System.CommandLine;
using Featherstorm.Leaderboard;

namespace Featherstorm.Desktop.Startup;

/// <summary>
/// Keeps the leaderboard's write code out of what the command line prints. A mistyped flag
/// (<c>--leaderboard-writecode CODE</c>) would otherwise have its value echoed back as an unrecognised
/// argument, onto a console or into a terminal's scroll-back, a CI log or a screenshot.
/// </summary>
internal static class SecretArguments
{
    public const string Mask = "(hidden)";

    /// <summary>Shorter tokens are left as they are: no code is that short, and masking them would garble the message.</summary>
    private const int ShortestMasked = 6;

    /// <summary>
    /// The arguments a message must not quote: anything shaped like a write code, the value of the write-code
    /// flag, and the value of any option that was not recognised (it may be the write code under a mistyped name).
    /// </summary>
    public static IReadOnlyList<string> Find(IReadOnlyList<string> args, ParseResult parsed, Option writeCodeFlag)
    {
        var unmatched = parsed.UnmatchedTokens.ToHashSet(StringComparer.Ordinal);
        var secrets = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (LeaderboardCodes.IsValidPrivateCode(arg)) secrets.Add(arg);
            if (!arg.StartsWith('-')) continue;
            var name = arg;
            var separator = arg.IndexOfAny(['=', ':']);
            if (separator > 0)
            {
                name = arg[..separator];
                if (name == writeCodeFlag.Name || unmatched.Contains(arg)) secrets.Add(arg[(separator + 1)..]);
                continue;
            }
            var valueFollows = i + 1 < args.Count && !args[i + 1].StartsWith('-');
            if (valueFollows && (name == writeCodeFlag.Name || unmatched.Contains(arg))) secrets.Add(args[i + 1]);
        }
        return secrets.Where(s => s.Length >= ShortestMasked).Distinct(StringComparer.Ordinal).OrderByDescending(s => s.Length).ToList();
    }

    /// <summary>The text with every secret replaced by <see cref="Mask"/>.</summary>
    public static string Hide(string text, IReadOnlyList<string> secrets)
    {
        foreach (var secret in secrets) text = text.Replace(secret, Mask, StringComparison.Ordinal);
        return text;
    }
}
