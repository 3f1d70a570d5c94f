using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;

namespace Wobble.Game.LevelElements.Movers;

/// <summary>
/// An authoring aid: when its scene or template copy is loaded, it drops its object onto the
/// surface below (a ray straight down, up to 100 units), 0.01 above it, and can turn it to face
/// into the surface. Nothing calls it while the game runs.
/// </summary>
public sealed class Snap : Behaviour
{
    /// <summary>Farthest drop, units.</summary>
    public const float MaxDrop = 100f;

    /// <summary>Layers the ray may land on (bits of layer indices); "Default" by default.</summary>
    public int snapLayer = 1;
    /// <summary>Turn the object so that its forward points into the surface.</summary>
    public bool calcSurfaceNormal;
    public bool keepRotX, keepRotY, keepRotZ;

    [NonSerialized] public bool snapped;

    // At the start of the first frame after the load: by then every collider of the scene is in
    // the world (during the wake, later objects' colliders may not be), and nothing has moved yet
    protected override void Start() => SnapSurface();

    /// <summary>Drops the object onto what lies below it; without a hit nothing changes.</summary>
    public void SnapSurface()
    {
        if (!FindSurface(out var hit)) return;
        Transform.Position = hit.Point + new Vector3(0f, 0.01f, 0f);
        if (calcSurfaceNormal)
        {
            var before = Transform.LocalEulerAngles;
            Transform.Rotation = EulerMath.LookRotation(-hit.Normal, Vector3.UnitY);
            var after = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(keepRotX ? before.X : after.X, keepRotY ? before.Y : after.Y, keepRotZ ? before.Z : after.Z);
        }
        snapped = true;
    }

    /// <summary>The first surface below that is not part of this object (zones and other triggers are not surfaces).</summary>
    private bool FindSurface(out RaycastHit hit)
    {
        var from = Transform.Position;
        float left = MaxDrop;
        for (int i = 0; i < 8 && left > 0f; i++)
        {
            if (!Physics.Raycast(from, -Vector3.UnitY, out hit, left, snapLayer, QueryTriggerInteraction.Ignore)) return false;
            var t = hit.Transform;
            if (t is null || (t != Transform && !t.IsChildOf(Transform))) return true;
            // its own collider: look on below it
            float step = MathF.Max(hit.Distance, 0f) + 0.02f;
            from -= new Vector3(0f, step, 0f);
            left -= step;
        }
        hit = default;
        return false;
    }
}
