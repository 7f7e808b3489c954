using System.Globalization;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Player;

/// <summary>
/// The craft's trigger finger. The fire button calls <see cref="fire"/>: when the weapon is ready and the craft
/// alive, the selected kind is cloned at every cannon tip in use, under that tip's holder. Every frame the
/// button's label shows the cooldown. It also sets which tips fire when the weapon count changes, shakes the
/// camera for the enemies, and refreshes the weapon icons when the craft catches a weapon egg.
/// </summary>
public sealed class PlayerFire : Component
{
    /// <summary>What the label reads while the weapon is ready.</summary>
    public static string ReadyLabel => Strings.FireButtonReady;

    /// <summary>Characters of the cooldown's text the label shows.</summary>
    private const int LabelLength = 3;

    private const float ShotVolume = 0.5f;

    public CannonTip[] cannonTips = [];
    public Entity[] reservers = [];
    public UIText? fireButtonText;
    public BulletContainer? bulletContainer;
    public PlayerStats? ps;
    public CameraShake? cm;

#pragma warning disable IDE1006 // the names the rest of the game reads
    /// <summary>The craft's fire button in the game this thread runs.</summary>
    public static PlayerFire? instance { get => GameSession.Current.Player.Fire; set => GameSession.Current.Player.Fire = value; }
#pragma warning restore IDE1006

    protected override void Start()
    {
        if (instance.Exists() && instance != this)
        {
            Destroy(this);
            return;
        }
        instance = this;
    }

    protected override void Update()
    {
        if (fireButtonText != null) fireButtonText.Text = currentLabel(BulletContainer.currentBulletTime, fireButtonText.Text);
    }

    /// <summary>
    /// "FIRE" when ready, otherwise the first three characters of the cooldown's general text in the current
    /// culture, cut without rounding: 1.98 reads "1.9", 12.5 reads "12.", 0.00005 reads "5E-". The text has at
    /// most seven significant digits, so a countdown a hair under 0.3 (0.29999998) reads "0.3", not "0.2".
    /// A new string is made only when the label differs from <paramref name="shown"/>, the text on the button
    /// now: the countdown changes every frame, its three characters only a few times a second.
    /// </summary>
    private static string currentLabel(float seconds, string shown)
    {
        if (seconds <= 0f) return ReadyLabel;
        // A float's seven-digit text is at most 15 characters ("-3.402823E+38").
        Span<char> text = stackalloc char[32];
        var formatted = seconds.TryFormat(text, out var length, "G7", CultureInfo.CurrentCulture)
            ? text[..length]
            : seconds.ToString("G7", CultureInfo.CurrentCulture).AsSpan();
        var label = formatted[..Math.Min(formatted.Length, LabelLength)];
        return label.SequenceEqual(shown) ? shown : new string(label);
    }

    public void fire()
    {
        if (BulletContainer.currentBulletTime > 0f) return;
        var movement = GetComponent<PlayerMovement>();
        if (movement == null || !movement.Enabled) return;
        var bullet = BulletContainer.currentBullet;
        if (bullet == null) return;

        var template = bullet.getPrefab();
        for (var i = 0; i < cannonTips.Length; i++)
        {
            var tip = cannonTips[i];
            if (tip == null || !tip.getIsUsed() || template == null) continue;
            var shot = Instantiate(template, tip.Entity.Position);
            // MoveBullet reads the holder's tag to know which way the shot climbs.
            shot.SetParent(i < reservers.Length ? reservers[i] : null, keepWorldPosition: true);
        }
        Audio.PlayOneShot(bullet.getShootSFX(), Engine.ListenerPosition, ShotVolume);
        bulletContainer?.restartCurrentProjectileTime();
    }

    /// <summary>One weapon fires from tip 0, two from the pair (tips 1 and 2), three from all of them.</summary>
    public void changeNumberOfWeapons()
    {
        switch (ps?.getNumberOfWeapons())
        {
            case 3:
                setTip(0, true);
                break;
            case 2:
                setTip(0, false);
                setTip(1, true);
                setTip(2, true);
                break;
            default:
                Log.Error("Error");
                break;
        }
    }

    private void setTip(int index, bool used)
    {
        if (index < cannonTips.Length) cannonTips[index]?.setIsUsed(used);
    }

    /// <summary>Shakes the camera: the first number is the length in seconds, the second the magnitude.</summary>
    public void shakeCamera(float duration, float magnitude)
    {
        if (cm == null) return;
        StartRoutine(cm.Shake(duration, magnitude));
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        // The egg is younger than the craft, so its own handler has already selected the new kind.
        if (other.Entity.HasComponent<BulletChange>()) bulletContainer?.showIcon();
    }
}
