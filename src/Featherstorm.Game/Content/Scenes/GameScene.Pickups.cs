using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Pickups;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>
/// What the sky brings: weapon eggs falling near the craft, power-ups anywhere across the view, the extra
/// cannon straight above the craft, and the craft's cannons taking the look of each weapon it catches.
/// </summary>
public sealed partial class GameScene
{
    /// <summary>Drops the weapon eggs near the craft, never the egg of the weapon in use.</summary>
    public SpawnFromSky EggDrops { get; private set; } = null!;

    /// <summary>Drops freeze, shield and explosion pickups across the view.</summary>
    public SpawnFromSky PowerUpDrops { get; private set; } = null!;

    public PlusOneSpawner ExtraCannonDrops { get; private set; } = null!;

    /// <summary>The looks of the craft's cannons, one per holder, in tip order.</summary>
    public IReadOnlyList<Cannon> CannonLooks { get; private set; } = null!;

    private partial void BuildPickups()
    {
        EggDrops = SkySpawner("EggSky", s =>
        {
            s.objects = [.. Content.WeaponEggTemplates];
            s.spawnEggs = true;
            s.spawnNearPlayer = true;
            s.minDuration = PickupTuning.EggMinDuration;
            s.maxDuration = PickupTuning.EggMaxDuration;
            s.scoreToSpawn = PickupTuning.EggScoreToSpawn;
        });
        PowerUpDrops = SkySpawner("PowerUpSky", s =>
        {
            s.objects = [.. Content.PowerUpTemplates];
            s.minX = PickupTuning.PowerUpMinX;
            s.maxX = PickupTuning.PowerUpMaxX;
            s.minDuration = PickupTuning.PowerUpMinDuration;
            s.maxDuration = PickupTuning.PowerUpMaxDuration;
            s.scoreToSpawn = PickupTuning.PowerUpScoreToSpawn;
        });
        var extraCannonSky = Engine.CreateEntity("ExtraCannonSky");
        extraCannonSky.LocalPosition = new Vector3(0, PickupTuning.DropHeight, 0);
        ExtraCannonDrops = extraCannonSky.AddComponent<PlusOneSpawner>(s =>
        {
            s.powerUp = Content.ExtraCannonTemplate;
            s.timeTilFirstPowerUp = PickupTuning.PlusOneFirstWait;
            s.timeTilSecondPowerUp = PickupTuning.PlusOneLaterWait;
            s.scoreRequirement = PickupTuning.PlusOneScoreRequirement;
        });
    }

    private partial void WirePickups()
    {
        EggDrops.player = Player;
        PowerUpDrops.player = Player;
        ExtraCannonDrops.ps = PlayerStats;
        // On the craft itself, so they hear its contacts with the eggs. Only the first plays the change sound:
        // three copies of one sound in the same frame would only be louder.
        CannonLooks = CannonMounts.Select((mount, i) => Player.AddComponent<Cannon>(c =>
        {
            c.cannon = mount;
            c.cannonTip = CannonTips[i].Entity;
            c.cannonChangeVFX = Content.CannonChangeEffect;
            c.cannonChangeSFX = i == 0 ? Content.Sounds.WeaponChange : null;
        })).ToArray();
    }

    private SpawnFromSky SkySpawner(string name, Action<SpawnFromSky> setup)
    {
        var sky = Engine.CreateEntity(name);
        sky.LocalPosition = new Vector3(0, PickupTuning.DropHeight, 0);
        return sky.AddComponent(setup);
    }
}
