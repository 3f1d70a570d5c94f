using System.Numerics;

namespace Wobble.Game.Flow;

/// <summary>The respawn point: where the hamster comes back and which way it faces (+1 or −1 along x).</summary>
public sealed class Checkpoint
{
    public Vector3 position;
    public int direction = 1;

    /// <summary>Run after every <see cref="Set"/>, in the order added.</summary>
    public readonly List<Action> OnSet = new();

    public void Set(Vector3 p, int d)
    {
        position = p;
        direction = d;
        foreach (var callback in OnSet) callback();
    }
}
