using Featherstorm.Game.Replays;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>The replay file: what is written reads back the same, and anything else is refused with a reason, never a crash.</summary>
public class ReplayFormatTests
{
    private static Replay Sample(int frames = 600)
    {
        var steps = new StepInput[frames];
        for (var i = 0; i < frames; i++)
            steps[i] = new StepInput((sbyte)(i / 90 % 3 * 127 - 127), (sbyte)(i / 45 % 2 * 90), i % 12 < 3, i is > 200 and < 260 ? 0f : i is > 300 and < 340 ? (i - 300) / 40f : 1f);
        return new Replay
        {
            GameVersion = "1.2.3-é",
            TuningHash = 0x0123_4567_89ab_cdefUL,
            RunSeed = -42,
            RandomSamples = 123_456,
            StartScore = 7,
            TestStart = TestSwitches.All,
            StartHighscore = 4321,
            StartStars = 57,
            Skin = 4,
            StartsAtNight = true,
            Ending = RunEnding.LoseMenu,
            Claim = new RunResult(321, 9, frames),
            Steps = steps,
            Events = [new RunEvent(150, RunEventKind.TooFewStars), new RunEvent(151, RunEventKind.RevivedWithStars), new RunEvent(frames, RunEventKind.VideoWithoutReward)],
        };
    }

    [Fact]
    public void A_replay_reads_back_exactly_as_written()
    {
        var replay = Sample();
        var back = ReplayFormat.Read(ReplayFormat.Write(replay));

        Assert.Equal(replay.GameVersion, back.GameVersion);
        Assert.Equal(replay.TuningHash, back.TuningHash);
        Assert.Equal(replay.RunSeed, back.RunSeed);
        Assert.Equal(replay.RandomSamples, back.RandomSamples);
        Assert.Equal(replay.StartClock, back.StartClock);
        Assert.Equal(replay.StartScore, back.StartScore);
        Assert.Equal(replay.TestStart, back.TestStart);
        Assert.Equal(replay.StartHighscore, back.StartHighscore);
        Assert.Equal(replay.StartStars, back.StartStars);
        Assert.Equal(replay.Skin, back.Skin);
        Assert.Equal(replay.StartsAtNight, back.StartsAtNight);
        Assert.Equal(replay.Ending, back.Ending);
        Assert.Equal(replay.Claim, back.Claim);
        Assert.Equal(replay.Steps, back.Steps);
        Assert.Equal(replay.Events, back.Events);
    }

    /// <summary>
    /// Files from before every run started at the same clock still read, with the clock they carry and no test
    /// switches, what they lack unknown, and write back byte for byte as they were: version 3 (a start clock), version
    /// 2 (and only the highscore of how the run began) and version 1 (none of it).
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(2, 9)]
    [InlineData(1, 13)]
    public void An_older_file_reads_with_what_it_lacks_unknown(ushort version, int missingBytes)
    {
        var current = ReplayFormat.Write(Sample());
        var old = Resealed([.. current[..4], (byte)version, 0, .. WithoutStartFields(AsVersion3(current[6..^4], clock: 12.345678901234), missingBytes), 0, 0, 0, 0]);

        var back = ReplayFormat.Read(old);

        Assert.Equal(12.345678901234, back.StartClock);
        Assert.Equal(TestSwitches.None, back.TestStart);
        Assert.Equal(version >= 2 ? Sample().StartHighscore : null, back.StartHighscore);
        Assert.Equal(version >= 3 ? Sample().StartStars : null, back.StartStars);
        Assert.Equal(version >= 3 ? Sample().Skin : null, back.Skin);
        Assert.Equal(version >= 3 ? Sample().StartsAtNight : null, back.StartsAtNight);
        Assert.Equal(Sample().Claim, back.Claim);
        Assert.Equal(Sample().Steps, back.Steps);
        Assert.Equal(Sample().Events, back.Events);
        Assert.Equal(old, ReplayFormat.Write(back));
        Assert.Equal(ReplayFormat.FixedClockVersion, BitConverter.ToUInt16(current, 4));
    }

    /// <summary>
    /// A run at the game's own speed is written as version 4, which older games read; an assisted run needs version 5,
    /// whose one more byte (after the test switches) holds its speed. Both read back their speed.
    /// </summary>
    [Theory]
    [InlineData(100, ReplayFormat.FixedClockVersion)]
    [InlineData(90, ReplayFormat.SpeedVersion)]
    [InlineData(60, ReplayFormat.SpeedVersion)]
    public void The_game_speed_is_written_only_for_an_assisted_run(int speed, ushort version)
    {
        var ordinary = ReplayFormat.Write(Sample());
        var file = ReplayFormat.Write(Sample() with { SpeedPercent = speed });

        Assert.Equal(version, BitConverter.ToUInt16(file, 4));
        Assert.Equal(ordinary.Length + (speed == 100 ? 0 : 1), file.Length);
        var back = ReplayFormat.Read(file);
        Assert.Equal(speed, back.SpeedPercent);
        Assert.Equal(speed != 100, back.Assisted);
        Assert.Equal(Sample().Steps, back.Steps);
    }

    /// <summary>A speed the game does not offer (faster than its own, 0, between two steps) is refused, by the writer and the reader.</summary>
    [Theory]
    [InlineData(110)]
    [InlineData(0)]
    [InlineData(85)]
    public void A_game_speed_the_game_does_not_offer_is_refused(byte speed)
    {
        Assert.Throws<ArgumentException>(() => ReplayFormat.Write(Sample() with { SpeedPercent = speed }));
        var file = ReplayFormat.Write(Sample() with { SpeedPercent = 80 });
        var speedAt = 6 + 1 + file[6] + 8 + 4 + 8 + 4 + 1 + 4 + 4 + 4 + 13 + 1;
        Assert.Equal(80, file[speedAt]);
        file[speedAt] = speed;
        var error = Assert.Throws<InvalidReplayException>(() => ReplayFormat.Read(Resealed(file)));
        Assert.Contains("game speed", error.Message, StringComparison.Ordinal);
    }

    /// <summary>The header after the format version as version 3 had it: an f64 start clock after the random numbers drawn, no test switches.</summary>
    private static byte[] AsVersion3(byte[] afterVersion, double clock)
    {
        var clockAt = 1 + afterVersion[0] + 8 + 4 + 8;
        var switchesAt = clockAt + 4 + 1 + 4 + 4 + 4 + 13;
        return [.. afterVersion[..clockAt], .. BitConverter.GetBytes(clock), .. afterVersion[clockAt..switchesAt], .. afterVersion[(switchesAt + 1)..]];
    }

    /// <summary>
    /// The header after the format version with the last <paramref name="count"/> bytes of what the run began with
    /// (the i32 highscore, stars and skin and the u8 time of day after the claimed frames) taken out.
    /// </summary>
    private static byte[] WithoutStartFields(byte[] afterVersion, int count)
    {
        var startFieldsEnd = 1 + afterVersion[0] + 8 + 4 + 8 + 8 + 4 + 1 + 4 + 4 + 4 + 13;
        return [.. afterVersion[..(startFieldsEnd - count)], .. afterVersion[startFieldsEnd..]];
    }

    /// <summary>What the run began with is known whole, or only the highscore (an older file), or not at all: anything else is not written.</summary>
    [Theory]
    [InlineData(false, true, true, true)]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, true, false)]
    public void A_replay_knowing_part_of_its_start_is_not_written(bool highscore, bool stars, bool skin, bool night)
    {
        var r = Sample();
        var partial = new Replay
        {
            GameVersion = r.GameVersion, TuningHash = r.TuningHash, RunSeed = r.RunSeed, StartClock = 1, Ending = r.Ending,
            StartHighscore = highscore ? 1 : null, StartStars = stars ? 2 : null, Skin = skin ? 3 : null,
            StartsAtNight = night ? true : null,
            Claim = r.Claim, Steps = r.Steps, Events = r.Events,
        };

        Assert.Throws<ArgumentException>(() => ReplayFormat.Write(partial));
    }

    [Fact]
    public void Steps_are_run_length_encoded_so_a_held_stick_costs_almost_nothing()
    {
        var held = Enumerable.Repeat(new StepInput(127, 0, true), 36_000).ToArray();
        var replay = Sample().WithClaim(new RunResult(1, 0, held.Length));
        var file = ReplayFormat.Write(new Replay
        {
            GameVersion = replay.GameVersion, TuningHash = 1, RunSeed = 1, StartClock = 0, Ending = RunEnding.Left,
            Claim = replay.Claim, Steps = held, Events = [],
        });

        Assert.True(file.Length < 100, $"{file.Length} bytes for ten minutes of one held step");
    }

    [Theory]
    [InlineData(0.0f, 0.0f, 0, 0)]
    [InlineData(1.0f, -1.0f, 127, -127)]
    [InlineData(0.5f, 0.25f, 64, 32)]
    [InlineData(3.0f, -9.0f, 127, -127)]
    [InlineData(float.NaN, float.PositiveInfinity, 0, 127)]
    public void The_stick_is_quantized_to_whole_steps_and_clamped(float h, float v, int x, int y) =>
        Assert.Equal(((sbyte)x, (sbyte)y), StepInput.Quantize(h, v));

    /// <summary>Each kind of broken file, and the words that tell the player what is wrong with it.</summary>
    public static TheoryData<string, string> BrokenFiles() => new()
    {
        { "empty", "not a replay file" },
        { "random", "not a replay file" },
        { "other version", "version 9 is not one this game reads (it reads versions 1 to 5)" },
        { "unknown test switch", "unknown test switches 8" },
        { "time scale above 1", "time scale out of range" },
        { "negative stars before the run", "stars before the run are negative" },
        { "negative skin", "skin is negative" },
        { "unknown time of day", "time of day 2 is unknown" },
        { "cut short", "damaged or cut short" },
        { "one byte flipped", "damaged or cut short" },
        { "too large", "more than any run's" },
        { "steps do not add up", "cover 600 frames, not the 601 it claims" },
        { "trailing bytes", "bytes after its end" },
        { "time scale not a number", "time scale out of range" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_a_message_saying_why(string kind, string expected)
    {
        var good = ReplayFormat.Write(Sample());
        var bytes = kind switch
        {
            "empty" => [],
            "random" => new GameRandomBytes(5).Next(good.Length),
            "other version" => WithVersion(good, 9),
            "cut short" => good[..^37],
            "one byte flipped" => Flipped(good, good.Length / 2),
            "too large" => new byte[ReplayFormat.MaxBytes + 1],
            "steps do not add up" => Resealed(good, claimFrames: 601),
            "negative stars before the run" => Resealed(good, startField: 1, value: -1),
            "negative skin" => Resealed(good, startField: 2, value: -3),
            "unknown time of day" => Resealed(good, startField: 3, value: 2),
            "unknown test switch" => Resealed(good, startField: 4, value: 8),
            "time scale above 1" => ReplayFormat.Write(Sample() with { Steps = [.. Sample().Steps.Select(s => s with { TimeScale = 1.5f })] }),
            "trailing bytes" => Resealed([.. good[..^4], 0, 0, 0, 0, 0]),
            "time scale not a number" => ReplayFormat.Write(new Replay
            {
                GameVersion = "x", TuningHash = 1, RunSeed = 1, StartClock = 0, Ending = RunEnding.Left,
                Claim = new RunResult(0, 0, 1), Steps = [new StepInput(0, 0, false, float.NaN)], Events = [],
            }),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };

        var read = ReplayFormat.TryRead(bytes, out var replay, out var error);

        Assert.False(read);
        Assert.Null(replay);
        Assert.Contains(expected, error, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Thousands of garbage files (random bytes, good files cut anywhere, good files with bytes changed, with the
    /// checksum mended so the parser itself is tried) are each refused or read, never crashing or hanging.
    /// </summary>
    [Fact]
    public void No_garbage_file_crashes_or_hangs_the_reader()
    {
        var good = ReplayFormat.Write(Sample(3000));
        var random = new GameRandomBytes(11);
        var dice = new GameRandom(12);
        var refused = 0;
        for (var i = 0; i < 6000; i++)
        {
            var bytes = (i % 4) switch
            {
                0 => random.Next(dice.Range(0, 400)),
                1 => good[..dice.Range(0, good.Length)],
                2 => Flipped(good, dice.Range(0, good.Length)),
                _ => Resealed(Mangled(good, random, dice)),
            };
            if (!ReplayFormat.TryRead(bytes, out var replay, out var error))
            {
                Assert.False(string.IsNullOrWhiteSpace(error));
                refused++;
            }
            else
            {
                // Whatever reads is a consistent replay: its steps are the frames it claims.
                Assert.Equal(replay!.Claim.Frames, replay.Steps.Count);
            }
        }
        Assert.True(refused > 5000, $"only {refused} refused");
    }

    [Fact]
    public void A_missing_or_oversized_file_on_disk_is_refused_by_name()
    {
        var folder = Directory.CreateTempSubdirectory("fs-replay-").FullName;
        try
        {
            var missing = Path.Combine(folder, "none.fsreplay");
            Assert.Contains("none.fsreplay", Assert.Throws<InvalidReplayException>(() => ReplayFormat.ReadFile(missing)).Message, StringComparison.Ordinal);
            var huge = Path.Combine(folder, "huge.fsreplay");
            using (var f = File.Create(huge)) f.SetLength(ReplayFormat.MaxBytes + 1L);
            Assert.Contains("more than any run's", Assert.Throws<InvalidReplayException>(() => ReplayFormat.ReadFile(huge)).Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A folder or a named pipe (with no writer: an ordinary open would wait forever) is refused at once, saying what it is.</summary>
    [Theory]
    [InlineData("folder", "is a folder")]
    [InlineData("named pipe", "not a regular file")]
    public void What_is_not_a_regular_file_is_refused_at_once(string kind, string words)
    {
        if (kind == "named pipe" && !OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var folder = Directory.CreateTempSubdirectory("fs-replay-").FullName;
        try
        {
            var path = Path.Combine(folder, "run-000001.fsreplay");
            if (kind == "folder") Directory.CreateDirectory(path);
            else
            {
                using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
                mkfifo.WaitForExit();
                Assert.Equal(0, mkfifo.ExitCode);
            }

            var refusal = Assert.Throws<InvalidReplayException>(() => ReplayFormat.ReadFile(path));

            Assert.Contains(words, refusal.Message, StringComparison.Ordinal);
            Assert.Contains(path, refusal.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static byte[] WithVersion(byte[] file, ushort version)
    {
        var copy = (byte[])file.Clone();
        BitConverter.TryWriteBytes(copy.AsSpan(4, 2), version);
        return copy;
    }

    private static byte[] Flipped(byte[] file, int at)
    {
        var copy = (byte[])file.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    /// <summary>A file with its claimed frames changed (and its checksum mended), so only the step count can catch it; the count
    /// sits after the header's variable-length version text.</summary>
    private static byte[] Resealed(byte[] file, int claimFrames)
    {
        var copy = file[..^4];
        var framesAt = 4 + 2 + 1 + copy[6] + 8 + 4 + 8 + 4 + 1 + 4 + 4;
        BitConverter.TryWriteBytes(copy.AsSpan(framesAt, 4), claimFrames);
        return Resealed([.. copy, 0, 0, 0, 0]);
    }

    /// <summary>
    /// A file with one of what its run began with (0 highscore, 1 stars, 2 skin: i32; 3 time of day, 4 test switches:
    /// u8) changed, its checksum mended.
    /// </summary>
    private static byte[] Resealed(byte[] file, int startField, int value)
    {
        var copy = file[..^4];
        var fieldAt = 4 + 2 + 1 + copy[6] + 8 + 4 + 8 + 4 + 1 + 4 + 4 + 4 + (startField <= 3 ? 4 * startField : 13);
        if (startField >= 3) copy[fieldAt] = (byte)value;
        else BitConverter.TryWriteBytes(copy.AsSpan(fieldAt, 4), value);
        return Resealed([.. copy, 0, 0, 0, 0]);
    }

    /// <summary>The file with its checksum recomputed, so the parser behind it is what gets tested.</summary>
    private static byte[] Resealed(byte[] file)
    {
        var body = file[..^4];
        var hash = 2166136261u;
        foreach (var b in body) hash = (hash ^ b) * 16777619u;
        return [.. body, .. BitConverter.GetBytes(hash)];
    }

    private static byte[] Mangled(byte[] good, GameRandomBytes random, GameRandom dice)
    {
        var copy = (byte[])good.Clone();
        var changes = dice.Range(1, 6);
        for (var c = 0; c < changes; c++) copy[dice.Range(0, copy.Length - 4)] = random.Next(1)[0];
        return copy;
    }

    /// <summary>Seeded random bytes, from the engine's own generator.</summary>
    private sealed class GameRandomBytes(int seed)
    {
        private readonly GameRandom random = new(seed);

        public byte[] Next(int count)
        {
            var bytes = new byte[count];
            for (var i = 0; i < count; i++) bytes[i] = (byte)random.Range(0, 256);
            return bytes;
        }
    }
}
