namespace Featherstorm.Bench;

/// <summary>The machine's load average (1, 5, 15 minutes), for the record beside each measurement on a shared machine.</summary>
public static class LoadAverage
{
    public static string Now()
    {
        try
        {
            var fields = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{fields[0]} {fields[1]} {fields[2]}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
