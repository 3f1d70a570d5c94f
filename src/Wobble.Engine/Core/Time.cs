namespace Wobble.Engine.Core;

/// <summary>The current runtime's clocks, for game code.</summary>
public static class Time
{
    private static Runtime R => Runtime.Current ?? throw new InvalidOperationException("no runtime on this thread");

    /// <summary>Seconds of this frame; the fixed step inside a fixed update.</summary>
    public static float DeltaTime => R.DeltaTime;
    public static float UnscaledDeltaTime => R.UnscaledDeltaTime;
    public static float FixedDeltaTime => R.FixedDeltaTime;
    /// <summary>Seconds since the runtime began.</summary>
    public static float SinceStart => R.Time;
    public static float RealtimeSinceStartup => (float)R.RealTime;
    public static int FrameCount => R.FrameCount;
}
