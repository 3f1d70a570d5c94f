using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Services;
using Wobble.Engine.UI;
using Wobble.Game.BonusScenes;
using Wobble.Game.Flow;
using Wobble.Game.Progression;

namespace Wobble.Game.Autoplay;

/// <summary>
/// How the bot plays a level's ending, as a player would with the pointer: it takes or passes
/// every rewarded-video offer (triple food, rescue, claim) as told, watches a video to its end,
/// and taps the gift until it opens. One step per frame, while the level's end is reached.
/// </summary>
public sealed class EndingPlayer
{
    private readonly Runtime runtime;
    private readonly ScriptedInput input;
    private float wait;

    public EndingPlayer(Runtime runtime, ScriptedInput input)
    {
        this.runtime = runtime;
        this.input = input;
    }

    /// <summary>Take every video offer (true) or pass it (false).</summary>
    public bool WatchVideos { get; set; } = true;

    /// <summary>Taps given to the gift this level.</summary>
    public int GiftTaps { get; private set; }

    /// <summary>Videos watched to the end this level.</summary>
    public int VideosWatched { get; private set; }

    public void BeginLevel()
    {
        GiftTaps = 0;
        VideosWatched = 0;
        wait = 0f;
    }

    /// <summary>One frame of the ending: at most one tap.</summary>
    public void Step(float frame)
    {
        if (input.PointerDown)
        {
            input.Release();
            return;
        }
        wait -= frame;
        if (wait > 0f) return;

        var ads = runtime.FindSystem<LocalAdNetwork>();
        if (ads?.Showing is { } video)
        {
            // a player who takes the offer sits the video out; one who passes never starts one
            if (video.Earned || !WatchVideos)
            {
                if (video.Earned) VideosWatched++;
                ads.CloseVideo();
                wait = 0.2f;
            }
            return;
        }

        var food = runtime.Scenes.FindAll<Food_Scene>().FirstOrDefault();
        var rescue = runtime.Scenes.FindAll<Rescue_Scene>().FirstOrDefault();
        var reveal = GameController.instance?.progressionAccessoryUnlocker;

        if (food is not null)
        {
            if (Tap(food.btnGiftTap)) { GiftTaps++; wait = 0.15f; return; }
            if (Tap(food.btnGiftClaim)) return;
            if (WatchVideos && Tap(food.btnFoodClaimRW)) { wait = 0.3f; return; }
            if (!WatchVideos && Tap(food.btnFoodClaim)) return;
            if (Tap(food.btnFoodClaimFull)) return;
        }
        if (rescue is not null)
        {
            if (WatchVideos && Tap(rescue.btnHelp)) { wait = 0.3f; return; }
            if (!WatchVideos && Tap(rescue.btnDontCare)) return;
        }
        if (reveal is { Running: true })
        {
            if (Tap(reveal.btnNext)) return;
            if (WatchVideos && Tap(reveal.btnClaimRW)) { wait = 0.3f; return; }
            if (!WatchVideos && Tap(reveal.btnSkip)) return;
        }
    }

    /// <summary>Presses the pointer on the button's centre when it is shown and takes touches; it is released on the next frame.</summary>
    private bool Tap(Button? button)
    {
        if (button is null || !button.GameObject.ActiveInHierarchy || !button.IsInteractable()) return false;
        if (button.Transform is not RectTransform rect) return false;
        var world = rect.WorldPointAt(new Vector2(0.5f, 0.5f));
        // the canvas's world is screen pixels with y up; the pointer's y runs down
        input.Press(new Vector2(world.X, runtime.ScreenHeight - world.Y));
        return true;
    }
}
