/*
 * Joins the sources' text into the message at construction, so only the name is kept afterwards.
 */
namespace Wobble.Engine.Scenes;

public sealed class SceneNotFoundException(string name, IEnumerable<ISceneSource> sources)
    : Exception($"unknown scene '{name}': no scene source has it (looked in: {string.Join(", ", sources.Select(s => s.ToString()))}); add content/scenes/{name}.json or register the scene")
{
    public string SceneName { get; } = name;
}
