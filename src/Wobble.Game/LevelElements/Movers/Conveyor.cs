using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rig;
using Wobble.Game.Haptics;
using Wobble.Game.Hamster;

namespace Wobble.Game.LevelElements.Movers;

/// <summary>
/// A belt of platforms running round a path: <see cref="count"/> copies of the item, evenly
/// spaced, each moved by <see cref="speed"/> of the path per rendered frame. The phone ticks
/// softly, at most every 0.3 s, while the player is in the conveyor's trigger.
/// </summary>
public sealed class Conveyor : Behaviour
{
    /// <summary>The loop the items run along.</summary>
    public BezierPath? path;
    /// <summary>One item (a platform with a rigid body); switched off once the copies exist, which go beside it.</summary>
    public GameObject? itemTemplate;
    public int count = 4;
    /// <summary>Path fraction added per rendered frame; negative runs backwards.</summary>
    public float speed = 0.002f;

    [NonSerialized] public List<Transform> itemList = new();
    [NonSerialized] public List<float> percentList = new();
    /// <summary>Seconds since the last vibration.</summary>
    public float hapticTimer;

    protected override void Start()
    {
        if (path is null || itemTemplate is null)
        {
            Log.Error($"conveyor '{GameObject.Path}' needs a path and an itemTemplate");
            return;
        }
        var parent = itemTemplate.Transform.Parent;
        float f = 0f;
        for (int i = 0; i < count; i++)
        {
            var copy = GameObject.Instantiate(itemTemplate, parent);
            copy.SetActive(true);
            copy.Transform.Position = path.GetPointAtFraction(f);
            copy.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            itemList.Add(copy.Transform);
            percentList.Add(f);
            f += 1f / count;
        }
        itemTemplate.SetActive(false);
    }

    protected override void Update()
    {
        if (path is null) return;
        for (int i = 0; i < itemList.Count; i++)
        {
            float f = percentList[i] + speed;
            bool wrapped = false;
            if (f >= 1f) { f = 0f; wrapped = true; }
            // only a backward belt wraps at the start: a still one must not jump between the ends
            else if (speed < 0f && f <= 0.0001f) { f = 1f; wrapped = true; }
            percentList[i] = f;
            var item = itemList[i];
            if (!item.IsAlive) continue;
            var point = path.GetPointAtFraction(f);
            var body = item.GameObject.GetComponent<Rigidbody>();
            if (body is null) item.Position = point;
            // a wrap on an open path is a jump: placed, not driven there at a speed that flings riders
            else if (wrapped) { body.Position = point; item.Position = point; }
            else body.MovePosition(point);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(HamsterLayers.PlayerTag)) return;
        hapticTimer += Time.FixedDeltaTime;
        if (hapticTimer > ForceSphere.HapticSeconds)
        {
            hapticTimer = 0f;
            Vibro_Controller.instance?.Vibrate_Soft();
        }
    }
}
