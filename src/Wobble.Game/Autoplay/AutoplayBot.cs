using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Game.BonusScenes;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;
using Wobble.Game.Progression;

namespace Wobble.Game.Autoplay;

/// <summary>
/// Plays levels headless with one simple policy: hold the pointer and drag it the way the hamster
/// faces (a little upwards), and give short taps while the hamster lies on its side. Before an
/// element that must be timed (an <see cref="IAutoplayGate"/>: a press, a pusher, a swing, an auto
/// spring to ride) it lets go and waits until the gate says a crossing gets through (its
/// <see cref="GateWatch"/>, which starts afresh with each life), and it lets go
/// wherever an <see cref="IAutoplayWait"/> says to stand still (a lift to board or ride); when it has
/// made no headway for a while it backs off a step and tries again. Rides (a bubble, a glider) are
/// steered by its <see cref="RidePilot"/>. Runs on a runtime whose Main
/// scene is loaded; everything advances in simulated frames.
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>Seconds of one simulated frame.</summary>
    public const float Frame = 1f / 60f;
    /// <summary>Seconds the main screen needs before the start zone takes a touch.</summary>
    private const float OpeningSeconds = 1.9f;
    /// <summary>Seconds with no limb on the ground before the bot taps.</summary>
    private const float FallenSeconds = 0.6f;

    /// <summary>Seconds without half a unit of headway before the bot backs off, and how long it backs off.</summary>
    private const float StuckSeconds = 4f, BackOffSeconds = 0.8f;

    private readonly Runtime runtime;
    private readonly GateWatch gateWatch = new();
    private readonly ScriptedInput input = new();
    private readonly EndingPlayer ending;
    private readonly RidePilot pilot = new();
    private Vector2 anchor;

    public AutoplayBot(Runtime runtime)
    {
        this.runtime = runtime;
        // the bot's runs repeat: the game's random draws start from the same seed every time
        Rng.Seed(1);
        runtime.GetSystem<InputSystem>().Source = input;
        ending = new EndingPlayer(runtime, input);
    }

    /// <summary>Take every rewarded-video offer of the endings (true, the default) or pass it.</summary>
    public bool WatchVideos { get => ending.WatchVideos; set => ending.WatchVideos = value; }

    /// <summary>
    /// Runs one frame of <see cref="Frame"/> seconds; by default a headless
    /// <c>Runtime.Step(Frame)</c>. A windowed bench replaces it to draw and time each frame.
    /// </summary>
    public Action? StepFrame { get; set; }

    private void Step()
    {
        if (StepFrame is { } step) step();
        else runtime.Step(Frame);
    }

    private static GameController Controller =>
        GameController.instance ?? throw new InvalidOperationException("no game controller is running; load the Main scene first");

    /// <summary>Every level of the catalogue: the tutorial, then the levels in catalogue order.</summary>
    public static List<LevelData> CatalogueLevels()
    {
        if (LevelController.instance is null) throw new InvalidOperationException("no LevelController in Main; add the catalogue to the Main scene");
        return GameController.CatalogueOrder();
    }

    /// <summary>Switches the game to <paramref name="level"/> (as the debug window does) and waits for it to be wired.</summary>
    public void Load(LevelData level)
    {
        var gc = Controller;
        gc.levelDataDebug = level;
        gc.UnloadLevel();
        Step();
        if (gc.levelLoadFailure is { } failure) throw LevelLoadException.For(gc.levelData ?? level, failure);
        if (gc.levelData != level) throw new InvalidOperationException($"level '{level.Name}' did not load (scene '{level.sceneName}')");
    }

    /// <summary>Plays the level now loaded until it is finished or <paramref name="limitSeconds"/> of game time have passed.</summary>
    public AutoplayResult PlayCurrent(float limitSeconds = 120f)
    {
        var gc = Controller;
        var level = gc.levelData ?? throw new InvalidOperationException("no level is loaded");
        if (gc.levelLoadFailure is { } failure) throw LevelLoadException.For(level, failure);
        // each level's draws start from its own seed, so they do not depend on the levels
        // played before it
        Rng.Seed(Rng.SeedOf(level.sceneName));
        for (float t = 0; t < OpeningSeconds; t += Frame) Step();

        int startLevel = gc.Level;
        int paidBefore = Food_Scene.CoinsPaidTotal;
        ending.BeginLevel();
        anchor = new Vector2(runtime.ScreenWidth * 0.5f, runtime.ScreenHeight * 0.6f);
        input.Press(anchor);
        Step();
        gc.StartGame();

        float played = 0f, fallen = 0f, tapWait = 0f;
        var gates = Gates();
        gateWatch.Reset();
        int lossesSeen = 0;
        float bestX = float.NegativeInfinity, sinceHeadway = 0f, backOff = 0f;
        int losses = 0, coins = 0;
        while (played < limitSeconds)
        {
            var hamster = gc.Hamster;
            losses = gc.loseCountInLevel;
            coins = gc.CoinsLocal;
            // a swallowed hamster (rolling through a tube, inside a box) is not lying down
            bool inPlay = hamster is not null && hamster.GameObject.ActiveInHierarchy;
            // a hamster a field carries through the air has not fallen: letting go would drop it
            bool onGround = !inPlay || hamster!.legOnGround || hamster.armOnGround || Carried(hamster);
            fallen = onGround ? 0f : fallen + Frame;
            if (losses != lossesSeen)
            {
                // a new life starts at a checkpoint, maybe just short of the gate that ended the last
                lossesSeen = losses;
                gateWatch.Reset();
            }

            if (gc.Ending)
            {
                ending.Step(Frame); // the level's end is reached: its scene's buttons
            }
            else if (!gc.Enabled)
            {
                input.Release(); // a loss: nothing to steer
            }
            else if (input.PointerDown && gc.controlTarget is not null && !gc.inputAllowed)
            {
                input.Release(); // the joystick was taken away (an ad zone): touch again
            }
            else if (inPlay && MustWait(hamster!))
            {
                input.Release(); // a ride to wait for (an IAutoplayWait)
                sinceHeadway = 0f;
            }
            else if (pilot.Drive(gc, input, anchor))
            {
                // a bubble or a glider: the hamster is curled up or hanging, neither fallen nor stuck
                fallen = 0f;
                sinceHeadway = 0f;
            }
            else if (fallen > FallenSeconds)
            {
                // short taps: down for two frames, up, then a pause
                tapWait -= Frame;
                if (input.PointerDown) input.Release();
                else if (tapWait <= 0f)
                {
                    input.Press(anchor);
                    Step();
                    Step();
                    played += 2 * Frame;
                    input.Release();
                    tapWait = 0.4f;
                }
            }
            else
            {
                float x = hamster?.GetHeadPosition().X ?? 0f;
                if (x > bestX + 0.5f) { bestX = x; sinceHeadway = 0f; }
                else sinceHeadway += Frame;
                if (sinceHeadway > StuckSeconds) { backOff = BackOffSeconds; sinceHeadway = 0f; bestX = x; }
                int facing = hamster?.Direction ?? 1;
                if (backOff > 0f)
                {
                    backOff -= Frame;
                    Steer(-facing);
                }
                else if (gateWatch.ShouldWait(gates, x))
                {
                    input.Release();
                    sinceHeadway = 0f; // waiting for a gate is not being stuck
                }
                else Steer(facing);
            }

            Step();
            played += Frame;
            if (gc.Level != startLevel)
            {
                // read before the next level's wiring zeroes them
                losses = gc.loseCountInLevel;
                coins = gc.CoinsLocal;
                input.Release();
                // let the finish unload the level and wire the next
                for (int i = 0; i < 30; i++) Step();
                return new AutoplayResult(level.Name, true, played, losses, coins) { Paid = Food_Scene.CoinsPaidTotal - paidBefore };
            }
        }
        input.Release();
        Step();
        float reached = gc.Hamster?.GetHeadTrans()?.Position.X ?? float.NaN;
        return new AutoplayResult(level.Name, false, played, losses, coins, reached) { Paid = Food_Scene.CoinsPaidTotal - paidBefore };
    }

    /// <summary>Holds the pointer and drags it towards <paramref name="sense"/> (+1 forward along x), a little upwards.</summary>
    private void Steer(int sense)
    {
        // a fresh touch goes down where it starts and drags from the next frame, or it would start at its end and steer nowhere
        if (!input.PointerDown)
        {
            input.Press(anchor);
            return;
        }
        input.MoveTo(anchor + new Vector2(sense * 120f, -35f));
    }

    /// <summary>True while an element of the loaded scenes asks the bot to stand still (a lift to board or to ride to its end).</summary>
    private bool MustWait(HamsterController hamster)
    {
        foreach (var wait in runtime.Scenes.FindAll<IAutoplayWait>())
            if (wait.ShouldWait(hamster)) return true;
        return false;
    }

    /// <summary>True while an element of the loaded scenes carries the hamster through the air (an <see cref="IAutoplayCarry"/>).</summary>
    private bool Carried(HamsterController hamster)
    {
        foreach (var carry in runtime.Scenes.FindAll<IAutoplayCarry>())
            if (carry.Carries(hamster)) return true;
        return false;
    }

    /// <summary>The gates of the loaded level, by where they start.</summary>
    private List<IAutoplayGate> Gates() => runtime.Scenes.FindAll<Behaviour>(true).OfType<IAutoplayGate>().OrderBy(g => g.StartX).ToList();
}
