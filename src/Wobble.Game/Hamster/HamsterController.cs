using System.Collections;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Game.Audio;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Engine.Scheduling;
using Wobble.Engine.Tweens;
using Wobble.Game.Flow;
using Wobble.Game.Haptics;

namespace Wobble.Game.Hamster;

/// <summary>
/// The ragdoll hamster: drives one of its six bodies by velocity changes from the joystick,
/// watches its ground contact, pushes itself back up when it lies on its back, and twitches its
/// ears and face while it lives.
/// </summary>
public sealed class HamsterController : Behaviour, IControlable
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    // authored references
    public Transform? LegGroundCheckPoint;
    public Transform? spine2;
    public Rigidbody? rBodyHead;
    public Rigidbody? rBodyLeg;
    public Rigidbody? rBodyArm;
    public Rigidbody? rBodySpine1;
    public Rigidbody? rBodySpine2;
    public Rigidbody? rBodySpine3;
    public Limb_IK? legIK;
    public Limb_IK? armIK;
    public Foot_IK? footLeftIK;
    public Foot_IK? footRightIK;

    /// <summary>Speed limit of the driven body, units per second.</summary>
    public float maxSpeed = 1f;
    /// <summary>Facing along world x: +1 or −1.</summary>
    public int direction = 1;
    public bool hapticFeedback = true;

    public PhysicMaterial? limbFriction;
    public Vector3 moveDir;
    public bool legOnGround;
    public bool armOnGround;
    public float x;
    public float y;
    /// <summary>Climb assist, 0 to 3 (units per second added upwards per frame).</summary>
    public float y_AI;
    /// <summary>Seconds spent lying on the back.</summary>
    public float standUpTimer;
    /// <summary>Seconds spent falling faster and faster.</summary>
    public float fallTimer;
    /// <summary>The middle spine's vertical velocity at the previous physics step, units per second.</summary>
    public float velocuity_Y;
    public Transform? Ear_L;
    public Transform? Ear_R;
    public Transform? Face;
    public Rigidbody? rBodyMover;

    public int Direction
    {
        get => direction;
        set => direction = value;
    }

    // what the hamster makes for itself is made when it wakes (with its level, for one already there),
    // not at its start: a glider's passenger starts only when it lets go, in the middle of a level
    private IEnumerator? earL, earR, faceRoutine;

    protected override void Awake()
    {
        _ = Bodies;
        PrepareFlicks();

        limbFriction = new PhysicMaterial("Private_Friction_" + GameObject.Name)
        {
            StaticFriction = 0f,
            DynamicFriction = 10f,
            Bounciness = 0f,
            BounceCombine = PhysicMaterialCombine.Average,
            FrictionCombine = PhysicMaterialCombine.Average,
        };
    }

    private void PrepareFlicks()
    {
        var headPivot = rBodyHead is { } head && head.Transform.ChildCount > 0 ? head.Transform.GetChild(0) : null;
        Face = headPivot?.Find(SceneNames.Face);
        Ear_L = headPivot?.Find(SceneNames.LeftEar);
        Ear_R = headPivot?.Find(SceneNames.RightEar);
        if (Ear_L is not null) earL = IE_Ear(Ear_L, new Vector3(0f, 30f, -30f), new WaitForSeconds(0f), FlickTweens.For(Ear_L, new Vector3(0f, 30f, -30f)));
        if (Ear_R is not null) earR = IE_Ear(Ear_R, new Vector3(0f, -30f, -30f), new WaitForSeconds(0f), FlickTweens.For(Ear_R, new Vector3(0f, -30f, -30f)));
        if (Face is not null) faceRoutine = IE_Face(Face, new WaitForSeconds(0.2f), new WaitForSeconds(0f), FlickTweens.For(Face, FaceNod));
    }

    protected override void Start()
    {
        rBodyMover = rBodyHead;
        footLeftIK?.InitLocalDirection(direction);
        footRightIK?.InitLocalDirection(direction);

        // a hamster built in code has its parts wired after it woke
        if (earL is null && earR is null && faceRoutine is null) PrepareFlicks();
        if (limbFriction is not null)
        {
            GiveMaterial(rBodyArm, limbFriction);
            GiveMaterial(rBodyLeg, limbFriction);
        }
        if (earL is not null) StartCoroutine(earL);
        if (earR is not null) StartCoroutine(earR);
        if (faceRoutine is not null) StartCoroutine(faceRoutine);
    }

    // walked in place rather than through an array of the limb's colliders
    private static void GiveMaterial(Rigidbody? body, PhysicMaterial material)
    {
        if (body is not null) GiveMaterial(body.Transform, body, material);
    }

    private static void GiveMaterial(Transform t, Rigidbody body, PhysicMaterial material)
    {
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { IsAlive: true } c && c.AttachedRigidbody == body) c.SharedMaterial = material;
        for (int i = 0; i < t.ChildCount; i++) GiveMaterial(t.GetChild(i), body, material);
    }

    public void SetXY(float _x, float _y)
    {
        x = _x * 1.5f * direction;
        y = 0.25f + _y * 1.3f;
    }

    protected override void Update()
    {
        if (rBodyHead is null || rBodyLeg is null || rBodyArm is null) return;
        moveDir = Vector3.Zero;

        if (x > 0.5f)
        {
            if (limbFriction is not null) limbFriction.DynamicFriction = 0f;
            rBodyMover = rBodyHead;
            moveDir = new Vector3(x * 3f * direction, y_AI + y * 3f, 0f);
            if (legIK is not null) legIK.walkSpeed = rBodyHead.Velocity.X * 0.12f;
            if (armIK is not null) armIK.walkSpeed = rBodyMover.Velocity.X * 0.12f;
            if (!armOnGround) rBodyArm.AddForce(Down * 1f, ForceMode.VelocityChange);
            rBodyLeg.AddForce(Down * 0.5f, ForceMode.VelocityChange);
        }
        else if (x < -0.5f)
        {
            if (limbFriction is not null) limbFriction.DynamicFriction = 0f;
            rBodyMover = rBodyLeg;
            moveDir = new Vector3(x * 2f * direction, y * 1.3f, 0f);
            if (legIK is not null) legIK.walkSpeed = rBodyLeg.Velocity.X * 0.2f;
            if (armIK is not null) armIK.walkSpeed = rBodyMover.Velocity.X * 0.4f;
            if (!legOnGround) rBodyLeg.AddForce(Down * 1f, ForceMode.VelocityChange);
            rBodyHead.AddForce(Down * 1f, ForceMode.VelocityChange);
        }
        else
        {
            if ((legOnGround || armOnGround) && limbFriction is not null) limbFriction.DynamicFriction = 10f;
            if (legIK is not null) legIK.walkSpeed = 0f;
            if (armIK is not null) armIK.walkSpeed = 0f;
            rBodyMover = rBodyHead;
            // a spring that holds the head 1.5 units above the ground, leaning a little forward
            if (Physics.Raycast(rBodyHead.Position, Down, out var hit, 2f, HamsterLayers.lmWalkable))
                moveDir = new Vector3(direction * 0.3f, y * (1.5f - hit.Distance) * 3f, 0f);
        }

        // a fallen or airborne hamster is not driven, nor a frozen one: a kinematic body given a
        // velocity glides on with it, through walls, dragging the rest of the ragdoll after it
        if (!legOnGround && !armOnGround) return;
        if (rBodyMover.IsKinematic) return;

        // added and clamped at once, so the driven body never leaves this frame faster than maxSpeed
        var v = rBodyMover.Velocity + moveDir;
        float speed = v.Length();
        if (speed > maxSpeed) v *= maxSpeed / speed;
        rBodyMover.Velocity = v;
    }

    protected override void FixedUpdate()
    {
        if (rBodyArm is null || rBodyLeg is null || rBodyHead is null) return;
        float dt = Time.FixedDeltaTime;

        var feet = LegGroundCheckPoint is null ? rBodyLeg.Position : LegGroundCheckPoint.Position;
        legOnGround = Physics.CheckSphere(feet, 0.4f, HamsterLayers.lmWalkable);
        armOnGround = Physics.CheckSphere(rBodyArm.Position, 0.45f, HamsterLayers.lmWalkable);

        if ((legOnGround || armOnGround) && !Tipped)
        {
            standUpTimer = 0f;
            rollSign = 0;
        }
        else if (spine2 is not null && (Physics.Raycast(spine2.Position, -spine2.Right, out _, 1f, HamsterLayers.lmWalkable)
            || Physics.Raycast(spine2.Position, Down, out _, 1.2f, HamsterLayers.lmWalkable)))
        {
            // lying on its back on the ground, or on its side with a paw against a wall
            if (hapticFeedback) Vibro_Controller.instance?.Vibrate_Soft();
            standUpTimer += dt;
            if (standUpTimer > StandUpDelay) StandUpPush();
        }

        if (rBodySpine2 is not null)
        {
            float vy = rBodySpine2.Velocity.Y;
            if (velocuity_Y > vy + 0.1f)
            {
                fallTimer += dt;
            }
            else
            {
                if (fallTimer > 0.1f && hapticFeedback) Vibro_Controller.instance?.Vibrate_Medium();
                // 10 units a second of fall is a full-strength thud
                if (fallTimer > 0.1f && velocuity_Y < -1.5f)
                    Sfx.PlayAtVaried(SoundNames.Thud, rBodySpine2.Position, Math.Clamp(-velocuity_Y / 10f, 0.15f, 1f));
                fallTimer = 0f;
            }
            velocuity_Y = vy;
        }

        // a hamster pushing slowly against an obstacle gets a growing upward drive
        if (x == 0f) return;
        float s = (rBodyMover ?? rBodyHead).Velocity.Length();
        if (s > 0.2f && s < 2f && legOnGround) y_AI += 1f / s;
        else y_AI = 0f;
        y_AI = Math.Clamp(y_AI, 0f, 3f);
    }

    /// <summary>One stand-up push, only while no limb touches the ground.</summary>
    public void StandUp()
    {
        if ((legOnGround || armOnGround) && !Tipped) return;
        // a tap starts the roll now instead of after the wait
        standUpTimer = MathF.Max(standUpTimer, StandUpDelay);
        StandUpPush();
    }

    /// <summary>Spine tilt from vertical (degrees) beyond which the hamster counts as fallen, even with a paw touching something.</summary>
    public const float FallenDegrees = 75f;

    /// <summary>Spine tilt (degrees) under which the stand-up roll lets go.</summary>
    public const float StandUpDoneDegrees = 40f;

    /// <summary>True while the middle spine leans further than <see cref="FallenDegrees"/> from vertical.</summary>
    public bool Tipped => rBodySpine2 is { } s && s.Transform.Up.Y < MathF.Cos(FallenDegrees * EulerMath.Deg2Rad);

    /// <summary>Seconds a fallen hamster lies before it starts to get up by itself.</summary>
    public const float StandUpDelay = 1f;

    /// <summary>Turn rate (radians a second) of the roll that brings a fallen hamster back onto its paws.</summary>
    public const float StandUpSpin = 7f;

    /// <summary>Upward speed given with the roll, so a hamster on its back or wedged has room to turn.</summary>
    public const float StandUpLift = 1.2f;

    // the way the current roll turns (+1 or −1 about z), kept until a paw is down so it never dithers upside down
    private int rollSign;

    /// <summary>
    /// One stand-up step, while no paw touches the ground or the hamster lies tipped over: the six bodies are steered towards
    /// turning together about their centre of mass, the short way back to upright, with a little lift.
    /// A push on the legs alone stalls once the hamster lies on its back (its head and spine pin it).
    /// </summary>
    private void StandUpPush()
    {
        if (rBodySpine2 is null) return;
        var up = rBodySpine2.Transform.Up;
        float tilt = MathF.Atan2(-up.X, up.Y); // about z, 0 when upright
        // close enough: gravity and the paws do the rest
        if (MathF.Abs(tilt) < StandUpDoneDegrees * EulerMath.Deg2Rad) return;
        if (rollSign == 0) rollSign = tilt > 0f ? -1 : 1;

        Vector3 centre = Vector3.Zero, drift = Vector3.Zero;
        float mass = 0f;
        foreach (var b in Bodies)
        {
            if (b is null) continue;
            centre += b.Position * b.Mass;
            drift += b.Velocity * b.Mass;
            mass += b.Mass;
        }
        if (mass <= 0f) return;
        centre /= mass;
        drift /= mass;

        // slow down near upright, so the roll hands over to the paws instead of tipping it the other way
        float spin = rollSign * StandUpSpin * Math.Clamp(MathF.Abs(tilt) / (MathF.PI * 0.5f), 0.35f, 1f);
        var w = new Vector3(0f, 0f, spin);
        var lift = new Vector3(drift.X, MathF.Max(drift.Y, StandUpLift), 0f);
        foreach (var b in Bodies)
        {
            if (b is null || b.IsKinematic) continue;
            var target = lift + Vector3.Cross(w, b.Position - centre);
            b.AddForce((target - b.Velocity) * 0.5f, ForceMode.VelocityChange);
        }
    }

    /// <summary>Walks forward on its own for <paramref name="duration"/> seconds, then stops.</summary>
    public void MoveBy(float duration)
    {
        y = 0.25f;
        x = 2.1f;
        Invoke(nameof(MoveBy), () =>
        {
            x = 0f;
            y = 0.25f;
        }, duration);
    }

    /// <summary>Makes the body receiving the drive kinematic, or dynamic again.</summary>
    public void Freeze(bool b)
    {
        if (rBodyMover is null) return;
        if (b) rBodyMover.Velocity = Vector3.Zero;
        rBodyMover.IsKinematic = b;
        if (b) rBodyMover.Velocity = Vector3.Zero;
    }

    /// <summary>Lets all six bodies move and turn freely in 3D.</summary>
    public void DisableRigidConstraints()
    {
        foreach (var body in Bodies)
            if (body is not null) body.Constraints = RigidbodyConstraints.None;
    }

    private Rigidbody?[]? bodies;

    /// <summary>The six bodies of the ragdoll (head, leg, arm, three spine segments), as wired.</summary>
    public Rigidbody?[] Bodies
    {
        get
        {
            // one list, refreshed from the fields (wired after waking when a hamster is built in code)
            var b = bodies ??= new Rigidbody?[6];
            b[0] = rBodyHead;
            b[1] = rBodyLeg;
            b[2] = rBodyArm;
            b[3] = rBodySpine1;
            b[4] = rBodySpine2;
            b[5] = rBodySpine3;
            return b;
        }
    }

    public SkinnedMeshRenderer? GetSkinRend() => Child(Transform, SceneNames.Mesh)?.GetComponent<SkinnedMeshRenderer>();

    /// <summary>
    /// The direct child of that name, as <see cref="Transform.Find"/> finds it for a plain name but
    /// without splitting the name into a new array: a swap or a ride looks up the hamster's parts.
    /// </summary>
    public static Transform? Child(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.GameObject.Name == name) return c;
        }
        return null;
    }
    public Transform? GetHeadTrans() => rBodyHead?.Transform;
    public Vector3 GetHeadPosition() => rBodyHead?.Position ?? Transform.Position;
    public Transform? GetSpine1Trans() => rBodySpine1?.Transform;
    public Vector3 GetMoveDirection() => moveDir;
    public bool InMotion() => moveDir != Vector3.Zero;

    // the flicks keep their tweens and waits and play them again, so an idle hamster allocates nothing
    private static IEnumerator IE_Ear(Transform ear, Vector3 flick, WaitForSeconds pause, FlickTweens tweens)
    {
        while (true)
        {
            var rest = ear.LocalRotation;
            tweens.Flick(ear, flick, rest);
            pause.Seconds = Rng.Range(1f, 3f);
            yield return pause;
        }
    }

    private static readonly Vector3 FaceNod = new(-30f, 0f, 0f);

    private static IEnumerator IE_Face(Transform face, WaitForSeconds nod, WaitForSeconds pause, FlickTweens tweens)
    {
        while (true)
        {
            var rest = face.LocalRotation;
            int count = Rng.Range(1, 3);
            for (int i = 0; i < count; i++)
            {
                tweens.Flick(face, FaceNod, rest);
                yield return nod;
            }
            pause.Seconds = Rng.Range(1f, 3f);
            yield return pause;
        }
    }

    /// <summary>A flick's tweens, two of each: a flick that starts while the last one's are still finishing uses the spares.</summary>
    private sealed class FlickTweens
    {
        private Tween? turn, spareTurn;
        private ValueTween<Quaternion>? back, spareBack;

        /// <summary>The tweens of <paramref name="part"/>'s flick by <paramref name="by"/>, made now and stopped before they move anything.</summary>
        public static FlickTweens For(Transform part, Vector3 by)
        {
            var tweens = new FlickTweens();
            var rest = part.LocalRotation;
            tweens.Flick(part, by, rest);
            tweens.turn!.Kill();
            tweens.back!.Kill();
            return tweens;
        }

        /// <summary>Turns <paramref name="part"/> by <paramref name="by"/> degrees in 0.1 s and back to <paramref name="rest"/> in the next 0.1 s.</summary>
        public void Flick(Transform part, Vector3 by, Quaternion rest)
        {
            if (spareTurn is null)
            {
                // the spares are made (and stopped before they move anything) with the first flick,
                // so the first quick double nod in the middle of a level reuses rather than makes them
                spareTurn = part.TweenLocalRotation(by, 0.1f, RotateMode.LocalAxisAdd).SetEase(Ease.OutCubic);
                spareTurn.Kill();
                spareBack = part.TweenLocalRotation(rest, 0.1f).SetDelay(0.1f).SetEase(Ease.OutCubic);
                spareBack.Kill();
            }
            // one still finishing plays on beside the new one
            if (turn is { IsActive: true }) (turn, spareTurn) = (spareTurn, turn);
            if (back is { IsActive: true }) (back, spareBack) = (spareBack, back);
            if (turn is null || turn.IsActive || !turn.Replay()) turn = part.TweenLocalRotation(by, 0.1f, RotateMode.LocalAxisAdd).SetEase(Ease.OutCubic);
            if (back is null || back.IsActive || !back.ReplayTo(rest)) back = part.TweenLocalRotation(rest, 0.1f).SetDelay(0.1f).SetEase(Ease.OutCubic);
        }
    }
}
