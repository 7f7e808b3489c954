using System.Collections.Concurrent;
using System.Net;
using Featherstorm.Leaderboard.Hosting;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>Several instances on one PostgreSQL board, and a SQLite backup taken while the board is written.</summary>
public sealed class ScaleOutTests
{
    /// <summary>
    /// Three services on different ports share one board. Clients hammer all three at once with scores for
    /// a small set of names, so the same name is raised through different instances at the same moment.
    /// </summary>
    [PostgresFact]
    public async Task Three_instances_on_one_postgres_lose_no_acknowledged_score_and_list_the_same_board()
    {
        await using var board = TestStore.Create(Backend.Postgres);
        using var folder = new TempFolder();
        var instances = new List<TestLeaderboard>();
        try
        {
            // Started together: the schema is made once, under the upgrade lock.
            instances.AddRange(await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => TestLeaderboard.StartAsync(
                options =>
                {
                    options.DatabasePath = null;
                    options.PostgresConnectionString = board.PostgresConnectionString;
                    options.ListLimit = 1000;
                },
                folder,
                Backend.Postgres))));
            Assert.Equal(3, instances.Select(lb => lb.Server.BaseAddress.Port).Distinct().Count());

            var names = Enumerable.Range(0, 60).Select(i => $"Pilot{i}").ToArray();
            var acknowledged = new ConcurrentDictionary<string, int>();
            await Parallel.ForEachAsync(
                Enumerable.Range(0, 3000),
                new ParallelOptions { MaxDegreeOfParallelism = 48 },
                async (i, _) =>
                {
                    var name = names[(i * 7919) % names.Length];
                    var score = (i * 104729) % 100_000;
                    var status = await instances[i % 3].AddAsync(name, score.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    Assert.Equal(HttpStatusCode.OK, status);
                    acknowledged.AddOrUpdate(name, score, (_, best) => Math.Max(best, score));
                });

            var lists = await Task.WhenAll(instances.Select(lb => lb.ListAsync()));
            Assert.All(lists, list => Assert.Equal(lists[0], list));
            var rows = lists[0].Select(line => line.Split('|')).ToList();
            Assert.Equal(names.Length, rows.Count);
            Assert.Equal(rows.Count, rows.Select(row => row[0]).Distinct().Count());
            Assert.All(rows, row => Assert.Equal(acknowledged[row[0]], int.Parse(row[1], System.Globalization.CultureInfo.InvariantCulture)));
            Assert.Equal(
                (long)names.Length,
                await TestPostgres.ScalarAsync(board.PostgresConnectionString!, "SELECT count(DISTINCT name) FROM scores"));
            Assert.Equal(
                (long)names.Length,
                await TestPostgres.ScalarAsync(board.PostgresConnectionString!, "SELECT count(*) FROM scores"));
        }
        finally
        {
            foreach (var lb in instances)
            {
                await lb.Server.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// A real program on PostgreSQL killed (SIGKILL) while clients keep adding: every score it acknowledged
    /// is on the board that another instance serves afterwards.
    /// </summary>
    [PostgresFact]
    public async Task An_instance_killed_under_load_loses_no_acknowledged_score()
    {
        await using var board = TestStore.Create(Backend.Postgres);
        var codesFile = Path.Combine(board.Folder.Path, "codes.json");
        var output = new CapturedText();
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var acknowledged = new ConcurrentDictionary<string, int>();
        var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        using (var process = ProgramTests.StartProgram(
            ["--urls", "http://127.0.0.1:0", "--rate-limit", "0", "--codes-file", codesFile, "--postgres", board.PostgresConnectionString!],
            output,
            listening))
        {
            var baseAddress = await listening.Task.WaitAsync(TimeSpan.FromSeconds(30));
            var codes = LeaderboardCodes.LoadOrCreateFile(codesFile, out _);
            using var client = TestLeaderboard.NewClient();
            var writers = Enumerable.Range(0, 8).Select(writer => Task.Run(async () =>
            {
                for (var i = 0; ; i++)
                {
                    var name = $"K{writer}N{i % 25}";
                    try
                    {
                        var (status, _) = await TestLeaderboard.GetAsync(client, baseAddress, $"{codes.PrivateCode}/add/{name}/{i}");
                        if (status == HttpStatusCode.OK)
                        {
                            acknowledged.AddOrUpdate(name, i, (_, best) => Math.Max(best, i));
                        }
                    }
                    catch (HttpRequestException)
                    {
                        return; // the process is gone
                    }

                    if (acknowledged.Count >= 150)
                    {
                        enough.TrySetResult();
                    }
                }
            })).ToList();

            await enough.Task.WaitAsync(TimeSpan.FromSeconds(60));
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            await Task.WhenAll(writers).WaitAsync(TimeSpan.FromSeconds(60));
        }

        await using var survivor = await TestLeaderboard.StartAsync(
            options =>
            {
                options.DatabasePath = null;
                options.PostgresConnectionString = board.PostgresConnectionString;
                options.ListLimit = 1000;
            },
            backend: Backend.Postgres);
        var kept = (await survivor.ListAsync()).Select(line => line.Split('|'))
            .ToDictionary(row => row[0], row => int.Parse(row[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(acknowledged.Count >= 150);
        Assert.All(acknowledged, best => Assert.True(
            kept.TryGetValue(best.Key, out var score) && score >= best.Value,
            $"{best.Key}: acknowledged {best.Value}, the board has {(kept.TryGetValue(best.Key, out var k) ? k : "nothing")}"));
    }

    /// <summary>
    /// The README's SQLite backup, taken while clients keep adding: every score acknowledged before the
    /// backup began is in the copy, and a service started on the restored copy serves it.
    /// </summary>
    [Fact]
    public async Task Sqlite_backup_while_writing_restores_every_score_acknowledged_before_it()
    {
        await using var lb = await TestLeaderboard.StartAsync(backend: Backend.Sqlite);
        var acknowledged = new ConcurrentDictionary<string, int>();
        var beforeBackup = new TaskCompletionSource<IReadOnlyDictionary<string, int>>(TaskCreationOptions.RunContinuationsAsynchronously);
        var enoughWritten = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var stopWriting = new CancellationTokenSource();

        var writers = Enumerable.Range(0, 8).Select(writer => Task.Run(async () =>
        {
            for (var i = 0; !stopWriting.IsCancellationRequested; i++)
            {
                var name = $"W{writer}N{i % 50}";
                if (await lb.AddAsync(name, i.ToString(System.Globalization.CultureInfo.InvariantCulture)) == HttpStatusCode.OK)
                {
                    acknowledged.AddOrUpdate(name, i, (_, best) => Math.Max(best, i));
                }

                if (acknowledged.Count >= 200)
                {
                    enoughWritten.TrySetResult();
                }
            }
        })).ToList();

        await enoughWritten.Task.WaitAsync(TimeSpan.FromSeconds(60));
        var snapshot = new Dictionary<string, int>(acknowledged);
        var backups = Path.Combine(lb.Folder.Path, "backups");
        var (exit, output, error) = await ProgramRun.RunToEndAsync(["scores", "backup", backups, "--db", lb.Server.DatabasePath!]);
        var writtenDuringBackup = acknowledged.Count;
        await stopWriting.CancelAsync();
        await Task.WhenAll(writers);

        Assert.True(exit == LeaderboardProgram.ExitOk, output + error);
        var backup = Assert.Single(Directory.GetFiles(Assert.Single(Directory.GetDirectories(backups)), "*.sqlite*")); // one self-contained file

        // Restore: the copy put in place of a database, and a service started on it.
        var restoredPath = Path.Combine(lb.Folder.Path, "restored", "leaderboard.sqlite");
        Directory.CreateDirectory(Path.GetDirectoryName(restoredPath)!);
        File.Copy(backup, restoredPath);
        await using var restored = await LeaderboardServer.StartAsync(new LeaderboardServerOptions
        {
            Urls = LeaderboardServerOptions.LoopbackAnyPortUrls,
            DatabasePath = restoredPath,
            PrivateCode = lb.WriteCode,
            PublicCode = lb.ReadCode,
            ListLimit = 10_000,
            RateLimitPermits = 0,
        });
        using var client = TestLeaderboard.NewClient();
        var (_, body) = await TestLeaderboard.GetAsync(client, restored.BaseAddress, $"{lb.ReadCode}/pipe/");
        var restoredScores = body.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.Split('|'))
            .ToDictionary(row => row[0], row => int.Parse(row[1], System.Globalization.CultureInfo.InvariantCulture));

        Assert.True(snapshot.Count >= 200 && writtenDuringBackup >= snapshot.Count);
        Assert.All(snapshot, best => Assert.True(
            restoredScores.TryGetValue(best.Key, out var kept) && kept >= best.Value,
            $"{best.Key}: acknowledged {best.Value} before the backup, the copy has {(restoredScores.TryGetValue(best.Key, out var k) ? k : "nothing")}"));
    }
}
