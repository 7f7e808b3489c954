using Featherstorm.Platform;

namespace Featherstorm.Game.Scenery;

/// <summary>A development switch: while on, it holds its animator's "isDay" at <see cref="day"/> every frame.</summary>
public sealed class TestScript : Component
{
    public bool day;
    public Animator? anime;

    protected override void Start() => anime = GetComponent<Animator>();

    protected override void Update() => anime?.SetBool(DayNight.IsDay, day);
}
