using System.Collections.Immutable;
using Featherstorm.Platform;

namespace Featherstorm.Game.Options;

/// <summary>
/// Keeps the info board's control lines true to the current bindings: each label is rebuilt from the action map
/// whenever a binding changes.
/// </summary>
public sealed class BindingsSummary : Component
{
    public UIText? fireLine;
    public UIText? keyboardLine;
    public UIText? gamepadLine;
    public UIText? pauseLine;

    private static readonly ImmutableArray<GameAction> Moves = [GameAction.MoveUp, GameAction.MoveLeft, GameAction.MoveDown, GameAction.MoveRight];

    private int shownVersion = -1;

    protected override void Update()
    {
        var map = Engine.Actions;
        if (shownVersion == map.Version) return;
        shownVersion = map.Version;
        if (fireLine != null) fireLine.Text = FireKeysText(map);
        if (keyboardLine != null) keyboardLine.Text = MoveKeysText(map, InputDevice.Keyboard);
        if (gamepadLine != null) gamepadLine.Text = Localized.Format(Strings.BindingsStickOrFormat, MoveKeysText(map, InputDevice.Gamepad));
        if (pauseLine != null) pauseLine.Text = Either(map, GameAction.Pause);
    }

    /// <summary>"Space, A or right click": the fire keys of both devices, and the mouse's own.</summary>
    public static string FireKeysText(ActionMap map)
    {
        var keys = ActionMap.AllDevices.SelectMany(d => map.KeysOf(GameAction.Fire, d)).Select(KeyLabels.Of).ToList();
        return keys.Count == 0 ? Strings.BindingsRightClick : Localized.Format(Strings.BindingsOrRightClickFormat, string.Join(Strings.ListSeparator, keys));
    }

    /// <summary>"Arrows or WASD" and "D-pad" for the defaults; otherwise each move's first key, up left down right.</summary>
    public static string MoveKeysText(ActionMap map, InputDevice device)
    {
        var defaults = true;
        foreach (var move in Moves)
            for (var slot = 0; slot < ActionMap.Slots; slot++)
                defaults &= map.Get(move, device, slot) == ActionMap.DefaultBinding(move, device, slot);
        if (defaults) return device == InputDevice.Keyboard ? Strings.BindingsArrowsOrWasd : Strings.BindingsDpad;
        return string.Join(" ", Moves.Select(m => map.KeysOf(m, device).Select(KeyLabels.Of).FirstOrDefault() ?? KeyLabels.Unbound));
    }

    private static string Either(ActionMap map, GameAction action)
    {
        var keys = ActionMap.AllDevices.SelectMany(d => map.KeysOf(action, d)).Select(KeyLabels.Of).ToList();
        return keys.Count == 0 ? KeyLabels.Unbound : string.Join(Strings.KeysOrSeparator, keys);
    }
}
