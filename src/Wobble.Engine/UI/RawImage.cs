using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Engine.UI;

/// <summary>
/// A texture stretched over the rectangle, for pictures made at run time such as a camera's
/// render target shown in a panel: set <see cref="RenderTexture"/> to the camera's
/// <see cref="Camera.TargetTexture"/> and the panel shows what that camera drew this frame.
/// </summary>
public sealed class RawImage : Graphic
{
    [SerializeField] private Texture? texture;
    [SerializeField] private RenderTexture? renderTexture;
    [SerializeField] private Vector4 uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture { get => texture; set => texture = value; }

    /// <summary>
    /// A camera's picture to show; when set it is shown instead of <see cref="Texture"/>. Nothing
    /// is drawn until a camera has drawn into it.
    /// </summary>
    public RenderTexture? RenderTexture { get => renderTexture; set => renderTexture = value; }

    /// <summary>Part of the texture shown, normalised: x, y (from the top left), width, height.</summary>
    public Vector4 UvRect { get => uvRect; set => uvRect = value; }

    public override void PopulateMesh(UiMesh mesh) =>
        mesh.AddQuad(RectTransform.Rect, new Rect(uvRect.X, uvRect.Y, uvRect.Z, uvRect.W), Color.White);
}
