using Featherstorm.Game.Menus;
using Featherstorm.Platform;

namespace Featherstorm.Autoplay.Pilot;

/// <summary>
/// Finds the buttons a player would press by the operation they are bound to (say, the one that runs
/// <see cref="SceneChanger.gameScene"/>), not by where they sit or what they are called, so a redesigned screen
/// still plays. Only buttons shown and pressable now are found.
/// </summary>
internal sealed class BoundButtons(Engine engine)
{
    /// <summary>The shown, pressable button bound to <paramref name="operation"/> of a <typeparamref name="T"/>, or null.</summary>
    public UIButton? Find<T>(string operation) where T : class
    {
        var buttons = engine.AllOfType<UIButton>();
        for (var i = 0; i < buttons.Count; i++)
        {
            var button = (UIButton)buttons[i];
            if (!button.IsActiveAndEnabled || !button.Interactable) continue;
            var click = button.OnClick;
            if (click?.Target is T && click.Method.Name == operation) return button;
        }
        return null;
    }

    /// <summary>Where a press on the button lands: the middle of its rectangle as last laid out.</summary>
    public static System.Numerics.Vector2 Centre(UIButton button) =>
        button.Entity.GetComponent<UIRect>()?.ScreenRect.Center ?? System.Numerics.Vector2.Zero;

    /// <summary>True when a press at the button's middle reaches it: it is laid out and nothing drawn over it takes the press.</summary>
    public bool Reachable(UIButton button) => engine.UI.HitTest(Centre(button)) == button;
}
