namespace Wobble.Engine.Rendering;

/// <summary>Draws a rigid mesh at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;

    public override Mesh? DrawnMesh => Mesh;
}
