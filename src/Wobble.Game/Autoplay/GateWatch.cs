namespace Wobble.Game.Autoplay;

/// <summary>
/// The bot's timing of the <see cref="IAutoplayGate"/>s on a course: where the head stops short of a
/// closed gate, when it sets off, and which gates it has set off through. Courses run towards +x.
/// </summary>
public sealed class GateWatch
{
    /// <summary>Units before a closed gate's start where the hamster's head waits.</summary>
    public const float WaitFrom = 1.3f, WaitTo = 0.6f;
    /// <summary>Units per second the bot reckons the hamster walks, and the margin (units) it adds behind a gate.</summary>
    public const float WalkSpeed = 1.2f, CrossMargin = 0.9f;

    private readonly HashSet<IAutoplayGate> committed = new(), held = new();

    /// <summary>Forgets every gate: a new level, or a new life at a checkpoint that may stand just short of the gate that ended the last one.</summary>
    public void Reset()
    {
        committed.Clear();
        held.Clear();
    }

    /// <summary>True while the head at <paramref name="x"/> stands just before a gate that a crossing started now would not get through.</summary>
    public bool ShouldWait(IReadOnlyList<IAutoplayGate> gates, float x)
    {
        foreach (var gate in gates)
        {
            float start = gate.StartX;
            // a gate set off through is forgotten once the hamster is back behind it (a knock back)
            if (x < start - WaitFrom - 0.5f) committed.Remove(gate);
            // a hamster let go of leans on and creeps a little: once held, it keeps waiting right up to the danger
            float until = held.Contains(gate) ? start : start - WaitTo;
            if (x < start - WaitFrom || x > until || committed.Contains(gate))
            {
                held.Remove(gate);
                continue;
            }
            float cross = (gate.EndX - x + CrossMargin) / WalkSpeed;
            if (!gate.IsOpen(cross))
            {
                held.Add(gate);
                return true;
            }
            held.Remove(gate);
            committed.Add(gate); // set off: keep going even if it closes behind the first step
        }
        return false;
    }
}
