using System.Text.Json;
using System.Text.Json.Nodes;

namespace Featherstorm.Platform;

/// <summary>
/// Settings kept in a JSON file: <c>{"ints": {...}, "strings": {...}}</c>. Changes are written at the next
/// <see cref="Flush"/> and only when a value changed, atomically: a temporary file is written and flushed to
/// disk, then renamed over the old one, so the file is never left half-written. A file that cannot be read
/// is moved aside as a backup, logged at error level, and the store starts from defaults.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    private readonly string path;
    private readonly ILog log;
    private readonly TimeProvider clock;
    private bool failing;

    private readonly string? lenientPrefix;

    /// <param name="path">The settings file.</param>
    /// <param name="log">Where damage and failed saves are told.</param>
    /// <param name="clock">Stamps the name a damaged file is kept under; the system clock when null.</param>
    /// <param name="lenientPrefix">
    /// Keys that start with it are judged one by one: a value of the wrong type there is dropped alone (logged),
    /// so that key reads as missing and its reader's default applies, while the rest of the file loads. Other keys
    /// keep the strict rule: one bad value and the whole file is kept aside.
    /// </param>
    public FileSettingsStore(string path, ILog log, TimeProvider? clock = null, string? lenientPrefix = null)
    {
        this.path = path;
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
        this.lenientPrefix = string.IsNullOrEmpty(lenientPrefix) ? null : lenientPrefix;
        Load();
    }

    private bool IsLenient(string key) => lenientPrefix != null && key.StartsWith(lenientPrefix, StringComparison.Ordinal);

    private void Drop(string key, string why)
    {
        log.Error($"Settings file {path}: \"{key}\" {why}; it is left out and reads as its default.");
        Dirty = true; // the next save writes the file without it
    }

    public string FilePath => path;

    /// <summary>Where a corrupt file was moved, if one was found at start.</summary>
    public string? BackupPath { get; private set; }

    private void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new FormatException("the top level is not an object");
            foreach (var (key, node) in Section(root, "ints"))
            {
                if (node is JsonValue v && v.TryGetValue<int>(out var i)) Ints[key] = i;
                else if (IsLenient(key)) Drop(key, "is not a 32-bit integer");
                else throw new FormatException($"\"{key}\" is not a 32-bit integer");
            }
            foreach (var (key, node) in Section(root, "strings"))
            {
                if (node is JsonValue v && v.TryGetValue<string>(out var s)) Strings[key] = s;
                else if (IsLenient(key)) Drop(key, "is not a string");
                else throw new FormatException($"\"{key}\" is not a string");
            }
        }
        // ArgumentException: a key written twice.
        catch (Exception ex) when (ex is JsonException or FormatException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Ints.Clear();
            Strings.Clear();
            BackupPath = path + ".corrupt-" + clock.GetUtcNow().UtcDateTime.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, BackupPath, overwrite: true);
                log.Error($"Settings file {path} could not be read ({ex.Message}); kept it as {BackupPath} and started from defaults.");
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                log.Error($"Settings file {path} could not be read ({ex.Message}) nor moved aside ({moveEx.Message}); starting from defaults.");
                BackupPath = null;
            }
        }
    }

    /// <summary>The named section, empty when absent; anything but an object there is damage.</summary>
    private static JsonObject Section(JsonObject root, string name) => root[name] switch
    {
        null => new JsonObject(),
        JsonObject section => section,
        _ => throw new FormatException($"\"{name}\" is not an object"),
    };

    public override void Flush()
    {
        if (!Dirty) return;
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(Ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["strings"] = new JsonObject(Strings.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                root.WriteTo(writer);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            Dirty = false;
            failing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep the values in memory and try again at the next flush; the engine flushes every frame, so
            // a lasting fault is logged once, not sixty times a second.
            if (!failing) log.Error($"Could not save settings to {path}: {ex.Message}");
            failing = true;
        }
    }
}
