using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Game.Flow;

namespace Wobble.Game.Vehicles;

/// <summary>
/// The soap bubble a hamster crosses water in: it drifts upwards by itself, the joystick pushes it
/// about in the x–y plane, and a spike pops it. Its colliders sit two levels below this object, so
/// a spike finds it from any of them.
/// </summary>
public sealed class BubbleController : Behaviour, IControlable, IVehicle
{
    /// <summary>The bubble's body; the first one below this object when unset.</summary>
    public Rigidbody? rBody;
    /// <summary>The pop, a child of the bubble until it pops.</summary>
    public ParticleSystem? fxBlow;
    /// <summary>Upward velocity change per physics step (units per second): the buoyancy.</summary>
    public float forceUp = 0.12f;
    /// <summary>Velocity change (units per second) per unit of steering, at each steering call.</summary>
    public float forceDir = 0.12f;
    /// <summary>Cap on the bubble's speed, units per second.</summary>
    public float maxVelocity = 3f;
    /// <summary>How far the steering direction moves towards the joystick at each call, used clamped to [0, 1].</summary>
    public float controlSmoothness = 0.5f;
    /// <summary>The smoothed steering direction.</summary>
    public Vector3 moveDir;
    /// <summary>The soap film whose rainbow sheen slides round while the bubble lives.</summary>
    public Renderer? film;

    /// <summary>Called when the bubble pops.</summary>
    [NonSerialized] public List<Action> OnBlow = new();

    /// <summary>The bubble has popped (it pops once).</summary>
    public bool Popped { get; private set; }

    /// <summary>Seconds the pop effect lingers after the bubble is gone.</summary>
    public const float BlowSeconds = 2f;

    private float age;

    protected override void Awake()
    {
        rBody ??= GetComponentInChildren<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        if (rBody is null) return;
        rBody.AddForce(new Vector3(0f, forceUp, 0f), ForceMode.VelocityChange);
        var v = rBody.Velocity;
        float speed = v.Length();
        if (speed > maxVelocity) rBody.Velocity = v * (maxVelocity / speed);
    }

    protected override void Update()
    {
        if (film is null) return;
        // the film's colours slide round and its outline breathes, so it reads as a soap film even standing still
        age += Time.DeltaTime;
        var m = film.Material;
        if (m is not null) m.MainTextureOffset = new Vector2(age * 0.07f, age * 0.11f);
        float s = 0.035f * MathF.Sin(age * 5.3f);
        film.Transform.LocalScale = new Vector3(1f + s, 1f - s, 1f + s * 0.5f);
    }

    public void SetXY(float _x, float _y)
    {
        float s = Math.Clamp(controlSmoothness, 0f, 1f);
        moveDir += (new Vector3(_x, _y, 0f) - moveDir) * s;
        rBody?.AddForce(moveDir * forceDir, ForceMode.VelocityChange);
    }

    /// <summary>Makes this bubble the controlled object and the camera's target.</summary>
    public void Activate()
    {
        Enabled = true;
        if (GameController.instance is not { } gc) return;
        gc.controlTarget = this;
        gc.vehicle = this;
        if (gc.VCamera is { } cam && rBody is not null) cam.Follow = rBody.Transform;
    }

    /// <summary>Pops the bubble: the pop plays where it was and every <see cref="OnBlow"/> callback runs.</summary>
    public void Deactivate()
    {
        // two spikes touched in one step pop it once
        if (Popped) return;
        Popped = true;
        Enabled = false;
        if (GameController.instance is { vehicle: var ride } gc && ride == this) gc.vehicle = null;
        if (fxBlow is not null)
        {
            fxBlow.Transform.SetParent(GameController.instance?.GetTempContainer(), true);
            fxBlow.Play();
            GameObject.Destroy(fxBlow.GameObject, BlowSeconds);
        }
        foreach (var blow in OnBlow.ToArray()) blow();
    }

    Vector3 IVehicle.VehiclePosition => rBody?.Position ?? Transform.Position;

    void IVehicle.EndRide() => Deactivate();
}
