using Wobble.Engine.Core;

namespace Wobble.Engine.Rendering;

/// <summary>
/// Text standing in the world on its object's x-y plane, read from the side its forward points
/// away from (like a sign facing a camera that looks along +z). A line is
/// <see cref="CharacterSize"/> units tall before the object's scale.
/// </summary>
public sealed class TextMesh : Component
{
    public bool Enabled = true;
    public string Text = "";
    /// <summary>Height of one line in units.</summary>
    public float CharacterSize = 1f;
    public Color Color = Color.White;
    public TextAnchor Anchor = TextAnchor.MiddleCenter;
    /// <summary>Extra space between lines as a multiple of the line height.</summary>
    public float LineSpacing = 1f;

    public bool IsActiveAndEnabled => Enabled && !destroyed && owner is { ActiveInHierarchy: true };
}
