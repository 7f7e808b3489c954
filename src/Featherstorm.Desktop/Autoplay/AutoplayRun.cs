using Featherstorm.Autoplay.Pilot;
using Featherstorm.Autoplay.Soak;
using Featherstorm.Desktop.Hosting;
using Featherstorm.Desktop.Startup;
using Featherstorm.Game.Online;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Autoplay;

/// <summary>An autoplay run (--autoplay): the pilot at the controls, the monitor checking every frame, and the summary at the end.</summary>
internal sealed class AutoplayRun
{
    private readonly SoakLog log;
    private readonly string dataFolder;
    private readonly Task<LeaderboardSettings?> board;

    public AutoplayRun(Engine engine, SoakLog log, int seed, string settingsPath, string dataFolder, bool steady, Task<LeaderboardSettings?> board)
    {
        this.log = log;
        this.dataFolder = dataFolder;
        this.board = board;
        // Its own seed, apart from the game's: the game's random numbers stay those of a run with that seed.
        Pilot = new AutoPilot(engine, unchecked(seed * 31 + 7), steady);
        Monitor = new SoakMonitor(engine, log, Pilot, settingsPath);
        log.Info($"Autoplay: the pilot plays{(steady ? " at its best" : "")}; data in {dataFolder}.");
    }

    public AutoPilot Pilot { get; }
    public SoakMonitor Monitor { get; }

    /// <summary>The surface with the pilot's hands on it and the monitor watching.</summary>
    public IFrameSurface Wrap(IFrameSurface surface) => new AutoplaySurface(surface, Pilot, Monitor);

    /// <summary>Prints the summary; the exit status says whether every check held.</summary>
    public int Finish()
    {
        // The game's own board starts after the first frame; a run too short to see it start has no board to check.
        var heap = Monitor.Finish(board.IsCompletedSuccessfully ? board.Result : null);
        foreach (var line in SoakSummary.Lines(Monitor, heap, log, Pilot.Record, dataFolder)) log.Info(line);
        return SoakSummary.Passed(Monitor, log) ? ExitCodes.Ok : ExitCodes.InvariantBroken;
    }
}
