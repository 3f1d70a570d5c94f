using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Rig;

namespace Wobble.Game.Flow;

/// <summary>What the game controller found in the level scene it wired.</summary>
public sealed class SceneReferences
{
    public GameObject[] sceneRootObjects = Array.Empty<GameObject>();
    public BezierPath? progressPath;
    public TextMesh? txtLevel;
}
