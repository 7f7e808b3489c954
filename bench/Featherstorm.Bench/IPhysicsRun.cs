namespace Featherstorm.Bench;

/// <summary>One engine loaded with a workload, stepped one fixed step at a time; disposing it frees the engine.</summary>
public interface IPhysicsRun : IDisposable
{
    string Name { get; }

    /// <summary>The measured work: one physics step of 1/60 s, with every new overlap handed to game code.</summary>
    void Step();

    /// <summary>Between measured steps: turn movers back at the area's edge (not timed).</summary>
    void KeepInside();

    /// <summary>Overlapping pairs after the last step (for checking both engines see the same scene).</summary>
    int Contacts();

    /// <summary>New overlaps handed to game code so far (trigger enters, or begin-contact calls).</summary>
    long Enters { get; }
}
