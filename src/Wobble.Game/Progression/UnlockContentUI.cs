using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Tweens;
using Wobble.Engine.UI;
using Wobble.Game.UI;

namespace Wobble.Game.Progression;

/// <summary>
/// A panel that shows a 3D object, far out of the level's sight, rendered into the interface by
/// its own camera, turning in front of two animated flares. The food scene's gift and the reward
/// reveal both use it.
/// </summary>
public sealed class UnlockContentUI : Behaviour
{
    /// <summary>Renders the 3D content into the panel; on only while something is shown.</summary>
    public Camera? camRender;
    public CanvasGroup? canvasGroup;
    public Image? imgFlareA;
    public Image? imgFlareB;
    /// <summary>Where the camera's picture is shown.</summary>
    public RawImage? rawRender;

    /// <summary>Where the copy of the shown object stands (in front of <see cref="camRender"/>).</summary>
    public static readonly Vector3 ContentPosition = new(0f, 1000.3f, 7.5f);

    /// <summary>The 3D copy shown now, if any.</summary>
    [NonSerialized] public GameObject? content;

    /// <summary>Pixels of the camera's picture (square).</summary>
    public const int RenderSize = 512;

    private const string CleanUpCall = "CleanUp";

    protected override void Awake()
    {
        if (camRender is not null)
        {
            camRender.TargetTexture ??= new RenderTexture(RenderSize, RenderSize) { Name = "unlock_render" };
            camRender.Enabled = false;
        }
        if (rawRender is not null && camRender is not null) rawRender.RenderTexture = camRender.TargetTexture;
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
    }

    public void Show()
    {
        if (canvasGroup is null) return;
        canvasGroup.KillTweens();
        canvasGroup.TweenAlpha(1f, 0.3f);
    }

    public void Hide()
    {
        if (canvasGroup is not null)
        {
            canvasGroup.KillTweens();
            canvasGroup.TweenAlpha(0f, 0.3f);
        }
        if (content is { } c && c.IsAlive)
        {
            c.Transform.KillTweens();
            c.Transform.TweenScale(0f, 0.3f).SetEase(Ease.InBack, 4f);
        }
    }

    /// <summary>Shows a copy of <paramref name="obj3D"/> (only the flares when none); with a positive duration it cleans up after that many seconds.</summary>
    public void ShowRender3D(GameObject? obj3D, float duration = 0f)
    {
        if (camRender is not null) camRender.Enabled = true;
        if (rawRender is not null) rawRender.Enabled = true;
        if (obj3D is not null)
        {
            if (content is { IsAlive: true } old) GameObject.Destroy(old);
            // a pivot at the spot, the copy inside it centred and sized to fit the view
            content = new GameObject("Unlock Content");
            content.Transform.Position = ContentPosition;
            var copy = GameObject.Instantiate(obj3D, ContentPosition, Quaternion.Identity, content.Transform);
            // a piece of course or a prop shown as a model: nothing of it may take part in physics
            foreach (var body in copy.GetComponentsInChildren<Engine.Physics.Rigidbody>(true)) body.IsKinematic = true;
            foreach (var col in copy.GetComponentsInChildren<Engine.Physics.Collider>(true)) col.Enabled = false;
            foreach (var b in copy.GetComponentsInChildren<Behaviour>(true)) if (b is not Engine.Rendering.ParticleSystem) b.Enabled = false;
            Fit(copy);
            var t = content.Transform;
            t.LocalScale = Vector3.One * 0.01f;
            t.TweenScale(1f, 0.3f).SetEase(Ease.OutBack, 4f);
            t.TweenLocalRotation(new Vector3(0f, 360f, 0f), 2f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        }
        if (imgFlareA is not null)
        {
            imgFlareA.Enabled = true;
            imgFlareA.KillTweens();
            imgFlareA.Transform.KillTweens();
            imgFlareA.TweenAlpha(0.6f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            imgFlareA.Transform.TweenScale(0.7f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            imgFlareA.Transform.TweenLocalRotation(new Vector3(0f, 0f, 360f), 3f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        }
        if (imgFlareB is not null)
        {
            imgFlareB.Enabled = true;
            imgFlareB.KillTweens();
            imgFlareB.Transform.KillTweens();
            imgFlareB.TweenAlpha(0.5f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            imgFlareB.Transform.TweenLocalRotation(new Vector3(0f, 0f, -360f), 3f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        }
        CancelInvoke(CleanUpCall);
        if (duration > 0f) Invoke(CleanUpCall, CleanUp, duration);
    }

    /// <summary>Largest extent, in units, a shown object is scaled down to.</summary>
    public const float FitSize = 2.6f;

    /// <summary>Centres the copy's drawn bounds on its pivot and scales a large one down to <see cref="FitSize"/>.</summary>
    private static void Fit(GameObject copy)
    {
        var renderers = copy.GetComponentsInChildren<Renderer>(true);
        if (renderers.Length == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            var (a, b) = r.WorldBounds;
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }
        var size = max - min;
        float largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        float k = largest > FitSize ? FitSize / largest : 1f;
        // the copy stands at the pivot, unturned: its bounds' centre lies c from its origin, k·c once scaled
        var t = copy.Transform;
        var c = (min + max) * 0.5f - t.Position;
        t.LocalScale *= k;
        t.LocalPosition = -c * k;
    }

    /// <summary>Stops and removes everything <see cref="ShowRender3D"/> started.</summary>
    public void CleanUp()
    {
        CancelInvoke(CleanUpCall);
        if (camRender is not null) camRender.Enabled = false;
        if (rawRender is not null) rawRender.Enabled = false;
        foreach (var flare in new[] { imgFlareA, imgFlareB })
        {
            if (flare is null) continue;
            flare.KillTweens();
            flare.Transform.KillTweens();
            flare.Enabled = false;
        }
        if (content is { } c)
        {
            if (c.IsAlive)
            {
                c.Transform.KillTweens();
                GameObject.Destroy(c);
            }
            content = null;
        }
    }

    /// <summary>
    /// A header picture and the words on it: set to white at <paramref name="alpha"/> at once, or,
    /// with a positive <paramref name="seconds"/>, faded there (out-cubic). The words keep their colour.
    /// </summary>
    public static void FadeHeader(Image? header, float alpha, float seconds)
    {
        if (header is null) return;
        if (seconds <= 0f) header.Color = new Color(1f, 1f, 1f, alpha);
        else header.TweenAlpha(alpha, seconds).SetEase(Ease.OutCubic);
        foreach (var words in header.GetComponentsInChildren<Text>(true))
        {
            if (seconds <= 0f) words.Alpha = alpha;
            else words.TweenAlpha(alpha, seconds).SetEase(Ease.OutCubic);
        }
    }

    /// <summary>Whether the panel shows something now (its camera draws).</summary>
    public bool Showing => camRender is { Enabled: true };
}
