using Featherstorm.Platform;

namespace Featherstorm.Game.Options;

/// <summary>One binding slot of the controls page: its button shows the bound key, and a press listens for a new one.</summary>
public sealed class BindingSlot : Component
{
    public GameAction action;
    public InputDevice device;
    public int slot;
    public UIText? label;
    public BindingCapture? capture;

    private int shownVersion = -1;

    public void listen() => capture?.begin(this);

    protected override void Update()
    {
        if (label == null || shownVersion == Engine.Actions.Version) return;
        shownVersion = Engine.Actions.Version;
        label.Text = KeyLabels.Of(Engine.Actions.Get(action, device, slot));
    }
}
