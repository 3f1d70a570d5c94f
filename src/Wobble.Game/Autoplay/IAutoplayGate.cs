namespace Wobble.Game.Autoplay;

/// <summary>
/// An element on the course that the bot must time: it says where along the course (world x) its
/// danger lies and whether a hamster walking in now gets through. The bot stops short of a closed
/// gate and walks on when it opens. Courses run towards +x.
/// </summary>
public interface IAutoplayGate
{
    /// <summary>World x where the danger begins.</summary>
    float StartX { get; }

    /// <summary>World x where it ends.</summary>
    float EndX { get; }

    /// <summary>True when a hamster that sets off now and needs <paramref name="secondsToCross"/> to pass comes through.</summary>
    bool IsOpen(float secondsToCross);
}
