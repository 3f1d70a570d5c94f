using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;
using Wobble.Game.Haptics;

namespace Wobble.Game.Vehicles;

/// <summary>
/// A water surface: the hamster walking in is wrapped in a bubble, which the joystick then steers.
/// While that bubble lives the water ignores further entries; when it pops, the joystick goes back
/// to the hamster, and a hamster that drops back in is wrapped again.
/// </summary>
public sealed class BubbleWater : Behaviour
{
    /// <summary>What is made when the hamster enters.</summary>
    public BubbleController? bubblePrefab;
    /// <summary>A second hamster that takes the entering one's place for the ride (optional).</summary>
    public HamsterController? hamsterNew;
    /// <summary>The water's own trigger; taken from this object at the first entry when unset.</summary>
    public Collider? coll;

    /// <summary>The bubble out now, or none.</summary>
    [NonSerialized] public BubbleController? bubble;

    protected override void OnTriggerEnter(Collider other)
    {
        // trigger calls reach a disabled behaviour too: disabled is "a bubble is out"
        if (!Enabled) return;
        coll ??= GetComponent<Collider>();
        if (!other.CompareTag(HamsterLayers.PlayerTag)) return;
        var hamster = other.GetComponentInParent<HamsterController>();
        var gc = GameController.instance;
        // a hamster whose attempt is being lost (or won) is not wrapped: a ride would outlive it
        if (gc is { Enabled: false } || (gc is not null && hamster is not null && hamster != gc.Hamster)) return;
        if (hamster is null)
        {
            Log.ErrorOnce($"'{other.GameObject.Path}' is tagged Player but has no HamsterController above it, so it cannot ride a bubble; tag only the hamster's own collider");
            return;
        }
        if (bubblePrefab is null)
        {
            Log.ErrorOnce($"water '{GameObject.Path}' has no bubblePrefab; set it to template:Bubble");
            return;
        }
        var at = other.Transform.Position;

        if (hamsterNew is not null && hamsterNew.GameObject.Name != hamster.GameObject.Name)
        {
            hamster.GameObject.SetActive(false);
            hamster = hamsterNew;
            hamster.Transform.Position = at;
            hamster.GameObject.SetActive(true);
            var skin = hamster.GetComponentInChildren<SkinnedMeshRenderer>();
            if (skin is not null && gc?.GetHamsterSkinMaterial() is { } fur) skin.SharedMaterial = fur;
            gc?.UpdateHamsterLook(hamster);
        }
        hamster.SetXY(0f, 0f);

        var made = GameObject.Instantiate(bubblePrefab, at, bubblePrefab.Transform.Rotation, gc?.GetTempContainer());
        var rider = hamster;
        made.OnBlow.Add(() => Popped(rider, made));
        bubble = made;
        made.Activate();

        Enabled = false;
        Vibro_Controller.instance?.Vibrate_Medium();
    }

    private void Popped(HamsterController hamster, BubbleController popped)
    {
        // the hamster may be gone already: a loss replaced it
        if (hamster.IsAlive && hamster.GameObject.ActiveInHierarchy && GameController.instance is { } gc) gc.SetActiveHamster(hamster, 0.5f);
        GameObject.Destroy(popped.GameObject);
        if (bubble == popped) bubble = null;
        if (!IsAlive) return;
        Enabled = true;
        // a collider that was off for a step reports entries again for whatever is still in the
        // water: off and on again within one step would be no change to the physics
        if (coll is not null)
        {
            coll.Enabled = false;
            stepsOff = 2;
        }
    }

    // physics steps until the trigger comes back on
    private int stepsOff;

    protected override void FixedUpdate()
    {
        if (stepsOff == 0 || --stepsOff > 0) return;
        if (coll is not null) coll.Enabled = true;
    }
}
