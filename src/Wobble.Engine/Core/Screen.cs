namespace Wobble.Engine.Core;

/// <summary>The current runtime's picture size in pixels.</summary>
public static class Screen
{
    private static Runtime R => Runtime.Current ?? throw new InvalidOperationException("no runtime on this thread");

    public static int Width => R.ScreenWidth;
    public static int Height => R.ScreenHeight;
}
