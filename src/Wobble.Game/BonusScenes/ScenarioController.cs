using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;

namespace Wobble.Game.BonusScenes;

/// <summary>
/// The escort: baby hamsters follow the player's hamster, each steered every frame towards it
/// with its own slackness, standing still while a body part is right above its head. Babies met
/// on the way join through an authored event (<see cref="AddBabyHamster"/>).
/// </summary>
public sealed class ScenarioController : Behaviour
{
    /// <summary>The hamster the babies follow: the player's hamster placed in the level.</summary>
    public HamsterController? hamsterParent;
    /// <summary>Babies placed in the level that do not follow yet.</summary>
    public HamsterController?[] hamsterBabiesToRescue = Array.Empty<HamsterController?>();
    /// <summary>The babies that follow, in order.</summary>
    public List<HamsterController> hamsterBabies = new();
    /// <summary>One slackness factor in [0.8, 1] per entry of <see cref="hamsterBabies"/>.</summary>
    [NonSerialized] public List<float> randomOffsetList = new();

    /// <summary>Radius and reach of the probe above a baby's head, units.</summary>
    public const float ProbeRadius = 0.5f, ProbeReach = 0.6f;

    /// <summary>The camera's turn (degrees about the vertical), screen position and distance the escort is seen with.</summary>
    public const float CameraYaw = -18f, CameraScreenX = 0.7f, CameraDistance = 13f;

    protected override void Start()
    {
        randomOffsetList = new List<float>(hamsterBabies.Count);
        foreach (var _ in hamsterBabies) randomOffsetList.Add(Rng.Range(0.8f, 1f));

        if (hamsterParent is not null) IgnoreOwnCollisions(hamsterParent);
        foreach (var b in hamsterBabies) if (b is not null) IgnoreOwnCollisions(b);
        foreach (var b in hamsterBabiesToRescue) if (b is not null) IgnoreOwnCollisions(b);

        Invoke(nameof(SetUpCamera), SetUpCamera, 0.5f);
    }

    private static void SetUpCamera()
    {
        var gc = GameController.instance;
        if (gc?.VCamera is { } vcam) vcam.Transform.LocalEulerAngles = new Vector3(0f, CameraYaw, 0f);
        if (gc?.TransposerCamera is { } framing)
        {
            framing.ScreenX = CameraScreenX;
            framing.CameraDistance = CameraDistance;
        }
    }

    /// <summary>
    /// A hamster's own colliders never push each other (its soft bodies overlap by design);
    /// collisions between different hamsters are left as they are.
    /// </summary>
    public static void IgnoreOwnCollisions(HamsterController hamster)
    {
        ArgumentNullException.ThrowIfNull(hamster);
        var colliders = hamster.GetComponentsInChildren<Collider>(true);
        for (int i = 0; i < colliders.Length; i++)
            for (int j = i + 1; j < colliders.Length; j++)
                Physics.IgnoreCollision(colliders[i], colliders[j]);
    }

    /// <summary>A baby joins the group (from an authored event, such as a zone beside a waiting baby).</summary>
    public void AddBabyHamster(HamsterController hamster)
    {
        ArgumentNullException.ThrowIfNull(hamster);
        if (hamsterBabies.Contains(hamster)) return;
        hamsterBabies.Add(hamster);
        randomOffsetList.Add(Rng.Range(0.8f, 1f));
    }

    protected override void Update()
    {
        var parent = hamsterParent;
        if (parent is null || !parent.IsAlive) return;
        var target = parent.GetSpine1Trans()?.Position ?? parent.Transform.Position;
        for (int i = 0; i < hamsterBabies.Count; i++)
        {
            var b = hamsterBabies[i];
            if (b is null || !b.IsActiveAndEnabled) continue;
            var head = b.GetHeadPosition();
            var up = b.GetHeadTrans()?.Up ?? Vector3.UnitY;
            var v = target - head + up;
            float length = v.Length();
            v = length > 1e-6f ? v / length * randomOffsetList[i] : Vector3.Zero;

            if (SomethingAbove(head, up)) b.SetXY(0f, 0f);
            else b.SetXY(v.X, v.Y);
        }
    }

    /// <summary>A body part within the probe above the head; parts already inside the sphere at its start do not count.</summary>
    private static bool SomethingAbove(Vector3 head, Vector3 up) =>
        Physics.SphereCast(head, ProbeRadius, up, out _, ProbeReach, GameController.lmBodyPart, QueryTriggerInteraction.Ignore);
}
