using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;

namespace Wobble.Engine.UI;

/// <summary>
/// Turns the pointer into canvas events while it is enabled: the topmost graphic under a press
/// gets the down event (bubbling up to the first object that handles it), the pressed object the
/// up event, and a click follows when the pointer comes up over the same object. Disable the
/// component to ignore touches (a press under way is let go without a click). The last enabled
/// event system of a runtime is the current one.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>The runtime's current event system, or none.</summary>
    public static EventSystem? Current => Runtime.Current?.FindSystem<UiSystem>()?.CurrentEventSystem;

    /// <summary>Whether the pointer is over a graphic that takes touches.</summary>
    public bool IsPointerOverGameObject()
    {
        var input = GameObject.Runtime.FindSystem<InputSystem>();
        return input is not null && GameObject.Runtime.GetSystem<UiSystem>().RaycastTop(input.PointerPosition) is not null;
    }

    /// <summary>Every graphic under a screen point (pixels, y down) that takes touches, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results) =>
        GameObject.Runtime.GetSystem<UiSystem>().RaycastAll(screenPoint, results);

    protected override void OnEnable() => GameObject.Runtime.GetSystem<UiSystem>().Register(this);

    protected override void OnDisable() => GameObject.Runtime.GetSystem<UiSystem>().Unregister(this);
}
