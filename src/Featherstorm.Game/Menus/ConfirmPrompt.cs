using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// A yes-or-no question on a modal panel ("Quit Featherstorm?"). <see cref="open"/> shows it with the keyboard
/// focus on <see cref="focusOnOpen"/>, so Enter or A answers at once; <see cref="cancel"/> (its Escape / B button)
/// hides it and gives the focus back to the button that opened it; <see cref="confirm"/> runs
/// <see cref="onConfirm"/>. It sits outside its panel, so it still runs when the panel is hidden.
/// </summary>
public sealed class ConfirmPrompt : Component
{
    private const float ClickVolume = 0.3f;

    public Entity? panel;
    public UIButton? focusOnOpen;
    public Action? onConfirm;
    public SoundClip? selectSound;

    private UIButton? opener;
    private UIButton? focusNext;

    public bool isOpen() => panel.Exists() && panel!.ActiveSelf;

    public void open()
    {
        if (isOpen()) return;
        opener = Engine.UI.FocusedButton;
        panel?.SetActive(true);
        focusNext = focusOnOpen;
        Click();
    }

    public void cancel()
    {
        if (!isOpen()) return;
        panel!.SetActive(false);
        focusNext = opener;
        Click();
    }

    public void confirm()
    {
        if (!isOpen()) return;
        panel!.SetActive(false);
        Click();
        onConfirm?.Invoke();
    }

    /// <summary>Focus moves after the frame's input, which judged the press against the buttons shown before.</summary>
    protected override void Update()
    {
        if (focusNext == null) return;
        if (focusNext.Exists())
        {
            Engine.UI.SetFocus(focusNext);
            Log.Info($"Question: the focus on {focusNext.Entity.Name}");
        }
        focusNext = null;
    }

    private void Click() => Audio.PlayOneShot(selectSound, Engine.ListenerPosition, ClickVolume);
}
