using Featherstorm.Game.Enemies;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Player;

/// <summary>
/// Ends the craft's life when an enemy reaches it without a shield: the death effect and sounds, the craft
/// switched off, and then the revival offer (first death of a run) or the lose menu (after a revival).
/// </summary>
public sealed class PlayerDeath : Component
{
    /// <summary>Seconds the death effect's clone lives.</summary>
    private const float EffectLifetime = 5f;

    public PlayerStats? ps;
    public LoseMenu? loseMenu;
    public Entity? adMenu;
    public Entity? deathVFX;
    public SoundClip? deathSFX;
    public SoundClip? explodeSFX;
    public Entity? moveText;

    private double diedAt = double.NegativeInfinity;

    /// <summary>Unscaled game time of the last death handled here (the end screens time their entrance from it).</summary>
    public double getDiedAt() => diedAt;

    private long diedInFrame = -1;

    /// <summary>The engine's frame of the last death handled here, or -1 (the revive's video shows the run up to it).</summary>
    public long getDiedInFrame() => diedInFrame;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.Entity.GetComponent<Enemy>() == null) return;
        if (ps != null && ps.getHasShieldOn()) return;

        diedAt = Time.UnscaledTime;
        diedInFrame = Time.FrameCount;
        moveText?.SetActive(false);
        var effect = deathVFX != null ? Instantiate(deathVFX, Entity.Position) : null;
        Audio.PlayOneShot(deathSFX, Engine.ListenerPosition, 0.8f);
        Audio.PlayOneShot(explodeSFX, Engine.ListenerPosition, 1.0f);

        if (ps != null && ps.getHasRespawned()) loseMenu?.showLoseMenu(ScoreManager.compareScore(Settings, Time));
        else
        {
            adMenu?.SetActive(true);
            Log.Info("Craft shot down: the revive offer is open");
        }

        if (effect != null) Destroy(effect, EffectLifetime);
        CraftLife.SetAlive(Entity, false);
    }
}
