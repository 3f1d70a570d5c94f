using Wobble.Engine.UI;

namespace Wobble.Game.UI;

/// <summary>An invisible touch area: takes part in hit tests over its rectangle and draws nothing.</summary>
public sealed class Hit_Zone : EmptyGraphic
{
}
