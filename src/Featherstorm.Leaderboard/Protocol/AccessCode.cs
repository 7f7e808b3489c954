using System.Security.Cryptography;
using System.Text;

namespace Featherstorm.Leaderboard.Protocol;

/// <summary>
/// One of the board's codes (the write code or the read code) as a request presents it: the current code, and the codes a
/// rotation replaced while their time lasts. Every comparison takes constant time for the code's content.
/// </summary>
internal sealed class AccessCode(string current, IEnumerable<(string Code, DateTimeOffset AcceptedUntil)> previous, TimeProvider clock)
{
    private readonly byte[] _current = Encoding.UTF8.GetBytes(current);
    private readonly (byte[] Code, DateTimeOffset AcceptedUntil)[] _previous = [.. previous.Select(pair => (Encoding.UTF8.GetBytes(pair.Code), pair.AcceptedUntil))];

    public static AccessCode Write(LeaderboardCodes codes, IReadOnlyList<RetiredCodes> previous, TimeProvider clock) =>
        new(codes.PrivateCode, previous.Select(pair => (pair.PrivateCode, pair.AcceptedUntil)), clock);

    public static AccessCode Read(LeaderboardCodes codes, IReadOnlyList<RetiredCodes> previous, TimeProvider clock) =>
        new(codes.PublicCode, previous.Select(pair => (pair.PublicCode, pair.AcceptedUntil)), clock);

    // Lengths are no secret (both codes have a fixed length); the content is compared in constant time.
    public bool Matches(string presented)
    {
        var bytes = Encoding.UTF8.GetBytes(presented);
        if (CryptographicOperations.FixedTimeEquals(bytes, _current))
        {
            return true;
        }

        if (_previous.Length == 0)
        {
            return false;
        }

        var now = clock.GetUtcNow();
        var matched = false;
        foreach (var (code, acceptedUntil) in _previous)
        {
            matched |= CryptographicOperations.FixedTimeEquals(bytes, code) && now < acceptedUntil;
        }

        return matched;
    }
}
