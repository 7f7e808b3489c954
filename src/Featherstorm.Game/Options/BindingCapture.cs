using Featherstorm.Platform;

namespace Featherstorm.Game.Options;

/// <summary>
/// "Press a key": while its modal panel is up, the next key of the slot's device (keyboard or gamepad) that goes
/// down becomes the binding, swapped with whichever slot had it. Escape, or the panel's Cancel button, leaves the
/// binding as it was. The press that opened the panel is never taken as the answer.
/// </summary>
public sealed class BindingCapture : Component
{
    private const float ClickVolume = 0.4f;

    public Entity? panel;
    public UIText? prompt;
    public SoundClip? boundSound;
    public SoundClip? cancelSound;

    private BindingSlot? listening;
    private UIButton? giveFocusBack;
    private long openedOnFrame;

    public bool isListening() => listening != null;

    public void begin(BindingSlot slot)
    {
        listening = slot;
        openedOnFrame = Time.FrameCount;
        var button = slot.GetComponent<UIButton>();
        giveFocusBack = button != null && Engine.UI.FocusedButton == button ? button : null;
        if (prompt != null)
            prompt.Text = Localized.Format(slot.device == InputDevice.Gamepad ? Strings.BindingCaptureGamepadFormat : Strings.BindingCaptureKeyFormat, KeyLabels.Of(slot.action));
        panel?.SetActive(true);
    }

    public void cancel()
    {
        if (listening == null) return;
        Audio.PlayOneShot(cancelSound, Engine.ListenerPosition, ClickVolume);
        end();
    }

    /// <summary>Runs after the frame's input: the answer is any key that went down since the panel opened.</summary>
    protected override void Update()
    {
        if (listening == null || Time.FrameCount == openedOnFrame) return;
        var input = Engine.Input;
        if (input.WasPressed(Key.Escape))
        {
            cancel();
            return;
        }
        var answer = Key.None;
        foreach (var key in input.Pressed)
            // The lowest, so two at once always pick the same; a stick direction only moves menus.
            if (key.Device() == listening.device && !key.IsStickDirection() && (answer == Key.None || key < answer)) answer = key;
        if (answer == Key.None) return;
        GameOptions.Bind(Engine, listening.action, listening.device, listening.slot, answer);
        Audio.PlayOneShot(boundSound, Engine.ListenerPosition, ClickVolume);
        end();
    }

    private void end()
    {
        listening = null;
        panel?.SetActive(false);
        if (giveFocusBack.Exists()) Engine.UI.SetFocus(giveFocusBack);
        giveFocusBack = null;
    }
}
