using System.Text.Json;
using System.Text.Json.Nodes;

namespace Featherstorm.Platform;

/// <summary>
/// Settings kept in a JSON file: <c>{"ints": {...}, "strings": {...}}</c>. Changes are written at the next
/// <see cref="Flush"/> and only when a value changed, atomically: a temporary file is written and flushed to
/// disk, renamed over the old one, and (on Linux and macOS) the folder is synced so the rename survives a
/// power cut. Whatever sits at the path and cannot be read as settings (damaged JSON, text that is not
/// UTF-8, a folder, a named pipe) is moved aside under a name of its own, never deleted; that is logged at
/// error level and the store starts from defaults, saving to the freed path.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private readonly string path;
    private readonly ILog log;
    private readonly TimeProvider clock;
    private bool failing;

    private readonly string[] lenientPrefixes;

    /// <param name="path">The settings file.</param>
    /// <param name="log">Where damage and failed saves are told.</param>
    /// <param name="clock">Stamps the name a damaged file is kept under; the system clock when null.</param>
    /// <param name="lenientPrefixes">
    /// Keys that start with one of them are judged one by one: a value of the wrong type there is dropped alone (logged),
    /// so that key reads as missing and its reader's default applies, while the rest of the file loads. Other keys
    /// keep the strict rule: one bad value and the whole file is kept aside.
    /// </param>
    public FileSettingsStore(string path, ILog log, TimeProvider? clock = null, IReadOnlyList<string>? lenientPrefixes = null)
    {
        this.path = path;
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
        this.lenientPrefixes = [.. (lenientPrefixes ?? []).Where(p => !string.IsNullOrEmpty(p))];
        Load();
    }

    private bool IsLenient(string key) => lenientPrefixes.Any(p => key.StartsWith(p, StringComparison.Ordinal));

    private void Drop(string key, string why)
    {
        log.Error($"Settings file {path}: \"{key}\" {why}; it is left out and reads as its default.");
        Dirty = true; // the next save writes the file without it
    }

    public string FilePath => path;

    /// <summary>Where a damaged file was moved, if one was found at start.</summary>
    public string? BackupPath { get; private set; }

    private void Load()
    {
        try
        {
            var bytes = ReadBytes();
            if (bytes == null) return;
            var root = JsonNode.Parse(Decode(bytes)) as JsonObject
                ?? throw new FormatException("the top level is not an object");
            foreach (var (key, node) in Section(root, "ints"))
            {
                if (node is JsonValue v && v.TryGetValue<int>(out var i)) Ints[WellFormed(key)] = i;
                else if (IsLenient(key)) Drop(key, "is not a 32-bit integer");
                else throw new FormatException($"\"{key}\" is not a 32-bit integer");
            }
            foreach (var (key, node) in Section(root, "strings"))
            {
                if (node is JsonValue v && v.TryGetValue<string>(out var s)) Strings[WellFormed(key)] = WellFormed(s, key);
                else if (IsLenient(key)) Drop(key, "is not a string");
                else throw new FormatException($"\"{key}\" is not a string");
            }
        }
        // ArgumentException: a key written twice.
        catch (Exception ex) when (ex is JsonException or FormatException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Ints.Clear();
            Strings.Clear();
            KeepAside(ex.Message);
        }
    }

    /// <summary>The file's bytes; null when nothing is at the path. Anything but a regular file is damage.</summary>
    private byte[]? ReadBytes()
    {
        if (Directory.Exists(path)) throw new FormatException("it is a folder, not a file");
        if (!UnixFiles.Supported) return File.Exists(path) ? File.ReadAllBytes(path) : null;
        // A named pipe would block an ordinary open until something writes to it, hanging the start.
        using var stream = UnixFiles.OpenForReading(path);
        if (stream == null) return null;
        if (!stream.CanSeek) throw new FormatException("it is a named pipe, socket or device, not a regular file");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>Strict UTF-8 (an initial byte-order mark allowed): a damaged byte must not load as U+FFFD.</summary>
    private static string Decode(byte[] bytes)
    {
        var start = bytes.AsSpan().StartsWith(ByteOrderMark) ? ByteOrderMark.Length : 0;
        var text = new char[bytes.Length - start];
        var status = System.Text.Unicode.Utf8.ToUtf16(bytes.AsSpan(start), text, out var read, out var written, replaceInvalidSequences: false);
        if (status != System.Buffers.OperationStatus.Done)
            throw new FormatException($"it is not valid UTF-8 text (byte {start + read} is not)");
        return new string(text, 0, written);
    }

    /// <summary>A JSON escape can spell half a surrogate pair, which no save could write back.</summary>
    private static string WellFormed(string text, string? key = null)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            throw new FormatException(key == null ? "a key holds half a Unicode character" : $"\"{key}\" holds half a Unicode character");
        }
        return text;
    }

    /// <summary>Moves the damaged thing to a name no earlier backup has, and logs what happened.</summary>
    private void KeepAside(string reason)
    {
        try
        {
            BackupPath = MoveAside();
            log.Error($"Settings file {path} could not be read ({reason}); kept it as {BackupPath} and started from defaults.");
        }
        catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
        {
            BackupPath = null;
            log.Error($"Settings file {path} could not be read ({reason}) nor moved aside ({moveEx.Message}); starting from defaults.");
        }
    }

    private string MoveAside()
    {
        var stamped = path + ".corrupt-" + clock.GetUtcNow().UtcDateTime.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (var attempt = 1; ; attempt++)
        {
            var candidate = attempt == 1 ? stamped : $"{stamped}-{attempt}";
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, candidate);
                else File.Move(path, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (attempt < 1000 && (File.Exists(candidate) || Directory.Exists(candidate)))
            {
                // The name was taken in the meantime; try the next one.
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
            if (UnixFiles.Supported) UnixFiles.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
            Dirty = false;
            failing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep the values in memory and try again at the next flush; the engine flushes every frame, so
            // a lasting fault is logged once, not sixty times a second.
            if (!failing) log.Error($"Could not save settings to {path}: {ex.Message}");
            failing = true;
            // A write cut short (a full disk) leaves its temporary file: the saved file is untouched, and nothing stays beside it.
            try
            {
                File.Delete(temp);
            }
            catch (Exception deleteEx) when (deleteEx is IOException or UnauthorizedAccessException)
            {
                // Left for the next flush to overwrite.
            }
        }
    }
}
