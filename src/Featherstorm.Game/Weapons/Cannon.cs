using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Weapons;

/// <summary>
/// One cannon's look. It sits on the craft, so it hears the craft's contacts: when the craft touches a weapon
/// egg, the cannon takes the look of the kind the egg has just selected and marks the change with a sparkle
/// just behind its muzzle and a sound. A cannon not in use (its look switched off) changes its look all the
/// same, ready for when it is mounted, but shows no sparkle.
/// </summary>
public sealed class Cannon : Component
{
    /// <summary>How far behind the muzzle (world units, towards the craft) the change effect appears.</summary>
    private const float EffectBehindMuzzle = 0.2f;
    private const float ChangeVolume = 0.6f;
    private const float EffectLifetime = 2f;

    public Entity? cannon;
    public Entity? cannonTip;
    public Entity? cannonChangeVFX;
    public SoundClip? cannonChangeSFX;
    public SpriteRenderer? sr;

    protected override void Start() => sr = cannon?.GetComponent<SpriteRenderer>();

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.Entity.HasComponent<BulletChange>()) return;
        if (sr != null && BulletContainer.currentBullet != null) sr.Sprite = BulletContainer.currentBullet.getCannonSprite();
        // A cannon that is not in use is not drawn; a sparkle where no cannon shows would look like a fault.
        if (cannonTip != null && cannonChangeVFX != null && sr is not { Enabled: false })
        {
            var tip = cannonTip.Position;
            var effect = Instantiate(cannonChangeVFX, new Vector3(tip.X - EffectBehindMuzzle, tip.Y, 0f));
            effect.SetParent(cannonTip, keepWorldPosition: true);
            Destroy(effect, EffectLifetime);
        }
        Audio.PlayOneShot(cannonChangeSFX, Engine.ListenerPosition, ChangeVolume);
    }
}
