using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Game.Autoplay;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;
using Wobble.Game.Sandboxes;
using Wobble.Tests.Game.Levels;

namespace Wobble.Tests.Game.LevelElements;

/// <summary>
/// A shipped sandbox played inside the shipped Main through the game host, in a fresh data folder,
/// past its start: the real game controller, the real hamster and the content templates, with
/// scripted keys. Steps in simulated frames.
/// </summary>
internal sealed class SandboxPlay : IDisposable
{
    public const float Frame = AutoplayBot.Frame;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "wobble-sandbox-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost host;
    public readonly ScriptedInput Input = new();

    public SandboxPlay(string sandbox)
    {
        host = new GameHost(dataDir, ShippedContent.Directory(), writeLogFile: false);
        SandboxRegistry.RegisterAll(host.Runtime);
        Assert.True(host.OpenLevel(sandbox));
        host.Runtime.GetSystem<InputSystem>().Source = Input;
        host.Runtime.Step(Frame);
        host.Runtime.Step(Frame);
        Assert.Equal(sandbox, Gc.levelData!.sceneName);
        Gc.StartGame();
    }

    public Runtime Rt => host.Runtime;
    public GameController Gc => GameController.instance ?? throw new InvalidOperationException("no game controller");

    public void Frame1() => host.Runtime.Step(Frame);

    public void Run(float seconds) => host.Runtime.Advance(seconds, Frame);

    public T Find<T>() where T : class => host.Runtime.Scenes.FindAll<T>().Single();

    /// <summary>Steps until <paramref name="done"/> or the limit; false when it never came.</summary>
    public bool RunUntil(Func<bool> done, float limit)
    {
        for (float t = 0; t < limit; t += Frame)
        {
            if (done()) return true;
            host.Runtime.Step(Frame);
        }
        return done();
    }

    /// <summary>Runs one named stage of a longer sequence; a failure inside it says the stage's name.</summary>
    public void Step(string name, Action action)
    {
        try { action(); }
        catch (Exception e) { throw new InvalidOperationException($"step '{name}' failed: {e.Message}", e); }
    }

    /// <summary>Moves the hamster along the course to world x, at the height it stands at (a respawned one stands a little up).</summary>
    public static void Place(HamsterController h, float x) => h.Transform.Position = new Vector3(x, h.Transform.Position.Y, 0f);

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
