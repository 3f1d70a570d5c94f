using System.Globalization;
using System.Numerics;
using System.Reflection;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Storage;
using Wobble.Game.Hamster;
using Wobble.Game.Sandboxes;

namespace Wobble.Tests.Game.Hamster;

/// <summary>
/// The hamster's behaviour trials in its sandbox, in simulated time, for one set of proportions.
/// The sandbox tests assert on them; the tuning test runs them for variants given on the command line.
/// </summary>
public static class HamsterTrials
{
    public const float Frame = 1 / 60f;

    /// <summary>WOBBLE_HAMSTER_TRACE set: trials log the pose as they go.</summary>
    public static bool Tracing => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WOBBLE_HAMSTER_TRACE"));

    /// <summary>What one trial saw; <see cref="Log"/> holds a trace for failure messages.</summary>
    public sealed record Result(float Value, bool Upright, string Log);

    public static HamsterController Load(Runtime rt, HamsterShape? shape, Vector3? at = null)
    {
        Prefs.Use(new MemoryPreferences());
        Rng.Seed(3);
        rt.Scenes.Register(SandboxHamster.SceneName, r => SandboxHamster.Build(r, shape));
        rt.Scenes.LoadScene(SandboxHamster.SceneName);
        var hc = rt.Scenes.FindFirst<HamsterController>()!;
        if (at is { } p) Move(hc, p);
        rt.Step(Frame);
        return hc;
    }

    /// <summary>Moves the whole ragdoll by the offset that puts its root at <paramref name="p"/>.</summary>
    public static void Move(HamsterController hc, Vector3 p)
    {
        var delta = p - hc.Transform.Position;
        foreach (var rb in hc.GetComponentsInChildren<Rigidbody>())
        {
            rb.Position += delta;
            rb.Velocity = Vector3.Zero;
        }
    }

    /// <summary>Holds the stick for <paramref name="seconds"/>; <paramref name="each"/> sees every frame.</summary>
    public static void Hold(Runtime rt, HamsterController hc, float sx, float sy, float seconds, Action? each = null)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            hc.SetXY(sx, sy);
            rt.Step(Frame);
            each?.Invoke();
        }
    }

    /// <summary>Head over the middle spine, the spine over the leg, and the middle spine no more than 60° off vertical.</summary>
    public static bool Upright(HamsterController hc) =>
        hc.rBodyHead!.Position.Y > hc.rBodySpine2!.Position.Y
        && hc.rBodySpine2.Position.Y > hc.rBodyLeg!.Position.Y
        && hc.rBodySpine2.Transform.Up.Y > 0.5f;

    public static string Pose(HamsterController hc) =>
        FormattableString.Invariant(
            $"head {V(hc.rBodyHead!.Position)} spine2 {V(hc.rBodySpine2!.Position)} leg {V(hc.rBodyLeg!.Position)} arm {V(hc.rBodyArm!.Position)} ground {hc.legOnGround}/{hc.armOnGround}");

    private static string V(Vector3 v) => FormattableString.Invariant($"({v.X:0.00},{v.Y:0.00})");

    /// <summary>Stick fully forward for 5 s after half a second at rest: units the head moved the way it faces; upright = the head stayed above the spine every frame.</summary>
    public static Result Walk(HamsterShape? shape)
    {
        using var rt = new Runtime();
        var hc = Load(rt, shape);
        Hold(rt, hc, 0f, 0f, 0.5f);
        float startX = hc.GetHeadPosition().X;
        bool headUp = true;
        Hold(rt, hc, 1f, 0f, 5f, () => headUp &= hc.rBodyHead!.Position.Y > hc.rBodySpine2!.Position.Y);
        float walked = (hc.GetHeadPosition().X - startX) * hc.Direction;
        return new Result(walked, headUp && Upright(hc), Pose(hc));
    }

    /// <summary>Stick fully backward for 2 s: units the head moved against its facing.</summary>
    public static Result Back(HamsterShape? shape)
    {
        using var rt = new Runtime();
        var hc = Load(rt, shape);
        Hold(rt, hc, 0f, 0f, 0.5f);
        float startX = hc.GetHeadPosition().X;
        Hold(rt, hc, -1f, 0f, 2f);
        return new Result((startX - hc.GetHeadPosition().X) * hc.Direction, Upright(hc), Pose(hc));
    }

    /// <summary>Walks at the step from 1.5 units before it for up to 12 s: 1 over the step, 2 also up the slope.</summary>
    public static Result Climb(HamsterShape? shape)
    {
        using var rt = new Runtime();
        var hc = Load(rt, shape, new Vector3(SandboxHamster.StepX - 1.5f, 0, 0));
        float stage = 0;
        float t = 0;
        string log = "";
        while (t < 12f && stage < 2)
        {
            Hold(rt, hc, 1f, 0f, 0.5f);
            t += 0.5f;
            if (Tracing) log += FormattableString.Invariant($"\n    {t:0.0}s yAI {hc.y_AI:0.0} ") + Pose(hc);
            if (stage == 0 && hc.rBodyLeg!.Position.X > SandboxHamster.StepX + 0.5f) { stage = 1; log += FormattableString.Invariant($"step at {t:0.0}s; "); }
            if (hc.rBodyLeg!.Position.X > SandboxHamster.SlopeX + SandboxHamster.SlopeRun) { stage = 2; log += FormattableString.Invariant($"slope at {t:0.0}s; "); }
        }
        return new Result(stage, Upright(hc), log + Pose(hc));
    }

    /// <summary>Laid on its back (turned <paramref name="degrees"/> backwards, forwards when negative) with no input: seconds until it is upright with its feet down (NaN: not within 4 s).</summary>
    /// <param name="shape">The ragdoll's shape; the shipped template when null.</param>
    /// <param name="degrees">How far it is turned backwards.</param>
    /// <param name="at">Where the ragdoll stands before it is laid down (the sandbox's start when null).</param>
    /// <param name="tap">A stand-up tap as soon as it lies.</param>
    public static Result StandUp(HamsterShape? shape, float degrees = 90f, Vector3? at = null, bool tap = false)
    {
        using var rt = new Runtime();
        var hc = Load(rt, shape, at);
        Hold(rt, hc, 0f, 0f, 0.5f);
        LayOnBack(hc, degrees);
        rt.Step(Frame);
        if (tap) hc.StandUp();
        bool laid = !Upright(hc);
        string log = "laid " + Pose(hc);
        float t = 0;
        while (t < 4f && !(Upright(hc) && hc.legOnGround))
        {
            hc.SetXY(0f, 0f);
            rt.Step(Frame);
            t += Frame;
            if (Tracing && (int)MathF.Round(t / Frame) % 15 == 0)
                log += FormattableString.Invariant($"\n    {t:0.00}s timer {hc.standUpTimer:0.00} up {hc.rBodySpine2!.Transform.Up.X:0.00},{hc.rBodySpine2.Transform.Up.Y:0.00} ") + Pose(hc);
        }
        return new Result(laid && Upright(hc) && hc.legOnGround ? t : float.NaN, Upright(hc), log + "; then " + Pose(hc));
    }

    /// <summary>Turns the ragdoll <paramref name="degrees"/> backwards about its feet and sets it down with its lowest collider just above the floor it stood on.</summary>
    public static void LayOnBack(HamsterController hc, float degrees)
    {
        var bodies = hc.GetComponentsInChildren<Rigidbody>();
        float floor = LowestPoint(bodies); // standing: its feet are on the floor
        var pivot = hc.LegGroundCheckPoint!.Position;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * EulerMath.Deg2Rad);
        foreach (var rb in bodies)
        {
            rb.Position = pivot + Vector3.Transform(rb.Position - pivot, turn);
            rb.Rotation = turn * rb.Rotation;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        var lift = new Vector3(0f, floor + 0.02f - LowestPoint(bodies), 0f);
        foreach (var rb in bodies) rb.Position += lift;
    }

    private static float LowestPoint(Rigidbody[] bodies)
    {
        float lowest = float.MaxValue;
        foreach (var rb in bodies)
            foreach (var c in rb.GetComponentsInChildren<Collider>())
                if (c.AttachedRigidbody == rb) lowest = MathF.Min(lowest, c.Bounds.Min.Y);
        return lowest;
    }

    /// <summary>Walks 2 s, lets go for 1.5 s, then watches 5 s more: the largest distance of the head from where it was on letting go; upright = upright every frame.</summary>
    public static Result Settle(HamsterShape? shape)
    {
        using var rt = new Runtime();
        var hc = Load(rt, shape);
        Hold(rt, hc, 1f, 0f, 2f);
        Hold(rt, hc, 0f, 0f, 1.5f);
        var rest = hc.GetHeadPosition();
        float drift = 0;
        bool upright = true;
        string log = "";
        int frame = 0;
        Hold(rt, hc, 0f, 0f, 5f, () =>
        {
            if (Tracing && frame++ % 30 == 0)
                log += FormattableString.Invariant($"\n    v {hc.rBodyHead!.Velocity.X:0.00},{hc.rBodyHead.Velocity.Y:0.00} leg v {hc.rBodyLeg!.Velocity.X:0.00} w {hc.rBodyLeg.AngularVelocity.Z:0.00} fr {hc.limbFriction!.DynamicFriction} md {hc.moveDir.X:0.0},{hc.moveDir.Y:0.00} ") + Pose(hc);
            drift = MathF.Max(drift, Vector3.Distance(hc.GetHeadPosition(), rest));
            upright &= Upright(hc);
        });
        return new Result(drift, upright, log + Pose(hc));
    }

    /// <summary>
    /// Proportions with fields overridden by "Name=value,Name=x:y:z" (invariant numbers); an unknown
    /// name is an error that lists the known ones.
    /// </summary>
    public static HamsterShape Variant(string settings)
    {
        var shape = new HamsterShape();
        foreach (var pair in settings.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var kv = pair.Split('=', 2);
            var field = typeof(HamsterShape).GetField(kv[0], BindingFlags.Public | BindingFlags.Instance)
                ?? throw new ArgumentException($"HamsterShape has no field '{kv[0]}'; use one of: "
                    + string.Join(", ", typeof(HamsterShape).GetFields().Select(f => f.Name)));
            if (kv.Length < 2) throw new ArgumentException($"give '{kv[0]}' a value: {kv[0]}=1.5");
            object value = field.FieldType == typeof(Vector3)
                ? ParseVector(kv[1])
                : float.Parse(kv[1], CultureInfo.InvariantCulture);
            field.SetValue(shape, value);
        }
        return shape;
    }

    private static Vector3 ParseVector(string s)
    {
        var p = s.Split(':').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        if (p.Length != 3) throw new ArgumentException($"a vector is x:y:z, not '{s}'");
        return new Vector3(p[0], p[1], p[2]);
    }
}
