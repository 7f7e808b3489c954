using Featherstorm.Platform;
using Raylib_cs;

namespace Featherstorm.Desktop.Tests;

/// <summary>
/// A log that does something when a line it waits for is logged: puts keys into Raylib's input state, as the window
/// system's events would, at the moment the game says it has reached a state. Each rule fires once.
/// </summary>
internal sealed class ActOnLog : ILog
{
    /// <summary>Raylib's automation event types for a key (rcore's AutomationEventType).</summary>
    public const uint KeyUp = 1, KeyDown = 2;

    private readonly List<string> lines = [];
    private readonly List<(Func<string, bool> Trigger, Action Act)> rules = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines) return [.. lines];
        }
    }

    /// <summary>Whether a rule has fired.</summary>
    public bool Fired { get; private set; }

    public void On(Func<string, bool> trigger, Action act) => rules.Add((trigger, act));

    public void Info(string message) => Line(message);

    public void Error(string message) => Line(message);

    private void Line(string message)
    {
        lock (lines) lines.Add(message);
        // Only the window's own thread may touch Raylib: the replay's lines are logged there, in its frame loop.
        var rule = rules.FindIndex(r => r.Trigger(message));
        if (rule < 0) return;
        var act = rules[rule].Act;
        rules.RemoveAt(rule);
        Fired = true;
        act();
    }

    public static unsafe AutomationEvent Key(uint type, KeyboardKey key)
    {
        var e = new AutomationEvent { Type = type };
        e.Params[0] = (int)key;
        return e;
    }

    /// <summary>A key pressed and let go between two frames: Raylib's key state never sees it down.</summary>
    public static void Tap(KeyboardKey key)
    {
        Raylib.PlayAutomationEvent(Key(KeyDown, key));
        Raylib.PlayAutomationEvent(Key(KeyUp, key));
    }
}
