using Featherstorm.Platform;

namespace Featherstorm.Game.Options;

/// <summary>
/// An option with a few named values (On / Off, Off / Half / Full) on one button: each press moves to the next
/// value and saves it. The label follows the saved value, so a change made elsewhere (F11) shows at once.
/// </summary>
public sealed class OptionSwitch : Component
{
    private const float ClickVolume = 0.3f;

    public string[] labels = [Strings.OptionOff, Strings.OptionOn];
    public Func<int>? read;
    public Action<int>? write;
    public UIText? valueText;
    public SoundClip? selectSound;

    private int shown = -1;

    public void next()
    {
        if (read == null || write == null || labels.Length == 0) return;
        write((read() + 1) % labels.Length);
        Audio.PlayOneShot(selectSound, Engine.ListenerPosition, ClickVolume);
    }

    protected override void Update()
    {
        if (read == null || valueText == null) return;
        var now = read();
        if (now == shown || now < 0 || now >= labels.Length) return;
        shown = now;
        valueText.Text = labels[now];
    }
}
