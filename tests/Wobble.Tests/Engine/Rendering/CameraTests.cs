/*
 * Checks how a camera maps world points to screen and viewport coordinates and back, and how
 * FollowCamera places a camera relative to its target. Each test creates a Runtime first, whose
 * screen size sets the pixel scale and aspect, then builds objects and compares positions within a
 * small tolerance. The follow tests advance time with Step and Advance, since the rig moves only
 * as the runtime runs, and judge it by where the target lands in the viewport.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Rig;

namespace Wobble.Tests.Engine.Rendering;

public class CameraTests
{
    /// <summary>
    /// Compares by distance, so the tolerance bounds the error of the whole vector and not of each
    /// component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The camera is moved off the origin and turned about two axes, so that a swapped axis or sign
    /// in the mapping shows up. Size and field of view are both set, so one helper serves both
    /// projections.
    /// </summary>
    private static Camera MakeCamera(bool orthographic)
    {
        var go = new GameObject("Cam");
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 4f;
        cam.FieldOfView = 60f;
        go.Transform.Position = new Vector3(1f, 2f, -10f);
        go.Transform.EulerAngles = new Vector3(15f, 20f, 0f);
        return cam;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WorldToScreenAndBackReturnsThePoint(bool orthographic)
    {
        using var rt = new Runtime { ScreenWidth = 1280, ScreenHeight = 720 };
        var cam = MakeCamera(orthographic);
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(3, -1, 5), new Vector3(-4, 2.5f, 12) })
        {
            // The z of the result is the depth in front of the camera; without it the way back
            // could not pick one point on the ray.
            var s = cam.WorldToScreenPoint(p);
            Near(p, cam.ScreenToWorldPoint(s));
            var v = cam.WorldToViewportPoint(p);
            Near(p, cam.ViewportToWorldPoint(v));
            // the ray through the screen point passes through the world point
            var ray = cam.ScreenPointToRay(s);
            // The dot product is the distance along the ray only because the direction has unit
            // length.
            var along = Vector3.Dot(p - ray.Origin, ray.Direction);
            Near(p, ray.GetPoint(along));
        }
    }

    [Fact]
    public void ViewportAxesMatchThePicture()
    {
        using var rt = new Runtime { ScreenWidth = 1280, ScreenHeight = 720 };
        var go = new GameObject("Cam");
        var cam = go.AddComponent<Camera>();
        go.Transform.Position = new Vector3(0, 0, -10);
        // a camera at z −10 looking along +z sees +x on the right and +y at the top (screen y grows downwards)
        var centre = cam.WorldToViewportPoint(Vector3.Zero);
        // The third component is the distance along the view axis: from z −10 to 0 is 10.
        Near(new Vector3(0.5f, 0.5f, 10f), centre);
        Assert.True(cam.WorldToViewportPoint(new Vector3(1, 0, 0)).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 1, 0)).Y < 0.5f);
        // the top edge of the view at distance d is tan(fov/2)·d above the axis
        float top = MathF.Tan(30f * EulerMath.Deg2Rad) * 10f;
        Near(new Vector3(0, top, 0), cam.ViewportToWorldPoint(new Vector3(0.5f, 0f, 10f)));
        // The top edge is pixel row 0, and 640 is half of the 1280 wide screen.
        Near(new Vector3(640, 0, 10), cam.WorldToScreenPoint(new Vector3(0, top, 0)));
        // a render target decides the pixel size
        cam.TargetTexture = new RenderTexture(200, 100);
        Near(new Vector3(100, 50, 10), cam.WorldToScreenPoint(Vector3.Zero));
    }

    [Theory]
    [InlineData(0.5f, 10f)]
    [InlineData(0.3f, 8f)]
    [InlineData(0.8f, 14f)]
    public void FollowCameraFramesTheTargetAtScreenXAndDistance(float screenX, float distance)
    {
        using var rt = new Runtime { ScreenWidth = 1280, ScreenHeight = 720 };
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(3, 1, 7);
        var rig = new GameObject("Rig");
        rig.AddComponent<Camera>();
        rig.Transform.EulerAngles = new Vector3(20, -30, 0);
        var follow = rig.AddComponent<FollowCamera>();
        follow.Follow = target.Transform;
        follow.ScreenX = screenX;
        follow.CameraDistance = distance;
        follow.Damping = 0.2f;
        // The first step must place the rig at its framing at once, even though Damping is set.
        rt.Step(1f / 60f);
        var cam = rig.GetComponent<Camera>()!;
        var v = cam.WorldToViewportPoint(target.Transform.Position);
        Near(new Vector3(screenX, 0.5f, distance), v);

        // the target moves: the rig eases after it and settles on the same framing
        target.Transform.Position += new Vector3(5, 0, 2);
        rt.Step(1f / 60f);
        Assert.True(Vector3.Distance(rig.Transform.Position, follow.FramedPosition()) > 0.1f, "damping should not snap");
        // Three seconds are 15 times the damping time of 0.2, enough for the remaining offset to
        // fall below the tolerance.
        rt.Advance(3f);
        Near(new Vector3(screenX, 0.5f, distance), cam.WorldToViewportPoint(target.Transform.Position));

        // switched off, it leaves the camera where it is
        follow.Enabled = false;
        var before = rig.Transform.Position;
        target.Transform.Position += new Vector3(10, 0, 0);
        rt.Advance(0.5f);
        Near(before, rig.Transform.Position);
    }

    [Fact]
    public void FollowCameraDrivesAnotherObjectsCamera()
    {
        using var rt = new Runtime();
        var target = new GameObject("Target");
        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        var rig = new GameObject("Virtual");
        // The rig has no camera of its own, so its pose has to be carried over to the one in
        // Output.
        var follow = rig.AddComponent<FollowCamera>();
        follow.Follow = target.Transform;
        follow.Output = cam;
        rig.Transform.EulerAngles = new Vector3(30, 0, 0);
        rt.Step(1f / 60f);
        Near(rig.Transform.Position, camGo.Transform.Position);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(rig.Transform.Rotation, camGo.Transform.Rotation) > 0.9999f);
    }
}
