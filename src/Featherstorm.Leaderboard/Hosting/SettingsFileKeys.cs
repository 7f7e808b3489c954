using System.Text.Json;

namespace Featherstorm.Leaderboard.Hosting;

/// <summary>
/// Refuses a JSON settings file holding a key the program does not read, naming it: a misspelt key would otherwise be
/// ignored and the setting silently left at its default.
/// </summary>
internal static class SettingsFileKeys
{
    /// <exception cref="SettingsException">The file is not a JSON object, or holds a key that is not one of <paramref name="known"/>.</exception>
    public static void RefuseUnknown(string file, IEnumerable<string> known)
    {
        var keys = known.ToList();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException exception)
        {
            throw new SettingsException($"The settings file '{file}' is not valid JSON: {exception.Message}");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"The settings file '{file}' could not be read: {exception.Message}");
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new SettingsException($"The settings file '{file}' must hold one JSON object of settings, such as {{ \"ListLimit\": 100 }}.");
            }

            // Configuration keys are case-insensitive, as the framework reads them.
            var unknown = document.RootElement.EnumerateObject()
                .Select(property => property.Name)
                .FirstOrDefault(name => !keys.Contains(name, StringComparer.OrdinalIgnoreCase));
            if (unknown is not null)
            {
                throw new SettingsException(
                    $"The settings file '{file}' has the key \"{unknown}\", which is not a setting. The settings are: {string.Join(", ", keys)}.");
            }
        }
    }
}
