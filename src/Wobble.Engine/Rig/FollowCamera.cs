using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Engine.Rig;

/// <summary>
/// A virtual camera that frames a target: in late update it places its own object so that
/// <see cref="Follow"/> sits <see cref="CameraDistance"/> units in front of it along its forward,
/// at <see cref="ScreenX"/> across the picture (0 left … 1 right) and <see cref="ScreenY"/> down
/// it (0 top … 1 bottom), easing there with <see cref="Damping"/>; then it copies its pose to
/// <see cref="Output"/> (the camera it drives; the camera on its own object when none is set).
/// Its own rotation is the view's rotation: set or tween its local rotation to turn the view.
/// A disabled rig, or one with nothing to follow, leaves the camera where it is.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? Follow;
    /// <summary>0 left … 1 right: where the target sits across the picture.</summary>
    public float ScreenX = 0.5f;
    /// <summary>0 top … 1 bottom: where the target sits down the picture.</summary>
    public float ScreenY = 0.5f;
    /// <summary>Units from the camera to the target along the view's forward.</summary>
    public float CameraDistance = 10f;
    /// <summary>Seconds to close most of the gap to the framed position (about 95% in three times this); 0 snaps.</summary>
    public float Damping = 0.15f;
    /// <summary>Extra world offset added to the target's position, in units.</summary>
    public Vector3 TargetOffset;
    /// <summary>The camera moved with the rig; none means the camera on the rig's object.</summary>
    public Camera? Output;

    private bool placed;

    /// <summary>The camera the rig drives now.</summary>
    public Camera? OutputCamera => Output.Alive() ? Output : GetComponent<Camera>();

    protected override void OnEnable() => placed = false;

    protected override void LateUpdate() => Step(GameObject.Runtime.DeltaTime);

    /// <summary>Where the rig's object goes to frame the target exactly (no damping).</summary>
    public Vector3 FramedPosition()
    {
        if (Follow is null) return Transform.Position;
        var rot = Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var cam = OutputCamera;
        float halfH, halfW;
        if (cam is { Orthographic: true })
        {
            halfH = cam.OrthographicSize;
            halfW = halfH * cam.Aspect;
        }
        else
        {
            float fov = cam?.FieldOfView ?? 60f;
            float aspect = cam?.Aspect ?? 16f / 9f;
            halfH = MathF.Tan(fov * 0.5f * EulerMath.Deg2Rad) * CameraDistance;
            halfW = halfH * aspect;
        }
        var target = Follow.Position + TargetOffset;
        // the target appears (ScreenX − 0.5) × width to the right of the centre, so the camera sits that far to its left
        return target - forward * CameraDistance
               - right * ((ScreenX - 0.5f) * 2f * halfW)
               + up * ((ScreenY - 0.5f) * 2f * halfH);
    }

    /// <summary>Moves the rig by one frame of <paramref name="seconds"/>.</summary>
    public void Step(float seconds)
    {
        if (Follow is null || !Follow.IsAlive) return;
        var goal = FramedPosition();
        if (!placed || Damping <= 0f || seconds <= 0f)
        {
            Transform.Position = goal;
            placed = true;
        }
        else
        {
            // frame-rate independent exponential ease
            float k = 1f - MathF.Exp(-seconds / Damping);
            Transform.Position = Vector3.Lerp(Transform.Position, goal, k);
        }
        var cam = OutputCamera;
        if (cam is not null && cam.Transform != Transform)
            cam.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
    }

    /// <summary>Jumps to the framed position at once (after a respawn, say).</summary>
    public void Snap()
    {
        placed = false;
        Step(0f);
    }
}
