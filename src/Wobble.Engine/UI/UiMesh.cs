/*
 * Collects triangles as a flat vertex list that callers read back through a live view, so a later
 * clear also empties what they hold. Quads and clipped polygons both end up as plain triangles
 * appended in call order. Clipping runs through two scratch lists owned by the instance, so one
 * mesh cannot clip two polygons at once.
 */
using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.UI;

/// <summary>Triangles a graphic draws, in its local space; three vertices per triangle.</summary>
public sealed class UiMesh
{
    private readonly List<UiVertex> vertices = new(64);
    private readonly List<UiVertex> clipA = new(16);
    private readonly List<UiVertex> clipB = new(16);

    public IReadOnlyList<UiVertex> Vertices => vertices;
    public int TriangleCount => vertices.Count / 3;

    public void Clear() => vertices.Clear();

    public void AddTriangle(UiVertex p, UiVertex q, UiVertex r)
    {
        vertices.Add(p);
        vertices.Add(q);
        vertices.Add(r);
    }

    /// <summary>A rectangle with texture coordinates from <paramref name="uv"/> (x, y min corner with y down, and size).</summary>
    public void AddQuad(Rect rect, Rect uv, Color color)
    {
        // Position y runs up while v runs down, so the bottom corners take uv.YMax and the top
        // ones uv.YMin; both triangles wind clockwise.
        var bl = new UiVertex(new Vector2(rect.XMin, rect.YMin), new Vector2(uv.XMin, uv.YMax), color);
        var tl = new UiVertex(new Vector2(rect.XMin, rect.YMax), new Vector2(uv.XMin, uv.YMin), color);
        var tr = new UiVertex(new Vector2(rect.XMax, rect.YMax), new Vector2(uv.XMax, uv.YMin), color);
        var br = new UiVertex(new Vector2(rect.XMax, rect.YMin), new Vector2(uv.XMax, uv.YMax), color);
        AddTriangle(bl, tl, tr);
        AddTriangle(bl, tr, br);
    }

    /// <summary>A convex polygon (as a fan), cut to <paramref name="clip"/> first.</summary>
    public void AddConvexClipped(ReadOnlySpan<UiVertex> polygon, Rect clip)
    {
        clipA.Clear();
        foreach (var v in polygon) clipA.Add(v);
        // Each pass clears its output before reading its input, so the two lists must alternate;
        // after four passes the result is back in clipA.
        ClipEdge(clipA, clipB, 0, clip.XMin, true);
        ClipEdge(clipB, clipA, 0, clip.XMax, false);
        ClipEdge(clipA, clipB, 1, clip.YMin, true);
        ClipEdge(clipB, clipA, 1, clip.YMax, false);
        // Five remaining points give three triangles sharing point 0; fewer than three give none.
        for (int k = 1; k + 1 < clipA.Count; k++) AddTriangle(clipA[0], clipA[k], clipA[k + 1]);
    }

    // Sutherland–Hodgman against one axis-aligned edge
    private static void ClipEdge(List<UiVertex> input, List<UiVertex> output, int axis, float limit, bool keepAbove)
    {
        output.Clear();
        int n = input.Count;
        for (int k = 0; k < n; k++)
        {
            var cur = input[k];
            // Adding n - 1 wraps k = 0 to the last vertex, which covers the closing edge.
            var prev = input[(k + n - 1) % n];
            float cv = axis == 0 ? cur.Position.X : cur.Position.Y;
            float pv = axis == 0 ? prev.Position.X : prev.Position.Y;
            bool curIn = keepAbove ? cv >= limit : cv <= limit;
            bool prevIn = keepAbove ? pv >= limit : pv <= limit;
            // Differing sides imply cv != pv, so the division is never by zero. With limit 0, pv
            // -1 and cv 3, t is 0.25. The crossing goes in before cur to keep the outline in
            // order.
            if (curIn != prevIn)
            {
                float t = (limit - pv) / (cv - pv);
                output.Add(UiVertex.Lerp(prev, cur, t));
            }
            if (curIn) output.Add(cur);
        }
    }
}
