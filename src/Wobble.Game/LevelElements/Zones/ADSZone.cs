using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;

namespace Wobble.Game.LevelElements.Zones;

/// <summary>
/// Takes the joystick away around an interstitial request: the hamster stops, its input is
/// zeroed, and control comes back when the request is done (at once when nothing is shown). The
/// touch held through the zone no longer steers; the next one does.
/// </summary>
public sealed class ADSZone : Behaviour
{
    public string tag = "";
    public bool once = true;
    public AuthoredEvent OnTrigEnter = new();
    public bool trigerred;

    // the hamster stopped for the request under way, and the continuation kept in a field, so
    // an entry makes no closure
    private HamsterController? stopped;
    private GameController? requester;
    private Action? giveBack;

    protected override void Start() => giveBack = GiveBack;

    protected override void OnTriggerEnter(Collider other)
    {
        if (once && trigerred) return;
        if (string.IsNullOrEmpty(tag) || !other.CompareTag(tag)) return;
        if (GameController.instance is { } gc && gc.Hamster is { } hamster)
        {
            hamster.Enabled = false;
            gc.RemoveControl(true);
            (stopped, requester) = (hamster, gc);
            gc.RequestInterstitial(giveBack ??= GiveBack);
        }
        OnTrigEnter.Invoke();
        trigerred = true;
    }

    private void GiveBack()
    {
        if (stopped is { IsAlive: true } hamster) hamster.Enabled = true;
        // the hamster in play by then: a loss during a long interstitial has brought a fresh one
        if (requester is { IsAlive: true } gc && gc.Hamster is { IsAlive: true } current)
        {
            current.Enabled = true;
            gc.controlTarget = current;
        }
    }
}
