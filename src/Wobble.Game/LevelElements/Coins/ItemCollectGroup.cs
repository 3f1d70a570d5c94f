using Wobble.Engine.Core;
using Wobble.Engine.Rig;
using Wobble.Engine.Tweens;

namespace Wobble.Game.LevelElements.Coins;

/// <summary>A row of coins laid out along a path, first at its start, last at its end; their bobbing can ripple.</summary>
public sealed class ItemCollectGroup : Behaviour
{
    public BezierPath? path;
    /// <summary>The coin copied along the path (authored with autoStart off); switched off once the copies exist.</summary>
    public ItemCollect? itemTemplate;
    /// <summary>Number of coins, at least 2.</summary>
    public int itemCount = 5;
    /// <summary>Seconds between the starts of two neighbouring coins' bobbing; 0 starts all at once.</summary>
    public float stepDelay;

    [NonSerialized] public readonly List<ItemCollect> items = new();

    protected override void Start()
    {
        if (path is null || itemTemplate is null) return;
        // one coin would sit at 0 / 0 along the path; keep it at the start instead
        int last = Math.Max(1, itemCount - 1);
        for (int i = 0; i < itemCount; i++)
        {
            var copy = GameObject.Instantiate(itemTemplate, Transform);
            copy.GameObject.SetActive(true);
            copy.Transform.Position = path.GetPointAtFraction(i / (float)last);
            copy.Init();
            items.Add(copy);
            if (stepDelay != 0f)
            {
                var coin = copy;
                Tween.DelayedCall(stepDelay * i, () =>
                {
                    if (coin.IsAlive && coin.GameObject.ActiveSelf) coin.StartFloat();
                }).SetTarget(this);
            }
            else copy.StartFloat();
        }
        itemTemplate.GameObject.SetActive(false);
    }
}
