using Wobble.Engine.Core;

namespace Wobble.Engine.Scenes;

/// <summary>Builds a named scene's objects (content files, or code in tests and sandboxes).</summary>
public interface ISceneSource
{
    bool HasScene(string name);

    /// <summary>Checks the scene before the load unloads anything; throws when it cannot be built.</summary>
    void Prepare(string name) { }

    /// <summary>Creates the scene's root objects; they join the scene being loaded and wake after this returns.</summary>
    void Build(string name, Runtime runtime);
}
