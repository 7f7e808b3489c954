using System.Net;
using Featherstorm.Leaderboard.Logging;
using Microsoft.Extensions.Logging;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>The name blocklist as players meet it: refused at add and at verify, and changed while the board runs.</summary>
[Trait("Board", "protocol")]
public sealed class BlocklistTests
{
    private const string Refusal = "refused: the name is not allowed on this board\n";

    [Fact]
    public async Task Blocked_names_are_refused_at_add_and_verify_and_a_changed_file_applies_without_a_restart()
    {
        var folder = new TempFolder();
        var list = Path.Combine(folder.Path, "blocked-names.txt");
        Replace(list, "admin\n*nazi*\n");
        var log = new CapturedText();
        using var loggerFactory = LoggerFactory.Create(logging => logging.AddProvider(new TextWriterLoggerProvider(log, new object())));
        await using var lb = await TestLeaderboard.StartAsync(
            options =>
            {
                options.NameBlocklistPath = list;
                options.LoggerFactory = loggerFactory;
            },
            folder);
        await lb.AddOkAsync("Rude", 40);

        Assert.Equal((HttpStatusCode.BadRequest, Refusal), await lb.GetAsync($"{lb.WriteCode}/add/ADMIN/10"));
        Assert.Equal((HttpStatusCode.BadRequest, Refusal), await lb.GetAsync($"{lb.WriteCode}/add/%ef%bc%a1dmin/0")); // full-width A
        using (var client = TestLeaderboard.NewClient())
        using (var replay = new ByteArrayContent([1, 2, 3]))
        using (var response = await client.PostAsync(TestLeaderboard.RawUri(lb.Server.BaseAddress, $"{lb.WriteCode}/verify/GrammarNazi"), replay))
        {
            Assert.Equal((HttpStatusCode.BadRequest, Refusal), (response.StatusCode, await response.Content.ReadAsStringAsync()));
        }

        // Saved as editors save (a new file renamed over the old): the next add of the newly blocked name is refused, and
        // its score already on the board stays listed until the operator removes it (scores blocked --remove).
        var reloaded = log.LineWithAsync("reloaded: 1 names and 2 patterns");
        Replace(list, "admin\n*nazi*\nru?e*\n");
        await reloaded.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal((HttpStatusCode.BadRequest, Refusal), await lb.GetAsync($"{lb.WriteCode}/add/Rude/50"));
        Assert.Equal(["Rude|40"], await lb.ListAsync());

        // A file broken by the next edit leaves the list in force as it was.
        var warned = log.LineWithAsync("the list in force stays as it was");
        Replace(list, "*\n");
        await warned.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(HttpStatusCode.BadRequest, await lb.AddAsync("admin", "1"));
        Assert.Equal(HttpStatusCode.OK, await lb.AddAsync("Ann", "1"));
        Assert.Equal(["Rude|40", "Ann|1"], await lb.ListAsync());
    }

    [Fact]
    public async Task A_blocklist_that_cannot_be_read_stops_the_start_with_its_name_and_line()
    {
        using var folder = new TempFolder();
        var list = Path.Combine(folder.Path, "blocked-names.txt");
        Replace(list, "fine\n**\n");

        var error = await Assert.ThrowsAsync<InvalidDataException>(() => TestLeaderboard.StartAsync(options => options.NameBlocklistPath = list, folder));

        Assert.Contains($"{list}, line 2", error.Message, StringComparison.Ordinal);
    }

    /// <summary>Writes the file as an editor saves it: a new file renamed over the old, so a reader never sees half of it.</summary>
    internal static void Replace(string path, string text)
    {
        var temporary = path + ".new";
        File.WriteAllText(temporary, text);
        File.Move(temporary, path, overwrite: true);
    }
}
