using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Rig;

namespace Wobble.Game.LevelElements.Switches;

/// <summary>Gives its object's mesh renderer a glass tube swept along the path on the same object, when it wakes.</summary>
public sealed class PathTube : Behaviour
{
    /// <summary>Units from the path to the glass.</summary>
    public float radius = 0.75f;

    protected override void Awake()
    {
        var path = GetComponent<BezierPath>();
        var rend = GetComponent<MeshRenderer>();
        if (path is null || rend is null || path.SegmentCount == 0)
        {
            Log.Error($"tube '{GameObject.Path}' needs a BezierPath with at least one segment and a MeshRenderer on its object");
            return;
        }
        rend.Mesh = TubeMesh.Sweep(path, radius);
    }
}
