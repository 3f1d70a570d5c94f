using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.UI;

/// <summary>
/// The root of a tree of canvas elements. In the screen-space modes the canvas covers the screen:
/// its rectangle is the screen size divided by the scale factor (from a <see cref="CanvasScaler"/>
/// on the same object, else <see cref="ScaleFactor"/>), and its world space is screen pixels with
/// the origin at the lower left and y up. A world-space canvas is a rectangle in the 3D world and
/// needs <see cref="WorldToScreen"/> to be drawn and touched. Children draw in sibling order
/// (later on top); canvases draw in <see cref="SortingOrder"/>, world-space ones first, then
/// camera-space, then overlays.
/// </summary>
public sealed class Canvas : Behaviour
{
    [SerializeField] private RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] private int sortingOrder;
    [SerializeField] private float scaleFactor = 1f;
    [SerializeField] private float planeDistance = 100f;

    internal int registrationIndex;

    public RenderMode RenderMode
    {
        get => renderMode;
        set
        {
            renderMode = value;
            if (Transform is RectTransform rt) rt.SyncTree();
        }
    }

    /// <summary>Higher draws later (on top) and is touched first.</summary>
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>Distance (world units) of a camera-space canvas from its camera; kept for content, drawn as an overlay.</summary>
    public float PlaneDistance { get => planeDistance; set => planeDistance = value; }

    /// <summary>
    /// World point → screen pixels (origin top left, y down) with z the depth in front of the
    /// camera (z ≤ 0 is behind it). Needed by world-space canvases; a camera's world-to-screen
    /// conversion fits.
    /// </summary>
    public Func<Vector3, Vector3>? WorldToScreen { get; set; }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"canvas '{GameObject.Path}' needs a rect transform: create it with GameObject.WithTransform<RectTransform>");

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (renderMode != RenderMode.WorldSpace && GameObject.GetComponent<CanvasScaler>() is { Enabled: true } scaler)
                return scaler.ComputeScaleFactor(GameObject.Runtime.ScreenWidth, GameObject.Runtime.ScreenHeight);
            return scaleFactor > 1e-6f ? scaleFactor : 1f;
        }
        set => scaleFactor = value;
    }

    /// <summary>No canvas above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>The outermost canvas at or above <paramref name="element"/>, or none.</summary>
    public static Canvas? FindRootCanvas(Transform element)
    {
        Canvas? found = null;
        for (var t = element; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>Lays out every enabled canvas now (the runtime does it each frame before touches and drawing).</summary>
    public static void ForceUpdateCanvases(Runtime? runtime = null)
    {
        var rt = runtime ?? Runtime.Current ?? throw new InvalidOperationException("no runtime on this thread");
        rt.GetSystem<UiSystem>().UpdateLayout();
    }

    internal bool DrivesRect => renderMode != RenderMode.WorldSpace && IsRootCanvas;

    internal Vector2 DrivenSize
    {
        get
        {
            var runtime = GameObject.Runtime;
            return new Vector2(runtime.ScreenWidth, runtime.ScreenHeight) / ScaleFactor;
        }
    }

    /// <summary>Puts a screen-space root over the screen: pivot at its screen point, scaled by the scale factor.</summary>
    internal void PlaceRoot(RectTransform rt)
    {
        var runtime = GameObject.Runtime;
        float s = ScaleFactor;
        var world = new Vector3(runtime.ScreenWidth * rt.Pivot.X, runtime.ScreenHeight * rt.Pivot.Y, 0f);
        var parent = rt.Parent;
        rt.SetLocalPositionFromLayout(parent is null ? world : parent.InverseTransformPoint(world));
        var wantRot = parent is null ? Quaternion.Identity : Quaternion.Inverse(parent.Rotation);
        if (rt.LocalRotation != wantRot) rt.LocalRotation = wantRot;
        var ps = parent?.LossyScale ?? Vector3.One;
        var wantScale = new Vector3(ps.X == 0 ? s : s / ps.X, ps.Y == 0 ? s : s / ps.Y, ps.Z == 0 ? s : s / ps.Z);
        if (rt.LocalScale != wantScale) rt.LocalScale = wantScale;
    }

    /// <summary>World point → screen pixels (y down), z &gt; 0 when visible.</summary>
    internal Vector3 ProjectToScreen(Vector3 world)
    {
        if (renderMode != RenderMode.WorldSpace)
            return new Vector3(world.X, GameObject.Runtime.ScreenHeight - world.Y, 1f);
        return WorldToScreen?.Invoke(world) ?? new Vector3(float.NaN, float.NaN, -1f);
    }

    internal override void OnAttached()
    {
        if (Transform is RectTransform rt) rt.drivingCanvas = this;
        else Log.Error($"canvas on '{GameObject.Path}' has a plain transform and will not draw: create the object with GameObject.WithTransform<RectTransform>");
    }

    internal override void OnRemoved()
    {
        if (Transform is RectTransform rt && rt.drivingCanvas == this) rt.drivingCanvas = null;
    }

    protected override void OnEnable() => GameObject.Runtime.GetSystem<UiSystem>().Register(this);

    protected override void OnDisable() => GameObject.Runtime.GetSystem<UiSystem>().Unregister(this);
}
