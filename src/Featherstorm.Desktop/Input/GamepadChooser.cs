namespace Featherstorm.Desktop.Input;

/// <summary>
/// Picks the gamepad that drives the game: whichever connected pad was used last (a button pressed, or its stick
/// pushed well over). A pad plugged in mid-game takes over on its first press; when the driving pad goes away,
/// the first connected one stands in until another is used.
/// </summary>
internal sealed class GamepadChooser
{
    /// <summary>Raylib numbers up to this many pads.</summary>
    public const int MaxPads = 4;

    /// <summary>A resting stick drifts; only a real push wakes a pad that is not driving.</summary>
    public const float WakeDeflection = 0.5f;

    public int Active { get; private set; } = -1;

    /// <returns>The pad to read this frame, or -1 when none is connected.</returns>
    public int Choose(Func<int, bool> connected, Func<int, bool> used)
    {
        for (var pad = 0; pad < MaxPads; pad++)
            if (pad != Active && connected(pad) && used(pad))
            {
                Active = pad;
                return Active;
            }
        if (Active >= 0 && connected(Active)) return Active;
        Active = -1;
        for (var pad = 0; pad < MaxPads; pad++)
            if (connected(pad))
            {
                Active = pad;
                break;
            }
        return Active;
    }
}
