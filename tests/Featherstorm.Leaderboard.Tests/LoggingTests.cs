/*
 * Checks that the server's log stays useful while the write code and the database password are
 * kept out of it. Log calls pass through GuardedLoggerProvider, which filters and blanks them, to
 * a target factory whose providers record what arrives. CapturingLoggerProvider flattens message,
 * exception and scopes into one line, so a single text search covers them all; StateRecorder keeps
 * the structured values, which that text could miss.
 */
using System.Collections.Concurrent;
using System.Net;
using Featherstorm.Leaderboard.Logging;
using Microsoft.Extensions.Logging;

namespace Featherstorm.Leaderboard.Tests;

[Trait("Board", "protocol")]
public sealed class LoggingTests
{
    [Fact]
    public async Task Log_names_added_scores_but_never_holds_the_write_code()
    {
        using var capture = new CapturingLoggerProvider();
        using var loggerFactory = LoggerFactory.Create(logging => logging.AddProvider(capture).SetMinimumLevel(LogLevel.Trace));
        await using var lb = await TestLeaderboard.StartAsync(options =>
        {
            options.LoggerFactory = loggerFactory;
            // The six calls before the one for "Dee" use up the permits, so the seventh is
            // refused; the long window keeps permits from coming back meanwhile.
            options.RateLimitPermits = 6;
            options.RateLimitWindow = TimeSpan.FromMinutes(5);
        });

        await lb.AddOkAsync("Ann+Lee", 42);
        await lb.AddAsync("%ff", "1");
        // Sends the read code where the write code belongs, which produces the "wrong write code"
        // line checked below.
        await lb.AddAsync("Bob", "1", code: lb.ReadCode);
        // The write code is right but the path is unknown, so the code sits in a URL that no
        // command handles.
        await lb.GetAsync($"{lb.WriteCode}/nothing/here");
        await lb.ListAsync();
        await lb.AddAsync("Cy", "2");
        Assert.Equal(HttpStatusCode.TooManyRequests, await lb.AddAsync("Dee", "3"));
        // Restarting brings shutdown and startup messages into the capture too.
        await lb.RestartAsync(options => options.LoggerFactory = loggerFactory);

        var lines = capture.Lines;
        Assert.Contains(lines, line => line.Contains("Ann Lee") && line.Contains("42"));
        Assert.Contains(lines, line => line.Contains("wrong write code"));
        Assert.All(lines, line => Assert.DoesNotContain(lb.WriteCode, line));
    }

    /// <summary>
    /// The server's own category passes even at Debug, while the framework categories are dropped
    /// at Information and pass at Warning.
    /// </summary>
    [Theory]
    [InlineData("Featherstorm.Leaderboard", LogLevel.Debug, true)]
    [InlineData("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Information, false)]
    [InlineData("Microsoft.AspNetCore.Server.Kestrel", LogLevel.Warning, true)]
    [InlineData("System.Net.Http", LogLevel.Information, false)]
    public void Server_log_lets_framework_messages_through_only_from_warnings_and_blanks_the_write_code(string category, LogLevel level, bool passes)
    {
        const string secret = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLM-0123";
        using var capture = new CapturingLoggerProvider();
        using var target = LoggerFactory.Create(logging => logging.AddProvider(capture).SetMinimumLevel(LogLevel.Trace));
        using var guard = new GuardedLoggerProvider(target, secret);
        var logger = guard.CreateLogger(category);

        // The code is planted in three places: the scope's value, the first message's argument and
        // the second call's exception text.
        using (logger.BeginScope("GET /lb/{Code}/add/x/1", secret))
        {
            logger.Log(level, "Request GET /lb/{Code}/add/x/1", secret);
            logger.Log(level, new InvalidOperationException($"failed at /lb/{secret}/add"), "Request failed");
        }

        if (passes)
        {
            Assert.Equal(2, capture.Lines.Count);
            Assert.Contains("/lb/(write code)/add", capture.Lines[0]);
            Assert.Contains("/lb/(write code)/add", capture.Lines[1]);
        }
        else
        {
            Assert.Empty(capture.Lines);
        }

        // Runs for both outcomes; with nothing captured it holds trivially, and the Empty check
        // above does the work.
        Assert.All(capture.Lines, line => Assert.DoesNotContain(secret, line));
    }
}

public sealed class SecretGuardTests
{
    [Fact]
    public void Database_password_is_blanked_out_of_messages_values_and_exceptions()
    {
        const string writeCode = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLM-0123";
        const string password = "Pw-5c2e-secret";
        var values = new List<IReadOnlyList<KeyValuePair<string, object?>>>();
        using var capture = new CapturingLoggerProvider();
        // Two providers receive the same guarded call, one keeping its text and the other its
        // structured values.
        using var target = LoggerFactory.Create(logging => logging.AddProvider(capture).AddProvider(new StateRecorder(values)).SetMinimumLevel(LogLevel.Trace));
        using var guard = new GuardedLoggerProvider(target, writeCode, password);
        var logger = guard.CreateLogger("Featherstorm.Leaderboard");

        // The password appears in the exception and in an argument, which reaches the log both as
        // rendered text and as a named value.
        logger.LogError(new InvalidOperationException($"login with {password} failed"), "Connecting with {Connection}", $"Host=db;Password={password}");

        var line = Assert.Single(capture.Lines);
        Assert.DoesNotContain(password, line);
        Assert.Contains("Password=(hidden)", line);
        // The named value must be blanked as well, since a structured sink stores it apart from
        // the message; the rest of the connection string stays.
        Assert.Equal("Host=db;Password=(hidden)", Assert.Single(values).Single(pair => pair.Key == "Connection").Value);
    }

    /// <summary>
    /// Serves as provider and logger at once, because the category makes no difference to what it
    /// records.
    /// </summary>
    private sealed class StateRecorder(List<IReadOnlyList<KeyValuePair<string, object?>>> states) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (state is IReadOnlyList<KeyValuePair<string, object?>> pairs)
            {
                // Copies the pairs, so the test reads them as they were during the call.
                states.Add([.. pairs]);
            }
        }

        public void Dispose()
        {
        }
    }
}

/// <summary>Records every message, exception text and scope it is handed, as text.</summary>
internal sealed class CapturingLoggerProvider : ILoggerProvider, ISupportExternalScope
{
    /// <summary>
    /// A running server logs from several threads, so the queue must take lines concurrently while
    /// keeping their order.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();
    /// <summary>
    /// A default, so scopes work before a logger factory hands over its shared provider through
    /// SetScopeProvider.
    /// </summary>
    private IExternalScopeProvider _scopes = new LoggerExternalScopeProvider();

    /// <summary>
    /// Builds a new snapshot on each read, so lines logged later don't disturb a list already
    /// taken.
    /// </summary>
    public IReadOnlyList<string> Lines => [.. _lines];

    public ILogger CreateLogger(string categoryName) => new CapturingLogger(this, categoryName);

    public void SetScopeProvider(IExternalScopeProvider scopeProvider) => _scopes = scopeProvider;

    public void Dispose()
    {
    }

    private sealed class CapturingLogger(CapturingLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => owner._scopes.Push(state);

        /// <summary>
        /// Accepts every level, which leaves filtering to the factory and the guard under test.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var scopes = new List<string>();
            owner._scopes.ForEachScope(
                (scope, list) =>
                {
                    list.Add(scope?.ToString() ?? "");
                    if (scope is IEnumerable<KeyValuePair<string, object?>> pairs)
                    {
                        // Scope values are listed beside the scope's text, so a code left in a
                        // value shows up even if the text hides it.
                        list.AddRange(pairs.Select(pair => $"{pair.Key}={pair.Value}"));
                    }
                },
                scopes);
            owner._lines.Enqueue($"{category} {logLevel}: {formatter(state, exception)} {exception} [{string.Join("; ", scopes)}]");
        }
    }
}
