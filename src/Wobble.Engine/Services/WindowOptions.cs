using Wobble.Engine.Core;

namespace Wobble.Engine.Services;

/// <summary>
/// What the game asks of its window: full screen or not. The desktop window follows
/// <see cref="Fullscreen"/> each frame, and its own F11 sets it too, so whoever stores the
/// setting hears <see cref="FullscreenChanged"/> either way.
/// </summary>
public sealed class WindowOptions : RuntimeSystem
{
    private bool fullscreen;

    public bool Fullscreen
    {
        get => fullscreen;
        set
        {
            if (fullscreen == value) return;
            fullscreen = value;
            FullscreenChanged?.Invoke(value);
        }
    }

    public event Action<bool>? FullscreenChanged;
}
