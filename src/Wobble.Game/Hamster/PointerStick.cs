using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Game.Game;

namespace Wobble.Game.Hamster;

/// <summary>
/// A minimal floating joystick for sandboxes until the game flow drives the hamster: the pointer
/// going down sets the centre, the drag's direction and length (clamped to one radius) become the
/// axes, and a short tap asks the hamster to stand up. Keyboard or gamepad axes steer too.
/// </summary>
public sealed class PointerStick : Behaviour
{
    /// <summary>Drag length for a full deflection, screen pixels.</summary>
    public float radius = 150f;
    /// <summary>A touch shorter than this is a tap, seconds.</summary>
    public float tapSeconds = 0.15f;
    public HamsterController? hamster;

    private Vector2 centre;
    private float touchDuration;
    private bool dragging;
    private bool keyed;

    protected override void Update()
    {
        if (hamster is null || !hamster.IsAlive) return;
        var input = GameObject.Runtime.GetSystem<InputSystem>();
        if (input.PointerWentDown)
        {
            centre = input.PointerPosition;
            touchDuration = 0f;
            dragging = true;
        }
        if (input.PointerHeld && dragging)
        {
            // screen y runs down; the stick's y runs up
            var delta = input.PointerPosition - centre;
            delta.Y = -delta.Y;
            float len = delta.Length();
            var axes = len < 1e-5f ? Vector2.Zero : delta / len * Math.Min(1f, len / radius);
            ((IControlable)hamster).SetXY(axes.X, axes.Y);
            touchDuration += Time.DeltaTime;
        }
        else if (input.PointerWentUp && dragging)
        {
            dragging = false;
            ((IControlable)hamster).SetXY(0f, 0f);
            if (touchDuration < tapSeconds) hamster.StandUp();
        }
        else if (!dragging && input.Stick != Vector2.Zero)
        {
            ((IControlable)hamster).SetXY(Math.Clamp(input.Stick.X, -1f, 1f), Math.Clamp(input.Stick.Y, -1f, 1f));
            keyed = true;
        }
        else if (keyed)
        {
            // keys let go: release the stick once
            keyed = false;
            ((IControlable)hamster).SetXY(0f, 0f);
        }
    }
}
