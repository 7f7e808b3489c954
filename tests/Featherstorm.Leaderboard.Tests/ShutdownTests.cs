using System.Diagnostics;
using System.Net;
using Featherstorm.Leaderboard.Verification;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>The real program stopped by SIGTERM while it verifies a run.</summary>
public sealed class ShutdownTests
{
    private const string WriteCode = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLM-0123";
    private const string ReadCode = "0123456789abcdef01234567";

    /// <summary>
    /// A verification in flight when the host is told to stop ends with a clear answer (503, Retry-After, the reason),
    /// not a closed connection, and the program exits normally.
    /// </summary>
    [Fact]
    public async Task A_verification_in_flight_at_SIGTERM_is_answered_503_and_the_program_exits_normally()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // no SIGTERM there
        }

        using var folder = new TempFolder();
        var output = new CapturedText();
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        string[] args =
        [
            "--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder.Path, "lb.sqlite"), "--log-level", "debug",
            "--private-code", WriteCode, "--public-code", ReadCode,
        ];
        using var process = ProgramTests.StartProgram(args, output, listening);
        try
        {
            var baseAddress = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
            var waiting = output.LineWithAsync("waits for a slot to be played");
            using var client = TestLeaderboard.NewClient();
            client.Timeout = TimeSpan.FromMinutes(2);
            // A run as long as the board takes, every step paused: minutes of steps to play, far more than this test needs.
            using var body = new ByteArrayContent(VerifyTests.PausedRun(ReplayVerifier.FramesIn(TimeSpan.FromHours(1))));
            var answer = client.PostAsync(TestLeaderboard.RawUri(baseAddress, $"{WriteCode}/verify/Ann"), body);

            await waiting.WaitAsync(TimeSpan.FromSeconds(60));
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }

            using var response = await answer;
            Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
            Assert.NotNull(response.Headers.RetryAfter);
            Assert.Equal("refused: the board is shutting down; try again later\n", await response.Content.ReadAsStringAsync());
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
            }
        }
    }
}
