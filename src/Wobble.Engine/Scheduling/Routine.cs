using System.Collections;
using Wobble.Engine.Core;

namespace Wobble.Engine.Scheduling;

/// <summary>A running routine: a stack of iterators (nested routines) and what it waits for.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal WaitKind wait;
    internal double resumeAt;
    internal Func<bool>? condition;
    internal Routine? awaited;

    internal Routine(Behaviour? owner, string? name, IEnumerator body)
    {
        Owner = owner;
        Name = name;
        stack.Push(body);
    }

    public Behaviour? Owner { get; }
    public string? Name { get; }
    public bool IsDone { get; internal set; }

    internal enum WaitKind { Frame, Seconds, EndOfFrame, FixedStep, Until, While, Routine }
}
