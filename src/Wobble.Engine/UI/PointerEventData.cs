using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.UI;

/// <summary>The pointer as the event system saw it for one event. Positions are screen pixels (origin top left, y down).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object that took the press (the handler found from the graphic under the pointer).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The topmost graphic's object under the pointer for this event, if any.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }
    /// <summary>Real seconds since the runtime began when the press went down.</summary>
    public double PressTime { get; internal set; }
}
