namespace Featherstorm.Leaderboard.Storage;

/// <summary>One line of the leaderboard; <paramref name="Verified"/> when the board proved the score by playing its run's replay.</summary>
internal readonly record struct ScoreEntry(string Name, int Score, bool Verified = false);

/// <summary>A name's place on the board (1 for the best) and its best score.</summary>
internal readonly record struct RankedEntry(int Place, string Name, int Score);

/// <summary>What recording a verified run did.</summary>
internal enum VerifiedRunOutcome
{
    /// <summary>The run is this name's (now or from before) and its score became the name's best.</summary>
    Best,

    /// <summary>The run is this name's; the name already had a score at least as high, which is kept.</summary>
    NotBest,

    /// <summary>Another name posted this run first: nothing was changed.</summary>
    AnotherNamesRun,
}

/// <summary>What a rename did.</summary>
internal enum RenameOutcome
{
    Renamed,
    NotFound,
    NameTaken,
}

/// <summary>What erasing a player removed: its score row, and how many verified runs were bound to its name.</summary>
internal readonly record struct EraseOutcome(bool Score, int Runs);

/// <summary>
/// Which rows a prune removes: those matching every criterion given. <paramref name="BestBefore"/>: the name's best was
/// set before it; <paramref name="SeenBefore"/>: the name has sent nothing at all (score, registration, replay) since it.
/// </summary>
internal readonly record struct PruneCriteria(DateTimeOffset? BestBefore, DateTimeOffset? SeenBefore)
{
    /// <summary>A prune without a criterion would empty the board; that is what a reset is for.</summary>
    public void ThrowIfEmpty()
    {
        if (BestBefore is null && SeenBefore is null)
        {
            throw new ArgumentException("A prune needs at least one criterion.", nameof(BestBefore));
        }
    }
}

/// <summary>
/// The board's storage. Every implementation keeps one row per name holding that name's best score, and
/// orders the board by score, highest first, equal scores in the order they were reached. Names arrive
/// already checked and in NFC form; the store compares them exactly (ordinal). A write that returns has
/// been committed durably. Writes are safe against other processes writing the same board at once.
/// </summary>
internal interface IScoreStore : IAsyncDisposable
{
    /// <summary>Where the scores are kept, for the start-up line; never holds a password.</summary>
    string Description { get; }

    /// <summary>
    /// Keeps <paramref name="score"/> as the best of <paramref name="name"/> unless that name already has a
    /// score at least as high, in one atomic statement.
    /// </summary>
    /// <returns>True when the score became the name's best; false when an equal or higher one was kept.</returns>
    Task<bool> RecordAsync(string name, int score, CancellationToken cancellationToken) =>
        RecordAsync(name, score, verified: false, cancellationToken);

    /// <summary>
    /// As <see cref="RecordAsync(string, int, CancellationToken)"/>, with the verified mark: the stored best carries the
    /// mark of the submission that set it, and a verified score also replaces an equal unverified one (the same score,
    /// now proven; its place among equals stays).
    /// </summary>
    Task<bool> RecordAsync(string name, int score, bool verified, CancellationToken cancellationToken);

    /// <summary>
    /// Records a verified run: in one transaction, binds the run's <paramref name="fingerprint"/> to <paramref name="name"/>
    /// unless it is bound already, and when the run is (now) that name's, records the score as
    /// <see cref="RecordAsync(string, int, bool, CancellationToken)"/> does with the verified mark. A run bound to another
    /// name changes nothing. The first name to post a run keeps it for good (a removed or renamed entry leaves its runs
    /// bound to the name that posted them).
    /// </summary>
    Task<VerifiedRunOutcome> RecordVerifiedRunAsync(string name, int score, string fingerprint, CancellationToken cancellationToken);

    /// <summary>The name a run's fingerprint is bound to; null when no verified run has it.</summary>
    Task<string?> RunOwnerAsync(string fingerprint, CancellationToken cancellationToken);

    /// <summary>The best <paramref name="limit"/> entries in board order.</summary>
    Task<IReadOnlyList<ScoreEntry>> TopAsync(int limit, CancellationToken cancellationToken);

    /// <summary>The place and score of <paramref name="name"/>; null when the name is not on the board.</summary>
    Task<RankedEntry?> FindAsync(string name, CancellationToken cancellationToken);

    /// <summary>Every entry in board order.</summary>
    IAsyncEnumerable<ScoreEntry> AllAsync(CancellationToken cancellationToken);

    /// <summary>Removes a name and its score; false when the name was not on the board.</summary>
    Task<bool> RemoveAsync(string name, CancellationToken cancellationToken);

    /// <summary>Gives a name's entry (score and place among equals) to another name that is not on the board yet.</summary>
    Task<RenameOutcome> RenameAsync(string name, string newName, CancellationToken cancellationToken);

    /// <summary>
    /// Records each entry as <see cref="RecordAsync(string, int, bool, CancellationToken)"/> would, in the given order (so equal scores keep that
    /// order), all in one transaction: either every entry is applied or none.
    /// </summary>
    /// <returns>How many entries became their name's best.</returns>
    Task<int> ImportAsync(IReadOnlyList<ScoreEntry> entries, CancellationToken cancellationToken);

    /// <summary>How many names are on the board.</summary>
    Task<long> CountAsync(CancellationToken cancellationToken);

    /// <summary>Removes (or with <paramref name="dryRun"/> only counts) the rows matching <paramref name="criteria"/>; returns how many.</summary>
    /// <exception cref="ArgumentException">No criterion is given.</exception>
    Task<int> PruneAsync(PruneCriteria criteria, bool dryRun, CancellationToken cancellationToken);

    /// <summary>Empties the board of scores (a new season); the verified runs stay bound to the names that posted them.</summary>
    /// <returns>How many rows were removed.</returns>
    Task<int> ClearAsync(CancellationToken cancellationToken);

    /// <summary>Removes a name's score and the binding of every verified run to it, in one transaction (a player asked to be forgotten).</summary>
    Task<EraseOutcome> EraseAsync(string name, CancellationToken cancellationToken);

    /// <summary>Asks the database a trivial question; throws when it does not answer.</summary>
    Task CheckAsync(CancellationToken cancellationToken);

    /// <summary>The outcome of the latest score or import written through this store, or of the latest probe.</summary>
    WriteOutcomes Writes { get; }

    /// <summary>
    /// Writes the one row of the scratch table <c>write_probe</c>, committed as durably as a score, so readiness can learn
    /// whether writes succeed while nobody adds a score; throws when the write fails.
    /// </summary>
    Task ProbeWriteAsync(CancellationToken cancellationToken);
}
