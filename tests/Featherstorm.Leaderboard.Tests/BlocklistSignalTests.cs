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

            // The file is unchanged, so only the signal can make it read again. Started under nohup (this test's own
            // hangups ignored, and so the program's, which inherits that), a hangup is ignored as nohup means: the
            // program must then simply run on.
            var reloaded = output.LineWithAsync($"Name blocklist {list} reloaded: 1 names and 0 patterns");
            await SignalAsync("-HUP", process);
            if (!HangupsIgnored()) await reloaded.WaitAsync(TimeSpan.FromSeconds(30));

            using var client = TestLeaderboard.NewClient();
            Assert.False(process.HasExited, "the program ended on SIGHUP");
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

    /// <summary>Whether this process ignores SIGHUP (bit 1 of the ignored-signal mask), as a child of nohup does.</summary>
    private static bool HangupsIgnored()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (ulong.Parse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture) & 1) != 0;
    }

    private static async Task SignalAsync(string signal, Process process)
    {
        using var kill = Process.Start("kill", [signal, process.Id.ToString(CultureInfo.InvariantCulture)]);
        await kill.WaitForExitAsync();
    }
}
