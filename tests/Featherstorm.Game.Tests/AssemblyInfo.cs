// These tests run one at a time. The game keeps the class-wide state its design names in static fields
// (ScoreManager.currentScore, EnemySpawner.count, Currency.currentStars, the singletons' instance, the
// projectile registry, ProgressEngine.Current): one copy per process, shared by every engine in it. Nearly every
// test here builds components that read or write that state, and each starts and ends with
// GameStatics.ResetAll, so two running at once would reset or count into each other's run. The few that touch
// none (art and content tables) take well under a second together, so a separate parallel group for them is not
// worth the risk of a stateful test slipping into it unnoticed.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
