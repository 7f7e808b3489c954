/*
 * Turns the results of a finished soak run into the text lines of its closing report and decides
 * whether the run passed. The report is a lazy iterator that reads the monitor and the log as it
 * is enumerated, so SoakMonitor.Finish has to run first: it produces the heap verdict passed in
 * here, fills the board result and adds the last breaches. The closing pass or fail line and any
 * outside caller share the same verdict method.
 */
using System.Globalization;
using Featherstorm.Autoplay.Pilot;

namespace Featherstorm.Autoplay.Soak;

/// <summary>The lines an autoplay run ends with: what was played, what was measured, and every broken check.</summary>
public static class SoakSummary
{
    public static IEnumerable<string> Lines(SoakMonitor monitor, SoakHeapTrend.Verdict heap, SoakLog log, PilotRecord pilot, string dataFolder)
    {
        var c = CultureInfo.InvariantCulture;
        var wall = monitor.WallTime.TotalSeconds;
        // Counts 60 frames to a game second, whatever the wall clock says: 7200 frames are 120 s,
        // printed as 2.0 game minutes.
        var gameSeconds = monitor.Frames / 60.0;
        yield return "Soak summary";
        yield return string.Format(c, "  runs played      {0}", monitor.Runs);
        yield return string.Format(c, "  best score       {0}", monitor.BestScore);
        yield return string.Format(c, "  stars            {0} at the start, {1} collected, {2} spent", monitor.StartingStars, monitor.StarsCollected, monitor.StarsSpent);
        yield return string.Format(c, "  entities peak    {0} (bound {1})", monitor.EntitiesPeak, SoakMonitor.MaxEntities);
        yield return "  heap per run     " + (monitor.HeapPerRun.Count == 0 ? "(no run)" : string.Join(" ", monitor.HeapPerRun.Select(SoakHeapTrend.Mib)));
        yield return "  heap trend       " + heap.Text;
        yield return string.Format(c, "  frames           {0} ({1:0.0} game minutes)", monitor.Frames, gameSeconds / 60);
        // With no wall time measured the rate prints as 0, not as infinity or NaN.
        yield return string.Format(c, "  wall time        {0:0.0} s ({1:0} frames per second)", wall, wall > 0 ? monitor.Frames / wall : 0);
        yield return string.Format(c, "  error lines      {0} expected (leaderboard, video), {1} unexpected, {2} of them exceptions",
            log.ExpectedErrorCount, log.UnexpectedErrorCount, log.ExceptionCount);
        yield return "  board            " + (monitor.BoardSummary ?? "(not checked)");
        yield return "  pilot            " + pilot;
        yield return "  data folder      " + dataFolder;
        foreach (var line in log.UnexpectedLines) yield return "  unexpected error " + FirstLine(line);
        // Can show fewer lines than the total below, since the monitor keeps at most three per
        // kind and 20 overall: five breaches of one kind give three lines but count as five.
        foreach (var breach in monitor.Breaches) yield return "  BROKEN           " + breach;
        // Error lines the monitor took from the log are already breaches, so the log's count is
        // used only when there are no breaches; adding both would count them twice, and without it
        // a failure could report 0.
        yield return Passed(monitor, log)
            ? "Soak passed: every check held at every frame."
            : string.Format(c, "Soak FAILED: {0} broken checks.", monitor.BreachCount + (monitor.BreachCount == 0 ? log.UnexpectedErrorCount : 0));
    }

    public static bool Passed(SoakMonitor monitor, SoakLog log) => monitor.BreachCount == 0 && log.UnexpectedErrorCount == 0;

    private static string FirstLine(string text)
    {
        // IndexOf gives -1 for text without a line break, which is then returned whole; a longer
        // error, such as one with a stack trace, is cut to keep one report line each.
        var end = text.IndexOf('\n');
        return end < 0 ? text : text[..end];
    }
}
