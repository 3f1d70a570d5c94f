using System.Collections;
using System.Globalization;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Engine.Scheduling;
using Wobble.Engine.Tweens;

namespace Wobble.Game.BonusScenes;

/// <summary>
/// The food scene's tube: its end swings on a spring to its shooting place, then it shoots food
/// items one by one, each kicking the mouth back and flying to the magnet point with physics.
/// </summary>
public sealed class FoodTube : Behaviour
{
    /// <summary>The tube's usual look and its look for the triple offer.</summary>
    public Renderer? skinMesh;
    public Renderer? skinMeshRW;
    /// <summary>The tube's end, held by a spring; moved to <see cref="targetPoint"/> before shooting.</summary>
    public Rigidbody? rBodyIK;
    /// <summary>The mouth, kicked back at every shot.</summary>
    public Rigidbody? rBodyDynamic;
    /// <summary>Its up axis is the shooting axis (pointing back into the tube).</summary>
    public Transform? shootDirection;
    public Transform? targetPoint;
    /// <summary>Where the food flies to.</summary>
    public Transform? magnetPoint;
    /// <summary>The two kinds of food.</summary>
    public GameObject?[] foodPrefabArray = Array.Empty<GameObject?>();
    /// <summary>Food left in the tube.</summary>
    public TextMesh? textFoodCount;
    /// <summary>Range of a shot's strength (newtons on the mouth; a fraction of it is the item's speed).</summary>
    public float forceShootMin = 20f;
    public float forceShootMax = 30f;

    /// <summary>Raised after each shot with the number of items shot so far.</summary>
    public event Action<int>? OnFoodStep;

    /// <summary>Items shot by the running or last routine.</summary>
    [NonSerialized] public int shot;

    /// <summary>Shots after which the tube fires faster.</summary>
    public const int FastAfter = 40;

    public void UpdateFoodText(int count)
    {
        if (textFoodCount is not null) textFoodCount.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateMesh(bool rewarded)
    {
        if (skinMeshRW is not null) skinMeshRW.Enabled = rewarded;
        if (skinMesh is not null) skinMesh.Enabled = !rewarded;
    }

    private SpringJoint? Spring => rBodyIK?.GetComponent<SpringJoint>() ?? rBodyDynamic?.GetComponent<SpringJoint>();

    private Vector3 Axis => shootDirection?.Up ?? Vector3.UnitY;

    /// <summary>Swings into place, then shoots <paramref name="count"/> items: 0.1 s apart for the first 41, 0.06 s after.</summary>
    public IEnumerator IE_Proceed(int count)
    {
        shot = 0;
        UpdateFoodText(count);
        var spring = Spring;
        if (rBodyIK is not null)
        {
            rBodyIK.IsKinematic = true;
            if (spring is not null) spring.Spring = 600f;
            if (targetPoint is not null) rBodyIK.Transform.TweenPosition(targetPoint.Position, 0.5f).SetEase(Ease.OutCubic);
        }
        yield return new WaitForSeconds(0.5f);

        float delay = 0.1f;
        for (int i = 0; i < count; i++)
        {
            float r = Rng.Range(forceShootMin, forceShootMax);
            rBodyDynamic?.AddForce(Axis * r, ForceMode.Force);

            var template = foodPrefabArray.Length == 0 ? null : foodPrefabArray[Rng.Value > 0.5f || foodPrefabArray.Length == 1 ? 0 : 1];
            if (template is not null)
            {
                var at = rBodyDynamic?.Position ?? Transform.Position;
                var item = GameObject.Instantiate(template, at, Quaternion.Identity, Transform);
                if (item.GetComponent<Rigidbody>() is { } body)
                {
                    body.UseGravity = false;
                    body.AddForce(Axis * (-0.15f * Rng.Range(forceShootMin, forceShootMax)), ForceMode.VelocityChange);
                    var magnet = magnetPoint;
                    Tween.DelayedCall(0.4f, () =>
                    {
                        if (!body.IsAlive) return;
                        body.UseGravity = true;
                        var to = magnet is not null && magnet.GameObject.IsAlive ? magnet.Position : body.Position;
                        body.AddForce(5f * (to - body.Position), ForceMode.VelocityChange);
                    }).SetTarget(this);
                }
            }

            shot = i + 1;
            UpdateFoodText(count - i - 1);
            OnFoodStep?.Invoke(i + 1);
            if (i == FastAfter)
            {
                if (spring is not null) spring.Spring = 1000f;
                delay = 0.06f;
            }
            yield return new WaitForSeconds(delay);
        }
        if (spring is not null) spring.Spring = 600f;
    }

    /// <summary>Shoots one given object out of the tube (the gift).</summary>
    public void Proceed(GameObject goItem)
    {
        ArgumentNullException.ThrowIfNull(goItem);
        float r = Rng.Range(forceShootMin, forceShootMax);
        rBodyDynamic?.AddForce(Axis * (0.5f * r), ForceMode.Force);
        goItem.Transform.Position = rBodyDynamic?.Position ?? Transform.Position;
        goItem.GetComponent<Rigidbody>()?.AddForce(Axis * (-0.1f * Rng.Range(forceShootMin, forceShootMax)), ForceMode.VelocityChange);
    }

    protected override void OnDestroy() => GameObject.Runtime.GetSystem<TweenSystem>().KillTweensOf(this);
}
