using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.UI;

/// <summary>
/// Something a canvas draws and touches hit-test: it fills its rectangle (the rect transform of
/// its object). Disabling the component hides it and takes it out of hit tests; the drawn colour
/// is <see cref="Color"/> × the tint of a button that targets it × the alpha of the canvas groups
/// above it.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool raycastTarget = true;

    internal Button? tintSource;

    /// <summary>Colour with alpha (0 transparent, 1 opaque).</summary>
    public Color Color { get => color; set => color = value; }

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha { get => color.A; set => color = color.WithAlpha(value); }

    /// <summary>Whether touches can land on this graphic (and stop there).</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Path}' needs a rect transform: create the object with GameObject.WithTransform<RectTransform>");

    /// <summary>The outermost canvas above this graphic, or none when it is not on a canvas.</summary>
    public Canvas? Canvas => Canvas.FindRootCanvas(Transform);

    /// <summary>Colour multiplier from a button that targets this graphic (white when none).</summary>
    public Color Tint => tintSource is { } b && b.IsAlive && b.IsActiveAndEnabled && b.TargetGraphic == this ? b.CurrentTint : Color.White;

    /// <summary>Builds the triangles to draw, in local space (text is laid out by the renderer instead).</summary>
    public virtual void PopulateMesh(UiMesh mesh) { }

    /// <summary>Whether a local point that lies inside the rectangle counts as a hit.</summary>
    public virtual bool IsHitAt(Vector2 localPoint) => true;

    internal override void OnAttached()
    {
        if (Transform is not Wobble.Engine.UI.RectTransform)
            Log.Error($"{GetType().Name} on '{GameObject.Path}' has a plain transform and will not draw: create the object with GameObject.WithTransform<RectTransform>");
    }
}
