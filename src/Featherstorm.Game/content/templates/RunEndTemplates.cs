using Featherstorm.Platform;

namespace Featherstorm.Game.Content;

/// <summary>The craft's death effect: a template made once per program, on the first build of the game scene.</summary>
public sealed partial class GameContent
{
    private Entity? craftDeathEffect;

    /// <summary>The fireball, smoke and wreckage cloned where the craft goes down.</summary>
    public Entity CraftDeathEffect => craftDeathEffect ??= BuildCraftDeathEffect();

    private Entity BuildCraftDeathEffect()
    {
        var effect = Engine.CreateTemplate("CraftDeath");
        var renderer = effect.AddComponent<SpriteRenderer>(r =>
        {
            r.SortingOrder = SortingOrders.Effects;
            r.Sprite = Art.CraftExplosion.Frames[0];
        });
        effect.AddComponent<Animator>(a =>
        {
            a.Controller = new AnimatorController("CraftDeath", [new AnimatorState("Burst", Art.CraftExplosion)]);
            a.Target = renderer;
        });
        return effect;
    }
}
