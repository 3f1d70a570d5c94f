using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Flow;
using Wobble.Game.Haptics;

namespace Wobble.Game.LevelElements.Switches;

/// <summary>
/// A round pressure button: its cap (first child, a sprung body whose collider is named "push")
/// going down into the button's trigger raises <see cref="ButtonPressed"/> once; the cap coming
/// back up out of it raises <see cref="ButtonReleased"/> and arms the button again. A one-shot
/// button (<see cref="restorable"/> false) freezes its cap down until <see cref="Restore"/>.
/// </summary>
public sealed class ButtonTrigger : Behaviour
{
    /// <summary>The button springs back by itself when its cap rises; false: it stays down until restored.</summary>
    public bool restorable = true;
    public AuthoredEvent ButtonPressed = new();
    public AuthoredEvent ButtonReleased = new();

    /// <summary>The cap is down: further entries are the same press.</summary>
    [NonSerialized] public bool pressed;

    protected override void OnTriggerEnter(Collider other)
    {
        // One press per trip down: the trigger stays on while the cap is in it, so that the cap
        // leaving it is seen, and entries meanwhile (a second collider of the cap, a bounce) are
        // the same press.
        if (other.Name != SceneNames.Push || pressed) return;
        pressed = true;
        if (other.AttachedRigidbody is { } cap) cap.IsKinematic = !restorable;
        ButtonPressed.Invoke();
        Vibro_Controller.instance?.Vibrate_Medium();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Name != SceneNames.Push || !pressed) return;
        pressed = false;
        ButtonReleased.Invoke();
    }

    /// <summary>Re-arms the button (from an authored event): the cap is free to rise, and its rise releases the button.</summary>
    public void Restore()
    {
        if (Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.GetComponent<Rigidbody>() is { } cap)
        {
            cap.IsKinematic = false;
            cap.WakeUp();
        }
    }
}
