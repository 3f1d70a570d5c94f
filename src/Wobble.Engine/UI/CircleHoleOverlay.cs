using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.UI;

/// <summary>
/// A colour over the whole rectangle with a round opening, for the iris that opens and closes
/// the view on a point. The opening follows <see cref="Hole"/>: its centre is the centre of that
/// rect transform and its radius half of its smaller side times its scale, so moving the hole
/// (anchored position) and scaling it (local scale; 0 closes the view) animate the opening.
/// Touches inside the opening pass through; the covered part takes them when
/// <see cref="Graphic.RaycastTarget"/> is on.
/// </summary>
public sealed class CircleHoleOverlay : Graphic
{
    [SerializeField] private RectTransform? hole;
    [SerializeField] private float feather = 3f;
    [SerializeField] private int segments = 96;

    /// <summary>The rect transform whose inscribed circle is the opening; none covers everything.</summary>
    public RectTransform? Hole { get => hole; set => hole = value; }

    /// <summary>Width of the soft edge inside which the cover fades out, in canvas units.</summary>
    public float Feather { get => feather; set => feather = MathF.Max(0f, value); }

    /// <summary>Straight pieces the circle is drawn with (rounded up to a multiple of 8).</summary>
    public int Segments { get => segments; set => segments = Math.Max(8, value); }

    /// <summary>The opening in this element's local space, or false when there is none (no hole, or closed).</summary>
    public bool TryGetOpening(out Vector2 centre, out float radius)
    {
        centre = default;
        radius = 0f;
        if (hole is null || !hole.IsAlive || !hole.GameObject.ActiveInHierarchy) return false;
        var self = RectTransform;
        self.SyncChain();
        var world = hole.WorldPointAt(new Vector2(0.5f, 0.5f));
        var local = self.InverseTransformPoint(world);
        centre = new Vector2(local.X, local.Y);
        var size = hole.Size;
        var hs = hole.LossyScale;
        var os = self.LossyScale;
        float worldRadius = 0.5f * MathF.Min(MathF.Abs(size.X * hs.X), MathF.Abs(size.Y * hs.Y));
        radius = MathF.Abs(os.X) < 1e-9f ? 0f : worldRadius / MathF.Abs(os.X);
        return radius > 1e-4f && float.IsFinite(radius) && float.IsFinite(centre.X) && float.IsFinite(centre.Y);
    }

    public override bool IsHitAt(Vector2 localPoint) =>
        !TryGetOpening(out var c, out var r) || Vector2.DistanceSquared(localPoint, c) >= r * r;

    public override void PopulateMesh(UiMesh mesh)
    {
        var rect = RectTransform.Rect;
        var full = Color.White;
        if (!TryGetOpening(out var c, out var r))
        {
            mesh.AddQuad(rect, new Rect(0, 0, 1, 1), full);
            return;
        }
        float rIn = r, rOut = r + feather;
        float far = 0f;
        Span<Vector2> corners = stackalloc Vector2[] { rect.Min, rect.Max, new(rect.XMin, rect.YMax), new(rect.XMax, rect.YMin) };
        foreach (var corner in corners) far = MathF.Max(far, Vector2.Distance(corner, c));
        if (far <= rIn) return; // the opening takes the whole rectangle
        // half-size of a square about the centre that holds the rectangle and the soft edge
        float square = MathF.Max(rOut, MathF.Max(
            MathF.Max(MathF.Abs(c.X - rect.XMin), MathF.Abs(c.X - rect.XMax)),
            MathF.Max(MathF.Abs(c.Y - rect.YMin), MathF.Abs(c.Y - rect.YMax)))) + 1f;
        int n = (segments + 7) / 8 * 8; // corners of the outer square fall on segment ends
        var clear = full.WithAlpha(0f);
        Span<UiVertex> quad = stackalloc UiVertex[4];
        for (int k = 0; k < n; k++)
        {
            float a0 = k * MathF.Tau / n, a1 = (k + 1) * MathF.Tau / n;
            var u0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var u1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            var q0 = c + u0 * (square / MathF.Max(MathF.Abs(u0.X), MathF.Abs(u0.Y)));
            var q1 = c + u1 * (square / MathF.Max(MathF.Abs(u1.X), MathF.Abs(u1.Y)));
            if (feather > 0f)
            {
                quad[0] = new UiVertex(c + u0 * rIn, Vector2.Zero, clear);
                quad[1] = new UiVertex(c + u0 * rOut, Vector2.Zero, full);
                quad[2] = new UiVertex(c + u1 * rOut, Vector2.Zero, full);
                quad[3] = new UiVertex(c + u1 * rIn, Vector2.Zero, clear);
                mesh.AddConvexClipped(quad, rect);
            }
            quad[0] = new UiVertex(c + u0 * rOut, Vector2.Zero, full);
            quad[1] = new UiVertex(q0, Vector2.Zero, full);
            quad[2] = new UiVertex(q1, Vector2.Zero, full);
            quad[3] = new UiVertex(c + u1 * rOut, Vector2.Zero, full);
            mesh.AddConvexClipped(quad, rect);
        }
    }
}
