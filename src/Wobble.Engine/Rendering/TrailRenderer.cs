using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Rendering;

/// <summary>
/// A ribbon left behind by a moving object: while <see cref="Emitting"/> it records the object's
/// position every frame (after late update) and each point fades out over <see cref="Time"/>
/// seconds. Points live in a ring made once, so the frame allocates nothing. Drawn as a strip
/// facing the camera, <see cref="StartWidth"/> at the head narrowing to <see cref="EndWidth"/>.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    private Vector3[] points = Array.Empty<Vector3>();
    private float[] ages = Array.Empty<float>();
    private int head; // index of the newest point
    private int count;

    public bool Emitting = true;
    /// <summary>Seconds a point stays.</summary>
    public float Time = 0.5f;
    /// <summary>Units, at the newest point.</summary>
    public float StartWidth = 0.2f;
    /// <summary>Units, at the oldest point.</summary>
    public float EndWidth;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0f);
    /// <summary>Units the object must move before a new point is kept.</summary>
    public float MinVertexDistance = 0.05f;
    public int MaxPoints = 128;
    public Material? Material;

    /// <summary>Width shorthand: both ends.</summary>
    public float Width
    {
        get => StartWidth;
        set { StartWidth = value; EndWidth = value; }
    }

    public int PositionCount => count;

    /// <summary>Point <paramref name="i"/> counted from the newest (0) to the oldest.</summary>
    public Vector3 GetPosition(int i) => points[Slot(i)];

    /// <summary>0 at the newest point … 1 where a point vanishes.</summary>
    public float GetAgeFraction(int i) => Time <= 0f ? 1f : Math.Clamp(ages[Slot(i)] / Time, 0f, 1f);

    private int Slot(int i)
    {
        if ((uint)i >= (uint)count) throw new ArgumentOutOfRangeException(nameof(i));
        int s = head - i;
        return s < 0 ? s + points.Length : s;
    }

    public void Clear() => count = 0;

    protected override void Awake() => Ensure();

    private void Ensure()
    {
        int max = Math.Max(2, MaxPoints);
        if (points.Length == max) return;
        points = new Vector3[max];
        ages = new float[max];
        count = 0;
        head = 0;
    }

    protected override void LateUpdate() => Record(GameObject.Runtime.DeltaTime);

    /// <summary>Ages the points by <paramref name="seconds"/> and, while emitting, adds the object's position.</summary>
    public void Record(float seconds)
    {
        Ensure();
        // age; the oldest drop off the tail
        for (int i = 0; i < count; i++) ages[Slot(i)] += seconds;
        while (count > 0 && ages[Slot(count - 1)] >= Time) count--;

        if (!Emitting) return;
        var pos = Transform.Position;
        if (count > 0 && Vector3.DistanceSquared(points[head], pos) < MinVertexDistance * MinVertexDistance)
        {
            // keep the head on the object so the ribbon stays attached
            points[head] = pos;
            ages[head] = 0f;
            return;
        }
        head = (head + 1) % points.Length;
        points[head] = pos;
        ages[head] = 0f;
        if (count < points.Length) count++;
    }
}
