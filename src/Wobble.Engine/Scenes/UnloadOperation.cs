namespace Wobble.Engine.Scenes;

/// <summary>An asynchronous unload: done at the end of the frame it was asked in.</summary>
public sealed class UnloadOperation
{
    internal UnloadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public bool IsDone { get; internal set; }

    /// <summary>Runs when the unload completes (after the scene-unloaded notification).</summary>
    public event Action<UnloadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
