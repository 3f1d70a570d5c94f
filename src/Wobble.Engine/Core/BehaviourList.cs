namespace Wobble.Engine.Core;

/// <summary>
/// Behaviours in registration order. Removal leaves a hole that is closed before the next pass,
/// so a pass can add and remove freely; additions wait for the next pass.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] items = new Behaviour?[64];
    private readonly Dictionary<Behaviour, int> index = new(ReferenceEqualityComparer.Instance);
    private int count;
    private int holes;

    public int Count => count - holes;

    public void Add(Behaviour b)
    {
        if (index.ContainsKey(b)) return;
        if (count == items.Length) Compact(grow: true);
        items[count] = b;
        index[b] = count;
        count++;
    }

    public void Remove(Behaviour b)
    {
        if (!index.Remove(b, out int i)) return;
        items[i] = null;
        holes++;
    }

    /// <summary>Closes holes; call only between passes.</summary>
    public void Compact(bool grow = false)
    {
        if (holes > 0)
        {
            int w = 0;
            for (int r = 0; r < count; r++)
            {
                var b = items[r];
                if (b is null) continue;
                items[w] = b;
                index[b] = w;
                w++;
            }
            Array.Clear(items, w, count - w);
            count = w;
            holes = 0;
        }
        if (grow && count == items.Length) Array.Resize(ref items, items.Length * 2);
    }

    /// <summary>Entries present at the start of a pass: iterate i in [0, snapshot) and skip nulls.</summary>
    public int Snapshot => count;

    public Behaviour? this[int i] => items[i];
}
