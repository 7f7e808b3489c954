using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Featherstorm.Leaderboard.WebPage;

/// <summary>
/// An answer body ready to send, with its strong entity tag (a hash of the bytes, so equal pages share a tag), and for
/// a body that is sent many times a gzip copy made once, with a tag of its own (a strong tag names one representation).
/// </summary>
internal sealed class RenderedPage
{
    public RenderedPage(string text, string contentType, bool compress)
    {
        Body = Encoding.UTF8.GetBytes(text);
        ContentType = contentType;
        Hash = Convert.ToHexStringLower(SHA256.HashData(Body))[..20];
        ETag = $"\"{Hash}\"";
        if (compress)
        {
            using var packed = new MemoryStream();
            using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                gzip.Write(Body);
            }

            Gzip = packed.ToArray();
            GzipETag = $"\"{Hash}-gzip\"";
        }
    }

    public byte[] Body { get; }

    public string ContentType { get; }

    /// <summary>The first 80 bits of the body's SHA-256, in hex.</summary>
    public string Hash { get; }

    /// <summary>The quoted tag for the ETag header.</summary>
    public string ETag { get; }

    /// <summary>The body gzipped; null for a body sent once (a search's page), which is not worth compressing.</summary>
    public byte[]? Gzip { get; }

    /// <summary>The tag of <see cref="Gzip"/>.</summary>
    public string? GzipETag { get; }

    /// <summary>Whether an If-None-Match header names <paramref name="etag"/> ("*" or a list of tags, compared weakly as the standard says).</summary>
    public static bool Matches(string? ifNoneMatch, string etag)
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

            if (tag is "*" || tag.SequenceEqual(etag))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether an Accept-Encoding header takes gzip: "gzip" or "*" listed with a weight above zero.</summary>
    public static bool AcceptsGzip(string? acceptEncoding)
    {
        if (string.IsNullOrEmpty(acceptEncoding))
        {
            return false;
        }

        foreach (var range in acceptEncoding.AsSpan().Split(','))
        {
            var item = acceptEncoding.AsSpan(range);
            var semicolon = item.IndexOf(';');
            var coding = (semicolon < 0 ? item : item[..semicolon]).Trim();
            if (!coding.Equals("gzip", StringComparison.OrdinalIgnoreCase) && coding is not "*")
            {
                continue;
            }

            return semicolon < 0 || Weight(item[(semicolon + 1)..]) > 0;
        }

        return false;
    }

    private static double Weight(ReadOnlySpan<char> parameters)
    {
        var text = parameters.Trim();
        if (!text.StartsWith("q=", StringComparison.OrdinalIgnoreCase))
        {
            return 1;
        }

        return double.TryParse(text[2..], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var weight) ? weight : 0;
    }
}
