using Featherstorm.Platform;

namespace Featherstorm.Game.Options;

/// <summary>
/// The monitor the window is on, on one button: each press moves to the next connected monitor, and from the last
/// back to "wherever the window was". With a single monitor the button says so and takes no press. The label
/// follows the window, so a monitor plugged in or out shows at once.
/// </summary>
public sealed class MonitorChoice : Component
{
    private const float ClickVolume = 0.3f;

    public UIText? valueText;
    public UIButton? button;
    public SoundClip? selectSound;

    public void next()
    {
        var count = Engine.Window.MonitorCount;
        if (count <= 1) return;
        var now = Engine.Window.Monitor;
        GameOptions.SetMonitor(Engine, now >= count ? 0 : now + 1);
        Audio.PlayOneShot(selectSound, Engine.ListenerPosition, ClickVolume);
    }

    /// <summary>What the button reads for a choice among this many monitors.</summary>
    public static string Label(int monitor, int count) =>
        count <= 1 ? Strings.MonitorOnlyOne
        : monitor == 0 ? Strings.MonitorWhereItWas
        : monitor > count ? Localized.Format(Strings.MonitorAbsentFormat, monitor)
        : Localized.Format(Strings.MonitorOfFormat, monitor, count);

    protected override void Update()
    {
        var count = Engine.Window.MonitorCount;
        if (button != null) button.Interactable = count > 1;
        var text = Label(Engine.Window.Monitor, count);
        if (valueText != null && valueText.Text != text) valueText.Text = text;
    }
}
