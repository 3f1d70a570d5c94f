using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.Progression;

/// <summary>One unlock step of a chapter; step i belongs to level i.</summary>
[Serializable]
public sealed class UnlockData
{
    /// <summary>For a skin step, the skin record's asset name.</summary>
    public string name = "";
    public UnlockType type;
    public Texture? iconOnRoadmap;
    public Texture? iconOnPercentFill;
    /// <summary>Template of the 3D model shown by the reward reveal and the food scene.</summary>
    public GameObject? prefab3D;
}
