using Wobble.Engine.Core;
using Wobble.Engine.Rig;
using Wobble.Game.Flow;

namespace Wobble.Game.UI;

/// <summary>Level-design aid: keeps the progress measure of this object's position along a path, refreshed every <see cref="updateFreq"/> seconds.</summary>
public sealed class PercentAtPointInfo : Behaviour
{
    /// <summary>The last measured fraction of the path, 0 to 1.</summary>
    public float percent;
    public BezierPath? path;
    /// <summary>Seconds between measurements.</summary>
    public float updateFreq = 0.5f;
    [NonSerialized] public float timer;

    protected override void FixedUpdate()
    {
        timer += GameObject.Runtime.FixedDeltaTime;
        if (timer <= updateFreq) return;
        timer = 0f;
        if (path is not null) percent = GameController.GetPercentAtPointOnPath(path, Transform.Position, 0.01f);
    }
}
