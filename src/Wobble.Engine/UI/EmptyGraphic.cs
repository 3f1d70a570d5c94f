namespace Wobble.Engine.UI;

/// <summary>A touch area: hit-tested like any graphic over its rectangle, but draws nothing.</summary>
public class EmptyGraphic : Graphic
{
}
