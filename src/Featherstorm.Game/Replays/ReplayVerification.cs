using System.Buffers.Binary;
using System.Reflection;
using System.Security.Cryptography;

namespace Featherstorm.Game.Replays;

/// <summary>
/// The board's way into the game: a replay file read, checked and played to its end on a game of its own (a replay
/// may be verified on any thread, beside any other game of the process). Bad input never throws.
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
    /// It plays nothing, so it is cheap and may run before the file waits for a slot. A refusal names what was wrong,
    /// never what the run came to.
    /// </summary>
    public static ReplayInspection Inspect(byte[] file, int maxFrames)
    {
        var (replay, refusal) = Read(file, maxFrames);
        return new ReplayInspection(refusal?.Text, replay?.GameVersion ?? "", replay?.Claim.Score ?? 0, refusal?.Version ?? false, refusal?.Length ?? false);
    }

    /// <summary>
    /// Reads the file and, when it is a replay of this game no longer than <paramref name="maxFrames"/>, plays it to its
    /// end: exactly as many engine steps as the frames it claims, never more, so its cost is fixed by the file before
    /// it starts. <paramref name="keepGoing"/> is asked now and then and stops it (a wall-clock guard).
    /// </summary>
    public static ReplayCheckResult Check(byte[] file, int maxFrames, Func<bool> keepGoing)
    {
        var (replay, refusal) = Read(file, maxFrames);
        if (replay == null) return ReplayCheckResult.Refused(new ReplayInspection(refusal!.Text, "", 0, false, false), "");
        var fingerprint = Fingerprint(replay);
        if (refusal != null)
            return ReplayCheckResult.Refused(new ReplayInspection(refusal.Text, replay.GameVersion, replay.Claim.Score, refusal.Version, refusal.Length), fingerprint);
        var verdict = ReplayPlayback.Verify(replay, keepGoing);
        if (verdict.Refusal != null)
            return ReplayCheckResult.Refused(new ReplayInspection(verdict.Refusal, replay.GameVersion, replay.Claim.Score, false, false), fingerprint);
        return new ReplayCheckResult(new ReplayInspection(null, replay.GameVersion, replay.Claim.Score, false, false),
            verdict.Result.Score, verdict.Result.Stars, verdict.Result.Frames, verdict.Matches, fingerprint);
    }

    private sealed record Refusal(string Text, bool Version = false, bool Length = false);

    private static (Replay? Replay, Refusal? Refusal) Read(byte[] file, int maxFrames)
    {
        if (!ReplayFormat.TryRead(file, out var replay, out var error)) return (null, new Refusal(error));
        if (replay!.GameVersion != GameVersion)
            return (replay, new Refusal($"a replay of Featherstorm {replay.GameVersion}", Version: true));
        // The same version with other numbers: a build before a change of tuning (or a doctored fingerprint).
        if (replay.TuningHash != TuningHash.Value)
            return (replay, new Refusal($"a replay of Featherstorm {replay.GameVersion} with other tuning", Version: true));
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
