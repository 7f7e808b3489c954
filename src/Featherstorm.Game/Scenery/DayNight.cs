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
