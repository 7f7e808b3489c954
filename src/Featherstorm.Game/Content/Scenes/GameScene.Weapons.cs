using System.Collections.Immutable;
using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Options;
using Featherstorm.Game.Player;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>
/// The craft's armament: the projectile catalogue, three cannons (one in the middle, a pair above and below),
/// the fire component, the fire button at the lower right with its cooldown label, the weapon badge showing
/// the selected kind, and the shake on the camera.
/// </summary>
public sealed partial class GameScene
{
    public BulletContainer BulletContainer { get; private set; } = null!;
    public PlayerFire PlayerFire { get; private set; } = null!;

    /// <summary>
    /// The cannon holders in tip order: 0 middle (the single cannon), 1 upper and 2 lower (the pair). Each carries
    /// its cannon's tag and its tip, and the shots it fired; it draws nothing and stays when the craft goes down.
    /// </summary>
    public IReadOnlyList<Entity> CannonHolders { get; private set; } = null!;

    /// <summary>The cannons as the craft wears them, in tip order, one over each holder: hidden with the craft.</summary>
    public IReadOnlyList<Entity> CannonMounts { get; private set; } = null!;
    public IReadOnlyList<CannonTip> CannonTips { get; private set; } = null!;
    public UIButton FireButton { get; private set; } = null!;

    /// <summary>The HUD icons of the three kinds, tagged "CannonBall", "Laser" and "Ray"; one is shown at a time.</summary>
    public IReadOnlyList<Entity> WeaponIcons { get; private set; } = null!;
    public CameraShake CameraShake { get; private set; } = null!;

    /// <summary>Holder tag and mount by tip index. The mounts are the art's three-cannon layout (top, middle,
    /// bottom), so a cannon never moves when another one is added.</summary>
    private static readonly ImmutableArray<(string Tag, int Mount)> Cannons = [(WeaponTags.MiddleCannon, 1), (WeaponTags.UpperCannon, 0), (WeaponTags.LowerCannon, 2)];

    private partial void BuildWeapons()
    {
        CameraShake = Camera.AddComponent<CameraShake>();
        BuildCannons();
        BuildWeaponBadge();
        BuildCatalogue();
        BuildFireButton(out var label);
        PlayerFire = Player.AddComponent<PlayerFire>(f =>
        {
            f.cannonTips = [.. CannonTips];
            f.reservers = [.. CannonHolders];
            f.fireButtonText = label;
            f.bulletContainer = BulletContainer;
            f.ps = PlayerStats;
            f.cm = CameraShake;
        });
        FireButton.OnClick = PlayerFire.fire;
        // The stick exists already (the craft is built first); both fade together when the player chose that.
        Hud.AddComponent<TouchControlsFade>(f =>
        {
            f.stick = Joystick;
            f.fireButton = FireButton.Entity;
            f.fadeSeconds = MenuTuning.TouchControlsFadeSeconds;
        });
    }

    private void BuildCannons()
    {
        var art = Content.Art;
        var mounts = art.CannonMounts[2];
        var holders = new List<Entity>();
        var looks = new List<Entity>();
        var tips = new List<CannonTip>();
        for (var i = 0; i < Cannons.Length; i++)
        {
            var (tag, mount) = Cannons[i];
            var at = new Vector3(mounts[mount], 0);
            var cannon = Engine.CreateEntity(tag, PlayerCannons);
            cannon.LocalPosition = at;
            var look = cannon.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = art.CannonBallCannon;
                r.SortingOrder = SortingOrders.Player + 1;
            });
            var holder = Engine.CreateEntity(tag + "Holder", PlayerCannonHolders);
            holder.Tag = tag;
            holder.LocalPosition = at;
            var tipEntity = Engine.CreateEntity(tag + "Tip", holder);
            tipEntity.LocalPosition = new Vector3(art.CannonMuzzle, 0);
            // One weapon at the start: only the single cannon (tip 0) fires.
            var tip = tipEntity.AddComponent<CannonTip>(t => t.isUsed = i == 0);
            cannon.AddComponent<CannonMount>(m =>
            {
                m.tip = tip;
                m.look = look;
            });
            holders.Add(holder);
            looks.Add(cannon);
            tips.Add(tip);
        }
        CannonHolders = holders;
        CannonMounts = looks;
        CannonTips = tips;
    }

    private void BuildCatalogue()
    {
        var art = Content.Art;
        var sounds = Content.Sounds;
        BulletContainer = Engine.CreateEntity("BulletContainer").AddComponent<BulletContainer>(c =>
        {
            c.timeInSecondsTilNextCannon = WeaponTuning.CannonBallCooldown;
            c.cannonBallDamage = WeaponTuning.CannonBallDamage;
            c.cannonBallPrefab = Content.CannonBallTemplate;
            c.hitCannonVFX = Content.CannonBallHitEffect;
            c.cannonSprite = art.CannonBallCannon;
            c.cannonShootSFX = sounds.CannonShot;

            c.timeInSecondsTilNextLaser = WeaponTuning.LaserCooldown;
            c.laserDamage = WeaponTuning.LaserDamage;
            c.laserPrefab = Content.LaserTemplate;
            c.hitLaserVFX = Content.LaserHitEffect;
            c.laserCannonSprite = art.LaserCannon;
            c.laserShootSFX = sounds.LaserShot;

            c.timeInSecondsTilNextRay = WeaponTuning.RayCooldown;
            c.rayDamage = WeaponTuning.RayDamage;
            c.rayPrefab = Content.RayTemplate;
            c.hitRayVFX = Content.RayHitEffect;
            c.rayCannon = art.RayCannon;
            c.rayShootSFX = sounds.RayShot;

            c.icons = [.. WeaponIcons];
        });
    }

    /// <summary>A round badge just left of the fire button holding the three icons; the catalogue shows one.</summary>
    private void BuildWeaponBadge()
    {
        var art = Content.Art;
        var size = WeaponTuning.WeaponBadgeSize;
        var badge = UiKit.Element(Engine, "WeaponBadge", Hud, new Vector2(1, 1), new Vector2(size, size),
            new Vector2(-WeaponTuning.HudMargin - WeaponTuning.FireButtonSize - 30, -WeaponTuning.HudMargin), new Vector2(1, 1));
        UiKit.Panel(badge, Theme.PanelFill, Theme.PanelBorder, 5, size / 2).BlocksInput = false;
        var icons = new List<Entity>();
        foreach (var (tag, sprite) in new[] { (WeaponTags.CannonBall, art.CannonBallIcon), (WeaponTags.Laser, art.LaserIcon), (WeaponTags.Ray, art.RayIcon) })
        {
            var icon = UiKit.Image(Engine, tag + "Icon", badge, sprite, new Vector2(0.5f, 0.5f), new Vector2(size * 0.66f, size * 0.66f)).Entity;
            icon.Tag = tag;
            icons.Add(icon);
        }
        WeaponIcons = icons;
    }

    /// <summary>The big round fire button: crosshair on top, the cooldown label under it. Press it, or the Fire keys
    /// (Space and the gamepad's A unless rebound) or the right mouse button: with hold to fire on it fires each time
    /// the cooldown allows while held, with it off once per press.</summary>
    private void BuildFireButton(out UIText label)
    {
        var size = WeaponTuning.FireButtonSize;
        FireButton = UiKit.Button(Engine, "FireButton", Hud, "", () => { }, new Vector2(1, 1), new Vector2(size, size),
            new Vector2(-WeaponTuning.HudMargin, -WeaponTuning.HudMargin), fill: Theme.Berry, border: Theme.BerryDark);
        FireButton.HotActions = [GameAction.Fire];
        var button = FireButton.Entity;
        button.GetComponent<UIRect>()!.Pivot = new Vector2(1, 1);
        var ring = button.GetComponent<UIPanel>()!;
        ring.CornerRadius = size / 2;
        ring.BorderWidth = 8;
        FireButton.PressOnDown = true;
        FireButton.RepeatWhileHeld = true;
        FireButton.Focusable = false;
        button.AddComponent<HoldToFire>();

        var face = UiKit.Element(Engine, "FireFace", button, new Vector2(0.5f, 0.5f), new Vector2(size * 0.8f, size * 0.8f));
        UiKit.Panel(face, Theme.Cream, corner: size * 0.4f).BlocksInput = false;
        UiKit.Image(Engine, "FireIcon", face, Content.Art.FireButtonIcon, new Vector2(0.5f, 0.36f), new Vector2(size * 0.46f, size * 0.46f));
        label = UiKit.Text(Engine, "FireLabel", face, PlayerFire.ReadyLabel, WeaponTuning.FireLabelSize, new Vector2(0.5f, 0.78f),
            new Vector2(size * 0.8f, WeaponTuning.FireLabelSize + 2), color: Theme.BerryDark); // no taller: larger text would run into the icon
        label.Shadow = false;
    }
}
