using System.Reflection;
using Wobble.Engine.Core;
using Wobble.Engine.Input;

namespace Wobble.Desktop.Verbs;

/// <summary>
/// Keys pressed at set moments of a screenshot run, as a player would press them: the input
/// system's source, on top of the one already there (a scripted drag). Moments count frames, not
/// game time, so a press still lands while the game is paused.
/// </summary>
public sealed class PressedKeys : IInputSource
{
    /// <summary>Frames a key stays down.</summary>
    public const int HeldFrames = 2;

    /// <summary>Every key name the game reads (<see cref="InputKeys"/>).</summary>
    public static readonly IReadOnlySet<string> KnownKeys = typeof(InputKeys)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .Concat(InputKeys.Digits).Concat(InputKeys.KeypadDigits)
        .ToHashSet(StringComparer.Ordinal);

    private readonly Runtime runtime;
    private readonly (string Key, int Frame)[] presses;
    private readonly int firstFrame;
    private readonly IInputSource? under;

    private PressedKeys(Runtime runtime, IEnumerable<(string Key, float Seconds)> presses, int framesPerSecond, IInputSource? under)
    {
        this.runtime = runtime;
        this.under = under;
        firstFrame = runtime.FrameCount;
        this.presses = presses.Select(p => (p.Key, (int)MathF.Round(p.Seconds * framesPerSecond))).ToArray();
    }

    public static void Install(Runtime runtime, IEnumerable<(string Key, float Seconds)> presses, int framesPerSecond)
    {
        var input = runtime.GetSystem<InputSystem>();
        input.Source = new PressedKeys(runtime, presses, framesPerSecond, input.Source);
    }

    public void Sample(InputFrame state)
    {
        under?.Sample(state);
        // the frame being sampled has already been counted
        int frame = runtime.FrameCount - firstFrame - 1;
        foreach (var (key, at) in presses)
            if (frame >= at && frame < at + HeldFrames) state.Keys.Add(key);
    }
}
