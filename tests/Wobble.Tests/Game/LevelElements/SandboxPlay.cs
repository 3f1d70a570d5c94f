using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;

namespace Wobble.Tests.Game.LevelElements;

/// <summary>
/// A shipped sandbox played inside the shipped Main (<see cref="TestGame.Shipped"/>), with play
/// begun: the real game controller, the real hamster and the content templates, scripted keys,
/// simulated frames; and the few steps the element tests share.
/// </summary>
internal sealed class SandboxPlay : IDisposable
{
    public const float Frame = TestGame.Frame;
    private readonly TestGame game;

    public SandboxPlay(string sandbox)
    {
        game = TestGame.Shipped(sandbox);
        Gc.StartGame();
    }

    public Runtime Rt => game.Rt;
    public ScriptedInput Input => game.Input;
    public GameController Gc => game.Gc;

    public void Frame1() => game.Frame1();
    public void Run(float seconds) => game.Run(seconds);
    public void Step(string name, Action action) => game.Step(name, action);

    public T Find<T>() where T : class => Rt.Scenes.FindAll<T>().Single();

    /// <summary>Steps until <paramref name="done"/> or the limit; false when it never came.</summary>
    public bool RunUntil(Func<bool> done, float limit)
    {
        for (float t = 0; t < limit; t += Frame)
        {
            if (done()) return true;
            Rt.Step(Frame);
        }
        return done();
    }

    /// <summary>Moves the hamster along the course to world x, at the height it stands at (a respawned one stands a little up).</summary>
    public static void Place(HamsterController h, float x) => h.Transform.Position = new Vector3(x, h.Transform.Position.Y, 0f);

    public void Dispose() => game.Dispose();
}
