using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;

namespace Wobble.Desktop.Verbs;

/// <summary>
/// Mouse clicks at set moments of a screenshot run: the pointer goes to the spot and is held
/// down for a tenth of a second, as a player's click is. Moments count frames, so a click still
/// lands while the game is paused.
/// </summary>
public sealed class ScriptedClicks : IInputSource
{
    /// <summary>Frames the button stays down.</summary>
    public const int HeldFrames = 6;

    private readonly Runtime runtime;
    private readonly (Vector2 At, int Frame)[] clicks;
    private readonly int firstFrame;
    private readonly IInputSource? under;

    private ScriptedClicks(Runtime runtime, IEnumerable<(Vector2 At, float Seconds)> clicks, int framesPerSecond, IInputSource? under)
    {
        this.runtime = runtime;
        this.under = under;
        firstFrame = runtime.FrameCount;
        this.clicks = clicks.Select(c => (c.At, (int)MathF.Round(c.Seconds * framesPerSecond))).OrderBy(c => c.Item2).ToArray();
    }

    public static void Install(Runtime runtime, IEnumerable<(Vector2 At, float Seconds)> clicks, int framesPerSecond)
    {
        var input = runtime.GetSystem<InputSystem>();
        input.Source = new ScriptedClicks(runtime, clicks, framesPerSecond, input.Source);
    }

    public void Sample(InputFrame state)
    {
        under?.Sample(state);
        int frame = runtime.FrameCount - firstFrame - 1;
        foreach (var (at, start) in clicks)
        {
            if (frame < start) break;
            // the pointer stays where the last click left it
            state.PointerPosition = at;
            state.PointerDown = frame < start + HeldFrames;
        }
    }
}
