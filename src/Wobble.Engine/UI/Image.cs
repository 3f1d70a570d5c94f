using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Engine.UI;

/// <summary>
/// A picture (or, without one, a plain colour) over the element's rectangle: stretched, nine-sliced
/// or partly filled. The picture is a texture, optionally a sub-rectangle of it.
/// </summary>
public sealed class Image : Graphic
{
    [SerializeField] private Texture? sprite;
    [SerializeField] private Vector4 spriteRect;
    [SerializeField] private Vector4 border;
    [SerializeField] private float borderScale = 1f;
    [SerializeField] private FillMethod fillMethod = FillMethod.Horizontal;
    [SerializeField] private int fillOrigin;
    [SerializeField] private bool fillClockwise = true;
    [SerializeField] private float fillAmount = 1f;
    [SerializeField] private bool fillCenter = true;
    [SerializeField] private bool preserveAspect;

    /// <summary>The picture; none draws the colour alone.</summary>
    public Texture? Sprite { get => sprite; set => sprite = value; }

    /// <summary>Part of the texture to show, in pixels: x, y (from the top left), width, height; zero shows all of it.</summary>
    public Vector4 SpriteRect { get => spriteRect; set => spriteRect = value; }

    /// <summary>Sliced borders in picture pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get => border; set => border = value; }

    /// <summary>Canvas units per border pixel of a sliced picture.</summary>
    public float BorderScale { get => borderScale; set => borderScale = value; }

    // an auto-property, so content writes it "Type": "type" names the component
    [field: SerializeField] public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }
    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/>.</summary>
    public int FillOrigin { get => fillOrigin; set => fillOrigin = value; }
    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }

    /// <summary>Part shown by a filled image, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether a sliced image draws its centre piece.</summary>
    public bool FillCenter { get => fillCenter; set => fillCenter = value; }

    /// <summary>Keeps the picture's shape inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }

    /// <summary>Size of the picture in pixels (its sub-rectangle when set), or zero without one.</summary>
    public Vector2 SpriteSize =>
        sprite is null ? Vector2.Zero
        : spriteRect.Z > 0 && spriteRect.W > 0 ? new Vector2(spriteRect.Z, spriteRect.W)
        : new Vector2(sprite.Width, sprite.Height);

    /// <summary>The picture's part of the texture in normalised coordinates (y down).</summary>
    public Rect UvRect =>
        sprite is null || spriteRect.Z <= 0 || spriteRect.W <= 0 ? new Rect(0, 0, 1, 1)
        : new Rect(spriteRect.X / sprite.Width, spriteRect.Y / sprite.Height, spriteRect.Z / sprite.Width, spriteRect.W / sprite.Height);

    public override void PopulateMesh(UiMesh mesh)
    {
        var rect = RectTransform.Rect;
        var uv = UvRect;
        var c = Color.White;
        switch (Type)
        {
            case ImageType.Sliced when sprite is not null && border != Vector4.Zero:
                AddSliced(mesh, rect, uv, c);
                break;
            case ImageType.Filled:
                AddFilled(mesh, FitAspect(rect), uv, c);
                break;
            default:
                mesh.AddQuad(FitAspect(rect), uv, c);
                break;
        }
    }

    private Rect FitAspect(Rect rect)
    {
        var size = SpriteSize;
        if (!preserveAspect || size.X <= 0 || size.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        float aspect = size.X / size.Y;
        float w = rect.Width, h = rect.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(rect.Center.X - w * 0.5f, rect.Center.Y - h * 0.5f, w, h);
    }

    private void AddSliced(UiMesh mesh, Rect rect, Rect uv, Color c)
    {
        var px = SpriteSize;
        // borders in canvas units, shrunk together when the rectangle is too small for them
        float l = border.X * borderScale, b = border.Y * borderScale, r = border.Z * borderScale, t = border.W * borderScale;
        if (l + r > rect.Width && l + r > 0) { float k = rect.Width / (l + r); l *= k; r *= k; }
        if (b + t > rect.Height && b + t > 0) { float k = rect.Height / (b + t); b *= k; t *= k; }
        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + l, rect.XMax - r, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + b, rect.YMax - t, rect.YMax };
        Span<float> us = stackalloc float[] { uv.XMin, uv.XMin + uv.Width * border.X / px.X, uv.XMax - uv.Width * border.Z / px.X, uv.XMax };
        // v runs down the texture: the bottom border is at the high end
        Span<float> vs = stackalloc float[] { uv.YMax, uv.YMax - uv.Height * border.Y / px.Y, uv.YMin + uv.Height * border.W / px.Y, uv.YMin };
        for (int iy = 0; iy < 3; iy++)
        for (int ix = 0; ix < 3; ix++)
        {
            if (ix == 1 && iy == 1 && !fillCenter) continue;
            var piece = Rect.FromMinMax(new Vector2(xs[ix], ys[iy]), new Vector2(xs[ix + 1], ys[iy + 1]));
            if (piece.Width <= 0 || piece.Height <= 0) continue;
            var pieceUv = Rect.FromMinMax(new Vector2(us[ix], vs[iy + 1]), new Vector2(us[ix + 1], vs[iy]));
            mesh.AddQuad(piece, pieceUv, c);
        }
    }

    private void AddFilled(UiMesh mesh, Rect rect, Rect uv, Color c)
    {
        float f = fillAmount;
        if (f <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * f, uw = uv.Width * f;
                if (fillOrigin == 1) mesh.AddQuad(new Rect(rect.XMax - w, rect.Y, w, rect.Height), new Rect(uv.XMax - uw, uv.Y, uw, uv.Height), c);
                else mesh.AddQuad(new Rect(rect.X, rect.Y, w, rect.Height), new Rect(uv.X, uv.Y, uw, uv.Height), c);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * f, vh = uv.Height * f;
                if (fillOrigin == 1) mesh.AddQuad(new Rect(rect.X, rect.YMax - h, rect.Width, h), new Rect(uv.X, uv.Y, uv.Width, vh), c);
                else mesh.AddQuad(new Rect(rect.X, rect.Y, rect.Width, h), new Rect(uv.X, uv.YMax - vh, uv.Width, vh), c);
                break;
            }
            default:
                AddRadial(mesh, rect, uv, c, f);
                break;
        }
    }

    // a fan about the centre in the rectangle's normalised square, so a quarter fill always ends at a corner
    private void AddRadial(UiMesh mesh, Rect rect, Rect uv, Color c, float f)
    {
        float start = (fillOrigin & 3) switch { 0 => -MathF.PI / 2, 1 => 0f, 2 => MathF.PI / 2, _ => MathF.PI };
        float dir = fillClockwise ? -1f : 1f;
        float sweep = f * MathF.Tau;
        var centre = Vertex(rect, uv, new Vector2(0.5f, 0.5f), c);
        var prev = Vertex(rect, uv, SquarePoint(start), c);
        // corners sit at 45° + k·90°; visit those strictly inside the sweep, in order
        float firstCorner = dir > 0
            ? MathF.PI / 4 + MathF.Ceiling((start - MathF.PI / 4) / (MathF.PI / 2) + 1e-4f) * (MathF.PI / 2)
            : MathF.PI / 4 + MathF.Floor((start - MathF.PI / 4) / (MathF.PI / 2) - 1e-4f) * (MathF.PI / 2);
        for (int k = 0; k < 5; k++)
        {
            float a = firstCorner + dir * k * (MathF.PI / 2);
            if (MathF.Abs(a - start) >= sweep - 1e-5f) break;
            var next = Vertex(rect, uv, SquarePoint(a), c);
            mesh.AddTriangle(centre, prev, next);
            prev = next;
        }
        var end = Vertex(rect, uv, SquarePoint(start + dir * sweep), c);
        mesh.AddTriangle(centre, prev, end);
    }

    private static Vector2 SquarePoint(float angle)
    {
        float cx = MathF.Cos(angle), sy = MathF.Sin(angle);
        float m = MathF.Max(MathF.Abs(cx), MathF.Abs(sy));
        return new Vector2(0.5f + 0.5f * cx / m, 0.5f + 0.5f * sy / m);
    }

    private static UiVertex Vertex(Rect rect, Rect uv, Vector2 n, Color c) =>
        new(rect.PointAt(n), new Vector2(uv.X + uv.Width * n.X, uv.Y + uv.Height * (1f - n.Y)), c);
}
