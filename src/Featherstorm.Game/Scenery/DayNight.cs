using System.Collections;
using Featherstorm.Platform;

namespace Featherstorm.Game.Scenery;

/// <summary>Flips the backdrop between day and night: "isDay" on its own animator, every interval.</summary>
public sealed class DayNight : Component
{
    public const string IsDay = "isDay";

    /// <summary>Seconds between two flips; read anew before every wait.</summary>
    public float timeTilNextCycle = 180f;
    public Animator? anime;

    /// <summary>Whether the scene's sky is at night now (false in a scene without one).</summary>
    public static bool IsNight(Engine engine) =>
        engine.FindObjectOfType<DayNight>()?.GetComponent<Animator>()?.GetBool(IsDay) == false;

    /// <summary>
    /// Puts the scene's sky in full night, with no dusk to fade through, when called after the scene is built and
    /// before its first frame; the cycle goes on from there as usual. A run begun so remembers it (its replay
    /// begins at night too: the night's fireflies draw random numbers, so it steers the run).
    /// </summary>
    public static void BeginAtNight(Engine engine)
    {
        foreach (var cycle in engine.FindObjectsOfType<DayNight>())
            cycle.GetComponent<Animator>()?.SetBool(IsDay, false);
    }

    protected override void Start()
    {
        anime = GetComponent<Animator>();
        StartRoutine(cycle());
    }

    private IEnumerator cycle()
    {
        while (true)
        {
            yield return Wait.Seconds(timeTilNextCycle);
            anime?.SetBool(IsDay, !anime.GetBool(IsDay));
        }
    }
}
