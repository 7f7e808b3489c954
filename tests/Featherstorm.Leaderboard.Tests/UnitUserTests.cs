using System.Diagnostics;
using System.Net;
using System.Runtime.Versioning;
using System.Text.Json;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>
/// The program as the systemd unit runs it: as the system user featherstorm-leaderboard, with its data in the state
/// directory systemd names in STATE_DIRECTORY; and the README's backup and restore done as that user and root would.
/// </summary>
public sealed class UnitUserTests
{
    public const string UnitUser = "featherstorm-leaderboard";

    /// <summary>
    /// A root-owned restored database (a plain <c>cp</c> as root) cannot be written by the service; the README's
    /// <c>install -o</c> gives the files back to the unit's user, and the game's old codes open the restored board.
    /// </summary>
    [UnitUserFact]
    [SupportedOSPlatform("linux")]
    public async Task Backup_and_restore_as_the_unit_user_bring_back_the_scores_and_the_codes()
    {
        var programFolder = Path.GetDirectoryName(ProgramPath)!;
        for (var up = programFolder; up is not null; up = Path.GetDirectoryName(up))
        {
            Assert.True(
                File.GetUnixFileMode(up).HasFlag(UnixFileMode.OtherExecute),
                $"{up} is closed to other users, so {UnitUser} cannot run the program built in {programFolder}: build the tests in a folder others may read.");
        }

        using var folder = new TempFolder();
        var state = Path.Combine(folder.Path, "state");
        await RunAsync("install", "-d", "-o", UnitUser, "-g", UnitUser, "-m", "0700", state);
        var environment = new Dictionary<string, string> { ["STATE_DIRECTORY"] = state };

        LeaderboardCodes codes;
        await using (var service = await UnitServiceAsync(environment))
        {
            codes = ReadCodes(Path.Combine(state, LeaderboardCodes.DefaultFileName));
            Assert.Equal(HttpStatusCode.OK, (await service.GetAsync($"{codes.PrivateCode}/add/Ann/42")).Status);
            var (exit, output) = await RunAsync(
                ["runuser", "-u", UnitUser, "--", "env", $"STATE_DIRECTORY={state}", DotnetHost, ProgramPath, "scores", "backup", Path.Combine(state, "backups")]);
            Assert.True(exit == 0, output);
        }

        var backup = Assert.Single(Directory.GetDirectories(Path.Combine(state, "backups")));
        var stateFiles = new[] { "leaderboard.sqlite", "leaderboard.sqlite-wal", "leaderboard.sqlite-shm", LeaderboardCodes.DefaultFileName };
        void LoseTheBoard()
        {
            foreach (var file in stateFiles)
            {
                File.Delete(Path.Combine(state, file));
            }
        }

        // The wrong way: copied as root, the database is root's and the service cannot write it.
        LoseTheBoard();
        await RunAsync("cp", Path.Combine(backup, "leaderboard.sqlite"), Path.Combine(backup, LeaderboardCodes.DefaultFileName), state);
        await using (var service = await UnitServiceAsync(environment, mustStart: false))
        {
            Assert.True(service.Failed || (await service.GetAsync($"{codes.PrivateCode}/add/Bob/7")).Status != HttpStatusCode.OK, service.Output.ToString());
        }

        // The README's way.
        LoseTheBoard();
        await RunAsync(
            "install", "-o", UnitUser, "-g", UnitUser, "-m", "0600", Path.Combine(backup, "leaderboard.sqlite"), Path.Combine(backup, LeaderboardCodes.DefaultFileName), state);
        await using (var service = await UnitServiceAsync(environment))
        {
            Assert.DoesNotContain("new codes were made", service.Output.ToString());
            Assert.Equal("Ann|42\n", (await service.GetAsync($"{codes.PublicCode}/pipe/")).Body);
            Assert.Equal(HttpStatusCode.OK, (await service.GetAsync($"{codes.PrivateCode}/add/Bob/7")).Status);
        }
    }

    private static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    private static string ProgramPath => typeof(LeaderboardServer).Assembly.Location;

    private static LeaderboardCodes ReadCodes(string path)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        return new LeaderboardCodes(json.RootElement.GetProperty("privateCode").GetString()!, json.RootElement.GetProperty("publicCode").GetString()!);
    }

    private static async Task<UnitService> UnitServiceAsync(Dictionary<string, string> environment, bool mustStart = true)
    {
        var output = new CapturedText();
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        // What the unit gives: no flags, the settings from the environment (its environment file's port is a free one here).
        var process = ProgramTests.StartProgram(
            [], output, listening, environment: new Dictionary<string, string>(environment) { ["FEATHERSTORM_LB_URLS"] = "http://127.0.0.1:0" }, runAs: ["runuser", "-u", UnitUser, "--"]);
        try
        {
            return new UnitService(process, output, await listening.Task.WaitAsync(TimeSpan.FromSeconds(60)));
        }
        catch (InvalidOperationException) when (!mustStart)
        {
            return new UnitService(process, output, null);
        }
    }

    private static Task<(int Exit, string Output)> RunAsync(params string[] command) => RunAsync((IReadOnlyList<string>)command);

    private static async Task<(int Exit, string Output)> RunAsync(IReadOnlyList<string> command)
    {
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in command.Skip(1))
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (command[0] is "install" or "cp")
        {
            Assert.True(process.ExitCode == 0, $"{string.Join(' ', command)}: {await error}");
        }

        return (process.ExitCode, output + await error);
    }

    /// <summary>The program running as the unit's user, stopped (its whole process tree) on disposal.</summary>
    private sealed class UnitService(Process process, CapturedText output, Uri? baseAddress) : IAsyncDisposable
    {
        private readonly HttpClient _client = TestLeaderboard.NewClient();

        public CapturedText Output => output;

        public bool Failed => baseAddress is null;

        public Task<(HttpStatusCode Status, string Body)> GetAsync(string relative) => TestLeaderboard.GetAsync(_client, baseAddress!, relative);

        public async ValueTask DisposeAsync()
        {
            _client.Dispose();
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            await process.WaitForExitAsync();
            process.Dispose();
        }
    }
}

/// <summary>
/// A fact that runs the program as the unit's system user (made by the Debian package, or by the README's useradd;
/// .ci/run makes it), which needs root to switch to. Skipped, saying why, where either is missing, except under CI
/// (CI=true), where it runs and fails.
/// </summary>
public sealed class UnitUserFactAttribute : FactAttribute
{
    public UnitUserFactAttribute()
    {
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
        {
            return;
        }

        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            Skip = $"Not root on Linux: running the program as the unit's user {UnitUserTests.UnitUser} needs root (CI runs this test as root).";
        }
        else if (!File.ReadLines("/etc/passwd").Any(line => line.StartsWith(UnitUserTests.UnitUser + ":", StringComparison.Ordinal)))
        {
            Skip = $"No user {UnitUserTests.UnitUser}: make it as the README says (useradd --system ...), or let .ci/run make it.";
        }
    }
}
