// TEMPORARY: minimal stand-ins for types other branches are writing (content, render, rig, ui,
// screens, hamster). Each block is deleted when its branch is merged; nothing here ships.
#pragma warning disable CS1591
using System.Numerics;
using Wobble.Engine.Core;





namespace Wobble.Game.UI
{
    using Wobble.Engine.Rendering;
    using Wobble.Engine.Tweens;
    using Wobble.Engine.UI;

    /// <summary>
    /// Draws nothing: most methods only append their name, some with an argument, to the calls
    /// list, which therefore keeps the order they ran in.
    /// </summary>
    public sealed class UIController : Behaviour
    {
        /// <summary>
        /// Each thread has its own value, set by Awake on that thread; code on another thread reads
        /// null.
        /// </summary>
        [ThreadStatic] public static UIController? instance;
        public readonly List<string> calls = new();
        protected override void Awake() => instance = this;
        /// <summary>
        /// Clears the reference only while it still points here, so destroying an older controller
        /// leaves a newer one registered.
        /// </summary>
        protected override void OnDestroy() { if (instance == this) instance = null; }
        public float joystickRadius = 150f;
        private Vector2 centre;
        public void ToMain(bool notify = false) => calls.Add("ToMain:" + notify);
        public void ToGame() => calls.Add("ToGame");
        public void ResetJoystick(Vector2 p) { centre = p; calls.Add("ResetJoystick"); }
        /// <summary>
        /// Deflection is the distance from the point last given to ResetJoystick, divided by the
        /// radius and capped at 1: with radius 150, a 75 unit drag gives 0.5 and 300 gives 1. It is
        /// not added to calls.
        /// </summary>
        public void UpdateJoystick(Vector2 p, ref float value) { value = Math.Min(1f, Vector2.Distance(p, centre) / joystickRadius); }
        public void HideJoystick() => calls.Add("HideJoystick");
        public void StartJoystickTutor() => calls.Add("StartJoystickTutor");
        public void UpdateLocalScore(int score) => calls.Add("UpdateLocalScore:" + score);
        public void FocusOn(Vector3 worldPos, float duration, float scale = 1f) => calls.Add("FocusOn");
        public void FocusOff(Vector3 worldPos, float duration = 0.5f, float scale = 1f, bool close = true) => calls.Add("FocusOff");
        public void FadeIn(float t = 0.3f) => calls.Add("FadeIn");
        public void FadeOut(float t = 0.3f) => calls.Add("FadeOut");
        public static Vector2 ConvertWorldToCanvasSpace(Canvas canvas, Vector3 worldPoint) => Vector2.Zero;
    }
    public sealed class ProgressBarUI : Behaviour
    {
        public float fill;
        /// <summary>
        /// The fill takes the new value at once, unclamped; the old percent, speed and ease are
        /// ignored.
        /// </summary>
        public void UpdateFill(float fillPercent, float? oldPercent = null, float fillSpeed = 0.1f, Ease ease = Ease.Linear) => fill = fillPercent;
        public void Show(float duration = 0f) { }
        public void Hide() { }
    }
    public sealed class ProgressionUI : Behaviour
    {
        public int inits;
        /// <summary>
        /// Only the number of calls is kept, not the arguments.
        /// </summary>
        public void Init(Texture?[] icons, Texture? iconChapter, Texture? iconPrize, int iteration) => inits++;
        public void Show() { }
        public void Hide() { }
    }
    public sealed class CoinUI : Behaviour { }
}

