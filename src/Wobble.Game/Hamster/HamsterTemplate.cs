using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Engine.Rig;
using Wobble.Game.Flow;

namespace Wobble.Game.Hamster;

/// <summary>
/// Builds the hamster in code from <see cref="HamsterShape"/>, or makes it from the content
/// template "template:Hamster" (content/templates/Hamster.json, kept in step with this builder by
/// a test that regenerates it). Either way: six jointed bodies with their colliders, the limb chains and their
/// steppers, and the skinned mesh, wired to a <see cref="HamsterController"/> on the root.
/// Children of the root, in order: Head, Spine_1, Spine_2 (the screen-position point),
/// Spine_3, Leg, Arm, Mesh, IK.
/// </summary>
public static class HamsterTemplate
{
    public const string DefaultName = SceneNames.Hamster;
    /// <summary>The content template's name: levels place "template:Hamster".</summary>
    public const string TemplateName = "Hamster";

    /// <summary>The content folder to take the template from; null finds the "content" folder beside the program or above the working directory.</summary>
    public static string? ContentDirectory { get; set; }

    /// <summary>The content folder in use: <see cref="ContentDirectory"/>, else the nearest one holding templates/Hamster.json.</summary>
    public static string FindContentDirectory() =>
        ContentDirectory ?? ContentLibrary.FindContentDirectory($"templates/{TemplateName}.json", "HamsterTemplate.ContentDirectory");

    /// <summary>The content template object in <paramref name="runtime"/> (the current one by default), made once per runtime.</summary>
    public static GameObject ContentTemplate(Runtime? runtime = null) =>
        ContentLibrary.Open(FindContentDirectory()).GetTemplate(TemplateName, runtime);

    /// <summary>A live copy of the content template at <paramref name="position"/>, facing +x.</summary>
    public static HamsterController Spawn(Vector3 position, string name = DefaultName)
    {
        var copy = GameObject.Instantiate(ContentTemplate(), position, Quaternion.Identity);
        copy.Name = name;
        return copy.GetComponent<HamsterController>()
            ?? throw new InvalidOperationException($"the content template '{TemplateName}' has no HamsterController on its root; regenerate content/templates/{TemplateName}.json");
    }

    /// <summary>A live hamster at <paramref name="position"/> facing +x.</summary>
    public static HamsterController Build(Vector3 position, string name = DefaultName, HamsterShape? shape = null)
    {
        var rt = Runtime.Current ?? throw new InvalidOperationException("create a Runtime before building a hamster");
        rt.BeginBatch();
        try
        {
            var controller = BuildTree(name, shape ?? new HamsterShape());
            controller.Transform.Position = position;
            return controller;
        }
        finally
        {
            rt.EndBatch();
        }
    }

    /// <summary>A template (no scene, never wakes) to copy with <c>GameObject.Instantiate</c>, as respawns do.</summary>
    public static GameObject BuildTemplate(string name = DefaultName, HamsterShape? shape = null)
    {
        var rt = Runtime.Current ?? throw new InvalidOperationException("create a Runtime before building a hamster");
        rt.BeginTemplate();
        try
        {
            return BuildTree(name, shape ?? new HamsterShape()).GameObject;
        }
        finally
        {
            rt.EndTemplate();
        }
    }

    private static HamsterController BuildTree(string name, HamsterShape s)
    {
        HamsterLayers.EnsureDefined();
        var root = new GameObject(name);
        var hc = root.AddComponent<HamsterController>();
        root.AddComponent<RagdollSelfCollision>();
        hc.maxSpeed = s.MaxSpeed;
        hc.direction = 1;

        var head = Body(root, SceneNames.Head, s.HeadPos, s.HeadRadius, Vector3.Zero, s.HeadMass, BodyPart.head, s);
        var spine1 = Body(root, SceneNames.Spine1, s.Spine1Pos, s.Spine1Radius, Vector3.Zero, s.Spine1Mass, BodyPart.spine, s);
        var spine2 = Body(root, SceneNames.Spine2, s.Spine2Pos, s.Spine2Radius, Vector3.Zero, s.Spine2Mass, BodyPart.spine, s);
        var spine3 = Body(root, "Spine_3", s.Spine3Pos, s.Spine3Radius, Vector3.Zero, s.Spine3Mass, BodyPart.spine, s);
        var leg = Body(root, "Leg", s.LegPos, s.LegRadius, s.LegColliderOffset, s.LegMass, BodyPart.leg, s, s.LegSkiLength, s.LegSkiTilt);
        var arm = Body(root, "Arm", s.ArmPos, s.ArmRadius, s.ArmColliderOffset, s.ArmMass, BodyPart.arm, s, s.ArmSkiLength, s.ArmSkiTilt);

        // the collider zones and vehicles look for
        var player = Child(spine2.GameObject, "Body", s.Spine2Pos);
        player.Tag = HamsterLayers.PlayerTag;
        player.Layer = HamsterLayers.BodyPartLayer;
        player.AddComponent<SphereCollider>().Radius = s.PlayerRadius;
        player.AddComponent<BodyPartInfo>().bodyPart = BodyPart.spine;

        HamsterJoints.Join(spine1, head, Vector3.Lerp(s.Spine1Pos, s.HeadPos, 0.6f), s.NeckBend, s.NeckStiffness, s.JointDamping);
        HamsterJoints.Join(spine2, spine1, Vector3.Lerp(s.Spine2Pos, s.Spine1Pos, 0.5f), s.SpineBend, s.SpineStiffness, s.JointDamping);
        HamsterJoints.Join(spine3, spine2, Vector3.Lerp(s.Spine3Pos, s.Spine2Pos, 0.5f), s.SpineBend, s.SpineStiffness, s.JointDamping);
        HamsterJoints.Join(spine3, leg, Vector3.Lerp(s.Spine3Pos, s.LegPos, 0.5f), s.LegBend, s.LegStiffness, s.JointDamping);
        HamsterJoints.Join(spine1, arm, Vector3.Lerp(s.Spine1Pos, s.ArmPos, 0.4f), s.ArmBend, s.ArmStiffness, s.JointDamping);

        // head rig: Head / HeadPivot / Face (first), L_Ear, R_Ear
        var pivot = Child(head.GameObject, "HeadPivot", s.HeadPos);
        var face = Child(pivot, SceneNames.Face, s.HeadPos);
        face.Transform.LocalRotation = HamsterAssets.FaceRotation;
        Child(pivot, SceneNames.LeftEar, HamsterAssets.EarPosition(s, -1f));
        Child(pivot, SceneNames.RightEar, HamsterAssets.EarPosition(s, 1f));

        var meshObject = new GameObject(SceneNames.Mesh);
        meshObject.Transform.SetParent(root.Transform, false);
        var ik = new GameObject("IK");
        ik.Transform.SetParent(root.Transform, false);

        // hind legs hang from the leg body, front legs from the chest
        var legChains = new List<(IkChain Chain, Transform Target)>();
        Foot_IK? footL = null, footR = null;
        foreach (var (side, sz) in new[] { ("L", s.LegSide), ("R", -s.LegSide) })
        {
            var z = new Vector3(0, 0, sz);
            var hip = Child(leg.GameObject, "Hip_" + side, s.Hip + z);
            var knee = Child(hip, "Knee_" + side, s.Knee + z);
            var ankle = Child(knee, "Ankle_" + side, s.Ankle + z);
            var toe = Child(ankle, "Toe_" + side, s.Toe + z);
            var legTarget = Child(ik, "LegTarget_" + side, s.Ankle + z);
            var footTarget = Child(ik, "FootTarget_" + side, s.Toe + z);
            var legChain = ankle.AddComponent<IkChain>();
            legChain.ChainLength = 2;
            legChain.Target = legTarget.Transform;
            legChain.Pole = Child(leg.GameObject, "KneePole_" + side, s.Knee + z + new Vector3(0.6f, 0, 0)).Transform;
            var footChain = toe.AddComponent<IkChain>();
            footChain.ChainLength = 1;
            footChain.Target = footTarget.Transform;
            var foot = ankle.AddComponent<Foot_IK>();
            foot.footIK = footChain;
            foot.rayCastPoint = ankle.Transform;
            foot.IK_Target = footTarget.Transform;
            foot.rayCastOffset = s.FootProbeOffset;
            if (side == "L") footL = foot; else footR = foot;
            legChains.Add((legChain, legTarget.Transform));
        }
        var armTargets = new List<Transform>();
        foreach (var (side, sz) in new[] { ("L", s.ArmSide), ("R", -s.ArmSide) })
        {
            var z = new Vector3(0, 0, sz);
            var shoulder = Child(spine1.GameObject, "Shoulder_" + side, s.Shoulder + z);
            var elbow = Child(shoulder, "Elbow_" + side, s.Elbow + z);
            var wrist = Child(elbow, "Wrist_" + side, s.Wrist + z);
            var armTarget = Child(ik, "ArmTarget_" + side, s.Wrist + z);
            var chain = wrist.AddComponent<IkChain>();
            chain.ChainLength = 2;
            chain.Target = armTarget.Transform;
            chain.Pole = Child(spine1.GameObject, "ElbowPole_" + side, s.Elbow + z + new Vector3(-0.6f, 0, 0)).Transform;
            armTargets.Add(armTarget.Transform);
        }

        var legIK = leg.GameObject.AddComponent<Limb_IK>();
        legIK.IK_Target_LimbA = legChains[0].Target;
        legIK.IK_Target_LimbB = legChains[1].Target;
        legIK.limbSnapPoint = Child(ik, "LegSnapPoint", s.Ankle).Transform;
        legIK.rayPoint = Child(leg.GameObject, "LegRayPoint", new Vector3(s.Ankle.X, s.LegPos.Y + 0.2f, 0)).Transform;
        legIK.idlePoint = Child(leg.GameObject, "LegIdlePoint", s.Ankle).Transform;
        legIK.offsetFromGround = s.LegFootholdOffset;

        var armIK = arm.GameObject.AddComponent<Limb_IK>();
        armIK.IK_Target_LimbA = armTargets[0];
        armIK.IK_Target_LimbB = armTargets[1];
        armIK.limbSnapPoint = Child(ik, "ArmSnapPoint", s.Wrist).Transform;
        armIK.rayPoint = Child(arm.GameObject, "ArmRayPoint", new Vector3(s.Wrist.X, s.ArmPos.Y + 0.25f, 0)).Transform;
        armIK.idlePoint = Child(arm.GameObject, "ArmIdlePoint", s.Wrist).Transform;
        armIK.offsetFromGround = s.ArmFootholdOffset;

        hc.LegGroundCheckPoint = Child(leg.GameObject, "LegGroundCheckPoint", s.LegGroundCheck).Transform;
        hc.spine2 = spine2.Transform;
        hc.rBodyHead = head;
        hc.rBodySpine1 = spine1;
        hc.rBodySpine2 = spine2;
        hc.rBodySpine3 = spine3;
        hc.rBodyLeg = leg;
        hc.rBodyArm = arm;
        hc.legIK = legIK;
        hc.armIK = armIK;
        hc.footLeftIK = footL;
        hc.footRightIK = footR;

        AddSkin(root, meshObject, s);
        return hc;
    }

    /// <summary>Names of the bones the skin follows, in the renderer's order.</summary>
    public static readonly string[] BoneNames =
    {
        "Spine_3", SceneNames.Spine2, SceneNames.Spine1, SceneNames.Head, "HeadPivot", SceneNames.Face, SceneNames.LeftEar, SceneNames.RightEar, "Leg", "Arm",
        "Hip_L", "Knee_L", "Ankle_L", "Toe_L", "Hip_R", "Knee_R", "Ankle_R", "Toe_R",
        "Shoulder_L", "Elbow_L", "Wrist_L", "Shoulder_R", "Elbow_R", "Wrist_R",
    };

    private static void AddSkin(GameObject root, GameObject meshObject, HamsterShape s)
    {
        var bones = BoneNames.Select(n => root.Transform.FindDeep(n)
            ?? throw new InvalidOperationException($"hamster rig has no bone '{n}'")).ToArray();
        var rend = meshObject.AddComponent<SkinnedMeshRenderer>();
        // the ragdoll's overlapping parts shadow each other into seams at the level's shadow resolution
        rend.ReceiveShadows = false;
        rend.RootBone = bones[1];
        rend.SharedMesh = HamsterAssets.MeshFor(s);
        var binding = meshObject.AddComponent<SkinBinding>();
        binding.bones = bones;
        binding.material = HamsterAssets.Skin;
    }

    private static Rigidbody Body(GameObject root, string name, Vector3 pos, float radius, Vector3 colliderOffset, float mass, BodyPart part, HamsterShape s, float skiLength = 0f, float skiTilt = 0f)
    {
        var go = Child(root, name, pos);
        go.Tag = HamsterLayers.BodyPartTag;
        go.Layer = HamsterLayers.BodyPartLayer;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Drag = s.Drag;
        rb.AngularDrag = s.AngularDrag;
        // the hamster plays in the x-y plane until something kills it
        rb.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        if (skiLength > 2f * radius)
        {
            var ski = Child(go, name + "_Runner", pos + colliderOffset);
            ski.Tag = HamsterLayers.BodyPartTag;
            ski.Layer = HamsterLayers.BodyPartLayer;
            ski.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, skiTilt * EulerMath.Deg2Rad);
            var capsule = ski.AddComponent<CapsuleCollider>();
            capsule.Direction = 0;
            capsule.Radius = radius;
            capsule.Height = skiLength;
            ski.AddComponent<BodyPartInfo>().bodyPart = part;
        }
        else
        {
            var sphere = go.AddComponent<SphereCollider>();
            sphere.Radius = radius;
            sphere.Center = colliderOffset;
        }
        go.AddComponent<BodyPartInfo>().bodyPart = part;
        return rb;
    }

    /// <summary>A child placed at a point given in the root's rest space (the root sits at the origin while building).</summary>
    private static GameObject Child(GameObject parent, string name, Vector3 restPos)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = restPos;
        return go;
    }
}
