// TEMPORARY: minimal stand-ins for types other branches are writing (content, render, rig, ui,
// screens, hamster). Each block is deleted when its branch is merged; nothing here ships.
#pragma warning disable CS1591
using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Content
{
    public sealed class AuthoredEvent
    {
        private readonly List<Action> listeners = new();
        public void AddListener(Action a) => listeners.Add(a);
        public void Invoke() { foreach (var l in listeners.ToArray()) l(); }
    }
}

namespace Wobble.Engine.Rendering
{
    public class Renderer : Component { public bool enabled = true; public Material? material; }
    public sealed class SkinnedMeshRenderer : Renderer { public Transform?[] bones = Array.Empty<Transform?>(); }
    public sealed class ParticleSystem : Component { public int plays; public void Play() => plays++; }
    public enum LightShadows { None, Hard, Soft }
    public sealed class Light : Component { public LightShadows shadows = LightShadows.Soft; }
    public sealed class TextMesh : Component { public string text = ""; }
    public sealed class Camera : Component
    {
        public bool orthographic;
        public float orthographicSize = 5f;
        public Color backgroundColor;
        /// <summary>Screen pixels (y down) to a world point on the plane at depth z, orthographic only.</summary>
        public Vector3 ScreenToWorldPoint(Vector3 screen)
        {
            var rt = GameObject.Runtime;
            float aspect = rt.ScreenWidth / (float)rt.ScreenHeight;
            float u = screen.X / rt.ScreenWidth * 2f - 1f, v = 1f - screen.Y / rt.ScreenHeight * 2f;
            return Transform.TransformPoint(new Vector3(u * orthographicSize * aspect, v * orthographicSize, screen.Z));
        }
    }
    public static class RenderSettings
    {
        [ThreadStatic] public static bool fog;
        [ThreadStatic] public static Color fogColor;
        [ThreadStatic] public static float fogStartDistance, fogEndDistance;
    }
}

namespace Wobble.Engine.Rig
{
    public sealed class FollowCamera : Behaviour
    {
        public Transform? Follow;
        public float screenX = 0.5f;
        public float cameraDistance = 10f;
    }
}

namespace Wobble.Engine.UI
{
    public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }
    public sealed class Canvas : Component { public RenderMode renderMode; }
    public sealed class EventSystem : Behaviour { }
}

namespace Wobble.Game.UI
{
    using Wobble.Engine.Rendering;
    using Wobble.Engine.Tweens;
    using Wobble.Engine.UI;

    public sealed class UIController : Behaviour
    {
        [ThreadStatic] public static UIController? instance;
        public readonly List<string> calls = new();
        protected override void Awake() => instance = this;
        protected override void OnDestroy() { if (instance == this) instance = null; }
        public float joystickRadius = 150f;
        private Vector2 centre;
        public void ToMain(bool notify = false) => calls.Add("ToMain:" + notify);
        public void ToGame() => calls.Add("ToGame");
        public void ResetJoystick(Vector2 p) { centre = p; calls.Add("ResetJoystick"); }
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
        public void UpdateFill(float fillPercent, float? oldPercent = null, float fillSpeed = 0.1f, Ease ease = Ease.Linear) => fill = fillPercent;
        public void Show(float duration = 0f) { }
        public void Hide() { }
    }
    public sealed class ProgressionUI : Behaviour
    {
        public int inits;
        public void Init(Texture?[] icons, Texture? iconChapter, Texture? iconPrize, int iteration) => inits++;
        public void Show() { }
        public void Hide() { }
    }
    public sealed class CoinUI : Behaviour { }
}

namespace Wobble.Game.Hamster
{
    using Wobble.Engine.Rendering;
    using Wobble.Game.Game;

    public sealed class HamsterController : Behaviour, IControlable
    {
        public int direction = 1;
        public int Direction { get => direction; set => direction = value; }
        public Vector2 lastXY;
        public int standUps;
        public void SetXY(float x, float y) => lastXY = new Vector2(x, y);
        public void StandUp() => standUps++;
        public Transform GetHeadTrans() => Transform.Find("Head") ?? Transform;
        public SkinnedMeshRenderer? GetSkinRend() => Transform.Find("Mesh")?.GetComponent<SkinnedMeshRenderer>();
    }
}
