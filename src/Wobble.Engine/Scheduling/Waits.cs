namespace Wobble.Engine.Scheduling;

// What a routine can yield. `yield return null` waits one frame; yielding an IEnumerator runs it
// as a nested routine; yielding a Routine waits for it to finish.

/// <summary>Resumes after this many seconds of real time have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>Read when yielded, so a routine that waits again and again can keep one and change it.</summary>
    public float Seconds { get; set; } = seconds;
}

/// <summary>Resumes at the end of this frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next physics step and its callbacks.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
