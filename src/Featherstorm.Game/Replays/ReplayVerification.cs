using System.Buffers.Binary;
using System.Reflection;
using System.Security.Cryptography;

namespace Featherstorm.Game.Replays;

/// <summary>
/// The board's way into the game: a replay file played to its end, the answer in plain values only, so a service
/// that loads the game into a context of its own can read it. Bad input never throws.
/// </summary>
public static class ReplayVerification
{
    /// <summary>The version of this game, as its replays carry it (the assembly's version without build metadata).</summary>
    public static string GameVersion
    {
        get
        {
            var informational = typeof(ReplayVerification).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus < 0 ? informational : informational[..plus];
        }
    }

    /// <summary>
    /// Reads the file and checks everything that can be checked without playing it (its format, version, tuning and
    /// length, and that its run began as a player's does and holds nothing out of order: <see cref="ReplayRules"/>).
    /// It touches no class-wide state, so it may run beside a played replay, before the file waits for a slot. A
    /// refusal names what was wrong, never what the run came to.
    /// </summary>
    /// <returns>
    /// [0] a refusal (string, null when the replay may be played), [1] the replay's game version (string, "" when
    /// unreadable), [2] the claimed score, [3] whether the refusal is about the version (bool), [4] whether the refusal
    /// is about the run's length (bool).
    /// </returns>
    public static object?[] Inspect(byte[] file, int maxFrames)
    {
        var (replay, refusal) = Read(file, maxFrames);
        return [refusal?.Text, replay?.GameVersion ?? "", replay?.Claim.Score ?? 0, refusal?.Version ?? false, refusal?.Length ?? false];
    }

    /// <summary>
    /// Reads the file and, when it is a replay of this game no longer than <paramref name="maxFrames"/>, plays it to its
    /// end: exactly as many engine steps as the frames it claims, never more, so its cost is fixed by the file before
    /// it starts. <paramref name="keepGoing"/> is asked now and then and stops it (a wall-clock guard).
    /// </summary>
    /// <returns>
    /// [0] a refusal (string, null when the replay was played), [1] the replay's game version (string, "" when unreadable),
    /// [2] the claimed score, [3] the score, [4] the stars, [5] the frames the replay came to, [6] whether that is the
    /// claim (bool), [7] whether the refusal is about the version (bool), [8] whether the refusal is about the run's
    /// length, found before anything was played (bool), [9] the run's fingerprint (string, see <see cref="Fingerprint"/>;
    /// "" when unreadable).
    /// </returns>
    public static object?[] Check(byte[] file, int maxFrames, Func<bool> keepGoing)
    {
        var (replay, refusal) = Read(file, maxFrames);
        if (replay == null) return [refusal!.Text, "", 0, 0, 0, 0, false, false, false, ""];
        var fingerprint = Fingerprint(replay);
        if (refusal != null) return [refusal.Text, replay.GameVersion, replay.Claim.Score, 0, 0, 0, false, refusal.Version, refusal.Length, fingerprint];
        var verdict = ReplayPlayback.Verify(replay, keepGoing);
        if (verdict.Refusal != null) return [verdict.Refusal, replay.GameVersion, replay.Claim.Score, 0, 0, 0, false, false, false, fingerprint];
        return [null, replay.GameVersion, replay.Claim.Score, verdict.Result.Score, verdict.Result.Stars, verdict.Result.Frames, verdict.Matches, false, false, fingerprint];
    }

    private sealed record Refusal(string Text, bool Version = false, bool Length = false);

    private static (Replay? Replay, Refusal? Refusal) Read(byte[] file, int maxFrames)
    {
        if (!ReplayFormat.TryRead(file, out var replay, out var error)) return (null, new Refusal(error));
        if (replay!.GameVersion != GameVersion || replay.TuningHash != TuningHash.Value)
            return (replay, new Refusal($"a replay of Featherstorm {replay.GameVersion}", Version: true));
        if (replay.Claim.Frames > maxFrames) return (replay, new Refusal($"the run is {replay.Claim.Frames} frames long", Length: true));
        // A run that did not begin as a player's does, or holds what no run has, is refused before it is played.
        if (ReplayRules.Refusal(replay) is { } why) return (replay, new Refusal(why));
        return (replay, null);
    }

    /// <summary>
    /// What makes a run the run it is, as 64 hex digits: a SHA-256 of its random seed and the numbers drawn before it,
    /// every step's input and the outside events. The file's bytes, its claim and its game version are left out, so a
    /// copy renamed, re-encoded or with another claim has the same fingerprint.
    /// </summary>
    public static string Fingerprint(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> field = stackalloc byte[12];
        BinaryPrimitives.WriteInt32LittleEndian(field, replay.RunSeed);
        BinaryPrimitives.WriteInt64LittleEndian(field[4..], replay.RandomSamples);
        hash.AppendData(field);
        Span<byte> step = stackalloc byte[7];
        foreach (var input in replay.Steps)
        {
            step[0] = input.Fire ? (byte)1 : (byte)0;
            step[1] = (byte)input.X;
            step[2] = (byte)input.Y;
            BinaryPrimitives.WriteSingleLittleEndian(step[3..], input.TimeScale);
            hash.AppendData(step);
        }
        BinaryPrimitives.WriteInt32LittleEndian(field, replay.Events.Count);
        hash.AppendData(field[..4]);
        foreach (var e in replay.Events)
        {
            BinaryPrimitives.WriteInt32LittleEndian(field, e.Frame);
            field[4] = (byte)e.Kind;
            hash.AppendData(field[..5]);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
