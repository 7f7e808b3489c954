using System.Security.Cryptography;
using System.Text;

namespace Featherstorm.Leaderboard.WebPage;

/// <summary>An answer body ready to send, with its strong entity tag (a hash of the bytes, so equal pages share a tag).</summary>
internal sealed class RenderedPage
{
    public RenderedPage(string text, string contentType)
    {
        Body = Encoding.UTF8.GetBytes(text);
        ContentType = contentType;
        Hash = Convert.ToHexStringLower(SHA256.HashData(Body))[..20];
        ETag = $"\"{Hash}\"";
    }

    public byte[] Body { get; }

    public string ContentType { get; }

    /// <summary>The first 80 bits of the body's SHA-256, in hex.</summary>
    public string Hash { get; }

    /// <summary>The quoted tag for the ETag header.</summary>
    public string ETag { get; }

    /// <summary>Whether an If-None-Match header names this body ("*" or a list of tags, weak ones compared weakly as the standard says).</summary>
    public bool MatchesAny(string? ifNoneMatch)
    {
        if (string.IsNullOrEmpty(ifNoneMatch))
        {
            return false;
        }

        foreach (var range in ifNoneMatch.AsSpan().Split(','))
        {
            var tag = ifNoneMatch.AsSpan(range).Trim();
            if (tag.StartsWith("W/", StringComparison.Ordinal))
            {
                tag = tag[2..];
            }

            if (tag is "*" || tag.SequenceEqual(ETag))
            {
                return true;
            }
        }

        return false;
    }
}
