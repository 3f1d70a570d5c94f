using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Scenes;
using Wobble.Game.Hamster;

namespace Wobble.Game.Flow;

public sealed partial class GameController
{
    /// <summary>How far below the level's lowest ground the head may fall before the attempt is lost.</summary>
    public const float FallBelowGround = 12f;

    /// <summary>How far beyond the level's ground, sideways or in depth, the head may go before the attempt is lost.</summary>
    public const float LeaveMargin = 25f;

    // The box around the level's static ground, taken when the level is wired; empty when it has none.
    private Vector3 groundMin = new(float.NegativeInfinity), groundMax = new(float.PositiveInfinity);

    /// <summary>The lowest point of the level's static ground (negative infinity when the level has none).</summary>
    public float LowestGround => groundMin.Y;

    // the level whose ground was measured: measured again before the hamster is said to have left it
    private Scene? groundScene;

    private void MeasureGround(Scene scene)
    {
        groundScene = scene;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var root in scene.RootObjects)
            foreach (var c in root.GetComponentsInChildren<Collider>())
            {
                if (c.IsTrigger || c.AttachedRigidbody is { IsKinematic: false }) continue;
                var (lo, hi) = c.Bounds; // builds the level's shapes first
                if (!c.IsSimulated) continue;
                min = Vector3.Min(min, lo);
                max = Vector3.Max(max, hi);
            }
        bool any = min.X <= max.X;
        groundMin = any ? min : new Vector3(float.NegativeInfinity);
        groundMax = any ? max : new Vector3(float.PositiveInfinity);
    }

    /// <summary>
    /// Why the active hamster can no longer play on (its bodies went invalid, it fell far below
    /// the ground or left the level), or null while it can. Nothing else ends such an attempt, so
    /// without this the level would be stuck.
    /// </summary>
    public string? OutOfPlay(HamsterController hamster)
    {
        foreach (var body in hamster.Bodies)
        {
            if (body is null) continue;
            var p = body.Position;
            if (body.Invalidations > 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                return "its physics bodies became invalid";
        }
        var head = hamster.GetHeadPosition();
        if (!Outside(head)) return null;
        // ground built after the level was wired (a course laid out by code, a lift that moved) counts too
        if (groundScene is { } scene) MeasureGround(scene);
        if (head.Y < groundMin.Y - FallBelowGround) return "it fell below the level";
        if (Outside(head)) return "it left the level";
        return null;
    }

    private bool Outside(Vector3 head) =>
        head.Y < groundMin.Y - FallBelowGround ||
        head.X < groundMin.X - LeaveMargin || head.X > groundMax.X + LeaveMargin ||
        head.Z < groundMin.Z - LeaveMargin || head.Z > groundMax.Z + LeaveMargin;

    /// <summary>How far above the level's highest ground a ride (a bubble drifting up, a glider climbing) may go before the attempt is lost.</summary>
    public const float RiseAboveGround = 25f;

    /// <summary>
    /// Why a ride at <paramref name="position"/> can no longer come back into play (it drifted or
    /// flew out of the level, above it as well as below or beyond it), or null while it can.
    /// </summary>
    public string? OutOfPlay(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return "its physics bodies became invalid";
        if (!Outside(position) && position.Y <= groundMax.Y + RiseAboveGround) return null;
        if (groundScene is { } scene) MeasureGround(scene);
        if (position.Y < groundMin.Y - FallBelowGround) return "it fell below the level";
        if (position.Y > groundMax.Y + RiseAboveGround) return "it rose above the level";
        if (position.X < groundMin.X - LeaveMargin || position.X > groundMax.X + LeaveMargin ||
            position.Z < groundMin.Z - LeaveMargin || position.Z > groundMax.Z + LeaveMargin)
            return "it left the level";
        return null;
    }

    /// <summary>As <see cref="GuardHamster"/>, for the ride out now: nothing else ends a bubble that drifts away or a glider that flies off.</summary>
    private bool GuardVehicle()
    {
        if (vehicle is not { } ride || OutOfPlay(ride.VehiclePosition) is not { } why) return false;
        Log.Info($"ride lost in '{levelData?.sceneName}': {why}; the hamster comes back at the last checkpoint");
        obstacleToRestore = checkpointReturn.At(CheckPoint.position);
        LoseGame(1f);
        return true;
    }

    /// <summary>Loses an attempt the level cannot end by itself, as a death zone would, back at the last checkpoint.</summary>
    private bool GuardHamster()
    {
        // once the end is reached the ending holds the hamster (frozen, or walked by a scene)
        if (Ending || Hamster is not { } h || !h.GameObject.ActiveInHierarchy || OutOfPlay(h) is not { } why) return false;
        Log.Info($"hamster lost in '{levelData?.sceneName}': {why}; it comes back at the last checkpoint");
        obstacleToRestore = checkpointReturn.At(CheckPoint.position);
        LoseGame(1f);
        return true;
    }

    // the guards lose at most one life at a time (play is off until the respawn), so one will do
    private readonly CheckpointReturn checkpointReturn = new();

    /// <summary>The respawn of a loss no element caused: the checkpoint the hamster last passed.</summary>
    private sealed class CheckpointReturn : IRestorable
    {
        private Vector3 point;

        public CheckpointReturn At(Vector3 checkpoint)
        {
            point = checkpoint;
            return this;
        }

        public void Restore() { }
        public Vector3 GetRestorePoint() => point;
    }
}
