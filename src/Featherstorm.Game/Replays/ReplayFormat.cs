using System.Buffers.Binary;
using System.Text;
using Featherstorm.Platform;

namespace Featherstorm.Game.Replays;

/// <summary>
/// The replay file, version 5 (little-endian): "FSRP", u16 format version, u8 length + UTF-8 game version, u64
/// tuning hash, i32 random seed, i64 random numbers drawn before the run, i32 start score, u8 ending, i32 claimed
/// score, i32 claimed stars, i32 frames, i32 the player's highscore when the run began, i32 the stars the player
/// owned then, i32 the skin the craft wore, u8 1 when the run began at night, else 0, u8 the test switches the run
/// was started with (<see cref="TestSwitches"/>), u8 the game speed in percent; then the steps run-length encoded (varint number of runs; each run
/// a varint length, u8 flags (1 fire), i8 stick x, i8 stick y, f32 time scale); then the events (varint count; each
/// a varint frame and a u8 kind); then a u32 FNV-1a checksum of everything before it. A file is read whole and
/// checked field by field: anything out of place is refused with a message.
/// <para>
/// A run at the game's own speed is written as version 4, which is version 5 without the game speed (so a game that
/// reads version 4 still reads every ordinary run); only an assisted run needs version 5.
/// </para>
/// <para>
/// Older files still read, for watching: versions 1 to 3 carry an f64 start clock after the random numbers drawn
/// (the game time the run began at; from version 4 every run begins at <see cref="RunTape.RunClock"/>) and no test
/// switches; version 1 lacks the highscore, the stars, the skin and the night, version 2 all but the highscore.
/// </para>
/// <para>
/// What the board may believe of each field (docs/replay-format.md says the same, with the reasons):
/// <list type="bullet">
/// <item>format version: versions 1 to 3 are refused for verification (they let the file choose the start clock).</item>
/// <item>game version, tuning hash: must be this game's.</item>
/// <item>seed, random numbers drawn before the run: taken as given (any seed is a run a player could have had; the
/// count is bounded by <see cref="MaxRandomSamples"/>); they are the run, as its fingerprint says.</item>
/// <item>start clock: none in version 4; the verifier starts every run at <see cref="RunTape.RunClock"/>.</item>
/// <item>start score, night, test switches: refused unless 0, by day and none, as every run from the main menu is.</item>
/// <item>game speed: refused at reading unless one of the speeds a player may choose; refused for verification
/// unless 100 (an assisted run is never ranked).</item>
/// <item>ending: checked against the re-simulation (the lose menu must open at the last frame, or never).</item>
/// <item>claimed score, stars, frames: checked against the re-simulation; frames also bound the cost.</item>
/// <item>highscore before the run: refused when negative; it decides only what the lose menu says.</item>
/// <item>stars before the run: refused when negative; a revival bought with stars is checked against them.</item>
/// <item>skin: refused outside the shop's skins; it changes only the craft's looks.</item>
/// <item>steps: the stick is refused outside ±127, unknown flags refused, the time scale refused above 1; a scale
/// other than 0 (a pause, a video) is checked against the one the simulation itself set.</item>
/// <item>events: at most one revival or decline and nothing after it, a decline only at the lose menu's frame;
/// each is checked against the re-simulation (a revival only while the craft is down and the offer open, one with
/// stars only when the player had the price).</item>
/// </list>
/// </para>
/// </summary>
public static class ReplayFormat
{
    public const ushort Version = 5;

    /// <summary>The oldest version read: version 1 lacks the highscore, the stars, the skin and the time of day the run began with.</summary>
    public const ushort OldestVersion = 1;

    /// <summary>The first version with the highscore the run began from…</summary>
    private const ushort HighscoreVersion = 2;

    /// <summary>…and the first with the rest of how it began: the stars the player owned, the skin worn and the time of day.</summary>
    private const ushort WholeStartVersion = 3;

    /// <summary>The first version without a start clock (every run starts at the same) and with the test switches.</summary>
    public const ushort FixedClockVersion = 4;

    /// <summary>The first version with the game speed the run was played at (written only for an assisted run).</summary>
    public const ushort SpeedVersion = 5;

    /// <summary>The largest file read: well above the longest run's (two hours of a stick stirred every step).</summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>The longest run a replay may hold: two hours of 1/60 s steps.</summary>
    public const int MaxFrames = 2 * 60 * 60 * 60;

    /// <summary>The most outside events a run can have (at most a couple of revival attempts are possible).</summary>
    public const int MaxEvents = 256;

    public const int MaxVersionLength = 64;

    /// <summary>The most random numbers drawn before a run that a replay may ask to fast-forward through (well under a second).</summary>
    public const long MaxRandomSamples = 100_000_000;

    private static ReadOnlySpan<byte> Magic => "FSRP"u8;

    private const byte FireFlag = 1;

    public static byte[] Write(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.Steps.Count != replay.Claim.Frames) throw new ArgumentException("The claimed frames must be the number of steps.", nameof(replay));
        var version = Encoding.UTF8.GetBytes(replay.GameVersion);
        if (version.Length > MaxVersionLength) throw new ArgumentException("The game version is too long for a replay.", nameof(replay));
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            // A replay read from an older file is written in its version, as it was read.
            var format = VersionFor(replay);
            w.Write(format);
            w.Write((byte)version.Length);
            w.Write(version);
            w.Write(replay.TuningHash);
            w.Write(replay.RunSeed);
            w.Write(replay.RandomSamples);
            if (replay.StartClock is { } clock) w.Write(clock);
            w.Write(replay.StartScore);
            w.Write((byte)replay.Ending);
            w.Write(replay.Claim.Score);
            w.Write(replay.Claim.Stars);
            w.Write(replay.Claim.Frames);
            if (replay.StartHighscore is { } highscore) w.Write(highscore);
            if (replay.StartStars is { } stars && replay.Skin is { } skin && replay.StartsAtNight is { } night)
            {
                w.Write(stars);
                w.Write(skin);
                w.Write(night ? (byte)1 : (byte)0);
            }
            if (format >= FixedClockVersion) w.Write((byte)replay.TestStart);
            if (format >= SpeedVersion) w.Write((byte)replay.SpeedPercent);
            WriteRuns(w, replay.Steps);
            w.Write7BitEncodedInt(replay.Events.Count);
            foreach (var e in replay.Events)
            {
                w.Write7BitEncodedInt(e.Frame);
                w.Write((byte)e.Kind);
            }
        }
        var body = stream.ToArray();
        var file = new byte[body.Length + 4];
        body.CopyTo(file, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(body.Length), Checksum(body));
        return file;
    }

    /// <summary>The oldest version that holds everything the replay knows of how its run began.</summary>
    private static ushort VersionFor(Replay replay)
    {
        var known = (replay.StartHighscore != null, replay.StartStars != null, replay.Skin != null, replay.StartsAtNight != null);
        if (replay.StartClock == null)
        {
            if (known != (true, true, true, true)) throw new ArgumentException("A replay without a start clock knows the highscore, the stars, the skin and the time of day its run began with.", nameof(replay));
            if ((replay.TestStart & ~TestSwitches.All) != 0) throw new ArgumentException("A replay's test switches are ones this game knows.", nameof(replay));
            if (!Options.GameOptions.GameSpeeds.Contains(replay.SpeedPercent)) throw new ArgumentException("A replay's game speed is one a player may choose.", nameof(replay));
            return replay.Assisted ? SpeedVersion : FixedClockVersion;
        }
        if (replay.TestStart != TestSwitches.None) throw new ArgumentException("Only a replay without a start clock carries test switches.", nameof(replay));
        if (replay.Assisted) throw new ArgumentException("Only a replay without a start clock carries a game speed.", nameof(replay));
        return known switch
        {
            (false, false, false, false) => OldestVersion,
            (true, false, false, false) => HighscoreVersion,
            (true, true, true, true) => WholeStartVersion,
            _ => throw new ArgumentException("A replay knows the highscore, the stars, the skin and the time of day its run began with, or only the highscore, or none.", nameof(replay)),
        };
    }

    private static void WriteRuns(BinaryWriter w, IReadOnlyList<StepInput> steps)
    {
        var runs = new List<(int Length, StepInput Step)>();
        foreach (var step in steps)
        {
            if (runs.Count > 0 && runs[^1].Step == step) runs[^1] = (runs[^1].Length + 1, step);
            else runs.Add((1, step));
        }
        w.Write7BitEncodedInt(runs.Count);
        foreach (var (length, step) in runs)
        {
            w.Write7BitEncodedInt(length);
            w.Write(step.Fire ? FireFlag : (byte)0);
            w.Write(step.X);
            w.Write(step.Y);
            w.Write(step.TimeScale);
        }
    }

    /// <summary>
    /// Reads a replay file, refusing one that is missing, too large, not a regular file (a folder, a named pipe, a
    /// socket or device: nothing waits on one) or not a replay this game reads.
    /// </summary>
    /// <exception cref="InvalidReplayException">The file cannot be used; the message says why.</exception>
    public static Replay ReadFile(string path)
    {
        var bytes = ReadBytes(path);
        try
        {
            return Read(bytes);
        }
        catch (InvalidReplayException ex)
        {
            throw new InvalidReplayException($"{path}: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// The bytes of a file that may be a replay: a regular file of at most <see cref="MaxBytes"/>. A folder, a named
    /// pipe, a socket or a device is refused at once (an ordinary open of a named pipe waits for a writer forever).
    /// </summary>
    /// <exception cref="InvalidReplayException">The file cannot be read as a replay; the message says why.</exception>
    public static byte[] ReadBytes(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            if (Directory.Exists(path)) throw new InvalidReplayException($"{path} is a folder, not a replay file.");
            using var file = (UnixFiles.Supported ? UnixFiles.OpenForReading(path) : File.OpenRead(path))
                ?? throw new InvalidReplayException($"There is no replay {path}.");
            if (!file.CanSeek) throw new InvalidReplayException($"{path} is not a regular file (a named pipe, socket or device), so it is no replay.");
            if (file.Length > MaxBytes) throw new InvalidReplayException($"{path} is not a replay: {file.Length} bytes is more than any run's ({MaxBytes}).");
            var bytes = new byte[file.Length];
            file.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InvalidReplayException($"Cannot read the replay {path}: {ex.Message}", ex);
        }
    }

    /// <exception cref="InvalidReplayException">The bytes are not a replay this game reads; the message says why.</exception>
    public static Replay Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxBytes) throw new InvalidReplayException($"Not a replay: {bytes.Length} bytes is more than any run's ({MaxBytes}).");
        var r = new Reader(bytes);
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic)) throw new InvalidReplayException("Not a replay file (it does not start with FSRP).");
        r.Skip(Magic.Length);
        var version = r.UInt16();
        if (version is < OldestVersion or > Version)
            throw new InvalidReplayException($"Replay format version {version} is not one this game reads (it reads versions {OldestVersion} to {Version}).");
        if (bytes.Length < 4 || Checksum(bytes[..^4]) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]))
            throw new InvalidReplayException("The replay is damaged or cut short (its checksum does not match).");
        r.Limit(bytes.Length - 4);

        var gameVersion = r.Text(MaxVersionLength);
        var tuning = r.UInt64();
        var seed = r.Int32();
        var samples = r.Int64();
        if (samples is < 0 or > MaxRandomSamples) throw new InvalidReplayException($"The replay's random numbers before the run ({samples}) are out of range.");
        double? clock = version < FixedClockVersion ? r.Double() : null;
        if (clock is { } time && (!double.IsFinite(time) || time < 0)) throw new InvalidReplayException("The replay's start time is not a time.");
        var startScore = r.Int32();
        if (startScore < 0) throw new InvalidReplayException("The replay's starting score is negative.");
        var ending = (RunEnding)r.Byte();
        if (!Enum.IsDefined(ending)) throw new InvalidReplayException($"The replay's ending {(byte)ending} is unknown.");
        var score = r.Int32();
        var stars = r.Int32();
        var frames = r.Int32();
        if (score < 0 || stars < 0) throw new InvalidReplayException("The replay claims a negative score or star count.");
        if (frames is < 1 or > MaxFrames) throw new InvalidReplayException($"The replay claims {frames} frames; a run has 1 to {MaxFrames}.");
        int? highscore = version >= HighscoreVersion ? r.Int32() : null;
        if (highscore < 0) throw new InvalidReplayException("The replay's highscore before the run is negative.");
        int? startStars = version >= WholeStartVersion ? r.Int32() : null;
        if (startStars < 0) throw new InvalidReplayException("The replay's stars before the run are negative.");
        int? skin = version >= WholeStartVersion ? r.Int32() : null;
        if (skin < 0) throw new InvalidReplayException("The replay's skin is negative.");
        bool? night = version >= WholeStartVersion ? r.Byte() switch
        {
            0 => false,
            1 => true,
            var other => throw new InvalidReplayException($"The replay's time of day {other} is unknown."),
        } : null;
        var switches = version >= FixedClockVersion ? (TestSwitches)r.Byte() : TestSwitches.None;
        if ((switches & ~TestSwitches.All) != 0) throw new InvalidReplayException($"The replay has unknown test switches {(byte)switches}.");
        int speed = version >= SpeedVersion ? r.Byte() : Options.GameOptions.FullSpeed;
        if (!Options.GameOptions.GameSpeeds.Contains(speed)) throw new InvalidReplayException($"The replay's game speed {speed} % is not one the game offers.");

        var steps = new List<StepInput>(frames);
        var runs = r.Count(frames, "step runs");
        for (var i = 0; i < runs; i++)
        {
            var length = r.Count(frames - steps.Count, "steps in a run");
            if (length < 1) throw new InvalidReplayException("The replay has an empty run of steps.");
            var flags = r.Byte();
            if ((flags & ~FireFlag) != 0) throw new InvalidReplayException($"The replay has unknown step flags {flags}.");
            var x = r.SByte();
            var y = r.SByte();
            if (x < -StepInput.AxisSteps || y < -StepInput.AxisSteps) throw new InvalidReplayException("The replay has a stick deflection out of range.");
            var scale = r.Single();
            if (!(scale >= 0f && scale <= StepInput.MaxTimeScale)) throw new InvalidReplayException("The replay has a time scale out of range.");
            var step = new StepInput(x, y, (flags & FireFlag) != 0, scale);
            for (var k = 0; k < length; k++) steps.Add(step);
        }
        if (steps.Count != frames) throw new InvalidReplayException($"The replay's steps cover {steps.Count} frames, not the {frames} it claims.");

        var eventCount = r.Count(MaxEvents, "events");
        var events = new List<RunEvent>(eventCount);
        for (var i = 0; i < eventCount; i++)
        {
            var frame = r.Count(frames, "an event's frame");
            if (frame < 1 || (events.Count > 0 && frame < events[^1].Frame)) throw new InvalidReplayException("The replay's events are out of order.");
            var kind = (RunEventKind)r.Byte();
            if (!Enum.IsDefined(kind)) throw new InvalidReplayException($"The replay has an unknown event {(byte)kind}.");
            events.Add(new RunEvent(frame, kind));
        }
        if (!r.AtEnd) throw new InvalidReplayException("The replay has bytes after its end.");
        return new Replay
        {
            GameVersion = gameVersion,
            TuningHash = tuning,
            RunSeed = seed,
            RandomSamples = samples,
            StartClock = clock,
            StartScore = startScore,
            TestStart = switches,
            SpeedPercent = speed,
            StartHighscore = highscore,
            StartStars = startStars,
            Skin = skin,
            StartsAtNight = night,
            Ending = ending,
            Claim = new RunResult(score, stars, frames),
            Steps = steps,
            Events = events,
        };
    }

    /// <summary>Reads the bytes, or says why not (never throws for bad input).</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out Replay? replay, out string error)
    {
        try
        {
            replay = Read(bytes);
            error = "";
            return true;
        }
        catch (InvalidReplayException ex)
        {
            replay = null;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>FNV-1a, 32 bits: enough to tell a damaged or cut file from a whole one (it is no signature).</summary>
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        var hash = 2166136261u;
        foreach (var b in bytes) hash = (hash ^ b) * 16777619u;
        return hash;
    }

    /// <summary>A bounds-checked cursor: every read past the end is a clear "cut short", never an exception of another kind.</summary>
    private ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> all = bytes;
        private int end = bytes.Length;
        private int at;

        public readonly bool AtEnd => at == end;

        public void Limit(int length) => end = length;

        public void Skip(int count) => Take(count);

        public byte Byte() => Take(1)[0];

        public sbyte SByte() => (sbyte)Take(1)[0];

        public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

        public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

        public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

        public string Text(int maxLength)
        {
            var length = Byte();
            if (length > maxLength) throw new InvalidReplayException($"The replay's game version is longer than {maxLength} bytes.");
            try
            {
                return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Take(length));
            }
            catch (DecoderFallbackException)
            {
                throw new InvalidReplayException("The replay's game version is not text.");
            }
        }

        /// <summary>A 7-bit encoded count of at most <paramref name="max"/>.</summary>
        public int Count(int max, string what)
        {
            long value = 0;
            for (var shift = 0; ; shift += 7)
            {
                if (shift > 28) throw new InvalidReplayException($"The replay's number of {what} is malformed.");
                var b = Byte();
                value |= (long)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
            }
            if (value > max) throw new InvalidReplayException($"The replay's number of {what} ({value}) is more than {max}.");
            return (int)value;
        }

        private ReadOnlySpan<byte> Take(int count)
        {
            if (count > end - at) throw new InvalidReplayException("The replay is cut short.");
            var span = all.Slice(at, count);
            at += count;
            return span;
        }
    }
}
