using Wobble.Engine.Core;

namespace Wobble.Engine.UI;

/// <summary>Clips everything below its object to its rectangle, for drawing and for touches.</summary>
public sealed class RectMask2D : Behaviour
{
}
