using System.Globalization;
using Featherstorm.Platform;
using Serilog;
using Serilog.Core;

namespace Featherstorm.Desktop.Startup;

/// <summary>The engine's log written through Serilog: to the console and to a rolling, size-capped file in the data folder.</summary>
internal sealed class SerilogLog : ILog, IDisposable
{
    /// <summary>A log file is closed and a new one started at this size.</summary>
    public const long FileSizeLimitBytes = 5 * 1024 * 1024;

    /// <summary>Older files beyond this many are deleted.</summary>
    public const int RetainedFiles = 5;

    private const string Template = "[{Timestamp:HH:mm:ss} {Level:u3}] {Message:lj}{NewLine}{Exception}";

    private readonly Logger logger;

    private SerilogLog(Logger logger) => this.logger = logger;

    /// <summary>The log folder inside the data folder.</summary>
    public static string LogFolder(string dataFolder) => Path.Combine(dataFolder, "logs");

    /// <summary>Set to "debug" to keep the detail lines too (say, every record of each leaderboard list).</summary>
    public const string LevelVariable = "FEATHERSTORM_LOG_LEVEL";

    public static SerilogLog Create(string dataFolder)
    {
        var level = string.Equals(Environment.GetEnvironmentVariable(LevelVariable), "debug", StringComparison.OrdinalIgnoreCase)
            ? Serilog.Events.LogEventLevel.Debug
            : Serilog.Events.LogEventLevel.Information;
        var logger = new LoggerConfiguration()
            .MinimumLevel.Is(level)
            // Numbers and dates in the log read the same on every machine, whatever its language.
            .WriteTo.Console(outputTemplate: Template, formatProvider: CultureInfo.InvariantCulture)
            .WriteTo.File(
                Path.Combine(LogFolder(dataFolder), "featherstorm-.log"),
                outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} " + Template,
                formatProvider: CultureInfo.InvariantCulture,
                rollingInterval: RollingInterval.Day,
                fileSizeLimitBytes: FileSizeLimitBytes,
                rollOnFileSizeLimit: true,
                retainedFileCountLimit: RetainedFiles)
            .CreateLogger();
        return new SerilogLog(logger);
    }

    public void Debug(string message) => logger.Debug("{Message:l}", message);

    public void Info(string message) => logger.Information("{Message:l}", message);

    public void Error(string message) => logger.Error("{Message:l}", message);

    /// <summary>
    /// Closes the log. Closing flushes the file's last lines, and on a full disk (or one that went away) that write
    /// fails: those lines are lost, said on the console, and the game still ends as it would have.
    /// </summary>
    public void Dispose()
    {
        try
        {
            logger.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            WriteToConsole($"The log file could not be closed, so its last lines are lost: {ex.Message}");
        }
    }

    private static void WriteToConsole(string message)
    {
        try
        {
            Console.Error.WriteLine(message);
        }
        catch (IOException)
        {
            // No console to tell either (a closed pipe): nothing more can be done.
        }
    }
}
