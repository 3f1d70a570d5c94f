using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Rendering;

/// <summary>
/// A view of the loaded scenes from its object's transform, looking along the object's forward
/// (+z) with its up (+y) on top. Screen points are pixels with the origin at the top left and y
/// down (the pointer's convention), z being the distance in front of the camera along its
/// forward; viewport points are the same on a 0…1 scale. Cameras draw in order of
/// <see cref="Depth"/>; one with a <see cref="TargetTexture"/> draws into it instead of the screen.
/// </summary>
public sealed class Camera : Component
{
    private bool enabled = true;

    public bool Enabled { get => enabled; set => enabled = value; }

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView = 60f;
    /// <summary>Distance of the near clipping plane, in units.</summary>
    public float NearClipPlane = 0.3f;
    /// <summary>Distance of the far clipping plane, in units.</summary>
    public float FarClipPlane = 1000f;
    public bool Orthographic;
    /// <summary>Half the view's height in units (orthographic cameras).</summary>
    public float OrthographicSize = 5f;
    public Color BackgroundColor = new(0.19f, 0.30f, 0.47f);
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    /// <summary>Drawing order: lower depth draws first.</summary>
    public float Depth;
    /// <summary>Layers drawn, one bit per layer; all by default.</summary>
    public int CullingMask = -1;
    /// <summary>Where to draw; none means the screen.</summary>
    public RenderTexture? TargetTexture;
    /// <summary>Part of the target used, on a 0…1 scale with the origin at the top left.</summary>
    public ViewportRect Rect = ViewportRect.Full;

    /// <summary>The main camera: the first enabled camera tagged "MainCamera" on an active object, else the first enabled one.</summary>
    [ThreadStatic] private static List<Camera>? mainScratch;

    public static Camera? Main
    {
        get
        {
            var rt = Runtime.Current;
            if (rt is null) return null;
            Camera? first = null;
            // a kept list: the focus circle asks for the main camera at every loss
            var all = mainScratch ??= new List<Camera>(8);
            rt.Scenes.FindAll(all);
            try
            {
                for (int i = 0; i < all.Count; i++)
                {
                    var c = all[i];
                    if (!c.IsActiveAndEnabled) continue;
                    if (c.CompareTag("MainCamera")) return c;
                    first ??= c;
                }
                return first;
            }
            finally
            {
                all.Clear();
            }
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && owner is { ActiveInHierarchy: true };

    /// <summary>Pixel size of what the camera draws into (its target texture, else the runtime's screen), before <see cref="Rect"/>.</summary>
    public (int Width, int Height) TargetSize
    {
        get
        {
            if (TargetTexture is { } t) return (t.Width, t.Height);
            var rt = owner?.Runtime ?? Runtime.Current;
            return rt is null ? (1280, 720) : (Math.Max(1, rt.ScreenWidth), Math.Max(1, rt.ScreenHeight));
        }
    }

    /// <summary>Pixel width and height of the camera's view.</summary>
    public int PixelWidth => Math.Max(1, (int)MathF.Round(TargetSize.Width * Rect.Width));
    public int PixelHeight => Math.Max(1, (int)MathF.Round(TargetSize.Height * Rect.Height));
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>World to camera space: x right, y up, z forward (left-handed like the world).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>Half the view's size at one unit of distance (perspective) or in units (orthographic).</summary>
    private Vector2 HalfExtent(float distance)
    {
        if (Orthographic) return new Vector2(OrthographicSize * Aspect, OrthographicSize);
        float h = MathF.Tan(FieldOfView * 0.5f * EulerMath.Deg2Rad) * distance;
        return new Vector2(h * Aspect, h);
    }

    /// <summary>World point to viewport: (0, 0) top left, (1, 1) bottom right, z the distance along forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCameraMatrix);
        var e = HalfExtent(Orthographic ? 1f : MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z);
        // behind a perspective camera the point mirrors, as the projection does
        return new Vector3(0.5f + 0.5f * p.X / e.X, 0.5f - 0.5f * p.Y / e.Y, p.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var e = HalfExtent(viewport.Z);
        var local = new Vector3((viewport.X - 0.5f) * 2f * e.X, (0.5f - viewport.Y) * 2f * e.Y, viewport.Z);
        return ToWorld(local);
    }

    /// <summary>World point to screen pixels (origin top left, y down), z the distance along forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var (w, h) = TargetSize;
        return new Vector3((Rect.X + v.X * Rect.Width) * w, (Rect.Y + v.Y * Rect.Height) * h, v.Z);
    }

    /// <summary>Screen pixels (origin top left, y down) at distance z in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var (w, h) = TargetSize;
        return new Vector3((screen.X / w - Rect.X) / Rect.Width, (screen.Y / h - Rect.Y) / Rect.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var (w, h) = TargetSize;
        return new Vector3((Rect.X + viewport.X * Rect.Width) * w, (Rect.Y + viewport.Y * Rect.Height) * h, viewport.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin top left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        if (Orthographic)
        {
            var origin = ViewportToWorldPoint(viewport with { Z = NearClipPlane });
            return new Ray(origin, Transform.Forward);
        }
        var near = ViewportToWorldPoint(viewport with { Z = 1f });
        var pos = Transform.Position;
        return new Ray(pos, Vector3.Normalize(near - pos));
    }

    private Vector3 ToWorld(Vector3 cameraSpace)
    {
        var t = Transform;
        return t.Position + Vector3.Transform(cameraSpace, t.Rotation);
    }
}
