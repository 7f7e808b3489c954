// One test at a time: the pilot and the soak's checks play the real game, whose class-wide state (the score, the
// enemy count, the singletons) is one copy per process; two runs at once would count into each other.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
