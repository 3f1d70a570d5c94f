/*
 * Covers transforms and object trees: world poses through parents, Euler conversion, searches by
 * path and scope, and copying of templates. Linker and Payload hold one field for each way a copy
 * can treat a value: point into the copy, keep the outside reference, duplicate the container or
 * skip it. The copy test builds its source between BeginTemplate and EndTemplate, then checks the
 * instance field by field.
 */
using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Tests.Engine.Core;

public class SceneGraphTests
{
    /// <summary>
    /// Compares by distance, since rotations leave small float errors that exact equality would
    /// reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPoseComposesThroughParentsAndReparentingKeepsWhatIsAsked()
    {
        using var rt = new Runtime();
        var parent = new GameObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // +90° about y turns forward (+z) to the right (+x); scale 2 doubles the offset
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(Vector3.UnitY, child.Transform.Up);
        // The same turn that sends +z to +x sends +x to -z.
        Near(new Vector3(0, 0, -1), child.Transform.Right);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        // Undoes the pose in reverse: 11 - 10 leaves 1 along x, the turn back makes it 1 along z,
        // and dividing by scale 2 gives 0.5.
        Near(new Vector3(0, 0, 0.5f), parent.Transform.InverseTransformPoint(new Vector3(11, 0, 0)));
        // A direction ignores position and scale, so its length stays 1.
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformDirection(Vector3.UnitX));

        // keep world pose
        child.Transform.SetParent(null, true);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        // With no parent to supply it, the world scale of 2 has to move into the local scale.
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
        // keep local pose
        child.Transform.SetParent(parent.Transform, false);
        // local (12, 0, 0) under a parent at x 10 turned +90° about y and scaled 2
        Near(new Vector3(10, 0, -24), child.Transform.Position);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = EulerMath.FromEulerDegrees(x, y, z);
        var back = EulerMath.FromEulerDegrees(EulerMath.ToEulerDegrees(q));
        // Compares rotations, not angles, because different angles can mean the same turn (350 and
        // -10). The absolute value is needed as q and -q are one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{EulerMath.ToEulerDegrees(q)}");
    }

    [Fact]
    public void ChildrenAreFoundByIndexNameAndPathAndComponentsBySearchScope()
    {
        using var rt = new Runtime();
        var root = new GameObject("Root");
        var a = new GameObject("A");
        a.Transform.SetParent(root.Transform);
        var b = new GameObject("B");
        b.Transform.SetParent(a.Transform);
        var hidden = new GameObject("Hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.SetActive(false);
        var marker = b.AddComponent<Marker>();
        var hiddenMarker = hidden.AddComponent<Marker>();

        Assert.Same(a.Transform, root.Transform.GetChild(0));
        Assert.Same(b.Transform, root.Transform.Find("A/B"));
        // A path starts at the direct children, so a grandchild is not found by its bare name.
        Assert.Null(root.Transform.Find("B"));
        Assert.Same(marker, root.GetComponentInChildren<Marker>());
        Assert.Equal(new[] { marker }, root.GetComponentsInChildren<Marker>());
        // Depth first: the marker under A comes before the one on A's later sibling.
        Assert.Equal(new[] { marker, hiddenMarker }, root.GetComponentsInChildren<Marker>(includeInactive: true));
        // The upward search includes the object it starts from.
        Assert.Same(marker, b.GetComponentInParent<Marker>());
        // Neither A nor Root has a marker, and the one on A's child B is not considered.
        Assert.Null(a.GetComponentInParent<Marker>());
        Assert.Equal("Root/A/B", b.Path);

        hidden.Transform.SetSiblingIndex(0);
        Assert.Same(hidden.Transform, root.Transform.GetChild(0));
        // Moving Hidden to the front pushes A from index 0 to 1.
        Assert.Equal(1, a.Transform.GetSiblingIndex());
    }

    private sealed class Marker : Behaviour
    {
    }

    private sealed class Linker : Behaviour
    {
        public GameObject? Other;
        public Transform? Inside;
        public Linker? Peer;
        public List<Transform> Many = new();
        public Texture? Shared;
        public Payload Data = new();
        public int Number;
        /// <summary>
        /// The copy must show 4, not this initial 1, which proves that a private field with the
        /// attribute is copied.
        /// </summary>
        [SerializeField] private float secret = 1f;
        public float Secret => secret;
        public void SetSecret(float v) => secret = v;
        /// <summary>
        /// Set to 9 on the source, yet the copy has 0, as the attribute keeps the field out.
        /// </summary>
        [NonSerialized] public int NotCopied;
    }

    [Serializable]
    private sealed class Payload
    {
        public Transform? Where;
        public float Amount;
    }

    private sealed class Texture : Asset
    {
    }

    [Fact]
    public void TemplateCopyIsDeepAndRemapsReferencesInsideTheCopy()
    {
        using var rt = new Runtime();
        var outside = new GameObject("Outside");
        var asset = new Texture { Name = "dots" };

        rt.BeginTemplate();
        var root = new GameObject("Cage");
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(1, 2, 3);
        var link = root.AddComponent<Linker>();
        var peer = body.AddComponent<Linker>();
        link.Other = outside;
        link.Inside = body.Transform;
        link.Peer = peer;
        link.Many.Add(body.Transform);
        link.Many.Add(outside.Transform);
        link.Shared = asset;
        link.Data.Where = body.Transform;
        link.Data.Amount = 2.5f;
        link.Number = 7;
        link.SetSecret(4f);
        link.NotCopied = 9;
        rt.EndTemplate();
        // Objects built as a template stay inactive; only the instance made from it becomes
        // active.
        Assert.False(root.ActiveInHierarchy);

        var copy = GameObject.Instantiate(root, new Vector3(5, 0, 0), Quaternion.Identity);
        var cl = copy.GetComponent<Linker>()!;
        var cBody = copy.Transform.Find("Body")!;
        Assert.True(copy.ActiveInHierarchy);
        // Outside is not below the copied root, so the reference is kept as it is.
        Assert.Same(outside, cl.Other);
        Assert.Same(cBody, cl.Inside);
        Assert.Same(cBody.GameObject.GetComponent<Linker>(), cl.Peer);
        // One list mixes both cases: the first entry is redirected into the copy, the second still
        // points outside.
        Assert.Equal(new[] { cBody, outside.Transform }, cl.Many);
        Assert.NotSame(link.Many, cl.Many);
        // Assets are shared between source and copy, not duplicated.
        Assert.Same(asset, cl.Shared);
        Assert.NotSame(link.Data, cl.Data);
        Assert.Same(cBody, cl.Data.Where);
        Assert.Equal(2.5f, cl.Data.Amount);
        Assert.Equal(7, cl.Number);
        Assert.Equal(4f, cl.Secret);
        Assert.Equal(0, cl.NotCopied);
        // The new root at x 5 plus the body's local offset (1, 2, 3).
        Assert.Equal(new Vector3(6, 2, 3), cBody.Position);

        // copying a component returns the copy's counterpart
        var peerCopy = GameObject.Instantiate(peer);
        Assert.NotSame(peer, peerCopy);
        Assert.Equal("Body", peerCopy.GameObject.Name);
    }
}
