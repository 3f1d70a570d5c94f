namespace Wobble.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene; kept objects survive.</summary>
    Single,
    /// <summary>Adds the scene to those loaded.</summary>
    Additive,
}
