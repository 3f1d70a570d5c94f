using Wobble.Engine.Core;

namespace Wobble.Engine.UI;

/// <summary>
/// Settings for everything at and below its object: the alpha multiplies down the tree, and
/// interactable and blocks-raycasts are and-ed with the groups above, unless
/// <see cref="IgnoreParentGroups"/> starts afresh here. An alpha of 0 still takes touches;
/// switch <see cref="BlocksRaycasts"/> off to let them through.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] private float alpha = 1f;
    [SerializeField] private bool interactable = true;
    [SerializeField] private bool blocksRaycasts = true;
    [SerializeField] private bool ignoreParentGroups;

    /// <summary>0 invisible to 1 opaque.</summary>
    public float Alpha { get => alpha; set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Buttons below react to touches.</summary>
    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>Graphics below can be hit; off lets touches fall through to what lies beneath.</summary>
    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }

    public bool IgnoreParentGroups { get => ignoreParentGroups; set => ignoreParentGroups = value; }

    /// <summary>Whether the groups at and above <paramref name="element"/> allow interaction.</summary>
    public static bool AllowsInteraction(Transform element)
    {
        for (var t = element; t is not null; t = t.Parent)
        {
            // indexed: a foreach over the read-only list boxes its enumerator, and buttons ask every frame
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
            }
        }
        return true;
    }
}
