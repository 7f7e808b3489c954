namespace Featherstorm.Desktop.Startup;

/// <summary>The process exit codes (System.CommandLine uses 1 for a command-line mistake).</summary>
internal static class ExitCodes
{
    public const int Ok = 0;
    public const int UsageError = 1;
    public const int NoDisplay = 2;
    public const int Failed = 3;

    /// <summary>An autoplay run broke one of the checks made every frame (the soak's summary says which).</summary>
    public const int InvariantBroken = 4;

    /// <summary>Another copy of the game is running with the same data folder.</summary>
    public const int AlreadyRunning = 5;
}
