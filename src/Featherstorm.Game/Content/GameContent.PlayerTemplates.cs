using Featherstorm.Game.Content.Tuning;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content;

/// <summary>The craft's own templates: its death effect.</summary>
public sealed partial class GameContent
{
    /// <summary>The fireball, smoke and wreckage cloned where the craft goes down.</summary>
    public Entity CraftDeathEffect { get; private set; } = null!;

    private partial void BuildPlayerTemplates() => CraftDeathEffect = BuildCraftDeathEffect();

    private Entity BuildCraftDeathEffect()
    {
        var effect = Engine.CreateTemplate("CraftDeath");
        var renderer = effect.AddComponent<SpriteRenderer>(r =>
        {
            r.SortingOrder = SortingOrders.Effects;
            r.Sprite = Art.CraftExplosion.Frames[0];
            // Twice the craft's size: the death is the biggest bang of a run, not a parrot's puff.
            r.Scale = PlayerTuning.DeathBlastScale;
        });
        effect.AddComponent<Animator>(a =>
        {
            a.Controller = new AnimatorController("CraftDeath", [new AnimatorState("Burst", Art.CraftExplosion)]);
            a.Target = renderer;
        });
        return effect;
    }
}
