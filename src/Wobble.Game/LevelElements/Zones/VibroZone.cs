using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Haptics;

namespace Wobble.Game.LevelElements.Zones;

/// <summary>One haptic pulse of <see cref="vibroLevel"/> when a collider tagged <see cref="tag"/> enters; once by default.</summary>
public sealed class VibroZone : Behaviour
{
    public string tag = "";
    public Vibro_Controller.VibroLevel vibroLevel = Vibro_Controller.VibroLevel.Medium;
    public bool once = true;
    public AuthoredEvent OnTrigEnter = new();
    public bool trigerred;

    protected override void OnTriggerEnter(Collider other)
    {
        if (once && trigerred) return;
        // an empty tag is an unfinished zone: it must never fire on everything
        if (string.IsNullOrEmpty(tag) || !other.CompareTag(tag)) return;
        Vibro_Controller.instance?.Vibrate(vibroLevel);
        OnTrigEnter.Invoke();
        trigerred = true;
    }
}
