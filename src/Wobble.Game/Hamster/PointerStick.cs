using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Game.Flow;

namespace Wobble.Game.Hamster;

/// <summary>
/// The sandboxes' joystick, with the game's feel (<see cref="StickTuning"/>, <see cref="KeyStick"/>):
/// the pointer going down sets the centre, the drag's direction and length (clamped to one radius)
/// become the axes, and a short tap asks the hamster to stand up. Keys and a gamepad steer too.
/// The game itself routes input through <see cref="GameController"/> to its control target.
/// </summary>
public sealed class PointerStick : Behaviour
{
    /// <summary>Drag length for a full deflection, screen pixels.</summary>
    public float radius = StickTuning.RadiusUnits;
    /// <summary>A touch shorter than this is a tap, seconds.</summary>
    public float tapSeconds = StickTuning.TapSeconds;
    public HamsterController? hamster;

    private readonly KeyStick keys = new();
    private Vector2 centre;
    private float touchDuration;
    private bool dragging;

    protected override void Update()
    {
        if (hamster is null || !hamster.IsAlive) return;
        IControlable target = hamster;
        var input = GameObject.Runtime.GetSystem<InputSystem>();
        if (keys.Step(input, dragging || input.PointerWentDown)) target.SetXY(keys.Axes.X, keys.Axes.Y);
        if (KeyStick.TapWentDown(input)) hamster.StandUp();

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
            target.SetXY(axes.X, axes.Y);
            touchDuration += Time.DeltaTime;
        }
        else if (input.PointerWentUp && dragging)
        {
            dragging = false;
            target.SetXY(0f, 0f);
            if (touchDuration < tapSeconds) hamster.StandUp();
        }
    }
}
