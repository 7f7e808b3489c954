using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>The real program told by SIGHUP to read its blocklist again.</summary>
public sealed class BlocklistSignalTests
{
    [Fact]
    public async Task SIGHUP_reads_the_blocklist_again_and_the_program_runs_on()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // no SIGHUP there
        }

        using var folder = new TempFolder();
        var list = Path.Combine(folder.Path, "blocked-names.txt");
        BlocklistTests.Replace(list, "admin\n");
        var codes = LeaderboardCodes.Generate();
        var output = new CapturedText();
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        string[] args =
        [
            "--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder.Path, "lb.sqlite"), "--name-blocklist", list,
            "--private-code", codes.PrivateCode, "--public-code", codes.PublicCode,
        ];
        using var process = ProgramTests.StartProgram(args, output, listening);
        try
        {
            var baseAddress = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Contains($"Name blocklist {list}: 1 names and 0 patterns", output.ToString(), StringComparison.Ordinal);

            // The file is unchanged, so only the signal can make it read again. A signal the runtime has not yet
            // taken in may be merged with one sent after it, so it is sent again until the program says so.
            var reloaded = output.LineWithAsync($"Name blocklist {list} reloaded: 1 names and 0 patterns");
            for (var sent = 0; !reloaded.IsCompleted; sent++)
            {
                Assert.True(sent < 12, "the program never reloaded its blocklist on SIGHUP:\n" + output);
                await SignalAsync("-HUP", process);
                await Task.WhenAny(reloaded, Task.Delay(TimeSpan.FromSeconds(5)));
            }

            using var client = TestLeaderboard.NewClient();
            Assert.Equal(HttpStatusCode.BadRequest, (await TestLeaderboard.GetAsync(client, baseAddress, $"{codes.PrivateCode}/add/Admin/1")).Status);
            Assert.Equal(HttpStatusCode.OK, (await TestLeaderboard.GetAsync(client, baseAddress, $"{codes.PrivateCode}/add/Ann/1")).Status);

            await SignalAsync("-TERM", process);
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

    private static async Task SignalAsync(string signal, Process process)
    {
        using var kill = Process.Start("kill", [signal, process.Id.ToString(CultureInfo.InvariantCulture)]);
        await kill.WaitForExitAsync();
    }
}
