// The game keeps class-wide state (scores, registries, singletons); tests reset it and must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
