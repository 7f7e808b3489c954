using System.Text.Json;

namespace Featherstorm.Autoplay.Soak;

/// <summary>Reads the settings file as a fresh start of the game would: it must be JSON and hold the saved stars.</summary>
internal static class SoakSettingsFile
{
    /// <summary>The saved "Stars" (0 when the file or the key does not exist yet), or the reason the file is unusable.</summary>
    public static (int? Stars, string? Problem) ReadStars(string path, string key)
    {
        if (!File.Exists(path)) return (0, null);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object) return (null, "the top level is not an object");
            if (!document.RootElement.TryGetProperty("ints", out var ints)) return (0, null);
            if (ints.ValueKind != JsonValueKind.Object) return (null, "\"ints\" is not an object");
            if (!ints.TryGetProperty(key, out var value)) return (0, null);
            return value.TryGetInt32(out var stars) ? (stars, null) : (null, $"\"{key}\" is not a whole number");
        }
        catch (JsonException ex)
        {
            return (null, "not valid JSON: " + ex.Message);
        }
        catch (IOException ex)
        {
            return (null, "cannot be read: " + ex.Message);
        }
    }
}
