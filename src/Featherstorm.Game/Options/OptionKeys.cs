namespace Featherstorm.Game.Options;

/// <summary>
/// The settings keys of the options screen and the window. All start with "options.", which no saved-progress
/// key does, so they can never collide with what installations already store. Integers unless noted.
/// </summary>
public static class OptionKeys
{
    public const string Prefix = "options.";

    /// <summary>Percent, 0..100 (default 100).</summary>
    public const string MasterVolume = Prefix + "masterVolume";
    public const string EffectsVolume = Prefix + "effectsVolume";
    public const string MusicVolume = Prefix + "musicVolume";

    /// <summary>0 windowed, 1 borderless fullscreen (default 0).</summary>
    public const string Fullscreen = Prefix + "fullscreen";

    /// <summary>0 off, 1 on (default 1).</summary>
    public const string VSync = Prefix + "vsync";

    /// <summary>0 the view as large as fits, 1 whole multiples of 960×540 only (default 0).</summary>
    public const string IntegerScaling = Prefix + "integerScaling";

    /// <summary>Frames per second at most: 30, 60, 120 or 144, or 0 for no cap (default 60).</summary>
    public const string FrameCap = Prefix + "frameCap";

    /// <summary>The monitor the window opens on, counted from 1; 0 wherever it was last (default 0).</summary>
    public const string Monitor = Prefix + "monitor";

    /// <summary>The window's last windowed place and size, in screen pixels; absent until it has been closed once.</summary>
    public const string WindowX = Prefix + "window.x";
    public const string WindowY = Prefix + "window.y";
    public const string WindowWidth = Prefix + "window.width";
    public const string WindowHeight = Prefix + "window.height";

    /// <summary>1: the fire button repeats while held; 0: one shot per press (default 1).</summary>
    public const string HoldToFire = Prefix + "holdToFire";

    /// <summary>A <see cref="TouchControlsMode"/>: 0 always shown, 1 shown after the mouse or a touch is used, faded while keys fly (default 1).</summary>
    public const string TouchControls = Prefix + "touchControls";

    /// <summary>A <see cref="ShakeStrength"/>: 0 off, 1 half, 2 full (default 2).</summary>
    public const string Shake = Prefix + "shake";

    /// <summary>0 off, 1 on (default 1).</summary>
    public const string HitFlashes = Prefix + "hitFlashes";

    /// <summary>1: a run pauses when the window loses focus or is minimised (default 1).</summary>
    public const string PauseOnFocusLoss = Prefix + "pauseOnFocusLoss";

    /// <summary>1: resuming a paused run counts 3-2-1 before the game goes on (default 1).</summary>
    public const string ResumeCountdown = Prefix + "resumeCountdown";

    /// <summary>Percent, one of <see cref="GameOptions.GameSpeeds"/>: how fast a run's time goes (default 100; below is an assisted run).</summary>
    public const string GameSpeed = Prefix + "gameSpeed";

    /// <summary>1: the scenery, the title and the menus' bobbing hold still or move gently (default 0).</summary>
    public const string ReducedMotion = Prefix + "reducedMotion";

    /// <summary>1: the run's HUD is drawn on solid dark backings with outlined text (default 0).</summary>
    public const string HighContrastHud = Prefix + "highContrastHud";

    /// <summary>Percent, one of <see cref="GameOptions.TextSizes"/>: how large the interface's text is drawn (default 100).</summary>
    public const string TextSize = Prefix + "textSize";

    /// <summary>
    /// String: the interface's language, a code of <see cref="Localization.GameLanguages.All"/> ("de"); absent until the
    /// first start, when the host saves the one closest to the system's.
    /// </summary>
    public const string Language = Prefix + "language";

    /// <summary>Strings: one per binding slot, "options.bind.Fire.Keyboard.1" holding a key's name.</summary>
    public const string BindingPrefix = Prefix + "bind.";
}
