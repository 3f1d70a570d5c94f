using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Physics;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;
using Wobble.Game.Vehicles;

namespace Wobble.Game.Autoplay;

/// <summary>
/// How the bot rides: a bubble is dragged forward and up or down, a glider is held to climb and let
/// go to sink, each towards a height that keeps the ride clear of what comes next (solid ground and
/// walls, found by their colliders, and the marks that say keep out) and through the boosters. The
/// height is chosen over a window from the ride to the end of the next thing ahead; a bubble waits
/// short of it until it is at that height, a glider cannot wait.
/// </summary>
public sealed class RidePilot
{
    /// <summary>Pixels of drag for a full push of the joystick.</summary>
    private const float FullDrag = 120f;
    /// <summary>Units kept between the ride and anything it must miss.</summary>
    private const float Clearance = 0.35f;

    private readonly List<(Vector3 Min, Vector3 Max, bool Through)> marks = new();
    private object? markedFor;

    /// <summary>Steers the ride out now, if any; false when the hamster is on its own legs.</summary>
    public bool Drive(GameController gc, ScriptedInput input, Vector2 anchor)
    {
        switch (gc.vehicle)
        {
            case BubbleController { Popped: false, rBody: { } body } bubble:
                Gather(bubble);
                SteerBubble(body, input, anchor);
                return true;
            case FlyCannon cannon:
                // swallowed, waiting for the shot, or falling after the break: nothing to steer
                if (cannon.flyHamster is { Flying: true, playerRigidbody: { } glider } plane)
                {
                    Gather(plane);
                    FlyGlider(glider, input, anchor);
                }
                else input.Release();
                return true;
            default:
                markedFor = null;
                return false;
        }
    }

    // bubble: half its width, and its reach below and above its body's centre
    private const float BubbleHalf = 1.6f, BubbleDown = 1.6f, BubbleUp = 1.6f;
    /// <summary>The downward push (of a full one) that about cancels the shipped bubble's lift with a hamster inside.</summary>
    private const float HoldDown = 0.35f;
    // glider: the sail is the body; the hamster hangs below it
    private const float GliderHalf = 1.0f, GliderDown = 2.7f, GliderUp = 0.4f;
    /// <summary>Units ahead a glider looks at least: it cannot stop, so it must start climbing early.</summary>
    private const float GliderAhead = 4f;

    private void SteerBubble(Rigidbody body, ScriptedInput input, Vector2 anchor)
    {
        var p = body.Position;
        var (target, ready) = TargetHeight(p, BubbleHalf, BubbleDown, BubbleUp, 0f);
        // a push against its drift: the error in units, damped by its climb, less the part of a push
        // that holds a bubble (with its hamster) against its own buoyancy
        float y = Math.Clamp((target - p.Y) * 2.5f - body.Velocity.Y * 0.8f - HoldDown, -1f, 1f);
        float x = ready ? 1f : -0.2f;
        if (!input.PointerDown)
        {
            input.Press(anchor);
            return;
        }
        // screen y runs down
        input.MoveTo(anchor + new Vector2(x, -y) * FullDrag);
    }

    private void FlyGlider(Rigidbody body, ScriptedInput input, Vector2 anchor)
    {
        var p = body.Position;
        var (target, _) = TargetHeight(p, GliderHalf, GliderDown, GliderUp, GliderAhead);
        if (target > p.Y + 0.1f) input.Press(anchor);
        else input.Release();
    }

    /// <summary>
    /// The height for the ride's centre, and whether it may go on (it is at a height that clears
    /// what comes next, or that is still far enough off), given its half width, its reach below and
    /// above its centre, and how far ahead it looks at least. What the ride is over now bounds the
    /// height it may take; the next thing ahead (with whatever overlaps it) chooses it.
    /// </summary>
    private (float Target, bool Ready) TargetHeight(Vector3 p, float half, float down, float up, float ahead)
    {
        float w = half + Clearance;
        float floor = float.PositiveInfinity, ceiling = float.NegativeInfinity;
        float nextStart = float.PositiveInfinity;
        foreach (var m in marks)
        {
            floor = MathF.Min(floor, m.Min.Y);
            ceiling = MathF.Max(ceiling, m.Max.Y);
            if (m.Min.X > p.X + w && m.Min.X < nextStart) nextStart = m.Min.X;
        }
        if (float.IsPositiveInfinity(floor)) return (p.Y, true);
        // the out-of-play guard ends a ride far above the ground: stay well inside that
        ceiling = MathF.Min(ceiling + 6f, ceiling + GameController.RiseAboveGround - 4f);

        var now = Free(p.X - w, p.X + w, floor, ceiling, down, up, out float? aimNow);
        var nowBand = Containing(now, p.Y) ?? Nearest(now, p.Y);
        if (aimNow is { } a0) return (Math.Clamp(a0, nowBand.Lo, nowBand.Hi), true);
        if (float.IsPositiveInfinity(nextStart))
            return (Math.Clamp(p.Y, nowBand.Lo + Margin(nowBand), nowBand.Hi - Margin(nowBand)), true);

        // the way into the next thing (a long floor is met again, piece by piece, as the ride goes on)
        float to = MathF.Max(nextStart + 2f * w, p.X + ahead);
        var next = Free(nextStart - w, to, floor, ceiling, down, up, out float? aim);
        if (next.Count == 0) return (p.Y, true);
        (float Lo, float Hi) band;
        float desired;
        if (aim is { } a && Containing(next, a) is { } aimBand)
        {
            band = aimBand;
            desired = a;
        }
        else
        {
            band = Nearest(next, p.Y);
            desired = Math.Clamp(p.Y, band.Lo + Margin(band), band.Hi - Margin(band));
        }
        // it may go on while where it will be in a moment is free at its height
        bool clear = Containing(Free(p.X - w, p.X + w + 1f, floor, ceiling, down, up, out _), p.Y) is not null;
        return (Math.Clamp(desired, nowBand.Lo, nowBand.Hi), clear);
    }

    private static float Margin((float Lo, float Hi) band) => MathF.Min(0.4f, (band.Hi - band.Lo) * 0.5f);

    /// <summary>The free heights for the ride's centre over x from <paramref name="from"/> to <paramref name="to"/>, and the height of a mark to go through there.</summary>
    private List<(float Lo, float Hi)> Free(float from, float to, float floor, float ceiling, float down, float up, out float? through)
    {
        var blocked = new List<(float Lo, float Hi)>();
        through = null;
        foreach (var m in marks)
        {
            if (m.Max.X < from || m.Min.X > to) continue;
            if (m.Through) through ??= (m.Min.Y + m.Max.Y) * 0.5f;
            else blocked.Add((m.Min.Y - up - Clearance, m.Max.Y + down + Clearance));
        }
        blocked.Sort((a, b) => a.Lo.CompareTo(b.Lo));
        var free = new List<(float Lo, float Hi)>();
        float lo = floor + down;
        foreach (var (bLo, bHi) in blocked)
        {
            if (bLo > lo) free.Add((lo, bLo));
            lo = MathF.Max(lo, bHi);
        }
        if (ceiling > lo) free.Add((lo, ceiling));
        return free;
    }

    private static (float Lo, float Hi)? Containing(List<(float Lo, float Hi)> bands, float y)
    {
        foreach (var b in bands)
            if (y >= b.Lo && y <= b.Hi) return b;
        return null;
    }

    /// <summary>The band nearest to <paramref name="y"/>, preferring bands wide enough to hold the ride with some play; everything when there is none.</summary>
    private static (float Lo, float Hi) Nearest(List<(float Lo, float Hi)> bands, float y)
    {
        (float Lo, float Hi) best = (float.NegativeInfinity, float.PositiveInfinity);
        float bestGap = float.PositiveInfinity;
        foreach (var f in bands)
        {
            float gap = y < f.Lo ? f.Lo - y : y > f.Hi ? y - f.Hi : 0f;
            if (f.Hi - f.Lo < 0.3f) gap += 50f;
            if (gap < bestGap) { bestGap = gap; best = f; }
        }
        return best;
    }

    /// <summary>What the ride must miss or go through, taken once per ride.</summary>
    private void Gather(Behaviour ride)
    {
        if (markedFor == ride) return;
        markedFor = ride;
        marks.Clear();
        int bodyPart = HamsterLayers.BodyPartLayer;
        int vehicle = Layers.NameToLayer(HamsterLayers.VehicleName);
        foreach (var c in ride.GameObject.Runtime.Scenes.FindAll<Collider>(false))
        {
            if (!c.Enabled || c.IsTrigger || c.Layer == bodyPart || c.Layer == vehicle) continue;
            // the cannon's own parts stand behind a glider it fired
            if (c.GetComponentInParent<FlyCannon>() is not null) continue;
            var (min, max) = c.Bounds;
            marks.Add((min, max, false));
        }
        foreach (var b in ride.GameObject.Runtime.Scenes.FindAll<Behaviour>(false))
            if (b is IAutoplayRideMark mark && b.Enabled)
            {
                var (min, max) = mark.RideArea;
                marks.Add((min, max, mark.RideThrough));
            }
    }
}
