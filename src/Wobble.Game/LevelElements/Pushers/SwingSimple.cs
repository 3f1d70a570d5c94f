using System.Collections;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Scheduling;
using Wobble.Game.Autoplay;

namespace Wobble.Game.LevelElements.Pushers;

/// <summary>
/// A body on a hinge driven to and fro: for <see cref="timeSwing"/> seconds each frame adds a
/// little spin one way (capped at <see cref="maxVelocity"/>), then it stops, rests
/// <see cref="delaySwing"/> seconds and is driven the other way.
/// </summary>
public sealed class SwingSimple : Behaviour, IAutoplayGate
{
    /// <summary>Angular velocity (radians per second) added per frame.</summary>
    public float forceSwing = 0.1f;
    /// <summary>Seconds of one driven half-swing.</summary>
    public float timeSwing = 2f;
    /// <summary>Seconds of rest at the end of each half-swing.</summary>
    public float delaySwing = 0.2f;
    /// <summary>Cap on the angular speed (radians per second).</summary>
    public float maxVelocity = 1f;
    public int dir = 1;
    public Rigidbody? rBody;
    public float timer;

    protected override void Awake()
    {
        rBody ??= GetComponent<Rigidbody>();
        StartCoroutine(nameof(IE_Swing), IE_Swing());
    }

    private IEnumerator IE_Swing()
    {
        var rest = new WaitForSeconds(delaySwing);
        while (true)
        {
            // driven per rendered frame, not per physics step
            while (timer < timeSwing)
            {
                timer += Time.DeltaTime;
                if (rBody is not null)
                {
                    rBody.AddTorque(new Vector3(0f, 0f, forceSwing * dir), ForceMode.VelocityChange);
                    var w = rBody.AngularVelocity;
                    if (w.LengthSquared() > maxVelocity * maxVelocity) rBody.AngularVelocity = Vector3.Normalize(w) * maxVelocity;
                }
                yield return null;
            }
            if (rBody is not null) rBody.AngularVelocity = Vector3.Zero;
            rest.Seconds = delaySwing;
            yield return rest;
            timer = 0f;
            dir = -dir;
        }
    }

    // the bot goes once the body has swung past its low point away from it, so it is out at the far end while the hamster crosses
    private Vector3 Pivot => GetComponent<HingeJoint>() is { } h ? h.Transform.TransformPoint(h.Anchor) : Transform.Position;
    float IAutoplayGate.StartX => Pivot.X - 1.4f;
    float IAutoplayGate.EndX => Pivot.X + 1.4f;

    // the body turns about its own origin, the pivot, so where the seat is comes from its down axis
    // (a seat hanging under a pivot moves +x while the body turns +z)
    bool IAutoplayGate.IsOpen(float secondsToCross) =>
        rBody is null || (-rBody.Transform.Up.X > 0.15f && rBody.AngularVelocity.Z > 0.08f);
}
