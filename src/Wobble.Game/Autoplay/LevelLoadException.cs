using Wobble.Game.Flow;
using Wobble.Game.Progression;

namespace Wobble.Game.Autoplay;

/// <summary>A level the bot was to play could not be loaded; the message is the one line the player's panel shows.</summary>
public sealed class LevelLoadException(string message, Exception cause) : Exception(message, cause)
{
    public static LevelLoadException For(LevelData level, Exception cause) => new(GameController.DescribeLoadFailure(level, cause), cause);
}
