using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.UI;

/// <summary>
/// The placement of a canvas element inside its parent's rectangle. The authored values
/// (anchors, pivot, anchored position, size delta) are the truth; the transform's local x and y
/// follow from them and the parent's rectangle, so world matrices, scale and rotation work as for
/// any transform. Setting the local or world position directly moves the anchored position to
/// match, so position tweens and re-parenting keep both views in step. Units are canvas units
/// (screen pixels divided by the canvas scale factor); y points up.
/// Create with <c>GameObject.WithTransform&lt;RectTransform&gt;(name)</c>.
/// </summary>
public sealed class RectTransform : Transform
{
    [SerializeField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchoredPosition;
    [SerializeField] private Vector2 sizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 pivot = new(0.5f, 0.5f);

    internal Canvas? drivingCanvas;

    /// <summary>Normalised point of the parent's rectangle the lower left corner is anchored to.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { anchorMin = value; Relayout(); }
    }

    /// <summary>Normalised point of the parent's rectangle the upper right corner is anchored to.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { anchorMax = value; Relayout(); }
    }

    /// <summary>Normalised point of this rectangle that sits at the anchored position and that it scales and turns about.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { pivot = value; Relayout(); }
    }

    /// <summary>Offset of the pivot from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set { anchoredPosition = value; SyncSelf(); }
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(anchoredPosition, LocalPosition.Z);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var want = AnchorReference() + anchoredPosition;
            SetLocalPositionFromLayout(new Vector3(want, value.Z));
        }
    }

    /// <summary>Size beyond the anchors' span; with both anchors at one point it is the size itself.</summary>
    public Vector2 SizeDelta
    {
        get => IsDrivenByCanvas ? drivingCanvas!.DrivenSize : sizeDelta;
        set { sizeDelta = value; Relayout(); }
    }

    /// <summary>Lower left corner relative to the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - OffsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
            Relayout();
        }
    }

    /// <summary>Upper right corner relative to the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - OffsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
            Relayout();
        }
    }

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsDrivenByCanvas) return drivingCanvas!.DrivenSize;
            var parentSize = (Parent as RectTransform)?.Size ?? Vector2.Zero;
            return parentSize * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>The rectangle in this element's local space (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis (0 x, 1 y) whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = (Parent as RectTransform)?.Size ?? Vector2.Zero;
        var span = parentSize * (anchorMax - anchorMin);
        if (axis == 0) sizeDelta.X = size - span.X; else sizeDelta.Y = size - span.Y;
        Relayout();
    }

    /// <summary>The four corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("pass room for four corners", nameof(corners));
        SyncChain();
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>The world position of a point of the rectangle at normalised coordinates (0.5, 0.5 its centre).</summary>
    public Vector3 WorldPointAt(Vector2 normalized)
    {
        SyncChain();
        return TransformPoint(new Vector3(Rect.PointAt(normalized), 0));
    }

    /// <summary>A root canvas in a screen-space mode sizes and places itself from the screen.</summary>
    internal bool IsDrivenByCanvas => drivingCanvas is { } c && c.IsAlive && c.DrivesRect;

    /// <summary>The anchor reference point in the parent's local space, which the anchored position is measured from.</summary>
    internal Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        var pr = p.Rect;
        var a0 = pr.PointAt(anchorMin);
        var a1 = pr.PointAt(anchorMax);
        return a0 + (a1 - a0) * pivot;
    }

    /// <summary>Writes the local x and y that the layout gives.</summary>
    internal void SyncSelf()
    {
        if (IsDrivenByCanvas)
        {
            drivingCanvas!.PlaceRoot(this);
            return;
        }
        var want = AnchorReference() + anchoredPosition;
        var lp = LocalPosition;
        SetLocalPositionFromLayout(new Vector3(want, lp.Z));
    }

    /// <summary>Lays out this element and everything under it.</summary>
    internal void SyncTree()
    {
        SyncSelf();
        SyncChildren();
    }

    private void SyncChildren()
    {
        var kids = Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform rt) rt.SyncTree();
    }

    /// <summary>Lays out the ancestors first, then this element, so its world matrix is current.</summary>
    internal void SyncChain()
    {
        if (Parent is RectTransform p) p.SyncChain();
        SyncSelf();
    }

    private void Relayout()
    {
        SyncSelf();
        SyncChildren();
    }

    internal override void OnLocalPositionAssigned()
    {
        if (IsDrivenByCanvas) return;
        var lp = LocalPosition;
        anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
    }

    internal override void OnParentAssigned() => Relayout();
}
