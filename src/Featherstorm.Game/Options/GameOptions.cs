using Featherstorm.Platform;

namespace Featherstorm.Game.Options;

public enum ShakeStrength { Off, Half, Full }

/// <summary>
/// When the on-screen stick and fire button are drawn. <see cref="AfterMouseOrTouch"/> (saved as 1, as the older
/// "fade while keys are used" was, which it extends) keeps them out of sight until the mouse or a touch is used,
/// and fades them again while the keyboard or a gamepad flies.
/// </summary>
public enum TouchControlsMode { AlwaysShown = 0, AfterMouseOrTouch = 1 }

/// <summary>
/// Reads and writes the player's options in the settings store. Each read checks its own key: a value that is
/// missing, not a number the option knows, or out of range gives that option's default, and the other options
/// keep what they hold. Components read these when they need them, so a change applies at once.
/// </summary>
public static class GameOptions
{
    public const int FullVolume = 100;

    private const bool DefaultHoldToFire = true;
    private const TouchControlsMode DefaultTouchControls = TouchControlsMode.AfterMouseOrTouch;

    public static int MasterVolume(ISettingsStore s) => Percent(s, OptionKeys.MasterVolume);
    public static int EffectsVolume(ISettingsStore s) => Percent(s, OptionKeys.EffectsVolume);
    public static int MusicVolume(ISettingsStore s) => Percent(s, OptionKeys.MusicVolume);

    public static bool Fullscreen(ISettingsStore s) => Flag(s, OptionKeys.Fullscreen, false);
    public static bool VSync(ISettingsStore s) => Flag(s, OptionKeys.VSync, true);
    public static bool IntegerScaling(ISettingsStore s) => Flag(s, OptionKeys.IntegerScaling, false);
    public static bool HoldToFire(ISettingsStore s) => Flag(s, OptionKeys.HoldToFire, DefaultHoldToFire);
    public static bool HitFlashes(ISettingsStore s) => Flag(s, OptionKeys.HitFlashes, true);
    public static bool PauseOnFocusLoss(ISettingsStore s) => Flag(s, OptionKeys.PauseOnFocusLoss, true);
    public static bool ResumeCountdown(ISettingsStore s) => Flag(s, OptionKeys.ResumeCountdown, true);

    public static bool ReducedMotion(ISettingsStore s) => Flag(s, OptionKeys.ReducedMotion, false);
    public static bool HighContrastHud(ISettingsStore s) => Flag(s, OptionKeys.HighContrastHud, false);

    /// <summary>
    /// The game speeds a player may choose, in percent, fastest first (the options switch steps down from the game's
    /// own): 100 is the game's own, any other an assisted run.
    /// </summary>
    public static ReadOnlySpan<int> GameSpeeds => [FullSpeed, 90, 80, 70, 60];

    public const int FullSpeed = 100;

    /// <summary>The run's speed in percent: one of <see cref="GameSpeeds"/>, else full speed.</summary>
    public static int GameSpeed(ISettingsStore s)
    {
        var value = s.GetInt(OptionKeys.GameSpeed, FullSpeed);
        return GameSpeeds.Contains(value) ? value : FullSpeed;
    }

    /// <summary>What a run's time is multiplied by at <paramref name="percent"/> speed (the same bits on every machine).</summary>
    public static float Pace(int percent) => percent / (float)FullSpeed;

    /// <summary>The interface's text sizes a player may choose, in percent, smallest (the game's own) first.</summary>
    public static ReadOnlySpan<int> TextSizes => [NormalTextSize, 125, 150];

    public const int NormalTextSize = 100;

    /// <summary>The interface's text size in percent: one of <see cref="TextSizes"/>, else 100.</summary>
    public static int TextSize(ISettingsStore s)
    {
        var value = s.GetInt(OptionKeys.TextSize, NormalTextSize);
        return TextSizes.Contains(value) ? value : NormalTextSize;
    }

    /// <summary>Sets the text size (one of <see cref="TextSizes"/>), saves it and hands it to the UI at once.</summary>
    public static void SetTextSize(Engine engine, int percent)
    {
        if (!TextSizes.Contains(percent)) throw new ArgumentOutOfRangeException(nameof(percent), percent, "Not a text size the options offer.");
        engine.UI.TextScale = percent / (float)NormalTextSize;
        engine.Settings.SetInt(OptionKeys.TextSize, percent);
    }

    public static ShakeStrength Shake(ISettingsStore s) => Choice(s, OptionKeys.Shake, ShakeStrength.Full);
    public static TouchControlsMode TouchControls(ISettingsStore s) => Choice(s, OptionKeys.TouchControls, DefaultTouchControls);

    /// <summary>The frame caps the options offer, in the order the switch steps through them; 0 is no cap.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [30, 60, 120, 144, 0];

    public const int DefaultFrameCap = 60;

    /// <summary>The most monitor number the options keep; a larger one is no monitor anyone has.</summary>
    public const int MaxMonitor = 16;

    /// <summary>The saved frame cap: one of <see cref="FrameCaps"/>, else 60.</summary>
    public static int FrameCap(ISettingsStore s)
    {
        var value = s.GetInt(OptionKeys.FrameCap, DefaultFrameCap);
        return FrameCapIndex(value) >= 0 ? value : DefaultFrameCap;
    }

    /// <summary>Where a cap stands in <see cref="FrameCaps"/>; -1 for one the options do not offer.</summary>
    public static int FrameCapIndex(int fps)
    {
        for (var i = 0; i < FrameCaps.Count; i++)
            if (FrameCaps[i] == fps) return i;
        return -1;
    }

    /// <summary>The saved monitor, counted from 1 (0: wherever the window was), else 0.</summary>
    public static int Monitor(ISettingsStore s)
    {
        var value = s.GetInt(OptionKeys.Monitor, 0);
        return value is >= 0 and <= MaxMonitor ? value : 0;
    }

    /// <summary>What the camera shake's magnitude is multiplied by: 0, 0.5 or 1.</summary>
    public static float ShakeScale(ISettingsStore s) => Shake(s) switch
    {
        ShakeStrength.Off => 0f,
        ShakeStrength.Half => 0.5f,
        _ => 1f,
    };

    /// <summary>The saved options the engine holds itself (the mix, the bindings, the window, the text size), applied at start.</summary>
    public static void ApplyToEngine(Engine engine)
    {
        var s = engine.Settings;
        engine.Audio.Mix.Master = MasterVolume(s) / (float)FullVolume;
        engine.Audio.Mix.Effects = EffectsVolume(s) / (float)FullVolume;
        engine.Audio.Mix.Music = MusicVolume(s) / (float)FullVolume;
        engine.Actions.Load(s, OptionKeys.BindingPrefix);
        engine.Window.Fullscreen = Fullscreen(s);
        engine.Window.VSync = VSync(s);
        engine.Window.IntegerScaling = IntegerScaling(s);
        engine.Window.FrameCap = FrameCap(s);
        engine.Window.Monitor = Monitor(s);
        engine.UI.TextScale = TextSize(s) / (float)NormalTextSize;
        NoteFallbacks(engine);
    }

    /// <summary>
    /// The window's options that hold a number they cannot mean are named in the log with the value used instead (the
    /// file keeps what it holds until the option is next changed).
    /// </summary>
    private static void NoteFallbacks(Engine engine)
    {
        var s = engine.Settings;
        foreach (var (key, used) in new (string, int)[]
                 {
                     (OptionKeys.IntegerScaling, IntegerScaling(s) ? 1 : 0), (OptionKeys.FrameCap, FrameCap(s)), (OptionKeys.Monitor, Monitor(s)),
                     (OptionKeys.TextSize, TextSize(s)),
                 })
        {
            const int missing = int.MinValue;
            var saved = s.GetInt(key, missing);
            if (saved != missing && saved != used) engine.Log.Info($"Option {key} holds {saved}, which it cannot be; using {used}.");
        }
    }

    /// <summary>Sets a volume (clamped to 0..100 %), saves it and applies it to the mix at once.</summary>
    public static void SetVolume(Engine engine, string key, int percent)
    {
        percent = Math.Clamp(percent, 0, FullVolume);
        engine.Settings.SetInt(key, percent);
        var mix = engine.Audio.Mix;
        var value = percent / (float)FullVolume;
        switch (key)
        {
            case OptionKeys.MasterVolume: mix.Master = value; break;
            case OptionKeys.EffectsVolume: mix.Effects = value; break;
            case OptionKeys.MusicVolume: mix.Music = value; break;
            default: throw new ArgumentException($"{key} is not a volume.", nameof(key));
        }
    }

    public static void SetFullscreen(Engine engine, bool on)
    {
        engine.Window.Fullscreen = on;
        engine.Settings.SetInt(OptionKeys.Fullscreen, on ? 1 : 0);
    }

    public static void SetVSync(Engine engine, bool on)
    {
        engine.Window.VSync = on;
        engine.Settings.SetInt(OptionKeys.VSync, on ? 1 : 0);
    }

    public static void SetIntegerScaling(Engine engine, bool on)
    {
        engine.Window.IntegerScaling = on;
        engine.Settings.SetInt(OptionKeys.IntegerScaling, on ? 1 : 0);
    }

    /// <summary>Sets the frame cap (one of <see cref="FrameCaps"/>), saves it and hands it to the window.</summary>
    public static void SetFrameCap(Engine engine, int fps)
    {
        if (FrameCapIndex(fps) < 0) throw new ArgumentOutOfRangeException(nameof(fps), fps, "Not a frame cap the options offer.");
        engine.Window.FrameCap = fps;
        engine.Settings.SetInt(OptionKeys.FrameCap, fps);
    }

    /// <summary>Sets the monitor (0 wherever the window was, else counted from 1), saves it and hands it to the window.</summary>
    public static void SetMonitor(Engine engine, int monitor)
    {
        monitor = Math.Clamp(monitor, 0, MaxMonitor);
        engine.Window.Monitor = monitor;
        engine.Settings.SetInt(OptionKeys.Monitor, monitor);
    }

    public static void SetFlag(ISettingsStore s, string key, bool on) => s.SetInt(key, on ? 1 : 0);

    public static void SetChoice<T>(ISettingsStore s, string key, T value) where T : struct, Enum => s.SetInt(key, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Binds a slot (swapping with a slot that had the key) and saves the bindings.</summary>
    public static void Bind(Engine engine, GameAction action, InputDevice device, int slot, Key key)
    {
        engine.Actions.Bind(action, device, slot, key);
        engine.Actions.Save(engine.Settings, OptionKeys.BindingPrefix);
    }

    public static void ResetBindings(Engine engine)
    {
        engine.Actions.ResetToDefaults();
        engine.Actions.Save(engine.Settings, OptionKeys.BindingPrefix);
    }

    /// <summary>
    /// Everything the Controls page sets back to its default: the bindings, hold to fire and the on-screen stick and
    /// fire button. The store cannot remove a key, so each default is written.
    /// </summary>
    public static void ResetControls(Engine engine)
    {
        ResetBindings(engine);
        SetFlag(engine.Settings, OptionKeys.HoldToFire, DefaultHoldToFire);
        SetChoice(engine.Settings, OptionKeys.TouchControls, DefaultTouchControls);
    }

    private static int Percent(ISettingsStore s, string key)
    {
        var value = s.GetInt(key, FullVolume);
        return value is >= 0 and <= FullVolume ? value : FullVolume;
    }

    private static bool Flag(ISettingsStore s, string key, bool fallback) => s.GetInt(key, fallback ? 1 : 0) switch
    {
        0 => false,
        1 => true,
        _ => fallback,
    };

    private static T Choice<T>(ISettingsStore s, string key, T fallback) where T : struct, Enum
    {
        var value = s.GetInt(key, Convert.ToInt32(fallback, System.Globalization.CultureInfo.InvariantCulture));
        return Enum.IsDefined(typeof(T), value) ? (T)Enum.ToObject(typeof(T), value) : fallback;
    }
}
