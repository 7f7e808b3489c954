using System.Net.Sockets;
using Npgsql;

namespace Featherstorm.Leaderboard.Storage;

/// <summary>
/// Tells a failure of the connection itself from a failure of the statement. After PostgreSQL restarts (or its
/// backends are terminated), every connection the pool kept is closed at the server's end, and the first statement
/// on each one fails: the server's farewell (admin or crash shutdown) or a stream that ended. Such a statement never
/// ran, or ran in a transaction that was rolled back with the connection; a fresh connection runs it again.
/// </summary>
internal static class BrokenConnection
{
    /// <summary>True when <paramref name="exception"/> says the connection broke, not that the statement was refused.</summary>
    public static bool Is(Exception exception) => exception switch
    {
        PostgresException server => server.SqlState is PostgresErrorCodes.AdminShutdown or PostgresErrorCodes.CrashShutdown
            || server.SqlState.StartsWith("08", StringComparison.Ordinal), // connection exceptions
        // A timeout (a full pool, a server that does not answer) is no broken connection: trying again would only wait twice.
        NpgsqlException client => client.InnerException is IOException or SocketException or EndOfStreamException,
        _ => false,
    };
}
