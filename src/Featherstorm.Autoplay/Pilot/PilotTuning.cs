namespace Featherstorm.Autoplay.Pilot;

/// <summary>
/// How the autopilot plays. It is a test pilot, not a champion: good enough to reach the late game now and
/// then, sloppy enough that most runs end within a few minutes, so a long soak plays many runs and passes
/// every screen many times.
/// </summary>
internal static class PilotTuning
{
    // ---- flying ----

    /// <summary>Seconds ahead the pilot weighs each course: long enough to slip out of a parrot's row before it
    /// arrives, short enough that the straight-line guess about enemies still holds.</summary>
    public const float Lookahead = 0.9f;

    /// <summary>Points along that course where clearance is checked.</summary>
    public const int LookaheadSamples = 6;

    /// <summary>Courses the pilot compares: evenly spread directions, plus standing still.</summary>
    public const int Directions = 16;

    /// <summary>World units of clearance the pilot wants around its hit box; closer counts as danger.</summary>
    public const float Clearance = 0.7f;

    /// <summary>Cost of a course that meets an enemy (per sample, heavier the sooner): far above any goal.</summary>
    public const float HitCost = 1000f;

    /// <summary>Cost per squared unit of missing clearance.</summary>
    public const float NearCost = 40f;

    /// <summary>Cost per unit of distance between the course's end and the goal.</summary>
    public const float GoalCost = 1f;

    /// <summary>Bonus for keeping the current course, so the craft does not shiver between two equal ones.</summary>
    public const float KeepCourseBonus = 0.4f;

    /// <summary>World x the pilot prefers: the left third, with room to see enemies come and to shoot them.</summary>
    public const float HomeX = -5.5f;

    /// <summary>World units inside the walls the pilot avoids lingering in: pinned to a wall, it cannot dodge.</summary>
    public const float WallMargin = 0.6f;

    /// <summary>Cost per unit of going into that margin.</summary>
    public const float WallCost = 3f;

    /// <summary>Seconds between course decisions for the best and the worst run's pilot (a human's reaction time
    /// lies in between).</summary>
    public const float BestReaction = 0.05f, WorstReaction = 0.22f;

    /// <summary>Chance per second of a lapse (the pilot looks away and holds its course), for the most and the
    /// least careful run. The careless end is what ends most runs.</summary>
    public const float MostCarefulLapses = 0.04f, LeastCarefulLapses = 0.35f;

    /// <summary>Seconds of a run after which lapses come twice as often as at its start (three times after twice
    /// that, and so on): even a careful run ends within some minutes, so a soak sees many runs.</summary>
    public const float FatigueSeconds = 60f;

    /// <summary>Seconds a lapse lasts.</summary>
    public const float LapseMin = 0.3f, LapseMax = 1.1f;

    /// <summary>Share of runs in which the pilot fires with the on-screen button instead of Space.</summary>
    public const float PointerFireShare = 0.3f;

    // ---- screens ----

    /// <summary>Seconds the pilot looks at a screen before pressing something: a person reads before clicking,
    /// and the menus' sounds and curtains get to play.</summary>
    public const float ReadMin = 0.3f, ReadMax = 1.2f;

    /// <summary>Seconds the pilot waits at the lose menu: long enough that the shots it fired before its death
    /// have all left the sky.</summary>
    public const float LoseMenuWait = 2.5f;

    /// <summary>Share of revival offers the pilot answers with the video.</summary>
    public const float VideoShare = 0.25f;

    /// <summary>Share of revival offers the pilot declines even when it could pay: the lose menu straight after a
    /// first death is a path of its own.</summary>
    public const float DeclineShare = 0.1f;

    /// <summary>Share of videos the pilot closes before the reward.</summary>
    public const float SkipVideoShare = 0.1f;

    /// <summary>Share of lose menus left through the main menu rather than Play again.</summary>
    public const float MainMenuShare = 0.5f;

    /// <summary>Chances, at the main menu, of visiting the shop, the leaderboard and the info board before a run.</summary>
    public const float ShopVisitShare = 0.45f, LeaderboardVisitShare = 0.25f, InfoVisitShare = 0.15f;

    /// <summary>Share of runs in which the pilot pauses once and resumes.</summary>
    public const float PauseShare = 0.2f;

    /// <summary>Seconds into a run the pause may come, and how long it lasts.</summary>
    public const float PauseFrom = 5f, PauseTo = 40f, PauseLength = 1f;

    /// <summary>Most skins browsed in one shop visit.</summary>
    public const int MostBrowses = 4;

    /// <summary>Seconds the pilot gives up after on a screen that does not react (a missing button): it then
    /// tries the way back, so a broken screen shows as a stuck count rather than a hung soak.</summary>
    public const float GiveUpSeconds = 20f;

    /// <summary>The name the pilot registers on the leaderboard: this and four digits.</summary>
    public const string NamePrefix = "Autopilot";
}
