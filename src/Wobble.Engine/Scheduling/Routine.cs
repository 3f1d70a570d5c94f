using System.Collections;
using Wobble.Engine.Core;

namespace Wobble.Engine.Scheduling;

/// <summary>A running routine: a stack of iterators (nested routines) and what it waits for.</summary>
public sealed class Routine
{
    internal Iterators stack;
    internal WaitKind wait;
    internal double resumeAt;
    internal Func<bool>? condition;
    internal Routine? awaited;

    internal Routine(Behaviour? owner, string? name, IEnumerator body)
    {
        Owner = owner;
        Name = name;
        stack = new Iterators(body);
    }

    public Behaviour? Owner { get; }
    public string? Name { get; }
    public bool IsDone { get; internal set; }

    internal enum WaitKind { Frame, Seconds, EndOfFrame, FixedStep, Until, While, Routine }

    /// <summary>
    /// The routine's iterators, innermost on top. Most routines never nest, so the stack below the
    /// top is made only when one does: starting a routine in play makes one object less.
    /// </summary>
    internal struct Iterators(IEnumerator body)
    {
        private IEnumerator? top = body;
        private Stack<IEnumerator>? below;

        public readonly int Count => top is null ? 0 : 1 + (below?.Count ?? 0);

        public readonly IEnumerator Peek() => top ?? throw new InvalidOperationException("the routine has ended");

        public void Push(IEnumerator nested)
        {
            if (top is not null) (below ??= new Stack<IEnumerator>(2)).Push(top);
            top = nested;
        }

        public void Pop() => top = below is { Count: > 0 } ? below.Pop() : null;
    }
}
