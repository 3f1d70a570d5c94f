/*
 * Builds a hamster from the template in a fresh runtime for each test, feeds it stick input
 * through SetXY, steps the simulation and asserts on the controller's public state. Standing has
 * to run first, since it defines the layers, lays the floor and builds the rig, and input has to
 * be set before the step that acts on it. The tests cover how the stick maps to the drive, what
 * ground contact allows, the speed cap, and the rig's names, layers and constraints.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Hamster;

namespace Wobble.Tests.Game.Hamster;

public class HamsterControllerTests
{
    private const float Frame = 1 / 60f;

    /// <summary>A hamster standing on a wide floor (or hanging in the air), settled for half a second.</summary>
    private static HamsterController Standing(Runtime rt, bool floor = true)
    {
        HamsterLayers.EnsureDefined();
        rt.BeginBatch();
        if (floor)
        {
            var ground = new GameObject("Floor");
            // The box is 1 high and centred at -0.5, so its top lies at y = 0, the height at which
            // the hamster is built.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 4f);
        }
        rt.EndBatch();
        var hc = HamsterTemplate.Build(floor ? Vector3.Zero : new Vector3(0, 20f, 0));
        // On the floor, half a second lets the ragdoll come to rest. In the air one frame is
        // enough, and a longer wait would only add falling speed.
        rt.Advance(floor ? 0.5f : Frame);
        return hc;
    }

    /// <summary>
    /// Idle still names the head as the mover, so friction and walk speed are what tell it apart
    /// from Forward.
    /// </summary>
    public enum Mode { Idle, Forward, Backward }

    /// <summary>
    /// The expected x is stick times facing times 1.5: stick -1 with facing -1 gives 1.5, which is
    /// forward. A light pull of -0.3 gives -0.45 and still counts as idle. NaN in the last column
    /// means the row has no drive to compare.
    /// </summary>
    [Theory]
    // facing, stick x, stick y → x, y, mode, world x of the drive
    [InlineData(1, 0f, 0f, 0f, 0.25f, Mode.Idle, float.NaN)]
    [InlineData(-1, -1f, 0f, 1.5f, 0.25f, Mode.Forward, -4.5f)]
    [InlineData(1, -0.3f, 0f, -0.45f, 0.25f, Mode.Idle, float.NaN)]
    [InlineData(1, 1f, 1f, 1.5f, 1.55f, Mode.Forward, 4.5f)]
    [InlineData(1, -1f, 0f, -1.5f, 0.25f, Mode.Backward, -3f)]
    public void TheStickMapsToTheDriveByTheFacing(int facing, float sx, float sy, float x, float y, Mode mode, float driveX)
    {
        using var rt = new Runtime();
        var hc = Standing(rt);
        hc.direction = facing;
        hc.y_AI = 0f;
        hc.SetXY(sx, sy);
        // SetXY alone sets x and y, so they are checked before the step; the mover, friction and
        // moveDir are read after it.
        Assert.Equal(x, hc.x, 4);
        Assert.Equal(y, hc.y, 4);
        rt.Step(Frame);
        switch (mode)
        {
            case Mode.Forward:
                Assert.Same(hc.rBodyHead, hc.rBodyMover);
                Assert.Equal(0f, hc.limbFriction!.DynamicFriction);
                break;
            case Mode.Backward:
                Assert.Same(hc.rBodyLeg, hc.rBodyMover);
                Assert.Equal(0f, hc.limbFriction!.DynamicFriction);
                break;
            default:
                Assert.Same(hc.rBodyHead, hc.rBodyMover);
                Assert.Equal(10f, hc.limbFriction!.DynamicFriction);
                Assert.Equal(0f, hc.legIK!.walkSpeed);
                // the head spring leans it forward by the facing
                Assert.Equal(0.3f * facing, hc.moveDir.X, 4);
                break;
        }
        if (!float.IsNaN(driveX)) Assert.Equal(driveX, hc.moveDir.X, 4);
        // Holds for the idle rows as well, even the one with a centred stick.
        Assert.True(hc.InMotion());
    }

    [Fact]
    public void ReleasingLeavesTheClimbAssistAsItWas()
    {
        using var rt = new Runtime();
        var hc = Standing(rt);
        hc.SetXY(0f, 0f);
        // Set after the stick is released, so the twelve frames that follow would show any decay
        // or reset; the comparison has no tolerance.
        hc.y_AI = 2f;
        rt.Advance(0.2f);
        Assert.Equal(2f, hc.y_AI);
    }

    [Fact]
    public void AnAirborneHamsterIsNotDriven()
    {
        using var rt = new Runtime();
        var hc = Standing(rt, floor: false);
        for (int i = 0; i < 20; i++)
        {
            hc.SetXY(1f, 1f);
            rt.Step(Frame);
            Assert.False(hc.legOnGround || hc.armOnGround);
        }
        // a driven head would be pushed forward to maxSpeed at once
        Assert.True(hc.rBodyHead!.Velocity.X < 0.5f, $"head pushed to {hc.rBodyHead.Velocity}");
    }

    [Fact]
    public void StandUpWithALimbOnTheGroundDoesNothing()
    {
        using var rt = new Runtime();
        var hc = Standing(rt);
        Assert.True(hc.legOnGround || hc.armOnGround);
        // Vector3 is a value type, so this keeps the velocity from before the call while the body
        // moves on.
        var before = hc.rBodyLeg!.Velocity;
        hc.StandUp();
        rt.Step(Frame);
        Assert.True(hc.rBodyLeg.Velocity.Y - before.Y < 0.4f, "no stand-up push");
    }

    [Fact]
    public void TheDrivenBodyNeverLeavesTheDriveFasterThanMaxSpeed()
    {
        using var rt = new Runtime();
        var hc = Standing(rt);
        for (int i = 0; i < 120; i++)
        {
            // Reversing the stick at frame 60 puts both drive directions, and the change between
            // them, under the cap. Airborne frames are skipped.
            hc.SetXY(i < 60 ? 1f : -1f, 1f);
            rt.Step(Frame);
            if (hc.legOnGround || hc.armOnGround)
                Assert.True(hc.rBodyMover!.Velocity.Length() <= hc.maxSpeed + 1e-3f, $"{hc.rBodyMover.Velocity.Length()} at frame {i}");
        }
    }

    [Fact]
    public void TheRigCarriesTheNamesTheGameLooksUp()
    {
        using var rt = new Runtime();
        var hc = Standing(rt);
        var root = hc.Transform;
        Assert.Equal("Hamster 0", hc.GameObject.Name);
        // Sibling order is part of the contract here: a child inserted ahead of Spine_2 fails this
        // even if all names stay the same.
        Assert.Equal("Spine_2", root.GetChild(2).GameObject.Name);
        Assert.Same(root, root.Find("Spine_1")!.Parent);
        Assert.NotNull(hc.GetSkinRend());
        Assert.Same(hc.GetHeadTrans(), root.Find("Head"));
        Assert.Equal("Face", root.Find("Head")!.GetChild(0).GetChild(0).GameObject.Name);
        Assert.NotNull(hc.Ear_L);
        Assert.NotNull(hc.Ear_R);
        Assert.Equal("Private_Friction_Hamster 0", hc.limbFriction!.Name);
        int bodyPart = Layers.NameToLayer("BodyPart");
        foreach (var c in hc.GetComponentsInChildren<Collider>())
        {
            Assert.Equal(bodyPart, c.GameObject.Layer);
            Assert.NotNull(c.GetComponent<BodyPartInfo>());
        }
        Assert.Single(hc.GetComponentsInChildren<Collider>(), c => c.CompareTag("Player"));
        // What stays free is movement in x and y and rotation about z, which keeps the ragdoll in
        // its plane.
        Assert.Equal(RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY, hc.rBodyArm!.Constraints);
        // Comes last because it clears the constraints that the line above checks.
        hc.DisableRigidConstraints();
        Assert.All(hc.GetComponentsInChildren<Rigidbody>(), rb => Assert.Equal(RigidbodyConstraints.None, rb.Constraints));
    }
}
